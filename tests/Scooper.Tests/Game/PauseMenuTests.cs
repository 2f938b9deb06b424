/*
 * Checks the pause overlay from outside: keys and focus changes go in through the host, and the
 * results are read from PauseMenu, the time scale and the picker's position. Playing boots the
 * main scene, adds the menu and starts a run, and its caller owns the returned fixture and must
 * dispose it. Input takes effect when the host steps, so a step follows a key or focus change
 * before the outcome is checked.
 */
using Engine.Core;
using Engine.Ui;
using Scooper.Game;

namespace Scooper.Tests;

/// <summary>Escape and the window's focus pause the game behind a small overlay.</summary>
public class PauseMenuTests
{
    private static (GameFixture f, GameManager game, PauseMenu pause) Playing()
    {
        var f = new GameFixture();
        var game = f.BootMain();
        var pause = new GameObject("Run").AddComponent<PauseMenu>();
        game.picker.Play();
        f.host.Step();
        return (f, game, pause);
    }

    /// <summary>
    /// A step falls between down and up so that a frame sees the key held, and another follows the
    /// release so that a second Press counts as a new one.
    /// </summary>
    private static void Press(GameFixture f, KeyCode key)
    {
        f.host.KeyDown(key);
        f.host.Step();
        f.host.KeyUp(key);
        f.host.Step();
    }

    /// <summary>
    /// The overlay must be open. Single also fails when two buttons share the name.
    /// </summary>
    private static Button OverlayButton(PauseMenu pause, string name) =>
        pause.overlay!.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    [Fact]
    public void Escape_stops_the_game_behind_the_overlay_and_resume_lets_it_go_on()
    {
        var (f, game, pause) = Playing();
        using var _ = f;
        Press(f, KeyCode.Escape);
        Assert.True(PauseMenu.isOpen);
        Assert.NotNull(pause.overlay);
        float z = game.picker.transform.position.Z;
        f.host.RunSeconds(1f);
        // Exact equality is meant: a whole second of stepping must not move the picker at all.
        Assert.Equal(z, game.picker.transform.position.Z);
        Assert.Equal(0f, Time.timeScale);

        OverlayButton(pause, PauseMenu.ResumeName).Press();
        f.host.Step();
        Assert.False(PauseMenu.isOpen);
        Assert.Null(pause.overlay);
        Assert.Equal(1f, Time.timeScale);
        f.host.RunSeconds(0.5f);
        Assert.True(game.picker.transform.position.Z > z + 1f);

        Press(f, KeyCode.Escape); // and Escape again closes what Escape opened
        Press(f, KeyCode.Escape);
        Assert.False(PauseMenu.isOpen);
        Assert.Empty(f.Problems);
    }

    [Theory]
    [InlineData(false, false)] // lost focus pauses, its return goes on
    [InlineData(true, true)]   // a pause the player asked for outlasts the focus coming back
    public void Losing_the_focus_pauses_and_its_return_goes_on_unless_the_player_paused(bool escapeFirst, bool openAfter)
    {
        var (f, _, pause) = Playing();
        using var __ = f;
        if (escapeFirst) Press(f, KeyCode.Escape);
        f.host.world.SetFocus(false);
        f.host.Step();
        Assert.True(PauseMenu.isOpen);
        Assert.Equal(0f, Time.timeScale);
        f.host.world.SetFocus(true);
        f.host.Step();
        Assert.Equal(openAfter, PauseMenu.isOpen);
        Assert.Equal(openAfter ? 0f : 1f, Time.timeScale);
        Assert.Equal(openAfter, pause.overlay != null);
    }

    [Fact]
    public void Quit_saves_the_progress_and_asks_the_app_to_close()
    {
        var (f, game, pause) = Playing();
        using var _ = f;
        // The level is changed in memory alone, so the 7 found in the file below can only have
        // been written by the quit button.
        game.level = 7;
        Press(f, KeyCode.Escape);
        OverlayButton(pause, PauseMenu.QuitName).Press();
        Assert.True(Application.IsQuitRequested);
        var files = f.DataFiles("game.save");
        Assert.Single(files);
        Assert.Equal(7, SaveFileReader(files[0]));
    }

    private static int SaveFileReader(string path)
    {
        var entries = SaveFile.Read(File.ReadAllBytes(path), out var problem);
        // A null result means the file could not be read, and the reader's own reason becomes the
        // failure message.
        Assert.True(entries != null, problem);
        return (int)entries["level"];
    }
}
