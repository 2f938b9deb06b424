using System.Numerics;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// The real program from launch under Xvfb, from a save at level 4: by hand with xdotool through the loading bar, the home HUD, the drag
/// that starts the run, a gate missed at the road's edge, the game-over screen and its restart; then, as steering
/// by hand needs eyes, the autopilot in the same window and data folder through a gate that opens, the tunnel, the
/// level-complete screen and the next level. Each step is checked on the game's log and kept as a screenshot in
/// TestResults/screenshots/playthrough.
/// </summary>
public sealed class PlaythroughTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-play-").FullName;
    private string Shots => Path.Combine(display.ScreenshotDir, "playthrough");

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The game-over screen's quiet way out, "NO THANKS", in the 540 × 960 window.</summary>
    private static readonly Vector2 NoThanks = new(270, 760);

    [DrivingFact]
    public void ALevelPlaysFromLaunchThroughAMissedGateARestartAndTheTunnelToTheNextLevel()
    {
        Assert.True(display.Display != null, display.Problem);
        // Three levels played headless first: level 4's first stage keeps its balls off the road's edge (a picker
        // held there gathers about half its goal), so the missed gate does not hang on a ball or two.
        var warmUp = Game.Run(null, TimeSpan.FromSeconds(240), "--headless", "--autoplay", "--levels", "3", "--data-dir", _data, "--ads-offline");
        Assert.True(warmUp.ExitCode == 0, warmUp.Stderr);
        Assert.Equal(4, DesktopTests.SavedLevel(_data));

        var x = new XDo(display.Display!);
        var log = Path.Combine(_data, "hand.txt");
        using (var game = Game.Start(display.Display, "--frames", "1000000", "--data-dir", _data, "--log", log, "--report", Path.Combine(_data, "hand.json"), "--ads-offline"))
        {
            try
            {
                var window = x.FindWindow(TimeSpan.FromSeconds(30));
                Assert.NotNull(window);
                // The first frames come once the shaders are built.
                var loading = WindowShot.WaitFor(display.Display!, window, s => s.Brightness(0, 0, 540, 960) >= 10, TimeSpan.FromSeconds(60))
                              ?? WindowShot.Peek(display.Display!, window);
                loading.Save(Path.Combine(Shots, "01-loading.png"));
                bool stillLoading = GameLog.Count(log, "Soak: level 4 ready") == 0;
                // The loading scene's blue behind its bar, unless the load beat the first picture.
                if (stillLoading) Assert.True(loading.Brightness(0, 0, 540, 200) > 60);

                Assert.True(GameLog.WaitFor(log, "Soak: level 4 ready", TimeSpan.FromSeconds(60)), "the home HUD never came");
                x.Frames(window, 5);
                var home = Shot(window, "02-home.png");
                Assert.True(home.Brightness(0, 0, 540, 960) > 30);

                // A drag to the right starts the run and keeps the picker at the edge, past most balls. Its steps are
                // long: a slow frame's five physics steps share a frame's move, and a run starts on more than 5
                // pixels in one of them.
                x.Drag(window, new(60, 430), new(520, 430), steps: 4);
                Assert.True(GameLog.WaitFor(log, "Soak: level 4 stage 1 playing", TimeSpan.FromSeconds(30)), "the drag did not start the run");
                // More drags keep the picker at the edge, where the road ends its moves.
                for (int i = 0; i < 3; i++) x.Drag(window, new(60, 430), new(520, 430), steps: 4);
                Shot(window, "03-driving.png");

                Assert.True(GameLog.WaitFor(log, "Soak: level 4 gate 1 ", TimeSpan.FromSeconds(60)), "the first gate never decided");
                foreach (var l in GameLog.Read(log).Where(l => l.Contains("Soak: ", StringComparison.Ordinal))) output.WriteLine(l);
                Assert.Single(GameLog.Read(log), l => l.Contains("Soak: level 4 gate 1 failed", StringComparison.Ordinal));
                Assert.True(WindowShot.WaitFor(display.Display!, window, AdsWindowTests.NoThanksShown, TimeSpan.FromSeconds(60)) != null, "NO THANKS never showed");
                Shot(window, "04-game-over.png");
                x.Click(window, NoThanks);
                Assert.True(GameLog.WaitFor(log, "Soak: level 4 try 2 from stage 1", TimeSpan.FromSeconds(30)), "NO THANKS did not restart the level");
                x.Frames(window, 3);
                Shot(window, "05-restarted.png");

                x.Key(window, "Escape");
                Assert.True(GameLog.WaitFor(log, "Game paused", TimeSpan.FromSeconds(30)));
                x.Frames(window, 3);
                x.Click(window, DesktopTests.QuitButton);
                Assert.True(game.WaitForExit(20000), "Quit did not close the window");
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }
        Assert.DoesNotContain(GameLog.Read(log), l => l.StartsWith("Exception", StringComparison.Ordinal));

        var autoLog = Path.Combine(_data, "auto.txt");
        using (var game = Game.Start(display.Display, "--frames", "1000000", "--autoplay", "--data-dir", _data, "--log", autoLog, "--report", Path.Combine(_data, "auto.json"), "--ads-offline"))
        {
            try
            {
                var window = x.FindWindow(TimeSpan.FromSeconds(30));
                Assert.NotNull(window);
                Assert.True(GameLog.WaitFor(autoLog, "Soak: level 4 gate 1 passed", TimeSpan.FromSeconds(120)), "the first gate did not open");
                x.GameTime(window, 500);
                Shot(window, "06-gate-open.png");
                Assert.True(GameLog.WaitFor(autoLog, "Soak: level 4 done", TimeSpan.FromSeconds(150)), "the picker never reached the tunnel");
                Shot(window, "07-tunnel.png");
                Assert.True(GameLog.WaitFor(autoLog, "Soak: level 5 ready", TimeSpan.FromSeconds(60)), "the next level never started");
                x.GameTime(window, 500);
                Shot(window, "08-next-level.png");
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }
        var lines = GameLog.Read(autoLog);
        Assert.DoesNotContain(lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
        foreach (var l in lines.Where(l => l.Contains("Soak: ", StringComparison.Ordinal))) output.WriteLine(l);
    }

    private WindowShot.Shot Shot(string window, string name) => WindowShot.Take(display.Display!, window, Shots, name);
}
