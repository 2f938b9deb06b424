/*
 * Builds clips and controllers out of JSON text with System.Text.Json. Both entry points open a
 * document, walk it and copy what they need into new objects, because its elements can't be read
 * once the document is disposed. ParseController goes through clips, then states, then
 * transitions, and has to: states look up clips by name, and transitions look up states by name.
 * Small helpers read required and optional properties, and turn missing names, unknown enum words
 * and bad syntax into FormatException.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>
/// Clips and controllers written as JSON, for templates kept as data files:
/// <code>
/// { "name": "Drone",
///   "parameters": [ { "name": "FlyMode", "type": "Int", "default": -1 } ],
///   "clips": [ { "name": "Line", "length": 3, "loop": false,
///                "tracks": [ { "path": "", "property": "LocalPosition", "relative": true,
///                              "keys": [ [0, 0, 0, 0], [3, 0, 0, 12, "EaseInOut"] ] } ],
///                "events": [ [0.5, "StartBall"], [2.5, "StopBall"], [3, "EndDrone"] ] } ],
///   "states": [ { "name": "Idle" }, { "name": "Line", "clip": "Line", "speed": 1 } ],
///   "default": "Idle",
///   "transitions": [ { "from": "Idle", "to": "Line", "when": [ ["Equals", "FlyMode", 1] ] },
///                    { "from": "*", "to": "Idle", "when": [ ["If", "Reset"] ] },
///                    { "from": "Line", "to": "Idle", "exitTime": 1 } ] }
/// </code>
/// A key is [time, value components…, optional ease]; "from": "*" leaves from any state.
/// Malformed data throws <see cref="FormatException"/> naming what is wrong.
/// </summary>
public static class AnimationData
{
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static AnimationClip ParseClip(string json)
    {
        using var doc = Open(json);
        return Clip(doc.RootElement);
    }

    public static AnimatorController ParseController(string json)
    {
        using var doc = Open(json);
        var root = doc.RootElement;
        var c = new AnimatorController(Str(root, "name", "Controller"));

        if (root.TryGetProperty("parameters", out var ps))
            foreach (var p in ps.EnumerateArray())
            {
                var type = Enum<AnimatorParameterType>(p, "type", AnimatorParameterType.Trigger);
                var param = c.AddParameter(Req(p, "name").GetString()!, type);
                if (p.TryGetProperty("default", out var d))
                {
                    // The JSON kind is looked at first: true or false goes to defaultBool whatever
                    // the type. A number goes to defaultInt for an Int, as the -1 of FlyMode does,
                    // and to defaultFloat otherwise.
                    if (d.ValueKind is JsonValueKind.True or JsonValueKind.False) param.defaultBool = d.GetBoolean();
                    else if (type == AnimatorParameterType.Int) param.defaultInt = d.GetInt32();
                    else param.defaultFloat = d.GetSingle();
                }
            }

        var clips = new Dictionary<string, AnimationClip>();
        if (root.TryGetProperty("clips", out var cs))
            foreach (var ce in cs.EnumerateArray())
            {
                var clip = Clip(ce);
                // A later clip of the same name replaces the earlier one, so states naming it get
                // the last.
                clips[clip.name] = clip;
            }

        foreach (var se in Req(root, "states").EnumerateArray())
        {
            AnimationClip? clip = null;
            // Leaving out "clip" is allowed and gives a state without one; a clip that is named
            // has to be in the table by now.
            if (se.TryGetProperty("clip", out var cn) && !clips.TryGetValue(cn.GetString()!, out clip))
                throw new FormatException($"State '{Str(se, "name", "")}' plays the unknown clip '{cn.GetString()}'.");
            var s = c.AddState(Req(se, "name").GetString()!, clip);
            if (se.TryGetProperty("speed", out var sp)) s.speed = sp.GetSingle();
        }
        // Runs after all states are added, since State throws for a name the controller doesn't
        // hold.
        if (root.TryGetProperty("default", out var def)) c.defaultState = State(c, def.GetString()!);

        if (root.TryGetProperty("transitions", out var ts))
            foreach (var te in ts.EnumerateArray())
            {
                string from = Req(te, "from").GetString()!;
                var to = State(c, Req(te, "to").GetString()!);
                var t = from == "*" ? c.AddAnyStateTransition(to) : State(c, from).AddTransition(to);
                if (te.TryGetProperty("exitTime", out var et)) t.AtEnd(et.GetSingle());
                if (te.TryGetProperty("canTransitionToSelf", out var self)) t.canTransitionToSelf = self.GetBoolean();
                if (te.TryGetProperty("when", out var conds))
                    foreach (var ce in conds.EnumerateArray())
                    {
                        var mode = ParseEnum<AnimatorConditionMode>(ce[0].GetString());
                        // A condition is [mode, parameter, threshold] with the threshold optional:
                        // ["If", "Reset"] has length 2 and gets 0.
                        float threshold = ce.GetArrayLength() > 2 ? ce[2].GetSingle() : 0f;
                        t.When(mode, ce[1].GetString()!, threshold);
                    }
            }
        return c;
    }

    private static JsonDocument Open(string json)
    {
        // Wraps the parser's own exception, so callers need to catch one type for bad syntax; the
        // caller owns the document and disposes it.
        try { return JsonDocument.Parse(json, s_options); }
        catch (JsonException ex) { throw new FormatException($"Animation data is not valid JSON: {ex.Message}", ex); }
    }

    private static AnimationClip Clip(JsonElement e)
    {
        // A value of the wrong JSON kind throws InvalidOperationException and an event array that
        // is too short IndexOutOfRangeException; both leave here as FormatException with the
        // clip's name. A FormatException from Key, Req or ParseEnum passes the filter unchanged.
        try
        {
            // A negative length makes the clip work out its length from its last key or event.
            float length = e.TryGetProperty("length", out var l) ? l.GetSingle() : -1f;
            bool loop = e.TryGetProperty("loop", out var lp) && lp.GetBoolean();
            var clip = new AnimationClip(Str(e, "name", "Clip"), length, loop);
            if (e.TryGetProperty("tracks", out var tracks))
                foreach (var te in tracks.EnumerateArray())
                {
                    var track = clip.AddTrack(Str(te, "path", ""), Enum<TrackProperty>(te, "property", TrackProperty.LocalPosition));
                    track.relative = te.TryGetProperty("relative", out var r) && r.GetBoolean();
                    foreach (var k in Req(te, "keys").EnumerateArray()) Key(track, k);
                }
            if (e.TryGetProperty("events", out var events))
                foreach (var ev in events.EnumerateArray())
                    clip.AddEvent(ev[0].GetSingle(), ev[1].GetString()!);
            return clip;
        }
        catch (Exception ex) when (ex is InvalidOperationException or IndexOutOfRangeException or KeyNotFoundException)
        {
            throw new FormatException($"Clip '{Str(e, "name", "?")}' is malformed: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Adds one key to the track. For [3, 0, 0, 12, "EaseInOut"] n starts at 5, the ease takes it
    /// to 4, and the key lands at time 3 with the value (0, 0, 12, 0).
    /// </summary>
    private static void Key(AnimationTrack track, JsonElement k)
    {
        int n = k.GetArrayLength();
        var ease = Ease.Linear;
        if (n > 1 && k[n - 1].ValueKind == JsonValueKind.String)
        {
            ease = ParseEnum<Ease>(k[n - 1].GetString());
            n--;
        }
        // Checked after the ease is taken off, so [1, "Linear"] is refused too.
        if (n < 2) throw new FormatException("A key needs a time and a value.");
        Span<float> v = stackalloc float[4];
        v.Clear();
        // Components left out stay 0, except the fourth of a colour or rotation: the colour key
        // [0, 1, 0, 0] comes out opaque red, not invisible.
        if (track.property is TrackProperty.Color or TrackProperty.LocalRotation) v[3] = 1f;
        // Numbers past the fourth component are ignored.
        for (int i = 1; i < n && i <= 4; i++) v[i - 1] = k[i].GetSingle();
        // An on/off track has nothing to blend, so it gets Constant even if the key names another
        // ease.
        track.Key(k[0].GetSingle(), new Vector4(v[0], v[1], v[2], v[3]), track.property == TrackProperty.Active ? Ease.Constant : ease);
    }

    private static AnimatorState State(AnimatorController c, string name) =>
        c.FindState(name) ?? throw new FormatException($"Controller '{c.name}' has no state '{name}'.");

    private static JsonElement Req(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v : throw new FormatException($"Animation data lacks \"{name}\".");

    /// <summary>
    /// The check for an object lets the error message in Clip ask for a name even when the element
    /// is a number or an array, where TryGetProperty would throw.
    /// </summary>
    private static string Str(JsonElement e, string name, string fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    private static T Enum<T>(JsonElement e, string name, T fallback) where T : struct, Enum =>
        e.TryGetProperty(name, out var v) ? ParseEnum<T>(v.GetString()) : fallback;

    /// <summary>
    /// TryParse also accepts digits, so "99" would parse to a value with no name; IsDefined turns
    /// that away.
    /// </summary>
    private static T ParseEnum<T>(string? text) where T : struct, Enum =>
        System.Enum.TryParse<T>(text, ignoreCase: true, out var v) && System.Enum.IsDefined(v)
            ? v
            : throw new FormatException($"'{text}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}.");
}
