using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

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
