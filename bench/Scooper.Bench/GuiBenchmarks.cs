/*
 * Measures headless frames in which immediate-mode GUI code works through a thousand rows. Case
 * picks the scene that Setup builds: a window of labels, or the debug console filled with log
 * entries, optionally folded. Frame then steps the host once, whichever scene is up.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Gui;
using Engine.Hosting;
using Scooper.Debugging;

namespace Scooper.Bench;

/// <summary>
/// One frame of the immediate-mode GUI: a window with 1,000 labels in a scroll view, and the debug console
/// open on a page of 1,000 log entries, plain and folded.
/// </summary>
[MemoryDiagnoser]
public class GuiBenchmarks
{
    private HeadlessHost _host = null!;
    /// <summary>
    /// Stays null in the Labels case, which creates no console.
    /// </summary>
    private DebugConsole _console = null!;
    private readonly string[] _lines = new string[1000];

    // About the length of a real entry's stack trace.
    private static readonly string Trace = string.Concat(Enumerable.Repeat("   at Scooper.Ads.SdkShow.OnBannerLoaded(String id) in /src/Scooper/Ads/SdkShow.cs:line 120\n", 6));

    private sealed class ThousandLabels : Behaviour
    {
        public string[] lines = [];
        public System.Numerics.Vector2 scroll;

        protected override void OnGUI() => GUI.Window(0, new Rect(10, 10, 520, 900), _ =>
        {
            // The returned offset is stored and passed in again, which carries the scroll position
            // from one call to the next.
            scroll = GUILayout.BeginScrollView(scroll, false, true);
            foreach (var l in lines) GUILayout.Label(l);
            GUILayout.EndScrollView();
        }, "Labels");
    }

    [Params("Labels", "Console", "ConsoleFolded")]
    public string Case { get; set; } = "Labels";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(dataRoot: Path.Combine(Path.GetTempPath(), "scooper-bench"));
        for (int i = 0; i < _lines.Length; i++) _lines[i] = $"<size=20><color=#00E6FF>label {i}</color> with some words</size>";
        if (Case == "Labels")
        {
            new GameObject("Labels").AddComponent<ThousandLabels>().lines = _lines;
        }
        else
        {
            _console = DebugConsoleSetup.Create();
            // Only 50 different messages occur, each 20 times with the same trace: entries 7 and
            // 57 both read "Developer message 7", so the folded case has repeats to work on.
            for (int i = 0; i < 1000; i++) CollectLog.Instance!.CollectLogMessage($"Developer message {i % 50}", Trace, LogType.Log);
            _console.enabled = true;
            if (Case == "ConsoleFolded") ((DebugPage)_console._debugs[0])._isFlod = true;
        }
        _host.Step(3);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
