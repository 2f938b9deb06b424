namespace Engine.Core;

/// <summary>
/// Templates found by resource path ("Stages/12", "Bonus/3"). Providers registered by the game turn a path into a
/// template; a path that no provider knows gives null, never an exception. Results are cached.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, GameObject?> s_cache = [];
    private static readonly Dictionary<string, Func<GameObject?>> s_named = [];
    private static readonly List<Func<string, GameObject?>> s_providers = [];
    private static readonly Lock s_lock = new();

    /// <summary>Registers one template under a path; it is built when first loaded.</summary>
    public static void Register(string path, Func<GameObject?> factory)
    {
        lock (s_lock)
        {
            s_named[path] = factory;
            s_cache.Remove(path);
        }
    }

    /// <summary>Adds a provider that may know many paths (a folder of data files, say).</summary>
    public static void AddProvider(Func<string, GameObject?> provider)
    {
        lock (s_lock) s_providers.Add(provider);
    }

    /// <summary>The template at <paramref name="path"/>, or null.</summary>
    public static GameObject? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        lock (s_lock)
        {
            if (s_cache.TryGetValue(path, out var cached) && cached is not { isDestroyed: true }) return cached;
        }
        GameObject? found = null;
        try
        {
            Func<GameObject?>? named;
            Func<string, GameObject?>[] providers;
            lock (s_lock)
            {
                s_named.TryGetValue(path, out named);
                providers = [.. s_providers];
            }
            found = named?.Invoke();
            for (int i = 0; found == null && i < providers.Length; i++) found = providers[i](path);
        }
        catch (Exception ex)
        {
            Debug.LogError($"Loading the resource \"{path}\" failed: {ex.Message}");
            found = null;
        }
        lock (s_lock) s_cache[path] = found;
        return found;
    }

    /// <summary>Drops every registration and cached template (between tests).</summary>
    public static void Clear()
    {
        lock (s_lock)
        {
            s_cache.Clear();
            s_named.Clear();
            s_providers.Clear();
        }
    }

    /// <summary>Forgets cached results, keeping the registrations.</summary>
    public static void ClearCache()
    {
        lock (s_lock) s_cache.Clear();
    }
}
