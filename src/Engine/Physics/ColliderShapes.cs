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

internal sealed class HullColliderShape(VertexSupportMap points, Collider owner) : PointCloudShape(points), IColliderShape
{
    public Collider collider => owner;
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
