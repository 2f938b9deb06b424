using System.Numerics;
using System.Text.Json;
using Engine;
using Scooper.Game;
using Scooper.Levels;
using Scooper.Picking;
using Autopilot = Scooper.Levels.Autopilot;

namespace Scooper.Tests;

public class LevelAutopilotTests
{
    private static GameFixture AtLevel(int level)
    {
        var f = new GameFixture(seed: 4);
        var g = new GameManager();
        var db = new Database(g);
        db.Create();
        g.level = level;
        db.Save();
        f.BootMain();
        return f;
    }

    /// <summary>Balls riding in front of the picker, in its scoop.</summary>
    private static int Carried(Picker picker)
    {
        var at = picker.transform.position;
        return Component.FindObjectsOfType<Ball>().Count(b =>
        {
            var p = b.transform.position;
            return MathF.Abs(p.X - at.X) < 1.2f && p.Z > at.Z - 0.5f && p.Z < at.Z + 2.5f && p.Y > -0.1f;
        });
    }

    private static int DriveToFirstGate(GameFixture f, Autopilot? pilot, bool sideways)
    {
        var game = f.game;
        if (pilot == null)
        {
            // A player who only starts the run and never steers again.
            f.host.PointerDown(new Vector2(270, 600));
            f.host.Step(2);
            f.host.PointerMove(new Vector2(sideways ? 282 : 258, 600));
            f.host.Step(2);
            f.host.PointerUp();
        }
        Assert.True(f.host.RunUntil(() =>
        {
            pilot?.Frame();
            return game.IsPlaying() && !game.picker.play;
        }, 30f));
        return Carried(game.picker);
    }

    // The scoop holds only so much, so a good line matters most where the balls lie off the middle.
    [Fact]
    public void Steering_towards_the_balls_ahead_brings_more_to_the_first_gate_than_driving_straight()
    {
        int idleTotal = 0, steeredTotal = 0;
        // First stages without a drone: a drone drops its balls on whatever line the picker takes.
        foreach (int level in new[] { 1, 2, 12, 22 })
        {
            using (var f = AtLevel(level)) idleTotal += DriveToFirstGate(f, null, true);
            using (var f = AtLevel(level))
            {
                int steered = DriveToFirstGate(f, new Autopilot(f.host), true);
                int goal = f.game.goal + 10;
                Assert.True(steered >= goal * 4 / 5, $"level {level}: the autopilot brought {steered} balls to a gate needing {goal}");
                steeredTotal += steered;
                Assert.Empty(f.Problems);
            }
        }
        Assert.True(steeredTotal > idleTotal, $"steering brought {steeredTotal}, driving straight {idleTotal}");
    }

    [Fact]
    public void A_gate_that_never_decides_ends_the_attempt_and_three_in_a_row_end_the_run()
    {
        using var f = AtLevel(2);
        // No gate here ever opens or closes: the picker waits at the first one for good.
        foreach (var door in f.game.currentLevel.trnDoors)
            foreach (var c in door.GetComponents<Stage.Door>()) c.enabled = false;
        // Nor in the levels rebuilt for each new attempt.
        foreach (var c in f.game.preLevel.GetComponentsInChildren<Stage.Door>(true)) c.enabled = false;
        var pilot = new Autopilot(f.host);

        Assert.False(pilot.Play(levels: 1, maxSeconds: 4 * Autopilot.AttemptLimit));

        Assert.Equal(3, pilot.attempts.Count);
        Assert.All(pilot.attempts, a => Assert.Equal((2, false), (a.level, a.completed)));
        var json = JsonDocument.Parse(pilot.ToJson()).RootElement;
        Assert.Equal(4, json.GetProperty("seed").GetInt32());
        var gate = json.GetProperty("levels")[0].GetProperty("gates")[0];
        Assert.Equal(1, gate.GetProperty("stage").GetInt32());
        Assert.Equal(20, gate.GetProperty("goal").GetInt32());
        Assert.False(gate.GetProperty("passed").GetBoolean());
        Assert.True(json.GetProperty("levels")[0].GetProperty("seconds").GetSingle() > Autopilot.AttemptLimit);
    }
}
