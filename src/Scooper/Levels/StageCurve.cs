using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Scooper.Game;
using Scooper.Picking;
using Scooper.Stage;

namespace Scooper.Levels;

/// <summary>
/// What a stage template offers, worked out from where its balls, pads and drones lie, in the gate counter's own
/// units: the lane a picker that never steers drives down, and the richest path one that steers well can take.
/// Content tests hold every use of a template to a ceiling on the first and a floor on the second; the stage
/// probe prints both (<c>--stages --static</c>).
/// </summary>
public static class StageCurve
{
    /// <summary>A delivered ball lands on a gate about 1.5 times before it shatters, and the gate counts each landing.</summary>
    public const float CounterPerBall = 1.5f;

    /// <summary>Levels 1 and 2 teach: a player who never steers may pass them.</summary>
    public const int FirstSteeredLevel = 3;

    /// <summary>Levels above this draw their stages instead of reading them from the table.</summary>
    public const int TableLevels = 50;

    /// <summary>The counter over the goal good play should reach: about 1.6 early, falling to 1.15 by level 50.</summary>
    public static float PlannedMargin(int level, bool bonus) =>
        bonus ? 2f : 1.6f - 0.45f * (Math.Min(level, TableLevels) - 1) / (TableLevels - 1f);

    /// <summary>One use of a template: as which stage of which level, and that gate's goal.</summary>
    public readonly record struct Use(string path, int level, int stage, int goal, bool bonus, bool gift = false)
    {
        public float margin => PlannedMargin(level, bonus);
        /// <summary>
        /// Where the idle lane must stay under the goal: the normal levels past the teaching ones. A gift may be easy
        /// (its level's other gates are not): a won reward, or a template that teaches level 1 or 2 at the same goal,
        /// where it cannot both let the idle player through and stop them.
        /// </summary>
        public bool steered => !bonus && !gift && level >= FirstSteeredLevel;
        /// <summary>Where the best path must reach the planned margin: all but the teaching levels.</summary>
        public bool planned => bonus || level >= FirstSteeredLevel;
    }

    /// <summary>Every use of every template: the stages table's levels, one drawn level above it, and the emoji stage.</summary>
    public static List<Use> Uses()
    {
        var uses = new List<Use>();
        for (int level = 1; level <= TableLevels && level - 1 < Global.stages.rows; level++)
        {
            int goal = GameManager.LevelGoal(level);
            if (level % Global.bonusLevel == 0)
            {
                uses.Add(new Use($"Bonus/{Global.stages[level - 1, 0]}", level, 1, goal + 10, true));
                continue;
            }
            for (int k = 0; k < 3; k++)
            {
                var path = $"Stages/{Global.stages[level - 1, k]}";
                int stageGoal = goal + 10 * (k + 1);
                bool teaches = false;
                for (int r = 0; r < FirstSteeredLevel - 1; r++)
                    for (int c = 0; c < 3; c++)
                        teaches |= $"Stages/{Global.stages[r, c]}" == path && GameManager.LevelGoal(r + 1) + 10 * (c + 1) == stageGoal;
                uses.Add(new Use(path, level, k + 1, stageGoal, false, teaches && level >= FirstSteeredLevel));
            }
        }
        // Above the table every level draws its stages from the same pools, at the top goal.
        int late = TableLevels + 1, lateGoal = GameManager.LevelGoal(late);
        for (int n = 80; n <= 87; n++) uses.Add(new Use($"Stages/{n}", late, 1, lateGoal + 10, false));
        for (int n = 90; n <= 97; n++) uses.Add(new Use($"Stages/{n}", late, 2, lateGoal + 20, false));
        uses.Add(new Use("Stages/55", late, 3, lateGoal + 30, false));
        for (int b = 1; b <= 10; b++) uses.Add(new Use($"Bonus/{b}", late + 4, 1, lateGoal + 10, true));
        // A won reward that can take the first stage's place at any level; counted at a late one.
        uses.Add(new Use("Stages/emoji", 49, 1, GameManager.LevelGoal(49) + 10, false, gift: true));
        return uses;
    }

    // Geometry ------------------------------------------------------------------------------------

    /// <summary>
    /// The picker's reach across the road, in units at its plain size: <see cref="mouth"/> gathers a ball whose
    /// centre lies within it of the picker's middle, <see cref="body"/> is the half width that meets a pad, and
    /// each power-up's part sweeps in to its own reach. <see cref="padHalf"/> is half a pad's trigger.
    /// </summary>
    public sealed record Geometry(float mouth, float body, float padHalf, float blade, float blade2x, float arm, float magnet)
    {
        /// <summary>Reads the picker and pad the game builds. Needs a running world.</summary>
        public static Geometry Measure()
        {
            var picker = PickerPrefabs.BuildPicker(activate: false);
            try
            {
                var model = picker.transform.Find("Model")!;
                float Outer(string path) => OuterX(picker.transform.Find(path));
                var pad = PickerPrefabs.PadTemplate();
                var trigger = pad.GetComponent<BoxCollider>()!;
                return new Geometry(
                    // A ball rides between the walls: its centre a ball's radius inside them.
                    mouth: OuterX(model, direct: true) - PickerPrefabs.BallScale / 2f - 0.02f,
                    body: OuterX(model, direct: true),
                    padHalf: trigger.size.X * pad.transform.localScale.X / 2f,
                    blade: Outer("Model/Parts/Blades1"),
                    blade2x: Outer("Model/Parts/Blades2"),
                    arm: Outer("Model/Parts/Arms"),
                    // The magnet pulls balls within its radius sideways, those beside it most; about half of it.
                    magnet: picker.magneticRadius / 2f);
            }
            finally
            {
                GameObject.DestroyImmediate(picker.gameObject);
            }
        }

        /// <summary>The furthest a box under <paramref name="root"/> reaches across, in model units.</summary>
        private static float OuterX(Transform? root, bool direct = false)
        {
            float outer = 0f;
            if (root == null) return outer;
            foreach (var t in root.GetChildren())
            {
                if (t.GetComponent<BoxCollider>() is { } box && box.center == Vector3.Zero)
                {
                    float yaw = t.localEulerAngles.Y * MathF.PI / 180f;
                    float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
                    foreach (float dx in new[] { -0.5f, 0.5f })
                        foreach (float dz in new[] { -0.5f, 0.5f })
                            outer = Math.Max(outer, MathF.Abs(t.localPosition.X + c * dx * box.size.X + s * dz * box.size.Z));
                }
                else if (!direct) outer = Math.Max(outer, OuterX(t));
            }
            return outer;
        }

        /// <summary>How far across a power-up reaches at a size <paramref name="grow"/> times the plain one.</summary>
        public float Reach(PowerUp.Type type, float grow) => type switch
        {
            PowerUp.Type.Blade => blade * grow,
            PowerUp.Type.Blade2x => blade2x * grow,
            PowerUp.Type.Arm => arm * grow,
            PowerUp.Type.Scale2x => mouth * PickerPrefabs.DoubleScale / PickerPrefabs.BaseScale,
            PowerUp.Type.Magnet => Math.Max(mouth * grow, magnet),
            _ => mouth * grow,
        };
    }

    /// <summary>The picker's size at a stage, over the plain one: it grows at each gate; a bonus level doubles it.</summary>
    public static float Grow(int stage, bool bonus) => bonus
        ? PickerPrefabs.DoubleScale / PickerPrefabs.BaseScale
        : stage switch { 1 => 1f, 2 => PickerPrefabs.Size1Scale / PickerPrefabs.BaseScale, _ => PickerPrefabs.Size2Scale / PickerPrefabs.BaseScale };

    /// <summary>How far from the middle the picker steers at a stage: its body's edge stays on the road.</summary>
    public static float RoadLimit(int stage, bool bonus, Geometry g) =>
        Picker.SteerLimitFor(PickerPrefabs.BaseScale * Grow(stage, bonus), g.body * Grow(stage, bonus));

    // Content -------------------------------------------------------------------------------------

    /// <summary>A template's contents as the picker meets them.</summary>
    public sealed class Content
    {
        public float length;
        /// <summary>Balls where they lie (hanging ones drop straight down); a bursting one is worth ten.</summary>
        public readonly List<(Vector3 at, int worth, bool attack)> balls = [];
        public readonly List<(Vector3 at, PowerUp.Type type)> pads = [];
        /// <summary>Drones where they hover; each throws its gate's goal in balls along its flight.</summary>
        public readonly List<(Vector3 at, Drone.FlyMode mode)> drones = [];

        public int ballWorth => balls.Sum(b => b.worth);
    }

    /// <summary>Reads a template built with the game's own components.</summary>
    public static Content Read(GameObject template)
    {
        var c = new Content { length = template.transform.Find("Road")?.localScale.Z ?? 30f };
        foreach (var ball in template.GetComponentsInChildren<Ball>(true))
            c.balls.Add((ball.transform.position, ball.explode ? 10 : 1, ball.attack));
        foreach (var pad in template.GetComponentsInChildren<PowerUp>(true))
            c.pads.Add((pad.transform.position, pad.type));
        foreach (var drone in template.GetComponentsInChildren<Drone>(true))
            c.drones.Add((drone.transform.position, drone.flyMode));
        return c;
    }

    // Figures -------------------------------------------------------------------------------------

    /// <summary>One use's figures, in counter units: the idle lane and the best path, and the pad the idle picker takes.</summary>
    public readonly record struct Figures(Use use, float idle, float path, string? idlePad)
    {
        public float idleShare => idle / use.goal;
        public float pathShare => path / use.goal;
        public bool underCeiling => !use.steered || idle < use.goal;
        public bool overFloor => !use.planned || path >= use.margin * use.goal;
    }

    public static Figures Measure(Content c, Use use, Geometry g)
    {
        var (idle, pad) = IdleLane(c, use, g);
        return new Figures(use, idle, BestPath(c, use, g), pad);
    }

    /// <summary>The kinds a random pad may show: with nothing won, only the double blades until every kind turns up.</summary>
    private static IEnumerable<PowerUp.Type> Kinds(PowerUp.Type type, int level) =>
        type != PowerUp.Type.Random ? [type]
        : level >= PowerUp.AllKindsLevel ? Enum.GetValues<PowerUp.Type>().Where(t => t != PowerUp.Type.Random)
        : Enum.GetValues<PowerUp.Type>().Where(t => t != PowerUp.Type.Random && PowerUp.UnlockFlag(t) < 0);

    /// <summary>
    /// What a picker driving straight down the middle gathers: the balls within its mouth, wider from the first pad it
    /// drives over (the widest power-up that pad may give) to the gate; attacking balls, which fly at it; and the
    /// share of each drone's flight that passes over its reach.
    /// </summary>
    private static (float counter, string? pad) IdleLane(Content c, Use use, Geometry g)
    {
        float grow = Grow(use.stage, use.bonus);
        float plain = use.bonus ? g.Reach(PowerUp.Type.Scale2x, 1f) : g.mouth * grow;
        float padZ = float.PositiveInfinity, wide = plain;
        string? taken = null;
        foreach (var (at, type) in c.pads.OrderBy(p => p.at.Z))
        {
            if (MathF.Abs(at.X) >= g.padHalf + g.body * grow) continue;
            padZ = at.Z;
            var best = Kinds(type, use.level).MaxBy(k => g.Reach(k, grow));
            wide = Math.Max(plain, g.Reach(best, grow));
            taken = $"{best} at x {at.X:0.##}";
            break;
        }
        float Reach(float z) => z >= padZ ? wide : plain;

        float balls = 0f;
        foreach (var (at, worth, attack) in c.balls)
            if (attack || MathF.Abs(at.X) <= Reach(at.Z)) balls += worth;
        float thrown = 0f;
        foreach (var (at, mode) in c.drones)
            thrown += use.goal * DroneShare(at, mode, Reach(at.Z));
        return (CounterPerBall * (balls + thrown), taken);
    }

    /// <summary>The share of a drone's throws that fall within <paramref name="reach"/> of the road's middle.</summary>
    private static float DroneShare(Vector3 at, Drone.FlyMode mode, float reach)
    {
        IEnumerable<int> modes = mode == Drone.FlyMode.Random ? Enumerable.Range(0, Flights.StateNames.Length) : [(int)mode];
        const int samples = 48;
        return modes.Max(m => Enumerable.Range(0, samples).Count(i => MathF.Abs(at.X + Flights.Across(m, (i + 0.5f) / samples).X) <= reach) / (float)samples);
    }

    /// <summary>
    /// The most one steered path can gather: the mouth at the stage's size over the road ahead, moving across no
    /// faster than a steady hand steers at the picker's speed, wider after any pad it drives over (the widest
    /// power-up the stage's pads may give), plus every drone's throws.
    /// </summary>
    private static float BestPath(Content c, Use use, Geometry g)
    {
        const float slice = 0.5f, cell = 0.1f, across = 0.35f; // 0.35 across per half unit ahead: about 3 units/s
        float grow = Grow(use.stage, use.bonus);
        float reach = use.bonus ? g.Reach(PowerUp.Type.Scale2x, 1f) : g.mouth * grow;
        float powered = reach;
        foreach (var (_, type) in c.pads)
            powered = Math.Max(powered, Kinds(type, use.level).Max(k => g.Reach(k, grow)));
        float limit = RoadLimit(use.stage, use.bonus, g);
        // Cells across the road from limit to limit, none wider than a cell.
        int cells = (int)MathF.Ceiling(2f * limit / cell - 1e-3f) + 1, slices = (int)MathF.Ceiling(c.length / slice) + 1;
        int move = (int)MathF.Round(across / cell);
        int Slice(float z) => Math.Clamp((int)(z / slice), 0, slices - 1);
        float X(int k) => cells > 1 ? -limit + k * 2f * limit / (cells - 1) : 0f;

        var plain = new float[slices, cells];
        var wide = new float[slices, cells];
        foreach (var (at, worth, _) in c.balls)
            for (int k = 0; k < cells; k++)
            {
                float d = MathF.Abs(at.X - X(k));
                if (d <= reach) plain[Slice(at.Z), k] += worth;
                if (d <= powered) wide[Slice(at.Z), k] += worth;
            }
        var pad = new bool[slices, cells];
        foreach (var (at, _) in c.pads)
            for (int k = 0; k < cells; k++)
                if (MathF.Abs(at.X - X(k)) < g.padHalf + g.body * grow) pad[Slice(at.Z), k] = true;

        // Backwards over the slices: the best from here on, without a power-up yet (0) and with one (1).
        var best = new float[slices + 1, cells, 2];
        for (int s = slices - 1; s >= 0; s--)
            for (int k = 0; k < cells; k++)
            {
                float nextPlain = 0f, nextWide = 0f;
                for (int d = Math.Max(0, k - move); d <= Math.Min(cells - 1, k + move); d++)
                {
                    nextPlain = Math.Max(nextPlain, best[s + 1, d, 0]);
                    nextWide = Math.Max(nextWide, best[s + 1, d, 1]);
                }
                best[s, k, 1] = wide[s, k] + nextWide;
                best[s, k, 0] = plain[s, k] + (pad[s, k] ? Math.Max(nextPlain, nextWide) : nextPlain);
            }
        float swept = Enumerable.Range(0, cells).Max(k => best[0, k, 0]);
        return CounterPerBall * (swept + c.drones.Count * use.goal);
    }

    /// <summary>
    /// Installs the stage files with the game's components and plain stand-ins for its prefabs, then measures
    /// each use (every use when none are given). For tools and tests: needs a running world, and replaces the
    /// registered stage folder.
    /// </summary>
    public static List<Figures> MeasureAll(IEnumerable<Use>? uses = null)
    {
        StageTemplates.Register(prefabs: StageTemplates.PrefabNames.ToDictionary(n => n, n => (Func<GameObject?>)(() => GameObject.CreateTemplate(n))));
        var geometry = Geometry.Measure();
        var read = new Dictionary<string, Content?>();
        var figures = new List<Figures>();
        foreach (var use in uses ?? Uses())
        {
            if (!read.TryGetValue(use.path, out var content))
                read[use.path] = content = Resources.Load(use.path) is { } t ? Read(t) : null;
            if (content != null) figures.Add(Measure(content, use, geometry));
        }
        return figures;
    }

    // The table -----------------------------------------------------------------------------------

    /// <summary>A text table of every use's figures, the ones out of line marked.</summary>
    public static string Table(IEnumerable<Figures> figures)
    {
        var w = new System.Text.StringBuilder();
        w.AppendLine("template      level stage goal | idle lane  /goal  pad taken straight | best path  /goal  wanted | ");
        foreach (var f in figures)
        {
            var u = f.use;
            string flags = (f.underCeiling ? "" : " IDLE-OVER") + (f.overFloor ? "" : " PATH-UNDER");
            w.AppendLine($"{u.path,-13} {u.level,5} {u.stage,5} {u.goal,4} | {f.idle,9:0} {f.idleShare,6:0.00}  {(f.idlePad ?? "-"),-18} | {f.path,9:0} {f.pathShare,6:0.00}  {u.margin,6:0.00} |{flags}");
        }
        return w.ToString();
    }
}
