using Scooper.Game;

namespace Scooper.Tools.Pilots;

/// <summary>
/// How the autopilot plays: its kind and the handicaps it steers with. A run's report records them, so a table of
/// results always says who played.
/// </summary>
public sealed record PilotSettings(PilotKind kind, float delay, float aimError, float sideSpeed)
{
    /// <summary>The careless player's handicaps: a reaction of 0.4 s, an aim 0.4 off, at most 3 units/s sideways.</summary>
    public const float SloppyDelay = 0.4f, SloppyAimError = 0.4f, SloppySideSpeed = 3f;

    /// <summary>Bounds a command line may ask for: beyond them the pilot no longer plays the game.</summary>
    public const float MaxDelay = 5f, MaxAimError = 4f;

    public static readonly PilotSettings Best = new(PilotKind.Best, 0f, 0f, Autopilot.BestSideSpeed);

    public string name => Name(kind);

    public static string Name(PilotKind kind) => kind.ToString().ToLowerInvariant();

    public static bool TryParse(string? text, out PilotKind kind)
    {
        foreach (var k in Enum.GetValues<PilotKind>())
            if (string.Equals(text, Name(k), StringComparison.Ordinal))
            {
                kind = k;
                return true;
            }
        kind = PilotKind.Best;
        return false;
    }

    /// <summary>A kind's own settings, with any handicap the command line names in their place.</summary>
    public static PilotSettings For(PilotKind kind, float? delay = null, float? aimError = null, float? sideSpeed = null)
    {
        bool sloppy = kind == PilotKind.Sloppy;
        return new PilotSettings(kind,
            delay ?? (sloppy ? SloppyDelay : 0f),
            aimError ?? (sloppy ? SloppyAimError : 0f),
            sideSpeed ?? (sloppy ? SloppySideSpeed : Autopilot.BestSideSpeed));
    }
}
