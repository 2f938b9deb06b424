/*
 * Boots the main scene through GameFixture, starts the picker and steps the host until a condition
 * holds or a limit runs out. One test follows a full first level to level 2, the other empties the
 * first stage and times the game over.
 */
using Engine;
using Scooper.Stage;

namespace Scooper.Tests;

/// <summary>Whole levels of the real main scene, driven straight down the road without steering.</summary>
public class GateLevelRunTests
{
    [Fact]
    public void The_first_level_plays_from_its_start_through_three_gates_into_the_tunnel()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        var doors = game.currentLevel.trnDoors.Select(t => t.GetComponent<Door>()!).ToArray();
        Assert.Equal(3, doors.Length);
        Assert.Equal([20, 30, 40], doors.Select(d => d.Goal));

        game.picker.Play();
        var stops = new List<float>();
        // Starts true so that only a change from driving to standing is recorded, giving one
        // position per stop. The level check leaves out a stop seen once level 2 has begun.
        bool wasDriving = true;
        Assert.True(f.host.RunUntil(() =>
        {
            bool driving = game.picker.play;
            if (wasDriving && !driving && game.level == 1) stops.Add(game.picker.transform.position.Z);
            wasDriving = driving;
            // Game over also ends the wait, so a failed run stops early and the assertions below
            // say why.
            return game.level == 2 || f.Screens().Contains("UI GameOver");
        }, 60f));

        Assert.Equal(2, game.level);
        Assert.DoesNotContain("UI GameOver", f.Screens());
        Assert.All(doors, d => Assert.True(d.IsOpened && d.Collected >= d.Goal, $"gate {d.stage}: {d.Collected} of {d.Goal}"));
        // The picker stood at each gate, just before its trigger volume.
        Assert.Equal(3, stops.Count);
        for (int k = 0; k < 3; k++)
            Assert.InRange(stops[k], doors[k].transform.position.Z + StageObjects.StopLineZ - 2f, doors[k].transform.position.Z + StageObjects.StopLineZ);
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void A_gate_left_short_of_its_goal_ends_the_run_three_seconds_after_the_picker_stops()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        // With the first stage's balls gone, the door cannot reach its goal.
        foreach (var child in game.currentLevel.trnBalls[0].GetChildren()) GameObject.Destroy(child.gameObject);
        f.host.Step();
        var door = game.currentLevel.trnDoors[0].GetComponent<Door>()!;

        game.picker.Play();
        Assert.True(f.host.RunUntil(() => !game.picker.play, 20f));
        float stopped = Time.time;
        // The limit of 4 exceeds the accepted 3.1, so a slightly late screen fails on the measured
        // time below.
        Assert.True(f.host.RunUntil(() => f.Screens().Contains("UI GameOver"), 4f));

        Assert.InRange(Time.time - stopped, 2.9f, 3.1f);
        Assert.Equal(1, game.stage);
        Assert.False(game.IsPlaying());
        Assert.False(door.IsOpened);
        Assert.False(game.picker.play);
    }
}
