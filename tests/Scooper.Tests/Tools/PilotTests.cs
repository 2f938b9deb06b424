/*
 * Checks who steers a run and how the report records it. Some tests go through Run, which plays
 * the whole program headless in a temporary folder and hands back its JSON report. Others boot a
 * GameFixture, put an Autopilot on a "Run" object and step the host themselves, so they can watch
 * the picker frame by frame. The two edge and idle curve tests play real levels and expect a
 * failed gate, which ties the level design to the pilots.
 */
using System.Text.Json;
using Engine.Core;
using Scooper.Ads.Network;
using Scooper.Desktop;
using Scooper.Game;
using Scooper.Tools.Pilots;

namespace Scooper.Tests;

/// <summary>The measuring pilots: who plays a run, as the run's report records it.</summary>
public class PilotTests
{
    /// <summary>Plays a headless run in this process and returns its report.</summary>
    internal static JsonElement Run(params string[] args)
    {
        // A fresh folder per run keeps saved progress from one run out of the next, so two runs
        // with the same seed start alike.
        var dir = Directory.CreateTempSubdirectory("scooper-pilot-").FullName;
        try
        {
            var path = Path.Combine(dir, "run.json");
            // The caller's arguments go in after the fixed ones; offline ads keep the network out
            // of the run.
            int code = Program.Main(["--headless", "--data-dir", dir, "--report", path, "--ads-offline", .. args]);
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            // The clone outlives the JsonDocument, which is disposed when this block is left; an
            // element returned without it would throw when read.
            var report = json.RootElement.Clone();
            // An idle run may give up at a level it cannot pass; anything else is a fault.
            Assert.True(code == 0 || report.GetProperty("gaveUp").ValueKind == JsonValueKind.String, report.GetProperty("problems").ToString());
            return report;
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Flattens the gates to one line per report for comparing and for failure messages. Try 2 of
    /// level 3 with 27 of 20 balls and 1 of 2 pads, then 12 of 30 and no pads, reads "3.2:27/20
    /// pads 1/2,12/30X pads 0/0"; the X marks a gate not passed.
    /// </summary>
    private static string Gates(JsonElement report) => string.Join(" ",
        report.GetProperty("levels").EnumerateArray().Select(a =>
            $"{a.GetProperty("level")}.{a.GetProperty("attempt")}:" + string.Join(",", a.GetProperty("gates").EnumerateArray()
                .Select(g => $"{g.GetProperty("collected")}/{g.GetProperty("goal")}{(g.GetProperty("passed").GetBoolean() ? "" : "X")} pads {g.GetProperty("padsTaken")}/{g.GetProperty("pads")}"))));

    [Fact]
    public void A_sloppy_run_plays_the_same_again_from_its_seed_and_its_report_names_the_pilot()
    {
        // One level asked for, but a failed gate may add further tries, which is why the checks
        // below go over a list.
        string[] args = ["--pilot", "sloppy", "--start-level", "3", "--levels", "1", "--seed", "7"];
        var first = Run(args);
        var again = Run(args);

        // Equal text means the same tries with the same balls, goals, results and pads, so a
        // single ball of difference between the two runs fails here.
        Assert.Equal(Gates(first), Gates(again));
        var pilot = first.GetProperty("pilot");
        Assert.Equal(("sloppy", 0.4f, 0.4f, 3f),
            (pilot.GetProperty("name").GetString(), pilot.GetProperty("delay").GetSingle(),
             pilot.GetProperty("aimError").GetSingle(), pilot.GetProperty("sideSpeed").GetSingle()));
        // Level 3 teaches the pads: each try says how many it offered and how many the picker drove over.
        var tries = first.GetProperty("levels").EnumerateArray().ToArray();
        // Without this the range check below would also hold for a level that offers no pads, as 0
        // of 0.
        Assert.True(tries[0].GetProperty("pads").GetInt32() > 0);
        Assert.All(tries, t => Assert.InRange(t.GetProperty("padsTaken").GetInt32(), 0, t.GetProperty("pads").GetInt32()));
    }

    [Fact]
    public void A_run_without_a_pilot_names_none_and_the_autopilot_alone_is_the_best()
    {
        // Neither --pilot nor --autoplay is given, so the property is there but holds JSON null.
        Assert.Equal(JsonValueKind.Null, Run("--frames", "20").GetProperty("pilot").ValueKind);
        var best = Run("--autoplay", "--frames", "20").GetProperty("pilot");
        Assert.Equal(("best", 0f, 0f, Autopilot.BestSideSpeed),
            (best.GetProperty("name").GetString(), best.GetProperty("delay").GetSingle(),
             best.GetProperty("aimError").GetSingle(), best.GetProperty("sideSpeed").GetSingle()));
    }

    [Fact]
    public void The_idle_pilot_goes_on_from_the_screens_starts_the_run_and_drives_straight_down_the_middle()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        var pilot = new GameObject("Run").AddComponent<Autopilot>();
        pilot.Apply(PilotSettings.For(PilotKind.Idle), 1);
        // Puts the game-over screen up before the run has begun, so the pilot has to press its way
        // back to the game.
        game.GameOver();
        Assert.True(f.host.RunUntil(() => f.Screens().SequenceEqual(["UI Game"]), 4f));
        // The whole list is compared: a second press, or one on another button, would fail.
        Assert.Equal(["UI GameOver/Restart"], pilot.pressed);

        Assert.True(f.host.RunUntil(game.IsPlaying, 2f));
        f.host.RunSeconds(0.2f); // the start drag, there and back
        // The absolute value catches a drift to either side, and the maximum keeps it even if the
        // picker comes back to the middle later.
        float widest = 0f;
        // Used as a sampler: the condition runs as the host steps and ends when the picker stops
        // playing, or after 12 seconds.
        f.host.RunUntil(() =>
        {
            widest = Math.Max(widest, Math.Abs(game.picker.transform.position.X));
            return !game.picker.play;
        }, 12f);
        Assert.True(widest < 1e-3f, $"the idle picker strayed {widest} from the middle");
        // A pilot that drives straight on must have let go after its start drag.
        Assert.False(Input.GetMouseButton(0));
        Assert.Empty(f.Problems);
    }

    [Theory]
    [InlineData(PilotKind.Left, -1f)]
    [InlineData(PilotKind.Right, 1f)]
    public void An_edge_pilot_steers_to_its_edge_and_holds_it_to_the_gate(PilotKind kind, float side)
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        new GameObject("Run").AddComponent<Autopilot>().Apply(PilotSettings.For(kind), 1);
        Assert.True(f.host.RunUntil(game.IsPlaying, 4f));
        var picker = game.picker;
        // Multiplying by side mirrors the left edge onto the right: at x = -2 with side -1 the
        // product is 2, so one comparison serves both pilots.
        Assert.True(f.host.RunUntil(() => side * picker.transform.position.X > picker.SteerLimit - 0.1f, 4f), "the picker never reached its edge");
        // Starts at infinity so that the first sample replaces it; from then on it holds the point
        // furthest from the edge.
        float least = float.PositiveInfinity;
        f.host.RunUntil(() =>
        {
            least = Math.Min(least, side * picker.transform.position.X);
            return !picker.play;
        }, 12f);
        // The margin is 0.2 against 0.1 for arriving, which leaves room for a small wobble. In the
        // message side * least turns the mirrored value back into the real x.
        Assert.True(least > picker.SteerLimit - 0.2f, $"the picker left its edge for {side * least}");
        Assert.Empty(f.Problems);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_idle_pilot_starts_the_run_after_a_screen_cut_its_start_drag_short(int frames)
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        var pilot = new GameObject("Run").AddComponent<Autopilot>();
        pilot.Apply(PilotSettings.For(PilotKind.Idle), 1);
        // One or two frames stop the pilot at different points of its start drag; the next check
        // proves that the run has not begun yet.
        f.host.Step(frames); // pressed, perhaps dragged
        Assert.False(game.IsPlaying());
        // The screen comes up in the middle of the drag. The pilot must press Continue and then
        // drag afresh, as a drag it believed done would leave the game waiting.
        game.ui.ShowLevelComplete();
        Assert.True(f.host.RunUntil(game.IsPlaying, 4f));
        Assert.Equal(["UI LevelComplete/Continue"], pilot.pressed);
    }

    [Fact]
    public void The_handicaps_are_the_sloppy_pilots_own_unless_named()
    {
        Assert.Equal(new PilotSettings(PilotKind.Sloppy, 0.4f, 0.4f, 3f), PilotSettings.For(PilotKind.Sloppy));
        Assert.Equal(new PilotSettings(PilotKind.Best, 0f, 0f, 4f), PilotSettings.For(PilotKind.Best));
        // A named handicap replaces the pilot's own and the rest stay: the delay goes from 0.4 to
        // 1 and the side speed from 3 to 2, while the aim error keeps 0.4.
        Assert.Equal(new PilotSettings(PilotKind.Sloppy, 1f, 0.4f, 2f), PilotSettings.For(PilotKind.Sloppy, delay: 1f, sideSpeed: 2f));
        Assert.True(PilotSettings.TryParse("idle", out var kind) && kind == PilotKind.Idle);
        // Names are matched with their case, so "Idle" is refused where "idle" is taken.
        Assert.False(PilotSettings.TryParse("Idle", out _));
    }

    /// <summary>From level 3 on no stage keeps its balls at one edge: a picker held at either edge misses a gate.</summary>
    [Theory]
    [Trait("Category", "Curve")]
    [InlineData("left")]
    [InlineData("right")]
    public void An_edge_run_fails_a_gate_at_each_level_from_level_3_on(string edge)
    {
        // A separate run per level, starting there, so a level's result does not hang on passing
        // the ones before it.
        foreach (int level in new[] { 3, 9, 13, 27, 34, 42, 63, 88 })
        {
            var report = Run("--pilot", edge, "--start-level", $"{level}", "--levels", "1", "--seed", "1");
            // The first entry is the first try at the level. Later tries are left out of the
            // verdict, though the failure message prints them.
            var first = report.GetProperty("levels").EnumerateArray().First();
            Assert.True(first.GetProperty("gates").EnumerateArray().Any(g => !g.GetProperty("passed").GetBoolean()),
                $"level {level}: the picker held at the {edge} edge passed every gate: {Gates(report)}");
        }
    }

    /// <summary>From level 3 on the stages keep most of their balls off the centre line.</summary>
    [Fact]
    [Trait("Category", "Curve")]
    public void An_idle_run_fails_a_gate_at_each_level_from_level_3_on()
    {
        foreach (int level in new[] { 3, 7, 12, 26, 44, 63 })
        {
            var report = Run("--pilot", "idle", "--start-level", $"{level}", "--levels", "1", "--seed", "1");
            var first = report.GetProperty("levels").EnumerateArray().First();
            // One missed gate is enough; the pilot may well pass the others.
            Assert.True(first.GetProperty("gates").EnumerateArray().Any(g => !g.GetProperty("passed").GetBoolean()),
                $"level {level}: the idle picker passed every gate: {Gates(report)}");
        }
    }
}
