using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A Jitter shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider collider { get; }
}

internal sealed class SphereColliderShape(float radius, Collider owner) : SphereShape(radius), IColliderShape
{
    public Collider collider => owner;
}

internal sealed class BoxColliderShape(JVector size, Collider owner) : BoxShape(size), IColliderShape
{
    public Collider collider => owner;
}

internal sealed class CapsuleColliderShape(float radius, float length, Collider owner) : CapsuleShape(radius, length), IColliderShape
{
    public Collider collider => owner;
}

/// <summary>
/// A convex hull's points with what Jitter works out from them when it builds a hull: mass, inertia and box. Most of
/// a hull's cost (60-220 µs, sampling the points from every side), so it is done once for all the balls of a kind.
/// </summary>
internal sealed class Hull
{
    // A hull that is never added to a body: it answers for the points, from what it worked out once.
    private readonly PointCloudShape _points;
    public readonly JSymmetricMatrix inertia;
    public readonly JVector center;
    public readonly float mass;

    public Hull(VertexSupportMap points)
    {
        _points = new PointCloudShape(points);
        _points.CalculateMassInertia(out inertia, out center, out mass);
    }

    public void SupportMap(in JVector direction, out JVector result) => _points.SupportMap(direction, out result);
    public void GetCenter(out JVector point) => _points.GetCenter(out point);
    public void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) =>
        _points.CalculateBoundingBox(orientation, position, out box);
}

/// <summary>A hull shared with the other colliders of its points; it answers exactly as a point cloud of them would.</summary>
internal sealed class HullColliderShape(Hull hull, Collider owner) : RigidBodyShape, IColliderShape
{
    public HullColliderShape(VertexSupportMap points, Collider owner) : this(new Hull(points), owner) { }

    public Collider collider => owner;

    public override void SupportMap(in JVector direction, out JVector result) => hull.SupportMap(direction, out result);

    public override void GetCenter(out JVector point) => hull.GetCenter(out point);

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = hull.inertia;
        com = hull.center;
        mass = hull.mass;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) =>
        hull.CalculateBoundingBox(orientation, position, out box);
}

internal sealed class TriangleColliderShape(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index), IColliderShape
{
    public Collider collider => owner;
}

internal sealed class TransformedColliderShape(RigidBodyShape inner, JVector translation, JMatrix rotation, Collider owner)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider collider => owner;
}

/// <summary>A collider's placement in its body's frame: where its object's origin sits, how it is turned, its scale.</summary>
internal readonly struct ShapePose(Vector3 offset, Quaternion rotation, Vector3 scale)
{
    public readonly Vector3 offset = offset;
    public readonly Quaternion rotation = rotation;
    public readonly Vector3 scale = scale;

    public bool isIdentity => offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;

    /// <summary>A point given in the collider's own space, in the body's frame.</summary>
    public Vector3 Point(Vector3 local) => offset + Vector3.Transform(local * scale, rotation);

    /// <summary>A primitive centred at <paramref name="localCenter"/>, turned by <paramref name="extra"/> on top of the collider's turn.</summary>
    public RigidBodyShape Place(Func<Collider?, RigidBodyShape> make, Collider owner, Vector3 localCenter, Quaternion extra)
    {
        var c = Point(localCenter);
        var r = rotation * extra;
        bool plain = c.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(r.W) - 1f) < 1e-6f;
        if (plain) return make(owner);
        return new TransformedColliderShape(make(null), Conv.J(c), JMatrix.CreateFromQuaternion(Conv.J(r)), owner);
    }
}

internal static class Conv
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
