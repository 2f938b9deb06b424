using System.Text.Json;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics;
using Scooper.Game;
using Scooper.Levels;
using Scooper.Picking;
using Scooper.Stage;
using Scooper.Tools.Pilots;
using Scooper.Ui;

namespace Scooper.Tools.Soak;

/// <summary>
/// Watches a run as it goes, without touching it: the gates passed and failed, the balls each brought against its
/// goal, the scene's objects and physics bodies at each new level, and the managed memory. Quits the app once the
/// asked number of levels is done, and gives up on a run that no longer moves on.
/// </summary>
public sealed class SoakRun : Behaviour
{
    /// <summary>A run that finishes no level in this much game time is stuck.</summary>
    public const float StallSeconds = 900f;

    public int? levels;
    /// <summary>Failed tries in a row at one level after which the run gives up; a measuring run may go on longer.</summary>
    public int giveUpAfter = SoakReport.FailedAttemptsBeforeGivingUp;
    public readonly SoakReport report = new();

    private static SoakRun? s_listening;

    private int _lastLevel = -1, _lastStage, _stageScore;
    private bool _sampled, _gameOverSeen;
    private int _atStartFrames;
    private bool _playing;
    private float _attemptStart, _lastProgress;
    private int _failsInRow;
    private SoakReport.Attempt? _current;

    // The pads of the level being played, by stage, found before the picker can reach them.
    private readonly List<(Levels.Level level, int stage, GameObject pad, Engine.Physics.Collider? trigger)> _pads = [];
    private Levels.Level? _padsScanned;

    // A world ends without further calls; its run stops hearing the log with it.
    internal static void ResetStatics() => s_listening?.StopListening();

    protected override void Awake()
    {
        report.levelsAsked = levels;
        report.seed = GameRandom.seed;
        s_listening?.StopListening();
        s_listening = this;
        Application.logMessageReceived += OnLog;
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        Application.logMessageReceived -= OnLog;
        if (s_listening == this) s_listening = null;
    }

    private void OnLog(string text, string trace, LogType type)
    {
        if (type is not (LogType.Exception or LogType.Error)) return;
        if (type == LogType.Exception) report.exceptions++;
        else report.errors++;
        if (report.firstProblems.Count < 10) report.firstProblems.Add($"{type}: {text}");
    }

    protected override void Start() => _lastProgress = Time.time;

    protected override void Update()
    {
        // Watching, and above all the memory readings, are the measurement's own work, not the game's.
        long started = FrameStats.BeginTool();
        try { Watch(); }
        finally { FrameStats.EndTool(started); }
    }

    private void Watch()
    {
        report.levelsAsked = levels;
        var game = GameManager.instance;
        if (game == null || game.ui == null || game.lyrLevel == null) return;

        if (game.level != _lastLevel) NewLevel(game);
        else WatchGates(game);
        if (game.currentLevel != _padsScanned || game.IsPlaying() != _playing) FindPads(game);
        if (game.IsPlaying() != _playing)
        {
            _playing = game.IsPlaying();
            if (_playing) Debug.Log($"Soak: level {game.level} stage {game.stage} playing");
        }

        // Two frames running, so whatever the screen change destroyed is gone.
        _atStartFrames = AtLevelStart(game) ? _atStartFrames + 1 : 0;
        if (!_sampled && _atStartFrames >= 2) TakeSample(game);

        if (Time.time - _lastProgress > StallSeconds && report.stalled == null)
        {
            report.stalled = $"the run stalled: no level done in {StallSeconds:0} s of play, at level {game.level} stage {game.stage}";
            Close();
        }
    }

    private void NewLevel(GameManager game)
    {
        if (_current != null)
        {
            // The third gate's opening was seen as a stage change; a gate decided in the tunnel frame is not lost.
            _current.seconds = Time.time - _attemptStart;
            // A measuring run may move on past a failed last gate: only a try whose gates all opened completed.
            _current.completed = _current.gates.TrueForAll(g => g.passed);
            report.levelsDone++;
            Debug.Log($"Soak: level {_current.level} done");
            _lastProgress = Time.time;
        }
        _lastLevel = game.level;
        _failsInRow = 0;
        _gameOverSeen = false;
        _sampled = false;
        BeginAttempt(game, 1);
    }

    private void BeginAttempt(GameManager game, int attempt)
    {
        _lastStage = game.stage;
        _stageScore = game.score;
        _attemptStart = Time.time;
        _current = new SoakReport.Attempt
        {
            level = game.level,
            attempt = attempt,
            bonus = game.level % Global.bonusLevel == 0,
            fromStage = Math.Clamp(game.stage, 1, 3),
        };
        report.levels.Add(_current);
    }

    private void WatchGates(GameManager game)
    {
        bool gameOver = Shown(game, ScreenTemplates.GameOver);
        if (gameOver != _gameOverSeen)
        {
            _gameOverSeen = gameOver;
            if (gameOver)
            {
                Decide(game, _lastStage, passed: false);
                _current!.seconds = Time.time - _attemptStart;
                if (++_failsInRow >= giveUpAfter)
                {
                    report.gaveUp = $"the run gave up at level {game.level} after {_failsInRow} failed tries in a row";
                    Debug.Log("Soak: " + report.gaveUp);
                    Close();
                }
            }
            else
            {
                // Restarted or continued: a new try, from whichever stage the controller set.
                BeginAttempt(game, _current!.attempt + 1);
                Debug.Log($"Soak: level {game.level} try {_current.attempt} from stage {game.stage}");
            }
            return;
        }
        if (game.stage > _lastStage)
        {
            Decide(game, _lastStage, passed: true);
            _lastStage = game.stage;
        }
    }

    /// <summary>Notes the current level's pads not seen yet: a new level, a rebuilt one, or an emoji stage put in.</summary>
    private void FindPads(GameManager game)
    {
        var level = game.currentLevel;
        _padsScanned = level;
        if (level == null) return;
        _pads.RemoveAll(p => p.level != level);
        for (int k = 0; k < level.trnBalls.Length; k++)
            if (level.trnBalls[k] != null) FindPads(level, k + 1, level.trnBalls[k], 0);
    }

    private void FindPads(Levels.Level level, int stage, Transform t, int depth)
    {
        foreach (var child in t.GetChildren())
        {
            var go = child.gameObject;
            if (go.name == "PowerUp" && go.GetComponent<PowerUp>() != null)
            {
                if (!_pads.Exists(p => p.pad == go)) _pads.Add((level, stage, go, go.GetComponent<Engine.Physics.Collider>()));
            }
            else if (depth < 2) FindPads(level, stage, child, depth + 1);
        }
    }

    /// <summary>
    /// A stage's pads offered and taken. The picker switches a pad's trigger off as it takes it; a pad removed
    /// otherwise (a won power-up replaces the first one) was never on offer.
    /// </summary>
    private (int offered, int taken) Pads(GameManager game, int stage)
    {
        int offered = 0, taken = 0;
        foreach (var (level, s, pad, trigger) in _pads)
        {
            if (level != game.currentLevel || s != stage) continue;
            bool took = pad.isDestroyed && trigger is { enabled: false };
            if (took) taken++;
            if (took || (!pad.isDestroyed && pad.activeInHierarchy)) offered++;
        }
        return (offered, taken);
    }

    private void Decide(GameManager game, int stage, bool passed)
    {
        var door = game.currentLevel != null && stage >= 1 && stage <= game.currentLevel.trnDoors.Length
            ? game.currentLevel.trnDoors[stage - 1]?.GetComponent<Door>()
            : null;
        // The gate's own counter once it has decided; the score it brought otherwise (a gate the flow skipped).
        bool counted = door is { IsEnded: true };
        var (pads, padsTaken) = Pads(game, stage);
        _current!.gates.Add(new SoakReport.Gate
        {
            stage = stage,
            goal = door is { noGoal: true } ? 0 : counted ? door!.Goal : game.goal + 10 * stage,
            collected = counted ? door!.Collected : game.score - _stageScore,
            scored = game.score - _stageScore,
            passed = passed,
            pads = pads,
            padsTaken = padsTaken,
        });
        var g = _current.gates[^1];
        Debug.Log($"Soak: level {game.level} gate {stage} {(passed ? "passed" : "failed")} {g.collected}/{g.goal}");
        _stageScore = game.score;
    }

    /// <summary>A new level waits for its first drag: the start HUD and nothing over it.</summary>
    private static bool AtLevelStart(GameManager game) =>
        game.IsPlayable() && !game.IsPlaying() && !game.picker.play &&
        !Shown(game, ScreenTemplates.LevelComplete) && !Shown(game, ScreenTemplates.Unlock) &&
        !Shown(game, ScreenTemplates.GameOver) && !Shown(game, ScreenTemplates.Store);

    private static bool Shown(GameManager game, string screen)
    {
        foreach (var t in game.ui.transform.GetChildren())
            if (t.gameObject.activeSelf && t.gameObject.name == screen) return true;
        return false;
    }

    private void TakeSample(GameManager game)
    {
        _sampled = true;
        Debug.Log($"Soak: level {game.level} ready");
        var world = World.Current!;
        var level = game.lyrLevel.transform;
        var overlays = new List<Transform>();
        foreach (var t in game.ui.transform.GetChildren())
            if (t.gameObject.name is UI.BonusName or UI.AdName) overlays.Add(t);
        // Splashes and bursts remove themselves within a second or two, whenever the level change happens.
        foreach (var r in world.Roots)
            if (r.GetComponent<SplashFade>() != null || r.GetComponent<ShatteredBall>() != null) overlays.Add(r.transform);

        bool Counted(GameObject go)
        {
            for (var t = go.transform; t != null; t = t.parent)
                if (t.parent == level || overlays.Contains(t)) return false;
            return true;
        }

        int inLevels = 0;
        foreach (var child in level.GetChildren()) inLevels += Count(child);
        int inOverlays = 0; // and the short-lived effects
        foreach (var o in overlays) inOverlays += Count(o);
        int all = world.CountObjects();
        report.samples.Add(new SoakReport.Sample
        {
            level = game.level,
            frame = Time.frameCount,
            allObjects = all,
            objects = all - inLevels - inOverlays,
            allBodies = Physics.CountBodies(),
            bodies = Physics.CountBodies(Counted),
        });

        int done = report.levelsDone;
        int first = Math.Max(1, (levels ?? 0) / 4);
        if (done == first || done == levels || levels == null && done > 0)
        {
            // Every stage template is cached once built, and the levels after this one still build new ones
            // (above level 50 they are drawn at random): build them all now, so the growth judged later is
            // the run's own and not the cache filling up.
            if (report.memoryFirst == 0)
                foreach (var path in StageTemplates.AllPaths) Resources.Load(path);
            long memory = GC.GetTotalMemory(forceFullCollection: true);
            if (done == first && report.memoryFirst == 0)
            {
                report.memoryFirst = memory;
                report.memoryFirstLevel = done;
            }
            report.memoryLast = memory;
            report.memoryLastLevel = done;
        }
        if (levels is int n && done >= n) Close();
    }

    private void Close()
    {
        // The level after the last one asked for was only built, not played.
        if (report.levels is [.., { gates.Count: 0, completed: false }] && levels is int n && report.levelsDone >= n)
            report.levels.RemoveAt(report.levels.Count - 1);
        report.finished = report.stalled == null && report.gaveUp == null;
        Application.Quit();
    }

    private static int Count(Transform t)
    {
        int n = 1;
        foreach (var c in t.GetChildren()) n += Count(c);
        return n;
    }
}
