/*
 * Keeps one slot per placement and takes it through load, play and close, using the AdNetwork for
 * the lock, clock, scheduler, options and delivery of answers. Load schedules a step that marks
 * the slot ready, Show uses up the mark and opens a FullscreenAd, and Ended, Closed and
 * AnswerClick report what then happens to that ad. Clean can cancel a load under way, which works
 * through a serial number in the slot. The public methods hold the network's gate while they touch
 * the slots; the internal ones take no lock of their own.
 */
namespace Scooper.Ads.Network;

/// <summary>Rewarded-video placements: a full-screen video that earns its reward when watched to the end.</summary>
public sealed class RewardedVideoAds
{
    private readonly AdNetwork _network;

    internal RewardedVideoAds(AdNetwork network) => _network = network;

    private sealed class Slot
    {
        public bool ready;
        /// <summary>
        /// Load generation. Clean raises it, and a scheduled load carries on only if the number it
        /// captured still matches. A load that captured 0 gives up once Clean has made it 1, while
        /// a load started after that captures 1 and completes.
        /// </summary>
        public int serial;
        public IReadOnlyDictionary<string, string>? extras;
        public IReadOnlyDictionary<string, object>? settings;
    }

    private readonly Dictionary<string, Slot> _slots = [];
    private IRewardedVideoListener? _listener;

    public int listenerRegistrations { get; private set; }

    public void SetListener(IRewardedVideoListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_network.gate)
        {
            _listener = listener;
            listenerRegistrations++;
        }
    }

    /// <summary>Per-network settings for a placement: network type, written in decimal, to that network's JSON options.</summary>
    public void AddSettings(string placementId, IReadOnlyDictionary<string, object> settings)
    {
        // Replaces earlier settings as a whole instead of merging them, and makes the slot if the
        // placement is new. The copy keeps later changes to the caller's dictionary out.
        lock (_network.gate) SlotFor(placementId).settings = new Dictionary<string, object>(settings);
    }

    public IReadOnlyDictionary<string, object>? GetSettings(string placementId)
    {
        // An unknown placement gives null, the same as one without settings, and no slot is made
        // for it.
        lock (_network.gate) return _slots.TryGetValue(placementId, out var slot) ? slot.settings : null;
    }

    public void Load(string placementId, IReadOnlyDictionary<string, string>? extras = null)
    {
        _network.DebugLog("load rewarded video " + placementId);
        lock (_network.gate) LoadLocked(placementId, extras);
    }

    public bool HasAdReady(string placementId)
    {
        lock (_network.gate) return _slots.TryGetValue(placementId, out var slot) && slot.ready;
    }

    /// <summary>Plays a ready video; without one, the answer is <see cref="IRewardedVideoListener.onRewardedVideoAdPlayFail"/>.</summary>
    public void Show(string placementId, IReadOnlyDictionary<string, string>? extras = null)
    {
        _network.DebugLog("show rewarded video " + placementId);
        lock (_network.gate)
        {
            var slot = SlotFor(placementId);
            // Readiness is tested first, so with no video ready and another ad open the answer is
            // CodeNotReady, not CodeAlreadyShowing.
            if (!slot.ready)
            {
                _network.Answer(_listener, l => l.onRewardedVideoAdPlayFail(placementId, AdNetwork.CodeNotReady, "no ad ready to show"));
                return;
            }
            if (_network.isShowingFullscreen)
            {
                _network.Answer(_listener, l => l.onRewardedVideoAdPlayFail(placementId, AdNetwork.CodeAlreadyShowing, "another ad is showing"));
                return;
            }
            string scenario = extras?.GetValueOrDefault(InterstitialAds.ScenarioKey) ?? "";
            var info = _network.NewInfo(AdFormat.RewardedVideo, placementId, scenario);
            _network.TryOpenFullscreen(new FullscreenAd(AdFormat.RewardedVideo, placementId, info, _network.now, _network.options.rewardedSeconds));
            // Cleared only once both refusals are passed, so a video turned away because another
            // ad was open stays ready for a later Show.
            slot.ready = false;
            _network.Answer(_listener, l => l.onRewardedVideoAdPlayStart(placementId, info));
        }
    }

    /// <summary>Drops the ready video and any load still under way.</summary>
    public void Clean(string placementId)
    {
        lock (_network.gate)
        {
            var slot = SlotFor(placementId);
            slot.ready = false;
            // Clearing ready alone would not stop a scheduled load from setting it again; the new
            // serial makes that load return without any answer. Extras and settings stay in the
            // slot.
            slot.serial++;
        }
    }

    internal void Ended(FullscreenAd ad)
    {
        // The end of play is answered before the reward, and both come from the same event, so a
        // video that never ends earns no onReward.
        _network.Answer(_listener, l => l.onRewardedVideoAdPlayEnd(ad.unitId, ad.info));
        _network.Answer(_listener, l => l.onReward(ad.unitId, ad.info));
    }

    internal void Closed(FullscreenAd ad)
    {
        // Read now, so the answer holds the value at close even if it is delivered later.
        bool rewarded = ad.ended;
        _network.Answer(_listener, l => l.onRewardedVideoAdPlayClosed(ad.unitId, rewarded, ad.info));
        if (_network.options.reloadAfterShow) LoadLocked(ad.unitId, SlotFor(ad.unitId).extras);
    }

    internal void AnswerClick(FullscreenAd ad) =>
        _network.Answer(_listener, l => l.onRewardedVideoAdPlayClicked(ad.unitId, ad.info));

    /// <summary>
    /// Settings live in the slots and go with them, so AddSettings has to be called again
    /// afterwards.
    /// </summary>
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
        // Copied into a local because the step below must compare the number at load time with the
        // one at run time. Reading the slot in both places would always match.
        int serial = slot.serial;
        _network.Schedule(_network.options.loadDelay, () =>
        {
            // Comes before the offline test, so a cancelled load reports neither success nor
            // failure.
            if (serial != slot.serial) return;
            if (_network.options.offline)
            {
                _network.Answer(_listener, l => l.onRewardedVideoAdLoadFail(placementId, AdNetwork.CodeOffline, "no network connection"));
                return;
            }
            slot.ready = true;
            _network.Answer(_listener, l => l.onRewardedVideoAdLoaded(placementId));
        });
    }

    private Slot SlotFor(string placementId)
    {
        if (!_slots.TryGetValue(placementId, out var slot)) _slots[placementId] = slot = new Slot();
        return slot;
    }
}
