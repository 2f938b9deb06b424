using System.Diagnostics;
using System.Text.Json;

namespace Engine.Diagnostics;

/// <summary>
/// Keeps every frame's times in growing arrays (no allocation per frame, only when they double) and samples the
/// managed heap once a second. Used on the main thread only.
/// </summary>
public sealed class FrameRecorder
{
    private static readonly double MsPerTick = 1000.0 / Stopwatch.Frequency;

    private float[] _sim = new float[8192], _draw = new float[8192], _whole = new float[8192], _tool = new float[8192];
    // The collector's pauses within each frame, and the oldest generation collected in it (-1: none).
    private float[] _gcPause = new float[8192];
    // The pacer's collections, which run after the frame's drawing (already in its whole time).
    private float[] _collect = new float[8192];
    private bool _hadCollections;
    private sbyte[] _gcGen = new sbyte[8192];
    private float[] _viewZ = new float[8192];
    private bool _hadView;
    private float _nextViewZ = float.NaN;
    private TimeSpan _pauseSeen;
    private int _seen0, _seen1, _seen2;
    private int _count, _before;
    private long _toolTicks;
    private bool _hadTools;
    private bool _measuring;
    private bool _drawn;
    private readonly List<string> _pending = [];
    private readonly List<(string name, double ms, int frame)> _marks = [];
    private readonly DateTime _processStart;
    private double _firstFrameMs = -1;
    private long _nextSample;
    private long _peakHeap, _peakHeapAfterGc;
    private int _gc0, _gc1, _gc2;
    private long _allocated;

    /// <summary>The mark from which frames are measured; null measures from the first frame.</summary>
    public string? measureFrom { get; }

    /// <summary>Frames measured so far.</summary>
    public int frames => _count;

    internal FrameRecorder(string? measureFrom)
    {
        this.measureFrom = measureFrom;
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
        TakeCollections(out _, out _);
        if (measureFrom == null) BeginMeasuring();
    }

    /// <summary>Milliseconds since the process started, by the wall clock.</summary>
    public double SinceProcessStartMs => (DateTime.UtcNow - _processStart).TotalMilliseconds;

    public void Mark(string name)
    {
        if (_pending.Contains(name)) return;
        foreach (var m in _marks)
            if (m.name == name) return;
        _pending.Add(name);
    }

    /// <summary>The milliseconds from the process's start to the end of the frame that showed the mark, or null.</summary>
    public double? MarkMs(string name)
    {
        foreach (var m in _marks)
            if (m.name == name) return m.ms;
        return null;
    }

    /// <summary>
    /// Records one finished frame, in <see cref="Stopwatch"/> ticks: its simulation, its drawing (0 without a window)
    /// and the whole frame without any wait for the frame rate, with the collection the frame ended with
    /// (<paramref name="collectTicks"/>, also in the whole). The tools' time added since the last frame is taken
    /// out of its simulation (not out of the whole).
    /// </summary>
    public void AddFrame(long simTicks, long drawTicks, long wholeTicks, long collectTicks = 0)
    {
        if (_firstFrameMs < 0) _firstFrameMs = SinceProcessStartMs;
        if (drawTicks > 0) _drawn = true;
        long toolTicks = Math.Min(_toolTicks, simTicks);
        _toolTicks = 0;
        if (_measuring)
        {
            if (_count == _sim.Length)
            {
                Array.Resize(ref _sim, _count * 2);
                Array.Resize(ref _draw, _count * 2);
                Array.Resize(ref _whole, _count * 2);
                Array.Resize(ref _tool, _count * 2);
                Array.Resize(ref _gcPause, _count * 2);
                Array.Resize(ref _gcGen, _count * 2);
                Array.Resize(ref _collect, _count * 2);
                Array.Resize(ref _viewZ, _count * 2);
            }
            _viewZ[_count] = _nextViewZ;
            _collect[_count] = (float)(collectTicks * MsPerTick);
            if (collectTicks > 0) _hadCollections = true;
            TakeCollections(out _gcPause[_count], out _gcGen[_count]);
            _sim[_count] = (float)((simTicks - toolTicks) * MsPerTick);
            _tool[_count] = (float)(toolTicks * MsPerTick);
            if (toolTicks > 0) _hadTools = true;
            _draw[_count] = (float)(drawTicks * MsPerTick);
            _whole[_count] = (float)(wholeTicks * MsPerTick);
            _count++;
        }
        else
        {
            _before++;
            TakeCollections(out _, out _);
        }

        _nextViewZ = float.NaN;
        if (_pending.Count > 0) ResolveMarks();
        long now = Stopwatch.GetTimestamp();
        if (now >= _nextSample)
        {
            _nextSample = now + Stopwatch.Frequency;
            SampleMemory();
        }
    }

    /// <summary>Where along the road this frame drew its view from (the window's renderer tells).</summary>
    public void View(float z)
    {
        _nextViewZ = z;
        _hadView = true;
    }

    /// <summary>
    /// Frames whose view stood still between two that moved along the road, and the frames around which it moved:
    /// a drawing that shows fixed-step motion as stepped stalls one frame in six at 60 a second.
    /// </summary>
    private (int still, int moving) ViewStalls()
    {
        int still = 0, moving = 0;
        for (int i = 2; i + 1 < _count; i++)
        {
            float before = _viewZ[i - 1] - _viewZ[i - 2], here = _viewZ[i] - _viewZ[i - 1], after = _viewZ[i + 1] - _viewZ[i];
            if (float.IsNaN(before + here + after) || MathF.Abs(before) < 1e-3f || MathF.Abs(after) < 1e-3f) continue;
            moving++;
            if (MathF.Abs(here) < 1e-5f) still++;
        }
        return (still, moving);
    }

    /// <summary>
    /// Time a measuring tool spent within the frame being run; it is taken out of that frame's simulation and
    /// written apart (see <see cref="FrameStats.EndTool"/>).
    /// </summary>
    public void AddToolTicks(long ticks)
    {
        if (ticks > 0) _toolTicks += ticks;
    }

    /// <summary>The collector's pause since the last frame, and the oldest generation it collected (-1: none).</summary>
    private void TakeCollections(out float pauseMs, out sbyte gen)
    {
        var pause = GC.GetTotalPauseDuration();
        pauseMs = (float)(pause - _pauseSeen).TotalMilliseconds;
        _pauseSeen = pause;
        int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
        gen = c2 != _seen2 ? (sbyte)2 : c1 != _seen1 ? (sbyte)1 : c0 != _seen0 ? (sbyte)0 : (sbyte)-1;
        (_seen0, _seen1, _seen2) = (c0, c1, c2);
    }

    private void ResolveMarks()
    {
        double ms = SinceProcessStartMs;
        foreach (var name in _pending)
        {
            _marks.Add((name, ms, _count));
            // The frame that shows the mark is the change itself; measuring starts with the next one.
            if (!_measuring && name == measureFrom) BeginMeasuring();
        }
        _pending.Clear();
    }

    private void BeginMeasuring()
    {
        _measuring = true;
        _gc0 = GC.CollectionCount(0);
        _gc1 = GC.CollectionCount(1);
        _gc2 = GC.CollectionCount(2);
        _allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    private void SampleMemory()
    {
        _peakHeap = Math.Max(_peakHeap, GC.GetTotalMemory(false));
        _peakHeapAfterGc = Math.Max(_peakHeapAfterGc, GC.GetGCMemoryInfo().HeapSizeBytes);
    }

    /// <summary>The nearest-rank percentile (0 to 1) of the first <paramref name="n"/> values; sorts them.</summary>
    public static double Percentile(float[] values, int n, double p)
    {
        if (n == 0) return 0;
        Array.Sort(values, 0, n);
        int rank = (int)Math.Ceiling(p * n);
        return values[Math.Clamp(rank - 1, 0, n - 1)];
    }

    /// <summary>Writes the figures as JSON to <paramref name="path"/> (its folder is created).</summary>
    public void Write(string path, string host)
    {
        SampleMemory();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var stream = File.Create(full);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("host", host);
        w.WriteNumber("frames", _count);
        w.WriteNumber("framesBefore", _before);
        if (measureFrom != null) w.WriteString("measuredFrom", measureFrom);
        Times(w, "simMs", _sim);
        if (_hadTools) Times(w, "toolMs", _tool);
        if (_drawn) Times(w, "drawMs", _draw);
        Times(w, "frameMs", _whole);
        var simAndCollect = SimAndCollect();
        if (_hadCollections)
        {
            Times(w, "collectMs", _collect);
            Times(w, "simAndCollectMs", simAndCollect);
        }
        if (_hadView)
        {
            var (still, moving) = ViewStalls();
            w.WriteStartObject("viewAlongRoad");
            w.WriteNumber("movingFrames", moving);
            w.WriteNumber("stillFrames", still);
            w.WriteEndObject();
        }
        Slowest(w, "slowestFrames", _whole, 8);
        Slowest(w, "slowestSimFrames", simAndCollect, 8);
        w.WriteNumber("firstFrameMs", Math.Round(Math.Max(0, _firstFrameMs), 1));
        w.WriteStartObject("marksMs");
        foreach (var (name, ms, _) in _marks) w.WriteNumber(name, Math.Round(ms, 1));
        w.WriteEndObject();
        AfterQuality(w);
        using (var self = Process.GetCurrentProcess())
            w.WriteNumber("peakWorkingSetMB", Mb(self.PeakWorkingSet64));
        w.WriteNumber("peakManagedHeapMB", Mb(_peakHeap));
        w.WriteNumber("peakManagedHeapAfterGcMB", Mb(_peakHeapAfterGc));
        if (_measuring)
        {
            w.WriteStartObject("gcDuringFrames");
            w.WriteNumber("gen0", GC.CollectionCount(0) - _gc0);
            w.WriteNumber("gen1", GC.CollectionCount(1) - _gc1);
            w.WriteNumber("gen2", GC.CollectionCount(2) - _gc2);
            w.WriteEndObject();
            w.WriteNumber("allocatedKBPerFrame", Math.Round((GC.GetAllocatedBytesForCurrentThread() - _allocated) / 1024.0 / Math.Max(1, _count), 2));
        }
        w.WriteEndObject();
    }

    /// <summary>Each frame's simulation and the paced collection it ended with: the headless frame's own work.</summary>
    private float[] SimAndCollect()
    {
        var sum = new float[_count];
        for (int i = 0; i < _count; i++) sum[i] = _sim[i] + _collect[i];
        return sum;
    }

    /// <summary>
    /// The slowest frames by <paramref name="by"/> (the whole time, or the simulation with the paced collection),
    /// with their number counted from the first measured frame and the collector's pauses within them.
    /// </summary>
    private void Slowest(Utf8JsonWriter w, string name, float[] by, int n)
    {
        var order = new int[_count];
        for (int i = 0; i < _count; i++) order[i] = i;
        Array.Sort(order, (a, b) => by[b].CompareTo(by[a]));
        w.WriteStartArray(name);
        foreach (int i in order.AsSpan(0, Math.Min(n, _count)))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", i);
            w.WriteNumber("sim", Round(_sim[i]));
            if (_hadTools) w.WriteNumber("tool", Round(_tool[i]));
            if (_collect[i] > 0) w.WriteNumber("collect", Round(_collect[i]));
            if (_drawn) w.WriteNumber("draw", Round(_draw[i]));
            w.WriteNumber("whole", Round(_whole[i]));
            if (_gcGen[i] >= 0)
            {
                w.WriteNumber("gcMs", Round(_gcPause[i]));
                w.WriteNumber("gcGen", _gcGen[i]);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// The same figures over the frames after the window's last choice of quality rung: while it still steps down
    /// from the top, its frames are the costly rungs', which a run's own figures would otherwise carry.
    /// </summary>
    private void AfterQuality(Utf8JsonWriter w)
    {
        int from = -1;
        foreach (var (name, _, frame) in _marks)
            if (name.StartsWith("quality ", StringComparison.Ordinal)) from = frame;
        if (from < 0 || from >= _count) return;
        w.WriteStartObject("afterQuality");
        w.WriteNumber("fromFrame", from);
        w.WriteNumber("frames", _count - from);
        Times(w, "simMs", _sim, from);
        if (_drawn) Times(w, "drawMs", _draw, from);
        Times(w, "frameMs", _whole, from);
        w.WriteEndObject();
    }

    private void Times(Utf8JsonWriter w, string name, float[] values, int from = 0)
    {
        int n = _count - from;
        var copy = values.AsSpan(from, n).ToArray();
        double sum = 0;
        foreach (var v in copy) sum += v;
        w.WriteStartObject(name);
        w.WriteNumber("median", Round(Percentile(copy, n, 0.5)));
        w.WriteNumber("p90", Round(Percentile(copy, n, 0.9)));
        w.WriteNumber("p99", Round(Percentile(copy, n, 0.99)));
        w.WriteNumber("max", Round(n > 0 ? copy[n - 1] : 0));
        w.WriteNumber("mean", Round(n > 0 ? sum / n : 0));
        w.WriteEndObject();
    }

    private static double Round(double ms) => Math.Round(ms, 3);
    private static double Mb(long bytes) => Math.Round(bytes / 1048576.0, 1);
}
