using Engine.Core;

namespace Scooper.Debugging;

/// <summary>Puts the log collector and the hidden console into the running scene.</summary>
public static class DebugConsoleSetup
{
    public const string RootName = "Debug Console";

    /// <summary>
    /// Creates, once per process, the collector (enabled at once) and the console (disabled) with its
    /// controller, kept across scene loads so the log gathered so far stays readable. Later calls return
    /// the existing console.
    /// </summary>
    public static DebugConsole Create(GameObject? testObject = null)
    {
        if (World.Current == null) throw new InvalidOperationException("The debug console needs a running world.");
        var existing = Component.FindObjectOfType<DebugConsole>();
        if (CollectLog.Instance is not { isDestroyed: false })
            new GameObject("CollectLog", Root(existing).transform).AddComponent<CollectLog>();
        if (existing != null)
        {
            if (testObject != null) existing._testObject = testObject;
            return existing;
        }

        var consoleObject = new GameObject("DebugConsole", Root(null).transform);
        consoleObject.SetActive(false);
        var console = consoleObject.AddComponent<DebugConsole>();
        console.enabled = false;
        console._testObject = testObject;
        consoleObject.SetActive(true);

        var controller = consoleObject.AddComponent<DebugConsoleController>();
        controller._debugConsoleUI = console;
        return console;
    }

    private static GameObject Root(Component? near)
    {
        if (near != null) return near.transform.root.gameObject;
        var root = GameObject.Find(RootName);
        if (root != null) return root;
        root = new GameObject(RootName);
        Component.DontDestroyOnLoad(root);
        return root;
    }
}
