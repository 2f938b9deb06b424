using System.Globalization;
using System.Numerics;

namespace Window.Tests;

/// <summary>What the developers' ball field logs each frame the pointer is held: where the pointer was, and the picker's x after.</summary>
internal static class BallFieldFrames
{
    private const string Marker = "BallField: held at ";

    /// <summary>The frames' lines while the pointer is held, in order.</summary>
    public static List<(Vector2 at, float x)> Held(GuiSession game)
    {
        var seen = new List<(Vector2, float)>();
        foreach (var l in game.Lines())
        {
            int at = l.IndexOf(Marker, StringComparison.Ordinal);
            if (at < 0) continue;
            var parts = l[(at + Marker.Length)..].Split(' ');
            var xy = parts[0].Split(',');
            seen.Add((new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)),
                float.Parse(parts[^1], CultureInfo.InvariantCulture)));
        }
        return seen;
    }
}
