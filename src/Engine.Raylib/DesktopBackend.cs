using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>The window's part of the host frame: its size, mouse and keys, focus, sound and drawing.</summary>
internal sealed class DesktopBackend(SceneRenderer scene, OverlayRenderer overlay, FontCache fonts, GpuCache cache, RaylibAudio audio) : IHostBackend
{
    /// <summary>Where the last frame's PNG goes, if anywhere.</summary>
    public string? screenshotPath;
    /// <summary>The host's last frame by count; a frame that asked to quit is the last too.</summary>
    public bool lastFrame;
    public bool screenshotTaken;
    /// <summary>Whether the window's place and size are stored as they change.</summary>
    public bool rememberPlacement;

    public void Poll(InputState input)
    {
        // The game may ask for fullscreen through Screen.fullScreen.
        if (Screen.fullScreen != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        UpdateScreen();
        if (rememberPlacement) WindowPlacement.Track();
        DesktopInput.Poll(input);
        Gamepad.Poll(input);
        CursorControl.Apply();
    }

    public void WindowKeys(InputState input)
    {
        bool alt = input.keysHeld.Contains(KeyCode.LeftAlt) || input.keysHeld.Contains(KeyCode.RightAlt);
        if (input.keysDown.Contains(KeyCode.F11) || (alt && input.keysDown.Contains(KeyCode.Return)))
        {
            ToggleBorderlessWindowed();
            UpdateScreen(force: true);
        }
    }

    public bool focused => IsWindowFocused();

    public bool minimised => IsWindowMinimized();

    public void UpdateAudio() => audio.Update();

    public bool Draw(World world)
    {
        DrawProfile.Begin();
        BeginDrawing();
        cache.BeginFrame();
        overlay.NoteTexts(world.overlay);
        foreach (var t in world.Registry<TextMesh>()) fonts.Note(t.text);
        fonts.BeginFrame();
        scene.Draw(world, GetScreenWidth(), GetScreenHeight());
        overlay.Draw(world.overlay);
        DrawProfile.End(DrawProfile.Phase.Overlay);
        scene.FinishFrame();
        DrawProfile.End(DrawProfile.Phase.Resolve);
        if (screenshotPath != null && !screenshotTaken && (lastFrame || Application.IsQuitRequested))
        {
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(screenshotPath);
            screenshotTaken = true;
        }
        EndDrawing();
        DrawProfile.End(DrawProfile.Phase.Swap);
        return true;
    }

    // Asking for the monitor's size is a round trip to the X server on every call; it is asked when the window
    // changes, else twice a second (a window dragged to another monitor).
    private const int MonitorEvery = 30;
    private static int s_monitorIn, s_lastWidth = -1, s_lastHeight = -1;
    private static bool s_lastFull;

    /// <summary>The window's size and mode into <see cref="Screen"/>; <paramref name="force"/> asks for the monitor too.</summary>
    public static void UpdateScreen(bool force = false)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        bool full = IsWindowState(ConfigFlags.BorderlessWindowMode);
        Screen.SetSize(w, h);
        Screen.fullScreen = full;
        if (!force && --s_monitorIn > 0 && w == s_lastWidth && h == s_lastHeight && full == s_lastFull) return;
        s_monitorIn = MonitorEvery;
        (s_lastWidth, s_lastHeight, s_lastFull) = (w, h, full);
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0) Screen.SetDisplaySize(mw, mh);
    }

    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var img = LoadImageFromScreen();
        ExportImage(img, full);
        UnloadImage(img);
    }
}
