/*
 * Turns box, sphere, capsule and mesh settings into shapes for the Jitter2 physics library, and
 * answers closest-point, bounds and outline requests for the same settings. BuildShapes works from
 * the pose it is handed and appends to the caller's list, while the other overrides read the
 * object's transform afresh on each call and give world-space results. Both routes must size a
 * collider alike, so the sphere and capsule send both through one helper. Property setters store
 * the value and then call ShapeChanged, so a field written directly does not announce itself. Only
 * the mesh collider has static state: a locked cache of hulls shared by its instances.
 */
using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.One;

    /// <summary>
    /// The field is written before ShapeChanged runs, so whatever reads it from there sees the new
    /// value. Setting an equal value still calls it.
    /// </summary>
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        // Taking the absolute size lets a negative one describe the same box, and the floor keeps
        // a flat box from having zero thickness: size (2, -1, 0) at scale 1 gives (2, 1, 0.0001).
        var s = Vector3.Max(Conv.Abs(_size) * pose.scale, new Vector3(1e-4f));
        // The scale is already in s, so the shape itself is built at its final size; Place gets
        // the unscaled centre and no extra turn.
        into.Add(pose.Place(o => o == null ? new BoxShape(Conv.J(s)) : new BoxColliderShape(Conv.J(s), o), this, _center, Quaternion.Identity));
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = transform.InverseTransformPoint(point);
        var half = Conv.Abs(_size) * 0.5f;
        var clamped = Vector3.Clamp(local, _center - half, _center + half);
        // An unchanged clamp means the point is inside or on the box, and returning the argument
        // itself avoids rounding from a trip through local space. With centre 0 and size 1, local
        // (2, 0.2, 0) clamps to (0.5, 0.2, 0).
        return clamped == local ? point : transform.TransformPoint(clamped);
    }

    internal override Bounds ComputeBounds()
    {
        var half = Conv.Abs(_size) * 0.5f;
        var m = transform.localToWorldMatrix;
        // Starting from the opposite extremes makes the first corner replace both values.
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The low three bits of i choose the side on x, y and z: i = 5 (binary 101) gives +x,
            // -y, +z. All eight corners are needed, since under rotation any of them may be the
            // outermost.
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

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>; the largest axis of the object's scale sizes it.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    /// <summary>
    /// A ball cannot stretch, so the largest scale component sizes it: radius 0.5 at scale (1, 3,
    /// 2) gives 1.5. The scale must be non-negative, or a mirrored axis would lose the comparison;
    /// callers using lossyScale pass it through Conv.Abs.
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
        // A point inside the ball is its own answer. This test also guards the division, because r
        // is at least 0.0001 and a zero len therefore returns here.
        return len <= r ? point : c + d * (r / len);
    }

    internal override Bounds ComputeBounds()
    {
        float r = WorldRadius(Conv.Abs(transform.lossyScale));
        // Bounds takes a full size here, hence the diameter.
        return new Bounds(transform.TransformPoint(_center), new Vector3(2 * r));
    }

    internal override void DrawOutline(Color color) =>
        DebugDraw.AddSphere(transform.TransformPoint(_center), WorldRadius(Conv.Abs(transform.lossyScale)), color);
}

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
    /// <summary>
    /// Out-of-range values are pulled to the nearest axis, so 5 becomes 2. A serialized value
    /// bypasses this setter, and the switches below treat anything but 0 and 2 as y.
    /// </summary>
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    /// <summary>
    /// Returns the scaled radius and the length of the straight part between the two cap centres,
    /// not the total height. The scale must be non-negative.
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
        // Both caps come off the scaled height. Height 2 and radius 0.5 at scale 1 leave 1; at
        // scale (2, 1, 1) along y the radius becomes 1 and nothing is left, so the capsule becomes
        // a ball.
        float len = MathF.Max(0f, MathF.Abs(_height) * axisScale - 2f * r);
        return (r, len);
    }

    /// <summary>
    /// Must name the same axis that AxisTurn turns y onto, or queries and outlines would part from
    /// the simulated shape.
    /// </summary>
    private Vector3 Axis => _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    /// <summary>
    /// The unturned capsule lies along y. A turn of -90 degrees about z takes +y to +x, and +90
    /// degrees about x takes +y to +z.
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
        // Normalized because len already includes the scale.
        var axis = Vector3.Normalize(transform.TransformDirection(Axis));
        return (c - axis * (len * 0.5f), c + axis * (len * 0.5f), r);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = WorldSegment();
        var ab = b - a;
        // A capsule shrunk to a ball has a equal to b, so t is set to 0 instead of dividing by
        // zero. Otherwise the point is projected onto the segment and held between its ends.
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        var onAxis = a + ab * t;
        var d = point - onAxis;
        float len = d.Length();
        return len <= r ? point : onAxis + d * (r / len);
    }

    internal override Bounds ComputeBounds()
    {
        var (a, b, r) = WorldSegment();
        // Growing the box of the two cap centres by r on every side encloses the caps and the
        // straight part at any angle.
        return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }

    internal override void DrawOutline(Color color)
    {
        var (a, b, r) = WorldSegment();
        DebugDraw.AddSphere(a, r, color, 12);
        DebugDraw.AddSphere(b, r, color, 12);
        var axis = b - a;
        // Picks a helper direction well away from the axis, since a cross product with a nearly
        // parallel vector is close to zero and has no usable direction. The tiny offsets here and
        // below keep Normalize from receiving a zero vector when a equals b.
        var side = MathF.Abs(Vector3.Dot(Vector3.Normalize(axis + new Vector3(1e-6f)), Vector3.UnitX)) > 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis + new Vector3(0, 1e-6f, 0), side)) * r;
        var v = Vector3.Normalize(Vector3.Cross(axis + new Vector3(0, 1e-6f, 0), u)) * r;
        DebugDraw.AddLine(a + u, b + u, color);
        DebugDraw.AddLine(a - u, b - u, color);
        DebugDraw.AddLine(a + v, b + v, color);
        DebugDraw.AddLine(a - v, b - v, color);
    }
}

/// <summary>
/// A collider shaped by a mesh. A <see cref="convex"/> one (and any on a moving body) takes the mesh's convex hull;
/// otherwise the mesh's triangles are used as they are, for static scenery.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Mesh? _mesh;
    [SerializeField] private bool _convex;

    public Mesh? sharedMesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }
    public bool convex { get => _convex; set { _convex = value; ShapeChanged(); } }

    // Balls of one kind share their hull; the cache is keyed by mesh, its version and the scale.
    private static readonly Dictionary<(Mesh, int, Vector3), VertexSupportMap> s_hulls = [];
    /// <summary>
    /// Guards s_hulls, which all mesh colliders share.
    /// </summary>
    private static readonly Lock s_lock = new();

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var mesh = _mesh;
        // A missing mesh, or one with too few vertices for a single triangle, adds no shape and
        // gives no warning.
        if (mesh == null || mesh.vertexCount < 3) return;
        // A non-kinematic rigid body forces the hull even when convex is off. With no body or no
        // rigid body the pattern fails, and the flag alone decides.
        bool hull = _convex || body is { rigidbody: { isKinematic: false } };
        if (hull)
        {
            try { into.Add(new HullColliderShape(HullPoints(mesh, pose), this)); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                Debug.LogWarning($"MeshCollider on '{name}': the mesh '{mesh.name}' has no volume ({ex.Message}).");
            }
            return;
        }
        // Vertices stay in mesh order with duplicates kept, because mesh.triangles indexes into
        // this array.
        var verts = new JVector[mesh.vertexCount];
        for (int i = 0; i < verts.Length; i++) verts[i] = Conv.J(pose.Point(mesh.vertices[i]));
        TriangleMesh tm;
        try { tm = new TriangleMesh(verts, mesh.triangles, true); }
        catch (ArgumentException ex)
        {
            Debug.LogWarning($"MeshCollider on '{name}': the mesh '{mesh.name}' is broken ({ex.Message}).");
            return;
        }
        // Each triangle becomes its own shape, all sharing one TriangleMesh and reporting this
        // collider.
        for (int i = 0; i < tm.Indices.Length; i++) into.Add(new TriangleColliderShape(tm, i, this));
    }

    private static VertexSupportMap HullPoints(Mesh mesh, in ShapePose pose)
    {
        // The cache key holds the scale but no offset or rotation, so a pose that is not identity
        // builds its own map and skips the cache.
        if (!pose.isIdentity) return new VertexSupportMap(Points(mesh, pose));
        var key = (mesh, mesh.version, pose.scale);
        // The lock is held while building too, so two threads asking for one key do not both build
        // it; other callers wait meanwhile.
        lock (s_lock)
        {
            if (s_hulls.TryGetValue(key, out var map)) return map;
            // The whole cache is dropped rather than its oldest entries, which caps it at 257.
            // Maps already handed out live on with their shapes.
            if (s_hulls.Count > 256) s_hulls.Clear();
            map = new VertexSupportMap(Points(mesh, pose));
            s_hulls[key] = map;
            return map;
        }
    }

    private static JVector[] Points(Mesh mesh, in ShapePose pose)
    {
        var seen = new HashSet<Vector3>();
        var list = new List<JVector>(mesh.vertexCount);
        // Repeated positions add nothing to a hull, so only the first of each is kept, compared
        // exactly and before the pose is applied.
        foreach (var v in mesh.vertices)
            if (seen.Add(v)) list.Add(Conv.J(pose.Point(v)));
        return [.. list];
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        // Works from the world-space box, not the triangles: a point inside the box comes back
        // unchanged even where it lies off the mesh surface.
        var b = bounds;
        return Vector3.Clamp(point, b.min, b.max);
    }

    internal override Bounds ComputeBounds()
    {
        // Without a mesh the bounds shrink to a point at the object's position.
        if (_mesh == null) return new Bounds(transform.position, Vector3.Zero);
        var m = transform.localToWorldMatrix;
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        foreach (var v in _mesh.vertices)
        {
            var w = Vector3.Transform(v, m);
            mn = Vector3.Min(mn, w);
            mx = Vector3.Max(mx, w);
        }
        return Bounds.FromMinMax(mn, mx);
    }

    internal override void DrawOutline(Color color)
    {
        if (_mesh == null) return;
        var tris = _mesh.triangles;
        // Each triangle costs three lines, so above 4000 triangles (12,000 lines) only the
        // bounding box is drawn. It is already in world space, hence the identity rotation.
        if (tris.Length / 3 > 4000)
        {
            var b = bounds;
            DebugDraw.AddBox(b.center, b.extents, Quaternion.Identity, color);
            return;
        }
        var m = transform.localToWorldMatrix;
        var verts = _mesh.vertices;
        // The condition leaves out an incomplete last triple of indices.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = Vector3.Transform(verts[tris[i]], m);
            var b = Vector3.Transform(verts[tris[i + 1]], m);
            var c = Vector3.Transform(verts[tris[i + 2]], m);
            DebugDraw.AddLine(a, b, color);
            DebugDraw.AddLine(b, c, color);
            DebugDraw.AddLine(c, a, color);
        }
    }
}
