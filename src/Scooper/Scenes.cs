using Engine;

namespace Scooper;

/// <summary>The game's scenes and resources, registered once at start-up.</summary>
public static class Scenes
{
    public const string Demo = "Demo";

    public static void RegisterAll()
    {
        SceneManager.Register(Demo, Debugging.DemoScene.Build);
    }

    /// <summary>The scene the program opens on.</summary>
    public static string First => SceneManager.IsRegistered("Loading") ? "Loading" : Demo;
}
