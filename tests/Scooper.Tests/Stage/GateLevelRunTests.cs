/*
 * Drives the picker through levels of the main scene and checks what the gates do: open on enough
 * balls, end the run on too few, and let a continued run pass a closed one. The tests advance the
 * host with RunUntil, which gives each wait a time limit, and take picker.play turning false as
 * the sign that a gate has stopped the picker. Where a gate has to fail, the first stage's balls
 * are destroyed before the drive begins.
 */
using Engine.Core;
using Scooper.Stage;
using Scooper.Tools.Pilots;

namespace Scooper.Tests;

/// <summary>Whole levels of the real main scene: a bonus level driven straight, normal ones steered.</summary>
public class GateLevelRunTests
{
    /// <summary>
    /// Saves the level through a separate GameManager. This has to happen before the caller runs
    /// BootMain, so that the booted game starts on that level.
    /// </summary>
    private static GameFixture AtLevel(int level)
    {
        var f = new GameFixture();
        var g = new Game.GameManager();
        var db = new Game.Database(g);
        db.Create();
        g.level = level;
        db.Save();
        return f;
    }

    [Theory]
    // A picker that never steers misses a gate of almost every normal level; a bonus level is a gift.
    [InlineData(1, new[] { 20, 30, 40 }, true)]
    [InlineData(5, new[] { 20, 30, 40 }, false)]
    [InlineData(12, new[] { 30, 40, 50 }, true)]
    public void A_level_plays_from_its_start_through_its_three_gates_into_the_tunnel(int level, int[] goals, bool steer)
    {
        using var f = AtLevel(level);
        var game = f.BootMain();
        if (steer) new GameObject("Run").AddComponent<Autopilot>();
        var doors = game.currentLevel.trnDoors.Select(t => t.GetComponent<Door>()!).ToArray();
        Assert.Equal(3, doors.Length);
        Assert.Equal(goals, doors.Select(d => d.Goal));

        if (!steer) game.picker.Play();
        var stops = new List<float>();
        bool wasDriving = game.picker.play;
        Assert.True(f.host.RunUntil(() =>
        {
            bool driving = game.picker.play;
            // Records a stop only on the change from driving to standing, so a long wait at a gate
            // counts once. The level check leaves out a stop that comes after the level has moved
            // on.
            if (wasDriving && !driving && game.level == level) stops.Add(game.picker.transform.position.Z);
            wasDriving = driving;
            return game.level == level + 1 || f.Screens().Contains("UI GameOver");
        }, 70f));

        Assert.True(level + 1 == game.level, string.Join(", ", doors.Select(d => $"gate {d.stage}: {d.Collected}/{d.Goal}")) + " " + string.Join(",", f.Screens()));
        Assert.DoesNotContain("UI GameOver", f.Screens());
        // A gate without a goal only has to be open, as its count may stay below the number.
        Assert.All(doors, d => Assert.True(d.IsOpened && (d.noGoal || d.Collected >= d.Goal), $"gate {d.stage}: {d.Collected} of {d.Goal}"));
        // The picker stood at each gate, just before its trigger volume (further back the bigger it has grown).
        Assert.Equal(3, stops.Count);
        for (int k = 0; k < 3; k++)
            Assert.InRange(stops[k], doors[k].transform.position.Z - 3.5f, doors[k].transform.position.Z);
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void A_gate_left_short_of_its_goal_ends_the_run_three_seconds_after_the_picker_stops()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        foreach (var child in game.currentLevel.trnBalls[0].GetChildren()) GameObject.Destroy(child.gameObject);
        f.host.Step();
        var door = game.currentLevel.trnDoors[0].GetComponent<Door>()!;

        game.picker.Play();
        Assert.True(f.host.RunUntil(() => !game.picker.play, 20f));
        float stopped = Time.time;
        // The limit of 4 seconds only bounds the wait; the exact delay is checked below, to a
        // tenth of a second either way.
        Assert.True(f.host.RunUntil(() => f.Screens().Contains("UI GameOver"), 4f));

        Assert.InRange(Time.time - stopped, 2.9f, 3.1f);
        Assert.Equal(1, game.stage);
        Assert.False(game.IsPlaying());
        Assert.False(door.IsOpened);
        Assert.False(game.picker.play);
    }

    [Fact]
    public void A_continued_run_resumes_past_the_closed_gate_and_the_picker_drives_through_it_to_the_next()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        foreach (var child in game.currentLevel.trnBalls[0].GetChildren()) GameObject.Destroy(child.gameObject);
        f.host.Step();
        game.picker.Play();
        Assert.True(f.host.RunUntil(() => f.Screens().Contains("UI GameOver"), 20f));

        game.ContinueGame();
        f.host.Step();
        var first = game.currentLevel.trnDoors[0].GetComponent<Door>()!;
        var second = game.currentLevel.trnDoors[1].GetComponent<Door>()!;
        // Continuing moves the stage on although the first gate never met its goal. That gate is
        // marked ended with its collider off, and the picker stands 3 beyond it.
        Assert.Equal(2, game.stage);
        Assert.True(first.IsEnded);
        Assert.False(first.cllDoor.enabled);
        Assert.Equal(first.transform.position.Z + 3f, game.picker.transform.position.Z, 1e-3f);

        game.picker.Play();
        Assert.True(f.host.RunUntil(() => !game.picker.play, 15f));
        Assert.InRange(game.picker.transform.position.Z, second.transform.position.Z - 3.5f, second.transform.position.Z);
        // The gate may still be counting or may already have finished when the picker's stop is
        // noticed, so either state will do.
        Assert.True(second.IsRunning || second.IsEnded);
        // Only the first stage's balls were destroyed, so the second gate can still be passed in
        // the normal way.
        Assert.True(f.host.RunUntil(() => game.stage == 3, 5f));
    }
}
