using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Engine.Core;

namespace Engine.Physics;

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

    // Balls of one kind share their hull; the cache is keyed by mesh, its version and the collider's pose in its body.
    private static readonly Dictionary<(Mesh, int, Vector3, Quaternion, Vector3), Hull> s_hulls = [];
    private static readonly Lock s_lock = new();

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.vertexCount < 3) return;
        bool hull = _convex || body is { rigidbody: { isKinematic: false } };
        if (hull)
        {
            try { into.Add(new HullColliderShape(HullFor(mesh, pose), this)); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                Debug.LogWarning($"MeshCollider on '{name}': the mesh '{mesh.name}' has no volume ({ex.Message}).");
            }
            return;
        }
        var verts = new JVector[mesh.vertexCount];
        for (int i = 0; i < verts.Length; i++) verts[i] = Conv.J(pose.Point(mesh.vertices[i]));
        TriangleMesh tm;
        try { tm = new TriangleMesh(verts, mesh.triangles, true); }
        catch (ArgumentException ex)
        {
            Debug.LogWarning($"MeshCollider on '{name}': the mesh '{mesh.name}' is broken ({ex.Message}).");
            return;
        }
        for (int i = 0; i < tm.Indices.Length; i++) into.Add(new TriangleColliderShape(tm, i, this));
    }

    /// <summary>
    /// Works out the hull of <paramref name="mesh"/> at <paramref name="scale"/> now (as a collider on its body's own
    /// object would have it), so that the first collider of it costs nothing when it joins: one takes 1-7 ms.
    /// </summary>
    public static void PrepareHull(Mesh mesh, Vector3 scale)
    {
        if (mesh.vertexCount < 3) return;
        try { HullFor(mesh, new ShapePose(Vector3.Zero, Quaternion.Identity, Conv.Abs(scale))); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { }
    }

    private static Hull HullFor(Mesh mesh, in ShapePose pose)
    {
        var key = (mesh, mesh.version, pose.offset, pose.rotation, pose.scale);
        lock (s_lock)
        {
            if (s_hulls.TryGetValue(key, out var hull)) return hull;
            if (s_hulls.Count > 256) s_hulls.Clear();
            hull = new Hull(new VertexSupportMap(Points(mesh, pose)));
            s_hulls[key] = hull;
            return hull;
        }
    }

    private static JVector[] Points(Mesh mesh, in ShapePose pose)
    {
        var seen = new HashSet<Vector3>();
        var list = new List<JVector>(mesh.vertexCount);
        foreach (var v in mesh.vertices)
            if (seen.Add(v)) list.Add(Conv.J(pose.Point(v)));
        return [.. list];
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var b = bounds;
        return Vector3.Clamp(point, b.min, b.max);
    }

    internal override Bounds ComputeBounds()
    {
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
        if (tris.Length / 3 > 4000)
        {
            var b = bounds;
            DebugDraw.AddBox(b.center, b.extents, Quaternion.Identity, color);
            return;
        }
        var m = transform.localToWorldMatrix;
        var verts = _mesh.vertices;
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
