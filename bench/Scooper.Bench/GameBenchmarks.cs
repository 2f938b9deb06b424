using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Scooper.Ads.Network;
using Scooper.Game;
using Scooper.Tools.Pilots;

namespace Scooper.Bench;

/// <summary>
/// The whole game on the headless clock, as the soak run plays it: one frame of a level the autopilot is playing
/// (picker, balls, gates, drones, screens; no drawing), and one level change at the tunnel (the next level built,
/// the old one destroyed, the frame that carries it). Level 43 is among the fullest levels. Aims: a frame well under
/// 4 ms of simulation; a level change under a frame's 16.7 ms.
/// </summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    private const int PlayedLevel = 43;
    private HeadlessHost _host = null!;
    private GameManager _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(dataRoot: Directory.CreateTempSubdirectory("scooper-bench-game-").FullName, seed: 1);
        AdNetwork.current.options.offline = true;
        Scenes.RegisterAll();
        SceneManager.LoadSceneNow(Scenes.Main);
        _host.Step();
        _game = GameManager.instance;
        var run = new GameObject("Run");
        Component.DontDestroyOnLoad(run);
        run.AddComponent<Autopilot>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
    }

    /// <summary>A fresh try at the level, played until the picker is among the first stage's balls.</summary>
    [IterationSetup(Target = nameof(PlayedFrame))]
    public void StartLevel()
    {
        _game.level = PlayedLevel;
        _game.RestartGame();
        _host.RunUntil(() => _game.IsPlaying(), 3f);
        _host.RunSeconds(2f);
    }

    /// <summary>Frames while the autopilot plays; the iteration's frames cover driving, scooping and the first gate.</summary>
    [Benchmark(OperationsPerInvoke = 300)]
    public void PlayedFrame() => _host.Step(300);

    [IterationSetup(Target = nameof(LevelChange))]
    public void BeforeTunnel()
    {
        if (_game.level > 60) _game.level = PlayedLevel;
        _game.RemoveOldLevel();
        _host.Step();
    }

    /// <summary>The tunnel: the next level is built behind it, the one driven through is dropped.</summary>
    [Benchmark]
    public void LevelChange()
    {
        _game.LevelIntro();
        _game.RemoveOldLevel();
        _host.Step();
    }
}
