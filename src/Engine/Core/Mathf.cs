/*
 * Offers stateless float arithmetic; Angle works in radians inside and converts its result to
 * degrees last. Rotation takes its conversion factors from here, because names in Engine.Core are
 * found before those in the enclosing Engine namespace.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>Float helpers in degrees, as the game's tables and Euler angles are written.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float MoveTowards(float cur, float target, float maxDelta) =>
        MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
    /// <summary>
    /// Flat at both ends, so motion eases in and out: 0.25 gives 0.0625 × 2.5 = 0.156.
    /// </summary>
    public static float SmoothStep01(float t) { t = Clamp01(t); return t * t * (3f - 2f * t); }
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>The unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        // A zero vector has no direction, so the answer is 0 rather than a division by zero.
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }
}
