using System.Numerics;

namespace Engine.Rendering;

/// <summary>Measures text as the backend's font will draw it.</summary>
public interface ITextMetrics
{
    /// <summary>Width and height in pixels of one line of text at a font size.</summary>
    Vector2 Measure(string text, float fontSize);
}
