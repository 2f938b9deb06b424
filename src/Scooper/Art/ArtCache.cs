using Engine.Core;

namespace Scooper.Art;

/// <summary>
/// Every generated mesh, picture and sound is made once, on first use, and then shared by name. Generation reads
/// no files and uses no shared random state, so the same name always gives the same data.
/// </summary>
public static class ArtCache
{
    private static readonly Dictionary<string, object> s_items = [];
    private static readonly Lock s_lock = new();

    public static T Get<T>(string name, Func<T> make) where T : class
    {
        lock (s_lock)
        {
            if (s_items.TryGetValue(name, out var found)) return (T)found;
        }
        // Made outside the lock: pictures can take a few milliseconds and may ask for other cached parts.
        var made = make();
        lock (s_lock)
        {
            if (s_items.TryGetValue(name, out var raced)) return (T)raced;
            s_items[name] = made;
            return made;
        }
    }

    public static int Count
    {
        get { lock (s_lock) return s_items.Count; }
    }

    /// <summary>A mesh of one's own to change (the cached ones are shared by every object that shows them).</summary>
    public static Engine.Rendering.Mesh Copy(Engine.Rendering.Mesh m)
    {
        var copy = new Engine.Rendering.Mesh
        {
            name = m.name,
            vertices = (System.Numerics.Vector3[])m.vertices.Clone(),
            normals = (System.Numerics.Vector3[])m.normals.Clone(),
            uv = (System.Numerics.Vector2[])m.uv.Clone(),
            colors = (Color32[]?)m.colors?.Clone(),
            triangles = (int[])m.triangles.Clone(),
            bounds = m.bounds,
        };
        return copy;
    }

    /// <summary>Forgets everything made so far (benchmarks build from scratch with it).</summary>
    public static void Clear()
    {
        lock (s_lock) s_items.Clear();
    }
}
