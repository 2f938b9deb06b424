using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Levels;

namespace Scooper.Tests;

public class LevelDriveTests
{
    /// <summary>Plays the run as far as the gates allow, opening each gate where the picker stops, as a passed gate does.</summary>
    private static void DriveToTheNextLevel(GameFixture f, GameManager game)
    {
        // The gates stand by: this drive opens them itself.
        foreach (var gate in game.currentLevel.trnDoors) gate.GetComponent<Stage.Door>()!.enabled = false;
        f.host.PointerDown(new Vector2(270, 600));
        f.host.Step(2);
        f.host.PointerMove(new Vector2(282, 600));
        f.host.Step(2);
        f.host.PointerUp();
        Assert.True(game.IsPlaying());
        for (int gate = 0; gate < 3; gate++)
        {
            Assert.True(f.host.RunUntil(() => !game.picker.play, 30f), $"the picker never reached gate {gate + 1}");
            // Its front meets the gate's volume: the doubled picker of a bonus level stops further back.
            float gateZ = game.currentLevel.trnDoors[gate].position.Z;
            Assert.InRange(game.picker.transform.position.Z, gateZ - 3.5f, gateZ);
            game.NextStage();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_picker_drives_out_of_the_tunnel_onto_the_next_road_and_stops_at_its_start(int number)
    {
        using var f = new GameFixture();
        var seed = new GameManager();
        var db = new Database(seed);
        db.Create();
        seed.level = number;
        db.Save();
        var game = f.BootMain();
        var first = game.currentLevel;

        DriveToTheNextLevel(f, game);
        Assert.True(f.host.RunUntil(() => game.level == number + 1, 20f), "the tunnel never started the next level");
        var next = game.currentLevel;
        Assert.NotSame(first, next);
        Assert.True(f.host.RunUntil(() => !game.picker.play, 10f));
        f.host.Step();

        // Stopped in the middle of the new road, before its start marker and its first stage.
        var at = game.picker.transform.position;
        float local = at.Z - next.transform.position.Z;
        Assert.Equal(0f, at.X);
        Assert.InRange(local, 1.5f, LevelLayout.Started - 0.8f);
        Assert.Equal(at + Global.cameraDist, Camera.main!.transform.position);
        Assert.False(first.gameObject.isDestroyed);

        game.StartNextLevel();
        f.host.Step();
        f.host.PointerDown(new Vector2(270, 600));
        f.host.Step(2);
        f.host.PointerMove(new Vector2(258, 600));
        f.host.Step(2);
        f.host.PointerUp();
        Assert.True(f.host.RunUntil(() => first.gameObject.isDestroyed, 3f), "passing the start marker leaves the old level standing");
        Assert.Equal(4.3f, game.picker.speed);
        Assert.DoesNotContain(f.Problems, p => p.type is LogType.Error or LogType.Exception);
    }
}
