namespace Engine.Physics;

/// <summary>
/// A surface's friction and bounciness. Colliders share one through <see cref="Collider.sharedMaterial"/>;
/// assigning a material to a collider takes effect at once, also on contacts already touching.
/// </summary>
public sealed class PhysicMaterial
{
    public string name;
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;

    /// <summary>0 keeps nothing of the speed towards the other surface, 1 gives all of it back.</summary>
    public float bounciness;

    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial(string name = "PhysicMaterial") => this.name = name;

    public PhysicMaterial(PhysicMaterial source)
    {
        name = source.name;
        dynamicFriction = source.dynamicFriction;
        staticFriction = source.staticFriction;
        bounciness = source.bounciness;
        frictionCombine = source.frictionCombine;
        bounceCombine = source.bounceCombine;
    }

    /// <summary>The surface of a collider that has no material.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    internal static (float friction, float restitution) Combine(PhysicMaterial a, PhysicMaterial b)
    {
        // The stronger rule of the two wins, so an icy or a bouncy surface keeps its character.
        var fm = (PhysicMaterialCombine)Math.Max((int)a.frictionCombine, (int)b.frictionCombine);
        var bm = (PhysicMaterialCombine)Math.Max((int)a.bounceCombine, (int)b.bounceCombine);
        float f = Apply(fm, a.dynamicFriction, b.dynamicFriction);
        float r = Apply(bm, a.bounciness, b.bounciness);
        return (MathF.Max(0f, f), Math.Clamp(r, 0f, 1f));
    }

    private static float Apply(PhysicMaterialCombine mode, float x, float y) => mode switch
    {
        PhysicMaterialCombine.Minimum => MathF.Min(x, y),
        PhysicMaterialCombine.Multiply => x * y,
        PhysicMaterialCombine.Maximum => MathF.Max(x, y),
        _ => (x + y) * 0.5f,
    };

    public override string ToString() => $"PhysicMaterial '{name}'";
}
