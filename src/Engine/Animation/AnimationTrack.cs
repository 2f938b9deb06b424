using System.Numerics;

namespace Engine.Animation;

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
