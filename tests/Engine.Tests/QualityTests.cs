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

    // Work per rung, top first: the ladder steps down while most frames are over a 60 Hz frame.
    [Theory]
    [InlineData(new[] { 0.0, 6, 8, 9 }, 3, 1)]      // a fast machine keeps the full look
    [InlineData(new[] { 12.0, 14, 25, 40 }, 1, 3)]  // the software renderer at 540 × 960
    [InlineData(new[] { 12.0, 17, 18, 21 }, 2, 2)]  // just over budget at the top: one rung down
    [InlineData(new[] { 30.0, 40, 50, 60 }, 0, 4)]  // hopeless: the lowest rung, and it stays there
    public void The_automatic_rung_is_the_highest_whose_frames_fit_the_budget(double[] msByRung, int expected, int windows)
    {
        var ladder = new QualityLadder();
        var (rung, frames) = Settle(ladder, (r, _) => msByRung[r]);
        Assert.Equal(expected, rung);
        Assert.Equal(windows * Window, frames);
        // Once chosen, fast frames never lift the rung and hitches never lower it.
        for (int i = 0; i < 3 * QualityLadder.WatchFrames; i++)
            Assert.Equal(expected, ladder.Frame(i % 10 == 0 ? 1000 : 1, true, Quality.Auto));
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

        // Play costs more: the first watched run over budget steps down once, on its last frame.
        int Play(int frames, Func<int, double> ms)
        {
            for (int i = 0; i < frames; i++) rung = ladder.Frame(ms(rung), true, Quality.Auto);
            return rung;
        }
        Assert.Equal(Quality.Top, Play(QualityLadder.WatchFrames - 1, _ => 25));
        Assert.Equal(2, Play(1, _ => 25));
        Assert.True(ladder.settled);
        // Rung 2 fits: it stays, run after run (each change settles first).
        int run = QualityLadder.SettleFrames + QualityLadder.WatchFrames;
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
        Assert.Equal(1, rung);

        Assert.Equal(Quality.Top, ladder.Frame(50, true, 3));
        Assert.Equal(Quality.Top, ladder.Frame(50, true, 99)); // no rung: automatic, from the top
        Assert.False(ladder.settled);
    }

    [Theory]
    [InlineData(null, Quality.Top)]
    [InlineData(3, Quality.Top)]
    [InlineData(1, 2)]  // last time's choice and one above it, so a faster machine climbs
    [InlineData(0, 1)]
    [InlineData(9, Quality.Top)]  // a hand-edited file with no such rung
    [InlineData(-1, Quality.Top)]
    public void The_automatic_choice_starts_one_rung_above_the_last_one(int? stored, int expected)
    {
        using var f = new EngineFixture();
        if (stored is int s) StoredSettings.SetInt(Quality.ChosenKey, s);
        Assert.Equal(expected, Quality.StartRung());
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
