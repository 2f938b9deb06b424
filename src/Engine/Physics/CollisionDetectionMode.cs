using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the end of each step; very fast bodies may pass through thin walls.</summary>
    Discrete = 0,
    /// <summary>Fast bodies are swept along their path, so they stop at thin walls.</summary>
    Continuous = 1,
}
