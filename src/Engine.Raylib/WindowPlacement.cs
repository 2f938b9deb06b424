using static Raylib_cs.Raylib;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// Remembers the window between runs: its position and size while windowed, and whether it was fullscreen, in the
/// stored settings. Stored values that no longer fit the monitor (a smaller screen, a monitor gone) are brought
/// back onto it.
/// </summary>
public static class WindowPlacement
{
    public const string X = "windowX", Y = "windowY", W = "windowW", H = "windowH", Fullscreen = "fullscreen";
    public const int MinWidth = 180, MinHeight = 320;

    private static (int x, int y, int w, int h)? s_windowed;

    /// <summary>Where a stored placement goes on a monitor of this size; null when nothing usable is stored.</summary>
    public static (int x, int y, int w, int h)? Fit(int? x, int? y, int? w, int? h, int monitorW, int monitorH)
    {
        if (w is not int sw || h is not int sh || monitorW <= 0 || monitorH <= 0) return null;
        int width = Math.Clamp(sw, MinWidth, Math.Max(MinWidth, monitorW));
        int height = Math.Clamp(sh, MinHeight, Math.Max(MinHeight, monitorH));
        // Keep the whole window on the monitor when it fits, else its top left corner.
        int px = Math.Clamp(x ?? (monitorW - width) / 2, 0, Math.Max(0, monitorW - width));
        int py = Math.Clamp(y ?? (monitorH - height) / 2, 0, Math.Max(0, monitorH - height));
        return (px, py, width, height);
    }

    /// <summary>Right after the window opens: puts it where it was, fullscreen if it was.</summary>
    public static void Restore()
    {
        int monitor = GetCurrentMonitor();
        var fit = Fit(Stored(X), Stored(Y), Stored(W), Stored(H), GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (fit is { } p)
        {
            SetWindowSize(p.w, p.h);
            SetWindowPosition(p.x, p.y);
        }
        if (StoredSettings.GetInt(Fullscreen, 0) == 1)
        {
            Screen.fullScreen = true;
            ToggleBorderlessWindowed();
        }
    }

    /// <summary>Once a frame: notes the windowed placement, so that leaving from fullscreen keeps it.</summary>
    public static void Track()
    {
        if (IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) || IsWindowMinimized()) return;
        var pos = GetWindowPosition();
        s_windowed = ((int)pos.X, (int)pos.Y, GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>As the window closes: stores the placement and the fullscreen switch.</summary>
    public static void Remember()
    {
        if (s_windowed is { } p)
        {
            StoredSettings.SetInt(X, p.x);
            StoredSettings.SetInt(Y, p.y);
            StoredSettings.SetInt(W, p.w);
            StoredSettings.SetInt(H, p.h);
        }
        StoredSettings.SetInt(Fullscreen, IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) ? 1 : 0);
        StoredSettings.Save();
        s_windowed = null;
    }

    private static int? Stored(string key) => StoredSettings.HasKey(key) ? StoredSettings.GetInt(key) : null;
}
