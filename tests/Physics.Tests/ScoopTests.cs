/*
 * Drives a three-walled kinematic body into rows of loose balls and checks that it gathers them,
 * lets none through its walls and leaves them free to be kicked onward. Scoop and BallsInPath
 * build the scene, then a loop gives MovePosition a target slightly further on and runs one
 * physics step, again and again. Local puts ball positions relative to the scoop, where Crossed
 * and Inside judge them. The last test has no scoop and fires swept balls at a thin barrier.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Physics.Tests;

/// <summary>The picker's scoop: a kinematic compound moved by position once per step, pushing loose balls.</summary>
public class ScoopTests
{
    /// <summary>
    /// These must agree with the boxes built in Scoop: inner side faces at x = ±1.6, and wall tops
    /// at 0.22 + 0.2 = 0.42. Radius must equal the default of PhysicsScene.Ball, which is called
    /// here without one.
    /// </summary>
    private const float HalfWidth = 1.6f, Depth = 2f, WallTop = 0.42f, Radius = 0.12f;

    /// <summary>A scoop open at the front: a back wall and two side walls, gliding just above the road.</summary>
    private static Rigidbody Scoop(PhysicsScene s)
    {
        var picker = new GameObject("Picker") { tag = "Picker" };
        var rb = picker.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var surface = new PhysicMaterial("Scoop") { dynamicFriction = 0.2f };
        // The picker still stands at the origin, so these world centres are also offsets from it.
        // The back wall's front face lies at z = 0.
        var back = s.Box("Back", new Vector3(0, 0.22f, -0.05f), new Vector3(2 * HalfWidth + 0.1f, 0.4f, 0.1f), picker.transform);
        var left = s.Box("Left", new Vector3(-HalfWidth - 0.05f, 0.22f, Depth / 2), new Vector3(0.1f, 0.4f, Depth), picker.transform);
        var right = s.Box("Right", new Vector3(HalfWidth + 0.05f, 0.22f, Depth / 2), new Vector3(0.1f, 0.4f, Depth), picker.transform);
        foreach (var w in new[] { back, left, right }) w.GetComponent<BoxCollider>()!.sharedMaterial = surface;
        return rb;
    }

    private static List<Rigidbody> BallsInPath(PhysicsScene s, int rows, int columns, float firstZ, float rowGap)
    {
        var material = new PhysicMaterial("Ball") { dynamicFriction = 0.2f };
        var balls = new List<Rigidbody>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                // Spreads the columns evenly across the mouth: of ten, the first is at -1.4, the
                // last at 1.4, and neighbours are 0.31 apart, clear of the 0.24 ball width. Needs
                // at least two columns, as one would divide zero by zero.
                float x = (HalfWidth - 0.2f) * (2f * c / (columns - 1) - 1f);
                var b = s.Ball(new Vector3(x, Radius, firstZ + r * rowGap));
                b.GetComponent<Collider>()!.sharedMaterial = material;
                balls.Add(b);
            }
        return balls;
    }

    [Fact]
    public void The_scoop_carries_the_balls_in_its_path_and_none_pass_through_its_walls()
    {
        using var s = new PhysicsScene();
        s.Road(length: 60f, curb: 0.2f).GetComponent<BoxCollider>()!.sharedMaterial = new PhysicMaterial { dynamicFriction = 0.2f };
        var scoop = Scoop(s);
        var balls = BallsInPath(s, 10, 10, 3f, 2f);
        s.Seconds(1f); // the rows settle and fall asleep

        // Taken before the scoop sets off, so the first step already has a position to compare
        // with.
        var last = balls.Select(b => Local(scoop, b)).ToArray();
        int through = 0;
        float z = 0f;
        while (z < 30f)
        {
            // 4.3 units a second is 0.086 a step, so one target must go with exactly one step to
            // keep that speed.
            z += 4.3f * World.FixedDeltaTime;
            scoop.MovePosition(new Vector3(0, 0, z));
            s.Steps(1);
            // Checked after each step, because the final positions alone would not tell a ball
            // that went through a wall from one that was never caught.
            for (int i = 0; i < balls.Count; i++)
            {
                var now = Local(scoop, balls[i]);
                if (Crossed(last[i], now)) through++;
                last[i] = now;
            }
        }
        int carried = balls.Count(b => Inside(Local(scoop, b)));
        Assert.Equal(0, through);
        Assert.True(carried >= 90, $"carried {carried} of {balls.Count}");
    }

    [Fact]
    public void Balls_kicked_from_the_stopped_scoop_land_in_the_tray_ahead()
    {
        using var s = new PhysicsScene(seed: 3);
        s.Road(length: 60f, curb: 0.2f).GetComponent<BoxCollider>()!.sharedMaterial = new PhysicMaterial { dynamicFriction = 0.2f };
        var scoop = Scoop(s);
        var balls = BallsInPath(s, 4, 10, 3f, 1.5f);
        float z = 0f;
        while (z < 10f)
        {
            z += 4.3f * World.FixedDeltaTime;
            scoop.MovePosition(new Vector3(0, 0, z));
            s.Steps(1);
        }
        // The gate's tray: a barrier 4 units ahead of the scoop's mouth and the road's curbs beside it.
        float mouth = z + Depth;
        s.Box("Barrier", new Vector3(0, 0.5f, mouth + 4.15f), new Vector3(4.6f, 1f, 0.3f));
        // The sphere also touches the road, which has no body, and the scoop's own walls, whose
        // body is tagged "Picker"; the filter drops both before the kick.
        var held = Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0, z + 1f), 1.6f)
            .Select(c => c.attachedRigidbody).Where(rb => rb != null && rb.CompareTag("Ball")).Distinct().ToList();
        Assert.True(held.Count >= 36, $"held {held.Count}");
        foreach (var b in held) b!.velocity = new Vector3(GameRandom.Range(-8, 8), 0, GameRandom.Range(10, 13));
        s.Seconds(2f);
        int inTray = held.Count(b => b!.transform.position.Z > mouth + 1.5f && b.transform.position.Z < mouth + 4f && b.transform.position.Y > 0f);
        // Whole-number division rounds the bar down: with 36 held, 324 / 10 asks for 32.
        Assert.True(inTray >= held.Count * 9 / 10, $"{inTray} of {held.Count} in the tray");
    }

    /// <summary>
    /// Subtracting positions is enough because the scoop is only shifted, never turned.
    /// </summary>
    private static Vector3 Local(Rigidbody scoop, Rigidbody ball) => ball.transform.position - scoop.transform.position;

    /// <summary>
    /// The extra 0.3 counts balls pushed along just ahead of the mouth; the height test leaves out
    /// any that fell off the road.
    /// </summary>
    private static bool Inside(Vector3 p) => p.Z > 0f && p.Z < Depth + 0.3f && MathF.Abs(p.X) < HalfWidth && p.Y > 0f;

    /// <summary>A ball went from one side of a wall to the other below its top, within its span.</summary>
    private static bool Crossed(Vector3 a, Vector3 b)
    {
        // With both ends above the walls the ball went over them, which is allowed.
        if (a.Y > WallTop && b.Y > WallTop) return false;
        // From in front of the back wall's inner face to behind its outer face, 0.1 further back.
        bool back = a.Z >= 0f && b.Z < -0.1f && MathF.Abs(b.X) < HalfWidth;
        // The span is trimmed by 0.05 at both ends, so a ball slipping round the open mouth is not
        // taken for one passing through a side.
        bool side = MathF.Abs(a.X) <= HalfWidth && MathF.Abs(b.X) > HalfWidth + 0.1f && b.Z > 0.05f && b.Z < Depth - 0.05f;
        return back || side;
    }

    [Fact]
    public void Kicked_balls_stop_at_a_thin_wall_when_swept()
    {
        using var s = new PhysicsScene();
        s.Road(length: 60f);
        s.Box("Barrier", new Vector3(0, 0.5f, 4f), new Vector3(4, 1, 0.1f));
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            var b = s.Ball(new Vector3(-1.5f + (i % 8) * 0.4f, Radius, (i / 8) * 0.3f));
            // At 12 units a second a ball covers 0.24 in a step, more than the wall's 0.1
            // thickness, so checks at the step ends alone could miss the wall.
            b.collisionDetectionMode = CollisionDetectionMode.Continuous;
            balls.Add(b);
        }
        s.Steps(2);
        foreach (var b in balls) b.velocity = new Vector3(0, 0, GameRandom.Range(10f, 12f));
        s.Seconds(1.5f);
        Assert.All(balls, b => Assert.True(b.transform.position.Z < 4f, $"through the barrier at {b.transform.position}"));
    }
}
