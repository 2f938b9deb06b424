using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

/// <summary>
/// The road, its shoulders, the tunnel, the water and the city, in world units. Road, shoulder, tunnel and city
/// meshes are white where the level's colour should show (their materials are coloured per level) and darker only
/// for details such as windows and the tunnel's inside.
/// </summary>
public static class SceneryArt
{
    public const float RoadWidth = 4.8f, RoadPieceLength = 10f, ShoulderWidth = 0.5f;

    /// <summary>One road piece: 4.8 wide, 10 long from z 0 to 10, its top at y 0 and 0.3 deep.</summary>
    public static Mesh Road => ArtCache.Get("Scenery/Road", () =>
        new MeshBuilder().Box(new Vector3(0, -0.15f, RoadPieceLength / 2), new Vector3(RoadWidth, 0.3f, RoadPieceLength)).ToMesh("Road"));

    /// <summary>White lines for one road piece (edges and centre dashes), lying just above the road's top.</summary>
    public static Mesh RoadMarkings => ArtCache.Get("Scenery/RoadMarkings", () =>
    {
        var b = new MeshBuilder();
        void Strip(float x, float z0, float z1, float w) =>
            b.Quad(new(x - w / 2, 0.005f, z0), new(x - w / 2, 0.005f, z1), new(x + w / 2, 0.005f, z1), new(x + w / 2, 0.005f, z0));
        Strip(-RoadWidth / 2 + 0.2f, 0, RoadPieceLength, 0.1f);
        Strip(RoadWidth / 2 - 0.2f, 0, RoadPieceLength, 0.1f);
        for (float z = 0.5f; z < RoadPieceLength; z += 2.5f) Strip(0, z, z + 1.2f, 0.12f);
        return b.ToMesh("Road Markings");
    });

    /// <summary>
    /// A kerb along one side of a road piece, 0.5 wide and 10 long (z 0 to 10), 0.15 above the road. Pivot at its inner
    /// edge; it reaches outward along +x (mirror by placing it turned round). Alternate blocks are a shade darker.
    /// </summary>
    public static Mesh Shoulder => ArtCache.Get("Scenery/Shoulder", () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 10; i++)
        {
            b.Color = i % 2 == 0 ? Palette.White : Palette.Shade(Palette.White, 0.78f);
            b.Box(new Vector3(ShoulderWidth / 2, -0.075f, i + 0.5f), new Vector3(ShoulderWidth, 0.45f, 1f));
        }
        return b.ToMesh("Shoulder");
    });

    public const float TunnelInnerRadius = 3.1f, TunnelOuterRadius = 3.7f, TunnelLength = 8f;

    /// <summary>A round arch over the road, 8 long from z 0 to 8, standing on y 0; its inside is a shade darker.</summary>
    public static Mesh Tunnel => ArtCache.Get("Scenery/Tunnel", () =>
    {
        var b = new MeshBuilder();
        const int segs = 14;
        const float ri = TunnelInnerRadius, ro = TunnelOuterRadius, len = TunnelLength;
        Vector3 P(float r, int s, float z)
        {
            float a = MathF.PI * s / segs;
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
        var inside = Palette.Shade(Palette.White, 0.55f);
        for (int s = 0; s < segs; s++)
        {
            b.Color = Palette.White;
            // Outer skin faces away from the axis; the angle grows from +x over the top to −x.
            b.Quad(P(ro, s, 0), P(ro, s + 1, 0), P(ro, s + 1, len), P(ro, s, len));
            b.Color = inside;
            b.Quad(P(ri, s, 0), P(ri, s, len), P(ri, s + 1, len), P(ri, s + 1, 0));
            b.Color = Palette.Shade(Palette.White, 0.9f);
            b.Quad(P(ri, s, 0), P(ri, s + 1, 0), P(ro, s + 1, 0), P(ro, s, 0));
            b.Quad(P(ri, s, len), P(ro, s, len), P(ro, s + 1, len), P(ri, s + 1, len));
        }
        b.Color = Palette.Shade(Palette.White, 0.9f);
        b.Quad(P(ri, 0, 0), P(ro, 0, 0), P(ro, 0, len), P(ri, 0, len));
        b.Quad(P(ri, segs, 0), P(ri, segs, len), P(ro, segs, len), P(ro, segs, 0));
        return b.ToMesh("Tunnel");
    });

    /// <summary>
    /// The ocean surface: a flat grid of <paramref name="quads"/> × <paramref name="quads"/> quads, 1 × 1 centred on
    /// the origin and facing up, with shared vertices so a shader can ripple it smoothly. Scale it to the level.
    /// </summary>
    /// <remarks>Texture coordinates run from 0 to <paramref name="uvRepeat"/> across it, so a repeating ocean picture tiles.</remarks>
    public static Mesh WaterGrid(int quads = 64, float uvRepeat = 1f) => ArtCache.Get($"Scenery/WaterGrid/{quads}/{uvRepeat}", () =>
    {
        var mesh = new MeshBuilder().Grid(quads, quads, Vector2.One).ToMesh($"Water Grid {quads}");
        if (uvRepeat != 1f) mesh.uv = [.. mesh.uv.Select(uv => uv * uvRepeat)];
        return mesh;
    });

    /// <summary>A splash where something hits the water: a ring crown with droplets, 1 across, standing on y 0.</summary>
    public static Mesh Splash => ArtCache.Get("Scenery/Splash", () =>
    {
        var b = new MeshBuilder();
        var foam = new Color32(235, 250, 255);
        // A thin flaring wall: up the inside, over the lip and back down the outside.
        b.Part(Vector3.Zero, foam, p => p.Lathe([new(0.3f, 0f), new(0.43f, 0.3f), new(0.46f, 0.28f), new(0.34f, 0f), new(0.3f, 0f)], 12, smooth: false));
        var rnd = new ArtRandom(3u);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + 0.3f;
            float r = rnd.Range(0.25f, 0.4f), y = rnd.Range(0.35f, 0.55f);
            b.Part(new Vector3(r * MathF.Sin(a), y, r * MathF.Cos(a)), foam, p => p.Icosphere(rnd.Range(0.04f, 0.06f), 0, smooth: false));
        }
        return b.ToMesh("Splash");
    });

    /// <summary>Low-poly water: 60 × 60 units of faceted swell (±0.12 high), 30 quads a side, centred on the origin.</summary>
    public static Mesh PolyWater => ArtCache.Get("Scenery/PolyWater", () =>
    {
        var b = new MeshBuilder();
        b.Grid(30, 30, new Vector2(60, 60), (x, z) =>
        {
            int ix = (int)MathF.Round(x * 0.5f), iz = (int)MathF.Round(z * 0.5f);
            return (ArtRandom.Hash(ix, iz, 5u) - 0.5f) * 0.24f;
        }, flat: true);
        return b.ToMesh("Poly Water");
    });

    /// <summary>Five repeating ocean pictures (128 square), one per ocean colour row.</summary>
    public static Texture2D[] OceanTextures => ArtCache.Get("Scenery/Ocean", () =>
    {
        (Color32 deep, Color32 light)[] tones =
        [
            (new(20, 110, 200), new(90, 200, 250)),
            (new(20, 80, 150), new(70, 160, 220)),
            (new(20, 150, 160), new(110, 230, 220)),
            (new(10, 120, 210), new(60, 220, 255)),
            (new(60, 70, 170), new(150, 150, 250)),
        ];
        return tones.Select((t, i) =>
        {
            const int N = 128;
            var p = new Paint(N, N);
            p.Shade((x, y) =>
            {
                float n = PickerArt.TileNoise(x, y, N, 4, (uint)(31 + i)) * 0.6f + PickerArt.TileNoise(x, y, N, 8, (uint)(57 + i)) * 0.4f;
                // Bright crests where the noise folds over.
                float crest = MathF.Max(0f, 1f - MathF.Abs(n - 0.55f) * 18f);
                var c = Vector4.Lerp(Paint.C(t.deep), Paint.C(t.light), Math.Clamp(n * 1.2f - 0.1f, 0f, 1f));
                return Vector4.Lerp(c, Vector4.One, crest * 0.6f);
            });
            var tex = p.ToTexture($"Ocean {i}", TextureWrapMode.Repeat);
            return tex;
        }).ToArray();
    });

    public static readonly string[] BuildingNames = ["Sphere", "Cube", "Cylinder", "Pyramid", "Capsule", "Icosphere", "Cone"];

    /// <summary>
    /// The seven building shapes, by city type 0 to 6 (dome, tower, round tower, pyramid roof, rounded tower,
    /// geodesic dome, spire). Each stands on y 0 with a 2 × 2 footprint centred on its pivot, 3 to 7 tall.
    /// </summary>
    public static Mesh[] Buildings => ArtCache.Get("Scenery/Buildings", () => Enumerable.Range(0, 7).Select(Building).ToArray());

    private static readonly Color32 Window = new(120, 135, 170);
    private static readonly Color32 Roof = new(200, 200, 210);

    public static Mesh Building(int type) => ArtCache.Get($"Scenery/Building/{type}", () =>
    {
        var b = new MeshBuilder();
        switch (type)
        {
            case 0: // A block with a dome.
                b.Box(new Vector3(0, 1.25f, 0), new Vector3(2, 2.5f, 2));
                BoxWindows(b, 2, 2.5f, 3, 3);
                b.Part(new Vector3(0, 2.5f, 0), Roof, p => p.Lathe(HalfDome(0.95f), 10, smooth: true));
                break;
            case 1: // A tall box tower.
                b.Box(new Vector3(0, 3.5f, 0), new Vector3(1.8f, 7f, 1.8f));
                BoxWindows(b, 1.8f, 7f, 3, 7);
                b.Part(new Vector3(0, 7.1f, 0), Roof, p => p.Box(Vector3.Zero, new Vector3(1.3f, 0.2f, 1.3f)));
                break;
            case 2: // A round tower.
                b.Part(new Vector3(0, 2.5f, 0), Palette.White, p => p.Prism(1f, 5f, 10));
                PrismWindows(b, 1f, 10, 5f, 5);
                b.Part(new Vector3(0, 5.15f, 0), Roof, p => p.Prism(0.8f, 0.3f, 10));
                break;
            case 3: // A house block with a pyramid roof.
                b.Box(new Vector3(0, 1.5f, 0), new Vector3(2, 3f, 2));
                BoxWindows(b, 2, 3f, 3, 3);
                b.Part(new Vector3(0, 3.6f, 0), Roof, p => p.Frustum(1.44f, 0f, 1.2f, 4, smooth: false, phase: MathF.PI / 4));
                break;
            case 4: // A rounded tower.
                b.Part(new Vector3(0, 2.5f, 0), Palette.White, p => p.Prism(0.9f, 5f, 10));
                PrismWindows(b, 0.9f, 10, 5f, 5);
                b.Part(new Vector3(0, 5f, 0), Roof, p => p.Lathe(HalfDome(0.9f), 10, smooth: true));
                break;
            case 5: // A geodesic dome on a low base.
                b.Part(new Vector3(0, 0.4f, 0), Palette.White, p => p.Prism(1f, 0.8f, 10));
                b.Part(Matrix4x4.CreateScale(1f, 1.1f, 1f) * Matrix4x4.CreateTranslation(0, 0.8f, 0), Roof, p => GeoDome(p, 0.98f));
                break;
            default: // A spire.
                b.Part(new Vector3(0, 2f, 0), Palette.White, p => p.Prism(0.9f, 4f, 8));
                PrismWindows(b, 0.9f, 8, 4f, 4);
                b.Part(new Vector3(0, 5.25f, 0), Roof, p => p.Frustum(0.95f, 0f, 2.5f, 8, smooth: false));
                break;
        }
        return b.ToMesh($"Building {BuildingNames[type]}");
    });

    private static Vector2[] HalfDome(float r)
    {
        var prof = new Vector2[5];
        for (int i = 0; i < 4; i++)
        {
            float t = i * MathF.PI / 2 / 3;
            prof[i] = new Vector2(r * MathF.Sin(t), r * MathF.Cos(t));
        }
        prof[4] = new Vector2(0, 0);
        // Top pole first, down to the rim, then in to a bottom pole, closing the dome.
        return [prof[0], prof[1], prof[2], prof[3], prof[4]];
    }

    private static void GeoDome(MeshBuilder b, float r)
    {
        var (verts, faces) = Icosahedron.Subdivided(1, windOutward: true);
        // The upper half of a faceted sphere, closed with a floor.
        foreach (var (x, y, z) in faces)
        {
            Vector3 a = verts[x], c = verts[y], d = verts[z];
            if ((a.Y + c.Y + d.Y) / 3 < 0) continue;
            Vector3 F(Vector3 v) => new Vector3(v.X, MathF.Max(v.Y, 0), v.Z) * r;
            var (fa, fc, fd) = (F(a), F(c), F(d));
            if (Vector3.Cross(fc - fa, fd - fa).LengthSquared() < 1e-8f) continue;
            b.Tri(fa, fc, fd);
        }
    }

    /// <summary>Windows on the four walls of a box standing on y 0, as panels just proud of the wall.</summary>
    private static void BoxWindows(MeshBuilder b, float width, float height, int cols, int rows)
    {
        var keep = b.Color;
        b.Color = Window;
        float h = width / 2 + 0.01f;
        float cw = width / cols, rh = height / (rows + 0.3f);
        for (int side = 0; side < 4; side++)
        {
            var m = Matrix4x4.CreateRotationY(side * MathF.PI / 2);
            var saved = b.Transform;
            b.Transform = m * saved;
            for (int c = 0; c < cols; c++)
                for (int r = 0; r < rows; r++)
                {
                    float x0 = -width / 2 + c * cw + cw * 0.22f, x1 = x0 + cw * 0.56f;
                    float y0 = 0.3f * rh + r * rh + rh * 0.2f, y1 = y0 + rh * 0.55f;
                    b.Quad(new(x0, y0, h), new(x1, y0, h), new(x1, y1, h), new(x0, y1, h));
                }
            b.Transform = saved;
        }
        b.Color = keep;
    }

    /// <summary>Windows on the faces of a flat-sided prism standing on y 0.</summary>
    private static void PrismWindows(MeshBuilder b, float radius, int segments, float height, int rows)
    {
        var keep = b.Color;
        b.Color = Window;
        float apothem = radius * MathF.Cos(MathF.PI / segments) + 0.01f;
        float side = 2 * radius * MathF.Sin(MathF.PI / segments);
        float rh = height / (rows + 0.3f);
        for (int s = 0; s < segments; s++)
        {
            float mid = (s + 0.5f) * MathF.Tau / segments;
            var saved = b.Transform;
            b.Transform = Matrix4x4.CreateRotationY(mid) * saved;
            for (int r = 0; r < rows; r++)
            {
                float x0 = -side * 0.28f, x1 = side * 0.28f;
                float y0 = 0.3f * rh + r * rh + rh * 0.2f, y1 = y0 + rh * 0.55f;
                b.Quad(new(x0, y0, apothem), new(x1, y0, apothem), new(x1, y1, apothem), new(x0, y1, apothem));
            }
            b.Transform = saved;
        }
        b.Color = keep;
    }
}
