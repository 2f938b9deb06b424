using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using static Window.Tests.X11;

namespace Window.Tests;

/// <summary>
/// How long a drag takes to reach the screen, read from the X server itself: the probe holds the button, moves the
/// pointer sideways through XTest, and reads the window after each frame it shows until the picker there has moved.
/// <para>
/// Frames are the window's damage reports, every one of them (raw rectangles, so two frames close together are never
/// merged into one report): under Xvfb each finished frame is one report over the whole window. Every request and
/// report on one connection carries the server's order: a report numbered at or after the move was made after the
/// server took the move, and a picture read with request G shows exactly the frames reported before G. So however
/// slow the probe is to read, each picture is known to be the image of frame k after the move; when the probe read
/// too late to see a frame on its own (k jumped by two or more), the drag cannot say which frame first showed it and
/// is given back unresolved, to be tried again.
/// </para>
/// <para>
/// The picker is found in a band of rows across its cab, where its yellow is the only large warm colour: the band's
/// warm pixels per column make a profile, and the shift that best lays the profile before the move over the one
/// after is how far the picker went on the screen.
/// </para>
/// </summary>
public sealed class DragProbe : IDisposable
{
    /// <summary>One drag: the frames after the move until one showed the picker moved, and the server's milliseconds to that frame.</summary>
    public readonly record struct Latency(int Frames, int Ms, int ShiftPixels);

    /// <summary>
    /// What one try of a drag found: the frame that first showed it; or that none had by the last frame watched
    /// (<paramref name="Late"/> says how it stood); or why the reads could not tell (<paramref name="Unresolved"/>).
    /// </summary>
    public readonly record struct Outcome(Latency? Shown, string? Late, string? Unresolved);

    /// <summary>The band across the picker's cab, as shares of the window's height (the camera keeps it there).</summary>
    public const float BandTop = 0.815f, BandBottom = 0.87f;

    private readonly nint _dpy;
    private readonly ulong _window, _root, _clockWindow, _clockAtom;
    private readonly int _notify;
    private readonly long[] _event = new long[24];
    private int _width, _height;

    /// <summary>Frames reported so far: each one's serial (the last of our requests the server had taken) and server time.</summary>
    private readonly List<(ulong serial, uint time)> _frames = [];
    private int _partial;

    public int Width => _width;
    public int Height => _height;

    /// <summary>Reports of part of the window only: under Xvfb none are expected, and a probe that sees them cannot count frames.</summary>
    public int PartialReports => _partial;

    private DragProbe(nint dpy, ulong window, ulong root, int notify, int width, int height, ulong clockWindow, ulong clockAtom)
    {
        (_dpy, _window, _root, _notify, _width, _height, _clockWindow, _clockAtom) = (dpy, window, root, notify, width, height, clockWindow, clockAtom);
    }

    /// <summary>Why frames cannot be read on this display, or null when they can.</summary>
    public static string? Problem(string display)
    {
        if (!NativeLibrary.TryLoad(Tst, out var tst)) return "no libXtst to move the pointer with (it comes with xdotool)";
        NativeLibrary.Free(tst);
        if (!NativeLibrary.TryLoad(Damage, out var damage)) return "no libXdamage to count frames with";
        NativeLibrary.Free(damage);
        XSetErrorHandler(s_ignore);
        var dpy = XOpenDisplay(display);
        if (dpy == 0) return $"cannot open the display {display}";
        try
        {
            if (!XDamageQueryExtension(dpy, out _, out _)) return $"the display {display} has no DAMAGE extension";
            if (!XTestQueryExtension(dpy, out _, out _, out _, out _)) return $"the display {display} has no XTEST extension";
            return null;
        }
        finally { XCloseDisplay(dpy); }
    }

    /// <summary>Starts watching the frames of <paramref name="window"/> (an X window id) on <paramref name="display"/>.</summary>
    public static DragProbe Attach(string display, string window)
    {
        var dpy = OpenWithDamage(display, out int notify);
        var id = ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture);
        if (XGetGeometry(dpy, id, out ulong root, out _, out _, out uint width, out uint height, out _, out _) == 0 || width == 0 || height == 0)
        {
            XCloseDisplay(dpy);
            throw new InvalidOperationException($"the window {window} cannot be read");
        }
        // The server's clock at the move: a property changed on a window of our own is reported with the time the
        // server took it, on the same clock as the damage reports.
        var clock = XCreateSimpleWindow(dpy, root, 0, 0, 1, 1, 0, 0, 0);
        XSelectInput(dpy, clock, PropertyChangeMask);
        var atom = XInternAtom(dpy, "SCOOPER_DRAG_PROBE", false);
        XDamageCreate(dpy, id, ReportRawRectangles);
        XSync(dpy, false);
        return new DragProbe(dpy, id, root, notify, (int)width, (int)height, clock, atom);
    }

    /// <summary>Moves the pointer to a point of the window and presses the left button there.</summary>
    public void Press(Vector2 at)
    {
        MoveTo(at);
        XTestFakeButtonEvent(_dpy, 1, true, 0);
        XFlush(_dpy);
    }

    public void Release()
    {
        XTestFakeButtonEvent(_dpy, 1, false, 0);
        XFlush(_dpy);
    }

    /// <summary>Waits until the window has shown <paramref name="count"/> more frames; false when it stopped drawing first.</summary>
    public bool Wait(int count, TimeSpan timeout)
    {
        Take(out _);
        int target = _frames.Count + count;
        var clock = Stopwatch.StartNew();
        while (_frames.Count < target)
        {
            if (clock.Elapsed > timeout) return false;
            WaitForEvent(TimeSpan.FromMilliseconds(50));
            Take(out _);
        }
        return true;
    }

    /// <summary>
    /// One drag: with the button held, moves the pointer from <paramref name="from"/> by <paramref name="dx"/> pixels,
    /// all at once, and reads the window after each frame until the picker has moved at least
    /// <paramref name="minShift"/> pixels the same way, or <paramref name="maxFrames"/> frames have passed.
    /// The pointer must have rested at <paramref name="from"/> for a few frames, so the picker stands still.
    /// </summary>
    public Outcome Drag(Vector2 from, float dx, int minShift, int maxFrames, TimeSpan timeout, TimeSpan delay = default)
    {
        var (top, rows) = Band();
        // The picture before the move: every frame of it came before the move, since the move is sent after it.
        var before = Profile(Read(top, rows, out _));
        if (before.Sum() < rows * 20) return new(null, null, NoPicker);
        // Not a wait for the game: where in a frame the move falls (see Run).
        if (delay > TimeSpan.Zero) Thread.Sleep(delay);

        var moved = MoveTo(from + new Vector2(dx, 0));
        ulong moveSerial = moved.serial;
        uint moveTime = ServerTime(out bool timed);
        if (!timed) return new(null, null, "the server's clock was not read");

        int lastSeen = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            int after = FramesSince(moveSerial);
            if (after == lastSeen)
            {
                WaitForEvent(TimeSpan.FromMilliseconds(50));
                Take(out _);
                continue;
            }
            var picture = Read(top, rows, out ulong readSerial);
            // The frames this picture shows: every one reported before the read was taken.
            int shown = FramesBetween(moveSerial, readSerial);
            if (shown == lastSeen) continue;
            int shift = BestShift(before, Profile(picture), Math.Max(minShift * 4, _width / 8));
            if (Math.Sign(shift) == Math.Sign(dx) && Math.Abs(shift) >= minShift)
            {
                if (shown > lastSeen + 1)
                    return new(null, null, $"shown by frame {shown}, and the read before it was after frame {lastSeen}");
                var frame = FrameAfter(moveSerial, shown);
                return new(new Latency(shown, (int)(frame.time - moveTime), shift), null, null);
            }
            lastSeen = shown;
            if (shown >= maxFrames) return new(null, $"{shown} frames after the move the picker had moved {shift} px", null);
        }
        throw new TimeoutException($"the window stopped drawing ({lastSeen} frames after the move)");
    }

    /// <summary>
    /// What a series of drags found: the drags shown; those not shown by the last frame watched; why the tries that
    /// could not tell did not; and the frame rate the window kept meanwhile, by the server's clock.
    /// </summary>
    public sealed record Series(List<Latency> Shown, List<string> Late, List<string> Unresolved, double FramesPerSecond);

    /// <summary>
    /// Holds the button in the window's middle and drags <paramref name="drags"/> times, to the side and back by turns,
    /// <paramref name="dx"/> pixels each; a drag that came out unresolved is tried again, up to as many times again in
    /// all; it stops early when the band no longer shows the picker. Between drags the pointer rests for two frames.
    /// Each move is made at another point of a frame: the probe wakes as a frame is shown, and a move made then
    /// would always fall in the frame's idle wait and be read at once; the moves are spread over the frame instead,
    /// so that some land while the next frame is being made, which is the slow case.
    /// </summary>
    public Series Run(int drags, int dx, int minShift, int maxFrames, TimeSpan timeout)
    {
        ReadSize();
        var rest = new Vector2(_width / 2, _height / 2);
        var shown = new List<Latency>();
        var late = new List<string>();
        var unresolved = new List<string>();
        int firstFrame = FramesShownSoFar;
        Press(rest);
        var at = rest;
        try
        {
            if (!Wait(5, timeout)) throw new TimeoutException("the window stopped drawing");
            for (int tries = 0; shown.Count + late.Count < drags && tries < drags * 2; tries++)
            {
                float way = at == rest ? dx : -dx;
                var outcome = Drag(at, way, minShift, maxFrames, timeout, FrameInterval() * (tries % Phases) / Phases);
                at += new Vector2(way, 0);
                if (outcome.Shown is { } latency) shown.Add(latency);
                else if (outcome.Late is { } slow) late.Add(slow);
                else unresolved.Add(outcome.Unresolved!);
                if (outcome.Unresolved == NoPicker) break;
                // The frame that showed the move took all of it, so the picker stands still from the next one on.
                if (!Wait(2, timeout)) throw new TimeoutException("the window stopped drawing");
            }
        }
        finally { Release(); }
        var (first, last) = (_frames[firstFrame], _frames[^1]);
        double fps = last.time > first.time ? (_frames.Count - 1 - firstFrame) * 1000.0 / (last.time - first.time) : 0;
        return new Series(shown, late, unresolved, fps);
    }

    private int FramesShownSoFar
    {
        get
        {
            Take(out _);
            return _frames.Count;
        }
    }

    private const int Phases = 5;

    /// <summary>Why a drag was not tried: the band held no picker (the ball field's arms pad changes its look after some seconds).</summary>
    public const string NoPicker = "no picker in the band before the move";

    /// <summary>The time between the last few frames shown, by the server's clock.</summary>
    private TimeSpan FrameInterval()
    {
        Take(out _);
        int n = Math.Min(4, _frames.Count - 1);
        if (n <= 0) return TimeSpan.Zero;
        return TimeSpan.FromMilliseconds((double)(_frames[^1].time - _frames[^(n + 1)].time) / n);
    }

    /// <summary>Reads the window's size again: it may have changed since the probe was attached (gone fullscreen).</summary>
    public void ReadSize()
    {
        if (XGetGeometry(_dpy, _window, out _, out _, out _, out uint width, out uint height, out _, out _) != 0 && width > 0 && height > 0)
            (_width, _height) = ((int)width, (int)height);
    }

    /// <summary>The picker's shift on the screen between two band profiles: the shift of least difference, in pixels.</summary>
    public static int BestShift(int[] before, int[] after, int range)
    {
        int best = 0;
        long bestCost = long.MaxValue;
        for (int s = -range; s <= range; s++)
        {
            long cost = 0;
            for (int x = 0; x < after.Length; x++)
            {
                int from = x - s;
                int b = from >= 0 && from < before.Length ? before[from] : 0;
                cost += Math.Abs(after[x] - b);
            }
            // Ties keep the smaller shift: a still picture is no move.
            if (cost < bestCost || (cost == bestCost && Math.Abs(s) < Math.Abs(best)))
            {
                bestCost = cost;
                best = s;
            }
        }
        return best;
    }

    /// <summary>The picker's cab colour: a warm yellow to orange, lit or shaded; the road, its lines and the sky are not.</summary>
    private static bool Warm(byte r, byte g, byte b) => r > 150 && g > 90 && b < 120 && r - b > 90 && r >= g;

    /// <summary>The band's warm pixels in each column.</summary>
    private int[] Profile(byte[] bgra)
    {
        int rows = bgra.Length / (_width * 4);
        var counts = new int[_width];
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < _width; x++)
            {
                int i = (y * _width + x) * 4;
                if (Warm(bgra[i + 2], bgra[i + 1], bgra[i])) counts[x]++;
            }
        return counts;
    }

    /// <summary>The band's rows in the window: its top and how many.</summary>
    private (int top, int rows) Band()
    {
        int top = (int)(_height * BandTop), bottom = (int)(_height * BandBottom);
        return (top, Math.Max(1, bottom - top));
    }

    /// <summary>Reads rows of the window as BGRA; <paramref name="serial"/> is the read's own request number.</summary>
    private byte[] Read(int top, int rows, out ulong serial)
    {
        serial = XNextRequest(_dpy);
        var img = XGetImage(_dpy, _window, 0, top, (uint)_width, (uint)rows, ~0UL, ZPixmap);
        if (img == 0) throw new InvalidOperationException("the window's picture could not be read");
        try
        {
            var data = Marshal.ReadIntPtr(img, 16);
            int stride = Marshal.ReadInt32(img, 44), bpp = Marshal.ReadInt32(img, 48);
            if (bpp != 32) throw new NotSupportedException($"a window of {bpp} bits a pixel");
            var bgra = new byte[_width * rows * 4];
            for (int y = 0; y < rows; y++) Marshal.Copy(data + y * stride, bgra, y * _width * 4, _width * 4);
            return bgra;
        }
        finally
        {
            XFree(Marshal.ReadIntPtr(img, 16));
            XFree(img);
        }
    }

    /// <summary>Moves the pointer to a point of the window; gives the move's request number.</summary>
    private (ulong serial, int x, int y) MoveTo(Vector2 p)
    {
        XTranslateCoordinates(_dpy, _window, _root, (int)p.X, (int)p.Y, out int rx, out int ry, out _);
        var serial = XNextRequest(_dpy);
        XTestFakeMotionEvent(_dpy, -1, rx, ry, 0);
        XFlush(_dpy);
        return (serial, rx, ry);
    }

    /// <summary>The server's time now, in its milliseconds: a round trip through a property of our own window.</summary>
    private uint ServerTime(out bool ok)
    {
        XChangeProperty(_dpy, _clockWindow, _clockAtom, XaInteger, 32, PropModeReplace, [0], 1);
        XSync(_dpy, false);
        ok = Take(out uint time);
        return time;
    }

    /// <summary>Takes what the server has sent: frames into the list; gives the time of a property report, if one came.</summary>
    private bool Take(out uint propertyTime)
    {
        propertyTime = 0;
        bool property = false;
        while (XPending(_dpy) > 0)
        {
            XNextEvent(_dpy, _event);
            int type = (int)_event[0];
            if (type == _notify)
            {
                // XDamageNotifyEvent: the server's time at byte 56, the damaged area at 64 (x, y, width, height).
                uint time = (uint)_event[7];
                var area = _event[8];
                int w = (ushort)(area >> 32), h = (ushort)(area >> 48);
                if (w >= _width && h >= _height) _frames.Add(((ulong)_event[1], time));
                else _partial++;
            }
            else if (type == PropertyNotify)
            {
                // XPropertyEvent: window, atom, then the time.
                propertyTime = (uint)_event[6];
                property = true;
            }
        }
        return property;
    }

    private int FramesSince(ulong serial)
    {
        Take(out _);
        int n = 0;
        for (int i = _frames.Count - 1; i >= 0 && _frames[i].serial >= serial; i--) n++;
        return n;
    }

    private int FramesBetween(ulong from, ulong before)
    {
        Take(out _);
        int n = 0;
        foreach (var f in _frames)
            if (f.serial >= from && f.serial < before) n++;
        return n;
    }

    private (ulong serial, uint time) FrameAfter(ulong serial, int k)
    {
        int seen = 0;
        foreach (var f in _frames)
            if (f.serial >= serial && ++seen == k) return f;
        throw new InvalidOperationException($"no frame {k} after the move");
    }

    private void WaitForEvent(TimeSpan timeout)
    {
        if (XPending(_dpy) > 0) return;
        var fd = new PollFd { fd = XConnectionNumber(_dpy), events = PollIn };
        poll(ref fd, 1, (int)timeout.TotalMilliseconds);
    }

    public void Dispose()
    {
        XDestroyWindow(_dpy, _clockWindow);
        XCloseDisplay(_dpy);
    }

    private const int ReportRawRectangles = 0, PropertyNotify = 28, PropModeReplace = 0, ZPixmap = 2;
    private const long PropertyChangeMask = 1L << 22;
    private const ulong XaInteger = 19;
    private const short PollIn = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events, revents;
    }

    private const string Tst = "libXtst.so.6";
    [DllImport("libc", SetLastError = true)] private static extern int poll(ref PollFd fds, ulong nfds, int timeout);
    [DllImport(Lib)] private static extern int XFlush(nint display);
    [DllImport(Lib)] private static extern int XConnectionNumber(nint display);
    [DllImport(Lib)] private static extern ulong XNextRequest(nint display);
    [DllImport(Lib)] private static extern int XGetGeometry(nint display, ulong drawable, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport(Lib)] private static extern bool XTranslateCoordinates(nint display, ulong src, ulong dest, int x, int y, out int destX, out int destY, out ulong child);
    [DllImport(Lib)] private static extern nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(Lib)] private static extern int XFree(nint data);
    [DllImport(Lib)] private static extern ulong XCreateSimpleWindow(nint display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderPixel, ulong background);
    [DllImport(Lib)] private static extern int XDestroyWindow(nint display, ulong window);
    [DllImport(Lib)] private static extern int XSelectInput(nint display, ulong window, long mask);
    [DllImport(Lib)] private static extern ulong XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);
    [DllImport(Lib)] private static extern int XChangeProperty(nint display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int elements);
    [DllImport(Tst)] private static extern bool XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Tst)] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [DllImport(Tst)] private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
}
