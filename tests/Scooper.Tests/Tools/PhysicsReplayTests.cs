/*
 * Starts the game headless in child processes and compares the heap line each one writes to its
 * log, so state left over in one process cannot make two runs agree.
 */
using System.Diagnostics;
using Scooper.Debugging;
using Scooper.Tools.Scenes;

namespace Scooper.Tests;

/// <summary>Seeded physics gives the same heap in two separate processes, and a different seed a different one.</summary>
public class PhysicsReplayTests
{
    [Fact]
    public void Same_seed_gives_the_same_heap_across_processes()
    {
        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    private static string Run(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("scooper-replay-").FullName;
        try
        {
            var log = Path.Combine(dir, "log.txt");
            var psi = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Scooper.dll"), "--headless", "--scene", PhysicsReplayScene.Name,
                                 "--seed", seed.ToString(), "--frames", "2000", "--data-dir", dir, "--log", log },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            // Standard error is read in the background while standard output is drained. Reading
            // them one after the other could leave the child blocked on a full pipe.
            var stderr = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the replay run did not end");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            var line = File.ReadAllLines(log).SingleOrDefault(l => l.Contains(PhysicsReplayScene.LinePrefix));
            Assert.NotNull(line);
            // Only the text after the prefix is compared, so whatever the log puts before it
            // cannot make equal heaps differ.
            return line[(line.IndexOf(PhysicsReplayScene.LinePrefix) + PhysicsReplayScene.LinePrefix.Length)..];
        }
        finally { Directory.Delete(dir, true); }
    }
}
