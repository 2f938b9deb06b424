using System.Numerics;
using Scooper.Game;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// The game-over screen's two ways on, by hand in the real window from a save at level 4, whose first gate a picker
/// held at the road's edge misses by far (about 8 of 20; no level from 3 on is passed there by design). With the ad network online CONTINUE plays the rewarded video's house advert
/// and the level goes on past the gate; offline CONTINUE does nothing and NO THANKS still restarts the level. Each
/// step is checked on the game's log and kept as a screenshot in TestResults/screenshots/ads.
/// </summary>
public sealed class AdsWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-ads-").FullName;
    private string Shots => Path.Combine(display.ScreenshotDir, "ads");

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    // The game-over screen in the 540 × 960 window, the 1080 × 1920 canvas at half size: its card (900 × 1040,
    // 100 above the middle), CONTINUE on the card's lower edge and NO THANKS below the card.
    private static readonly Vector2 Continue = new(270, 595), NoThanks = new(270, 760);
    private static readonly (int x0, int y0, int x1, int y1) Card = (60, 185, 480, 668);
    /// <summary>A point on the card's title, away from both buttons, where the pointer rests between clicks.</summary>
    private static readonly Vector2 Rest = new(270, 260);
    /// <summary>The advert's Close button, in the window's top right corner.</summary>
    private static readonly Vector2 AdClose = new(464, 40);

    private const string Ready = "Soak: level 4 ready";
    private const string Failed = "Soak: level 4 gate 1 failed";
    private const string Continued = "Soak: level 4 try 2 from stage 2";
    private const string Restarted = "Soak: level 4 try 2 from stage 1";

    [DrivingFact]
    public void ContinueWithTheNetworkOnlineShowsTheVideoAdvertAndGoesOnFromTheNextStage()
    {
        using var game = ToGameOver(online: true);
        var before = Shot(game, "online-1-game-over.png");
        Assert.True(before.Brightness(Card.x0, Card.y0, Card.x1, Card.y1) > 150, "no game-over card");

        game.X.Click(game.Window, Continue);
        Assert.NotNull(game.WaitFor("Developer onRewardedVideoAdPlayStart", TimeSpan.FromSeconds(30)));
        // The advert is up once its headline is drawn.
        WindowShot.WaitFor(display.Display!, game.Window, s => Yellow(s, 0, 80, 540, 160) > 300, TimeSpan.FromSeconds(30));
        game.Redrawn();
        var ad = Shot(game, "online-2-advertisement.png");
        // The house advert over the whole window, its yellow headline near the top, the game-over card gone.
        double covered = Changed(before, ad, (0, 0, 540, 960));
        int title = Yellow(ad, 0, 80, 540, 160);
        double card = Changed(before, ad, Card);
        output.WriteLine($"advert: {covered:P1} of the window and {card:P1} of the card changed, {title} yellow pixels of headline");
        Assert.True(covered > 0.8, "no advert over the game");
        Assert.True(title > 300, "no headline");
        Assert.True(card > 0.8, "the game-over card shows through the advert");

        var lines = game.Lines();
        Assert.Equal(
            ["Log: Developer isReady video....True", "Log: Developer show video...."],
            lines.Where(l => l.Contains("Developer isReady video", StringComparison.Ordinal) || l.Contains("Developer show video", StringComparison.Ordinal)));
        // The level was continued as the video was asked for, not when it ends.
        Assert.Contains(lines, l => l.Contains(Continued, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(Restarted, StringComparison.Ordinal));

        // Closed before its end: the reward was already given.
        game.X.Click(game.Window, AdClose);
        Assert.NotNull(game.WaitFor("Developer onRewardedVideoAdPlayClosed------isReward:False", TimeSpan.FromSeconds(30)));
        game.Redrawn();
        var after = Shot(game, "online-3-closed.png");
        Assert.True(Changed(ad, after, (0, 0, 540, 960)) > 0.5, "the advert stayed after Close");

        // The Close press stays the ad's: the start HUD waits for the player, and steering plays the stage past the gate.
        Assert.Equal(0, game.Lines().Count(l => l.Contains("Soak: level 4 stage 2 playing", StringComparison.Ordinal)));
        game.X.HoldKey(game.Window, "Left", 400);
        Assert.NotNull(game.WaitFor("Soak: level 4 stage 2 playing", TimeSpan.FromSeconds(30)));
        game.Redrawn();
        Shot(game, "online-4-stage-2.png");
        End(game);
    }

    [DrivingFact]
    public void WithTheNetworkOfflineContinueDoesNothingAndNoThanksRestarts()
    {
        using var game = ToGameOver(online: false);
        var before = Shot(game, "offline-1-game-over.png");
        Assert.True(before.Brightness(Card.x0, Card.y0, Card.x1, Card.y1) > 150, "no game-over card");

        int asked = game.Lines().Count(l => l.Contains("Developer isReady video....False", StringComparison.Ordinal));
        game.X.Click(game.Window, Continue);
        Assert.NotNull(game.WaitFor(l => l.Contains("Developer isReady video....False", StringComparison.Ordinal), TimeSpan.FromSeconds(30)));
        game.X.MoveTo(game.Window, Rest);
        // Time for a wrong answer to show: a screen changes on the frame after the press.
        game.Redrawn(10);
        var still = Shot(game, "offline-2-after-continue.png");
        double changed = Changed(before, still, Card);
        output.WriteLine($"offline continue: {changed:P1} of the card changed");
        Assert.True(changed < 0.02, "CONTINUE changed the game-over screen");
        var lines = game.Lines();
        Assert.Equal(asked + 1, lines.Count(l => l.Contains("Developer isReady video....False", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("Developer show video", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("Soak: level 4 try 2", StringComparison.Ordinal));

        game.X.Click(game.Window, NoThanks);
        Assert.NotNull(game.WaitFor(Restarted, TimeSpan.FromSeconds(30)));
        game.Redrawn();
        var restarted = Shot(game, "offline-3-restarted.png");
        Assert.True(Changed(before, restarted, Card) > 0.2, "the game-over card stayed after NO THANKS");
        End(game);
    }

    /// <summary>
    /// Starts the game on a fresh save at level 4, plays by hand into the first gate at the road's edge and waits
    /// on the game-over screen until NO THANKS is up.
    /// </summary>
    private GuiSession ToGameOver(bool online)
    {
        Assert.True(display.Display != null, display.Problem);
        // The report turns on the run's "Soak: " progress lines.
        string[] args = ["--start-level", "4", "--report", Path.Combine(_data, "report.json")];
        var game = GuiSession.Start(display.Display!, _data, null, online ? args : [.. args, "--ads-offline"]);
        try
        {
            Assert.NotNull(game.WaitFor(Ready, TimeSpan.FromSeconds(90)));
            if (online)
                Assert.NotNull(game.WaitFor("Developer onRewardedVideoAdLoaded------", TimeSpan.FromSeconds(30)));
            else
                Assert.NotNull(game.WaitFor("Developer onRewardedVideoAdLoadFail", TimeSpan.FromSeconds(30)));
            game.Redrawn();

            // A drag to the right starts the run, a second one and the right arrow take the picker to the edge, past
            // most balls. Long steps, as in the playthrough: a slow frame's five physics steps share each one.
            game.X.Drag(game.Window, new(60, 430), new(520, 430), steps: 4);
            Assert.NotNull(game.WaitFor("Soak: level 4 stage 1 playing", TimeSpan.FromSeconds(30)));
            game.X.Drag(game.Window, new(60, 430), new(520, 430), steps: 4);
            game.X.HoldKey(game.Window, "Right", 3000);
            game.X.MoveTo(game.Window, Rest);

            var gate = game.WaitFor("Soak: level 4 gate 1 ", TimeSpan.FromSeconds(60));
            Assert.True(gate != null, "the first gate never decided");
            Assert.Contains(Failed, gate);
            // NO THANKS waits 2 seconds of the game's clock.
            Assert.True(WindowShot.WaitFor(display.Display!, game.Window, NoThanksShown, TimeSpan.FromSeconds(60)) != null, "NO THANKS never showed");
            game.Redrawn();
            return game;
        }
        catch
        {
            foreach (var l in game.Lines().Where(l => l.Contains("Soak: ", StringComparison.Ordinal))) output.WriteLine(l);
            game.Dispose();
            throw;
        }
    }

    private void End(GuiSession game)
    {
        var lines = game.Lines();
        foreach (var l in lines.Where(l => l.Contains("Soak: ", StringComparison.Ordinal))) output.WriteLine(l);
        Assert.DoesNotContain(lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
    }

    /// <summary>
    /// Whether the game-over screen is up and still with its NO THANKS: the card at its size (it grows in from
    /// larger, CONTINUE's white letters passing where NO THANKS shows), and white letters on the dark road left and
    /// right of its middle line (which the regions leave out), with no button's green among them.
    /// </summary>
    internal static bool NoThanksShown(WindowShot.Shot s)
    {
        static bool White((byte r, byte g, byte b) p) => p.r > 200 && p.g > 200 && p.b > 200;
        static bool Green((byte r, byte g, byte b) p) => p.g > p.r + 40 && p.g > p.b + 40;
        bool cardAtRest = s.Count(46, 300, 52, 600, White) < 20 && s.Count(64, 300, 70, 600, White) > 6 * 300 * 0.9;
        int left = s.Count(200, 748, 258, 774, White), right = s.Count(283, 748, 340, 774, White);
        bool letters = left is > 40 and < 600 && right is > 40 and < 600 && s.Count(200, 740, 340, 780, Green) == 0;
        return cardAtRest && letters;
    }

    private WindowShot.Shot Shot(GuiSession game, string name) => WindowShot.Take(display.Display!, game.Window, Shots, name);

    /// <summary>Pixels of a region in the advert's headline yellow.</summary>
    private static int Yellow(WindowShot.Shot s, int x0, int y0, int x1, int y1) =>
        s.Count(x0, y0, x1, y1, p => p.r > 200 && p.g > 150 && p.b < 110);

    /// <summary>The share of a region's pixels that differ clearly between two pictures of the same size.</summary>
    private static double Changed(WindowShot.Shot a, WindowShot.Shot b, (int x0, int y0, int x1, int y1) r)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int n = 0, all = 0;
        for (int y = r.y0; y < Math.Min(r.y1, a.Height); y++)
            for (int x = r.x0; x < Math.Min(r.x1, a.Width); x++)
            {
                int o = (y * a.Width + x) * 3;
                int d = Math.Abs(a.Rgb[o] - b.Rgb[o]) + Math.Abs(a.Rgb[o + 1] - b.Rgb[o + 1]) + Math.Abs(a.Rgb[o + 2] - b.Rgb[o + 2]);
                if (d > 60) n++;
                all++;
            }
        return all == 0 ? 0 : n / (double)all;
    }
}
