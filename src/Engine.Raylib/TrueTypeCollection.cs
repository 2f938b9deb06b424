using System.Buffers.Binary;
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Reads the first face out of a TrueType collection (.ttc) as a plain TrueType file.</summary>
public static class TrueTypeCollection
{
    /// <summary>
    /// The first face of a collection, with its table directory rewritten so that the tables follow it; a plain
    /// TrueType or OpenType file is given back as it is; anything else gives null.
    /// </summary>
    public static byte[]? FirstFace(byte[] file)
    {
        if (file.Length < 12) return null;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (tag is 0x00010000 or 0x4F54544F or 0x74727565) return file; // 1.0, "OTTO", "true"
        if (tag != 0x74746366) return null; // "ttcf"
        if (BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8)) == 0 || file.Length < 16) return null;
        long face = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12));
        if (face + 12 > file.Length) return null;
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan((int)face + 4));
        long dirEnd = face + 12 + 16L * numTables;
        if (numTables == 0 || dirEnd > file.Length) return null;

        int headerSize = 12 + 16 * numTables;
        long total = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            var rec = file.AsSpan((int)(face + 12 + 16 * i));
            uint off = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            uint len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (off + (long)len > file.Length) return null;
            total += (len + 3) & ~3u;
        }
        if (total > int.MaxValue) return null;

        var output = new byte[total];
        file.AsSpan((int)face, 12).CopyTo(output);
        int write = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            var rec = file.AsSpan((int)(face + 12 + 16 * i), 16);
            var outRec = output.AsSpan(12 + 16 * i, 16);
            rec.CopyTo(outRec);
            uint off = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            uint len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            BinaryPrimitives.WriteUInt32BigEndian(outRec[8..], (uint)write);
            file.AsSpan((int)off, (int)len).CopyTo(output.AsSpan(write));
            write += (int)((len + 3) & ~3u);
        }
        return output;
    }
}
