using System.Numerics;
using Engine.Hosting;
using Scooper.Levels;
using Scooper.Picking;
using Scooper.Stage;
using Xunit.Abstractions;

namespace Scooper.Tests;

/// <summary>
/// The difficulty curve in the content itself, in the gate counter's units: every use of a template keeps what a
/// picker driving straight down the middle gathers under the gate's goal, and what one steered path gathers over
/// the planned margin. <c>dotnet run -c Release --project bench/Scooper.Bench -- --stages --static</c> prints
/// the figures.
/// </summary>
public class CurveContentTests(ITestOutputHelper output)
{
    // The picker as built today, in units at its plain size, so these cases do not move with the art.
    private static readonly StageCurve.Geometry Geometry = new(mouth: 0.7f, body: 0.87f, padHalf: 0.55f, blade: 1.8f, blade2x: 2.3f, arm: 1.37f, magnet: 1.5f);

    private static StageCurve.Use Stage1(int level = 20, int goal = 40) => new("Stages/test", level, 1, goal, false);

    private static StageCurve.Content Content(params (float x, float z)[] balls)
    {
        var c = new StageCurve.Content { length = 30f };
        foreach (var (x, z) in balls) c.balls.Add((new Vector3(x, 0.2f, z), 1, false));
        return c;
    }

    public static TheoryData<string, Action<StageCurve.Content>, float> Lanes => new()
    {
        // Counter units: each ball gathered lands about 1.5 times.
        { "balls on the centre line", c => { }, 3 * 1.5f },
        { "a ball just outside the mouth", c => c.balls.Add((new Vector3(0.75f, 0.2f, 10f), 1, false)), 3 * 1.5f },
        { "an attacking ball at the edge flies at the picker", c => c.balls.Add((new Vector3(1.7f, 1f, 12f), 1, true)), 4 * 1.5f },
        { "a bursting ball in the lane is ten", c => c.balls.Add((new Vector3(0.2f, 1f, 12f), 10, false)), 13 * 1.5f },
        { "a pad off the lane stays untaken", c => { c.pads.Add((new Vector3(1.5f, 0f, 2f), PowerUp.Type.Random)); c.balls.Add((new Vector3(1.6f, 0.2f, 9f), 1, false)); }, 3 * 1.5f },
        // 0.55 + 0.87: the pad's edge meets the scoop's wall.
        { "a pad at x 1 is driven over: the blades sweep in from after it", c => { c.pads.Add((new Vector3(1f, 0f, 5f), PowerUp.Type.Random)); c.balls.Add((new Vector3(1.6f, 0.2f, 9f), 1, false)); c.balls.Add((new Vector3(-2f, 0.2f, 4f), 1, false)); }, 4 * 1.5f },
        { "an arm pad widens the mouth less", c => { c.pads.Add((new Vector3(0f, 0f, 5f), PowerUp.Type.Arm)); c.balls.Add((new Vector3(1.3f, 0.2f, 9f), 1, false)); c.balls.Add((new Vector3(1.6f, 0.2f, 9f), 1, false)); }, 4 * 1.5f },
        { "a drone on the centre line flying straight drops its goal in the lane", c => c.drones.Add((new Vector3(0f, 3f, 15f), Drone.FlyMode.Line)), (3 + 40) * 1.5f },
        { "a drone at the edge flying straight drops nothing in it", c => c.drones.Add((new Vector3(1.6f, 3f, 15f), Drone.FlyMode.Line)), 3 * 1.5f },
    };

    [Theory]
    [MemberData(nameof(Lanes))]
    public void The_idle_lane_counts_what_a_straight_picker_meets(string situation, Action<StageCurve.Content> add, float counter)
    {
        var c = Content((0f, 4f), (0.5f, 8f), (-0.6f, 20f));
        add(c);
        var f = StageCurve.Measure(c, Stage1(), Geometry);
        Assert.True(MathF.Abs(counter - f.idle) < 1e-3f, $"{situation}: {f.idle} counted, {counter} wanted");
    }

    [Fact]
    public void A_drone_whose_flight_crosses_the_road_drops_only_part_of_its_goal_in_the_lane_and_the_widest_flight_counts_for_a_random_one()
    {
        var sweeping = Content();
        sweeping.drones.Add((new Vector3(0f, 3f, 15f), Drone.FlyMode.Z));
        float share = StageCurve.Measure(sweeping, Stage1(), Geometry).idle / (40 * 1.5f);
        Assert.InRange(share, 0.5f, 0.7f); // legs from -1.2 to 1.2 spend over half their time within the mouth

        var random = Content();
        random.drones.Add((new Vector3(0f, 3f, 15f), Drone.FlyMode.Random));
        Assert.Equal(40 * 1.5f, StageCurve.Measure(random, Stage1(), Geometry).idle, 3);
    }

    [Fact]
    public void The_best_path_steers_from_side_to_side_as_fast_as_a_steady_hand_and_counts_each_drone_as_its_goal()
    {
        // Two clusters at opposite edges 12 units apart: time enough to cross. A third on the far side at once
        // after the second: a hand steering at about 3 units/s gets only part of it.
        var c = Content();
        for (int i = 0; i < 5; i++)
        {
            c.balls.Add((new Vector3(-1.5f, 0.2f, 5f + i * 0.1f), 1, false));
            c.balls.Add((new Vector3(1.5f, 0.2f, 17f + i * 0.1f), 1, false));
        }
        Assert.Equal(10 * 1.5f, StageCurve.Measure(c, Stage1(), Geometry).path, 3);
        for (int i = 0; i < 5; i++) c.balls.Add((new Vector3(-1.5f + i * 0.25f, 0.2f, 18f), 1, false));
        Assert.InRange(StageCurve.Measure(c, Stage1(), Geometry).path, 11 * 1.5f, 14 * 1.5f);
        c.drones.Add((new Vector3(1.6f, 3f, 25f), Drone.FlyMode.Sinus));
        Assert.InRange(StageCurve.Measure(c, Stage1(), Geometry).path, (11 + 40) * 1.5f, (14 + 40) * 1.5f);
    }

    [Fact]
    public void The_best_path_takes_a_pad_when_its_power_up_gathers_more()
    {
        // A line at each edge: the plain mouth takes one; the double blades from a pad in the middle take both.
        var c = Content();
        for (int i = 0; i < 8; i++)
        {
            c.balls.Add((new Vector3(-1.6f, 0.2f, 10f + i * 0.5f), 1, false));
            c.balls.Add((new Vector3(1.6f, 0.2f, 10f + i * 0.5f), 1, false));
        }
        Assert.Equal(8 * 1.5f, StageCurve.Measure(c, Stage1(), Geometry).path, 3);
        c.pads.Add((new Vector3(0f, 0f, 3f), PowerUp.Type.Random));
        Assert.Equal(16 * 1.5f, StageCurve.Measure(c, Stage1(), Geometry).path, 3);
    }

    [Theory]
    // The scoop's walls (0.87 across, 1.74 doubled) stop at the road's edge, 2.4 out: the plain mouth reaches
    // 2.4 - 0.87 + 0.7, the stage-3 one 2.4 - 1.0 + 0.81, the doubled one 2.4 - 1.74 + 1.4.
    [InlineData(1, false, 2.2f, true)]
    [InlineData(1, false, 2.3f, false)]
    [InlineData(3, false, 2.18f, true)]
    [InlineData(3, false, 2.25f, false)]
    [InlineData(1, true, 2.02f, true)]
    [InlineData(1, true, 2.12f, false)]
    public void The_best_path_reaches_the_edge_only_as_far_as_the_scoop_stays_on_the_road(int stage, bool bonus, float x, bool reached)
    {
        var c = Content();
        for (int i = 0; i < 6; i++)
        {
            c.balls.Add((new Vector3(x, 0.2f, 8f + i * 0.3f), 1, false));
            c.balls.Add((new Vector3(-x, 0.2f, 20f + i * 0.3f), 1, false));
        }
        var use = new StageCurve.Use(bonus ? "Bonus/test" : "Stages/test", 20, stage, 40, bonus);
        Assert.Equal(reached ? 12 * 1.5f : 0f, StageCurve.Measure(c, use, Geometry).path, 3);
        Assert.True(StageCurve.RoadLimit(stage, bonus, Geometry) + Geometry.body * StageCurve.Grow(stage, bonus) <= Picker.RoadHalfWidth + 1e-4f);
    }

    [Fact]
    public void The_pickers_reach_is_read_from_its_parts_plain_mouth_then_arm_blades_and_double_blades()
    {
        using var host = new HeadlessHost();
        var g = StageCurve.Geometry.Measure();
        Assert.InRange(g.mouth, 0.55f, g.body);
        Assert.True(g.body < g.arm && g.arm < g.blade && g.blade < g.blade2x, g.ToString());
        Assert.Equal(PickerPrefabs.PadScale / 2f, g.padHalf, 3);
        // The stage sizes and the doubled bonus picker widen the reach; even at stage 3 the double blades driven
        // down the middle leave the road's edges (±2.2) to steer for.
        Assert.True(g.Reach(PowerUp.Type.Blade2x, StageCurve.Grow(3, false)) < 2.2f);
        Assert.True(StageCurve.Grow(3, false) > StageCurve.Grow(2, false) && StageCurve.Grow(1, true) == 2f);
    }

    [Fact]
    public void The_uses_are_the_stages_tables_gates_with_their_goals()
    {
        var uses = StageCurve.Uses();
        Assert.Subset(StageTemplates.AllPaths.ToHashSet(), uses.Select(u => u.path).ToHashSet());
        Assert.True(uses.Select(u => u.path).Distinct().Count() >= StageTemplates.AllPaths.Count - 1); // Stages/56 is loaded by no level
        Assert.Contains(uses, u => u is { level: 1, stage: 1, goal: 20, path: "Stages/1" });
        Assert.Contains(uses, u => u is { level: 41, stage: 3, goal: 80 });
        Assert.All(uses.Where(u => u.bonus), u => Assert.True(u.stage == 1 && u.margin == 2f));
        Assert.Equal(1.6f, StageCurve.PlannedMargin(1, false), 3);
        Assert.Equal(1.15f, StageCurve.PlannedMargin(50, false), 3);
        Assert.Equal(1.15f, StageCurve.PlannedMargin(80, false), 3);
    }

    private static List<StageCurve.Figures>? s_figures;

    private static List<StageCurve.Figures> All()
    {
        if (s_figures != null) return s_figures;
        using var host = new HeadlessHost();
        return s_figures = StageCurve.MeasureAll();
    }

    public static TheoryData<string> Templates() => [.. StageTemplates.AllPaths];

    [Theory]
    [Trait("Category", "Curve")]
    [MemberData(nameof(Templates))]
    public void A_picker_that_never_steers_gathers_less_than_the_goal_from_level_3_on(string path)
    {
        var figures = All().Where(f => f.use.path == path).ToList();
        output.WriteLine(StageCurve.Table(figures));
        Assert.All(figures, f => Assert.True(f.underCeiling,
            $"{path} as stage {f.use.stage} of level {f.use.level}: the idle lane gathers {f.idle:0} for a goal of {f.use.goal} (pad taken: {f.idlePad ?? "none"})"));
    }

    [Theory]
    [Trait("Category", "Curve")]
    [MemberData(nameof(Templates))]
    public void One_steered_path_gathers_the_planned_margin_over_the_goal(string path)
    {
        var figures = All().Where(f => f.use.path == path).ToList();
        output.WriteLine(StageCurve.Table(figures));
        Assert.All(figures, f => Assert.True(f.overFloor,
            $"{path} as stage {f.use.stage} of level {f.use.level}: the best path gathers {f.path:0} for a goal of {f.use.goal}, {f.use.margin:0.00} × wanted"));
    }
}
