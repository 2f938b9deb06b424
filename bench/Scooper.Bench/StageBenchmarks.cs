using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Scooper.Game;
using Scooper.Stage;

namespace Scooper.Bench;

/// <summary>
/// The real main scene at level 4, whose second stage has a drone: the picker driving straight from the start
/// through two gates, the drone's throw and both gates' counting (about 25 s of play, 1,500 frames).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class StageBenchmarks
{
    public const int Frames = 1500;

    private HeadlessHost _host = null!;
    private string _data = null!;

    [IterationSetup]
    public void Boot()
    {
        _data = Directory.CreateTempSubdirectory("scooper-bench-stage-").FullName;
        _host = new HeadlessHost(dataRoot: _data, seed: 1);
        var g = new GameManager();
        var db = new Database(g);
        db.Create();
        g.level = 4;
        db.Save();
        SaveWriter.Flush();
        Scenes.RegisterAll();
        SceneManager.LoadSceneNow(Scenes.Main);
        _host.Step();
        GameManager.instance.picker.Play();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        var doors = GameManager.instance.currentLevel.trnDoors.Select(t => t.GetComponent<Door>()!).ToArray();
        if (GameManager.instance.stage < 3) throw new InvalidOperationException($"the run stopped at stage {GameManager.instance.stage}: {string.Join(", ", doors.Select(d => $"{d.Collected}/{d.Goal}"))}");
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark(Description = "two stages of level 4, 1,500 frames")]
    public void TwoStages() => _host.Step(Frames);
}
