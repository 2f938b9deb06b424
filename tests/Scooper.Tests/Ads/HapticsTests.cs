/*
 * Tests that the haptics record keeps a limited, ordered history while its counters go on
 * counting; Clear comes first because the state is static.
 */
using Scooper.Ads;

namespace Scooper.Tests;

public class HapticsTests
{
    [Fact]
    public void Patterns_are_recorded_in_order_and_only_the_latest_are_kept()
    {
        Haptics.Clear();
        Haptics.Selection();
        Haptics.LightImpact();
        Haptics.Selection();
        Assert.Equal([HapticPattern.Selection, HapticPattern.LightImpact, HapticPattern.Selection], Haptics.played);

        // Kept more impacts push out the first three entries, but the counters still include them:
        // 2 selections and 1 + Kept light impacts.
        for (int i = 0; i < Haptics.Kept; i++) Haptics.LightImpact();
        Assert.Equal(Haptics.Kept, Haptics.played.Count);
        Assert.All(Haptics.played, p => Assert.Equal(HapticPattern.LightImpact, p));
        Assert.Equal(2, Haptics.selectionCount);
        Assert.Equal(Haptics.Kept + 1, Haptics.lightImpactCount);

        Haptics.Clear();
        Assert.Empty(Haptics.played);
        Assert.Equal(0, Haptics.selectionCount + Haptics.lightImpactCount);
    }
}
