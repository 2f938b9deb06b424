/*
 * Runs the game as a separate process on the test display and judges it from outside, by its
 * screenshots, its log and its save file. One test catches the loading bar in a run of four
 * frames, then checks in a longer session that the main scene has replaced it. The other two start
 * the game several times on one data folder, which carries the progress from start to start, and
 * compare what is left there. A session is closed before its picture or the contents of its save
 * are read, so the last write is in.
 */
using Scooper.Game;
using Xunit.Abstractions;

namespace Window.Tests;

public sealed class BootWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory case, so none of them begins on a save
    /// that another one left.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-boot-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed, say because a file in it is still held, must not turn a
        // passed test into a failed one.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    // The loading scene's background, its bar (700 × 40 at 300 below the middle of the 1080 × 1920 layout, so
    // half that here) and its percentage label just above the bar.
    private static readonly (byte, byte, byte) LoaderBlue = (31, 143, 219);
    /// <summary>
    /// Halved, 700 × 40 is 350 × 20. Centred on x 270 and y 480 + 150 = 630, the bar starts at 95,
    /// 620.
    /// </summary>
    private static readonly Engine.Core.Rect Bar = new(95, 620, 350, 20);
    /// <summary>
    /// Ends at row 615, five rows clear of the bar, so the bar's white filling is not counted as
    /// text.
    /// </summary>
    private static readonly Engine.Core.Rect Label = new(170, 575, 200, 40);

    /// <summary>
    /// Adds up the differences of the three channels: (35, 150, 225) is 4 + 7 + 6 = 17 away and
    /// passes, the bar's track at (109, 182, 232) is 130 away and does not.
    /// </summary>
    private static bool Blue((byte r, byte g, byte b) p) => Math.Abs(p.r - LoaderBlue.Item1) + Math.Abs(p.g - LoaderBlue.Item2) + Math.Abs(p.b - LoaderBlue.Item3) < 24;

    [DrivingFact]
    public void The_program_opens_on_the_loading_bar_then_shows_the_main_scene()
    {
        Assert.True(display.Display != null, display.Problem);
        var early = Path.Combine(display.ScreenshotDir, "boot-loading.png");
        // Should this run fail to write its picture, one left by an earlier run would otherwise be
        // decoded in its place.
        File.Delete(early);
        // The run ends by itself after four frames, early enough to find the bar part full; the
        // 120 seconds only bound a hang.
        var run = Game.Run(display.Display, TimeSpan.FromSeconds(120), "--frames", "4", "--screenshot", early, "--data-dir", _data, "--log", Path.Combine(_data, "early.txt"));
        Assert.False(run.TimedOut, "the program did not quit after its frames");
        Assert.Equal(0, run.ExitCode);

        var pic = Png.Decode(File.ReadAllBytes(early));
        var all = new Engine.Core.Rect(0, 0, pic.Width, pic.Height);
        Assert.True(Ink.Count(pic, all, Blue) > pic.Width * pic.Height * 0.8, "the loading scene's background");
        // Along the bar: its white filling from the left, then its pale track; nothing else.
        int row = (int)Bar.center.Y, filled = 0, track = 0;
        // Two pixels at either end are left out, which leaves columns 97 to 442, 346 in all.
        for (int x = (int)Bar.x + 2; x < (int)Bar.xMax - 2; x++)
        {
            var p = pic[x, row];
            if (p.r > 240 && p.g > 240 && p.b > 240) filled++;
            else if (Math.Abs(p.r - 109) < 20 && Math.Abs(p.g - 182) < 20 && Math.Abs(p.b - 232) < 20)
            {
                track++;
                // White to the right of track would mean a filling that does not start at the
                // left. The neighbour looked at is column 443 at most, still inside the bar.
                Assert.True(pic[x + 1, row].r < 240, "the filling grows from the left end");
            }
        }
        output.WriteLine($"bar: {filled} pixels filled, {track} of track");
        // At least 343 of the 346 columns must be filling or track, which leaves room for three
        // blended ones where the two meet.
        Assert.True(filled + track > Bar.width - 8, "the bar is not whole");
        Assert.True(track > 0, "the bar is full before \"Main\" took over");
        // Rows 614 to 617, just above the bar's top at 620: more than 1050 of their 1400 pixels
        // must be plain background.
        Assert.True(Ink.Count(pic, Bar with { y = Bar.y - 6, height = 4 }, Blue) > Bar.width * 3, "the bar is taller than it should be");
        var label = Ink.Of(pic, Label, p => p.r > 200 && p.g > 200 && p.b > 200);
        Assert.True(label.count > 60, $"the percentage label has {label.count} pixels of text");

        var later = Path.Combine(display.ScreenshotDir, "boot-main.png");
        using (var game = GuiSession.Start(display.Display!, _data, later))
        {
            Assert.NotNull(game.WaitFor("Developer init sdk", TimeSpan.FromSeconds(120)));
            game.Redrawn(5);
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
            Assert.DoesNotContain(game.Lines(), l => l.StartsWith("Exception") || l.StartsWith("Error"));
        }
        pic = Png.Decode(File.ReadAllBytes(later));
        Assert.True(Ink.Count(pic, all, Blue) < pic.Width * pic.Height / 100, "the loading scene still shows");
        // The road runs down the middle of the lower half.
        var lower = new Engine.Core.Rect(0, pic.Height / 2, pic.Width, pic.Height / 2 - 100);
        // Green counts where it leads both other channels by more than 30, whatever the
        // brightness. In a 540 × 960 picture the region is 540 × 380, and more than 41,040 of its
        // pixels must be road.
        int road = Ink.Count(pic, lower, p => p.g > p.r + 30 && p.g > p.b + 30);
        Assert.True(road > lower.width * lower.height / 5, $"the road on {road} pixels of the lower half");
    }

    /// <summary>
    /// A save that does not parse fails the test here with the reader's own message, so callers
    /// always get a table.
    /// </summary>
    private static Dictionary<string, object> ReadSave(string dir)
    {
        var entries = SaveFile.Read(File.ReadAllBytes(Path.Combine(dir, Global.DB_FILE)), out var problem);
        Assert.True(entries != null, problem);
        return entries;
    }

    /// <summary>
    /// Builds a save in memory with the game's writer. The restart test compares whole files, so
    /// the entries' names, order and types must be those the game writes itself.
    /// </summary>
    private static byte[] Layout(int level, int score, bool[] skins, int skin, bool[] unlocked)
    {
        using var ms = new MemoryStream();
        SaveFile.Write(ms, [("level", level), ("score", score), ("skins", skins), ("skin", skin), ("unlocked", unlocked)]);
        return ms.ToArray();
    }

    [DrivingFact]
    public void Level_score_skins_skin_and_rewards_survive_quitting_and_starting_again()
    {
        Assert.True(display.Display != null, display.Problem);
        var save = Path.Combine(_data, Global.DB_FILE);
        // Play waits for a write time later than 2011. A missing file reports the year 1601, so
        // the first start, which has no save yet, also waits for a real write.
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        void Play(string name)
        {
            using var game = GuiSession.Start(display.Display!, _data, null, "--ads-offline");
            Assert.NotNull(game.WaitFor("Developer init sdk", TimeSpan.FromSeconds(120)));
            // The save every 3 seconds as well as the one on the way out.
            Assert.True(game.WaitUntil(() => File.GetLastWriteTimeUtc(save) > longAgo.AddYears(10), TimeSpan.FromSeconds(60)), "the game did not save while it ran");
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
            var lines = game.Lines();
            Assert.DoesNotContain(lines, l => l.StartsWith("Exception") || l.StartsWith("Error"));
            output.WriteLine($"{name}: {lines.Length} log lines");
        }

        // A first start on a fresh folder saves fresh progress.
        Play("first");
        var fresh = ReadSave(_data);
        Assert.Equal(1, fresh["level"]);
        Assert.Equal(0, fresh["score"]);
        Assert.Equal(Database.DefaultSkin, fresh["skin"]);
        var freshSkins = Assert.IsType<bool[]>(fresh["skins"]);
        Assert.Equal(Database.SkinCount, freshSkins.Length);
        // Lists the indices of the owned skins: fresh progress owns the default one and no other.
        Assert.Equal([Database.DefaultSkin], Enumerable.Range(0, freshSkins.Length).Where(i => freshSkins[i]));
        Assert.Equal(new bool[Database.UnlockCount], fresh["unlocked"]);

        // Progress made since, saved by the game's own writer; dated long ago, so a save by the game shows.
        var skins = new bool[Database.SkinCount];
        skins[2] = skins[5] = skins[Database.DefaultSkin] = true;
        var unlocked = new bool[Database.UnlockCount];
        unlocked[0] = unlocked[3] = true;
        // Level 7 and score 1234 differ from a fresh save's 1 and 0, so a start that ignored this
        // file would show.
        var progress = Layout(7, 1234, skins, 5, unlocked);
        File.WriteAllBytes(save, progress);

        // The second start reads the file made here; the third reads the one the game wrote over
        // it.
        for (int start = 2; start <= 3; start++)
        {
            File.SetLastWriteTimeUtc(save, longAgo);
            Play(start == 2 ? "second" : "third");
            Assert.True(File.GetLastWriteTimeUtc(save) > longAgo.AddYears(10), "the game did not save");
            // Read back and saved again unchanged: the same bytes, so the same five entries.
            Assert.Equal(progress, File.ReadAllBytes(save));
            var back = ReadSave(_data);
            Assert.Equal(7, back["level"]);
            Assert.Equal(1234, back["score"]);
            Assert.Equal(skins, back["skins"]);
            Assert.Equal(5, back["skin"]);
            Assert.Equal(unlocked, back["unlocked"]);
        }
        // Every save replaced the file whole: no temporary file is left beside it, nothing was kept aside.
        Assert.Equal([Global.DB_FILE], Directory.GetFiles(_data, "*game.save*").Select(Path.GetFileName));
    }

    [DrivingTheory]
    [InlineData("empty")]
    [InlineData("truncated")]
    public void A_damaged_save_is_kept_aside_and_the_game_starts_afresh(string damage)
    {
        Assert.True(display.Display != null, display.Problem);
        var save = Path.Combine(_data, Global.DB_FILE);
        var whole = Layout(9, 500, new bool[Database.SkinCount], 2, new bool[Database.UnlockCount]);
        // Half the length, rounded down, cuts the file off before its end. Level 9 and score 500
        // would give away any part of it that was still loaded.
        byte[] bytes = damage == "empty" ? [] : whole[..(whole.Length / 2)];
        File.WriteAllBytes(save, bytes);

        // The pattern's ".*" also matches the save file itself.
        string[] Kept() => Directory.GetFiles(_data, Global.DB_FILE + ".*").Where(f => Path.GetFileName(f) != Global.DB_FILE).ToArray();

        string[] Play()
        {
            using var game = GuiSession.Start(display.Display!, _data, null, "--ads-offline");
            Assert.NotNull(game.WaitFor("Developer init sdk", TimeSpan.FromSeconds(120)));
            game.Redrawn();
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
            return game.Lines();
        }

        var lines = Play();
        // Exactly one complaint is allowed, and it has to contain the kept file's path as GetFiles
        // gives it, folder included.
        var error = Assert.Single(lines, l => l.StartsWith("Error") || l.StartsWith("Exception"));
        var aside = Assert.Single(Kept());
        Assert.Contains(aside, error);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var fresh = ReadSave(_data);
        Assert.Equal(1, fresh["level"]);
        Assert.Equal(0, fresh["score"]);
        Assert.Equal(Database.DefaultSkin, fresh["skin"]);

        // The fresh save reads back without complaint, and the kept file stays as it is.
        lines = Play();
        Assert.DoesNotContain(lines, l => l.StartsWith("Error") || l.StartsWith("Exception"));
        // Still the same single file: the second start must not set the fresh save aside as well.
        Assert.Equal([aside], Kept());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }
}
