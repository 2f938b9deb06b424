using System.Text;

namespace Scooper.Tests;

/// <summary>
/// Save files laid out byte by byte from the published MS-NRBF records, independently of the game's writer: a
/// serialisation header, the Hashtable class record with its seven standard members, the keys array, the values
/// array, the boolean arrays the values refer to, and the end record, in the order the .NET Framework writes them.
/// </summary>
internal static class DatabaseFixtures
{
    /// <summary>A length-prefixed UTF-8 string (all ours are shorter than 128 bytes).</summary>
    public static string Lps(string s) => $"{Encoding.UTF8.GetByteCount(s):X2} {Convert.ToHexString(Encoding.UTF8.GetBytes(s))}";

    public static string Int(int v) => Convert.ToHexString(BitConverter.GetBytes(v));

    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", "").Replace("\n", ""));

    public const string Header = "00 01000000 FFFFFFFF 01000000 00000000";

    public static string HashtableRecord(int count) =>
        "04 01000000 " + Lps("System.Collections.Hashtable") + " 07000000 "
        + Lps("LoadFactor") + Lps("Version") + Lps("Comparer") + Lps("HashCodeProvider") + Lps("HashSize") + Lps("Keys") + Lps("Values")
        + " 00 00 03 03 00 05 05"                        // primitive, primitive, system class ×2, primitive, object[] ×2
        + " 0B 08 " + Lps("System.Collections.IComparer") + Lps("System.Collections.IHashCodeProvider") + " 08"
        + " EC51383F " + Int(count + 1) + " 0A 0A 07000000" // load factor 0.72, version, no comparers, 7 buckets
        + " 09 02000000 09 03000000";                    // keys and values by reference

    /// <summary>An object array record of the given id holding the given element records.</summary>
    public static string ObjectArray(int id, params string[] elements) =>
        $"10 {Int(id)} {Int(elements.Length)} " + string.Join(" ", elements);

    public static string Key(int id, string key) => $"06 {Int(id)} {Lps(key)}";
    public static string BoxedInt(int v) => "08 08 " + Int(v);
    public static string Reference(int id) => "09 " + Int(id);
    public const string Null = "0A";

    public static string BoolArray(int id, params bool[] flags) =>
        $"0F {Int(id)} {Int(flags.Length)} 01 " + string.Join(" ", flags.Select(f => f ? "01" : "00"));

    public const string End = "0B";

    /// <summary>
    /// A file as a .NET Framework game would have written it: the keys in the hashtable's bucket order rather than
    /// the order they were added. Level 12, score 999, skin 3, skins 3 and 8 owned, rewards 1 and 6 granted.
    /// </summary>
    public static byte[] FrameworkFile() => Bytes(string.Join(" ",
        Header,
        HashtableRecord(5),
        ObjectArray(2, Key(4, "skin"), Key(5, "unlocked"), Key(6, "level"), Key(7, "score"), Key(8, "skins")),
        ObjectArray(3, BoxedInt(3), Reference(9), BoxedInt(12), BoxedInt(999), Reference(10)),
        BoolArray(9, true, false, false, false, false, true, false, false, false, false),
        BoolArray(10, false, false, false, true, false, false, false, false, true),
        End));

    /// <summary>A hashtable with one entry, whose value record (and any records after the values array) is given.</summary>
    public static byte[] OneEntry(string key, string value, string after = "") => Bytes(string.Join(" ",
        Header, HashtableRecord(1), ObjectArray(2, Key(4, key)), ObjectArray(3, value), after, End));
}
