using System.Collections.Concurrent;
using Engine.Core;

namespace Scooper.Ads.Network;

/// <summary>
/// The ad network's own thread: it runs the listeners' calls one after another, in the order they were queued.
/// It is a background thread, so it never keeps the program alive.
/// </summary>
internal sealed class CallbackThread
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Lock _startLock = new();
    private Thread? _thread;

    public int managedThreadId => _thread?.ManagedThreadId ?? -1;

    public bool IsCurrent => _thread != null && Thread.CurrentThread == _thread;

    public void Post(Action call)
    {
        EnsureStarted();
        _queue.Add(call);
    }

    /// <summary>Waits until every call queued so far has run; false when the time ran out first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (IsCurrent) return false; // waiting on ourselves would never end
        var done = new ManualResetEventSlim();
        Post(done.Set);
        return done.Wait(timeout);
    }

    private void EnsureStarted()
    {
        if (_thread != null) return;
        lock (_startLock)
        {
            if (_thread != null) return;
            var t = new Thread(Run) { IsBackground = true, Name = "Ad network" };
            _thread = t;
            t.Start();
        }
    }

    private void Run()
    {
        foreach (var call in _queue.GetConsumingEnumerable())
        {
            try { call(); }
            catch (Exception ex)
            {
                // A listener that throws must not stop the answers that follow.
                Debug.LogException(ex);
            }
        }
    }
}
