using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Lines drawn over the 3D scene for tuning (the colliders behind F3). Whoever has something to show adds it each
/// frame while <see cref="RenderSettings.drawColliders"/> is on; the backend draws and clears the list.
/// </summary>
public static class DebugDraw
{
    public struct Line(Vector3 a, Vector3 b, Color color)
    {
        public Vector3 a = a, b = b;
        public Color color = color;
    }

    private static readonly List<Line> s_lines = [];

    public static IReadOnlyList<Line> Lines => s_lines;

    public static void AddLine(Vector3 a, Vector3 b, Color c) => s_lines.Add(new Line(a, b, c));

    /// <summary>The twelve edges of a box given by its centre, half sizes and rotation.</summary>
    public static void AddBox(Vector3 center, Vector3 half, Quaternion rotation, Color c)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            p[i] = center + Vector3.Transform(local, rotation);
        }
        ReadOnlySpan<int> edges = [0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7];
        for (int i = 0; i < edges.Length; i += 2) AddLine(p[edges[i]], p[edges[i + 1]], c);
    }

    /// <summary>Three circles around a sphere.</summary>
    public static void AddSphere(Vector3 center, float radius, Color c, int segments = 16)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 prev = default;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                float s = MathF.Sin(a) * radius, co = MathF.Cos(a) * radius;
                var pt = center + axis switch { 0 => new Vector3(0, s, co), 1 => new Vector3(s, 0, co), _ => new Vector3(s, co, 0) };
                if (i > 0) AddLine(prev, pt, c);
                prev = pt;
            }
        }
    }

    public static void Clear() => s_lines.Clear();
}
