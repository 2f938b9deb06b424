/*
 * Points the engine's paths at an invented program and checks that its folders, lock file and
 * environment variable are named after it, then puts the earlier program back, because Paths is
 * static.
 */
using Engine.Core;
namespace Engine.Tests;

/// <summary>The engine knows the program only by what its launcher tells it.</summary>
public class AppInfoTests
{
    [Fact]
    public void The_folders_the_variables_and_the_lock_take_the_programs_name()
    {
        var before = Paths.app;
        var moved = Directory.CreateTempSubdirectory("app-info-").FullName;
        try
        {
            Paths.Use(new AppInfo(name: "pebble-run", title: "Pebble Run"));
            Paths.Set(null, null);
            Assert.Equal("pebble-run", Path.GetFileName(Paths.DataDir));
            Assert.Equal("pebble-run", Path.GetFileName(Paths.ConfigDir));
            Assert.Equal(".pebble-run.lock", DataFolderLock.FileName);

            // The variable's prefix is the name in capitals with the dash as an underscore. Set
            // runs again so that DataDir takes it up.
            Environment.SetEnvironmentVariable("PEBBLE_RUN_DATA_DIR", moved);
            Paths.Set(null, null);
            Assert.Equal(moved, Paths.DataDir);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PEBBLE_RUN_DATA_DIR", null);
            Paths.Use(before);
            Paths.Set(null, null);
            Directory.Delete(moved, recursive: true);
        }
    }
}
