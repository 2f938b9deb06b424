using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

/// <summary>
/// Gates, drones, blenders, power-up pads and confetti, in world units with y up and +z along the road. Parts that the
/// game colours through their material (gate posts and tray, drone and blender bodies and propellers) are white, with
/// darker vertex colours only for details, so the material colour shows through.
/// </summary>
public static class StageArt
{
    /// <summary>The gate's posts stand at x ±<see cref="GateHalfWidth"/>; the road between is 4.8 wide.</summary>
    public const float GateHalfWidth = 2.55f, GatePostHeight = 2.4f;

    /// <summary>One side piece of the gate: a post with a cap, pivot at its foot.</summary>
    public static Mesh GatePost => ArtCache.Get("Gate/Post", () =>
    {
        var b = new MeshBuilder();
        b.BevelBox(new Vector3(0, GatePostHeight / 2, 0), new Vector3(0.34f, GatePostHeight, 0.34f), 0.05f);
        b.BevelBox(new Vector3(0, GatePostHeight + 0.08f, 0), new Vector3(0.46f, 0.16f, 0.46f), 0.04f);
        b.Part(Vector3.Zero, Palette.Shade(Palette.White, 0.8f), p => p.BevelBox(new Vector3(0, 0.12f, 0), new Vector3(0.5f, 0.24f, 0.5f), 0.04f));
        return b.ToMesh("Gate Post");
    });

    /// <summary>The beam across the top of the gate that holds the counter; pivot at its centre.</summary>
    public static Mesh GateBeam => ArtCache.Get("Gate/Beam", () =>
    {
        var b = new MeshBuilder();
        b.BevelBox(Vector3.Zero, new Vector3(GateHalfWidth * 2, 0.22f, 0.26f), 0.04f);
        return b.ToMesh("Gate Beam");
    });

    /// <summary>
    /// The first barrier arm, red and white, hinged at its pivot and reaching <see cref="GateArmLength"/> along +x
    /// (hung on the left post). With Euler angles (90, −90, −90) it lies across the road; (150, −90, −90), the
    /// passed gate's pose, lifts it 60°.
    /// </summary>
    public static Mesh GateArm => ArtCache.Get("Gate/Arm", () => BuildGateArm(false).ToMesh("Gate Arm"));

    /// <summary>The second arm, reaching along −x from the right post; (90, −90, −90) lies across, (30, −90, −90) lifts it.</summary>
    public static Mesh GateArmMirrored => ArtCache.Get("Gate/ArmMirrored", () => BuildGateArm(true).ToMesh("Gate Arm Mirrored"));

    private static MeshBuilder BuildGateArm(bool mirrored)
    {
        var b = new MeshBuilder();
        if (mirrored) b.Transform = Matrix4x4.CreateScale(-1, 1, 1);
        int stripes = 6;
        float step = GateArmLength / stripes;
        for (int i = 0; i < stripes; i++)
            b.Part(Vector3.Zero, i % 2 == 0 ? Palette.Red : Palette.White, p => p.Box(new Vector3(step * (i + 0.5f), 0, 0), new Vector3(step, 0.16f, 0.16f)));
        b.Part(Vector3.Zero, Palette.DarkGrey, p => p.Box(Vector3.Zero, new Vector3(0.22f, 0.26f, 0.26f)));
        return b;
    }

    public const float GateArmLength = 2.45f;

    /// <summary>
    /// The tray the balls are kicked into: a shallow floor with a rim, <see cref="TraySize"/> across, pivot at the
    /// floor's top centre. White, so it takes the road colour when the gate opens.
    /// </summary>
    public static Mesh GateTray => ArtCache.Get("Gate/Tray", () =>
    {
        var b = new MeshBuilder();
        float hx = TraySize.X / 2, hz = TraySize.Y / 2;
        b.Box(new Vector3(0, -0.05f, 0), new Vector3(TraySize.X, 0.1f, TraySize.Y));
        b.Part(Vector3.Zero, Palette.Shade(Palette.White, 0.85f), p =>
        {
            p.Box(new Vector3(-hx + 0.06f, 0.1f, 0), new Vector3(0.12f, 0.2f, TraySize.Y));
            p.Box(new Vector3(hx - 0.06f, 0.1f, 0), new Vector3(0.12f, 0.2f, TraySize.Y));
            p.Box(new Vector3(0, 0.15f, hz - 0.06f), new Vector3(TraySize.X - 0.24f, 0.3f, 0.12f));
        });
        return b.ToMesh("Gate Tray");
    });

    /// <summary>
    /// The tray's floor, rims included. Its side rims (0.12 thick) lie just beyond the road's edges: a ball kicked
    /// straight on from anywhere across the road meets no rim's end head on, only its inner face.
    /// </summary>
    public static readonly Vector2 TraySize = new(SceneryArt.RoadWidth + 2 * 0.12f, 2.6f);

    /// <summary>The counter board above the gate: a dark face (front towards −z, the picker) in a white frame, 1.8 × 0.8.</summary>
    public static Mesh GateCounter => ArtCache.Get("Gate/Counter", () =>
    {
        var b = new MeshBuilder();
        b.BevelBox(Vector3.Zero, new Vector3(1.8f, 0.8f, 0.12f), 0.04f);
        b.Color = new Color32(40, 45, 70);
        b.Quad(new(0.8f, -0.3f, -0.061f), new(-0.8f, -0.3f, -0.061f), new(-0.8f, 0.3f, -0.061f), new(0.8f, 0.3f, -0.061f));
        return b.ToMesh("Gate Counter");
    });

    /// <summary>The drone's body: a rounded hull with four arms, motor pods and a camera eye; span 1.3, pivot at its centre.</summary>
    public static Mesh DroneBody => ArtCache.Get("Drone/Body", () =>
    {
        var b = new MeshBuilder();
        b.Part(Matrix4x4.CreateScale(1f, 0.55f, 1f), Palette.White, p => p.UvSphere(0.3f, 10, 5));
        foreach (var m in PropellerMounts)
        {
            var dir = Vector3.Normalize(new Vector3(m.X, 0, m.Z));
            float yaw = MathF.Atan2(dir.X, dir.Z);
            float len = new Vector2(m.X, m.Z).Length();
            var arm = Matrix4x4.CreateTranslation(0, 0, len / 2) * Matrix4x4.CreateRotationY(yaw);
            b.Part(arm, Palette.Shade(Palette.White, 0.75f), p => p.Box(Vector3.Zero, new Vector3(0.08f, 0.06f, len)));
            b.Part(new Vector3(m.X, m.Y - 0.07f, m.Z), Palette.White, p => p.Cylinder(0.07f, 0.14f, 6));
        }
        b.Part(new Vector3(0, -0.08f, 0.24f), Palette.Black, p => p.UvSphere(0.07f, 6, 3, smooth: false));
        b.Part(Vector3.Zero, Palette.DarkGrey, p =>
        {
            p.Box(new Vector3(-0.16f, -0.2f, 0), new Vector3(0.04f, 0.04f, 0.4f));
            p.Box(new Vector3(0.16f, -0.2f, 0), new Vector3(0.04f, 0.04f, 0.4f));
        });
        return b.ToMesh("Drone Body");
    });

    /// <summary>Where the four propellers sit on the drone body (each spins about its own y axis).</summary>
    public static readonly Vector3[] PropellerMounts =
        [new(-0.46f, 0.08f, 0.46f), new(0.46f, 0.08f, 0.46f), new(-0.46f, 0.08f, -0.46f), new(0.46f, 0.08f, -0.46f)];

    /// <summary>One two-bladed propeller, pivot at its hub, 0.5 across.</summary>
    public static Mesh DronePropeller => ArtCache.Get("Drone/Propeller", () =>
    {
        var b = new MeshBuilder();
        b.Cylinder(0.035f, 0.05f, 6);
        foreach (float s in new[] { -1f, 1f })
            b.Part(Matrix4x4.CreateRotationZ(s * 0.25f) * Matrix4x4.CreateTranslation(s * 0.14f, 0.01f, 0), Palette.White,
                p => p.Box(Vector3.Zero, new Vector3(0.24f, 0.012f, 0.06f)));
        return b.ToMesh("Drone Propeller");
    });

    /// <summary>The blender's jar: a thick-walled glass cup on a motor base, open at the top; 1.2 tall, pivot at its centre.</summary>
    public static Mesh BlenderBody => ArtCache.Get("Blender/Body", () =>
    {
        var b = new MeshBuilder();
        // From the centre of the inside floor, up the inner wall, over the rim and down the outside: one closed wall.
        b.Part(Vector3.Zero, new Color32(225, 242, 255), p => p.Lathe(
        [
            new(0, -0.2f), new(0.26f, -0.2f), new(0.3f, 0.1f), new(0.35f, 0.6f),
            new(0.4f, 0.6f), new(0.34f, 0.1f), new(0.3f, -0.3f), new(0, -0.3f),
        ], 10, smooth: false));
        b.Part(new Vector3(0, -0.45f, 0), Palette.Shade(Palette.White, 0.7f), p => p.Frustum(0.38f, 0.32f, 0.3f, 10, smooth: false));
        b.Part(new Vector3(0, -0.45f, 0.33f), Palette.Red, p => p.Box(Vector3.Zero, new Vector3(0.1f, 0.1f, 0.06f)));
        return b.ToMesh("Blender Body");
    });

    /// <summary>The blender's cross of blades, pivot at the hub, which sits at <see cref="BlenderBladeHeight"/> inside the jar.</summary>
    public static Mesh BlenderBlades => ArtCache.Get("Blender/Blades", () =>
    {
        var b = new MeshBuilder();
        b.Cylinder(0.04f, 0.1f, 6);
        for (int i = 0; i < 4; i++)
        {
            var m = Matrix4x4.CreateRotationZ(i % 2 == 0 ? 0.4f : -0.4f) * Matrix4x4.CreateTranslation(0.11f, 0.02f, 0) * Matrix4x4.CreateRotationY(i * MathF.PI / 2);
            b.Part(m, Palette.White, p => p.Box(Vector3.Zero, new Vector3(0.2f, 0.015f, 0.06f)));
        }
        return b.ToMesh("Blender Blades");
    });

    public const float BlenderBladeHeight = -0.18f;

    /// <summary>A power-up pad: a flat rounded tile with a raised rim, 1 across and 0.05 high, pivot at the road.</summary>
    public static Mesh PowerUpPad => ArtCache.Get("Pad/Mesh", () =>
    {
        var b = new MeshBuilder();
        b.Part(new Vector3(0, 0.02f, 0), Palette.White, p => p.Frustum(0.5f, 0.47f, 0.04f, 16, smooth: false));
        b.Part(new Vector3(0, 0.045f, 0), new Color32(200, 240, 255), p => p.Frustum(0.42f, 0.4f, 0.012f, 16, smooth: false));
        return b.ToMesh("Power-up Pad");
    });

    public static readonly string[] PowerUpNames = ["Blade2x", "Blade", "Scale2x", "Arm", "Magnet"];

    /// <summary>The pads' glow colours by power-up kind.</summary>
    public static readonly Color32[] PowerUpColors = [new(255, 90, 60), new(255, 160, 30), new(90, 200, 80), new(60, 160, 255), new(190, 90, 255)];

    /// <summary>The five power-up pictures, by kind value 0 to 4.</summary>
    public static Sprite[] PowerUpSprites => ArtCache.Get("Pad/Sprites", () => Enumerable.Range(0, 5).Select(PowerUpSprite).ToArray());

    public static Sprite PowerUpSprite(int kind) => ArtCache.Get($"Pad/Sprite/{kind}", () => Sprite.Create(Icons.PowerUp(kind, 256)));

    /// <summary>
    /// What is left where a ball shatters on a tray: eight small shards round the pivot, about 0.5 across, white so
    /// the shattered material's road colour shows.
    /// </summary>
    public static Mesh Shards => ArtCache.Get("Shards", () =>
    {
        var b = new MeshBuilder();
        var rnd = new ArtRandom(44u);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + rnd.Range(-0.3f, 0.3f), r = rnd.Range(0.08f, 0.22f), s = rnd.Range(0.05f, 0.09f);
            var m = Matrix4x4.CreateRotationY(rnd.Range(0, MathF.Tau)) * Matrix4x4.CreateTranslation(r * MathF.Cos(a), s * 0.4f, r * MathF.Sin(a));
            b.Part(m, i % 2 == 0 ? Palette.White : Palette.Shade(Palette.White, 0.85f), p => p.Frustum(s, 0f, s * 1.4f, 3, smooth: false));
        }
        return b.ToMesh("Shards");
    });

    /// <summary>Six confetti shapes, each a thin coloured piece about 0.12 across.</summary>
    public static Mesh[] Confetti => ArtCache.Get("Confetti", () => Enumerable.Range(0, 6).Select(i =>
    {
        var b = new MeshBuilder { Color = Palette.Party[i] };
        switch (i % 3)
        {
            case 0: b.Box(Vector3.Zero, new Vector3(0.12f, 0.01f, 0.06f)); break;
            case 1: b.Box(Vector3.Zero, new Vector3(0.08f, 0.01f, 0.08f)); break;
            default: b.Cylinder(0.05f, 0.01f, 5, smooth: false); break;
        }
        return b.ToMesh($"Confetti {i}");
    }).ToArray());
}
