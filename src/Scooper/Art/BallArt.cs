using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

/// <summary>
/// The twelve ball meshes, indexed by the ball kind's value (0 sphere … 11 colour ball), each fitting a unit box
/// centred on its pivot (so a template scale of s gives a ball s across). The truck and the duck face −z, towards the
/// picker and the camera. The plain kinds carry
/// white vertex colours so the material's colour shows; truck, duck and colour ball carry their own colours, and the
/// emoji ball takes one of <see cref="EmojiTextures"/> as its main texture.
/// </summary>
public static class BallArt
{
    public const int KindCount = 12;
    public const int Sphere = 0, Cube = 1, Cylinder = 2, Pyramid = 3, Capsule = 4, Icosphere = 5, Cone = 6,
        Truck = 7, Duck = 8, Heart = 9, Emoji = 10, Color = 11;

    public static readonly string[] KindNames =
        ["Sphere", "Cube", "Cylinder", "Pyramid", "Capsule", "Icosphere", "Cone", "Truck", "Duck", "Heart", "Emoji", "Color"];

    /// <summary>The capsule and heart colliders: radius and full height along y.</summary>
    public const float CapsuleRadius = 0.3f, CapsuleHeight = 1f;
    /// <summary>The sphere collider radius of sphere, icosphere, duck, emoji and colour balls.</summary>
    public const float SphereRadius = 0.5f;
    /// <summary>The truck's box collider.</summary>
    public static readonly Vector3 TruckSize = new(0.56f, 0.56f, 1f);

    /// <summary>The rotation an emoji ball is given when it is set up; its face is painted to look at the camera then.</summary>
    public static readonly Vector3 EmojiEuler = new(-4, 86, 40);

    /// <summary>The twelve meshes in kind order, as the ball's mesh array wants them.</summary>
    public static Mesh[] Meshes => ArtCache.Get("Ball/All", () => Enumerable.Range(0, KindCount).Select(Mesh).ToArray());

    public static Mesh Mesh(int kind)
    {
        if ((uint)kind >= KindCount) throw new ArgumentOutOfRangeException(nameof(kind), "Ball kinds run from 0 to 11.");
        return ArtCache.Get($"Ball/{KindNames[kind]}", () => Build(kind).ToMesh($"Ball {KindNames[kind]}"));
    }

    /// <summary>
    /// The corners of the ball's convex outline, for convex colliders (cylinder, pyramid and cone take theirs from
    /// here); for the other kinds, the distinct points of the mesh.
    /// </summary>
    public static Vector3[] HullPoints(int kind) => ArtCache.Get($"Ball/{KindNames[kind]}/Hull", () =>
    {
        var seen = new HashSet<(int, int, int)>();
        var pts = new List<Vector3>();
        foreach (var v in Mesh(kind).vertices)
        {
            var key = ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
            if (seen.Add(key)) pts.Add(v);
        }
        return pts.ToArray();
    });

    /// <summary>The emoji pictures for the ball's texture array, emoji number n using entry n − 1.</summary>
    public static Texture2D[] EmojiTextures => ArtCache.Get("Ball/EmojiTextures", () =>
    {
        var r = Rotation.Euler(EmojiEuler);
        var inv = Quaternion.Inverse(r);
        // The camera sits behind the picker and above it, so the face looks back and up at it.
        var forward = Vector3.Transform(Vector3.Normalize(new Vector3(0, 0.45f, -1f)), inv);
        var up = Vector3.Transform(Vector3.UnitY, inv);
        return Enumerable.Range(0, FaceArt.EmojiCount).Select(i => FaceArt.BallTexture((FaceKind)i, forward, up)).ToArray();
    });

    private static MeshBuilder Build(int kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case Sphere: b.Icosphere(0.5f, 1, smooth: true); break;
            case Cube: b.BevelBox(Vector3.Zero, Vector3.One, 0.08f); break;
            case Cylinder: b.Cylinder(0.5f, 1f, 16); break;
            case Pyramid: b.Frustum(0.5f * MathF.Sqrt(2f), 0f, 1f, 4, smooth: false, phase: MathF.PI / 4); break;
            case Capsule: BuildCapsule(b); break;
            case Icosphere: BuildGem(b); break;
            case Cone: b.Frustum(0.5f, 0f, 1f, 16); break;
            // The truck and the duck look back up the road, at the picker coming towards them.
            case Truck: b.Transform = Matrix4x4.CreateRotationY(MathF.PI); BuildTruck(b); break;
            case Duck: b.Transform = Matrix4x4.CreateRotationY(MathF.PI); BuildDuck(b); break;
            case Heart: BuildHeart(b); break;
            case Emoji: b.UvSphere(0.5f, 12, 7); break;
            case Color:
                // A beach ball: six coloured panels with white caps.
                b.UvSphere(0.5f, 12, 7, bandColor: (r, s) => r == 0 || r == 6 ? Palette.White : Palette.Party[s / 2 % 6]);
                break;
        }
        return b;
    }

    private static void BuildCapsule(MeshBuilder b)
    {
        const float r = CapsuleRadius, half = CapsuleHeight / 2 - CapsuleRadius;
        var prof = new List<Vector2>();
        for (int i = 0; i <= 3; i++)
        {
            float t = i * MathF.PI / 6;
            prof.Add(new Vector2(i == 0 ? 0 : r * MathF.Sin(t), half + r * MathF.Cos(t)));
        }
        for (int i = 3; i >= 0; i--)
        {
            float t = i * MathF.PI / 6;
            prof.Add(new Vector2(i == 0 ? 0 : r * MathF.Sin(t), -half - r * MathF.Cos(t)));
        }
        b.Lathe(prof.ToArray(), 10, smooth: true);
    }

    private static void BuildGem(MeshBuilder b)
    {
        // Faceted, with every other face a shade lighter so the facets read even under flat light.
        var (verts, faces) = Icosahedron.Subdivided(1, windOutward: true);
        for (int i = 0; i < faces.Count; i++)
        {
            var (x, y, z) = faces[i];
            b.Color = i % 4 == 3 ? Palette.Shade(Palette.White, 0.84f) : Palette.White;
            b.Tri(verts[x] * 0.5f, verts[y] * 0.5f, verts[z] * 0.5f);
        }
        b.Color = Palette.White;
    }

    private static void BuildTruck(MeshBuilder b)
    {
        var red = new Color32(235, 55, 55);
        var bed = new Color32(255, 200, 40);
        var lift = new Vector3(0, -0.28f, 0);
        b.Part(lift, Palette.DarkGrey, p => p.Box(new Vector3(0, 0.16f, 0), new Vector3(0.46f, 0.1f, 0.96f)));
        b.Part(lift, red, p => p.Box(new Vector3(0, 0.37f, 0.29f), new Vector3(0.5f, 0.32f, 0.36f)));
        b.Part(lift, bed, p => p.Box(new Vector3(0, 0.3f, -0.19f), new Vector3(0.52f, 0.18f, 0.58f)));
        // Windows and lights are thin panels just proud of the cab.
        b.Part(lift, Palette.Glass, p =>
        {
            p.Quad(new(-0.19f, 0.33f, 0.471f), new(0.19f, 0.33f, 0.471f), new(0.19f, 0.49f, 0.471f), new(-0.19f, 0.49f, 0.471f));
            p.Quad(new(0.251f, 0.35f, 0.42f), new(0.251f, 0.35f, 0.18f), new(0.251f, 0.49f, 0.18f), new(0.251f, 0.49f, 0.42f));
            p.Quad(new(-0.251f, 0.35f, 0.18f), new(-0.251f, 0.35f, 0.42f), new(-0.251f, 0.49f, 0.42f), new(-0.251f, 0.49f, 0.18f));
        });
        b.Part(lift, Palette.Yellow, p =>
        {
            p.Quad(new(-0.22f, 0.15f, 0.481f), new(-0.13f, 0.15f, 0.481f), new(-0.13f, 0.2f, 0.481f), new(-0.22f, 0.2f, 0.481f));
            p.Quad(new(0.13f, 0.15f, 0.481f), new(0.22f, 0.15f, 0.481f), new(0.22f, 0.2f, 0.481f), new(0.13f, 0.2f, 0.481f));
        });
        foreach (float x in new[] { -0.22f, 0.22f })
            foreach (float z in new[] { -0.3f, 0.3f })
            {
                var m = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(new Vector3(x, 0.12f, z) + lift);
                b.Part(m, Palette.Tyre, p => p.Prism(0.12f, 0.1f, 6, MathF.PI / 6));
            }
    }

    private static void BuildDuck(MeshBuilder b)
    {
        var yellow = new Color32(255, 215, 40);
        var orange = new Color32(255, 130, 20);
        b.Part(Matrix4x4.CreateScale(0.74f, 0.56f, 0.9f) * Matrix4x4.CreateTranslation(0, -0.15f, -0.04f), yellow,
            p => p.UvSphere(0.5f, 8, 5));
        // Tail: a short spike up and back.
        b.Part(Matrix4x4.CreateScale(1f, 1f, 0.6f) * Matrix4x4.CreateRotationX(-0.9f) * Matrix4x4.CreateTranslation(0, -0.02f, -0.42f), yellow,
            p => p.Frustum(0.1f, 0f, 0.2f, 4, smooth: false));
        b.Part(new Vector3(0, 0.2f, 0.16f), yellow, p => p.UvSphere(0.22f, 8, 4));
        b.Part(Matrix4x4.CreateScale(1.3f, 0.55f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.15f, 0.43f), orange,
            p => p.Frustum(0.08f, 0f, 0.16f, 4, smooth: false, phase: MathF.PI / 4));
        foreach (float x in new[] { -0.1f, 0.1f })
            b.Part(new Vector3(x, 0.27f, 0.34f), Palette.Black, p => p.UvSphere(0.035f, 4, 2, smooth: false));
    }

    private static void BuildHeart(MeshBuilder b)
    {
        const int n = 20;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(x, y + 2.5f) / 32f;
        }
        float area = 0;
        for (int i = 0; i < n; i++) area += pts[i].X * pts[(i + 1) % n].Y - pts[(i + 1) % n].X * pts[i].Y;
        if (area < 0) Array.Reverse(pts);
        b.Extrude(pts, 0.34f, new Vector2(0, -0.02f), puff: 0.1f);
    }
}
