/*
 * Checks the flying drones and blenders over a bare road: how many balls a drone throws and of
 * what kind and size, when a flyer wakes and where it flies, how it is coloured and how it spins.
 * Each test builds its own StageWorld, places copies of the templates through it and steps the
 * headless host by hand. The throwing tests call StartBall directly, whereas the waking tests hold
 * the picker at a fixed z and leave the flyer to react on its own. Watch gathers balls over many
 * frames, so one that leaves the stage group later still counts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Picking;
using Scooper.Stage;

namespace Scooper.Tests;

public class DroneTests
{
    /// <summary>Steps frame by frame and collects every ball that appeared under the stage group.</summary>
    private static HashSet<Ball> Watch(StageWorld w, float seconds, HashSet<Ball>? seen = null)
    {
        // Compared by reference, so a ball seen in many frames counts once. Passing in an earlier
        // set continues its count.
        seen ??= new HashSet<Ball>(ReferenceEqualityComparer.Instance);
        int frames = (int)MathF.Round(seconds * 60f);
        // StartBall throws its first ball at once, so the group is read before the first step too.
        foreach (var b in w.Balls()) seen.Add(b);
        for (int i = 0; i < frames; i++)
        {
            w.f.host.Step();
            foreach (var b in w.Balls()) seen.Add(b);
        }
        return seen;
    }

    [Theory]
    [InlineData(1, 1, false, 20)]
    [InlineData(1, 1, true, 2)]
    [InlineData(12, 2, false, 40)]
    [InlineData(41, 3, false, 80)]
    [InlineData(41, 3, true, 8)]
    public void A_drone_throws_its_stage_goal_in_balls_within_the_throwing_time_and_never_more(int level, int stage, bool explode, int throws)
    {
        // The expected count is the level's goal plus 10 per stage: level 12 has a goal of 20, so
        // stage 2 gives n = 40. Exploding balls are a tenth of that, so n = 20 gives 2.
        using var w = new StageWorld(level: level);
        w.game.stage = stage;
        // Off the road: thrown balls fall away untouched, so exploding ones stay whole.
        var drone = w.Drone(new Vector3(12f, 3.5f, 90f), explode: explode);
        int n = w.game.goal + 10 * stage;

        drone.StartBall();
        // With n throws spaced ThrowDuration / n apart and the first at time zero, the last falls
        // one interval before the end. The window closes just short of ThrowDuration, where a
        // further throw would be due.
        var thrown = Watch(w, Drone.ThrowDuration - 0.01f);
        Assert.Equal(throws, thrown.Count);
        Assert.Equal(Drone.ThrowDuration / (explode ? n / 10f : n), drone.ThrowTimer, 1e-5f);
        Assert.All(thrown, b => Assert.Equal(explode, b.explode));

        // The repeat runs on until the flight stops it; the drone has nothing left to throw.
        Watch(w, 2f, thrown);
        Assert.Equal(throws, thrown.Count);
    }

    [Fact]
    public void A_drone_left_to_chance_throws_only_the_seven_plain_kinds()
    {
        using var w = new StageWorld(seed: 7);
        w.game.preBall.GetComponent<Ball>()!.type = Ball.Type.Sphere;
        var kinds = new HashSet<Ball.Type>();
        var modes = new HashSet<Drone.FlyMode>();
        for (int i = 0; i < 60; i++)
        {
            var drone = w.Drone(new Vector3(12f, 3.5f, 90f + i), Drone.FlyMode.Random, Ball.Type.Random);
            modes.Add(drone.flyMode);
            drone.StartBall();
            // Placing the next drone steps the host, so a drone left throwing would go on adding
            // balls while the others are set up.
            drone.StopBall();
        }
        foreach (var ball in w.Balls()) kinds.Add(ball.type);

        // InRange compares the enum's order, so this holds only while Sphere and Cone bound the
        // plain kinds.
        Assert.All(kinds, k => Assert.InRange(k, Ball.Type.Sphere, Ball.Type.Cone));
        Assert.True(kinds.Count >= 5, string.Join(", ", kinds));
        Assert.Equal(5, modes.Count);
        Assert.DoesNotContain(Drone.FlyMode.Random, modes);
    }

    [Theory]
    [InlineData(Drone.BallSize.Big, Ball.Type.Cube, 0.73f, 0.73f)]
    [InlineData(Drone.BallSize.Big, Ball.Type.Capsule, 0.73f, 0.73f)]
    [InlineData(Drone.BallSize.Normal, Ball.Type.Cylinder, PickerPrefabs.BallScale * 0.83f, PickerPrefabs.BallScale * 0.6f)]
    [InlineData(Drone.BallSize.Normal, Ball.Type.Heart, PickerPrefabs.BallScale, PickerPrefabs.BallScale)]
    public void Thrown_balls_keep_their_full_size_and_hang_lower_the_bigger_they_are(Drone.BallSize size, Ball.Type kind, float sx, float sy)
    {
        using var w = new StageWorld();
        var drone = w.Drone(new Vector3(1f, 3.5f, 90f), kind: kind, size: size);
        var at = drone.transform.position;

        drone.StartBall();
        // No step is taken after StartBall, so the ball still has its exact spawn position and
        // gravity has not moved it.
        var ball = Assert.Single(w.Balls());
        Assert.Equal(kind, ball.type);
        Assert.Equal(new Vector3(sx, sy, sx), ball.transform.localScale);
        // The drop below the drone equals the ball's width, not its height: a big cube hangs at
        // 3.5 - 0.73 = 2.77.
        Assert.Equal(new Vector3(at.X, 3.5f - sx, at.Z), ball.transform.position);
        Assert.Same(w.stageGroup, ball.transform.parent);
    }

    [Fact]
    public void Randomly_sized_balls_differ_between_throws_within_their_range()
    {
        using var w = new StageWorld();
        var drone = w.Drone(new Vector3(12f, 3.5f, 90f), kind: Ball.Type.Sphere, size: Drone.BallSize.Random);
        drone.StartBall();
        var sizes = Watch(w, 1f).Select(b => b.transform.localScale.X).ToList();

        Assert.True(sizes.Count > 5);
        Assert.All(sizes, s => Assert.InRange(s, 0.2f, 0.5f));
        // Some equal sizes are tolerated, but one size picked once and reused for the whole throw
        // would fail.
        Assert.True(sizes.Distinct().Count() > sizes.Count / 2);
    }

    /// <summary>
    /// The row with x = 9 and dz = 7 is about 11.4 away in a straight line and still wakes, so only
    /// the z distance counts. It counts in both directions, and exactly 8 is already too far.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 7.99f, true, true)]
    [InlineData(true, 0f, 8f, true, false)]
    [InlineData(true, 0f, -7.99f, true, true)]
    [InlineData(true, 9f, 7f, true, true)]
    [InlineData(true, 0f, 1f, false, false)]
    [InlineData(false, 0f, 7.99f, true, true)]
    [InlineData(false, 0f, 8f, true, false)]
    [InlineData(false, 0f, 0f, false, false)]
    public void Flyers_wake_strictly_inside_the_wake_distance_along_the_road_and_only_while_the_picker_drives(
        bool drone, float x, float dz, bool driving, bool wakes)
    {
        using var w = new StageWorld();
        w.HoldPicker(30f, driving);
        var at = new Vector3(x, 3.5f, 30f + dz);
        Animator anim;
        Func<bool> running;
        if (drone)
        {
            var d = w.Drone(at, Drone.FlyMode.Z);
            (anim, running) = (d.animator, () => d.IsRunning);
        }
        else
        {
            var b = w.Blender(at, Blender.FlyMode.Z);
            (anim, running) = (b.animator, () => b.IsRunning);
        }
        w.f.host.Step(3);

        Assert.Equal(wakes, running());
        // One expected number serves both flyers, so Z must have the same value in the drone's and
        // the blender's FlyMode. A sleeping flyer keeps -1.
        Assert.Equal(wakes ? (int)Drone.FlyMode.Z : -1, anim.GetInteger(Flights.FlyModeParameter));
        Assert.Equal(wakes ? "Z" : "Idle", anim.currentStateName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_woken_drone_flies_its_pattern_ahead_drops_the_goal_where_the_picker_can_steer_and_is_gone(int mode)
    {
        using var w = new StageWorld();
        w.HoldPicker(30f, driving: true);
        // The drone starts 7 ahead of the held picker, inside the wake distance of 8, so it wakes
        // without the picker moving.
        var drone = w.Drone(new Vector3(0f, 3.5f, 37f), (Drone.FlyMode)mode);
        var go = drone.gameObject;
        float maxZ = 0f;
        var thrown = new HashSet<Ball>(ReferenceEqualityComparer.Instance);
        var spots = new List<Vector3>();
        for (int i = 0; i < (int)((Flights.EndTime + 0.3f) * 60f); i++)
        {
            w.f.host.Step();
            if (!go.isDestroyed) maxZ = MathF.Max(maxZ, go.transform.position.Z);
            // A ball's spot is noted only in the frame it is first seen, before it has fallen far,
            // so the ranges below describe where the drone let go.
            foreach (var b in w.Balls())
                if (thrown.Add(b)) spots.Add(b.transform.position);
        }

        Assert.True(go.isDestroyed);
        Assert.Equal(20, thrown.Count);
        Assert.True(maxZ > 37f + Flights.ThrowTime * Flights.ThrowSpeed, $"reached {maxZ}");
        Assert.All(spots, p => Assert.InRange(p.X, -1.5f, 1.5f));
        Assert.All(spots, p => Assert.InRange(p.Y, 2.4f, 3.3f));
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(true, 12, 2)]
    [InlineData(false, 29, 5)]
    [InlineData(false, 34, 0)]
    public void Flyers_take_the_levels_colours_without_colouring_the_template(bool drone, int level, int row)
    {
        using var w = new StageWorld(level: level);
        var template = drone ? StageObjects.Drone() : StageObjects.Blender();
        var copy = GameObject.Instantiate(template, w.stageGroup);
        w.f.host.Step();

        var body = copy.transform.Find("Body")!.GetComponent<Renderer>()!;
        Assert.Equal(Global.droneColors[row], body.material.color);
        var spinning = copy.GetComponentsInChildren<PropellerSpin>().Select(p => p.GetComponent<Renderer>()!).ToList();
        Assert.Equal(drone ? 4 : 1, spinning.Count);
        Assert.All(spinning, r => Assert.Equal(Global.propellerColors[row], r.sharedMaterial!.color));
        // Inactive renderers are included. Tinting the template's shared material would carry one
        // level's colours into later copies.
        Assert.All(template.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(Color.white, r.sharedMaterial!.color));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Flyers_spin_about_their_own_vertical_axis_awake_or_not(bool drone)
    {
        using var w = new StageWorld();
        // A standing picker wakes nothing, so any turn measured here comes from the spin and not
        // from a flight pattern.
        w.HoldPicker(30f, driving: false);
        var flyer = drone ? w.Drone(new Vector3(0f, 3.5f, 80f)).transform : w.Blender(new Vector3(0f, 2.2f, 80f)).transform;
        var start = flyer.rotation;
        w.f.host.Step(60);

        float expected = drone ? Drone.SpinDegreesPerSecond : Blender.SpinDegreesPerSecond;
        // Multiplying by the inverse of the start rotation on the left gives the turn in the
        // flyer's own axes. Its vector part points along the axis, with either sign, hence the Abs
        // below.
        var turned = Quaternion.Inverse(start) * flyer.rotation;
        var axis = Vector3.Normalize(new Vector3(turned.X, turned.Y, turned.Z));
        Assert.True(MathF.Abs(axis.Y) > 0.999f);
        float angle = Rotation.ToEuler(turned).Y;
        Assert.InRange(Mod(angle - expected), 0f, 13f);

        // Distance in degrees to the nearest full turn, so that wrapped angles compare well: -350
        // becomes 10, and 350 also gives 10.
        static float Mod(float a) => MathF.Min(((a % 360f) + 360f) % 360f, 360f - ((a % 360f) + 360f) % 360f);
    }
}
