// The level as the game controller calls it; colouring and filling the stages come with the level builder's work.
using Engine;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Picking;

namespace Scooper.Levels;

/// <summary>One level on the road: a copy of a level template that the controller places and builds.</summary>
public class Level : Behaviour
{
    /// <summary>The ocean surface; its extent along z is the level's length.</summary>
    public Renderer rndOcean;
    /// <summary>The stage groups: entry k − 1 holds the contents of stage k.</summary>
    public Transform[] trnBalls = [];
    /// <summary>The gates: entry k − 1 ends stage k.</summary>
    public Transform[] trnDoors = [];
    public GameObject goConfetti;
    public GameObject goOcean;
    public GameObject goPolyWater;
    public bool isBonus;

    private GameManager game;

    public void Build(GameManager game)
    {
        this.game = game;
        float length = rndOcean != null ? rndOcean.bounds.size.Z : 0f;
        game.zPos += length - 1.7f;
        if (game.lowpoly && goOcean != null && goPolyWater != null)
        {
            goOcean.SetActive(false);
            goPolyWater.SetActive(true);
        }
        if (isBonus) game.picker?.SetPowerUp(PowerUp.Type.Scale2x);
    }

    /// <summary>Clears a finished stage 3 seconds from now; its contents keep working until then.</summary>
    public void RemoveBalls(int stage)
    {
        if (stage < 1 || stage > trnBalls.Length) return;
        foreach (var child in trnBalls[stage - 1].GetChildren()) Destroy(child.gameObject, 3f);
    }

    /// <summary>Replaces the first stage with the emoji ball stage, when that template exists.</summary>
    public void SetEmojiStage()
    {
        var emoji = Resources.Load("Stages/emoji");
        if (emoji == null || trnBalls.Length == 0) return;
        var group = trnBalls[0];
        foreach (var child in group.GetChildren()) GameObject.DestroyImmediate(child.gameObject);
        var copy = Instantiate(emoji, group);
        copy.transform.Find("Road")?.gameObject.SetActive(false);
    }

    /// <summary>Takes away the first stage's power-up pad, if it has one.</summary>
    public void RemovePowerUp()
    {
        if (trnBalls.Length == 0 || trnBalls[0].childCount == 0) return;
        var pad = trnBalls[0].GetChild(0).Find("PowerUp");
        if (pad == null) return;
        pad.gameObject.SetActive(false);
        Destroy(pad.gameObject);
    }
}
