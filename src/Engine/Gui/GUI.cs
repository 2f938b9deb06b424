using System.Numerics;
using Engine.Core;

namespace Engine.Gui;

/// <summary>
/// Immediate-mode controls with explicit rectangles, called from behaviours' <c>OnGUI</c>. Rectangles are in GUI
/// units (window pixels divided by <see cref="scale"/>), origin top left. Controls draw in call order into the
/// world's overlay, over the widgets; a button fires when the pointer is pressed and released over it.
/// </summary>
public static class GUI
{
    public delegate void WindowFunction(int id);

    public static GUISkin skin
    {
        get => GuiModule.Current.skin;
        set => GuiModule.Current.skin = value;
    }

    /// <summary>GUI units to window pixels, for this pass.</summary>
    public static float scale
    {
        get => GuiModule.Current.scale;
        set => GuiModule.Current.scale = value > 0f ? value : 1f;
    }

    /// <summary>Scales the GUI so a layout made for the reference size fits inside the window.</summary>
    public static void ScaleToFit(float referenceWidth, float referenceHeight) =>
        scale = Math.Min(Screen.width / referenceWidth, Screen.height / referenceHeight);

    /// <summary>The window's size in GUI units.</summary>
    public static float screenWidth => Screen.width / GuiModule.Current.scale;
    public static float screenHeight => Screen.height / GuiModule.Current.scale;

    /// <summary>The control the pointer is holding down, 0 for none.</summary>
    public static int hotControl => World.Current?.FindModule<GuiModule>()?.hotControl ?? 0;

    /// <summary>
    /// True when the pointer is on a window or control of the last GUI pass, or holds one: the game can leave
    /// such presses to the GUI. Safe to call from any frame call.
    /// </summary>
    public static bool IsPointerOverGui()
    {
        var m = World.Current?.FindModule<GuiModule>();
        if (m == null) return false;
        if (m.hotControl != 0) return true;
        var p = Input.state.pointerPosition;
        foreach (var r in m.records)
            if (r.kind != GuiRecordKind.Label && r.rect.Contains(p)) return true;
        return false;
    }

    public static void Label(Rect position, string text)
    {
        var m = GuiModule.Current;
        if (!m.Visible(position)) return;
        var block = m.Text(text, position.width);
        m.DrawText(block, position.position);
        m.Record(GuiRecordKind.Label, text, position);
    }

    public static bool Button(Rect position, string text)
    {
        var m = GuiModule.Current;
        int id = m.NextId();
        bool clicked = m.Press(id, position, out bool hover);
        if (m.Visible(position))
        {
            DrawButton(m, position, text, id, hover, false);
            m.Record(GuiRecordKind.Button, text, position);
        }
        return clicked;
    }

    /// <summary>A plain box behind other controls.</summary>
    public static void Box(Rect position, string text = "")
    {
        var m = GuiModule.Current;
        m.Fill(position, m.skin.windowColor);
        m.Outline(position, m.skin.windowBorder);
        if (text.Length > 0) m.DrawTextCentered(m.Text(text, 0f), position with { height = Title(m, text) });
    }

    /// <summary>
    /// A window at <paramref name="clientRect"/> whose content <paramref name="func"/> draws with
    /// <see cref="GUILayout"/> (or with rectangles relative to the window). Windows here are not dragged,
    /// so the rectangle comes back as it went in.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, WindowFunction func, string text)
    {
        var m = GuiModule.Current;
        var s = m.skin;
        m.NextId();
        float titleH = Title(m, text);
        m.Fill(clientRect, s.windowColor);
        m.Outline(clientRect, s.windowBorder);
        m.DrawTextCentered(m.Text(text, 0f), clientRect with { height = titleH });
        m.Record(GuiRecordKind.Window, text, clientRect);

        var content = new GuiModule.Group
        {
            x = clientRect.x + s.padding,
            width = Math.Max(0f, clientRect.width - 2 * s.padding),
            top = clientRect.y + titleH,
            bottom = clientRect.yMax - s.padding,
        };
        content.cursor = content.top;
        m.PushClip(clientRect);
        m.PushGroup(content);
        try { func(id); }
        finally
        {
            // Drop whatever the content left open inside the window, then the window itself.
            while (m.HasGroup && m.PopGroup() != content) { }
            m.PopClip();
        }
        return clientRect;
    }

    private static float Title(GuiModule m, string text) => Math.Max(m.Text(text, 0f).height, m.skin.fontSize) + 2 * m.skin.padding;

    internal static void DrawButton(GuiModule m, Rect r, string text, int id, bool hover, bool selected)
    {
        var s = m.skin;
        var bg = selected ? s.selectedColor
            : m.hotControl == id && hover ? s.buttonActive
            : hover ? s.buttonHover
            : s.buttonColor;
        m.Fill(r, bg);
        m.Outline(r, s.windowBorder);
        m.DrawTextCentered(m.Text(text, 0f), r);
    }
}
