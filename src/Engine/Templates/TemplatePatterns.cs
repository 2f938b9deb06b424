using System.Numerics;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// The points of the repeat helpers, in the parent's space. Angles are in degrees, 0 pointing along +z (ahead)
/// and 90 along +x (right, seen from behind); pictures and text read as seen from behind, first row farthest.
/// </summary>
public static class TemplatePatterns
{
    public const int MaxPoints = 4096;

    /// <summary><paramref name="count"/> points evenly from <paramref name="from"/> to <paramref name="to"/>, both included.</summary>
    public static Vector3[] Line(int count, Vector3 from, Vector3 to)
    {
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++) pts[i] = count == 1 ? from : Vector3.Lerp(from, to, i / (float)(count - 1));
        return pts;
    }

    /// <summary><paramref name="count"/> points from <paramref name="at"/>, each <paramref name="step"/> after the last.</summary>
    public static Vector3[] Steps(int count, Vector3 at, Vector3 step)
    {
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++) pts[i] = at + step * i;
        return pts;
    }

    /// <summary>
    /// Rows going ahead from <paramref name="at"/>, each centred on at.x. Staggered grids give every second row one
    /// point fewer, so its points sit in the gaps of the rows beside it.
    /// </summary>
    public static Vector3[] Grid(int cols, int rows, Vector3 at, Vector2 step, bool stagger = false)
    {
        var pts = new List<Vector3>(cols * rows);
        for (int r = 0; r < rows; r++) AddRow(pts, stagger && r % 2 == 1 ? cols - 1 : cols, at, step, r);
        return [.. pts];
    }

    /// <summary>Rows of base, base − 1, … 1 points going ahead: a triangle pointing forward.</summary>
    public static Vector3[] Pyramid(int baseCount, Vector3 at, Vector2 step)
    {
        var pts = new List<Vector3>();
        for (int r = 0; r < baseCount; r++) AddRow(pts, baseCount - r, at, step, r);
        return [.. pts];
    }

    /// <summary>Rows of 1, 2, … size, … 2, 1 points going ahead.</summary>
    public static Vector3[] Diamond(int size, Vector3 at, Vector2 step)
    {
        var pts = new List<Vector3>();
        int rows = size * 2 - 1;
        for (int r = 0; r < rows; r++) AddRow(pts, r < size ? r + 1 : rows - r, at, step, r);
        return [.. pts];
    }

    private static void AddRow(List<Vector3> pts, int n, Vector3 at, Vector2 step, int row)
    {
        for (int c = 0; c < n; c++)
            pts.Add(new Vector3(at.X + (c - (n - 1) * 0.5f) * step.X, at.Y, at.Z + row * step.Y));
    }

    /// <summary><paramref name="count"/> points around a flat circle, the first at <paramref name="start"/> degrees.</summary>
    public static Vector3[] Circle(int count, Vector3 at, float radius, float start = 0f)
    {
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++) pts[i] = OnCircle(at, radius, start + 360f * i / count);
        return pts;
    }

    /// <summary><paramref name="count"/> points on a flat arc from one angle to another, both included.</summary>
    public static Vector3[] Arc(int count, Vector3 at, float radius, float from, float to)
    {
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++) pts[i] = OnCircle(at, radius, count == 1 ? from : from + (to - from) * i / (count - 1));
        return pts;
    }

    private static Vector3 OnCircle(Vector3 at, float radius, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        return new Vector3(at.X + radius * MathF.Sin(a), at.Y, at.Z + radius * MathF.Cos(a));
    }

    /// <summary>A sine wave across the road over <paramref name="length"/> units ahead: x = at.x + amplitude · sin(360° · waves · t + phase).</summary>
    public static Vector3[] Sine(int count, Vector3 at, float length, float amplitude, float waves = 1f, float phase = 0f)
    {
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 0f : i / (float)(count - 1);
            float x = amplitude * MathF.Sin((360f * waves * t + phase) * Mathf.Deg2Rad);
            pts[i] = new Vector3(at.X + Snap(x), at.Y, at.Z + length * t);
        }
        return pts;
    }

    /// <summary>Straight legs from −amplitude to +amplitude and back over <paramref name="length"/> units ahead.</summary>
    public static Vector3[] Zigzag(int count, Vector3 at, float length, float amplitude, int legs = 2)
    {
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 0f : i / (float)(count - 1);
            float u = t * legs;
            int leg = Math.Min((int)u, legs - 1);
            float f = u - leg;
            float x = leg % 2 == 0 ? -amplitude + 2f * amplitude * f : amplitude - 2f * amplitude * f;
            pts[i] = new Vector3(at.X + x, at.Y, at.Z + length * t);
        }
        return pts;
    }

    /// <summary>
    /// The cells of a picture: rows as written, the first row farthest ahead, columns left to right seen from
    /// behind, centred on at.x, the last row at at.z. Returns (point, character) for every cell that is not '.'.
    /// </summary>
    public static List<(Vector3 point, char cell)> Picture(IReadOnlyList<string> rows, Vector3 at, Vector2 step)
    {
        var cells = new List<(Vector3, char)>();
        int width = 0;
        foreach (var r in rows) width = Math.Max(width, r.Length);
        for (int r = 0; r < rows.Count; r++)
        {
            float z = at.Z + (rows.Count - 1 - r) * step.Y;
            for (int c = 0; c < rows[r].Length; c++)
            {
                char ch = rows[r][c];
                if (ch == '.') continue;
                cells.Add((new Vector3(at.X + (c - (width - 1) * 0.5f) * step.X, at.Y, z), ch));
            }
        }
        return cells;
    }

    // Keeps sin(π) and friends at exactly 0, so waves that cross the middle land on it.
    private static float Snap(float v) => MathF.Abs(v) < 1e-5f ? 0f : v;
}
