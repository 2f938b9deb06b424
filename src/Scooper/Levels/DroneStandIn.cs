using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Picking;

namespace Scooper.Levels;

/// <summary>Takes a drone's place in the stage files until the drone's own behaviour exists.</summary>
public sealed class DroneStandIn : Behaviour
{
    public enum FlyMode { Random = -1, Sinus = 0, Line = 1, Z = 2, Haci = 3, Sinus2 = 4 }
    public enum BallSize { Normal = 1, Big = 2, Random = 3 }

    public FlyMode flyMode;
    public Ball.Type ballType;
    public BallSize ballSize = BallSize.Normal;
    public bool explode;
}
