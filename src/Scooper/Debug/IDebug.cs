using System.Numerics;
using Engine.Gui;

namespace Scooper.Debugging;

/// <summary>One page of the debug console.</summary>
public interface IDebug
{
    /// <summary>The page's tab label.</summary>
    string Title { get; }

    /// <summary>Draws the page inside the console window's layout.</summary>
    void Print();

    /// <summary>Not used by the console.</summary>
    void Draw();
}

/// <summary>
/// What the four pages share: a fold button and a scroll view over one of the collector's lists. Pages differ
/// only in the list they show and how they write an entry and a folded count.
/// </summary>
public abstract class DebugPage : IDebug
{
    internal const string FoldLabel = "<size=40>折叠</size>";

    internal bool _isFlod;
    internal Vector2 _sliderVector = new(0, 50);

    // Lines already written for the list's entries, so an open console does not rebuild every line each frame.
    private readonly List<(string entry, string line)> _lines = [];

    public abstract string Title { get; }

    /// <summary>The list this page shows, or null when there is no collector.</summary>
    protected abstract List<string>? Source(CollectLog log);

    protected abstract string EntryLine(string t);

    protected abstract string FoldedLine(string t, int n);

    public void Print()
    {
        if (GUILayout.Button(FoldLabel)) _isFlod = !_isFlod;
        _sliderVector = GUILayout.BeginScrollView(_sliderVector, false, true);
        try
        {
            var log = CollectLog.Instance;
            var list = log == null ? null : Source(log);
            if (list == null) return;
            if (_isFlod)
            {
                foreach (var (t, n) in log!.GetFoldLogMessage(list)!)
                    GUILayout.Label(FoldedLine(t, n));
            }
            else
            {
                // By index: a message logged while the page draws must not break the walk.
                for (int i = 0; i < list.Count; i++) GUILayout.Label(LineOf(i, list[i]));
                if (_lines.Count > list.Count) _lines.RemoveRange(list.Count, _lines.Count - list.Count);
            }
        }
        finally
        {
            GUILayout.EndScrollView();
        }
    }

    public void Draw() { }

    private string LineOf(int i, string entry)
    {
        if (i < _lines.Count && ReferenceEquals(_lines[i].entry, entry)) return _lines[i].line;
        var line = EntryLine(entry);
        if (i < _lines.Count) _lines[i] = (entry, line);
        else _lines.Add((entry, line));
        return line;
    }
}

public sealed class PrintDebugLog : DebugPage
{
    public override string Title => "<size=40>LOG</size>";
    protected override List<string> Source(CollectLog log) => log.LogString;
    protected override string EntryLine(string t) => "<color=#00E6FF><size=50>" + t + "</size></color>";
    protected override string FoldedLine(string t, int n) => "<size=50>" + n + ":</size><color=#00E6FF><size=50>" + t + "</size></color>";
}

/// <summary>Shows exceptions; errors reach only the all-messages page.</summary>
public sealed class PrintDebugLogError : DebugPage
{
    public override string Title => "<size=40>ERRORLOG</size>";
    protected override List<string> Source(CollectLog log) => log.ExceptionSting;
    protected override string EntryLine(string t) => "<size=50>" + t + "</size>";
    protected override string FoldedLine(string t, int n) => "<color=#FF0000><size=50>" + n + ":</size></color><size=50>" + t + "</size>";
}

public sealed class PrintDebuWarnning : DebugPage
{
    public override string Title => "<size=40>WARNGLOG</size>";
    protected override List<string> Source(CollectLog log) => log.WarningString;
    protected override string EntryLine(string t) => "<size=50>" + t + "</size>";
    protected override string FoldedLine(string t, int n) => "<color=#FFFF00><size=50>" + n + ":</size></color><size=50>" + t + "</size>";
}

public sealed class AllLog : DebugPage
{
    public override string Title => "<size=40>AllLog</size>";
    protected override List<string> Source(CollectLog log) => log.AllLogMessage;
    protected override string EntryLine(string t) => "<size=50>" + t + "</size>";
    protected override string FoldedLine(string t, int n) => "<size=50>" + n + ":</size><size=50>" + t + "</size>";
}
