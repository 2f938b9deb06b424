using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Steps a small private world of every shape the engine makes, falling, swept and piled, so that the physics'
/// contact code is compiled before the game needs it: the first balls settling on a road and the first kick
/// into a tray each cost tens of milliseconds of compiling otherwise. The rotations from angles and the runtime's
/// collections over the engine's own types are compiled too, beside it: none of them is precompiled, and the first
/// confetti, the first sorted reports and the first hull each paid for it in play. It touches no scene and no
/// setting, so it can run on any thread while the game loads.
/// </summary>
public static class PhysicsWarmUp
{
    private static Task? s_started;
    private static readonly Lock s_lock = new();

    /// <summary>
    /// The warm-up on the thread pool, started by the first call; later calls return the same task. The rotations
    /// and collections are compiled beside it on a task of their own that nothing waits for: play needs them only
    /// later, and the load waited 100 ms for them.
    /// </summary>
    public static Task Start()
    {
        lock (s_lock)
        {
            if (s_started != null) return s_started;
            _ = Task.Run(RunBeside);
            return s_started = Task.Run(Run);
        }
    }

    public static void Run()
    {
        try { Step(); }
        catch (Exception ex) { Debug.LogException(ex); } // the game compiles whatever is missing when it gets there
    }

    private static void RunBeside()
    {
        try
        {
            Turns();
            Collections();
        }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private static void Turns()
    {
        var q = Rotation.Euler(10f, 20f, 30f) * Rotation.Euler(new System.Numerics.Vector3(1f, 2f, 3f));
        var back = Rotation.ToEuler(q);
        GC.KeepAlive(System.Numerics.Quaternion.Slerp(q, Rotation.Euler(back), 0.5f));
        GC.KeepAlive(MathF.SinCos(back.X));
        // The optimised rotation from angles, which the runtime swaps in once a game calls it often, takes the
        // sine of four angles at once; compile that here rather than on the frame that first runs it.
        GC.KeepAlive(System.Runtime.Intrinsics.Vector128.SinCos(System.Runtime.Intrinsics.Vector128.Create(back.X)));
        GC.KeepAlive(System.Runtime.Intrinsics.Vector64.SinCos(System.Runtime.Intrinsics.Vector64.Create(back.Y)));
        GC.KeepAlive(System.Runtime.Intrinsics.Vector256.SinCos(System.Runtime.Intrinsics.Vector256.Create(back.Z)));
    }

    // The runtime's collections over the engine's and Jitter's own element types are compiled on first use, and a
    // step's first sorted reports (the first balls to land) paid for sorting them, 4-6 ms, as did the first
    // contacts for Jitter's set of pair keys and the first contact to end for the module's pairs.
    private static void Collections()
    {
        // Enough reports to take every path of the sort: short runs are sorted by insertion, longer ones split.
        var events = new List<PhysicsEvent>();
        for (int i = 0; i < 40; i++) events.Add(default);
        events.Sort(0, events.Count, Comparer<PhysicsEvent>.Create(static (_, _) => 0));
        events.Clear();
        var pairs = new Dictionary<object, (object, object)>(ReferenceEqualityComparer.Instance);
        pairs[events] = (events, events);
        if (pairs.ContainsKey(events)) pairs.Remove(events);
        var keys = new HashSet<ulong> { 3, 1, 2 };
        ulong sum = 0;
        foreach (var k in keys)
            if (keys.Contains(k)) sum += k;
        keys.Remove(sum);
        keys.Clear();

        // The shared hulls of mesh colliders: their cache and the set that drops repeated corners. Level 50's first
        // shattered ball paid 7-10 ms for them.
        var corners = new HashSet<System.Numerics.Vector3>();
        for (int i = 0; i < 24; i++) corners.Add(new System.Numerics.Vector3(i % 3, i % 5, i % 7));
        // Keyed by the mesh's own type: the key's comparer is made once for each exact key type.
        var hulls = new Dictionary<(Engine.Rendering.Mesh, int, System.Numerics.Vector3), VertexSupportMap>();
        var key = ((Engine.Rendering.Mesh)null!, corners.Count, System.Numerics.Vector3.One);
        if (!hulls.TryGetValue(key, out _)) hulls[key] = new VertexSupportMap([JVector.UnitX, JVector.UnitY, JVector.UnitZ, JVector.Zero]);
        if (hulls.TryGetValue(key, out _) && hulls.Count > 256) hulls.Clear();
    }

    private static void Step()
    {
        using var world = new JWorld();
        world.SolveMode = SolveMode.Deterministic;
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxColliderShape(new JVector(20f, 1f, 20f), null!));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        var tri = new TriangleMesh([new JVector(-2f, 0.2f, -2f), new JVector(2f, 0.2f, -2f), new JVector(0f, 0.2f, 2f)], [0, 1, 2], true);
        var slab = world.CreateRigidBody();
        slab.AddShape(new TriangleColliderShape(tri, 0, null!), MassInertiaUpdateMode.Preserve);
        slab.MotionType = MotionType.Static;

        JVector[] hull = [new(-0.1f, -0.1f, -0.1f), new(0.1f, -0.1f, -0.1f), new(0f, -0.1f, 0.1f), new(0f, 0.15f, 0f)];
        var kicker = world.CreateRigidBody();
        kicker.AddShape(new BoxColliderShape(new JVector(0.6f, 0.3f, 0.6f), null!));
        kicker.MotionType = MotionType.Kinematic;
        kicker.Velocity = new JVector(0f, 0f, 1f);

        for (int i = 0; i < 24; i++)
        {
            var body = world.CreateRigidBody();
            RigidBodyShape shape = (i % 5) switch
            {
                0 => new SphereColliderShape(0.15f, null!),
                1 => new BoxColliderShape(new JVector(0.3f), null!),
                2 => new CapsuleColliderShape(0.1f, 0.2f, null!),
                3 => new HullColliderShape(new VertexSupportMap(hull), null!),
                _ => new TransformedColliderShape(new SphereColliderShape(0.1f, null!), new JVector(0.05f, 0f, 0f), JMatrix.Identity, null!),
            };
            body.AddShape(shape);
            body.Position = new JVector((i % 4) * 0.25f - 0.4f, 0.3f + (i / 4) * 0.3f, (i % 3) * 0.2f);
            // Half of them are swept and thrown, as kicked balls are.
            if (i % 2 == 0)
            {
                body.EnableCcd = true;
                body.Velocity = new JVector(i % 3 - 1f, 0f, 12f);
            }
        }
        // On one thread: Jitter's workers are shared with the game's world.
        for (int step = 0; step < 40; step++) world.Step(0.02f, multiThread: false);
    }
}
