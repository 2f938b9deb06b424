using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Scooper.Bench;

/// <summary>
/// One physics step (dt 0.02) over balls of radius 0.12 piled awake in a lane, in the reproducible solver mode:
/// the whole layer (transform sync, step, write-back, contacts, triggers) against Jitter's own step on the same pile.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class PhysicsStepBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsModule _module = null!;

    [Params(1000, 2000)]
    public int balls;

    [Params(1, 8)]
    public int threads;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(dataRoot: Path.Combine(Path.GetTempPath(), "scooper-bench"), seed: 1);
        Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Math.Max(1, threads));
        Engine.Physics.Physics.multithreaded = threads > 1;
        PhysicsScenes.Lane(balls, withTrigger: true);
        _module = _host.world.GetModule<PhysicsModule>();
        _module.jitter.AllowDeactivation = false; // keep the whole pile awake
        for (int i = 0; i < 100; i++) _module.FixedStep(World.FixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "Jitter2 step alone")]
    public void JitterStep() => _module.jitter.Step(World.FixedDeltaTime, threads > 1);

    [Benchmark(Description = "physics layer step")]
    public void LayerStep() => _module.FixedStep(World.FixedDeltaTime);
}

/// <summary>What resting balls cost, and the sphere query the kick and the magnet use.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class PhysicsIdleBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsModule _module = null!;
    private readonly Collider[] _hits = new Collider[256];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(dataRoot: Path.Combine(Path.GetTempPath(), "scooper-bench"), seed: 1);
        Engine.Physics.Physics.multithreaded = true;
        PhysicsScenes.Lane(2000, withTrigger: false);
        _module = _host.world.GetModule<PhysicsModule>();
        for (int i = 0; i < 1500 && _module.jitter.RigidBodies.ActiveCount > 0; i++) _module.FixedStep(World.FixedDeltaTime);
        for (int i = 0; i < 300; i++) _module.FixedStep(World.FixedDeltaTime); // Jitter tidies up for a while after the last body sleeps
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "step over 2,000 sleeping balls")]
    public void SleepingStep() => _module.FixedStep(World.FixedDeltaTime);

    [Benchmark(Description = "sphere query, radius 1, among 2,000 balls")]
    public int OverlapSphere() => Engine.Physics.Physics.OverlapSphereNonAlloc(new Vector3(0, 0.3f, 2f), 1f, _hits);
}

internal static class PhysicsScenes
{
    /// <summary>A walled lane 2 wide with balls dropped in a loose grid above it, as a scoop's load or a tray's pile.</summary>
    public static void Lane(int count, bool withTrigger)
    {
        static void Box(string name, Vector3 at, Vector3 size, bool trigger = false)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            var c = go.AddComponent<BoxCollider>();
            c.size = size;
            c.isTrigger = trigger;
        }
        Box("Road", new Vector3(0, -0.25f, 0), new Vector3(4, 0.5f, 12));
        Box("WallL", new Vector3(-1.15f, 0.75f, 0), new Vector3(0.3f, 1.5f, 12));
        Box("WallR", new Vector3(1.15f, 0.75f, 0), new Vector3(0.3f, 1.5f, 12));
        Box("WallB", new Vector3(0, 0.75f, -5.15f), new Vector3(2.6f, 1.5f, 0.3f));
        Box("WallF", new Vector3(0, 0.75f, 5.15f), new Vector3(2.6f, 1.5f, 0.3f));
        if (withTrigger) Box("Door", new Vector3(0, 0.5f, 3f), new Vector3(2, 1, 1), trigger: true);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Ball") { tag = "Ball" };
            go.transform.position = new Vector3(-0.8f + (i % 7) * 0.27f, 0.15f + (i / 259) * 0.27f, -4.8f + (i / 7 % 37) * 0.27f);
            go.AddComponent<SphereCollider>().radius = 0.12f;
            go.AddComponent<Rigidbody>();
        }
    }
}
