using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>How the desktop window starts.</summary>
public sealed class DesktopOptions
{
    /// <summary>The window's title; the program's own (<see cref="Paths.app"/>) unless given.</summary>
    public string title = Paths.app.title;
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
    /// <summary>Opens the window where it was last closed, and stores where that is (the stored settings).</summary>
    public bool rememberPlacement;
    /// <summary>A quality rung this run draws at (0 to 3), over the stored setting; null follows the setting.</summary>
    public int? quality;
    /// <summary>Called after every drawn frame with its number, e.g. for measuring.</summary>
    public Action<int>? afterFrame;
    /// <summary>Never more frames a second than this, to play as a slow machine would.</summary>
    public int? fpsCap;
}
