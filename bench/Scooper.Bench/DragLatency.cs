using System.Globalization;
using Window.Tests;

namespace Scooper.Bench;

/// <summary>
/// How many frames and milliseconds a drag takes to show on the screen, read from the X server with
/// <see cref="DragProbe"/> while the game runs the developers' ball field in a window; bench/drag-latency.sh starts
/// the display and the game and calls this once for each of its runs.
/// <c>-- --drag-latency --display :N --window ID [--drags N] [--log PATH]</c>; with the game's log, it also says
/// how many frames passed in the game between the frame that read each move and the one that steered with it.
/// </summary>
public static class DragLatency
{
    public static int Run(string[] args)
    {
        string? display = null, window = null, log = null;
        int drags = 10;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--display": display = args[i + 1]; break;
                case "--window": window = args[i + 1]; break;
                case "--log": log = args[i + 1]; break;
                case "--drags": drags = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"drag-latency: unknown option {args[i]}"); return 2;
            }
        }
        if (display == null || window == null)
        {
            Console.Error.WriteLine("drag-latency: --display and --window are needed");
            return 2;
        }
        if (DragProbe.Problem(display) is { } problem)
        {
            Console.Error.WriteLine($"drag-latency: {problem}");
            return 1;
        }
        using var probe = DragProbe.Attach(display, window);
        // The same share of the window's width steers alike at any size: 12 of 540 pixels keeps each physics step
        // under the picker's top side speed, so every drag moves it as far.
        int dx = Math.Max(12, probe.Width * 12 / 540);
        var series = probe.Run(drags, dx, minShift: Math.Max(4, probe.Width / 135), maxFrames: 12, TimeSpan.FromSeconds(30));
        foreach (var d in series.Shown) Console.WriteLine($"drag: frame {d.Frames}, {d.Ms} ms, picker moved {d.ShiftPixels} px");
        foreach (var l in series.Late) Console.WriteLine($"late: {l}");
        foreach (var u in series.Unresolved) Console.WriteLine($"unresolved: {u}");
        if (probe.PartialReports > 0) Console.WriteLine($"partial damage reports: {probe.PartialReports} (frames may be miscounted)");
        if (series.Shown.Count + series.Late.Count == 0)
        {
            Console.WriteLine("no drag was resolved");
            return 1;
        }
        // A drag not shown by the last frame watched counts as later than any shown.
        var frames = series.Shown.Select(d => d.Frames).Concat(series.Late.Select(_ => int.MaxValue)).Order().ToArray();
        var ms = series.Shown.Select(d => d.Ms).Concat(series.Late.Select(_ => int.MaxValue)).Order().ToArray();
        string game = log != null ? GameView(log) : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary: {probe.Width} x {probe.Height} at {series.FramesPerSecond:F0} frames a second, {frames.Length} drags ({series.Unresolved.Count} tries unresolved): frames median {Show(Median(frames))}, worst {Show(frames[^1])}; ms median {Show(Median(ms))}, worst {Show(ms[^1])}{game}"));
        return 0;
    }

    private static double Median(int[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] / 2.0 + sorted[sorted.Length / 2] / 2.0);

    private static string Show(double v) => v >= int.MaxValue / 2.0 ? "not shown" : v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// The game's own view, from the ball field's line for each frame the pointer is held: for each move of the
    /// pointer, the frames from the first that saw it there to the first whose picker stood elsewhere.
    /// </summary>
    private static string GameView(string log)
    {
        const string marker = "BallField: held at ";
        var held = new List<(string at, string x)>();
        using (var fs = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var reader = new StreamReader(fs))
            while (reader.ReadLine() is { } line)
            {
                int i = line.IndexOf(marker, StringComparison.Ordinal);
                if (i < 0) continue;
                var parts = line[(i + marker.Length)..].Split(' ');
                held.Add((parts[0], parts[^1]));
            }
        var waits = new SortedDictionary<int, int>();
        for (int i = 1; i < held.Count; i++)
        {
            if (held[i].at == held[i - 1].at) continue;
            string x0 = held[i - 1].x;
            int k = i;
            while (k < held.Count && held[k].x == x0 && (k == i || held[k].at == held[i].at)) k++;
            if (k >= held.Count || held[k].at != held[i].at) continue;
            waits[k - i] = waits.GetValueOrDefault(k - i) + 1;
        }
        return waits.Count == 0 ? "" : "; in the game, frames from reading a move to steering with it: "
            + string.Join(", ", waits.Select(w => $"{w.Key} ({w.Value}x)"));
    }
}
