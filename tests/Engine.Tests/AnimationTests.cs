/*
 * Checks the animation system by building small controllers in code or from JSON, running them on
 * an engine fixture and comparing states, poses, events and logs. GateController and
 * DroneController supply two state machines, and Animated puts a controller on a new object beside
 * a Listener that records what it hears. Tests that need game objects create the fixture first,
 * then set parameters and advance the host by steps or seconds before they look at the result.
 * Nothing is expected to change state until a frame has run, apart from the first pose of a new
 * copy.
 */
using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Tests;

public class AnimationTests
{
    /// <summary>
    /// Used as slack on event times: an event can only be heard in the frame whose step reaches it,
    /// so it may come up to one frame late.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Records the animation events it hears and the game time of each.</summary>
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Repeats are kept and the order is that of arrival, so a test can see an event fired
        /// twice or out of turn.
        /// </summary>
        public readonly List<(string name, float time)> heard = [];
        public void OnDoorOpened() => heard.Add(("OnDoorOpened", Time.time));
        public void StartBall() => heard.Add(("StartBall", Time.time));
        public void StopBall() => heard.Add(("StopBall", Time.time));
        private void Tick() => heard.Add(("Tick", Time.time)); // private handlers are found too
        public void OnRemove()
        {
            // The event is recorded before the object is hidden, so the test still finds it in the
            // list.
            heard.Add(("OnRemove", Time.time));
            gameObject.SetActive(false);
        }
        public int Count(string name) => heard.Count(h => h.name == name);
    }

    private sealed class OtherListener : Behaviour
    {
        public int opened;
        public void OnDoorOpened() => opened++;
    }

    /// <summary>
    /// Holds the animator off from its first frame until Completed is called, which turns it on and
    /// asks for the opening.
    /// </summary>
    private sealed class Gate : Behaviour
    {
        public Animator anim;
        protected override void Start() => anim.enabled = false;
        public void Completed()
        {
            anim.enabled = true;
            anim.SetTrigger("Tray");
        }
    }

    /// <summary>A gate: idle until "Tray", then a half-second opening that calls OnDoorOpened at its end and rests open.</summary>
    private static AnimatorController GateController()
    {
        // The event sits exactly on the clip's length, the edge where it could be missed as the
        // state is left or fired again afterwards.
        var open = new AnimationClip("Open", 0.5f)
            .Euler("Barrier", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 90)))
            .AddEvent(0.5f, "OnDoorOpened");
        var c = new AnimatorController("Gate");
        var idle = c.AddState("Idle");
        var opening = c.AddState("Opening", open);
        var opened = c.AddState("Opened");
        idle.AddTransition(opening).OnTrigger("Tray");
        // Needs no trigger: the state is left when its half second has played, so the last pose
        // and the end event both have to be dealt with before Opened, which has no clip, takes
        // over.
        opening.AddTransition(opened).AtEnd();
        c.AddAnyStateTransition(idle).OnTrigger("Reset");
        return c;
    }

    /// <summary>A drone: waits while "FlyMode" is −1, flies the pattern the parameter names.</summary>
    private static AnimatorController DroneController()
    {
        var c = new AnimatorController("Drone");
        // The default of −1 matches neither transition below, so a drone stays in Idle until
        // someone sets the parameter.
        c.AddInt("FlyMode", -1);
        var idle = c.AddState("Idle");
        var sinus = c.AddState("Sinus", new AnimationClip("Sinus", 1f).Position("", (0f, Vector3.Zero), (1f, new Vector3(2, 0, 0))));
        // Offset keys are added to the place where the object stands: one placed at z 10 is at
        // 12.5 halfway through and at 15 at the end.
        var line = c.AddState("Line", new AnimationClip("Line", 1f).Offset("", Ease.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 0, 5))));
        idle.AddTransition(sinus).WhenEquals("FlyMode", 0);
        idle.AddTransition(line).WhenEquals("FlyMode", 1);
        return c;
    }

    /// <summary>
    /// The listener has to be on the animator's own object to hear its events. The Barrier child is
    /// what the gate's clip turns; the drone's clips have no track for it.
    /// </summary>
    private static (GameObject go, Animator anim, Listener ears) Animated(AnimatorController c, Transform? parent = null)
    {
        var go = parent == null ? new GameObject("Animated") : new GameObject("Animated", parent);
        new GameObject("Barrier", go.transform);
        var ears = go.AddComponent<Listener>();
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        return (go, anim, ears);
    }

    /// <summary>
    /// The expected values are 10 times the eased fraction. Ease in is quadratic, 0.5² = 0.25, so
    /// 2.5, and ease out is its mirror, 7.5. Ease in and out follows 3t² − 2t³: at 0.25 that is
    /// 0.1875 − 0.03125 = 0.15625, so 1.5625. Constant keeps the earlier value right up to the next
    /// key.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 2.5f)]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.Constant, 0.99f, 0f)]
    [InlineData(Ease.EaseIn, 0.5f, 2.5f)]
    [InlineData(Ease.EaseOut, 0.5f, 7.5f)]
    [InlineData(Ease.EaseInOut, 0.5f, 5f)]
    [InlineData(Ease.EaseInOut, 0.25f, 1.5625f)]
    [InlineData(Ease.Linear, -1f, 0f)]  // before the first key: held
    [InlineData(Ease.Linear, 3f, 10f)]  // after the last key: held
    public void A_track_blends_into_each_key_by_that_keys_ease(Ease ease, float t, float expected)
    {
        var track = new AnimationTrack("", TrackProperty.LocalPosition)
            .Key(0f, Vector4.Zero)
            .Key(1f, new Vector4(10, 0, 0, 0), ease);
        Assert.Equal(expected, track.Sample(t).X, 4);
    }

    [Fact]
    public void Rotation_keys_turn_along_the_shortest_arc_and_euler_keys_can_spin_past_a_full_turn()
    {
        // Rotation keys hold a quaternion's X, Y, Z and W in that order, and halfway between 0 and
        // 90 degrees has to come out as 45.
        var q0 = Rotation.Euler(0, 0, 0);
        var q1 = Rotation.Euler(0, 90, 0);
        var rot = new AnimationTrack("", TrackProperty.LocalRotation)
            .Key(0f, new Vector4(q0.X, q0.Y, q0.Z, q0.W))
            .Key(1f, new Vector4(q1.X, q1.Y, q1.Z, q1.W));
        var mid = AnimationTrack.ToQuaternion(rot.Sample(0.5f));
        Assert.Equal(45f, Rotation.ToEuler(mid).Y, 2);

        // Euler keys blend as plain numbers, so 0.75 × 720 stays 540; turned into a quaternion on
        // the way it could only come back as 180 or the like.
        var spin = new AnimationTrack("", TrackProperty.LocalEulerAngles).Key(0f, Vector4.Zero).Key(1f, new Vector4(0, 720, 0, 0));
        Assert.Equal(540f, spin.Sample(0.75f).Y, 3);
    }

    [Fact]
    public void Events_fire_once_at_their_times_including_one_at_the_clips_end()
    {
        using var f = new EngineFixture();
        // The last event has no handler on the object. It must pass in silence, which the check of
        // the logs at the end proves.
        var clip = new AnimationClip("Flight", 1f)
            .AddEvent(0f, "StartBall")
            .AddEvent(0.5f, "StopBall")
            .AddEvent(1f, "OnDoorOpened")
            .AddEvent(0.5f, "NobodyHasThis");
        var c = new AnimatorController();
        c.AddState("Fly", clip);
        var (go, _, ears) = Animated(c);
        var other = go.AddComponent<OtherListener>();

        // Three times the clip's length, so an event that fired again after the end would show up
        // in the list.
        f.host.RunSeconds(3f);

        Assert.Equal(["StartBall", "StopBall", "OnDoorOpened"], ears.heard.Select(h => h.name));
        Assert.InRange(ears.heard[0].time, 0f, Frame + 1e-4f);          // the first frame plays from 0
        Assert.InRange(ears.heard[1].time, 0.5f, 0.5f + Frame + 1e-4f);
        Assert.InRange(ears.heard[2].time, 1f, 1f + Frame + 1e-4f);
        Assert.Equal(1, other.opened); // every behaviour of the object with the method hears it
        Assert.DoesNotContain(f.logs, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_per_loop_even_when_a_frame_spans_several_loops()
    {
        using var f = new EngineFixture();
        var clip = new AnimationClip("Spin", 0.5f, loop: true)
            .AddEvent(0.25f, "Tick")
            .AddEvent(0.5f, "StopBall");
        var c = new AnimatorController();
        c.AddState("Spin", clip);
        var (_, anim, ears) = Animated(c);

        // Stops short of 2.0 s, where the fourth StopBall would be due, so the two counts differ
        // by one.
        f.host.RunSeconds(1.9f);
        Assert.Equal(4, ears.Count("Tick"));      // 0.25, 0.75, 1.25, 1.75
        Assert.Equal(3, ears.Count("StopBall"));  // 0.5, 1.0, 1.5

        anim.enabled = false;
        ears.heard.Clear();
        anim.enabled = true;   // starts over from 0
        // This ordinary step leaves the clip within a frame of 0, well before the first event at
        // 0.25.
        f.host.Step();
        ears.heard.Clear();
        // The long frame then crosses 0.25, 0.5, 0.75, 1.0, 1.25 and 1.5, which gives the six
        // names expected below.
        Time.timeScale = 90f;  // one frame of 1.5 s: three loops, in time order
        f.host.Step();
        // The time scale is static, so it is put back before anything else runs on it.
        Time.timeScale = 1f;
        Assert.Equal(["Tick", "StopBall", "Tick", "StopBall", "Tick", "StopBall"], ears.heard.Select(h => h.name));
    }

    [Fact]
    public void An_event_that_hides_its_object_stops_the_rest()
    {
        using var f = new EngineFixture();
        // Two events share 0.2 s, so hiding the object in the first has to stop one that is due in
        // the same frame as well as the later one at 0.6.
        var clip = new AnimationClip("Banner", 1f).AddEvent(0.2f, "OnRemove").AddEvent(0.2f, "StopBall").AddEvent(0.6f, "StartBall");
        var c = new AnimatorController();
        c.AddState("Show", clip);
        var (go, _, ears) = Animated(c);
        f.host.RunSeconds(1.5f);
        Assert.Equal(["OnRemove"], ears.heard.Select(h => h.name));
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_trigger_opens_the_gate_and_the_event_at_the_end_runs_once()
    {
        using var f = new EngineFixture();
        var (go, anim, ears) = Animated(GateController());
        var gate = go.AddComponent<Gate>();
        gate.anim = anim;
        var barrier = go.transform.Find("Barrier")!;
        // Lets Gate.Start run, which turns the animator off.
        f.host.Step(3);
        Assert.False(anim.enabled);

        anim.SetTrigger("Tray"); // while disabled: kept for when it runs
        // Twice the length of the opening passes with the trigger set, so staying in Idle shows
        // that a disabled animator doesn't advance.
        f.host.RunSeconds(1f);
        Assert.Equal("Idle", anim.currentStateName);

        gate.Completed();
        f.host.Step();
        Assert.Equal("Opening", anim.currentStateName);
        Assert.False(anim.IsTriggerSet("Tray")); // used up by the transition
        f.host.RunSeconds(0.25f);
        // Halfway through the half second the linear turn is at about 45 degrees; the range leaves
        // room for a frame either way.
        Assert.InRange(barrier.localEulerAngles.Z, 40f, 50f);
        f.host.RunSeconds(2f);
        Assert.Equal("Opened", anim.currentStateName);
        Assert.Equal(90f, barrier.localEulerAngles.Z, 3); // the clip's last pose is applied before leaving it
        Assert.Equal(1, ears.Count("OnDoorOpened"));

        // A trigger that no transition of the current state reads waits until reset.
        anim.SetTrigger("Tray");
        f.host.Step(5);
        Assert.True(anim.IsTriggerSet("Tray"));
        anim.ResetTrigger("Tray");
        Assert.False(anim.IsTriggerSet("Tray"));

        anim.SetTrigger("Reset"); // from any state
        f.host.Step();
        Assert.Equal("Idle", anim.currentStateName);
    }

    /// <summary>
    /// 7 stands for a value no transition asks for: it is stored and can be read back, but the
    /// drone stays in Idle.
    /// </summary>
    [Theory]
    [InlineData(-1, "Idle")]
    [InlineData(0, "Sinus")]
    [InlineData(1, "Line")]
    [InlineData(7, "Idle")]
    public void An_integer_parameter_picks_the_flight(int flyMode, string state)
    {
        using var f = new EngineFixture();
        var (_, anim, _) = Animated(DroneController());
        f.host.Step(2);
        Assert.Equal("Idle", anim.currentStateName);
        Assert.Equal(-1, anim.GetInteger("FlyMode"));
        anim.SetInteger("FlyMode", flyMode);
        // A single step is enough: the parameter is read and the state changed within the same
        // frame.
        f.host.Step();
        Assert.Equal(state, anim.currentStateName);
        Assert.Equal(flyMode, anim.GetInteger("FlyMode"));
    }

    [Fact]
    public void Unknown_names_and_mismatched_kinds_are_ignored()
    {
        using var f = new EngineFixture();
        var (_, anim, _) = Animated(DroneController());
        var bare = new GameObject("Bare").AddComponent<Animator>(); // no controller at all
        f.host.Step();

        // None of these three names is a parameter of the drone's controller. The calls must
        // neither create one nor complain.
        anim.SetTrigger("Blade2x");
        anim.ResetTrigger("Magnet");
        anim.SetInteger("Speed", 3);
        anim.SetTrigger("FlyMode");   // an integer, not a trigger
        anim.SetBool("FlyMode", true);
        anim.Play("NoSuchState");
        bare.SetTrigger("Tray");
        bare.SetInteger("FlyMode", 1);
        f.host.Step(3);

        // An unknown integer reads as 0, not as the 3 just set. FlyMode still has its default of
        // −1, so the trigger and bool calls didn't touch it.
        Assert.Equal(0, anim.GetInteger("Speed"));
        Assert.Equal(-1, anim.GetInteger("FlyMode"));
        Assert.Equal("Idle", anim.currentStateName);
        // With no controller there is no default to read, so this is 0 and not the drone's −1, and
        // the value set above isn't kept.
        Assert.Equal(0, bare.GetInteger("FlyMode"));
        Assert.Equal("", bare.currentStateName);
        Assert.DoesNotContain(f.logs, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    [Fact]
    public void Copies_of_a_template_share_the_controller_but_animate_themselves()
    {
        using var f = new EngineFixture();
        // One controller object serves the template and both copies, so parameters and current
        // state have to live in each Animator and not in the controller.
        var controller = DroneController();
        var template = GameObject.CreateTemplate("Drone");
        template.AddComponent<Listener>();
        template.AddComponent<Animator>().runtimeAnimatorController = controller;
        var stage = new GameObject("Stage");
        var a = GameObject.Instantiate(template, new Vector3(1, 3, 10), Quaternion.Identity, stage.transform);
        var b = GameObject.Instantiate(template, new Vector3(0, 3, 20), Quaternion.Identity, stage.transform);
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;
        Assert.Same(controller, animB.runtimeAnimatorController);

        animA.SetInteger("FlyMode", 1);
        f.host.RunSeconds(0.5f);

        Assert.Equal("Line", animA.currentStateName);
        Assert.Equal("Idle", animB.currentStateName);
        Assert.Equal(-1, animB.GetInteger("FlyMode"));
        // The flight is offsets from where each copy was placed.
        Assert.Equal(new Vector2(1, 3), new Vector2(a.transform.localPosition.X, a.transform.localPosition.Y));
        // From z 10, half of the 5 unit flight gives 12.5, with a margin for the frames at either
        // end.
        Assert.InRange(a.transform.localPosition.Z, 12f, 13f);
        Assert.Equal(new Vector3(0, 3, 20), b.transform.localPosition);
        Assert.Equal(Vector3.Zero, template.transform.localPosition);
        // Setting the parameter on a copy must not reach back to the template, or later copies
        // would start out flying.
        Assert.Equal(-1, template.GetComponent<Animator>()!.GetInteger("FlyMode"));
    }

    [Fact]
    public void Colour_and_active_tracks_change_the_copys_own_parts_only()
    {
        using var f = new EngineFixture();
        var shared = new Material { color = Color.white };
        var clip = new AnimationClip("Flash", 1f)
            .Colour("Body", Ease.Linear, (0f, Color.white), (1f, Color.red))
            .Active("Effect", (0f, false), (0.5f, true));
        var c = new AnimatorController();
        c.AddState("Flash", clip);

        var template = GameObject.CreateTemplate("Thing");
        // The renderer gets a shared material, which the copy has in common with the template. The
        // colour track has to paint the copy without changing it.
        var body = new GameObject("Body", template.transform).AddComponent<MeshRenderer>();
        body.sharedMaterial = shared;
        // Effect is active in the template, so finding it inactive in the copy can only be the
        // work of the track's key at 0.
        new GameObject("Effect", template.transform);
        template.AddComponent<Animator>().runtimeAnimatorController = c;
        var copy = GameObject.Instantiate(template, (Transform?)null);

        // A quarter second lies before the switch at 0.5; the further second below takes the clip
        // past its end, where the colour is fully red.
        f.host.RunSeconds(0.25f);
        Assert.False(copy.transform.Find("Effect")!.gameObject.activeSelf);
        f.host.RunSeconds(1f);
        Assert.True(copy.transform.Find("Effect")!.gameObject.activeSelf);
        Assert.Equal(Color.red, copy.transform.Find("Body")!.GetComponent<MeshRenderer>()!.material.color);
        // Still white: the red went to the copy's own material, so other objects that use the
        // shared one keep their look.
        Assert.Equal(Color.white, shared.color);
        Assert.True(template.transform.Find("Effect")!.gameObject.activeSelf);
    }

    /// <summary>
    /// Builds a canvas with a panel from inside an animation event, so interface objects appear
    /// while the animators are still being updated.
    /// </summary>
    private sealed class ScreenOpener : Behaviour
    {
        public void StartBall()
        {
            var screen = new GameObject("First screen");
            screen.AddComponent<Engine.Ui.Canvas>();
            new GameObject("Panel", screen.transform).AddComponent<Engine.Ui.Image>();
        }
    }

    [Fact]
    public void An_event_may_bring_up_the_first_screen_while_the_modules_are_running()
    {
        using var f = new EngineFixture();
        var c = new AnimatorController();
        c.AddState("Show", new AnimationClip("Show", 1f).AddEvent(0.1f, "StartBall"));
        var go = new GameObject("Opener");
        go.AddComponent<ScreenOpener>();
        go.AddComponent<Animator>().runtimeAnimatorController = c;
        // The event is due at 0.1 s, which leaves many frames for the new canvas to be laid out
        // and drawn.
        f.host.RunSeconds(0.5f);
        Assert.DoesNotContain(f.logs, l => l.type is LogType.Error or LogType.Exception);
        // The panel is the only image this test makes, so a filled rectangle shows that the screen
        // was really drawn, not just created without an error.
        Assert.Contains(f.host.drawList.Commands, d => d.kind == DrawCommandKind.FillRect);
    }

    /// <summary>
    /// The gate of GateController as data. A key is its time, three values and, if wanted, an ease;
    /// an event is its time and the method's name. A transition from "*" starts in any state, and
    /// exitTime 1 does the job of AtEnd. The one difference is the EaseOut on the barrier's turn,
    /// which changes the way to 90 degrees but not the end.
    /// </summary>
    private const string GateJson = """
        { "name": "Gate",
          "clips": [ { "name": "Open", "length": 0.5,
                       "tracks": [ { "path": "Barrier", "property": "LocalEulerAngles", "keys": [ [0, 0, 0, 0], [0.5, 0, 0, 90, "EaseOut"] ] } ],
                       "events": [ [0.5, "OnDoorOpened"] ] } ],
          "states": [ { "name": "Idle" }, { "name": "Opening", "clip": "Open" }, { "name": "Opened" } ],
          "transitions": [ { "from": "Idle", "to": "Opening", "when": [ ["If", "Tray"] ] },
                           { "from": "Opening", "to": "Opened", "exitTime": 1 },
                           { "from": "*", "to": "Idle", "when": [ ["If", "Reset"] ] }, ] // trailing commas and comments are fine
        }
        """;

    [Fact]
    public void A_controller_written_as_data_plays_like_one_built_in_code()
    {
        using var f = new EngineFixture();
        var (go, anim, ears) = Animated(AnimationData.ParseController(GateJson));
        f.host.Step();
        anim.SetTrigger("Tray");
        f.host.RunSeconds(1f);
        Assert.Equal("Opened", anim.currentStateName);
        Assert.Equal(90f, go.transform.Find("Barrier")!.localEulerAngles.Z, 3);
        Assert.Equal(1, ears.Count("OnDoorOpened"));
    }

    /// <summary>
    /// The cases are a state with an unknown clip, a transition to an unknown state, a track with
    /// an unknown property and text that breaks off. The second string is what the message has to
    /// contain, so the writer of the data can find the place.
    /// </summary>
    [Theory]
    [InlineData("{ \"states\": [ { \"name\": \"A\", \"clip\": \"Missing\" } ] }", "Missing")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"B\" } ] }", "'B'")]
    [InlineData("{ \"states\": [], \"clips\": [ { \"name\": \"C\", \"tracks\": [ { \"property\": \"Wobble\", \"keys\": [] } ] } ] }", "Wobble")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" } ] ", "JSON")]
    public void Malformed_data_says_what_is_wrong(string json, string named)
    {
        // Throws accepts this exact type only, so a JSON reader's own exception has to be turned
        // into a FormatException too.
        var ex = Assert.Throws<FormatException>(() => AnimationData.ParseController(json));
        Assert.Contains(named, ex.Message);
    }

    [Fact]
    public void A_copy_takes_its_first_pose_as_it_is_made_not_a_frame_later()
    {
        using var f = new EngineFixture();
        // The clip starts at scale zero, which makes a late first pose visible: the copy would
        // show at full size for a frame before popping in.
        var pop = new AnimationClip("PopIn", 0.3f).Scale("", Ease.BackOut, (0f, Vector3.Zero), (0.3f, Vector3.One));
        var c = new AnimatorController();
        c.AddState("PopIn", pop);
        var template = GameObject.CreateTemplate("UI Bonus");
        template.AddComponent<Animator>().runtimeAnimatorController = c;
        f.host.Step();

        var copy = GameObject.Instantiate(template, (Transform?)null);
        // Checked with no step in between, so Instantiate itself must have applied the pose. The
        // template keeps its full scale.
        Assert.Equal(Vector3.Zero, copy.transform.localScale);
        Assert.Equal(Vector3.One, template.transform.localScale);
        f.host.RunSeconds(0.5f);
        // BackOut overshoots on its way, but past 0.3 s the last key holds and the scale is
        // exactly one.
        Assert.Equal(Vector3.One, copy.transform.localScale);
    }
}
