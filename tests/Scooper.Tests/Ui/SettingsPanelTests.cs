/*
 * Checks the settings panel from click to stored value, and the view shake that the vibration
 * setting controls. Most tests open the panel from the home screen, click its controls by name and
 * compare the label with what StoredSettings holds. Values meant to be found by the panel are
 * stored before it opens. One test unloads the settings and applies them again to stand for a
 * restart, and another stacks the panel on the pause menu to check the order in which Escape
 * closes them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Audio;
using Engine.Rendering;
using Engine.Ui;
using Scooper.Ads;
using Scooper.Game;
using Scooper.Ui;
using static Scooper.Tests.UiTest;

namespace Scooper.Tests;

/// <summary>The settings panel: what each control stores, that it survives a restart, and the view's shake.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Single throws when the name is missing or used twice, so a click cannot land on the wrong
    /// control unnoticed.
    /// </summary>
    private static Button Control(SettingsPanel panel, string name) =>
        panel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    /// <summary>
    /// The steps around the click let the screen come up first and then the panel; the type check
    /// also fails when no panel is open.
    /// </summary>
    private static SettingsPanel OpenFromHome(GameFixture f)
    {
        f.host.Step();
        Click(f, Child(Shown(f, ScreenTemplates.Game), "Buttons/Settings").GetComponent<Image>()!);
        f.host.Step();
        return Assert.IsType<SettingsPanel>(SettingsPanel.open);
    }

    [Fact]
    public void Each_control_stores_its_value_at_once_and_a_new_run_reads_it_back()
    {
        using var f = Boot();
        var panel = OpenFromHome(f);
        Assert.Equal("80%", panel.lblVolume.text);

        // Two steps down take 80 to 60, and two clicks on the quality go from automatic over low
        // to medium.
        Click(f, Control(panel, SettingsPanel.VolumeDown));
        Click(f, Control(panel, SettingsPanel.VolumeDown));
        Click(f, Control(panel, SettingsPanel.Quality));
        Click(f, Control(panel, SettingsPanel.Quality));
        Click(f, Control(panel, SettingsPanel.Fullscreen));
        // Read before the click, so the expected value is the opposite of whatever the game
        // started with.
        bool haptic = f.game.haptic;
        Click(f, Control(panel, SettingsPanel.Vibration));
        f.host.Step();
        Assert.Equal(("60%", "MEDIUM", "ON", haptic ? "OFF" : "ON"), (panel.lblVolume.text, panel.lblQuality.text, panel.lblFullscreen.text, panel.lblVibration.text));
        Assert.Equal(0.6f, AudioListener.volume, 3);
        Assert.True(Engine.Core.Screen.fullScreen);
        Assert.Equal(!haptic, f.game.haptic);

        // What reached the file, as the next start reads it.
        StoredSettings.Unload();
        Assert.Equal((60, 1, 1, haptic ? 0 : 1),
            (StoredSettings.GetInt("volume"), StoredSettings.GetInt("quality"), StoredSettings.GetInt("fullscreen"), StoredSettings.GetInt(Global.PREF_HAPTIC)));
        // Moves the volume away from 0.6 first; otherwise the check below would pass even if
        // nothing were applied.
        AudioListener.volume = 1f;
        GameSettings.ApplyStored();
        Assert.Equal(0.6f, AudioListener.volume, 3);

        Click(f, Control(panel, SettingsPanel.Done));
        f.host.Step();
        Assert.Null(SettingsPanel.open);
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// A step goes to the next whole ten and not by ten: 95 goes up to 100 and 75 down to 70. Stray
    /// values are brought within bounds before the step, so 250 counts as 100 and gives 90, and -7
    /// counts as 0 and gives 10.
    /// </summary>
    [Theory]
    [InlineData(80, +1, 90)]
    [InlineData(95, +1, 100)]
    [InlineData(100, +1, 100)]
    [InlineData(5, -1, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(75, -1, 70)]
    [InlineData(250, -1, 90)] // a hand-edited file is read within bounds
    [InlineData(-7, +1, 10)]
    public void Volume_steps_land_on_whole_tens_within_0_and_100(int stored, int direction, int expected)
    {
        using var f = Boot();
        StoredSettings.SetInt(GameSettings.VolumeKey, stored);
        var panel = OpenFromHome(f);
        Click(f, Control(panel, direction > 0 ? SettingsPanel.VolumeUp : SettingsPanel.VolumeDown));
        Assert.Equal(expected, StoredSettings.GetInt(GameSettings.VolumeKey));
        Assert.Equal(expected + "%", panel.lblVolume.text);
    }

    [Fact]
    public void Quality_goes_round_automatic_then_lowest_to_top_and_reads_a_stray_value_as_automatic()
    {
        using var f = Boot();
        // 9 is no quality, so the panel has to open on AUTO and the round begins there.
        StoredSettings.SetInt(GameSettings.QualityKey, 9);
        var panel = OpenFromHome(f);
        var seen = new List<string> { panel.lblQuality.text };
        // Five clicks go through the four fixed qualities and back to automatic, which is stored
        // as -1.
        for (int i = 0; i < 5; i++)
        {
            Click(f, Control(panel, SettingsPanel.Quality));
            seen.Add(panel.lblQuality.text + " " + StoredSettings.GetInt(GameSettings.QualityKey));
        }
        Assert.Equal(["AUTO", "LOW 0", "MEDIUM 1", "HIGH 2", "TOP 3", "AUTO -1"], seen);
    }

    [Fact]
    public void Escape_closes_the_settings_then_the_pause_under_them()
    {
        using var f = Boot();
        var pause = new GameObject("Run").AddComponent<PauseMenu>();
        f.host.Step();
        pause.Open();
        f.host.Step();
        // Opens the settings from inside the pause, so that both are open at once.
        Click(f, pause.overlay!.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == PauseMenu.SettingsName));
        f.host.Step();
        Assert.NotNull(SettingsPanel.open);
        // One Escape must close the settings and leave the pause below open; a key press handled
        // by both would close the two together.
        Press(f);
        Assert.Null(SettingsPanel.open);
        Assert.True(PauseMenu.isOpen);
        Press(f);
        Assert.False(PauseMenu.isOpen);
        Assert.Empty(f.Problems);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_haptic_pattern_shakes_the_view_only_while_vibration_is_on_and_never_moves_the_camera(bool vibration, bool shakes)
    {
        using var f = Boot();
        new GameObject("Run").AddComponent<ViewShake>();
        f.game.haptic = vibration;
        f.host.Step();
        var cam = Camera.main!;
        var at = cam.transform.position;
        // Called in both cases; with vibration off the same pattern must leave the view still.
        Haptics.LightImpact();
        float most = 0;
        // Takes the largest offset over six frames, as a shake may pass close to zero in any
        // single one.
        for (int i = 0; i < 6; i++)
        {
            f.host.Step();
            most = Math.Max(most, cam.viewOffset.Length());
        }
        Assert.Equal(shakes, most > 0.005f);
        Assert.True(most <= ViewShake.Strong * 1.5f);
        // Once the shake's time is over the offset must be exactly zero, with no remainder left in
        // the view.
        f.host.RunSeconds(ViewShake.Seconds + 0.1f);
        Assert.Equal(Vector3.Zero, cam.viewOffset);
        // The shake lives in the view offset alone, so the camera's own position is unchanged.
        Assert.Equal(at, cam.transform.position);
    }

    /// <summary>
    /// Press and release get a frame each, so a second call counts as a new key press and not as
    /// one key held down.
    /// </summary>
    private static void Press(GameFixture f)
    {
        f.host.KeyDown(KeyCode.Escape);
        f.host.Step();
        f.host.KeyUp(KeyCode.Escape);
        f.host.Step();
    }
}
