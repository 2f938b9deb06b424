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

/// <summary>The shared materials of the level templates: colouring one colours every level that uses it.</summary>
public sealed class LevelMaterials
{
    public Material road = new() { name = "Road", color = Global.roadColors[0] };
    public Material shoulder = new() { name = "Shoulder", color = Global.shoulderColors[0] };
    public Material city = new() { name = "City", color = Global.cityColors[0] };
    public Material shattered = PickerPrefabs.NewShatteredMaterial();
    // A bonus level first in a run keeps these: they must already show the first world.
    public Material ocean = new("Water") { name = "Ocean", mainTexture = SceneryArt.OceanTextures[0] };
    public Material markings = new("Unlit") { name = "Road Markings", color = new Color(0.96f, 0.96f, 0.96f) };
    public Material pier = new() { name = "Pier", color = Color.FromBytes(120, 128, 140) };
    public Material post = new() { name = "Gate Post", color = Color.FromBytes(205, 226, 243) };
    public Material white = new() { name = "White" };
    public Material lamp = new("Unlit") { name = "Lamp", color = Color.FromBytes(255, 236, 120) };
    public Material confetti = new("Unlit") { name = "Confetti" };
}
