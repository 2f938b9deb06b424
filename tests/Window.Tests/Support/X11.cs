using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>The Xlib and DAMAGE calls the frame counter and the drag probe share, and their one way to connect.</summary>
internal static class X11
{
    public const string Lib = "libX11.so.6", Damage = "libXdamage.so.1";
    /// <summary>A damage report's event number, counted from the extension's first event.</summary>
    public const int DamageNotify = 0;

    /// <summary>
    /// A connection to <paramref name="display"/> that can watch a window's damage, and the number its damage reports
    /// carry. A window that is gone must fail the test, not end the test process as Xlib's own error handler would.
    /// </summary>
    public static nint OpenWithDamage(string display, out int damageNotify)
    {
        XSetErrorHandler(s_ignore);
        var dpy = XOpenDisplay(display);
        if (dpy == 0) throw new InvalidOperationException($"cannot open the display {display}");
        if (!XDamageQueryExtension(dpy, out int eventBase, out _))
        {
            XCloseDisplay(dpy);
            throw new InvalidOperationException($"the display {display} has no DAMAGE extension");
        }
        damageNotify = eventBase + DamageNotify;
        return dpy;
    }

    public delegate int ErrorHandler(nint display, nint error);
    public static readonly ErrorHandler s_ignore = (_, _) => 0;

    [DllImport(Lib)] public static extern nint XSetErrorHandler(ErrorHandler handler);
    [DllImport(Lib)] public static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(Lib)] public static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] public static extern int XSync(nint display, bool discard);
    [DllImport(Lib)] public static extern int XPending(nint display);
    [DllImport(Lib)] public static extern int XNextEvent(nint display, long[] ev);
    [DllImport(Damage)] public static extern bool XDamageQueryExtension(nint display, out int eventBase, out int errorBase);
    [DllImport(Damage)] public static extern ulong XDamageCreate(nint display, ulong drawable, int level);
}
