using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

/// <summary>
/// The picker's parts, in world units at scale 1 with the pivot on the ground under the picker's centre and the
/// scoop's open mouth towards +z. <see cref="Body"/> wears the skin (white vertex colours, texture coordinates in
/// world units so a repeating skin tiles evenly); <see cref="Trim"/> keeps its own colours (tyres, glass, lights).
/// </summary>
public static class PickerArt
{
    /// <summary>The scoop's inside: floor from z −0.15 to 1.35, walls at x ±0.8, so balls ride ahead of the pivot.</summary>
    public const float ScoopHalfWidth = 0.8f, ScoopFront = 1.35f, ScoopBack = -0.15f, WallHeight = 0.5f;

    /// <summary>The plain material colour of the default skin (skin 8).</summary>
    public static readonly Color32 DefaultSkinColor = new(255, 170, 30);

    /// <summary>The scoop and the vehicle, in one mesh that the skin covers.</summary>
    public static Mesh Body => ArtCache.Get("Picker/Body", () =>
    {
        var b = new MeshBuilder();
        // Floor, two side walls and a back wall: an open-front tray.
        b.Box(new Vector3(0, 0.05f, (ScoopFront + ScoopBack) / 2), new Vector3(ScoopHalfWidth * 2 + 0.1f, 0.06f, ScoopFront - ScoopBack));
        foreach (float s in new[] { -1f, 1f })
        {
            b.Box(new Vector3(s * (ScoopHalfWidth + 0.02f), 0.08f + WallHeight / 2, (ScoopFront + ScoopBack) / 2), new Vector3(0.06f, WallHeight, ScoopFront - ScoopBack));
            // The walls slope down at the front so balls slide in.
            float x0 = s * (ScoopHalfWidth + 0.02f) - 0.03f, x1 = x0 + 0.06f;
            Vector3 W(float x, float y, float z) => new(x, 0.08f + y, ScoopFront + z);
            Vector3[] wedge = [W(x0, 0, 0), W(x0, 0, 0.22f), W(x0, WallHeight, 0), W(x1, 0, 0), W(x1, 0, 0.22f), W(x1, WallHeight, 0)];
            var mid = W((x0 + x1) / 2, WallHeight / 3, 0.07f);
            b.ConvexFace([wedge[0], wedge[1], wedge[2]], mid);
            b.ConvexFace([wedge[3], wedge[4], wedge[5]], mid);
            b.ConvexFace([wedge[1], wedge[4], wedge[5], wedge[2]], mid);
            b.ConvexFace([wedge[0], wedge[3], wedge[4], wedge[1]], mid);
            b.ConvexFace([wedge[0], wedge[2], wedge[5], wedge[3]], mid);
        }
        b.Box(new Vector3(0, 0.08f + 0.3f, ScoopBack - 0.04f), new Vector3(ScoopHalfWidth * 2 + 0.1f, 0.6f, 0.08f));
        // The vehicle behind the scoop.
        b.BevelBox(new Vector3(0, 0.33f, -0.56f), new Vector3(0.9f, 0.4f, 0.74f), 0.06f);
        b.BevelBox(new Vector3(0, 0.64f, -0.62f), new Vector3(0.62f, 0.26f, 0.46f), 0.05f);
        return b.ToMesh("Picker Body");
    });

    /// <summary>Wheels, glass, lights and the scoop's rim: parts that keep their colours whatever the skin.</summary>
    public static Mesh Trim => ArtCache.Get("Picker/Trim", () =>
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -0.47f, 0.47f })
            foreach (float z in new[] { -0.8f, -0.32f })
                b.Part(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.16f, z), Palette.Tyre, p => p.Prism(0.16f, 0.12f, 8));
        b.Color = Palette.Glass;
        b.Quad(new(-0.27f, 0.56f, -0.388f), new(0.27f, 0.56f, -0.388f), new(0.25f, 0.73f, -0.388f), new(-0.25f, 0.73f, -0.388f));
        b.Color = Palette.Red;
        foreach (float x in new[] { -0.33f, 0.23f })
            b.Quad(new(x + 0.1f, 0.38f, -0.932f), new(x, 0.38f, -0.932f), new(x, 0.45f, -0.932f), new(x + 0.1f, 0.45f, -0.932f));
        // A white lip along the top of the walls shows the scoop's outline from the camera.
        b.Color = Palette.White;
        foreach (float s in new[] { -1f, 1f })
            b.Box(new Vector3(s * (ScoopHalfWidth + 0.02f), 0.6f, (ScoopFront + ScoopBack) / 2 - 0.02f), new Vector3(0.1f, 0.04f, ScoopFront - ScoopBack - 0.04f));
        b.Box(new Vector3(0, 0.7f, ScoopBack - 0.04f), new Vector3(ScoopHalfWidth * 2 + 0.14f, 0.04f, 0.12f));
        return b.ToMesh("Picker Trim");
    });

    /// <summary>One spinning blade rotor: four blades round a hub, pivot at the hub, spinning about y. Radius 0.45.</summary>
    public static Mesh BladeRotor => ArtCache.Get("Picker/BladeRotor", () =>
    {
        var b = new MeshBuilder();
        b.Part(Vector3.Zero, Palette.DarkGrey, p => p.Cylinder(0.09f, 0.22f, 8));
        for (int i = 0; i < 4; i++)
        {
            var m = Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0, 0, 0.25f) * Matrix4x4.CreateRotationY(i * MathF.PI / 2);
            b.Part(m, i % 2 == 0 ? Palette.Silver : Palette.Shade(Palette.Silver, 0.85f), p => p.Box(Vector3.Zero, new Vector3(0.12f, 0.03f, 0.4f)));
            // A red tip on each blade makes the spin readable.
            var tip = Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0, 0, 0.47f) * Matrix4x4.CreateRotationY(i * MathF.PI / 2);
            b.Part(tip, Palette.Red, p => p.Box(Vector3.Zero, new Vector3(0.12f, 0.032f, 0.06f)));
        }
        return b.ToMesh("Blade Rotor");
    });

    /// <summary>The arm holding a rotor out from the scoop wall; pivot at the wall, reaching 0.45 out along x (mirrored for the left).</summary>
    public static Mesh BladeBracket(bool left) => ArtCache.Get($"Picker/BladeBracket/{left}", () =>
    {
        var b = new MeshBuilder();
        if (left) b.Transform = Matrix4x4.CreateScale(-1, 1, 1);
        b.Color = Palette.DarkGrey;
        b.Box(new Vector3(0.225f, 0, 0), new Vector3(0.45f, 0.08f, 0.1f));
        return b.ToMesh(left ? "Blade Bracket Left" : "Blade Bracket Right");
    });

    /// <summary>Where rotors go, relative to the picker's pivot: the first pair beside the mouth, the second further back.</summary>
    public static Vector3[] BladeMounts(int pairs)
    {
        var list = new List<Vector3> { new(-1.3f, 0.3f, 1.05f), new(1.3f, 0.3f, 1.05f) };
        if (pairs > 1) { list.Add(new(-1.3f, 0.3f, 0.1f)); list.Add(new(1.3f, 0.3f, 0.1f)); }
        return list.ToArray();
    }

    /// <summary>
    /// An arm that widens the mouth: a wall that swings out from the scoop's front corner. Pivot at the hinge
    /// (x ±0.82, z 1.35 from the picker's pivot), reaching 1 unit forward and 0.55 outward.
    /// </summary>
    public static Mesh Arm(bool left) => ArtCache.Get($"Picker/Arm/{left}", () =>
    {
        var b = new MeshBuilder();
        if (left) b.Transform = Matrix4x4.CreateScale(-1, 1, 1);
        float angle = MathF.Atan2(0.55f, 1f);
        var m = Matrix4x4.CreateTranslation(0, 0, 0.57f) * Matrix4x4.CreateRotationY(angle);
        b.Part(m, Palette.Yellow, p => p.Box(new Vector3(0, 0.3f, 0), new Vector3(0.06f, 0.5f, 1.14f)));
        b.Part(m, Palette.Black, p =>
        {
            // Hazard stripes on the outer face.
            for (int i = 0; i < 4; i++)
            {
                float z = -0.45f + i * 0.28f;
                p.Quad(new(0.031f, 0.1f, z + 0.12f), new(0.031f, 0.1f, z), new(0.031f, 0.5f, z + 0.1f), new(0.031f, 0.5f, z + 0.22f));
            }
        });
        b.Part(new Vector3(0, 0.32f, 0), Palette.DarkGrey, p => p.Cylinder(0.06f, 0.6f, 6));
        return b.ToMesh(left ? "Arm Left" : "Arm Right");
    });

    /// <summary>A horseshoe magnet on a short mast, its poles pointing ahead (+z). Pivot at the mast's foot; 0.9 tall.</summary>
    public static Mesh Magnet => ArtCache.Get("Picker/Magnet", () =>
    {
        var b = new MeshBuilder();
        b.Part(new Vector3(0, 0.27f, 0), Palette.DarkGrey, p => p.Cylinder(0.05f, 0.54f, 6).Box(new Vector3(0, 0.3f, 0), new Vector3(0.12f, 0.12f, 0.12f)));
        const float r = 0.25f, t = 0.13f, y = 0.62f;
        const int segs = 6;
        // The bend of the horseshoe, behind, as angled blocks.
        for (int i = 0; i < segs; i++)
        {
            float a0 = MathF.PI * i / segs, a1 = MathF.PI * (i + 1) / segs, am = (a0 + a1) / 2;
            float len = 2 * (r + t / 2) * MathF.Sin((a1 - a0) / 2) + 0.01f;
            var m = Matrix4x4.CreateRotationY(-am + MathF.PI / 2) * Matrix4x4.CreateTranslation(r * MathF.Cos(am), y, -r * MathF.Sin(am) + 0.05f);
            b.Part(m, Palette.Red, p => p.Box(Vector3.Zero, new Vector3(len, t, t)));
        }
        foreach (float s in new[] { -1f, 1f })
        {
            b.Part(Vector3.Zero, Palette.Red, p => p.Box(new Vector3(s * r, y, 0.17f), new Vector3(t, t, 0.24f)));
            b.Part(Vector3.Zero, Palette.Silver, p => p.Box(new Vector3(s * r, y, 0.36f), new Vector3(t, t, 0.14f)));
        }
        return b.ToMesh("Magnet");
    });

    public static readonly string[] SkinNames = ["Candy", "Dots", "Camo", "Checker", "Zebra", "Stars", "Flames", "Rainbow", "Default"];

    /// <summary>The skin pictures for skins 0 to 7 (repeating, 128 pixels to a world unit).</summary>
    public static Texture2D[] SkinTextures => ArtCache.Get("Picker/Skins", () => Enumerable.Range(0, 8).Select(SkinTexture).ToArray());

    public static Texture2D SkinTexture(int id) => ArtCache.Get($"Picker/Skin/{id}", () => MakeSkin(id).ToTexture($"Skin {SkinNames[id]}", TextureWrapMode.Repeat));

    private static Paint MakeSkin(int id)
    {
        const int S = 128;
        var p = new Paint(S, S);
        switch (id)
        {
            case 0: // Candy: diagonal red and white stripes.
                p.Shade((x, y) => ((x + y) / 16 % 2 == 0) ? Paint.C(new Color32(235, 45, 60)) : Paint.C(Palette.White));
                break;
            case 1: // Dots on pink.
                p.Shade((_, _) => Paint.C(new Color32(255, 120, 190)));
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 3; j++)
                    {
                        // Offset rows, with copies across the edges so the repeat is seamless.
                        var c = new Vector2(i * 43 + (j % 2) * 21 + 10, j * 43 + 21);
                        for (int ox = -1; ox <= 1; ox++)
                        {
                            var cc = c + new Vector2(ox * S, 0);
                            p.Fill(q => Sdf.Circle(q, cc, 11), Palette.White);
                        }
                    }
                break;
            case 2: // Camo: blobs from tileable noise.
                p.Shade((x, y) =>
                {
                    float n = TileNoise(x, y, S, 4, 11u) * 0.65f + TileNoise(x, y, S, 8, 23u) * 0.35f;
                    var col = n < 0.4f ? new Color32(85, 110, 50) : n < 0.52f ? new Color32(130, 150, 80) : n < 0.64f ? new Color32(60, 75, 40) : new Color32(170, 160, 110);
                    return Paint.C(col);
                });
                break;
            case 3: // Racing checks.
                p.Shade((x, y) => ((x / 32 + y / 32) % 2 == 0) ? Paint.C(new Color32(35, 35, 45)) : Paint.C(Palette.White));
                break;
            case 4: // Zebra: wavy stripes.
                p.Shade((x, y) =>
                {
                    float v = y / (float)S * 4 + 0.25f * MathF.Sin(x / (float)S * MathF.Tau * 2) + 0.15f * MathF.Sin(x / (float)S * MathF.Tau * 3 + 1);
                    float f = v - MathF.Floor(v);
                    return Paint.C(f < 0.45f ? new Color32(30, 30, 35) : Palette.White);
                });
                break;
            case 5: // Stars on navy.
                p.Shade((_, _) => Paint.C(new Color32(40, 50, 130)));
                foreach (var (c, r) in new[] { (new Vector2(32, 32), 16f), (new Vector2(96, 96), 16f), (new Vector2(96, 30), 8f), (new Vector2(30, 98), 8f) })
                    p.Fill(q => Sdf.Star(q, c, r, r * 0.45f), Palette.Yellow);
                break;
            case 6: // Flames rising from the bottom.
                p.Shade((x, y) =>
                {
                    float u = x / (float)S;
                    float h = 0.45f + 0.18f * MathF.Sin(u * MathF.Tau * 3) + 0.1f * MathF.Sin(u * MathF.Tau * 5 + 2);
                    float v = 1 - y / (float)S;
                    var col = v < h * 0.55f ? new Color32(255, 230, 60) : v < h * 0.8f ? new Color32(255, 150, 20) : v < h ? new Color32(235, 50, 30) : new Color32(40, 20, 30);
                    return Paint.C(col);
                });
                break;
            case 7: // Rainbow bands.
                p.Shade((_, y) =>
                {
                    var band = Palette.Party[y * 6 / S];
                    return Paint.C(band);
                });
                break;
        }
        return p;
    }

    /// <summary>Value noise that repeats every <paramref name="size"/> pixels.</summary>
    internal static float TileNoise(int x, int y, int size, int cells, uint seed)
    {
        float fx = x * cells / (float)size, fy = y * cells / (float)size;
        int ix = (int)fx, iy = (int)fy;
        float tx = fx - ix, ty = fy - iy;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        float H(int a, int b) => ArtRandom.Hash(a % cells, b % cells, seed);
        float top = H(ix, iy) + (H(ix + 1, iy) - H(ix, iy)) * tx;
        float bottom = H(ix, iy + 1) + (H(ix + 1, iy + 1) - H(ix, iy + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>The store's picture of a skin: the picker's outline filled with the skin on a card. Id 8 is the default.</summary>
    public static Sprite SkinIcon(int id) => ArtCache.Get($"Picker/SkinIcon/{id}", () =>
    {
        const int S = 192;
        var p = new Paint(S, S);
        var t = id < 8 ? SkinTexture(id) : null;
        Func<Vector2, Vector4> fill = t != null
            ? q =>
            {
                // One repeat spans the picture's height, with the pattern's bottom at the wheels.
                var c = t.GetPixel(((int)q.X % t.width + t.width) % t.width, ((int)(q.Y - 22) % t.height + t.height) % t.height);
                return Paint.C(c);
            }
            : _ => Paint.C(DefaultSkinColor);
        // Side view: the vehicle on the left, the scoop's side wall reaching forward and sloping down at its mouth.
        float Body(Vector2 q) => Sdf.Union(
            Sdf.Union(Sdf.RoundBox(q, new Vector2(58, 100), new Vector2(34, 24), 12), Sdf.RoundBox(q, new Vector2(54, 68), new Vector2(22, 15), 8)),
            Sdf.Polygon(q, [new(84, 76), new(140, 76), new(178, 128), new(84, 128)]) - 4);
        p.Shadow(Body, new Vector2(0, 5), 6, 0.35f);
        p.Fill(q => Body(q) - 4, Palette.Ink);
        p.Fill(Body, fill);
        p.Fill(q => Sdf.RoundBox(q, new Vector2(52, 68), new Vector2(13, 8), 5), Palette.Glass);
        p.Fill(q => Sdf.Segment(q, new Vector2(88, 80), new Vector2(138, 80), 3), Paint.C(Palette.White, 0.85f));
        foreach (float x in new[] { 40f, 80f })
        {
            p.Fill(q => Sdf.Circle(q, new Vector2(x, 130), 17), Palette.Ink);
            p.Fill(q => Sdf.Circle(q, new Vector2(x, 130), 12), Palette.Tyre);
            p.Fill(q => Sdf.Circle(q, new Vector2(x, 130), 5), Palette.Silver);
        }
        return Sprite.Create(p.ToTexture($"Skin Icon {SkinNames[id]}"));
    });
}
