/*
 * Supplies shared colours and repeatable pseudo-random numbers to the mesh and texture builders.
 * Static fields initialise in textual order, so Party must stay below the colours it lists, and
 * the rainbow skin indexes its entries 0 to 5. An ArtRandom instance steps its state on each draw,
 * so results depend on call order, while Hash depends only on its arguments.
 */
using Engine.Core;

namespace Scooper.Art;

/// <summary>The game's bright, clean colours.</summary>
public static class Palette
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(30, 30, 40);
    public static readonly Color32 Ink = new(45, 40, 70);
    public static readonly Color32 Grey = new(150, 155, 170);
    public static readonly Color32 DarkGrey = new(70, 72, 85);
    public static readonly Color32 Tyre = new(45, 45, 52);
    public static readonly Color32 Glass = new(140, 215, 255);
    public static readonly Color32 Red = new(240, 60, 70);
    public static readonly Color32 Orange = new(255, 140, 30);
    public static readonly Color32 Yellow = new(255, 210, 40);
    public static readonly Color32 Lime = new(140, 220, 60);
    public static readonly Color32 Green = new(60, 190, 100);
    public static readonly Color32 Cyan = new(40, 200, 230);
    public static readonly Color32 Blue = new(50, 120, 240);
    public static readonly Color32 Purple = new(150, 80, 230);
    public static readonly Color32 Pink = new(255, 110, 180);
    public static readonly Color32 Skin = new(255, 214, 170);
    public static readonly Color32 Gold = new(255, 195, 30);
    public static readonly Color32 Silver = new(215, 220, 230);

    /// <summary>Six cheerful colours for stripes, confetti and the colour ball.</summary>
    public static readonly Color32[] Party = [Red, Orange, Yellow, Green, Blue, Purple];

    /// <summary>
    /// Alpha is kept; the clamp stops f above 1 from overflowing a byte, and the cast truncates, so
    /// White at 0.55 gives 140.
    /// </summary>
    public static Color32 Shade(Color32 c, float f) =>
        new((byte)Math.Clamp(c.r * f, 0, 255), (byte)Math.Clamp(c.g * f, 0, 255), (byte)Math.Clamp(c.b * f, 0, 255), c.a);

    /// <summary>
    /// Nothing is clamped here, so t must stay within 0 to 1.
    /// </summary>
    public static Color32 Mix(Color32 a, Color32 b, float t) =>
        new((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));

    public static Color32 WithAlpha(Color32 c, byte a) => new(c.r, c.g, c.b, a);
}

/// <summary>A small seeded generator, so scattered details come out the same every run.</summary>
internal struct ArtRandom(uint seed)
{
    /// <summary>
    /// A zero state would make the xorshift in Next return zero for ever.
    /// </summary>
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return _s;
    }

    /// <summary>A fraction in [0, 1).</summary>
    public float Value() => (Next() >> 8) / 16777216f;

    public float Range(float a, float b) => a + (b - a) * Value();

    /// <summary>A stateless hash of a lattice point to [0, 1), for tileable noise.</summary>
    public static float Hash(int x, int y, uint seed)
    {
        // Negative coordinates wrap to large values; to repeat a pattern, callers reduce x and y
        // first, as TileNoise does with % cells.
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeping 24 bits lets a float hold the value exactly, so the result cannot round up to 1.
        return ((h ^ (h >> 16)) >> 8) / 16777216f;
    }
}
