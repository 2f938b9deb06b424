/*
 * Checks how TrueTypeCollection.FirstFace turns a font collection into a single font file.
 * Collection builds a small .ttc in memory with its tables at awkward offsets, and Tables reads
 * the resulting font back into a dictionary by tag. Other cases cover a plain font, broken input
 * and, where it is installed, a real system font.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Raylib;

namespace Window.Tests;

public class FontFileTests
{
    /// <summary>A collection of faces, each a list of (tag, data) tables, laid out as a .ttc file is.</summary>
    private static byte[] Collection(params (string tag, byte[] data)[][] faces)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // BinaryWriter writes numbers little-endian, while font files are big-endian, so numbers
        // go through these two helpers.
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); w.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); w.Write(b); }
        U32(0x74746366); U32(0x00010000); U32((uint)faces.Length);
        long offsetsAt = ms.Position;
        // One zero per face holds the place of its offset, which is known only once the face's
        // directory is written.
        foreach (var _ in faces) U32(0);
        // The shared table data goes first, at odd places, as real collections do not keep faces together.
        w.Write(new byte[] { 9, 9, 9 });
        // ToArray makes the lazy Select write each table once, here, before any directory. With
        // two faces the first table starts at 12 + 8 + 3 = 23, and the single byte after each
        // table moves the next one along.
        var dataOffsets = faces.Select(f => f.Select(t => { long at = ms.Position; w.Write(t.data); w.Write((byte)7); return (uint)at; }).ToArray()).ToArray();
        for (int fi = 0; fi < faces.Length; fi++)
        {
            long faceAt = ms.Position;
            U32(0x00010000); U16((ushort)faces[fi].Length); U16(0); U16(0); U16(0);
            for (int ti = 0; ti < faces[fi].Length; ti++)
            {
                w.Write(Encoding.ASCII.GetBytes(faces[fi][ti].tag));
                // Filler that differs by table; Tables does not read this word.
                U32(0xABCD0000 + (uint)ti);
                U32(dataOffsets[fi][ti]);
                U32((uint)faces[fi][ti].data.Length);
            }
            long end = ms.Position;
            // Goes back to fill in this face's offset, then returns to the end, or the next
            // directory would overwrite earlier data.
            ms.Position = offsetsAt + 4 * fi;
            U32((uint)faceAt);
            ms.Position = end;
        }
        return ms.ToArray();
    }

    private static Dictionary<string, byte[]> Tables(byte[] ttf)
    {
        // The table count is at byte 4, and records of 16 bytes follow from byte 12, so the second
        // starts at 28. In a record the tag is at 0, the offset at 8 and the length at 12.
        int n = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        var d = new Dictionary<string, byte[]>();
        for (int i = 0; i < n; i++)
        {
            var rec = ttf.AsSpan(12 + 16 * i);
            uint off = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            uint len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // The collection's own offsets are not multiples of 4, so copying them unchanged would
            // fail here.
            Assert.Equal(0u, off % 4);
            d[Encoding.ASCII.GetString(rec[..4])] = ttf.AsSpan((int)off, (int)len).ToArray();
        }
        return d;
    }

    [Fact]
    public void The_first_face_of_a_collection_becomes_a_file_whose_tables_follow_its_directory()
    {
        // Lengths of 5 and 7 need padding to keep the next table aligned. The second face has a
        // different "head", so taking the wrong face shows.
        byte[] head = [1, 2, 3, 4, 5], cmap = [6, 7, 8, 9, 10, 11, 12], other = [42];
        var ttc = Collection([("cmap", cmap), ("head", head)], [("head", other)]);
        var ttf = TrueTypeCollection.FirstFace(ttc);
        Assert.NotNull(ttf);
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(ttf));
        var tables = Tables(ttf);
        Assert.Equal(2, tables.Count);
        Assert.Equal(head, tables["head"]);
        Assert.Equal(cmap, tables["cmap"]);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("empty")]
    public void Plain_fonts_pass_through_and_broken_files_give_null(string kind)
    {
        switch (kind)
        {
            case "plain":
                var plain = new byte[64];
                BinaryPrimitives.WriteUInt32BigEndian(plain, 0x00010000);
                // Same compares references: a plain font must come back as the very array passed
                // in, not a copy.
                Assert.Same(plain, TrueTypeCollection.FirstFace(plain));
                break;
            case "garbage":
                Assert.Null(TrueTypeCollection.FirstFace(Encoding.ASCII.GetBytes("not a font at all, just words")));
                break;
            case "truncated":
                // The file is 88 bytes, and its last 28 are the face's directory. Cutting 20 keeps
                // the header and the face offset valid but loses the table's record.
                var ttc = Collection([("head", new byte[40])]);
                Assert.Null(TrueTypeCollection.FirstFace(ttc[..^20]));
                break;
            case "empty":
                Assert.Null(TrueTypeCollection.FirstFace([]));
                break;
        }
    }

    [Fact]
    public void The_system_CJK_collection_yields_a_face_with_outlines_and_a_character_map()
    {
        const string path = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
        if (!File.Exists(path)) return; // without the font package the game falls back, which needs no test here
        var ttf = TrueTypeCollection.FirstFace(File.ReadAllBytes(path));
        Assert.NotNull(ttf);
        var tables = Tables(ttf);
        Assert.Contains("cmap", tables.Keys);
        // Outlines may be in either table; tags have four characters, hence the space in "CFF ".
        Assert.True(tables.ContainsKey("glyf") || tables.ContainsKey("CFF "));
        Assert.Contains("head", tables.Keys);
        // The head table starts with version 1.0 and carries the magic number at byte 12.
        Assert.Equal(0x5F0F3CF5u, BinaryPrimitives.ReadUInt32BigEndian(tables["head"].AsSpan(12)));
    }
}
