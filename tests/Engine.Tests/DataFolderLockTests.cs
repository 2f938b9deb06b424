/*
 * Checks that a data folder has one lock holder at a time, and that a refusal tells a lock held
 * elsewhere from a folder that can't be used.
 */
using Engine.Core;
namespace Engine.Tests;

public class DataFolderLockTests
{
    [Fact]
    public void One_holder_at_a_time_and_the_lock_is_free_again_once_let_go()
    {
        // The subfolder doesn't exist yet, so TryTake has to create it.
        var dir = Path.Combine(Directory.CreateTempSubdirectory("scooper-lock-").FullName, "made");
        try
        {
            using (var first = DataFolderLock.TryTake(dir, out _, out _))
            {
                Assert.NotNull(first);
                Assert.Null(DataFolderLock.TryTake(dir, out bool elsewhere, out string problem));
                Assert.True(elsewhere);
                Assert.Contains("another copy", problem);
            }
            // The first holder was disposed at the end of the block above, so this take must
            // succeed.
            using var again = DataFolderLock.TryTake(dir, out _, out _);
            Assert.NotNull(again);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_no_lock_held_elsewhere()
    {
        // A folder can't be made beneath a plain file, so creation is sure to fail.
        var file = Path.GetTempFileName();
        try
        {
            Assert.Null(DataFolderLock.TryTake(Path.Combine(file, "x"), out bool elsewhere, out string problem));
            Assert.False(elsewhere);
            Assert.Contains("cannot be used", problem);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
