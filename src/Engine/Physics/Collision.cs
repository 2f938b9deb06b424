using System.Numerics;
using Jitter2.Collision.Shapes;
using Engine.Core;

namespace Engine.Physics;

/// <summary>What a behaviour hears of a contact: the other object, its collider and its body.</summary>
public sealed class Collision
{
    /// <summary>The other body's object (its rigid body's object, or the collider's own for a static one).</summary>
    public GameObject gameObject { get; init; } = null!;
    public Collider collider { get; init; } = null!;
    public Rigidbody? rigidbody { get; init; }
    public Transform transform => gameObject.transform;

    /// <summary>The other body's velocity relative to this one's when the contact was reported.</summary>
    public Vector3 relativeVelocity { get; init; }
}
