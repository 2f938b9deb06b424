using static Raylib_cs.Raylib;
using Pad = Raylib_cs.GamepadButton;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>Shows or hides the mouse cursor as the game asks through <see cref="Cursor.visible"/>.</summary>
public static class CursorControl
{
    private static bool s_shown = true;

    public static void Apply()
    {
        if (Cursor.visible == s_shown) return;
        s_shown = Cursor.visible;
        if (s_shown) ShowCursor();
        else HideCursor();
    }
}
