using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Scooper.Picking;

namespace Scooper.Bench;

/// <summary>
/// One whole frame (one physics step) with 600 balls of all twelve kinds awake on a walled stretch of road, and the
/// magnetised picker sweeping from side to side through them: the picker's step, the physics step, the balls'
/// wake tests, the magnet and the contacts they make and break. "field" lays them in rows with gaps, as stages do;
/// "pile" packs them two deep, every ball touching its neighbours, as a worst case.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class BallFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private Picker _picker = null!;
    private int _frame;
    private PhysicsModule _module = null!;

    [Params(1, 8)]
    public int threads;

    [Params("field", "pile")]
    public string layout = "field";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(dataRoot: Path.Combine(Path.GetTempPath(), "scooper-bench"), seed: 1);
        Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Math.Max(1, threads));
        Physics.multithreaded = threads > 1;

        bool pile = layout == "pile";
        float length = pile ? 16f : 30f, mid = length / 2f - 1f;
        var road = Box("Road", new Vector3(0f, -0.25f, mid), new Vector3(5f, 0.5f, length));
        road.tag = "Road";
        Box("WallL", new Vector3(-2.65f, 0.5f, mid), new Vector3(0.3f, 1f, length));
        Box("WallR", new Vector3(2.65f, 0.5f, mid), new Vector3(0.3f, 1f, length));
        Box("WallB", new Vector3(0f, 0.5f, -1.15f), new Vector3(5.6f, 1f, 0.3f));
        Box("WallF", new Vector3(0f, 0.5f, length - 0.85f), new Vector3(5.6f, 1f, 0.3f));

        var template = PickerPrefabs.BallTemplate();
        var ball = template.GetComponent<Ball>()!;
        for (int i = 0; i < 600; i++)
        {
            ball.type = (Ball.Type)(i % 12);
            // A field lies in rows with gaps, as the stages lay them; a pile is packed two deep, every ball touching.
            var at = pile
                ? new Vector3(-2.2f + (i % 15) * 0.31f, 0.2f + (i / 450) * 0.35f, 4.2f + (i / 15 % 30) * 0.34f)
                : new Vector3(-2.2f + (i % 12) * 0.4f, 0.2f, 4.2f + (i / 12) * 0.45f);
            GameObject.Instantiate(template, at, Quaternion.Identity);
        }

        _picker = PickerPrefabs.BuildPicker(activate: false);
        _picker.speed = 0f; // it sweeps sideways on the spot, so the scene stays the same for every iteration
        _picker.transform.position = new Vector3(0f, 0.3f, 2.83f);
        _picker.gameObject.SetActive(true);
        _module = _host.world.GetModule<PhysicsModule>();
        _module.jitter.AllowDeactivation = false;
        for (int i = 0; i < 200; i++) Frame();
        _picker.SetPowerUp(PowerUp.Type.Magnet); // once started: starting clears it
        for (int i = 0; i < 50; i++) Frame();
    }

    private static GameObject Box(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Steers right for a second, then left, as a player sweeping the road would.</summary>
    private void Frame()
    {
        var right = _frame / 50 % 2 == 0;
        Input.State.keysHeld.Clear();
        Input.State.keysHeld.Add(right ? KeyCode.RightArrow : KeyCode.LeftArrow);
        _host.Frame(World.FixedDeltaTime);
        _frame++;
    }

    [Benchmark(Baseline = true, Description = "frame: 600 awake balls, sweeping magnetised picker")]
    public void BallFrame() => Frame();

    [Benchmark(Description = "of which the physics layer's step")]
    public void PhysicsStep() => _module.FixedStep(World.FixedDeltaTime);
}
