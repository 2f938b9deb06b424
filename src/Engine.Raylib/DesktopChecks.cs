using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// What the desktop needs to give before the window opens: a display that answers (the window library draws
/// through X11 only, and crashes when it finds none), and a sound library that keeps quiet when there is no
/// sound card to find.
/// </summary>
internal static class DesktopChecks
{
    /// <summary>Null when a window can open; otherwise one line saying why not.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            return string.IsNullOrEmpty(wayland)
                ? "no display found (DISPLAY is unset)"
                : $"no X display found (DISPLAY is unset; the window needs X11 or XWayland, WAYLAND_DISPLAY={wayland} alone will not do)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return null; // nothing to ask with: let the window try
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(xlib, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(xlib, "XCloseDisplay"));
            var connection = open(display);
            if (connection == IntPtr.Zero) return $"no display answers at DISPLAY={display}";
            close(connection);
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AlsaErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetAlsaErrorHandler(AlsaErrorHandler? handler);

    // Kept for the life of the process: ALSA holds on to the pointer.
    private static readonly AlsaErrorHandler s_silent = (_, _, _, _, _) => { };
    private static bool s_quiet;

    /// <summary>
    /// Sends ALSA's error messages nowhere. Without a sound card, opening the audio device makes ALSA write some
    /// thirty lines to stderr; the host says in one line of its own that the game plays silently. The sound
    /// library loads the same ALSA later, so the handler set here is the one it uses.
    /// </summary>
    public static void QuietSoundLibrary()
    {
        if (s_quiet || !OperatingSystem.IsLinux()) return;
        s_quiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        Marshal.GetDelegateForFunctionPointer<SetAlsaErrorHandler>(set)(s_silent);
    }

    /// <summary>The one line a player sees when there is no sound.</summary>
    public static string SilentLine => $"{Paths.app.title}: no sound device found; the game plays silently.";
}
