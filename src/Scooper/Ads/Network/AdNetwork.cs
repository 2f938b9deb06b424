using System.Globalization;
using Engine.Core;

namespace Scooper.Ads.Network;

/// <summary>
/// A stand-in for an ad mediation network, simulated inside the program with house ads: nothing goes over the
/// network. Requests are made on the main thread and return at once; answers come later through the listener
/// interfaces, on the network's own thread. Full-screen ads and the banner are drawn over the game by
/// <see cref="AdNetworkView"/>, which also drives the network's clock once a frame.
/// </summary>
public static class AdNetwork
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

    internal static readonly Lock gate = new();
    private static readonly CallbackThread s_thread = new();
    private static readonly List<Scheduled> s_events = [];
    private static int s_generation;
    private static World? s_world;
    private static double s_now;
    private static long s_seq;
    private static int s_shows;
    private static int? s_consent;
    private static bool s_consentDialog;
    private static bool s_debugLog;
    private static FullscreenAd? s_fullscreen;

    private readonly record struct Scheduled(double due, long seq, int generation, Action action);

    public static AdNetworkOptions options { get; set; } = AdNetworkOptions.FromEnvironment();

    public static BannerAds Banner { get; } = new();
    public static InterstitialAds Interstitial { get; } = new();
    public static RewardedVideoAds RewardedVideo { get; } = new();

    // What the game has told the network, kept for the network's reports.
    public static string? channel { get; private set; }
    public static string? subChannel { get; private set; }
    public static IReadOnlyDictionary<string, string>? customMap { get; private set; }
    private static readonly Dictionary<string, IReadOnlyDictionary<string, string>> s_placementData = [];

    /// <summary>True once an initialisation has succeeded in this session.</summary>
    public static bool isInitialized { get; private set; }

    /// <summary>True on the network's own thread, where the listeners are called.</summary>
    public static bool IsCallbackThread => s_thread.IsCurrent;

    public static int callbackThreadId => s_thread.managedThreadId;

    /// <summary>The network's clock: seconds it has been driven through in this session.</summary>
    public static double now
    {
        get { lock (gate) return s_now; }
    }

    // Set-up ---------------------------------------------------------------------------------------

    public static void SetChannel(string value)
    {
        Attach();
        channel = value;
    }

    public static void SetSubChannel(string value)
    {
        Attach();
        subChannel = value;
    }

    public static void SetCustomMap(IReadOnlyDictionary<string, string> map)
    {
        Attach();
        customMap = new Dictionary<string, string>(map);
    }

    public static void SetPlacementCustomData(string placementId, IReadOnlyDictionary<string, string> data)
    {
        Attach();
        lock (gate) s_placementData[placementId] = new Dictionary<string, string>(data);
    }

    public static IReadOnlyDictionary<string, string>? GetPlacementCustomData(string placementId)
    {
        lock (gate) return s_placementData.GetValueOrDefault(placementId);
    }

    /// <summary>The network's own log lines, begun with "AdNetwork: ".</summary>
    public static void SetDebugLog(bool on)
    {
        Attach();
        s_debugLog = on;
    }

    /// <summary>The player's answer to the consent dialog, remembered in the data folder; unknown until given.</summary>
    public static int GetDataConsent()
    {
        lock (gate) return s_consent ??= ReadConsent();
    }

    /// <summary>Records the player's consent level and remembers it for the next run.</summary>
    public static void SetDataConsent(int level)
    {
        if (level is not (ConsentPersonalized or ConsentNonPersonalized or ConsentUnknown))
            throw new ArgumentOutOfRangeException(nameof(level), level, "Not a consent level of the ad network.");
        lock (gate) s_consent = level;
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

    public static bool IsEuTraffic()
    {
        Attach();
        return options.euTraffic;
    }

    /// <summary>Answers once, later: in the EU, outside it, or unknown when offline.</summary>
    public static void GetUserLocation(IGetLocationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Attach();
        Schedule(options.locationDelay, () =>
        {
            int location = options.offline ? LocationUnknown : options.euTraffic ? LocationInEu : LocationOutsideEu;
            Answer(listener, l => l.didGetUserLocation(location));
        });
    }

    /// <summary>Starts the session; answers once, later, with success or failure.</summary>
    public static void Init(string appId, string appKey, IInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Attach();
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
    public static void ShowConsentDialog()
    {
        lock (gate) s_consentDialog = true;
    }

    public static bool isConsentDialogShowing
    {
        get { lock (gate) return s_consentDialog; }
    }

    /// <summary>The dialog's buttons.</summary>
    public static void AnswerConsentDialog(int level)
    {
        lock (gate)
        {
            if (!s_consentDialog) return;
            s_consentDialog = false;
        }
        SetDataConsent(level);
        DebugLog("consent " + level.ToString(CultureInfo.InvariantCulture));
    }

    // Full-screen ads --------------------------------------------------------------------------------

    public static bool isShowingFullscreen
    {
        get { lock (gate) return s_fullscreen != null; }
    }

    public static AdFormat? fullscreenFormat
    {
        get { lock (gate) return s_fullscreen?.format; }
    }

    /// <summary>The close button of the full-screen ad: a rewarded video closed before its end earns nothing.</summary>
    public static void CloseFullscreenAd()
    {
        lock (gate) CloseFullscreen();
    }

    /// <summary>The player clicked the full-screen ad itself. House ads open nothing.</summary>
    public static void ClickFullscreenAd()
    {
        lock (gate)
        {
            var ad = s_fullscreen;
            if (ad == null) return;
            if (ad.format == AdFormat.Interstitial) Interstitial.AnswerClick(ad);
            else RewardedVideo.AnswerClick(ad);
        }
    }

    internal static bool TryOpenFullscreen(FullscreenAd ad)
    {
        if (s_fullscreen != null) return false;
        s_fullscreen = ad;
        return true;
    }

    private static void CloseFullscreen()
    {
        var ad = s_fullscreen;
        if (ad == null) return;
        s_fullscreen = null;
        if (ad.format == AdFormat.Interstitial) Interstitial.Closed(ad);
        else RewardedVideo.Closed(ad);
    }

    private static void UpdateFullscreen()
    {
        var ad = s_fullscreen;
        if (ad == null) return;
        if (!ad.ended && s_now >= ad.openedAt + ad.playSeconds)
        {
            ad.ended = true;
            ad.closeAt = s_now + (ad.format == AdFormat.RewardedVideo ? options.rewardedEndSeconds : 0);
            if (ad.format == AdFormat.Interstitial) Interstitial.Ended(ad);
            else RewardedVideo.Ended(ad);
        }
        if (ad.ended && s_now >= ad.closeAt) CloseFullscreen();
    }

    internal static AdCallbackInfo NewInfo(AdFormat format, string unitId, string scenario) => new()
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
        showId = ++s_shows,
    };

    // The session ----------------------------------------------------------------------------------

    /// <summary>Waits until the network's thread has made every answer queued so far.</summary>
    public static bool Flush(TimeSpan timeout) => s_thread.Flush(timeout);

    public static bool Flush() => Flush(TimeSpan.FromSeconds(5));

    /// <summary>Forgets everything, listeners and options included, for tests.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            DropSession();
            s_world = null;
            s_consent = null;
            s_debugLog = false;
            channel = subChannel = null;
            customMap = null;
            options = AdNetworkOptions.FromEnvironment();
            Banner.ForgetListener();
            Interstitial.ForgetListener();
            RewardedVideo.ForgetListener();
        }
    }

    /// <summary>
    /// Binds the network to the running world. A new world starts a new session: the ads and pending answers
    /// of the old one are dropped, while the registered listeners stay, as they would in a long-lived process.
    /// </summary>
    internal static void Attach()
    {
        if (!World.IsMainThread) return;
        var w = World.Current;
        if (ReferenceEquals(w, s_world)) return;
        lock (gate)
        {
            if (s_world != null) DropSession();
            s_world = w;
        }
        // A request may come from inside another module's hook, while the world walks its modules:
        // the view joins at the start of the next frame instead.
        if (w != null && w.FindModule<AdNetworkView>() == null) w.Post(() => w.GetModule<AdNetworkView>());
    }

    private static void DropSession()
    {
        Interlocked.Increment(ref s_generation);
        s_events.Clear();
        s_fullscreen = null;
        s_consentDialog = false;
        s_now = 0;
        isInitialized = false;
        s_placementData.Clear();
        Banner.ForgetAds();
        Interstitial.ForgetAds();
        RewardedVideo.ForgetAds();
    }

    internal static void Schedule(float delay, Action action)
    {
        lock (gate)
        {
            var e = new Scheduled(s_now + Math.Max(0f, delay), s_seq++, s_generation, action);
            int i = s_events.Count;
            while (i > 0 && (s_events[i - 1].due > e.due)) i--;
            s_events.Insert(i, e);
        }
    }

    /// <summary>Queues one answer for the network's thread; it is dropped if the session ends first.</summary>
    internal static void Answer<T>(T? listener, Action<T> call) where T : class
    {
        if (listener == null) return;
        int generation = Volatile.Read(ref s_generation);
        s_thread.Post(() =>
        {
            // With no world left, a log line would reach the receivers on this thread: drop it with the session.
            if (Volatile.Read(ref s_generation) == generation && World.Current != null) call(listener);
        });
    }

    /// <summary>Moves the network's clock on: due answers go out, shown ads count down. Main thread, once a frame.</summary>
    internal static void Tick(float dt)
    {
        lock (gate)
        {
            s_now += Math.Max(0f, dt);
            while (s_events.Count > 0 && s_events[0].due <= s_now + 1e-9)
            {
                var e = s_events[0];
                s_events.RemoveAt(0);
                if (e.generation != s_generation) continue;
                try { e.action(); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
            Banner.Tick(dt);
            UpdateFullscreen();
        }
    }

    internal static OverlayState Snapshot()
    {
        lock (gate)
        {
            FullscreenView? fs = null;
            if (s_fullscreen is { } ad)
            {
                float remaining = (float)Math.Max(0, ad.openedAt + ad.playSeconds - s_now);
                fs = new FullscreenView(ad.format, remaining, ad.playSeconds, ad.ended, ad.info.showId);
            }
            return new OverlayState(Banner.Visible(), fs, s_consentDialog);
        }
    }

    internal static void DebugLog(string text)
    {
        if (s_debugLog) Debug.Log("AdNetwork: " + text);
    }

    private static int ReadConsent()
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
