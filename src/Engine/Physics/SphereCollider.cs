/*
 * Turns a local centre and radius into a world-space ball for physics shapes, closest-point
 * queries, bounds and the debug outline. All four take their size from WorldRadius, and the
 * setters store a value before calling ShapeChanged.
 */
using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>; the largest axis of the object's scale sizes it.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    /// <summary>
    /// The scale's signs are kept here, so callers reading lossyScale pass it through Conv.Abs
    /// first. Radius 0.5 at scale (1, 3, 2) gives 1.5; a zero size gives 1e-4.
    /// </summary>
    internal float WorldRadius(Vector3 scale) => MathF.Max(1e-4f, MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        float r = WorldRadius(pose.scale);
        into.Add(pose.Place(o => o == null ? new SphereShape(r) : new SphereColliderShape(r, o), this, _center, Quaternion.Identity));
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = transform.TransformPoint(_center);
        float r = WorldRadius(Conv.Abs(transform.lossyScale));
        var d = point - c;
        float len = d.Length();
        // A point inside is its own answer, which also keeps a zero len out of the division, as r
        // is at least 1e-4.
        return len <= r ? point : c + d * (r / len);
    }

    internal override Bounds ComputeBounds()
    {
        float r = WorldRadius(Conv.Abs(transform.lossyScale));
        return new Bounds(transform.TransformPoint(_center), new Vector3(2 * r));
    }

    internal override void DrawOutline(Color color) =>
        DebugDraw.AddSphere(transform.TransformPoint(_center), WorldRadius(Conv.Abs(transform.lossyScale)), color);
}
