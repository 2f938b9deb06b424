using System.Numerics;
using Engine.Physics;

namespace Engine.Core;

/// <summary>
/// Something attached to a scene object. The engine calls the overridable methods below; their
/// order within one frame is documented on <see cref="World"/>.
/// <list type="bullet">
/// <item><c>Awake</c>: once, when the component first exists in an active object of the live scene.</item>
/// <item><c>OnEnable</c> / <c>OnDisable</c>: each time the component becomes active and enabled, or stops being so.</item>
/// <item><c>Start</c>: once, before the component's first fixed step or frame call.</item>
/// <item><c>FixedUpdate</c>: every physics step (50 Hz); <c>Update</c> and <c>LateUpdate</c>: every frame.</item>
/// <item>Contacts and triggers: after the physics step in which they began or ended.</item>
/// <item><c>OnApplicationFocus</c> / <c>OnApplicationPause</c>: when the window gains or loses focus, or is minimised.</item>
/// <item><c>OnGUI</c>: during the immediate-mode GUI pass, after the frame's destructions.</item>
/// <item><c>OnDestroy</c>: when the destruction takes effect, after <c>OnDisable</c>.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool enabledCalled; // OnEnable ran and OnDisable has not yet
    internal bool startQueued;
    internal readonly int[] listIndex = [-1, -1, -1, -1];
    internal List<TimerEntry>? timers;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Enabled components receive the frame, fixed-step and GUI calls.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.world?.EnabledChanged(this);
        }
    }

    internal bool enabledRaw { get => _enabled; set => _enabled = value; }

    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool isDestroyed => destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // The engine's entry points into the calls above.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>
    /// Called on the copy after <see cref="GameObject.Instantiate(GameObject, Transform?)"/> has copied the
    /// public and <see cref="SerializeFieldAttribute"/> fields, for state those cannot carry.
    /// </summary>
    protected virtual void OnCloned(Component source, CloneMap map) { }

    internal void CallOnCloned(Component source, CloneMap map) => OnCloned(source, map);

    // Lookups ------------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    // Timers -------------------------------------------------------------------------------------

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Require().timers.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), "The repeat rate must be positive.");
        World.Require().timers.Schedule(this, methodName, delay, rate);
    }

    public void CancelInvoke()
    {
        if (timers == null) return;
        foreach (var t in timers) t.cancelled = true;
        timers.Clear();
    }

    public void CancelInvoke(string methodName)
    {
        if (timers == null) return;
        for (int i = timers.Count - 1; i >= 0; i--)
        {
            if (timers[i].methodName != methodName) continue;
            timers[i].cancelled = true;
            timers.RemoveAt(i);
        }
    }

    public bool IsInvoking() => timers is { Count: > 0 };

    public bool IsInvoking(string methodName)
    {
        if (timers == null) return false;
        foreach (var t in timers)
            if (t.methodName == methodName) return true;
        return false;
    }

    // Object operations, so behaviours can call them unqualified ---------------------------------

    public static GameObject Instantiate(GameObject original) => GameObject.Instantiate(original);
    public static GameObject Instantiate(GameObject original, Transform? parent) => GameObject.Instantiate(original, parent);
    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays) => GameObject.Instantiate(original, parent, worldPositionStays);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) => GameObject.Instantiate(original, position, rotation);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) => GameObject.Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = GameObject.Instantiate(original.gameObject, parent);
        return (T)copy.components[original.gameObject.components.IndexOf(original)];
    }

    public static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);
    public static void Destroy(Component? component, float delay = 0f) => GameObject.Destroy(component, delay);
    public static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);
    public static T? FindObjectOfType<T>() where T : class => World.Current?.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : class => World.Current?.FindObjectsOfType<T>() ?? [];

    public override string ToString() => $"{GetType().Name} on '{gameObject?.name}'";
}
