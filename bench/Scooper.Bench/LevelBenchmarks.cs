using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Scooper.Game;
using Scooper.Levels;
using Scooper.Picking;

namespace Scooper.Bench;

/// <summary>
/// Building a level as the controller does at the tunnel: copying the level template into the scene and filling
/// its stages from the stage files (already parsed, as the loader leaves them). Level 43 plays three of the fullest
/// stages; level 45 is a bonus level. The target is 20 ms, and 8 ms with the stages built ahead (the whole
/// simulation frame's budget).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class LevelBenchmarks
{
    private HeadlessHost _host = null!;
    private GameManager _game = null!;
    private GameObject _normal = null!, _bonus = null!;
    private Transform _layer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(dataRoot: Path.Combine(Path.GetTempPath(), "scooper-bench"), seed: 1);
        var ball = PickerPrefabs.BallTemplate();
        StagePrefabs.Register(ball);
        var controller = new GameObject("GameManager");
        controller.SetActive(false);
        _game = controller.AddComponent<GameManager>();
        _game.preBall = ball;
        _game.picker = PickerPrefabs.BuildPicker();
        var materials = new LevelMaterials();
        _normal = LevelTemplates.Normal(materials);
        _bonus = LevelTemplates.Bonus(materials);
        _layer = new GameObject("Levels").transform;
        foreach (var path in StageTemplates.AllPaths) Resources.Load(path);
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationCleanup]
    public void Clear()
    {
        foreach (var level in _layer.GetChildren()) GameObject.DestroyImmediate(level.gameObject);
        _game.zPos = 0f;
    }

    [Benchmark(Baseline = true)]
    public Level NormalLevel() => Build(43, _normal);

    [Benchmark]
    public Level BonusLevel() => Build(45, _bonus);

    // The tunnel's frame as the game plays it: the stages were loaded and copied ahead over the level before.
    [IterationSetup(Target = nameof(NormalLevelBuiltAhead))]
    public void BuildAhead()
    {
        var ahead = LevelAhead.For(_game);
        ahead.Plan(43);
        ahead.Finish();
    }

    [Benchmark]
    public Level NormalLevelBuiltAhead() => Build(43, _normal);

    private Level Build(int number, GameObject template)
    {
        _game.level = number;
        var copy = GameObject.Instantiate(template, new Vector3(0f, 0f, _game.zPos), Quaternion.Identity, _layer);
        var level = copy.GetComponent<Level>()!;
        level.Build(_game);
        return level;
    }
}
