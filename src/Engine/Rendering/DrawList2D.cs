using System.Numerics;

namespace Engine.Rendering;

public enum DrawCommandKind { FillRect, Image, Text, PushClip, PopClip, RectOutline }

/// <summary>One 2D drawing command in window pixels, origin top left.</summary>
public struct DrawCommand
{
    public DrawCommandKind kind;
    public Rect rect;
    public Color color;
    public Texture2D? texture;
    /// <summary>For images: the part of the texture in pixels.</summary>
    public Rect source;
    /// <summary>Degrees clockwise about <see cref="pivot"/> (a point in window pixels).</summary>
    public float rotation;
    public Vector2 pivot;
    public string? text;
    public float fontSize;
    public float thickness;
}

/// <summary>
/// What the screens (widgets) and the immediate-mode GUI draw over the 3D view this frame, in order.
/// The engine fills it; the backend draws it; tests read it.
/// </summary>
public sealed class DrawList2D
{
    private readonly List<DrawCommand> _commands = [];

    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int Count => _commands.Count;

    public void Clear() => _commands.Clear();

    public void FillRect(Rect r, Color c) => _commands.Add(new DrawCommand { kind = DrawCommandKind.FillRect, rect = r, color = c });

    public void RectOutline(Rect r, Color c, float thickness = 1f) =>
        _commands.Add(new DrawCommand { kind = DrawCommandKind.RectOutline, rect = r, color = c, thickness = thickness });

    public void Image(Rect dest, Texture2D texture, Rect source, Color tint, float rotation = 0f, Vector2 pivot = default) =>
        _commands.Add(new DrawCommand { kind = DrawCommandKind.Image, rect = dest, texture = texture, source = source, color = tint, rotation = rotation, pivot = pivot });

    /// <summary>One line of text with its top-left corner at <paramref name="position"/>.</summary>
    public void Text(string text, Vector2 position, float fontSize, Color color) =>
        _commands.Add(new DrawCommand { kind = DrawCommandKind.Text, rect = new Rect(position.X, position.Y, 0, 0), text = text, fontSize = fontSize, color = color });

    public void PushClip(Rect r) => _commands.Add(new DrawCommand { kind = DrawCommandKind.PushClip, rect = r });
    public void PopClip() => _commands.Add(new DrawCommand { kind = DrawCommandKind.PopClip });
}

/// <summary>Measures text as the backend's font will draw it.</summary>
public interface ITextMetrics
{
    /// <summary>Width and height in pixels of one line of text at a font size.</summary>
    Vector2 Measure(string text, float fontSize);
}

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
