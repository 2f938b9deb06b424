using System.Numerics;
using Engine.Physics;

namespace Engine.Core;

/// <summary>The base of the game's behaviours.</summary>
public abstract class Behaviour : Component
{
}
