using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;
using Scooper.Levels;

namespace Scooper.Tests;

// Stand-ins with the field names and enums the stage files write, until the game's behaviours exist.
public sealed class StandInBall : Behaviour
{
    public enum Type { Random = -1, Sphere, Cube, Cylinder, Pyramid, Capsule, IcoSpehere, Cone, Truck, Duck, Heart, Emoji, Color }
    public Type type;
    public int emoji = 1;
    public bool sleep, explode, attack;
    public bool magnetizable = true;
}

public sealed class StandInPowerUp : Behaviour
{
    public enum Type { Random = -1, Blade2x, Blade, Scale2x, Arm, Magnet }
    public Type type = Type.Random;
}

public sealed class StandInDrone : Behaviour
{
    public enum FlyMode { Random = -1, Sinus, Line, Z, Haci, Sinus2 }
    public enum BallSize { Normal = 1, Big, Random }
    public FlyMode flyMode;
    public StandInBall.Type ballType;
    public BallSize ballSize = BallSize.Normal;
    public bool explode;
}

public sealed class StandInBlender : Behaviour
{
    public StandInDrone.FlyMode flyMode;
}

public class StageContentTests
{
    // Which stage templates each of the first 50 levels plays; bonus levels name their bonus template.
    private static readonly int[,] Table =
    {
        { 1, 9, 50 }, { 2, 10, 54 }, { 3, 11, 57 }, { 4, 12, 52 }, { 1, 0, 0 }, { 5, 13, 60 }, { 6, 14, 51 }, { 7, 15, 70 }, { 8, 16, 53 }, { 2, 0, 0 },
        { 9, 17, 52 }, { 10, 18, 61 }, { 11, 19, 50 }, { 12, 20, 66 }, { 3, 0, 0 }, { 13, 21, 57 }, { 14, 22, 71 }, { 15, 23, 52 }, { 16, 24, 51 }, { 4, 0, 0 },
        { 17, 25, 62 }, { 18, 26, 53 }, { 19, 27, 52 }, { 20, 28, 67 }, { 5, 0, 0 }, { 21, 29, 50 }, { 22, 30, 58 }, { 23, 31, 54 }, { 24, 32, 52 }, { 6, 0, 0 },
        { 25, 33, 63 }, { 26, 34, 51 }, { 27, 35, 70 }, { 28, 36, 53 }, { 7, 0, 0 }, { 29, 37, 52 }, { 30, 38, 64 }, { 31, 39, 50 }, { 32, 40, 68 }, { 8, 0, 0 },
        { 33, 41, 59 }, { 34, 42, 71 }, { 35, 43, 52 }, { 36, 44, 51 }, { 9, 0, 0 }, { 37, 45, 65 }, { 38, 46, 53 }, { 39, 47, 52 }, { 40, 48, 69 }, { 10, 0, 0 },
    };

    private const float MinSpacing = 0.399f, HalfWidth = 2.0f, NormalLength = 30f, BonusLength = 50f;

    private static int LevelGoal(int level) => Math.Min(10 + level / 10 * 10, 50);

    // The supply a gate gets over its goal: generous early, tight late.
    private static float Margin(int level) => 1.6f - 0.45f * (Math.Min(level, 50) - 1) / 49f;

    /// <summary>Every use of a template: (level, stage, gate goal, supply margin).</summary>
    private static List<(int level, int stage, int goal, float margin)> Uses(string path)
    {
        var uses = new List<(int, int, int, float)>();
        for (int r = 0; r < 50; r++)
        {
            int level = r + 1;
            bool bonus = level % 5 == 0;
            for (int k = 0; k < (bonus ? 1 : 3); k++)
                if ((bonus ? $"Bonus/{Table[r, 0]}" : $"Stages/{Table[r, k]}") == path)
                    uses.Add((level, k + 1, LevelGoal(level) + 10 * (k + 1), bonus ? 2f : Margin(level)));
        }
        // Above level 50 the stages are drawn; a bonus level then has the top goal.
        int n = path.StartsWith("Stages/") && int.TryParse(path[7..], out var v) ? v : 0;
        if (n is >= 80 and <= 87) uses.Add((51, 1, 60, Margin(51)));
        if (n is >= 90 and <= 97) uses.Add((51, 2, 70, Margin(51)));
        if (n is 55 or 56) uses.Add((51, 3, 80, Margin(51)));
        if (path.StartsWith("Bonus/")) uses.Add((55, 1, 60, 1.5f));
        if (path == "Stages/emoji") uses.Add((49, 1, 60, 1.3f)); // a reward that can replace any level's first stage
        return uses;
    }

    public static TheoryData<string> Paths() => [.. StageTemplates.AllPaths];

    private sealed class Content : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly List<(string text, LogType type)> logs = [];

        public Content()
        {
            Application.logMessageReceived += OnLog;
            StageTemplates.Register(
                new Dictionary<string, Type>
                {
                    ["Ball"] = typeof(StandInBall), ["PowerUp"] = typeof(StandInPowerUp),
                    ["Drone"] = typeof(StandInDrone), ["Blender"] = typeof(StandInBlender),
                },
                StageTemplates.PrefabNames.ToDictionary(n => n, n => (Func<GameObject?>)(() => Prefab(n))));
        }

        private static GameObject Prefab(string name)
        {
            var go = GameObject.CreateTemplate(name);
            if (name == "ball") go.tag = "Ball";
            return go;
        }

        private void OnLog(string text, string trace, LogType type) => logs.Add((text, type));

        public void Dispose()
        {
            Application.logMessageReceived -= OnLog;
            host.Dispose();
        }
    }

    private static IEnumerable<GameObject> All(GameObject root)
    {
        foreach (var c in root.transform.GetChildren())
        {
            yield return c.gameObject;
            foreach (var d in All(c.gameObject)) yield return d;
        }
    }

    [Fact]
    public void Every_template_the_game_can_load_is_present_and_parses_without_a_message()
    {
        using var c = new Content();
        Assert.Equal(97, StageTemplates.AllPaths.Distinct().Count());
        for (int r = 0; r < 50; r++)
            for (int k = 0; k < ((r + 1) % 5 == 0 ? 1 : 3); k++)
                Assert.Contains(((r + 1) % 5 == 0 ? "Bonus/" : "Stages/") + Table[r, k], StageTemplates.AllPaths);
        Assert.Empty(StageTemplates.CheckAll());
        Assert.Empty(c.logs);
        Assert.NotNull(Resources.Load("Stages/55"));
        Assert.Null(Resources.Load("Stages/49"));
        Assert.Null(Resources.Load("Bonus/0"));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_template_lies_on_the_road_and_supplies_its_gates(string path)
    {
        using var c = new Content();
        var t = Resources.Load(path);
        Assert.NotNull(t);
        Assert.Empty(c.logs);
        float length = path.StartsWith("Bonus/") ? BonusLength : NormalLength;
        var road = Assert.Single(t.transform.GetChildren(), x => x.gameObject.name == "Road");
        Assert.Equal(new Vector3(0, 0, length / 2), road.localPosition);
        Assert.Equal(new Vector3(4.4f, 0.1f, length), road.localScale);
        Assert.Equal(Vector3.Zero, t.transform.localPosition);

        int balls = 0, drones = 0;
        foreach (var go in All(t).Where(o => o.name != "Road"))
        {
            var p = go.transform.position;
            Assert.True(MathF.Abs(p.X) <= HalfWidth && p.Z >= 0 && p.Z <= length && p.Y is >= 0 and <= 4f, $"{path}: {go.name} at {p} is off the road");
            if (go.GetComponent<StandInBall>() is { } b)
            {
                Assert.Equal("Ball", go.tag);
                Assert.NotEqual(StandInBall.Type.Random, b.type);
                Assert.InRange(b.emoji, 1, 6);
                // An awake bursting ball would burst where it lies when the level is built.
                Assert.True(!b.explode || b.sleep, $"{path}: a bursting ball at {p} is not asleep");
                // Balls within the wake distance of the stage's start wake while the picker waits at the gate before.
                Assert.True(!b.attack || (b.sleep && p.Z > 8.5f), $"{path}: an attacking ball at {p} would fly at a waiting picker");
                balls += b.explode ? 10 : 1;
            }
            if (go.GetComponent<StandInDrone>() != null) drones++;
        }
        // Balls that start inside one another fly apart the moment the stage is built.
        var starts = All(t).Where(o => o.GetComponent<StandInBall>() != null).Select(o => o.transform.position).ToArray();
        for (int i = 0; i < starts.Length; i++)
            for (int j = i + 1; j < starts.Length; j++)
                Assert.True(Vector3.Distance(starts[i], starts[j]) >= MinSpacing, $"{path}: balls at {starts[i]} and {starts[j]} overlap");

        // The level builder takes the pad of the first stage from the direct children.
        Assert.All(All(t).Where(o => o.GetComponent<StandInPowerUp>() != null), o => Assert.Equal((t, "PowerUp"), (o.transform.parent!.gameObject, o.name)));
        Assert.InRange(t.transform.GetChildren().Count(x => x.gameObject.name == "PowerUp"), 0, 1);

        foreach (var (level, stage, goal, margin) in Uses(path))
        {
            int supply = balls + drones * goal; // a drone throws the gate's goal
            Assert.True(supply >= margin * goal - 1e-3f,
                $"{path} as stage {stage} of level {level}: {supply} balls for a goal of {goal} (wanted {margin:F2} times)");
        }
    }

    // The most balls one steered path can sweep: the scoop's mouth at the stage's size, its walls on the road,
    // moving across no faster than a steady hand steers at the picker's speed. Balls count where they lie (hanging ones drop straight down).
    internal static float Sweepable(IEnumerable<(Vector3 at, int worth)> balls, int stage, float length)
    {
        const float slice = 0.5f, cell = 0.1f, across = 0.35f; // 0.35 across per half unit ahead: about 3 units/s
        float grow = stage switch { 1 => 1f, 2 => 0.43f / 0.4f, _ => 0.46f / 0.4f };
        // The scoop's walls (0.87 across at the plain size) stop at the road's edge, inside the limit for its size.
        float reach = 0.7f * grow, limit = Math.Min(stage >= 3 ? 1.6f : 1.8f, 2.4f - 0.87f * grow);
        int cells = (int)MathF.Ceiling(2f * limit / cell - 1e-3f) + 1, slices = (int)MathF.Ceiling(length / slice) + 1;
        float step = 2f * limit / (cells - 1); // from limit to limit, none wider than a cell
        int move = (int)MathF.Round(across / cell);
        var best = new float[slices + 1, cells];
        var reward = new float[slices, cells];
        foreach (var (at, worth) in balls)
        {
            int s = Math.Clamp((int)(at.Z / slice), 0, slices - 1);
            for (int c = 0; c < cells; c++)
                if (MathF.Abs(at.X - (-limit + c * step)) <= reach) reward[s, c] += worth;
        }
        for (int s = slices - 1; s >= 0; s--)
            for (int c = 0; c < cells; c++)
            {
                float next = 0f;
                for (int d = Math.Max(0, c - move); d <= Math.Min(cells - 1, c + move); d++) next = Math.Max(next, best[s + 1, d]);
                best[s, c] = reward[s, c] + next;
            }
        return Enumerable.Range(0, cells).Max(c => best[0, c]);
    }

    // A gate counts a ball each time it lands on it, most balls more than once, and a pad or a falling ball may add
    // more, so a path need not cover the whole goal; but below this share of it (drones' throws included) the
    // autopilot misses the gate about half the time.
    private const float SweepShare = 0.65f;

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_template_lays_enough_balls_along_one_path_the_picker_can_steer(string path)
    {
        using var c = new Content();
        var t = Resources.Load(path)!;
        float length = path.StartsWith("Bonus/") ? BonusLength : NormalLength;
        var balls = All(t).Select(o => (o, b: o.GetComponent<StandInBall>())).Where(x => x.b != null)
            .Select(x => (x.o.transform.position, x.b!.explode ? 10 : 1)).ToList();
        int drones = All(t).Count(o => o.GetComponent<StandInDrone>() != null);
        foreach (var (level, stage, goal, _) in Uses(path))
        {
            float swept = Sweepable(balls, path.StartsWith("Bonus/") ? 3 : stage, length) + drones * goal;
            Assert.True(swept >= SweepShare * goal, $"{path} as stage {stage} of level {level}: one path sweeps {swept} balls for a goal of {goal}");
        }
    }

    [Fact]
    public void The_first_levels_teach_one_thing_each_and_the_rest_mix_every_kind_and_flight()
    {
        using var c = new Content();
        List<GameObject> Stages(int level) =>
            [.. Enumerable.Range(0, 3).Select(k => Resources.Load($"Stages/{Table[level - 1, k]}")!).SelectMany(All)];
        static bool Has<T>(IEnumerable<GameObject> objs, Func<T, bool>? when = null) where T : Component =>
            objs.Any(o => o.GetComponent<T>() is { } t && (when == null || when(t)));

        var l1 = Stages(1);
        Assert.True(Has<StandInBall>(l1));
        Assert.False(Has<StandInBall>(l1, b => b.sleep || b.attack || b.explode) || Has<StandInPowerUp>(l1) || Has<StandInDrone>(l1) || Has<StandInBlender>(l1));
        Assert.True(Has<StandInBall>(Stages(2), b => b.sleep && !b.attack && !b.explode));
        Assert.All(Enumerable.Range(0, 3), k => Assert.True(Has<StandInPowerUp>(All(Resources.Load($"Stages/{Table[2, k]}")!))));
        Assert.All(Enumerable.Range(0, 3), k => Assert.True(Has<StandInDrone>(All(Resources.Load($"Stages/{Table[3, k]}")!))));
        foreach (int level in new[] { 1, 2, 3, 4 })
            Assert.False(Has<StandInBall>(Stages(level), b => b.attack || b.explode) || Has<StandInBlender>(Stages(level)));

        var everything = StageTemplates.AllPaths.Select(p => Resources.Load(p)!).SelectMany(All).ToList();
        Assert.Equal(Enum.GetValues<StandInBall.Type>().Where(t => t != StandInBall.Type.Random).Order(), everything.Select(o => o.GetComponent<StandInBall>()).OfType<StandInBall>().Select(b => b.type).Distinct().Order());
        Assert.Equal(Enum.GetValues<StandInDrone.FlyMode>().Order(), everything.Select(o => o.GetComponent<StandInDrone>()).OfType<StandInDrone>().Select(d => d.flyMode).Distinct().Order());
        Assert.Equal(Enum.GetValues<StandInDrone.FlyMode>().Order(), everything.Select(o => o.GetComponent<StandInBlender>()).OfType<StandInBlender>().Select(d => d.flyMode).Distinct().Order());
        Assert.True(Has<StandInBall>(everything, b => b.attack) && Has<StandInBall>(everything, b => b.explode) && Has<StandInDrone>(everything, d => d.explode));
    }

    [Fact]
    public void Names_left_out_resolve_to_the_games_behaviours_by_class_name_and_only_the_files_names_register()
    {
        using var c = new Content();
        Assert.Equal(typeof(Ads.AnalyticsStart), StageTemplates.FindGameType("AnalyticsStart"));
        Assert.Null(StageTemplates.FindGameType("Program")); // not a behaviour
        Assert.Null(StageTemplates.FindGameType("Scenes.RegisterAll"));
        Assert.Throws<ArgumentException>(() => StageTemplates.Register(new Dictionary<string, Type> { ["Door"] = typeof(StandInBall) }));
        Assert.Throws<ArgumentException>(() => StageTemplates.Register(prefabs: new Dictionary<string, Func<GameObject?>> { ["Ball"] = () => null }));

        // With no controller to lend its ball template, balls are plain objects and each file says so once.
        StageTemplates.Register(new Dictionary<string, Type> { ["Ball"] = typeof(StandInBall) });
        var stage = Resources.Load("Stages/1")!;
        var balls = stage.GetComponentsInChildren<StandInBall>(true);
        Assert.NotEmpty(balls);
        Assert.All(balls, b => Assert.Equal("Ball", b.tag));
        Assert.Contains(c.logs, l => l.type == LogType.Warning && l.text.StartsWith("Stages/1, line 6: no prefab \"ball\""));
    }
}

public class LateStageContentTests
{
    /// <summary>The drawn templates of the levels after 50 and the goal of the gate each feeds there.</summary>
    public static TheoryData<string, int> LateTemplates()
    {
        var data = new TheoryData<string, int>();
        for (int n = 80; n <= 87; n++) data.Add($"Stages/{n}", 60);
        for (int n = 90; n <= 97; n++) data.Add($"Stages/{n}", 70);
        data.Add("Stages/55", 80);
        for (int n = 1; n <= 10; n++) data.Add($"Bonus/{n}", 60);
        return data;
    }

    // Any of these may be drawn at any late level, so each must hold up alone. Big thrown balls jam the scoop
    // and a drone's throws scatter with its flight, so the balls laid out must meet the gate by themselves.
    [Theory]
    [MemberData(nameof(LateTemplates))]
    public void A_late_template_meets_its_gate_with_the_balls_it_lays_out_and_its_drones_throw_balls_the_scoop_holds(string path, int goal)
    {
        using var host = new HeadlessHost();
        StageTemplates.Register(
            new Dictionary<string, Type>
            {
                ["Ball"] = typeof(StandInBall), ["PowerUp"] = typeof(StandInPowerUp),
                ["Drone"] = typeof(StandInDrone), ["Blender"] = typeof(StandInBlender),
            },
            StageTemplates.PrefabNames.ToDictionary(n => n, n => (Func<GameObject?>)(() => GameObject.CreateTemplate(n))));
        var t = Resources.Load(path);
        Assert.NotNull(t);
        var laid = t.GetComponentsInChildren<StandInBall>(true).Sum(b => b.explode ? 10 : 1);
        Assert.True(laid >= goal, $"{path}: {laid} balls laid out for a gate of {goal}");
        Assert.All(t.GetComponentsInChildren<StandInDrone>(true), d => Assert.NotEqual(StandInDrone.BallSize.Big, d.ballSize));
    }
}
