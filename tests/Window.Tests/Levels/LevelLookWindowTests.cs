using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// What a level looks like in the real window, played by the autopilot: water with its ripples beside the road,
/// city blocks beyond it, a road coloured after the level's number, and at the end the tunnel with the next
/// level's colour on it and on the road behind it. Levels 1, 5 (a bonus level) and 26 (the road colours come round every 25 levels) are
/// kept as screenshots in TestResults/screenshots/levels.
/// </summary>
public sealed class LevelLookWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-look-").FullName;
    private string Shots => Path.Combine(display.ScreenshotDir, "levels");

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    // It finds its window with xdotool, to wait on the window's frames.
    [DrivingFact]
    public void Levels_show_water_city_their_own_colours_and_the_next_road_beyond_the_tunnel()
    {
        Assert.True(display.Display != null, display.Problem);
        var shots = new Dictionary<string, WindowShot.Shot>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (int level in new[] { 1, 5, 26 })
        {
            var dir = Path.Combine(_data, level.ToString());
            Directory.CreateDirectory(dir);
            using var game = GuiSession.Start(display.Display!, dir, null, "--start-level", level.ToString(), "--autoplay", "--seed", "1",
                "--report", Path.Combine(dir, "run.json"), "--ads-offline");
            var (x, window) = (game.X, game.Window);
            // Gives up as soon as the game has quit, and says where it had got to.
            void Reach(string line, int seconds, string problem)
            {
                Assert.True(game.WaitFor(line, TimeSpan.FromSeconds(seconds)) != null,
                    $"{problem}; the log ends: {string.Join(" | ", game.Lines().TakeLast(8))}");
                output.WriteLine($"{clock.Elapsed.TotalSeconds:0.0} s: {line}");
            }

            // A start under a loaded machine's software renderer can take long; the bound is only for a game that is stuck.
            Reach($"Soak: level {level} stage 1 playing", 240, $"level {level} never started");
            x.GameTime(window, 3000);
            shots[$"{level}"] = Shot(window, $"level-{level}.png");
            if (level == 1)
            {
                // On to the end of the level: the tunnel, and the next road behind it.
                Reach("Soak: level 1 gate 3 passed", 240, "level 1 was not played through");
                x.GameTime(window, 1500);
                shots["tunnel"] = Shot(window, "level-1-tunnel.png");
                Reach("Soak: level 2 ready", 120, "level 2 never came");
                x.GameTime(window, 500);
                shots["2"] = Shot(window, "level-2.png");
            }
            Assert.DoesNotContain(game.Lines(), l => l.StartsWith("Exception", StringComparison.Ordinal));
        }

        foreach (var (name, s) in shots)
            output.WriteLine($"{name}: water {Water(s):P1}, ripples {Ripples(s):P2}, city {City(s):P1}, road {Road(s)}");

        foreach (var name in new[] { "1", "5", "26" })
        {
            var s = shots[name];
            Assert.True(Water(s) > 0.3, $"level {name}: too little water beside the road");
            Assert.True(Ripples(s) > 0.002, $"level {name}: no ripples on the water");
            Assert.True(City(s) > 0.15, $"level {name}: no city blocks beyond the water");
        }
        // Level 5's road has a colour of its own; 26 is back on level 1's, 25 rows later.
        Assert.NotEqual(Road(shots["1"]), Road(shots["5"]));
        Assert.True(Near(Road(shots["1"]), Road(shots["26"])), $"level 26's road {Road(shots["26"])} is not level 1's {Road(shots["1"])}");
        // Still, no two of the three look alike: their stages differ.
        foreach (var (a, b) in new[] { ("1", "5"), ("1", "26"), ("5", "26") })
        {
            double d = Difference(shots[a], shots[b]);
            output.WriteLine($"levels {a} and {b} differ by {d:0.0} per channel");
            Assert.True(d > 12, $"levels {a} and {b} look alike ({d:0.0})");
        }

        // The tunnel and the road behind it wear level 2's colour, which level 1's start does not show.
        var next = Road(shots["2"]);
        Assert.False(Near(next, Road(shots["1"])), "levels 1 and 2 share a road colour");
        double ahead = shots["tunnel"].Share(150, 100, 390, 620, p => Near(Quantise(p), next), step: 2);
        double before = shots["1"].Share(150, 100, 390, 620, p => Near(Quantise(p), next), step: 2);
        output.WriteLine($"level 2's road colour at the tunnel: {ahead:P1}, at level 1's start: {before:P1}");
        Assert.True(ahead > 0.01 && ahead > 4 * before, "the next level's colour is not seen at the tunnel");
    }

    private WindowShot.Shot Shot(string window, string name) => WindowShot.Take(display.Display!, window, Shots, name);

    /// <summary>Both sides of the road, between the city and the picker.</summary>
    private static double SidesShare(WindowShot.Shot s, int y0, int y1, Func<(byte r, byte g, byte b), bool> match) =>
        (s.Share(0, y0, 110, y1, match, step: 2) + s.Share(430, y0, 540, y1, match, step: 2)) / 2;

    private static double Water(WindowShot.Shot s) => SidesShare(s, 330, 700, p => p.b > p.r + 40 && p.b >= p.g);
    private static double Ripples(WindowShot.Shot s) => SidesShare(s, 330, 700, p => p.r > 200 && p.g > 210 && p.b > 225);

    private static double City(WindowShot.Shot s) =>
        SidesShare(s, 60, 300, p => Math.Abs(p.r - p.g) < 18 && Math.Abs(p.g - p.b) < 30 && p.r is > 60 and < 235);

    private static (int r, int g, int b) Quantise((byte r, byte g, byte b) p) => (p.r / 16, p.g / 16, p.b / 16);

    private static bool Near((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Abs(a.r - b.r) <= 1 && Math.Abs(a.g - b.g) <= 1 && Math.Abs(a.b - b.b) <= 1;

    /// <summary>The road's colour: the commonest one near the bottom, leaving out its white lines.</summary>
    private static (int r, int g, int b) Road(WindowShot.Shot s)
    {
        var counts = new Dictionary<(int, int, int), int>();
        for (int y = 880; y < Math.Min(940, s.Height); y += 2)
            for (int x = 0; x < s.Width; x += 2)
            {
                var p = s.At(x, y);
                if (Math.Min(p.r, Math.Min(p.g, p.b)) > 200) continue;
                var q = Quantise(p);
                counts[q] = counts.GetValueOrDefault(q) + 1;
            }
        return counts.MaxBy(kv => kv.Value).Key;
    }

    /// <summary>
    /// The mean difference per channel over the road ahead of the picker, where a level's stage lies: the water, the
    /// city and (for levels 1 and 26) the road's colour are alike by design, and would drown the stages' difference.
    /// </summary>
    private static double Difference(WindowShot.Shot a, WindowShot.Shot b)
    {
        double sum = 0;
        int n = 0;
        int w = Math.Min(a.Width, b.Width), h = Math.Min(a.Height, b.Height);
        for (int y = h * 5 / 16; y < h * 35 / 48; y += 3)
            for (int x = w * 13 / 54; x < w * 41 / 54; x += 3)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                sum += (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b)) / 3.0;
                n++;
            }
        return sum / n;
    }
}
