/*
 * Checks how the game's switches and saved progress reach the disk and come back, and what a load
 * makes of files that are absent, incomplete, damaged or impossible to replace. A test first opens
 * a GameFixture, because that host supplies the data folder and collects the log. It then saves
 * through a Database or plants raw bytes with WriteSave, and reads the result into a second
 * GameManager, so values left in memory cannot pass for stored ones. Progress is written through
 * SaveWriter, which may still be busy when Save returns, so a test that opens the file itself
 * flushes first. The switches go through StoredSettings, where Unload plays the same part as the
 * second manager.
 */
using System.Collections;
using System.Formats.Nrbf;
using Engine.Core;
using Scooper.Game;
using static Scooper.Tests.DatabaseFixtures;

namespace Scooper.Tests;

public class DatabaseTests
{
    /// <summary>
    /// Binds a Database to a new GameManager, whose fields Load fills and Save reads. Nothing is
    /// loaded yet, so the caller chooses between LoadPrefs, Load and Create.
    /// </summary>
    private static (GameManager game, Database db) Store()
    {
        var game = new GameManager();
        return (game, new Database(game));
    }

    /// <summary>
    /// Loads into a manager of its own, so what it returns comes from the stored file or from the
    /// defaults. The call can also write: a missing, incomplete or damaged file is replaced during
    /// the load.
    /// </summary>
    private static GameManager LoadFresh()
    {
        var (game, db) = Store();
        db.Load();
        return game;
    }

    /// <summary>
    /// Fresh progress owns one skin out of nine, the last at index 8, which is also the selected
    /// one. None of the ten unlock flags is set.
    /// </summary>
    private static void AssertFresh(GameManager game)
    {
        Assert.Equal(1, game.level);
        Assert.Equal(0, game.score);
        Assert.Equal(8, game.skin);
        Assert.Equal([false, false, false, false, false, false, false, false, true], game.skins);
        Assert.Equal(new bool[10], game.unlocked);
    }

    [Fact]
    public void First_launch_stores_the_default_switches_and_writes_fresh_progress()
    {
        using var f = new GameFixture();
        var (game, db) = Store();
        db.LoadPrefs();
        db.Load();

        Assert.True(game.haptic);
        Assert.False(game.lowpoly);
        StoredSettings.Unload();
        // The fallback of -1 tells a stored 0 from an absent entry, which matters for lowpoly
        // because its default is 0.
        Assert.Equal(1, StoredSettings.GetInt("haptic", -1));
        Assert.Equal(0, StoredSettings.GetInt("lowpoly", -1));
        AssertFresh(game);
        AssertFresh(LoadFresh());
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// Only a stored 1 reads as on. A 2 therefore gives false, yet LoadPrefs leaves it in storage,
    /// and the next SavePrefs replaces it with 1.
    /// </summary>
    [Fact]
    public void A_stored_switch_of_another_value_reads_as_off_and_is_kept_until_flipped()
    {
        using var f = new GameFixture();
        StoredSettings.SetInt("haptic", 2);
        StoredSettings.SetInt("lowpoly", 1);
        StoredSettings.Save();
        StoredSettings.Unload();

        var (game, db) = Store();
        db.LoadPrefs();
        Assert.False(game.haptic);
        Assert.True(game.lowpoly);
        StoredSettings.Unload();
        Assert.Equal(2, StoredSettings.GetInt("haptic"));

        game.haptic = true;
        db.SavePrefs();
        StoredSettings.Unload();
        Assert.Equal(1, StoredSettings.GetInt("haptic"));
        Assert.Equal(1, StoredSettings.GetInt("lowpoly"));
    }

    /// <summary>
    /// The rows take in the largest level, negative scores and arrays longer than usual, since a
    /// load must give those back unchanged rather than clamp or trim them.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 8, 9, 10)]
    [InlineData(48, 1234, 0, 9, 10)]
    [InlineData(int.MaxValue, int.MinValue, 7, 9, 10)]
    [InlineData(3, -5, 2, 12, 16)] // longer arrays than the game writes are kept as they are
    public void Progress_survives_a_save_and_a_load(int level, int score, int skin, int skinCount, int unlockCount)
    {
        using var f = new GameFixture();
        var (game, db) = Store();
        db.Create();
        game.level = level;
        game.score = score;
        game.skin = skin;
        // Sets indexes 1, 4, 7 and, in the longer array, 10. Index 8 stays false, unlike in the
        // defaults, so a load that merged the default skin into a full array would fail the
        // comparison.
        game.skins = [.. Enumerable.Range(0, skinCount).Select(i => i % 3 == 1)];
        game.unlocked = [.. Enumerable.Range(0, unlockCount).Select(i => i % 2 == 0)];
        db.Save();

        var loaded = LoadFresh();
        Assert.Equal(level, loaded.level);
        Assert.Equal(score, loaded.score);
        Assert.Equal(skin, loaded.skin);
        Assert.Equal(game.skins, loaded.skins);
        Assert.Equal(game.unlocked, loaded.unlocked);
        // The pattern has a wildcard on both sides, so a leftover temporary file or a copy set
        // aside under a name containing game.save would be counted too.
        Assert.Single(f.DataFiles("*game.save*"));
    }

    [Fact]
    public void Saves_faster_than_the_disk_leave_the_newest_progress_in_the_file()
    {
        using var f = new GameFixture();
        var (game, db) = Store();
        db.Create();
        for (int i = 1; i <= 200; i++)
        {
            game.score = i;
            db.Save();
        }
        // No flush stands between the last Save and this load, so Load itself must yield the
        // newest score even if writes are still pending.
        Assert.Equal(200, LoadFresh().score);
        Assert.Single(f.DataFiles("*game.save*"));
    }

    /// <summary>
    /// Pins the file down record by record with the framework's own decoder, independently of the
    /// game's reader, so a change in the writer's layout shows here even if the game could still
    /// read it.
    /// </summary>
    [Fact]
    public void The_written_file_is_one_hashtable_of_five_typed_entries()
    {
        using var f = new GameFixture();
        var (game, db) = Store();
        db.Create();
        game.level = 12;
        game.score = 77;
        game.skins[2] = true;
        game.unlocked[5] = true;
        db.Save();
        SaveWriter.Flush();

        using var stream = File.OpenRead(f.SavePath);
        var root = NrbfDecoder.Decode(stream, out var records);
        var table = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, table.RecordType);
        Assert.True(table.TypeNameMatches(typeof(Hashtable)));
        Assert.Equal(["LoadFactor", "Version", "Comparer", "HashCodeProvider", "HashSize", "Keys", "Values"], table.MemberNames);
        Assert.Equal(0.72f, table.GetSingle("LoadFactor"));
        Assert.Equal(7, table.GetInt32("HashSize"));
        Assert.Null(table.GetSerializationRecord("Comparer"));
        Assert.Null(table.GetSerializationRecord("HashCodeProvider"));

        var keys = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(table.GetSerializationRecord("Keys")).GetArray();
        var values = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(table.GetSerializationRecord("Values")).GetArray();
        // Keys and Values are parallel arrays matched by index. Turning them into a dictionary,
        // and sorting the names below, keeps the test independent of the order in which the
        // entries were written.
        var entries = keys.Zip(values).ToDictionary(p => Assert.IsAssignableFrom<PrimitiveTypeRecord<string>>(p.First).Value, p => p.Second);
        Assert.Equal(["level", "score", "skin", "skins", "unlocked"], entries.Keys.Order());

        Assert.Equal(12, Assert.IsAssignableFrom<PrimitiveTypeRecord<int>>(entries["level"]).Value);
        // The number must be stored as a boxed, typed primitive, since the slots of an object
        // array carry no type of their own.
        Assert.Equal(SerializationRecordType.MemberPrimitiveTyped, entries["level"]!.RecordType);
        Assert.Equal(77, Assert.IsAssignableFrom<PrimitiveTypeRecord<int>>(entries["score"]).Value);
        Assert.Equal(8, Assert.IsAssignableFrom<PrimitiveTypeRecord<int>>(entries["skin"]).Value);
        var skins = Assert.IsAssignableFrom<SZArrayRecord<bool>>(entries["skins"]);
        Assert.Equal(SerializationRecordType.ArraySinglePrimitive, skins.RecordType);
        Assert.Equal([false, false, true, false, false, false, false, false, true], skins.GetArray());
        Assert.Equal([false, false, false, false, false, true, false, false, false, false],
            Assert.IsAssignableFrom<SZArrayRecord<bool>>(entries["unlocked"]).GetArray());
        // header, hashtable, keys, five key strings, values, two flag arrays: nothing else has an id
        Assert.Equal(10, records.Count);
    }

    [Fact]
    public void A_file_laid_out_by_the_framework_formatter_is_read_and_rewritten_alike()
    {
        using var f = new GameFixture();
        f.WriteSave(FrameworkFile());

        for (int pass = 0; pass < 2; pass++) // the load rewrites the file in our writer's layout; read that too
        {
            var game = LoadFresh();
            Assert.Equal(12, game.level);
            Assert.Equal(999, game.score);
            Assert.Equal(3, game.skin);
            Assert.Equal([false, false, false, true, false, false, false, false, true], game.skins);
            Assert.Equal([true, false, false, false, false, true, false, false, false, false], game.unlocked);
        }
        // Another valid layout is neither damaged nor incomplete, so both passes must stay free of
        // warnings and errors.
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void Missing_entries_take_their_defaults_and_the_file_is_completed_at_once()
    {
        using var f = new GameFixture();
        f.WriteSave(OneEntry("level", BoxedInt(12)));
        var game = LoadFresh();
        Assert.Equal(12, game.level);
        Assert.Equal(0, game.score);
        Assert.Equal(8, game.skin);
        Assert.Equal(9, game.skins.Length);
        Assert.Equal(10, game.unlocked.Length);

        // No Save is called in this test, so the completed file can only come from the load. The
        // flush makes sure it is on disk before it is opened.
        SaveWriter.Flush();
        using var stream = File.OpenRead(f.SavePath);
        var table = (ClassRecord)NrbfDecoder.Decode(stream);
        Assert.Equal(5, ((SZArrayRecord<SerializationRecord>)table.GetSerializationRecord("Keys")!).Length);
        // What the file lacked fell back: said once, with the file as it was kept beside it.
        var warning = Assert.Single(f.Problems);
        Assert.Equal(LogType.Warning, warning.type);
        foreach (var key in new[] { "score", "skins", "skin", "unlocked" }) Assert.Contains($"\"{key}\" (missing)", warning.text);
        Assert.DoesNotContain("\"level\"", warning.text);
        Assert.Equal(OneEntry("level", BoxedInt(12)), File.ReadAllBytes(Assert.Single(f.DataFiles("game.save.damaged-*"))));
    }

    /// <summary>
    /// The value is the hex of the record in the entry's value slot, and after holds a further
    /// record that the value refers to, as the int array row needs. The key is the only one in the
    /// file, so the remaining four are missing anyway and the whole result must equal fresh
    /// progress.
    /// </summary>
    [Theory]
    [InlineData("level", "06 09000000 02 3132", "")]                      // the text "12"
    [InlineData("level", "08 06 0000000000002840", "")]                   // the double 12.0
    [InlineData("level", "08 08 00000000", "")]                           // level 0 has no row
    [InlineData("level", "08 08 F6FFFFFF", "")]                           // level -10
    [InlineData("score", Null, "")]
    [InlineData("skin", "08 08 2A000000", "")]                            // skin 42 does not exist
    [InlineData("skin", "08 08 FFFFFFFF", "")]
    [InlineData("skins", "08 08 01000000", "")]
    [InlineData("skins", Null, "")]
    [InlineData("skins", "09 09000000", "0F 09000000 02000000 08 0100000001000000")] // an int array
    [InlineData("unlocked", "06 09000000 03 616263", "")]
    public void An_entry_of_another_type_or_out_of_range_counts_as_missing(string key, string value, string after)
    {
        using var f = new GameFixture();
        var bytes = OneEntry(key, value, after);
        f.WriteSave(bytes);
        AssertFresh(LoadFresh());
        var warning = Assert.Single(f.Problems);
        Assert.Equal(LogType.Warning, warning.type);
        Assert.Contains($"\"{key}\" (", warning.text);
        // The entry is present but unusable, so the warning has to give a reason other than the
        // one used for absent keys.
        Assert.DoesNotContain($"\"{key}\" (missing)", warning.text);
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(f.DataFiles("game.save.damaged-*"))));
    }

    /// <summary>
    /// Filling up goes by index: stored flags keep their places and the rest come from the
    /// defaults. Three stored skins give true, false, true, then false for 3 to 7, and true at 8
    /// because the default skin is owned.
    /// </summary>
    [Fact]
    public void Stored_arrays_shorter_than_the_game_needs_are_completed_with_the_defaults()
    {
        using var f = new GameFixture();
        f.WriteSave(Bytes(string.Join(" ", Header, HashtableRecord(2),
            ObjectArray(2, Key(4, "skins"), Key(5, "unlocked")),
            ObjectArray(3, Reference(6), Reference(7)),
            BoolArray(6, true, false, true), BoolArray(7, true), End)));
        var game = LoadFresh();
        Assert.Equal([true, false, true, false, false, false, false, false, true], game.skins);
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], game.unlocked);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = FrameworkFile();
        var renamed = (byte[])good.Clone();
        // Overwriting one letter of the class name keeps the length, so the records still parse
        // and only the name is wrong.
        int at = IndexOf(renamed, "Hashtable"u8);
        renamed[at] = (byte)'X';
        // One byte over the limit, with a good file at the front, so the size is what sets this
        // row apart from a loadable save.
        var huge = new byte[SaveFile.MaxBytes + 1];
        good.CopyTo(huge, 0);
        return new()
        {
            { "empty", [] },
            { "truncated", good[..(good.Length / 2)] },
            { "without its end record", good[..^1] },
            { "text", "level=12\n"u8.ToArray() },
            { "a header and noise", [.. Bytes(Header), .. Enumerable.Range(0, 200).Select(i => (byte)(i * 37))] },
            { "a string", Bytes($"{Header} 06 01000000 {Lps("level")} {End}") },
            { "an int array", Bytes($"{Header} 0F 01000000 02000000 08 0C000000 00000000 {End}") },
            { "another class", renamed },
            { "keys and values of two lengths", Bytes(string.Join(" ", Header, HashtableRecord(1), ObjectArray(2, Key(4, "level")), ObjectArray(3), End)) },
            { "a flag array longer than the file", Bytes(string.Join(" ", Header, HashtableRecord(1), ObjectArray(2, Key(4, "skins")), ObjectArray(3, Reference(5)), "0F 05000000 FFFFFF7F 01 0101", End)) },
            { "far too big", huge },
        };
    }

    /// <summary>
    /// Unlike an incomplete file, which gives a warning, an unreadable one gives a single error
    /// that names the copy. The copy must hold the exact bytes found.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_afresh(string what, byte[] bytes)
    {
        using var f = new GameFixture();
        f.WriteSave(bytes);

        AssertFresh(LoadFresh());

        var aside = Assert.Single(f.DataFiles("game.save.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var error = Assert.Single(f.Problems);
        Assert.Equal(LogType.Error, error.type);
        Assert.Contains(aside, error.text);
        AssertFresh(LoadFresh()); // the fresh file written in its place reads back
        Assert.True(File.Exists(aside), $"{what}: kept aside");
    }

    [Fact]
    public void Every_cut_of_a_good_file_starts_afresh_without_an_exception()
    {
        using var f = new GameFixture();
        var good = FrameworkFile();
        // Begins with the empty file and stops one byte short of the whole. The uncut file holds
        // level 12, so level 1 proves that nothing was taken from a partial read.
        for (int length = 0; length < good.Length; length++)
        {
            f.WriteSave(good[..length]);
            var game = LoadFresh();
            Assert.True(game.level == 1, $"a file cut to {length} bytes loaded level {game.level}");
        }
        // Each cut leaves a copy of its own, so the names must stay distinct even when many are
        // made in quick succession.
        Assert.Equal(good.Length, f.DataFiles("game.save.damaged-*").Length);
        Assert.DoesNotContain(f.logs, l => l.type == LogType.Exception);
    }

    [Fact]
    public void A_save_that_cannot_be_written_warns_once_and_the_next_good_one_writes()
    {
        using var f = new GameFixture();
        var (game, db) = Store();
        db.Create();
        // A write still pending could otherwise land after the delete and put the file back in the
        // folder's place.
        SaveWriter.Flush();
        File.Delete(f.SavePath);
        Directory.CreateDirectory(f.SavePath); // nothing can replace a folder

        // Three failed writes in a row must give one warning between them, not three.
        for (int i = 0; i < 3; i++)
        {
            db.Save();
            SaveWriter.Flush();
        }
        f.host.Step(); // the writer's thread logs through the next frame
        Assert.Single(f.Problems, p => p.type == LogType.Warning);

        Directory.Delete(f.SavePath);
        game.level = 5;
        db.Save();
        Assert.Equal(5, LoadFresh().level);
        // Failed attempts must not leave their temporary files behind either.
        Assert.Empty(f.DataFiles(".*.tmp"));
    }

    /// <summary>
    /// Returns the offset of the first match. Callers must pass a needle that occurs, since -1
    /// would make their indexing throw.
    /// </summary>
    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle) => haystack.AsSpan().IndexOf(needle);

    private static byte[] Replace(byte[] bytes, string findHex, string withHex)
    {
        var find = Bytes(findHex);
        int i = IndexOf(bytes, find);
        return [.. bytes[..i], .. Bytes(withHex), .. bytes[(i + find.Length)..]];
    }
}
