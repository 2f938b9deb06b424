using System.Numerics;

namespace Engine.Animation;

/// <summary>How a track moves into a keyframe from the one before it.</summary>
public enum Ease
{
    Linear,
    /// <summary>Holds the previous key's value until this key's time.</summary>
    Constant,
    EaseIn,
    EaseOut,
    EaseInOut,
    /// <summary>Overshoots a little and settles, for things that pop in.</summary>
    BackOut,
}

/// <summary>What a track animates on its target object.</summary>
public enum TrackProperty
{
    LocalPosition,
    /// <summary>A quaternion in x, y, z, w, turned along the shortest arc.</summary>
    LocalRotation,
    /// <summary>Euler angles in degrees, blended per axis, so a key of 720 spins twice.</summary>
    LocalEulerAngles,
    LocalScale,
    /// <summary>The object's active flag: on when x is 0.5 or more; always held, never blended.</summary>
    Active,
    /// <summary>A widget's colour, else the renderer's own material colour, else a world text's colour.</summary>
    Color,
    AnchoredPosition,
    SizeDelta,
}

/// <summary>A value at a time. Vectors use x, y, z; rotations and colours all four.</summary>
public readonly record struct Keyframe(float time, Vector4 value, Ease ease = Ease.Linear);

/// <summary>The keyframes of one property of one object, found by a slash-separated path of child names.</summary>
public sealed class AnimationTrack
{
    private readonly List<Keyframe> _keys = [];

    /// <summary>"" for the animated object itself, else e.g. "Arm/Blade".</summary>
    public string path;
    public TrackProperty property;
    /// <summary>
    /// For positions: keys are offsets from where the object stood when the animator first played the clip,
    /// so one flight serves objects placed anywhere.
    /// </summary>
    public bool relative;

    public AnimationTrack(string path, TrackProperty property)
    {
        this.path = path;
        this.property = property;
    }

    public IReadOnlyList<Keyframe> keys => _keys;

    public float endTime => _keys.Count == 0 ? 0f : _keys[^1].time;

    /// <summary>Adds a key, keeping the keys in time order; a key at an existing time replaces it.</summary>
    public AnimationTrack Key(float time, Vector4 value, Ease ease = Ease.Linear)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].time > time) i--;
        if (i > 0 && _keys[i - 1].time == time) _keys[i - 1] = new Keyframe(time, value, ease);
        else _keys.Insert(i, new Keyframe(time, value, ease));
        return this;
    }

    public Vector4 Sample(float t)
    {
        int n = _keys.Count;
        if (n == 0) return default;
        if (t <= _keys[0].time) return _keys[0].value;
        if (t >= _keys[n - 1].time) return _keys[n - 1].value;

        int lo = 0, hi = n - 1; // keys[lo].time <= t < keys[hi].time
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time <= t) lo = mid;
            else hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[hi];
        if (property == TrackProperty.Active || b.ease == Ease.Constant) return a.value;
        float u = Easing.Apply(b.ease, (t - a.time) / (b.time - a.time));
        if (property == TrackProperty.LocalRotation)
        {
            var q = Quaternion.Slerp(ToQuaternion(a.value), ToQuaternion(b.value), u);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return a.value + (b.value - a.value) * u;
    }

    internal static Quaternion ToQuaternion(Vector4 v) => Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
}

public static class Easing
{
    public static float Apply(Ease ease, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        switch (ease)
        {
            case Ease.Constant: return 0f;
            case Ease.EaseIn: return u * u;
            case Ease.EaseOut: return 1f - (1f - u) * (1f - u);
            case Ease.EaseInOut: return u * u * (3f - 2f * u);
            case Ease.BackOut:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float v = u - 1f;
                return 1f + c3 * v * v * v + c1 * v * v;
            default: return u;
        }
    }
}

/// <summary>A call, at a time of the clip, of a named parameterless method of the behaviours on the animated object.</summary>
public readonly record struct AnimationEvent(float time, string functionName);

/// <summary>
/// Keyframed tracks and timed events, shared by every animator that plays it. A looping clip starts
/// over at its end and fires its events once per loop; a clip that does not loop holds its last pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];
    private float _length = -1f;

    public string name;
    public bool loop;

    public AnimationClip(string name, float length = -1f, bool loop = false)
    {
        this.name = name;
        _length = length;
        this.loop = loop;
    }

    /// <summary>The given length, else the time of the last key or event.</summary>
    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            float l = 0f;
            foreach (var t in _tracks) l = MathF.Max(l, t.endTime);
            foreach (var e in _events) l = MathF.Max(l, e.time);
            return l;
        }
        set => _length = value;
    }

    public IReadOnlyList<AnimationTrack> tracks => _tracks;
    public IReadOnlyList<AnimationEvent> events => _events;

    public AnimationTrack AddTrack(string path, TrackProperty property)
    {
        var t = new AnimationTrack(path, property);
        _tracks.Add(t);
        return t;
    }

    /// <summary>Adds an event, keeping events in time order (events at one time keep the order they were added).</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > time) i--;
        _events.Insert(i, new AnimationEvent(time, functionName));
        return this;
    }

    // Shorthands for clips written in code: each key is (time, value), eased into from the key before.

    public AnimationClip Position(string path, Ease ease, params (float t, Vector3 v)[] keys) => Add(path, TrackProperty.LocalPosition, ease, keys);

    /// <summary>A position track of offsets from where the object stands when the clip first plays.</summary>
    public AnimationClip Offset(string path, Ease ease, params (float t, Vector3 v)[] keys)
    {
        Add(path, TrackProperty.LocalPosition, ease, keys);
        _tracks[^1].relative = true;
        return this;
    }

    public AnimationClip Position(string path, params (float t, Vector3 v)[] keys) => Add(path, TrackProperty.LocalPosition, Ease.Linear, keys);
    public AnimationClip Scale(string path, Ease ease, params (float t, Vector3 v)[] keys) => Add(path, TrackProperty.LocalScale, ease, keys);
    public AnimationClip Scale(string path, params (float t, Vector3 v)[] keys) => Add(path, TrackProperty.LocalScale, Ease.Linear, keys);
    public AnimationClip Euler(string path, Ease ease, params (float t, Vector3 v)[] keys) => Add(path, TrackProperty.LocalEulerAngles, ease, keys);
    public AnimationClip Euler(string path, params (float t, Vector3 v)[] keys) => Add(path, TrackProperty.LocalEulerAngles, Ease.Linear, keys);
    public AnimationClip AnchoredPosition(string path, Ease ease, params (float t, Vector2 v)[] keys)
    {
        var tr = AddTrack(path, TrackProperty.AnchoredPosition);
        foreach (var (t, v) in keys) tr.Key(t, new Vector4(v, 0, 0), ease);
        return this;
    }

    public AnimationClip Rotation(string path, Ease ease, params (float t, Quaternion q)[] keys)
    {
        var tr = AddTrack(path, TrackProperty.LocalRotation);
        foreach (var (t, q) in keys) tr.Key(t, new Vector4(q.X, q.Y, q.Z, q.W), ease);
        return this;
    }

    public AnimationClip Colour(string path, Ease ease, params (float t, Color c)[] keys)
    {
        var tr = AddTrack(path, TrackProperty.Color);
        foreach (var (t, c) in keys) tr.Key(t, c.ToVector4(), ease);
        return this;
    }

    public AnimationClip Active(string path, params (float t, bool on)[] keys)
    {
        var tr = AddTrack(path, TrackProperty.Active);
        foreach (var (t, on) in keys) tr.Key(t, new Vector4(on ? 1 : 0, 0, 0, 0), Ease.Constant);
        return this;
    }

    private AnimationClip Add(string path, TrackProperty p, Ease ease, (float t, Vector3 v)[] keys)
    {
        var tr = AddTrack(path, p);
        foreach (var (t, v) in keys) tr.Key(t, new Vector4(v, 0), ease);
        return this;
    }
}
