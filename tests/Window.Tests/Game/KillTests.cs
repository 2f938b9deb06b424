/*
 * Runs four independent lanes in parallel, each with its own data folder and random seed, and each
 * starting and killing the game until it has 25 kills. A lane waits for a log line that shows
 * play, checks for stray temporary files, lets a random number of further lines pass, kills the
 * process and decodes the save. Log lines travel from the process's output callback through a
 * blocking collection to WaitFor, which consumes them. The highest level seen carries over from
 * one kill to the next.
 */
using System.Diagnostics;
using Scooper.Game;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// The real program, headless and playing by itself, killed outright at random moments over and over: the save
/// must always read back, the level never go back, and no temporary file outlive the next start.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    /// <summary>
    /// The product, 4 × 25 = 100, has to reach the total asserted in the test, so change them
    /// together.
    /// </summary>
    private const int Lanes = 4, KillsPerLane = 25;

    [Fact]
    public async Task A_hundred_kills_during_play_never_cost_the_save_the_level_or_a_stray_file()
    {
        var root = Directory.CreateTempSubdirectory("scooper-kills-").FullName;
        try
        {
            // Lane blocks its thread throughout, so each one gets its own task.
            var lanes = Enumerable.Range(0, Lanes).Select(n => Task.Run(() => Lane(Path.Combine(root, $"lane{n}"), seed: 100 + n))).ToArray();
            var results = await Task.WhenAll(lanes);
            foreach (var r in results) output.WriteLine(r.summary);
            Assert.True(results.Sum(r => r.kills) >= 100, $"{results.Sum(r => r.kills)} kills");
            Assert.True(results.Any(r => r.finalLevel > 1), "play moved on between kills");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static (int kills, int finalLevel, string summary) Lane(string dataDir, int seed)
    {
        var random = new Random(seed);
        int kills = 0, starts = 0, highest = 0;
        while (kills < KillsPerLane)
        {
            // Runs that end by themselves add no kill, so this bound stops an endless loop: with
            // 25 kills wanted, the 75th start fails.
            Assert.True(++starts < KillsPerLane * 3, $"{dataDir}: the runs keep ending by themselves");
            using var p = Start(dataDir, seed + starts);
            var lines = new System.Collections.Concurrent.BlockingCollection<string>();
            // Null data marks the end of the output; completing the collection lets WaitFor return
            // at once instead of sitting out its deadline.
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); else lines.CompleteAdding(); };
            // Standard error is read and dropped so that a full pipe cannot stall the game.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();

            // The game is up once the watcher speaks: by then its start has cleared what a kill left behind.
            bool up = WaitFor(lines, l => l.Contains("Soak: level"));
            Assert.True(up, $"{dataDir}: start {starts} never showed play");
            // Names holding the running process's id are left out, as those belong to this start
            // and not to a killed one.
            var strays = Directory.GetFiles(dataDir, ".game.save.*.tmp").Where(f => !f.Contains($".{p.Id}.")).ToList();
            Assert.True(strays.Count == 0, $"{dataDir}: left over after start {starts}: {string.Join(", ", strays)}");

            // A random moment: after some more of what the game shows.
            int more = random.Next(0, 40);
            bool alive = true;
            for (int i = 0; i < more && alive; i++) alive = WaitFor(lines, _ => true);
            if (p.HasExited)
            {
                p.WaitForExit();
                continue;
            }
            p.Kill();
            p.WaitForExit();
            kills++;

            var save = Path.Combine(dataDir, Global.DB_FILE);
            // A missing save is accepted only until one has been read back, while highest is still
            // 0.
            if (!File.Exists(save))
            {
                Assert.True(highest == 0, $"{dataDir}: the save vanished after kill {kills}");
                continue;
            }
            var contents = SaveFile.Decode(File.ReadAllBytes(save), out var problem);
            Assert.True(contents != null, $"{dataDir}: unreadable after kill {kills}: {problem}");
            Assert.Equal(5, contents.entries.Count);
            int level = (int)contents.entries["level"].value!;
            Assert.True(level >= highest, $"{dataDir}: the level went back from {highest} to {level} at kill {kills}");
            highest = level;
        }
        Assert.Empty(Directory.GetFiles(dataDir, "game.save.damaged-*"));
        return (kills, highest, $"{dataDir}: {kills} kills in {starts} starts, level {highest} at the end");
    }

    private static bool WaitFor(System.Collections.Concurrent.BlockingCollection<string> lines, Func<string, bool> match)
    {
        // Bounded only so that a wedged program fails the test instead of hanging it.
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (DateTime.UtcNow < deadline)
        {
            if (!lines.TryTake(out var line, TimeSpan.FromSeconds(1)))
            {
                // IsCompleted also requires an empty collection, so lines buffered before the exit
                // are still matched first.
                if (lines.IsCompleted) return false;
                continue;
            }
            if (match(line)) return true;
        }
        return false;
    }

    private static Process Start(string dataDir, int seed)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     Game.Dll, "--headless", "--autoplay", "--ads-offline", "--seed", seed.ToString(), "--data-dir", dataDir,
                     "--log", "/dev/stdout", "--report", Path.Combine(dataDir + "-report", "run.json"),
                 })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
