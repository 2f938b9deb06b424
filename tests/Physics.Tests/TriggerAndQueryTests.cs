/*
 * Checks what physics reports rather than how it pushes: trigger calls, layer filters, overlap
 * queries, mesh colliders, exact replay, the collider outlines and the warm-up. Each test opens
 * its own PhysicsScene, builds objects through its helpers, runs steps and then reads positions,
 * query results or the calls noted by a Recorder. Recorders are attached before the steps that
 * matter, since they hold only what they heard themselves. Some state, such as the debug lines and
 * the log event, is static and outlives a scene, so the tests that use it clear it or unsubscribe.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Physics.Tests;

public class TriggerAndQueryTests
{
    private static GameObject Trigger(PhysicsScene s, string name, Vector3 at, Vector3 size)
    {
        // Box builds a solid static collider; the flag turns it into a trigger before any step has
        // run.
        var go = s.Box(name, at, size);
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        return go;
    }

    [Fact]
    public void A_falling_ball_enters_and_leaves_a_trigger_once_and_is_never_pushed()
    {
        using var s = new PhysicsScene();
        var zone = Trigger(s, "Zone", new Vector3(0, 2, 0), new Vector3(1, 1, 1));
        var onZone = zone.AddComponent<Recorder>();
        var ball = s.Ball(new Vector3(0, 4, 0));
        var onBall = ball.gameObject.AddComponent<Recorder>();
        // A twin dropped from the same height but clear of the zone. Equal height and speed at the
        // end show that the trigger neither slowed nor pushed the other ball.
        var free = s.Ball(new Vector3(5, 4, 0), name: "Free");
        s.Seconds(1.2f);

        Assert.Equal(["tenter Ball", "texit Ball"], onZone.calls);
        Assert.Equal(["tenter Zone", "texit Zone"], onBall.calls);
        Assert.Equal(free.transform.position.Y, ball.transform.position.Y, 4);
        Assert.Equal(free.velocity.Y, ball.velocity.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_driving_through_a_static_trigger_is_reported_to_both_once()
    {
        using var s = new PhysicsScene();
        var door = Trigger(s, "Door", new Vector3(0, 0.5f, 5), new Vector3(4, 1, 0.5f));
        var onDoor = door.AddComponent<Recorder>();
        var picker = new GameObject("Picker");
        picker.transform.position = new Vector3(0, 0.3f, 0);
        var rb = picker.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // Two child colliders share the picker's one body and reach the door at different times:
        // the wall's front end is at z = 1, the scoop's at 0.1. The picker must still hear a
        // single entry and a single exit.
        s.Box("Scoop", new Vector3(0, 0.3f, 0), new Vector3(1, 0.4f, 0.2f), picker.transform);
        s.Box("Wall", new Vector3(0.5f, 0.3f, 0.5f), new Vector3(0.1f, 0.4f, 1f), picker.transform);
        var onPicker = picker.AddComponent<Recorder>();
        for (int i = 0; i < 150; i++)
        {
            // The door spans z 4.75 to 5.25 and the last target is 149 * 0.086 = 12.8, so both
            // colliders end well beyond it.
            rb.MovePosition(new Vector3(0, 0.3f, i * 0.086f));
            s.Steps(1);
        }
        Assert.Equal(["tenter Door", "texit Door"], onPicker.calls);
        // The door hears one of the picker's colliders, once, though both cross it.
        Assert.Equal(["tenter", "texit"], onDoor.calls.Select(c => c.Split(' ')[0]));
        // Either collider may be the one named; the test does not fix which.
        Assert.All(onDoor.calls, c => Assert.True(c.EndsWith("Scoop") || c.EndsWith("Wall"), c));
    }

    [Fact]
    public void A_trigger_switched_off_on_entry_fires_once_and_resting_sleepers_stay_inside()
    {
        using var s = new PhysicsScene();
        s.Road();
        var pad = Trigger(s, "PowerUp", new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1));
        var onPad = pad.AddComponent<Recorder>();
        var ball = s.Ball(new Vector3(0, 0.12f, 0));
        s.Seconds(3f); // the ball falls asleep inside the pad
        Assert.True(ball.IsSleeping());
        // Falling asleep must count neither as leaving nor as entering again, so the list holds
        // the one entry alone.
        Assert.Equal(["tenter Ball"], onPad.calls);

        var switcher = ball.gameObject.AddComponent<SwitchOffOnEntry>();
        // Laid over a ball that is already asleep, so the entry must be reported without anything
        // moving.
        var pad2 = Trigger(s, "Pad2", new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1));
        s.Seconds(0.5f);
        Assert.Equal(1, switcher.entries);
        Assert.False(pad2.GetComponent<BoxCollider>()!.enabled);
        // The first pad stays on and still surrounds the ball, so its list must not have grown.
        Assert.Equal(["tenter Ball"], onPad.calls);
    }

    private sealed class SwitchOffOnEntry : Behaviour
    {
        public int entries;

        protected override void OnTriggerEnter(Collider other)
        {
            // The ball also lies inside "PowerUp"; without this check a call from that pad would
            // be counted and would switch it off.
            if (other.gameObject.name != "Pad2") return;
            entries++;
            // Switches the collider off from inside its own callback, while the ball is still
            // within it; the count of one shows that no second entry follows.
            other.gameObject.GetComponent<BoxCollider>()!.enabled = false;
        }
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_pass_through()
    {
        using var s = new PhysicsScene();
        var road = s.Road();
        road.layer = 3;
        var ball = s.Ball(new Vector3(0, 1, 0));
        ball.gameObject.layer = 4;
        // Set before the first step, so the ball never meets the road as a solid.
        PhysicsApi.IgnoreLayerCollision(3, 4);
        s.Seconds(1f);
        Assert.True(ball.transform.position.Y < -1f);
        // Asked with the layers swapped, since the rule must hold in both directions.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(4, 3));
    }

    [Fact]
    public void OverlapSphere_lists_its_hits_in_the_order_their_colliders_came_into_the_world()
    {
        // Game code draws a random number per hit (the gate's kick), so the order must not follow the tree's history.
        using var s = new PhysicsScene();
        s.Road();
        var balls = new List<Rigidbody>();
        // Multiplying by 7 and by 5 modulo 24 visits each slot once but out of sequence, so a
        // ball's place says nothing about its number. Ball0 starts at x = -0.6, Ball1 at -0.25 and
        // Ball2 at 0.1.
        for (int i = 0; i < 24; i++) balls.Add(s.Ball(new Vector3((i * 7 % 24 - 12) * 0.05f, 0.5f + i % 3 * 0.3f, (i * 5 % 24 - 12) * 0.04f), name: $"Ball{i}"));
        s.Seconds(1.5f);
        // Drops the road, which has no body, and leaves the balls to be compared by name in the
        // order they were made.
        var hits = PhysicsApi.OverlapSphere(Vector3.Zero, 3f).Where(c => c.attachedRigidbody != null).ToList();
        Assert.Equal(balls.Count, hits.Count);
        Assert.Equal(balls.Select(b => b.gameObject.name), hits.Select(c => c.gameObject.name));
    }

    [Fact]
    public void A_world_of_tumbling_balls_replays_the_same_from_the_same_start()
    {
        // Builds, runs and disposes a whole scene per call, so the second run starts from nothing
        // left by the first. Positions are copied into an array before the scene closes.
        static Vector3[] Play()
        {
            using var s = new PhysicsScene();
            s.Road();
            var balls = new List<Rigidbody>();
            for (int i = 0; i < 60; i++)
            {
                // Whole-number division stacks the balls in ten layers of six, from y = 0.3 up to
                // 3.0, so they collide a great deal and any difference in order would spread.
                var b = s.Ball(new Vector3((i % 6 - 2.5f) * 0.3f, 0.3f + i / 6 * 0.3f, (i % 4) * 0.1f));
                b.velocity = new Vector3(i % 3 - 1, 0, (i % 5 - 2) * 0.5f);
                balls.Add(b);
            }
            s.Seconds(3f);
            return [.. balls.Select(b => b.transform.position)];
        }
        // Compared without a tolerance: the two runs must match to the last bit.
        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void OverlapSphere_finds_each_collider_touching_the_sphere_once_sleepers_included()
    {
        using var s = new PhysicsScene();
        var road = s.Road();
        var near = s.Ball(new Vector3(0.3f, 0.12f, 0), name: "Near");    // surface 0.18 from the centre
        var far = s.Ball(new Vector3(0.5f, 0.12f, 0), name: "Far");      // surface 0.38 away
        var zone = Trigger(s, "Zone", new Vector3(0, 0.5f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        s.Seconds(3f);
        Assert.True(near.IsSleeping());

        // The road's top is 0.12 below the centre and the near ball 0.18 away, both within 0.2.
        // The sphere reaches up to y = 0.32, short of the zone that starts at 0.4.
        var hits = PhysicsApi.OverlapSphere(new Vector3(0, 0.12f, 0), 0.2f);
        Assert.Contains(near.GetComponent<Collider>(), hits);
        Assert.Contains(road.GetComponent<Collider>(), hits);
        Assert.DoesNotContain(far.GetComponent<Collider>(), hits);
        Assert.Equal(hits.Length, hits.Distinct().Count());

        Assert.Contains(zone.GetComponent<Collider>(), PhysicsApi.OverlapSphere(new Vector3(0, 0.5f, 0), 0.05f));
        // The zone is the only collider at this spot, so leaving triggers out must give an empty
        // result.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0, 0.5f, 0), 0.05f, queryTriggerInteraction: QueryTriggerInteraction.Ignore));
        near.gameObject.layer = 5;
        // The mask has every bit set but the fifth, so only the near ball's new layer is left out.
        Assert.DoesNotContain(near.GetComponent<Collider>(), PhysicsApi.OverlapSphere(new Vector3(0, 0.12f, 0), 0.2f, ~(1 << 5)));

        var buffer = new Collider[8];
        // No mask here, so the near ball counts again beside the road. The return value is the
        // number of hits, not the buffer's length of 8.
        Assert.Equal(2, PhysicsApi.OverlapSphereNonAlloc(new Vector3(0, 0.12f, 0), 0.2f, buffer));
    }

    [Fact]
    public void OverlapSphere_sees_colliders_made_this_frame_and_a_mesh_collider_once()
    {
        using var s = new PhysicsScene();
        // A flat square of two triangles whose shared edge runs through the origin. The sphere
        // below touches both, yet the collider must be listed once.
        var mesh = new Engine.Rendering.Mesh
        {
            vertices = [new(-2, 0, -2), new(2, 0, -2), new(2, 0, 2), new(-2, 0, 2)],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshCollider>().sharedMesh = mesh;
        // Asked before any step has run, so the query itself must take in the new collider.
        var hits = PhysicsApi.OverlapSphere(Vector3.Zero, 0.5f);
        Assert.Single(hits);

        // x equals z here, so the ball comes down right on the seam between the triangles.
        var ball = s.Ball(new Vector3(1, 1, 1));
        s.Seconds(2f);
        Assert.InRange(ball.transform.position.Y, 0.1f, 0.13f); // rests on the triangles
    }

    [Fact]
    public void Convex_mesh_colliders_roll_and_rest_as_their_hull()
    {
        using var s = new PhysicsScene();
        s.Road();
        // A pyramid of height 0.3 on a 0.3 square base.
        var mesh = new Engine.Rendering.Mesh
        {
            vertices = [new(-0.15f, -0.1f, -0.15f), new(0.15f, -0.1f, -0.15f), new(0.15f, -0.1f, 0.15f), new(-0.15f, -0.1f, 0.15f), new(0, 0.2f, 0)],
            triangles = [0, 1, 2, 0, 2, 3, 0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0],
        };
        var go = new GameObject("Pyramid");
        go.transform.position = new Vector3(0, 1, 0);
        var col = go.AddComponent<MeshCollider>();
        col.sharedMesh = mesh;
        col.convex = true;
        var rb = go.AddComponent<Rigidbody>();
        s.Seconds(3f);
        Assert.True(rb.velocity.Length() < 0.05f);
        // Read from the bounds because the pyramid may settle on any of its faces; whichever it
        // is, its lowest point must lie at the road's surface, y = 0.
        Assert.InRange(col.bounds.min.Y, -0.02f, 0.01f);
    }
}

public class DebugViewTests
{
    [Fact]
    public void F3_shows_collider_outlines_and_hides_them_again()
    {
        using var s = new PhysicsScene();
        s.Road();
        s.Ball(new Vector3(0, 1, 0));
        s.Steps(1);
        // Starts from an empty list, so the lines counted below come from the frame with the key
        // press.
        Engine.Rendering.DebugDraw.Clear();
        s.host.KeyDown(KeyCode.F3);
        s.host.Step();
        s.host.KeyUp(KeyCode.F3);
        Assert.True(Engine.Rendering.RenderSettings.drawColliders);
        // At least 60 lines for the two colliders in the scene, the road's box and the ball's
        // sphere.
        Assert.True(Engine.Rendering.DebugDraw.Lines.Count >= 12 + 3 * 16);

        Engine.Rendering.DebugDraw.Clear();
        // A frame with the key up, so that the next press is a new one and not the first still
        // held.
        s.host.Step();
        s.host.KeyDown(KeyCode.F3);
        s.host.Step();
        Assert.False(Engine.Rendering.RenderSettings.drawColliders);
        // Drops what earlier frames drew; only the frame after the switch-off can then fill the
        // list.
        Engine.Rendering.DebugDraw.Clear();
        s.host.Step();
        Assert.Empty(Engine.Rendering.DebugDraw.Lines);
    }
}

public class WarmUpTests
{
    [Fact]
    public void The_warm_up_steps_every_kind_of_shape_without_a_complaint_and_leaves_the_scene_alone()
    {
        using var s = new PhysicsScene();
        var logs = new List<string>();
        void OnLog(string text, string trace, LogType type) => logs.Add($"{type}: {text}");
        // Subscribed before the warm-up, so that whatever it logs is caught, of any log type.
        Application.logMessageReceived += OnLog;
        try
        {
            var ball = s.Ball(new Vector3(0, 1, 0));
            PhysicsWarmUp.Run();
            s.Steps(5);
            Assert.Empty(logs);
            // Only the ball: bodies made by the warm-up must not turn up in this scene's module.
            Assert.Equal(1, s.module.bodyCount);
            Assert.True(ball.transform.position.Y < 1f); // the scene's own world steps on as before
        }
        finally { Application.logMessageReceived -= OnLog; }
    }
}
