/*
 * Turns an Ease and a linear progress u, clamped to 0..1, into a blend weight.
 */
using System.Numerics;

namespace Engine.Animation;

public static class Easing
{
    public static float Apply(Ease ease, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        switch (ease)
        {
            case Ease.Constant: return 0f;
            case Ease.EaseIn: return u * u;
            case Ease.EaseOut: return 1f - (1f - u) * (1f - u);
            case Ease.EaseInOut: return u * u * (3f - 2f * u);
            // Passes 1 before settling: u = 0.5 gives about 1.088, while u = 0 gives 0 and u = 1
            // gives 1.
            case Ease.BackOut:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float v = u - 1f;
                return 1f + c3 * v * v * v + c1 * v * v;
            default: return u;
        }
    }
}
