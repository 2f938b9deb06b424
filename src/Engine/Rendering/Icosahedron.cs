using System.Numerics;

namespace Engine.Rendering;

/// <summary>The unit icosahedron, each face split into four per subdivision with the new corners pushed onto the sphere.</summary>
public static class Icosahedron
{
    /// <summary>
    /// The corners (unit length) and the faces. With <paramref name="windOutward"/> the twenty base faces are wound so
    /// that Cross(b − a, c − a) points out before splitting, and splitting keeps the winding; without it they keep
    /// the table's order, which callers that wind each triangle themselves rely on for their vertex order.
    /// </summary>
    public static (List<Vector3> verts, List<(int, int, int)> faces) Subdivided(int subdivisions, bool windOutward)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var f = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        if (windOutward)
        {
            for (int i = 0; i < f.Count; i++)
            {
                var (a, b, c) = f[i];
                if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), v[a] + v[b] + v[c]) < 0) f[i] = (a, c, b);
            }
        }
        var mid = new Dictionary<(int, int), int>();
        int Mid(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (!mid.TryGetValue(key, out int m))
            {
                v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
                mid[key] = m = v.Count - 1;
            }
            return m;
        }
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>(f.Count * 4);
            foreach (var (a, b, c) in f)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            f = next;
        }
        return (v, f);
    }
}
