/*
 * Pairs a list, for fast indexed loops, with a dictionary from each item to its list position; Add
 * and Remove must keep the two in step.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>An unordered set of live components with constant-time add and remove.</summary>
public sealed class ComponentSet<T> where T : Component
{
    private readonly List<T> _items = [];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    /// <summary>
    /// Fills the gap with the last item, so removing B from [A, B, C, D] leaves [A, D, C]; a loop
    /// running over the set meanwhile would throw.
    /// </summary>
    public void Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            _index[moved] = i;
        }
        _items.RemoveAt(last);
    }
}
