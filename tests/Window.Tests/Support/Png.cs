/*
 * Turns the bytes of a PNG screenshot into plain RGBA pixels that tests can probe by position or
 * count by colour. Png.Decode walks the chunks, gathers the compressed data, inflates it, undoes
 * each row's filter and widens RGB to RGBA. The resulting Picture keeps the array it is given,
 * rows from the top down, four bytes a pixel with no padding.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Window.Tests;

/// <summary>An 8-bit RGBA picture decoded from a PNG file.</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            // In a picture 540 wide, (2, 1) gives (540 + 2) * 4 = 2168. Keep x below Width: a
            // larger one lands in the next row instead of throwing.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>How many pixels of a region lie within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public int Count(int x0, int y0, int x1, int y1, (byte r, byte g, byte b) colour, int tolerance)
    {
        int n = 0;
        // The right and bottom edges are exclusive, and the region is clipped to the picture, so
        // one wholly outside counts 0.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = this[x, y];
                if (Math.Abs(p.r - colour.r) <= tolerance && Math.Abs(p.g - colour.g) <= tolerance && Math.Abs(p.b - colour.b) <= tolerance) n++;
            }
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Alpha is left out, so pixels that differ only in alpha count as one colour.
        for (int i = 0; i < Rgba.Length; i += 4) set.Add(Rgba[i] | Rgba[i + 1] << 8 | Rgba[i + 2] << 16);
        return set.Count;
    }
}

/// <summary>Reads the PNG files the program writes: 8 bits a channel, RGB or RGBA, not interlaced.</summary>
public static class Png
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static Picture Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks together form one zlib stream that may be split at any byte, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // The 12 bytes around the data are its length, type and checksum, four each.
            if (len < 0 || pos + 12 + len > file.Length) throw new InvalidDataException("Truncated PNG chunk.");
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colourType = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || colourType is not (2 or 6))
                    throw new NotSupportedException($"PNG of depth {depth}, colour type {colourType}, interlace {interlace}.");
                channels = colourType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // Both sizes stay 0 until an IHDR chunk is read.
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header.");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // A filter byte precedes each row: 2 RGB pixels by 3 rows take (6 + 1) * 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        while (read < raw.Length)
        {
            // One read may return fewer bytes than asked for, hence the loop.
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("PNG image data ends early.");
            read += n;
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            for (int i = 0; i < stride; i++)
            {
                // The same channel's byte to the left, above, and above left, with 0 beyond the
                // edge. These are already unfiltered values, so rows and bytes must be decoded in
                // order.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + (a + b) / 2,
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The cast keeps the low eight bits, as PNG filters add modulo 256: 250 + 10
                // becomes 4.
                cur[i] = (byte)v;
            }
        }
        if (channels == 4) return new Picture(width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += 3, j += 4)
        {
            rgba[j] = pixels[i];
            rgba[j + 1] = pixels[i + 1];
            rgba[j + 2] = pixels[i + 2];
            rgba[j + 3] = 255;
        }
        return new Picture(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, the distances 8, 2, 6, and b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
