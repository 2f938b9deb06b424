using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Core;

/// <summary>Maps objects of a copied tree to their copies.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied tree, else the original.</summary>
    public T Remap<T>(T original) where T : class =>
        original != null && map.TryGetValue(original, out var copy) ? (T)copy : original!;
}
