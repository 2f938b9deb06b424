/*
 * Builds the whole scene in one call to Build: camera and sun, a road of separate visual pieces
 * over a single box collider, a grid of balls copied from one template, two power-up pads, and
 * last the picker. Build itself starts no motion. The BallFieldDriver added to the picker calls
 * Play from its Start, and after that only logs the pointer and the picker's x.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Game;
using Scooper.Picking;

namespace Scooper.Tools.Scenes;

/// <summary>
/// A developer's scene: the picker drives down a plain road through a field of all twelve ball kinds, weaving
/// a little, and scoops them up. It shows the balls, the scoop and the physics together without a level.
/// </summary>
public static class BallField
{
    public const string Name = "BallField";
    public const int Rows = 60;

    /// <summary>The colours the plain kinds wear here, as stage contents would tint them.</summary>
    public static readonly Color[] Tints =
    [
        Color.FromBytes(255, 40, 40), Color.FromBytes(40, 110, 255), Color.FromBytes(255, 200, 0), Color.FromBytes(0, 200, 90),
        Color.FromBytes(200, 60, 255), Color.FromBytes(255, 130, 0), Color.FromBytes(0, 210, 220),
    ];

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.eulerAngles = new Vector3(25f, 0f, 0f);
        cam.transform.position = Global.pickerPos + Global.cameraDist;

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);

        var roadMaterial = new Material { name = "Road", color = Global.roadColors[0] };
        var lines = new Material("Unlit") { name = "Lines", color = Color.white };
        var road = new GameObject("Road") { tag = "Road" };
        for (int i = -1; i < 40; i++)
        {
            var piece = new GameObject("Road Piece", road.transform);
            piece.transform.position = new Vector3(0f, 0f, i * SceneryArt.RoadPieceLength);
            piece.AddComponent<MeshRenderer>().mesh = SceneryArt.Road;
            piece.GetComponent<MeshRenderer>()!.sharedMaterial = roadMaterial;
            var marks = new GameObject("Markings", piece.transform);
            marks.AddComponent<MeshRenderer>().mesh = SceneryArt.RoadMarkings;
            marks.GetComponent<MeshRenderer>()!.sharedMaterial = lines;
        }
        // One box carries the whole length, so the physics meets no joins between the visual
        // pieces. Its top lies at -0.25 + 0.25 = 0, and it runs from z = 195 - 205 = -10 to z =
        // 400.
        var slab = road.AddComponent<BoxCollider>();
        slab.center = new Vector3(0f, -0.25f, 195f);
        slab.size = new Vector3(SceneryArt.RoadWidth, 0.5f, 410f);

        var template = PickerPrefabs.BallTemplate();
        var tints = Tints.Select(c => new Material { name = "Ball Tint", color = c }).ToArray();
        var field = new GameObject("Field");
        int n = 0;
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < 6; col++)
            {
                // n runs on across the rows, so with six columns two rows go through all twelve
                // kinds, and 60 rows give 30 balls of each.
                var kind = (Ball.Type)(n % 12);
                var ball = template.GetComponent<Ball>()!;
                // The kind must be on the template before the copy is made, as nothing sets it on
                // the copy afterwards.
                ball.type = kind;
                var copy = GameObject.Instantiate(template, new Vector3(-0.75f + 0.3f * col, 0.2f, 5f + 0.8f * row), Quaternion.Identity, field.transform);
                // n + row equals 7 * row + col, so with seven tints the index comes out as col:
                // row 3, column 2 has n = 20, and 23 % 7 = 2.
                if ((int)kind <= (int)Ball.Type.Cone) copy.GetComponent<MeshRenderer>()!.sharedMaterial = tints[(n + row) % tints.Length];
                n++;
            }

        // Pads along the way bring the blades and then the arms out.
        GameObject.Instantiate(PickerPrefabs.PadTemplate(PowerUp.Type.Blade2x), new Vector3(0f, 0f, 3.9f), Quaternion.Identity);
        GameObject.Instantiate(PickerPrefabs.PadTemplate(PowerUp.Type.Arm), new Vector3(0f, 0f, 30f), Quaternion.Identity);

        var picker = PickerPrefabs.BuildPicker();
        picker.transform.position = Global.pickerPos;
        picker.SetSkin(8);
        picker.gameObject.AddComponent<BallFieldDriver>();
    }
}
