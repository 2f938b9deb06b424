/*
 * Runs the game as a separate process and judges it by what it leaves behind: its log, its save
 * file and its screenshot. A test seeds the save if it needs one, calls Start, and polls the log
 * through the waiting helpers between mouse actions. Stop runs in a finally block, so no game
 * outlives its test, and the final checks read the files only after that. The two mouse tests end
 * the game by killing it, while the screen theory lets it quit by itself after a set number of
 * frames.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Scooper.Game;
using Scooper.Ui;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// The screens in the real program, driven with the mouse: the game logs its shown screens on every change
/// (SCOOPER_TRACE_SCREENS), and its save file tells what a purchase did.
/// </summary>
public sealed class ScreenWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// Holds the save and the log of one test; xUnit builds a new instance per test, so no log line
    /// or purchase carries over to the next.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-screens-").FullName;

    public void Dispose()
    {
        // Runs after the test has stopped its game. An I/O error here leaves the directory behind
        // and does not fail the test.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    // Window points of the 540 × 960 window, where the 1080 × 1920 layout is drawn at half size.
    private static readonly Vector2 StoreButton = new(465, 787);
    /// <summary>
    /// Doubling a point gives its place in the layout: (116, 349) is (232, 698) there. A layout
    /// change has to be carried over to these points by hand.
    /// </summary>
    private static readonly Vector2 FirstSkin = new(116, 349);
    private static readonly Vector2 CloseButton = new(485, 75);

    /// <summary>
    /// Returns a running game whose output is already being read; the caller must hand it to Stop.
    /// A screen name makes the game open on that screen, and null leaves the normal start.
    /// </summary>
    private Process Start(string log, string? screen = null, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Game.Dll);
        foreach (var a in (string[])["--data-dir", _data, "--log", log, "--ads-offline", .. extra]) psi.ArgumentList.Add(a);
        // Without this variable the game can't pick a Wayland session and has to open on the X
        // display, where the mouse events are sent.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DISPLAY"] = display.Display!;
        // The waits below depend on the screen lines this switches on.
        psi.Environment[ScreenPreview.TraceVariable] = "1";
        if (screen != null) psi.Environment[ScreenPreview.Variable] = screen;
        var p = Process.Start(psi)!;
        // The text is dropped, but the pipe still has to be emptied: once it filled up, the game
        // would block on its next write.
        p.OutputDataReceived += (_, _) => { };
        // A null marks the end of the stream.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) output.WriteLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Reads the whole log anew on each call. A log that doesn't exist yet gives no lines, so
    /// polling can begin before the game has created it.
    /// </summary>
    private static string[] Lines(string path)
    {
        if (!File.Exists(path)) return [];
        // Sharing for writing lets the log be opened while the game still holds it open to write.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Waits until the log has shown <paramref name="screens"/> for the <paramref name="nth"/> time.</summary>
    private void WaitForScreens(string log, string screens, int nth = 1, int seconds = 40)
    {
        var line = "Log: Screens: " + screens;
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (Lines(log).Count(l => l == line) >= nth) return;
            Thread.Sleep(100);
        }
        // Lists the screens that did appear, so a failure tells where the game got stuck.
        var seen = Lines(log).Where(l => l.Contains("Screens: ", StringComparison.Ordinal));
        Assert.Fail($"never showed \"{screens}\" (#{nth}); the screens were: {string.Join(" | ", seen)}");
    }

    /// <summary>
    /// Looks for the text anywhere in a line and gives up after 20 seconds with false, leaving the
    /// failure message to the caller.
    /// </summary>
    private static bool WaitForLine(string log, string text)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (Lines(log).Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Accepts a game that has already quit as well as a running one. Waiting after the kill
    /// matters: the save is read and the directory deleted next, and the process must be gone by
    /// then.
    /// </summary>
    private static void Stop(Process game)
    {
        if (!game.HasExited) game.Kill(entireProcessTree: true);
        game.WaitForExit();
        game.Dispose();
    }

    [DrivingFact]
    public void The_player_opens_the_store_buys_a_skin_and_closes_it()
    {
        Assert.True(display.Display != null, display.Problem);
        // 620 covers the price of 500 and leaves 120, the score expected in the save at the end.
        SavedProgress.Seed(_data, g => g.score = 620);
        var log = Path.Combine(_data, "log.txt");
        var game = Start(log);
        try
        {
            var x = new XDo(display.Display!);
            var window = x.FindWindow(TimeSpan.FromSeconds(30));
            Assert.NotNull(window);
            WaitForScreens(log, "UI Game (Home)");
            x.Frames(window, 3);

            x.Click(window, StoreButton);
            WaitForScreens(log, "UI Store");
            x.Frames(window, 3);
            x.Click(window, FirstSkin);
            Assert.True(WaitForLine(log, "Store: skin 0 bought for 500"), "the skin was not bought");
            // Taken after the purchase was logged, so a save written later than this moment must
            // include it.
            var bought = DateTime.UtcNow;
            x.Click(window, CloseButton);
            // The home screen was already logged once at the start, so only its second showing
            // proves that the store closed.
            WaitForScreens(log, "UI Game (Home)", nth: 2);
            // The controller saves every 3 seconds; the game is then killed, as a crash would end it.
            var save = Path.Combine(_data, Global.DB_FILE);
            var clock = Stopwatch.StartNew();
            while (File.GetLastWriteTimeUtc(save) <= bought && clock.Elapsed < TimeSpan.FromSeconds(60)) x.Frames(window, 1);
            Assert.True(File.GetLastWriteTimeUtc(save) > bought, "the game did not save after the purchase");
        }
        finally { Stop(game); }

        // Buying also puts the skin on, so the save must show it both owned and worn.
        var saved = SavedProgress.Load(_data);
        Assert.Equal(120, saved.score);
        Assert.True(saved.skins[0]);
        Assert.Equal(0, saved.skin);
        Assert.DoesNotContain(Lines(log), l => l.StartsWith("Exception") || l.StartsWith("Error"));
    }

    /// <summary>
    /// The drag covers 160 pixels in 4 moves of 40. Split over five physics steps that is 8 pixels
    /// each, still above the 5 that start the run; more or shorter moves could fall below it.
    /// </summary>
    [DrivingFact]
    public void A_sideways_drag_starts_the_run_and_the_HUD_switches_to_play()
    {
        Assert.True(display.Display != null, display.Problem);
        var log = Path.Combine(_data, "log.txt");
        var game = Start(log);
        try
        {
            var x = new XDo(display.Display!);
            var window = x.FindWindow(TimeSpan.FromSeconds(30));
            Assert.NotNull(window);
            WaitForScreens(log, "UI Game (Home)");
            x.Frames(window, 3);
            // 40 pixels a frame: a slow frame's five physics steps share each move, and the run starts on more than
            // 5 pixels in one of them.
            x.Drag(window, new(200, 560), new(360, 560), steps: 4);
            WaitForScreens(log, "UI Game (Game)", seconds: 15);
        }
        finally { Stop(game); }
        Assert.DoesNotContain(Lines(log), l => l.StartsWith("Exception") || l.StartsWith("Error"));
    }

    /// <summary>
    /// Each row gives the screen to open, the level to seed in the save and the screens the log
    /// must then report.
    /// </summary>
    public static TheoryData<string, int, string> Shots => new()
    {
        { "home", 3, "UI Game (Home)" },
        { "play", 3, "UI Game (Game)" },
        { "gameover", 3, "UI GameOver" },
        { "levelcomplete", 5, "UI LevelComplete" },
        { "unlock", 4, "UI Unlock" },
        { "store", 3, "UI Store" },
    };

    [WindowTheory]
    [MemberData(nameof(Shots))]
    public void Each_screen_draws_over_the_game(string screen, int level, string shown)
    {
        Assert.True(display.Display != null, display.Problem);
        SavedProgress.Seed(_data, g => { g.level = level; g.score = 1250; g.skins[3] = true; });
        var shot = Path.Combine(display.ScreenshotDir, $"screen-{screen}.png");
        // Removes a picture left by an earlier run, which would otherwise pass for this one.
        // Deleting a missing file is no error.
        File.Delete(shot);
        var log = Path.Combine(_data, "log.txt");
        var game = Start(log, screen, "--scene", "Main", "--frames", "150", "--screenshot", shot);
        try
        {
            // No input is sent: the game draws 150 frames, writes the picture and quits. If it
            // hangs, the assertion fails and Stop kills it.
            Assert.True(game.WaitForExit(90_000), "the game did not quit after its frames");
        }
        finally { Stop(game); }

        Assert.Contains($"Log: Screens: {shown}", Lines(log));
        Assert.True(File.Exists(shot), "no screenshot was written");
        var pic = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        // A blank or flatly filled window has few colours, so this shows that a scene was really
        // drawn.
        Assert.True(pic.DistinctColours() > 400, $"only {pic.DistinctColours()} colours");
        // Every screen but the play HUD puts something bright and white on the view: a card, a label or the logo.
        int white = pic.Count(0, 0, pic.Width, pic.Height, (255, 255, 255), 4);
        Assert.True(white > 800, $"only {white} white pixels");
    }
}

/// <summary>A theory that needs an X display, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is not null, so a null reason lets the theory run. It passes
    /// false because its tests send no mouse or keyboard input.
    /// </summary>
    public WindowTheoryAttribute() => Skip = WindowSkip.Reason(drives: false);
}
