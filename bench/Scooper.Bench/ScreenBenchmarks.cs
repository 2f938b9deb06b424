using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Scooper.Game;

namespace Scooper.Bench;

/// <summary>What the screens cost the main scene: a frame with the HUD up, and opening and closing the store.</summary>
[MemoryDiagnoser]
public class ScreenBenchmarks
{
    private HeadlessHost _host = null!;
    private string _dir = null!;
    private GameManager _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("scooper-bench-screens-").FullName;
        _host = new HeadlessHost(dataRoot: _dir, seed: 1);
        Scenes.RegisterAll();
        SceneManager.LoadSceneNow(Scenes.Main);
        _host.Step(10);
        _game = GameManager.instance;
        _game.ui.ShowGame();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>A whole headless frame of the main scene with the play HUD redrawing a changed score.</summary>
    [Benchmark(Description = "frame with the play HUD, score changed")]
    public void HudFrame()
    {
        _game.score++;
        _host.Step();
    }

    /// <summary>The store built from its template with its nine slots, a frame, then the HUD back and a frame.</summary>
    [Benchmark(Description = "store opened and closed, a frame each")]
    public void StoreRoundTrip()
    {
        _game.ui.ShowStore();
        _host.Step();
        _game.ui.ShowGame();
        _host.Step();
    }
}
