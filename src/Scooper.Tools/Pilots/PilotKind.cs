using Scooper.Game;

namespace Scooper.Tools.Pilots;

/// <summary>
/// Who plays a measured run: the autopilot at its best, a player who never steers, a careless one, or one who
/// steers once, to the road's left or right edge, and stays there.
/// </summary>
public enum PilotKind
{
    Best,
    Idle,
    Sloppy,
    Left,
    Right,
}
