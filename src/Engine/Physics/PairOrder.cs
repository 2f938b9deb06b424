using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>
/// Makes the physics library visit its broad-phase pairs in the same order in every process.
/// </summary>
/// <remarks>
/// Jitter places each pair of overlapping boxes in its own hash set by <see cref="HashCode.Combine{T1,T2}"/>, and
/// .NET draws that hash's seed anew in each process. The slot order decides which contacts begin first, which
/// bodies wake first and so the order in which the tree reinserts moving boxes (each drawing its share of widening
/// from the tree's generator): two processes of one seed part within the first gate. Pinning the seed writes a
/// private field of the runtime's <see cref="HashCode"/>; it is sound only before anything has hashed with it, as
/// hashes already stored (and code already compiled with the seed folded in) would disagree with later ones.
/// The program does it first thing, only for a seeded run and only as the process's own entry (not when a test
/// run calls its Main); hashing stays seeded per process otherwise.
/// </remarks>
public static class PairOrder
{
    /// <summary>The seed a seeded run hashes with.</summary>
    public const uint PinnedSeed = 0x5C00_9E25;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint HashSeed(HashCode unused);

    /// <summary>The seed this process hashes with; throws <see cref="MissingFieldException"/> if the runtime renamed it.</summary>
    public static uint currentSeed => HashSeed(default);

    /// <summary>
    /// Pins <see cref="HashCode"/>'s seed for the rest of the process. Call it first thing in Main, before anything
    /// hashes; false if this runtime keeps the seed elsewhere or does not hash with the pinned one.
    /// </summary>
    public static bool Pin()
    {
        try { HashSeed(default) = PinnedSeed; }
        catch (MissingFieldException) { return false; }
        return HashCode.Combine(1, 2) == PinnedCombineOneTwo;
    }

    /// <summary><c>HashCode.Combine(1, 2)</c> under <see cref="PinnedSeed"/>: the pin took if the runtime agrees.</summary>
    internal static readonly int PinnedCombineOneTwo = XxCombine(PinnedSeed, 1, 2);

    /// <summary>The runtime's own mixing of two values (xxHash32), to check the pin without trusting it.</summary>
    internal static int XxCombine(uint seed, uint v1, uint v2)
    {
        const uint Prime2 = 2246822519U, Prime3 = 3266489917U, Prime4 = 668265263U, Prime5 = 374761393U;
        uint h = seed + Prime5 + 8;
        h = uint.RotateLeft(h + v1 * Prime3, 17) * Prime4;
        h = uint.RotateLeft(h + v2 * Prime3, 17) * Prime4;
        h ^= h >> 15;
        h *= Prime2;
        h ^= h >> 13;
        h *= Prime3;
        h ^= h >> 16;
        return (int)h;
    }
}
