namespace Engine.Physics;

/// <summary>A shape attached to an object that takes part in physics. Its kinds come from the physics layer.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports bodies entering and leaving it and never pushes anything.</summary>
    public bool isTrigger;
}

/// <summary>What a behaviour hears of a contact: the other object and its collider.</summary>
public sealed class Collision
{
    public GameObject gameObject { get; init; } = null!;
    public Collider collider { get; init; } = null!;
    public Transform transform => gameObject.transform;
}
