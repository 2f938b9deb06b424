/*
 * Checks which contacts are reported, to whom and how often, and that bodies, shapes and contacts
 * follow their objects as these are disabled, resized, destroyed or reloaded. A test builds a
 * PhysicsScene, often adds a Recorder that logs lines such as "enter Road" named after the other
 * object, changes something and steps again. The logs are compared as whole lists or by count, so
 * a repeated or missing event fails the test. Other checks read the module's counters or ask
 * OverlapSphere what is really there. Changes are generally followed by at least one step before
 * the events are read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Physics.Tests;

public class ContactTests
{
    [Fact]
    public void A_landing_ball_begins_one_contact_on_both_objects_and_lifting_it_ends_it_once()
    {
        using var s = new PhysicsScene();
        var road = s.Road();
        var onRoad = road.AddComponent<Recorder>();
        var ball = s.Ball(new Vector3(0, 1, 0));
        var onBall = ball.gameObject.AddComponent<Recorder>();
        ball.velocity = new Vector3(0, 0, 2); // lands and rolls, which must not flicker
        s.Seconds(3f);
        // The whole list is compared, so a contact that broke and formed again while the ball
        // rolled would show up as extra entries.
        Assert.Equal(["enter Road"], onBall.calls);
        Assert.Equal(["enter Ball"], onRoad.calls);
        // A collision describes the other side: the ball is given the road's object and collider,
        // and the road is given the ball's rigidbody.
        Assert.Same(road, onBall.collisions[0].gameObject);
        Assert.Same(road.GetComponent<BoxCollider>(), onBall.collisions[0].collider);
        Assert.Same(ball, onRoad.collisions[0].rigidbody);

        // Lifted high enough that 0.3 seconds of falling, about 0.45, cannot bring it down to a
        // second contact.
        ball.position = new Vector3(0, 3, 0);
        s.Seconds(0.3f);
        Assert.Equal(["enter Road", "exit Road"], onBall.calls);
        Assert.Equal(["enter Ball", "exit Ball"], onRoad.calls);
    }

    [Fact]
    public void A_child_collider_hears_its_own_contacts_and_the_body_hears_them_per_object()
    {
        using var s = new PhysicsScene();
        s.Road();
        var picker = new GameObject("Picker");
        picker.transform.position = new Vector3(0, 0.3f, 0);
        // The boxes parented below have no rigidbody of their own, so they collide as parts of
        // this one. It is kinematic, which keeps the picker from falling.
        var rb = picker.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var onPicker = picker.AddComponent<Recorder>();
        var back = s.Box("Back", new Vector3(0, 0.3f, -0.5f), new Vector3(2, 0.4f, 0.2f), picker.transform);
        s.Box("Left", new Vector3(-1, 0.3f, 0.5f), new Vector3(0.2f, 0.4f, 2f), picker.transform);
        var catcher = s.Box("Catcher", new Vector3(0, 0.3f, 1f), new Vector3(1.6f, 0.4f, 0.2f), picker.transform);
        var onCatcher = catcher.AddComponent<Recorder>();
        // The catcher's nearest corner is at x -0.8, z 1.1, about 0.11 from the ball's centre, and
        // the left wall's face at x -0.9 is 0.05 away. Both are less than the radius of 0.12, so
        // it touches the two from the start.
        var ball = s.Ball(new Vector3(-0.85f, 0.12f, 1.2f)); // against the catcher and the left wall at once
        var onBall = ball.gameObject.AddComponent<Recorder>();
        s.Seconds(0.5f);

        Assert.Equal(["enter Ball"], onCatcher.calls);
        Assert.Equal(1, onPicker.Count("enter Ball")); // two of its colliders touch: still one contact
        // Sorted in descending order, because the order in which the two contacts begin does not
        // matter here. The ball hears the name of the object with the body, Picker, and not the
        // names of the child boxes.
        Assert.Equal(["enter Road", "enter Picker"], onBall.calls.Order().Reverse());
        // The road was created first and is therefore the first root; the other collision must
        // point at the picker itself.
        Assert.Same(picker, onBall.collisions.First(c => c.gameObject != s.world.Roots[0]).gameObject);

        catcher.SetActive(false); // the catcher switched off: the ball still touches the wall
        s.Steps(1);
        // The contact with the body spans its colliders and may end only when the last of them
        // lets go.
        Assert.Equal(0, onPicker.Count("exit"));
        Assert.Equal(0, onBall.Count("exit"));
    }

    [Fact]
    public void A_disabled_collider_stops_colliding_and_ends_its_contacts()
    {
        using var s = new PhysicsScene();
        var shelf = s.Box("Shelf", new Vector3(0, 1, 0), new Vector3(1, 0.2f, 1));
        var ball = s.Ball(new Vector3(0, 1.3f, 0));
        var onBall = ball.gameObject.AddComponent<Recorder>();
        s.Seconds(3f);
        // The shelf's top is at 1.1, so the ball's centre rests near 1.22.
        Assert.InRange(ball.transform.position.Y, 1.2f, 1.25f);
        // The ball must be asleep for what follows to mean anything: disabling the shelf has to
        // wake it, or it would hang in the air.
        Assert.True(ball.IsSleeping());

        shelf.GetComponent<BoxCollider>()!.enabled = false;
        s.Steps(1);
        Assert.Equal(["enter Shelf", "exit Shelf"], onBall.calls);
        s.Seconds(0.5f);
        Assert.True(ball.transform.position.Y < 0.5f, "the ball should fall through the disabled shelf");

        ball.position = new Vector3(0, 1.3f, 0);
        // The fall has given the ball speed, which a change of position alone does not clear.
        ball.velocity = Vector3.Zero;
        shelf.GetComponent<BoxCollider>()!.enabled = true;
        s.Seconds(1f);
        Assert.InRange(ball.transform.position.Y, 1.2f, 1.25f);
        // Enabling the collider again starts a new contact, so a second enter is expected.
        Assert.Equal(2, onBall.Count("enter Shelf"));
    }

    [Fact]
    public void A_destroyed_object_leaves_the_world_and_its_partner_hears_the_end()
    {
        using var s = new PhysicsScene();
        var road = s.Road();
        var onRoad = road.AddComponent<Recorder>();
        var ball = s.Ball(new Vector3(0, 0.13f, 0));
        s.Seconds(0.5f);
        // Counts are taken before the destruction and compared as differences, in the module and
        // in Jitter itself, so a body dropped from only one of the two is noticed.
        int bodies = s.module.bodyCount;
        int jitterBodies = s.module.jitter.RigidBodies.Count;

        GameObject.Destroy(ball.gameObject);
        s.Steps(2);
        Assert.Equal(["enter Ball", "exit Ball"], onRoad.calls);
        Assert.Equal(bodies - 1, s.module.bodyCount);
        Assert.Equal(jitterBodies - 1, s.module.jitter.RigidBodies.Count);
        Assert.Equal(0, s.module.contactCount);
        // The sphere reaches past the place where the ball lay at 0.13, so a leftover shape would
        // be found. Only the road may remain.
        Assert.DoesNotContain(Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 0.5f), c => c.gameObject != road);
    }

    [Fact]
    public void Deactivated_objects_leave_the_world_and_come_back_when_reactivated()
    {
        using var s = new PhysicsScene();
        s.Road();
        var ball = s.Ball(new Vector3(0, 0.12f, 0));
        s.Steps(2);
        ball.gameObject.SetActive(false);
        // Asked before any step, so deactivation must take the collider out of queries at once.
        Assert.Empty(Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0.12f, 0), 0.05f));
        s.Steps(5);
        // The ball must neither fall nor be moved while it is inactive.
        Assert.Equal(new Vector3(0, 0.12f, 0).Y, ball.transform.position.Y, 2);

        // Moved while out of the world; the body has to start from this place when it returns, not
        // from where it left. The drop takes about 0.6 seconds, so 1.5 leaves time to settle.
        ball.transform.position = new Vector3(0, 2, 0);
        ball.gameObject.SetActive(true);
        s.Seconds(1.5f);
        Assert.InRange(ball.transform.position.Y, 0.1f, 0.13f);
    }

    [Fact]
    public void Copies_of_a_template_get_their_own_bodies()
    {
        using var s = new PhysicsScene();
        s.Road();
        var template = GameObject.CreateTemplate("Ball");
        template.AddComponent<SphereCollider>().radius = 0.12f;
        template.AddComponent<Rigidbody>().mass = 2f;
        s.Steps(1);
        Assert.Equal(1, s.module.bodyCount); // the road alone: templates take no part

        var a = GameObject.Instantiate(template, new Vector3(-1, 1, 0), Quaternion.Identity);
        var b = GameObject.Instantiate(template, new Vector3(1, 1, 0), Quaternion.Identity);
        // Only the first copy is pushed. If the copies shared a body or its state, the second
        // would leave z = 0 as well.
        a.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 3);
        s.Seconds(1f);
        Assert.Equal(3, s.module.bodyCount);
        Assert.True(a.transform.position.Z > 1.5f);
        Assert.Equal(0f, b.transform.position.Z, 2);
        Assert.Equal(2f, b.GetComponent<Rigidbody>()!.mass);
        // The template must stay where it was, untouched by its copies' movement.
        Assert.Equal(Vector3.Zero, template.transform.position);
    }

    [Fact]
    public void A_scene_load_clears_bodies_but_keeps_those_kept_across_loads()
    {
        using var s = new PhysicsScene();
        // An empty scene, so whatever is left after the load was carried over.
        SceneManager.Register("Next", () => { });
        s.Road();
        var kept = s.Ball(new Vector3(0, 0.12f, 0), name: "Kept");
        GameObject.DontDestroyOnLoad(kept.gameObject);
        s.Ball(new Vector3(1, 0.12f, 0), name: "Gone");
        s.Steps(2);
        // The road and both balls.
        Assert.Equal(3, s.module.bodyCount);

        SceneManager.LoadScene("Next");
        s.Steps(1);
        Assert.Equal(1, s.module.bodyCount);
        Assert.Equal(0, s.module.contactCount);
        // Half a second of falling covers about 1.2, so from a height of 1 the ball passes the
        // level where the road's top was.
        kept.position = new Vector3(0, 1, 0);
        s.Seconds(0.5f);
        Assert.True(kept.transform.position.Y < 0f, "the road is gone, so the kept ball falls");
    }

    [Fact]
    public void Swapping_the_material_changes_bounce()
    {
        // Drops a ball from 2 and returns the greatest height it reaches after landing.
        static float Rebound(bool bouncy)
        {
            using var s = new PhysicsScene();
            s.Road();
            var ball = s.Ball(new Vector3(0, 2, 0));
            var col = ball.GetComponent<SphereCollider>()!;
            var dull = new PhysicMaterial("Free") { bounciness = 0f };
            // Maximum makes the 0.9 count whatever lower bounciness the road brings.
            var springy = new PhysicMaterial("Held") { bounciness = 0.9f, bounceCombine = PhysicMaterialCombine.Maximum };
            col.sharedMaterial = dull;
            s.Steps(1);
            // Swapped after the first step, when the body already exists with the dull material,
            // so the change has to reach a live body.
            if (bouncy) col.sharedMaterial = springy;
            s.Seconds(0.8f); // lands after about 0.6 s
            float top = 0f;
            // 40 steps of 0.02 cover 0.8 to 1.6 seconds after the swap. A bounce at 0.9 of the
            // landing speed peaks near 1.2 seconds, inside that window.
            for (int i = 0; i < 40; i++)
            {
                s.Steps(1);
                top = MathF.Max(top, ball.transform.position.Y);
            }
            return top;
        }
        // A dull ball stays near its resting height of 0.12. A springy one could regain about 0.81
        // of its drop of 1.88, so 1 leaves a wide margin for losses.
        Assert.True(Rebound(false) < 0.2f);
        Assert.True(Rebound(true) > 1f);
    }

    [Fact]
    public void A_material_swap_reaches_contacts_already_touching()
    {
        using var s = new PhysicsScene();
        var road = s.Road();
        // With Minimum the smaller friction of the pair is used, which is 0 here.
        road.GetComponent<BoxCollider>()!.sharedMaterial = new PhysicMaterial { dynamicFriction = 0f, frictionCombine = PhysicMaterialCombine.Minimum };
        var go = new GameObject("Crate");
        go.transform.position = new Vector3(0, 0.1f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 0.2f, 0.2f);
        box.sharedMaterial = new PhysicMaterial { dynamicFriction = 0f };
        var rb = go.AddComponent<Rigidbody>();
        // Lets the crate settle, so that its contact with the road exists before it is pushed and
        // before the materials change.
        s.Seconds(0.3f);
        rb.velocity = new Vector3(0, 0, 3);
        s.Seconds(0.3f);
        Assert.True(rb.velocity.Z > 2.9f, $"slides freely at first: {rb.velocity}");

        var grip = new PhysicMaterial { dynamicFriction = 1f, frictionCombine = PhysicMaterialCombine.Maximum };
        box.sharedMaterial = grip;
        road.GetComponent<BoxCollider>()!.sharedMaterial = grip;
        // With friction 1 the crate loses about 9.8 of speed a second, so 3 is gone in roughly 0.3
        // seconds. Contacts still using the old friction would let it slide on.
        s.Seconds(0.5f);
        Assert.True(rb.velocity.Length() < 0.1f, $"the crate should stop: {rb.velocity}");
    }

    [Fact]
    public void Resizing_a_collider_at_run_time_rebuilds_it_without_a_new_contact()
    {
        using var s = new PhysicsScene();
        var shelf = s.Box("Shelf", new Vector3(0, 1, 0), new Vector3(1, 0.2f, 1));
        var ball = s.Ball(new Vector3(0, 1.3f, 0));
        var onBall = ball.gameObject.AddComponent<Recorder>();
        s.Seconds(1f);
        shelf.GetComponent<BoxCollider>()!.size = new Vector3(1, 0.6f, 1); // the top rises by 0.2
        // A ball at rest may be asleep, and it has to take part in the simulation to be pushed up
        // by the taller shelf.
        ball.WakeUp();
        s.Seconds(1f);
        // The new top is at 1 + 0.3 = 1.3, and the radius of 0.12 puts the centre near 1.42.
        Assert.InRange(ball.transform.position.Y, 1.4f, 1.45f);
        Assert.Equal(["enter Shelf"], onBall.calls);

        shelf.transform.localScale = new Vector3(0.1f, 1, 1); // too narrow to hold it now
        // The shelf now reaches only 0.05 to either side, so a shift of 0.3 puts the ball, 0.12 in
        // radius, clear of it.
        ball.transform.position += new Vector3(0.3f, 0, 0);
        s.Seconds(1f);
        Assert.True(ball.transform.position.Y < 0f);
        Assert.Equal(["enter Shelf", "exit Shelf"], onBall.calls);
    }

    [Fact]
    public void A_body_made_kinematic_stops_falling_and_made_dynamic_falls_again()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0, 5, 0));
        s.Seconds(0.5f);
        ball.isKinematic = true;
        // Read right after the switch with no step between, so the speed gained in the fall must
        // not carry the body any further.
        float y = ball.transform.position.Y;
        s.Seconds(0.5f);
        Assert.Equal(y, ball.transform.position.Y, 4);
        ball.isKinematic = false;
        // Changed just after the return to dynamic. Mass does not alter free fall, so the distance
        // expected below is the usual one.
        ball.mass = 3f;
        s.Seconds(0.5f);
        Assert.True(ball.transform.position.Y < y - 0.5f);
    }

    [Fact]
    public void Of_several_colliders_on_a_ball_only_the_enabled_one_collides()
    {
        using var s = new PhysicsScene();
        s.Road();
        var go = new GameObject("Ball");
        go.transform.position = new Vector3(0, 1, 0);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.12f;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 0.6f, 0.6f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.1f;
        capsule.height = 1f;
        box.enabled = false;
        capsule.enabled = false;
        var rb = go.AddComponent<Rigidbody>();
        s.Seconds(2f);
        // The sphere alone gives 0.12. The box would hold the object at 0.3 and the upright
        // capsule at 0.5, so the height tells which shape collides.
        Assert.InRange(go.transform.position.Y, 0.1f, 0.13f);

        sphere.enabled = false;
        box.enabled = true; // as a ball changing its kind: the box now stands on the road
        rb.position = new Vector3(0, 1, 0);
        s.Seconds(2f);
        Assert.InRange(go.transform.position.Y, 0.28f, 0.31f);
        // All three colliders are centred here, so a disabled one that was still in the world
        // would make this more than one.
        Assert.Single(Engine.Physics.Physics.OverlapSphere(go.transform.position, 0.05f));
    }

    [Fact]
    public void A_child_collider_moved_within_its_body_collides_at_its_new_place()
    {
        using var s = new PhysicsScene();
        var picker = new GameObject("Picker");
        var rb = picker.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var catcher = s.Box("Catcher", new Vector3(0, 0, 0), new Vector3(0.5f, 0.2f, 0.5f), picker.transform);
        // Builds the body with the catcher at the origin first, so the move below has to change an
        // existing shape.
        s.Steps(1);
        catcher.transform.localPosition = new Vector3(3, 0, 0);
        var ball = s.Ball(new Vector3(3, 0.5f, 0));
        s.Seconds(1f);
        // The catcher's top is at 0.1, so the ball rests near 0.22. Nothing else is there to stop
        // it.
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.23f);
        // The old place must be empty, or the collider would exist twice.
        Assert.Empty(Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 0.2f));
    }

    [Fact]
    public void Destroying_a_pile_leaves_nothing_behind_in_the_layer()
    {
        using var s = new PhysicsScene();
        var road = s.Road();
        var onRoad = road.AddComponent<Recorder>();
        var parent = new GameObject("Stage");
        // Two layers of 10 by 10, spaced 0.25 for balls 0.24 wide, so they start apart but close.
        // All are children of one object, which lets a single Destroy remove them.
        for (int i = 0; i < 200; i++) s.Ball(new Vector3((i % 10) * 0.25f - 1.2f, 0.15f + (i / 100) * 0.25f, (i / 10 % 10) * 0.25f), parent: parent.transform);
        s.Seconds(1f);
        // Makes sure there are many contacts to clean up; without them the zeros below would prove
        // nothing.
        Assert.True(s.module.trackedArbiterCount > 100, $"{s.module.trackedArbiterCount} contacts");

        GameObject.Destroy(parent);
        s.Steps(2);
        Assert.Equal(1, s.module.bodyCount);
        // The road's box is the one shape left.
        Assert.Equal(1, s.module.trackedShapeCount);
        Assert.Equal(0, s.module.trackedArbiterCount);
        Assert.Equal(0, s.module.contactCount);
        Assert.Equal(0, s.module.pendingEndCount);
        // Balls may have bounced and touched more than once, so the enters are not a fixed number,
        // but each needs its exit.
        Assert.Equal(onRoad.Count("enter"), onRoad.Count("exit"));
        // A further second shows that no late or repeated event arrives after the cleanup.
        s.Seconds(1f);
        Assert.Equal(onRoad.Count("enter"), onRoad.Count("exit"));
    }
}
