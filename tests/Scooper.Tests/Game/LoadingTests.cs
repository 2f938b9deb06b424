/*
 * Follows the game from its loading scene into the main scene, first with the real preparation and
 * then with a scripted one. The preparation runs on a background thread while the test steps the
 * host by hand, so both tests loop or wait against a real deadline. The first test then plays on
 * through a failed run, a restart and a finished level to show that the booted scene works. The
 * second holds the preparation at a known point to check the bar's arithmetic.
 */
using Engine.Core;
using Engine.Ui;
using Scooper.Game;
using Scooper.Ui;

namespace Scooper.Tests;

public class LoadingTests
{
    [Fact]
    public void The_app_boots_from_the_loading_scene_into_main()
    {
        using var f = new GameFixture();
        SceneManager.LoadSceneNow(Scenes.First);
        Assert.Equal(Scenes.Loading, SceneManager.activeSceneName);
        var loader = Component.FindObjectOfType<Loader>()!;
        var labels = new List<string>();
        var scales = new List<float>();

        // "Main" is prepared on a background thread, which runs on the real clock, not the stepped one.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The samples are taken before the scene check, so the last one belongs to the very step
        // that switched to Main.
        while (DateTime.UtcNow < deadline)
        {
            f.host.Step();
            labels.Add(loader.label.text);
            scales.Add(loader.bar.transform.localScale.X);
            if (SceneManager.activeSceneName == Scenes.Main) break;
            Thread.Sleep(1);
        }
        Assert.Equal(Scenes.Main, SceneManager.activeSceneName);
        f.host.Step();

        Assert.Equal("%0", labels[0]);
        Assert.Equal(0f, scales[0]);
        // The first label has its sign in front, "%0", and would not match this pattern, hence the
        // Skip.
        Assert.All(labels.Skip(1), l => Assert.Matches(@"^\d+(\.\d+)?%$", l));
        Assert.Equal("90%", labels[^1]);
        Assert.Equal(0.9f, scales[^1]);
        Assert.True(loader.isDestroyed);

        // The main scene plays: a run, a failed gate, a restart, three gates, the tunnel and the next level.
        var game = GameManager.instance;
        Assert.Equal(["UI Game"], f.Screens());
        game.picker.Play();
        game.NextStage();
        game.GameOver();
        f.host.Step();
        Assert.Equal(["UI GameOver"], f.Screens());
        game.RestartGame();
        f.host.Step();
        Assert.Equal((1, UIGame.Type.Start), (game.stage, f.HudMode()));
        game.picker.Play();
        for (int gate = 0; gate < 3; gate++) game.NextStage();
        Assert.Equal(4, game.stage);
        game.LevelIntro();
        f.host.Step();
        Assert.Empty(f.Screens());
        game.LevelComplete();
        f.host.Step();
        Assert.Equal(["UI LevelComplete"], f.Screens());
        game.StartNextLevel();
        f.host.Step();
        Assert.Equal((2, UIGame.Type.Start, true), (game.level, f.HudMode(), game.IsPlayable()));
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void The_bar_follows_the_progress_and_the_scene_waits_for_nine_tenths()
    {
        using var f = new GameFixture();
        using var halfway = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        bool built = false;
        // Main has to be registered before the loading scene starts, because the loader there asks
        // for it. This preparation reports one half, signals, then blocks until the test lets it
        // finish.
        SceneManager.Register(new SceneDefinition(Scenes.Main, _ => built = true, report =>
        {
            report(0.5f);
            halfway.Set();
            finish.Wait(TimeSpan.FromSeconds(20));
            return null;
        }));
        SceneManager.LoadSceneNow(Scenes.Loading);
        var loader = Component.FindObjectOfType<Loader>()!;

        f.host.Step(2);
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(20)));
        f.host.Step(3);
        // The reported 0.5 is scaled by nine tenths, so 0.45 is shown.
        Assert.Equal("45%", loader.label.text);
        Assert.Equal(0.45f, loader.bar.transform.localScale.X, 1e-6f);
        Assert.False(built);

        finish.Set();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!built && DateTime.UtcNow < deadline)
        {
            f.host.Step();
            Thread.Sleep(1);
        }
        Assert.True(built);
        Assert.Equal("90%", loader.label.text);
    }
}
