/*
 * Supplies the list and line markup from which the inherited Print draws the mixed-kind page.
 */
using System.Numerics;
using Engine.Gui;

namespace Scooper.Debugging;

public sealed class AllLog : DebugPage
{
    public override string Title => "<size=40>AllLog</size>";
    /// <summary>
    /// Entries here carry no stack trace, so folding merges equal texts across kinds.
    /// </summary>
    protected override List<string> Source(CollectLog log) => log.AllLogMessage;
    protected override string EntryLine(string t) => "<size=50>" + t + "</size>";
    protected override string FoldedLine(string t, int n) => "<size=50>" + n + ":</size><size=50>" + t + "</size>";
}
