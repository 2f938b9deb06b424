using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Levels;

namespace Scooper.Picking;

/// <summary>
/// The player's scoop vehicle. Once started it drives forward on its own while the player drags sideways to
/// steer; it carries the balls in its scoop, kicks them into each gate's tray, takes power-ups from pads and
/// drives the camera, which sinks into the tunnel at a level's end and rises out of it.
/// </summary>
public class Picker : Behaviour
{
    /// <summary>Steering with the keys drags this share of the window's width per physics step.</summary>
    public const float KeyDragShare = 0.012f;
    /// <summary>A gamepad's stick pushed all the way drags this share of the window's width per physics step.</summary>
    public const float StickDragShare = 0.024f;

    public const float MaxSideSpeed = 10f;
    public const float RoadLimit = 1.8f, WideRoadLimit = 1.6f, WideScale = 0.45f;

    /// <summary>Where the road's surface ends on either side of its middle; past it is the water.</summary>
    public const float RoadHalfWidth = LevelLayout.RoadWidth / 2f;

    /// <summary>A picker left over the road's edge by a wider size slides back this share of the way a second.</summary>
    private const float EaseBackRate = 12f;

    /// <summary>The catcher's floor, in world units at the plain size: across the scoop, and its top just above the road.</summary>
    private static readonly Vector3 CatcherSize = new(1.56f, 0.08f, 1.55f);
    private const float CatcherTop = 0.025f, CatcherBack = -0.35f;

    public float thrust = 4.2f;
    public float speed = 4.3f;
    public Animator anim;
    public Rigidbody rb;
    public Renderer[] rndPicker = [];
    public Texture2D[] txtSkins = [];
    public Material mtrSkin;
    public Material mtrNormal;
    public Transform trnCatcher;
    public bool isMagnetize;
    public float magneticForce = 10f;
    public float magneticRadius = 1f;
    /// <summary>Driving forward; drones and blenders read it.</summary>
    public bool play;

    private Transform? camera;
    private float zPos;
    private Vector2 lastMousePos;
    private Vector2 deltaPos;
    private float initSpeed;
    private int animCamera;

    private Vector3 catcherScale;
    private BoxCollider[]? bodyBoxes;

    /// <summary>The animator triggers set, oldest first (the last few dozen).</summary>
    internal readonly List<string> triggers = [];

    /// <summary>The skin last applied.</summary>
    internal int shownSkin = -1;

    internal float ZPos => zPos;
    internal int AnimCamera => animCamera;
    internal Vector2 DeltaPos => deltaPos;

    protected override void Start()
    {
        play = false;
        zPos = 0f;
        initSpeed = speed;
        animCamera = 0;
        camera = Camera.main?.transform;
        // The picker moves the camera in its physics steps: the window carries the view on between them, along the
        // road only, since a sideways move follows the hand and is drawn where the step put it.
        if (Camera.main is { } view) view.movesInFixedSteps = true;
        if (World.Current is { } world) world.GetModule<DrawSmoothing>().carriedAxes = Vector3.UnitZ;
        isMagnetize = false;
        var game = GameManager.instance;
        if (game != null) SetSkin(game.skin);
    }

    protected override void Update()
    {
        if (isMagnetize) Magnetize();
        LeadDrawing();
    }

    private int _steppedFrame = -1;
    private DrawSmoothing? _smoothing;

    /// <summary>
    /// At 60 frames a second one frame in six runs no physics step, and a drag read there would show only at the
    /// next frame's step. The window draws the picker where that step will put it instead, so a drag shows on the
    /// frame that read it; the step itself steers as it always does.
    /// </summary>
    private void LeadDrawing()
    {
        if (_steppedFrame == Time.frameCount || !play || rb == null) return;
        _smoothing ??= World.Current?.FindModule<DrawSmoothing>();
        if (_smoothing == null || !Input.GetMouseButton(0) || lastMousePos == Vector2.Zero) return;
        float dx = Input.mousePosition.X - lastMousePos.X;
        if (dx == 0f || GameManager.instance is { } game && !game.IsPlayable()) return;
        float x = transform.position.X, nx = Steered(x, dx, SteerLimit);
        if (nx != x) _smoothing.Lead(transform, new Vector3(nx - x, 0f, 0f));
    }

    /// <summary>
    /// Where one physics step puts the picker at <paramref name="x"/> for a drag of <paramref name="dx"/> pixels,
    /// measured in percent of the screen's width, so a finger steers alike on any screen (on the desktop the game's
    /// screen is its window, whatever the monitor around it). A step past the limit is rejected, not clamped: the
    /// picker never reaches it.
    /// </summary>
    private float Steered(float x, float dx, float limit)
    {
        float s = MathF.Min(MathF.Abs(thrust * dx * 100f / Math.Max(1, Screen.width)), MaxSideSpeed);
        if (dx < 0f) s = -s;
        float nx = x + s * Time.fixedDeltaTime;
        return nx > -limit && nx < limit ? nx : x;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        var game = GameManager.instance;
        _steppedFrame = Time.frameCount;
        SyncPlacement();
        HandleMouse();

        var p = transform.position;
        float x = p.X, y = p.Y, z = p.Z;
        float limit = SteerLimit;

        if (deltaPos != Vector2.Zero && (game == null || game.IsPlayable()))
        {
            if (!play && !(game?.IsPlaying() ?? false) && (deltaPos.X < -5f || deltaPos.X > 5f)) Play();
            x = Steered(x, deltaPos.X, limit);
        }
        // Grown wider near the edge (a stage size, the doubled picker): slide back onto the road, never jump.
        if (MathF.Abs(x) > limit)
        {
            float edge = MathF.CopySign(limit, x);
            x += (edge - x) * (1f - MathF.Exp(-EaseBackRate * dt));
            if (MathF.Abs(x - edge) < 0.005f) x = edge;
        }

        float targetZ = z;
        if (play)
        {
            zPos += speed * dt;
            targetZ = zPos + speed * dt;
            if (camera != null && !camera.isDestroyed) MoveCamera(game, ref x, y, targetZ, dt);
        }

        var target = new Vector3(x, y, targetZ);
        if (rb != null) rb.MovePosition(target);
        else transform.position = target;

        if (trnCatcher != null)
        {
            trnCatcher.position = transform.position + new Vector3(0f, -0.2f, 1f);
            FitCatcher();
        }
    }

    private void MoveCamera(GameManager? game, ref float x, float y, float targetZ, float dt)
    {
        camera!.position += new Vector3(0f, 0f, speed * dt);
        if (animCamera == 0) return;
        var c = camera.position;
        float pitch = camera.eulerAngles.X;
        if (pitch > 180f) pitch -= 360f;
        if (animCamera == -1)
        {
            if (c.Y > 1.5f)
            {
                camera.position = c - new Vector3(0f, 0.1f, 0f);
                camera.eulerAngles = new Vector3(pitch - 0.2f, 0f, 0f);
            }
            else animCamera = 0;
            return;
        }
        if (c.Y < 7f)
        {
            camera.position = c + new Vector3(0f, 0.125f, 0f);
            camera.eulerAngles = new Vector3(pitch + 0.25f, 0f, 0f);
            return;
        }
        // Out of the tunnel: the level is complete, the picker stops on the middle of the new road.
        play = false;
        speed = initSpeed;
        game?.LevelComplete();
        var at = new Vector3(0f, y, targetZ);
        if (rb != null) rb.MovePosition(at);
        camera.eulerAngles = new Vector3(25f, 0f, 0f);
        camera.position = at + Global.cameraDist;
        x = 0f;
        animCamera = 0;
    }

    /// <summary>
    /// How far from the road's middle the picker may steer now: the road limit for its size, or less where its body
    /// would hang over the road's edge.
    /// </summary>
    public float SteerLimit => SteerLimitFor(transform.localScale.X, OuterHalfWidth);

    /// <summary>The steering limit of a picker of local scale <paramref name="scale"/> whose body reaches <paramref name="outerHalfWidth"/> to each side.</summary>
    public static float SteerLimitFor(float scale, float outerHalfWidth) =>
        Math.Clamp(RoadHalfWidth - outerHalfWidth, 0f, scale > WideScale ? WideRoadLimit : RoadLimit);

    /// <summary>
    /// How far the scoop's body reaches to each side of the picker's centre now, in world units, read from its
    /// colliders at their current size. The power-up parts reach further and are left out: blades and arms sweep
    /// beside the scoop, and at the doubled size they are wider than the road.
    /// </summary>
    public float OuterHalfWidth
    {
        get
        {
            bodyBoxes ??= transform.Find("Model") is { } model
                ? [.. model.GetChildren().Select(t => t.GetComponent<BoxCollider>()).OfType<BoxCollider>()]
                : [];
            float centre = transform.position.X, outer = 0f;
            foreach (var box in bodyBoxes)
            {
                if (box == null || !box.enabled) continue;
                var m = box.transform.localToWorldMatrix;
                for (int i = 0; i < 8; i++)
                {
                    var corner = box.center + 0.5f * new Vector3((i & 1) == 0 ? -box.size.X : box.size.X, (i & 2) == 0 ? -box.size.Y : box.size.Y, (i & 4) == 0 ? -box.size.Z : box.size.Z);
                    outer = MathF.Max(outer, MathF.Abs(Vector3.Transform(corner, m).X - centre));
                }
            }
            return outer;
        }
    }

    /// <summary>A placement by the controller (a new run, a continue) is a jump, not a sweep through the road.</summary>
    private void SyncPlacement()
    {
        if (rb == null) return;
        var placed = transform.position;
        if (Vector3.DistanceSquared(placed, rb.position) <= 1f) return;
        rb.position = placed;
        zPos = placed.Z;
    }

    /// <summary>The catcher's floor: across the scoop at any size, its top just above the road.</summary>
    private void FitCatcher()
    {
        var scale = trnCatcher.lossyScale;
        if (scale == catcherScale || scale.X <= 0f || scale.Y <= 0f || scale.Z <= 0f) return;
        catcherScale = scale;
        if (trnCatcher.GetComponent<BoxCollider>() is not { } floor) return;
        float grow = transform.localScale.X / PickerPrefabs.BaseScale;
        float catcherY = transform.position.Y - 0.2f;
        var worldCentre = new Vector3(0f, CatcherTop - CatcherSize.Y / 2f - catcherY, (CatcherBack + CatcherSize.Z / 2f) * grow - 1f);
        floor.center = new Vector3(worldCentre.X / scale.X, worldCentre.Y / scale.Y, worldCentre.Z / scale.Z);
        floor.size = new Vector3(CatcherSize.X * grow / scale.X, CatcherSize.Y / scale.Y, CatcherSize.Z * grow / scale.Z);
    }

    /// <summary>
    /// Samples the pointer once per physics step: the movement since the last step, in pixels. The first step of a
    /// press gives none. The arrow keys and A/D stand in for a steady sideways drag.
    /// </summary>
    public void HandleMouse()
    {
        deltaPos = Vector2.Zero;
        if (Input.GetMouseButton(0))
        {
            var p = Input.mousePosition;
            if (lastMousePos == Vector2.Zero) lastMousePos = p;
            deltaPos = p - lastMousePos;
            lastMousePos = p;
        }
        else lastMousePos = Vector2.Zero;

        if (deltaPos != Vector2.Zero) return;
        int dir = (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D) ? 1 : 0)
                - (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A) ? 1 : 0);
        if (dir != 0) deltaPos = new Vector2(dir * MathF.Max(5.5f, KeyDragShare * Screen.width), 0f);
        // A gamepad's stick drags too, in the same share of the window's width: pushed all the way, as fast as the
        // fastest drag steers.
        else if (Input.steerAxis != 0f) deltaPos = new Vector2(Math.Clamp(Input.steerAxis, -1f, 1f) * StickDragShare * Screen.width, 0f);
    }

    /// <summary>Starts driving; the first start of a run also starts the run in the controller.</summary>
    public void Play()
    {
        var game = GameManager.instance;
        if (game != null && !game.IsPlaying())
        {
            game.ShowBanner();
            game.PlayGame();
        }
        play = true;
        zPos = transform.position.Z;
        trnCatcher?.gameObject.SetActive(true);
    }

    public void Stop() => play = false;

    /// <summary>Skins 0 to 7 wear their picture on the shared skin material; 8 is the plain default.</summary>
    public void SetSkin(int id)
    {
        if (id < 0 || id > 8) return;
        Material? m;
        if (id < 8)
        {
            m = mtrSkin;
            if (m != null && id < txtSkins.Length) m.mainTexture = txtSkins[id];
        }
        else m = mtrNormal;
        if (m == null) return;
        foreach (var r in rndPicker)
            if (r != null) r.sharedMaterial = m;
        shownSkin = id;
    }

    /// <summary>Grows one size for stages 2 and 3 of a normal level.</summary>
    public void SetScale()
    {
        var game = GameManager.instance;
        if (game == null) return;
        int i = game.stage - 1;
        if (i > 2 || game.currentLevel is { isBonus: true }) return;
        Trigger("SizeUp" + i);
    }

    public void SetPowerUp(PowerUp.Type type)
    {
        switch (type)
        {
            case PowerUp.Type.Blade2x: Trigger("Blade2x"); break;
            case PowerUp.Type.Blade: Trigger("Blade"); break;
            case PowerUp.Type.Scale2x: Trigger("Scale2x"); break;
            case PowerUp.Type.Arm: Trigger("Arm"); break;
            case PowerUp.Type.Magnet:
                isMagnetize = true;
                Trigger("Reset");
                Trigger("Magnet");
                break;
        }
    }

    private void Trigger(string name)
    {
        anim?.SetTrigger(name);
        if (triggers.Count >= 64) triggers.RemoveAt(0);
        triggers.Add(name);
    }

    private static readonly string[] PowerUpTriggers = ["Blade", "Blade2x", "Arm", "Scale2x", "SizeUp1", "SizeUp2", "Magnet"];

    protected override void OnTriggerEnter(Collider other)
    {
        var entered = other.gameObject;
        // Each trigger volume fires once.
        var box = entered.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        else other.enabled = false;

        var game = GameManager.instance;
        switch (entered.name)
        {
            case "Door":
                if (!play) return;
                trnCatcher?.gameObject.SetActive(false);
                play = false;
                if (anim != null)
                    foreach (var t in PowerUpTriggers) anim.ResetTrigger(t);
                Trigger("Reset");
                isMagnetize = false;
                KickBalls();
                break;
            case "PowerUp":
                var pad = entered.GetComponent<PowerUp>();
                Destroy(entered);
                if (pad != null) SetPowerUp(pad.type);
                break;
            case "FinishLevel":
                speed = 12f;
                game?.HideBanner();
                break;
            case "Left1" or "Left2" or "Left3" or "Left4" or "Right1" or "Right2" or "Right3" or "Right4":
                entered.transform.Find("GameObject")?.gameObject.SetActive(true);
                break;
            case "InTunnel":
                speed = 15f;
                animCamera = -1;
                game?.LevelIntro();
                break;
            case "OutTunnel":
                animCamera = 1;
                break;
            case "Started":
                speed = initSpeed;
                game?.RemoveOldLevel();
                game?.ShowBanner();
                break;
        }
    }

    /// <summary>Throws the held balls forward into the gate's tray.</summary>
    public void KickBalls()
    {
        var p = transform.position;
        foreach (var c in Physics.OverlapSphere(new Vector3(p.X, 0f, p.Z), 1.3f))
        {
            var body = c.attachedRigidbody;
            if (body == null || !body.gameObject.CompareTag("Ball")) continue;
            body.gameObject.GetComponent<Ball>()?.Kick();
        }
    }

    // Scratch space for the magnet's query, reused every frame; it keeps no balls between frames.
    private static readonly Collider[] s_hits = new Collider[1024];

    /// <summary>One frame of pull: free balls ahead drift sideways and back towards the picker.</summary>
    public void Magnetize()
    {
        var p = transform.position;
        int n = Physics.OverlapSphereNonAlloc(p, magneticRadius, s_hits);
        for (int i = 0; i < n; i++)
        {
            var c = s_hits[i];
            var go = c.attachedRigidbody?.gameObject ?? c.gameObject;
            if (!go.CompareTag("Ball") || go.GetComponent<Ball>() is not { magnetizable: true } ball) continue;
            var bp = go.transform.position;
            if (bp.Z <= p.Z) continue;
            float fx = p.X > bp.X ? magneticForce : -magneticForce;
            ball.rigidbody?.AddForce(new Vector3(fx, bp.Y, -magneticForce), ForceMode.Force);
        }
        Array.Clear(s_hits, 0, n);
    }
}
