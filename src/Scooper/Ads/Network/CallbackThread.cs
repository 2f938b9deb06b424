using System.Collections.Concurrent;
using Engine.Core;

namespace Scooper.Ads.Network;

/// <summary>
/// The ad network's own thread: it runs the listeners' calls one after another, in the order they were queued.
/// It is a background thread, so it never keeps the program alive, and it ends with its network.
/// </summary>
internal sealed class CallbackThread(AdNetwork owner)
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Lock _startLock = new();
    private Thread? _thread;
    private bool _stopped;

    public int managedThreadId => _thread?.ManagedThreadId ?? -1;

    public bool isRunning => _thread is { IsAlive: true };

    public bool IsCurrent => _thread != null && Thread.CurrentThread == _thread;

    public void Post(Action call) => TryPost(call);

    // An answer after the end has no one left to hear it: false, and nothing is queued.
    private bool TryPost(Action call)
    {
        lock (_startLock)
        {
            if (_stopped) return false;
            EnsureStarted();
            _queue.Add(call);
            return true;
        }
    }

    /// <summary>Lets the calls already queued finish (they drop themselves once the session ended) and waits for the thread to end.</summary>
    public void Stop(TimeSpan timeout)
    {
        Thread? t;
        lock (_startLock)
        {
            if (_stopped) return;
            _stopped = true;
            _queue.CompleteAdding();
            t = _thread;
        }
        if (t != null && t != Thread.CurrentThread) t.Join(timeout);
    }

    /// <summary>Waits until every call queued so far has run; false when the time ran out first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (IsCurrent) return false; // waiting on ourselves would never end
        var done = new ManualResetEventSlim();
        return !TryPost(done.Set) || done.Wait(timeout); // once stopped, nothing is left to wait for
    }

    // Under _startLock.
    private void EnsureStarted()
    {
        if (_thread != null) return;
        var t = new Thread(Run) { IsBackground = true, Name = "Ad network" };
        _thread = t;
        t.Start();
    }

    private void Run()
    {
        AdNetwork.OwnThread(owner);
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
