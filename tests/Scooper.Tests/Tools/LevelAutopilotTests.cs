using System.Numerics;
using Engine.Core;
using Scooper.Game;
using Scooper.Picking;
using Scooper.Tools.Pilots;

namespace Scooper.Tests;

/// <summary>The autopilot over real levels: the line it takes pays.</summary>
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

    private static int DriveToFirstGate(GameFixture f, bool steer, bool sideways)
    {
        var game = f.game;
        if (steer) new GameObject("Run").AddComponent<Autopilot>();
        else
        {
            // A player who only starts the run and never steers again.
            f.host.PointerDown(new Vector2(270, 600));
            f.host.Step(2);
            f.host.PointerMove(new Vector2(sideways ? 282 : 258, 600));
            f.host.Step(2);
            f.host.PointerUp();
        }
        Assert.True(f.host.RunUntil(() => game.IsPlaying() && !game.picker.play, 30f));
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
            using (var f = AtLevel(level)) idleTotal += DriveToFirstGate(f, steer: false, sideways: true);
            using (var f = AtLevel(level))
            {
                int steered = DriveToFirstGate(f, steer: true, sideways: true);
                int goal = f.game.goal + 10;
                Assert.True(steered >= goal * 4 / 5, $"level {level}: the autopilot brought {steered} balls to a gate needing {goal}");
                steeredTotal += steered;
                Assert.Empty(f.Problems);
            }
        }
        Assert.True(steeredTotal > idleTotal, $"steering brought {steeredTotal}, driving straight {idleTotal}");
    }
}
