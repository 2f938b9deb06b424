using Engine.Core;
using Scooper.Game;

namespace Scooper;

/// <summary>The game's scenes and resources, registered once at start-up.</summary>
public static class Scenes
{
    public const string Loading = LoadingScene.Name;
    public const string Main = GameManager.MainSceneName;

    /// <summary>Every scene <see cref="RegisterAll"/> registers, so a name can be checked before anything starts.</summary>
    public static readonly IReadOnlyList<string> Names = [Loading, Main];

    public static void RegisterAll()
    {
        Levels.StagePrefabs.Register();
        SceneManager.Register(Loading, LoadingScene.Build);
        SceneManager.Register(MainScene.Definition);
    }

    /// <summary>The scene the program opens on.</summary>
    public static string First => Loading;
}
