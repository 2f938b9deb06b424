/*
 * Holds calls in a priority queue ordered by due time and then by sequence number, so calls due
 * together run in the order they were scheduled. World.Frame calls Run once a frame, after the
 * updates and outside any fixed step. A call is either a method name on a component, which Resolve
 * turns into a cached delegate, or a plain action. Cancelling only sets a flag: the entry stays
 * queued, and counted, until Run reaches it.
 */
using System.Reflection;

namespace Engine.Core;

internal sealed class TimerEntry
{
    public Component? target;
    public string? methodName;
    public Action? action;
    public double due;
    /// <summary>
    /// Seconds between repeats; zero or less means the call runs once.
    /// </summary>
    public float rate = -1f;
    public long seq;
    public bool cancelled;
}

/// <summary>Delayed and repeated calls, run on the main thread in the order they fall due.</summary>
internal sealed class TimerQueue
{
    private readonly PriorityQueue<TimerEntry, (double, long)> _queue = new();
    private readonly World _world;
    private long _seq;
    /// <summary>
    /// Shared by all worlds. A null value records that the type has no such method, so the search
    /// is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<Component>?> s_methods = [];
    private static readonly Lock s_lock = new();

    public TimerQueue(World world) => _world = world;

    public int Count => _queue.Count;

    public void Schedule(Component target, string methodName, float delay, float rate)
    {
        if (Resolve(target.GetType(), methodName) == null)
        {
            Debug.LogError($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var e = new TimerEntry { target = target, methodName = methodName, due = Time.timeAsDouble + Math.Max(0f, delay), rate = rate, seq = _seq++ };
        (target.timers ??= []).Add(e);
        _queue.Enqueue(e, (e.due, e.seq));
    }

    /// <summary>
    /// There is no target here, so destroying an object does not stop the action; the returned
    /// entry's cancelled flag does.
    /// </summary>
    public TimerEntry Schedule(Action action, float delay)
    {
        var e = new TimerEntry { action = action, due = Time.timeAsDouble + Math.Max(0f, delay), seq = _seq++ };
        _queue.Enqueue(e, (e.due, e.seq));
        return e;
    }

    /// <summary>Runs every call whose time has come; calls scheduled now for now run in the next frame.</summary>
    public void Run(double now)
    {
        // Entries numbered from here on were queued during this run. They fall due no earlier than
        // now and sort behind older ones, so stopping at the first leaves no older due call
        // waiting.
        long limit = _seq;
        while (_queue.TryPeek(out var e, out var key) && key.Item1 <= now && key.Item2 < limit)
        {
            _queue.Dequeue();
            if (e.cancelled) continue;
            if (e.target != null)
            {
                var target = e.target;
                if (target.destroyed || target.gameObject.destroyed)
                {
                    e.cancelled = true;
                    continue;
                }
                if (e.rate > 0f)
                {
                    e.due += e.rate;
                    // Missed repeats are dropped, not caught up: due 1.0 with rate 0.5 at now 2.2
                    // gives 1.5, already past, so the next is 2.7.
                    if (e.due <= now) e.due = now + e.rate;
                    e.seq = _seq++;
                    // Queued again before the call, so a method that throws still repeats and one
                    // that cancels its own entry is heeded.
                    _queue.Enqueue(e, (e.due, e.seq));
                }
                else target.timers?.Remove(e);
                var call = Resolve(target.GetType(), e.methodName!)!;
                try { call(target); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
            else
            {
                try { e.action!(); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
    }

    public void Clear() => _queue.Clear();

    internal static Action<Component>? Resolve(Type type, string name)
    {
        lock (s_lock)
        {
            if (s_methods.TryGetValue((type, name), out var a)) return a;
            MethodInfo? m = null;
            // Reflection on a derived type does not return the private methods of its bases, so
            // each level is searched by itself, the most derived first.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Action<Component>? call = null;
            if (m != null)
            {
                var method = m;
                call = BuildFast(m) ?? (c => method.Invoke(c, null));
            }
            s_methods[(type, name)] = call;
            return call;
        }
    }

    private static Action<Component>? BuildFast(MethodInfo m)
    {
        try
        {
            var p = System.Linq.Expressions.Expression.Parameter(typeof(Component));
            // The delegate takes a Component, so the argument is cast to the declaring type before
            // the call.
            var body = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(p, m.DeclaringType!), m);
            return System.Linq.Expressions.Expression.Lambda<Action<Component>>(body, p).Compile();
        }
        catch
        {
            return null;
        }
    }
}
