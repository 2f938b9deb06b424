using Engine.Core;
using Engine.Rendering;
using Scooper.Game;

namespace Scooper.Tests;

/// <summary>The step from the loading bar to the home screen.</summary>
public class BootCoverTests
{
    [Fact]
    public void No_frame_shows_the_main_scene_before_its_level_and_home_screen_are_there()
    {
        using var f = new GameFixture();
        // The real way in: the loading scene loads "Main" in the background and lets it take over.
        Engine.Core.SceneManager.LoadSceneNow(Scenes.First);
        int built = -1;
        // "Main" is prepared on a background thread, on the real clock: the frames step until it takes over.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        for (int frame = 0; DateTime.UtcNow < deadline && (built < 0 || frame < built + 3); frame++)
        {
            f.host.Step();
            if (built < 0) Thread.Sleep(1);
            var game = GameManager.instance;
            if (game == null) continue;
            if (built < 0) built = frame;
            bool ready = game.currentLevel != null && f.Screens().Length > 0;
            bool covered = World.Current!.overlay.Commands.Any(c => c.kind == DrawCommandKind.FillRect && c.color == BootCover.Background
                                                                  && c.rect.width >= Engine.Core.Screen.width && c.rect.height >= Engine.Core.Screen.height);
            Assert.True(ready || covered, $"frame {frame}: the main scene shows without its level or screens");
        }
        Assert.True(built >= 0, "the main scene never took over");
        Assert.Null(GameObject.Find(BootCover.ObjectName));
    }
}
