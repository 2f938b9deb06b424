using Engine.Core;
using Scooper.Game;

namespace Window.Tests;

/// <summary>Progress written into, and read back from, a test's own data folder, as the game stores it.</summary>
public static class SavedProgress
{
    // The engine's folders and its save queue are process-wide, and window test classes run side by side.
    private static readonly Lock s_engine = new();

    /// <summary>Writes fresh progress with the given changes into <paramref name="dataDir"/>.</summary>
    public static void Seed(string dataDir, Action<GameManager> change)
    {
        using var _ = s_engine.EnterScope();
        Paths.UseRoot(dataDir);
        var g = new GameManager();
        var db = new Database(g);
        db.Create();
        change(g);
        db.Save();
        Engine.Hosting.EngineReset.All(); // waits for the save to reach the disk
    }

    /// <summary>The progress the game left in <paramref name="dataDir"/>.</summary>
    public static GameManager Load(string dataDir)
    {
        using var _ = s_engine.EnterScope();
        Paths.UseRoot(dataDir);
        var g = new GameManager();
        new Database(g).Load();
        Engine.Hosting.EngineReset.All();
        return g;
    }
}
