using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Game;

namespace Scooper.Picking;

/// <summary>Turns its object about its own y axis, for the blades.</summary>
public class Spinner : Behaviour
{
    public float degreesPerSecond = 360f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
