using System.Numerics;
using Engine.Core;

namespace Engine.Gui;

/// <summary>
/// Controls placed one under another in the current window (or the whole screen), each as wide as the
/// layout. Scroll views take the height left unless given one.
/// </summary>
public static class GUILayout
{
    public static GUILayoutOption Width(float width) => new(GUILayoutOptionKind.Width, width);
    public static GUILayoutOption Height(float height) => new(GUILayoutOptionKind.Height, height);
    public static GUILayoutOption ExpandHeight(bool expand) => new(GUILayoutOptionKind.ExpandHeight, expand ? 1 : 0);

    public static void Space(float pixels)
    {
        var g = GuiModule.Current.TopGroup;
        g.cursor += pixels;
    }

    public static void Label(string text, params GUILayoutOption[] options)
    {
        var m = GuiModule.Current;
        float width = m.TopGroup.width;
        foreach (var o in options)
            if (o.kind == GUILayoutOptionKind.Width) width = Math.Min(width, o.value);
        var block = m.Text(text, width);
        var r = m.NextRect(block.height, options);
        if (!m.Visible(r)) return;
        m.DrawText(block, r.position);
        m.Record(GuiRecordKind.Label, text, r);
    }

    public static bool Button(string text, params GUILayoutOption[] options)
    {
        var m = GuiModule.Current;
        var r = m.NextRect(ButtonHeight(m, text), options);
        int id = m.NextId();
        bool clicked = m.Press(id, r, out bool hover);
        if (m.Visible(r))
        {
            GUI.DrawButton(m, r, text, id, hover, false);
            m.Record(GuiRecordKind.Button, text, r);
        }
        return clicked;
    }

    /// <summary>A grid of buttons, <paramref name="xCount"/> to a row, one of them selected; returns the selection.</summary>
    public static int SelectionGrid(int selected, string[] texts, int xCount, params GUILayoutOption[] options)
    {
        var m = GuiModule.Current;
        if (texts.Length == 0) return selected;
        xCount = Math.Clamp(xCount, 1, texts.Length);
        int rows = (texts.Length + xCount - 1) / xCount;
        float cellH = 0f;
        foreach (var t in texts) cellH = Math.Max(cellH, ButtonHeight(m, t));
        var area = m.NextRect(rows * cellH, options);
        float cellW = area.width / xCount;
        int result = selected;
        for (int i = 0; i < texts.Length; i++)
        {
            var cell = new Rect(area.x + i % xCount * cellW, area.y + i / xCount * cellH, cellW, cellH);
            int id = m.NextId();
            if (m.Press(id, cell, out bool hover)) result = i;
            if (!m.Visible(cell)) continue;
            GUI.DrawButton(m, cell, texts[i], id, hover, i == selected);
            m.Record(GuiRecordKind.GridCell, texts[i], cell, i == selected);
        }
        return result;
    }

    /// <summary>
    /// Opens a scroll view with content as wide as the view; returns the scroll position to keep. The
    /// vertical bar is drawn when <paramref name="alwaysShowVertical"/> is set or the content is taller than
    /// the view; content never scrolls sideways.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical, params GUILayoutOption[] options)
    {
        _ = alwaysShowHorizontal;
        var m = GuiModule.Current;
        var s = m.skin;
        float height = Math.Max(m.Remaining(), 2 * s.fontSize);
        var view = m.NextRect(height, options);
        int id = m.NextId();
        var state = m.Scroll(id);
        var pos = new Vector2(0f, Math.Max(0f, scrollPosition.Y));

        // Positions handed back to us from the last frame are clamped to the content measured then; a new
        // position (another page shown in the same view) waits a frame, until its own content is measured.
        bool ours = state.hasReturned && state.lastReturned == scrollPosition;
        var track = new Rect(view.xMax - s.scrollbarWidth, view.y, s.scrollbarWidth, view.height);
        var input = Input.state;
        if (state.measured)
        {
            float max = state.maxScroll;
            if (m.Hit(view) && input.scrollDelta.Y != 0f)
            {
                pos.Y -= input.scrollDelta.Y * s.wheelLines * s.fontSize;
                ours = true;
            }
            var thumb = Thumb(track, view.height, max, pos.Y);
            if (input.buttonDown[0] && m.hotControl == 0 && m.Hit(track))
            {
                m.hotControl = id;
                if (thumb.Contains(Unscaled(m, m.pointer))) state.grab = Unscaled(m, m.pointer).Y - thumb.y;
                else
                {
                    // A press on the track pages towards it, then drags from the thumb's middle.
                    pos.Y += Unscaled(m, m.pointer).Y < thumb.y ? -view.height : view.height;
                    state.grab = thumb.height / 2f;
                }
                ours = true;
            }
            else if (m.hotControl == id && input.buttonHeld[0] && track.height > thumb.height)
            {
                float t = (Unscaled(m, m.pointer).Y - state.grab - track.y) / (track.height - thumb.height);
                pos.Y = Math.Clamp(t, 0f, 1f) * max;
                ours = true;
            }
            if (ours) pos.Y = Math.Clamp(pos.Y, 0f, max);
        }

        m.Fill(view, s.viewColor);
        m.PushClip(view with { width = Math.Max(0f, view.width - s.scrollbarWidth) });
        var content = new GuiModule.Group
        {
            x = view.x + 2f,
            width = Math.Max(0f, view.width - s.scrollbarWidth - 4f),
            top = view.y - pos.Y,
            bottom = view.yMax - pos.Y,
        };
        content.cursor = content.top;
        m.PushGroup(content);
        m.PushScroll(new GuiModule.OpenScroll(id, view, content, alwaysShowVertical, pos));
        state.lastReturned = pos;
        state.hasReturned = true;
        return pos;
    }

    public static void EndScrollView()
    {
        var m = GuiModule.Current;
        if (!m.TryPopScroll(out var open)) return;
        while (m.HasGroup && m.PopGroup() != open.content) { }
        m.PopClip();
        var s = m.skin;
        var state = m.Scroll(open.id);
        float contentH = open.content.cursor - open.content.top;
        state.maxScroll = Math.Max(0f, contentH - open.view.height);
        state.measured = true;
        if (!open.showBar && state.maxScroll <= 0f) return;
        var track = new Rect(open.view.xMax - s.scrollbarWidth, open.view.y, s.scrollbarWidth, open.view.height);
        m.Fill(track, s.trackColor);
        m.Fill(Thumb(track, open.view.height, state.maxScroll, Math.Min(open.pos.Y, state.maxScroll)), s.thumbColor);
    }

    private static Rect Thumb(Rect track, float viewH, float max, float pos)
    {
        float contentH = viewH + max;
        float h = contentH <= 0f ? track.height : Math.Max(Math.Min(track.height, track.width * 2f), track.height * viewH / contentH);
        h = Math.Min(h, track.height);
        float y = track.y + (max > 0f ? (track.height - h) * Math.Clamp(pos / max, 0f, 1f) : 0f);
        return new Rect(track.x + 2f, y, track.width - 4f, h);
    }

    private static Vector2 Unscaled(GuiModule m, Vector2 p) => p / m.scale;

    private static float ButtonHeight(GuiModule m, string text) => m.Text(text, 0f).height + 2 * m.skin.padding;
}
