/*
 * Drives the game's window through Escape, resizing, Quit and the window's own close, and checks
 * the outcome on log lines, pictures of the window and the level in the save file. WithMainScene
 * starts the process, waits until it is ready, lends it to a test's body and ends it however the
 * body went. Input is confirmed by a log line and given a few frames before the picture that
 * judges it is taken. GameLog waits by reading the log again and again; WindowShot copies the
 * window's pixels from the X server into a Shot, which measures regions and writes itself as a
 * PNG.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Nrbf;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>The desktop conventions in the real window: Escape's pause overlay, and progress saved on the way out.</summary>
public sealed class DesktopTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// Outlives a single process but not the test: the close test's headless run leaves its save
    /// here for the windowed run to go on from.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-desktop-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Where the pause overlay's buttons sit in the 540 × 960 window (the canvas at half its 1080 × 1920 size).</summary>
    public static readonly Vector2 ResumeButton = new(270, 500), QuitButton = new(270, 585);

    [DrivingFact]
    public void EscapeShowsThePauseOverlayAndResumeTakesItAway()
    {
        WithMainScene("press Escape", (x, window, log, game) =>
        {
            x.Frames(window, 5);
            var playing = WindowShot.Take(display.Display!, window, display.ScreenshotDir, "desktop-home.png");

            x.Key(window, "Escape");
            Assert.True(GameLog.WaitFor(log, "Game paused", TimeSpan.FromSeconds(30)));
            // The log line tells that the state changed, not that it has been drawn, so a few
            // frames must pass before the picture.
            x.Frames(window, 3);
            var paused = WindowShot.Take(display.Display!, window, display.ScreenshotDir, "desktop-paused.png");

            x.Click(window, ResumeButton);
            Assert.True(GameLog.WaitFor(log, "Game resumed", TimeSpan.FromSeconds(30)), "Resume did not close the overlay");
            x.Frames(window, 3);
            var resumed = WindowShot.Take(display.Display!, window, display.ScreenshotDir, "desktop-resumed.png");

            // The veil darkens the whole window around the card; the card itself is light.
            double top = paused.Brightness(0, 0, 540, 150), topBefore = playing.Brightness(0, 0, 540, 150);
            output.WriteLine($"top strip: {topBefore:0} home, {top:0} paused, {resumed.Brightness(0, 0, 540, 150):0} resumed");
            // The three limits are relative, so they hold for any scene behind. With the strip at
            // 160 before and 80 paused, paused must be under 120, the card over 120 and the
            // resumed strip over 96.
            Assert.True(top < topBefore * 0.75, "no veil over the paused game");
            Assert.True(paused.Brightness(110, 330, 430, 420) > top * 1.5, "no card over the veil");
            Assert.True(resumed.Brightness(0, 0, 540, 150) > top * 1.2, "the veil stayed after Resume");
            Assert.DoesNotContain(GameLog.Read(log), l => l.StartsWith("Exception", StringComparison.Ordinal));
        });
    }

    [DrivingFact]
    public void AfterAResizeTheOverlayStaysCentredAndWhole()
    {
        WithMainScene("resize", (x, window, log, game) =>
        {
            x.Resize(window, 900, 700);
            // The line names the size the game has taken in. Waiting for it keeps Escape from
            // opening the overlay on the old layout.
            Assert.True(GameLog.WaitFor(log, "Banner space: 0 px of 900x700", TimeSpan.FromSeconds(30)), "the game never saw the new size");
            x.Key(window, "Escape");
            Assert.True(GameLog.WaitFor(log, "Game paused", TimeSpan.FromSeconds(30)));
            x.Frames(window, 3);
            var shot = WindowShot.Take(display.Display!, window, display.ScreenshotDir, "desktop-resized-paused.png");
            Assert.Equal((900, 700), (shot.Width, shot.Height));
            // The card is the one large light area: its box sits in the middle and inside the window.
            var (x0, y0, x1, y1) = shot.LightBox(230);
            output.WriteLine($"card {x0},{y0} to {x1},{y1}");
            Assert.InRange((x0 + x1) / 2, 450 - 20, 450 + 20);
            Assert.InRange((y0 + y1) / 2, 350 - 20, 350 + 20);
            // This also catches a picture with no card. LightBox then gives 900, 700, -1, -1,
            // whose middle of 449, 349 passes both checks above, but whose height of -701 fails
            // here.
            Assert.True(y0 > 0 && y1 < 699 && y1 - y0 > 150, "the card does not fit the window");
        });
    }

    [DrivingFact]
    public void QuitOnThePauseOverlaySavesAndLeaves()
    {
        WithMainScene("press Escape", (x, window, log, game) =>
        {
            x.Frames(window, 3);
            x.Key(window, "Escape");
            Assert.True(GameLog.WaitFor(log, "Game paused", TimeSpan.FromSeconds(30)));
            x.Frames(window, 3);
            x.Click(window, QuitButton);
            // ExitCode throws while the process still runs, so the exit comes first; the save is
            // then read in its final state.
            Assert.True(game.WaitForExit(20000), "Quit did not close the window");
            Assert.Equal(0, game.ExitCode);
            // The folder was empty at the start and no level was passed, so the save holds the
            // first level.
            Assert.Equal(1, SavedLevel(_data));
        });
    }

    [DrivingFact]
    public void TheWindowsClosePathSavesTheProgress()
    {
        Assert.True(display.Display != null, display.Problem);
        // A level played headless first leaves level 2 saved.
        var warmUp = Game.Run(null, TimeSpan.FromSeconds(120), "--headless", "--autoplay", "--levels", "1", "--data-dir", _data, "--ads-offline");
        // Checked before the save, so that a failed warm-up reports its own error output and not
        // just a wrong level.
        Assert.True(warmUp.ExitCode == 0, warmUp.Stderr);
        Assert.Equal(2, SavedLevel(_data));

        // The report turns on the run's "Soak: " progress lines.
        using var game = GuiSession.Start(display.Display!, _data, null, "--autoplay", "--ads-offline", "--report", Path.Combine(_data, "report.json"));
        Assert.NotNull(game.WaitFor("Soak: level 2 ready", TimeSpan.FromSeconds(60)));
        // Finishing level 2 moves the progress to 3, the number looked for after the close.
        // Closing any earlier would leave 2.
        Assert.True(game.WaitFor("Soak: level 2 done", TimeSpan.FromSeconds(240)) != null, "the autopilot never finished level 2");
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));
        Assert.Equal(3, SavedLevel(_data));
        Assert.DoesNotContain(game.Lines(), l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    /// <summary>Starts the game in the window, waits for the main scene, hands it to <paramref name="play"/> and ends it.</summary>
    private void WithMainScene(string pressWhat, Action<XDo, string, string, Process> play)
    {
        Assert.True(display.Display != null, display.Problem);
        var log = Path.Combine(_data, "log.txt");
        // The frame count is a far limit that ends the game even if nobody closes it; a test is
        // meant to be over long before.
        using var game = Game.Start(display.Display, "--frames", "100000", "--data-dir", _data, "--log", log, "--ads-offline");
        try
        {
            var x = new XDo(display.Display!);
            var window = x.FindWindow(TimeSpan.FromSeconds(30));
            Assert.NotNull(window);
            // Input sent before this line would reach the loading scene. Any line with "Developer"
            // in it will do.
            Assert.True(GameLog.WaitFor(log, "Developer", TimeSpan.FromSeconds(60)), "the main scene never started");
            play(x, window, log, game);
        }
        finally
        {
            // Quit has already ended the process in one test; in the others, or after a failed
            // check, it is killed. The wait afterwards lets go of the log and save before Dispose
            // deletes their folder.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    /// <summary>The level in the save file, read with a reader of the format that shares no code with the game.</summary>
    internal static int SavedLevel(string dataDir)
    {
        var path = Path.Combine(dataDir, "game.save");
        Assert.True(File.Exists(path), "no save file was written");
        using var stream = File.OpenRead(path);
        var root = NrbfDecoder.Decode(stream);
        // A Hashtable is serialized as two arrays, Keys and Values, in which equal positions
        // belong together. Their order follows the hashing, so the level is searched for by its
        // key and not by a fixed place.
        Assert.Equal("System.Collections.Hashtable", root.TypeName.FullName);
        var table = (ClassRecord)root;
        var keys = ((SZArrayRecord<SerializationRecord>)table.GetSerializationRecord("Keys")!).GetArray();
        var values = ((SZArrayRecord<SerializationRecord>)table.GetSerializationRecord("Values")!).GetArray();
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] is PrimitiveTypeRecord<string> { Value: "level" } && values[i] is PrimitiveTypeRecord<int> level)
                return level.Value;
        Assert.Fail("the save file has no level");
        // Assert.Fail throws, so this is not reached, but the compiler asks for a value on this
        // path.
        return 0;
    }
}

/// <summary>The game's log file, read while the game still writes it.</summary>
public static class GameLog
{
    public static string[] Read(string path)
    {
        // A log not yet created counts as empty, so waiting can begin before the game has opened
        // it.
        if (!File.Exists(path)) return [];
        // Sharing for writing too is what lets the file be opened while the game holds it open to
        // write.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs);
        // The last line may be only half written; callers that poll see it whole on a later read.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Counts lines, not occurrences: a line holding the text twice counts once.
    /// </summary>
    public static int Count(string path, string text) => Read(path).Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits until the log holds <paramref name="times"/> lines with <paramref name="text"/>.</summary>
    public static bool WaitFor(string path, string text, TimeSpan timeout, int times = 1)
    {
        var clock = Stopwatch.StartNew();
        // The whole log is counted on each pass, so a line written before the call satisfies it at
        // once. To wait for a repeated event, pass a higher count. With a time-out of zero the log
        // is not read at all.
        while (clock.Elapsed < timeout)
        {
            if (Count(path, text) >= times) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}

/// <summary>
/// A picture of the window as the X server holds it, taken while the game runs, and kept as a PNG for CI. Under Xvfb
/// the software renderer draws into the window itself, so the server's copy is the frame.
/// </summary>
public static class WindowShot
{
    /// <summary>
    /// The picture is written before the caller checks anything, so it is there to look at when a
    /// check fails.
    /// </summary>
    public static Shot Take(string display, string window, string folder, string name)
    {
        var shot = Peek(display, window);
        shot.Save(Path.Combine(folder, name));
        return shot;
    }

    /// <summary>The window's picture now, not kept: for waiting until the screen shows something.</summary>
    public static Shot Peek(string display, string window)
    {
        // A window not yet shown cannot be read; Xlib's own answer to that ends the process.
        XSetErrorHandler(s_ignore);
        // Tries 51 times with 100 ms between, about five seconds, then fails the test.
        for (int attempt = 0; ; attempt++)
        {
            var shot = TryTake(display, window);
            if (shot != null) return shot;
            Assert.True(attempt < 50, "the window's picture could not be read");
            Thread.Sleep(100);
        }
    }

    /// <summary>Reads the window's picture until <paramref name="shows"/> accepts it; gives that picture, or null on time-out.</summary>
    public static Shot? WaitFor(string display, string window, Func<Shot, bool> shows, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        // The watch is opened before the first picture, so that drawing done between the look and
        // the wait is not lost. The loop looks at least once, and since the clock is read only
        // after a wait, it can overrun the time-out by that wait.
        using var frames = Frames.Watch(display, window);
        do
        {
            var shot = Peek(display, window);
            if (shows(shot)) return shot;
            // Read again once something new is drawn.
            frames.Wait(1, TimeSpan.FromSeconds(5));
        }
        while (clock.Elapsed < timeout);
        return null;
    }

    private delegate int ErrorHandler(IntPtr display, IntPtr error);
    /// <summary>
    /// Xlib keeps only the bare function pointer. The static field keeps the delegate alive;
    /// without it the collector could free it and the next X error would call into nothing.
    /// </summary>
    private static readonly ErrorHandler s_ignore = (_, _) => 0;

    /// <summary>
    /// The handler applies to the whole process, not to one display, and stays set after the
    /// picture is taken.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    /// <summary>
    /// Opens a connection of its own for each picture. Null means the window cannot be read yet and
    /// has Peek try again, while a display that does not open fails the test at once.
    /// </summary>
    private static Shot? TryTake(string display, string window)
    {
        var d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, "cannot open the display");
        try
        {
            // The window's id arrives as decimal text.
            var w = (IntPtr)long.Parse(window);
            XGetGeometry(d, w, out _, out _, out _, out uint width, out uint height, out _, out _);
            if (width == 0 || height == 0) return null;
            var img = XGetImage(d, w, 0, 0, width, height, ~0UL, ZPixmap);
            if (img == IntPtr.Zero) return null;
            try
            {
                // Offsets into Xlib's XImage as laid out on a 64-bit system: the pixel pointer at
                // 16, bytes per line at 44, bits per pixel at 48. A 32-bit process would have them
                // elsewhere.
                var data = Marshal.ReadIntPtr(img, 16);
                int stride = Marshal.ReadInt32(img, 44), bpp = Marshal.ReadInt32(img, 48);
                // The loop below steps four bytes per pixel, so any other depth would be misread.
                Assert.Equal(32, bpp);
                var rgb = new byte[width * height * 3];
                var row = new byte[stride];
                for (int y = 0; y < height; y++)
                {
                    // Rows are found by the stride, which may be longer than four bytes times the
                    // width.
                    Marshal.Copy(data + y * stride, row, 0, stride);
                    for (int x = 0; x < width; x++)
                    {
                        int o = (int)(y * width + x) * 3;
                        // The server's bytes come as blue, green, red and one unused, and are
                        // turned round: 219, 143, 31 is stored as 31, 143, 219.
                        rgb[o] = row[x * 4 + 2];
                        rgb[o + 1] = row[x * 4 + 1];
                        rgb[o + 2] = row[x * 4];
                    }
                }
                return new Shot((int)width, (int)height, rgb);
            }
            finally
            {
                // The pixels are a separate allocation whose address is read out of the image, so
                // they must be freed before the image itself.
                XFree(Marshal.ReadIntPtr(img, 16));
                XFree(img);
            }
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>
    /// Rgb holds three bytes per pixel, row by row from the top left with no padding, so pixel x, y
    /// starts at (y * Width + x) * 3. Every method here relies on that.
    /// </summary>
    public sealed record Shot(int Width, int Height, byte[] Rgb)
    {
        /// <summary>
        /// Does not check its range: an x equal to Width reads the first pixel of the next row.
        /// Walk clips before it calls.
        /// </summary>
        public (byte r, byte g, byte b) At(int x, int y)
        {
            int o = (y * Width + x) * 3;
            return (Rgb[o], Rgb[o + 1], Rgb[o + 2]);
        }

        /// <summary>The pixels of a region that <paramref name="match"/> accepts, every <paramref name="step"/>-th in each direction.</summary>
        public int Count(int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> match, int step = 1) =>
            Walk(x0, y0, x1, y1, match, step).hits;

        /// <summary>The share of a region's pixels that <paramref name="match"/> accepts, sampled as <see cref="Count"/> does.</summary>
        public double Share(int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> match, int step = 1)
        {
            var (hits, all) = Walk(x0, y0, x1, y1, match, step);
            return all == 0 ? 0 : (double)hits / all;
        }

        /// <summary>
        /// Clips the region to the picture and leaves out x1 and y1. A step of 2 over 0 to 5 visits
        /// 0, 2 and 4, so 9 pixels of 25. The step must be positive, or the loops never end.
        /// </summary>
        private (int hits, int all) Walk(int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> match, int step)
        {
            int hits = 0, all = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y += step)
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x += step)
                {
                    all++;
                    if (match(At(x, y))) hits++;
                }
            return (hits, all);
        }

        /// <summary>The mean of the three channels over a region.</summary>
        public double Brightness(int x0, int y0, int x1, int y1)
        {
            // A pixel of (31, 143, 219) counts as 131. A region wholly outside the picture gives
            // 0, the same as black.
            double sum = 0;
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                {
                    int o = (y * Width + x) * 3;
                    sum += (Rgb[o] + Rgb[o + 1] + Rgb[o + 2]) / 3.0;
                    n++;
                }
            return n == 0 ? 0 : sum / n;
        }

        /// <summary>The box around the rows and columns that are mostly light (every channel at least <paramref name="min"/>).</summary>
        public (int x0, int y0, int x1, int y1) LightBox(int min)
        {
            bool Light(int x, int y)
            {
                int o = (y * Width + x) * 3;
                return Rgb[o] >= min && Rgb[o + 1] >= min && Rgb[o + 2] >= min;
            }
            // Starts inside out, so the first light row or column sets both ends; if there is
            // none, the box stays that way. Unlike the regions above, x1 and y1 are themselves
            // part of the box.
            int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
            for (int y = 0; y < Height; y++)
            {
                int n = 0;
                for (int x = 0; x < Width; x++) if (Light(x, y)) n++;
                // A fifth of the width is enough for a row and an eighth of the height for a
                // column: 180 and 87 pixels at 900 × 700. Small light things such as lettering
                // stay below that.
                if (n < Width / 5) continue;
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
            for (int x = 0; x < Width; x++)
            {
                int n = 0;
                for (int y = 0; y < Height; y++) if (Light(x, y)) n++;
                if (n < Height / 8) continue;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
            }
            return (x0, y0, x1, y1);
        }

        /// <summary>Writes an 8-bit RGB PNG.</summary>
        public void Save(string path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var file = File.Create(path);
            file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
            var header = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, Width);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
            // Eight bits per channel, then colour type 2, plain RGB. The three bytes left at zero
            // choose the standard compression and filtering and no interlacing.
            header[8] = 8;
            header[9] = 2;
            Chunk(file, "IHDR", header);
            using var raw = new MemoryStream();
            // The compressor must be closed before the buffer is read, or the end of the data
            // would be missing; leaveOpen keeps the buffer usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
                for (int y = 0; y < Height; y++)
                {
                    // Each row begins with its filter type; 0 means the bytes follow unchanged.
                    z.WriteByte(0);
                    z.Write(Rgb, y * Width * 3, Width * 3);
                }
            Chunk(file, "IDAT", raw.ToArray());
            Chunk(file, "IEND", []);
        }

        private static void Chunk(Stream s, string type, byte[] data)
        {
            var len = new byte[4];
            // The length covers the data alone, while the checksum below covers the type as well.
            // For IEND that is a length of 0 and a checksum over four bytes.
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            s.Write(len);
            var body = new byte[4 + data.Length];
            System.Text.Encoding.ASCII.GetBytes(type, body);
            data.CopyTo(body, 4);
            s.Write(body);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
            s.Write(crc);
        }

        private static uint Crc(byte[] bytes)
        {
            // CRC-32 worked out bit by bit, lowest bit first, starting from all ones and inverted
            // at the end as PNG requires. The four letters IEND give AE426082.
            uint c = 0xFFFFFFFF;
            foreach (var b in bytes)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            return ~c;
        }
    }

    /// <summary>
    /// Xlib's number for the format that keeps each pixel's bits together, which the four-byte loop
    /// in TryTake needs.
    /// </summary>
    private const int ZPixmap = 2;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    /// <summary>
    /// The plane mask is C's unsigned long, 64 bits wide on 64-bit Linux, hence ulong.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
