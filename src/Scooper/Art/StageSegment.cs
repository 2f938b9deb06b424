using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Scooper.Art;

public enum StageSegment { Empty, Filled, Current }
