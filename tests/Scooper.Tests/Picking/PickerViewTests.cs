/*
 * Checks how the picker stays visible, in two parts. The skin tests map a level to its road colour
 * and that colour to one of two plain skins, first as plain functions and then through a component
 * that follows the game's level. The view test doubles the picker and watches the camera's offset
 * grow while the camera's own position stays put. Both scene tests add their component to a booted
 * game and step the host before reading results.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Picking;
using static Scooper.Tests.UiTest;

namespace Scooper.Tests;

/// <summary>How the picker shows against its road and in the view: a contrasting plain skin, a view that makes room for a grown picker.</summary>
public class PickerViewTests
{
    public static TheoryData<int, bool> Roads => new()
    {
        // level, whether its road is too close to the plain orange skin
        { 1, false }, { 3, true }, { 4, false }, { 19, true }, { 25, true }, { 26, false }, { 50, true }, { 44, true },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void The_plain_skin_turns_blue_on_an_orange_or_yellow_road(int level, bool close)
    {
        Assert.Equal(close ? PickerContrast.Contrast : PickerContrast.Default, PickerContrast.SkinFor(PickerContrast.RoadOf(level)));
    }

    [Fact]
    public void The_picker_wears_the_contrasting_plain_skin_from_the_level_it_starts_on_and_back_on_the_next()
    {
        using var f = Boot(g => g.level = 50);
        // Added only after Boot has set level 50, so the first step already sees that level;
        // moving to 51 needs one more step before the colour returns.
        new GameObject("Run").AddComponent<PickerContrast>();
        f.host.Step();
        Assert.Equal(PickerContrast.Contrast, f.game.picker.mtrNormal.color);
        f.game.level = 51;
        f.host.Step();
        Assert.Equal(PickerContrast.Default, f.game.picker.mtrNormal.color);
    }

    [Fact]
    public void A_doubled_picker_pulls_the_view_back_and_up_without_moving_the_camera_or_the_picker()
    {
        using var f = Boot();
        var view = new GameObject("Run").AddComponent<ViewShake>();
        f.host.Step();
        var cam = Camera.main!;
        Assert.Equal(Vector3.Zero, cam.viewOffset);
        var camAt = cam.transform.position;
        var pickerAt = f.game.picker.transform.position;

        f.game.picker.SetPowerUp(PowerUp.Type.Scale2x);
        f.host.RunSeconds(3f);
        Assert.Equal(PickerPrefabs.DoubleScale, f.game.picker.transform.localScale.X, 3);
        // Three seconds give the offset time to settle, so it is compared by distance with a 0.05
        // margin rather than exactly.
        Assert.True(Vector3.Distance(ViewShake.GrownPullBack, cam.viewOffset) < 0.05f, $"view offset {cam.viewOffset}");
        Assert.Equal(camAt, cam.transform.position);
        Assert.Equal(pickerAt, f.game.picker.transform.position);

        Assert.Equal(Vector3.Zero, ViewShake.PullBackFor(PickerPrefabs.BaseScale));
        // A slightly grown picker must get less than a fifth of the full pull-back.
        Assert.True(ViewShake.PullBackFor(PickerPrefabs.Size2Scale).Length() < ViewShake.GrownPullBack.Length() * 0.2f);
    }
}
