using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step; heavier bodies move less.</summary>
    Force = 0,
    /// <summary>An acceleration, applied over the next physics step, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>An instant kick in newton-seconds; heavier bodies move less.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}
