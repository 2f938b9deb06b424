using System.Numerics;

namespace Engine.Rendering;

/// <summary>An estimate for headless runs: Latin glyphs half the size wide, CJK glyphs as wide as high.</summary>
public sealed class EstimatedTextMetrics : ITextMetrics
{
    public Vector2 Measure(string text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += ch >= 0x2E80 ? fontSize : fontSize * 0.55f;
        return new Vector2(w, fontSize);
    }
}
