using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Scooper.Art;

namespace Scooper.Tools.Scenes;

/// <summary>
/// A still scene of everything the renderer draws by a shortcut: copies of one mesh in one instanced call (lit and
/// unlit, with and without a texture, some see-through, some stretched unevenly), surfaces drawn without blending, and a large grid culled
/// in runs, half of it behind the camera. Nothing moves and no shader reads the clock, so two runs draw the same
/// picture; drawn with SCOOPER_DRAW_PLAIN=1 (every renderer alone, the plain way) it must look the same.
/// </summary>
public static class DrawCheckScene
{
    public const string Name = "DrawCheck";

    public static void Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogStart = 20f;
        RenderSettings.fogEnd = 90f;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.8f, 0.95f);
        cam.transform.position = new Vector3(0, 7f, -4f);
        cam.transform.eulerAngles = new Vector3(28, 0, 0);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 0.9f;
        sun.transform.eulerAngles = new Vector3(50, -30, 0);

        // The floor: 8,192 triangles over 60 × 160 units, starting well behind the camera.
        var floor = Shape("Floor", SceneryArt.WaterGrid(64), new Material { name = "Floor", color = Color.FromBytes(96, 150, 110) },
            new Vector3(0, 0, 50), Vector3.Zero, new Vector3(60, 1, 160));
        floor.name = "Floor";

        var ball = Primitives.Icosphere(0.45f, 1);
        var lit = new Material { name = "Ball" };
        for (int i = 0; i < 60; i++)
        {
            var r = Shape("Ball", ball, lit, new Vector3((i % 10 - 4.5f) * 1.1f, 0.45f, 2 + i / 10 * 1.3f), Vector3.Zero, Vector3.One);
            r.material.color = Color.FromBytes(80 + i * 37 % 176, 80 + i * 91 % 176, 80 + i * 53 % 176);
        }

        var crate = Primitives.Box(new Vector3(0.9f, 0.9f, 0.9f));
        var checker = Checker();
        var textured = new Material { name = "Crate", mainTexture = checker };
        var glass = new Material { name = "Glass", color = new Color(0.3f, 0.5f, 0.9f, 0.5f) };
        for (int i = 0; i < 12; i++)
        {
            var at = new Vector3((i % 6 - 2.5f) * 1.4f, 0.45f, 11 + i / 6 * 2f);
            // Every third crate see-through, though its material is not marked so: it must still blend.
            Shape("Crate", crate, i % 3 == 2 ? glass : textured, at, new Vector3(0, i * 15f, 0), Vector3.One);
        }

        var chip = Primitives.Box(new Vector3(0.5f, 0.05f, 0.3f));
        var unlit = new Material("Unlit") { name = "Chip", color = Color.FromBytes(250, 200, 40) };
        for (int i = 0; i < 20; i++)
            Shape("Chip", chip, unlit, new Vector3((i % 5 - 2f) * 1.6f, 2.5f + i / 5 * 0.4f, 6 + i % 4), new Vector3(i * 20f, i * 35f, 0), Vector3.One);

        // Domes stretched unevenly and turned, as the city's blocks are: their light must bend as drawn alone.
        var dome = Primitives.Icosphere(0.5f, 2);
        var stone = new Material { name = "Dome", color = Color.FromBytes(200, 200, 215) };
        for (int i = 0; i < 8; i++)
            Shape("Dome", dome, stone, new Vector3((i % 4 - 1.5f) * 2.2f, 1f, 19 + i / 4 * 2.5f), new Vector3(0, i * 40f, 20f), new Vector3(1.6f, 2.4f, 0.7f));

        // One of its kind, drawn alone either way.
        Shape("Tower", Primitives.Cylinder(1f, 4f), new Material { name = "Tower", color = Color.FromBytes(220, 120, 90) },
            new Vector3(0, 2f, 16), Vector3.Zero, Vector3.One);
    }

    private static MeshRenderer Shape(string name, Mesh mesh, Material material, Vector3 at, Vector3 euler, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.eulerAngles = euler;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    private static Texture2D Checker()
    {
        var t = new Texture2D(16, 16) { name = "Checker", filterMode = FilterMode.Point };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? new Color32(240, 240, 240) : new Color32(60, 90, 200));
        t.Apply();
        return t;
    }
}
