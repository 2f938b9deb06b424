/*
 * Covers the game-over and level-complete screens: what they show, when their buttons appear and
 * where these lead. Losing tests share LostRun, which brings the game to a failed second gate;
 * winning tests boot at a chosen level and open the result screen directly. Buttons are mostly
 * clicked through their images and the outcome is read from the open screens, the HUD mode, the
 * stage and the ad network. Tests that expect an ad boot with ads online and let them load first.
 */
using Engine.Core;
using Engine.Animation;
using Scooper.Ads.Network;
using Scooper.Ui;
using static Scooper.Tests.UiTest;

namespace Scooper.Tests;

public class ScreenResultTests
{
    /// <summary>
    /// Leaves the game at stage 2 with the game-over screen up, which is where the stage numbers in
    /// the tests below start from. The caller owns the fixture and must dispose it.
    /// </summary>
    private static GameFixture LostRun(bool adsOnline)
    {
        var f = Boot(adsOnline: adsOnline);
        if (adsOnline) LetAdsLoad(f);
        f.game.picker.Play();
        f.game.NextStage(); // the first gate opened; the second closes short of its goal
        f.game.GameOver();
        f.host.Step();
        return f;
    }

    [Fact]
    public void Game_over_hides_the_banner_shows_a_sad_face_and_holds_back_no_thanks_for_two_seconds()
    {
        using var f = LostRun(adsOnline: false);
        var screen = Screen<UIGameOver>(f);
        Assert.False(f.game.rtBannerLayer.transform.parent!.gameObject.activeSelf);
        Assert.Contains(screen.imgEmoji.sprite, screen.sprEmoji);
        Assert.Single(f.logs, l => l.text == "LifeUp"); // the ad panel marker of the continue offer

        // The two waits stand on either side of the two seconds: still hidden at about 1.95, shown
        // at about 2.05.
        f.host.RunSeconds(1.95f);
        Assert.False(screen.goNoThanks.activeSelf);
        f.host.RunSeconds(0.1f);
        Assert.True(screen.goNoThanks.activeSelf);
    }

    [Fact]
    public void Continue_without_a_video_does_nothing()
    {
        using var f = LostRun(adsOnline: false);
        Click(f, Child(Shown(f, ScreenTemplates.GameOver), "Card/Continue").GetComponent<Engine.Ui.Image>()!);
        f.host.Step();
        Assert.Contains(f.logs, l => l.text == "Developer isReady video....False"); // the click was heard
        Assert.Equal([ScreenTemplates.GameOver], f.Screens());
        // The stage has not moved, so the failed gate was not skipped for free.
        Assert.Equal(2, f.game.stage);
    }

    [Fact]
    public void Continue_with_a_video_shows_it_and_resumes_at_once_past_the_failed_gate()
    {
        using var f = LostRun(adsOnline: true);
        Screen<UIGameOver>(f).OnClickContinue();
        f.host.Step();
        Assert.Equal(AdFormat.RewardedVideo, AdNetwork.current.fullscreenFormat);
        // The game is already back under the video, as the resume does not wait for the video to
        // end.
        Assert.Equal([ScreenTemplates.Game], f.Screens());
        Assert.Equal(UIGame.Type.Start, f.HudMode());
        // Stage 2 was lost and the run goes on at 3, whereas a restart goes back to 1.
        Assert.Equal(3, f.game.stage);
    }

    [Fact]
    public void Restart_starts_the_level_over_then_asks_for_an_interstitial()
    {
        using var f = LostRun(adsOnline: true);
        // The restart button sits under the part held back for two seconds, so it cannot be
        // clicked before then.
        f.host.RunSeconds(2.1f);
        Click(f, Child(Shown(f, ScreenTemplates.GameOver), "NoThanks/Restart").GetComponent<Engine.Ui.Image>()!);
        Assert.Equal(AdFormat.Interstitial, AdNetwork.current.fullscreenFormat);
        Assert.Equal([ScreenTemplates.Game], f.Screens());
        Assert.Equal(UIGame.Type.Start, f.HudMode());
        Assert.Equal(1, f.game.stage);
    }

    /// <summary>
    /// The game's level is already the next one when this screen opens, so the title shows one
    /// less. The gift bar counts finished levels in threes: 4 gives 1 / 3, 5 gives 2 / 3, 6 fills
    /// it, and 49 starts again at 1 / 3. The gift animation plays for the full bar, and after level
    /// 50 the gift is no longer shown.
    /// </summary>
    [Theory]
    [InlineData(5, "LEVEL 4", "1 / 3", 1f / 3, false, true)]
    [InlineData(6, "LEVEL 5", "2 / 3", 2f / 3, false, true)]
    [InlineData(7, "LEVEL 6", "3 / 3", 1f, true, true)]
    [InlineData(50, "LEVEL 49", "1 / 3", 1f / 3, false, true)]
    [InlineData(51, "LEVEL 50", "2 / 3", 2f / 3, false, false)]
    [InlineData(2, "LEVEL 1", "1 / 3", 1f / 3, false, true)]
    public void Level_complete_names_the_finished_level_and_fills_the_gift_bar(int level, string title, string gift, float bar, bool giftAnimation, bool giftShown)
    {
        using var f = Boot(g => g.level = level);
        f.game.ui.ShowLevelComplete();
        f.host.RunSeconds(0.6f); // the title and face pop in first
        var screen = Screen<UILevelComplete>(f);
        Assert.Equal(title, screen.lblLevel.text);
        Assert.Equal(gift, screen.lblGiftLevel.text);
        // The bar is filled by scaling its width alone; height and depth stay at 1.
        Assert.Equal(new System.Numerics.Vector3(bar, 1f, 1f), screen.rtBar.localScale);
        Assert.Equal(giftShown, screen.goGift.activeSelf);
        Assert.Equal(giftAnimation ? "Gift" : "Idle", screen.anim.currentStateName);
        Assert.Contains(screen.imgEmoji.sprite, screen.sprEmoji);
    }

    [Fact]
    public void Level_complete_asks_for_an_interstitial_then_starts_the_next_level()
    {
        // The level is set during boot, so that the next level started from the screen is the
        // bonus one.
        using var f = Boot(g => g.level = 5, adsOnline: true);
        LetAdsLoad(f);
        f.game.ui.ShowLevelComplete();
        f.host.Step();
        Click(f, Child(Shown(f, ScreenTemplates.LevelComplete), "Continue").GetComponent<Engine.Ui.Image>()!);
        Assert.Equal(AdFormat.Interstitial, AdNetwork.current.fullscreenFormat);
        Assert.Equal([ScreenTemplates.Game, UI.BonusName], f.Screens()); // level 5 is a bonus level
        Assert.Equal(UIGame.Type.Start, f.HudMode());
    }

    [Fact]
    public void The_face_is_picked_at_random_from_every_face()
    {
        var seen = new HashSet<string>();
        // A new game per seed gives a new draw. The loop ends early once all faces were seen, and
        // 40 seeds are the limit if one does not turn up.
        for (int seed = 1; seed <= 40; seed++) // the level built at boot draws numbers too
        {
            using var f = Boot(seed: seed);
            f.game.ui.ShowLevelComplete();
            f.host.Step();
            var screen = Screen<UILevelComplete>(f);
            seen.Add(screen.imgEmoji.sprite!.name);
            if (seen.Count == screen.sprEmoji.Length) break;
        }
        // Compared with the art's own list, so a face missing from the screen's sprites is noticed
        // as well.
        Assert.Equal(UiArtFaces, seen.Count);
    }

    private static int UiArtFaces => Art.UiArt.HappyFaces.Length;
}
