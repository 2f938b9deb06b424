using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Game;

namespace Scooper.Picking;

/// <summary>
/// The templates of this part of the game, made in code as an editor would set them up: the ball, the burst it
/// leaves on a tray, the power-up pad, and the picker with its parts, skins and animator.
/// </summary>
public static class PickerPrefabs
{
    /// <summary>The plain picker's local scale; the stage sizes and the doubled size grow from it.</summary>
    public const float BaseScale = 0.4f, Size1Scale = 0.43f, Size2Scale = 0.46f, DoubleScale = 0.8f;

    /// <summary>The template's ball size: 0.3 across.</summary>
    public const float BallScale = 0.3f;

    /// <summary>The pad's width on the road (its trigger is as wide).</summary>
    public const float PadScale = 0.9f;

    /// <summary>How far beside the plain picker's centre the blades' guards reach, with one pair and with two.</summary>
    public const float BladeReach = 1.4f, Blade2xReach = 1.7f;

    /// <summary>The free surface: rolls and bounces a little.</summary>
    public static PhysicMaterial FreeSurface => s_free.Value;

    /// <summary>The held surface: grips the scoop so a full scoop stays full.</summary>
    public static PhysicMaterial HeldSurface => s_held.Value;

    /// <summary>A material for a burst's shards, in the first road colour until a level colours it.</summary>
    public static Material NewShatteredMaterial() => new() { name = "Shattered", color = Global.roadColors[0] };

    // Made once and never changed, so they are shared by every world.
    private static readonly Lazy<PhysicMaterial> s_free = new(() =>
        new PhysicMaterial("Ball Free") { dynamicFriction = 0.45f, staticFriction = 0.5f, bounciness = 0.15f });
    private static readonly Lazy<PhysicMaterial> s_held = new(() => new PhysicMaterial("Ball Held")
    {
        dynamicFriction = 1f,
        staticFriction = 1f,
        bounciness = 0f,
        frictionCombine = PhysicMaterialCombine.Maximum,
        bounceCombine = PhysicMaterialCombine.Minimum,
    });
    private static readonly Lazy<Material[]> s_kindMaterials = new(() =>
    [
        new Material { name = "Ball Emoji", color = Color.white },
        new Material { name = "Ball Truck", color = Color.white },
        new Material { name = "Ball Duck", color = Color.white },
        new Material { name = "Ball Colour", color = Color.white },
    ]);

    // The ball ---------------------------------------------------------------------------------

    /// <summary>
    /// A ball template: every collider it may need (only the kind's is on), the twelve meshes, the four kinds'
    /// materials and the emoji pictures. Kinds 0 to 6 wear <paramref name="material"/>.
    /// </summary>
    public static GameObject BallTemplate(Material? material = null, GameObject? shattered = null)
    {
        var go = GameObject.CreateTemplate("Ball");
        go.tag = "Ball";
        go.transform.localScale = new Vector3(BallScale);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = BallArt.Mesh(BallArt.Sphere);
        renderer.sharedMaterial = material ?? new Material { name = "Ball", color = Global.ballColors[0] };
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1f;
        rb.drag = 0.1f;
        rb.angularDrag = 0.3f;

        var ball = go.AddComponent<Ball>();
        ball.renderer = renderer;
        ball.rigidbody = rb;
        ball.mshBall = BallArt.Meshes;
        ball.mtrBall = KindMaterials();
        ball.txtEmoji = BallArt.EmojiTextures;
        ball.mtrPhysic = FreeSurface;
        ball.mtrPhysic2 = HeldSurface;
        ball.goShattered = shattered ?? ShatteredTemplate();

        ball.cllBox = go.AddComponent<BoxCollider>();
        ball.cllBox.size = new Vector3(0.96f);
        ball.cllSphere = go.AddComponent<SphereCollider>();
        ball.cllSphere.radius = BallArt.SphereRadius;
        ball.cllCapsule = go.AddComponent<CapsuleCollider>();
        ball.cllCapsule.radius = BallArt.CapsuleRadius;
        ball.cllCapsule.height = BallArt.CapsuleHeight;
        ball.cllMesh = go.AddComponent<MeshCollider>();
        ball.cllMesh.convex = true;
        ball.cllTruck = go.AddComponent<BoxCollider>();
        ball.cllTruck.size = BallArt.TruckSize;
        foreach (var c in new Collider[] { ball.cllBox, ball.cllSphere, ball.cllCapsule, ball.cllMesh, ball.cllTruck })
        {
            c.sharedMaterial = FreeSurface;
            c.enabled = c == ball.cllSphere;
        }
        return go;
    }

    /// <summary>[0] emoji ball, [1] truck, [2] duck, [3] colour ball: white, so the pictures and vertex colours show.</summary>
    public static Material[] KindMaterials() => s_kindMaterials.Value;

    /// <summary>
    /// The burst left on a tray: a few shards in the level's colour that fly out and fade. They share
    /// <paramref name="material"/>, which the scene's levels colour (a fresh one when left out), so no colour
    /// outlives the scene that gave it.
    /// </summary>
    public static GameObject ShatteredTemplate(Material? material = null)
    {
        material ??= NewShatteredMaterial();
        var go = GameObject.CreateTemplate("Shattered");
        go.AddComponent<ShatteredBall>();
        var mesh = ArtCache.Get("Picker/Shard", () => new Scooper.Art.MeshBuilder().Icosphere(0.5f, 0, smooth: false).ToMesh("Shard"));
        const int n = 8;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var shard = new GameObject("Shard", go.transform);
            shard.transform.localScale = new Vector3(i % 2 == 0 ? 0.09f : 0.06f);
            var r = shard.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = material;
            var s = shard.AddComponent<BurstShard>();
            float out_ = 1.4f + 0.4f * (i % 3);
            s.velocity = new Vector3(MathF.Cos(a) * out_, 2.5f + 0.5f * (i % 2), MathF.Sin(a) * out_);
            s.spin = new Vector3(300f, 200f + 40f * i, 0f);
            s.life = 0.6f + 0.05f * (i % 4);
        }
        return go;
    }

    // The power-up pad -------------------------------------------------------------------------

    private static readonly Lazy<GameObject> s_pad = new(() => PadTemplate());

    /// <summary>The pad that stage templates copy ("from=pad"), made once.</summary>
    public static GameObject Pad => s_pad.Value;

    /// <summary>The prefabs of this part that the stage templates name.</summary>
    public static IReadOnlyDictionary<string, Func<GameObject?>> StagePrefabs { get; } =
        new Dictionary<string, Func<GameObject?>> { ["pad"] = () => Pad };

    /// <summary>A pad lying on the road with its picture on top; its box is the trigger the picker enters.</summary>
    public static GameObject PadTemplate(PowerUp.Type type = PowerUp.Type.Random)
    {
        var go = GameObject.CreateTemplate("PowerUp");
        // Narrow enough that a picker driving past a pad in the next lane misses it: taking one is a choice.
        go.transform.localScale = new Vector3(PadScale, 1f, PadScale);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = StageArt.PowerUpPad;
        r.sharedMaterial = new Material { name = "Pad", color = Color.white };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.3f, 0f);
        box.size = new Vector3(1f, 0.6f, 1f);
        var pad = go.AddComponent<PowerUp>();
        pad.type = type;
        pad.powerup = StageArt.PowerUpSprites;

        var picture = new GameObject("Picture", go.transform);
        picture.transform.localPosition = new Vector3(0f, 0.065f, 0f);
        picture.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        picture.transform.localScale = new Vector3(0.8f);
        picture.AddComponent<SpriteRenderer>();
        return go;
    }

    // The picker -------------------------------------------------------------------------------

    /// <summary>
    /// The picker: a kinematic scoop named and tagged "Picker", its model under "Model" (ground level whatever
    /// the size), the catcher, the power-up parts under "Parts" and the animator that brings them out.
    /// </summary>
    public static Picker BuildPicker(Transform? parent = null, bool activate = true)
    {
        var root = new GameObject("Picker", parent);
        root.SetActive(false);
        root.tag = "Picker";
        root.transform.localScale = new Vector3(BaseScale);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;

        var model = new GameObject("Model", root.transform);
        model.transform.localPosition = ModelOffset(BaseScale);
        model.transform.localScale = new Vector3(1f / BaseScale);

        var skinMaterial = new Material { name = "Picker Skin", color = Color.white };
        var normalMaterial = new Material { name = "Picker", color = Color.FromBytes(PickerArt.DefaultSkinColor.r, PickerArt.DefaultSkinColor.g, PickerArt.DefaultSkinColor.b) };
        var body = Part(model, "Body", PickerArt.Body, normalMaterial);
        Part(model, "Trim", PickerArt.Trim, new Material { name = "Picker Trim", color = Color.white });

        // The scoop's walls and the vehicle: balls ride between the walls, on the catcher.
        const float hw = PickerArt.ScoopHalfWidth, front = PickerArt.ScoopFront, back = PickerArt.ScoopBack, wall = PickerArt.WallHeight;
        var wallSurface = new PhysicMaterial("Scoop") { dynamicFriction = 0.3f, staticFriction = 0.3f };
        float depth = front - back, midZ = (front + back) / 2f;
        Box(model, "WallLeft", new Vector3(-hw - 0.03f, 0.08f + wall / 2f, midZ), new Vector3(0.08f, wall + 0.16f, depth), wallSurface);
        Box(model, "WallRight", new Vector3(hw + 0.03f, 0.08f + wall / 2f, midZ), new Vector3(0.08f, wall + 0.16f, depth), wallSurface);
        Box(model, "WallBack", new Vector3(0f, 0.38f, back - 0.04f), new Vector3(2f * hw + 0.14f, 0.76f, 0.1f), wallSurface);
        Box(model, "Cab", new Vector3(0f, 0.45f, -0.6f), new Vector3(0.95f, 0.9f, 0.8f), wallSurface);

        var parts = new GameObject("Parts", model.transform);
        BuildBlades(parts, "Blades1", 1, wallSurface);
        BuildBlades(parts, "Blades2", 2, wallSurface);
        BuildArms(parts, wallSurface);
        var magnet = Part(parts, "Magnet", PickerArt.Magnet, new Material { name = "Magnet", color = Color.white });
        magnet.transform.localPosition = new Vector3(0f, 0.9f, -0.55f);
        foreach (var t in parts.transform.GetChildren()) t.gameObject.SetActive(false);

        var catcher = new GameObject("Catcher", root.transform);
        catcher.AddComponent<PickerCatcher>();
        var floor = catcher.AddComponent<BoxCollider>();
        floor.sharedMaterial = wallSurface;
        catcher.SetActive(false);

        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = Controller();

        var picker = root.AddComponent<Picker>();
        picker.rb = rb;
        picker.anim = anim;
        picker.trnCatcher = catcher.transform;
        picker.rndPicker = [body];
        picker.txtSkins = PickerArt.SkinTextures;
        picker.mtrSkin = skinMaterial;
        picker.mtrNormal = normalMaterial;
        picker.magneticRadius = 2.4f;
        if (activate) root.SetActive(true);
        return picker;
    }

    /// <summary>Where the model sits under a picker of local scale <paramref name="scale"/>, so its wheels stay on the road.</summary>
    public static Vector3 ModelOffset(float scale) => new(0f, -Global.pickerPos.Y / scale, 0f);

    private static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    private static BoxCollider Box(GameObject parent, string name, Vector3 at, Vector3 size, PhysicMaterial surface, float yaw = 0f)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = at;
        if (yaw != 0f) go.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.sharedMaterial = surface;
        return box;
    }

    private static void BuildBlades(GameObject parts, string name, int pair, PhysicMaterial surface)
    {
        var group = new GameObject(name, parts.transform);
        var metal = new Material { name = "Blade", color = Color.white };
        var mounts = PickerArt.BladeMounts(pair);
        for (int i = mounts.Length - 2; i < mounts.Length; i++)
        {
            var at = mounts[i];
            bool left = at.X < 0f;
            float side = left ? -1f : 1f;
            var bracket = Part(group, left ? "BracketLeft" : "BracketRight", PickerArt.BladeBracket(left), metal);
            bracket.transform.localPosition = new Vector3(side * (PickerArt.ScoopHalfWidth + 0.05f), at.Y, at.Z);
            var rotor = Part(group, left ? "RotorLeft" : "RotorRight", PickerArt.BladeRotor, metal);
            rotor.transform.localPosition = at;
            rotor.gameObject.AddComponent<Spinner>().degreesPerSecond = side * -540f;
        }
        // The spinning blades sweep a strip of road in: a guard slanting from the rotors to the scoop's mouth.
        // A wider strip, never the whole road: the player still steers for the balls at the edges. Both pairs'
        // guards share one slope, so with two pairs on no ball is caught between them.
        float reach = pair == 1 ? BladeReach : Blade2xReach, ahead = (reach - PickerArt.ScoopHalfWidth - 0.05f) * 0.75f;
        foreach (float side in new[] { -1f, 1f })
        {
            var outer = new Vector2(side * reach, PickerArt.ScoopFront + ahead);
            var inner = new Vector2(side * (PickerArt.ScoopHalfWidth + 0.05f), PickerArt.ScoopFront);
            Guard(group, side < 0 ? "GuardLeft" : "GuardRight", inner, outer, surface);
        }
    }

    private static void BuildArms(GameObject parts, PhysicMaterial surface)
    {
        var group = new GameObject("Arms", parts.transform);
        var paint = new Material { name = "Arm", color = Color.white };
        foreach (bool left in new[] { true, false })
        {
            float side = left ? -1f : 1f;
            var arm = Part(group, left ? "ArmLeft" : "ArmRight", PickerArt.Arm(left), paint);
            var hinge = new Vector2(side * (PickerArt.ScoopHalfWidth + 0.02f), PickerArt.ScoopFront);
            arm.transform.localPosition = new Vector3(hinge.X, 0.06f, hinge.Y);
            Guard(group, left ? "ArmWallLeft" : "ArmWallRight", hinge, hinge + new Vector2(side * 0.55f, 1f), surface);
        }
    }

    /// <summary>A low wall on the road from <paramref name="a"/> to <paramref name="b"/> (x, z in model units).</summary>
    private static void Guard(GameObject parent, string name, Vector2 a, Vector2 b, PhysicMaterial surface)
    {
        var d = b - a;
        float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        var mid = (a + b) / 2f;
        Box(parent, name, new Vector3(mid.X, 0.3f, mid.Y), new Vector3(0.08f, 0.5f, d.Length() + 0.08f), surface, yaw);
    }

    // The animator -----------------------------------------------------------------------------

    /// <summary>The power-up parts whose presence the animator decides, under the model.</summary>
    public static readonly string[] PartPaths = ["Model/Parts/Blades1", "Model/Parts/Blades2", "Model/Parts/Arms", "Model/Parts/Magnet"];

    private static readonly Lazy<AnimatorController> s_controller = new(MakeController);

    /// <summary>
    /// One state per trigger. A power-up state brings its part out and leaves the size alone; a size state changes
    /// only the size; "Reset" is the plain picker at its base size. "Reset" and "Magnet" set together take the
    /// picker straight to the magnet, keeping its stage size.
    /// </summary>
    public static AnimatorController Controller() => s_controller.Value;

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("Picker");
        foreach (var t in new[] { "Blade2x", "Blade", "Scale2x", "Arm", "Magnet", "Reset", "SizeUp1", "SizeUp2" }) c.AddTrigger(t);

        var plain = c.AddState("Plain", Plain("Plain", 0f));
        c.defaultState = plain;
        var reset = c.AddState("Reset", Plain("Reset", 0.3f));
        var magnet = c.AddState("Magnet", Parts("Magnet", ("Model/Parts/Magnet", true), ("Model/Parts/Blades1", false), ("Model/Parts/Blades2", false), ("Model/Parts/Arms", false)));
        var blade = c.AddState("Blade", Parts("Blade", ("Model/Parts/Blades1", true)));
        var blade2 = c.AddState("Blade2x", Parts("Blade2x", ("Model/Parts/Blades1", true), ("Model/Parts/Blades2", true)));
        var arm = c.AddState("Arm", Parts("Arm", ("Model/Parts/Arms", true)));
        var size1 = c.AddState("SizeUp1", Grow("SizeUp1", Size1Scale));
        var size2 = c.AddState("SizeUp2", Grow("SizeUp2", Size2Scale));
        var doubled = c.AddState("Scale2x", Grow("Scale2x", DoubleScale));

        // Order matters: the magnet's pair of triggers first, so "Reset" there does not shrink the picker.
        var both = c.AddAnyStateTransition(magnet).OnTrigger("Reset").OnTrigger("Magnet");
        both.canTransitionToSelf = true;
        foreach (var (state, trigger) in new[] { (reset, "Reset"), (magnet, "Magnet"), (blade, "Blade"), (blade2, "Blade2x"), (arm, "Arm"), (size1, "SizeUp1"), (size2, "SizeUp2"), (doubled, "Scale2x") })
            c.AddAnyStateTransition(state).OnTrigger(trigger).canTransitionToSelf = true;
        return c;
    }

    private static AnimationClip Plain(string name, float time)
    {
        var clip = new AnimationClip(name);
        foreach (var p in PartPaths) clip.Active(p, (0f, false));
        SizeKeys(clip, time, BaseScale);
        return clip;
    }

    private static AnimationClip Parts(string name, params (string path, bool on)[] parts)
    {
        var clip = new AnimationClip(name);
        foreach (var (path, on) in parts)
        {
            clip.Active(path, (0f, on));
            // A part pops out rather than appearing at full size.
            if (on) clip.Scale(path, Ease.BackOut, (0f, new Vector3(0.2f)), (0.3f, Vector3.One));
        }
        return clip;
    }

    private static AnimationClip Grow(string name, float scale)
    {
        var clip = new AnimationClip(name);
        SizeKeys(clip, 0.35f, scale);
        return clip;
    }

    // The size, with the model kept on the road at every size along the way.
    private static void SizeKeys(AnimationClip clip, float time, float scale)
    {
        if (time <= 0f)
        {
            clip.Scale("", (0f, new Vector3(scale)));
            clip.Position("Model", (0f, ModelOffset(scale)));
            return;
        }
        // Keys from the current size are not known here, so the clip eases in from just below the target.
        float from = scale > BaseScale ? scale * 0.9f : scale * 1.05f;
        clip.Scale("", Ease.BackOut, (0f, new Vector3(from)), (time, new Vector3(scale)));
        clip.Position("Model", Ease.BackOut, (0f, ModelOffset(from)), (time, ModelOffset(scale)));
    }
}
