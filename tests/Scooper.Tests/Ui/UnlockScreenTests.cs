/*
 * Checks which reward the unlock screen offers, what claiming or declining it does, and how the
 * screen behaves in time. After boots a game as if a level had just been finished, sets the search
 * pointer and opens the screen, which picks its reward on opening. Tests then call RewardCallback
 * to grant directly, or click the buttons to go through the ad network. Reward ids run from 1 to 8
 * while the unlocked array starts at 0, so reward 6 is unlocked[5]. Both outcomes lead on to the
 * Start HUD.
 */
using Engine.Core;
using Scooper.Ads.Network;
using Scooper.Game;
using Scooper.Ui;
using static Scooper.Tests.UiTest;

namespace Scooper.Tests;

public class UnlockScreenTests
{
    /// <summary>The controller at the unlock screen after finishing <paramref name="finished"/>.</summary>
    private static GameFixture After(int finished, int[] granted, int pointer = 0, bool adsOnline = false)
    {
        var f = Boot(g =>
        {
            // The level has already moved on when the screen shows, so finishing 6 means level 7.
            // The granted ids count from 1 and are shifted to array indexes.
            g.level = finished + 1;
            foreach (var id in granted) g.unlocked[id - 1] = true;
        }, adsOnline);
        // The ads must be loaded before the screen opens, so that a video or an interstitial is
        // ready when a button is pressed.
        if (adsOnline) LetAdsLoad(f);
        f.game.unlockedPointer = pointer;
        f.game.ui.ShowUnlock();
        f.host.Step();
        return f;
    }

    /// <summary>
    /// Up to 24 the reward is finished / 3, so 12 gives 4, and the pointer stays put. From 27 on,
    /// the search starts at pointer % 8 and leaves the pointer one past the find without wrapping
    /// it: 13 % 8 = 5 is reward 6, and the pointer becomes 14. From 5 with only reward 1 missing,
    /// it passes 5, 6 and 7, finds index 0 at 8 and ends at 9.
    /// </summary>
    [Theory]
    [InlineData(3, new int[0], 0, 1, 0, "NEW SKIN")]
    [InlineData(6, new[] { 1 }, 0, 2, 0, "NEW POWERUP")]     // up to level 24 the reward is fixed by the level
    [InlineData(12, new[] { 4 }, 0, 4, 0, "EMOJI BALL")]     // offered again even if granted before
    [InlineData(18, new int[0], 0, 6, 0, "NEW OCEAN")]
    [InlineData(24, new int[0], 0, 8, 0, "NEW SKIN")]
    [InlineData(27, new[] { 1, 2 }, 0, 3, 3, "NEW POWERUP")] // from 27 on: the first not granted from the pointer
    [InlineData(30, new[] { 1, 2, 3, 4, 5, 6, 7 }, 3, 8, 8, "NEW SKIN")]
    [InlineData(33, new[] { 2, 3, 4, 5, 6, 7, 8 }, 5, 1, 9, "NEW SKIN")] // the search wraps round the eight
    [InlineData(27, new int[0], 13, 6, 14, "NEW OCEAN")]
    public void The_offer_follows_the_finished_level_then_the_search_from_the_pointer(int finished, int[] granted, int pointer, int offered, int pointerAfter, string title)
    {
        using var f = After(finished, granted, pointer);
        var screen = Screen<UIUnlock>(f);
        Assert.Equal(8, screen.maxReward);
        // The reward is picked just once per opening; a second pick would move the pointer again.
        Assert.Single(f.logs, l => l.text == "RandomReward");
        Assert.Equal(offered, screen.unlockReward);
        Assert.Equal(pointerAfter, f.game.unlockedPointer);
        Assert.Equal(title, screen.lblTitle.text);
        Assert.Same(screen.sprRewards[offered - 1], screen.imgReward.sprite);
        // The image takes its sprite's own size, so rewards with differing pictures are not
        // stretched.
        var size = screen.imgReward.rectTransform.sizeDelta;
        Assert.Equal((screen.imgReward.sprite!.rect.width, screen.imgReward.sprite.rect.height), (size.X, size.Y));
    }

    [Fact]
    public void With_every_reward_granted_the_screen_goes_straight_on_without_an_interstitial()
    {
        using var f = After(30, [1, 2, 3, 4, 5, 6, 7, 8], adsOnline: true);
        Assert.Equal([ScreenTemplates.Game], f.Screens());
        Assert.Equal(UIGame.Type.Start, f.HudMode());
        Assert.True(f.game.IsPlayable());
        Assert.False(AdNetwork.current.isShowingFullscreen);
        // With nothing left to find, the search has to end by itself; starting from 0 it stops
        // with the pointer at 11.
        Assert.Equal(11, f.game.unlockedPointer);
    }

    /// <summary>
    /// Rewards 1 and 8 give skins 6 and 7, the two that the store sells for 1500.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(8, 7)]
    public void A_skin_reward_is_owned_and_worn_at_once(int id, int skin)
    {
        using var f = After(id * 3, []);
        Screen<UIUnlock>(f).RewardCallback(true);
        Assert.True(f.game.unlocked[id - 1]);
        Assert.Equal(skin, f.game.skin);
        Assert.True(f.game.skins[skin]);
        Assert.Equal(skin, f.game.picker.shownSkin);
        Assert.Equal(ScreenTemplates.Game, f.Screens()[0]); // level 25 adds the bonus banner on top
    }

    [Theory]
    [InlineData(2, "Blade")]
    [InlineData(3, "Magnet")]
    [InlineData(5, "Arm")]
    [InlineData(7, "Scale2x")]
    public void A_power_up_reward_starts_the_next_level_with_it_once(int id, string trigger)
    {
        using var f = After(id * 3, []);
        // Drops the triggers collected so far, so that a match below can only come from the
        // reward.
        f.game.picker.triggers.Clear();
        Screen<UIUnlock>(f).RewardCallback(true);
        Assert.True(f.game.unlocked[id - 1]);
        Assert.Contains(trigger, f.game.picker.triggers);
        // Back at 0, the pending reward has been used up and will not start a further level.
        Assert.Equal(0, f.game.nextReward);
        Assert.Equal(UIGame.Type.Start, f.HudMode());
    }

    [Fact]
    public void The_emoji_reward_replaces_the_first_stage_of_the_next_level()
    {
        var emoji = GameObject.CreateTemplate("Emoji Stage");
        new GameObject("Road", emoji.transform);
        using var f = After(12, []);
        // Must be registered before the reward is granted, as the next level takes its first stage
        // from this path. The template's name then identifies the stage.
        Resources.Register("Stages/emoji", () => emoji);
        Screen<UIUnlock>(f).RewardCallback(true);
        f.host.Step();
        Assert.True(f.game.unlocked[3]);
        Assert.Equal("Emoji Stage", Assert.Single(f.game.currentLevel.trnBalls[0].GetChildren()).name);
        Assert.Equal(0, f.game.nextReward);
    }

    [Fact]
    public void The_ocean_reward_switches_the_water_at_once_and_the_HUD_then_shows_its_button()
    {
        using var f = After(18, []);
        var level = f.game.currentLevel;
        Screen<UIUnlock>(f).RewardCallback(true);
        Assert.True(f.game.unlocked[5]);
        Assert.True(f.game.lowpoly);
        Assert.Equal(1, StoredSettings.GetInt(Global.PREF_LOWPOLY, -1));
        Assert.False(level.goOcean.activeSelf);
        Assert.True(level.goPolyWater.activeSelf);
        var hud = Screen<UIGame>(f);
        Assert.True(hud.btnLowPoly.gameObject.activeSelf);
        Assert.Equal(hud.opacity[1], hud.btnLowPoly.color);
    }

    [Fact]
    public void Watching_grants_only_with_a_video_ready()
    {
        // Offline, pressing the button grants nothing and the offer stays up. The block disposes
        // this world before the next one boots.
        using (var f = After(6, []))
        {
            Screen<UIUnlock>(f).OnClickAd();
            f.host.Step();
            Assert.False(f.game.unlocked[1]);
            Assert.Equal([ScreenTemplates.Unlock], f.Screens());
        }
        using (var f = After(6, [], adsOnline: true))
        {
            Click(f, Child(Shown(f, ScreenTemplates.Unlock), "Claim").GetComponent<Engine.Ui.Image>()!);
            Assert.Equal(AdFormat.RewardedVideo, AdNetwork.current.fullscreenFormat);
            // Granted within the click, while the video is still the full-screen ad.
            Assert.True(f.game.unlocked[1]);
            Assert.Equal(UIGame.Type.Start, f.HudMode());
        }
    }

    [Fact]
    public void No_thanks_comes_after_two_seconds_grants_nothing_and_the_search_offers_it_again()
    {
        using var f = After(27, [1, 2], adsOnline: true);
        var screen = Screen<UIUnlock>(f);
        Assert.False(screen.goNoThanks.activeSelf);
        f.host.RunSeconds(2.05f);
        Assert.True(screen.goNoThanks.activeSelf);
        Click(f, Child(Shown(f, ScreenTemplates.Unlock), "NoThanks/Thanks").GetComponent<Engine.Ui.Image>()!);
        Assert.Equal(AdFormat.Interstitial, AdNetwork.current.fullscreenFormat);
        Assert.False(f.game.unlocked[2]);
        Assert.Equal(UIGame.Type.Start, f.HudMode());

        // The first search left the pointer at 3, past the declined reward. Back at 0, with level
        // 31 standing for 30 finished, it must find reward 3 again because declining did not mark
        // it as granted.
        f.game.unlockedPointer = 0;
        f.game.level = 31;
        f.game.ui.ShowUnlock();
        f.host.Step();
        Assert.Equal(3, Screen<UIUnlock>(f).unlockReward);
    }

    [Fact]
    public void The_reward_pops_in_then_the_sun_turns()
    {
        using var f = After(3, []);
        var screen = Screen<UIUnlock>(f);
        var rays = Child(Shown(f, ScreenTemplates.Unlock), "Rays").transform;
        Assert.Equal("Intro", screen.anim.currentStateName);
        f.host.RunSeconds(0.8f);
        Assert.Equal("SunRotate", screen.anim.currentStateName);
        float before = rays.localEulerAngles.Z;
        f.host.RunSeconds(1f);
        // The rays must have turned by more than 1 degree, so a tiny jitter does not count as
        // turning.
        Assert.NotEqual(before, rays.localEulerAngles.Z, 1f);
    }

    [Fact]
    public void An_id_outside_the_eight_keeps_the_template_and_grants_nothing()
    {
        using var f = After(3, []);
        var screen = Screen<UIUnlock>(f);
        var sprite = screen.imgReward.sprite;
        // Ids run from 1 to 8, so 0 falls outside. Title and picture stay as they were, and
        // claiming still moves on to Start without marking a reward.
        screen.SetReward(0);
        Assert.Equal("NEW SKIN", screen.lblTitle.text);
        Assert.Same(sprite, screen.imgReward.sprite);
        screen.RewardCallback(true);
        Assert.DoesNotContain(true, f.game.unlocked);
        Assert.Equal(UIGame.Type.Start, f.HudMode());
    }
}
