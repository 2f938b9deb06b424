/*
 * Builds levels in a LevelWorld and checks what a finished level holds: its colours and stage
 * templates, its place on the road, the order of its gates and triggers, and its water. Further
 * tests change a level after it is built, by removing a pad or balls or by swapping in the emoji
 * stage, and feed it missing or broken stage files. The world's materials and zPos carry over from
 * one Build to the next, so several tests depend on the order in which levels are built. World
 * problems are read at the end to count the errors logged.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Levels;
using Scooper.Stage;

namespace Scooper.Tests;

public class LevelBuilderTests
{
    private static Color Road(int row) => Global.roadColors[row];

    // cityRow −1: the level is a multiple of 5 and keeps the city, ocean picture and low-poly colour of the level before.
    [Theory]
    [InlineData(1, 0, 1, 0, new[] { "Stages/1", "Stages/9", "Stages/50" })]
    [InlineData(25, 24, 0, -1, new[] { "Bonus/5", null, null })]
    [InlineData(26, 0, 1, 0, new[] { "Stages/21", "Stages/29", "Stages/50" })]
    [InlineData(50, 24, 0, -1, new[] { "Bonus/10", null, null })]
    [InlineData(0, 24, 0, -1, new[] { "Bonus/1", null, null })] // no table row: a multiple of 5 on the first row
    public void A_level_takes_its_colours_and_stages_from_the_tables(int number, int roadRow, int nextRow, int cityRow, string?[] paths)
    {
        using var w = new LevelWorld();
        // Levels 0 and 1 have no earlier level to build, so level 1 stands in as the one before.
        int previous = Math.Max(number - 1, 1);
        var before = w.Build(previous);
        // Read before the second Build, because the city and ocean materials are shared by the
        // world and the next level may repaint them.
        var beforeCity = w.materials.city.color;
        var beforeOcean = w.materials.ocean.mainTexture;

        var level = w.Build(number);

        // In these cases level n takes road row (n - 1) % 25 and shows row n % 25 on the stretch
        // after its tunnel: level 25 has rows 24 and 0, level 26 has rows 0 and 1. Level 0 wraps
        // round to rows 24 and 0.
        Assert.Equal(Road(roadRow), w.materials.road.color);
        Assert.Equal(Road(roadRow), w.materials.shattered.color);
        Assert.Equal(Global.shoulderColors[roadRow], w.materials.shoulder.color);
        Assert.Equal(Road(nextRow), level.rndNextRoad!.material.color);
        Assert.Equal(Road(nextRow), level.rndTunnel!.material.color);
        Assert.Equal(Global.shoulderColors[nextRow], level.rndNextShoulder1!.material.color);
        Assert.Equal(Global.shoulderColors[nextRow], level.rndNextShoulder2!.material.color);
        // The next stretch has materials of its own: the level before keeps showing its next colour.
        Assert.Equal(Road(previous % 25), before.rndNextRoad!.material.color);
        if (cityRow >= 0)
        {
            Assert.Equal(Global.cityColors[cityRow], w.materials.city.color);
            Assert.Equal(Global.oceanColors[cityRow], level.rndPolyWater!.material.color);
            Assert.Same(level.txtOcean[cityRow], w.materials.ocean.mainTexture);
        }
        else
        {
            Assert.Equal(beforeCity, w.materials.city.color);
            Assert.Same(beforeOcean, w.materials.ocean.mainTexture);
            Assert.Equal(Global.oceanColors[0], level.rndPolyWater!.material.color); // the template's own colour
        }

        Assert.Equal(paths, level.stagePaths);
        for (int k = 0; k < 3; k++)
        {
            var group = level.trnBalls[k];
            // A bonus level fills just its first group, so a null path must go with an empty
            // group.
            if (paths[k] == null) { Assert.Equal(0, group.childCount); continue; }
            var stage = Assert.Single(group.GetChildren());
            // The template brings a Road of its own, which must stay off because the level already
            // has one.
            Assert.False(stage.Find("Road")!.gameObject.activeSelf);
            Assert.Equal(group.position, stage.position); // the template's place relative to its group
            Assert.NotEmpty(stage.GetComponentsInChildren<Picking.Ball>());
        }
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void Above_level_fifty_the_stages_and_bonus_templates_are_drawn_over_their_whole_ranges()
    {
        using var w = new LevelWorld(seed: 3);
        var first = new SortedSet<string>();
        var second = new SortedSet<string>();
        var bonus = new SortedSet<string>();
        for (int i = 0; i < 60; i++)
        {
            // Steps of five from 51 never reach a multiple of five, so these are ordinary levels,
            // while those from 55 are all bonus levels.
            var normal = w.Build(51 + 5 * (i % 4));          // 51, 56, 61, 66
            Assert.Equal("Stages/55", normal.stagePaths[2]);
            first.Add(normal.stagePaths[0]!);
            second.Add(normal.stagePaths[1]!);
            var treat = w.Build(55 + 5 * (i % 3));           // 55, 60, 65
            bonus.Add(treat.stagePaths[0]!);
            Assert.Equal(0, treat.trnBalls[1].childCount + treat.trnBalls[2].childCount);
            // Both levels go at the end of each round, or 120 of them would pile up in the world.
            GameObject.DestroyImmediate(normal.gameObject);
            GameObject.DestroyImmediate(treat.gameObject);
        }
        Assert.Equal(Enumerable.Range(80, 8).Select(n => $"Stages/{n}").Order(StringComparer.Ordinal), first);
        Assert.Equal(Enumerable.Range(90, 8).Select(n => $"Stages/{n}").Order(StringComparer.Ordinal), second);
        // Ordinal order puts "Bonus/10" between "Bonus/1" and "Bonus/2", so the expected names are
        // sorted as strings to match the set.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"Bonus/{n}").Order(StringComparer.Ordinal), bonus);
    }

    [Fact]
    public void Each_level_moves_the_road_on_by_its_water_less_the_overlap_and_joins_the_next_seamlessly()
    {
        using var w = new LevelWorld();
        var l4 = w.Build(4);
        // The argument of Length tells whether the level is a bonus one: false for level 4, true
        // for level 5. Each level built takes off one overlap, hence two after the second.
        Assert.Equal(LevelLayout.Length(false) - Level.Overlap, w.game.zPos, 1e-3f);
        var l5 = w.Build(5);
        Assert.Equal(LevelLayout.Length(false) + LevelLayout.Length(true) - 2 * Level.Overlap, w.game.zPos, 1e-3f);
        Assert.Contains("Scale2x", w.game.picker.triggers); // the bonus level doubles the picker at once

        // The stretch after the tunnel runs onto the next level's road, in that level's colours.
        var stretch = l4.rndNextRoad!.bounds;
        Assert.True(stretch.max.Z >= l5.transform.position.Z, $"the stretch ends at {stretch.max.Z}, the next level starts at {l5.transform.position.Z}");
        Assert.True(l4.rndTunnel!.bounds.max.Z <= stretch.min.Z + 1e-3f);
        // Level 5 was built last, so the shared road material now holds its colour, and the
        // stretch at the end of level 4 must match it.
        Assert.Equal(w.materials.road.color, l4.rndNextRoad.material.color);
        // Neighbouring oceans share exactly one overlap, which leaves neither a gap nor a wider
        // double layer.
        Assert.Equal(l4.rndOcean.bounds.max.Z, l5.rndOcean.bounds.min.Z + Level.Overlap, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_templates_carry_the_gates_triggers_and_markers_in_driving_order(bool bonus)
    {
        using var w = new LevelWorld();
        var level = w.Build(bonus ? 5 : 1);
        var doors = level.trnDoors.Select(t => t.GetComponent<Door>()!).ToArray();
        Assert.Equal([1, 2, 3], doors.Select(d => d.stage));
        // In a bonus level the first gate alone has a goal; the other two let the picker through
        // without one.
        Assert.Equal([false, bonus, bonus], doors.Select(d => d.noGoal));
        Assert.All(doors, d => Assert.True(d.cllDoor.isTrigger && d.cllDoor.enabled && d.name == "Door"));

        float Z(string name) => level.transform.Find(name)!.position.Z;
        // Z positions are gathered in the order the picker should meet the parts, then compared
        // with a sorted copy, so a part out of place fails the test. Equal neighbours still pass.
        var order = new List<float> { Z("Started") };
        for (int k = 0; k < 3; k++)
        {
            // Each stage's contents fit between its group and its gate.
            float length = bonus && k == 0 ? LevelLayout.BonusLength : LevelLayout.StageLength;
            // The second and third groups of a bonus level have no stage in them, so their
            // distance to the gate is not checked.
            if (!bonus || k == 0) Assert.Equal(level.trnBalls[k].position.Z + length, level.trnDoors[k].position.Z, 1e-3f);
            order.Add(level.trnBalls[k].position.Z);
            order.Add(level.trnDoors[k].position.Z);
        }
        order.Add(Z("FinishLevel"));
        // The first four markers lie between the finish and the tunnel. The loops below check the
        // triggers and sides of the full list.
        foreach (var marker in LevelTemplates.MarkerNames.Take(4)) order.Add(Z(marker));
        order.Add(Z("InTunnel"));
        order.Add(level.rndTunnel!.bounds.min.Z);
        order.Add(level.rndTunnel.bounds.max.Z);
        order.Add(Z("OutTunnel"));
        order.Add(level.rndOcean.bounds.max.Z);
        Assert.Equal(order.Order(), order);

        foreach (var name in new[] { "Started", "FinishLevel", "InTunnel", "OutTunnel" }.Concat(LevelTemplates.MarkerNames))
        {
            var box = level.transform.Find(name)!.GetComponent<BoxCollider>()!;
            Assert.True(box.isTrigger && box.enabled, name);
        }
        foreach (var marker in LevelTemplates.MarkerNames)
        {
            var t = level.transform.Find(marker)!;
            Assert.False(t.Find("GameObject")!.gameObject.activeSelf);
            // The side is read from the marker's name: those starting with "Left" lie at negative
            // x, the rest at zero or above.
            Assert.Equal(marker.StartsWith("Left"), t.position.X < 0f);
        }
        Assert.True(level.goOcean.activeSelf);
        Assert.False(level.goPolyWater.activeSelf);
        Assert.Equal("Road", level.transform.Find("Road/Road Body")!.tag);
    }

    [Fact]
    public void Low_poly_water_replaces_the_ocean_when_the_switch_is_on()
    {
        using var w = new LevelWorld();
        // The switch is set before Build so that the level finds it on while it is being set up.
        w.game.lowpoly = true;
        var level = w.Build(2);
        Assert.False(level.goOcean.activeSelf);
        Assert.True(level.goPolyWater.activeSelf);
    }

    [Theory]
    [InlineData(3, true)]   // the first stage of level 3 lies on a pad
    [InlineData(1, false)]  // level 1's has none
    public void RemovePowerUp_takes_the_first_stages_pad_or_changes_nothing(int number, bool hasPad)
    {
        using var w = new LevelWorld();
        var level = w.Build(number);
        var stage = level.trnBalls[0].GetChild(0);
        var pad = stage.Find("PowerUp");
        Assert.Equal(hasPad, pad != null);
        // Counted before the removal, so the later check shows that the pad went and nothing else
        // in the stage did.
        int children = stage.childCount;

        level.RemovePowerUp();
        if (hasPad) Assert.False(pad!.gameObject.activeSelf); // off at once, gone at the frame's end
        w.host.Step();

        Assert.Equal(hasPad ? children - 1 : children, stage.childCount);
        Assert.Null(stage.Find("PowerUp"));
        Assert.All(level.trnBalls.Skip(1), g => Assert.Equal(1, g.childCount));
    }

    [Fact]
    public void RemoveBalls_clears_the_stage_three_seconds_later_and_leaves_the_others()
    {
        using var w = new LevelWorld();
        var level = w.Build(1);
        var stage = level.trnBalls[1].GetChild(0);
        // Stages are counted from 1 here, so 2 clears trnBalls[1]. The calls with 0 and 4 fall
        // outside 1 to 3 and must neither throw nor clear anything.
        level.RemoveBalls(2);
        level.RemoveBalls(0); // no such stage
        level.RemoveBalls(4);
        // The two waits add up to 3.1 seconds and so bracket the delay: the stage is still there
        // at 2.9 and gone just after 3.
        w.host.RunSeconds(2.9f);
        Assert.False(stage.isDestroyed);
        w.host.RunSeconds(0.2f);
        Assert.True(stage.isDestroyed);
        Assert.Equal(0, level.trnBalls[1].childCount);
        Assert.Equal([1, 0, 1], level.trnBalls.Select(g => g.childCount));
    }

    [Fact]
    public void SetEmojiStage_replaces_the_first_stage_at_once()
    {
        using var w = new LevelWorld();
        var level = w.Build(1);
        var old = level.trnBalls[0].GetChild(0);

        level.SetEmojiStage();

        // No frame is stepped between the call and these checks, so the old stage must be
        // destroyed within the call itself and not at the frame's end.
        Assert.True(old.isDestroyed);
        var emoji = Assert.Single(level.trnBalls[0].GetChildren());
        Assert.False(emoji.Find("Road")!.gameObject.activeSelf);
        Assert.Contains(emoji.GetComponentsInChildren<Picking.Ball>(), b => b.type == Picking.Ball.Type.Emoji);
        Assert.Equal("Stages/emoji", level.stagePaths[0]);
    }

    // A file that does not parse is one error naming it and its line, and counts as missing from then on.
    [Theory]
    [InlineData(null)]
    [InlineData("object \"Emoji\"\n  object Road at=0,0,15\n  objekt Ball from=ball\n")]
    public void SetEmojiStage_without_a_sound_emoji_template_leaves_the_first_stage(string? emojiFile)
    {
        // The world is given just these files. The three stages of level 1 are sound, so any error
        // can come only from the emoji template.
        var files = new Dictionary<string, string>();
        foreach (var p in new[] { "Stages/1", "Stages/9", "Stages/50" }) files[p] = LevelWorld.GameFile(p);
        if (emojiFile != null) files["Stages/emoji"] = emojiFile;
        using var w = new LevelWorld(stageFiles: files);
        var level = w.Build(1);
        var first = level.trnBalls[0].GetChild(0);

        // The second call shows that a broken file is not reported again, as one error in total is
        // expected below.
        level.SetEmojiStage();
        level.SetEmojiStage();
        w.host.Step();

        Assert.Same(first, Assert.Single(level.trnBalls[0].GetChildren()));
        Assert.False(first.isDestroyed);
        var errors = w.Problems.ToList();
        // A missing emoji file is passed over in silence, while a broken one logs an error. Either
        // way the first stage stays.
        if (emojiFile == null) Assert.Empty(errors);
        else
        {
            var (text, type) = Assert.Single(errors);
            Assert.Equal(LogType.Error, type);
            Assert.Contains("Stages/emoji", text);
            Assert.Contains("line 3", text);
        }
    }

    [Fact]
    public void A_broken_stage_file_is_one_error_and_only_its_stage_plays_the_stand_in()
    {
        using var w = new LevelWorld(stageFiles: new Dictionary<string, string>
        {
            ["Stages/1"] = LevelWorld.GameFile("Stages/1"),
            ["Stages/9"] = "object \"Stage 9\"\n\tobject Road\n",
            ["Stages/50"] = LevelWorld.GameFile("Stages/50"),
        });
        // The second line of Stages/9 is indented with a tab and fails to parse, while its
        // neighbours are the game's own files.
        var level = w.Build(1);

        Assert.Equal([1, 1, 1], level.trnBalls.Select(g => g.childCount));
        Assert.Equal(["Stage 1", "Fallback stage", "Stage 50"], level.trnBalls.Select(g => g.GetChild(0).gameObject.name));
        var (text, type) = Assert.Single(w.Problems);
        Assert.Equal(LogType.Error, type);
        Assert.Contains("Stages/9", text);
        Assert.Contains("line 2", text);
    }
}
