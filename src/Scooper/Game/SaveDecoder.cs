using System.Buffers.Binary;
using System.Text;

namespace Scooper.Game;

/// <summary>One value of the save's hashtable, as stored.</summary>
internal readonly record struct SaveValue(object? value, string kind)
{
    /// <summary>A boxed 32-bit integer.</summary>
    public bool IsInt32 => value is int;
    /// <summary>A boxed integer of another width (a long, a byte …); <see cref="value"/> holds it as a long.</summary>
    public bool IsOtherInteger => value is long;
    public bool IsFlags => value is bool[];
}

/// <summary>What a readable save holds: its text-keyed entries, and what had to be passed over.</summary>
internal sealed class SaveContents
{
    public readonly Dictionary<string, SaveValue> entries = new(StringComparer.Ordinal);
    /// <summary>Entries that could not be taken at all (a key that is not text, a key given twice), the first few named.</summary>
    public readonly List<string> ignored = [];

    /// <summary>Entries named at most in <see cref="ignored"/>: a crafted file may hold thousands, a log line should not.</summary>
    public const int NamedAtMost = 10;

    public int ignoredCount;

    public void Ignore(string what)
    {
        if (ignoredCount++ < NamedAtMost) ignored.Add(what);
    }
}

/// <summary>
/// A strict reader of the MS-NRBF records a saved hashtable is made of. It builds no objects from the stream:
/// it decodes the records into a few plain holders, refuses record kinds a save never holds, and bounds every
/// count by the bytes left, so a small file can never make it allocate much more than its own size (a file that
/// claims two billion entries is simply shorter than that). Nesting is bounded too, and it never recurses
/// through references, so a cycle costs nothing.
/// </summary>
internal sealed class SaveDecoder
{
    private const int MaxDepth = 32;

    private abstract class Rec;
    private sealed class NullRec : Rec { public static readonly NullRec Instance = new(); }
    private sealed class RefRec(int id) : Rec { public readonly int id = id; }
    private sealed class StringRec(string value) : Rec { public readonly string value = value; }
    private sealed class PrimitiveRec(object value, byte type) : Rec { public readonly object value = value; public readonly byte type = type; }
    private sealed class ClassRec(string name, bool system, string[] members, Rec?[] values) : Rec
    {
        public readonly string name = name;
        /// <summary>A class of the core library, whose name alone says what it is.</summary>
        public readonly bool system = system;
        public readonly string[] members = members;
        public readonly Rec?[] values = values;
    }
    private sealed class ObjectArrayRec(Rec[] items, bool strings) : Rec
    {
        public readonly Rec[] items = items;
        /// <summary>An array of strings rather than of objects: no hashtable keeps its keys or values in one.</summary>
        public readonly bool strings = strings;
    }
    private sealed class PrimitiveArrayRec(byte type, bool[]? flags) : Rec { public readonly byte type = type; public readonly bool[]? flags = flags; }
    /// <summary>A run of nulls inside an array.</summary>
    private sealed class NullsRec(int count) : Rec { public readonly int count = count; }

    private sealed class ClassInfo(string name, bool system, string[] members, byte[] types, object?[] extra)
    {
        public readonly string name = name;
        public readonly bool system = system;
        public readonly string[] members = members;
        public readonly byte[] types = types;
        public readonly object?[] extra = extra;
    }

    private sealed class BadFile(string message) : Exception(message);

    private readonly byte[] _bytes;
    private int _at;
    private readonly Dictionary<int, Rec> _byId;
    private readonly Dictionary<int, ClassInfo> _classes = [];

    private SaveDecoder(byte[] bytes)
    {
        _bytes = bytes;
        // A record with an id takes at least six bytes: sized once, the table never grows on the way.
        _byId = new Dictionary<int, Rec>(bytes.Length / 6 + 1);
    }

    /// <summary>The hashtable the bytes hold, or null with the reason when they are not a readable one.</summary>
    public static SaveContents? Decode(byte[] bytes, out string problem)
    {
        problem = "";
        try
        {
            return new SaveDecoder(bytes).Run();
        }
        catch (BadFile ex)
        {
            problem = ex.Message;
            return null;
        }
    }

    private SaveContents Run()
    {
        if (_bytes.Length == 0) throw new BadFile("the file is empty");
        if (_bytes[0] != 0) throw new BadFile("the file is not in the binary serialisation format");
        _at = 1;
        int rootId = Int();
        Int(); // header id
        if (Int() != 1 || Int() != 0) throw new BadFile("the file is not in the binary serialisation format");

        while (true)
        {
            if (_at >= _bytes.Length) throw new BadFile("the file ends before its end record");
            if (_bytes[_at] == 11) { _at++; break; }
            // A stray value between the objects belongs to nothing: it is passed over.
            Record(0, inArray: false);
        }

        if (!_byId.TryGetValue(rootId, out var root) || root is not ClassRec { system: true } table || table.name != "System.Collections.Hashtable")
            throw new BadFile("the file does not hold a hashtable");
        var keys = Resolve(Member(table, "Keys")) as ObjectArrayRec;
        var values = Resolve(Member(table, "Values")) as ObjectArrayRec;
        if (keys is null or { strings: true } || values is null or { strings: true } || keys.items.Length != values.items.Length)
            throw new BadFile("the hashtable's keys and values are not two arrays of one length");

        var contents = new SaveContents();
        for (int i = 0; i < keys.items.Length; i++)
        {
            var key = Resolve(keys.items[i]);
            if (key is not StringRec text)
            {
                contents.Ignore($"entry {i + 1} (its key is {Kind(key)}, not text)");
                continue;
            }
            if (!contents.entries.TryAdd(text.value, Value(Resolve(values.items[i]))))
                contents.Ignore($"\"{Shown(text.value)}\" (given twice; the first is taken)");
        }
        return contents;
    }

    /// <summary>A stored text as a log line may show it: short, and without control characters.</summary>
    public static string Shown(string text)
    {
        var clean = new string([.. text.Take(40).Select(c => char.IsControl(c) ? '?' : c)]);
        return text.Length > 40 ? clean + "…" : clean;
    }

    private static Rec? Member(ClassRec c, string name)
    {
        int i = Array.IndexOf(c.members, name);
        return i < 0 ? null : c.values[i];
    }

    /// <summary>The record a reference stands for (only records with ids are kept, so one step is all there is).</summary>
    private Rec? Resolve(Rec? rec) => rec is RefRec r
        ? _byId.TryGetValue(r.id, out var target) ? target : throw new BadFile($"a reference to object {r.id}, which the file lacks")
        : rec;

    private static SaveValue Value(Rec? rec) => rec switch
    {
        PrimitiveRec { value: int n } => new(n, "Int32"),
        PrimitiveRec { value: long n } p => new(n, TypeName(p.type)),
        PrimitiveRec p => new(null, TypeName(p.type)),
        PrimitiveArrayRec { flags: bool[] flags } => new(flags, "Boolean[]"),
        _ => new(null, Kind(rec)),
    };

    private static string Kind(Rec? rec) => rec switch
    {
        null or NullRec => "nothing",
        StringRec => "text",
        PrimitiveRec p => Article(TypeName(p.type)),
        PrimitiveArrayRec a => $"an array of {TypeName(a.type)}",
        ObjectArrayRec { strings: true } => "an array of text",
        ObjectArrayRec => "an array of objects",
        ClassRec c => Article(Shown(c.name)),
        _ => "something else",
    };

    private static string Article(string name) => (name.Length > 0 && "AEIOUaeiou".Contains(name[0]) ? "an " : "a ") + name;

    // Records ------------------------------------------------------------------------------------

    private Rec Record(int depth, bool inArray)
    {
        if (depth > MaxDepth) throw new BadFile("the file's objects are nested too deeply");
        byte type = Byte();
        switch (type)
        {
            case 1: // ClassWithId: another object of a class already described
            {
                int id = Int();
                int metaId = Int();
                if (!_classes.TryGetValue(metaId, out var info)) throw new BadFile($"object {id} names a class the file has not described");
                return Define(id, ClassValues(info, depth));
            }
            case 4 or 5: // SystemClassWithMembersAndTypes, ClassWithMembersAndTypes
            {
                int id = Int();
                string name = Text();
                int count = Count(4);
                var members = new string[count];
                for (int i = 0; i < count; i++) members[i] = Text();
                var types = new byte[count];
                for (int i = 0; i < count; i++)
                {
                    types[i] = Byte();
                    if (types[i] > 7) throw new BadFile("a member of an unknown kind");
                }
                var extra = new object?[count];
                for (int i = 0; i < count; i++)
                {
                    extra[i] = types[i] switch
                    {
                        0 or 7 => PrimitiveType(),
                        3 => Text(),
                        4 => (Text(), Int()),
                        _ => null,
                    };
                }
                if (type == 5) Int(); // the library
                var info = new ClassInfo(name, type == 4, members, types, extra);
                _classes[id] = info;
                return Define(id, ClassValues(info, depth));
            }
            case 6: // BinaryObjectString
            {
                int id = Int();
                return Define(id, new StringRec(Text()));
            }
            case 8: // MemberPrimitiveTyped
            {
                byte p = PrimitiveType();
                return new PrimitiveRec(Primitive(p), p);
            }
            case 9:
                return new RefRec(Int());
            case 10:
                return NullRec.Instance;
            case 12 when !inArray: // BinaryLibrary: names an assembly; the next record follows it
                Int();
                Text();
                return Record(depth + 1, inArray);
            case 13 when inArray:
                return new NullsRec(Byte());
            case 14 when inArray:
                return new NullsRec(Count(0));
            case 15: // ArraySinglePrimitive
            {
                int id = Int();
                int length = Int();
                byte p = PrimitiveType();
                if (length < 0 || (long)length * MinSize(p) > Left) throw new BadFile($"an array claims {length} entries, more than the file holds");
                bool[]? flags = null;
                if (p == 1)
                {
                    flags = new bool[length];
                    for (int i = 0; i < length; i++) flags[i] = _bytes[_at + i] != 0;
                    _at += length;
                }
                else if (p is 3 or 5)
                {
                    for (int i = 0; i < length; i++) Primitive(p); // of varying length: read one by one
                }
                else _at += length * MinSize(p); // passed over unread
                return Define(id, new PrimitiveArrayRec(p, flags));
            }
            case 16 or 17: // ArraySingleObject, ArraySingleString
            {
                int id = Int();
                int length = Int();
                // Every entry takes at least a byte; runs of nulls are not taken at their word either.
                if (length < 0 || length > Left) throw new BadFile($"an array claims {length} entries, more than the file holds");
                var items = new Rec[length];
                for (int i = 0; i < length;)
                {
                    var item = Record(depth + 1, inArray: true);
                    if (item is NullsRec run)
                    {
                        if (run.count < 1 || run.count > length - i) throw new BadFile("a run of nulls runs past its array");
                        for (int k = 0; k < run.count; k++) items[i++] = NullRec.Instance;
                    }
                    else items[i++] = item;
                }
                return Define(id, new ObjectArrayRec(items, strings: type == 17));
            }
            case 11:
                throw new BadFile("the end record stands inside an object");
            default:
                throw new BadFile($"a record of kind {type}, which a save never holds");
        }
    }

    private ClassRec ClassValues(ClassInfo info, int depth)
    {
        var values = new Rec?[info.members.Length];
        for (int i = 0; i < values.Length; i++)
        {
            if (info.types[i] == 0)
            {
                byte p = (byte)info.extra[i]!;
                values[i] = new PrimitiveRec(Primitive(p), p);
            }
            else values[i] = Record(depth + 1, inArray: false);
        }
        return new ClassRec(info.name, info.system, info.members, values);
    }

    private Rec Define(int id, Rec rec)
    {
        if (id == 0 || !_byId.TryAdd(id, rec)) throw new BadFile($"object id {id} is used twice or is 0");
        return rec;
    }

    // Values -------------------------------------------------------------------------------------

    private int Left => _bytes.Length - _at;

    private void Need(int n)
    {
        if (n > Left) throw new BadFile("the file ends in the middle of a record");
    }

    private byte Byte()
    {
        Need(1);
        return _bytes[_at++];
    }

    private int Int()
    {
        Need(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(_bytes.AsSpan(_at));
        _at += 4;
        return v;
    }

    private long Long()
    {
        Need(8);
        long v = BinaryPrimitives.ReadInt64LittleEndian(_bytes.AsSpan(_at));
        _at += 8;
        return v;
    }

    /// <summary>A member or element count, bounded by what the rest of the file can hold at <paramref name="each"/> bytes apiece.</summary>
    private int Count(int each)
    {
        int n = Int();
        if (n < 0 || (long)n * Math.Max(1, each) > Left) throw new BadFile($"a count of {n}, more than the file holds");
        return n;
    }

    /// <summary>A length-prefixed UTF-8 string (7 bits of length a byte, at most five bytes).</summary>
    private string Text()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new BadFile("a text's length is malformed");
            byte b = Byte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length < 0) throw new BadFile("a text's length is malformed");
        Need(length);
        // A damaged byte in a text stands for itself: the text is a key the game does not know, not a reason to
        // throw the whole file away.
        string s = Encoding.UTF8.GetString(_bytes, _at, length);
        _at += length;
        return s;
    }

    private byte PrimitiveType()
    {
        byte p = Byte();
        if (p is 0 or 4 or > 16) throw new BadFile($"a value of unknown primitive type {p}");
        return p;
    }

    /// <summary>A primitive that no entry of ours can be (a double, a date …), read only to be passed over.</summary>
    private static readonly object Other = new();

    /// <summary>One primitive value: a bool, an int (Int32), a long (the other integer widths), or <see cref="Other"/>.</summary>
    private object Primitive(byte type)
    {
        switch (type)
        {
            case 1: return Byte() != 0;
            case 2: return (long)Byte();
            case 3: // Char: one UTF-8 character
            {
                byte b = Byte();
                int more = b < 0x80 ? 0 : b >= 0xF0 ? 3 : b >= 0xE0 ? 2 : 1;
                Need(more);
                _at += more;
                return Other;
            }
            case 5: Text(); return Other; // Decimal, written as text
            case 7: Need(2); _at += 2; return (long)BinaryPrimitives.ReadInt16LittleEndian(_bytes.AsSpan(_at - 2));
            case 8: return Int();
            case 9: return Long();
            case 10: return (long)(sbyte)Byte();
            case 11: Int(); return Other;
            case 6 or 12 or 13: Long(); return Other;
            case 14: Need(2); _at += 2; return (long)BinaryPrimitives.ReadUInt16LittleEndian(_bytes.AsSpan(_at - 2));
            case 15: return (long)(uint)Int();
            case 16:
            {
                ulong u = (ulong)Long();
                // Too big for a long is too big for any field of ours.
                return u <= long.MaxValue ? (long)u : Other;
            }
            default: throw new BadFile($"a value of unknown primitive type {type}");
        }
    }

    private static int MinSize(byte type) => type switch
    {
        6 or 9 or 12 or 13 or 16 => 8,
        8 or 11 or 15 => 4,
        7 or 14 => 2,
        _ => 1,
    };

    private static string TypeName(byte type) => type switch
    {
        1 => "Boolean", 2 => "Byte", 3 => "Char", 5 => "Decimal", 6 => "Double", 7 => "Int16", 8 => "Int32",
        9 => "Int64", 10 => "SByte", 11 => "Single", 12 => "TimeSpan", 13 => "DateTime", 14 => "UInt16",
        15 => "UInt32", 16 => "UInt64", _ => $"type {type}",
    };
}
