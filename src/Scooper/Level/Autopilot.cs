using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Hosting;
using Scooper.Game;
using Scooper.Picking;

namespace Scooper.Levels;

/// <summary>
/// Plays the game on a headless host as a player would: it drags the pointer sideways to start the picker and
/// steers towards where most balls lie ahead, lifting the finger and putting it down again near the middle when it
/// nears the screen's edge. On the result screens it moves on as their buttons do; after a missed gate it restarts
/// the level. Call <see cref="Frame"/> before every frame of the host.
/// </summary>
public sealed class Autopilot(HeadlessHost host)
{
    /// <summary>How far ahead of the picker balls count, and how near ahead they count most.</summary>
    public const float LookAhead = 7f, Near = 3f;
    /// <summary>Sideways reach per unit of road ahead: steering speed over driving speed, with a margin.</summary>
    private const float ReachPerUnit = 1.2f;
    /// <summary>A stuck attempt (nothing decided for this long) is given up as failed.</summary>
    public const float AttemptLimit = 60f;

    public sealed record GateResult(
        [property: JsonPropertyName("stage")] int stage,
        [property: JsonPropertyName("goal")] int goal,
        [property: JsonPropertyName("collected")] int collected,
        [property: JsonPropertyName("passed")] bool passed);

    public sealed record Attempt(
        [property: JsonPropertyName("level")] int level,
        [property: JsonPropertyName("gates")] List<GateResult> gates,
        [property: JsonPropertyName("completed")] bool completed,
        [property: JsonPropertyName("seconds")] float seconds);

    public sealed record Report(
        [property: JsonPropertyName("seed")] int seed,
        [property: JsonPropertyName("levels")] List<Attempt> levels);

    public readonly List<Attempt> attempts = [];

    private Vector2 _pointer;
    private bool _held;
    private float _waitUntil;

    // The attempt being played.
    private int _level;
    private float _startedAt = -1f;
    private List<GateResult> _gates = [];
    private int _gateStage, _gateGoal, _scoreAtGate;
    private bool _atGate;
    private float _lastProgress;

    public int completedLevels => attempts.Count(a => a.completed);

    /// <summary>Decides this frame's pointer and presses the screens' buttons; call before the host steps.</summary>
    public void Frame()
    {
        var game = GameManager.instance;
        if (game == null || game.picker == null) return;
        var picker = game.picker;
        float now = Time.time;

        if (ShownScreen(game, "UI GameOver"))
        {
            Release();
            if (_atGate) EndGate(game, passed: false);
            if (now < _waitUntil) return;
            if (_waitUntil == 0f) { _waitUntil = now + 1f; return; }
            EndAttempt(game, completed: false);
            _waitUntil = 0f;
            game.RestartGame();
            return;
        }
        if (ShownScreen(game, "UI LevelComplete") || ShownScreen(game, "UI Unlock"))
        {
            Release();
            if (_startedAt >= 0f) EndAttempt(game, completed: true);
            if (_waitUntil == 0f) { _waitUntil = now + 1f; return; }
            if (now < _waitUntil) return;
            _waitUntil = 0f;
            game.StartNextLevel();
            return;
        }

        if (game.IsPlaying())
        {
            if (_startedAt < 0f) BeginAttempt(game, now);
            TrackGates(game, picker, now);
            if (now - _lastProgress > AttemptLimit)
            {
                // Nothing moved on for minutes: give the attempt up as a player would, with a fresh try.
                if (_atGate) EndGate(game, passed: false);
                EndAttempt(game, completed: false);
                game.RestartGame();
                return;
            }
        }

        if (!game.IsPlayable()) { Release(); return; }
        if (!picker.play && game.IsPlaying()) { Release(); return; }
        Steer(game, picker);
    }

    /// <summary>Runs the game from its current state until <paramref name="levels"/> are completed or one level fails three times running.</summary>
    public bool Play(int levels, float maxSeconds = float.MaxValue)
    {
        float end = Time.time + maxSeconds;
        while (completedLevels < levels && !FailedThrice() && Time.time < end && !Application.IsQuitRequested)
        {
            Frame();
            host.Step();
        }
        return completedLevels >= levels;
    }

    public Report ToReport() => new(GameRandom.seed, [.. attempts]);

    public string ToJson() => JsonSerializer.Serialize(ToReport(), s_json);

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    private bool FailedThrice()
    {
        if (attempts.Count < 3) return false;
        var last = attempts.TakeLast(3).ToList();
        return last.All(a => !a.completed && a.level == last[0].level);
    }

    // Steering -----------------------------------------------------------------------------------

    private void Steer(GameManager game, Picker picker)
    {
        float width = Math.Max(1, Screen.displayWidth), height = Math.Max(1, Screen.height);
        if (!_held)
        {
            _pointer = new Vector2(width / 2f, height * 0.7f);
            host.PointerDown(_pointer);
            _held = true;
            return;
        }

        var at = picker.transform.position;
        float v;
        if (!picker.play && !game.IsPlaying()) v = 3f; // a sideways drag starts the run
        else
        {
            float target = TargetX(at, picker.transform.localScale.X > Picker.WideScale ? Picker.WideRoadLimit : Picker.RoadLimit);
            v = Math.Clamp((target - at.X) * 5f, -Picker.MaxSideSpeed * 0.8f, Picker.MaxSideSpeed * 0.8f);
        }
        // Speed s comes from a drag of d pixels per physics step: s = thrust × d × 100 / width.
        float perStep = v * width / (picker.thrust * 100f);
        float perFrame = perStep * HeadlessHost.FrameTime / Time.fixedDeltaTime;
        var next = _pointer + new Vector2(perFrame, 0f);
        if (next.X < width * 0.05f || next.X > width * 0.95f)
        {
            // Out of room: lift the finger; it comes down again in the middle.
            Release();
            return;
        }
        _pointer = next;
        host.PointerMove(_pointer);
    }

    private void Release()
    {
        if (!_held) return;
        host.PointerUp();
        _held = false;
    }

    /// <summary>The x across the road where the most balls lie ahead, the nearest counting most.</summary>
    private static float TargetX(Vector3 at, float limit)
    {
        Span<float> score = stackalloc float[17];
        foreach (var ball in Component.FindObjectsOfType<Ball>())
        {
            var p = ball.transform.position;
            float dz = p.Z - at.Z;
            if (dz < 1.2f || dz > LookAhead || p.Y < -0.2f || p.Y > 4f) continue;
            float weight = dz < Near ? 2f : 1f;
            // The picker can only get so far sideways before a ball this far ahead reaches it.
            float reach = ReachPerUnit * dz + 0.3f;
            for (int i = 0; i < score.Length; i++)
            {
                float x = -limit + 2f * limit * i / (score.Length - 1);
                float d = MathF.Abs(p.X - x);
                if (d < 0.75f && MathF.Abs(x - at.X) <= reach) score[i] += weight * (1f - d / 0.75f);
            }
        }
        int best = -1;
        float bestScore = 0f;
        for (int i = 0; i < score.Length; i++)
        {
            float x = -limit + 2f * limit * i / (score.Length - 1);
            // Ties go to the nearer line, so the picker does not wander.
            float s = score[i] - MathF.Abs(x - at.X) * 0.4f;
            if (score[i] > 0f && (best < 0 || s > bestScore)) { best = i; bestScore = s; }
        }
        float inside = limit - 0.25f;
        return best < 0 ? Math.Clamp(at.X, -inside, inside) * 0.9f : Math.Clamp(-limit + 2f * limit * best / (score.Length - 1), -inside, inside);
    }

    // Report -------------------------------------------------------------------------------------

    private void BeginAttempt(GameManager game, float now)
    {
        _level = game.level;
        _startedAt = now;
        _lastProgress = now;
        _gates = [];
        _atGate = false;
    }

    private void TrackGates(GameManager game, Picker picker, float now)
    {
        if (!_atGate && !picker.play && game.stage is >= 1 and <= 3)
        {
            _atGate = true;
            _gateStage = game.stage;
            var doors = game.currentLevel?.trnDoors ?? [];
            bool noGoal = game.stage <= doors.Length && doors[game.stage - 1].GetComponent<Stage.Door>() is { noGoal: true };
            _gateGoal = noGoal ? 0 : game.goal + 10 * game.stage;
            _scoreAtGate = game.score;
            _lastProgress = now;
        }
        else if (_atGate && (game.stage != _gateStage || picker.play)) EndGate(game, passed: true);
    }

    private void EndGate(GameManager game, bool passed)
    {
        _atGate = false;
        _lastProgress = Time.time;
        _gates.Add(new GateResult(_gateStage, _gateGoal, game.score - _scoreAtGate, passed));
    }

    private void EndAttempt(GameManager game, bool completed)
    {
        if (_startedAt < 0f) return;
        attempts.Add(new Attempt(_level, _gates, completed, MathF.Round(Time.time - _startedAt, 2)));
        _startedAt = -1f;
        _gates = [];
    }

    private static bool ShownScreen(GameManager game, string name)
    {
        if (game.ui == null) return false;
        foreach (var t in game.ui.transform.GetChildren())
            if (t.gameObject.activeSelf && t.gameObject.name == name) return true;
        return false;
    }
}
