using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

/// <summary>The cartoon faces: the emoji balls wear the first eight; the result screens pick happy or sad ones.</summary>
public enum FaceKind { Smile, Grin, Wink, HeartEyes, Cool, Tongue, Surprised, Kiss, Sad, Crying, Dizzy, StarEyes }
