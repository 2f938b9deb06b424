using Engine;
using Engine.Animation;
using Engine.Rendering;
using Scooper.Game;

namespace Scooper.Stage;

/// <summary>
/// A spinning flyer: it waits until the driving picker comes near, flies a pattern like a drone's, spins all the
/// while and removes itself at the end of its flight. It throws nothing.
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

    protected override void FixedUpdate() => transform.Rotate(0f, SpinDegreesPerSecond * Time.fixedDeltaTime, 0f);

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
