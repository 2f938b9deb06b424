/*
 * Puts rigid bodies into small scenes, advances them by fixed steps and checks where they end up
 * and how fast they move. A test builds a PhysicsScene, adds boxes and balls, sets body
 * properties, steps, and then reads the transform or the body. The scene is held by a using
 * declaration, so it is disposed before another run begins. The repeatability tests put the run in
 * a local function, call it twice and compare the positions with no tolerance, so a change that
 * only reorders the arithmetic can break them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Physics.Tests;

public class BodyTests
{
    [Fact]
    public void Colliders_synced_before_the_first_step_have_their_bodies_and_fall_the_same()
    {
        // Plays one drop in a scene of its own and returns the ball's position after a second.
        // Both calls differ only in whether colliders are synced first.
        Vector3 Dropped(bool sync)
        {
            using var s = new PhysicsScene();
            s.Road();
            var ball = s.Ball(new Vector3(0.3f, 1.5f, 0));
            int before = Engine.Physics.Physics.CountBodies();
            if (sync)
            {
                // The road's static body joins now, not on the first step.
                Engine.Physics.Physics.SyncColliders();
                // Exactly one more than before: a ball body added again by the sync would make it
                // two.
                Assert.Equal(before + 1, Engine.Physics.Physics.CountBodies());
            }
            s.Seconds(1f);
            return ball.transform.position;
        }
        // Compared without tolerance, so joining the road early may not shift the fall even in the
        // last digit.
        Assert.Equal(Dropped(false), Dropped(true));
    }

    [Fact]
    public void A_dropped_ball_comes_to_rest_on_the_road_without_sinking()
    {
        using var s = new PhysicsScene();
        s.Road();
        var ball = s.Ball(new Vector3(0, 3.5f, 0));
        // Both conditions are needed. The ball starts with no speed at height 3.5, so speed alone
        // would pass at once, and height alone would pass while it is still falling.
        bool rested = s.host.RunUntil(() => ball.transform.position.Y < 0.2f && ball.velocity.Length() < 0.05f, 3f);
        Assert.True(rested, $"still moving at {ball.transform.position}, {ball.velocity}");
        s.Seconds(3f);
        // The ball's radius is 0.12 and the road's top is at 0, so its centre should rest near
        // 0.12. The range allows 0.015 of sinking and 0.005 of hovering.
        Assert.InRange(ball.transform.position.Y, 0.105f, 0.125f);
        Assert.True(ball.IsSleeping());
    }

    [Fact]
    public void A_pile_in_a_tray_settles_without_sinking_or_jitter()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.25f, 0), new Vector3(4, 0.5f, 4));
        // The sides are 0.3 thick and centred 1.15 out, so their inner faces stand at 1.0 and
        // enclose a 2 by 2 tray. Their length of 2.6 reaches the outer corners (1.15 + 0.15 = 1.3
        // each way), leaving no gap.
        foreach (var (x, z) in new[] { (-1.15f, 0f), (1.15f, 0f), (0f, -1.15f), (0f, 1.15f) })
            s.Box("Side", new Vector3(x, 0.5f, z), x == 0 ? new Vector3(2.6f, 1f, 0.3f) : new Vector3(0.3f, 1f, 2.6f));
        var balls = new List<Rigidbody>();
        // Layers of 7 by 7, spaced 0.27 so that balls 0.24 wide start apart. Ball 50 has column 1,
        // layer 1 and row 0, which gives (-0.53, 0.47, -0.8).
        for (int i = 0; i < 300; i++)
            balls.Add(s.Ball(new Vector3((i % 7) * 0.27f - 0.8f, 0.2f + (i / 49) * 0.27f, (i / 7 % 7) * 0.27f - 0.8f)));
        s.Seconds(6f);
        // Taken once the pile has had 6 seconds to settle; the drift over the next second is
        // measured against it.
        var before = balls.Select(b => b.transform.position).ToArray();
        s.Seconds(1f);
        for (int i = 0; i < balls.Count; i++)
        {
            var p = balls[i].transform.position;
            Assert.True(p.Y > 0.1f, $"ball {i} sank to {p.Y}");
            Assert.True(Vector3.Distance(p, before[i]) < 0.02f, $"ball {i} still moves: {before[i]} -> {p}");
        }
    }

    [Fact]
    public void The_same_scene_gives_the_same_positions_when_run_again()
    {
        // Builds the pile and returns the positions in creation order. The equal seed has to make
        // GameRandom hand out the same starting velocities, or the runs could not match.
        static Vector3[] Run()
        {
            using var s = new PhysicsScene(seed: 7);
            s.Road();
            var balls = new List<Rigidbody>();
            for (int i = 0; i < 300; i++)
            {
                // Layers of 6 by 6, spaced 0.3. Ball 43 has column 1, layer 1 and row 1, which
                // gives (-0.45, 0.5, 0.3).
                var b = s.Ball(new Vector3((i % 6) * 0.3f - 0.75f, 0.2f + (i / 36) * 0.3f, (i / 6 % 6) * 0.3f));
                b.velocity = new Vector3(GameRandom.Range(-1f, 1f), 0, GameRandom.Range(-1f, 1f));
                balls.Add(b);
            }
            s.Seconds(2f);
            return [.. balls.Select(b => b.transform.position)];
        }
        var first = Run();
        using (var other = new PhysicsScene())
        {
            // Another run before: object and body ids no longer start where they did.
            for (int i = 0; i < 37; i++) other.Ball(new Vector3(i, 1, 0));
            other.Steps(3);
        }
        var second = Run();
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_pile_steps_the_same_on_one_thread_as_on_the_workers()
    {
        // A big pile steps on Jitter's workers even with few bodies awake: the two must agree exactly.
        static Vector3[] Run(bool threads)
        {
            using var s = new PhysicsScene(seed: 3);
            // Set before anything steps, so the whole run uses the chosen mode.
            s.module.forceThreads = threads;
            s.Box("Floor", new Vector3(0, -0.25f, 0), new Vector3(3, 0.5f, 3));
            var balls = new List<Rigidbody>();
            for (int i = 0; i < 120; i++)
            {
                // Layers of 5 by 5 spaced 0.26, only 0.02 more than a ball's width, so the
                // sideways velocities soon bring neighbours into contact.
                var b = s.Ball(new Vector3((i % 5) * 0.26f - 0.5f, 0.2f + (i / 25) * 0.26f, (i / 5 % 5) * 0.26f - 0.5f), radius: 0.12f);
                b.velocity = new Vector3(GameRandom.Range(-1f, 1f), 0, GameRandom.Range(-1f, 1f));
                balls.Add(b);
            }
            s.Seconds(1.5f);
            return [.. balls.Select(b => b.transform.position)];
        }
        Assert.Equal(Run(threads: false), Run(threads: true));
    }

    [Fact]
    public void Gravity_can_be_turned_off_per_body_and_velocity_is_kept()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0, 5, 0));
        ball.useGravity = false;
        ball.velocity = new Vector3(1, 0, 0);
        s.Seconds(1f);
        Assert.Equal(5f, ball.transform.position.Y, 3);
        // One second at speed 1 should cover about 1. The lower bound leaves room for a slight
        // loss of speed.
        Assert.InRange(ball.transform.position.X, 0.95f, 1.01f);

        ball.useGravity = true;
        s.Seconds(0.5f);
        // Half a second of free fall is about 1.2, which takes the ball from 5 to roughly 3.8.
        Assert.True(ball.transform.position.Y < 4f);
    }

    /// <summary>
    /// Force is divided by mass and spread over the step: 10 / 2 * 0.02 = 0.1. Acceleration leaves
    /// out the mass: 10 * 0.02 = 0.2. Impulse leaves out the time: 10 / 2 = 5. VelocityChange
    /// leaves out both and adds 10.
    /// </summary>
    [Theory]
    // force, mass, mode, expected velocity change after one step (dt 0.02)
    [InlineData(10f, 2f, ForceMode.Force, 0.1f)]
    [InlineData(10f, 2f, ForceMode.Acceleration, 0.2f)]
    [InlineData(10f, 2f, ForceMode.Impulse, 5f)]
    [InlineData(10f, 2f, ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_as_their_names_say(float force, float mass, ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0, 5, 0));
        ball.useGravity = false;
        ball.mass = mass;
        s.Steps(1);
        ball.AddForce(new Vector3(force, 0, 0), mode);
        s.Steps(1);
        Assert.Equal(expected, ball.velocity.X, 2);
        s.Steps(1); // a force lasts one step only
        // A force carried over would be added again, and the Force case would read 0.2 instead of
        // 0.1.
        Assert.Equal(expected, ball.velocity.X, 2);
    }

    [Fact]
    public void A_torque_impulse_spins_the_ball_about_its_axis()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0, 5, 0));
        ball.useGravity = false;
        s.Steps(1);
        ball.AddTorque(new Vector3(0.5f, 0.5f, 0.5f), ForceMode.Impulse);
        // Read with no step in between, so the impulse must change the spin at once. A sphere
        // resists turning equally about each axis, so equal torque components must give equal spin
        // components.
        var w = ball.angularVelocity;
        Assert.True(w.X > 0 && MathF.Abs(w.X - w.Y) < 1e-3f && MathF.Abs(w.X - w.Z) < 1e-3f, $"{w}");
        Assert.Equal(Vector3.Zero, ball.velocity);
    }

    /// <summary>
    /// The strength falls off linearly as 1 - distance / radius, measured to the ball's surface: 1
    /// - 0.88 / 2 = 0.56. The upwards modifier changes only the direction. With the centre lowered
    /// to y = 2, the ball at (1, 5) is pushed along (1, 3), which normalises to (0.3162, 0.9487),
    /// while the speed stays that of the first case.
    /// </summary>
    [Theory]
    // ball x, explosion radius, upwards modifier, expected speed, expected direction (x, y)
    [InlineData(1f, 2f, 0f, 6f * 0.56f, 1f, 0f)]          // nearest surface point 0.88 away: 56 % of the strength
    [InlineData(1f, 2f, 3f, 6f * 0.56f, 0.3162f, 0.9487f)] // the centre is lowered by 3: thrown upwards
    [InlineData(2.2f, 2f, 0f, 0f, 0f, 0f)]                // beyond the radius: nothing
    [InlineData(0.3f, 0.2f, 0f, 6f * 0.1f, 1f, 0f)]       // a touching neighbour: its surface lies 0.18 away
    public void An_explosion_pushes_away_and_fades_with_distance(float x, float radius, float up, float speed, float dx, float dy)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(x, 5, 0));
        ball.useGravity = false;
        s.Steps(1);
        ball.AddExplosionForce(6f, new Vector3(0, 5, 0), radius, up, ForceMode.Impulse);
        var v = ball.velocity;
        Assert.Equal(speed, v.Length(), 2);
        // A ball out of reach has no direction, and dividing by its zero speed would give NaN.
        if (speed > 0)
        {
            Assert.Equal(dx, v.X / v.Length(), 2);
            Assert.Equal(dy, v.Y / v.Length(), 2);
        }
    }

    [Fact]
    public void Moving_and_turning_a_dynamic_body_places_it_and_stopping_keeps_it_there()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0, 5, 0));
        ball.useGravity = false;
        ball.velocity = new Vector3(3, 0, 0);
        s.Steps(2);
        // Without this the ball would carry its old speed of 3 into the next step and end 0.06
        // past the target, far outside the tolerance.
        ball.velocity = Vector3.Zero;
        ball.MovePosition(new Vector3(10, 20, 30));
        ball.MoveRotation(Rotation.Euler(new Vector3(0, 90, 0)));
        s.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(10, 20, 30), ball.transform.position) < 1e-3f);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(Rotation.Euler(new Vector3(0, 90, 0)), ball.transform.rotation)) > 0.9999f);

        ball.transform.position = new Vector3(-4, 2, 0); // moving the transform teleports too
        s.Steps(1);
        // Reads the body's own position, not the transform that was just written, to show that the
        // move reached the body.
        Assert.True(Vector3.Distance(new Vector3(-4, 2, 0), ball.position) < 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_moves_exactly_and_ignores_pushes()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Gate");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        s.Steps(1);
        for (int i = 1; i <= 50; i++)
        {
            rb.MovePosition(new Vector3(0, 0, i * 0.1f));
            // Pushed sideways on each step; the check on X after the loop shows that none of it
            // took effect.
            rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
            s.Steps(1);
            Assert.Equal(i * 0.1f, go.transform.position.Z, 3);
        }
        Assert.Equal(0f, go.transform.position.X, 4);
        s.Seconds(2f); // no move asked for: it stays, and falls asleep
        Assert.Equal(5f, go.transform.position.Z, 3);
        Assert.True(rb.IsSleeping());
        // The body is asleep here, so these moves must also wake it.
        for (int i = 1; i <= 10; i++)
        {
            rb.MovePosition(new Vector3(0, 0, 5f + i * 0.1f));
            s.Steps(1);
        }
        // Steps without a new target. If the body kept the speed of its last move, 0.1 a step, it
        // would drift on to 6.3.
        s.Steps(3);
        Assert.Equal(6f, go.transform.position.Z, 3);
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0, 5, 0));
        // Without gravity nothing else acts on the ball, so only the calls below decide whether it
        // sleeps.
        ball.useGravity = false;
        s.Steps(2);
        ball.Sleep();
        s.Steps(1);
        Assert.True(ball.IsSleeping());
        ball.WakeUp();
        s.Steps(1);
        Assert.False(ball.IsSleeping());
    }
}
