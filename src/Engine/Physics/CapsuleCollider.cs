/*
 * Gives a capsule its physics shape, nearest point, bounds and debug outline. Dimensions turns
 * radius and height into a scaled radius and the length of the straight part, which BuildShapes
 * hands to Jitter in the body's frame. WorldSegment places the same measures in the world as a
 * segment and a radius, and the queries and the outline work from that.
 */
using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> (ends included) and <see cref="radius"/> along the axis
/// <see cref="direction"/> (0 x, 1 y, 2 z) of the object.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    /// <summary>
    /// The thickness follows the larger of the two side scales, so the section stays round. The
    /// ends are taken off the height: radius 0.5 and height 2 at scale 1 leave a length of 1. At
    /// side scale 3 the radius is 1.5, 2 - 3 clamps to 0, and a sphere remains.
    /// </summary>
    private (float radius, float length) Dimensions(Vector3 scale)
    {
        float axisScale = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float sideScale = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * sideScale);
        float len = MathF.Max(0f, MathF.Abs(_height) * axisScale - 2f * r);
        return (r, len);
    }

    private Vector3 Axis => _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    /// <summary>
    /// Jitter's capsule stands along y; these quarter turns carry y onto x or z.
    /// </summary>
    private static Quaternion AxisTurn(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var (r, len) = Dimensions(pose.scale);
        into.Add(pose.Place(o => o == null ? new CapsuleShape(r, len) : new CapsuleColliderShape(r, len, o), this, _center, AxisTurn(_direction)));
    }

    private (Vector3 a, Vector3 b, float r) WorldSegment()
    {
        var (r, len) = Dimensions(Conv.Abs(transform.lossyScale));
        var c = transform.TransformPoint(_center);
        var axis = Vector3.Normalize(transform.TransformDirection(Axis));
        return (c - axis * (len * 0.5f), c + axis * (len * 0.5f), r);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = WorldSegment();
        var ab = b - a;
        // A capsule shrunk to a sphere has no segment to project on, so t stays 0 instead of
        // dividing by zero.
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        var onAxis = a + ab * t;
        var d = point - onAxis;
        float len = d.Length();
        // The division is reached only when len exceeds r, which is at least 1e-4.
        return len <= r ? point : onAxis + d * (r / len);
    }

    internal override Bounds ComputeBounds()
    {
        var (a, b, r) = WorldSegment();
        return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }

    internal override void DrawOutline(Color color)
    {
        var (a, b, r) = WorldSegment();
        DebugDraw.AddSphere(a, r, color, 12);
        DebugDraw.AddSphere(b, r, color, 12);
        var axis = b - a;
        // A side nearly parallel to the axis would give a cross product close to zero, so y
        // replaces x there. The tiny offsets keep Normalize from getting a zero vector when both
        // ends coincide.
        var side = MathF.Abs(Vector3.Dot(Vector3.Normalize(axis + new Vector3(1e-6f)), Vector3.UnitX)) > 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis + new Vector3(0, 1e-6f, 0), side)) * r;
        var v = Vector3.Normalize(Vector3.Cross(axis + new Vector3(0, 1e-6f, 0), u)) * r;
        DebugDraw.AddLine(a + u, b + u, color);
        DebugDraw.AddLine(a - u, b - u, color);
        DebugDraw.AddLine(a + v, b + v, color);
        DebugDraw.AddLine(a - v, b - v, color);
    }
}
