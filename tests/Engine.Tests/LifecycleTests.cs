/*
 * Pins down when the engine calls a Behaviour's methods and which objects lookups can see. Small
 * private behaviours record or count their calls, and each test builds objects in a fresh
 * EngineFixture, steps frames and compares what was noted. Some effects are immediate, such as
 * Awake on AddComponent or OnDisable on SetActive, while Start, the updates and destruction need a
 * frame to run. The tests rely on that difference when they choose where to step.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a test and is shared by all Recorders. Tests clear it before they
        /// start and between phases.
        /// </summary>
        public static readonly List<string> calls = [];
        public string label = "";

        protected override void Awake() => calls.Add($"{label}.Awake");
        protected override void OnEnable() => calls.Add($"{label}.OnEnable");
        protected override void Start() => calls.Add($"{label}.Start");
        protected override void FixedUpdate() => calls.Add($"{label}.FixedUpdate");
        protected override void Update() => calls.Add($"{label}.Update");
        protected override void LateUpdate() => calls.Add($"{label}.LateUpdate");
        protected override void OnDisable() => calls.Add($"{label}.OnDisable");
        protected override void OnDestroy() => calls.Add($"{label}.OnDestroy");
    }

    [Fact]
    public void Calls_follow_the_documented_order()
    {
        using var f = new EngineFixture();
        Recorder.calls.Clear();
        var go = new GameObject("A");
        var r = go.AddComponent<Recorder>();
        r.label = "A"; // Awake and OnEnable ran inside AddComponent with the default label
        // Two empty labels show that both calls came before AddComponent returned and the label
        // could be set.
        Assert.Equal(["", ""], Recorder.calls.Select(c => c.Split('.')[0]));
        Recorder.calls.Clear();

        f.host.Step(); // the first 1/60 s frame holds no fixed step yet
        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], Recorder.calls);
        Recorder.calls.Clear();

        // Fixed steps are 0.02 s long. One frame of 1/60 s gives about 0.0167 s, and the second
        // brings the total to 0.0333 s, enough for one step, which runs before Update.
        f.host.Step();
        Assert.Equal(["A.FixedUpdate", "A.Update", "A.LateUpdate"], Recorder.calls);
        Recorder.calls.Clear();

        GameObject.Destroy(go);
        Assert.False(go.isDestroyed); // takes effect at the end of the frame
        f.host.Step();
        Assert.True(go.isDestroyed);
        // The filter leaves out any update calls this last frame makes, so only the order of the
        // two teardown calls is compared.
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], Recorder.calls.Where(c => c.Contains("Dis") || c.Contains("Destroy")));
        Assert.Null(GameObject.Find("A"));
    }

    /// <summary>
    /// Sixty frames of 1/60 s make one second, or 50 steps of 0.02 s. After the stall, 0.1 s holds
    /// five steps, but rounding in the time carried over may leave only four, hence the range.
    /// </summary>
    [Fact]
    public void Fifty_fixed_steps_run_per_second_and_catch_up_is_capped()
    {
        using var f = new EngineFixture();
        var counter = new GameObject("C").AddComponent<FixedCounter>();
        f.host.Step(60);
        Assert.Equal(50, counter.steps);

        counter.steps = 0;
        f.host.Frame(1f); // a long stall: dt is clamped to 0.1 s, at most five steps
        Assert.InRange(counter.steps, 4, 5);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// The parent is switched off before the child exists, so Awake is held back until activation.
    /// By then the label is set, which is why the calls read "C." here. No frame is stepped after
    /// activation, so Start does not appear in the list.
    /// </summary>
    [Fact]
    public void Inactive_objects_get_no_calls_until_activated_and_then_wake()
    {
        using var f = new EngineFixture();
        Recorder.calls.Clear();
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C", parent.transform);
        child.AddComponent<Recorder>().label = "C";
        f.host.Step(3);
        Assert.Empty(Recorder.calls);
        Assert.False(child.activeInHierarchy);
        Assert.Null(GameObject.Find("C"));

        parent.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], Recorder.calls);
        Recorder.calls.Clear();
        parent.SetActive(false);
        Assert.Equal(["C.OnDisable"], Recorder.calls);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Ticker : Behaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    /// <summary>
    /// Two frames give two logged exceptions, so a behaviour that throws is called again on the
    /// next frame and is not switched off. The Ticker's count shows that the other object missed
    /// neither frame.
    /// </summary>
    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_frame_goes_on()
    {
        using var f = new EngineFixture();
        new GameObject("T").AddComponent<Thrower>();
        var ticker = new GameObject("K").AddComponent<Ticker>();
        f.host.Step(2);
        Assert.Equal(2, ticker.ticks);
        var ex = f.logs.Where(l => l.type == LogType.Exception).ToList();
        Assert.Equal(2, ex.Count);
        Assert.Contains("boom", ex[0].text);
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? spawned;
        protected override void Update()
        {
            // Spawns once only; later frames would otherwise replace the object the test is
            // watching.
            if (spawned != null) return;
            spawned = new GameObject("Spawned");
            spawned.AddComponent<Ticker>();
        }
    }

    /// <summary>
    /// The new Ticker gets no Update in the frame that made it, even though it was added during
    /// that frame's updates. Its first one comes a frame later.
    /// </summary>
    [Fact]
    public void Objects_made_during_a_frame_start_before_their_first_update()
    {
        using var f = new EngineFixture();
        var s = new GameObject("S").AddComponent<Spawner>();
        f.host.Step();
        var t = s.spawned!.GetComponent<Ticker>()!;
        Assert.Equal(0, t.ticks);
        f.host.Step();
        Assert.Equal(1, t.ticks);
    }

    /// <summary>
    /// The template is tagged "Ball" as well, yet only Ball and Ball2 are counted. Switching Ball
    /// off hides both, since Ball2 is its child and is no longer active in the hierarchy.
    /// </summary>
    [Fact]
    public void Find_by_name_and_tag_sees_only_active_live_objects()
    {
        using var f = new EngineFixture();
        var a = new GameObject("Picker") { tag = "Picker" };
        var b = new GameObject("Ball") { tag = "Ball" };
        new GameObject("Ball2", b.transform) { tag = "Ball" };
        GameObject.CreateTemplate("Template").tag = "Ball";
        Assert.Same(a, GameObject.Find("Picker"));
        Assert.Same(a, GameObject.FindWithTag("Picker"));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Ball").Length);
        b.SetActive(false);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Ball"));
        Assert.Null(GameObject.Find("Template"));
    }

    /// <summary>
    /// Focus changes are delivered at once, without a step. While paused, ten frames leave
    /// Time.time unchanged, and one frame after resuming moves it on.
    /// </summary>
    [Fact]
    public void Focus_and_pause_reach_active_behaviours_and_pause_stops_game_time()
    {
        using var f = new EngineFixture();
        var fr = new GameObject("F").AddComponent<FocusRecorder>();
        f.host.world.SetFocus(false);
        f.host.world.SetFocus(true);
        Assert.Equal([false, true], fr.focus);
        f.host.world.SetPaused(true);
        float t = Time.time;
        f.host.Step(10);
        Assert.Equal(t, Time.time);
        f.host.world.SetPaused(false);
        f.host.Step(1);
        Assert.True(Time.time > t);
        Assert.Equal([true, false], fr.pause);
    }

    private sealed class FocusRecorder : Behaviour
    {
        public readonly List<bool> focus = [];
        public readonly List<bool> pause = [];
        protected override void OnApplicationFocus(bool hasFocus) => focus.Add(hasFocus);
        protected override void OnApplicationPause(bool paused) => pause.Add(paused);
    }

    /// <summary>
    /// The searches cross more than one level: down from Root to Leaf, and up from Leaf past Mid to
    /// Root. Switching Mid off hides the Ticker beneath it unless includeInactive is given.
    /// Transform.Find takes a child's name or a path with slashes.
    /// </summary>
    [Fact]
    public void Components_can_be_looked_up_on_children_and_parents()
    {
        using var f = new EngineFixture();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid", root.transform);
        var leaf = new GameObject("Leaf", mid.transform);
        var t = leaf.AddComponent<Ticker>();
        Assert.Same(t, root.GetComponentInChildren<Ticker>());
        Assert.Null(root.GetComponent<Ticker>());
        root.AddComponent<FixedCounter>();
        Assert.NotNull(leaf.GetComponentInParent<FixedCounter>());
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Ticker>());
        Assert.Same(t, root.GetComponentInChildren<Ticker>(includeInactive: true));
        Assert.Equal(mid.transform, root.transform.Find("Mid"));
        Assert.Equal(leaf.transform, root.transform.Find("Mid/Leaf"));
        Assert.Equal(new Vector3(0, 0, 0), leaf.transform.position);
    }
}
