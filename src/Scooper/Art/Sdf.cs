using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

/// <summary>Signed distances of the shapes the pictures are made of (negative inside).</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>A rectangle around <paramref name="c"/> with half size <paramref name="half"/> and rounded corners.</summary>
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke with round ends from a to b, <paramref name="r"/> thick on each side.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-12f), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A round-ended stroke along part of a circle, angles in degrees from +x turning towards +y.</summary>
    public static float Arc(Vector2 p, Vector2 c, float radius, float startDeg, float sweepDeg, float r)
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float rel = ((a - startDeg) % 360f + 360f) % 360f;
        if (sweepDeg >= 360f || rel <= sweepDeg) return MathF.Abs(d.Length() - radius) - r;
        var e0 = c + radius * Dir(startDeg);
        var e1 = c + radius * Dir(startDeg + sweepDeg);
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - r;
    }

    public static Vector2 Dir(float deg) => new(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));

    /// <summary>An ellipse (a close estimate of the distance, good enough for edges).</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
    {
        var q = (p - c) / radii;
        float k = q.Length();
        if (k < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        var grad = (p - c) / (radii * radii);
        return (k - 1f) * k / MathF.Max(grad.Length(), 1e-6f);
    }

    /// <summary>A closed polygon of any shape.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A heart whose lobes sit at the top (y grows downward), <paramref name="size"/> wide.</summary>
    public static float Heart(Vector2 p, Vector2 c, float size, bool yDown = true)
    {
        var q = (p - c) / size;
        if (yDown) q.Y = -q.Y;
        // Two circles for the lobes and a polygon for the tip.
        float lobe = Vector2.Distance(new Vector2(MathF.Abs(q.X), q.Y), new Vector2(0.25f, 0.12f)) - 0.26f;
        float tip = Polygon(q, [new(0f, -0.5f), new(0.47f, 0.04f), new(0.05f, 0.12f), new(-0.05f, 0.12f), new(-0.47f, 0.04f)]);
        return MathF.Min(lobe, tip) * size;
    }

    /// <summary>A star with <paramref name="points"/> points, the first one straight up.</summary>
    public static float Star(Vector2 p, Vector2 c, float outer, float inner, int points = 5, float turnDeg = 0f)
    {
        Span<Vector2> v = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
            v[i] = c + (i % 2 == 0 ? outer : inner) * Dir(-90f + turnDeg + i * 180f / points);
        return Polygon(p, v);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Cut(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>A smooth blend of two shapes, rounding the seam by <paramref name="k"/>.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1 - h);
    }

    public static Vector2 Rotate(Vector2 p, Vector2 c, float deg)
    {
        var d = p - c;
        float s = MathF.Sin(deg * MathF.PI / 180f), co = MathF.Cos(deg * MathF.PI / 180f);
        return c + new Vector2(d.X * co - d.Y * s, d.X * s + d.Y * co);
    }
}
