using System.Diagnostics;
using System.Globalization;
using Window.Tests;

namespace Scooper.Bench;

/// <summary>
/// How many frames and milliseconds a drag takes to show on the screen, read from the X server with
/// <see cref="DragProbe"/> while the game runs the developers' ball field in a window on <c>--display</c>. The ball
/// field's arms pad changes the picker's look after some seconds, so the game is started again (a fresh data folder
/// copied from <c>--data</c> each time) until <c>--drags</c> drags have been measured; bench/drag-latency.sh starts
/// the display and calls this once for each of its runs.
/// <c>-- --drag-latency --display :N --game Scooper.dll --data DIR --logs PREFIX [--drags N] [--settle FRAMES] [--fullscreen] [-- GAME ARGS]</c>;
/// it waits <c>--settle</c> frames (10) before the first drag; from the game's logs it also says how many frames
/// passed in the game between the frame that read each move and the one that steered with it.
/// </summary>
public static class DragLatency
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private const int MaxSessions = 10;

    public static int Run(string[] args)
    {
        string? display = null, game = null, data = null, logs = null;
        int drags = 10, settle = 10;
        bool fullscreen = args.Contains("--fullscreen");
        args = [.. args.Where(a => a != "--fullscreen")];
        int split = Array.IndexOf(args, "--");
        var gameArgs = split >= 0 ? args[(split + 1)..] : [];
        if (split >= 0) args = args[..split];
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--display": display = args[i + 1]; break;
                case "--game": game = args[i + 1]; break;
                case "--data": data = args[i + 1]; break;
                case "--logs": logs = args[i + 1]; break;
                case "--drags": drags = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--settle": settle = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"drag-latency: unknown option {args[i]}"); return 2;
            }
        }
        if (display == null || game == null || data == null || logs == null || args.Length % 2 != 0)
        {
            Console.Error.WriteLine("drag-latency: --display, --game, --data and --logs are needed");
            return 2;
        }
        if (DragProbe.Problem(display) is { } problem)
        {
            Console.Error.WriteLine($"drag-latency: {problem}");
            return 1;
        }

        var shown = new List<DragProbe.Latency>();
        var late = new List<string>();
        var unresolved = new List<string>();
        var logFiles = new List<string>();
        var rates = new List<double>();
        string size = "";
        for (int session = 1; shown.Count + late.Count < drags && session <= MaxSessions; session++)
        {
            var log = $"{logs}-{session}.log";
            logFiles.Add(log);
            var folder = Path.Combine(Path.GetTempPath(), $"scooper-drag-{Environment.ProcessId}-{session}");
            CopyFolder(data, folder);
            using var p = StartGame(display, game, folder, log, gameArgs);
            try
            {
                if (FindWindow(display, p) is not { } window)
                    throw new InvalidOperationException(p.HasExited ? $"the game ended with exit code {p.ExitCode}" : "the game's window did not appear");
                if (!WaitForLine(log, "BallField: driving", p)) throw new InvalidOperationException("the ball field did not start");
                using var probe = DragProbe.Attach(display, window);
                if (fullscreen) Fullscreen(display, window, probe);
                if (!probe.Wait(settle, Wait)) throw new InvalidOperationException("the window stopped drawing");
                probe.ReadSize();
                // The same share of the window's width steers alike at any size: 12 of 540 pixels keeps each physics
                // step under the picker's top side speed, so every drag moves it as far.
                int dx = Math.Max(12, probe.Width * 12 / 540);
                var series = probe.Run(drags - shown.Count - late.Count, dx, minShift: Math.Max(4, probe.Width / 135), maxFrames: 12, Wait);
                if (probe.PartialReports > 0) Console.WriteLine($"partial damage reports: {probe.PartialReports} (frames may be miscounted)");
                size = $"{probe.Width} x {probe.Height}";
                foreach (var d in series.Shown) Console.WriteLine($"drag: frame {d.Frames}, {d.Ms} ms, picker moved {d.ShiftPixels} px");
                foreach (var l in series.Late) Console.WriteLine($"late: {l}");
                foreach (var u in series.Unresolved.Where(u => u != DragProbe.NoPicker)) Console.WriteLine($"unresolved: {u}");
                shown.AddRange(series.Shown);
                late.AddRange(series.Late);
                unresolved.AddRange(series.Unresolved.Where(u => u != DragProbe.NoPicker));
                if (series.Shown.Count + series.Late.Count == 0) break;
                rates.Add(series.FramesPerSecond);
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException)
            {
                Console.WriteLine($"session {session}: {e.Message}");
                break;
            }
            finally
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit();
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            }
        }
        if (shown.Count + late.Count == 0)
        {
            Console.WriteLine("summary: no drag was measured");
            return 1;
        }
        // A drag not shown by the last frame watched counts as later than any shown.
        var frames = shown.Select(d => d.Frames).Concat(late.Select(_ => int.MaxValue)).Order().ToArray();
        var ms = shown.Select(d => d.Ms).Concat(late.Select(_ => int.MaxValue)).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary: {size} at {rates.Average():F0} frames a second, {frames.Length} drags ({unresolved.Count} tries unresolved): frames median {Show(Median(frames))}, worst {Show(frames[^1])}; ms median {Show(Median(ms))}, worst {Show(ms[^1])}{GameView(logFiles)}"));
        return 0;
    }

    private static Process StartGame(string display, string game, string data, string log, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--scene", "BallField", "--frames", "1000000", "--data-dir", data, "--log", log }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(psi)!;
        // Nobody reads these, and a full pipe would stall the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Puts the window fullscreen with F11, as a player would, and waits until it fills the display: the developers'
    /// scenes leave the stored placement alone, fullscreen included.
    /// </summary>
    private static void Fullscreen(string display, string window, DragProbe probe)
    {
        int windowed = probe.Width;
        Xdo(display, "windowfocus", "--sync", window);
        Xdo(display, "key", "F11");
        for (int i = 0; i < 600 && probe.Width == windowed; i++)
        {
            if (!probe.Wait(1, Wait)) throw new InvalidOperationException("the window stopped drawing");
            probe.ReadSize();
        }
        if (probe.Width == windowed) throw new InvalidOperationException("the window did not go fullscreen");
    }

    private static string Xdo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Wait)) p.Kill();
        return output.Result;
    }

    /// <summary>The game's window on the display (the only one titled "Scooper" there), or null when none appeared in time.</summary>
    private static string? FindWindow(string display, Process game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Wait && !game.HasExited)
        {
            var found = Xdo(display, "search", "--name", "^Scooper$").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Trim();
            if (!string.IsNullOrEmpty(found)) return found;
            Thread.Sleep(100);
        }
        return null;
    }

    private static bool WaitForLine(string log, string text, Process game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Wait)
        {
            if (ReadLines(log).Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            if (game.HasExited) return false;
            Thread.Sleep(50);
        }
        return false;
    }

    private static List<string> ReadLines(string path)
    {
        var lines = new List<string>();
        if (!File.Exists(path)) return lines;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(fs);
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    private static double Median(int[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] / 2.0 + sorted[sorted.Length / 2] / 2.0);

    private static string Show(double v) => v >= int.MaxValue / 2.0 ? "not shown" : v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// The game's own view, from the ball field's line for each frame the pointer is held: for each move of the
    /// pointer, the frames from the first that saw it there to the first whose picker stood elsewhere.
    /// </summary>
    private static string GameView(List<string> logs)
    {
        const string marker = "BallField: held at ";
        var waits = new SortedDictionary<int, int>();
        foreach (var log in logs)
        {
            var held = new List<(string at, string x)>();
            foreach (var line in ReadLines(log))
            {
                int i = line.IndexOf(marker, StringComparison.Ordinal);
                if (i < 0) continue;
                var parts = line[(i + marker.Length)..].Split(' ');
                held.Add((parts[0], parts[^1]));
            }
            for (int i = 1; i < held.Count; i++)
            {
                if (held[i].at == held[i - 1].at) continue;
                string x0 = held[i - 1].x;
                int k = i;
                while (k < held.Count && held[k].x == x0 && held[k].at == held[i].at) k++;
                if (k >= held.Count || held[k].at != held[i].at) continue;
                waits[k - i] = waits.GetValueOrDefault(k - i) + 1;
            }
        }
        return waits.Count == 0 ? "" : "; in the game, frames from reading a move to steering with it: "
            + string.Join(", ", waits.Select(w => $"{w.Key} ({w.Value}x)"));
    }
}
