/*
 * Puts broken saves and settings on disk and checks what the game's load makes of them: which
 * fields survive, what is set aside and what is logged. Most saves are built from hex records with
 * the DatabaseFixtures helpers, so a test can damage one record and leave the rest valid.
 * LoadFresh then reads the file into a new GameManager, which means the values compared come from
 * the disk or from the defaults. Several tests also bound the memory allocated, since a small or
 * endless file must not make the load read or reserve without limit.
 */
using System.Diagnostics;
using Engine.Core;
using Scooper.Game;
using static Scooper.Tests.DatabaseFixtures;

namespace Scooper.Tests;

/// <summary>Saves and settings that are damaged, hostile or not files at all.</summary>
public class SaveFaultTests
{
    /// <summary>
    /// A new manager and database for every call keep the fields of an earlier load from hiding a
    /// failed one.
    /// </summary>
    private static GameManager LoadFresh()
    {
        var game = new GameManager();
        new Database(game).Load();
        return game;
    }

    /// <summary>The framework layout of <see cref="FrameworkFile"/> with one more entry after its five.</summary>
    private static byte[] SixEntries(string sixthKey, string sixthValue) => Bytes(string.Join(" ",
        Header,
        HashtableRecord(6),
        ObjectArray(2, Key(4, "skin"), Key(5, "unlocked"), Key(6, "level"), Key(7, "score"), Key(8, "skins"), sixthKey),
        ObjectArray(3, BoxedInt(3), Reference(9), BoxedInt(12), BoxedInt(999), Reference(10), sixthValue),
        BoolArray(9, true, false, false, false, false, true, false, false, false, false),
        BoolArray(10, false, false, false, true, false, false, false, false, true),
        End));

    /// <summary>
    /// Replaces the first match, and the new bytes may be longer or shorter. A pattern that is not
    /// found fails the test, as the case would otherwise run on the undamaged file.
    /// </summary>
    private static byte[] Swap(byte[] bytes, string findHex, string withHex)
    {
        var find = Bytes(findHex);
        int i = bytes.AsSpan().IndexOf(find);
        Assert.True(i >= 0, $"{findHex} is in the file");
        return [.. bytes[..i], .. Bytes(withHex), .. bytes[(i + find.Length)..]];
    }

    /// <summary>What the framework file holds, field by field; null where a field is expected to fall back.</summary>
    private static void AssertFields(GameManager game, int level, int score, int skin, bool keptFlags)
    {
        // The fallbacks are level 1, score 0 and skin 8, with the last skin flag set alone and
        // nothing unlocked. Callers pass the number expected for each field, while keptFlags picks
        // between the stored arrays and the default ones.
        Assert.Equal((level, score, skin), (game.level, game.score, game.skin));
        if (keptFlags)
        {
            Assert.Equal([false, false, false, true, false, false, false, false, true], game.skins);
            Assert.Equal([true, false, false, false, false, true, false, false, false, false], game.unlocked);
        }
        else
        {
            Assert.Equal([false, false, false, false, false, false, false, false, true], game.skins);
            Assert.Equal(new bool[10], game.unlocked);
        }
    }

    /// <summary>
    /// Each row gives a name, the bytes, the expected level, score and skin, whether the flag
    /// arrays survive, and fragments the warning must contain. The Int64 too big for a level is the
    /// little-endian 0000000001000000, which is 4294967296, so the level falls back to 1. With the
    /// values pointing at the keys, every value is a text and all five fields fall back.
    /// </summary>
    public static TheoryData<string, byte[], int, int, int, bool, string[]> PartlyKept()
    {
        var good = FrameworkFile();
        return new()
        {
            // One flipped bit turns "level" into "devel": only the level falls back.
            { "a flipped bit in a key", Swap(good, Key(6, "level"), Key(6, "devel")), 1, 999, 3, true, ["\"level\" (missing)", "\"devel\""] },
            { "a level stored as Int64", Swap(good, BoxedInt(12), "08 09 0C00000000000000"), 12, 999, 3, true, ["\"level\" (stored as Int64, taken as 12)"] },
            { "a level as a long too big", Swap(good, BoxedInt(12), "08 09 0000000001000000"), 1, 999, 3, true, ["\"level\" (the Int64 4294967296"] },
            { "the values member pointing at the keys", Swap(good, "09 02000000 09 03000000", "09 02000000 09 02000000"), 1, 0, 8, false,
                ["\"level\" (text", "\"score\" (text", "\"skin\" (text", "\"skins\" (text", "\"unlocked\" (text"] },
            { "a key that is not text beside five good ones", SixEntries(BoxedInt(7), BoxedInt(5)), 12, 999, 3, true, ["entry 6 (its key is an Int32, not text)"] },
            { "an entry the game does not know", SixEntries(Key(11, "stars"), BoxedInt(5)), 12, 999, 3, true, ["\"stars\" (not an entry the game keeps)"] },
            { "a key given twice", SixEntries(Key(11, "level"), BoxedInt(40)), 12, 999, 3, true, ["\"level\" (given twice; the first is taken)"] },
        };
    }

    [Theory]
    [MemberData(nameof(PartlyKept))]
    public void A_partly_damaged_save_keeps_what_it_can_with_a_copy_aside_and_one_warning(
        string what, byte[] bytes, int level, int score, int skin, bool keptFlags, string[] named)
    {
        using var f = new GameFixture();
        f.WriteSave(bytes);

        AssertFields(LoadFresh(), level, score, skin, keptFlags);

        // One warning covers the whole file, even when five fields fell back.
        var warning = Assert.Single(f.Problems);
        Assert.Equal(LogType.Warning, warning.type);
        foreach (var n in named) Assert.Contains(n, warning.text);
        var aside = Assert.Single(f.DataFiles("game.save.damaged-*"));
        // The copy must hold the damaged bytes exactly, since the save itself is rewritten with
        // what was taken from it.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(aside, warning.text);
        // The rewritten file holds what was taken, and reads back without a word.
        f.logs.Clear();
        AssertFields(LoadFresh(), level, score, skin, keptFlags);
        Assert.True(!f.Problems.Any(), what);
    }

    [Fact]
    public void A_small_save_that_claims_two_billion_entries_is_set_aside_at_once_and_cheaply()
    {
        using var f = new GameFixture();
        // The keys array claims 2,147,483,591 entries and "holds" them as runs of nulls.
        var runs = string.Join(" ", Enumerable.Repeat("0E FFFFFF7F", 20));
        // The count C7FFFF7F is 0x7FFFFFC7 in little-endian order, and each of the twenty runs
        // claims 0x7FFFFFFF nulls in five bytes. A reader that reserved room from the count would
        // need gigabytes for a file of a few hundred bytes.
        var bytes = Bytes(string.Join(" ", Header, HashtableRecord(1), "10 02000000 C7FFFF7F", runs, ObjectArray(3, BoxedInt(1)), End));
        f.WriteSave(bytes);

        var clock = Stopwatch.StartNew();
        // The counter covers this thread alone, which is the one that decodes. The bound below is
        // 4 MiB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var game = LoadFresh();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, game.level);
        Assert.True(allocated < 4 << 20, $"{allocated} bytes allocated");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"{clock.Elapsed}");
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(f.DataFiles("game.save.damaged-*"))));
        // Nothing could be kept here, so the message is an error and not the warning of a partly
        // kept save.
        Assert.Contains(f.Problems, p => p.type == LogType.Error && p.text.Contains("more than the file holds"));
    }

    public static TheoryData<string, byte[]> LargestSaves()
    {
        // As close to the size limit as each kind of record packs: the decoder's worst cases per byte.
        int n = 4500;
        // The keys share one letter but have ids of their own, so each is a full record that the
        // decoder must register.
        var keys = Enumerable.Range(0, n).Select(i => Key(10 + i, "k")).ToArray();
        var values = Enumerable.Range(0, n).Select(_ => BoxedInt(1)).ToArray();
        // A null record is a single byte, so this is the case with the most array entries per byte
        // of file.
        var nulls = Enumerable.Repeat(Null, 60_000).ToArray();
        return new()
        {
            { "thousands of one-letter keys", Bytes(string.Join(" ", Header, HashtableRecord(n), ObjectArray(2, keys), ObjectArray(3, values), End)) },
            { "an array of nulls", Bytes(string.Join(" ", Header, HashtableRecord(1), ObjectArray(2, Key(4, "level")), ObjectArray(3, BoxedInt(3)), ObjectArray(5, nulls), End)) },
            { "a long flag array", Bytes(string.Join(" ", Header, HashtableRecord(1), ObjectArray(2, Key(4, "skins")), ObjectArray(3, Reference(5)), BoolArray(5, new bool[60_000]), End)) },
        };
    }

    [Theory]
    [MemberData(nameof(LargestSaves))]
    public void Reading_a_save_allocates_a_small_multiple_of_its_size(string what, byte[] bytes)
    {
        // Keeps the generated cases within the limit; a larger n or a longer array may need
        // trimming to stay under it.
        Assert.True(bytes.Length <= SaveFile.MaxBytes, $"{what}: {bytes.Length} bytes");
        SaveFile.Decode(bytes, out _); // the code's first run is not the file's cost
        long before = GC.GetAllocatedBytesForCurrentThread();
        var contents = SaveFile.Decode(bytes, out var problem);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(contents != null, problem);
        // The bound grows with the file: 60,000 bytes may cost up to 2,880,000 bytes of
        // allocation.
        Assert.True(allocated < 48L * bytes.Length, $"{what}: {allocated} bytes allocated for a file of {bytes.Length}");
    }

    /// <summary>
    /// The two devices never reach an end, and opening a pipe that has no writer blocks, so the
    /// kind of file has to be known before any reading starts. These cases need a Unix system.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    public void A_save_that_is_no_regular_file_is_set_aside_without_reading_it(string target)
    {
        using var f = new GameFixture();
        // Flushed first so that no save still queued lands on the path where the special file is
        // about to stand.
        SaveWriter.Flush();
        if (target == "fifo") MakeFifo(f.SavePath);
        else File.CreateSymbolicLink(f.SavePath, target);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var game = LoadFresh();
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 << 20);

        Assert.Equal(1, game.level);
        Assert.Single(f.DataFiles("game.save.damaged-*"));
        Assert.Equal(1, LoadFresh().level); // a real file stands in its place now
        Assert.Contains(f.Problems, p => p.type == LogType.Error && p.text.Contains("not a regular file"));
    }

    [Fact]
    public void A_huge_settings_file_is_set_aside_and_a_good_save_is_never_overwritten_with_fresh_progress()
    {
        using var f = new GameFixture();
        var good = FrameworkFile();
        f.WriteSave(good);
        using (var settings = File.Create(Path.Combine(f.dataDir, "settings.ini")))
            settings.SetLength(3L << 30); // sparse: three gigabytes that take no room

        // This counts every thread, unlike the per-thread counter used above, because booting the
        // scene may work on several. The bound of 1 GiB lies well under the 3 GiB that reading the
        // settings would take.
        long before = GC.GetTotalAllocatedBytes();
        var game = f.BootMain();
        f.host.RunSeconds(4f); // past the first autosave
        Assert.True(GC.GetTotalAllocatedBytes() - before < 1L << 30, "the settings were never read into memory");

        Assert.Equal(12, game.level);
        // Haptics come out switched on although the settings file could supply no value.
        Assert.True(game.haptic);
        Assert.Contains(f.Problems, p => p.text.Contains("stored settings") && p.text.Contains("larger than"));
        // The autosave may still be queued, so it is written out before the file is read back.
        SaveWriter.Flush();
        Assert.Equal(12, (int)SaveFile.Read(File.ReadAllBytes(f.SavePath), out _)!["level"]);
        Assert.Single(f.DataFiles("settings.ini.unreadable-*"));
    }

    [Fact]
    public void Progress_that_never_came_from_a_load_or_a_fresh_start_is_never_saved()
    {
        using var f = new GameFixture();
        var good = FrameworkFile();
        f.WriteSave(good);
        // A start-up that failed before the load leaves the controller's fields at nothing.
        var game = new GameManager();
        var db = new Database(game);
        db.Save();
        // The second call shows that the refusal is reported once and not at every save.
        db.Save();
        SaveWriter.Flush();

        Assert.Equal(good, File.ReadAllBytes(f.SavePath));
        Assert.Single(f.Problems, p => p.type == LogType.Warning && p.text.Contains("not saved"));
    }

    [Fact]
    public void Stale_temporary_saves_are_removed_at_the_next_start()
    {
        using var f = new GameFixture();
        f.WriteSave(FrameworkFile());
        // One leftover has content and the other is empty; both must go, and the real save beside
        // them must still load.
        File.WriteAllBytes(Path.Combine(f.dataDir, ".game.save.4242.tmp"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(f.dataDir, ".game.save.77.tmp"), []);

        Assert.Equal(12, LoadFresh().level);
        Assert.Empty(f.DataFiles(".game.save.*.tmp"));
    }

    [Fact]
    public void The_top_level_and_score_stay_at_the_top_and_load_again()
    {
        using var f = new GameFixture();
        using (var ms = new MemoryStream())
        {
            // Written with the game's own writer, so the values are valid and merely extreme. Skin
            // 8 is the highest index that nine skins allow.
            SaveFile.Write(ms, [("level", int.MaxValue), ("score", int.MaxValue), ("skins", new bool[9]), ("skin", 8), ("unlocked", new bool[10])]);
            f.WriteSave(ms.ToArray());
        }
        var game = f.BootMain();
        Assert.Equal(int.MaxValue, game.level);

        game.LevelIntro();
        // A plain sum of int.MaxValue and 5 would wrap round to int.MinValue + 4; the score must
        // stay where it is instead.
        game.SetScore(5);
        Assert.Equal((int.MaxValue, int.MaxValue), (game.level, game.score));
        Assert.True(game.goal > 0, $"goal {game.goal}");
        game.SaveDB();
        Assert.Equal(int.MaxValue, LoadFresh().level);
    }

    /// <summary>
    /// The mkfifo command does the work, and its exit code is checked so that a missing pipe is not
    /// mistaken for a game failure.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
