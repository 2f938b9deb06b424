using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// The live scene and the frame that drives it. One frame, in this order:
/// <list type="number">
/// <item>Log messages from other threads are delivered; the backend has already polled input.</item>
/// <item>Start calls for components that have not started.</item>
/// <item>Fixed steps while the accumulator holds 0.02 s (at most 5 a frame): every <c>FixedUpdate</c>,
/// then each module's <see cref="IEngineModule.FixedStep"/> (the physics step, which then reports contacts and triggers).
/// The steps share the pointer's way this frame: of n steps, the k-th sees it k/n of the way along.</item>
/// <item>Start calls for components created since.</item>
/// <item>Every <c>Update</c>.</item>
/// <item>Timers: delayed and repeated calls whose time has come, in time order.</item>
/// <item>Every <c>LateUpdate</c>, then each module's <see cref="IEngineModule.LateFrame"/>.</item>
/// <item>Destructions requested this frame take effect; a requested scene load happens.</item>
/// <item>The GUI pass: <c>OnGUI</c> between the modules' <c>BeginGui</c> and <c>EndGui</c>; destructions it asked for take effect.</item>
/// <item>The backend draws the scene, the canvas and the GUI.</item>
/// </list>
/// Objects created during a frame get their Awake and OnEnable at once and their Start before their first step.
/// </summary>
public sealed class World
{
    private const int UpdateList = 0, FixedList = 1, LateList = 2, GuiList = 3;
    public const float FixedDeltaTime = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;

    [ThreadStatic] private static bool t_isMain;
    private static World? s_current;

    /// <summary>The running world, or null when none is running.</summary>
    public static World? Current => s_current;

    internal static World Require() => s_current ?? throw new InvalidOperationException("No engine world is running.");

    internal readonly List<GameObject> roots = [];
    private readonly List<Component?>[] _lists = [[], [], [], []];
    private readonly int[] _holes = new int[4];
    private readonly List<Component> _pendingStart = [];
    private readonly List<GameObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    internal readonly TimerQueue timers;
    private readonly List<IEngineModule> _modules = [];
    private readonly Dictionary<Type, object> _registries = [];
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private double _accumulator;

    /// <summary>How far the clock has run past the last physics step, in steps (0 to 1): what a drawing of fixed-step motion lags by.</summary>
    public float stepFraction => (float)Math.Clamp(_accumulator / FixedDeltaTime, 0.0, 1.0);

    /// <summary>What the screens and the GUI draw over the 3D view this frame; rebuilt in the GUI pass.</summary>
    public Rendering.DrawList2D overlay { get; } = new();
    private bool _hasFocus = true;
    private bool _paused;

    public World()
    {
        timers = new TimerQueue(this);
        s_current = this;
        t_isMain = true;
        Time.Reset();
    }

    /// <summary>True on the thread that runs the frame.</summary>
    public static bool IsMainThread => t_isMain;

    /// <summary>Ends this world: its objects are dropped without further calls and statics are reset.</summary>
    public void Dispose()
    {
        if (s_current == this) s_current = null;
        roots.Clear();
        foreach (var l in _lists) l.Clear();
        timers.Clear();
        foreach (var m in _modules)
            if (m is IDisposable d) d.Dispose(); // the physics world holds unmanaged memory
        _modules.Clear();
        _registries.Clear();
    }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>The number of live objects, for leak checks.</summary>
    public int CountObjects()
    {
        int n = 0;
        foreach (var r in roots) n += Count(r.transform);
        return n;

        static int Count(Transform t)
        {
            int c = 1;
            foreach (var ch in t.children) c += Count(ch);
            return c;
        }
    }

    public int PendingTimers => timers.Count;

    // Modules and registries ---------------------------------------------------------------------

    public T GetModule<T>() where T : class, IEngineModule, new()
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        var created = new T();
        _modules.Add(created);
        return created;
    }

    public T? FindModule<T>() where T : class, IEngineModule
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        return null;
    }

    public void AddModule(IEngineModule module) => _modules.Add(module);

    /// <summary>A set of live components of one kind (renderers, cameras, lights) that keep themselves listed.</summary>
    public ComponentSet<T> Registry<T>() where T : Component
    {
        if (_registries.TryGetValue(typeof(T), out var r)) return (ComponentSet<T>)r;
        var set = new ComponentSet<T>();
        _registries[typeof(T)] = set;
        return set;
    }

    /// <summary>Runs an action on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => _mainThreadQueue.Enqueue(action);

    // The frame ----------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (clamped to 0.1 s).</summary>
    public void Frame(float dt)
    {
        t_isMain = true;
        s_current = this;
        dt = Math.Clamp(dt, 0f, 0.1f);
        if (_paused) dt = 0f;
        float scaled = dt * Time.timeScale;
        Time.BeginFrame(scaled, dt);

        while (_mainThreadQueue.TryDequeue(out var a))
            Safe(a);
        Debug.DeliverQueued();

        RunStarts();

        _accumulator += scaled;
        int steps = 0, planned = 0;
        for (double a = _accumulator; a >= FixedDeltaTime - 1e-9 && planned < MaxFixedStepsPerFrame; a -= FixedDeltaTime) planned++;
        Input.state.BeginSteps();
        while (_accumulator >= FixedDeltaTime - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= FixedDeltaTime;
            steps++;
            // The steps share the frame's drag evenly, as they share its time, instead of the first taking all of it.
            Input.state.AtStep((float)steps / planned);
            if (steps == planned) RunModules(static (m, _) => m.BeforeLastFixedStep());
            Time.BeginFixedStep();
            Dispatch(FixedList, static c => c.CallFixedUpdate());
            RunModules(static (m, dt) => m.FixedStep(dt));
            Time.EndFixedStep();
            RunStarts();
        }
        if (steps == MaxFixedStepsPerFrame && _accumulator > FixedDeltaTime) _accumulator = 0; // catch-up is capped
        Input.state.EndSteps();

        RunStarts();
        Dispatch(UpdateList, static c => c.CallUpdate());
        timers.Run(Time.timeAsDouble);
        Dispatch(LateList, static c => c.CallLateUpdate());
        RunModules(static (m, dt) => m.LateFrame(dt));

        FlushDestroy();
        SceneManager.ProcessPending(this);

        overlay.Clear();
        RunModules(static (m, _) => m.BeginGui());
        Dispatch(GuiList, static c => c.CallOnGUI());
        RunModules(static (m, _) => m.EndGui());
        FlushDestroy();
        RunModules(static (m, _) => m.EndFrame());
        Compact();
        Time.EndFrame();
    }

    // By index: a module's hook may bring the first animator or canvas to life, which adds its module.
    private void RunModules(Action<IEngineModule, float> call)
    {
        for (int i = 0; i < _modules.Count; i++)
        {
            try { call(_modules[i], Time.inFixedStep ? FixedDeltaTime : Time.deltaTime); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private void Dispatch(int list, Action<Component> call)
    {
        var l = _lists[list];
        int n = l.Count;
        for (int i = 0; i < n; i++)
        {
            var c = l[i];
            if (c == null || !c.started) continue;
            try { call(c); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private void RunStarts()
    {
        for (int guard = 0; _pendingStart.Count > 0 && guard < 16; guard++)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                c.startQueued = false;
                if (c.started || c.destroyed) continue;
                if (!c.isActiveAndEnabled) continue; // starts when it is next enabled
                c.started = true;
                try { c.CallStart(); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
    }

    // Focus --------------------------------------------------------------------------------------

    public bool hasFocus => _hasFocus;
    public bool isPaused => _paused;

    /// <summary>The window gained or lost the focus: every active component hears of it.</summary>
    public void SetFocus(bool focus)
    {
        if (_hasFocus == focus) return;
        _hasFocus = focus;
        Broadcast(c => c.CallOnApplicationFocus(focus));
    }

    /// <summary>The app was paused (minimised) or resumed: game time stops while paused.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        Broadcast(c => c.CallOnApplicationPause(paused));
    }

    private void Broadcast(Action<Component> call)
    {
        foreach (var r in roots.ToArray())
            foreach (var c in r.GetComponentsInChildren<Component>())
            {
                if (!c.isActiveAndEnabled) continue;
                try { call(c); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
    }

    // Hierarchy and lifecycle --------------------------------------------------------------------

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal GameObject AttachClone(GameObject copy, Transform? parent, bool worldPositionStays = false)
    {
        copy.AttachToWorld(this);
        if (parent == null) AddRoot(copy);
        else if (worldPositionStays)
        {
            var wp = copy.transform.localPosition;
            var wr = copy.transform.localRotation;
            var ws = copy.transform.localScale;
            copy.transform.SetParentRaw(parent);
            copy.transform.position = wp;
            copy.transform.rotation = wr;
            var ps = parent.lossyScale;
            copy.transform.localScale = new System.Numerics.Vector3(ws.X / Nz(ps.X), ws.Y / Nz(ps.Y), ws.Z / Nz(ps.Z));
        }
        else copy.transform.SetParentRaw(parent);
        if (copy.activeInHierarchy) Activate(copy);
        return copy;

        static float Nz(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
    }

    internal void ComponentAdded(Component c)
    {
        if (!c.gameObject.activeInHierarchy) return;
        Awaken(c);
        if (c.enabledRaw && !c.destroyed) EnableComponent(c);
    }

    /// <summary>The object became active in the hierarchy: wake and enable its components, then its children's.</summary>
    internal void Activate(GameObject go)
    {
        var list = new List<Component>();
        CollectActive(go, list);
        foreach (var c in list)
        {
            if (c.destroyed || !c.gameObject.activeInHierarchy) continue;
            Awaken(c);
            if (c.enabledRaw && !c.destroyed && c.gameObject.activeInHierarchy) EnableComponent(c);
        }
    }

    private static void CollectActive(GameObject go, List<Component> list)
    {
        if (!go.activeSelf) return;
        list.AddRange(go.components);
        foreach (var ch in go.transform.children) CollectActive(ch.gameObject, list);
    }

    internal void Deactivate(GameObject go)
    {
        foreach (var c in go.components)
            if (c.enabledCalled) DisableComponent(c);
        foreach (var ch in go.transform.children)
            if (ch.gameObject.activeSelf) Deactivate(ch.gameObject);
    }

    internal void EnabledChanged(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabledRaw && !c.enabledCalled)
        {
            Awaken(c);
            EnableComponent(c);
        }
        else if (!c.enabledRaw && c.enabledCalled) DisableComponent(c);
    }

    private static void Awaken(Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        try { c.CallAwake(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private void EnableComponent(Component c)
    {
        if (c.enabledCalled || c.destroyed) return;
        c.enabledCalled = true;
        var mask = CallMask(c.GetType());
        for (int i = 0; i < 4; i++)
            if ((mask & (1 << i)) != 0) AddToList(i, c);
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _pendingStart.Add(c);
        }
        try { c.CallOnEnable(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private void DisableComponent(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        for (int i = 0; i < 4; i++) RemoveFromList(i, c);
        try { c.CallOnDisable(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private void AddToList(int list, Component c)
    {
        if (c.listIndex[list] >= 0) return;
        c.listIndex[list] = _lists[list].Count;
        _lists[list].Add(c);
    }

    private void RemoveFromList(int list, Component c)
    {
        int i = c.listIndex[list];
        if (i < 0) return;
        _lists[list][i] = null;
        c.listIndex[list] = -1;
        _holes[list]++;
    }

    private void Compact()
    {
        for (int li = 0; li < 4; li++)
        {
            if (_holes[li] == 0) continue;
            var l = _lists[li];
            int w = 0;
            for (int r = 0; r < l.Count; r++)
            {
                var c = l[r];
                if (c == null) continue;
                c.listIndex[li] = w;
                l[w++] = c;
            }
            l.RemoveRange(w, l.Count - w);
            _holes[li] = 0;
        }
    }

    private static readonly Dictionary<Type, int> s_masks = [];
    private static readonly Lock s_maskLock = new();

    private static int CallMask(Type t)
    {
        lock (s_maskLock)
        {
            if (s_masks.TryGetValue(t, out int m)) return m;
            m = 0;
            if (Overrides(t, "Update")) m |= 1 << UpdateList;
            if (Overrides(t, "FixedUpdate")) m |= 1 << FixedList;
            if (Overrides(t, "LateUpdate")) m |= 1 << LateList;
            if (Overrides(t, "OnGUI")) m |= 1 << GuiList;
            s_masks[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Component);
    }

    // Destruction --------------------------------------------------------------------------------

    internal void RequestDestroy(GameObject go, float delay)
    {
        if (delay > 0f)
        {
            timers.Schedule(() => RequestDestroy(go, 0f), delay);
            return;
        }
        if (go.destroyed || go.destroyQueued) return;
        go.destroyQueued = true;
        _destroyObjects.Add(go);
    }

    internal void RequestDestroy(Component c, float delay)
    {
        if (delay > 0f)
        {
            timers.Schedule(() => RequestDestroy(c, 0f), delay);
            return;
        }
        if (!c.destroyed && !_destroyComponents.Contains(c)) _destroyComponents.Add(c);
    }

    private void FlushDestroy()
    {
        for (int guard = 0; (_destroyObjects.Count > 0 || _destroyComponents.Count > 0) && guard < 16; guard++)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var go in objs) DestroyNow(go);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        DisableComponent(c);
        c.destroyed = true;
        c.CancelInvoke();
        if (c.awoken)
        {
            try { c.CallOnDestroy(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        c.gameObject.components.Remove(c);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        if (go.activeInHierarchy) Deactivate(go);
        MarkDestroyed(go);
        if (go.transform.parent != null) go.transform.parent.children.Remove(go.transform);
        else RemoveRoot(go);
    }

    private static void MarkDestroyed(GameObject go)
    {
        foreach (var ch in go.transform.children) MarkDestroyed(ch.gameObject);
        go.destroyed = true;
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            c.destroyed = true;
            c.CancelInvoke();
            if (!c.awoken) continue;
            try { c.CallOnDestroy(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>Destroys every root object not kept across scene loads, at once.</summary>
    internal void ClearScene()
    {
        foreach (var r in roots.ToArray())
            if (!r.keepOnLoad) DestroyNow(r);
    }

    // Finding ------------------------------------------------------------------------------------

    internal GameObject? Find(Func<GameObject, bool> match)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, match);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.activeSelf || go.destroyed) return null;
        if (match(go)) return go;
        foreach (var ch in go.transform.children)
        {
            var f = FindIn(ch.gameObject, match);
            if (f != null) return f;
        }
        return null;
    }

    internal GameObject[] FindAll(Func<GameObject, bool> match)
    {
        var list = new List<GameObject>();
        foreach (var r in roots) FindAllIn(r, match, list);
        return [.. list];
    }

    private static void FindAllIn(GameObject go, Func<GameObject, bool> match, List<GameObject> list)
    {
        if (!go.activeSelf || go.destroyed) return;
        if (match(go)) list.Add(go);
        foreach (var ch in go.transform.children) FindAllIn(ch.gameObject, match, list);
    }

    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in roots)
        {
            if (!r.activeSelf) continue;
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>());
        return [.. list];
    }
}
