using System.Text.Json.Nodes;
using Engine.Core;
using Scooper.Desktop;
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

    // Still off: runs differ by a ball or two at a gate. From states equal to the last bit, a ball's contact with
    // the tray begins a step earlier in one run than in another: the physics library widens each moving shape's box
    // by a share from a clock-seeded generator of its own, and its sphere queries give their hits in its tree's order.
    [Fact(Skip = "contacts at a gate's tray begin a step apart from run to run")]
    public void Two_worlds_one_after_the_other_play_level_12_with_seed_3_alike()
    {
        string first = PlayLevel12();
        string second = PlayLevel12();
        Assert.Equal(first, second);
    }
}
