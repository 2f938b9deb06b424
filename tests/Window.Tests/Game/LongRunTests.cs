/*
 * Plays a hundred levels headless with a fixed seed and takes the verdict from the exit code, then
 * confirms from the JSON report that all hundred were done. The memory figures are only printed
 * here, so a memory failure has to reach this test through the exit code.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>The real program's own long-run check, on the run that once failed it.</summary>
public sealed class LongRunTests(ITestOutputHelper output)
{
    [Fact]
    public void A_hundred_levels_with_seed_7_pass_the_runs_own_checks_memory_included()
    {
        var dir = Directory.CreateTempSubdirectory("scooper-long-").FullName;
        try
        {
            var report = Path.Combine(dir, "report.json");
            var run = Game.Run(null, TimeSpan.FromMinutes(15),
                "--headless", "--autoplay", "--levels", "100", "--seed", "7", "--data-dir", Path.Combine(dir, "data"), "--report", report);
            // Written before the assertions so that a failed run still shows its errors.
            output.WriteLine(run.Stderr);
            Assert.False(run.TimedOut);
            Assert.Equal(0, run.ExitCode);

            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var memory = json.RootElement.GetProperty("memory");
            // The report's values are divided by 1048576, so 52428800 prints as 50.0 MB.
            output.WriteLine($"memory {memory.GetProperty("first").GetInt64() / 1048576.0:0.0} MB after level {memory.GetProperty("firstLevel")}, " +
                             $"{memory.GetProperty("last").GetInt64() / 1048576.0:0.0} MB after level {memory.GetProperty("lastLevel")}");
            Assert.Equal(100, json.RootElement.GetProperty("levelsDone").GetInt32());
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
