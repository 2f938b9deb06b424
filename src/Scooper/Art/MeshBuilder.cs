using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

/// <summary>
/// Collects triangles for a mesh made in code. Every face is wound so that Cross(b − a, c − a) points out of the
/// shape, as <see cref="Mesh.RecalculateNormals"/> expects; normals are written here, flat for faceted parts and
/// analytic for smooth ones. Geometry added goes through <see cref="Transform"/> and takes <see cref="Color"/>.
/// </summary>
public sealed class MeshBuilder
{
    // The engine's builder holds the vertices; this one adds the transform, the outward winding and the shapes.
    private readonly GeometryBuilder _g = new() { keepColors = true };
    private Matrix4x4 _m = Matrix4x4.Identity;
    private Matrix4x4 _n = Matrix4x4.Identity;
    private bool _mirrored;

    /// <summary>The vertex colour of what is added next (it multiplies the material's colour).</summary>
    public Color32 Color = Palette.White;

    public int TriangleCount => _g.triangleCount;
    public int VertexCount => _g.vertexCount;

    /// <summary>Where added geometry goes; a mirroring transform flips the winding so faces stay outward.</summary>
    public Matrix4x4 Transform
    {
        get => _m;
        set
        {
            _m = value;
            Matrix4x4.Invert(value, out var inv);
            _n = Matrix4x4.Transpose(inv);
            _mirrored = value.GetDeterminant() < 0;
        }
    }

    /// <summary>Runs <paramref name="add"/> with <paramref name="m"/> applied after the current transform and colour.</summary>
    public MeshBuilder Part(Matrix4x4 m, Color32 color, Action<MeshBuilder> add)
    {
        var (oldM, oldC) = (_m, Color);
        Transform = m * oldM;
        Color = color;
        add(this);
        Transform = oldM;
        Color = oldC;
        return this;
    }

    public MeshBuilder Part(Vector3 at, Color32 color, Action<MeshBuilder> add) => Part(Matrix4x4.CreateTranslation(at), color, add);

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        var tn = Vector3.TransformNormal(n, _n);
        return _g.AddVertex(Vector3.Transform(p, _m), tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY, uv, Color);
    }

    public void Triangle(int a, int b, int c)
    {
        if (_mirrored) (b, c) = (c, b);
        _g.AddTriangle(a, b, c);
    }

    /// <summary>A flat convex polygon, its corners in outward-facing order, fanned from the first corner.</summary>
    public void Face(ReadOnlySpan<Vector3> pts, ReadOnlySpan<Vector2> uvs = default)
    {
        var n = Vector3.Zero;
        for (int i = 1; i + 1 < pts.Length; i++) n += Vector3.Cross(pts[i] - pts[0], pts[i + 1] - pts[0]);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int first = _g.vertexCount;
        for (int i = 0; i < pts.Length; i++)
            Vertex(pts[i], n, uvs.IsEmpty ? PlanarUv(pts[i], n) : uvs[i]);
        for (int i = 1; i + 1 < pts.Length; i++) Triangle(first, first + i, first + i + 1);
    }

    public void Tri(Vector3 a, Vector3 b, Vector3 c) => Face([a, b, c]);
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Face([a, b, c, d]);

    /// <summary>Box-projected texture coordinates in world units, so a repeating skin tiles evenly.</summary>
    private static Vector2 PlanarUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z);
        if (a.X >= a.Z) return new Vector2(p.Z, -p.Y);
        return new Vector2(p.X, -p.Y);
    }

    /// <summary>An axis-aligned box around <paramref name="c"/>.</summary>
    public MeshBuilder Box(Vector3 c, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // bottom
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // front (+z)
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)); // back
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));     // right (+x)
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // left
        return this;
    }

    /// <summary>A box with its edges cut off by <paramref name="bevel"/>: 6 faces, 12 strips, 8 corners (44 triangles).</summary>
    public MeshBuilder BevelBox(Vector3 c, Vector3 size, float bevel)
    {
        var h = size * 0.5f;
        var i = h - new Vector3(bevel);
        // Each corner of the inner box spawns three points, one pushed out along each axis.
        Vector3 Pt(int sx, int sy, int sz, int axis)
        {
            var p = new Vector3(sx * i.X, sy * i.Y, sz * i.Z);
            if (axis == 0) p.X = sx * h.X; else if (axis == 1) p.Y = sy * h.Y; else p.Z = sz * h.Z;
            return c + p;
        }
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                // The four corners of this face, ordered around its outward normal.
                var q = new Vector3[4];
                (int, int)[] uvSigns = [(-1, -1), (1, -1), (1, 1), (-1, 1)];
                for (int k = 0; k < 4; k++)
                {
                    var (u, v) = uvSigns[k];
                    q[k] = axis switch
                    {
                        0 => Pt(s, u, v, 0),
                        1 => Pt(v, s, u, 1),
                        _ => Pt(u, v, s, 2),
                    };
                }
                OrientedFace(q, c);
            }
        // Edge strips: for each pair of axes, four edges.
        for (int a = 0; a < 3; a++)
        {
            int b = (a + 1) % 3, free = (a + 2) % 3;
            for (int sa = -1; sa <= 1; sa += 2)
                for (int sb = -1; sb <= 1; sb += 2)
                {
                    var q = new Vector3[4];
                    int k = 0;
                    foreach (int sf in new[] { -1, 1 })
                        foreach (int ax in sf < 0 ? new[] { a, b } : new[] { b, a })
                        {
                            var s = new int[3];
                            s[a] = sa; s[b] = sb; s[free] = sf;
                            q[k++] = Pt(s[0], s[1], s[2], ax);
                        }
                    OrientedFace(q, c);
                }
        }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    OrientedFace([Pt(sx, sy, sz, 0), Pt(sx, sy, sz, 1), Pt(sx, sy, sz, 2)], c);
        return this;
    }

    /// <summary>A flat convex face of a convex solid, turned to face away from the solid's centre.</summary>
    public void ConvexFace(Vector3[] q, Vector3 centre) => OrientedFace(q, centre);

    private void OrientedFace(Vector3[] q, Vector3 centre)
    {
        var n = Vector3.Cross(q[1] - q[0], q[2] - q[0]);
        var mid = Vector3.Zero;
        foreach (var p in q) mid += p;
        mid /= q.Length;
        if (Vector3.Dot(n, mid - centre) < 0) Array.Reverse(q);
        Face(q);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points, top first, about the y axis. Points with radius 0 become poles.
    /// Smooth parts take normals from the profile's slope; flat parts get one normal per face.
    /// </summary>
    public MeshBuilder Lathe(Vector2[] profile, int segments, bool smooth, float phase = 0f, Func<int, int, Color32>? bandColor = null)
    {
        int rows = profile.Length;
        // Profile normals: perpendicular to the neighbouring slope, pointing out.
        var pn = new Vector2[rows];
        for (int r = 0; r < rows; r++)
        {
            var prev = profile[Math.Max(r - 1, 0)];
            var next = profile[Math.Min(r + 1, rows - 1)];
            var d = next - prev; // downward along the profile
            // At a pole this is the slope of the one band it closes, which suits cones and spheres alike.
            var n = new Vector2(-d.Y, d.X);
            pn[r] = n.LengthSquared() > 0 ? Vector2.Normalize(n) : Vector2.UnitY;
        }
        Vector3 At(int r, float a) => new(profile[r].X * MathF.Sin(a), profile[r].Y, profile[r].X * MathF.Cos(a));
        Vector3 Nrm(int r, float a) => new(pn[r].X * MathF.Sin(a), pn[r].Y, pn[r].X * MathF.Cos(a));
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var q in profile) { top = MathF.Max(top, q.Y); bottom = MathF.Min(bottom, q.Y); }
        Vector2 Uv(int r, int s) => new(s / (float)segments, (top - profile[r].Y) / MathF.Max(top - bottom, 1e-6f));

        var keep = Color;
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                if (bandColor != null) Color = bandColor(r, s);
                float a0 = phase + s * MathF.Tau / segments, a1 = phase + (s + 1) * MathF.Tau / segments;
                float am = (a0 + a1) * 0.5f;
                bool pole0 = profile[r].X == 0, pole1 = profile[r + 1].X == 0;
                if (pole0 && pole1) continue;
                // Going round with increasing angle and down the profile, (a0,r) → (a0,r+1) → (a1,r+1) faces out.
                if (smooth)
                {
                    int i00 = Vertex(At(r, pole0 ? am : a0), Nrm(r, pole0 ? am : a0), Uv(r, s));
                    int i01 = Vertex(At(r, a1), Nrm(r, a1), Uv(r, s + 1));
                    int i10 = Vertex(At(r + 1, pole1 ? am : a0), Nrm(r + 1, pole1 ? am : a0), Uv(r + 1, s));
                    int i11 = Vertex(At(r + 1, a1), Nrm(r + 1, a1), Uv(r + 1, s + 1));
                    if (pole0) Triangle(i00, i10, i11);
                    else if (pole1) Triangle(i00, i10, i01);
                    else { Triangle(i00, i10, i11); Triangle(i00, i11, i01); }
                }
                else
                {
                    if (pole0) Face([At(r, a0), At(r + 1, a0), At(r + 1, a1)], [Uv(r, s), Uv(r + 1, s), Uv(r + 1, s + 1)]);
                    else if (pole1) Face([At(r, a0), At(r + 1, a0), At(r, a1)], [Uv(r, s), Uv(r + 1, s), Uv(r, s + 1)]);
                    else Face([At(r, a0), At(r + 1, a0), At(r + 1, a1), At(r, a1)], [Uv(r, s), Uv(r + 1, s), Uv(r + 1, s + 1), Uv(r, s + 1)]);
                }
            }
        }
        Color = keep;
        return this;
    }

    /// <summary>A flat disc at height <paramref name="y"/>, facing up or down, matching a lathe ring of the same segments.</summary>
    public MeshBuilder Disc(float radius, float y, int segments, bool up, float phase = 0f)
    {
        var pts = new Vector3[segments];
        for (int s = 0; s < segments; s++)
        {
            float a = phase + s * MathF.Tau / segments;
            pts[up ? s : segments - 1 - s] = new Vector3(radius * MathF.Sin(a), y, radius * MathF.Cos(a));
        }
        // Fan from the centre keeps every triangle well shaped for the software renderer.
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        foreach (var p in pts) Vertex(p, n, new Vector2(0.5f + p.X / (2 * radius), 0.5f - p.Z / (2 * radius)));
        for (int s = 0; s < segments; s++) Triangle(c, first + s, first + (s + 1) % segments);
        return this;
    }

    /// <summary>A closed cylinder along y, centred on the origin.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments, bool smooth = true, float phase = 0f) =>
        Frustum(radius, radius, height, segments, smooth, phase);

    /// <summary>A closed truncated cone along y, centred on the origin; a top radius of 0 makes a cone.</summary>
    public MeshBuilder Frustum(float bottomRadius, float topRadius, float height, int segments, bool smooth = true, float phase = 0f)
    {
        float h = height * 0.5f;
        Lathe([new(topRadius, h), new(bottomRadius, -h)], segments, smooth, phase);
        if (topRadius > 0) Disc(topRadius, h, segments, true, phase);
        Disc(bottomRadius, -h, segments, false, phase);
        return this;
    }

    /// <summary>A flat-sided prism along y with caps fanned from a corner (fewer triangles than a disc), for wheels.</summary>
    public MeshBuilder Prism(float radius, float height, int segments, float phase = 0f)
    {
        float h = height * 0.5f;
        Lathe([new(radius, h), new(radius, -h)], segments, false, phase);
        var top = new Vector3[segments];
        var bottom = new Vector3[segments];
        for (int s = 0; s < segments; s++)
        {
            float a = phase + s * MathF.Tau / segments;
            top[s] = new Vector3(radius * MathF.Sin(a), h, radius * MathF.Cos(a));
            bottom[segments - 1 - s] = new Vector3(radius * MathF.Sin(a), -h, radius * MathF.Cos(a));
        }
        Face(top);
        Face(bottom);
        return this;
    }

    /// <summary>A sphere of latitude rings (poles included in <paramref name="rings"/>), with u round and v from the top.</summary>
    public MeshBuilder UvSphere(float radius, int segments, int rings, bool smooth = true, Func<int, int, Color32>? bandColor = null)
    {
        var prof = new Vector2[rings + 1];
        for (int r = 0; r <= rings; r++)
        {
            float t = MathF.PI * r / rings;
            prof[r] = new Vector2(r == 0 || r == rings ? 0 : radius * MathF.Sin(t), radius * MathF.Cos(t));
        }
        return Lathe(prof, segments, smooth, 0f, bandColor);
    }

    /// <summary>An icosahedron split <paramref name="subdivisions"/> times and pushed onto the sphere.</summary>
    public MeshBuilder Icosphere(float radius, int subdivisions, bool smooth)
    {
        var (verts, faces) = Icosahedron.Subdivided(subdivisions, windOutward: true);
        foreach (var (a, b, c) in faces)
        {
            Vector3 pa = verts[a] * radius, pb = verts[b] * radius, pc = verts[c] * radius;
            if (smooth)
            {
                int ia = Vertex(pa, verts[a], SphereUv(verts[a]));
                int ib = Vertex(pb, verts[b], SphereUv(verts[b]));
                int ic = Vertex(pc, verts[c], SphereUv(verts[c]));
                Triangle(ia, ib, ic);
            }
            else Face([pa, pb, pc], [SphereUv(verts[a]), SphereUv(verts[b]), SphereUv(verts[c])]);
        }
        return this;
    }

    private static Vector2 SphereUv(Vector3 d) =>
        new(0.5f + MathF.Atan2(d.X, d.Z) / MathF.Tau, MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);

    /// <summary>
    /// A flat outline in the xy plane (counter-clockwise seen from +z) pushed out to ±depth/2 along z. When
    /// <paramref name="puff"/> is above 0, each side bulges to a centre point that far beyond the face.
    /// The outline must be star-shaped around <paramref name="centre"/>.
    /// </summary>
    public MeshBuilder Extrude(Vector2[] outline, float depth, Vector2 centre, float puff = 0f)
    {
        int n = outline.Length;
        float h = depth * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            // Walking counter-clockwise, (a,-h) → (b,-h) → (b,h) → (a,h) faces outward.
            Quad(new(a, -h), new(b, -h), new(b, h), new(a, h));
        }
        var cf = new Vector3(centre, h + puff);
        var cb = new Vector3(centre, -h - puff);
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            Tri(cf, new(a, h), new(b, h));
            Tri(cb, new(b, -h), new(a, -h));
        }
        return this;
    }

    /// <summary>A flat grid of quads on the xz plane facing up, <paramref name="size"/> across, centred on the origin.</summary>
    public MeshBuilder Grid(int quadsX, int quadsZ, Vector2 size, Func<float, float, float>? height = null, bool flat = false)
    {
        Vector3 P(int ix, int iz)
        {
            float x = (ix / (float)quadsX - 0.5f) * size.X, z = (iz / (float)quadsZ - 0.5f) * size.Y;
            return new Vector3(x, height?.Invoke(x, z) ?? 0f, z);
        }
        Vector2 Uv(int ix, int iz) => new(ix / (float)quadsX, 1f - iz / (float)quadsZ);
        if (flat)
        {
            for (int iz = 0; iz < quadsZ; iz++)
                for (int ix = 0; ix < quadsX; ix++)
                {
                    // Alternate the diagonal so the facets do not all lean one way.
                    if (((ix + iz) & 1) == 0)
                    {
                        Face([P(ix, iz), P(ix, iz + 1), P(ix + 1, iz + 1)], [Uv(ix, iz), Uv(ix, iz + 1), Uv(ix + 1, iz + 1)]);
                        Face([P(ix, iz), P(ix + 1, iz + 1), P(ix + 1, iz)], [Uv(ix, iz), Uv(ix + 1, iz + 1), Uv(ix + 1, iz)]);
                    }
                    else
                    {
                        Face([P(ix, iz), P(ix, iz + 1), P(ix + 1, iz)], [Uv(ix, iz), Uv(ix, iz + 1), Uv(ix + 1, iz)]);
                        Face([P(ix + 1, iz), P(ix, iz + 1), P(ix + 1, iz + 1)], [Uv(ix + 1, iz), Uv(ix, iz + 1), Uv(ix + 1, iz + 1)]);
                    }
                }
            return this;
        }
        int first = VertexCount;
        for (int iz = 0; iz <= quadsZ; iz++)
            for (int ix = 0; ix <= quadsX; ix++)
                Vertex(P(ix, iz), Vector3.UnitY, Uv(ix, iz));
        int row = quadsX + 1;
        for (int iz = 0; iz < quadsZ; iz++)
            for (int ix = 0; ix < quadsX; ix++)
            {
                int a = first + iz * row + ix;
                Triangle(a, a + row, a + row + 1);
                Triangle(a, a + row + 1, a + 1);
            }
        return this;
    }

    /// <summary>Adds another builder's geometry through the current transform and, when given, one colour.</summary>
    public MeshBuilder Append(MeshBuilder other, Color32? color = null)
    {
        int first = VertexCount;
        var keep = Color;
        var o = other._g;
        for (int i = 0; i < o.vertexCount; i++)
        {
            Color = color ?? o.colors[i];
            Vertex(o.positions[i], o.normals[i], o.uvs[i]);
        }
        Color = keep;
        for (int i = 0; i < o.triangles.Count; i += 3)
            Triangle(first + o.triangles[i], first + o.triangles[i + 1], first + o.triangles[i + 2]);
        return this;
    }

    public Mesh ToMesh(string name) => _g.ToMesh(name);
}
