/*
 * Keeps the state of banner, interstitial and rewarded-video placements and turns requests,
 * passing time and clicks into listener calls. Each class has one listener and a dictionary of
 * slots by placement id, filled on first use. A load changes its slot from a callback that
 * AdNetwork.Schedule runs after loadDelay, and a later show relies on that state. Banners are
 * advanced by Tick and read through Visible, while the full-screen formats open a FullscreenAd and
 * report on it through Ended, Closed and AnswerClick. The public methods lock AdNetwork.gate
 * themselves; Tick, Visible, Ended, Closed, the Forget methods and the private helpers take no
 * lock and rely on the caller holding it.
 */
namespace Scooper.Ads.Network;

// The three kinds of placement. Their state is guarded by AdNetwork.gate; requests come from the main thread,
// answers leave through AdNetwork.Answer for the network's thread.

/// <summary>Banner placements: a strip drawn at the bottom of the window while loaded and shown.</summary>
public sealed class BannerAds
{
    /// <summary>
    /// One placement's state, made by the first Load or Show that names it and kept until
    /// ForgetAds. Hide and the queries do not create one.
    /// </summary>
    private sealed class Slot(string unitId)
    {
        public readonly string unitId = unitId;
        /// <summary>
        /// Used until a load brings a valid size; a later load without one keeps the size already
        /// here.
        /// </summary>
        public AdSize size = new(320, 50);
        public string position = AdNetwork.PositionBottom;
        /// <summary>
        /// A finished load sets loaded, and hiding leaves it set, so a hidden banner can return
        /// without a new load. Show sets wanted; Hide and TapClose clear it. A finished load clears
        /// impressed, so each load can earn one impression.
        /// </summary>
        public bool loaded, wanted, impressed;
        /// <summary>
        /// Goes up with each finished load and each successful refresh, which makes the drawn
        /// advert change.
        /// </summary>
        public int creative;
        /// <summary>
        /// Seconds on screen since the last load or refresh; it stands still while the banner is
        /// hidden.
        /// </summary>
        public float sinceRefresh;
        /// <summary>
        /// Null until the first impression; afterwards clicks and closes report the same info as
        /// the latest impression or refresh.
        /// </summary>
        public AdCallbackInfo? info;
    }

    private readonly Dictionary<string, Slot> _slots = [];
    private IBannerListener? _listener;
    /// <summary>
    /// Decides which banner Visible prefers when several placements are wanted at once.
    /// </summary>
    private string? _lastShown;

    /// <summary>How many times a listener has been set in this process, for tests.</summary>
    public int listenerRegistrations { get; private set; }

    /// <summary>
    /// There is one listener for all banner placements, and a new one replaces the old. Null throws
    /// before anything is changed or counted.
    /// </summary>
    public void SetListener(IBannerListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        AdNetwork.Attach();
        lock (AdNetwork.gate)
        {
            _listener = listener;
            listenerRegistrations++;
        }
    }

    /// <summary>Loads a banner; its size comes from the extras' <see cref="AdNetwork.BannerSizeKey"/>.</summary>
    public void Load(string placementId, IReadOnlyDictionary<string, object>? extras = null)
    {
        AdNetwork.Attach();
        AdNetwork.DebugLog("load banner " + placementId);
        lock (AdNetwork.gate)
        {
            var slot = SlotFor(placementId);
            // A missing key, a value of another type or a size such as 728 x 0 is ignored and the
            // slot keeps its size. A valid size applies at once, not when the load finishes, so a
            // banner already on screen changes size immediately.
            if (extras != null && extras.TryGetValue(AdNetwork.BannerSizeKey, out var s) && s is AdSize { width: > 0, height: > 0 } size)
                slot.size = size;
            // The callback reads the offline option and _listener when it runs, so a change made
            // during the delay counts.
            AdNetwork.Schedule(AdNetwork.options.loadDelay, () =>
            {
                if (AdNetwork.options.offline)
                {
                    // A failed load leaves the slot alone: a banner loaded earlier stays loaded
                    // and keeps its creative.
                    AdNetwork.Answer(_listener, l => l.onAdLoadFail(placementId, AdNetwork.CodeOffline, "no network connection"));
                    return;
                }
                slot.loaded = true;
                slot.creative++;
                // Makes the next Tick that finds the banner shown report a fresh impression, and
                // gives the new creative a full refresh period.
                slot.impressed = false;
                slot.sinceRefresh = 0;
                AdNetwork.Answer(_listener, l => l.onAdLoad(placementId));
            });
        }
    }

    /// <summary>Shows the banner as soon as it is loaded, and keeps it shown until hidden.</summary>
    public void Show(string placementId, string position = AdNetwork.PositionBottom)
    {
        AdNetwork.Attach();
        lock (AdNetwork.gate)
        {
            // The slot may not be loaded yet. The wish is stored here, and Tick and Visible act on
            // it once loaded is set as well.
            var slot = SlotFor(placementId);
            slot.wanted = true;
            slot.position = position;
            _lastShown = placementId;
        }
    }

    public void Hide(string placementId)
    {
        AdNetwork.Attach();
        lock (AdNetwork.gate)
            if (_slots.TryGetValue(placementId, out var slot)) slot.wanted = false;
    }

    /// <summary>Loaded and asked to show: on screen.</summary>
    public bool IsShowing(string placementId)
    {
        lock (AdNetwork.gate)
            return _slots.TryGetValue(placementId, out var slot) && slot.loaded && slot.wanted;
    }

    public bool IsLoaded(string placementId)
    {
        lock (AdNetwork.gate)
            return _slots.TryGetValue(placementId, out var slot) && slot.loaded;
    }

    /// <summary>
    /// Reports impressions and refreshes for banners both loaded and wanted. Nothing in the loop
    /// may add a slot, because adding to a dictionary while it is enumerated makes the enumeration
    /// throw.
    /// </summary>
    internal void Tick(float dt)
    {
        foreach (var slot in _slots.Values)
        {
            if (!slot.loaded || !slot.wanted) continue;
            if (!slot.impressed)
            {
                slot.impressed = true;
                slot.info = AdNetwork.NewInfo(AdFormat.Banner, slot.unitId, "");
                // The answer runs later on another thread, so it captures this local; slot.info
                // may have been replaced by a refresh by then.
                var info = slot.info;
                AdNetwork.Answer(_listener, l => l.onAdImpress(slot.unitId, info));
            }
            slot.sinceRefresh += dt;
            if (slot.sinceRefresh < AdNetwork.options.bannerRefreshSeconds) continue;
            // Starts again from zero, dropping any overshoot: with a period of 30, a frame that
            // reaches 30.4 refreshes and the next one is due 30 seconds later. Resetting before
            // the offline test means a failed refresh also waits a full period instead of failing
            // every frame.
            slot.sinceRefresh = 0;
            if (AdNetwork.options.offline)
            {
                AdNetwork.Answer(_listener, l => l.onAdAutoRefreshFail(slot.unitId, AdNetwork.CodeOffline, "no network connection"));
                continue;
            }
            slot.creative++;
            slot.info = AdNetwork.NewInfo(AdFormat.Banner, slot.unitId, "");
            var refreshed = slot.info;
            AdNetwork.Answer(_listener, l => l.onAdAutoRefresh(slot.unitId, refreshed));
        }
    }

    /// <summary>The banner on screen: the one shown last, if it is loaded.</summary>
    internal BannerView? Visible()
    {
        if (_lastShown != null && _slots.TryGetValue(_lastShown, out var last) && last.loaded && last.wanted) return View(last);
        // The banner shown last may be hidden, closed or still loading; then any other loaded and
        // wanted one takes its place.
        foreach (var slot in _slots.Values)
            if (slot.loaded && slot.wanted) return View(slot);
        return null;

        static BannerView View(Slot s) => new(s.unitId, s.size, s.position, s.creative);
    }

    internal void Click(string unitId)
    {
        lock (AdNetwork.gate)
        {
            if (!_slots.TryGetValue(unitId, out var slot) || !slot.loaded) return;
            // The info is still null if the click comes before the first Tick that sees the
            // banner, so one is made for this answer without being stored.
            var info = slot.info ?? AdNetwork.NewInfo(AdFormat.Banner, unitId, "");
            AdNetwork.Answer(_listener, l => l.onAdClick(unitId, info));
        }
    }

    /// <summary>The banner's own close button: it goes until it is next shown.</summary>
    internal void TapClose(string unitId)
    {
        lock (AdNetwork.gate)
        {
            // Once wanted is cleared, a second tap ends here, so one closing gives one pair of
            // answers: the button tap first, then the close.
            if (!_slots.TryGetValue(unitId, out var slot) || !slot.wanted) return;
            slot.wanted = false;
            var info = slot.info ?? AdNetwork.NewInfo(AdFormat.Banner, unitId, "");
            AdNetwork.Answer(_listener, l => l.onAdCloseButtonTapped(unitId, info));
            AdNetwork.Answer(_listener, l => l.onAdClose(unitId));
        }
    }

    /// <summary>
    /// Drops the placements but keeps the listener and its count; ForgetListener does the reverse,
    /// so the two can be used separately.
    /// </summary>
    internal void ForgetAds()
    {
        _slots.Clear();
        _lastShown = null;
    }

    internal void ForgetListener()
    {
        _listener = null;
        listenerRegistrations = 0;
    }

    private Slot SlotFor(string placementId)
    {
        if (!_slots.TryGetValue(placementId, out var slot)) _slots[placementId] = slot = new Slot(placementId);
        return slot;
    }
}

/// <summary>Interstitial placements: a full-screen ad that closes by itself after a few seconds.</summary>
public sealed class InterstitialAds
{
    /// <summary>
    /// Key in the extras of Show, read for rewarded videos too. Its value goes into the callback
    /// info, or an empty string when it is missing.
    /// </summary>
    public const string ScenarioKey = "Scenario";

    private sealed class Slot
    {
        /// <summary>
        /// Set by a finished load and used up by a successful Show, so each load pays for one
        /// showing.
        /// </summary>
        public bool loaded;
        /// <summary>
        /// The extras of the latest load, kept so that Closed can repeat that load.
        /// </summary>
        public IReadOnlyDictionary<string, string>? extras;
    }

    private readonly Dictionary<string, Slot> _slots = [];
    private IInterstitialListener? _listener;
    /// <summary>
    /// Shared by all interstitial placements, so showing one also holds back the others. Negative
    /// infinity makes the elapsed time infinite, which lets the first show pass whatever the
    /// interval.
    /// </summary>
    private double _lastShownAt = double.NegativeInfinity;

    public int listenerRegistrations { get; private set; }

    public void SetListener(IInterstitialListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        AdNetwork.Attach();
        lock (AdNetwork.gate)
        {
            _listener = listener;
            listenerRegistrations++;
        }
    }

    public void Load(string placementId, IReadOnlyDictionary<string, string>? extras = null)
    {
        AdNetwork.Attach();
        AdNetwork.DebugLog("load interstitial " + placementId);
        lock (AdNetwork.gate) LoadLocked(placementId, extras);
    }

    public bool IsReady(string placementId)
    {
        lock (AdNetwork.gate) return _slots.TryGetValue(placementId, out var slot) && slot.loaded;
    }

    /// <summary>
    /// Shows a loaded interstitial. Nothing loaded, another full-screen ad open, or the last interstitial too
    /// recent: the answer is <see cref="IInterstitialListener.onInterstitialAdFailedToShow"/>.
    /// </summary>
    public void Show(string placementId, IReadOnlyDictionary<string, string>? extras = null)
    {
        AdNetwork.Attach();
        AdNetwork.DebugLog("show interstitial " + placementId);
        lock (AdNetwork.gate)
        {
            var slot = SlotFor(placementId);
            double now = AdNetwork.now;
            string scenario = extras?.GetValueOrDefault(ScenarioKey) ?? "";
            // With an interval of 30 and the last show at 100, a request at 120 is refused (20 <
            // 30) and one at 130 passes. A refusal leaves loaded as it was, so the same ad can be
            // tried again later.
            if (!slot.loaded || AdNetwork.isShowingFullscreen || now - _lastShownAt < AdNetwork.options.interstitialMinInterval)
            {
                AdNetwork.Answer(_listener, l => l.onInterstitialAdFailedToShow(placementId));
                return;
            }
            // This one info travels inside the FullscreenAd, so the show, click, end and close
            // answers all carry the same one.
            var info = AdNetwork.NewInfo(AdFormat.Interstitial, placementId, scenario);
            AdNetwork.TryOpenFullscreen(new FullscreenAd(AdFormat.Interstitial, placementId, info, now, AdNetwork.options.interstitialSeconds));
            slot.loaded = false;
            _lastShownAt = now;
            AdNetwork.Answer(_listener, l => l.onInterstitialAdShow(placementId, info));
            AdNetwork.Answer(_listener, l => l.onInterstitialAdStartPlayingVideo(placementId, info));
        }
    }

    internal void Ended(FullscreenAd ad) =>
        AdNetwork.Answer(_listener, l => l.onInterstitialAdEndPlayingVideo(ad.unitId, ad.info));

    /// <summary>
    /// When reloadAfterShow is on, the placement fills itself again with the extras of its last
    /// load, not those given to Show.
    /// </summary>
    internal void Closed(FullscreenAd ad)
    {
        AdNetwork.Answer(_listener, l => l.onInterstitialAdClose(ad.unitId, ad.info));
        if (AdNetwork.options.reloadAfterShow) LoadLocked(ad.unitId, SlotFor(ad.unitId).extras);
    }

    internal void AnswerClick(FullscreenAd ad) =>
        AdNetwork.Answer(_listener, l => l.onInterstitialAdClick(ad.unitId, ad.info));

    internal void ForgetAds()
    {
        _slots.Clear();
        _lastShownAt = double.NegativeInfinity;
    }

    internal void ForgetListener()
    {
        _listener = null;
        listenerRegistrations = 0;
    }

    /// <summary>
    /// Shared by Load and Closed. The extras are copied, so changes the caller makes to its
    /// dictionary later do not reach the automatic reload.
    /// </summary>
    private void LoadLocked(string placementId, IReadOnlyDictionary<string, string>? extras)
    {
        var slot = SlotFor(placementId);
        slot.extras = extras == null ? null : new Dictionary<string, string>(extras);
        // Nothing here cancels an earlier load, so two loads in a row each send their own answer.
        // An offline failure does not clear loaded, so an ad already waiting can still be shown.
        AdNetwork.Schedule(AdNetwork.options.loadDelay, () =>
        {
            if (AdNetwork.options.offline)
            {
                AdNetwork.Answer(_listener, l => l.onInterstitialAdLoadFail(placementId, AdNetwork.CodeOffline, "no network connection"));
                return;
            }
            slot.loaded = true;
            AdNetwork.Answer(_listener, l => l.onInterstitialAdLoad(placementId));
        });
    }

    private Slot SlotFor(string placementId)
    {
        if (!_slots.TryGetValue(placementId, out var slot)) _slots[placementId] = slot = new Slot();
        return slot;
    }
}

/// <summary>Rewarded-video placements: a full-screen video that earns its reward when watched to the end.</summary>
public sealed class RewardedVideoAds
{
    private sealed class Slot
    {
        public bool ready;
        /// <summary>
        /// Number of the current round of loads, raised by Clean. A load remembers the number it
        /// started with and does nothing if it has changed.
        /// </summary>
        public int serial;
        public IReadOnlyDictionary<string, string>? extras;
        /// <summary>
        /// Kept apart from loading: Clean and new loads leave it alone, and ForgetAds drops it with
        /// the slot.
        /// </summary>
        public IReadOnlyDictionary<string, object>? settings;
    }

    private readonly Dictionary<string, Slot> _slots = [];
    private IRewardedVideoListener? _listener;

    public int listenerRegistrations { get; private set; }

    public void SetListener(IRewardedVideoListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        AdNetwork.Attach();
        lock (AdNetwork.gate)
        {
            _listener = listener;
            listenerRegistrations++;
        }
    }

    /// <summary>Per-network settings for a placement: network type, written in decimal, to that network's JSON options.</summary>
    public void AddSettings(string placementId, IReadOnlyDictionary<string, object> settings)
    {
        AdNetwork.Attach();
        // Replaces the placement's earlier settings as a whole, without merging. Since a new copy
        // is stored each time, a dictionary already handed out by GetSettings does not change.
        lock (AdNetwork.gate) SlotFor(placementId).settings = new Dictionary<string, object>(settings);
    }

    public IReadOnlyDictionary<string, object>? GetSettings(string placementId)
    {
        // Null when the placement is unknown or has had no settings; asking does not create a
        // slot.
        lock (AdNetwork.gate) return _slots.TryGetValue(placementId, out var slot) ? slot.settings : null;
    }

    public void Load(string placementId, IReadOnlyDictionary<string, string>? extras = null)
    {
        AdNetwork.Attach();
        AdNetwork.DebugLog("load rewarded video " + placementId);
        lock (AdNetwork.gate) LoadLocked(placementId, extras);
    }

    public bool HasAdReady(string placementId)
    {
        AdNetwork.Attach();
        lock (AdNetwork.gate) return _slots.TryGetValue(placementId, out var slot) && slot.ready;
    }

    /// <summary>Plays a ready video; without one, the answer is <see cref="IRewardedVideoListener.onRewardedVideoAdPlayFail"/>.</summary>
    public void Show(string placementId, IReadOnlyDictionary<string, string>? extras = null)
    {
        AdNetwork.Attach();
        AdNetwork.DebugLog("show rewarded video " + placementId);
        lock (AdNetwork.gate)
        {
            var slot = SlotFor(placementId);
            // This is tested before the open ad, so a placement with nothing ready answers
            // CodeNotReady even while another ad is showing.
            if (!slot.ready)
            {
                AdNetwork.Answer(_listener, l => l.onRewardedVideoAdPlayFail(placementId, AdNetwork.CodeNotReady, "no ad ready to show"));
                return;
            }
            // The video stays ready after this refusal and can be shown once the other ad has
            // gone.
            if (AdNetwork.isShowingFullscreen)
            {
                AdNetwork.Answer(_listener, l => l.onRewardedVideoAdPlayFail(placementId, AdNetwork.CodeAlreadyShowing, "another ad is showing"));
                return;
            }
            string scenario = extras?.GetValueOrDefault(InterstitialAds.ScenarioKey) ?? "";
            var info = AdNetwork.NewInfo(AdFormat.RewardedVideo, placementId, scenario);
            AdNetwork.TryOpenFullscreen(new FullscreenAd(AdFormat.RewardedVideo, placementId, info, AdNetwork.now, AdNetwork.options.rewardedSeconds));
            // Uses the video up; the placement needs another finished load before it can play
            // again.
            slot.ready = false;
            AdNetwork.Answer(_listener, l => l.onRewardedVideoAdPlayStart(placementId, info));
        }
    }

    /// <summary>Drops the ready video and any load still under way.</summary>
    public void Clean(string placementId)
    {
        AdNetwork.Attach();
        lock (AdNetwork.gate)
        {
            var slot = SlotFor(placementId);
            slot.ready = false;
            // Example: a load started at serial 0 finds 1 when its delay is over and stops,
            // sending neither success nor failure. A load started after this remembers 1 and
            // completes as usual.
            slot.serial++;
        }
    }

    /// <summary>
    /// Reaching the end is what earns the reward, and the reward is announced here, before the ad
    /// is closed. Listeners get the end of play first, then the reward.
    /// </summary>
    internal void Ended(FullscreenAd ad)
    {
        AdNetwork.Answer(_listener, l => l.onRewardedVideoAdPlayEnd(ad.unitId, ad.info));
        AdNetwork.Answer(_listener, l => l.onReward(ad.unitId, ad.info));
    }

    internal void Closed(FullscreenAd ad)
    {
        // Read now, while the gate is held, because the answer runs later on the network's thread.
        bool rewarded = ad.ended;
        AdNetwork.Answer(_listener, l => l.onRewardedVideoAdPlayClosed(ad.unitId, rewarded, ad.info));
        if (AdNetwork.options.reloadAfterShow) LoadLocked(ad.unitId, SlotFor(ad.unitId).extras);
    }

    internal void AnswerClick(FullscreenAd ad) =>
        AdNetwork.Answer(_listener, l => l.onRewardedVideoAdPlayClicked(ad.unitId, ad.info));

    internal void ForgetAds() => _slots.Clear();

    internal void ForgetListener()
    {
        _listener = null;
        listenerRegistrations = 0;
    }

    private void LoadLocked(string placementId, IReadOnlyDictionary<string, string>? extras)
    {
        var slot = SlotFor(placementId);
        slot.extras = extras == null ? null : new Dictionary<string, string>(extras);
        // A copy for the callback to compare with; it must be taken here, when the load starts,
        // for Clean to be noticed.
        int serial = slot.serial;
        AdNetwork.Schedule(AdNetwork.options.loadDelay, () =>
        {
            if (serial != slot.serial) return;
            if (AdNetwork.options.offline)
            {
                AdNetwork.Answer(_listener, l => l.onRewardedVideoAdLoadFail(placementId, AdNetwork.CodeOffline, "no network connection"));
                return;
            }
            slot.ready = true;
            AdNetwork.Answer(_listener, l => l.onRewardedVideoAdLoaded(placementId));
        });
    }

    private Slot SlotFor(string placementId)
    {
        if (!_slots.TryGetValue(placementId, out var slot)) _slots[placementId] = slot = new Slot();
        return slot;
    }
}
