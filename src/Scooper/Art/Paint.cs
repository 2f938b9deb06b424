using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

/// <summary>
/// A picture being painted from signed distances: each shape is a function giving the distance from a point to its
/// edge (negative inside), and its coverage of a pixel comes from that distance, so edges stay smooth when the
/// picture is scaled. Pixels are kept premultiplied while painting; row 0 is the top.
/// </summary>
public sealed class Paint
{
    public readonly int Width, Height;
    private readonly Vector4[] _px;

    public Paint(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public static Vector4 C(Color32 c, float alpha = 1f) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f * alpha);

    /// <summary>Paints a shape of one colour. <paramref name="soft"/> widens the edge (in pixels) for glows and shadows.</summary>
    public Paint Fill(Func<Vector2, float> sdf, Vector4 color, float soft = 1f) => Fill(sdf, _ => color, soft);

    public Paint Fill(Func<Vector2, float> sdf, Color32 color, float soft = 1f) => Fill(sdf, C(color), soft);

    /// <summary>Paints a shape whose colour varies over the picture (gradients, patterns).</summary>
    public Paint Fill(Func<Vector2, float> sdf, Func<Vector2, Vector4> color, float soft = 1f)
    {
        // Whole tiles far outside the shape are skipped on one sample: a distance never overstates how far away
        // the edge is for the shapes here, so a tile whose centre is further than its corners reach is empty.
        float reach = Tile * 0.7072f + MathF.Max(soft, 1f) + 1f;
        for (int ty = 0; ty < Height; ty += Tile)
            for (int tx = 0; tx < Width; tx += Tile)
            {
                if (sdf(new Vector2(tx + Tile * 0.5f, ty + Tile * 0.5f)) > reach) continue;
                int yEnd = Math.Min(ty + Tile, Height), xEnd = Math.Min(tx + Tile, Width);
                for (int y = ty; y < yEnd; y++)
                    for (int x = tx; x < xEnd; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float d = sdf(p);
                        float cov = soft <= 1f ? Math.Clamp(0.5f - d, 0f, 1f) : Smooth(soft, -soft, d);
                        if (cov <= 0f) continue;
                        Over(y * Width + x, color(p), cov);
                    }
            }
        return this;
    }

    /// <summary>The side of the square tiles that painting tests for emptiness at once.</summary>
    public const int Tile = 8;

    /// <summary>A soft shadow of a shape, offset and blurred by a few pixels.</summary>
    public Paint Shadow(Func<Vector2, float> sdf, Vector2 offset, float blur, float alpha) =>
        Fill(p => sdf(p - offset), new Vector4(0.05f, 0.03f, 0.12f, alpha), blur);

    /// <summary>Lays a colour over pixel i with the given coverage.</summary>
    public void Over(int i, Vector4 straight, float coverage)
    {
        float a = straight.W * coverage;
        var d = _px[i];
        _px[i] = new Vector4(straight.X * a + d.X * (1 - a), straight.Y * a + d.Y * (1 - a), straight.Z * a + d.Z * (1 - a), a + d.W * (1 - a));
    }

    /// <summary>Sets every pixel from a function giving a premultiplied colour.</summary>
    public Paint Shade(Func<int, int, Vector4> premultiplied)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                _px[y * Width + x] = premultiplied(x, y);
        return this;
    }

    /// <summary>Draws another picture into <paramref name="dest"/> (pixels), sampled smoothly.</summary>
    public Paint Blit(Texture2D src, Rect dest, float alpha = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(dest.x)), y0 = Math.Max(0, (int)MathF.Floor(dest.y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(dest.x + dest.width)), y1 = Math.Min(Height, (int)MathF.Ceiling(dest.y + dest.height));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float u = (x + 0.5f - dest.x) / dest.width * src.width - 0.5f;
                float v = (y + 0.5f - dest.y) / dest.height * src.height - 0.5f;
                if (u < -0.5f || v < -0.5f || u > src.width - 0.5f || v > src.height - 0.5f) continue;
                int iu = (int)MathF.Floor(u), iv = (int)MathF.Floor(v);
                float fu = u - iu, fv = v - iv;
                // Blend in premultiplied form so transparent edges do not darken.
                Vector4 S(int a, int b)
                {
                    var c = src.GetPixel(a, b);
                    float al = c.a / 255f;
                    return new Vector4(c.r / 255f * al, c.g / 255f * al, c.b / 255f * al, al);
                }
                var top = Vector4.Lerp(S(iu, iv), S(iu + 1, iv), fu);
                var bottom = Vector4.Lerp(S(iu, iv + 1), S(iu + 1, iv + 1), fu);
                var c = Vector4.Lerp(top, bottom, fv) * alpha;
                int i = y * Width + x;
                _px[i] = c + _px[i] * (1 - c.W);
            }
        return this;
    }

    public Texture2D ToTexture(string name, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        var t = new Texture2D(Width, Height) { name = name, wrapMode = wrap };
        for (int i = 0; i < _px.Length; i++)
        {
            var p = _px[i];
            // Stored with straight alpha, as the backend blends it.
            if (p.W <= 1e-4f) { t.pixels[i] = new Color32(0, 0, 0, 0); continue; }
            float inv = 1f / p.W;
            t.pixels[i] = new Color32(B(p.X * inv), B(p.Y * inv), B(p.Z * inv), B(p.W));
        }
        t.Apply();
        return t;
    }

    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    internal static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
