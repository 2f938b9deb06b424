/*
 * Drives Ball through a real physics world and checks how it looks, moves, bursts and sounds. A
 * test builds a PickerWorld, has it copy a ball from the controller's template with the wanted
 * flags, runs frames of one physics step each, then reads the ball's state or searches the scene
 * for the pieces it left. That search covers the whole scene, so tests that keep other balls
 * around filter them out before counting. The sound counter adds up plays from the start of the
 * world, so sound checks compare against a count taken just before the event. Times become steps
 * of 0.02 s, which is why several limits are given as step counts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Picking;

namespace Scooper.Tests;

/// <summary>Ball kinds, sleeping and waking, bursting, the tray, held and free surfaces, the magnet and the sounds.</summary>
public class BallTests
{
    /// <summary>
    /// Negative enum values are dropped because the tests use the kind as an index into mshBall.
    /// </summary>
    public static TheoryData<Ball.Type> Kinds => [.. Enum.GetValues<Ball.Type>().Where(k => k >= 0)];

    /// <summary>
    /// Checks the three things a kind decides: mesh, collider and material. A kind added to the
    /// enum joins this test by itself and must then fit the expectations in both switches below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_draws_its_own_mesh_with_exactly_its_collider(Ball.Type kind)
    {
        using var w = new PickerWorld();
        var b = w.Ball(kind, new Vector3(0f, 0.5f, 20f));
        // The enum's number is the array index, so the order of the kinds and the order of the
        // meshes must stay in step.
        Assert.Same(b.mshBall[(int)kind], b.renderer.mesh);
        Collider[] all = [b.cllBox, b.cllSphere, b.cllCapsule, b.cllMesh, b.cllTruck];
        // Single fails on none as well as on two, so a collider left switched on beside the right
        // one is caught too.
        var on = Assert.Single(all, c => c.enabled);
        Collider expected = kind switch
        {
            Ball.Type.Cube => b.cllBox,
            Ball.Type.Cylinder or Ball.Type.Pyramid or Ball.Type.Cone => b.cllMesh,
            Ball.Type.Capsule or Ball.Type.Heart => b.cllCapsule,
            Ball.Type.Truck => b.cllTruck,
            _ => b.cllSphere,
        };
        Assert.Same(expected, on);
        // Cylinder, pyramid and cone share one mesh collider, so it has to be given the mesh that
        // is drawn, or the ball would touch things with another kind's shape.
        if (on is MeshCollider mc)
        {
            Assert.True(mc.convex);
            Assert.Same(b.mshBall[(int)kind], mc.sharedMesh);
        }
        // Index of the kind's own material in mtrBall. Minus one stands for the template's
        // material, and 0 falls through both checks below, because an emoji ball wears a material
        // of its own. Hearts are left out as well, since they take a ball colour.
        int own = kind switch { Ball.Type.Emoji => 0, Ball.Type.Truck => 1, Ball.Type.Duck => 2, Ball.Type.Color => 3, _ => -1 };
        if (own > 0) Assert.Same(b.mtrBall[own], b.renderer.sharedMaterial);
        if (own < 0 && kind != Ball.Type.Heart) Assert.Same(w.game.preBall.GetComponent<MeshRenderer>()!.sharedMaterial, b.renderer.sharedMaterial);
        // It falls onto the road and rests there, whatever its shape.
        w.Seconds(2f);
        // The road's surface is at y 0, so the lower bound catches a ball that sank in and the
        // upper one a ball still in the air after 2 s.
        Assert.InRange(b.transform.position.Y, 0.02f, 0.4f);
    }

    [Fact]
    public void The_twelve_meshes_are_distinct()
    {
        using var w = new PickerWorld();
        var meshes = w.game.preBall.GetComponent<Ball>()!.mshBall;
        Assert.Equal(12, meshes.Length);
        Assert.Equal(12, meshes.Distinct().Count());
    }

    /// <summary>
    /// Emoji numbers count from 1 while the textures count from 0: emoji 8 shows txtEmoji[7], which
    /// is why at least eight textures are needed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void An_emoji_ball_shows_its_picture_on_its_own_material_turned_to_face_the_camera(int emoji)
    {
        using var w = new PickerWorld();
        var b = w.Ball(Ball.Type.Emoji, new Vector3(0f, 2f, 20f), sleep: true, emoji: emoji);
        Assert.Same(b.txtEmoji[emoji - 1], b.renderer.sharedMaterial!.mainTexture);
        Assert.NotSame(b.mtrBall[0], b.renderer.sharedMaterial); // the shared emoji material keeps no one picture
        var e = Rotation.Euler(Ball.EmojiEuler);
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // ignored. 0.9999 allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(e, b.transform.rotation)) > 0.9999f);
        Assert.True(b.txtEmoji.Length >= 8);
    }

    [Fact]
    public void Hearts_take_a_ball_colour_each()
    {
        using var w = new PickerWorld();
        // The balls sleep so that they hang where they are made, one unit apart, instead of
        // falling and colliding.
        var colours = Enumerable.Range(0, 30).Select(i => w.Ball(Ball.Type.Heart, new Vector3(0f, 2f, 20f + i), sleep: true).renderer.sharedMaterial!.color).ToList();
        Assert.All(colours, c => Assert.Contains(c, Global.ballColors));
        // Four different colours among thirty hearts show that the colour is picked per ball and
        // not once for the lot.
        Assert.True(colours.Distinct().Count() >= 4);
    }

    /// <summary>
    /// SetCollider is not repeatable: a call lowers the y scale by the kind's cut and leaves x
    /// alone. Making the ball has already cut once, so a cylinder stands at BallScale - 0.07 at
    /// first and at BallScale - 0.21 after the two further calls. Code that calls it again on a
    /// live ball flattens that ball.
    /// </summary>
    [Theory]
    [InlineData(Ball.Type.Cylinder, 0.07f)]
    [InlineData(Ball.Type.Capsule, 0.03f)]
    [InlineData(Ball.Type.Heart, 0.03f)]
    [InlineData(Ball.Type.Cube, 0f)]
    public void SetCollider_takes_the_kind_s_height_off_again_on_every_call(Ball.Type kind, float cut)
    {
        using var w = new PickerWorld();
        var b = w.Ball(kind, new Vector3(0f, 2f, 20f), sleep: true);
        float y0 = b.transform.localScale.Y;
        Assert.Equal(PickerPrefabs.BallScale - cut, y0, 1e-6f);
        b.SetCollider();
        b.SetCollider();
        Assert.Equal(y0 - 2 * cut, b.transform.localScale.Y, 1e-6f);
        Assert.Equal(PickerPrefabs.BallScale, b.transform.localScale.X);
    }

    /// <summary>
    /// The distance is taken along z in both directions, and exactly 8 still sleeps: 7.99 wakes, 8
    /// and -8 do not. The row with dx 30 and dz 0 wakes although the ball is far away across the
    /// road.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f, true)]
    [InlineData(-8f, 0f, true)]
    [InlineData(7.99f, 0f, false)]
    [InlineData(-7.5f, 0f, false)]
    [InlineData(0f, 30f, false)]  // far off to the side, level in z: only z counts
    [InlineData(20f, 0f, true)]
    public void A_sleeping_ball_wakes_strictly_inside_the_wake_distance_along_the_road(float dz, float dx, bool staysAsleep)
    {
        using var w = new PickerWorld();
        // The picker is moved before the ball exists, because Place runs a step and the ball
        // should meet no other distance than the one under test.
        w.Place(new Vector3(0f, 0.3f, 20f));
        var b = w.Ball(Ball.Type.Sphere, new Vector3(dx, 2f, 20f + dz), sleep: true);
        w.Steps(1);
        Assert.Equal(staysAsleep, b.IsAsleep);
        if (staysAsleep)
        {
            w.Seconds(0.5f);
            Assert.Equal(2f, b.transform.position.Y, 1e-4f); // hanging still, without gravity
        }
        else
        {
            Assert.True(b.rigidbody.useGravity);
            w.Seconds(1f);
            // The ball at dx 30 has no road under it and simply keeps falling, so the check asks
            // for a height below 1 and not for a resting place.
            Assert.True(b.transform.position.Y < 1f, "a woken ball falls");
        }
    }

    /// <summary>
    /// The ball at z 12 sleeps until the picker stands at z 5, which is 7 away and inside the wake
    /// distance of 8. Waking gives it one push of 7 towards the picker and leaves gravity off, so
    /// its height stays at 0.8.
    /// </summary>
    [Fact]
    public void A_sleeping_attacker_wakes_into_a_level_flight_at_the_picker()
    {
        using var w = new PickerWorld();
        var b = w.Ball(Ball.Type.Cube, new Vector3(0f, 0.8f, 12f), sleep: true, attack: true);
        w.Steps(1);
        Assert.True(b.IsAsleep);
        w.Place(new Vector3(0f, 0.3f, 5f));
        Assert.False(b.IsAsleep);
        Assert.False(b.rigidbody.useGravity);
        Assert.Equal(-7f, b.rigidbody.velocity.Z, 0.3f);
        Assert.Equal(0.8f, b.transform.position.Y, 0.02f);
    }

    /// <summary>
    /// An attacker that never slept gets the push of 7 two times, which adds up to 14, where one
    /// woken from sleep gets it once. Gravity is off so that the pushes alone make the speed.
    /// </summary>
    [Fact]
    public void An_awake_attacker_is_pushed_twice_once_made_and_once_started()
    {
        using var w = new PickerWorld();
        Physics.gravity = Vector3.Zero;
        var b = w.Ball(Ball.Type.Sphere, new Vector3(0f, 3f, 30f), attack: true);
        w.Steps(1);
        Assert.Equal(-14f, b.rigidbody.velocity.Z, 0.5f);
    }

    /// <summary>Where a falling ball lands: on the road, on a ball resting on the road, or on the picker's back wall.</summary>
    public enum Landing { Road, OtherBall, Picker }

    /// <summary>
    /// An ordinary exploding ball bursts on the road or on the picker but not on another ball. An
    /// attacking one ignores the road and bursts on the picker. Where no burst is due, the ball
    /// must also stay silent.
    /// </summary>
    [Theory]
    [InlineData(false, Landing.Road, true)]
    [InlineData(false, Landing.OtherBall, true)] // bursts on the road after, not on the ball
    [InlineData(false, Landing.Picker, true)]
    [InlineData(true, Landing.Road, false)]
    [InlineData(true, Landing.Picker, true)]
    public void An_exploding_ball_bursts_into_ten_only_on_the_contacts_allowed(bool attack, Landing landing, bool bursts)
    {
        using var w = new PickerWorld();
        var p = w.picker.transform.position;
        var at = (landing, attack) switch
        {
            (Landing.Picker, true) => p + new Vector3(0f, 0.2f, 4f),   // flies level into the scoop
            (Landing.Picker, false) => p + new Vector3(0f, 1.5f, -0.6f), // drops onto the cab
            (Landing.Road, true) => new Vector3(0f, 1f, 60f),         // far ahead: it lands and slides, never reaching the picker
            (Landing.OtherBall, _) => new Vector3(0.1f, 1.2f, 15f),
            _ => new Vector3(0f, 1.2f, 15f),
        };
        // The lower ball lies at x 0 and the falling one starts at x 0.1, so it glances off and
        // goes on to the road, where it may burst.
        Ball? under = landing == Landing.OtherBall ? w.Ball(Ball.Type.Sphere, new Vector3(0f, 0.15f, 15f)) : null;
        w.Seconds(0.3f);
        // Counted after the 0.3 s of settling, so that a sound made by the setup is not taken for
        // the burst.
        int sounds = w.sounds.plays;
        var b = w.Ball(Ball.Type.Truck, at, explode: true, attack: attack);
        // An attacker flies without gravity and would never touch the road, so gravity is switched
        // on here. The ordinary ball already has it.
        if (landing == Landing.Road) b.rigidbody.useGravity = true;

        if (landing == Landing.OtherBall)
        {
            for (int i = 0; i < 100 && b.transform.position.Y > 0.5f; i++) w.Steps(1);
            Assert.False(b.IsExploded, "it burst on the ball below");
        }
        w.Seconds(1.5f);
        Assert.Equal(bursts, b.isDestroyed);
        Assert.Equal(bursts, b.IsExploded);
        // The lower ball, the burst ball and anything already destroyed are left out, so what
        // remains can only be pieces.
        int pieces = Component.FindObjectsOfType<Ball>().Count(x => x != under && x != b && !x.isDestroyed);
        Assert.Equal(bursts ? 10 : 0, pieces);
        if (bursts) Assert.True(w.sounds.plays > sounds);
        else Assert.Equal(sounds, w.sounds.plays); // whole and silent on the road
    }

    /// <summary>
    /// Shows what pieces inherit: those of a colour ball become plain spheres in ball colours,
    /// while those of a truck stay trucks with the truck's material and collider.
    /// </summary>
    [Fact]
    public void A_colour_ball_bursts_into_ordinary_spheres_of_ball_colours_and_a_truck_into_trucks()
    {
        using var w = new PickerWorld();
        w.Ball(Ball.Type.Color, new Vector3(0f, 0.2f, 15f), explode: true);
        w.Seconds(1f);
        var pieces = Component.FindObjectsOfType<Ball>();
        Assert.Equal(10, pieces.Length);
        Assert.All(pieces, x =>
        {
            Assert.Equal(Ball.Type.Sphere, x.type);
            // A piece that kept the explode flag would burst in its turn as soon as it met the
            // road.
            Assert.False(x.explode || x.sleep || x.attack);
            Assert.Contains(x.renderer.sharedMaterial!.color, Global.ballColors);
            Assert.True(x.cllSphere.enabled);
        });
        Assert.True(pieces.Select(x => x.renderer.sharedMaterial!.color).Distinct().Count() >= 3);

        w.Ball(Ball.Type.Truck, new Vector3(0f, 0.2f, 25f), explode: true);
        w.Seconds(1f);
        // The ten spheres of the first burst are still in the scene, so the trucks are picked out
        // by type.
        var trucks = Component.FindObjectsOfType<Ball>().Where(x => x.type == Ball.Type.Truck).ToArray();
        Assert.Equal(10, trucks.Length);
        Assert.All(trucks, x => Assert.Same(x.mtrBall[1], x.renderer.sharedMaterial));
        Assert.All(trucks, x => Assert.True(x.cllTruck.enabled));
    }

    /// <summary>
    /// Explode is called directly on a sleeping ball, so the pieces can be read at their starting
    /// places and speeds before a step has moved them.
    /// </summary>
    [Fact]
    public void Pieces_take_the_template_s_scale_times_the_kind_s_size_and_fly_up_from_the_road()
    {
        using var w = new PickerWorld();
        var b = w.Ball(Ball.Type.Cube, new Vector3(0.5f, 0.6f, 15f), sleep: true, explode: true);
        b.Explode();
        var pieces = Component.FindObjectsOfType<Ball>().Where(x => x != b).ToArray();
        Assert.Equal(10, pieces.Length);
        Assert.All(pieces, x =>
        {
            // For a cube that is 0.3 * 0.73 = 0.219 on all three axes.
            Assert.Equal(new Vector3(0.3f * 0.73f), x.transform.localScale);
            // Pieces start just above the road whatever the ball's own height, which is 0.6 here.
            Assert.Equal(0.1f, x.transform.position.Y, 1e-4f);
            Assert.InRange(x.rigidbody.velocity.Y, 3.5f, 8.5f);
            Assert.InRange(MathF.Abs(x.rigidbody.velocity.X), 0f, 0.1f);
            Assert.Same(b.transform.parent, x.transform.parent);
        });
        Assert.Equal(9, pieces.Select(x => (x.transform.position.X, x.transform.position.Z)).Distinct().Count()); // the centre twice
        // 0.05 s is two and a half steps: after one step (0.02 s) the ball is still there, after
        // four (0.08 s) it is gone.
        w.Steps(1);
        Assert.False(b.isDestroyed); // gone 0.05 s later
        w.Steps(3);
        Assert.True(b.isDestroyed);
    }

    [Fact]
    public void A_ball_on_the_tray_shatters_half_a_second_later_and_knocks_its_neighbours_up()
    {
        using var w = new PickerWorld();
        // The block's top is at -0.2 + 0.25 = 0.05, a little above the road, so the balls land on
        // the tray and not on the road running beneath it.
        w.Block("Door", new Vector3(0f, -0.2f, 20f), new Vector3(4f, 0.5f, 3f));
        var b = w.Ball(Ball.Type.Sphere, new Vector3(0f, 0.3f, 20f));
        var neighbour = w.Ball(Ball.Type.Sphere, new Vector3(0.31f, 0.6f, 20f)); // lands a little later
        // The pending ExplodeOnTray call is the sign that the ball has touched the tray. The loop
        // gives up after 50 steps, one second.
        for (int i = 0; i < 50 && !b.IsInvoking(nameof(Ball.ExplodeOnTray)); i++) w.Steps(1);
        Assert.True(b.IsInvoking(nameof(Ball.ExplodeOnTray)));
        float touched = Time.time;
        int first = w.sounds.plays;
        for (int i = 0; i < 50 && !neighbour.IsInvoking(nameof(Ball.ExplodeOnTray)); i++) w.Steps(1);
        Assert.True(w.sounds.plays > first, "each tray contact asks for the sound");
        neighbour.CancelInvoke(); // it stays, to be knocked
        // The cap of 40 steps is 0.8 s, enough for the half second to run out.
        for (int i = 0; i < 40 && !b.isDestroyed; i++) w.Steps(1);
        Assert.True(b.isDestroyed);
        // The tolerance is one and a half steps, since both the contact and the burst can be seen
        // only at the end of a step.
        Assert.Equal(0.5f, Time.time - touched, 0.03f);
        Assert.True(neighbour.rigidbody.velocity.Y > 0.5f, $"neighbour at {neighbour.rigidbody.velocity}");
        // Exactly one burst is expected, because the neighbour's own pending call was cancelled.
        var burst = Assert.Single(Component.FindObjectsOfType<ShatteredBall>());
        // Every shard wears the template's one material, the one its level colours.
        var shared = b.goShattered.GetComponentInChildren<MeshRenderer>()!.sharedMaterial;
        Assert.All(burst.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(shared, r.sharedMaterial));
        w.Seconds(2.1f);
        Assert.True(burst.isDestroyed);
    }

    /// <summary>
    /// The ball is dropped back into the scoop four times while the picker drives, and the count
    /// may rise by exactly one. A ball that made no sound at all would fail too.
    /// </summary>
    [Fact]
    public void A_ball_asks_for_the_sound_once_on_the_picker_however_often_it_touches_it()
    {
        using var w = new PickerWorld();
        var b = w.Ball(Ball.Type.Sphere, new Vector3(0f, 0.15f, 4.5f));
        w.Steps(2);
        int before = w.sounds.plays;
        w.picker.Play();
        for (int i = 0; i < 4; i++)
        {
            w.Seconds(0.5f);
            b.transform.position = w.picker.transform.position + new Vector3(0f, 0.8f, 1f); // drop it into the scoop again
            // Body and transform are moved together, so that the next step starts from the new
            // place and not from the old one.
            b.rigidbody.position = b.transform.position;
        }
        w.Seconds(0.5f);
        Assert.Equal(before + 1, w.sounds.plays);
    }

    /// <summary>
    /// Being held does two things that end differently: the slippery or grippy surface is swapped
    /// back when the ball leaves, while magnetizable stays false for good.
    /// </summary>
    [Fact]
    public void A_ball_once_held_stays_out_of_the_magnet_and_goes_back_to_the_free_surface_when_it_leaves()
    {
        using var w = new PickerWorld();
        var b = w.Ball(Ball.Type.Sphere, new Vector3(0f, 0.15f, 4.6f));
        w.picker.Play();
        w.Seconds(0.6f);
        Assert.False(b.magnetizable);
        Assert.Same(PickerPrefabs.HeldSurface, b.cllSphere.sharedMaterial);
        // The surface is set on the disabled colliders too, not just on the one in use.
        Assert.All(new Collider[] { b.cllBox, b.cllCapsule, b.cllMesh, b.cllTruck }, c => Assert.Same(PickerPrefabs.HeldSurface, c.sharedMaterial));

        b.rigidbody.position = new Vector3(1.9f, 0.3f, w.picker.transform.position.Z + 2.5f); // knocked out, ahead
        w.Seconds(0.3f);
        Assert.Same(PickerPrefabs.FreeSurface, b.cllSphere.sharedMaterial);
        Assert.False(b.magnetizable);
    }

    /// <summary>
    /// Four balls cover the magnet's rule: one free and near ahead, one that was held before, one
    /// behind, and one 4 units ahead, which is out of reach. Calling InPicker and OutPicker by hand
    /// gives the second ball its history without driving.
    /// </summary>
    [Fact]
    public void A_magnetised_picker_pulls_free_balls_ahead_towards_it_and_never_a_held_one()
    {
        using var w = new PickerWorld();
        Physics.gravity = Vector3.Zero; // nothing but the magnet moves them
        var p = w.picker.transform.position;
        var free = w.Ball(Ball.Type.Sphere, p + new Vector3(1.2f, 0f, 1.6f));
        var held = w.Ball(Ball.Type.Sphere, p + new Vector3(-1.2f, 0f, 1.6f));
        var behind = w.Ball(Ball.Type.Sphere, p + new Vector3(1.2f, 0f, -1.5f));
        var far = w.Ball(Ball.Type.Sphere, p + new Vector3(0f, 0f, 4f));
        held.InPicker();
        held.OutPicker();
        w.picker.SetPowerUp(PowerUp.Type.Magnet);
        w.Seconds(0.2f);
        Assert.True(free.rigidbody.velocity.X < -0.5f && free.rigidbody.velocity.Z < -0.5f, $"free ball at {free.rigidbody.velocity}");
        Assert.True(free.rigidbody.velocity.Y > 0f, "the lift is the ball's height");
        foreach (var still in new[] { held, behind, far })
            Assert.Equal(Vector3.Zero, still.rigidbody.velocity);
    }

    /// <summary>
    /// The road reaches 2.5 to either side, so a ball at x 4 misses it and drops past.
    /// </summary>
    [Fact]
    public void A_ball_that_falls_off_the_road_is_removed_below_it()
    {
        using var w = new PickerWorld();
        var b = w.Ball(Ball.Type.Sphere, new Vector3(4f, 1f, 20f));
        w.Seconds(2f);
        Assert.True(b.isDestroyed);
    }
}
