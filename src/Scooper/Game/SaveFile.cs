using System.Text;

namespace Scooper.Game;

/// <summary>
/// The save file's format: one System.Collections.Hashtable in MS-NRBF, laid out as the .NET Framework's binary
/// formatter lays one out. Nothing supported writes this format any more, so the writer is our own; the reader is
/// <see cref="SaveDecoder"/>, which decodes records without ever creating objects from the stream.
/// </summary>
internal static class SaveFile
{
    /// <summary>A save file is a few hundred bytes; anything far bigger is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    private const byte SerializedStreamHeader = 0;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte BinaryObjectString = 6;
    private const byte MemberPrimitiveTyped = 8;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte ArraySinglePrimitive = 15;
    private const byte ArraySingleObject = 16;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypeObjectArray = 5;

    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;

    private const int HashtableId = 1, KeysId = 2, ValuesId = 3;

    /// <summary>
    /// Writes a hashtable of text keys whose values are 32-bit integers, boolean arrays or null, in the given order.
    /// </summary>
    public static void Write(Stream stream, ReadOnlySpan<(string key, object? value)> entries)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);

        w.Write(SerializedStreamHeader);
        w.Write(HashtableId); // root
        w.Write(-1);          // header id
        w.Write(1);           // major version
        w.Write(0);           // minor version

        w.Write(SystemClassWithMembersAndTypes);
        w.Write(HashtableId);
        w.Write("System.Collections.Hashtable");
        w.Write(7);
        foreach (var member in s_members) w.Write(member);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypeSystemClass);
        w.Write(BinaryTypeSystemClass);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypeObjectArray);
        w.Write(BinaryTypeObjectArray);
        w.Write(PrimitiveSingle);
        w.Write(PrimitiveInt32);
        w.Write("System.Collections.IComparer");
        w.Write("System.Collections.IHashCodeProvider");
        w.Write(PrimitiveInt32);

        var (hashSize, version) = Layout(entries.Length);
        w.Write(0.72f); // load factor of a default hashtable
        w.Write(version);
        w.Write(ObjectNull); // comparer: the default
        w.Write(ObjectNull); // hash-code provider: the default
        w.Write(hashSize);
        w.Write(MemberReference);
        w.Write(KeysId);
        w.Write(MemberReference);
        w.Write(ValuesId);

        int nextId = ValuesId + 1;
        w.Write(ArraySingleObject);
        w.Write(KeysId);
        w.Write(entries.Length);
        foreach (var (key, _) in entries)
        {
            w.Write(BinaryObjectString);
            w.Write(nextId++);
            w.Write(key);
        }

        // Arrays inside the values array are written after it, as references, in the order they are met.
        int firstArrayId = nextId;
        w.Write(ArraySingleObject);
        w.Write(ValuesId);
        w.Write(entries.Length);
        foreach (var (_, value) in entries)
        {
            switch (value)
            {
                case null:
                    w.Write(ObjectNull);
                    break;
                case int n:
                    w.Write(MemberPrimitiveTyped);
                    w.Write(PrimitiveInt32);
                    w.Write(n);
                    break;
                case bool[]:
                    w.Write(MemberReference);
                    w.Write(nextId++);
                    break;
                default:
                    throw new ArgumentException($"A save entry cannot hold a {value.GetType().Name}.", nameof(entries));
            }
        }

        int id = firstArrayId;
        foreach (var (_, value) in entries)
        {
            if (value is not bool[] flags) continue;
            w.Write(ArraySinglePrimitive);
            w.Write(id++);
            w.Write(flags.Length);
            w.Write(PrimitiveBoolean);
            foreach (bool f in flags) w.Write(f);
        }

        w.Write(MessageEnd);
    }

    private static readonly string[] s_members = ["LoadFactor", "Version", "Comparer", "HashCodeProvider", "HashSize", "Keys", "Values"];

    /// <summary>
    /// The bucket count and version a default hashtable has after <paramref name="count"/> additions: it starts with
    /// 3 buckets and, when full to its load factor, grows to the next size of the framework's table of primes; every
    /// addition and every growth counts as a change. Readers ignore both numbers.
    /// </summary>
    private static (int hashSize, int version) Layout(int count)
    {
        int step = 0, version = 0;
        for (int i = 0; i < count; i++)
        {
            if (i >= (int)(0.72f * s_sizes[step]) && step + 1 < s_sizes.Length)
            {
                step++;
                version++;
            }
            version++;
        }
        return (s_sizes[step], version);
    }

    private static readonly int[] s_sizes = [3, 7, 17, 37, 89, 197, 431, 919, 1931, 4049, 8419];

    /// <summary>
    /// Reads a hashtable written as above: its text-keyed entries whose values are 32-bit integers or boolean
    /// arrays; other entries are left out. Null, with the reason, when the bytes are not a readable hashtable.
    /// </summary>
    public static Dictionary<string, object>? Read(byte[] bytes, out string problem)
    {
        var contents = Decode(bytes, out problem);
        if (contents == null) return null;
        var entries = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in contents.entries)
            if (value.value is int or bool[]) entries[key] = value.value;
        return entries;
    }

    /// <summary>Everything a readable save holds, as stored; null, with the reason, when it is not one.</summary>
    public static SaveContents? Decode(byte[] bytes, out string problem)
    {
        if (bytes.Length > MaxBytes)
        {
            problem = "the file is far too big";
            return null;
        }
        return SaveDecoder.Decode(bytes, out problem);
    }
}
