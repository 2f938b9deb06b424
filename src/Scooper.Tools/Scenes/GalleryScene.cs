/*
 * Builds one static set of art under a single "Gallery" root, laid out by depth: balls near z = 0,
 * pickers, gate and stage objects behind them, then road and buildings, and the picture wall at z
 * = 40. Build runs once from top to bottom, and nearly everything goes through Place, which makes
 * one object with a mesh and a material. Picture, BuildPicker and BuildGate are composed from
 * Place. After that the only motion comes from the GallerySpin and GalleryControls components
 * added here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Audio;
using Engine.Rendering;
using Scooper.Art;

namespace Scooper.Tools.Scenes;

/// <summary>
/// Lays out every generated mesh and picture to look at in the window: balls in front, then the picker and its
/// power-up parts, the stage objects, the road and the city, and a wall of pictures at the back. Arrow keys or
/// W/A/S/D move the camera, Q and R lower and raise it, and 1 to 9 play the sounds.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Art Gallery";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        // The wall at z = 40 is 53 units ahead of the camera's start at z = −13, so 200 leaves
        // room to back away before it is clipped.
        cam.AddComponent<Camera>().farClipPlane = 200f;
        cam.transform.position = new Vector3(0, 9f, -13f);
        cam.transform.eulerAngles = new Vector3(32, 0, 0);
        // The controls move their own transform, so they have to sit on the camera object.
        cam.AddComponent<GalleryControls>();

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, -30, 0);

        // One instance shared by trims, road markings, confetti, gate parts and more; changing its
        // colour later would tint them all.
        var white = new Material("Lit") { name = "Gallery White" };
        var root = new GameObject("Gallery");

        // The textured ocean under everything, and the low-poly water off to the left.
        var ocean = Place(root, "Ocean", SceneryArt.WaterGrid(64, 12f), new Material("Lit") { name = "Gallery Ocean", mainTexture = SceneryArt.OceanTextures[0] }, new Vector3(0, -0.6f, 14));
        // Stretched in x and z only, so the height of the mesh stays as generated.
        ocean.transform.localScale = new Vector3(60f, 1f, 60f);
        Place(root, "Poly Water", SceneryArt.PolyWater, new Material("Lit") { name = "Gallery Water", color = Color.FromBytes(53, 213, 242) }, new Vector3(-60, -0.6f, 14));

        // Balls: the plain kinds in the ball colours, as a level would tint them.
        var tints = new[] { new Color(1, 0, 0), new Color(0.77f, 0, 1), new Color(0, 0.29f, 1), new Color(0, 0.7f, 0.63f), new Color(1, 0.6f, 0), new Color(0.2f, 0.8f, 0.2f) };
        // One ball per kind in a row along x, 1.4 units apart: kind 0 at −7.7, kind 1 at −6.3.
        for (int k = 0; k < BallArt.KindCount; k++)
        {
            var mat = new Material("Lit") { name = $"Ball {BallArt.KindNames[k]}" };
            // These three kinds get neither tint nor texture; their material keeps its default
            // colour. The empty branch keeps them out of the tint case below.
            if (k is BallArt.Truck or BallArt.Duck or BallArt.Color) { }
            else if (k == BallArt.Emoji) mat.mainTexture = BallArt.EmojiTextures[0];
            else mat.color = tints[k % tints.Length];
            var ball = Place(root, BallArt.KindNames[k], BallArt.Mesh(k), mat, new Vector3(-7.7f + k * 1.4f, 0.5f, 0));
            // The emoji ball is held at a set angle and does not turn, unlike the other kinds.
            if (k == BallArt.Emoji) ball.transform.eulerAngles = BallArt.EmojiEuler;
            else ball.AddComponent<GallerySpin>().degreesPerSecond = 30f;
        }
        // Starts at 1 because emoji texture 0 is already on the ball in the row of kinds. This
        // second row lies 1.6 units behind it, with e = 1 at x = −3.5.
        for (int e = 1; e < FaceArt.EmojiCount; e++)
        {
            var mat = new Material("Lit") { name = $"Emoji {e + 1}", mainTexture = BallArt.EmojiTextures[e] };
            var ball = Place(root, $"Emoji {e + 1}", BallArt.Mesh(BallArt.Emoji), mat, new Vector3(-4.9f + e * 1.4f, 0.5f, 1.6f));
            ball.transform.eulerAngles = BallArt.EmojiEuler;
        }

        BuildPicker(root, white, new Vector3(-5, 0, 5), skin: 0, blades: 2, arms: true, magnet: true);
        // Skin 8 is past the eight textures, so BuildPicker falls back to the default skin colour.
        BuildPicker(root, white, new Vector3(-1, 0, 5), skin: 8, blades: 0, arms: false, magnet: false);
        // The eight textured skins at 0.6 size, four to a row: s = 5 is column 1, row 1, at x =
        // 4.7, z = 6.6.
        for (int s = 0; s < 8; s++)
            BuildPicker(root, white, new Vector3(2.5f + (s % 4) * 2.2f, 0, 4 + (s / 4) * 2.6f), skin: s, blades: 0, arms: false, magnet: false, scale: 0.6f);

        BuildGate(root, white, new Vector3(-4, 0, 8.5f));
        var drone = Place(root, "Drone", StageArt.DroneBody, new Material("Lit") { color = new Color(1, 1, 0.04f) }, new Vector3(2, 2.2f, 11));
        drone.AddComponent<GallerySpin>().degreesPerSecond = 60f;
        var propMat = new Material("Lit") { color = new Color(0, 0.4f, 1f) };
        // Propellers are children of the drone, so the mounts are read in its local space and each
        // propeller's own spin adds to the body's 60 degrees per second.
        foreach (var m in StageArt.PropellerMounts)
            Place(drone, "Propeller", StageArt.DronePropeller, propMat, m).AddComponent<GallerySpin>().degreesPerSecond = 900f;
        var blender = Place(root, "Blender", StageArt.BlenderBody, new Material("Lit") { color = new Color(0.97f, 0.5f, 1f) }, new Vector3(4.5f, 2f, 11));
        blender.AddComponent<GallerySpin>().degreesPerSecond = 120f;
        // Parented to the blender, so the blades ride along with the body's turn while spinning
        // faster themselves.
        Place(blender, "Blades", StageArt.BlenderBlades, propMat, new Vector3(0, StageArt.BlenderBladeHeight, 0)).AddComponent<GallerySpin>().degreesPerSecond = 600f;
        for (int k = 0; k < 5; k++)
        {
            var pad = Place(root, "PowerUp", StageArt.PowerUpPad, new Material("Unlit") { color = StageArt.PowerUpColors[k].ToColor() }, new Vector3(1.5f + k * 1.3f, 0, 14));
            var pic = Picture(pad, StageArt.PowerUpSprites[k].texture, new Vector3(0, 0.06f, 0), 0.8f);
            // The quad faces −z as built; a quarter turn about x lays it flat, facing up from just
            // above the pad's origin.
            pic.transform.localEulerAngles = new Vector3(90, 0, 0);
        }
        // Each piece gets a different tilt and one of three heights, so the shapes are seen from
        // several sides: i = 4 sits at y = 0.8.
        for (int i = 0; i < StageArt.Confetti.Length; i++)
        {
            var c = Place(root, "Confetti", StageArt.Confetti[i], white, new Vector3(8 + i * 0.3f, 0.6f + (i % 3) * 0.2f, 12));
            c.transform.eulerAngles = new Vector3(i * 40, i * 25, i * 15);
        }

        // Road, kerbs and tunnel, then the seven buildings beside them.
        var roadMat = new Material("Lit") { color = Color.FromBytes(65, 135, 71) };
        var shoulderMat = new Material("Lit") { color = Color.FromBytes(205, 226, 243) };
        // Two road pieces laid end to end, the second starting one piece length after the first.
        for (int i = 0; i < 2; i++)
        {
            float z = 17 + i * SceneryArt.RoadPieceLength;
            Place(root, "Road", SceneryArt.Road, roadMat, new Vector3(0, 0, z));
            Place(root, "Markings", SceneryArt.RoadMarkings, white, new Vector3(0, 0, z));
            Place(root, "Shoulder", SceneryArt.Shoulder, shoulderMat, new Vector3(SceneryArt.RoadWidth / 2, 0, z));
            // The half turn makes the shoulder run back towards −z, so it is placed one piece
            // length further on to cover the same stretch as the right one.
            var left = Place(root, "Shoulder", SceneryArt.Shoulder, shoulderMat, new Vector3(-SceneryArt.RoadWidth / 2, 0, z + SceneryArt.RoadPieceLength));
            left.transform.eulerAngles = new Vector3(0, 180, 0);
        }
        Place(root, "Tunnel", SceneryArt.Tunnel, new Material("Lit") { color = Color.FromBytes(40, 26, 109) }, new Vector3(0, 0, 24));
        var cityMat = new Material("Lit") { color = Color.FromBytes(105, 176, 255) };
        // Buildings alternate sides, even indices at x = −6 and odd at 6, from z = 18 for the
        // first to 33.6 for the seventh.
        for (int i = 0; i < 7; i++)
            Place(root, SceneryArt.BuildingNames[i], SceneryArt.Building(i), cityMat, new Vector3(i % 2 == 0 ? -6 : 6, 0, 18 + i * 2.6f));

        // The pictures on a wall at the back, facing the camera.
        var all = UiArt.All;
        const int cols = 12;
        // Fills rows of twelve from the top left: i = 13 is column 1, row 1, at x = −9.9, y = 7.3.
        for (int i = 0; i < all.Count; i++)
        {
            var (name, sprite) = all[i];
            var pic = Picture(root, sprite.texture, new Vector3(-12.1f + (i % cols) * 2.2f, 9.5f - (i / cols) * 2.2f, 40), 2f);
            pic.name = name;
        }
        // The skins and oceans share a fixed strip at y = −3 that does not follow the number of
        // pictures above. Five rows of the wall, 60 pictures, stay clear of it; a sixth would
        // reach into it.
        for (int i = 0; i < 8; i++) Picture(root, PickerArt.SkinTexture(i), new Vector3(-12.1f + i * 2.2f, -1.5f + 9.5f - 5 * 2.2f, 40), 2f);
        for (int i = 0; i < 5; i++) Picture(root, SceneryArt.OceanTextures[i], new Vector3(6.3f + i * 2.2f, -1.5f + 9.5f - 5 * 2.2f, 40), 2f);
    }

    /// <summary>
    /// The position is local to the parent, so parts of a compound object move, turn and scale with
    /// it. The material is set as shared, so callers passing the same instance link those objects'
    /// looks.
    /// </summary>
    private static GameObject Place(GameObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Every picture uses this unit square, whose size comes from the object's scale; the key must
    /// stay distinct from other meshes in ArtCache.
    /// </summary>
    private static Mesh Quad => ArtCache.Get("Gallery/Quad", () =>
    {
        // Faces −z, towards a camera looking along +z; texture row 0 at the top.
        var b = new MeshBuilder();
        // Corners and texture coordinates pair up by position: bottom right, bottom left, top
        // left, top right. Reordering one list without the other would twist or flip the picture.
        b.Face([new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0)],
            [new(1, 1), new(0, 1), new(0, 0), new(1, 0)]);
        return b.ToMesh("Picture Quad");
    });

    /// <summary>
    /// Each call makes its own material, since each picture has its own texture. The texture's name
    /// also names the object, and callers may rename it afterwards.
    /// </summary>
    private static GameObject Picture(GameObject parent, Texture2D texture, Vector3 at, float size)
    {
        var mat = new Material("Unlit") { name = texture.name, mainTexture = texture, transparent = true };
        var go = Place(parent, texture.name, Quad, mat, at);
        // The cast avoids integer division. The longer side gets the full size and the other
        // shrinks: at size 2, a 128 × 64 texture becomes 2 × 1 and a 64 × 128 one becomes 1 × 2.
        float ratio = texture.width / (float)texture.height;
        go.transform.localScale = ratio >= 1 ? new Vector3(size, size / ratio, 1) : new Vector3(size * ratio, size, 1);
        return go;
    }

    /// <summary>
    /// Assembles a picker from separate parts under one object, so the offsets below are in
    /// unscaled picker units and the scale applies to all of them at once.
    /// </summary>
    private static void BuildPicker(GameObject root, Material white, Vector3 at, int skin, int blades, bool arms, bool magnet, float scale = 1f)
    {
        var picker = new GameObject("Picker", root.transform);
        picker.transform.localPosition = at;
        picker.transform.localScale = new Vector3(scale);
        // Only 0 to 7 select a skin texture; a higher number gives the plain default colour.
        var skinMat = skin < 8
            ? new Material("Lit") { name = $"Skin {skin}", mainTexture = PickerArt.SkinTexture(skin) }
            : new Material("Lit") { name = "Skin Default", color = PickerArt.DefaultSkinColor.ToColor() };
        Place(picker, "Body", PickerArt.Body, skinMat, Vector3.Zero);
        Place(picker, "Trim", PickerArt.Trim, white, Vector3.Zero);
        foreach (var m in PickerArt.BladeMounts(blades))
        {
            // With no blades asked for, nothing is placed, whatever mounts the call returns.
            if (blades == 0) break;
            Place(picker, "Rotor", PickerArt.BladeRotor, white, m).AddComponent<GallerySpin>().degreesPerSecond = 540f;
            // The mount's side picks the bracket's mesh and puts it 0.05 outside the scoop's edge,
            // level with its rotor.
            bool left = m.X < 0;
            Place(picker, "Bracket", PickerArt.BladeBracket(left), white, new Vector3(left ? -PickerArt.ScoopHalfWidth - 0.05f : PickerArt.ScoopHalfWidth + 0.05f, m.Y, m.Z));
        }
        if (arms)
            foreach (bool left in new[] { true, false })
                Place(picker, "Arm", PickerArt.Arm(left), white, new Vector3(left ? -0.82f : 0.82f, 0, PickerArt.ScoopFront));
        if (magnet) Place(picker, "Magnet", PickerArt.Magnet, white, new Vector3(0, 0.8f, -0.55f));
    }

    /// <summary>
    /// Offsets are relative to the gate's root, with +z leading away from the picker.
    /// </summary>
    private static void BuildGate(GameObject root, Material white, Vector3 at)
    {
        // The picker stops at the gate's root, kicks the balls ahead into the tray, and the barrier stands beyond it.
        var gate = new GameObject("Door", root.transform);
        gate.transform.localPosition = at;
        var tray = Place(gate, "Tray", StageArt.GateTray, new Material("Lit") { color = Color.FromBytes(255, 255, 255) }, new Vector3(0, 0.19f, 3));
        Place(tray, "Shards", StageArt.Shards, new Material("Lit") { color = Color.FromBytes(65, 135, 71) }, new Vector3(0.8f, 0, 0));
        // The posts stand behind the tray: its centre at 3, plus half its depth, plus a gap of
        // 0.2. Beam, counter and barriers use the same z, so they follow if the tray's size
        // changes.
        float z = 3 + StageArt.TraySize.Y / 2 + 0.2f;
        var postMat = new Material("Lit") { color = Color.FromBytes(205, 226, 243) };
        Place(gate, "Post", StageArt.GatePost, postMat, new Vector3(-StageArt.GateHalfWidth, 0, z));
        Place(gate, "Post", StageArt.GatePost, postMat, new Vector3(StageArt.GateHalfWidth, 0, z));
        Place(gate, "Beam", StageArt.GateBeam, white, new Vector3(0, StageArt.GatePostHeight + 0.1f, z));
        Place(gate, "Counter", StageArt.GateCounter, white, new Vector3(0, StageArt.GatePostHeight + 0.7f, z));
        // Across the road, as a closed gate holds them; a passed gate lifts them to (150, −90, −90) and (30, −90, −90).
        var arm1 = Place(gate, "Barrier1", StageArt.GateArm, white, new Vector3(-StageArt.GateHalfWidth + 0.1f, 0.9f, z));
        arm1.transform.localEulerAngles = new Vector3(90, -90, -90);
        // The right arm takes the same angles as the left; the mirrored mesh is what makes it
        // reach the other way.
        var arm2 = Place(gate, "Barrier2", StageArt.GateArmMirrored, white, new Vector3(StageArt.GateHalfWidth - 0.1f, 0.9f, z));
        arm2.transform.localEulerAngles = new Vector3(90, -90, -90);
        var label = new GameObject("Counter Text", gate.transform);
        // Set 0.1 in front of the counter, on the camera's side, so the panel does not cover the
        // text.
        label.transform.localPosition = new Vector3(0, StageArt.GatePostHeight + 0.7f, z - 0.1f);
        label.AddComponent<TextMesh>().text = "7 / 30";
        Place(gate, "Splash", SceneryArt.Splash, white, new Vector3(StageArt.GateHalfWidth + 1.5f, -0.6f, 2));
    }
}
