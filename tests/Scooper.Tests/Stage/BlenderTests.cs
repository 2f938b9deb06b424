/*
 * Checks the blender in its two roles. Woken by a nearby driving picker, it flies one of five
 * patterns and is destroyed at the end; left idle, it whirls a ball that falls into its jar. The
 * flight test steps the world frame by frame and keeps the furthest points reached, because the
 * object no longer exists when the results are judged.
 */
using System.Numerics;
using Engine.Core;
using Scooper.Picking;
using Scooper.Stage;

namespace Scooper.Tests;

public class BlenderTests
{
    [Theory]
    [InlineData(Blender.FlyMode.Sinus)]
    [InlineData(Blender.FlyMode.Line)]
    [InlineData(Blender.FlyMode.Z)]
    [InlineData(Blender.FlyMode.Haci)]
    [InlineData(Blender.FlyMode.Sinus2)]
    public void A_woken_blender_flies_the_drones_pattern_throws_nothing_and_is_gone(Blender.FlyMode mode)
    {
        using var w = new StageWorld();
        w.HoldPicker(30f, driving: true);
        var blender = w.Blender(new Vector3(0f, 2.2f, 36f), mode);
        var go = blender.gameObject;
        float maxZ = 0f, maxX = 0f;

        while (!go.isDestroyed && Time.time < Flights.EndTime + 1f)
        {
            w.f.host.Step();
            // The step itself may destroy the blender, so its position must not be read before
            // this second check.
            if (go.isDestroyed) break;
            maxZ = MathF.Max(maxZ, go.transform.position.Z);
            maxX = MathF.Max(maxX, MathF.Abs(go.transform.position.X));
            Assert.Empty(w.Balls());
        }

        Assert.True(go.isDestroyed);
        Assert.True(Time.time >= Flights.EndTime, $"gone at {Time.time}");
        Assert.True(maxZ > 36f + Flights.ThrowTime * Flights.ThrowSpeed);
        // Line may fly without swinging sideways; the other patterns must swing at least 1 unit
        // off the centre, and none beyond 1.5.
        Assert.InRange(maxX, mode == Blender.FlyMode.Line ? 0f : 1f, 1.5f);
    }

    [Fact]
    public void A_random_blender_draws_one_of_the_five_patterns()
    {
        using var w = new StageWorld(seed: 3);
        var modes = new HashSet<Blender.FlyMode>();
        // Five equal chances would leave a pattern out of 40 draws less than once in a thousand
        // runs, and the fixed seed makes the outcome repeatable.
        for (int i = 0; i < 40; i++) modes.Add(w.Blender(new Vector3(0f, 2.2f, 90f + i), Blender.FlyMode.Random).flyMode);

        Assert.Equal(5, modes.Count);
        Assert.DoesNotContain(Blender.FlyMode.Random, modes);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(1.5f, false)]
    public void A_ball_falling_through_the_jar_is_whirled_round_and_one_beside_it_falls_straight(float offset, bool whirled)
    {
        using var w = new PickerWorld();
        // Far ahead of the standing picker, so it stays idle and only its whirl acts.
        var blender = Component.Instantiate(StageObjects.Blender(), new Vector3(0f, 3f, 30f), Quaternion.Identity);
        w.Steps(1);
        var ball = w.Ball(Ball.Type.Sphere, new Vector3(offset, 3.2f, 30f));
        w.Steps(12);
        var v = ball.rigidbody!.velocity;
        float across = new Vector2(v.X, v.Z).Length();
        // The two limits leave a gap: a whirled ball must exceed 1 unit per second across the
        // road, one beside the jar must stay under 0.05.
        Assert.Equal(whirled, across > 1f);
        if (!whirled) Assert.True(across < 0.05f, $"a ball beside the jar moved sideways at {across}");
        Assert.False(blender.GetComponent<Blender>()!.IsRunning);
    }
}
