/*
 * Gives a box its physics shape, nearest point, bounds and debug outline, all worked out from the
 * same centre and size. A setter only reports the change through ShapeChanged; BuildShapes makes
 * the solid later, in the body's frame. The other methods read the transform directly and need no
 * built shape.
 */
using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        // The floor of 1e-4 keeps a box with a zero side from reaching Jitter without thickness.
        var s = Vector3.Max(Conv.Abs(_size) * pose.scale, new Vector3(1e-4f));
        into.Add(pose.Place(o => o == null ? new BoxShape(Conv.J(s)) : new BoxColliderShape(Conv.J(s), o), this, _center, Quaternion.Identity));
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = transform.InverseTransformPoint(point);
        var half = Conv.Abs(_size) * 0.5f;
        var clamped = Vector3.Clamp(local, _center - half, _center + half);
        // An inside point comes back as given, without rounding from the trip through local space.
        return clamped == local ? point : transform.TransformPoint(clamped);
    }

    internal override Bounds ComputeBounds()
    {
        var half = Conv.Abs(_size) * 0.5f;
        var m = transform.localToWorldMatrix;
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the x, y and z sides: i = 5 is +x, -y, +z.
            var c = _center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(c, m);
            mn = Vector3.Min(mn, w);
            mx = Vector3.Max(mx, w);
        }
        return Bounds.FromMinMax(mn, mx);
    }

    internal override void DrawOutline(Color color) =>
        DebugDraw.AddBox(transform.TransformPoint(_center), Conv.Abs(_size) * 0.5f * Conv.Abs(transform.lossyScale), transform.rotation, color);
}
