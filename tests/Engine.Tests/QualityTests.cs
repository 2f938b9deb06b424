using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests;

public class QualityTests
{
    private const int Window = QualityLadder.SettleFrames + QualityLadder.SampleFrames;

    /// <summary>Plays frames whose work in ms depends on the rung drawn, as a slow renderer's does; returns the rung it settles on and the frames that took.</summary>
    private static (int rung, int frames) Settle(QualityLadder ladder, Func<int, int, double> ms, int wanted = Quality.Auto)
    {
        int rung = ladder.rung;
        for (int frame = 0; frame < 20 * Window; frame++)
        {
            rung = ladder.Frame(ms(rung, frame), sceneShown: true, wanted);
            if (ladder.settled) return (rung, frame + 1);
        }
        return (rung, -1);
    }

    private const int Shown = QualityLadder.SettleFrames, Change = QualityLadder.ChangeSettleFrames, Over = 5, Fits = QualityLadder.SampleFrames;

    // Work per rung, top first: the ladder steps down while most frames are over a 60 Hz frame. The frames it takes:
    // some to settle when the scene first shows, fewer after each change, 5 samples for a rung that is plainly over
    // (the fifth frame over the budget leaves too few to fit), the whole sample for the rung it keeps.
    [Theory]
    [InlineData(new[] { 0.0, 6, 8, 9 }, 3, Shown + Fits)]                                        // a fast machine keeps the full look
    [InlineData(new[] { 12.0, 14, 25, 40 }, 1, Shown + Over + Change + Over + Change + Fits)]    // the software renderer at 540 × 960
    [InlineData(new[] { 12.0, 17, 18, 21 }, 2, Shown + Over + Change + Fits)]                    // just over budget at the top: one rung down
    [InlineData(new[] { 30.0, 40, 50, 60 }, 0, Shown + 3 * (Over + Change) + Fits)]              // hopeless: the lowest rung, and it stays there
    public void The_automatic_rung_is_the_highest_whose_frames_fit_the_budget(double[] msByRung, int expected, int expectedFrames)
    {
        var ladder = new QualityLadder();
        var (rung, frames) = Settle(ladder, (r, _) => msByRung[r]);
        Assert.Equal(expected, rung);
        Assert.Equal(expectedFrames, frames);
        // Once chosen, fast frames never lift the rung and hitches never lower it.
        for (int i = 0; i < 3 * QualityLadder.WatchFrames; i++)
            Assert.Equal(expected, ladder.Frame(i % 10 == 0 ? 1000 : 1, true, Quality.Auto));
    }

    // The top rung's sample, frame by frame after the settle: 'x' over the budget, '.' within it, '=' just at it.
    // A rung steps down on the frame that leaves too few to fit; one that may still fit is measured to the end.
    [Theory]
    [InlineData("xxxxx", 5)]                      // plainly over: five frames, not twenty
    [InlineData("x.x.x.x.x", 9)]                  // every other frame over: the fifth over decides
    [InlineData("xxxx................", 0)]        // four over of twenty still fits: the whole sample, kept
    [InlineData("................xxxx", 0)]
    [InlineData("...............xxxxx", 20)]      // the fifth over comes last: the same frame a full sample ends on
    [InlineData("xxxx===========.....", 0)]       // a frame just at the budget fits
    public void A_rung_steps_down_as_soon_as_its_sample_can_no_longer_fit(string sample, int stepsOnFrame)
    {
        var ladder = new QualityLadder();
        for (int i = 0; i < QualityLadder.SettleFrames; i++) Assert.Equal(Quality.Top, ladder.Frame(200, true, Quality.Auto));
        int stepped = 0, settledOn = 0;
        sample = sample.PadRight(QualityLadder.SampleFrames, '.');
        for (int i = 0; i < sample.Length && stepped == 0; i++)
        {
            double ms = sample[i] switch { 'x' => 30, '=' => QualityLadder.BudgetMs, _ => 10 };
            if (ladder.Frame(ms, true, Quality.Auto) != Quality.Top) stepped = i + 1;
            if (ladder.settled && settledOn == 0) settledOn = i + 1;
        }
        Assert.Equal(stepsOnFrame, stepped);
        // A sample that fits is judged whole: nothing is decided before its last frame.
        Assert.Equal(stepped == 0 ? QualityLadder.SampleFrames : 0, settledOn);
    }

    [Fact]
    public void Deciding_early_never_decides_otherwise_than_the_whole_sample_would()
    {
        var random = new Random(7);
        for (int trial = 0; trial < 2000; trial++)
        {
            // Samples around the budget, some runs mostly within it and some mostly over.
            double overShare = random.NextDouble() * 0.5;
            var sample = new double[QualityLadder.SampleFrames];
            for (int i = 0; i < sample.Length; i++)
                sample[i] = random.NextDouble() < overShare ? QualityLadder.BudgetMs + 0.1 + random.NextDouble() * 20 : random.NextDouble() * QualityLadder.BudgetMs;
            // The whole sample's judgement, independently: the fitting share's time against the budget.
            var sorted = sample.Order().ToArray();
            bool fits = sorted[(int)Math.Ceiling(QualityLadder.FittingShare * sorted.Length) - 1] <= QualityLadder.BudgetMs;

            var ladder = new QualityLadder();
            for (int i = 0; i < QualityLadder.SettleFrames; i++) ladder.Frame(0, true, Quality.Auto);
            int rung = Quality.Top;
            for (int i = 0; i < sample.Length && rung == Quality.Top; i++) rung = ladder.Frame(sample[i], true, Quality.Auto);
            Assert.Equal(fits, rung == Quality.Top);
            Assert.Equal(fits, ladder.settled);
        }
    }

    [Fact]
    public void The_first_frames_of_the_scene_and_of_a_new_rung_are_left_out()
    {
        // The scene's first show: its uploads are slow even where the top rung fits.
        var (rung, frames) = Settle(new QualityLadder(), (_, frame) => frame < Shown ? 200 : 9);
        Assert.Equal((Quality.Top, Shown + Fits), (rung, frames));

        // A new rung's first frames (its shader variants, a framebuffer made), fewer of them.
        (rung, frames) = Settle(new QualityLadder(), (r, frame) => r == Quality.Top ? 30 : frame < Shown + Over + Change ? 150 : 12);
        Assert.Equal((2, Shown + Over + Change + Fits), (rung, frames));

        // One slow frame more than is left out counts, as a hitch would: on its own it costs nothing.
        (rung, _) = Settle(new QualityLadder(), (r, frame) => r == Quality.Top ? 30
            : frame < Shown + Over + Change + QualityLadder.AllowedOver(Fits) ? 150 : 12);
        Assert.Equal(2, rung);
        (rung, _) = Settle(new QualityLadder(), (r, frame) => r == Quality.Top ? 30
            : frame < Shown + Over + Change + QualityLadder.AllowedOver(Fits) + 1 ? 150 : 12);
        Assert.Equal(1, rung);
    }

    [Fact]
    public void The_settled_rungs_room_is_its_heaviest_judged_run_and_unknown_after_a_step_down()
    {
        var ladder = new QualityLadder();
        Assert.Equal(double.PositiveInfinity, ladder.fittingMs);
        // The home screen: the sample's fitting share (16 of 20 frames) stays within 8 ms.
        var (rung, _) = Settle(ladder, (_, frame) => frame % 5 == 0 ? 18 : 8);
        Assert.Equal((Quality.Top, 8.0), (rung, ladder.fittingMs));

        void Play(int frames, double ms)
        {
            for (int i = 0; i < frames; i++) rung = ladder.Frame(ms, true, Quality.Auto);
        }
        Play(QualityLadder.WatchFrames, 12); // play costs more: the rung has less room
        Assert.Equal(12.0, ladder.fittingMs);
        Play(QualityLadder.WatchFrames, 6);  // a quiet run on the home screen does not give it back
        Assert.Equal(12.0, ladder.fittingMs);
        Play(QualityLadder.AllowedOver(QualityLadder.WatchFrames) + 1, 25);
        Assert.Equal((2, double.PositiveInfinity), (rung, ladder.fittingMs));
        Play(QualityLadder.ChangeSettleFrames + QualityLadder.WatchFrames, 14);
        Assert.Equal((2, 14.0), (rung, ladder.fittingMs));
    }

    [Fact]
    public void A_median_that_fits_does_not_keep_a_rung_whose_every_third_frame_runs_over()
    {
        var ladder = new QualityLadder();
        var (rung, _) = Settle(ladder, (r, frame) => r >= 2 && frame % 3 == 0 ? 30 : 12);
        Assert.Equal(1, rung);
    }

    [Fact]
    public void Play_that_runs_over_the_budget_after_the_choice_costs_one_rung_a_run_down_to_the_lowest()
    {
        var ladder = new QualityLadder();
        var (rung, _) = Settle(ladder, (_, _) => 9); // the home screen fits at the top
        Assert.Equal(Quality.Top, rung);

        // Play costs more: a watched run steps down once, as soon as too many of its frames are over for it to fit.
        int Play(int frames, Func<int, double> ms)
        {
            for (int i = 0; i < frames; i++) rung = ladder.Frame(ms(rung), true, Quality.Auto);
            return rung;
        }
        Assert.Equal(Quality.Top, Play(QualityLadder.AllowedOver(QualityLadder.WatchFrames), _ => 25));
        Assert.Equal(2, Play(1, _ => 25));
        Assert.True(ladder.settled);
        // Rung 2 fits: it stays, run after run (each change settles first).
        int run = QualityLadder.ChangeSettleFrames + QualityLadder.WatchFrames;
        Assert.Equal(2, Play(5 * run, r => r >= 3 ? 25 : 14));
        // The loading bar's frames are not play.
        for (int i = 0; i < 5 * run; i++) Assert.Equal(2, ladder.Frame(200, sceneShown: false, Quality.Auto));
        // Hopeless play: down to the lowest rung, and there it stays.
        Assert.Equal(Quality.Lowest, Play(10 * run, _ => 60));
    }

    [Fact]
    public void A_few_slow_frames_do_not_cost_a_rung_and_frames_without_the_scene_do_not_count()
    {
        var ladder = new QualityLadder();
        // The loading bar: slow, but it says nothing about the game's frames.
        for (int i = 0; i < 3 * Window; i++) ladder.Frame(200, sceneShown: false, Quality.Auto);
        Assert.False(ladder.settled);
        // A hitch in every tenth frame (a level built, a collection) leaves the median alone.
        var (rung, _) = Settle(ladder, (_, frame) => frame % 10 == 0 ? 80 : 9);
        Assert.Equal(Quality.Top, rung);
    }

    [Fact]
    public void A_forced_rung_is_drawn_at_once_and_going_back_to_automatic_measures_from_the_top()
    {
        var ladder = new QualityLadder();
        Assert.Equal(1, ladder.Frame(50, true, 1));
        Assert.True(ladder.settled);
        Assert.Equal(1, ladder.Frame(1, true, 1)); // fast frames do not lift a forced rung

        Assert.Equal(Quality.Top, ladder.Frame(50, true, Quality.Auto));
        Assert.False(ladder.settled);
        var (rung, _) = Settle(ladder, (r, _) => r >= 2 ? 30 : 10);
        Assert.Equal((1, true), (rung, ladder.steppedDown));

        Assert.Equal(Quality.Top, ladder.Frame(50, true, 3));
        Assert.Equal(Quality.Top, ladder.Frame(50, true, 99)); // no rung: automatic, from the top
        Assert.False(ladder.settled);
        Assert.False(ladder.steppedDown); // nothing measured yet in this choice
    }

    // The last choice and its room in whole ms: one rung above only when that rung, at what it costs more, fits the
    // budget (19.2 ms): 4× multisampling about 2.2×, the full-size view 2×, the water's depth copy 1.5×.
    [Theory]
    [InlineData(null, null, Quality.Top)]
    [InlineData(3, 4, Quality.Top)]
    [InlineData(2, 5, 3)]     // a machine that got a GPU still climbs
    [InlineData(2, 8, 3)]
    [InlineData(2, 9, 2)]     // no room for 4× multisampling: no slow frames at the start
    [InlineData(2, 15, 2)]
    [InlineData(1, 12, 2)]    // the depth copy costs little: a rung knocked down by a busy spell climbs back
    [InlineData(1, 13, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(0, 9, 1)]
    [InlineData(0, 10, 0)]
    [InlineData(0, Quality.MaxChosenMs, 0)]
    [InlineData(1, null, 2)]  // no room stored (an older save): one above, so a faster machine climbs
    [InlineData(1, -1, 2)]    // a room that cannot be: as if none were stored
    [InlineData(1, Quality.MaxChosenMs + 1, 2)]
    [InlineData(9, 5, Quality.Top)]  // a hand-edited file with no such rung
    [InlineData(-1, 5, Quality.Top)]
    public void The_automatic_choice_starts_from_the_last_one_and_climbs_only_with_room(int? chosen, int? ms, int expected)
    {
        using var f = new EngineFixture();
        if (chosen is int c) StoredSettings.SetInt(Quality.ChosenKey, c);
        if (ms is int m) StoredSettings.SetInt(Quality.ChosenMsKey, m);
        Assert.Equal(expected, Quality.StartRung());
    }

    // What the window stores as it settles, as the next start reads it.
    [Theory]
    [InlineData(2, 8.0, false, 3)]
    [InlineData(2, 8.2, false, 2)]    // rounded up, so the room is never overstated
    [InlineData(1, 0.3, false, 2)]
    [InlineData(1, 0.3, true, 1)]     // the rung above was just found wanting: not tried again at once
    [InlineData(1, double.PositiveInfinity, false, 1)] // just stepped down to: no room known
    [InlineData(0, 5000, false, 0)]
    [InlineData(3, 1, false, Quality.Top)]
    public void A_remembered_choice_is_where_the_next_start_begins(int rung, double fittingMs, bool steppedDown, int expected)
    {
        using var f = new EngineFixture();
        Quality.Remember(rung, fittingMs, steppedDown);
        Assert.Equal(expected, Quality.StartRung());
        Assert.InRange(StoredSettings.GetInt(Quality.ChosenMsKey, -1), 0, Quality.MaxChosenMs);
    }

    /// <summary>One start of the window on the stored settings, as the window drives the ladder; the rungs drawn, in order.</summary>
    private static List<int> Launch(double[] msByRung, int frames = 400)
    {
        var ladder = new QualityLadder(Quality.StartRung());
        var drawn = new List<int>();
        int rung = Quality.Top;
        for (int i = 0; i < frames; i++)
        {
            bool wasSettled = ladder.settled;
            double wasFitting = ladder.fittingMs;
            int was = rung;
            rung = ladder.Frame(msByRung[rung], sceneShown: true, Quality.Auto);
            if (drawn.Count == 0 || drawn[^1] != rung) drawn.Add(rung);
            if (ladder.settled && (!wasSettled || rung != was || ladder.fittingMs != wasFitting))
                Quality.Remember(rung, ladder.fittingMs, ladder.steppedDown);
        }
        StoredSettings.Save();
        StoredSettings.Unload();
        return drawn;
    }

    // Frame times by rung, lowest first, and the rungs each of four starts on one data folder draws.
    [Theory]
    [InlineData(new[] { 8.0, 10, 14, 27 }, "3 2|2|2|2")]   // the software renderer: the way down once, then no slow frames
    [InlineData(new[] { 1.0, 2, 3, 6 }, "3|3|3|3")]          // a GPU
    [InlineData(new[] { 5.0, 7, 8, 22 }, "3 2|2|3 2|2")]     // room by the rule, yet the top does not fit: tried every other start
    [InlineData(new[] { 30.0, 40, 50, 60 }, "3 2 1 0|0|0|0")]
    public void Each_start_begins_where_the_last_one_settled_and_climbs_only_with_room(double[] msByRung, string expected)
    {
        using var f = new EngineFixture();
        var starts = Enumerable.Range(0, 4).Select(_ => string.Join(' ', Launch(msByRung)));
        Assert.Equal(expected, string.Join('|', starts));
    }

    [Fact]
    public void A_machine_that_got_faster_climbs_a_rung_a_start()
    {
        using var f = new EngineFixture();
        Assert.Equal([3, 2, 1], Launch([8, 14, 21, 40]));   // software rendering, fullscreen
        Assert.Equal([1], Launch([8, 14, 21, 40]));
        Assert.Equal([1], Launch([1, 2, 3, 6]));            // a GPU now: rung 1 has all the room in the world
        Assert.Equal([2], Launch([1, 2, 3, 6]));
        Assert.Equal([3], Launch([1, 2, 3, 6]));
        Assert.Equal([3], Launch([1, 2, 3, 6]));
    }

    [Fact]
    public void A_first_start_in_a_busy_spell_is_climbed_back_from_to_the_rung_that_fits()
    {
        using var f = new EngineFixture();
        Assert.Equal([3, 2, 1, 0], Launch([30, 40, 50, 60]));
        double[] quiet = [9, 12, 14, 27];
        Assert.Equal([0], Launch(quiet));  // just stepped down to: measured before anything is tried above it
        Assert.Equal([1], Launch(quiet));
        Assert.Equal([2], Launch(quiet));
        Assert.Equal([2], Launch(quiet));  // and no further: 4× multisampling would not fit
    }

    [Fact]
    public void A_settings_file_with_an_unreadable_room_starts_from_the_top()
    {
        using var f = new EngineFixture();
        Directory.CreateDirectory(Path.GetDirectoryName(Paths.SettingsFile)!);
        File.WriteAllText(Paths.SettingsFile, $"{Quality.ChosenKey}=1\n{Quality.ChosenMsKey}=9.5\n");
        StoredSettings.Unload();
        Assert.Equal(Quality.Top, Quality.StartRung());
    }

    [Fact]
    public void A_start_below_the_top_is_for_the_first_choice_only()
    {
        var ladder = new QualityLadder(start: 1);
        var (rung, frames) = Settle(ladder, (r, _) => r >= 2 ? 30 : 10);
        Assert.Equal((1, Window), (rung, frames)); // one run of frames, not the way down from the top
        // Forced, then automatic again: measured from the top, as the settings panel's choice should be.
        ladder.Frame(5, true, 0);
        Assert.Equal(Quality.Top, ladder.Frame(5, true, Quality.Auto));
    }

    [Theory]
    [InlineData(null, null, Quality.Auto)]
    [InlineData(2, null, 2)]
    [InlineData(0, null, 0)]
    [InlineData(7, null, Quality.Auto)]     // a hand-edited file with no such rung
    [InlineData(-5, null, Quality.Auto)]
    [InlineData(2, 0, 0)]                   // the command line wins for its run
    [InlineData(1, Quality.Auto, Quality.Auto)]
    public void The_wanted_rung_comes_from_the_run_then_the_stored_setting(int? stored, int? forced, int expected)
    {
        using var f = new EngineFixture();
        if (stored is int s) StoredSettings.SetInt(Quality.SettingKey, s);
        Quality.forced = forced;
        Assert.Equal(expected, Quality.Wanted());
    }

    [Fact]
    public void A_setting_changed_while_running_takes_effect_on_the_next_frame()
    {
        using var f = new EngineFixture();
        var ladder = new QualityLadder();
        Assert.Equal(Quality.Top, ladder.Frame(5, true, Quality.Wanted()));
        StoredSettings.SetInt(Quality.SettingKey, 0);
        Assert.Equal(0, ladder.Frame(5, true, Quality.Wanted()));
        StoredSettings.DeleteKey(Quality.SettingKey);
        Assert.Equal(Quality.Top, ladder.Frame(5, true, Quality.Wanted()));
    }
}
