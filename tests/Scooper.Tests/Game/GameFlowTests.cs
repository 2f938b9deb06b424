/*
 * Drives the running game controller through its screens, stages and levels, checking the flow
 * state, the level objects, the saved progress and the feedback it gives. A test boots the main
 * scene in a GameFixture, often through AtLevel, which first puts a chosen level on disk. It then
 * calls the controller's and the picker's methods directly, where play would reach them through
 * gates and buttons. Frames advance only when the host is stepped, so checks on destroyed objects,
 * scene changes and timed effects come after Step or RunSeconds. The controller is reached through
 * a static instance that a scene reload can replace, so a reference taken before a reset or a
 * skipped level goes stale.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Scooper.Ads;
using Scooper.Game;
using Scooper.Levels;
using Scooper.Picking;
using Scooper.Stage;
using Scooper.Tools.Scenes;
using Scooper.Ui;

namespace Scooper.Tests;

public class GameFlowTests
{
    /// <summary>
    /// Saves the level with a throwaway manager, then boots the scene, whose own controller loads
    /// it from disk. Score, skins and the rest keep their fresh values. The caller owns the
    /// returned fixture and must dispose it.
    /// </summary>
    private static GameFixture AtLevel(int level, out GameManager game)
    {
        var f = new GameFixture();
        var g = new GameManager();
        var db = new Database(g);
        db.Create();
        g.level = level;
        db.Save();
        game = f.BootMain();
        return f;
    }

    /// <summary>
    /// Compares the screens exactly and in order, bottom first. Passing no names therefore asserts
    /// that no screen is shown, as during the tunnel between levels.
    /// </summary>
    private static void AssertState(GameFixture f, bool playing, bool playable, params string[] screens)
    {
        Assert.Equal(playing, f.game.IsPlaying());
        Assert.Equal(playable, f.game.IsPlayable());
        Assert.Equal(screens, f.Screens());
    }

    /// <summary>
    /// Looked up anew on each read, so it follows a camera that has moved or been replaced by a
    /// scene load.
    /// </summary>
    private static Vector3 CameraPosition => Camera.main!.transform.position;

    [Fact]
    public void The_controller_starts_in_home_with_the_first_level_built_and_saves_every_three_seconds()
    {
        using var f = AtLevel(7, out var game);

        Assert.Same(game, GameManager.instance);
        AssertState(f, playing: false, playable: true, "UI Game");
        Assert.Equal(UIGame.Type.Home, f.HudMode());
        Assert.Equal(1, game.stage);
        Assert.Equal(7, game.level);
        Assert.Equal(10, game.goal);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(Global.pickerPos, game.picker.transform.position);
        Assert.Equal(Global.pickerPos + Global.cameraDist, CameraPosition);
        var level = Assert.Single(game.lyrLevel.transform.GetChildren());
        Assert.Same(game.currentLevel.transform, level);
        Assert.Equal(0f, level.position.Z);
        // The next level's starting point lies 1.7 short of the normal level length. The flow test
        // below finds the following level at this same depth.
        Assert.Equal(LevelLayout.Length(bonus: false) - 1.7f, game.zPos, 1e-4f);
        Assert.NotNull(game.GetComponent<SdkShow>());
        Assert.Same(game._analyticsSdk, game.GetComponent<AnalyticsStart>());
        Assert.False(game.rtBannerLayer.transform.parent!.gameObject.activeSelf);

        game.score = 321;
        // Brackets the timed save: at 2.9 seconds the file still lacks 321, at 3.1 it has it.
        // Three more seconds reach 6.1, just past the second save, which shows that the timer
        // repeats.
        f.host.RunSeconds(2.9f);
        Assert.NotEqual(321, LoadedScore());
        f.host.RunSeconds(0.2f);
        Assert.Equal(321, LoadedScore());
        game.score = 322;
        f.host.RunSeconds(3f);
        Assert.Equal(322, LoadedScore());
        Assert.Empty(f.Problems);

        // Reads into a separate manager, so the running game's score is not touched by the check.
        static int LoadedScore()
        {
            var g = new GameManager();
            new Database(g).Load();
            return g.score;
        }
    }

    /// <summary>
    /// Runs the game twice over one folder. With focusLostFirst the save must come when focus goes;
    /// without it, closing the host is the only thing left that can write the progress.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Progress_outlives_quitting_and_starting_again(bool focusLostFirst)
    {
        // The folder is made here because a fixture deletes only a folder it created itself, and
        // this one has to outlast the first fixture. The finally block removes it.
        var dir = Directory.CreateTempSubdirectory("scooper-game-").FullName;
        try
        {
            using (var f = new GameFixture(dataDir: dir))
            {
                var game = f.BootMain();
                game.level = 14;
                game.score = 300;
                game.skins[3] = true;
                game.skin = 3;
                game.unlocked[1] = true;
                game.Haptic(false);
                Assert.NotEqual(14, LoadedLevel()); // the window closes before the next timed save
                if (focusLostFirst)
                {
                    // Losing focus has to save at once, since no frame is stepped before the
                    // check.
                    f.host.world.SetFocus(false);
                    Assert.Equal(14, LoadedLevel());
                }
            }
            using (var f = new GameFixture(dataDir: dir))
            {
                var game = f.BootMain();
                Assert.Equal((14, 300, 3), (game.level, game.score, game.skin));
                // Skin 8, owned from the start, must still be owned next to the newly gained skin
                // 3.
                Assert.True(game.skins[3] && game.skins[8]);
                Assert.True(game.unlocked[1]);
                Assert.False(game.haptic);
                Assert.Equal(20, game.goal);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Loads the saved level into a separate manager, leaving the running game as it is.
    /// </summary>
    private static int LoadedLevel()
    {
        var g = new GameManager();
        new Database(g).Load();
        return g.level;
    }

    [Fact]
    public void The_controller_outlives_a_scene_load_and_a_second_one_never_replaces_it()
    {
        using var f = new GameFixture();
        var game = f.BootMain();

        var second = new GameObject("Another");
        second.AddComponent<GameManager>();
        // The surplus controller is gone after one frame, and its whole game object goes with it.
        f.host.Step();
        Assert.True(second.isDestroyed);
        Assert.Same(game, GameManager.instance);

        // LoadScene takes effect in a later frame, unlike the LoadSceneNow used for booting, so
        // frames must be stepped before the active scene is checked.
        SceneManager.LoadScene(DeveloperScenes.Demo);
        f.host.Step(2);
        Assert.Equal(DeveloperScenes.Demo, SceneManager.activeSceneName);
        Assert.False(game.isDestroyed);
        Assert.Same(game, GameManager.instance);
    }

    /// <summary>
    /// One continuous run, in which each step starts from the state the one before left behind.
    /// Reordering or removing a call changes the stage, level and trigger counts expected further
    /// down.
    /// </summary>
    [Fact]
    public void A_level_plays_through_every_state_of_the_flow()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        var first = game.currentLevel;

        game.ui.ShowStore();                                          // Home → Store
        AssertState(f, playing: false, playable: false, "UI Store");
        game.ui.ShowHome();                                           // Store → Home
        f.host.Step();

        game.picker.Play();                                           // Home → Playing
        AssertState(f, playing: true, playable: true, "UI Game");
        Assert.Equal(UIGame.Type.Game, f.HudMode());
        Assert.True(game.picker.play);

        game.picker.play = false;                                     // the picker stops at gate 1, which opens
        // Opening a gate advances the stage, sets the picker moving again and adds a growth
        // trigger, while the state stays Playing.
        game.NextStage();
        Assert.Equal(2, game.stage);
        Assert.True(game.picker.play);
        Assert.True(game.IsPlaying());
        Assert.Equal(["SizeUp1"], game.picker.triggers);

        game.GameOver();                                              // gate 2 fails: Playing → Game over
        f.host.Step();
        AssertState(f, playing: false, playable: false, "UI GameOver");

        game.ContinueGame();                                          // Game over → Ready, past gate 2
        f.host.Step();
        AssertState(f, playing: false, playable: true, "UI Game");
        Assert.Equal(UIGame.Type.Start, f.HudMode());
        Assert.Equal(3, game.stage);
        Assert.True(first.isDestroyed);
        // Continuing rebuilt the level, so the checks on the finished level below must follow the
        // new object rather than the destroyed one.
        first = game.currentLevel;

        game.picker.Play();                                           // Ready → Playing
        game.NextStage();                                             // gate 3 opens
        Assert.Equal(4, game.stage);
        Assert.Equal(["SizeUp1"], game.picker.triggers);              // no growing past the third gate

        // The level number rises and the stage returns to 1 already here, before any result is
        // shown. Both levels now exist, the new one placed where the old one ends.
        game.LevelIntro();                                            // the tunnel: Playing → Level end
        f.host.Step();
        AssertState(f, playing: false, playable: false);
        Assert.Equal(2, game.level);
        Assert.Equal(1, game.stage);
        Assert.Equal(2, game.lyrLevel.transform.childCount);
        Assert.Equal(LevelLayout.Length(bonus: false) - 1.7f, game.currentLevel.transform.position.Z, 1e-4f);
        // Brackets the confetti's life of about one second: still there at 0.9, gone by 1.1.
        f.host.RunSeconds(0.9f);
        Assert.False(first.goConfetti.isDestroyed);
        f.host.RunSeconds(0.2f);
        Assert.True(first.goConfetti.isDestroyed);

        game.LevelComplete();                                         // out of the tunnel: Level end → Result
        f.host.Step();
        AssertState(f, playing: false, playable: false, "UI LevelComplete");

        game.StartNextLevel();                                        // Result → Ready
        f.host.Step();
        AssertState(f, playing: false, playable: true, "UI Game");
        Assert.Equal(UIGame.Type.Start, f.HudMode());
        // The picker is still standing on the finished level, so that level has to survive until
        // RemoveOldLevel.
        Assert.False(first.isDestroyed);

        game.RemoveOldLevel();                                        // the picker passes "Started"
        f.host.Step();
        Assert.True(first.isDestroyed);
        Assert.Same(game.currentLevel.transform, Assert.Single(game.lyrLevel.transform.GetChildren()));

        game.picker.Play();
        game.picker.play = false;                                     // stopped at the gate that fails
        game.GameOver();
        // A restart puts the level at depth 0 with the picker and camera at their starting places,
        // even though this level was first built behind another one.
        game.RestartGame();                                           // Game over → Ready, level rebuilt at 0
        f.host.Step();
        AssertState(f, playing: false, playable: true, "UI Game");
        Assert.Equal(1, game.stage);
        Assert.Equal(0f, game.currentLevel.transform.position.Z);
        Assert.Equal(Global.pickerPos, game.picker.transform.position);
        Assert.Equal(Global.pickerPos + Global.cameraDist, CameraPosition);
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// The stage to play is the failed one plus one, but at most 3, and the gate index is that
    /// stage minus 2. Failing at stage 2 gives stage 3 and door index 1; failing at stage 3 gives
    /// the same.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0)] // failed at gate 1: play stage 2 from just past gate 1
    [InlineData(2, 3, 1)]
    [InlineData(3, 3, 1)] // failed at gate 3: play stage 3 again from just past gate 2
    public void Continuing_resumes_just_past_the_gate_before_the_stage_to_play(int failedStage, int stage, int gate)
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        game.picker.Play();
        game.stage = failedStage;
        // An off-centre position far from the expected one, so the check shows that x returns to 0
        // and z is taken from the door, while the height stays 0.45.
        game.picker.transform.position = new Vector3(1.2f, 0.45f, 30f);
        game.picker.play = false; // stopped at the gate that fails
        game.GameOver();

        game.ContinueGame();
        f.host.Step();

        Assert.Equal(stage, game.stage);
        var door = game.currentLevel.trnDoors[gate];
        Assert.Equal(new Vector3(0f, 0.45f, door.position.Z + 3f), game.picker.transform.position);
        Assert.Equal(game.picker.transform.position + Global.cameraDist, CameraPosition);
        var closed = door.GetComponent<Door>()!;
        // The gate behind the picker must look already opened: its tray is in place and its
        // collider is off. The other gates keep their colliders and can still stop the picker.
        Assert.Equal(new Vector3(0f, 0.1906677f, 3f), closed.lyrTray.transform.localPosition);
        Assert.False(closed.cllDoor.enabled);
        foreach (var other in game.currentLevel.trnDoors.Where(d => d != door))
            Assert.True(other.GetComponent<Door>()!.cllDoor.enabled);
        Assert.Equal(UIGame.Type.Start, f.HudMode());
    }

    /// <summary>
    /// The finished level, one below the new number, decides: a multiple of 3 up to 48 leads to the
    /// unlock screen. New level 4 means 3 was finished, and 49 means 48; with 6 the finished level
    /// is 5, so there is no reward.
    /// </summary>
    [Theory]
    [InlineData(4, false, "UI Unlock")]
    [InlineData(7, false, "UI Unlock")]
    [InlineData(49, false, "UI Unlock")]
    [InlineData(4, true, "UI Unlock")]          // the unlock screen itself moves on when nothing is left
    [InlineData(52, false, "UI LevelComplete")] // 51 is a multiple of 3, but the rewards end at 48
    [InlineData(5, false, "UI LevelComplete")]
    [InlineData(6, false, "UI LevelComplete")]
    [InlineData(8, false, "UI LevelComplete")]
    public void A_finished_level_offers_a_reward_every_third_level(int newLevel, bool allGranted, string screen)
    {
        using var f = AtLevel(newLevel - 1, out var game);
        // Only the first eight of the ten flags are filled, and that already leaves no reward to
        // grant.
        if (allGranted) Array.Fill(game.unlocked, true, 0, 8);
        game.picker.Play();
        // LevelIntro raises the level before LevelComplete picks the screen, which is why the game
        // was started one level lower.
        game.LevelIntro();
        Assert.Equal(newLevel, game.level);
        game.LevelComplete();
        f.host.Step();
        AssertState(f, playing: false, playable: false, screen);
    }

    /// <summary>
    /// A reward either sends triggers to the picker, replaces the first stage, or does nothing and
    /// leaves the power-up pad alone. Reward 3 sends two triggers, and their order is part of the
    /// check.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "Blade" }, true)]
    [InlineData(3, new[] { "Reset", "Magnet" }, true)]
    [InlineData(5, new[] { "Arm" }, true)]
    [InlineData(7, new[] { "Scale2x" }, true)]
    [InlineData(4, new string[0], true)] // the whole first stage is replaced, its own pad kept
    [InlineData(1, new string[0], false)]
    [InlineData(6, new string[0], false)]
    [InlineData(0, new string[0], false)]
    public void A_pending_reward_is_applied_once_when_the_next_level_starts(int reward, string[] triggers, bool padRemoved)
    {
        using var f = new GameFixture();
        // The stage template is registered before booting so that reward 4 can find it by its
        // resource path.
        var emoji = GameObject.CreateTemplate("Emoji Stage");
        new GameObject("Road", emoji.transform);
        new GameObject("PowerUp", emoji.transform);
        Resources.Register("Stages/emoji", () => emoji);
        var game = f.BootMain();
        // Clears the stage that booting built, so the hand-made one with its pad is the only
        // child. Immediate destruction leaves no old child waiting for the end of a frame.
        foreach (var built in game.currentLevel.trnBalls[0].GetChildren()) GameObject.DestroyImmediate(built.gameObject);
        var stage = new GameObject("Stage 1", game.currentLevel.trnBalls[0]);
        var pad = new GameObject("PowerUp", stage.transform);
        pad.AddComponent<PowerUp>();
        // Drops triggers recorded while booting, so the list holds only what the reward sends.
        game.picker.triggers.Clear();

        game.nextReward = reward;
        game.StartNextLevel();
        f.host.Step();

        Assert.Equal(triggers, game.picker.triggers);
        Assert.Equal(padRemoved, pad.isDestroyed);
        // Returning to 0 is what keeps the same reward from being applied again at a later start.
        Assert.Equal(0, game.nextReward);
        var first = Assert.Single(game.currentLevel.trnBalls[0].GetChildren());
        if (reward == 4)
        {
            Assert.Equal("Emoji Stage", first.name);
            // The replacement stage has its road hidden but keeps its own pad active.
            Assert.False(first.Find("Road")!.gameObject.activeSelf);
            Assert.True(first.Find("PowerUp")!.gameObject.activeSelf);
        }
        else Assert.Same(stage.transform, first);
    }

    /// <summary>
    /// Levels 5 and 10 are bonus levels and 11 is not. The banner belongs to StartNextLevel alone,
    /// so booting into level 5 or restarting it shows just the HUD.
    /// </summary>
    [Fact]
    public void Bonus_levels_use_their_template_and_show_their_banner_only_on_the_way_in()
    {
        using var f = AtLevel(5, out var game);
        Assert.True(game.currentLevel.isBonus);
        Assert.Equal(["Scale2x"], game.picker.triggers);
        Assert.Equal(["UI Game"], f.Screens());             // starting at a saved bonus level: no banner

        game.picker.Play();
        game.GameOver();
        game.RestartGame();
        f.host.Step();
        Assert.Equal(["UI Game"], f.Screens());             // nor after a restart
        Assert.True(game.currentLevel.isBonus);

        // Set to 9 because LevelIntro adds one, so the level built is 10.
        game.level = 9;
        game.LevelIntro();
        Assert.True(game.currentLevel.isBonus);             // level 10
        game.LevelComplete();
        f.host.Step();
        game.StartNextLevel();
        f.host.Step();
        Assert.Equal(["UI Game", "UI Bonus"], f.Screens());
        game.picker.Play();                                  // switching the HUD's mode keeps the banner
        f.host.Step();
        Assert.Equal(["UI Game", "UI Bonus"], f.Screens());
        Assert.Equal(UIGame.Type.Game, f.HudMode());

        game.level = 10;
        game.LevelIntro();
        Assert.False(game.currentLevel.isBonus);
    }

    [Fact]
    public void The_ball_sound_and_its_tick_play_only_when_on_and_not_already_sounding()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        // The list of played patterns is shared and outlives a single game, so it is emptied
        // before counting.
        Haptics.Clear();

        game.PlayBallSound(GameManager.HapticType.Select);
        game.PlayBallSound(GameManager.HapticType.Select); // still sounding: nothing, the tick included
        Assert.True(game.asBall.isPlaying);
        Assert.Equal([HapticPattern.Selection], Haptics.played);
        // Long enough for the short sound to finish, so the silence checked below comes from the
        // switch and not from a sound still running.
        f.host.RunSeconds(0.2f);
        Assert.False(game.asBall.isPlaying);

        game.Haptic(false);
        game.PlayBallSound(GameManager.HapticType.Select);
        Assert.False(game.asBall.isPlaying);
        game.PlayHaptic(GameManager.HapticType.Impact);    // a gate's opening plays whatever the setting
        game.PlayHaptic(GameManager.HapticType.Select);
        // The first Selection is the tick of the first ball sound. The repeated call and the one
        // made with the switch off add nothing, and the last two entries come from the direct
        // PlayHaptic calls.
        Assert.Equal([HapticPattern.Selection, HapticPattern.LightImpact, HapticPattern.Selection], Haptics.played);
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void The_switches_are_stored_at_once_and_outlive_a_reset()
    {
        using var f = AtLevel(9, out var game);
        game.score = 40;
        game.Haptic(false);
        game.Lowpoly(true);
        // Drops the values held in memory, so the next reads show what was actually stored,
        // without waiting for the timed save.
        StoredSettings.Unload();
        Assert.Equal((0, 1), (StoredSettings.GetInt("haptic"), StoredSettings.GetInt("lowpoly")));

        game.Reset();
        // Reset replaces the controller by way of a scene load, which needs frames to complete.
        // Only then does the static instance refer to the new one.
        f.host.Step(2);
        var next = GameManager.instance;
        Assert.NotSame(game, next);
        Assert.True(game.isDestroyed);
        Assert.Equal((1, 0), (next.level, next.score));
        Assert.False(next.haptic);
        Assert.True(next.lowpoly);
        Assert.False(next.currentLevel.goOcean.activeSelf);  // the new level shows the low-poly water
        Assert.Equal(UIGame.Type.Home, f.HudMode());
    }

    /// <summary>
    /// Skipping moves one level either way but stops at 1. The score of 55 was set in memory only,
    /// so finding it in the new controller shows that the skip saved it before the reload.
    /// </summary>
    [Theory]
    [InlineData(7, true, 8)]
    [InlineData(7, false, 6)]
    [InlineData(1, false, 1)] // there is no level 0
    public void Skipping_a_level_saves_it_and_starts_the_scene_anew(int level, bool next, int expected)
    {
        using var f = AtLevel(level, out var game);
        game.score = 55;
        game.SkipLevel(next);
        f.host.Step(2);

        var fresh = GameManager.instance;
        Assert.NotSame(game, fresh);
        Assert.Equal(expected, fresh.level);
        Assert.Equal(55, fresh.score);
        Assert.Equal(GameManager.LevelGoal(expected), fresh.goal);
        Assert.Single(fresh.lyrLevel.transform.GetChildren());
        // The old controller, which survives ordinary scene loads, must be gone here, or two would
        // run side by side.
        Assert.Single(Component.FindObjectsOfType<GameManager>());
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// Widths 1242 and 1125 give scale 3, 750 gives 2 and 1024 gives 1, whatever the scene had set.
    /// Both strip heights occur at width 1080, 50 at scale 1.5 and 85 at 2.6, so the display size
    /// alone does not decide the height.
    /// </summary>
    [Theory]
    [InlineData(1242, 2208, 1f, 3f, 50f, 25f)]
    [InlineData(1125, 2436, 1f, 3f, 85f, 42.5f)]
    [InlineData(750, 1334, 1f, 2f, 50f, 25f)]
    [InlineData(1024, 1366, 2f, 1f, 50f, 25f)]
    [InlineData(1080, 1920, 1.5f, 1.5f, 50f, 25f)]  // an unknown width keeps the scene's scale
    [InlineData(1080, 1920, 2.6f, 2.6f, 85f, 42.5f)]
    [InlineData(1080, 1920, 0f, 0f, 50f, 25f)]      // 0: the scene leaves the scaler following the window
    public void The_banner_strip_fits_the_display(int width, int height, float sceneScale, float scale, float stripHeight, float y)
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        Engine.Core.Screen.SetDisplaySize(width, height);
        // For the row with 0 the expected scale is whatever the scaler reports now, after the
        // display size is set, so the test demands that SetBannerLayer leaves it unchanged.
        if (sceneScale > 0f) game.csBanner.scaleFactor = sceneScale;
        else scale = game.csBanner.scaleFactor; // scaling with the window, as the scene leaves it
        // Shown on purpose, so that finding it hidden at the end proves the call switched it off.
        game.rtBannerLayer.transform.parent!.gameObject.SetActive(true);

        game.SetBannerLayer();

        Assert.Equal(scale, game.csBanner.scaleFactor);
        if (sceneScale == 0f) Assert.Equal(ScaleMode.ScaleWithScreenSize, game.csBanner.uiScaleMode);
        Assert.Equal(stripHeight, game.rtBannerLayer.sizeDelta.Y);
        // The expected height above the bottom is half the strip, 25 for 50 and 42.5 for 85.
        Assert.Equal(y, game.rtBannerLayer.transform.position.Y);
        Assert.False(game.rtBannerLayer.transform.parent.gameObject.activeSelf);
    }
}
