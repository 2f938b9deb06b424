/*
 * Gives DebugPage the collector's warnings and their markup; the inherited Print does the drawing,
 * folding and scrolling.
 */
using System.Numerics;
using Engine.Gui;

namespace Scooper.Debugging;

public sealed class PrintDebuWarnning : DebugPage
{
    public override string Title => "<size=40>WARNGLOG</size>";
    protected override List<string> Source(CollectLog log) => log.WarningString;
    protected override string EntryLine(string t) => "<size=50>" + t + "</size>";
    /// <summary>
    /// Only the count is yellow: "x" with n = 3 reads "3:x".
    /// </summary>
    protected override string FoldedLine(string t, int n) => "<color=#FFFF00><size=50>" + n + ":</size></color><size=50>" + t + "</size>";
}
