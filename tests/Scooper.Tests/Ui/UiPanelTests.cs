/*
 * Tests the pieces that run on their own clock or geometry: the ad panel, the arrow that turns
 * towards a target, and the bonus banner. The timed tests advance the host in steps placed on
 * either side of a deadline, so changing a duration in the panels means changing these numbers
 * too. The arrow test needs no frames, since LookingAt turns it at once.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Scooper.Ui;
using static Scooper.Tests.UiTest;

namespace Scooper.Tests;

public class UiPanelTests
{
    [Theory]
    [InlineData(1.0f)] // before the title clears: it never does
    [InlineData(2.5f)] // after: the error replaces the empty title
    public void A_reported_error_shows_for_a_second_then_the_ad_panel_goes(float after)
    {
        using var f = Boot();
        var panel = f.game.ui.ShowAd();
        var ad = panel.GetComponent<UIAd>()!;
        f.host.Step();
        Assert.NotEqual("", ad.lblTitle.text);
        f.host.RunSeconds(after);
        Assert.Equal(after > 2f ? "" : "LOADING AD...", ad.lblTitle.text);

        ad.SetError();
        Assert.Equal("AD FAILED TO LOAD! \n:(", ad.lblTitle.text);
        // The two waits bracket the one second: the panel is still up 0.9 seconds after the error
        // and gone at 1.1.
        f.host.RunSeconds(0.9f);
        Assert.Equal("AD FAILED TO LOAD! \n:(", ad.lblTitle.text);
        Assert.Contains(UI.AdName, f.Screens());
        f.host.RunSeconds(0.2f);
        Assert.True(panel.isDestroyed);
        Assert.Equal([ScreenTemplates.Game], f.Screens());
    }

    [Fact]
    public void Without_an_error_the_ad_panel_clears_its_title_and_stays()
    {
        using var f = Boot();
        var ad = f.game.ui.ShowAd().GetComponent<UIAd>()!;
        f.host.RunSeconds(5f);
        Assert.Equal("", ad.lblTitle.text);
        Assert.False(ad.isDestroyed);
    }

    /// <summary>
    /// The angle is that of the offset from arrow to target, counter-clockwise from the x axis:
    /// (200, 200) gives 45 and (0, -300) gives -90.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 0f)]
    [InlineData(0f, 300f, 90f)]
    [InlineData(-300f, 0f, 180f)]
    [InlineData(0f, -300f, -90f)]
    [InlineData(200f, 200f, 45f)]
    public void ImageLookAt_turns_its_x_axis_towards_the_target(float dx, float dy, float angle)
    {
        using var f = Boot();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var arrow = new GameObject("Arrow", canvas.transform);
        // The arrow sits off the origin, so a rotation worked out from the target's position alone
        // would come out wrong.
        arrow.AddComponent<RectTransform>().anchoredPosition = new Vector2(-40, 30);
        var target = new GameObject("Target", canvas.transform).AddComponent<RectTransform>();
        target.anchoredPosition = new Vector2(-40 + dx, 30 + dy);
        var look = arrow.AddComponent<ImageLookAt>();
        look.obj = target;
        look.LookingAt();
        // Compares the turned x axis by cosine and sine, so 180 and -180 degrees count as the same
        // direction.
        var x = Vector3.Transform(Vector3.UnitX, arrow.transform.rotation);
        float rad = angle * MathF.PI / 180f;
        Assert.Equal(MathF.Cos(rad), x.X, 1e-4f);
        Assert.Equal(MathF.Sin(rad), x.Y, 1e-4f);
    }

    [Fact]
    public void The_bonus_banner_sounds_slides_through_and_takes_itself_away_leaving_the_HUD_playable()
    {
        using var f = Boot();
        var ui = f.game.ui;
        ui.ShowStart();
        var banner = ui.Show(ui.preBonus);
        var ribbon = banner.transform.Find("Ribbon")!.GetComponent<RectTransform>()!;
        var sound = banner.GetComponent<UIBonus>()!.sound;
        f.host.Step();
        Assert.True(f.game.IsPlayable());
        Assert.False(f.game.ui.GetComponentInChildren<UIBonus>()!.isDestroyed);
        // About 0.3 seconds in, the sound plays; at 1.3 the ribbon is within 1 unit of the middle;
        // by 2.9 the banner has removed itself.
        f.host.RunSeconds(0.3f);
        Assert.True(sound.isPlaying);
        f.host.RunSeconds(1f);
        Assert.Equal(0f, ribbon.anchoredPosition.X, 1f); // in the middle, to be read
        // The banner must not catch the pointer, or it would block play while it passes.
        Assert.False(EventSystem.IsPointerOverUI);
        f.host.RunSeconds(1.6f);
        Assert.True(banner.isDestroyed);
        Assert.Equal([ScreenTemplates.Game], f.Screens());
        Assert.True(f.game.IsPlayable());
    }
}
