using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Scooper.Ads;
using Scooper.Ads.Network;

namespace Scooper.Tests;

/// <summary>
/// A headless world with a fresh ad network (its options fixed, whatever the environment says), a temporary data
/// folder and a record of every log line with the thread it arrived on.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public readonly HeadlessHost host;
    /// <summary>The world's ad network.</summary>
    public readonly AdNetwork network;
    public readonly string dataDir;
    private readonly List<(string text, bool onMain)> _log = [];
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly bool _ownsDir;

    public AdsWorld(bool offline = false, bool eu = false, int width = 540, int height = 960, string? dataDir = null)
    {
        _ownsDir = dataDir == null;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "scooper-ads-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(width, height, this.dataDir);
        network = AdNetwork.current;
        network.options = new AdNetworkOptions { offline = offline, euTraffic = eu };
        Application.logMessageReceived += OnLog;
    }

    public DrawList2D drawn => host.drawList;

    /// <summary>Every log line so far.</summary>
    public List<string> lines
    {
        get { lock (_log) return [.. _log.Select(l => l.text)]; }
    }

    /// <summary>The ad service's lines (they all hold "Developer").</summary>
    public List<string> developer => [.. lines.Where(l => l.Contains("Developer", StringComparison.Ordinal))];

    public bool allOnMainThread
    {
        get { lock (_log) return _log.All(l => l.onMain); }
    }

    public SdkShow AddService(string name = "GameManager") => new GameObject(name).AddComponent<SdkShow>();

    /// <summary>Runs the clock on, lets the network's thread answer, then delivers its lines with one more frame.</summary>
    public void Run(float seconds)
    {
        host.RunSeconds(seconds);
        Settle();
    }

    public void Settle()
    {
        Assert.True(AdNetwork.current.Flush(TimeSpan.FromSeconds(10)), "the ad network's thread did not answer in time");
        host.Step();
    }

    /// <summary>Presses and releases the pointer at the middle of a rectangle.</summary>
    public void Click(Rect r) => host.Click(r.center);

    public bool HasText(string text) => drawn.Commands.Any(c => c.kind == DrawCommandKind.Text && c.text == text);

    /// <summary>The advert of the full-screen ad on screen.</summary>
    public int ShownCreative() => AdNetwork.current.Snapshot().fullscreen!.creative;

    public bool HasTextStarting(string text) =>
        drawn.Commands.Any(c => c.kind == DrawCommandKind.Text && c.text != null && c.text.StartsWith(text, StringComparison.Ordinal));

    public List<string> Since(int count) => [.. developer.Skip(count)];

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        lock (_log) _log.Add((condition, Environment.CurrentManagedThreadId == _mainThread));
    }

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        network.Flush(TimeSpan.FromSeconds(5));
        host.Dispose();
        if (!_ownsDir) return;
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Records whether the game saw any press, to show what the ad overlay keeps for itself.</summary>
public sealed class PressProbe : Behaviour
{
    public int downs, ups;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) downs++;
        if (Input.GetMouseButtonUp(0)) ups++;
    }
}

public static class AdIds
{
    public static string banner => SdkShow.mPlacementId_native_all;
    public static string interstitial => SdkShow.mPlacementId_interstitial_all;
    public static string video => SdkShow.mPlacementId_rewardvideo_all;
}
