/*
 * Runs the autopilot in the main scene and checks that it acts as a player's hand would: it drags
 * to start, steers for the denser side, lets go at a gate, leaves screens by their buttons and
 * waits while paused. Each test boots the scene, adds the pilot and then only steps the host,
 * since the pilot acts by itself. The results are read from the game, from Input and from the
 * pilot's own targetX and pressed.
 */
using System.Numerics;
using Engine.Core;
using Scooper.Game;
using Scooper.Tools.Pilots;
using Scooper.Ui;

namespace Scooper.Tests;

/// <summary>The autopilot plays through the pointer and the screens' buttons, on the headless clock.</summary>
public class AutopilotTests
{
    private static Autopilot AddPilot() => new GameObject("Run").AddComponent<Autopilot>();

    [Fact]
    public void A_sideways_drag_starts_the_run_and_the_pointer_is_let_go_at_a_gate()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        AddPilot();
        f.host.Step(2);
        Assert.False(game.IsPlaying()); // the press itself moves nothing
        Assert.True(f.host.RunUntil(game.IsPlaying, 1f));
        Assert.True(game.picker.play);
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(UIGame.Type.Game, f.HudMode());

        game.picker.Stop(); // as a gate's trigger stops it
        f.host.Step(2);
        Assert.False(Input.GetMouseButton(0));
        Assert.Empty(f.Problems);
    }

    [Theory]
    [InlineData(1.1f)]
    [InlineData(-1.1f)]
    public void It_steers_for_the_thicker_cluster_ahead_and_stays_on_the_road(float side)
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        var z = game.picker.transform.position.Z;
        Floor();
        // Six balls on one side, two on the other, a few metres ahead.
        for (int i = 0; i < 6; i++) Ball(game, new Vector3(side + (i % 2) * 0.2f, 0.2f, z + 5f + i * 0.3f));
        // Two balls mirror the six on the other side. Running both signs of side shows that the
        // pilot follows the balls and has no fixed leaning. The six alternate between side and
        // side + 0.2, which the tolerance of 0.35 covers.
        for (int i = 0; i < 2; i++) Ball(game, new Vector3(-side, 0.2f, z + 5f + i * 0.3f));
        var pilot = AddPilot();

        Assert.True(f.host.RunUntil(game.IsPlaying, 1.5f));
        float furthest = 0f;
        // The drive ends at z + 4, one metre before the first balls, so the aim is judged while
        // both clusters are still ahead. The widest swing is tracked all the way, because the
        // final x alone would hide an overshoot.
        f.host.RunUntil(() =>
        {
            furthest = Math.Max(furthest, Math.Abs(game.picker.transform.position.X));
            return game.picker.transform.position.Z > z + 4f;
        }, 3f);
        Assert.Equal(side, pilot.targetX, 0.35f);
        Assert.Equal(side, game.picker.transform.position.X, 0.35f);
        Assert.True(furthest < game.picker.SteerLimit);
        Assert.Empty(f.Problems);
    }

    [Theory]
    [InlineData("UI GameOver", "Restart", "UI Game")]
    [InlineData("UI LevelComplete", "Continue", "UI Game")]
    [InlineData("UI Unlock", "Thanks", "UI Game")]
    public void A_screen_is_left_without_an_advert_through_its_own_button(string screen, string button, string after)
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        var pilot = AddPilot();
        switch (screen)
        {
            case "UI GameOver": game.GameOver(); break;
            case "UI LevelComplete": game.ui.ShowLevelComplete(); break;
            case "UI Unlock": game.ui.ShowUnlock(); break;
        }
        f.host.Step();
        Assert.Equal([screen], f.Screens());
        // Half the reaction time passes first, which must leave the list of presses empty.
        f.host.RunSeconds(pilot.reactionSeconds * 0.5f);
        Assert.Empty(pilot.pressed); // it takes the screen in first

        Assert.True(f.host.RunUntil(() => f.Screens().SequenceEqual([after]), 4f));
        // The whole list is compared, so a press on any other button before the right one would
        // fail too.
        Assert.Equal([screen + "/" + button], pilot.pressed);
        Assert.Equal(UIGame.Type.Start, f.HudMode());
    }

    [Fact]
    public void The_consent_dialog_is_answered_no_with_a_click_and_the_run_then_starts()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        AddPilot();
        Scooper.Ads.Network.AdNetwork.current.ShowConsentDialog();
        f.host.RunSeconds(1f);
        Assert.False(Scooper.Ads.Network.AdNetwork.current.isConsentDialogShowing);
        // Refusing is stored as consent to non-personalized adverts.
        Assert.Equal(Scooper.Ads.Network.AdNetwork.ConsentNonPersonalized, Scooper.Ads.Network.AdNetwork.current.GetDataConsent());
        Assert.True(f.host.RunUntil(game.IsPlaying, 2f)); // the dialog's clicks never reached the road
    }

    [Fact]
    public void Nothing_is_pressed_while_the_game_is_paused()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        var pilot = AddPilot();
        var pause = pilot.gameObject.AddComponent<PauseMenu>();
        // Opened before the pilot's first step, so it has had no chance to press anything yet.
        pause.Open();
        f.host.RunSeconds(1f);
        Assert.False(game.IsPlaying());
        Assert.False(Input.GetMouseButton(0));
        pause.Resume();
        // The same pilot starts the run once resumed, which shows that the pause alone had held it
        // back.
        Assert.True(f.host.RunUntil(game.IsPlaying, 1.5f));
    }

    /// <summary>A solid road under the stand-in level, so the balls lie where they are put.</summary>
    private static void Floor()
    {
        // The box is 0.2 thick and centred at -0.1, so its top lies at y = 0, just under balls
        // placed at 0.2.
        var road = new GameObject("Test Road") { tag = "Road" };
        road.transform.position = new Vector3(0f, -0.1f, 40f);
        road.AddComponent<Engine.Physics.BoxCollider>().size = new Vector3(4f, 0.2f, 100f);
    }

    /// <summary>
    /// Parented to the first stage's ball group, where the level's own balls are kept.
    /// </summary>
    private static void Ball(GameManager game, Vector3 at) =>
        Component.Instantiate(game.preBall, at, Quaternion.Identity, game.currentLevel.trnBalls[0]);
}
