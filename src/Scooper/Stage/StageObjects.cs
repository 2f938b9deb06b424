using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Art;

namespace Scooper.Stage;

/// <summary>
/// The stage objects as templates, wired as the scene editor would: the gate, the drone and the blender, each
/// an inactive template to copy into a level. Meshes come from <see cref="StageArt"/>; the animators share one
/// controller per kind.
/// </summary>
public static class StageObjects
{
    /// <summary>The gate's invisible wall behind the tray, which keeps kicked balls on the tray until it opens.</summary>
    public const string BallStopName = "BallStop";

    /// <summary>
    /// How far the barrier stands ahead of the gate's origin, the near edge of its trigger volume, where the
    /// picker's scoop stops. The tray lies between.
    /// </summary>
    public const float BarrierZ = 2.9f;

    /// <summary>Where the tray waits in front of the barrier.</summary>
    public static readonly Vector3 ClosedTrayPosition = new(0f, Door.OpenTrayPosition.Y, BarrierZ - 1.45f);
    public static readonly Vector3 ClosedBarrierEuler = new(90f, -90f, -90f);

    /// <summary>The tray's floor sits this far below the tray object, level with the road.</summary>
    private const float TrayDrop = 0.17f;

    public const float OpenTime = 0.9f;

    private static readonly Lazy<AnimatorController> s_gateController = new(MakeGateController);

    /// <summary>
    /// A gate for stage <paramref name="stage"/>, its origin on the road where the stage's road ends and the
    /// picker stops. The object is named "Door" and carries the trigger volume the picker enters and, through its
    /// kinematic body, the tray that balls land on.
    /// </summary>
    public static GameObject Gate(int stage = 1, bool noGoal = false)
    {
        var root = GameObject.CreateTemplate("Door");
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 0.75f, 1f);
        trigger.size = new Vector3(StageArt.GateHalfWidth * 2f, 1.5f, 2f);

        var white = new Material { name = "Gate", color = Color.white };
        var left = Part(root, "ShoulderLeft", StageArt.GatePost, white, new Vector3(-StageArt.GateHalfWidth, 0f, BarrierZ));
        var right = Part(root, "ShoulderRight", StageArt.GatePost, white, new Vector3(StageArt.GateHalfWidth, 0f, BarrierZ));
        var beam = Part(root, "Beam", StageArt.GateBeam, white, new Vector3(0f, StageArt.GatePostHeight - 0.15f, BarrierZ));
        var board = Part(root, "Counter", StageArt.GateCounter, new Material { name = "Counter", color = Color.white }, new Vector3(0f, StageArt.GatePostHeight + 0.5f, BarrierZ));

        var label = new GameObject("Goal", board.transform);
        label.transform.localPosition = new Vector3(0f, 0f, -0.08f);
        var lblGoal = label.AddComponent<TextMesh>();
        lblGoal.characterSize = 0.42f;
        lblGoal.faceCamera = false;
        lblGoal.text = "0";

        var warning = new GameObject("Warning", root.transform);
        warning.transform.localPosition = new Vector3(0f, StageArt.GatePostHeight + 1.55f, BarrierZ);
        warning.SetActive(false);
        var lblWarning = warning.AddComponent<TextMesh>();
        lblWarning.characterSize = 0.75f;
        lblWarning.color = Color.FromBytes(255, 222, 40);
        lblWarning.outlineColor = new Color(0.35f, 0.1f, 0f, 0.9f);

        var arm1 = Arm(root, "Barrier1", -StageArt.GateHalfWidth + 0.1f, mirrored: false);
        var arm2 = Arm(root, "Barrier2", StageArt.GateHalfWidth - 0.1f, mirrored: true);

        var stop = new GameObject(BallStopName, root.transform);
        stop.transform.localPosition = new Vector3(0f, 0.8f, BarrierZ + 0.05f);
        stop.AddComponent<BoxCollider>().size = new Vector3(StageArt.GateHalfWidth * 2f, 1.6f, 0.2f);

        var tray = new GameObject("Tray", root.transform);
        tray.transform.localPosition = ClosedTrayPosition;
        var trayMesh = Part(tray, "Mesh", StageArt.GateTray, new Material { name = "Tray", color = Color.white }, new Vector3(0f, -TrayDrop, 0f));
        float hx = StageArt.TraySize.X / 2f, hz = StageArt.TraySize.Y / 2f;
        Box(trayMesh.gameObject, new Vector3(0f, -0.05f, 0f), new Vector3(StageArt.TraySize.X, 0.1f, StageArt.TraySize.Y));
        Box(trayMesh.gameObject, new Vector3(-hx + 0.06f, 0.1f, 0f), new Vector3(0.12f, 0.2f, StageArt.TraySize.Y));
        Box(trayMesh.gameObject, new Vector3(hx - 0.06f, 0.1f, 0f), new Vector3(0.12f, 0.2f, StageArt.TraySize.Y));
        Box(trayMesh.gameObject, new Vector3(0f, 0.15f, hz - 0.06f), new Vector3(StageArt.TraySize.X - 0.24f, 0.3f, 0.12f));

        var confetti = new GameObject("Completed", root.transform);
        confetti.transform.localPosition = new Vector3(0f, StageArt.GatePostHeight + 0.3f, BarrierZ - 0.6f);
        confetti.SetActive(false);
        var burst = confetti.AddComponent<ConfettiBurst>();
        burst.mshPieces = StageArt.Confetti;
        burst.mtrPiece = new Material { name = "Confetti", color = Color.white };

        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = GateController();

        var door = root.AddComponent<Door>();
        door.lblGoal = lblGoal;
        door.lblWarning = lblWarning;
        door.lyrWarning = warning;
        door.prtCompleted = confetti;
        door.lyrTray = tray;
        door.rndShoulders = [left, right, beam];
        door.trnBarrier1 = arm1;
        door.trnBarrier2 = arm2;
        door.anim = anim;
        door.cllDoor = trigger;
        door.stage = stage;
        door.noGoal = noGoal;
        return root;
    }

    /// <summary>The gate's state machine: "Closed" until the trigger "Tray", then "Open", whose end calls <c>OnDoorOpened</c>.</summary>
    public static AnimatorController GateController() => s_gateController.Value;

    private static AnimatorController MakeGateController()
    {
        var c = new AnimatorController("Gate");
        c.AddTrigger("Tray");
        var closed = c.AddState("Closed");
        var open = c.AddState("Open", OpenClip());
        closed.AddTransition(open).OnTrigger("Tray");
        c.defaultState = closed;
        return c;
    }

    private static AnimationClip OpenClip()
    {
        var clip = new AnimationClip("Open", OpenTime);
        clip.Active(BallStopName, (0f, false));
        clip.Euler("Barrier1", Ease.EaseOut, (0f, ClosedBarrierEuler), (0.6f, Door.OpenBarrier1Euler));
        clip.Euler("Barrier2", Ease.EaseOut, (0f, ClosedBarrierEuler), (0.6f, Door.OpenBarrier2Euler));
        clip.Position("Tray", Ease.EaseInOut, (0f, ClosedTrayPosition), (0.25f, ClosedTrayPosition), (OpenTime, Door.OpenTrayPosition));
        clip.Active("Warning", (0f, true));
        clip.Scale("Warning", Ease.BackOut, (0f, new Vector3(0.2f)), (0.35f, Vector3.One));
        clip.AddEvent(OpenTime, "OnDoorOpened");
        return clip;
    }

    private static Transform Arm(GameObject root, string name, float x, bool mirrored)
    {
        var pivot = new GameObject(name, root.transform);
        pivot.transform.localPosition = new Vector3(x, 0.85f, BarrierZ);
        pivot.transform.localEulerAngles = ClosedBarrierEuler;
        // The second arm hangs from the other post and reaches back along its hinge's −x.
        var mesh = Part(pivot, "Mesh", StageArt.GateArm, new Material { name = "Barrier", color = Color.white }, Vector3.Zero);
        if (mirrored) mesh.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        return pivot.transform;
    }

    // Flyers ---------------------------------------------------------------------------------------

    /// <summary>
    /// A drone with its body and four propellers and the flyers' animator. <paramref name="ball"/> is the ball
    /// template it throws; none means the game controller's.
    /// </summary>
    public static GameObject Drone(GameObject? ball)
    {
        var root = GameObject.CreateTemplate("Drone");
        var body = Part(root, "Body", StageArt.DroneBody, new Material { name = "Drone", color = Color.white }, Vector3.Zero);
        var propellerMaterial = new Material { name = "Propeller", color = Color.white };
        MeshRenderer? first = null;
        foreach (var mount in StageArt.PropellerMounts)
        {
            var p = Part(root, "Propeller", StageArt.DronePropeller, propellerMaterial, mount);
            p.gameObject.AddComponent<PropellerSpin>().degreesPerSecond = 1800f;
            first ??= p;
        }
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = Flights.Controller();

        var drone = root.AddComponent<Drone>();
        drone.preBall = ball!;
        drone.rndBody = body;
        drone.rndPropeller = first!;
        drone.animator = anim;
        return root;
    }

    /// <summary>A drone that throws the game controller's ball template; the stage files' "drone".</summary>
    public static GameObject Drone() => Drone(null);

    /// <summary>A blender: its jar, its blades and the flyers' animator; the stage files' "blender".</summary>
    public static GameObject Blender()
    {
        var root = GameObject.CreateTemplate("Blender");
        var body = Part(root, "Body", StageArt.BlenderBody, new Material { name = "Blender", color = Color.white }, Vector3.Zero);
        var blades = Part(root, "Blades", StageArt.BlenderBlades, new Material { name = "Blades", color = Color.white }, new Vector3(0f, StageArt.BlenderBladeHeight, 0f));
        blades.gameObject.AddComponent<PropellerSpin>().degreesPerSecond = 1100f;
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = Flights.Controller();

        var blender = root.AddComponent<Blender>();
        blender.rndBody = body;
        blender.rndPropeller = blades;
        blender.animator = anim;
        return root;
    }

    private static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    private static void Box(GameObject on, Vector3 center, Vector3 size)
    {
        var c = on.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
    }
}
