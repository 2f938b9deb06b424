using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Scooper.Game;
using Scooper.Picking;
using Scooper.Stage;

namespace Scooper.Tests;

/// <summary>
/// The main scene with its level cleared away: a plain road tagged "Road" under the picker, and the stage
/// objects placed by the tests themselves on a stage group of their own.
/// </summary>
internal sealed class StageWorld : IDisposable
{
    public readonly GameFixture f;
    public readonly GameManager game;
    public readonly Picker picker;
    public readonly Transform stageGroup;

    public StageWorld(int seed = 1, int level = 1)
    {
        f = new GameFixture(seed);
        game = f.BootMain();
        game.RemoveAllLevels();
        game.level = level;
        game.goal = GameManager.LevelGoal(level);
        game.stage = 1;
        picker = game.picker;
        var road = new GameObject("Road") { tag = "Road" };
        road.transform.position = new Vector3(0f, -0.25f, 60f);
        road.AddComponent<BoxCollider>().size = new Vector3(5f, 0.5f, 160f);
        stageGroup = new GameObject("Stage1").transform;
        f.host.Step();
    }

    public float Now => Time.time;

    /// <summary>A gate copied from the template, its barrier at <paramref name="z"/>, started.</summary>
    public Door Gate(int stage = 1, bool noGoal = false, float z = 40f)
    {
        var copy = GameObject.Instantiate(StageObjects.Gate(stage, noGoal), stageGroup);
        copy.transform.localPosition = new Vector3(0f, 0f, z);
        f.host.Step();
        return copy.GetComponent<Door>()!;
    }

    /// <summary>A drone copied from the template at <paramref name="at"/>, started.</summary>
    public Drone Drone(Vector3 at, Drone.FlyMode mode = Stage.Drone.FlyMode.Line, Ball.Type kind = Ball.Type.Sphere,
        Drone.BallSize size = Stage.Drone.BallSize.Normal, bool explode = false)
    {
        var template = StageObjects.Drone();
        var d = template.GetComponent<Drone>()!;
        d.flyMode = mode;
        d.ballType = kind;
        d.ballSize = size;
        d.explode = explode;
        var copy = GameObject.Instantiate(template, stageGroup);
        copy.transform.localPosition = at;
        f.host.Step();
        return copy.GetComponent<Drone>()!;
    }

    public Blender Blender(Vector3 at, Blender.FlyMode mode = Stage.Blender.FlyMode.Line)
    {
        var template = StageObjects.Blender();
        template.GetComponent<Blender>()!.flyMode = mode;
        var copy = GameObject.Instantiate(template, stageGroup);
        copy.transform.localPosition = at;
        f.host.Step();
        return copy.GetComponent<Blender>()!;
    }

    /// <summary>Balls under the stage group, the drones' throws among them.</summary>
    public Ball[] Balls() => stageGroup.GetComponentsInChildren<Ball>();

    /// <summary>Holds the picker at a z, driving or standing, without it moving on by itself.</summary>
    public void HoldPicker(float z, bool driving)
    {
        picker.speed = 0f;
        picker.transform.position = new Vector3(0f, Global.pickerPos.Y, z);
        if (driving) picker.Play();
        else picker.play = false;
    }

    public bool GameOverShown => f.Screens().Contains("UI GameOver");

    public void Dispose() => f.Dispose();
}
