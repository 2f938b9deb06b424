using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Scooper.Picking;
using Scooper.Stage;

namespace Scooper.Tests;

/// <summary>
/// Kicked balls are swept only while a step could carry them through the tray's walls, and fly through one another:
/// the gate must still hold every one of them.
/// </summary>
public class KickedBallTests
{
    private const float GateZ = 40f;

    /// <summary>The kick's extremes: straight, the widest either way, the slowest forward.</summary>
    private static readonly Vector3[] Kicks = [new(0f, 0f, 12f), new(-8f, 0f, 12f), new(7f, 0f, 12f), new(-8f, 0f, 10f), new(7f, 0f, 10f)];

    private static Ball Kicked(StageWorld w, Ball.Type kind, Vector3 at, Vector3 velocity)
    {
        var ball = GameObject.Instantiate(w.game.preBall, at, Quaternion.Identity, w.stageGroup).GetComponent<Ball>()!;
        ball.SetBall(kind, false, false, false, 1);
        ball.Kick();
        ball.rigidbody.velocity = velocity;
        return ball;
    }

    [Theory]
    [InlineData(Ball.Type.Sphere)]
    [InlineData(Ball.Type.Cube)]
    [InlineData(Ball.Type.Capsule)]
    [InlineData(Ball.Type.Cylinder)]
    public void The_closed_gate_stops_balls_kicked_at_the_kicks_extremes(Ball.Type kind)
    {
        using var w = new StageWorld();
        var door = w.Gate(stage: 1, z: GateZ);
        // Inside the wall behind the tray (its front face is at BarrierZ - 0.05) and a little beyond.
        float stop = GateZ + StageObjects.BarrierZ + 0.15f;
        var balls = new List<Ball>();
        for (int i = 0; i < 3; i++)
            foreach (var (kick, j) in Kicks.Select((k, j) => (k, j)))
            {
                // Aimed to meet the wall across its width, not to pass beside it.
                float x = 0.3f * (j - 2) - kick.X * 0.25f;
                balls.Add(Kicked(w, kind, new Vector3(x, 0.25f + 0.3f * i, GateZ - 0.2f * i), kick));
            }

        float farthest = float.MinValue;
        for (int step = 0; step < 40 && balls.Any(b => !b.isDestroyed); step++)
        {
            w.f.host.Step();
            foreach (var b in balls)
                if (!b.isDestroyed) farthest = MathF.Max(farthest, b.transform.position.Z);
        }
        Assert.True(farthest < stop, $"a {kind} got to z {farthest}, behind the gate's wall at {stop}");
        Assert.True(door.Collected >= balls.Count, $"{door.Collected} contacts for {balls.Count} balls");
        Assert.Empty(w.f.Problems);
    }

    [Fact]
    public void Balls_in_flight_pass_through_one_another_but_not_through_a_ball_that_has_landed()
    {
        using var w = new StageWorld();
        // Two kicked balls crossing paths, level, with no gravity to bring either down before they meet.
        Physics.gravity = Vector3.Zero;
        var left = Kicked(w, Ball.Type.Sphere, new Vector3(-1f, 0.6f, 20f), new Vector3(8f, 0f, 10f));
        var right = Kicked(w, Ball.Type.Sphere, new Vector3(1f, 0.6f, 20f), new Vector3(-8f, 0f, 10f));
        // And one flying at a ball at rest.
        var resting = GameObject.Instantiate(w.game.preBall, new Vector3(0f, 0.6f, 27f), Quaternion.Identity, w.stageGroup).GetComponent<Ball>()!;
        resting.SetBall(Ball.Type.Sphere, false, false, false, 1);
        var hitter = Kicked(w, Ball.Type.Sphere, new Vector3(0f, 0.6f, 25f), new Vector3(0f, 0f, 10f));

        w.f.host.RunSeconds(0.3f);
        Assert.Equal(8f, left.rigidbody.velocity.X, 0.5f);
        Assert.Equal(-8f, right.rigidbody.velocity.X, 0.5f);
        Assert.True(left.transform.position.X > 1f && right.transform.position.X < -1f, "the two kicked balls did not pass each other");
        Assert.True(resting.rigidbody.velocity.Z > 2f, $"the landed ball was not hit: {resting.rigidbody.velocity}");
        Assert.True(hitter.transform.position.Z < resting.transform.position.Z, "the kicked ball passed through the one at rest");
        Assert.Empty(w.f.Problems);
    }

    [Fact]
    public void A_kicked_ball_over_the_roads_edge_is_no_longer_swept_and_lands_back_among_the_others()
    {
        using var w = new StageWorld();
        // The road is 5 wide: a wide kick from its edge leaves it at once.
        var ball = Kicked(w, Ball.Type.Sphere, new Vector3(2.3f, 0.3f, 20f), new Vector3(7f, 0f, 10f));
        int layer = w.game.preBall.layer;
        w.f.host.Step();
        Assert.Equal(CollisionDetectionMode.Continuous, ball.rigidbody.collisionDetectionMode);
        Assert.True(w.f.host.RunUntil(() => ball.rigidbody.collisionDetectionMode == CollisionDetectionMode.Discrete, 2f));
        Assert.True(ball.rigidbody.velocity.Length() >= Ball.LandedSpeed, "it slowed down instead of falling");
        Assert.True(ball.transform.position.Y < 0.3f - Ball.OffRoadDrop + 0.01f);
        Assert.Equal(layer, ball.gameObject.layer);
    }
}
