using Engine.Core;
using Engine.Templates;

namespace Scooper.Levels;

/// <summary>
/// The stage, bonus and emoji templates: text files under assets/Stages and assets/Bonus, loaded through
/// <see cref="Resources.Load"/> ("Stages/12", "Bonus/3", "Stages/emoji"). The files name four behaviours and
/// four prefabs; <see cref="Register"/> tells the loader what those names stand for.
/// </summary>
public static class StageTemplates
{
    /// <summary>The component names the stage files use, each the name of one of the game's behaviours.</summary>
    public static readonly IReadOnlyList<string> ComponentNames = ["Ball", "PowerUp", "Drone", "Blender"];

    /// <summary>The prefab names the stage files copy their objects from (<c>from=ball</c>).</summary>
    public static readonly IReadOnlyList<string> PrefabNames = ["ball", "pad", "drone", "blender"];

    /// <summary>The folder last installed; null before <see cref="Register"/> and again after an engine reset.</summary>
    public static TemplateFolder? folder { get; private set; }

    // An engine reset drops the resource providers, so the next scene registers the folder afresh.
    internal static void ResetStatics() => folder = null;

    /// <summary>
    /// Installs the resource provider and the names. Call once at start-up, after any engine reset.
    /// <paramref name="types"/> maps component names to types; a name it leaves out is looked up in this
    /// program by its class name when a file first uses it. <paramref name="prefabs"/> maps prefab names to the
    /// objects to copy (asked at each load, so they may be the game controller's templates); "ball" left out
    /// is the game controller's <c>preBall</c>, any other name left out makes plain objects and one warning per file.
    /// </summary>
    public static TemplateFolder Register(IReadOnlyDictionary<string, Type>? types = null,
        IReadOnlyDictionary<string, Func<GameObject?>>? prefabs = null, string? assetsDir = null)
    {
        foreach (var name in types?.Keys ?? [])
            if (!ComponentNames.Contains(name)) throw new ArgumentException($"The stage files use no component \"{name}\".", nameof(types));
        foreach (var name in prefabs?.Keys ?? [])
            if (!PrefabNames.Contains(name)) throw new ArgumentException($"The stage files use no prefab \"{name}\".", nameof(prefabs));

        foreach (var name in ComponentNames)
        {
            if (types != null && types.TryGetValue(name, out var type)) TemplateTypes.Register(name, type);
            else TemplateTypes.RegisterLazy(name, () => FindGameType(name));
        }
        foreach (var (name, factory) in prefabs ?? new Dictionary<string, Func<GameObject?>>())
            TemplateTypes.RegisterPrefab(name, factory);
        if (prefabs == null || !prefabs.ContainsKey("ball")) TemplateTypes.RegisterPrefab("ball", ControllerBall);

        folder = new TemplateFolder(assetsDir ?? Paths.AssetsDir)
            .Allow("Stages", "[1-9][0-9]{0,2}|emoji")
            .Allow("Bonus", "[1-9][0-9]{0,2}")
            .Install();
        return folder;
    }

    /// <summary>The game's behaviour class with this exact name, or null while it does not exist yet.</summary>
    public static Type? FindGameType(string name)
    {
        Type? found = null;
        foreach (var t in typeof(StageTemplates).Assembly.GetTypes())
        {
            if (t.Name != name || t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            if (found != null)
            {
                Debug.LogWarning($"Two behaviours are called {name} ({found.FullName}, {t.FullName}); the stage files use {found.FullName}.");
                break;
            }
            found = t;
        }
        return found;
    }

    /// <summary>The controller's ball template (<c>GameManager.instance.preBall</c>), or null while there is none.</summary>
    // Asked once per ball a file places, so it reads the field directly.
    private static GameObject? ControllerBall() => Game.GameManager.instance?.preBall;

    /// <summary>Every template path the game can load: the stages table's, the drawn ones above level 50, the bonus ones and the emoji stage.</summary>
    public static IReadOnlyList<string> AllPaths { get; } =
    [
        .. Enumerable.Range(1, 48).Select(n => $"Stages/{n}"),
        .. Enumerable.Range(50, 22).Select(n => $"Stages/{n}"),
        .. Enumerable.Range(80, 8).Select(n => $"Stages/{n}"),
        .. Enumerable.Range(90, 8).Select(n => $"Stages/{n}"),
        "Stages/emoji",
        .. Enumerable.Range(1, 10).Select(n => $"Bonus/{n}"),
    ];

    /// <summary>
    /// Loads every template in <see cref="AllPaths"/> and names each one that is missing, faulty or lacks its
    /// "Road" child. Empty when all are sound. Faults in a file are also in the log with their line.
    /// </summary>
    public static List<string> CheckAll()
    {
        var problems = new List<string>();
        if (folder == null) return ["the stage templates are not registered"];
        foreach (var path in AllPaths)
        {
            var file = folder.FileFor(path);
            if (file == null || !File.Exists(file)) { problems.Add($"{path}: missing"); continue; }
            var t = folder.Load(path);
            if (t == null) problems.Add($"{path}: faulty");
            else if (!t.transform.GetChildren().Any(c => c.gameObject.name == "Road")) problems.Add($"{path}: no \"Road\" child");
        }
        return problems;
    }
}
