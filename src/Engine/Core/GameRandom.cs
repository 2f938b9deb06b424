namespace Engine.Core;

/// <summary>
/// The one seedable source of uniform random numbers. Its sequence is fixed for a seed on every machine,
/// so seeded runs replay exactly.
/// </summary>
public static class GameRandom
{
    private static ulong s0, s1, s2, s3;

    static GameRandom() => InitState(Environment.TickCount);

    public static int seed { get; private set; }

    public static void InitState(int newSeed)
    {
        seed = newSeed;
        ulong x = (ulong)(uint)newSeed ^ 0x9E3779B97F4A7C15UL;
        s0 = SplitMix(ref x); s1 = SplitMix(ref x); s2 = SplitMix(ref x); s3 = SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static ulong Next()
    {
        ulong result = ulong.RotateLeft(s1 * 5, 7) * 9;
        ulong t = s1 << 17;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = ulong.RotateLeft(s3, 45);
        return result;
    }

    /// <summary>A whole number from <paramref name="min"/> up to but excluding <paramref name="max"/>; min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A fraction between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max)
    {
        float t = (Next() >> 40) / (float)((1UL << 24) - 1);
        return min + (max - min) * t;
    }

    /// <summary>A fraction from 0 to 1, both included.</summary>
    public static float value => Range(0f, 1f);
}
