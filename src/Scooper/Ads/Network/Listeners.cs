/*
 * Defines what passes between the ad network and its user: the listener interfaces that carry
 * answers, and the small types those answers and the load calls use. Each placement answer names
 * its unit id first; ad events add an AdCallbackInfo, and most failures add a code and a message
 * instead. An AdCallbackInfo is filled through init-only properties, so one instance can be handed
 * to several answers of the same show without changing between them. ToMap gives it a fixed key
 * order and ToJson serializes that map.
 */
namespace Scooper.Ads.Network;

// What the ad network answers, one interface per kind of answer. The network calls these on its own thread.

public interface IInitListener
{
    void initSuccess();
    void initFail(string msg);
}

public interface IGetLocationListener
{
    /// <summary>
    /// SdkShow compares the value with AdNetwork.LocationInEu to decide whether to ask for consent.
    /// </summary>
    void didGetUserLocation(int location);
}

public interface IBannerListener
{
    void onAdLoad(string unitId);
    void onAdLoadFail(string unitId, string code, string message);
    void onAdImpress(string unitId, AdCallbackInfo callbackInfo);
    void onAdClick(string unitId, AdCallbackInfo callbackInfo);
    void onAdAutoRefresh(string unitId, AdCallbackInfo callbackInfo);
    void onAdAutoRefreshFail(string unitId, string code, string message);
    void onAdClose(string unitId);
    void onAdCloseButtonTapped(string unitId, AdCallbackInfo callbackInfo);
}

public interface IInterstitialListener
{
    void onInterstitialAdLoad(string unitId);
    void onInterstitialAdLoadFail(string unitId, string code, string message);
    void onInterstitialAdShow(string unitId, AdCallbackInfo callbackInfo);
    /// <summary>
    /// InterstitialAds.Show gives this single answer for a missing load, another open full-screen
    /// ad and a too recent show.
    /// </summary>
    void onInterstitialAdFailedToShow(string unitId);
    void onInterstitialAdClose(string unitId, AdCallbackInfo callbackInfo);
    void onInterstitialAdClick(string unitId, AdCallbackInfo callbackInfo);
    void onInterstitialAdStartPlayingVideo(string unitId, AdCallbackInfo callbackInfo);
    void onInterstitialAdEndPlayingVideo(string unitId, AdCallbackInfo callbackInfo);
    void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message);
}

public interface IRewardedVideoListener
{
    void onRewardedVideoAdLoaded(string unitId);
    void onRewardedVideoAdLoadFail(string unitId, string code, string message);
    void onRewardedVideoAdPlayStart(string unitId, AdCallbackInfo callbackInfo);
    void onRewardedVideoAdPlayEnd(string unitId, AdCallbackInfo callbackInfo);
    /// <summary>
    /// RewardedVideoAds.Show gives this answer both when no video is ready and when another
    /// full-screen ad is open; the code tells the two apart.
    /// </summary>
    void onRewardedVideoAdPlayFail(string unitId, string code, string message);
    void onRewardedVideoAdPlayClosed(string unitId, bool isReward, AdCallbackInfo callbackInfo);
    void onRewardedVideoAdPlayClicked(string unitId, AdCallbackInfo callbackInfo);
    /// <summary>
    /// Sent when the video ends, directly after onRewardedVideoAdPlayEnd, so it does not wait for
    /// the ad to be closed.
    /// </summary>
    void onReward(string unitId, AdCallbackInfo callbackInfo);
}

/// <summary>A banner's size in pixels, passed in the load extras under <see cref="AdNetwork.BannerSizeKey"/>.</summary>
public readonly record struct AdSize(int width, int height);

/// <summary>
/// A new format also needs its own arm in AdCallbackInfo.ToMap, whose default arm writes
/// "rewarded_video" for whatever is neither Banner nor Interstitial.
/// </summary>
public enum AdFormat { Banner, Interstitial, RewardedVideo }

/// <summary>The network's description of one ad event: who served it, where and in which show.</summary>
public sealed class AdCallbackInfo
{
    public const string HouseNetwork = "house";

    public string network { get; init; } = HouseNetwork;
    public int networkType { get; init; }
    public string adSource { get; init; } = "";
    public string unitId { get; init; } = "";
    public AdFormat format { get; init; }
    /// <summary>
    /// For full-screen ads, the value under InterstitialAds.ScenarioKey in the extras given to
    /// Show, or empty when there is none.
    /// </summary>
    public string scenario { get; init; } = "";
    public int showId { get; init; }

    /// <summary>The fields as a map, keys in a fixed order, as the network's JSON conversion wants them.</summary>
    public OrderedDictionary<string, object?> ToMap() => new()
    {
        ["network"] = network,
        ["network_type"] = networkType,
        ["ad_source"] = adSource,
        ["unit_id"] = unitId,
        ["format"] = format switch
        {
            AdFormat.Banner => "banner",
            AdFormat.Interstitial => "interstitial",
            _ => "rewarded_video",
        },
        ["scenario"] = scenario,
        ["show_id"] = showId,
    };

    /// <summary>
    /// Goes through ToMap, so renaming a key there changes this text as well as the log lines in
    /// SdkShow.
    /// </summary>
    public string ToJson() => AdJson.Serialize(ToMap());
}
