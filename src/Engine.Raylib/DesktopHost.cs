using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>How the desktop window starts.</summary>
public sealed class DesktopOptions
{
    public string title = "Scooper";
    public int width = 540;
    public int height = 960;
    /// <summary>Quit after this many frames, as the close button would.</summary>
    public int? frames;
    /// <summary>Save a PNG of the last frame here before quitting.</summary>
    public string? screenshotPath;
    public bool hidden;
    public bool vsync = true;
    /// <summary>Smooths edges; costly under a software renderer.</summary>
    public bool antialias = true;
    /// <summary>A quality rung this run draws at (0 to 3), over the stored setting; null follows the setting.</summary>
    public int? quality;
    /// <summary>Called after every drawn frame with its number, e.g. for measuring.</summary>
    public Action<int>? afterFrame;
}

/// <summary>
/// The game in a real window. Each frame: the mouse and keys are copied into <see cref="Input.State"/>, the window
/// keys are handled (F11 and Alt+Enter fullscreen, F3 colliders), focus and minimising reach the world, the world
/// runs its frame, then the 3D scene, the 3D texts and the 2D overlay are drawn. While <see cref="FrameStats"/>
/// measures, each frame's simulation and drawing are timed, and the host keeps the frame rate itself (no vsync),
/// so that the wait for the next frame stays out of the figures.
/// </summary>
public static class DesktopHost
{
    /// <summary>Opens the window, calls <paramref name="boot"/> to build the first scene, and runs until closed.</summary>
    public static int Run(DesktopOptions options, Action boot)
    {
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine("Scooper: no display found (DISPLAY and WAYLAND_DISPLAY are unset or unreachable); run it on a desktop, or with --headless.");
            return 1;
        }

        EngineReset.All();
        Application.isHeadless = false;
        SetTraceLogLevel(TraceLogLevel.Warning); // keeps the driver's message when a shader does not compile
        // Multisampling is the top quality rung's own framebuffer, so the window has none of its own.
        var flags = ConfigFlags.ResizableWindow;
        Quality.forced = options.quality;
        var ladder = new QualityLadder();
        var stats = FrameStats.current;
        if (options.vsync && stats == null) flags |= ConfigFlags.VSyncHint;
        if (options.hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(options.width, options.height, options.title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("Scooper: the window could not be opened (no OpenGL 3.3 driver?); run it with --headless.");
            return 1;
        }
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(180, 320);

        var fonts = new FontCache();
        var cache = new GpuCache();
        var shaders = new ShaderLibrary(Path.Combine(Paths.AssetsDir, "shaders"));
        var scene = new SceneRenderer(cache, shaders, fonts) { multisample = options.antialias };
        var overlay = new OverlayRenderer(cache, fonts);
        RaylibAudio? audio = null;
        var world = new World();
        bool screenshotTaken = false;
        try
        {
            Platform.TextMetrics = fonts;
            audio = new RaylibAudio();
            AudioSource.backend = audio;
            UpdateScreen();
            boot();
            // Said after boot, so that the log the game attaches there has it.
            if (!audio.ready) Debug.Log("No sound device found; the game plays silently.");
            int frame = 0;
            bool everFocused = false, wasFocused = true, wasMinimised = false;
            int appliedFps = int.MinValue;
            double pacedFrame = 0;
            while (true)
            {
                if (WindowShouldClose()) Application.Quit();
                if (options.frames is int n && frame >= n) Application.Quit();
                if (Application.IsQuitRequested) break;
                long start = Stopwatch.GetTimestamp();

                // The game may ask for fullscreen through Screen.fullScreen.
                if (Screen.fullScreen != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
                UpdateScreen();
                DesktopInput.Poll(Input.State);
                WindowKeys(Input.State);
                bool focused = IsWindowFocused();
                // A bare X server never gives focus; such a window keeps running as if focused.
                everFocused |= focused;
                if (everFocused && focused != wasFocused) world.SetFocus(focused);
                wasFocused = focused;
                bool minimised = IsWindowMinimized();
                // Only changes are passed on, so that a pause the game asked for itself stays.
                if (minimised != wasMinimised) world.SetPaused(minimised);
                wasMinimised = minimised;
                if (Application.targetFrameRate != appliedFps)
                {
                    appliedFps = Application.targetFrameRate;
                    SetTargetFPS(stats == null ? Math.Max(0, appliedFps) : 0);
                    pacedFrame = appliedFps > 0 ? 1.0 / appliedFps : 0;
                }

                long simStart = Stopwatch.GetTimestamp();
                world.Frame(GetFrameTime());
                long simEnd = Stopwatch.GetTimestamp();
                Input.State.EndFrame();
                audio.Update();

                bool last = Application.IsQuitRequested || (options.frames is int m && frame + 1 >= m);
                long drawStart = Stopwatch.GetTimestamp();
                BeginDrawing();
                cache.BeginFrame();
                overlay.NoteTexts(world.overlay);
                foreach (var t in world.Registry<TextMesh>()) fonts.Note(t.text);
                fonts.BeginFrame();
                scene.Draw(world, GetScreenWidth(), GetScreenHeight());
                overlay.Draw(world.overlay);
                scene.FinishFrame();
                if (last && options.screenshotPath != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    SaveScreenshot(options.screenshotPath);
                    screenshotTaken = true;
                }
                EndDrawing();
                long end = Stopwatch.GetTimestamp();
                bool wasSettled = ladder.settled;
                Quality.rung = ladder.Frame(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds, RenderOptions.lastFrame.objects > 0, Quality.Wanted());
                if (ladder.settled && !wasSettled) FrameStats.Mark($"quality {Quality.rung}");
                if (stats != null)
                {
                    stats.AddFrame(simEnd - simStart, end - drawStart, end - start);
                    double left = pacedFrame - Stopwatch.GetElapsedTime(start).TotalSeconds;
                    if (left > 0 && !minimised) WaitTime(left);
                }
                options.afterFrame?.Invoke(frame);
                frame++;
                if (minimised) WaitTime(0.05);
            }
            if (options.screenshotPath != null && !screenshotTaken) SaveScreenshot(options.screenshotPath);
            // Leaving is the app going away: the game hears the pause a phone would send, and can save.
            world.SetPaused(true);
        }
        finally
        {
            EngineReset.All();
            audio?.Dispose();
            fonts.Dispose();
            scene.Dispose();
            cache.Dispose();
            shaders.Dispose();
            CloseWindow();
        }
        return 0;
    }

    private static void UpdateScreen()
    {
        Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0) Screen.SetDisplaySize(mw, mh);
        Screen.fullScreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    private static void WindowKeys(InputState input)
    {
        bool alt = input.keysHeld.Contains(KeyCode.LeftAlt) || input.keysHeld.Contains(KeyCode.RightAlt);
        if (input.keysDown.Contains(KeyCode.F11) || (alt && input.keysDown.Contains(KeyCode.Return)))
        {
            ToggleBorderlessWindowed();
            UpdateScreen();
        }
        if (input.keysDown.Contains(KeyCode.F3)) RenderSettings.drawColliders = !RenderSettings.drawColliders;
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var img = LoadImageFromScreen();
        ExportImage(img, full);
        UnloadImage(img);
    }

    private static bool DisplayAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException)
        {
            return true; // no Xlib to ask; let the window try
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
