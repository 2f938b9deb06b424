using System.Numerics;
using Engine.Core;

namespace Scooper.Picking;

/// <summary>The burst left where a ball shatters on a tray; it clears itself away.</summary>
public class ShatteredBall : Behaviour
{
    protected override void Start() => Destroy(gameObject, 2f);
}
