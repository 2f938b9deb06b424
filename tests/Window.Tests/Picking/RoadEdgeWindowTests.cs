using System.Numerics;
using Scooper.Picking;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>The picker in the real window, steered hard to each side: its scoop stops at the road's edge.</summary>
public sealed class RoadEdgeWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-roadedge-").FullName;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    /// <summary>The scoop's walls reach this far to each side of the plain picker's centre.</summary>
    private const float BodyHalfWidth = 0.87f;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [DrivingFact]
    public void Dragged_hard_to_each_side_the_scoop_stops_at_the_road_s_edge_and_the_shots_show_it()
    {
        Assert.True(display.Display != null, display.Problem);
        using var game = GuiSession.Start(display.Display!, _data, null, "--scene", "BallField", "--fps-cap", "30");
        Assert.NotNull(game.WaitFor("BallField: driving", Wait));
        var p = new Vector2(270, 480);
        game.X.MoveTo(game.Window, p);
        game.X.Press();
        Assert.True(game.WaitUntil(() => Held(game).Any(h => h.at == p), TimeSpan.FromSeconds(20)), "the press was never seen");

        var shots = new List<WindowShot.Shot>();
        var edges = new List<float>();
        foreach (int side in new[] { 1, -1 })
        {
            // Moves of 20 pixels a frame steer at full speed; keep going until the picker has stopped for a few moves.
            float furthest = float.NegativeInfinity;
            int still = 0;
            while (still < 4 && p.X + side * 20 is > 5 and < 535)
            {
                p += new Vector2(side * 20, 0);
                float x = MoveAndSee(game, p);
                if (side * x > furthest + 1e-3f)
                {
                    furthest = side * x;
                    still = 0;
                }
                else still++;
            }
            Assert.True(still >= 4, $"the picker was still moving at x {side * furthest} when the pointer reached the window's side");
            edges.Add(furthest);
            shots.Add(WindowShot.Take(display.Display!, game.Window, display.ScreenshotDir, side > 0 ? "road-limit-right.png" : "road-limit-left.png"));
        }
        game.X.Release();
        output.WriteLine($"stopped at x {edges[0]:F3} and {-edges[1]:F3}");

        foreach (var edge in edges)
        {
            // The walls on the road, and stopped by its edge rather than short of it: within one full-speed step.
            Assert.True(edge + BodyHalfWidth <= Picker.RoadHalfWidth + 1e-3f, $"the scoop reaches {edge + BodyHalfWidth} across a road of {Picker.RoadHalfWidth}");
            Assert.True(edge + BodyHalfWidth > Picker.RoadHalfWidth - Picker.MaxSideSpeed / 50f - 0.01f, $"stopped at {edge}, short of the edge");
        }
        // The skin's orange lies to the side the picker was steered to.
        Assert.True(SkinCentre(shots[0]) > shots[0].Width * 0.55f, "the right-hand shot shows no picker on the right");
        Assert.True(SkinCentre(shots[1]) < shots[1].Width * 0.45f, "the left-hand shot shows no picker on the left");

        // Both sides in one picture, for the docs.
        var (w, h) = (shots[1].Width, shots[1].Height);
        var both = new byte[w * 2 * h * 3];
        for (int y = 0; y < h; y++)
        {
            Array.Copy(shots[1].Rgb, y * w * 3, both, y * w * 6, w * 3);
            Array.Copy(shots[0].Rgb, y * w * 3, both, y * w * 6 + w * 3, w * 3);
        }
        new WindowShot.Shot(w * 2, h, both).Save(Path.Combine(display.ScreenshotDir, "road-limit.png"));
    }

    /// <summary>The mean x of the default skin's orange, or −1 without any.</summary>
    private static float SkinCentre(WindowShot.Shot s)
    {
        long sum = 0, n = 0;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
            {
                var (r, g, b) = s.At(x, y);
                if (r > 180 && g > 100 && g < 200 && b < 80 && r - g > 40)
                {
                    sum += x;
                    n++;
                }
            }
        return n > 200 ? (float)sum / n : -1f;
    }

    private static List<(Vector2 at, float x)> Held(GuiSession game) => BallFieldFrames.Held(game);

    /// <summary>Moves the held pointer, waits for a frame after the one that took the move, and gives the picker's x then.</summary>
    private static float MoveAndSee(GuiSession game, Vector2 to)
    {
        int before = Held(game).Count;
        game.X.MoveTo(game.Window, to);
        Assert.True(game.WaitUntil(() => Held(game).Skip(before).SkipWhile(h => h.at != to).Count() >= 2, TimeSpan.FromSeconds(20)), $"no frame saw the pointer at {to}");
        return Held(game)[^1].x;
    }
}
