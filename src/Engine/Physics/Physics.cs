using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Settings of the physics world and queries into it.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    private static readonly uint[] s_ignore = new uint[32];
    [ThreadStatic] private static List<Collider>? t_results;

    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Steps so that the same start gives the same run: contacts are solved in a fixed order and the step stays on
    /// the calling thread (Jitter's threaded step does not replay). Seeded runs and replays rely on it; across
    /// processes they need <see cref="PairOrder.Pin"/> too. Off is faster on many cores.
    /// </summary>
    public static bool deterministic { get; set; } = true;

    /// <summary>Steps a large world on Jitter's worker threads, while <see cref="deterministic"/> is off.</summary>
    public static bool multithreaded { get; set; } = true;

    /// <summary>
    /// Passes a step makes to find where swept (continuous) bodies first hit. One stops a fast ball at a wall; each
    /// further pass costs as much again for every swept body beside a pile, and catches only hits after a bounce.
    /// </summary>
    public static int sweepPasses { get; set; } = 1;

    /// <summary>
    /// Pairs closing slower than this (units/s, rotation included) are not swept, even with a swept body among them:
    /// a step at a low speed cannot carry one through the other.
    /// </summary>
    public static float sweepFromSpeed { get; set; } = DefaultSweepFromSpeed;

    /// <summary>Jitter's own: only pairs at rest are left out.</summary>
    public const float DefaultSweepFromSpeed = 0.1f;

    /// <summary>Whether queries report trigger colliders unless told otherwise.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Stops or restores contacts between colliders of two layers (0 to 31); triggers follow it too.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers run from 0 to 31.");
        if (ignore)
        {
            s_ignore[layer1] |= 1u << layer2;
            s_ignore[layer2] |= 1u << layer1;
        }
        else
        {
            s_ignore[layer1] &= ~(1u << layer2);
            s_ignore[layer2] &= ~(1u << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (s_ignore[layer1 & 31] & (1u << (layer2 & 31))) != 0;

    /// <summary>
    /// Lets the colliders enabled or changed since the last step join their bodies now rather than on the next step
    /// (which does the same for any changed after this), so that a scene built behind a loading cover pays for its
    /// bodies there.
    /// </summary>
    public static void SyncColliders() => World.Current?.FindModule<PhysicsModule>()?.ProcessDirty();

    /// <summary>The bodies in the running world whose objects <paramref name="match"/> accepts (all of them without one), for leak checks.</summary>
    public static int CountBodies(Func<GameObject, bool>? match = null)
    {
        var module = World.Current?.FindModule<PhysicsModule>();
        if (module == null) return 0;
        return match == null ? module.bodyCount : module.CountBodies(match);
    }

    /// <summary>Every collider touching or inside the sphere, each once, on the layers of <paramref name="layerMask"/>.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var module = World.Current?.FindModule<PhysicsModule>();
        if (module == null) return [];
        var list = t_results ??= [];
        list.Clear();
        module.OverlapSphere(position, radius, layerMask, HitsTriggers(queryTriggerInteraction), list);
        var result = list.ToArray();
        list.Clear();
        return result;
    }

    /// <summary>As <see cref="OverlapSphere"/>, filling <paramref name="results"/> without allocating; returns how many it holds.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var module = World.Current?.FindModule<PhysicsModule>();
        if (module == null) return 0;
        var list = t_results ??= [];
        list.Clear();
        module.OverlapSphere(position, radius, layerMask, HitsTriggers(queryTriggerInteraction), list);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        list.Clear();
        return n;
    }

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    /// <summary>Back to the starting settings, between tests.</summary>
    internal static void ResetSettings()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        deterministic = true;
        multithreaded = true;
        sweepPasses = 1;
        sweepFromSpeed = DefaultSweepFromSpeed;
        queriesHitTriggers = true;
        Array.Clear(s_ignore);
    }
}
