using System.Globalization;
using Engine.Core;

namespace Scooper.Ads.Network;

/// <summary>How the simulated ad network behaves. Times are seconds of the game's unscaled clock.</summary>
public sealed class AdNetworkOptions
{
    /// <summary>No connection: initialisation and loads fail, so no ad is ever ready.</summary>
    public bool offline;
    /// <summary>The player counts as an EU user.</summary>
    public bool euTraffic;
    public float initDelay = 0.5f;
    public float locationDelay = 0.3f;
    public float loadDelay = 1.5f;
    public float interstitialSeconds = 3f;
    public float rewardedSeconds = 5f;
    /// <summary>How long a watched rewarded video says so before it closes.</summary>
    public float rewardedEndSeconds = 1f;
    /// <summary>The least time between two interstitials; a show sooner is refused.</summary>
    public float interstitialMinInterval = 30f;
    public float bannerRefreshSeconds = 30f;
    /// <summary>After a full-screen ad closes, the network loads the next one by itself.</summary>
    public bool reloadAfterShow = true;

    public static AdNetworkOptions FromEnvironment() => new()
    {
        offline = AdsSettings.offlineFromEnvironment,
        euTraffic = AdsSettings.euTrafficFromEnvironment,
    };
}
