using Engine.Hosting;

namespace Engine.Tests;

public class CollectionPacerTests
{
    private const long Kb = 1024;

    [Theory]
    // Under the budget: never, however idle the frame.
    [InlineData(0, 1.0, 1.0, false)]
    [InlineData(511 * Kb, 1.0, 1.0, false)]
    // Over it: at the end of a frame with room...
    [InlineData(512 * Kb, 1.0, 1.0, true)]
    [InlineData(2048 * Kb, 11.9, 10.0, true)]
    [InlineData(512 * Kb, 0.3, 0.1, true)]
    // ...not at the end of a busy one, nor of one far over the usual (a headless frame at a gate's pile)...
    [InlineData(512 * Kb, 12.0, 11.0, false)]
    [InlineData(512 * Kb, 6.0, 0.1, false)]
    [InlineData(4095 * Kb, 40.0, 10.0, false)]
    // ...unless so much has built up that waiting only makes it dearer.
    [InlineData(4096 * Kb, 40.0, 10.0, true)]
    public void A_collection_is_due_once_enough_is_allocated_and_the_frame_has_room(long allocated, double frameMs, double usualMs, bool due) =>
        Assert.Equal(due, CollectionPacer.Due(allocated, frameMs, usualMs));
}
