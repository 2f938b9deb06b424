using Stopwatch = System.Diagnostics.Stopwatch;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// The game in a real window, running the engine's <see cref="HostLoop"/> frame with a <see cref="DesktopBackend"/>: the
/// mouse and keys are copied into <see cref="Input.State"/> (presses as they happened, from the window's own events),
/// F11 and Alt+Enter toggle fullscreen, then the 3D scene, the 3D texts and the 2D overlay are drawn. While <see cref="FrameStats"/>
/// measures, each frame's simulation and drawing are timed, and the host keeps the frame rate itself (no vsync),
/// so that the wait for the next frame stays out of the figures.
/// </summary>
public static class DesktopHost
{
    /// <summary>Opens the window, calls <paramref name="boot"/> to build the first scene, and runs until closed.</summary>
    public static int Run(DesktopOptions options, Action boot)
    {
        if (DesktopChecks.DisplayProblem() is string noDisplay)
        {
            Console.Error.WriteLine($"{Paths.app.title}: {noDisplay}; run it on a desktop, or with --headless.");
            return 1;
        }

        EngineReset.All();
        Application.isHeadless = false;
        SetTraceLogLevel(TraceLogLevel.Warning); // keeps the driver's message when a shader does not compile
        // Multisampling is the top quality rung's own framebuffer, so the window has none of its own.
        var flags = ConfigFlags.ResizableWindow;
        Quality.forced = options.quality;
        var stats = FrameStats.current;
        if (options.vsync && stats == null) flags |= ConfigFlags.VSyncHint;
        if (options.hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(options.width, options.height, options.title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine($"{Paths.app.title}: the window could not be opened (no OpenGL 3.3 driver?); run it with --headless.");
            return 1;
        }
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (options.rememberPlacement) WindowPlacement.Restore();

        var fonts = new FontCache();
        var cache = new GpuCache();
        var shaders = new ShaderLibrary(Path.Combine(Paths.AssetsDir, "shaders"));
        var scene = new SceneRenderer(cache, shaders, fonts) { multisample = options.antialias };
        var overlay = new OverlayRenderer(cache, fonts);
        RaylibAudio? audio = null;
        var world = new World();
        try
        {
            Platform.TextMetrics = fonts;
            DesktopChecks.QuietSoundLibrary();
            audio = new RaylibAudio();
            AudioSource.backend = audio;
            DesktopBackend.UpdateScreen(force: true);
            DesktopInput.Attach();
            var backend = new DesktopBackend(scene, overlay, fonts, cache, audio) { screenshotPath = options.screenshotPath, rememberPlacement = options.rememberPlacement };
            var loop = new HostLoop(world, backend) { collector = new CollectionPacer() };
            boot();
            // Said after boot, so that the log the game attaches there has it.
            if (!audio.ready)
            {
                Debug.Log("No sound device found; the game plays silently.");
                Console.Error.WriteLine(DesktopChecks.SilentLine);
            }
            if (!DesktopInput.eventsAttached) Debug.Log("Mouse presses are read once a frame: a click shorter than a frame may be missed.");
            var ladder = new QualityLadder(Quality.StartRung());
            int frame = 0;
            int appliedFps = int.MinValue;
            double pacedFrame = 0;
            long lastStart = 0;
            while (true)
            {
                if (WindowShouldClose()) Application.Quit();
                if (options.frames is int n && frame >= n) Application.Quit();
                if (Application.IsQuitRequested) break;
                long start = Stopwatch.GetTimestamp();
                // The game's time is the time from one frame's start to the next, which the pacing keeps even.
                // raylib's own frame time runs from one swap to the next, and so moves by as much as two frames'
                // work differs: a slow frame followed by a quick one read as 30 ms, one physics step, at 20 fps.
                float dt = lastStart == 0 ? GetFrameTime() : (float)Stopwatch.GetElapsedTime(lastStart, start).TotalSeconds;
                lastStart = start;

                int fps = FrameRate(Application.targetFrameRate, options.fpsCap);
                if (fps != appliedFps)
                {
                    appliedFps = fps;
                    // The window keeps the rate itself rather than leaving it to raylib, whose wait falls inside
                    // the frame's drawing, where the quality ladder would count it as the frame's cost.
                    SetTargetFPS(0);
                    pacedFrame = fps > 0 ? 1.0 / fps : 0;
                }

                backend.lastFrame = options.frames is int m && frame + 1 >= m;
                loop.Frame(dt);
                long end = Stopwatch.GetTimestamp();
                bool wasSettled = ladder.settled;
                int wasRung = Quality.rung;
                double wasFitting = ladder.fittingMs;
                Quality.rung = ladder.Frame(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds, RenderOptions.lastFrame.objects > 0, Quality.Wanted());
                bool chose = ladder.settled && (!wasSettled || Quality.rung != wasRung);
                if (chose) FrameStats.Mark($"quality {Quality.rung}");
                if ((chose || (ladder.settled && ladder.fittingMs != wasFitting)) && Quality.Wanted() == Quality.Auto)
                    Quality.Remember(Quality.rung, ladder.fittingMs, ladder.steppedDown);
                double left = pacedFrame - Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (left > 0 && !loop.minimised)
                {
                    // The frame's end polled the window; what came in is taken now, since the poll after the wait
                    // starts raylib's queues of keys, characters and wheel afresh. Polling after the wait gives the
                    // next frame the pointer as it is then, not as it was before the wait.
                    DesktopInput.Poll(Input.state);
                    Gamepad.Poll(Input.state);
                    WaitTime(left);
                    PollInputEvents();
                }
                options.afterFrame?.Invoke(frame);
                frame++;
                if (loop.minimised) WaitTime(0.05);
            }
            if (options.screenshotPath != null && !backend.screenshotTaken) DesktopBackend.SaveScreenshot(options.screenshotPath);
            if (options.rememberPlacement) WindowPlacement.Remember();
            // Leaving is the app going away: the game hears the pause a phone would send, and can save.
            world.SetPaused(true);
        }
        finally
        {
            DesktopInput.Detach();
            EngineReset.All();
            audio?.Dispose();
            fonts.Dispose();
            DrawProfile.Write();
            scene.Dispose();
            cache.Dispose();
            shaders.Dispose();
            CloseWindow();
        }
        return 0;
    }

    /// <summary>The frame rate to keep: the game's wish, held under the command line's cap.</summary>
    internal static int FrameRate(int target, int? cap)
    {
        if (cap is not int c || c <= 0) return target;
        return target > 0 ? Math.Min(target, c) : c;
    }
}
