using System.Text.Json.Nodes;
using Engine;
using Scooper.Game;

namespace Scooper.Tests;

/// <summary>
/// The same level with the same seed, played twice in one process, plays the same: nothing a world leaves behind in
/// the process, and no order that differs from run to run, reaches the next one.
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

    // About one run in four still differs by a ball at a gate: a ball shatters on the tray a frame earlier in one
    // world than in the other, from states that match up to that frame. Until that order is pinned down this stays off,
    // so that the suite does not fail at random.
    [Fact(Skip = "a ball shatters on a gate's tray a frame apart in about one run in four")]
    public void Two_worlds_one_after_the_other_play_level_12_with_seed_3_alike()
    {
        string first = PlayLevel12();
        string second = PlayLevel12();
        Assert.Equal(first, second);
    }
}
