/*
 * Selects which of three looks UiArt.Segment paints for a stage.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

public enum StageSegment { Empty, Filled, Current }
