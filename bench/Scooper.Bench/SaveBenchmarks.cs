using BenchmarkDotNet.Attributes;
using Engine.Core;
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

        using var ms = new MemoryStream();
        SaveFile.Write(ms, [("level", 37), ("score", 12345), ("skins", new bool[9]), ("skin", 8), ("unlocked", new bool[10])]);
        _good = ms.ToArray();
        // The keys array of a good save made to claim 2,147,483,591 entries, held as runs of nulls.
        int keys = _good.AsSpan().IndexOf((byte[])[16, 2, 0, 0, 0]);
        _crafted = [.. _good[..(keys + 5)], .. BitConverter.GetBytes(2_147_483_591),
            .. Enumerable.Range(0, 20).SelectMany(_ => (byte[])[14, 0xFF, 0xFF, 0xFF, 0x7F]), 11];
    }

    private byte[] _good = null!, _crafted = null!;

    /// <summary>Reading a save back at start-up.</summary>
    [Benchmark(Description = "decode a good save")]
    public object? DecodeGood() => SaveFile.Decode(_good, out _);

    /// <summary>A few hundred crafted bytes that once made the game allocate gigabytes: refused at the count.</summary>
    [Benchmark(Description = "decode a save claiming two billion entries")]
    public object? DecodeCrafted() => SaveFile.Decode(_crafted, out _);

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
