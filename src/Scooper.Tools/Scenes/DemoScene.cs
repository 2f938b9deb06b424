/*
 * Build sets the fog and creates each object in turn, mostly through Shape, which joins a mesh and
 * a material on a new object. What happens later lies in the behaviours it attaches: DemoMover
 * turns the shapes, DemoRipples feeds the water's material and DemoLabel draws the screen panel.
 * DemoLabel also reads the colours, rectangle, text and ball count kept here, and shares the
 * picture from Icon with the crate.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Tools.Scenes;

/// <summary>
/// A small scene that proves the stack in the real window: a road, lit shapes that move, water with splash
/// rings, a few hundred instanced balls, a label on the screen and one in the world.
/// </summary>
public static class DemoScene
{
    /// <summary>The road's colour; it is drawn unlit, so it shows as it is near the camera.</summary>
    public static readonly Color RoadColor = Color.FromBytes(86, 94, 118);
    public static readonly Color LabelColor = Color.FromBytes(255, 214, 0);
    public static readonly Color PanelColor = Color.FromBytes(20, 24, 34, 230);
    /// <summary>Where the screen label's panel sits, in pixels from the top left.</summary>
    public static readonly Rect LabelRect = new(20, 20, 300, 64);
    public const string LabelText = "Scooper demo 演示";
    public const int BallCount = 300;

    public static void Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogStart = 40f;
        RenderSettings.fogEnd = 140f;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.55f, 0.8f, 0.95f);
        cam.transform.position = new Vector3(0, 6.1f, -3.6f);
        cam.transform.eulerAngles = new Vector3(25, 0, 0);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 0.9f;
        sun.transform.eulerAngles = new Vector3(50, -30, 0);

        var road = Shape("Road", Primitives.Plane(8, 220), new Material("Unlit") { name = "Road", color = RoadColor });
        road.transform.position = new Vector3(0, 0, 100);
        road.tag = "Road";

        var grass = Shape("Grass", Primitives.Plane(30, 220, 3, 22), new Material { name = "Grass", color = Color.FromBytes(110, 190, 90) });
        // Half the grass width plus half the road width, 15 + 4, gives 19, so the two meet at x =
        // 4 without overlapping. The seabed mirrors this on the other side.
        grass.transform.position = new Vector3(19, -0.05f, 100);
        var seabed = Shape("Seabed", Primitives.Plane(30, 220, 3, 22), new Material { name = "Sand", color = Color.FromBytes(200, 185, 140) });
        seabed.transform.position = new Vector3(-19, -2.5f, 100);

        var stripe = new Material("Unlit") { name = "Stripe", color = Color.FromBytes(240, 240, 240) };
        var stripeMesh = Primitives.Plane(0.25f, 2f);
        for (int i = 0; i < 30; i++)
        {
            var s = Shape("Stripe", stripeMesh, stripe);
            // The small lift keeps the stripe from lying in the same plane as the road, where the
            // two would flicker. Stripes 2 long at every 6 leave gaps of 4.
            s.transform.position = new Vector3(0, 0.01f, 2 + i * 6);
        }

        var water = Shape("Water", Primitives.Plane(24, 120, 24, 120), new Material("Water") { name = "Water", color = Color.FromBytes(40, 120, 190) });
        water.transform.position = new Vector3(-16f, 0f, 60);
        // Shape has already given the water its renderer and material, which DemoRipples looks up
        // in its Start.
        water.AddComponent<DemoRipples>();
        camera.depthTextureMode = DepthTextureMode.Depth; // the water's foam edges read it
        var rock = new Material { name = "Rock", color = Color.FromBytes(150, 140, 130) };
        for (int i = 0; i < 4; i++)
        {
            var r = Shape("Rock", Primitives.Icosphere(1.2f, 1), rock);
            // The centres sit just under the water's surface at y = 0 and the tops rise out of it:
            // the first rock reaches 1.2 * 0.8 - 0.3 = 0.66.
            r.transform.position = new Vector3(-8f - i * 3.5f, -0.3f, 20 + i * 9);
            r.transform.localScale = new Vector3(1f, 0.8f + 0.3f * i, 1f);
        }

        var lit = Primitives.Box(Vector3.One);
        Mesh[] shapes = [lit, Primitives.Cylinder(0.5f, 1f, 20), Primitives.Cone(0.5f, 1.2f, 20), Primitives.Pyramid(), Primitives.Icosphere(0.6f, 2, flat: false)];
        Color[] colors = [Color.FromBytes(235, 80, 70), Color.FromBytes(250, 180, 40), Color.FromBytes(90, 150, 240), Color.FromBytes(170, 90, 220), Color.FromBytes(60, 200, 160)];
        for (int i = 0; i < 10; i++)
        {
            // Both lists hold five entries, so shape i + 5 repeats the mesh and colour of shape i.
            // As 5 is odd, the repeat stands on the other side of the road.
            var go = Shape($"Shape{i}", shapes[i % shapes.Length], new Material { color = colors[i % colors.Length] });
            // DemoMover records the position in its Start and bobs around it, so the place has to
            // be set here, before that runs.
            go.transform.position = new Vector3(i % 2 == 0 ? -2.2f : 2.2f, 0.8f, 8 + i * 4);
            go.transform.localScale = new Vector3(1.2f);
            var spin = go.AddComponent<DemoMover>();
            spin.phase = i * 0.7f;
        }

        var ballMesh = Primitives.Icosphere(0.25f, 1);
        for (int i = 0; i < BallCount; i++)
        {
            // Each ball gets a material of its own for its random colour, while all of them share
            // one mesh.
            var mat = new Material { name = "Ball", color = Color.FromBytes(GameRandom.Range(60, 256), GameRandom.Range(60, 256), GameRandom.Range(60, 256)) };
            var ball = Shape("Ball", ballMesh, mat);
            ball.tag = "Ball";
            // The height equals the ball's radius, so it rests on the road, and 3.5 + 0.25 keeps
            // it inside the road's half width of 4.
            ball.transform.position = new Vector3(GameRandom.Range(-3.5f, 3.5f), 0.25f, GameRandom.Range(10f, 70f));
        }

        // A crate with a texture made in code: red on the top half, so a wrong way up shows at once.
        var crate = Shape("Crate", Primitives.Box(Vector3.One), new Material { name = "Crate", mainTexture = Icon() });
        crate.transform.position = new Vector3(2.6f, 0.6f, 4.5f);
        crate.transform.eulerAngles = new Vector3(0, 30, 0);

        var label3d = new GameObject("Sign");
        var tm = label3d.AddComponent<TextMesh>();
        tm.text = "DEMO 3D";
        tm.characterSize = 1.2f;
        tm.color = Color.FromBytes(255, 255, 255);
        label3d.transform.position = new Vector3(0, 3.2f, 22);
        var board = Shape("Board", Primitives.Box(new Vector3(6f, 1.8f, 0.1f)),
            new Material { name = "Glass", color = new Color(0.1f, 0.15f, 0.3f, 0.45f), transparent = true });
        // The board is 0.1 thick, so its near face is at z = 22.25, a little behind the text at 22
        // as seen from the camera.
        board.transform.position = new Vector3(0, 3.2f, 22.3f);

        new GameObject("Label").AddComponent<DemoLabel>();
    }

    /// <summary>
    /// The picture is made on the first request and then kept; DemoLabel asks for it on each draw
    /// and must not build a new texture every time.
    /// </summary>
    private static readonly Lazy<Texture2D> s_icon = new(MakeIcon);

    /// <summary>A small picture made in code: a red top half with a white ring, a white bottom half.</summary>
    public static Texture2D Icon() => s_icon.Value;

    private static Texture2D MakeIcon()
    {
        var t = new Texture2D(32, 32) { name = "DemoIcon" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Pixel indices run from 0 to 31, so 15.5 is the exact middle and the ring comes
                // out symmetrical.
                float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f));
                var c = y < 16 ? new Color32(220, 50, 50) : new Color32(245, 245, 245);
                // Inside the ring the two colours swap, so it stands out on both halves. Pixel
                // (26, 15) has d of about 10.5 and y below 16, so it turns white; (26, 16) turns
                // red.
                if (d is > 9f and < 12f) c = y < 16 ? new Color32(245, 245, 245) : new Color32(220, 50, 50);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static GameObject Shape(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return go;
    }
}
