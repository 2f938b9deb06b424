using Engine.Core;

namespace Scooper.Debugging;

/// <summary>
/// Keeps the messages of the engine's log while enabled, filed by kind, for the debug console to show: the latest
/// <see cref="MaxEntries"/> of each list. The lists are never replaced and only the console's clear button empties them.
/// </summary>
public class CollectLog : Behaviour
{
    /// <summary>
    /// Entries kept per list. Each carries its stack trace (a few kilobytes), and a game left running for hours logs
    /// a dozen lines a level: without a limit the console's lists alone would grow for as long as the game runs.
    /// </summary>
    public const int MaxEntries = 500;

    /// <summary>The collector created last.</summary>
    public static CollectLog? Instance;

    public readonly List<string> ExceptionSting = [];
    public readonly List<string> ErrorString = [];
    public readonly List<string> WarningString = [];
    public readonly List<string> LogString = [];
    /// <summary>Every collected message's text alone, in arrival order.</summary>
    public readonly List<string> AllLogMessage = [];

    private bool _registered;
    private World? _world;

    protected override void Awake()
    {
        Instance = this;
        _world = World.Current;
    }

    protected override void OnEnable() => RegisterReportLogMessage();

    protected override void OnDisable() => UnregisterReportLogMessage();

    protected override void OnDestroy()
    {
        // A destroyed collector no longer hears the log, so it should not be found either.
        if (Instance == this) Instance = null;
    }

    /// <summary>A world ends without calls: its collector stops hearing the log, which outlives it.</summary>
    internal static void ResetStatics()
    {
        Instance?.UnregisterReportLogMessage();
        Instance = null;
    }

    public void RegisterReportLogMessage()
    {
        if (_registered) return;
        _registered = true;
        Application.logMessageReceived += CollectLogMessage;
    }

    public void UnregisterReportLogMessage()
    {
        if (!_registered) return;
        _registered = false;
        Application.logMessageReceived -= CollectLogMessage;
    }

    public void CollectLogMessage(string condition, string stacktrace, LogType type)
    {
        // The log outlives worlds: a collector left behind by an ended one stops listening.
        if (_world != null && World.Current != _world)
        {
            UnregisterReportLogMessage();
            return;
        }
        var list = type switch
        {
            LogType.Error => ErrorString,
            LogType.Warning => WarningString,
            LogType.Log => LogString,
            LogType.Exception => ExceptionSting,
            _ => null, // assertions, and any kind not known here
        };
        if (list == null) return;
        Keep(AllLogMessage, condition);
        Keep(list, condition + "\n" + stacktrace + "\n");
    }

    private static void Keep(List<string> list, string entry)
    {
        if (list.Count >= MaxEntries) list.RemoveAt(0);
        list.Add(entry);
    }

    /// <summary>Distinct texts of a list with how often each occurs, in order of first occurrence; null for no list.</summary>
    public OrderedDictionary<string, int>? GetFoldLogMessage(List<string>? logs)
    {
        if (logs == null) return null;
        var fold = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < logs.Count; i++)
        {
            var t = logs[i];
            fold[t] = fold.TryGetValue(t, out int n) ? n + 1 : 1;
        }
        return fold;
    }
}
