using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Scooper.Game;
using Scooper.Ui;
using static Scooper.Tests.UiTest;

namespace Scooper.Tests;

/// <summary>Buttons by keyboard or gamepad, and the mouse cursor that hides while the player steers.</summary>
public class PadNavigatorTests
{
    private static void Press(GameFixture f, KeyCode key)
    {
        f.host.KeyDown(key);
        f.host.Step();
        f.host.KeyUp(key);
        f.host.Step();
    }

    [Fact]
    public void Down_moves_a_ring_over_the_home_buttons_and_Enter_presses_the_one_it_is_on()
    {
        using var f = Boot();
        var nav = new GameObject("Run").AddComponent<PadNavigator>();
        f.host.Step();
        Press(f, KeyCode.Return); // the first Enter only shows where the ring is
        Assert.Equal("Settings", nav.focused?.gameObject.name);
        Assert.Null(SettingsPanel.open);
        Press(f, KeyCode.DownArrow);
        Assert.Equal("Haptic", nav.focused?.gameObject.name);
        Press(f, KeyCode.DownArrow);
        Assert.Equal("Store", nav.focused?.gameObject.name);
        Press(f, KeyCode.Return);
        Assert.Equal([ScreenTemplates.Store], f.Screens());

        // The store is a new panel: the ring starts again on its first button, the close button at its top.
        Press(f, KeyCode.DownArrow);
        Assert.Equal("Close", nav.focused?.gameObject.name);
        f.host.PointerMove(new Vector2(10, 10));
        f.host.Step();
        Assert.Null(nav.focused); // the mouse took over
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void The_cursor_hides_while_the_run_is_steered_and_shows_on_the_pause_and_the_result_screens()
    {
        using var f = Boot();
        var run = new GameObject("Run");
        var pause = run.AddComponent<PauseMenu>();
        run.AddComponent<CursorWhileSteering>();
        f.host.Step();
        Assert.True(Cursor.visible);
        f.game.picker.Play();
        f.host.Step();
        Assert.False(Cursor.visible);
        pause.Open();
        f.host.Step();
        Assert.True(Cursor.visible);
        pause.Resume();
        f.host.Step();
        Assert.False(Cursor.visible);
        f.game.GameOver();
        f.host.Step();
        Assert.True(Cursor.visible);
    }
}
