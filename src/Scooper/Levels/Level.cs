using Engine.Core;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Picking;

namespace Scooper.Levels;

/// <summary>
/// One level on the road: a copy of a level template that the controller places and then builds. Building
/// colours it after its number and fills its three stage groups from the stage templates.
/// </summary>
public class Level : Behaviour
{
    /// <summary>How much of each level's water the next level overlaps, so no seam shows between them.</summary>
    public const float Overlap = 1.7f;

    public Material? mtrRoad;
    public Material? mtrShoulder;
    public Material? mtrCity;
    public Material? mtrShattered;
    public Material? mtrOcean;
    public Renderer? rndTunnel;
    public Renderer? rndNextRoad;
    public Renderer? rndNextShoulder1;
    public Renderer? rndNextShoulder2;
    /// <summary>The ocean surface; its extent along z is the level's length.</summary>
    public Renderer rndOcean;
    public Renderer? rndPolyWater;
    /// <summary>The stage groups: entry k − 1 holds the contents of stage k.</summary>
    public Transform[] trnBalls = [];
    /// <summary>The gates: entry k − 1 ends stage k.</summary>
    public Transform[] trnDoors = [];
    public GameObject goConfetti;
    public Texture2D[] txtOcean = [];
    public GameObject goOcean;
    public GameObject goPolyWater;
    public bool isBonus;

    private GameManager? game;

    /// <summary>The template paths this level asked for, by stage group (null where none was asked).</summary>
    internal readonly string?[] stagePaths = new string?[3];

    /// <summary>Colours and fills the level; the controller calls it once, right after creating the copy.</summary>
    public void Build(GameManager game)
    {
        this.game = game;
        int level = game.level;
        game.zPos += rndOcean.bounds.size.Z - Overlap;

        var road = Row(Global.roadColors, level - 1);
        var shoulder = Row(Global.shoulderColors, level - 1);
        if (mtrRoad != null) mtrRoad.color = road;
        if (mtrShattered != null) mtrShattered.color = road;
        if (mtrShoulder != null) mtrShoulder.color = shoulder;

        // On bonus levels the shared city and ocean keep the colours of the level before.
        if (Mod(level, Global.colorWorld) != 0)
        {
            int w = Mod(level / Global.colorWorld, Global.oceanColors.Length);
            if (mtrCity != null) mtrCity.color = Row(Global.cityColors, w);
            if (rndPolyWater != null) rndPolyWater.material.color = Global.oceanColors[w];
            if (mtrOcean != null && w < txtOcean.Length) mtrOcean.mainTexture = txtOcean[w];
        }

        var nextRoad = Row(Global.roadColors, level);
        var nextShoulder = Row(Global.shoulderColors, level);
        if (rndNextRoad != null) rndNextRoad.material.color = nextRoad;
        if (rndTunnel != null) rndTunnel.material.color = nextRoad;
        if (rndNextShoulder1 != null) rndNextShoulder1.material.color = nextShoulder;
        if (rndNextShoulder2 != null) rndNextShoulder2.material.color = nextShoulder;

        if (game.lowpoly)
        {
            goOcean?.SetActive(false);
            goPolyWater?.SetActive(true);
        }

        if (isBonus)
        {
            AddBonusStages();
            game.picker?.SetPowerUp(PowerUp.Type.Scale2x);
        }
        else AddStages();
        LevelAhead.For(game).Plan(level + 1);
    }

    /// <summary>Fills the three stage groups of a normal level from the stages table, or drawn ones above level 50.</summary>
    public void AddStages()
    {
        var table = TablePaths(game?.level ?? 1, bonus: false);
        string[] paths = table[0] != null
            ? [table[0]!, table[1]!, table[2]!]
            : ["Stages/" + GameRandom.Range(DrawnFirst, DrawnFirst + DrawnKinds), "Stages/" + GameRandom.Range(DrawnSecond, DrawnSecond + DrawnKinds), "Stages/55"];
        // All three are loaded before any copy is made.
        var templates = new GameObject?[3];
        for (int k = 0; k < 3; k++)
        {
            stagePaths[k] = paths[k];
            templates[k] = Resources.Load(paths[k]);
        }
        for (int k = 0; k < 3 && k < trnBalls.Length; k++) Fill(k, templates[k], paths[k]);
    }

    /// <summary>Fills stage group 1 of a bonus level with a whole bonus template; groups 2 and 3 stay empty.</summary>
    public void AddBonusStages()
    {
        // The table has rows up to level 50; every bonus level after it draws its template.
        var path = TablePaths(game?.level ?? 1, bonus: true)[0] ?? "Bonus/" + GameRandom.Range(1, DrawnBonusKinds + 1);
        stagePaths[0] = path;
        Fill(0, Resources.Load(path), path);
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
        // At once, so that nothing of the old stage wakes beside the new one.
        foreach (var child in group.GetChildren()) GameObject.DestroyImmediate(child.gameObject);
        stagePaths[0] = "Stages/emoji";
        Fill(0, emoji, "Stages/emoji");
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

    private void Fill(int group, GameObject? template, string path)
    {
        if (group >= trnBalls.Length) return;
        if (template == null)
        {
            // A stage with nothing in it could never open its gate.
            int goal = (game?.goal ?? 0) + 10 * (group + 1);
            FallbackStage.Report(stagePaths[group] ?? "?", group + 1, goal);
            template = FallbackStage.Build(goal);
        }
        // A copy made ahead over the last level's frames is the same tree as a fresh one, without the hitch.
        var ahead = game != null ? game.GetComponent<LevelAhead>()?.Take(path, template) : null;
        var copy = ahead != null ? GameObject.PlaceCopy(ahead, trnBalls[group]) : Instantiate(template, trnBalls[group]);
        // The level brings its own road; the stage's piece only shows the designer where the stage lies.
        copy.transform.Find("Road")?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The stage templates level <paramref name="level"/> takes from the stages table, by stage group; null where
    /// it has none or draws one (every stage but "Stages/55" above level 50, every bonus template above it).
    /// </summary>
    internal static string?[] TablePaths(int level, bool bonus)
    {
        // Levels below 1 have no row: they play as level 1.
        int r = Math.Max(0, level - 1);
        bool inTable = r < Global.stages.rows;
        if (bonus) return [inTable ? "Bonus/" + Global.stages[r, 0] : null, null, null];
        return inTable
            ? ["Stages/" + Global.stages[r, 0], "Stages/" + Global.stages[r, 1], "Stages/" + Global.stages[r, 2]]
            : [null, null, "Stages/55"];
    }

    // Above the table's last row a level draws its first two stages from these templates, a bonus level its one.
    private const int DrawnFirst = 80, DrawnSecond = 90, DrawnKinds = 8, DrawnBonusKinds = 10;

    /// <summary>
    /// Every template level <paramref name="level"/> may draw for its stages (none when the table gives them all),
    /// so that they can be built ahead without drawing the numbers before the level does.
    /// </summary>
    internal static IEnumerable<string> DrawablePaths(int level, bool bonus)
    {
        if (TablePaths(level, bonus)[0] != null) yield break;
        if (bonus)
        {
            for (int i = 1; i <= DrawnBonusKinds; i++) yield return "Bonus/" + i;
            yield break;
        }
        for (int i = 0; i < DrawnKinds; i++) yield return "Stages/" + (DrawnFirst + i);
        for (int i = 0; i < DrawnKinds; i++) yield return "Stages/" + (DrawnSecond + i);
    }

    private static Color Row(System.Collections.Immutable.ImmutableArray<Color> table, int index) => table[Mod(index, table.Length)];

    private static int Mod(int a, int n) => ((a % n) + n) % n;
}
