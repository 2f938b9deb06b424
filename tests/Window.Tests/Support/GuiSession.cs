using System.Diagnostics;
using System.Globalization;
using Engine.Core;

namespace Window.Tests;

/// <summary>
/// The game running in its window for a test that plays it by hand: started with a log, driven with xdotool,
/// then closed through its close button so that it writes its screenshot and saves as a player's quit would.
/// </summary>
public sealed class GuiSession : IDisposable
{
    private readonly Process _game;
    public XDo X { get; }
    public string Window { get; }
    public string LogPath { get; }

    private GuiSession(Process game, XDo x, string window, string log)
    {
        _game = game;
        X = x;
        Window = window;
        LogPath = log;
    }

    /// <summary>Starts the game; the window and screenshot wait on the machine, which may be slow.</summary>
    public static GuiSession Start(string display, string dataDir, string? screenshot, params string[] args) =>
        Start(display, dataDir, screenshot, null, args);

    public static GuiSession Start(string display, string dataDir, string? screenshot, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var log = Path.Combine(dataDir, $"log-{Guid.NewGuid():N}.txt");
        var all = new List<string>(args) { "--frames", "1000000", "--data-dir", dataDir, "--log", log };
        if (screenshot != null)
        {
            File.Delete(screenshot);
            all.AddRange(["--screenshot", screenshot]);
        }
        var game = Game.StartDll(Game.Dll, display, env, [.. all]);
        // Nobody reads these otherwise, and a full pipe would stall the game.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var x = new XDo(display);
        var window = x.FindWindow(TimeSpan.FromSeconds(60));
        if (window == null)
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.Dispose();
            throw new InvalidOperationException("The game's window did not appear.");
        }
        return new GuiSession(game, x, window, log);
    }

    public string[] Lines()
    {
        if (!File.Exists(LogPath)) return [];
        using var fs = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Waits until the log holds a line that passes <paramref name="match"/>; gives that line, or null on time-out.</summary>
    public string? WaitFor(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        do
        {
            if (_game.HasExited) return Lines().FirstOrDefault(match);
            var line = Lines().FirstOrDefault(match);
            if (line != null) return line;
            Thread.Sleep(100);
        }
        while (DateTime.UtcNow < deadline);
        return null;
    }

    /// <summary>Waits until <paramref name="done"/> holds (it may read the log), or the game ends, or the time runs out.</summary>
    public bool WaitUntil(Func<bool> done, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        do
        {
            if (done()) return true;
            if (_game.HasExited) return done();
            Thread.Sleep(50);
        }
        while (DateTime.UtcNow < deadline);
        return done();
    }

    public string? WaitFor(string text, TimeSpan timeout) => WaitFor(l => l.Contains(text, StringComparison.Ordinal), timeout);

    /// <summary>Waits until the window has shown a few more frames, so what the game did last is on the screen.</summary>
    public void Redrawn(int frames = 3) => X.Frames(Window, frames);

    /// <summary>Closes the window as a player would and waits for the game to end; gives its exit code.</summary>
    public int Close(TimeSpan timeout)
    {
        if (!_game.HasExited) X.Close(Window);
        if (!_game.WaitForExit((int)timeout.TotalMilliseconds))
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
            throw new TimeoutException("The game did not quit when its window was closed.");
        }
        _game.WaitForExit();
        return _game.ExitCode;
    }

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
        }
        _game.Dispose();
    }

    /// <summary>The rectangle "x,y,w,h" (window pixels) that a showcase line gives after " at ".</summary>
    public static Rect RectOf(string line)
    {
        int at = line.IndexOf(" at ", StringComparison.Ordinal) + 4;
        int end = line.IndexOf(' ', at);
        var p = (end < 0 ? line[at..] : line[at..end]).Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new Rect(p[0], p[1], p[2], p[3]);
    }
}

/// <summary>Measures of a screenshot's regions for the GUI tests.</summary>
public static class Ink
{
    /// <summary>The box around the pixels of a region that stand out from <paramref name="background"/>, and how many they are.</summary>
    public static (int count, int x0, int y0, int x1, int y1) Of(Picture pic, Rect r, (byte r, byte g, byte b) background, int tolerance = 60) =>
        Of(pic, r, p => Math.Abs(p.r - background.r) + Math.Abs(p.g - background.g) + Math.Abs(p.b - background.b) > tolerance);

    /// <summary>The box around the pixels of a region that <paramref name="ink"/> accepts, and how many they are.</summary>
    public static (int count, int x0, int y0, int x1, int y1) Of(Picture pic, Rect r, Func<(byte r, byte g, byte b), bool> ink)
    {
        int n = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = Math.Max(0, (int)r.y); y < Math.Min(pic.Height, (int)r.yMax); y++)
            for (int x = Math.Max(0, (int)r.x); x < Math.Min(pic.Width, (int)r.xMax); x++)
            {
                var p = pic[x, y];
                if (!ink((p.r, p.g, p.b))) continue;
                n++;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        return (n, x0, y0, x1, y1);
    }

    public static (byte, byte, byte) Bytes(Color c)
    {
        var b = c.ToColor32();
        return (b.r, b.g, b.b);
    }

    public static int Count(Picture pic, Rect r, Func<(byte r, byte g, byte b), bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.y); y < Math.Min(pic.Height, (int)r.yMax); y++)
            for (int x = Math.Max(0, (int)r.x); x < Math.Min(pic.Width, (int)r.xMax); x++)
            {
                var p = pic[x, y];
                if (match((p.r, p.g, p.b))) n++;
            }
        return n;
    }

    public static int Count(Picture pic, Rect r, Color c, int tolerance) =>
        pic.Count((int)r.x, (int)r.y, (int)r.xMax, (int)r.yMax, Bytes(c), tolerance);
}
