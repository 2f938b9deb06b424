/*
 * Replays a frame's list of 2D commands through raylib, first to last, so later commands cover
 * earlier ones. NoteTexts should run over the same list before Draw, so that the font cache knows
 * the characters that Draw will ask it for. Images come from the shared texture cache, which
 * uploads them when needed. Clip commands work on a stack that belongs to a single Draw call.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>Draws the frame's 2D commands (screens and GUI) over the 3D view, in order, clipping by scissor.</summary>
internal sealed class OverlayRenderer(GpuCache cache, FontCache fonts)
{
    /// <summary>
    /// Each entry is already cut down by the ones below it, so the top alone is the whole clip in
    /// force.
    /// </summary>
    private readonly Stack<Rect> _clips = new();

    /// <summary>Tells the font cache every character the frame will draw, before its atlases are (re)built.</summary>
    public void NoteTexts(DrawList2D list)
    {
        foreach (var c in list.Commands)
            if (c.kind == DrawCommandKind.Text && c.text != null) fonts.Note(c.text);
    }

    public void Draw(DrawList2D list)
    {
        _clips.Clear();
        foreach (var c in list.Commands)
        {
            switch (c.kind)
            {
                case DrawCommandKind.FillRect:
                    // Raylib places the origin point at the rectangle's x and y and turns about
                    // it. With the corner at (10,10) and the pivot at (30,20), the origin is
                    // (20,10), so at no rotation the corner would still fall on (10,10).
                    if (c.rotation != 0f) DrawRectanglePro(new Rectangle(c.pivot.X, c.pivot.Y, c.rect.width, c.rect.height), c.pivot - c.rect.position, c.rotation, SceneRenderer.Convert(c.color));
                    else DrawRectangleRec(ToRect(c.rect), SceneRenderer.Convert(c.color));
                    break;
                case DrawCommandKind.RectOutline:
                    DrawRectangleLinesEx(ToRect(c.rect), MathF.Max(c.thickness, 1f), SceneRenderer.Convert(c.color));
                    break;
                case DrawCommandKind.Image:
                    if (c.texture == null) break;
                    var tex = cache.Get(c.texture);
                    // A source without width or height stands for the whole texture.
                    var src = c.source.width == 0 || c.source.height == 0 ? new Rectangle(0, 0, tex.Width, tex.Height) : ToRect(c.source);
                    if (c.rotation != 0f)
                        DrawTexturePro(tex, src, new Rectangle(c.pivot.X, c.pivot.Y, c.rect.width, c.rect.height), c.pivot - c.rect.position, c.rotation, SceneRenderer.Convert(c.color));
                    else DrawTexturePro(tex, src, ToRect(c.rect), Vector2.Zero, 0f, SceneRenderer.Convert(c.color));
                    break;
                case DrawCommandKind.Text:
                    if (!string.IsNullOrEmpty(c.text) && c.fontSize > 0f) fonts.Draw(c.text, c.rect.position, c.fontSize, SceneRenderer.Convert(c.color));
                    break;
                case DrawCommandKind.PushClip:
                    var r = _clips.Count > 0 ? Intersect(_clips.Peek(), c.rect) : c.rect;
                    _clips.Push(r);
                    Scissor(r);
                    break;
                case DrawCommandKind.PopClip:
                    // A pop without a matching push is ignored.
                    if (_clips.Count == 0) break;
                    _clips.Pop();
                    // Raylib keeps one scissor, not a stack, so the outer clip has to be set again
                    // by hand.
                    if (_clips.Count > 0) Scissor(_clips.Peek());
                    else EndScissorMode();
                    break;
            }
        }
        // Clips left open by the list must not cut off whatever is drawn next.
        if (_clips.Count > 0) EndScissorMode();
    }

    private static void Scissor(Rect r)
    {
        // Rounds outwards so that partly covered pixels stay visible: 10.4 to 20.2 becomes x 10
        // and width 11.
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.yMax) - y);
        BeginScissorMode(x, y, w, h);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that do not overlap give zero size instead of a negative one: 0 to 10 against
        // 20 to 30 yields width 0, which hides everything inside.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static Rectangle ToRect(Rect r) => new(r.x, r.y, r.width, r.height);
}
