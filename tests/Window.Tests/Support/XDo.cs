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

    /// <summary>Waits until the window has shown <paramref name="count"/> more frames.</summary>
    public void Frames(string window, int count = 1) => Window.Tests.Frames.Await(display, window, count);

    /// <summary>
    /// A press and a release in frames of their own: the pointer's move is drawn before the press, the press is
    /// held for <paramref name="holdFrames"/> frames, and a frame follows the release, so a next press cannot
    /// merge with this one.
    /// </summary>
    public void Click(string window, Vector2 p, int holdFrames = 2)
    {
        using var frames = Window.Tests.Frames.Watch(display, window);
        MoveTo(window, p);
        // The first frame shown may have read the input before the move: the second has seen it.
        Shown(frames, 2);
        Run("mousedown", "1");
        Shown(frames, holdFrames);
        Run("mouseup", "1");
        // The click may have closed the window.
        frames.Wait(2, TimeSpan.FromSeconds(60));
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

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in <paramref name="steps"/> steps to <paramref name="to"/>, each
    /// seen by <paramref name="framesPerStep"/> frames of its own, and lets go. A slow frame runs up to five physics
    /// steps, which share its move: the picker sees a fifth of a step's pixels in each.
    /// </summary>
    public void Drag(string window, Vector2 from, Vector2 to, int steps = 10, int framesPerStep = 1)
    {
        using var frames = Window.Tests.Frames.Watch(display, window);
        MoveTo(window, from);
        Shown(frames, 2);
        Run("mousedown", "1");
        // Held still for a frame or two, so the press is seen where it happened.
        Shown(frames, 2);
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(window, Vector2.Lerp(from, to, i / (float)steps));
            Shown(frames, framesPerStep);
        }
        Shown(frames, 1);
        Run("mouseup", "1");
        Shown(frames, 1);
    }

    /// <summary>Turns the mouse wheel over a point: positive notches towards the player (down the page), negative away; a frame each.</summary>
    public void Wheel(string window, Vector2 p, int notches)
    {
        using var frames = Window.Tests.Frames.Watch(display, window);
        MoveTo(window, p);
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            Shown(frames, 1);
            Run("click", notches > 0 ? "5" : "4");
        }
        Shown(frames, 1);
    }

    private static void Shown(Frames frames, int count)
    {
        if (!frames.Wait(count, TimeSpan.FromSeconds(60))) throw new TimeoutException($"the window stopped drawing ({frames.Count} frames shown)");
    }

    public void Resize(string window, int width, int height) => Run("windowsize", window, width.ToString(), height.ToString());

    /// <summary>Gives the window the keyboard focus and presses a key (an X keysym name such as "F3") as real input.</summary>
    public void Key(string window, string key)
    {
        Run("windowfocus", "--sync", window);
        Run("key", key);
    }

    /// <summary>
    /// Gives the window the keyboard focus and holds a key down, as a player steering with the arrows does, for
    /// <paramref name="ms"/> of the game's clock.
    /// </summary>
    public void HoldKey(string window, string key, int ms)
    {
        Run("windowfocus", "--sync", window);
        Run("keydown", key);
        GameTime(window, ms);
        Run("keyup", key);
        Frames(window, 1);
    }

    /// <summary>
    /// Lets at least <paramref name="ms"/> of the game's clock pass: the wall's time, and as many frames as a tenth
    /// of a second each, since the game's clock takes no more than that from a slow frame.
    /// </summary>
    public void GameTime(string window, int ms)
    {
        using var shown = Window.Tests.Frames.Watch(display, window);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Shown(shown, (ms + 99) / 100);
        while (clock.ElapsedMilliseconds < ms) Shown(shown, 1);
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
