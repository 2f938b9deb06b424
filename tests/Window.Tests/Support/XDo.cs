using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>Drives the game's window with real mouse events through xdotool, for tests that play by hand.</summary>
public sealed class XDo(string display)
{
    public static bool Available => DisplayFixture.FindOnPath("xdotool") != null;

    /// <summary>The id of the window titled "Scooper", waiting for it to appear.</summary>
    public string? FindWindow(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            var (code, output) = Run("search", "--name", "^Scooper$");
            if (code == 0)
            {
                var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
                if (id != null) return id.Trim();
            }
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>Moves the pointer to a point in the window's pixels.</summary>
    public void MoveTo(string window, Vector2 p) => Run("mousemove", "--window", window, ((int)p.X).ToString(), ((int)p.Y).ToString());

    /// <summary>A press and release held long enough to span a frame even on a slow software renderer.</summary>
    public void Click(string window, Vector2 p, int holdMs = 250)
    {
        MoveTo(window, p);
        Thread.Sleep(50);
        Run("mousedown", "1");
        Thread.Sleep(holdMs);
        Run("mouseup", "1");
        // A next press that follows within the same slow frame would merge with this one.
        Thread.Sleep(250);
    }

    /// <summary>
    /// Moves to a point and clicks <paramref name="times"/> times as xdotool does, each press let go at once: on any
    /// frame rate the press and release fall between two frames, as a touchpad's tap on a slow machine does.
    /// </summary>
    public void Tap(string window, Vector2 p, int times = 1)
    {
        MoveTo(window, p);
        Run("click", "--repeat", times.ToString(), "--delay", "10", "1");
    }

    /// <summary>Presses the left button where the pointer is, and keeps it down.</summary>
    public void Press() => Run("mousedown", "1");

    /// <summary>Lets the left button go.</summary>
    public void Release() => Run("mouseup", "1");

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> and lets go.</summary>
    public void Drag(string window, Vector2 from, Vector2 to, int steps = 10, int stepMs = 30)
    {
        MoveTo(window, from);
        Thread.Sleep(50);
        Run("mousedown", "1");
        // Hold still long enough for a slow frame to see the press where it happened.
        Thread.Sleep(300);
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(stepMs);
            MoveTo(window, Vector2.Lerp(from, to, i / (float)steps));
        }
        Thread.Sleep(Math.Max(stepMs, 300));
        Run("mouseup", "1");
    }

    /// <summary>Turns the mouse wheel over a point: positive notches towards the player (down the page), negative away.</summary>
    public void Wheel(string window, Vector2 p, int notches)
    {
        MoveTo(window, p);
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            Thread.Sleep(120);
            Run("click", notches > 0 ? "5" : "4");
        }
    }

    public void Resize(string window, int width, int height) => Run("windowsize", window, width.ToString(), height.ToString());

    /// <summary>Gives the window the keyboard focus and presses a key (an X keysym name such as "F3") as real input.</summary>
    public void Key(string window, string key)
    {
        Run("windowfocus", "--sync", window);
        Run("key", key);
    }

    /// <summary>Gives the window the keyboard focus and holds a key down for a while, as a player steering with the arrows does.</summary>
    public void HoldKey(string window, string key, int ms)
    {
        Run("windowfocus", "--sync", window);
        Run("keydown", key);
        Thread.Sleep(ms);
        Run("keyup", key);
    }

    /// <summary>
    /// Asks the window to close as its title bar's close button would (a WM_DELETE_WINDOW message), so the game
    /// quits its own way: it saves and writes its screenshot. xdotool's own close destroys the window instead.
    /// </summary>
    public bool Close(string window)
    {
        if (!ulong.TryParse(window, out var id)) return false;
        var dpy = X11.XOpenDisplay(display);
        if (dpy == 0) return false;
        try
        {
            var protocols = X11.XInternAtom(dpy, "WM_PROTOCOLS", false);
            var delete = X11.XInternAtom(dpy, "WM_DELETE_WINDOW", false);
            // An XClientMessageEvent laid out in the 24 longs of an XEvent (LP64): type, serial, send_event,
            // display, window, message_type, format, then the five longs of data.
            var ev = new long[24];
            ev[0] = 33; // ClientMessage
            ev[3] = dpy;
            ev[4] = (long)id;
            ev[5] = (long)protocols;
            ev[6] = 32;
            ev[7] = (long)delete;
            int sent = X11.XSendEvent(dpy, id, false, 0, ev);
            X11.XFlush(dpy);
            return sent != 0;
        }
        finally
        {
            X11.XCloseDisplay(dpy);
        }
    }

    private static class X11
    {
        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);
        [DllImport(Lib)] public static extern ulong XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);
        [DllImport(Lib)] public static extern int XSendEvent(nint display, ulong window, bool propagate, long mask, long[] ev);
        [DllImport(Lib)] public static extern int XFlush(nint display);
        [DllImport(Lib)] public static extern int XCloseDisplay(nint display);
    }

    private (int code, string output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(5000);
        return (p.HasExited ? p.ExitCode : -1, output);
    }
}
