using System.Numerics;
using Engine.Gui;

namespace Scooper.Debugging;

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
