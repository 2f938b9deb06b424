/*
 * Runs a long list of mutated saves through the game's load and compares each result with a second
 * opinion. Cases yields the bytes, sometimes with an outcome known by construction or with
 * substitute bytes to judge instead. Judge reads them with NrbfDecoder and applies the game's
 * field rules to give an Expected, while the test loads the real bytes through Database. The two
 * must agree on the fields, the log messages and the copies set aside. The rules in JudgeDecoded
 * restate those of the game, so a change to how a field is read belongs in both places.
 */
#pragma warning disable SYSLIB5005 // the decoder serves here as an independent judge of what a file holds
using System.Collections;
using System.Diagnostics;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using Engine.Core;
using Scooper.Game;
using Xunit.Abstractions;
using static Scooper.Tests.DatabaseFixtures;

namespace Scooper.Tests;

/// <summary>
/// Thousands of mutated saves through the real load: none may throw, hang or eat memory, and each must come out
/// as what it holds says: kept, partly kept with a copy aside, or set aside. What a file holds is judged by
/// System.Formats.Nrbf, a reader independent of the game's own, with the game's rules for its five fields.
/// </summary>
public class SaveFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Kept means no message and no copy, PartlyKept one warning and one copy, SetAside one error
    /// and the file moved away.
    /// </summary>
    private enum Outcome { Kept, PartlyKept, SetAside }

    /// <summary>
    /// The defaults for level, score and skin are those of a fresh game, so a file set aside needs
    /// no numbers. Arrays cannot be default values, so callers must pass both flag arrays, and
    /// fellBack is read for PartlyKept alone.
    /// </summary>
    private sealed record Expected(Outcome outcome, int level = 1, int score = 0, int skin = 8, bool[]? skins = null, bool[]? unlocked = null, string[]? fellBack = null);

    /// <summary>
    /// Any other key in the table is ignored and turns the outcome into PartlyKept.
    /// </summary>
    private static readonly string[] Known = ["level", "score", "skins", "skin", "unlocked"];

    /// <summary>
    /// The independent reader understands more record kinds than these; a file holding another kind
    /// is expected to be set aside even where that reader accepts it.
    /// </summary>
    private static readonly HashSet<SerializationRecordType> Allowed =
    [
        SerializationRecordType.SerializedStreamHeader, SerializationRecordType.ClassWithId,
        SerializationRecordType.SystemClassWithMembersAndTypes, SerializationRecordType.ClassWithMembersAndTypes,
        SerializationRecordType.BinaryObjectString, SerializationRecordType.MemberPrimitiveTyped,
        SerializationRecordType.MemberReference, SerializationRecordType.ObjectNull, SerializationRecordType.MessageEnd,
        SerializationRecordType.BinaryLibrary, SerializationRecordType.ObjectNullMultiple256,
        SerializationRecordType.ObjectNullMultiple, SerializationRecordType.ArraySinglePrimitive,
        SerializationRecordType.ArraySingleObject, SerializationRecordType.ArraySingleString,
    ];

    /// <summary>What the file holds, by the independent reader and the game's rules for its fields.</summary>
    private static Expected Judge(byte[] bytes)
    {
        try { return JudgeDecoded(bytes); }
        // References are followed lazily: one to nothing surfaces only here.
        catch (SerializationException) { return new Expected(Outcome.SetAside, skins: DefaultSkins(), unlocked: new bool[10]); }
    }

    /// <summary>
    /// The checks run from the whole file down to single fields. A failure in the file's structure
    /// returns the set-aside result at once, while trouble with one entry or field costs only that
    /// part.
    /// </summary>
    private static Expected JudgeDecoded(byte[] bytes)
    {
        var set = new Expected(Outcome.SetAside, skins: DefaultSkins(), unlocked: new bool[10]);
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        // The listed exceptions mean that the file is unreadable. Another type escapes and fails
        // the test, so a surprise in the judge is not taken for a verdict.
        try
        {
            using var stream = new MemoryStream(bytes);
            root = NrbfDecoder.Decode(stream, out records);
        }
        catch (Exception ex) when (ex is SerializationException or EndOfStreamException or FormatException or DecoderFallbackException
                                       or ArgumentException or InvalidOperationException or NotSupportedException or OverflowException
                                       or System.Reflection.TargetInvocationException or IOException)
        {
            return set;
        }
        // This looks at every decoded record with an id, including those the table never refers
        // to.
        if (records.Values.Any(r => !Allowed.Contains(r.RecordType))) return set;
        // Every count is bounded by the bytes of the file: an array cannot claim more entries than that.
        foreach (var r in records.Values)
            if (r is ArrayRecord a && a.Lengths.ToArray().Any(l => l > bytes.Length)) return set;
        if (root is not ClassRecord { RecordType: SerializationRecordType.SystemClassWithMembersAndTypes } table
            || !table.TypeNameMatches(typeof(Hashtable))) return set;
        // Keys and values are paired by position, so two object arrays of equal length are needed
        // before any entry can be trusted to match its key.
        if (!table.HasMember("Keys") || !table.HasMember("Values")
            || table.GetSerializationRecord("Keys") is not SZArrayRecord<SerializationRecord> keyArray
            || table.GetSerializationRecord("Values") is not SZArrayRecord<SerializationRecord> valueArray
            || keyArray.Length != valueArray.Length) return set;

        var keys = keyArray.GetArray();
        var values = valueArray.GetArray();
        var entries = new Dictionary<string, SerializationRecord?>();
        bool ignored = false;
        for (int i = 0; i < keys.Length; i++)
        {
            // TryAdd keeps the first of two equal keys. A key that is not text or comes twice
            // marks the file without stopping the loop.
            if (keys[i] is not PrimitiveTypeRecord<string> key || !entries.TryAdd(key.Value, values[i])) ignored = true;
        }
        ignored |= entries.Keys.Any(k => !Known.Contains(k));

        var fellBack = new List<string>();
        // A missing entry or an unsuitable value gives the fallback and goes on the list. An
        // integer of another width goes on the list too, yet its value is used if it fits: an
        // Int64 of 12 gives level 12, while 4294967296 gives the fallback.
        int Int(string k, int fallback, Func<int, bool> ok)
        {
            if (!entries.TryGetValue(k, out var rec)) { fellBack.Add(k); return fallback; }
            if (rec is PrimitiveTypeRecord<int> n && ok(n.Value)) return n.Value;
            fellBack.Add(k);
            if (rec is PrimitiveTypeRecord p && p.Value is sbyte or byte or short or ushort or uint or long or ulong)
            {
                // Decimal holds the full range of both long and ulong, so the comparison cannot
                // overflow. The cast to int comes after the range checks because it throws outside
                // them.
                var wide = Convert.ToDecimal(p.Value);
                if (wide >= int.MinValue && wide <= int.MaxValue && ok((int)wide)) return (int)wide;
            }
            return fallback;
        }
        bool[] Flags(string k, bool[] fallback)
        {
            if (entries.TryGetValue(k, out var rec) && rec is SZArrayRecord<bool> flags)
            {
                var stored = flags.GetArray();
                // A longer array is taken whole and a shorter one covers the start of the
                // defaults. Neither counts as a fallback, so an empty array for unlocked leaves
                // ten false flags and the file still counts as kept.
                if (stored.Length >= fallback.Length) return stored;
                stored.CopyTo(fallback, 0);
                return fallback;
            }
            fellBack.Add(k);
            return fallback;
        }
        // A level starts at 1, a skin is an index from 0 to 8, and a score may be any Int32,
        // negative ones included.
        int level = Int("level", 1, n => n >= 1);
        int score = Int("score", 0, _ => true);
        var skins = Flags("skins", DefaultSkins());
        int skin = Int("skin", 8, n => n is >= 0 and < 9);
        var unlocked = Flags("unlocked", new bool[10]);
        var outcome = ignored || fellBack.Count > 0 ? Outcome.PartlyKept : Outcome.Kept;
        return new Expected(outcome, level, score, skin, skins, unlocked, [.. fellBack]);
    }

    /// <summary>
    /// Builds a new array on every call, because Flags writes stored values into the fallback it is
    /// given.
    /// </summary>
    private static bool[] DefaultSkins() => [false, false, false, false, false, false, false, false, true];

    // The cases ----------------------------------------------------------------------------------

    /// <summary>The framework file as its records, so that cuts and swaps fall between them.</summary>
    private static readonly string[] FrameworkRecords =
    [
        Header,
        HashtableRecord(5),
        $"10 {Int(2)} {Int(5)}", Key(4, "skin"), Key(5, "unlocked"), Key(6, "level"), Key(7, "score"), Key(8, "skins"),
        $"10 {Int(3)} {Int(5)}", BoxedInt(3), Reference(9), BoxedInt(12), BoxedInt(999), Reference(10),
        BoolArray(9, true, false, false, false, false, true, false, false, false, false),
        BoolArray(10, false, false, false, true, false, false, false, false, true),
        End,
    ];

    /// <summary>
    /// Turns a list of hex records into file bytes. An empty list gives an empty file, which the
    /// first cut below uses.
    /// </summary>
    private static byte[] Join(IEnumerable<string> records) => Bytes(string.Join(" ", records));

    /// <summary>
    /// Made by the game's own writer, with values that differ from those of the framework file, so
    /// both layouts are covered.
    /// </summary>
    private static byte[] OurFile()
    {
        using var ms = new MemoryStream();
        SaveFile.Write(ms, [("level", 31), ("score", 4567), ("skins", new[] { true, false, true, false, false, false, false, false, true }), ("skin", 2), ("unlocked", new bool[10])]);
        return ms.ToArray();
    }

    /// <summary>Each case: its bytes, the outcome it has by construction (null: as judged), and the bytes whose meaning it has when that is not its own.</summary>
    /// <summary>
    /// Where the game reads a changed file more kindly than the independent reader, the bytes whose meaning it
    /// has. The type names of the table's comparer members name the interfaces of two members that hold nothing:
    /// a damaged letter there leaves the file whole. A letter of a text that is no longer UTF-8 makes the text one
    /// the game does not know, as another letter there would; the independent reader refuses such a text outright.
    /// </summary>
    private static (Outcome? forced, byte[]? meaning) Meaning(byte[] original, byte[] changed)
    {
        // The ranges come from the original file, as a damaged name could no longer be found in
        // the changed one. Replacing bytes leaves the positions alone, so they hold for both.
        var names = Ranges(original, "System.Collections.IComparer", "System.Collections.IHashCodeProvider");
        var texts = Ranges(original, "LoadFactor", "Version", "Comparer", "HashCodeProvider", "HashSize", "Keys", "Values", "skin", "unlocked", "level", "score", "skins");
        byte[]? meaning = null;
        bool onlyNames = true;
        for (int i = 0; i < changed.Length; i++)
        {
            if (changed[i] == original[i]) continue;
            // Names are tested first because the texts overlap them: "Comparer" is also found
            // inside "System.Collections.IComparer". A damaged byte here is put back for the
            // judge.
            if (names.Any(r => i >= r.Start.Value && i < r.End.Value))
            {
                meaning ??= (byte[])changed.Clone();
                meaning[i] = original[i];
                continue;
            }
            onlyNames = false;
            // Such a byte breaks the UTF-8 of an ASCII text. The judge gets a question mark in its
            // place: the first letter of "level" with its top bit flipped is judged as "?evel", an
            // unknown key.
            if (changed[i] >= 0x80 && texts.Any(r => i >= r.Start.Value && i < r.End.Value))
            {
                meaning ??= (byte[])changed.Clone();
                meaning[i] = (byte)(original[i] == '?' ? '!' : '?');
            }
        }
        // The outcome is forced to Kept when every change lies in the comparer names. With no
        // substituted byte the meaning is null, and the file is judged as it stands.
        return (meaning != null && onlyNames ? Outcome.Kept : null, meaning);
    }

    private static List<Range> Ranges(byte[] file, params string[] texts)
    {
        var found = new List<Range>();
        foreach (var text in texts)
        {
            var needle = System.Text.Encoding.UTF8.GetBytes(text);
            for (int at = 0; at < file.Length;)
            {
                int k = file.AsSpan(at).IndexOf(needle);
                if (k < 0) break;
                found.Add((at + k)..(at + k + needle.Length));
                // Moves on by one byte and not by the length of the text, so overlapping matches
                // are found as well.
                at += k + 1;
            }
        }
        return found;
    }

    private static IEnumerable<(string what, byte[] bytes, Outcome? forced, byte[]? meaning)> Cases()
    {
        var good = Join(FrameworkRecords);
        var ours = OurFile();
        // The fixed seed makes a failing case repeatable. The draws are shared by the later
        // groups, so adding one early changes the random cases after it.
        var random = new Random(17);

        yield return ("the good file", good, Outcome.Kept, null);
        yield return ("our own file", ours, Outcome.Kept, null);

        // Every single bit of the good file flipped, and bytes of our own file changed to other values.
        for (int i = 0; i < good.Length * 8; i++)
        {
            var b = (byte[])good.Clone();
            // Bits count from the lowest of each byte: bit 13 is byte 1 with the mask 0x20.
            b[i / 8] ^= (byte)(1 << (i % 8));
            var (forced, meaning) = Meaning(good, b);
            yield return ($"bit {i} flipped", b, forced, meaning);
        }
        for (int n = 0; n < 600; n++)
        {
            var b = (byte[])ours.Clone();
            // One to three bytes are changed, as the upper bound of Next is exclusive. A draw can
            // repeat a position or the old value, so a case may equal the original, and the judge
            // then calls it kept.
            for (int k = random.Next(1, 4); k > 0; k--) b[random.Next(b.Length)] = (byte)random.Next(256);
            var (forced, meaning) = Meaning(ours, b);
            yield return ($"bytes changed ({n})", b, forced, meaning);
        }
        // Cut at every record boundary, and records dropped, doubled and swapped.
        for (int r = 0; r < FrameworkRecords.Length; r++)
        {
            // Even the longest cut lacks the closing record, so these are set aside without asking
            // the judge.
            yield return ($"cut before record {r}", Join(FrameworkRecords[..r]), Outcome.SetAside, null);
            yield return ($"record {r} dropped", Join([.. FrameworkRecords[..r], .. FrameworkRecords[(r + 1)..]]), null, null);
            yield return ($"record {r} doubled", Join([.. FrameworkRecords[..(r + 1)], .. FrameworkRecords[r..]]), null, null);
            for (int s = r + 1; s < FrameworkRecords.Length; s++)
            {
                // Seventeen records make 136 pairs. The clone keeps the shared list intact for the
                // cases that follow.
                var swapped = (string[])FrameworkRecords.Clone();
                (swapped[r], swapped[s]) = (swapped[s], swapped[r]);
                yield return ($"records {r} and {s} swapped", Join(swapped), null, null);
            }
        }
        // Huge and negative counts in every count the file has.
        int[] counts = [-1, -2, int.MinValue, int.MaxValue, 2_147_483_591, 100_000_000, 65_536, good.Length];
        // Each pair is a record's index and the byte offset of its count. In an array record one
        // type byte and four id bytes come first, so the count is at 5. In the table record the
        // class name follows these, 28 letters and a length byte, which puts the member count at
        // 34.
        foreach (var (record, offset) in new[] { (2, 5), (8, 5), (14, 5), (15, 5), (1, 1 + 4 + 29) })
            foreach (int c in counts)
            {
                var recs = (string[])FrameworkRecords.Clone();
                var bytes = Bytes(recs[record]);
                BitConverter.GetBytes(c).CopyTo(bytes, offset);
                // Goes back to hex because Join expects text records.
                recs[record] = Convert.ToHexString(bytes);
                yield return ($"count {c} in record {record}", Join(recs), null, null);
            }
        // A run of nulls claiming two billion entries, as a crafted file would.
        yield return ("nulls for two billion keys", Bytes(string.Join(" ", Header, HashtableRecord(1), "10 02000000 C7FFFF7F",
            string.Join(" ", Enumerable.Repeat("0E FFFFFF7F", 20)), ObjectArray(3, BoxedInt(1)), End)), Outcome.SetAside, null);
        // Every field as a value of every other type.
        string[] types =
        [
            "08 09 0C00000000000000", "08 07 0C00", "08 02 0C", "08 0A F4", "08 0F 0C000000", "08 10 0C00000000000000",
            "08 10 FFFFFFFFFFFFFFFF", "08 06 0000000000002840", "08 0B 00004041", "08 01 01", "08 0C 0100000000000000",
            "08 0D 0100000000000000", "08 03 41", "08 05 02 3132", Null, "06 0B000000 02 3132", BoxedInt(0), BoxedInt(-7),
            BoxedInt(int.MaxValue), BoxedInt(9),
        ];
        // Records 9 to 13 are the values of skin, unlocked, level, score and skins, in that order.
        // The case name counts them from 1, so value 3 is the level.
        for (int field = 9; field <= 13; field++)
            foreach (var t in types)
            {
                var recs = (string[])FrameworkRecords.Clone();
                recs[field] = t;
                yield return ($"value {field - 8} as {t}", Join(recs), null, null);
            }
        foreach (var array in new[] { "0F 0B000000 02000000 08 0100000001000000", "10 0B000000 02000000 0A 0A", "11 0B000000 01000000 06 0C000000 01 61", BoolArray(11) })
        {
            var recs = (string[])FrameworkRecords.Clone();
            // Points unlocked at id 11, which the appended array carries. The old flag array stays
            // in the file with nothing referring to it.
            recs[10] = Reference(11);
            yield return ($"unlocked as {array[..2]}", Join([.. recs[..^1], array, End]), null, null);
        }
        // Deep nesting: arrays inside arrays as the value of one more entry.
        foreach (int depth in new[] { 3, 10, 40, 1_000, 20_000 })
        {
            // Each array holds one element, the next array, and the innermost holds a null. The
            // ids start at 100 to stay clear of those already used in the file.
            var nested = string.Concat(Enumerable.Range(0, depth).Select(i => $"10 {Int(100 + i)} 01000000 ")) + Null;
            var bytes = Bytes(string.Join(" ", Header, HashtableRecord(6),
                ObjectArray(2, Key(4, "skin"), Key(5, "unlocked"), Key(6, "level"), Key(7, "score"), Key(8, "skins"), Key(11, "deep")),
                ObjectArray(3, BoxedInt(3), Reference(9), BoxedInt(12), BoxedInt(999), Reference(10), nested),
                FrameworkRecords[14], FrameworkRecords[15], End));
            // The shallow cases stay readable, and their unknown key "deep" makes them partly
            // kept. From 40 levels on, the load is expected to refuse the file.
            yield return ($"nested {depth} deep", bytes, depth > 30 ? Outcome.SetAside : Outcome.PartlyKept, null);
        }
        // Random bytes, some behind a good header.
        for (int n = 0; n < 300; n++)
        {
            var b = new byte[random.Next(0, 600)];
            random.NextBytes(b);
            // The header is 17 bytes long, so shorter arrays are left as they are; copying into
            // them would throw.
            if (n % 2 == 0 && b.Length > 17) Bytes(Header).CopyTo(b, 0);
            yield return ($"random bytes ({n})", b, null, null);
        }
    }

    [Fact]
    public void Thousands_of_mutated_saves_load_as_what_they_hold_quickly_and_in_little_memory()
    {
        using var f = new GameFixture();
        var clock = Stopwatch.StartNew();
        int count = 0;
        var tally = new Dictionary<Outcome, int>();
        TimeSpan slowest = default;
        long most = 0;
        foreach (var (what, bytes, forced, meaning) in Cases())
        {
            count++;
            // The pattern also matches the copies set aside, so those counted further down belong
            // to this case.
            foreach (var file in Directory.GetFiles(f.dataDir, "game.save*")) File.Delete(file);
            f.WriteSave(bytes);
            f.logs.Clear();

            // Cuts, crafted counts and deep nesting are set aside by construction; the judge rules on the rest.
            var expected = forced switch
            {
                Outcome.SetAside => new Expected(Outcome.SetAside, skins: DefaultSkins(), unlocked: new bool[10]),
                _ => Judge(meaning ?? bytes),
            };
            // Where the outcome is forced to something other than SetAside, the judge must come to
            // the same result, which tests the construction of the case as well.
            if (forced is Outcome must) Assert.True(must == expected.outcome, $"{what}: the judge says {expected.outcome}, the case {must}");

            var game = new GameManager();
            var one = Stopwatch.StartNew();
            // Measures this thread's allocation during the load. The writer is flushed after the
            // measurement, so the wait for it does not count towards the time.
            long before = GC.GetAllocatedBytesForCurrentThread();
            new Database(game).Load();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            one.Stop();
            // A rewritten save may still be queued. It has to be on disk before the files are
            // examined, and before the next case deletes them.
            SaveWriter.Flush();

            slowest = one.Elapsed > slowest ? one.Elapsed : slowest;
            most = Math.Max(most, allocated);
            Assert.True(allocated < 64L << 20, $"{what}: {allocated} bytes allocated");
            Assert.DoesNotContain(f.logs, l => l.type == LogType.Exception);

            string fields = $"{what}: level {game.level}, score {game.score}, skin {game.skin}, logs: {string.Join(" | ", f.logs.Select(l => l.text))}";
            Assert.True((expected.level, expected.score, expected.skin) == (game.level, game.score, game.skin),
                $"{fields}; expected {expected.outcome} with level {expected.level}, score {expected.score}, skin {expected.skin}");
            Assert.True(expected.skins!.SequenceEqual(game.skins) && expected.unlocked!.SequenceEqual(game.unlocked), $"{fields}: the flags");

            var aside = Directory.GetFiles(f.dataDir, "game.save.damaged-*");
            var problems = f.logs.Where(l => l.type is LogType.Warning or LogType.Error).ToList();
            switch (expected.outcome)
            {
                case Outcome.Kept:
                    Assert.True(aside.Length == 0 && problems.Count == 0, $"{fields}: kept, yet something was said or set aside");
                    break;
                case Outcome.PartlyKept:
                    // The list pattern matches exactly one logged problem, and it must be a
                    // warning.
                    Assert.True(aside.Length == 1 && problems is [{ type: LogType.Warning }], $"{fields}: partly kept wants one copy and one warning");
                    // The warning has to name every field that was not read as stored, including
                    // an integer of another width whose value was still taken.
                    foreach (var key in expected.fellBack!) Assert.Contains($"\"{key}\"", problems[0].text);
                    break;
                case Outcome.SetAside:
                    Assert.True(aside.Length == 1 && problems is [{ type: LogType.Error }], $"{fields}: set aside wants the file moved and one error");
                    break;
            }
            // The comparison uses the bytes that were written, not the substitute the judge may
            // have read.
            if (aside.Length == 1) Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
            tally[expected.outcome] = tally.GetValueOrDefault(expected.outcome) + 1;
        }
        output.WriteLine($"{count} saves in {clock.Elapsed.TotalSeconds:0.0} s; slowest {slowest.TotalMilliseconds:0.0} ms, most allocated {most / 1024} KB; " +
                         string.Join(", ", tally.Select(t => $"{t.Key} {t.Value}")));
        // Guards against a change to Cases that quietly drops most of them. Flipping every bit
        // gives eight cases for each byte of the good file.
        Assert.True(count >= 2000, $"{count} cases");
    }
}
