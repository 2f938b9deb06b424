using Engine.Core;
using Engine.Rendering;

namespace Scooper.Levels;

/// <summary>A block of city buildings beside the road: every building of the block takes one shape, drawn at start.</summary>
public class City : Behaviour
{
    public enum CityType
    {
        Sphere = 0,
        Cube = 1,
        Cylinder = 2,
        Pyramid = 3,
        Capsule = 4,
        IcoSpehere = 5,
        Cone = 6,
    }

    /// <summary>The building shapes, one per <see cref="CityType"/>.</summary>
    public Mesh[] mshModel = [];

    /// <summary>The shape the block took.</summary>
    internal int shape = -1;

    protected override void Start()
    {
        shape = GameRandom.Range(0, 7);
        if (shape >= mshModel.Length) return;
        foreach (var child in transform.GetChildren())
            if (child.GetComponent<MeshRenderer>() is { } building) building.mesh = mshModel[shape];
    }
}
