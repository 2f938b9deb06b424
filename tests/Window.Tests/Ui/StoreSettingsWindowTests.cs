/*
 * Plays through the store and the settings panel with real input, then checks what was kept on
 * disk. Each test starts a session, waits for the home screen in the log, and confirms each click
 * by the message it causes before making the next. Pictures are taken along the way, and one of
 * them is also checked for the worn tag. The session sits in a using block that ends before the
 * save or settings file is read, so the files are checked as the closed game left them.
 */
using System.Numerics;
using Engine.Core;
using Scooper.Game;
using Scooper.Ui;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// The store's states and the settings panel by hand in the 540 × 960 window (no banner: the network is offline,
/// so the 1080 × 1920 layout is drawn at half size). The game logs its screens (SCOOPER_TRACE_SCREENS) and the
/// store's refusals; the save and the settings file tell what stayed.
/// </summary>
public sealed class StoreSettingsWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// New for each test, so the settings test starts without a settings file and the store test
    /// with only the save it seeds.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-store-").FullName;
    private string Shots => Path.Combine(display.ScreenshotDir, "store");

    /// <summary>
    /// Window points, half the layout's: the settings button at (65, 700) is (130, 1400) there.
    /// </summary>
    private static readonly Vector2 StoreButton = new(465, 787), SettingsButton = new(65, 700);
    /// <summary>
    /// Slots are numbered like the skins, three to a row. Columns are 154 pixels apart, and slot 6
    /// lies two rows of 176 below slot 0: 349 + 352 = 701.
    /// </summary>
    private static readonly Vector2 Slot0 = new(116, 349), Slot1 = new(270, 349), Slot6 = new(116, 701);
    private static readonly Vector2 VolumeDown = new(290, 325), Quality = new(365, 450), Done = new(270, 735);
    /// <summary>
    /// Turns on the logging of screens, which the waits for "Screens: " lines need.
    /// </summary>
    private static readonly Dictionary<string, string> Trace = new() { [ScreenPreview.TraceVariable] = "1" };

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [DrivingFact]
    public void The_store_shows_owned_and_worn_skins_refuses_a_dear_one_and_Escape_closes_it()
    {
        Assert.True(display.Display != null, display.Problem);
        SavedProgress.Seed(_data, g =>
        {
            // 600 is too little for the skin at 1500 and enough for the one at 500, so one save
            // serves both the refusal and the purchase.
            g.score = 600;
            g.skins[1] = true;
        });
        using (var game = GuiSession.Start(display.Display!, _data, null, Trace, "--ads-offline"))
        {
            Assert.NotNull(game.WaitFor("Screens: UI Game (Home)", TimeSpan.FromSeconds(90)));
            Click(game, StoreButton);
            Assert.NotNull(game.WaitFor("Screens: UI Store", TimeSpan.FromSeconds(20)));
            game.Redrawn();
            var store = WindowShot.Take(display.Display!, game.Window, Shots, "store-owned.png");
            // The worn default's green tag at the top of its slot, the bottom right one.
            int tag = store.Count(350, 590, 480, 640, p => p.g > 150 && p.r < 150 && p.b < 130);
            output.WriteLine($"{tag} pixels of the worn tag");
            Assert.True(tag > 200, "no WORN tag on the default skin");

            // The refusal comes first, while the score is still the full 600; after the purchase
            // the message would name another number.
            Click(game, Slot6);
            Assert.NotNull(game.WaitFor("Store: skin 6 costs 1500, the score is 600", TimeSpan.FromSeconds(30)));
            Click(game, Slot1); // owned: worn, for nothing
            Assert.NotNull(game.WaitFor("Store: skin 1 worn", TimeSpan.FromSeconds(30)));
            Click(game, Slot0); // bought: 500 of the 600
            Assert.NotNull(game.WaitFor("Store: skin 0 bought for 500", TimeSpan.FromSeconds(30)));
            game.Redrawn();
            WindowShot.Take(display.Display!, game.Window, Shots, "store-bought.png");

            game.X.Key(game.Window, "Escape");
            // The home screen was logged at the start too, so the line alone would match at once.
            // Two of them show that Escape led back from the store.
            Assert.NotNull(game.WaitFor(l => l.EndsWith("Screens: UI Game (Home)", StringComparison.Ordinal)
                && game.Lines().Count(x => x.EndsWith("Screens: UI Game (Home)", StringComparison.Ordinal)) >= 2, TimeSpan.FromSeconds(30)));
            game.Redrawn();
            // Escape must be used up by closing the store and not pause the game as well.
            Assert.DoesNotContain(game.Lines(), l => l.Contains("Game paused", StringComparison.Ordinal));
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
            Assert.DoesNotContain(game.Lines(), l => l.StartsWith("Exception", StringComparison.Ordinal));
        }
        var saved = SavedProgress.Load(_data);
        // 600 less 500 leaves 100, as wearing skin 1 cost nothing. Skin 0 is worn because it was
        // bought last.
        Assert.Equal((100, 0), (saved.score, saved.skin));
        Assert.True(saved.skins[0] && saved.skins[1]);
    }

    [DrivingFact]
    public void The_settings_panel_stores_what_the_player_sets_for_the_next_run()
    {
        Assert.True(display.Display != null, display.Problem);
        using (var game = GuiSession.Start(display.Display!, _data, null, Trace, "--ads-offline"))
        {
            Assert.NotNull(game.WaitFor("Screens: UI Game (Home)", TimeSpan.FromSeconds(90)));
            Click(game, SettingsButton);
            Assert.NotNull(game.WaitFor("Settings opened", TimeSpan.FromSeconds(20)));
            game.Redrawn();
            WindowShot.Take(display.Display!, game.Window, Shots, "settings.png");
            Click(game, VolumeDown);
            // One press from the default volume gives 70, and the quality is untouched. The next
            // click moves only the quality, from AUTO to LOW.
            Assert.NotNull(game.WaitFor("Settings: volume 70, quality AUTO", TimeSpan.FromSeconds(30)));
            Click(game, Quality);
            Assert.NotNull(game.WaitFor("Settings: volume 70, quality LOW", TimeSpan.FromSeconds(30)));
            game.Redrawn();
            WindowShot.Take(display.Display!, game.Window, Shots, "settings-changed.png");
            Click(game, Done);
            Assert.NotNull(game.WaitFor("Settings closed", TimeSpan.FromSeconds(30)));
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
        }
        var settings = File.ReadAllLines(Path.Combine(_data, "settings.ini"));
        output.WriteLine(string.Join(" | ", settings));
        // Compares whole lines of the file, where LOW is stored as 0.
        Assert.Contains("volume=70", settings);
        Assert.Contains("quality=0", settings);
    }

    /// <summary>A click held over a few frames, so the slow software renderer sees the press and the release.</summary>
    private static void Click(GuiSession game, Vector2 at) => game.X.Click(game.Window, at, holdFrames: 3);
}
