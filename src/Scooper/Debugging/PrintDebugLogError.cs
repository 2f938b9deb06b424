/*
 * Gives DebugPage the collector's ExceptionSting list, which the inherited Print draws line by
 * line or folded with counts.
 */
using System.Numerics;
using Engine.Gui;

namespace Scooper.Debugging;

/// <summary>Shows exceptions; errors reach only the all-messages page.</summary>
public sealed class PrintDebugLogError : DebugPage
{
    public override string Title => "<size=40>ERRORLOG</size>";
    protected override List<string> Source(CollectLog log) => log.ExceptionSting;
    protected override string EntryLine(string t) => "<size=50>" + t + "</size>";
    /// <summary>
    /// Red marks the count alone, so unfolded entries show no red at all.
    /// </summary>
    protected override string FoldedLine(string t, int n) => "<color=#FF0000><size=50>" + n + ":</size></color><size=50>" + t + "</size>";
}
