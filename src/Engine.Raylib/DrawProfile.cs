using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Where a frame's drawing goes, for developers: with SCOOPER_DRAW_PROFILE naming a file, each phase of the frame
/// waits for the driver to finish (glFinish) before its time is taken, so a software renderer's rasterising is
/// charged to the phase that asked for it. The waits cost some speed; the phases' shares are what to read. At the
/// end the file gets each phase's median and 90th percentile and the frame's counts, and one frame's draw list.
/// SCOOPER_DRAW_AB (untextured, blend, runs or instancing) switches that part of <see cref="RenderOptions"/> off every
/// other frame and gives both columns: the machine's load then weighs on both alike.
/// </summary>
internal static unsafe class DrawProfile
{
    public enum Phase { Collect, Opaque, DepthCopy, Water, Transparent, Texts, Overlay, Resolve, Swap }

    private static readonly string? s_path = FullPath(Environment.GetEnvironmentVariable("SCOOPER_DRAW_PROFILE"));
    private static readonly string? s_ab = Environment.GetEnvironmentVariable("SCOOPER_DRAW_AB") is { Length: > 0 } ab ? ab : null;
    private static readonly List<float>[][] s_columns = [NewTimes(), NewTimes()];
    private static List<float>[] s_times = s_columns[0];
    private static int s_frame;
    private static readonly List<RenderStats> s_stats = [];
    private static long s_mark;
    private static string? s_listing;

    public static bool enabled => s_path != null;

    /// <summary>Starts the frame's clock, after the driver finished the work before it.</summary>
    public static void Begin()
    {
        if (s_path == null) return;
        if (s_ab != null)
        {
            bool on = ++s_frame % 2 == 0;
            s_times = s_columns[on ? 0 : 1];
            switch (s_ab)
            {
                case "untextured": RenderOptions.skipWhiteTexture = on; break;
                case "instancing": RenderOptions.instancing = on; break;
                case "blend": RenderOptions.solidWithoutBlending = on; break;
                case "runs": RenderOptions.cullRuns = on; break;
            }
        }
        glFinish();
        s_mark = Stopwatch.GetTimestamp();
    }

    private static List<float>[] NewTimes() => Enum.GetValues<Phase>().Select(_ => new List<float>()).ToArray();

    /// <summary>Charges the time since the last mark, the driver's work included, to <paramref name="phase"/>.</summary>
    public static void End(Phase phase)
    {
        if (s_path == null) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        long now = Stopwatch.GetTimestamp();
        s_times[(int)phase].Add((float)Stopwatch.GetElapsedTime(s_mark, now).TotalMilliseconds);
        s_mark = now;
    }

    public static void Frame(in RenderStats stats)
    {
        if (s_path != null && stats.objects > 0) s_stats.Add(stats);
    }

    /// <summary>Whether the renderer should describe this frame's draw list (once, well into the run).</summary>
    public static bool WantListing => s_path != null && s_listing == null && s_stats.Count == 300;

    public static void Listing(string text) => s_listing = text;

    private static string? FullPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try { return Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"SCOOPER_DRAW_PROFILE: {ex.Message}; the drawing is not profiled.");
            return null;
        }
    }

    public static void Write()
    {
        if (s_path == null) return;
        try { File.WriteAllText(s_path, Report()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"SCOOPER_DRAW_PROFILE: {s_path} could not be written: {ex.Message}");
        }
    }

    private static string Report()
    {
        var sb = new StringBuilder();
        if (s_ab != null) sb.AppendLine($"{s_ab} on / off, every other frame");
        sb.AppendLine($"phase          median    p90   (ms, {s_columns[0][0].Count} frames)");
        var sums = new double[2];
        foreach (var phase in Enum.GetValues<Phase>())
        {
            var line = new StringBuilder($"{phase,-13}");
            for (int c = 0; c < (s_ab != null ? 2 : 1); c++)
            {
                var t = s_columns[c][(int)phase].Order().ToArray();
                if (t.Length == 0) continue;
                double med = t[t.Length / 2], p90 = t[(int)(t.Length * 0.9)];
                sums[c] += med;
                line.Append($" {med,7:F2} {p90,7:F2}  ");
            }
            sb.AppendLine(line.ToString());
        }
        sb.AppendLine($"sum of medians {sums[0],6:F2}" + (s_ab != null ? $"          {sums[1],6:F2}" : ""));
        if (s_stats.Count > 0)
        {
            double Med(Func<RenderStats, int> f) => s_stats.Select(f).Order().ElementAt(s_stats.Count / 2);
            sb.AppendLine($"per frame (median): {Med(s => s.drawCalls)} draw calls, {Med(s => s.instancedCalls)} instanced, " +
                $"{Med(s => s.objects)} objects, {Med(s => s.triangles)} triangles, {Med(s => s.culled)} culled, {Med(s => s.shaderChanges)} shader changes");
        }
        if (s_listing != null) sb.AppendLine().Append(s_listing);
        return sb.ToString();
    }

    [DllImport("libGL.so.1")] private static extern void glFinish();
}
