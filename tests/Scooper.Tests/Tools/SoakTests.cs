/*
 * Tests the soak run on three levels. The first tests drive the game by hand, calling its stage
 * and result methods with a host step after most of them so that SoakRun can see the change, and
 * then read its report. The verdict test skips the game and feeds altered reports to Judge. The
 * last two call Program.Main headless with a temporary data folder and check the exit code, the
 * JSON report and the save file.
 */
using Engine.Core;
using Scooper.Ads.Network;
using Scooper.Desktop;
using Scooper.Game;
using Scooper.Tools.Soak;

namespace Scooper.Tests;

/// <summary>The soak run's watcher and its verdict, and the headless program's own loop.</summary>
public class SoakTests
{
    [Fact]
    public void The_watcher_records_each_gate_the_restarts_and_one_sample_per_new_level()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        var soak = new GameObject("Run").AddComponent<SoakRun>();
        // With one level as the target, finishing level 1 must also end the run, which the quit
        // check at the end relies on.
        soak.levels = 1;
        f.host.Step(2);
        Assert.Single(soak.report.samples); // the first level, waiting for its drag

        // Starts the picker directly in place of the start drag.
        game.picker.Play();
        f.host.Step();
        // Gate 1 wants 20, so 27 passes. The score is added to, yet the report must give each gate
        // its own count: 27 and then 12, not 39.
        game.score += 27;                   // balls on gate 1 (goal 10 + 10)
        game.NextStage();
        f.host.Step();
        game.score += 12;                   // too few for gate 2
        // Ends the try with gate 2 still short of its goal, so the watcher has to record that gate
        // as failed from the game over alone.
        game.GameOver();
        f.host.Step();
        f.host.Step();
        // Opens the second try at level 1; its gates go into a new entry and the failed entry
        // stays as it was.
        game.RestartGame();
        f.host.Step();
        Assert.Single(soak.report.samples); // a restart is no new level

        game.picker.Play();
        game.score += 31;
        game.NextStage();
        f.host.Step();
        game.score += 41;
        game.NextStage();
        f.host.Step();
        game.score += 50;
        game.NextStage();                   // the third gate opens: stage 4 until the tunnel
        f.host.Step();
        game.LevelIntro();
        f.host.Step();
        game.picker.Stop();                 // out of the tunnel, on the middle of the new road
        game.LevelComplete();
        f.host.Step();
        Assert.Single(soak.report.samples); // not while the result is shown
        // Only now is the new level on the road with the result screen gone, so the second sample
        // is due.
        game.StartNextLevel();
        f.host.Step(2);

        var r = soak.report;
        Assert.Equal(2, r.samples.Count);
        Assert.Equal([1, 2], r.samples.Select(s => s.level));
        Assert.Equal(r.samples[0].objects, r.samples[1].objects); // the old level and the overlays are left out
        // The wider count does take in what the compared one leaves out, so it must be the larger
        // here.
        Assert.True(r.samples[1].allObjects > r.samples[1].objects);
        // One entry per try: the restart is the second.
        Assert.Equal([(1, 1, false), (1, 2, true)], r.levels.Select(a => (a.level, a.attempt, a.completed)));
        Assert.Equal([(1, 20, 27, true), (2, 30, 12, false)],
            r.levels[0].gates.Select(g => (g.stage, g.goal, g.collected, g.passed)));
        Assert.Equal([(1, 20, 31, true), (2, 30, 41, true), (3, 40, 50, true)],
            r.levels[1].gates.Select(g => (g.stage, g.goal, g.collected, g.passed)));
        // Two gates from the failed try and three from the second make five played; gate 2 of the
        // first try is the one not passed.
        Assert.Equal((4, 5), (r.gatesPassed, r.gatesPlayed));
        Assert.Equal(1, r.levelsDone);
        Assert.True(r.finished);
        Assert.True(Application.IsQuitRequested); // one level was asked for
        Assert.True(r.memoryLast > 0);
        // A failed try that is made good later is no problem for the verdict.
        Assert.Empty(r.Judge());
    }

    [Fact]
    public void Three_failed_tries_in_a_row_at_one_level_end_the_run()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        var soak = new GameObject("Run").AddComponent<SoakRun>();
        // Five levels are asked for and none is finished, so the quit below can come only from
        // giving up.
        soak.levels = 5;
        f.host.Step(2);
        for (int i = 0; i < 3; i++)
        {
            game.picker.Play();
            f.host.Step();
            game.GameOver();
            f.host.Step(2);
            // No restart after the third loss: the watcher must end the run on that failure
            // itself.
            if (i < 2)
            {
                game.RestartGame();
                f.host.Step();
            }
        }

        var r = soak.report;
        Assert.Equal([1, 2, 3], r.levels.Select(a => a.attempt));
        Assert.All(r.levels, a => Assert.False(a.completed));
        Assert.Contains("gave up at level 1", r.gaveUp);
        Assert.False(r.finished);
        Assert.True(Application.IsQuitRequested);
        Assert.Contains(r.Judge(), p => p.Contains("gave up"));
    }

    /// <summary>
    /// Each row names a situation, changes a clean report and gives a piece of the expected
    /// problem, or null where the verdict must stay empty. The clean report has 200 of 200 levels,
    /// five equal samples and memory at 1000, so 1100 is the allowed 10 % and 1110 is too much. The
    /// first sample may differ, a later one may not by even one object or body, and a run of 20
    /// levels is not judged on its memory.
    /// </summary>
    public static TheoryData<string, Action<SoakReport>, string?> Verdicts => new()
    {
        { "a clean run", _ => { }, null },
        { "an exception", r => { r.exceptions = 1; r.firstProblems.Add("Exception: boom"); }, "boom" },
        { "an unfinished run", r => r.levelsDone = 199, "199 of 200" },
        { "a stall", r => r.stalled = "the run stalled at level 3", "stalled" },
        { "giving up", r => r.gaveUp = "the run gave up at level 3 after 3 failed tries in a row", "gave up" },
        { "objects drifting", r => r.samples[3].objects++, "drifted" },
        { "bodies drifting", r => r.samples[2].bodies--, "drifted" },
        { "the first sample differing", r => r.samples[0].objects += 5, null },
        { "memory up 10 %", r => r.memoryLast = 1100, null },
        { "memory up 11 %", r => r.memoryLast = 1110, "memory grew" },
        { "memory up 50 % in a short run", r => { r.levelsAsked = r.levelsDone = 20; r.memoryLast = 1500; }, null },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void The_verdict_names_what_went_wrong(string situation, Action<SoakReport> change, string? problem)
    {
        // The starting point must itself be judged clean, which the first row checks; otherwise a
        // row could pass on a problem it did not cause.
        var r = new SoakReport { levelsAsked = 200, levelsDone = 200, finished = true, memoryFirst = 1000, memoryLast = 1000 };
        for (int i = 0; i < 5; i++) r.samples.Add(new SoakReport.Sample { level = i + 1, objects = 80, bodies = 3 });
        change(r);
        var problems = r.Judge();
        // A null row wants no problems at all, while the others ask for one that fits and allow
        // more beside it.
        if (problem == null) Assert.True(problems.Count == 0, situation + ": " + string.Join("; ", problems));
        else Assert.Contains(problems, p => p.Contains(problem));
        Assert.Contains("\"problems\"", r.ToJson());
    }

    [Fact]
    public void A_short_soak_plays_levels_through_with_no_exception_and_no_drift()
    {
        var dir = Directory.CreateTempSubdirectory("scooper-soak-").FullName;
        try
        {
            var path = Path.Combine(dir, "soak.json");
            int code = Program.Main(["--headless", "--autoplay", "--levels", "3", "--seed", "5", "--data-dir", dir, "--report", path, "--ads-offline"]);
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            var r = json.RootElement;
            Assert.True(code == 0, r.GetProperty("problems").ToString());
            Assert.Equal(3, r.GetProperty("levelsDone").GetInt32());
            Assert.Equal(5, r.GetProperty("seed").GetInt32());
            var tries = r.GetProperty("levels").EnumerateArray().ToArray();
            // Failed tries may stand in between, so they are filtered out before the finished
            // levels are compared in order.
            Assert.Equal([1, 2, 3], tries.Where(t => t.GetProperty("completed").GetBoolean()).Select(t => t.GetProperty("level").GetInt32()));
            foreach (var gate in tries.SelectMany(l => l.GetProperty("gates").EnumerateArray()))
                if (gate.GetProperty("passed").GetBoolean())
                    Assert.True(gate.GetProperty("collected").GetInt32() >= gate.GetProperty("goal").GetInt32());
            var samples = r.GetProperty("samples").EnumerateArray().ToArray();
            // Three levels give four samples: one at the start and one more as each finished level
            // makes way for the next.
            Assert.Equal(4, samples.Length);
            // Stricter than the verdict, since the first sample has to match the others too.
            Assert.Single(samples.Select(s => (s.GetProperty("objects").GetInt32(), s.GetProperty("bodies").GetInt32())).Distinct());
            // The progress was saved on the way out.
            Assert.True(File.Exists(Path.Combine(dir, "game.save")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData("41", 41)]
    public void A_headless_run_of_a_few_frames_plays_them_in_the_scene_the_loader_opens(string? startLevel, int level)
    {
        var dir = Directory.CreateTempSubdirectory("scooper-run-").FullName;
        try
        {
            var report = Path.Combine(dir, "run.json");
            string[] args = ["--headless", "--frames", "20", "--data-dir", dir, "--report", report, "--ads-offline"];
            // Without a start level the option is left out altogether, and the fresh data folder
            // makes the run begin at level 1.
            if (startLevel != null) args = [.. args, "--start-level", startLevel];
            int code = Program.Main(args);
            Assert.Equal(0, code);
            // The loading bar's frames did not count: "Main" ran, built its level and saved.
            Assert.True(File.Exists(Path.Combine(dir, "game.save")));
            var json = File.ReadAllText(report);
            // The comma after the number ends the match, so level 1 is not found in a report that
            // says 10 or 41.
            Assert.Contains($"\"level\": {level},", json);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
