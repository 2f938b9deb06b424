using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Picking;

namespace Scooper.Levels;

/// <summary>Takes a blender's place in the stage files until the blender's own behaviour exists.</summary>
public sealed class BlenderStandIn : Behaviour
{
    public DroneStandIn.FlyMode flyMode;
}
