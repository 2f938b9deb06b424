using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Physics.Tests;

/// <summary>What the window draws of fixed-step motion between the steps.</summary>
public class DrawSmoothingTests
{
    /// <summary>Moves its object 5 units a second along z in the physics steps, as the picker moves the camera.</summary>
    private sealed class StepMover : Behaviour
    {
        /// <summary>Where the next step puts the object instead, as a level's end puts the camera back.</summary>
        public Vector3? jumpTo;

        protected override void FixedUpdate()
        {
            transform.position = jumpTo ?? transform.position + new Vector3(0f, 0f, 5f * Time.fixedDeltaTime);
            jumpTo = null;
        }
    }

    /// <summary>A kinematic body driven along z in the steps, as the picker drives itself.</summary>
    private sealed class KinematicDriver : Behaviour
    {
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.position + new Vector3(0f, 0f, 5f * Time.fixedDeltaTime));
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(40)]
    [InlineData(144)]
    public void A_body_and_a_camera_moved_in_the_steps_are_drawn_advancing_evenly_every_frame(int fps)
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(0f, 5f, 0f));
        ball.useGravity = false;
        ball.velocity = new Vector3(0f, 0f, 5f);
        var child = new GameObject("Shell", ball.transform).transform;
        var driven = scene.Ball(new Vector3(2f, 5f, 0f), name: "Driven");
        driven.isKinematic = true;
        driven.gameObject.AddComponent<KinematicDriver>();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.movesInFixedSteps = true;
        cam.gameObject.AddComponent<StepMover>();
        var smoothing = scene.world.GetModule<DrawSmoothing>();
        smoothing.Prepare(scene.world); // as a window does before its first frame

        float dt = 1f / fps, expected = 5f * dt;
        var drawn = new List<(float ball, float child, float cam, float driven)>();
        for (int i = 0; i < fps; i++)
        {
            scene.host.Frame(dt);
            smoothing.Prepare(scene.world);
            drawn.Add((ball.transform.position.Z + smoothing.Offset(ball.transform).Z,
                       child.position.Z + smoothing.Offset(child).Z,
                       cam.transform.position.Z + smoothing.Offset(cam.transform).Z,
                       driven.transform.position.Z + smoothing.Offset(driven.transform).Z));
        }
        // Plain, a 60 fps window shows every sixth frame unmoved; carried on, every frame moves by a frame's worth.
        for (int i = 3; i < drawn.Count; i++)
        {
            Assert.InRange(drawn[i].ball - drawn[i - 1].ball, expected * 0.97f, expected * 1.03f);
            Assert.InRange(drawn[i].cam - drawn[i - 1].cam, expected * 0.97f, expected * 1.03f);
            Assert.InRange(drawn[i].driven - drawn[i - 1].driven, expected * 0.97f, expected * 1.03f);
            Assert.Equal(drawn[i].ball, drawn[i].child, 4);
        }
    }

    [Fact]
    public void A_jump_a_resting_body_and_a_camera_the_game_moves_itself_are_drawn_where_they_are()
    {
        using var scene = new PhysicsScene();
        scene.Road();
        var resting = scene.Ball(new Vector3(1f, 0.12f, 0f), name: "Resting");
        var mine = new GameObject("Camera").AddComponent<Camera>(); // the game draws it where it puts it
        mine.gameObject.AddComponent<StepMover>();
        var follower = new GameObject("Follower").AddComponent<Camera>();
        follower.movesInFixedSteps = true;
        var mover = follower.gameObject.AddComponent<StepMover>();
        var slider = scene.Ball(new Vector3(-1f, 5f, 0f), name: "Slider");
        slider.useGravity = false;
        slider.velocity = new Vector3(5f, 0f, 5f);
        var smoothing = scene.world.GetModule<DrawSmoothing>();
        smoothing.Prepare(scene.world);
        scene.Seconds(3f); // the resting ball settles and sleeps

        smoothing.carriedAxes = Vector3.UnitZ; // the sideways moves answer the hand
        scene.host.Frame(0.03f); // one step, half a step over
        smoothing.Prepare(scene.world);
        Assert.Equal(0.05f, smoothing.Offset(follower.transform).Z, 4);
        var slid = smoothing.Offset(slider.transform);
        Assert.Equal((0f, 0.05f), (slid.X, MathF.Round(slid.Z, 4)));
        Assert.Equal(Vector3.Zero, smoothing.Offset(resting.transform));
        Assert.Equal(Vector3.Zero, smoothing.Offset(mine.transform));

        // Put back within a step: drawn where it now is, not carried on along the jump.
        mover.jumpTo = new Vector3(0f, 0f, -20f);
        scene.host.Frame(0.02f);
        smoothing.Prepare(scene.world);
        Assert.Equal(Vector3.Zero, smoothing.Offset(follower.transform));
    }
}
