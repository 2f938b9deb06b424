using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Core;
using Scooper.Desktop;
using Scooper.Game;

namespace Scooper.Tests;

/// <summary>
/// The same level with the same seed plays the same: twice in one process (nothing a world leaves behind in the
/// process, and no order that differs from run to run, reaches the next one), and in two processes.
/// </summary>
public class ReproducibilityTests
{
    /// <summary>The autopilot plays level 12 from a fresh save at that level; gives the run report's tries and gates.</summary>
    private static string PlayLevel12()
    {
        using var f = new GameFixture(seed: 3);
        var g = new GameManager();
        var db = new Database(g);
        db.Create();
        g.level = 12;
        db.Save();
        f.BootMain();
        var cl = CommandLine.Parse(["--autoplay", "--levels", "1"], out _)!;
        var report = Program.AttachRunParts(cl)!;
        Assert.True(f.host.RunUntil(() => Application.IsQuitRequested, 300f), "the level never ended");
        var json = JsonNode.Parse(report.ToJson())!.AsObject();
        // Memory and the object counts sampled on the way vary with the process, not with the play.
        json.Remove("memory");
        json.Remove("samples");
        Assert.Equal(1, (int)json["levelsDone"]!);
        return json.ToJsonString();
    }

    [Fact]
    public void Two_worlds_one_after_the_other_play_level_12_with_seed_3_alike()
    {
        string first = PlayLevel12();
        string second = PlayLevel12();
        Assert.Equal(first, second);
    }

    [Fact]
    public async Task Two_processes_play_the_first_level_with_seed_1_alike()
    {
        // Each process hashes with a seed of its own unless the seeded run pins it: the physics' pair order, and
        // with it the run, would part within the first gate.
        var runs = await Task.WhenAll(Task.Run(() => PlayInAProcess(1)), Task.Run(() => PlayInAProcess(1)));
        Assert.Equal(runs[0], runs[1]);
    }

    /// <summary>The program plays one level headless on the autopilot; gives its report less what varies with the process.</summary>
    private static string PlayInAProcess(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("scooper-repro-").FullName;
        try
        {
            var report = Path.Combine(dir, "report.json");
            var psi = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Scooper.dll"), "--headless", "--autoplay", "--levels", "1",
                                 "--seed", seed.ToString(), "--ads-offline", "--data-dir", dir, "--report", report },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(240_000), "the run did not end");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            json.Remove("memory");
            json.Remove("samples");
            Assert.Equal(1, (int)json["levelsDone"]!);
            return json.ToJsonString();
        }
        finally { Directory.Delete(dir, true); }
    }
}
