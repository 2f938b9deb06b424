/*
 * Keeps one slot per placement and takes it through load, show and close, while the AdNetwork
 * supplies the lock, clock, scheduler, options and delivery of answers. Load schedules a step that
 * marks the slot loaded; Show uses up that mark and opens a FullscreenAd; Ended, Closed and
 * AnswerClick turn that ad's later events into listener answers. The public methods take the
 * network's gate around the shared slots, while the internal and private ones take no lock of
 * their own.
 */
namespace Scooper.Ads.Network;

/// <summary>Interstitial placements: a full-screen ad that closes by itself after a few seconds.</summary>
public sealed class InterstitialAds
{
    private readonly AdNetwork _network;

    internal InterstitialAds(AdNetwork network) => _network = network;

    public const string ScenarioKey = "Scenario";

    private sealed class Slot
    {
        public bool loaded;
        /// <summary>
        /// Copy of the latest load's extras, kept so that Closed can repeat the load with them.
        /// </summary>
        public IReadOnlyDictionary<string, string>? extras;
    }

    private readonly Dictionary<string, Slot> _slots = [];
    private IInterstitialListener? _listener;
    /// <summary>
    /// Negative infinity makes the time since the last show infinite, so the first show passes any
    /// finite minimum interval.
    /// </summary>
    private double _lastShownAt = double.NegativeInfinity;

    /// <summary>
    /// Counts SetListener calls since the last ForgetListener, although only the latest listener is
    /// kept.
    /// </summary>
    public int listenerRegistrations { get; private set; }

    public void SetListener(IInterstitialListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_network.gate)
        {
            _listener = listener;
            listenerRegistrations++;
        }
    }

    public void Load(string placementId, IReadOnlyDictionary<string, string>? extras = null)
    {
        _network.DebugLog("load interstitial " + placementId);
        lock (_network.gate) LoadLocked(placementId, extras);
    }

    public bool IsReady(string placementId)
    {
        lock (_network.gate) return _slots.TryGetValue(placementId, out var slot) && slot.loaded;
    }

    /// <summary>
    /// Shows a loaded interstitial. Nothing loaded, another full-screen ad open, or the last interstitial too
    /// recent: the answer is <see cref="IInterstitialListener.onInterstitialAdFailedToShow"/>.
    /// </summary>
    public void Show(string placementId, IReadOnlyDictionary<string, string>? extras = null)
    {
        _network.DebugLog("show interstitial " + placementId);
        lock (_network.gate)
        {
            var slot = SlotFor(placementId);
            double now = _network.now;
            string scenario = extras?.GetValueOrDefault(ScenarioKey) ?? "";
            // The interval runs from the start of the last show, not its close. With a minimum of
            // 30, a show at 100 makes one at 120 fail (20 < 30) and one at 130 pass.
            if (!slot.loaded || _network.isShowingFullscreen || now - _lastShownAt < _network.options.interstitialMinInterval)
            {
                _network.Answer(_listener, l => l.onInterstitialAdFailedToShow(placementId));
                return;
            }
            var info = _network.NewInfo(AdFormat.Interstitial, placementId, scenario);
            _network.TryOpenFullscreen(new FullscreenAd(AdFormat.Interstitial, placementId, info, now, _network.options.interstitialSeconds));
            // A load pays for one show, so the next Show is refused until a load completes again.
            // A refusal returns earlier and leaves the mark in place.
            slot.loaded = false;
            _lastShownAt = now;
            _network.Answer(_listener, l => l.onInterstitialAdShow(placementId, info));
            _network.Answer(_listener, l => l.onInterstitialAdStartPlayingVideo(placementId, info));
        }
    }

    internal void Ended(FullscreenAd ad) =>
        _network.Answer(_listener, l => l.onInterstitialAdEndPlayingVideo(ad.unitId, ad.info));

    internal void Closed(FullscreenAd ad)
    {
        _network.Answer(_listener, l => l.onInterstitialAdClose(ad.unitId, ad.info));
        // Reloads with the extras of the last load, not those given to Show.
        if (_network.options.reloadAfterShow) LoadLocked(ad.unitId, SlotFor(ad.unitId).extras);
    }

    internal void AnswerClick(FullscreenAd ad) =>
        _network.Answer(_listener, l => l.onInterstitialAdClick(ad.unitId, ad.info));

    /// <summary>
    /// Clears the interval along with the slots, so the next show is not held back by an earlier
    /// one. The listener stays registered.
    /// </summary>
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

    private void LoadLocked(string placementId, IReadOnlyDictionary<string, string>? extras)
    {
        var slot = SlotFor(placementId);
        // Copied so that later changes to the caller's dictionary cannot reach the reload in
        // Closed.
        slot.extras = extras == null ? null : new Dictionary<string, string>(extras);
        _network.Schedule(_network.options.loadDelay, () =>
        {
            // Read when the delayed step runs, so going offline after Load still fails it. A
            // failure leaves the loaded mark untouched, so an ad from an earlier load can still be
            // shown.
            if (_network.options.offline)
            {
                _network.Answer(_listener, l => l.onInterstitialAdLoadFail(placementId, AdNetwork.CodeOffline, "no network connection"));
                return;
            }
            slot.loaded = true;
            _network.Answer(_listener, l => l.onInterstitialAdLoad(placementId));
        });
    }

    private Slot SlotFor(string placementId)
    {
        if (!_slots.TryGetValue(placementId, out var slot)) _slots[placementId] = slot = new Slot();
        return slot;
    }
}
