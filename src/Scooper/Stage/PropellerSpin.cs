using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Stage;

/// <summary>Turns its object about its own vertical axis, for propellers and blades.</summary>
public class PropellerSpin : Behaviour
{
    public float degreesPerSecond = 1440f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
