using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Scooper.Picking;
using Scooper.Stage;

namespace Scooper.Tests;

/// <summary>
/// Kicked balls are swept only while a step could carry them through the tray's walls: the gate must still hold
/// every one of them, and they still meet one another on the way.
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

    public static TheoryData<Ball.Type, Vector3> KindsAndKicks()
    {
        var data = new TheoryData<Ball.Type, Vector3>();
        foreach (var kind in new[] { Ball.Type.Sphere, Ball.Type.Cube, Ball.Type.Capsule, Ball.Type.Cylinder })
            foreach (var kick in Kicks) data.Add(kind, kick);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndKicks))]
    public void The_closed_gate_stops_balls_kicked_at_the_kicks_extremes(Ball.Type kind, Vector3 kick)
    {
        using var w = new StageWorld();
        var door = w.Gate(stage: 1, z: GateZ);
        // Inside the wall behind the tray (its front face is at BarrierZ - 0.05) and a little beyond.
        float stop = GateZ + StageObjects.BarrierZ + 0.15f;
        // A scoopful aimed to meet the wall across its width, not to pass beside it. The rows behind fly up to 2 units/s
        // faster, as balls knocked from behind do, and push the ones ahead into the wall: unswept, capsules get through.
        float x = -kick.X * 0.25f;
        var balls = new List<Ball>();
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                for (int layer = 0; layer < 2; layer++)
                    balls.Add(Kicked(w, kind, new Vector3(x + 0.32f * (col - 1), 0.25f + 0.4f * layer, GateZ - 0.32f * row),
                        kick + new Vector3(0f, 0f, row)));

        float farthest = float.MinValue;
        for (int step = 0; step < 40 && balls.Any(b => !b.isDestroyed); step++)
        {
            w.f.host.Step();
            foreach (var b in balls)
                if (!b.isDestroyed) farthest = MathF.Max(farthest, b.transform.position.Z);
        }
        Assert.True(farthest < stop, $"a {kind} kicked at {kick} got to z {farthest}, behind the gate's wall at {stop}");
        Assert.True(door.Collected > 0, "no ball reached the tray");
        Assert.Empty(w.f.Problems);
    }

    [Fact]
    public void Balls_kicked_together_still_knock_one_another_in_flight()
    {
        using var w = new StageWorld();
        // Two kicked balls on crossing paths, level, with no gravity to bring either down before they meet.
        Physics.gravity = Vector3.Zero;
        var left = Kicked(w, Ball.Type.Sphere, new Vector3(-1f, 0.6f, 20f), new Vector3(8f, 0f, 10f));
        var right = Kicked(w, Ball.Type.Sphere, new Vector3(1f, 0.6f, 20f), new Vector3(-8f, 0f, 10f));

        w.f.host.RunSeconds(0.3f);
        Assert.True(left.transform.position.X < right.transform.position.X, "the kicked balls passed through each other");
        Assert.True(left.rigidbody.velocity.X < 7f && right.rigidbody.velocity.X > -7f,
            $"neither was knocked aside: {left.rigidbody.velocity}, {right.rigidbody.velocity}");
        Assert.Empty(w.f.Problems);
    }

    [Fact]
    public void A_kicked_ball_over_the_roads_edge_is_no_longer_swept()
    {
        using var w = new StageWorld();
        // The road is 5 wide: a wide kick from its edge leaves it at once.
        var ball = Kicked(w, Ball.Type.Sphere, new Vector3(2.3f, 0.3f, 20f), new Vector3(7f, 0f, 10f));
        w.f.host.Step();
        Assert.Equal(CollisionDetectionMode.Continuous, ball.rigidbody.collisionDetectionMode);
        Assert.True(w.f.host.RunUntil(() => ball.rigidbody.collisionDetectionMode == CollisionDetectionMode.Discrete, 2f));
        Assert.True(ball.rigidbody.velocity.Length() >= Ball.LandedSpeed, "it slowed down instead of falling");
        Assert.True(ball.transform.position.Y < 0.3f - Ball.OffRoadDrop + 0.01f);
    }
}
