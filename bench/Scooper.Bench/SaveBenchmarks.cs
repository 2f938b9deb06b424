using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Scooper.Game;

namespace Scooper.Bench;

/// <summary>The save the controller makes every 3 seconds: build the table, serialise it, write it and replace the file.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private HeadlessHost _host = null!;
    private string _dir = null!;
    private Database _db = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("scooper-bench-save-").FullName;
        _host = new HeadlessHost(dataRoot: _dir);
        var game = new GameManager();
        _db = new Database(game);
        _db.Create();
        game.level = 37;
        game.score = 12345;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveWriter.Flush();
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>What a frame pays: the table built and serialised, the bytes handed to the writer's thread.</summary>
    [Benchmark(Description = "one save, on the main thread")]
    public void Save() => _db.Save();

    /// <summary>The whole save until it is on disk: also the temporary file, its flush and the move over the old one.</summary>
    [Benchmark(Description = "one save, until on disk")]
    public void SaveToDisk()
    {
        _db.Save();
        SaveWriter.Flush();
    }
}
