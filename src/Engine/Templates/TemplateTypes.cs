using Engine.Core;
namespace Engine.Templates;

/// <summary>
/// The names a template file may use: short component names ("Ball") and prefab names ("ball"), filled by the
/// game. A template can only ever create the types listed here; nothing in a file is resolved by reflection
/// against the whole program.
/// </summary>
public static class TemplateTypes
{
    private static readonly Dictionary<string, Func<Type?>> s_types = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type?> s_resolved = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<GameObject?>> s_prefabs = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    public static void Register<T>(string shortName) where T : Component => Register(shortName, typeof(T));

    public static void Register(string shortName, Type type)
    {
        if (!IsUsable(type)) throw new ArgumentException($"{type.Name} is not a component that a template can add.", nameof(type));
        RegisterLazy(shortName, () => type);
    }

    /// <summary>Registers a name whose type is looked up when a template first uses it.</summary>
    public static void RegisterLazy(string shortName, Func<Type?> resolve)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(shortName);
        lock (s_lock)
        {
            s_types[shortName] = resolve;
            s_resolved.Remove(shortName);
        }
    }

    /// <summary>
    /// Registers a base object: an object written with <c>from=name</c> starts as a copy of it. The factory is
    /// asked each time a template is built, so it may hand out an object that exists only once the game runs.
    /// </summary>
    public static void RegisterPrefab(string name, Func<GameObject?> prefab)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (s_lock) s_prefabs[name] = prefab;
    }

    /// <summary>The component type for a short name, or null when the name is unknown or does not resolve.</summary>
    public static Type? Resolve(string shortName)
    {
        Func<Type?>? resolve;
        lock (s_lock)
        {
            if (s_resolved.TryGetValue(shortName, out var known)) return known;
            if (!s_types.TryGetValue(shortName, out resolve)) return null;
        }
        Type? type;
        try { type = resolve(); }
        catch (Exception ex)
        {
            Debug.LogWarning($"Template type \"{shortName}\" could not be resolved: {ex.Message}");
            type = null;
        }
        if (type != null && !IsUsable(type)) type = null;
        lock (s_lock) s_resolved[shortName] = type;
        return type;
    }

    public static bool IsRegistered(string shortName)
    {
        lock (s_lock) return s_types.ContainsKey(shortName);
    }

    /// <summary>The base object for a prefab name, or null.</summary>
    public static GameObject? Prefab(string name)
    {
        Func<GameObject?>? factory;
        lock (s_lock)
            if (!s_prefabs.TryGetValue(name, out factory)) return null;
        var go = factory();
        return go is { isDestroyed: false } ? go : null;
    }

    public static void Clear()
    {
        lock (s_lock)
        {
            s_types.Clear();
            s_resolved.Clear();
            s_prefabs.Clear();
        }
    }

    private static bool IsUsable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && type != typeof(Transform) && !type.IsAbstract
        && type.GetConstructor(Type.EmptyTypes) != null;
}
