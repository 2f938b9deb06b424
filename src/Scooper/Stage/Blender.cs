using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Picking;

namespace Scooper.Stage;

/// <summary>
/// A spinning flyer: it waits until the driving picker comes near, flies a pattern like a drone's, spins all the
/// while and removes itself at the end of its flight. It throws nothing, but a ball that falls through its jar is
/// whirled round and flung out, so the player sees it blend.
/// </summary>
public class Blender : Behaviour
{
    public enum FlyMode
    {
        Random = -1,
        Sinus = 0,
        Line = 1,
        Z = 2,
        Haci = 3,
        Sinus2 = 4,
    }

    /// <summary>Turn about its own vertical axis, in the physics step.</summary>
    public const float SpinDegreesPerSecond = 600f;

    /// <summary>The reach of the whirl around the jar's axis, and how hard it swings a ball round and up, per second.</summary>
    public const float StirRadius = 0.6f, StirSwirl = 30f, StirLift = 6f;

    public FlyMode flyMode = FlyMode.Random;
    public Renderer rndPropeller;
    public Renderer rndBody;
    public Animator animator;

    private bool isRunning;

    /// <summary>The blender has woken and flies.</summary>
    public bool IsRunning => isRunning;

    protected override void Start()
    {
        if (flyMode == FlyMode.Random) flyMode = (FlyMode)GameRandom.Range(0, 5);
        Flyer.Colour(rndBody, rndPropeller);
    }

    protected override void Update()
    {
        if (isRunning || !Flyer.ShouldWake(transform)) return;
        isRunning = true;
        StartBlender();
    }

    private static readonly Collider[] s_hits = new Collider[32];

    protected override void FixedUpdate()
    {
        transform.Rotate(0f, SpinDegreesPerSecond * Time.fixedDeltaTime, 0f);
        Stir();
    }

    /// <summary>One sphere query a step: every loose ball in the jar is swung round its axis and lifted a little.</summary>
    public void Stir()
    {
        var centre = transform.position;
        int n = Physics.OverlapSphereNonAlloc(centre, StirRadius, s_hits);
        float dt = Time.fixedDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var rb = s_hits[i].attachedRigidbody;
            s_hits[i] = null!;
            if (rb == null || rb.isKinematic || !rb.gameObject.CompareTag("Ball")) continue;
            // Held balls ride in the scoop; the blender leaves them there.
            if (rb.gameObject.GetComponent<Ball>() is { magnetizable: false }) continue;
            var d = rb.transform.position - centre;
            var flat = new Vector3(d.X, 0f, d.Z);
            var round = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) : Vector3.UnitX;
            rb.AddForce((round * StirSwirl + Vector3.UnitY * StirLift) * dt, ForceMode.VelocityChange);
            rb.AddTorque(Vector3.UnitY * StirSwirl * dt, ForceMode.VelocityChange);
        }
    }

    public void StartBlender() => animator?.SetInteger(Flights.FlyModeParameter, (int)flyMode);

    // The flight shares the drones' clips: their ball events land here and do nothing.
    public void StartBall() { }

    public void StopBall() { }

    public void EndDrone() => Destroy(gameObject);
}

/// <summary>What drones and blenders share: waking near the driving picker and the level's colours.</summary>
internal static class Flyer
{
    /// <summary>True while the picker drives and is strictly closer than the wake distance along the road.</summary>
    public static bool ShouldWake(Transform flyer)
    {
        var picker = GameManager.instance?.picker;
        if (picker == null || picker.isDestroyed || !picker.play) return false;
        return MathF.Abs(picker.transform.position.Z - flyer.position.Z) < Global.droneWakeUpDistance;
    }

    /// <summary>The body and propeller colours of the current level's flyers: row (level div 5) of each table.</summary>
    public static void Colour(Renderer? body, Renderer? propeller)
    {
        int level = GameManager.instance?.level ?? 1;
        int i = Math.Max(0, level / 5);
        if (body != null) body.material.color = Global.droneColors[i % Global.droneColors.Length];
        if (propeller == null) return;
        // The propellers share one material: give every renderer that used it this flyer's coloured copy.
        var shared = propeller.sharedMaterial;
        var own = propeller.material;
        own.color = Global.propellerColors[i % Global.propellerColors.Length];
        if (shared == null) return;
        var root = propeller.transform.parent ?? propeller.transform;
        foreach (var r in root.GetComponentsInChildren<Renderer>(true))
            if (r != propeller && r.sharedMaterial == shared) r.sharedMaterial = own;
    }
}
