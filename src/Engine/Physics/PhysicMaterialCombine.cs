namespace Engine.Physics;

/// <summary>How two surfaces' friction or bounciness are combined when they touch.</summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
