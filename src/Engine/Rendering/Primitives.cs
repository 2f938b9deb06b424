using System.Numerics;

namespace Engine.Rendering;

/// <summary>Simple shapes made in code, centred on the origin, for the scenes and the art.</summary>
public static class Primitives
{
    /// <summary>A box with a flat normal per face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box") => BoxBuilder(size).ToMesh(name);

    public static GeometryBuilder BoxBuilder(Vector3 size)
    {
        var b = new GeometryBuilder();
        var h = size * 0.5f;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face with cross(t, s) = n, which makes a, a+t, a+t+s, a+s clockwise from outside.
            var s = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            if (MathF.Abs(n.X) > 0.5f) s = Vector3.UnitZ;
            var t = Vector3.Cross(s, n);
            var c = n * h;
            var hs = s * h;
            var ht = t * h;
            // Pictures stand upright on the sides and face along +z on the top, seen from outside.
            var vAxis = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var uAxis = Vector3.Cross(n, vAxis);
            Vector2 Uv(Vector3 p) => new(Vector3.Dot(p - c, uAxis) / MathF.Max(Vector3.Dot(Vector3.Abs(uAxis), size), 1e-6f) + 0.5f,
                Vector3.Dot(p - c, vAxis) / MathF.Max(Vector3.Dot(Vector3.Abs(vAxis), size), 1e-6f) + 0.5f);
            Vector3 p0 = c - hs - ht, p1 = c - hs + ht, p2 = c + hs + ht, p3 = c + hs - ht;
            int i0 = b.AddVertex(p0, n, Uv(p0));
            int i1 = b.AddVertex(p1, n, Uv(p1));
            int i2 = b.AddVertex(p2, n, Uv(p2));
            int i3 = b.AddVertex(p3, n, Uv(p3));
            b.AddQuad(i0, i1, i2, i3);
        }
        return b;
    }

    /// <summary>A flat rectangle facing up (+y), <paramref name="width"/> across x and <paramref name="length"/> along z.</summary>
    public static Mesh Plane(float width, float length, int segmentsX = 1, int segmentsZ = 1, string name = "Plane") =>
        PlaneBuilder(width, length, segmentsX, segmentsZ).ToMesh(name);

    public static GeometryBuilder PlaneBuilder(float width, float length, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var b = new GeometryBuilder();
        for (int iz = 0; iz <= segmentsZ; iz++)
            for (int ix = 0; ix <= segmentsX; ix++)
            {
                float u = ix / (float)segmentsX, v = iz / (float)segmentsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u, v));
            }
        int row = segmentsX + 1;
        for (int iz = 0; iz < segmentsZ; iz++)
            for (int ix = 0; ix < segmentsX; ix++)
            {
                int a = iz * row + ix;
                b.AddQuad(a, a + row, a + row + 1, a + 1);
            }
        return b;
    }

    /// <summary>A smooth sphere of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10, string name = "Sphere")
    {
        rings = Math.Max(2, rings);
        var rows = new List<(float theta, float yOffset)>();
        for (int r = 0; r <= rings; r++) rows.Add((MathF.PI * r / rings, 0f));
        return Lathe(radius, segments, rows).ToMesh(name);
    }

    /// <summary>An upright capsule: two half spheres joined by a cylinder, <paramref name="height"/> from end to end.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 8, string name = "Capsule")
    {
        int half = Math.Max(1, rings / 2);
        float c = MathF.Max(0f, height / 2 - radius);
        var rows = new List<(float theta, float yOffset)>();
        for (int r = 0; r <= half; r++) rows.Add((MathF.PI / 2 * r / half, c));
        // With no straight part the equator ring is shared, not doubled into a band of zero height.
        for (int r = c > 1e-6f ? 0 : 1; r <= half; r++) rows.Add((MathF.PI / 2 + MathF.PI / 2 * r / half, -c));
        return Lathe(radius, segments, rows).ToMesh(name);
    }

    /// <summary>Rings of a sphere from the top (theta 0) down, each raised by its offset.</summary>
    private static GeometryBuilder Lathe(float radius, int segments, List<(float theta, float yOffset)> rows)
    {
        segments = Math.Max(3, segments);
        var b = new GeometryBuilder();
        float top = rows[0].yOffset + radius, span = MathF.Max(top - (rows[^1].yOffset - radius), 1e-6f);
        foreach (var (theta, yOffset) in rows)
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * radius + new Vector3(0, yOffset, 0);
                b.AddVertex(p, n, new Vector2(s / (float)segments, (p.Y - (top - span)) / span));
            }
        int row = segments + 1;
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            bool topPole = rows[r].theta < 1e-4f, bottomPole = rows[r + 1].theta > MathF.PI - 1e-4f;
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                // Going round +phi from above is clockwise seen from outside.
                if (!topPole) b.AddTriangle(a, a + 1, c);
                if (!bottomPole) b.AddTriangle(a + 1, c + 1, c);
            }
        }
        return b;
    }

    /// <summary>
    /// A sphere from a subdivided icosahedron: 20 triangles, then four times as many per level (80 at 1, 320 at 2).
    /// Flat shading gives the faceted look; smooth shading shares vertices.
    /// </summary>
    public static Mesh Icosphere(float radius = 0.5f, int subdivisions = 1, bool flat = true, string name = "Icosphere") =>
        IcosphereBuilder(radius, subdivisions, flat).ToMesh(name);

    public static GeometryBuilder IcosphereBuilder(float radius = 0.5f, int subdivisions = 1, bool flat = true)
    {
        var (verts, faces) = Icosahedron.Subdivided(Math.Clamp(subdivisions, 0, 5), windOutward: false);

        var builder = new GeometryBuilder();
        if (flat)
        {
            foreach (var (a, b, c) in faces) AddOutward(builder, verts[a] * radius, verts[b] * radius, verts[c] * radius);
            return builder;
        }
        foreach (var v in verts) builder.AddVertex(v * radius, v, SphereUv(v));
        foreach (var (a, b, c) in faces)
        {
            if (IsOutward(verts[a], verts[b], verts[c])) builder.AddTriangle(a, b, c);
            else builder.AddTriangle(a, c, b);
        }
        return builder;
    }

    /// <summary>An upright cylinder (along y), flat caps, smooth sides.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cylinder") =>
        ConeBuilder(radius, radius, height, segments).ToMesh(name);

    /// <summary>An upright cone with its tip at the top.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cone") =>
        ConeBuilder(radius, 0f, height, segments).ToMesh(name);

    /// <summary>A four-sided pyramid with its tip at the top, flat faces.</summary>
    public static Mesh Pyramid(float baseSize = 1f, float height = 1f, string name = "Pyramid")
    {
        var b = new GeometryBuilder();
        float h = baseSize / 2, y0 = -height / 2, y1 = height / 2;
        var tip = new Vector3(0, y1, 0);
        Vector3[] c = [new(-h, y0, -h), new(h, y0, -h), new(h, y0, h), new(-h, y0, h)];
        for (int i = 0; i < 4; i++) AddOutward(b, c[i], c[(i + 1) % 4], tip);
        AddOutward(b, c[0], c[1], c[2], new Vector3(0, y1, 0));
        AddOutward(b, c[0], c[2], c[3], new Vector3(0, y1, 0));
        return b.ToMesh(name);
    }

    /// <summary>A frustum between two radii (equal for a cylinder, 0 on top for a cone), along y.</summary>
    public static GeometryBuilder ConeBuilder(float bottomRadius, float topRadius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new GeometryBuilder();
        float y0 = -height / 2, y1 = height / 2;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            float u = s / (float)segments;
            b.AddVertex(dir * bottomRadius + new Vector3(0, y0, 0), n, new Vector2(u, 0));
            b.AddVertex(dir * topRadius + new Vector3(0, y1, 0), n, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = s * 2;
            // Bottom, top, next top, next bottom runs clockwise seen from outside as the angle grows.
            if (topRadius > 0f) b.AddQuad(i, i + 1, i + 3, i + 2);
            else b.AddTriangle(i, i + 3, i + 2); // the top edge is a point
        }
        AddCap(b, bottomRadius, y0, -Vector3.UnitY, segments);
        if (topRadius > 0f) AddCap(b, topRadius, y1, Vector3.UnitY, segments);
        return b;
    }

    private static void AddCap(GeometryBuilder b, float radius, float y, Vector3 n, int segments)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.vertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n,
                new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int s = 0; s < segments; s++)
        {
            int p = first + s, q = first + s + 1;
            var pa = new Vector3(MathF.Cos(MathF.Tau * s / segments), 0, MathF.Sin(MathF.Tau * s / segments));
            var qa = new Vector3(MathF.Cos(MathF.Tau * (s + 1) / segments), 0, MathF.Sin(MathF.Tau * (s + 1) / segments));
            if (Vector3.Dot(Vector3.Cross(pa, qa), n) > 0) b.AddTriangle(centre, p, q);
            else b.AddTriangle(centre, q, p);
        }
    }

    private static bool IsOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 centre = default) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) >= 0f;

    private static void AddOutward(GeometryBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 centre = default)
    {
        if (IsOutward(p0, p1, p2, centre)) b.AddFlatTriangle(p0, p1, p2);
        else b.AddFlatTriangle(p0, p2, p1);
    }

    private static Vector2 SphereUv(Vector3 n) =>
        new(0.5f + MathF.Atan2(n.Z, n.X) / MathF.Tau, 0.5f + MathF.Asin(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI);
}
