/*
 * Integrates a shard's motion each frame from the launch values ShatteredTemplate gives it, and
 * deactivates its object once age reaches life.
 */
using System.Numerics;
using Engine.Core;

namespace Scooper.Picking;

/// <summary>One shard of the burst: flies out, falls and shrinks away.</summary>
public class BurstShard : Behaviour
{
    public Vector3 velocity;
    public Vector3 spin;
    public float life = 0.8f;

    private float age;
    /// <summary>
    /// Shrinking multiplies this fixed size, since scaling the current one would compound each
    /// frame.
    /// </summary>
    private Vector3 startScale;

    protected override void Start() => startScale = transform.localScale;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        velocity += new Vector3(0f, -9.81f, 0f) * dt;
        transform.localPosition += velocity * dt;
        transform.Rotate(spin * dt);
        // At life 0.8, age 0.2 leaves 0.75; the floor stops a late frame making the scale
        // negative.
        float left = MathF.Max(0f, 1f - age / life);
        transform.localScale = startScale * left;
        if (left <= 0f) gameObject.SetActive(false);
    }
}
