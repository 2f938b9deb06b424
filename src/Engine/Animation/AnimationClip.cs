using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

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
