using Engine.Core;

namespace Scooper.Game;

/// <summary>
/// Writes save files on a background thread, so that a save never holds a frame up while the disk flushes. Each
/// write is atomic (a temporary file, flushed to the disk, then moved over the old one); when saves come faster
/// than the disk, only the newest bytes for a file are written. <see cref="Flush"/> waits until all are on disk.
/// </summary>
internal static class SaveWriter
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, byte[]> s_pending = [];
    private static bool s_running;
    private static bool s_failing;

    static SaveWriter()
    {
        // Nothing waiting for the disk may be lost when the program ends or a test world is torn down.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
    }

    /// <summary>Everything handed over reaches the disk, and the next world's first failure is reported again.</summary>
    internal static void ResetStatics()
    {
        Flush();
        lock (s_lock) s_failing = false;
    }

    public static void Write(string path, byte[] bytes)
    {
        lock (s_lock)
        {
            s_pending[path] = bytes;
            if (s_running) return;
            s_running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    /// <summary>Waits until every save handed over so far is on disk.</summary>
    public static void Flush()
    {
        lock (s_lock)
        {
            while (s_running) Monitor.Wait(s_lock);
        }
    }

    private static void Drain()
    {
        while (true)
        {
            string path;
            byte[] bytes;
            lock (s_lock)
            {
                if (s_pending.Count == 0)
                {
                    s_running = false;
                    Monitor.PulseAll(s_lock);
                    return;
                }
                (path, bytes) = s_pending.First();
                s_pending.Remove(path);
            }
            try
            {
                Paths.WriteAtomic(path, bytes);
                s_failing = false;
            }
            catch (Exception ex)
            {
                // Saving repeats every few seconds; say so once, not every time.
                if (!s_failing) Debug.LogWarning($"The progress could not be saved to {path}: {ex.Message}");
                s_failing = true;
            }
        }
    }
}
