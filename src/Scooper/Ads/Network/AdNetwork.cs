using System.Globalization;
using Engine.Core;

namespace Scooper.Ads.Network;

/// <summary>
/// A stand-in for an ad mediation network, simulated inside the program with house ads: nothing goes over the
/// network. Requests are made on the main thread and return at once; answers come later through the listener
/// interfaces, on the network's own thread. Full-screen ads and the banner are drawn over the game by
/// <see cref="AdNetworkView"/>, which also drives the network's clock once a frame.
/// Each world has its own, made on first use (<see cref="current"/>) and ended with it: its thread stops, and the
/// answers still queued are dropped. The listeners registered with it stay for the world's life, across scene loads.
/// </summary>
public sealed class AdNetwork : IEngineModule, IDisposable
{
    // The network's numbering of locations and consent levels.
    public const int LocationUnknown = 0, LocationInEu = 1, LocationOutsideEu = 2;
    public const int ConsentPersonalized = 0, ConsentNonPersonalized = 1, ConsentUnknown = 2;

    // Keys of the banner's load extras.
    public const string BannerSizeKey = "banner_ad_size";
    public const string InlineAdaptiveWidthKey = "inline_adaptive_width";
    public const string InlineAdaptiveOrientationKey = "inline_adaptive_orientation";
    public const int OrientationCurrent = 0, OrientationPortrait = 1, OrientationLandscape = 2;

    public const string PositionBottom = "bottom";
    public const string PositionTop = "top";

    // Error codes in the failure answers.
    public const string CodeOffline = "2001";
    public const string CodeNotReady = "3001";
    public const string CodeAlreadyShowing = "3002";
    public const string CodeTooSoon = "3003";

    public const string ConsentFileName = "ad-consent.txt";

    // The network whose thread this is, so that a listener's call reaches its own network.
    [ThreadStatic] private static AdNetwork? t_own;

    internal readonly Lock gate = new();
    private readonly CallbackThread _thread;
    private readonly List<Scheduled> _events = [];
    private int _generation;
    private double _now;
    private long _seq;
    private int _shows;
    private int? _consent;
    private bool _consentDialog;
    private bool _debugLog;
    private FullscreenAd? _fullscreen;

    private readonly record struct Scheduled(double due, long seq, int generation, Action action);

    public AdNetworkOptions options { get; set; } = AdNetworkOptions.FromEnvironment();

    public BannerAds Banner { get; }
    public InterstitialAds Interstitial { get; }
    public RewardedVideoAds RewardedVideo { get; }

    // What the game has told the network, kept for the network's reports.
    public string? channel { get; private set; }
    public string? subChannel { get; private set; }
    public IReadOnlyDictionary<string, string>? customMap { get; private set; }
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _placementData = [];

    /// <summary>A world's network; <see cref="current"/> makes one for the running world.</summary>
    public AdNetwork()
    {
        _thread = new CallbackThread(this);
        Banner = new BannerAds(this);
        Interstitial = new InterstitialAds(this);
        RewardedVideo = new RewardedVideoAds(this);
    }

    /// <summary>
    /// The network of the running world, made on its first use there; on the network's own thread, that network.
    /// </summary>
    public static AdNetwork current
    {
        get
        {
            if (t_own is { } own) return own;
            var world = World.Current ?? throw new InvalidOperationException("The ad network needs a running world.");
            if (world.FindModule<AdNetwork>() is { } found) return found;
            if (!World.IsMainThread) throw new InvalidOperationException("The ad network is made on the main thread.");
            var made = new AdNetwork();
            world.AddModule(made);
            // The view joins at the start of the next frame, so the first request's frame is not yet ticked.
            world.Post(() => world.GetModule<AdNetworkView>());
            return made;
        }
    }

    /// <summary>The running world's network if it has made one, for readers that must not make it.</summary>
    public static AdNetwork? existing => t_own ?? World.Current?.FindModule<AdNetwork>();

    internal static void OwnThread(AdNetwork network) => t_own = network;

    /// <summary>True once an initialisation has succeeded in this session.</summary>
    public bool isInitialized { get; private set; }

    /// <summary>True on the network's own thread, where the listeners are called.</summary>
    public bool IsCallbackThread => _thread.IsCurrent;

    public int callbackThreadId => _thread.managedThreadId;

    /// <summary>True while the network's thread runs: from its first answer until the world ends.</summary>
    internal bool callbackThreadRunning => _thread.isRunning;

    /// <summary>The network's clock: seconds it has been driven through in this session.</summary>
    public double now
    {
        get { lock (gate) return _now; }
    }

    // Set-up ---------------------------------------------------------------------------------------

    public void SetChannel(string value) => channel = value;

    public void SetSubChannel(string value) => subChannel = value;

    public void SetCustomMap(IReadOnlyDictionary<string, string> map) => customMap = new Dictionary<string, string>(map);

    public void SetPlacementCustomData(string placementId, IReadOnlyDictionary<string, string> data)
    {
        lock (gate) _placementData[placementId] = new Dictionary<string, string>(data);
    }

    public IReadOnlyDictionary<string, string>? GetPlacementCustomData(string placementId)
    {
        lock (gate) return _placementData.GetValueOrDefault(placementId);
    }

    /// <summary>The network's own log lines, begun with "AdNetwork: ".</summary>
    public void SetDebugLog(bool on) => _debugLog = on;

    /// <summary>The player's answer to the consent dialog, remembered in the data folder; unknown until given.</summary>
    public int GetDataConsent()
    {
        lock (gate) return _consent ??= ReadConsent();
    }

    /// <summary>Records the player's consent level and remembers it for the next run.</summary>
    public void SetDataConsent(int level)
    {
        if (level is not (ConsentPersonalized or ConsentNonPersonalized or ConsentUnknown))
            throw new ArgumentOutOfRangeException(nameof(level), level, "Not a consent level of the ad network.");
        lock (gate) _consent = level;
        try
        {
            var path = Path.Combine(Application.persistentDataPath, ConsentFileName);
            Paths.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(level.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DebugLog("consent could not be stored: " + ex.Message);
        }
    }

    public bool IsEuTraffic() => options.euTraffic;

    /// <summary>Answers once, later: in the EU, outside it, or unknown when offline.</summary>
    public void GetUserLocation(IGetLocationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Schedule(options.locationDelay, () =>
        {
            int location = options.offline ? LocationUnknown : options.euTraffic ? LocationInEu : LocationOutsideEu;
            Answer(listener, l => l.didGetUserLocation(location));
        });
    }

    /// <summary>Starts the session; answers once, later, with success or failure.</summary>
    public void Init(string appId, string appKey, IInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        DebugLog($"init app {appId} with key {AdsSettings.Mask(appKey ?? "")}");
        bool wellFormed = !string.IsNullOrEmpty(appId) && !string.IsNullOrEmpty(appKey);
        Schedule(options.initDelay, () =>
        {
            if (!wellFormed) Answer(listener, l => l.initFail("app id or app key missing"));
            else if (options.offline) Answer(listener, l => l.initFail("code:" + CodeOffline + ", no network connection"));
            else
            {
                isInitialized = true;
                Answer(listener, l => l.initSuccess());
            }
        });
    }

    /// <summary>Opens the network's consent dialog over the game; the player's choice is stored.</summary>
    public void ShowConsentDialog()
    {
        lock (gate) _consentDialog = true;
    }

    public bool isConsentDialogShowing
    {
        get { lock (gate) return _consentDialog; }
    }

    /// <summary>The dialog's buttons.</summary>
    public void AnswerConsentDialog(int level)
    {
        lock (gate)
        {
            if (!_consentDialog) return;
            _consentDialog = false;
        }
        SetDataConsent(level);
        DebugLog("consent " + level.ToString(CultureInfo.InvariantCulture));
    }

    // Full-screen ads --------------------------------------------------------------------------------

    public bool isShowingFullscreen
    {
        get { lock (gate) return _fullscreen != null; }
    }

    public AdFormat? fullscreenFormat
    {
        get { lock (gate) return _fullscreen?.format; }
    }

    /// <summary>The close button of the full-screen ad: a rewarded video closed before its end earns nothing.</summary>
    public void CloseFullscreenAd()
    {
        lock (gate) CloseFullscreen();
    }

    /// <summary>The player clicked the full-screen ad itself. House ads open nothing.</summary>
    public void ClickFullscreenAd()
    {
        lock (gate)
        {
            var ad = _fullscreen;
            if (ad == null) return;
            if (ad.format == AdFormat.Interstitial) Interstitial.AnswerClick(ad);
            else RewardedVideo.AnswerClick(ad);
        }
    }

    internal bool TryOpenFullscreen(FullscreenAd ad)
    {
        if (_fullscreen != null) return false;
        _fullscreen = ad;
        return true;
    }

    private void CloseFullscreen()
    {
        var ad = _fullscreen;
        if (ad == null) return;
        _fullscreen = null;
        if (ad.format == AdFormat.Interstitial) Interstitial.Closed(ad);
        else RewardedVideo.Closed(ad);
    }

    private void UpdateFullscreen()
    {
        var ad = _fullscreen;
        if (ad == null) return;
        if (!ad.ended && _now >= ad.openedAt + ad.playSeconds)
        {
            ad.ended = true;
            ad.closeAt = _now + (ad.format == AdFormat.RewardedVideo ? options.rewardedEndSeconds : 0);
            if (ad.format == AdFormat.Interstitial) Interstitial.Ended(ad);
            else RewardedVideo.Ended(ad);
        }
        if (ad.ended && _now >= ad.closeAt) CloseFullscreen();
    }

    internal AdCallbackInfo NewInfo(AdFormat format, string unitId, string scenario) => new()
    {
        networkType = 0,
        adSource = format switch
        {
            AdFormat.Banner => "house-banner",
            AdFormat.Interstitial => "house-interstitial",
            _ => "house-rewarded",
        },
        unitId = unitId,
        format = format,
        scenario = scenario,
        showId = ++_shows,
    };

    // The session ----------------------------------------------------------------------------------

    /// <summary>Waits until the network's thread has made every answer queued so far.</summary>
    public bool Flush(TimeSpan timeout) => _thread.Flush(timeout);

    public bool Flush() => Flush(TimeSpan.FromSeconds(5));

    /// <summary>Ends the session with the world: pending answers are dropped and the thread stops.</summary>
    public void Dispose()
    {
        lock (gate) DropSession();
        _thread.Stop(TimeSpan.FromSeconds(5));
    }

    private void DropSession()
    {
        Interlocked.Increment(ref _generation);
        _events.Clear();
        _fullscreen = null;
        _consentDialog = false;
        _now = 0;
        isInitialized = false;
        _placementData.Clear();
        Banner.ForgetAds();
        Interstitial.ForgetAds();
        RewardedVideo.ForgetAds();
    }

    internal void Schedule(float delay, Action action)
    {
        lock (gate)
        {
            var e = new Scheduled(_now + Math.Max(0f, delay), _seq++, _generation, action);
            int i = _events.Count;
            while (i > 0 && (_events[i - 1].due > e.due)) i--;
            _events.Insert(i, e);
        }
    }

    /// <summary>Queues one answer for the network's thread; it is dropped if the session ends first.</summary>
    internal void Answer<T>(T? listener, Action<T> call) where T : class
    {
        if (listener == null) return;
        int generation = Volatile.Read(ref _generation);
        _thread.Post(() =>
        {
            // With no world left, a log line would reach the receivers on this thread: drop it with the session.
            if (Volatile.Read(ref _generation) == generation && World.Current != null) call(listener);
        });
    }

    /// <summary>Moves the network's clock on: due answers go out, shown ads count down. Main thread, once a frame.</summary>
    internal void Tick(float dt)
    {
        lock (gate)
        {
            _now += Math.Max(0f, dt);
            while (_events.Count > 0 && _events[0].due <= _now + 1e-9)
            {
                var e = _events[0];
                _events.RemoveAt(0);
                if (e.generation != _generation) continue;
                try { e.action(); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
            Banner.Tick(dt);
            UpdateFullscreen();
        }
    }

    internal OverlayState Snapshot()
    {
        lock (gate)
        {
            FullscreenView? fs = null;
            if (_fullscreen is { } ad)
            {
                float remaining = (float)Math.Max(0, ad.openedAt + ad.playSeconds - _now);
                fs = new FullscreenView(ad.format, remaining, ad.playSeconds, ad.ended, ad.info.showId);
            }
            return new OverlayState(Banner.Visible(), fs, _consentDialog);
        }
    }

    internal void DebugLog(string text)
    {
        if (_debugLog) Debug.Log("AdNetwork: " + text);
    }

    private int ReadConsent()
    {
        try
        {
            var path = Path.Combine(Paths.DataDir, ConsentFileName);
            if (File.Exists(path) && int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
                && v is ConsentPersonalized or ConsentNonPersonalized)
                return v;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable answer is no answer: the dialog asks again.
        }
        return ConsentUnknown;
    }
}

/// <summary>A full-screen ad while it is shown.</summary>
internal sealed class FullscreenAd(AdFormat format, string unitId, AdCallbackInfo info, double openedAt, float playSeconds)
{
    public readonly AdFormat format = format;
    public readonly string unitId = unitId;
    public readonly AdCallbackInfo info = info;
    public readonly double openedAt = openedAt;
    public readonly float playSeconds = playSeconds;
    public bool ended;
    public double closeAt;
}

/// <summary>A shown full-screen ad as drawn; <paramref name="creative"/> picks the advert.</summary>
internal sealed record FullscreenView(AdFormat format, float remaining, float total, bool ended, int creative = 0);

internal readonly record struct BannerView(string unitId, AdSize size, string position, int creative);

internal readonly record struct OverlayState(BannerView? banner, FullscreenView? fullscreen, bool consent)
{
    public bool modal => fullscreen != null || consent;
}
