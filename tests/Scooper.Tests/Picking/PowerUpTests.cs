/*
 * Checks which power-up a pad ends up with and what it shows. Some tests draw from PowerUp.Draw
 * many times under chosen levels and unlock flags; others instantiate a pad template and step the
 * world so that the pad settles its kind. The last test drives the picker onto a pad whose picture
 * was removed and reads the trigger it causes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Picking;

namespace Scooper.Tests;

/// <summary>The pads' random draw by unlock flags, fixed kinds and their pictures.</summary>
public class PowerUpTests
{
    /// <summary>
    /// Clears the flags before setting the wanted ones, so nothing unlocked by the world leaks into
    /// a draw. With five equally likely kinds, 400 draws would miss one with a chance of about 5 ×
    /// 0.8^400, which is practically nil.
    /// </summary>
    private static PowerUp.Type[] Draws(PickerWorld w, int level, int[] flags, int n = 400)
    {
        w.game.level = level;
        Array.Fill(w.game.unlocked, false);
        foreach (var f in flags) w.game.unlocked[f] = true;
        return [.. Enumerable.Range(0, n).Select(_ => PowerUp.Draw(w.game))];
    }

    /// <summary>
    /// Blade2x needs no flag. Flag 1 adds Blade, 2 and 4 add Magnet and Arm, and 6 adds Scale2x; 0,
    /// 3, 5 and 7 add nothing. The level 49 row holds the rule right up to the change at 50.
    /// </summary>
    [Theory]
    [InlineData(1, new int[0], new[] { PowerUp.Type.Blade2x })]
    [InlineData(49, new int[0], new[] { PowerUp.Type.Blade2x })]
    [InlineData(12, new[] { 1 }, new[] { PowerUp.Type.Blade2x, PowerUp.Type.Blade })]
    [InlineData(12, new[] { 2, 4 }, new[] { PowerUp.Type.Blade2x, PowerUp.Type.Magnet, PowerUp.Type.Arm })]
    [InlineData(12, new[] { 6, 0, 3, 5, 7 }, new[] { PowerUp.Type.Blade2x, PowerUp.Type.Scale2x })]
    [InlineData(30, new[] { 1, 2, 4, 6 }, new[] { PowerUp.Type.Blade2x, PowerUp.Type.Blade, PowerUp.Type.Scale2x, PowerUp.Type.Arm, PowerUp.Type.Magnet })]
    public void Before_level_50_a_random_pad_shows_only_kinds_whose_flag_is_set(int level, int[] flags, PowerUp.Type[] allowed)
    {
        using var w = new PickerWorld();
        var seen = Draws(w, level, flags).Distinct().Order().ToArray();
        Assert.Equal(allowed.Order().ToArray(), seen);
    }

    [Theory]
    [InlineData(50)]
    [InlineData(120)]
    public void From_level_50_random_pads_draw_all_five_kinds_evenly(int level)
    {
        using var w = new PickerWorld();
        var counts = Draws(w, level, [], 5000).GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(5, counts.Count);
        // An even draw gives 5000 / 5 = 1000 of a kind with a standard deviation near 28, so the
        // band of 150 either way is over five deviations wide.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void A_random_pad_draws_once_when_it_starts_and_shows_that_kind_s_picture()
    {
        using var w = new PickerWorld();
        w.game.level = 60;
        var pad = Component.Instantiate(PickerPrefabs.PadTemplate(), new Vector3(0f, 0f, 30f), Quaternion.Identity).GetComponent<PowerUp>()!;
        Assert.Equal(PowerUp.Type.Random, pad.type);
        w.Steps(1);
        var kind = pad.type;
        Assert.NotEqual(PowerUp.Type.Random, kind);
        // The kind's number is its index into the pictures, so the enum order and the array order
        // must stay in step.
        Assert.Same(pad.powerup[(int)kind], pad.GetComponentInChildren<SpriteRenderer>()!.sprite);
        w.Steps(20);
        Assert.Equal(kind, pad.type);
        Assert.Equal(5, pad.powerup.Length);
        Assert.Equal(5, pad.powerup.Select(s => s.texture).Distinct().Count());
    }

    [Theory]
    [InlineData(PowerUp.Type.Magnet)]
    [InlineData(PowerUp.Type.Scale2x)]
    public void A_fixed_pad_keeps_its_kind_whatever_the_flags(PowerUp.Type kind)
    {
        using var w = new PickerWorld();
        Array.Fill(w.game.unlocked, false);
        var pad = Component.Instantiate(PickerPrefabs.PadTemplate(kind), new Vector3(0f, 0f, 30f), Quaternion.Identity).GetComponent<PowerUp>()!;
        w.Steps(1);
        Assert.Equal(kind, pad.type);
        Assert.Same(pad.powerup[(int)kind], pad.GetComponentInChildren<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void A_pad_without_a_picture_still_gives_its_power_up()
    {
        using var w = new PickerWorld();
        var template = PickerPrefabs.PadTemplate(PowerUp.Type.Blade);
        // Removed at once from the template, before the copy is made, so the pad never has a
        // picture to set.
        GameObject.DestroyImmediate(template.transform.Find("Picture")!.gameObject);
        var pad = Component.Instantiate(template, w.picker.transform.position + new Vector3(0f, 0f, 2.5f), Quaternion.Identity);
        w.picker.Play();
        w.Seconds(1f);
        Assert.True(pad.isDestroyed);
        Assert.Equal(["Blade"], w.picker.triggers);
        Assert.Empty(w.f.Problems);
    }
}
