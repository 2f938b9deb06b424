using Engine.Physics;

namespace Physics.Tests;

/// <summary>
/// The seeded run pins the runtime's hash seed by the name of a private field. These fail loudly when a later .NET
/// renames it or changes how it mixes, rather than letting seeded runs quietly part from process to process.
/// </summary>
public class PairOrderTests
{
    [Fact]
    public void The_runtimes_hash_seed_is_where_the_pin_writes_it()
    {
        // Read only: writing it here would change the hashes of every set the test host has filled.
        uint seed = PairOrder.currentSeed;
        Assert.Equal(HashCode.Combine(1, 2), PairOrder.XxCombine(seed, 1, 2));
        Assert.Equal(HashCode.Combine(-7, 123_456), PairOrder.XxCombine(seed, unchecked((uint)-7), 123_456));
    }
}
