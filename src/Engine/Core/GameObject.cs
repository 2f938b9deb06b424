using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform, components and children.
/// Objects made with a live parent (or none, while a world runs) belong to the live scene;
/// objects made by <see cref="CreateTemplate"/> or under a template are templates, which get
/// no engine calls until copied into the scene with <see cref="Instantiate(GameObject, Transform?)"/>.
/// </summary>
public sealed class GameObject
{
    private static int s_nextId;
    internal readonly List<Component> components = [];
    private bool _activeSelf = true;

    public string name;
    public string tag = "Untagged";
    public int layer;
    public readonly int id = Interlocked.Increment(ref s_nextId);
    public Transform transform { get; }

    internal World? world;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool keepOnLoad;

    /// <summary>Makes an object in the live scene (or a loose template when no world runs).</summary>
    public GameObject(string name = "GameObject") : this(name, null, World.Current) { }

    /// <summary>Makes an object under <paramref name="parent"/>, live or template as the parent is.</summary>
    public GameObject(string name, Transform? parent) : this(name, parent, parent == null ? World.Current : parent.gameObject.world) { }

    private GameObject(string name, Transform? parent, World? targetWorld)
    {
        this.name = name;
        transform = new Transform { gameObject = this };
        components.Add(transform);
        if (parent != null)
        {
            transform.SetParentRaw(parent);
            world = parent.gameObject.world;
        }
        else if (targetWorld != null)
        {
            world = targetWorld;
            targetWorld.AddRoot(this);
        }
    }

    /// <summary>A template root: never part of the live scene itself.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null);

    public bool isTemplate => world == null;
    public bool isDestroyed => destroyed;
    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (world == null || destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    internal bool activeInHierarchyIgnoringWorld
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        HierarchyActiveChanged(was);
    }

    internal void SetActiveRaw(bool value) => _activeSelf = value;

    internal void HierarchyActiveChanged(bool wasActive)
    {
        if (world == null) return;
        bool now = activeInHierarchy;
        if (now == wasActive) return;
        if (now) world.Activate(this);
        else world.Deactivate(this);
    }

    internal void AttachToWorld(World w)
    {
        world = w;
        foreach (var c in transform.children) c.gameObject.AttachToWorld(w);
    }

    public bool CompareTag(string t) => tag == t;

    // Components ---------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        world?.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return [.. list];
    }

    public IReadOnlyList<Component> GetAllComponents() => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyIgnoringWorld) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // Finding ------------------------------------------------------------------------------------

    /// <summary>The first active object in the live scene with this name, or null.</summary>
    public static GameObject? Find(string name) => World.Current?.Find(o => o.name == name);

    /// <summary>The first active object in the live scene with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current?.Find(o => o.tag == tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current?.FindAll(o => o.tag == tag) ?? [];

    // Copies and destruction ---------------------------------------------------------------------

    /// <summary>A copy at the original's world placement, as a root of the live scene.</summary>
    public static GameObject Instantiate(GameObject original)
    {
        var copy = Cloner.Clone(original, null);
        copy.transform.localPosition = original.transform.position;
        copy.transform.localRotation = original.transform.rotation;
        return World.Require().AttachClone(copy, null);
    }

    /// <summary>A copy under <paramref name="parent"/>, keeping the original's local placement relative to it.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent) => Instantiate(original, parent, false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var copy = Cloner.Clone(original, null);
        if (worldPositionStays)
        {
            copy.transform.localPosition = original.transform.position;
            copy.transform.localRotation = original.transform.rotation;
            copy.transform.localScale = original.transform.lossyScale;
        }
        return AttachTo(copy, parent, worldPositionStays);
    }

    /// <summary>A copy at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(original, null);
        copy.transform.localPosition = position;
        copy.transform.localRotation = rotation;
        return AttachTo(copy, parent, true);
    }

    /// <summary>
    /// A copy of <paramref name="original"/> made now for the scene to take later with <see cref="PlaceCopy"/>:
    /// a template that no scene holds, so it gets no engine calls meanwhile. Copying a big tree ahead, a piece a
    /// frame, keeps that work out of the frame that needs the copy.
    /// </summary>
    public static GameObject CopyAhead(GameObject original) => Cloner.Clone(original, null);

    /// <summary>
    /// Brings a copy from <see cref="CopyAhead"/> into the scene under <paramref name="parent"/>, exactly as
    /// <c>Instantiate(original, parent)</c> would have placed a fresh one. The copy is used up.
    /// </summary>
    public static GameObject PlaceCopy(GameObject copy, Transform? parent)
    {
        if (copy.world != null || copy.destroyed || copy.transform.parent != null)
            throw new InvalidOperationException($"'{copy.name}' is not a copy waiting to be placed.");
        return AttachTo(copy, parent, false);
    }

    private static GameObject AttachTo(GameObject copy, Transform? parent, bool worldPositionStays)
    {
        if (parent != null && parent.gameObject.world == null)
        {
            // Copying into a template builds a bigger template; no engine calls.
            if (worldPositionStays)
            {
                var wp = copy.transform.localPosition;
                var wr = copy.transform.localRotation;
                copy.transform.SetParentRaw(parent);
                copy.transform.position = wp;
                copy.transform.rotation = wr;
            }
            else copy.transform.SetParentRaw(parent);
            return copy;
        }
        var w = parent?.gameObject.world ?? World.Require();
        return w.AttachClone(copy, parent, worldPositionStays);
    }

    /// <summary>
    /// Destroys the object and its children at the end of this frame, or after <paramref name="delay"/> seconds.
    /// A template is destroyed at once. Destroying twice is harmless.
    /// </summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        if (obj.world == null) { obj.DestroyTemplate(); return; }
        obj.world.RequestDestroy(obj, delay);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.destroyed) return;
        if (component is Transform) { Destroy(component.gameObject, delay); return; }
        var w = component.gameObject.world;
        if (w == null) { component.destroyed = true; component.gameObject.components.Remove(component); return; }
        w.RequestDestroy(component, delay);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        if (obj.world == null) obj.DestroyTemplate();
        else obj.world.DestroyNow(obj);
    }

    /// <summary>Keeps a root object alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        root.keepOnLoad = true;
    }

    private void DestroyTemplate()
    {
        destroyed = true;
        foreach (var c in components) c.destroyed = true;
        foreach (var child in transform.GetChildren()) child.gameObject.DestroyTemplate();
        transform.parent?.children.Remove(transform);
    }

    public override string ToString() => $"GameObject '{name}'";
}
