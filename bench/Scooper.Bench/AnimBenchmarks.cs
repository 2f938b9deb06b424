/*
 * Measures one frame of a headless host in which 200 copies of one template play a looping clip
 * that moves, spins and scales them and fires an event. Setup builds the clip, the controller and
 * the template, then instantiates the copies and switches each one out of Idle. The host is kept
 * in a field, so measured frames carry on from one another instead of restarting the animation,
 * until Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Animation;
using Engine.Hosting;

namespace Scooper.Bench;

/// <summary>200 animated copies of one template (drones in flight: position, spin and an event per loop).</summary>
[MemoryDiagnoser]
public class AnimBenchmarks
{
    private HeadlessHost _host = null!;

    private sealed class Drone : Behaviour
    {
        public int balls;
        public void StartBall() => balls++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(dataRoot: Path.Combine(Path.GetTempPath(), "scooper-bench"));
        var flight = new AnimationClip("Sinus", 2f, loop: true)
            .Offset("", Ease.EaseInOut, (0f, Vector3.Zero), (0.5f, new Vector3(1.5f, 0, 2)), (1.5f, new Vector3(-1.5f, 0, 6)), (2f, Vector3.Zero))
            .Euler("Propeller", (0f, Vector3.Zero), (2f, new Vector3(0, 1440, 0)))
            .Scale("Body", Ease.EaseOut, (0f, Vector3.One), (1f, new Vector3(1.2f, 1.2f, 1.2f)), (2f, Vector3.One))
            .AddEvent(0.5f, "StartBall");
        var controller = new AnimatorController("Drone");
        // The default of -1 keeps the transition out of Idle shut, since it asks for 0; the loop
        // below opens it for each copy.
        controller.AddInt("FlyMode", -1);
        var idle = controller.AddState("Idle");
        idle.AddTransition(controller.AddState("Sinus", flight)).WhenEquals("FlyMode", 0);

        var template = GameObject.CreateTemplate("Drone");
        new GameObject("Propeller", template.transform);
        new GameObject("Body", template.transform);
        template.AddComponent<Drone>();
        template.AddComponent<Animator>().runtimeAnimatorController = controller;
        var stage = new GameObject("Stage");
        for (int i = 0; i < 200; i++)
        {
            var copy = GameObject.Instantiate(template, new Vector3(i % 4, 3.5f, i), Quaternion.Identity, stage.transform);
            copy.GetComponent<Animator>()!.SetInteger("FlyMode", 0);
        }
        // Stepping here keeps the first frames after instantiation out of the measurement.
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame, 200 animators")]
    public void Frame() => _host.Step();
}
