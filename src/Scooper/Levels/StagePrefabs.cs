using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Picking;

namespace Scooper.Levels;

/// <summary>
/// What the main scene hands the stage files and puts beside the levels: the prefabs the files copy their
/// objects from, and the drops that keep splashing into the water.
/// </summary>
public static class StagePrefabs
{
    public const int Drops = 4;

    /// <summary>
    /// The prefabs the stage files name: the pad, the drone and the blender; the ball is <paramref name="ball"/>
    /// or else the controller's template.
    /// </summary>
    public static Dictionary<string, Func<GameObject?>> Factories(GameObject? ball = null)
    {
        var pad = PickerPrefabs.Pad;
        // Drones throw the controller's ball template, as the stage files' balls do.
        var drone = Scooper.Stage.StageObjects.Drone();
        var blender = Scooper.Stage.StageObjects.Blender();
        var prefabs = new Dictionary<string, Func<GameObject?>>
        {
            ["pad"] = () => pad,
            ["drone"] = () => drone,
            ["blender"] = () => blender,
        };
        // Without a ball of its own the files copy the controller's.
        if (ball != null) prefabs["ball"] = () => ball;
        return prefabs;
    }

    /// <summary>Registers the stage files' names, standing in for the drone and blender until the game has them.</summary>
    public static void Register(GameObject? ball = null, string? assetsDir = null)
    {
        var types = new Dictionary<string, Type>();
        if (StageTemplates.FindGameType("Drone") == null) types["Drone"] = typeof(DroneStandIn);
        if (StageTemplates.FindGameType("Blender") == null) types["Blender"] = typeof(BlenderStandIn);
        StageTemplates.Register(types, Factories(ball), assetsDir);
    }

    private static GameObject Body(string name, Mesh mesh)
    {
        var go = GameObject.CreateTemplate(name);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material { name = name };
        return go;
    }

    /// <summary>A few balls that keep falling into the water around <paramref name="area"/> (the camera) and splash.</summary>
    public static GameObject BallDrops(Transform area)
    {
        var root = new GameObject("Ball Drops");
        root.SetActive(false);
        var splash = GameObject.CreateTemplate("Splash");
        var sr = splash.AddComponent<MeshRenderer>();
        sr.mesh = SceneryArt.Splash;
        sr.sharedMaterial = new Material("Unlit") { name = "Splash", color = new Color(0.95f, 0.98f, 1f) };
        splash.AddComponent<SplashFade>();

        var material = new Material { name = "Drop", color = Color.FromBytes(255, 222, 0) };
        for (int i = 0; i < Drops; i++)
        {
            var go = new GameObject("Drop", root.transform);
            go.transform.position = new Vector3(8f + 6f * i, 45f + 4f * i, 10f * i);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = BallArt.Mesh(i % 7);
            r.sharedMaterial = material;
            go.transform.localScale = new Vector3(0.6f);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.AddComponent<Rigidbody>();
            var drop = go.AddComponent<BallDrop>();
            drop.particlePF = splash;
            drop.trnArea = area;
            // Beside the road on the right, from well behind the camera to far ahead.
            drop.areaOffset = new Vector3(5f, 0f, 10f);
        }
        return root;
    }
}
