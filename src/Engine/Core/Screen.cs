using System.Numerics;

namespace Engine.Core;

/// <summary>The window's size in pixels, as the backend reports it.</summary>
public static class Screen
{
    public static int width { get; private set; } = 540;
    public static int height { get; private set; } = 960;

    /// <summary>The width of the display the window is on, in pixels.</summary>
    public static int displayWidth { get; private set; } = 540;
    public static int displayHeight { get; private set; } = 960;
    public static bool fullScreen { get; set; }

    /// <summary>
    /// Window pixels at the bottom that something drawn over the game (an ad strip) keeps for itself: root
    /// canvases lay out above it. 0 gives the whole window.
    /// </summary>
    public static float bottomInset
    {
        get => _bottomInset;
        set => _bottomInset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, height * 0.5f);
    }

    private static float _bottomInset;

    /// <summary>The window's height above <see cref="bottomInset"/>.</summary>
    public static float usableHeight => Math.Max(1f, height - bottomInset);

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    public static void SetDisplaySize(int w, int h)
    {
        displayWidth = Math.Max(1, w);
        displayHeight = Math.Max(1, h);
    }
}
