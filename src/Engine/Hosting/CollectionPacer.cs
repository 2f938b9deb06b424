using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Collects the young generations a little at a time, at the end of a frame. Left to itself the runtime collects
/// once 16 MB of young objects have built up, in whatever frame allocates the last byte; by then a level's objects
/// built in the meantime (the next level's stages copied ahead, the bodies and renderers of the one just placed:
/// 1-8 MB) all survive together, and moving them stops that frame for 6-26 ms. Collected every half megabyte
/// instead (a few seconds of play, or one stage template loaded ahead), each collection moves a few hundred
/// kilobytes and costs 1-3 ms, in a frame that has the time for it.
/// </summary>
public sealed class CollectionPacer
{
    /// <summary>What may be allocated between two collections.</summary>
    public const long BudgetBytes = 512L << 10;
    /// <summary>
    /// A frame whose own work took this long leaves the collection to a later one (a 60 Hz frame has 16.7 ms; the
    /// window's frames take 8-11 ms), as does one that took several times its usual work (a gate's pile, a level
    /// change: the frames after it are quick again)...
    /// </summary>
    public const double BusyFrameMs = 12, BusyOverUsual = 3;
    /// <summary>...unless this much has built up, past which waiting only makes the collection dearer.</summary>
    public const long MostBytes = 4L << 20;

    private long _allocatedAt = GC.GetTotalAllocatedBytes(false);
    private int _collections = GC.CollectionCount(0);
    // The old generation's collections as last looked at: how many had begun, and the last of each kind finished.
    private int _oldBegun = GC.CollectionCount(2);
    private long _backgroundDone = GC.GetGCMemoryInfo(GCKind.Background).Index;
    private long _blockingDone = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;

    // A frame's usual work: a slow average, so that a run of heavy frames does not become the usual at once.
    private double _usualMs = -1;

    /// <summary>
    /// Whether a frame that took <paramref name="frameMs"/> of work, where <paramref name="usualMs"/> is usual, with
    /// <paramref name="allocated"/> bytes allocated since the last collection, should end with one.
    /// </summary>
    public static bool Due(long allocated, double frameMs, double usualMs) =>
        allocated >= MostBytes ||
        (allocated >= BudgetBytes && frameMs < BusyFrameMs && frameMs < BusyOverUsual * usualMs + 1.0);

    /// <summary>Whether a collection of the old generation has begun since the last look and not yet finished.</summary>
    private bool OldGenerationRunning()
    {
        int begun = GC.CollectionCount(2);
        if (begun == _oldBegun) return false;
        long background = GC.GetGCMemoryInfo(GCKind.Background).Index, blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        if (background == _backgroundDone && blocking == _blockingDone) return true;
        (_oldBegun, _backgroundDone, _blockingDone) = (begun, background, blocking);
        return false;
    }

    /// <summary>
    /// Called at the end of a frame whose work took <paramref name="frameMs"/>: collects generations 0 and 1 when
    /// due. Returns the <see cref="Stopwatch"/> ticks it spent (0 when it did nothing).
    /// </summary>
    public long AfterFrame(double frameMs)
    {
        _usualMs = _usualMs < 0 ? frameMs : _usualMs + (frameMs - _usualMs) * 0.02;
        long allocatedNow = GC.GetTotalAllocatedBytes(false);
        int collections = GC.CollectionCount(0);
        if (collections != _collections)
        {
            // The runtime collected on its own: count from there.
            _collections = collections;
            _allocatedAt = allocatedNow;
            return 0;
        }
        if (!Due(allocatedNow - _allocatedAt, frameMs, _usualMs)) return 0;
        // While the runtime collects the old generation beside the game, a forced collection waits for it (10-15 ms
        // of waiting for 2-4 of collecting): the young ones are left to the runtime meanwhile, whose own collections
        // of them do not wait.
        if (OldGenerationRunning()) return 0;
        long start = Stopwatch.GetTimestamp();
        // Generation 1 too, so that what survived the last collection moves on rather than piling up for one
        // large collection of generation 1 later; the old generation is left to the runtime's background collector.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        _collections = GC.CollectionCount(0);
        _allocatedAt = GC.GetTotalAllocatedBytes(false);
        return Stopwatch.GetTimestamp() - start;
    }
}
