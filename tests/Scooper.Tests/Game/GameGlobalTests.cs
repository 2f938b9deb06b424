/*
 * Pins the fixed numbers and lookup tables that the game reads from Global and GameManager. The
 * tests share no state of their own: they read static tables or call a static function and compare
 * with literal values. The debug flag is the exception, since it depends on the operating system
 * text, which the test replaces before reading it. A deliberate change to a table needs the same
 * change here.
 */
using Engine.Core;
using Scooper.Game;

namespace Scooper.Tests;

public class GameGlobalTests
{
    /// <summary>
    /// The match is case-sensitive, needs the space in "Mac OS", and may fall anywhere in the text,
    /// as the Darwin row shows.
    /// </summary>
    [Theory]
    [InlineData("Mac OS X 14.2.1", true)]
    [InlineData("Darwin 23.2.0 Darwin Kernel; Mac OS 14", true)]
    [InlineData("mac os 14", false)]
    [InlineData("MAC OS 14", false)]
    [InlineData("MacOS 14", false)]
    [InlineData("Ubuntu 24.04.1 LTS", false)]
    [InlineData("", false)]
    public void Testers_buttons_follow_the_operating_system_text(string os, bool debug)
    {
        using var f = new GameFixture();
        SystemInfo.OverrideOperatingSystem(os);
        Assert.Equal(debug, Global.debug);
    }

    /// <summary>
    /// Levels 1 to 9 give 10 and 10 to 19 give 20. Level 64 would reach 70 without the cap of 50,
    /// and int.MaxValue shows that the sum does not overflow.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 20)]
    [InlineData(19, 20)]
    [InlineData(39, 40)]
    [InlineData(40, 50)]
    [InlineData(64, 50)]
    [InlineData(120, 50)]
    [InlineData(int.MaxValue, 50)]
    public void Level_goals_rise_by_ten_every_ten_levels_up_to_the_cap(int level, int goal) =>
        Assert.Equal(goal, GameManager.LevelGoal(level));

    [Fact]
    public void The_stages_table_keeps_the_order_its_templates_were_made_in()
    {
        Assert.Equal(50, Global.stages.GetLength(0));
        Assert.Equal(3, Global.stages.GetLength(1));
        // Rows 4, 9 and so on up to 49 are the ten bonus rows, which leaves forty normal ones.
        var normal = Enumerable.Range(0, 50).Where(r => (r + 1) % 5 != 0).ToArray();
        var bonus = Enumerable.Range(0, 50).Where(r => (r + 1) % 5 == 0).ToArray();

        Assert.Equal(Enumerable.Range(1, 40), normal.Select(r => Global.stages[r, 0]));
        Assert.Equal(Enumerable.Range(9, 40), normal.Select(r => Global.stages[r, 1]));
        Assert.All(normal, r => Assert.InRange(Global.stages[r, 2], 50, 71));
        Assert.Equal(Enumerable.Range(1, 10), bonus.Select(r => Global.stages[r, 0]));
        Assert.All(bonus, r => Assert.Equal((0, 0), (Global.stages[r, 1], Global.stages[r, 2])));
        // Row 48 is the last normal row, as 49 % 5 is 4.
        Assert.Equal(69, Global.stages[48, 2]);
    }

    [Fact]
    public void Colour_tables_have_their_rows_as_opaque_fractions()
    {
        Assert.Equal([25, 25, 6, 6, 5, 5, 6], new[] { Global.roadColors.Length, Global.shoulderColors.Length,
            Global.propellerColors.Length, Global.droneColors.Length, Global.cityColors.Length,
            Global.oceanColors.Length, Global.ballColors.Length });
        Assert.Equal(new Color(239 / 255f, 159 / 255f, 36 / 255f, 1f), Global.roadColors[24]);
        Assert.Equal(new Color(125 / 255f, 87 / 255f, 64 / 255f, 1f), Global.shoulderColors[24]);
        Assert.Equal(new Color(216 / 255f, 1f, 0f, 1f), Global.propellerColors[5]);
        Assert.Equal(new Color(218 / 255f, 178 / 255f, 253 / 255f, 1f), Global.oceanColors[4]);
        Assert.All(Global.roadColors, c => Assert.Equal(1f, c.a));
        Assert.Equal(12, Global.ballScaleFact.Length);
        Assert.Equal(new System.Numerics.Vector3(0.83f, 0.6f, 0.83f), Global.ballScaleFact[2]);
        Assert.Equal("GOOD JOB!", Global.greeting[4]);
        Assert.Equal("NEW OCEAN", Global.rewardedTitle[3]);
    }
}
