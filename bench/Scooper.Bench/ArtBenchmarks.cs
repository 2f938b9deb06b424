using BenchmarkDotNet.Attributes;
using Scooper.Art;

namespace Scooper.Bench;

/// <summary>Making the whole art library from nothing, as the game does once at start-up, split by kind.</summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    [IterationSetup]
    public void Forget() => ArtCache.Clear();

    [Benchmark]
    public int Everything() => ArtLibrary.Warm();

    [Benchmark]
    public int Meshes() => ArtLibrary.Meshes.Count;

    [Benchmark]
    public int ScreenPictures() => UiArt.All.Count;

    [Benchmark]
    public int Sounds() => SoundArt.All.Length;
}
