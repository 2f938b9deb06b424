using Scooper.Game;

namespace Scooper.Tools.Pilots;

/// <summary>Who plays a measured run: the autopilot at its best, a player who never steers, or a careless one.</summary>
public enum PilotKind
{
    Best,
    Idle,
    Sloppy,
}
