using Engine;
using Scooper.Game;

namespace Scooper;

/// <summary>The game's scenes and resources, registered once at start-up.</summary>
public static class Scenes
{
    public const string Demo = "Demo";
    public const string Gallery = "Gallery";
    public const string Loading = LoadingScene.Name;
    public const string Main = GameManager.MainSceneName;

    /// <summary>Every scene <see cref="RegisterAll"/> registers, so a name can be checked before anything starts.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        Loading, Main, Demo, Gallery, Debugging.UiShowcaseScene.Name, Picking.BallField.Name, Debugging.PhysicsReplayScene.Name,
    ];

    public static void RegisterAll()
    {
        Levels.StagePrefabs.Register();
        SceneManager.Register(Demo, Debugging.DemoScene.Build);
        SceneManager.Register(Gallery, Art.GalleryScene.Build);
        SceneManager.Register(Debugging.UiShowcaseScene.Name, Debugging.UiShowcaseScene.Build);
        SceneManager.Register(Picking.BallField.Name, Picking.BallField.Build);
        SceneManager.Register(Debugging.PhysicsReplayScene.Name, Debugging.PhysicsReplayScene.Build);
        SceneManager.Register(Debugging.EmptyScene.Name, Debugging.EmptyScene.Build);
        SceneManager.Register(Loading, LoadingScene.Build);
        SceneManager.Register(MainScene.Definition);
    }

    /// <summary>The scene the program opens on.</summary>
    public static string First => SceneManager.IsRegistered(Loading) ? Loading : Demo;
}
