namespace Scooper.Ads.Network;

// The three kinds of placement. Their state is guarded by _network.gate; requests come from the main thread,
// answers leave through _network.Answer for the network's thread.

/// <summary>Banner placements: a strip drawn at the bottom of the window while loaded and shown.</summary>
public sealed class BannerAds
{
    private readonly AdNetwork _network;

    internal BannerAds(AdNetwork network) => _network = network;

    private sealed class Slot(string unitId)
    {
        public readonly string unitId = unitId;
        public AdSize size = new(320, 50);
        public string position = AdNetwork.PositionBottom;
        public bool loaded, wanted, impressed;
        public int creative;
        public float sinceRefresh;
        public AdCallbackInfo? info;
    }

    private readonly Dictionary<string, Slot> _slots = [];
    private IBannerListener? _listener;
    private string? _lastShown;

    /// <summary>How many times a listener has been set on this network, for tests.</summary>
    public int listenerRegistrations { get; private set; }

    public void SetListener(IBannerListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_network.gate)
        {
            _listener = listener;
            listenerRegistrations++;
        }
    }

    /// <summary>Loads a banner; its size comes from the extras' <see cref="AdNetwork.BannerSizeKey"/>.</summary>
    public void Load(string placementId, IReadOnlyDictionary<string, object>? extras = null)
    {
        _network.DebugLog("load banner " + placementId);
        lock (_network.gate)
        {
            var slot = SlotFor(placementId);
            if (extras != null && extras.TryGetValue(AdNetwork.BannerSizeKey, out var s) && s is AdSize { width: > 0, height: > 0 } size)
                slot.size = size;
            _network.Schedule(_network.options.loadDelay, () =>
            {
                if (_network.options.offline)
                {
                    _network.Answer(_listener, l => l.onAdLoadFail(placementId, AdNetwork.CodeOffline, "no network connection"));
                    return;
                }
                slot.loaded = true;
                slot.creative++;
                slot.impressed = false;
                slot.sinceRefresh = 0;
                _network.Answer(_listener, l => l.onAdLoad(placementId));
            });
        }
    }

    /// <summary>Shows the banner as soon as it is loaded, and keeps it shown until hidden.</summary>
    public void Show(string placementId, string position = AdNetwork.PositionBottom)
    {
        lock (_network.gate)
        {
            var slot = SlotFor(placementId);
            slot.wanted = true;
            slot.position = position;
            _lastShown = placementId;
        }
    }

    public void Hide(string placementId)
    {
        lock (_network.gate)
            if (_slots.TryGetValue(placementId, out var slot)) slot.wanted = false;
    }

    /// <summary>Loaded and asked to show: on screen.</summary>
    public bool IsShowing(string placementId)
    {
        lock (_network.gate)
            return _slots.TryGetValue(placementId, out var slot) && slot.loaded && slot.wanted;
    }

    public bool IsLoaded(string placementId)
    {
        lock (_network.gate)
            return _slots.TryGetValue(placementId, out var slot) && slot.loaded;
    }

    internal void Tick(float dt)
    {
        // Runs every frame: the answers' captures live in their own blocks, so a frame with nothing to say allocates nothing.
        foreach (var slot in _slots.Values)
        {
            if (!slot.loaded || !slot.wanted) continue;
            if (!slot.impressed)
            {
                slot.impressed = true;
                var info = slot.info = _network.NewInfo(AdFormat.Banner, slot.unitId, "");
                string unit = slot.unitId;
                _network.Answer(_listener, l => l.onAdImpress(unit, info));
            }
            slot.sinceRefresh += dt;
            if (slot.sinceRefresh < _network.options.bannerRefreshSeconds) continue;
            slot.sinceRefresh = 0;
            if (_network.options.offline)
            {
                string unit = slot.unitId;
                _network.Answer(_listener, l => l.onAdAutoRefreshFail(unit, AdNetwork.CodeOffline, "no network connection"));
                continue;
            }
            slot.creative++;
            {
                var info = slot.info = _network.NewInfo(AdFormat.Banner, slot.unitId, "");
                string unit = slot.unitId;
                _network.Answer(_listener, l => l.onAdAutoRefresh(unit, info));
            }
        }
    }

    /// <summary>The banner on screen: the one shown last, if it is loaded.</summary>
    internal BannerView? Visible()
    {
        if (_lastShown != null && _slots.TryGetValue(_lastShown, out var last) && last.loaded && last.wanted) return View(last);
        foreach (var slot in _slots.Values)
            if (slot.loaded && slot.wanted) return View(slot);
        return null;

        static BannerView View(Slot s) => new(s.unitId, s.size, s.position, s.creative);
    }

    internal void Click(string unitId)
    {
        lock (_network.gate)
        {
            if (!_slots.TryGetValue(unitId, out var slot) || !slot.loaded) return;
            var info = slot.info ?? _network.NewInfo(AdFormat.Banner, unitId, "");
            _network.Answer(_listener, l => l.onAdClick(unitId, info));
        }
    }

    /// <summary>The banner's own close button: it goes until it is next shown.</summary>
    internal void TapClose(string unitId)
    {
        lock (_network.gate)
        {
            if (!_slots.TryGetValue(unitId, out var slot) || !slot.wanted) return;
            slot.wanted = false;
            var info = slot.info ?? _network.NewInfo(AdFormat.Banner, unitId, "");
            _network.Answer(_listener, l => l.onAdCloseButtonTapped(unitId, info));
            _network.Answer(_listener, l => l.onAdClose(unitId));
        }
    }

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
