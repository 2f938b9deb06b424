using Engine.Core;

namespace Scooper.Tools.Scenes;

/// <summary>The developers' scenes: a look at the parts of the game one at a time. The game itself never opens them.</summary>
public static class DeveloperScenes
{
    public const string Demo = "Demo";
    public const string Gallery = "Gallery";

    /// <summary>Every scene <see cref="RegisterAll"/> registers, so a name can be checked before anything starts.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        Demo, Gallery, UiShowcaseScene.Name, BallField.Name, PhysicsReplayScene.Name, EmptyScene.Name, DrawCheckScene.Name,
    ];

    public static void RegisterAll()
    {
        SceneManager.Register(Demo, DemoScene.Build);
        SceneManager.Register(Gallery, GalleryScene.Build);
        SceneManager.Register(UiShowcaseScene.Name, UiShowcaseScene.Build);
        SceneManager.Register(BallField.Name, BallField.Build);
        SceneManager.Register(PhysicsReplayScene.Name, PhysicsReplayScene.Build);
        SceneManager.Register(EmptyScene.Name, EmptyScene.Build);
        SceneManager.Register(DrawCheckScene.Name, DrawCheckScene.Build);
    }
}
