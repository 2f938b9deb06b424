namespace Engine.Core;

/// <summary>Scenes by name, loaded at once (at the end of the frame) or in the background.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, SceneDefinition> s_scenes = [];
    private static string? s_pending;
    private static SceneLoadOperation? s_async;

    public static string activeSceneName { get; private set; } = "";

    /// <summary>Grows on every load, so objects can tell which load made them.</summary>
    public static int loadCount { get; private set; }

    public static void Register(SceneDefinition scene) => s_scenes[scene.name] = scene;

    public static void Register(string name, Action build) => Register(new SceneDefinition(name, _ => build()));

    public static bool IsRegistered(string name) => s_scenes.ContainsKey(name);

    public static void Clear()
    {
        s_scenes.Clear();
        s_pending = null;
        s_async = null;
        activeSceneName = "";
        loadCount = 0;
    }

    /// <summary>Replaces the current scene with <paramref name="name"/> at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!s_scenes.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }
        s_pending = name;
    }

    /// <summary>Prepares <paramref name="name"/> in the background; it replaces the current scene once ready and allowed.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!s_scenes.TryGetValue(name, out var def))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        var op = new SceneLoadOperation(def);
        op.task = def.prepare == null
            ? Task.FromResult<object?>(null)
            : Task.Run(() => def.prepare(op.Report));
        if (def.prepare == null) op.Report(1f);
        s_async = op;
        return op;
    }

    /// <summary>A background load is under way or waiting for its activation.</summary>
    public static bool isLoadingInBackground => s_async != null;

    /// <summary>
    /// Waits up to <paramref name="milliseconds"/> for the background load's preparation to finish, so a stepped
    /// clock does not run ahead of it; true when nothing is left to prepare.
    /// </summary>
    public static bool WaitForBackgroundLoad(int milliseconds)
    {
        var task = s_async?.task;
        if (task == null || task.IsCompleted) return true;
        try { return task.Wait(milliseconds); }
        catch (AggregateException) { return true; } // reported when the scene activates
    }

    /// <summary>Builds a scene now, replacing the current one (the host's first scene, and tests).</summary>
    public static void LoadSceneNow(string name)
    {
        if (!s_scenes.TryGetValue(name, out var def))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }
        var world = World.Require();
        object? data = def.prepare?.Invoke(_ => { });
        Activate(world, def, data);
    }

    internal static void ProcessPending(World world)
    {
        if (s_async is { } op && op.ready && op.allowSceneActivation)
        {
            s_async = null;
            object? data = null;
            if (op.task!.IsFaulted)
                Debug.LogException(op.task.Exception!.GetBaseException());
            else data = op.task.Result;
            op.Report(1f);
            Activate(world, op.scene, data);
            op.isDone = true;
        }
        if (s_pending is { } name)
        {
            s_pending = null;
            Activate(world, s_scenes[name], s_scenes[name].prepare?.Invoke(_ => { }));
        }
    }

    private static void Activate(World world, SceneDefinition def, object? data)
    {
        world.ClearScene();
        activeSceneName = def.name;
        loadCount++;
        try { def.build(data); }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}
