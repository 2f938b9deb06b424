/*
 * Gives DebugPage the collector's LogString list and colours its text cyan, folded or not.
 */
using System.Numerics;
using Engine.Gui;

namespace Scooper.Debugging;

public sealed class PrintDebugLog : DebugPage
{
    public override string Title => "<size=40>LOG</size>";
    protected override List<string> Source(CollectLog log) => log.LogString;
    /// <summary>
    /// DebugPage keeps the returned line per entry, so it must depend on t alone.
    /// </summary>
    protected override string EntryLine(string t) => "<color=#00E6FF><size=50>" + t + "</size></color>";
    protected override string FoldedLine(string t, int n) => "<size=50>" + n + ":</size><color=#00E6FF><size=50>" + t + "</size></color>";
}
