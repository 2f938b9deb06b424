/*
 * Copies a GameObject tree in two passes. CloneTree builds the new objects and components and
 * records each original with its copy in a CloneMap; CopyFields then fills the fields, so a
 * reference to an object later in the tree can already be remapped. CallOnCloned runs last, once
 * all the pairs have their fields. Reflection is done once per component type: BuildPlan compiles
 * a constructor and field accessors, and PlanFor caches them in s_plans.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Deep copies of object trees. Every component is built fresh (so private state starts from the
/// constructor's defaults), then its public and [SerializeField] fields are copied: references into
/// the copied tree point into the copy, arrays and lists are copied, other references are shared.
/// </summary>
internal static class Cloner
{
    private enum FieldKind { Plain, ObjectRef, Array, List }

    private sealed class FieldPlan(FieldInfo field, FieldKind kind, Func<object, object?> get, Action<object, object?> set)
    {
        public readonly FieldInfo field = field;
        public readonly FieldKind kind = kind;
        public readonly Func<object, object?> get = get;
        public readonly Action<object, object?> set = set;
    }

    private sealed class TypePlan(Func<Component> create, FieldPlan[] fields)
    {
        public readonly Func<Component> create = create;
        public readonly FieldPlan[] fields = fields;
    }

    private static readonly Dictionary<Type, TypePlan> s_plans = [];
    private static readonly Lock s_lock = new();

    public static GameObject Clone(GameObject original, Transform? parent)
    {
        var map = new CloneMap();
        var pairs = new List<(Component src, Component dst)>();
        var root = CloneTree(original, parent, map, pairs);
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        foreach (var (src, dst) in pairs) dst.CallOnCloned(src, map);
        return root;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var dst = GameObject.CreateTemplate(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.SetActiveRaw(src.activeSelf);
        dst.transform.CopyLocal(src.transform);
        if (parent != null) dst.transform.SetParentRaw(parent);
        // The transform is mapped here because the component loop skips it; without this entry,
        // copied Transform fields would still point at the original tree.
        map.map[src] = dst;
        map.map[src.transform] = dst.transform;

        foreach (var c in src.components)
        {
            // A destroyed component gets no copy and no map entry, so a field that refers to it
            // keeps the original reference.
            if (c is Transform || c.destroyed) continue;
            var copy = PlanFor(c.GetType()).create();
            copy.gameObject = dst;
            copy.enabledRaw = c.enabledRaw;
            dst.components.Add(copy);
            map.map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.children)
        {
            if (child.gameObject.destroyed) continue;
            CloneTree(child.gameObject, dst.transform, map, pairs);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, CloneMap map)
    {
        foreach (var f in PlanFor(src.GetType()).fields)
        {
            var v = f.get(src);
            switch (f.kind)
            {
                case FieldKind.Plain:
                    f.set(dst, v);
                    break;
                case FieldKind.ObjectRef:
                    f.set(dst, v == null ? null : map.Remap(v));
                    break;
                case FieldKind.Array:
                    if (v is Array arr)
                    {
                        // Array.Clone is shallow, so elements that lie inside the copied tree are
                        // swapped for their copies afterwards. Value-type elements need no such
                        // step.
                        var copy = (Array)arr.Clone();
                        if (!arr.GetType().GetElementType()!.IsValueType)
                            for (int i = 0; i < copy.Length; i++)
                            {
                                var e = copy.GetValue(i);
                                if (e != null && map.map.TryGetValue(e, out var r)) copy.SetValue(r, i);
                            }
                        f.set(dst, copy);
                    }
                    else f.set(dst, null);
                    break;
                case FieldKind.List:
                    if (v is IList list)
                    {
                        // Built from the value's runtime type and filled in order: [child,
                        // outsider] becomes [copy of child, outsider]. A null list stays null.
                        var copy = (IList)Activator.CreateInstance(v.GetType())!;
                        foreach (var e in list) copy.Add(e != null && map.map.TryGetValue(e, out var r) ? r : e);
                        f.set(dst, copy);
                    }
                    else f.set(dst, null);
                    break;
            }
        }
    }

    private static TypePlan PlanFor(Type type)
    {
        // The lock covers building as well as lookup, so two threads asking for a new type get the
        // same plan. If BuildPlan throws, nothing is cached.
        lock (s_lock)
        {
            if (s_plans.TryGetValue(type, out var plan)) return plan;
            plan = BuildPlan(type);
            s_plans[type] = plan;
            return plan;
        }
    }

    private static TypePlan BuildPlan(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be copied.");
        var create = Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();

        var fields = new List<FieldPlan>();
        // Walks up the base classes one level at a time because GetFields on a derived type leaves
        // out private fields of its bases. It stops before Component and Behaviour, so CloneTree
        // sets gameObject and enabledRaw itself.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields and constants keep what the constructor gave the copy.
                if (f.IsInitOnly || f.IsLiteral) continue;
                // [SerializeField] wins over [NonSerializedField]. An auto-property's backing
                // field is private, so it is not copied unless it carries [SerializeField].
                bool copy = (f.IsPublic && f.GetCustomAttribute<NonSerializedFieldAttribute>() == null)
                            || f.GetCustomAttribute<SerializeFieldAttribute>() != null;
                if (!copy) continue;
                fields.Add(new FieldPlan(f, KindOf(f.FieldType), Getter(f), Setter(f)));
            }
        }
        return new TypePlan(create, [.. fields]);
    }

    /// <summary>
    /// Goes by the declared type, not the value. An object or interface field counts as a reference
    /// because it may hold something from the tree. A Dictionary falls to Plain, so both components
    /// share it; a struct is copied with its inner references unchanged.
    /// </summary>
    private static FieldKind KindOf(Type t)
    {
        if (t.IsArray) return FieldKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return FieldKind.List;
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(object)) return FieldKind.ObjectRef;
        if (t.IsInterface) return FieldKind.ObjectRef;
        return FieldKind.Plain;
    }

    private static Func<object, object?> Getter(FieldInfo f)
    {
        var obj = Expression.Parameter(typeof(object));
        var body = Expression.Convert(Expression.Field(Expression.Convert(obj, f.DeclaringType!), f), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, obj).Compile();
    }

    /// <summary>
    /// The value is cast to the field's exact type, which holds because CopyFields passes what the
    /// matching getter read, or a copy of the same type.
    /// </summary>
    private static Action<object, object?> Setter(FieldInfo f)
    {
        var obj = Expression.Parameter(typeof(object));
        var val = Expression.Parameter(typeof(object));
        var body = Expression.Assign(Expression.Field(Expression.Convert(obj, f.DeclaringType!), f), Expression.Convert(val, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(body, obj, val).Compile();
    }
}
