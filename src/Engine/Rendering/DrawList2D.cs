using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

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
