/*
 * Builds a complete level as a template object tree, from which levels on the road are copied.
 * Normal and Bonus both go through Make, which takes its distances from LevelLayout and adds road,
 * tunnel, stage groups, gates, triggers, markers, water and city under one root. Along the way it
 * fills the fields of the root's Level component, and Level.Build later relies on them to advance
 * the road, recolour the parts and fill the stage groups. Parts that share a LevelMaterials entry
 * change colour together, while parts that must show the next level's colours get materials of
 * their own.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Game;
using Scooper.Picking;
using Scooper.Stage;

namespace Scooper.Levels;

/// <summary>
/// The two level templates, built in code as an editor would lay them out: the normal level of three stages and
/// the bonus level of one long stage. Every object the builder and the picker look for carries the name they use.
/// </summary>
public static class LevelTemplates
{
    /// <summary>
    /// Three stages of 30 units put the gates at z 36, 72 and 108, the tunnel at 132 to 148 and the
    /// level's end at 164.5.
    /// </summary>
    public static GameObject Normal(LevelMaterials m) => Make("Level", false, m);
    /// <summary>
    /// One stage of 50 units puts the gates at z 56, 63 and 70, the tunnel at 94 to 110 and the end
    /// at 126.5.
    /// </summary>
    public static GameObject Bonus(LevelMaterials m) => Make("Bonus Level", true, m);

    /// <summary>
    /// Order matters: Make takes entry i for the left marker and entry 4 + i for the right one at
    /// the same z, so the four left names must come first.
    /// </summary>
    public static readonly string[] MarkerNames = ["Left1", "Left2", "Left3", "Left4", "Right1", "Right2", "Right3", "Right4"];

    private static GameObject Make(string name, bool bonus, LevelMaterials m)
    {
        float length = LevelLayout.Length(bonus);
        var gates = LevelLayout.Gates(bonus);
        var groups = LevelLayout.Groups(bonus);
        float last = gates[2], tunnelStart = last + LevelLayout.TunnelMouth, tunnelEnd = tunnelStart + LevelLayout.TunnelLength;

        var root = GameObject.CreateTemplate(name);
        var level = root.AddComponent<Level>();
        level.isBonus = bonus;
        level.mtrRoad = m.road;
        level.mtrShoulder = m.shoulder;
        level.mtrCity = m.city;
        level.mtrShattered = m.shattered;
        level.mtrOcean = m.ocean;
        level.txtOcean = SceneryArt.OceanTextures;

        // The road of this level up to the tunnel's end; past it the stretch that shows the next level's colours.
        var road = Child(root, "Road");
        // Pieces are 10 long and the last is cut to fit: a normal level ends with one of 8, from
        // 140 to 148. The 0.01 margin keeps rounding from adding a sliver when the length divides
        // evenly, as the bonus level's 110 does.
        for (float z = 0f; z < tunnelEnd - 0.01f; z += 10f) RoadPiece(road, z, MathF.Min(10f, tunnelEnd - z), m.road, m.shoulder, m.markings);
        // One collider carries the whole level, tunnel and next road included, since the visible
        // pieces have none. It is 0.3 thick and centred at -0.15, so its top lies at y 0.
        var body = Child(road, "Road Body", new Vector3(0f, -0.15f, length / 2f));
        body.tag = "Road";
        body.AddComponent<BoxCollider>().size = new Vector3(LevelLayout.RoadWidth, 0.3f, length);

        var next = Child(root, "Next Road", new Vector3(0f, 0f, tunnelEnd));
        var nextLength = length - tunnelEnd;
        level.rndNextRoad = Mesh(next, "Road", SceneryArt.Road, m.road, Vector3.Zero, new Vector3(1f, 1f, nextLength / 10f));
        // A separate material, because Level.Build gives this stretch the next level's colour
        // while the shared road material takes the current one. The shoulders and the tunnel below
        // get theirs for the same reason.
        level.rndNextRoad.material = new Material(m.road);
        level.rndNextShoulder1 = Shoulder(next, "Shoulder1", 0f, nextLength, false, m.shoulder);
        level.rndNextShoulder1.material = new Material(m.shoulder);
        level.rndNextShoulder2 = Shoulder(next, "Shoulder2", 0f, nextLength, true, m.shoulder);
        level.rndNextShoulder2.material = new Material(m.shoulder);

        var tunnel = Mesh(root, "Tunnel", SceneryArt.Tunnel, m.road, new Vector3(0f, 0f, tunnelStart),
            new Vector3(1f, 1f, LevelLayout.TunnelLength / SceneryArt.TunnelLength));
        tunnel.material = new Material(m.road);
        level.rndTunnel = tunnel;

        level.trnBalls = new Transform[3];
        // The groups start empty; Level fills them by index, so entry k must stay stage k + 1. A
        // bonus level fills only the first.
        for (int k = 0; k < 3; k++) level.trnBalls[k] = Child(root, $"Stage{k + 1}", new Vector3(0f, 0f, groups[k])).transform;
        level.trnDoors = new Transform[3];
        // On a bonus level the second and third gates are made without a goal, as no stage
        // contents stand before them.
        for (int k = 0; k < 3; k++) level.trnDoors[k] = Gate(root, k + 1, bonus && k > 0, gates[k], m).transform;

        Trigger(root, "Started", LevelLayout.Started);
        Trigger(root, "FinishLevel", last + LevelLayout.Finish);
        Trigger(root, "InTunnel", last + LevelLayout.InTunnel);
        Trigger(root, "OutTunnel", last + LevelLayout.OutTunnel);
        for (int i = 0; i < 4; i++)
        {
            float z = last + LevelLayout.FirstMarker + i * LevelLayout.MarkerStep;
            Marker(root, MarkerNames[i], -1f, z, m);
            Marker(root, MarkerNames[4 + i], 1f, z, m);
        }

        level.goConfetti = Confetti(root, new Vector3(0f, 0f, last + LevelLayout.Finish + 2f), m);
        Water(root, level, length, m);
        CityBlocks(root, length, m);
        return root;
    }

    // Road ---------------------------------------------------------------------------------------

    private static void RoadPiece(GameObject road, float z, float length, Material surface, Material shoulder, Material markings)
    {
        var scale = new Vector3(1f, 1f, length / 10f);
        Mesh(road, "Piece", SceneryArt.Road, surface, new Vector3(0f, 0f, z), scale);
        Mesh(road, "Markings", SceneryArt.RoadMarkings, markings, new Vector3(0f, 0f, z), scale);
        Shoulder(road, "Shoulder", z, length, false, shoulder);
        Shoulder(road, "Shoulder", z, length, true, shoulder);
    }

    /// <summary>
    /// Turning the left kerb by 180 degrees also reverses its z, so it runs back from z + length to
    /// z: a piece at 140 of length 8 is placed at 148.
    /// </summary>
    private static MeshRenderer Shoulder(GameObject parent, string name, float z, float length, bool left, Material material)
    {
        float x = LevelLayout.RoadWidth / 2f;
        // The kerb reaches out along its +x: the left one is turned round, so it starts at its far end.
        var at = left ? new Vector3(-x, 0f, z + length) : new Vector3(x, 0f, z);
        var r = Mesh(parent, name, SceneryArt.Shoulder, material, at, new Vector3(1f, 1f, length / 10f));
        if (left) r.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        return r;
    }

    // Gates --------------------------------------------------------------------------------------

    private static GameObject Gate(GameObject root, int stage, bool noGoal, float z, LevelMaterials m)
    {
        // The gate's own template: the picker stops where it enters the trigger volume, at z, and kicks its
        // balls ahead into the tray before the barrier.
        var gate = GameObject.Instantiate(StageObjects.Gate(stage, noGoal), root.transform);
        gate.transform.localPosition = new Vector3(0f, 0f, z);
        return gate;
    }

    // The gate's counter, cheer and effect are fields of the gate's own work; set them wherever it declares them.
    private static void Wire(Door door, string field, object value)
    {
        var f = typeof(Door).GetField(field, BindingFlags.Public | BindingFlags.Instance);
        if (f == null) return;
        if (f.FieldType.IsInstanceOfType(value)) f.SetValue(door, value);
        else if (value is Component c && f.FieldType == typeof(GameObject)) f.SetValue(door, c.gameObject);
    }

    // Triggers and markers -----------------------------------------------------------------------

    private static GameObject Trigger(GameObject root, string name, float z)
    {
        // Centred at 0.6 and 1.2 high, the volume stands on the road surface, and it is a unit
        // wider than the road so that steering to an edge can't bypass it.
        var go = Child(root, name, new Vector3(0f, 0.6f, z));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(LevelLayout.RoadWidth + 1f, 1.2f, 0.5f);
        return go;
    }

    /// <summary>
    /// The volume covers x 1.65 to 2.55 on its side, while the post stands further out at 2.6, past
    /// the road's edge at 2.4. The lamp's holder starts inactive, so the marker is dark until
    /// something switches it on.
    /// </summary>
    private static void Marker(GameObject root, string name, float side, float z, LevelMaterials m)
    {
        // Only a picker steered close to this edge reaches the volume.
        var marker = Child(root, name, new Vector3(side * 2.1f, 0.6f, z));
        var box = marker.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.9f, 1.2f, 0.9f);
        Mesh(marker, "Post", StageArt.GatePost, m.post, new Vector3(side * 0.5f, -0.6f, 0f), new Vector3(0.6f, 0.5f, 0.6f));
        var light = Child(marker, "GameObject", new Vector3(side * 0.5f, 0.7f, 0f));
        light.SetActive(false);
        Mesh(light, "Lamp", Shapes.Box(new Vector3(0.3f, 0.3f, 0.3f)), m.lamp, Vector3.Zero, Vector3.One);
    }

    /// <summary>
    /// The multipliers scatter the pieces over x -2.2 to 2.1, y 0.8 to 4.7 and z -1.5 to 1.4; piece
    /// 1, for example, lands at (1.5, 2.1, 1.4). The shower's top of 4.8 lies just above the
    /// highest of them.
    /// </summary>
    private static GameObject Confetti(GameObject root, Vector3 at, LevelMaterials m)
    {
        var go = Child(root, "Confetti", at);
        var shower = go.AddComponent<ConfettiShower>();
        var meshes = StageArt.Confetti;
        for (int i = 0; i < ConfettiShower.Pieces; i++)
        {
            // Spread by a fixed pattern: templates are built before any seed is set.
            float x = ((i * 37) % 44) / 10f - 2.2f, y = 0.8f + ((i * 53) % 40) / 10f, z = ((i * 29) % 30) / 10f - 1.5f;
            var piece = Mesh(go, "Piece", meshes[i % meshes.Length], m.confetti, new Vector3(x, y, z), new Vector3(2f));
            piece.castShadows = false;
        }
        shower.top = 4.8f;
        return go;
    }

    // Water and city -----------------------------------------------------------------------------

    private static void Water(GameObject root, Level level, float length, LevelMaterials m)
    {
        var ocean = Child(root, "Ocean", new Vector3(0f, LevelLayout.Water, length / 2f));
        // The z scale sets the surface's extent, which Level.Build reads from its bounds to place
        // the next level; changing it shifts the spacing of levels.
        ocean.transform.localScale = new Vector3(LevelLayout.OceanWidth, 1f, length);
        var r = ocean.AddComponent<MeshRenderer>();
        r.mesh = SceneryArt.WaterGrid(64, 14f);
        // Shared on purpose: Level.Build swaps the texture on this material through mtrOcean.
        r.sharedMaterial = m.ocean;
        r.castShadows = false;
        ocean.AddComponent<DynamicWater>();
        level.goOcean = ocean;
        level.rndOcean = r;

        var poly = Child(root, "PolyWater", new Vector3(0f, LevelLayout.Water, length / 2f));
        poly.transform.localScale = new Vector3(LevelLayout.OceanWidth / 60f, 1f, length / 60f);
        var pr = poly.AddComponent<MeshRenderer>();
        pr.mesh = SceneryArt.PolyWater;
        pr.material = new Material("Water") { name = "Poly Water", color = Global.oceanColors[0] };
        pr.castShadows = false;
        poly.AddComponent<DynamicWater>();
        // Only one of the two waters shows: the ocean by default, this one after Level.Build swaps
        // them for the low-poly setting.
        poly.SetActive(false);
        level.goPolyWater = poly;
        level.rndPolyWater = pr;
    }

    /// <summary>
    /// Two rows stand on each side, at x 10 every 11 units and at x 18 every 16, stopping 4 short
    /// of the level's end. The count n runs on through both rows, so neighbouring blocks get
    /// different building heights; a normal level has 50 blocks.
    /// </summary>
    private static void CityBlocks(GameObject root, float length, LevelMaterials m)
    {
        var city = Child(root, "City");
        var shapes = SceneryArt.Buildings;
        int n = 0;
        for (int row = 0; row < 2; row++)
        {
            float x = row == 0 ? 10f : 18f, step = row == 0 ? 11f : 16f;
            for (float z = 4f + row * 5f; z < length - 4f; z += step)
                for (int side = -1; side <= 1; side += 2)
                    Block(city, new Vector3(side * x, LevelLayout.Water, z), n++, shapes, m);
        }
    }

    private static void Block(GameObject city, Vector3 at, int n, Mesh[] shapes, LevelMaterials m)
    {
        var block = Child(city, "Block", at);
        var pier = block.AddComponent<MeshRenderer>();
        pier.mesh = PierMesh;
        pier.sharedMaterial = m.pier;
        block.AddComponent<City>().mshModel = shapes;
        // Four buildings on the block, their heights varied by a fixed pattern.
        for (int i = 0; i < 4; i++)
        {
            // Heights run from 0.7 to 1.3 in steps of 0.15, and the four on a block always differ.
            // Block 1 gets 1.0, 0.7, 1.15 and 0.85.
            float h = 0.7f + ((n * 7 + i * 3) % 5) * 0.15f;
            // The index picks the corner: its parity chooses the side in x, its half the side in
            // z.
            var at2 = new Vector3(i % 2 == 0 ? -1.3f : 1.3f, 0.4f, i < 2 ? -1.3f : 1.3f);
            var b = Mesh(block, "Building", shapes[0], m.city, at2, new Vector3(1f, h, 1f));
            b.castShadows = false;
        }
    }

    private static Mesh PierMesh => s_pier.Value;
    /// <summary>
    /// Made on first use and then shared by every block of both templates.
    /// </summary>
    private static readonly Lazy<Mesh> s_pier = new(() => Shapes.Box(new Vector3(5.6f, 0.8f, 5.6f)));

    // Helpers ------------------------------------------------------------------------------------

    private static GameObject Child(GameObject parent, string name, Vector3 at = default)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// Assigns the material as shared, so recolouring it reaches each part built with it; callers
    /// that need a separate colour replace it on the returned renderer.
    /// </summary>
    private static MeshRenderer Mesh(GameObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale)
    {
        var go = Child(parent, name, at);
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }
}
