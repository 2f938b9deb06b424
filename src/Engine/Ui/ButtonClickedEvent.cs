using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// The handlers of a button's click, which code can add. A copy of a template gets its own list: handlers
/// that are methods of behaviours inside the copied tree call the copy's behaviours; others are shared.
/// </summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Delegate> _handlers = [];

    public void AddListener(Action a) => _handlers.Add(a);

    /// <summary>Calls a parameterless method of <paramref name="target"/> by name, as scene bindings do; a missing one is ignored.</summary>
    public void AddListener(Component target, string methodName)
    {
        var call = TimerQueue.Resolve(target.GetType(), methodName);
        if (call == null)
        {
            Debug.LogWarning($"Button handler {target.GetType().Name}.{methodName} does not exist.");
            return;
        }
        _handlers.Add(new NamedCall(target, methodName).Invoke);
    }

    public void RemoveListener(Action a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int listenerCount => _handlers.Count;

    public void Invoke()
    {
        if (_handlers.Count == 0) return;
        foreach (var h in _handlers.ToArray())
        {
            try { ((Action)h)(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    internal ButtonClickedEvent CopyFor(CloneMap map)
    {
        var copy = new ButtonClickedEvent();
        foreach (var h in _handlers)
            foreach (var one in h.GetInvocationList())
                copy._handlers.Add(Rebind(one, map));
        return copy;
    }

    private static Delegate Rebind(Delegate d, CloneMap map)
    {
        switch (d.Target)
        {
            case NamedCall n:
                var moved = map.Remap(n.target);
                return ReferenceEquals(moved, n.target) ? d : new NamedCall(moved, n.methodName).Invoke;
            case Component c:
                var mc = map.Remap(c);
                if (ReferenceEquals(mc, c)) return d;
                return Delegate.CreateDelegate(typeof(Action), mc, d.Method);
            default:
                return d;
        }
    }

    private sealed class NamedCall(Component target, string methodName)
    {
        public readonly Component target = target;
        public readonly string methodName = methodName;

        public void Invoke()
        {
            if (target.isDestroyed) return;
            TimerQueue.Resolve(target.GetType(), methodName)?.Invoke(target);
        }
    }
}
