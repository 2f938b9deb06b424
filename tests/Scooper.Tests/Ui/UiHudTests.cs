/*
 * Checks the HUD's modes, labels, stage bar and buttons, and then the layout of the buttons on the
 * full screens. The HUD keeps the level, score and stage it last drew, starting at -1, and redraws
 * on the next frame when the game's values differ. Tests therefore change the game, run a Step and
 * read the labels. A full screen destroys the HUD, so a test that passes through one has to fetch
 * the HUD again. The layout tests resize the window first and then measure each screen's buttons.
 */
using Engine.Core;
using Engine.Ui;
using Scooper.Game;
using Scooper.Ui;
using static Scooper.Tests.UiTest;

namespace Scooper.Tests;

public class UiHudTests
{
    /// <summary>
    /// Looks the HUD up anew on each call. A reference kept from before a full screen was shown
    /// points to a destroyed object.
    /// </summary>
    private static UIGame Hud(GameFixture f) => Screen<UIGame>(f);

    [Theory]
    [InlineData(UIGame.Type.Home, true, true, true, false)]
    [InlineData(UIGame.Type.Start, false, true, true, true)]
    [InlineData(UIGame.Type.Game, false, false, false, true)]
    public void Each_mode_shows_its_layers(UIGame.Type mode, bool logo, bool hand, bool buttons, bool bar)
    {
        using var f = Boot();
        var hud = Hud(f);
        hud.Show(mode);
        Assert.Equal((logo, hand, buttons, bar), (hud.lyrLogo.activeSelf, hud.lyrHand.activeSelf, hud.lyrButtons.activeSelf, hud.lyrStageBar.activeSelf));
        // A value outside the enum must leave the layers as the last valid mode set them, neither
        // hiding nor showing anything.
        hud.Show((UIGame.Type)7);
        Assert.Equal((logo, hand, buttons, bar), (hud.lyrLogo.activeSelf, hud.lyrHand.activeSelf, hud.lyrButtons.activeSelf, hud.lyrStageBar.activeSelf));
    }

    [Fact]
    public void A_new_start_HUD_draws_everything_on_its_first_frame_even_zeros_and_home_draws_nothing()
    {
        using var f = Boot(g => g.level = 7);
        var home = Hud(f);
        f.host.Step(3);
        // Home mode never draws these values, so the three fields still hold their starting -1
        // after three frames.
        Assert.Equal((-1, -1, -1), (home.level, home.score, home.stage));

        // The detour through the store forces a new HUD. Going straight from Home to Start would
        // keep the same object and only change its mode.
        f.game.ui.ShowStore();
        f.game.ui.ShowStart();
        var hud = Hud(f);
        Assert.Equal((-1, -1, -1), (hud.level, hud.score, hud.stage));
        f.host.Step();
        // Because the fields start at -1, a score of 0 still counts as a change and gets drawn.
        // Level 7 also gives the next level's label, 8.
        Assert.Equal((7, 0, 1), (hud.level, hud.score, hud.stage));
        Assert.Equal(("7", "8", "0"), (hud.lblLevel.text, hud.lblNextLevel.text, hud.lblScore.text));
        Assert.All(hud.imgStage, s => Assert.Same(hud.sprStageWhite, s.sprite));
    }

    [Fact]
    public void The_score_label_follows_the_score_on_the_next_frame_either_way()
    {
        using var f = Boot();
        f.game.ui.ShowGame();
        var hud = Hud(f);
        // Covers rising, falling, zero, negative and very large scores. Each value differs from
        // the one before, so the label can be seen to lag until the Step.
        foreach (int score in new[] { 12, 13, 0, -5, 2_000_000_000 })
        {
            f.game.score = score;
            Assert.NotEqual(score.ToString(), hud.lblScore.text);
            f.host.Step();
            Assert.Equal(score.ToString(), hud.lblScore.text);
        }
    }

    /// <summary>
    /// On an ordinary level the filled segments are stage - 1, so stage 3 gives 2. On a bonus level
    /// stage 1 gives 0 and anything beyond it gives all 3.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 0)]
    [InlineData(4, 2, 1)]
    [InlineData(4, 3, 2)]
    [InlineData(4, 4, 3)]
    [InlineData(5, 1, 0)] // level 5 is a bonus level: one gate fills the whole bar
    [InlineData(5, 2, 3)]
    [InlineData(5, 4, 3)]
    public void The_stage_bar_fills_one_segment_per_gate_and_all_at_once_on_a_bonus_level(int level, int stage, int orange)
    {
        using var f = Boot(g => g.level = level);
        // Confirms the rule the rows rely on: levels divisible by 5 are bonus levels.
        Assert.Equal(level % 5 == 0, f.game.currentLevel.isBonus);
        f.game.ui.ShowGame();
        var hud = Hud(f);
        f.game.stage = stage;
        f.host.Step();
        // The first segments are orange and the rest white: with orange at 2, that is orange,
        // orange, white.
        var expected = Enumerable.Range(0, 3).Select(i => i < orange ? hud.sprStageOrange : hud.sprStageWhite);
        Assert.Equal(expected, hud.imgStage.Select(s => s.sprite));

        f.game.stage = 1; // the bar also empties again, as after a restart
        f.host.Step();
        Assert.All(hud.imgStage, s => Assert.Same(hud.sprStageWhite, s.sprite));
    }

    [Fact]
    public void The_low_poly_button_waits_for_its_reward_and_shows_from_the_next_mode_change()
    {
        using var f = Boot();
        var hud = Hud(f);
        Assert.False(hud.btnLowPoly.gameObject.activeSelf);

        // Index 5 is reward 6, the ocean. Granting it in mid-mode leaves the button hidden,
        // because its visibility and tint are set only when the mode changes.
        f.game.unlocked[5] = true;
        f.game.lowpoly = true;
        f.host.Step();
        Assert.False(hud.btnLowPoly.gameObject.activeSelf);
        f.game.ui.ShowStart();
        Assert.True(hud.btnLowPoly.gameObject.activeSelf);
        Assert.Equal(hud.opacity[1], hud.btnLowPoly.color);

        f.game.lowpoly = false;
        f.game.ui.ShowGame();
        Assert.Equal(hud.opacity[0], hud.btnLowPoly.color);
    }

    [Fact]
    public void The_haptic_and_ocean_buttons_switch_their_setting_store_it_and_tint_for_the_new_state()
    {
        // The ocean reward is seeded because the low-poly button stays hidden without it and could
        // not be clicked.
        using var f = Boot(g => g.unlocked[5] = true);
        var hud = Hud(f);
        f.game.ui.ShowHome();
        f.host.Step();
        bool haptic = f.game.haptic;
        Assert.Equal(hud.opacity[haptic ? 1 : 0], hud.btnHaptic.color);

        Click(f, hud.btnHaptic);
        Assert.Equal(!haptic, f.game.haptic);
        // The fallback of -1 tells a setting that was never stored from one stored as 0.
        Assert.Equal(!haptic ? 1 : 0, StoredSettings.GetInt(Global.PREF_HAPTIC, -1));
        Assert.Equal(hud.opacity[!haptic ? 1 : 0], hud.btnHaptic.color);

        var level = f.game.currentLevel;
        bool lowpoly = f.game.lowpoly;
        Click(f, hud.btnLowPoly);
        Assert.Equal(!lowpoly, f.game.lowpoly);
        // Exactly one of the two waters is active: the poly water with low-poly on, the ocean with
        // it off. The level already running must switch, not just the next one.
        Assert.Equal(!lowpoly, level.goPolyWater.activeSelf);
        Assert.Equal(lowpoly, level.goOcean.activeSelf);
        Assert.Equal(!lowpoly ? 1 : 0, StoredSettings.GetInt(Global.PREF_LOWPOLY, -1));
        Assert.Equal(hud.opacity[!lowpoly ? 1 : 0], hud.btnLowPoly.color);
    }

    [Fact]
    public void The_store_button_opens_the_store_and_blocks_play()
    {
        using var f = Boot();
        var store = Child(Shown(f, ScreenTemplates.Game), "Buttons/Store");
        Click(f, store.GetComponent<Image>()!);
        Assert.Equal([ScreenTemplates.Store], f.Screens());
        Assert.False(f.game.IsPlayable());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Buttons_click_audibly_only_while_sound_and_haptics_are_on(bool haptic)
    {
        using var f = Boot();
        // The click sound hangs on the haptic setting alone here. Stage 2 makes the store close to
        // Start, which the last check uses to show that the button worked in both cases.
        f.game.haptic = haptic;
        f.game.stage = 2;
        var click = f.game.ui.asClick;
        Click(f, Child(Shown(f, ScreenTemplates.Game), "Buttons/Store").GetComponent<ButtonSound>()!);
        Assert.Equal(haptic, click.isPlaying); // heard although the HUD that was pressed is gone
        // Lets the first click's sound run out, so that the check after the second click cannot
        // pass on the first one's sound.
        f.host.RunSeconds(1f);
        Click(f, Child(Shown(f, ScreenTemplates.Store), "Close").GetComponent<ButtonSound>()!);
        Assert.Equal(haptic, click.isPlaying);
        Assert.Equal(UIGame.Type.Start, f.HudMode()); // the sound never stands in the button's way
    }

    [Theory]
    [InlineData(nameof(UIGame.OnClickReset))]
    [InlineData(nameof(UIGame.OnClickNextLevel))]
    [InlineData(nameof(UIGame.OnClickPrevLevel))]
    public void The_testers_buttons_do_nothing_unless_debug_is_on(string handler)
    {
        using var f = Boot(g => { g.level = 9; g.score = 40; }, operatingSystem: OperatingSystem(debug: false));
        var hud = Hud(f);
        Assert.False(hud.lyrReset.activeSelf);
        // Goes through reflection because the buttons' layer is hidden without debug and cannot be
        // clicked. The handler itself has to refuse.
        typeof(UIGame).GetMethod(handler)!.Invoke(hud, null);
        f.host.Step(2);
        Assert.Equal((9, 40), (GameManager.instance.level, GameManager.instance.score));
        Assert.False(hud.isDestroyed);
    }

    /// <summary>
    /// Starting from level 9 with score 40, Reset goes to level 1 and clears the score, while the
    /// skips move one level either way and keep it.
    /// </summary>
    [Theory]
    [InlineData("Testers/Reset", 1, 0)]
    [InlineData("Testers/NextLevel", 10, 40)]
    [InlineData("Testers/PrevLevel", 8, 40)]
    public void With_debug_on_the_testers_buttons_reset_or_skip_and_reload(string button, int level, int score)
    {
        using var f = Boot(g => { g.level = 9; g.score = 40; }, operatingSystem: OperatingSystem(debug: true));
        var hud = Shown(f, ScreenTemplates.Game);
        Assert.True(hud.GetComponent<UIGame>()!.lyrReset.activeSelf);
        Click(f, Child(hud, button).GetComponent<Image>()!);
        f.host.Step(3);
        // Read through GameManager.instance, since the scene has been reloaded by now; the
        // destroyed HUD below shows that it was.
        Assert.Equal((level, score), (GameManager.instance.level, GameManager.instance.score));
        Assert.True(hud.isDestroyed);
    }
}

public class UiLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1600)]  // a tall phone-like window
    [InlineData(1280, 720)]  // a wide desktop window
    [InlineData(960, 960)]
    public void Every_button_of_every_screen_lies_inside_the_window(int width, int height)
    {
        // The ocean reward makes the low-poly button visible, so that it is measured with the
        // others.
        using var f = UiTest.Boot(g => { g.level = 4; g.unlocked[5] = true; });
        Engine.Core.Screen.SetSize(width, height);
        var ui = f.game.ui;
        foreach (var show in new Action[] { ui.ShowHome, ui.ShowStart, ui.ShowGamOver, ui.ShowLevelComplete, ui.ShowUnlock, ui.ShowStore })
        {
            show();
            f.host.RunSeconds(2.5f); // the no-thanks parts are up
            // Hidden or disabled buttons are not measured, and the testers' buttons are exempt
            // from the limits.
            var buttons = ui.GetComponentsInChildren<Button>().Where(b => b.isActiveAndEnabled && b.transform.parent?.name != "Testers").ToArray();
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                var r = b.GetComponent<RectTransform>()!.GetScreenRect();
                // Half a pixel of slack on each side absorbs rounding in the scaled layout.
                Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f,
                    $"{b.gameObject.name} at {r.x:F0},{r.y:F0} {r.width:F0}×{r.height:F0} leaves the {width}×{height} window");
                // The least size scales with the window's width: 40 by 30 at 1080 wide, and so 20
                // by 15 at 540.
                Assert.True(r.width >= 40f * width / 1080f && r.height >= 30f * width / 1080f, $"{b.gameObject.name} is too small to press");
            }
        }
    }
}
