using System.Runtime.InteropServices;
using Engine.Hosting;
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
}

/// <summary>The game in a real window: input from the mouse and keyboard, the scene drawn every frame.</summary>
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
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (options.hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(options.width, options.height, options.title);
        SetExitKey(KeyboardKey.Null);
        var world = new World();
        try
        {
            Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            boot();
            int frame = 0;
            while (!WindowShouldClose() && !Application.IsQuitRequested)
            {
                if (options.frames is int n && frame >= n) break;
                Screen.SetSize(GetScreenWidth(), GetScreenHeight());
                world.Frame(GetFrameTime());
                Input.State.EndFrame();
                BeginDrawing();
                ClearBackground(Raylib_cs.Color.SkyBlue);
                EndDrawing();
                frame++;
            }
            if (options.screenshotPath != null) SaveScreenshot(options.screenshotPath);
        }
        finally
        {
            EngineReset.All();
            CloseWindow();
        }
        return 0;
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
