using System.Diagnostics;
using System.Runtime.InteropServices;
using static Window.Tests.X11;

namespace Window.Tests;

/// <summary>
/// Counts the frames a window shows, from the X server's damage reports: under Xvfb the software renderer puts every
/// finished frame into the window, so each report is a frame on the screen. Waiting on these instead of on the clock
/// lets a test move on as soon as what the game did is drawn, however slow the machine is.
/// </summary>
public sealed class Frames : IDisposable
{
    private readonly nint _dpy;
    private readonly ulong _window, _damage;
    private readonly int _notify;
    private readonly long[] _event = new long[24];

    /// <summary>Frames shown since the watch began.</summary>
    public int Count { get; private set; }

    private Frames(nint dpy, ulong window, ulong damage, int notify)
    {
        _dpy = dpy;
        _window = window;
        _damage = damage;
        _notify = notify;
    }

    /// <summary>Starts counting the frames of <paramref name="window"/> (an X window id) on <paramref name="display"/>.</summary>
    public static Frames Watch(string display, string window)
    {
        var dpy = OpenWithDamage(display, out int notify);
        var id = ulong.Parse(window);
        var damage = XDamageCreate(dpy, id, ReportNonEmpty);
        XSync(dpy, false);
        return new Frames(dpy, id, damage, notify);
    }

    /// <summary>
    /// Waits until <paramref name="count"/> more frames have been shown; false when the window is gone or the time
    /// runs out first (the game stopped drawing). The time only bounds a failure.
    /// </summary>
    public bool Wait(int count, TimeSpan timeout)
    {
        int target = Count + count;
        var clock = Stopwatch.StartNew();
        for (int round = 1; ; round++)
        {
            Take();
            if (Count >= target) return true;
            if (clock.Elapsed > timeout) return false;
            if (round % 20 == 0 && Gone) return false;
            Thread.Sleep(5);
        }
    }

    /// <summary>Whether the window no longer exists (the game quit).</summary>
    public bool Gone => XGetWindowAttributes(_dpy, _window, _attributes) == 0;

    private readonly byte[] _attributes = new byte[256];

    private void Take()
    {
        while (XPending(_dpy) > 0)
        {
            XNextEvent(_dpy, _event);
            if ((int)_event[0] != _notify) continue;
            // Emptied, so the next frame reports again: each report is at least one new frame.
            XDamageSubtract(_dpy, _damage, 0, 0);
            Count++;
        }
    }

    public void Dispose()
    {
        XDamageDestroy(_dpy, _damage);
        XCloseDisplay(_dpy);
    }

    /// <summary>Waits until the window has shown <paramref name="count"/> frames from now; fails the test if it does not.</summary>
    public static void Await(string display, string window, int count = 3, int timeoutSeconds = 60)
    {
        using var frames = Watch(display, window);
        Assert.True(frames.Wait(count, TimeSpan.FromSeconds(timeoutSeconds)), $"the window showed {frames.Count} of {count} frames in {timeoutSeconds} s");
    }

    private const int ReportNonEmpty = 3;

    [DllImport(Lib)] private static extern int XGetWindowAttributes(nint display, ulong window, byte[] attributes);
    [DllImport(Damage)] private static extern void XDamageDestroy(nint display, ulong damage);
    [DllImport(Damage)] private static extern void XDamageSubtract(nint display, ulong damage, ulong repair, ulong parts);
}
