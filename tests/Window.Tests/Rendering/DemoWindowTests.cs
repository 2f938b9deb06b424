/*
 * Runs the built game as its own process against an X display and judges it from outside, by exit
 * code, log lines and the pixels of a screenshot. One test drives a live window with mouse, keys
 * and a resize, and reads the effects back from the log. Another breaks a shader in a copied
 * program, and the last removes the display to check the error message. The fixture's display is
 * shared by the tests of the class, while data and log files go to a temporary folder made for
 * each test instance.
 */
using Scooper.Debugging;
using Scooper.Tools.Scenes;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>A fact that needs an X display: skipped, saying why, when neither a display nor Xvfb can be found.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Set when the attribute is constructed: xunit runs the fact if Skip is null and otherwise
    /// reports the string as the reason.
    /// </summary>
    public WindowFactAttribute() => Skip = WindowSkip.Reason(drives: false);
}

public sealed class DemoWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so log.txt here holds the lines of one test's run
    /// only.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-window-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind, so that
        // cleanup does not fail a test that passed.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static (byte, byte, byte) Bytes(Engine.Core.Color c)
    {
        // Scene colours are converted to 8 bits a channel, the form in which the decoded picture
        // is compared.
        var b = c.ToColor32();
        return (b.r, b.g, b.b);
    }

    [WindowFact]
    public void DemoScreenshotShowsTheRoadTheShapesAndTheLabel()
    {
        // The skip check and the fixture decide separately: if Xvfb is installed but does not
        // start, the test fails here with the fixture's reason.
        Assert.True(display.Display != null, display.Problem);
        var shot = Path.Combine(display.ScreenshotDir, "demo.png");
        // The screenshot folder outlives a run, so an old picture is removed first; otherwise the
        // File.Exists check below could pass on it.
        File.Delete(shot);

        var log = Path.Combine(_data, "log.txt");
        var run = Game.Run(display.Display, TimeSpan.FromSeconds(90), "--scene", "Demo", "--frames", "20", "--screenshot", shot, "--data-dir", _data, "--log", log);
        output.WriteLine(run.Stdout);
        output.WriteLine(run.Stderr);
        Assert.False(run.TimedOut, "the demo did not quit after its frames");
        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot was written");
        var lines = File.ReadAllLines(log);
        Assert.DoesNotContain(lines, l => l.StartsWith("Exception") || l.StartsWith("Error"));
        Assert.DoesNotContain(lines, l => l.Contains("Shader", StringComparison.Ordinal)); // every shader file compiled
        Assert.DoesNotContain(lines, l => l.Contains("built-in font", StringComparison.Ordinal));
        if (!Directory.Exists("/dev/snd")) Assert.Single(lines, l => l.Contains("No sound device", StringComparison.Ordinal));

        var pic = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        // Not blank and not one flat colour: shaded shapes, balls and text give many colours.
        Assert.True(pic.DistinctColours() > 500, $"only {pic.DistinctColours()} colours");

        // At 540x960 the lower half has 259200 pixels, so more than 64800 of them must be road.
        int lower = pic.Count(0, pic.Height / 2, pic.Width, pic.Height, Bytes(DemoScene.RoadColor), 6);
        Assert.True(lower > pic.Width * pic.Height / 2 / 4, $"road colour on {lower} pixels of the lower half");
        // Only the top third is counted, and it must hold less than a quarter of the road pixels
        // found below.
        int upper = pic.Count(0, 0, pic.Width, pic.Height / 3, Bytes(DemoScene.RoadColor), 6);
        Assert.True(upper < lower / 4, "the road should narrow towards the horizon");

        var r = DemoScene.LabelRect;
        // Inside the label's border: the glyphs of its text in the label colour on the dark panel.
        int text = pic.Count((int)r.x + 6, (int)r.y + 6, (int)r.xMax - 6, (int)r.yMax - 6, Bytes(DemoScene.LabelColor), 40);
        int panel = pic.Count((int)r.x + 6, (int)r.y + 6, (int)r.xMax - 6, (int)r.yMax - 6, (20, 24, 34), 30);
        Assert.True(text > 300, $"label text on {text} pixels");
        Assert.True(panel > text, "the label's panel should surround its text");
    }

    [DrivingFact]
    public void MouseKeysAndWindowSizeReachTheGame()
    {
        Assert.True(display.Display != null, display.Problem);
        var log = Path.Combine(_data, "log.txt");
        // Far more frames than the test needs, so the game does not quit while it is being driven;
        // the finally block ends it.
        using var game = Game.Start(display.Display, "--scene", "Demo", "--frames", "100000", "--data-dir", _data, "--log", log);
        try
        {
            var x = new XDo(display.Display!);
            var window = x.FindWindow(TimeSpan.FromSeconds(30));
            Assert.NotNull(window);
            // The first frames are slow while shaders compile.
            x.Frames(window, 3);
            // The drag and the click each give one press and one release. They come before the
            // resize because the positions are checked in the pixels of the 540x960 window.
            x.Drag(window, new(100, 500), new(400, 520), steps: 8);
            x.Click(window, new(270, 700));
            x.Key(window, "F3");
            x.Resize(window, 600, 800);
            var deadline = DateTime.UtcNow.AddSeconds(60);
            string[] lines = [];
            // Input reaches the log some time after it is sent, so the log is read again every 200
            // ms. Running out of time does not fail here: the asserts below then show which line
            // is missing.
            while (DateTime.UtcNow < deadline)
            {
                lines = GameLog.Read(log);
                if (lines.Count(l => l.Contains("Demo: pointer up", StringComparison.Ordinal)) >= 2 && lines.Any(l => l.Contains("Demo: screen 600x800")) && lines.Any(l => l.Contains("Demo: colliders on"))) break;
                Thread.Sleep(200);
            }
            Assert.Contains(lines, l => l.Contains("Demo: screen 540x960"));
            Assert.Contains(lines, l => l.Contains("Demo: screen 600x800"));
            Assert.Contains(lines, l => l.Contains("Demo: colliders on"));
            var downs = lines.Where(l => l.Contains("Demo: pointer down at ")).ToArray();
            var ups = lines.Where(l => l.Contains("Demo: pointer up at ")).ToArray();
            // Exact counts, so a press reported twice fails as well as a lost one.
            Assert.Equal(2, downs.Length);
            Assert.Equal(2, ups.Length);
            Assert.Equal((100, 500), Point(downs[0]));
            Assert.Equal((400, 520), Point(ups[0]));
            Assert.Equal((270, 700), Point(downs[1]));
        }
        finally
        {
            // Disposing a Process does not end it, so it is killed even when an assert throws.
            // Waiting for the exit comes before Dispose deletes the folder the game logs to.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private static (int, int) Point(string line)
    {
        // Takes what follows the last space: a line ending in "down at 100,500" gives "100,500"
        // and then (100, 500).
        var xy = line[(line.LastIndexOf(' ') + 1)..].Split(',');
        return (int.Parse(xy[0]), int.Parse(xy[1]));
    }

    [WindowFact]
    public void AShaderThatDoesNotCompileIsReplacedWithOneWarningAndTheSceneStillDraws()
    {
        Assert.True(display.Display != null, display.Problem);
        // The shader is overwritten in a copy, since the other tests run the program from the
        // shared build folder.
        var dll = Game.CopyProgram(Path.Combine(_data, "program"));
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(dll)!, "assets", "shaders", "Water.fs"), "#version 330\nthis is not a shader;\n");
        var shot = Path.Combine(display.ScreenshotDir, "broken-shader.png");
        var log = Path.Combine(_data, "log.txt");
        var run = Game.RunDll(dll, display.Display, TimeSpan.FromSeconds(90), "--scene", "Demo", "--frames", "10", "--screenshot", shot, "--data-dir", _data, "--log", log);
        Assert.Equal(0, run.ExitCode);
        var lines = File.ReadAllLines(log);
        // Single fails on none and on several, so a warning repeated over the 10 frames would be
        // caught.
        var warning = Assert.Single(lines, l => l.Contains("Shader", StringComparison.Ordinal));
        Assert.StartsWith("Warning", warning);
        Assert.Contains("'Water'", warning);
        var pic = Png.Decode(File.ReadAllBytes(shot));
        // The same bar as in the demo test: an eighth of the whole picture is a quarter of its
        // lower half.
        Assert.True(pic.Count(0, pic.Height / 2, pic.Width, pic.Height, Bytes(DemoScene.RoadColor), 6) > pic.Width * pic.Height / 8);
    }

    /// <summary>
    /// A plain Fact, because passing null removes DISPLAY from the game's environment and no X
    /// server is needed.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheProgramSaysSoInOneLine()
    {
        var run = Game.Run(null, TimeSpan.FromSeconds(60), "--scene", "Demo", "--frames", "5", "--data-dir", _data);
        Assert.False(run.TimedOut);
        Assert.Equal(1, run.ExitCode);
        // Blank lines are dropped before counting, so a stack trace of several lines would fail
        // Single.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);
    }
}
