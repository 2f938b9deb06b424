/*
 * Holds a fixed-size grid of pixels in one row-by-row array, which SetPixel, Fill or direct writes
 * change in place. None of these raises the version, so a batch of edits ends with a call to
 * Apply.
 */
using Engine.Core;
namespace Engine.Rendering;

/// <summary>A picture made in code, RGBA pixels with row 0 at the top.</summary>
public sealed class Texture2D
{
    public readonly int width;
    public readonly int height;
    public readonly Color32[] pixels;
    public string name = "Texture";
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    public Color32 GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        // The casts turn a negative coordinate into a huge number, so one comparison rejects both
        // ends; GetPixel clamps to the edge instead.
        if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[y * width + x] = c;
    }

    public void Fill(Color32 c) => Array.Fill(pixels, c);

    /// <summary>Tells the backend the pixels changed.</summary>
    public void Apply() => version++;
}
