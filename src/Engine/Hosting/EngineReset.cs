using Engine.Rendering;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// The one reset of process-wide state: it ends the running world and puts every static of the engine, and every
/// one a game registered, back to its starting state, so the next world starts clean. The hosts call it when a
/// world begins and ends; tests build one world after another through it.
/// </summary>
public static class EngineReset
{
    private static readonly Lock s_lock = new();
    private static readonly List<(string name, Action reset)> s_registered = [];

    /// <summary>
    /// Adds a game's reset, run by <see cref="All"/> before the world ends, in the order registered. A name given
    /// again replaces its reset in place, so registering twice never runs one twice.
    /// </summary>
    public static void Register(string name, Action reset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_lock)
        {
            int i = s_registered.FindIndex(r => r.name == name);
            if (i >= 0) s_registered[i] = (name, reset);
            else s_registered.Add((name, reset));
        }
    }

    /// <summary>The names of the registered resets, in the order they run.</summary>
    public static IReadOnlyList<string> registered
    {
        get { lock (s_lock) return [.. s_registered.Select(r => r.name)]; }
    }

    public static void All()
    {
        (string name, Action reset)[] game;
        lock (s_lock) game = [.. s_registered];
        // The game's first, while its world still stands: the controller saves, the save reaches the disk.
        List<Exception>? failed = null;
        foreach (var (_, reset) in game)
        {
            try { reset(); }
            catch (Exception ex) { (failed ??= []).Add(ex); }
        }

        World.Current?.Dispose();
        // Lines other threads logged in the world's last frame are its own: they go out now, not in the next world.
        Debug.DeliverQueued();
        Input.state.Reset();
        Time.Reset();
        Resources.Clear();
        Templates.TemplateTypes.Clear();
        SceneManager.Clear();
        StoredSettings.Unload();
        Application.ResetQuit();
        Application.targetFrameRate = -1;
        SystemInfo.OverrideOperatingSystem(null);
        Platform.TextMetrics = new EstimatedTextMetrics();
        Audio.AudioSource.backend = null;
        RenderSettings.Reset();
        DebugDraw.Clear();
        Physics.Physics.ResetSettings();
        Screen.bottomInset = 0f;
        Screen.fullScreen = false;
        Cursor.visible = true;
        Audio.AudioListener.volume = 1f;

        // One part that failed to reset must not leave the rest standing.
        if (failed is [var one]) throw new InvalidOperationException("A reset failed: " + one.Message, one);
        if (failed != null) throw new AggregateException("Resets failed.", failed);
    }
}
