/*
 * Pins down how the UI object swaps screens. The HUD is one object whose mode changes, a full
 * screen replaces everything shown, and overlays such as the bonus banner and the ad panel lie on
 * top until the next full screen or HideAll. Showing something already up returns the existing
 * object. Most checks on the list of screens follow a Step, which gives removed screens a frame to
 * go.
 */
using Engine.Core;
using Scooper.Ui;
using static Scooper.Tests.UiTest;

namespace Scooper.Tests;

public class UiSwitcherTests
{
    [Fact]
    public void The_HUD_is_one_object_through_its_modes_and_a_full_screen_replaces_it()
    {
        using var f = Boot();
        var ui = f.game.ui;
        var hud = Shown(f, ScreenTemplates.Game);

        ui.ShowStart();
        ui.ShowGame();
        ui.ShowHome();
        f.host.Step();
        Assert.Same(hud, Shown(f, ScreenTemplates.Game));
        Assert.Equal(UIGame.Type.Home, f.HudMode());

        Assert.Same(ui.Show(ui.preStore), ui.Show(ui.preStore));
        f.host.Step();
        Assert.Equal([ScreenTemplates.Store], f.Screens());
        Assert.True(hud.isDestroyed);
        ui.ShowStart();
        Assert.NotSame(hud, Shown(f, ScreenTemplates.Game));
    }

    [Fact]
    public void Overlays_stay_through_a_mode_switch_and_go_with_the_next_full_screen()
    {
        using var f = Boot();
        var ui = f.game.ui;
        ui.ShowStart();
        ui.ShowBonus();
        var banner = Shown(f, UI.BonusName);
        Assert.Same(banner, ui.Show(ui.preBonus));
        var ad = ui.ShowAd();
        f.host.Step();
        // The order matters as well: the HUD comes first, with the overlays after it in the order
        // they were shown.
        Assert.Equal([ScreenTemplates.Game, UI.BonusName, UI.AdName], f.Screens());

        ui.ShowGame();
        f.host.Step();
        Assert.Equal([ScreenTemplates.Game, UI.BonusName, UI.AdName], f.Screens());
        Assert.Equal(UIGame.Type.Game, f.HudMode());

        ui.ShowGamOver();
        f.host.Step();
        Assert.Equal([ScreenTemplates.GameOver], f.Screens());
        Assert.True(banner.isDestroyed);
        Assert.True(ad.isDestroyed);
    }

    [Fact]
    public void HideAd_removes_only_the_ad_panel_and_is_harmless_without_one()
    {
        using var f = Boot();
        var ui = f.game.ui;
        ui.HideAd();
        f.host.Step();
        Assert.Equal([ScreenTemplates.Game], f.Screens());

        ui.ShowBonus();
        ui.ShowAd();
        // Hidden twice with no frame between, so the second call meets a panel that was only just
        // removed.
        ui.HideAd();
        ui.HideAd();
        f.host.Step();
        Assert.Equal([ScreenTemplates.Game, UI.BonusName], f.Screens());

        ui.HideAll();
        f.host.Step();
        Assert.Empty(f.game.ui.transform.GetChildren());
    }

    /// <summary>
    /// For most screens the flag starts opposite to the expected result, which proves that the
    /// operation writes it. For overlays and HideAll it starts equal and must stay so.
    /// </summary>
    [Theory]
    [InlineData("ShowHome", false, true)]
    [InlineData("ShowStart", false, true)]
    [InlineData("ShowGame", false, true)]
    [InlineData("ShowGamOver", true, false)]
    [InlineData("ShowLevelComplete", true, false)]
    [InlineData("ShowUnlock", true, false)]
    [InlineData("ShowStore", true, false)]
    [InlineData("ShowBonus", false, false)] // overlays leave the flag as it was
    [InlineData("ShowBonus", true, true)]
    [InlineData("ShowAd", true, true)]
    [InlineData("HideAll", false, false)]
    public void Each_operation_sets_the_playable_flag_to_suit_its_screen(string operation, bool before, bool after)
    {
        using var f = Boot(g => g.level = 4);
        f.game.SetPlayable(before);
        // Type.EmptyTypes picks the overload without parameters, so an operation that gains a
        // required parameter fails here at run time and not when compiling.
        typeof(UI).GetMethod(operation, Type.EmptyTypes)!.Invoke(f.game.ui, null);
        Assert.Equal(after, f.game.IsPlayable());
    }

    [Fact]
    public void Every_template_is_named_apart_and_shown_under_its_own_name()
    {
        using var f = Boot();
        var ui = f.game.ui;
        GameObject[] templates = [ui.preGame, ui.preGameOver, ui.preLevelComplete, ui.preUnlock, ui.preStore, ui.preBonus, ui.preAd];
        // Screens are looked up by name, so two templates sharing one could not be told apart.
        Assert.Equal(templates.Length, templates.Select(t => t.name).Distinct().Count());
        Assert.All(templates, t => Assert.True(t.isTemplate));
        foreach (var t in templates)
        {
            ui.HideAll();
            var shown = ui.Show(t);
            // The shown copy must bear exactly the template's name, with no suffix added, or the
            // lookups by name would miss it.
            Assert.Equal(t.name, shown.name);
            Assert.Same(ui.transform, shown.transform.parent);
        }
    }
}
