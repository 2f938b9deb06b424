/*
 * Runs an animator controller as a state machine for one object and writes the sampled pose to it
 * and its children. Parameter calls, Play and Advance go through EnsureInit first, which fills the
 * parameter table and enters the default state when a fresh start is due. Advance then repeats a
 * cycle: take a transition that holds now, or else move time up to the nearest exit, fire the
 * events passed on the way and pose. Events run other code in the middle of that cycle, so a
 * counter of state entries tells Advance when its state has been replaced.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays a shared <see cref="AnimatorController"/> on its object and its children. Each animator, and so each
/// copy of a template, keeps its own state, parameters and time. Animators advance once a frame after the
/// late calls (<see cref="IEngineModule.LateFrame"/>); clip events call the named method on every behaviour of
/// this object that has one, and names nobody has are ignored. Unknown triggers and parameters are ignored.
/// When disabled or hidden, the animator stops; enabled again it starts over from the default state with the
/// parameters at their defaults, unless <see cref="keepStateOnDisable"/>. Parameters set while it is
/// disabled are kept for when it runs again.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// One parameter's current value. The type decides which field counts: i for Int, f for Float,
    /// b for both Bool and Trigger.
    /// </summary>
    private sealed class Param
    {
        public AnimatorParameterType type;
        public int i;
        public float f;
        public bool b;
    }

    /// <summary>
    /// What one track writes to, looked up once and kept, so that posing doesn't search the
    /// children every frame.
    /// </summary>
    private struct Binding
    {
        public Transform? target;
        public Component? part; // Graphic, Renderer, TextMesh or RectTransform the track writes
        public Vector4 basis;   // where a relative track's offsets start from
        public bool resolved;
    }

    [SerializeField] private AnimatorController? _controller;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode;
    public bool keepStateOnDisable;

    private readonly Dictionary<string, Param> _params = [];
    /// <summary>
    /// Keyed by clip, with one binding per track in track order. It belongs to this animator,
    /// because the clips themselves are shared.
    /// </summary>
    private readonly Dictionary<AnimationClip, Binding[]> _bindings = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for FireEvents, kept to save an allocation per call.
    /// </summary>
    private readonly List<(double at, int order, string name)> _due = [];
    /// <summary>
    /// The controller that the parameters and state were built from; setting it to null asks
    /// EnsureInit for a fresh start.
    /// </summary>
    private AnimatorController? _initFor;
    private AnimatorState? _state;
    /// <summary>
    /// Clip seconds since the state was entered. It isn't wrapped for looping clips: exit times and
    /// events count on it growing, and only Pose reduces it to a point within the clip.
    /// </summary>
    private double _time;
    /// <summary>
    /// True from entering a state until its first events are checked, so that an event at the very
    /// start isn't missed.
    /// </summary>
    private bool _fresh;
    /// <summary>
    /// Goes up on every entry, including one into the same state, which comparing states would not
    /// show.
    /// </summary>
    private int _enterCount;
    internal int moduleIndex = -1;

    /// <summary>The controller played; setting it starts over from its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _initFor = null;
            // Dropping the bindings also makes relative tracks take a new starting position.
            _bindings.Clear();
        }
    }

    public bool hasController => _controller != null;

    // Parameters --------------------------------------------------------------------------------

    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p) p.b = true;
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p) p.b = false;
    }

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorParameterType.Int) is { } p) p.i = value;
    }

    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int)?.i ?? 0;

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Bool) is { } p) p.b = value;
    }

    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool)?.b ?? false;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterType.Float) is { } p) p.f = value;
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float)?.f ?? 0f;

    /// <summary>Whether a trigger is set and waiting for a transition that reads it.</summary>
    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterType.Trigger)?.b ?? false;

    /// <summary>
    /// Name and type must both match, so GetInteger on a Bool parameter gives 0 and SetTrigger on
    /// it does nothing.
    /// </summary>
    private Param? Find(string name, AnimatorParameterType type)
    {
        EnsureInit();
        return _params.TryGetValue(name, out var p) && p.type == type ? p : null;
    }

    // States ------------------------------------------------------------------------------------

    public AnimatorStateInfo GetCurrentAnimatorStateInfo()
    {
        EnsureInit();
        if (_state == null) return new AnimatorStateInfo("", 0f, 0f, false);
        return new AnimatorStateInfo(_state.name, (float)_time, _state.clip?.length ?? 0f, _state.clip?.loop ?? false);
    }

    public string currentStateName => GetCurrentAnimatorStateInfo().name;

    /// <summary>Jumps to a state by name, at a point of its clip; an unknown name changes nothing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureInit();
        var s = _controller?.FindState(stateName);
        if (s == null) return;
        // Enter sets the time to 0, so the start point has to be written after it: 0.5 of a 3
        // second clip gives 1.5. Objects aren't posed until the next Advance.
        Enter(s);
        _time = normalizedTime * (s.clip?.length ?? 0f);
        // When starting part way in, an event exactly at that point counts as already passed.
        _fresh = normalizedTime <= 0f;
    }

    /// <summary>Back to the default state with every parameter at its default.</summary>
    public void Rebind()
    {
        // The bindings stay, so relative tracks still start from the position first recorded.
        _initFor = null;
        EnsureInit();
    }

    private void EnsureInit()
    {
        // Nothing to do when already built for this controller. The exception is a controller that
        // had no default state then and has one now: it is built again so that the state is
        // entered.
        if (_initFor == _controller && (_controller == null || _state != null || _controller.defaultState == null)) return;
        _initFor = _controller;
        _params.Clear();
        _state = null;
        if (_controller == null) return;
        foreach (var p in _controller.parameters)
            _params[p.name] = new Param { type = p.type, i = p.defaultInt, f = p.defaultFloat, b = p.defaultBool };
        // Parameters a transition reads but nobody declared: triggers for If/IfNot, integers otherwise.
        foreach (var t in _controller.anyStateTransitions) DeclareFrom(t);
        foreach (var s in _controller.states)
            foreach (var t in s.transitions) DeclareFrom(t);
        if (_controller.defaultState != null) Enter(_controller.defaultState);
    }

    private void DeclareFrom(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            // Declared parameters are already in the table and keep their type; for the others,
            // the first condition that names one decides.
            if (_params.ContainsKey(c.parameter)) continue;
            var type = c.mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot ? AnimatorParameterType.Trigger : AnimatorParameterType.Int;
            _params[c.parameter] = new Param { type = type };
        }
    }

    private void Enter(AnimatorState s)
    {
        _state = s;
        _time = 0;
        _fresh = true;
        _enterCount++;
    }

    // The frame ---------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        World.Current?.GetModule<AnimatorModule>().Add(this);
        // Pose at once: a screen made by a click is drawn in that same frame, before animators advance.
        EnsureInit();
        if (_state != null) Pose(_state);
    }

    protected override void OnDisable()
    {
        World.Current?.FindModule<AnimatorModule>()?.Remove(this);
        // A parameter set while disabled makes EnsureInit rebuild at once, and OnEnable then finds
        // that work done, which is how the new value survives.
        if (!keepStateOnDisable) _initFor = null;
    }

    /// <summary>Moves the animation on by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and poses the objects.</summary>
    public void Advance(float deltaTime)
    {
        EnsureInit();
        if (_state == null || _controller == null) return;
        // Negative time or speed counts as zero, so time never runs backwards. Transitions are
        // still tested when no time passes.
        double remaining = Math.Max(0f, deltaTime * speed);
        int entered = _enterCount;

        // A chain of instant transitions could loop forever; a frame takes a few at most.
        for (int guard = 0; guard < 16; guard++)
        {
            var state = _state!;
            var now = Pick(state);
            if (now != null)
            {
                // Leaves the old state's pose on the objects, since the next state may not animate
                // the same properties. Taking this transition uses up no time.
                Pose(state);
                Take(now);
                entered = _enterCount;
                continue;
            }

            double speedOfState = Math.Max(0f, state.speed);
            // From here to exitAt times are in clip seconds, whereas remaining is in seconds
            // before the state's own speed is applied.
            double end = _time + remaining * speedOfState;
            AnimatorTransition? exit = null;
            double exitAt = end;
            foreach (var t in state.transitions)
            {
                if (!t.hasExitTime) continue;
                double at = t.exitTime * (state.clip?.length ?? 0f);
                // Finds the earliest exit after the current time and no later than the end of this
                // step; of two at the same time the one listed first wins. Exits already reached
                // were tested by Pick. Conditions are read before the events of this step fire.
                if (at > _time && at <= exitAt && (exit == null || at < exitAt) && ConditionsHold(t))
                {
                    exit = t;
                    exitAt = at;
                }
            }

            // Stops without touching the time or pose, since an event may have entered another
            // state whose time would be overwritten.
            if (!FireEvents(state, _time, exitAt, entered)) return;
            // A state at speed 0 never reaches an exit, so it uses up all the time left.
            double used = speedOfState > 0 ? (exitAt - _time) / speedOfState : remaining;
            _time = exitAt;
            remaining = Math.Max(0, remaining - used);
            Pose(state);
            if (exit == null) return;
            Take(exit);
            entered = _enterCount;
        }
    }

    /// <summary>
    /// The first transition that holds wins, with those from any state tried before the state's
    /// own, each in list order.
    /// </summary>
    private AnimatorTransition? Pick(AnimatorState state)
    {
        foreach (var t in _controller!.anyStateTransitions)
        {
            if (!t.canTransitionToSelf && t.destination == state) continue;
            if (Holds(t, state)) return t;
        }
        foreach (var t in state.transitions)
            if (Holds(t, state)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t, AnimatorState state)
    {
        // The small margin lets an exit count as reached despite rounding. A state without a clip
        // has length 0, so its exit time is reached at once.
        if (t.hasExitTime && _time < t.exitTime * (state.clip?.length ?? 0f) - 1e-6) return false;
        return ConditionsHold(t);
    }

    /// <summary>
    /// All conditions must hold; a transition with none passes.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            if (!_params.TryGetValue(c.parameter, out var p)) return false;
            float v = p.type switch
            {
                AnimatorParameterType.Int => p.i,
                AnimatorParameterType.Float => p.f,
                _ => p.b ? 1f : 0f,
            };
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Equals => p.type == AnimatorParameterType.Int ? p.i == (int)MathF.Round(c.threshold) : v == c.threshold,
                AnimatorConditionMode.NotEqual => p.type == AnimatorParameterType.Int ? p.i != (int)MathF.Round(c.threshold) : v != c.threshold,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        // Only triggers this transition reads are used up; others stay set for a later one.
        // Clearing them here keeps the loop in Advance from taking the same triggered transition
        // again.
        foreach (var c in t.conditions)
            if (_params.TryGetValue(c.parameter, out var p) && p.type == AnimatorParameterType.Trigger) p.b = false;
        Enter(t.destination);
    }

    /// <summary>
    /// Calls the events whose times fall in (from, to], and at <paramref name="from"/> too when the state has
    /// just begun. False when an event stopped this animator or moved it to another state.
    /// </summary>
    private bool FireEvents(AnimatorState state, double from, double to, int entered)
    {
        var clip = state.clip;
        bool fresh = _fresh;
        // Cleared before any call, so that a state entered by an event keeps its own mark.
        _fresh = false;
        if (clip == null || clip.events.Count == 0 || to < from) return true;
        double len = clip.length;

        _due.Clear();
        foreach (var e in clip.events)
        {
            // A looping clip of zero length is handled here as well, since the loop count below
            // divides by the length.
            if (!clip.loop || len <= 0)
            {
                if ((e.time > from || (fresh && e.time >= from)) && e.time <= to) _due.Add((e.time, _due.Count, e.functionName));
                continue;
            }
            // The first loop in which the event isn't before from. With from 7, an event at 0.5
            // and length 3, 6.5 / 3 rounds up to 3, so the first call is due at 9.5.
            long k = Math.Max(0, (long)Math.Ceiling((from - e.time) / len));
            for (double at = e.time + k * len; at <= to + 1e-9; k++, at = e.time + k * len)
                if (at > from || (fresh && at >= from)) _due.Add((at, _due.Count, e.functionName));
        }
        if (_due.Count == 0) return true;
        // Several loops in one step are collected event by event: times 0.5 and 2.5 over 6 seconds
        // of a 3 second loop come as 0.5, 3.5, 2.5, 5.5. List.Sort isn't stable, so the order
        // added settles ties.
        if (_due.Count > 1) _due.Sort(static (a, b) => a.at != b.at ? a.at.CompareTo(b.at) : a.order.CompareTo(b.order));
        // Copied because a called method can advance this animator again, which would clear the
        // list during the loop.
        var due = _due.ToArray();
        foreach (var (_, _, fn) in due)
        {
            CallEvent(fn);
            if (!isActiveAndEnabled || _enterCount != entered) return false;
        }
        return true;
    }

    private void CallEvent(string functionName)
    {
        var comps = gameObject.GetAllComponents();
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // An earlier call in this loop may have destroyed a later component.
            if (c.isDestroyed || c is Transform) continue;
            var call = TimerQueue.Resolve(c.GetType(), functionName);
            if (call == null) continue;
            // An exception is logged and the remaining behaviours still get their call.
            try { call(c); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    // Posing ------------------------------------------------------------------------------------

    private void Pose(AnimatorState state)
    {
        var clip = state.clip;
        if (clip == null || clip.tracks.Count == 0) return;
        float len = clip.length;
        // Looping time wraps, so 7 seconds of a 3 second clip shows 1; otherwise it stops at the
        // end and holds the last pose.
        float t = len <= 0f ? 0f : clip.loop ? (float)(_time % len) : (float)Math.Min(_time, len);
        if (!_bindings.TryGetValue(clip, out var binds))
        {
            // Sized when the clip is first posed: tracks added to it later aren't posed until the
            // controller is set again.
            binds = new Binding[clip.tracks.Count];
            _bindings[clip] = binds;
        }
        for (int i = 0; i < binds.Length; i++)
        {
            var track = clip.tracks[i];
            ref var b = ref binds[i];
            // A path that found nothing is tried again at each pose, so a child added later is
            // picked up. The ref above makes Bind fill the array's entry, not a copy.
            if (!b.resolved || b.target == null || b.target.isDestroyed) Bind(ref b, track);
            if (b.target == null) continue;
            var v = track.Sample(t);
            if (track.relative) v += b.basis;
            Apply(track.property, b.target, b.part, v);
        }
    }

    private void Bind(ref Binding b, AnimationTrack track)
    {
        b.resolved = true;
        b.target = track.path.Length == 0 ? transform : transform.Find(track.path);
        b.part = null;
        if (b.target == null) return;
        // Recorded once per binding and not at each play, so a replayed flight starts from the
        // same spot instead of drifting on from where the last one ended.
        if (track.relative) b.basis = new Vector4(b.target.localPosition, 0f);
        var go = b.target.gameObject;
        // Looked up only when the target is bound, so a component added to a bound object
        // afterwards isn't noticed. Colour prefers a Graphic, then a Renderer, then a TextMesh.
        b.part = track.property switch
        {
            TrackProperty.Color => (Component?)go.GetComponent<Graphic>() ?? (Component?)go.GetComponent<Renderer>() ?? go.GetComponent<TextMesh>(),
            TrackProperty.AnchoredPosition or TrackProperty.SizeDelta => go.GetComponent<RectTransform>(),
            _ => null,
        };
    }

    private static void Apply(TrackProperty property, Transform target, Component? part, Vector4 v)
    {
        var v3 = new Vector3(v.X, v.Y, v.Z);
        switch (property)
        {
            case TrackProperty.LocalPosition:
                // Like the scale and rotation cases, writes only on a difference, so a still pose
                // doesn't run the setter every frame.
                if (target.localPosition != v3) target.localPosition = v3;
                break;
            case TrackProperty.LocalScale:
                if (target.localScale != v3) target.localScale = v3;
                break;
            case TrackProperty.LocalEulerAngles:
                var qe = Engine.Core.Rotation.Euler(v3);
                if (target.localRotation != qe) target.localRotation = qe;
                break;
            case TrackProperty.LocalRotation:
                var q = AnimationTrack.ToQuaternion(v);
                if (target.localRotation != q) target.localRotation = q;
                break;
            case TrackProperty.Active:
                // Keys written for this property hold 0 or 1, and the middle value splits them.
                target.gameObject.SetActive(v.X >= 0.5f);
                break;
            case TrackProperty.Color:
                var c = new Color(v.X, v.Y, v.Z, v.W);
                switch (part)
                {
                    case Graphic g: g.color = c; break;
                    case Renderer r when r.material.color != c: r.material.color = c; break;
                    case TextMesh tm: tm.color = c; break;
                }
                break;
            case TrackProperty.AnchoredPosition:
                if (part is RectTransform rt) rt.anchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TrackProperty.SizeDelta:
                if (part is RectTransform rs) rs.sizeDelta = new Vector2(v.X, v.Y);
                break;
        }
    }
}
