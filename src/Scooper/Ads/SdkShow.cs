/*
 * Connects the game to the ad network for one banner, one interstitial and one rewarded placement.
 * Start runs initSDK, which configures the network, asks for the user's location, calls Init and
 * then requests the first load of each kind. Each load method makes and registers its listener on
 * the first call only and keeps it in a static field shared by all instances, until ResetListeners
 * clears them. Results do not come back from the load and show calls but reach the nested
 * listeners later. Those write log lines, and the location listener may also open the consent
 * dialog.
 */
using Engine.Core;
using Scooper.Ads.Network;

namespace Scooper.Ads;

/// <summary>
/// The game's only gateway to the ad network: it starts the network and loads and shows the banner, the
/// interstitial and the rewarded video. Every call returns at once; the network's answers arrive later, on its own
/// thread, at the nested listeners, which only write a log line.
/// </summary>
public class SdkShow : Behaviour
{
    /// <summary>
    /// Placement ids select the network's slot, so loading, showing and cleaning one kind of ad
    /// must use the same id.
    /// </summary>
    public static readonly string mPlacementId_native_all = "b3f5a0c1d2e4f6";
    public static readonly string mPlacementId_interstitial_all = "b3f5a0c1d2e4f7";
    public static readonly string mPlacementId_rewardvideo_all = "b3f5a0c1d2e4f8";
    /// <summary>
    /// Sent under the "Scenario" key with each full-screen show; it comes back in the scenario
    /// field of that show's AdCallbackInfo.
    /// </summary>
    public static readonly string showingScenario = "f5a0c1d2e4f6b3";

    // Made by the first load of each kind and kept for the life of the world, the program's whole run: the
    // network keeps its listeners across scene loads, so registering again would only stack duplicates.
    public static BannerCallback? bannerCallback;
    public static InterstitalCallback? callback;
    public static VideoCallbackListener? callbackListener;

    // The world's network; on the network's thread (the listeners), that network.
    private static AdNetwork network => AdNetwork.current;

    /// <summary>
    /// Each instance that starts configures the network and requests the loads again, while the
    /// listeners registered earlier stay in use.
    /// </summary>
    protected override void Start() => initSDK();

    public void initSDK()
    {
        const string mAppId = "a5f0c1d2e4f6b3";
        const string mPlacementId_customdata = "b3f5a0c1d2e4f9";
        const string mChannel = "test_channel";
        const string mSubChannel = "test_sub_channel";
        string mAppKey = AdsSettings.adAppKey;
        var mCustomMap = new Dictionary<string, string> { ["custom_map_key"] = "custom_map_value" };
        var mCustomData = new Dictionary<string, string> { ["custom_data_key"] = "custom_data_value" };

        Debug.Log("Developer Version of the runtime: " + Application.engineVersion);
        Debug.Log("Developer init sdk");
        Debug.Log(" Developer Screen size : {" + Screen.width + ", " + Screen.height + "}");
        network.SetChannel(mChannel);
        network.SetSubChannel(mSubChannel);
        network.SetCustomMap(mCustomMap);
        network.SetPlacementCustomData(mPlacementId_customdata, mCustomData);
        network.SetDebugLog(true);
        Debug.Log("Developer DataConsent: " + network.GetDataConsent());
        Debug.Log("Developer isEUTrafic: " + Flag(network.IsEuTraffic()));
        // The answer arrives later at the listener, so Init below runs without waiting for it.
        network.GetUserLocation(new GetLocationListener());
        network.Init(mAppId, mAppKey, new InitListener());

        // Requested straight after Init, without waiting for initSuccess or initFail.
        loadBannerAd();
        loadInterstitialAd();
        loadVideo();
    }

    public void loadBannerAd()
    {
        // The static field doubles as the "already registered" mark, so a second load, even from
        // another instance, skips SetListener. Registering comes before the load so that its
        // answer finds the listener.
        if (bannerCallback == null)
        {
            bannerCallback = new BannerCallback();
            network.Banner.SetListener(bannerCallback);
        }
        // Values are objects here because the size travels as an AdSize, unlike the string extras
        // of the full-screen ads. The adaptive width repeats the 960 of the size, so change the
        // two together.
        var extras = new Dictionary<string, object>
        {
            ["age"] = "22",
            ["sex"] = "lady",
            ["banner"] = "2",
            [AdNetwork.BannerSizeKey] = new AdSize(960, 150),
            [AdNetwork.InlineAdaptiveWidthKey] = 960,
            [AdNetwork.InlineAdaptiveOrientationKey] = AdNetwork.OrientationCurrent,
        };
        network.Banner.Load(mPlacementId_native_all, extras);
        // The show request follows the load request at once and does not wait for onAdLoad.
        showBannerAd();
    }

    public void showBannerAd() => network.Banner.Show(mPlacementId_native_all, AdNetwork.PositionBottom);

    public void hideBannerAd() => network.Banner.Hide(mPlacementId_native_all);

    public void loadInterstitialAd()
    {
        if (callback == null)
        {
            callback = new InterstitalCallback();
            network.Interstitial.SetListener(callback);
        }
        // InterstitialAds keeps a copy of these extras and uses them again when it reloads after a
        // close.
        network.Interstitial.Load(mPlacementId_interstitial_all,
            new Dictionary<string, string> { ["UseRewardedVideoAsInterstitial"] = "0" });
    }

    /// <summary>
    /// Makes no readiness check of its own. If nothing is loaded, another ad is open or the last
    /// show is too recent, the only sign is onInterstitialAdFailedToShow at the callback.
    /// </summary>
    public void showInterstitialAd() =>
        network.Interstitial.Show(mPlacementId_interstitial_all,
            new Dictionary<string, string> { ["Scenario"] = showingScenario });

    public void loadVideo()
    {
        // The settings are added together with the listener, once, because the placement's slot
        // keeps them across loads. ResetListeners clears the field, so both steps run again for
        // the next network.
        if (callbackListener == null)
        {
            callbackListener = new VideoCallbackListener();
            Debug.Log("Developer init video....unitid:" + mPlacementId_rewardvideo_all);
            network.RewardedVideo.SetListener(callbackListener);
            network.RewardedVideo.AddSettings(mPlacementId_rewardvideo_all, addsetting());
        }
        // Set again on each call, ahead of the load it belongs to.
        network.SetPlacementCustomData(mPlacementId_rewardvideo_all,
            new Dictionary<string, string> { ["placement_custom_key"] = "placement_custom" });
        network.RewardedVideo.Load(mPlacementId_rewardvideo_all, new Dictionary<string, string>
        {
            ["UserId"] = "test_user_id",
            ["UserExtraData"] = "test_user_extra_data",
        });
    }

    /// <summary>
    /// Turns true when a load completes and false again once a video is shown or cleaned, so check
    /// it right before showVideo. It only reads the state and starts no load.
    /// </summary>
    public bool isReady()
    {
        bool ready = network.RewardedVideo.HasAdReady(mPlacementId_rewardvideo_all);
        Debug.Log("Developer isReady video...." + Flag(ready));
        return ready;
    }

    /// <summary>
    /// Does not call isReady; without a ready video, or with another ad open, the answer is
    /// onRewardedVideoAdPlayFail.
    /// </summary>
    public void showVideo()
    {
        Debug.Log("Developer show video....");
        network.RewardedVideo.Show(mPlacementId_rewardvideo_all,
            new Dictionary<string, string> { ["Scenario"] = showingScenario });
    }

    /// <summary>
    /// After this a load under way ends without any answer, so call loadVideo to get a video again.
    /// The settings and the listener remain.
    /// </summary>
    public void cleanad()
    {
        Debug.Log("Developer cleanad ....");
        network.RewardedVideo.Clean(mPlacementId_rewardvideo_all);
    }

    /// <summary>Options for each mediated network, keyed by the network's type number, as compact JSON.</summary>
    public OrderedDictionary<string, object> addsetting()
    {
        var settings = new OrderedDictionary<string, object>();
        // One empty map can serve all the types in the loop because only its serialized text is
        // stored, not the map.
        var empty = new OrderedDictionary<string, object>();
        // These types get an empty options object; 13, 14 and 15 get real options below. Add
        // throws on a repeated key, so a type must not appear both here and there. Invariant
        // culture keeps the keys plain decimal whatever the device's language.
        foreach (int type in (ReadOnlySpan<int>)[2, 6, 5, 4, 3, 7, 9, 10, 11, 12])
            settings.Add(type.ToString(System.Globalization.CultureInfo.InvariantCulture), AdJson.Serialize(empty));
        // The options are serialized to a string before being stored, so the result maps each type
        // to JSON text and not to a nested map.
        settings.Add("13", AdJson.Serialize(new OrderedDictionary<string, object>
        {
            ["orientation"] = 1,
            ["isSoundEnable"] = true,
            ["isBackButtonImmediatelyEnable"] = false,
        }));
        settings.Add("14", AdJson.Serialize(new OrderedDictionary<string, object>
        {
            ["enableConfirmationDialog"] = false,
            ["enableResultsDialog"] = false,
        }));
        settings.Add("15", AdJson.Serialize(new OrderedDictionary<string, object>
        {
            ["requirePermission"] = true,
            ["orientation"] = 1,
            ["supportDeepLink"] = true,
            ["rewardName"] = "金币",
            ["rewardCount"] = 1,
        }));
        return settings;
    }

    /// <summary>Forgets the shared listeners with the world whose network they were registered with.</summary>
    internal static void ResetListeners()
    {
        // The load methods register only when these are null. Left set, they would make the next
        // world's network go without listeners, and its answers would reach nobody here.
        bannerCallback = null;
        callback = null;
        callbackListener = null;
    }

    private static string Flag(bool value) => value ? "True" : "False";

    /// <summary>
    /// Serializes the same ordered map as AdCallbackInfo.ToJson, so the logged keys follow the
    /// order set in ToMap.
    /// </summary>
    private static string Json(AdCallbackInfo info) => AdJson.Serialize(info.ToMap());

    // The network's answers. Each writes one log line and changes nothing else.

    public class InitListener : IInitListener
    {
        public void initSuccess() => Debug.Log("Developer Develop callback SDK initSuccess");

        public void initFail(string msg) => Debug.Log("Developer callback SDK initFail:" + msg);
    }

    public class GetLocationListener : IGetLocationListener
    {
        public void didGetUserLocation(int location)
        {
            Debug.Log("Developer callback didGetUserLocation(): " + location);
            // Both conditions must hold: the user is in the EU and no consent choice is known yet.
            // Someone who has already chosen is not asked again, and other locations only get the
            // log line.
            if (location == AdNetwork.LocationInEu && network.GetDataConsent() == AdNetwork.ConsentUnknown)
                network.ShowConsentDialog();
        }
    }

    /// <summary>
    /// One instance serves all banner loads, so the unit id in each line is what ties it to a
    /// placement.
    /// </summary>
    public class BannerCallback : IBannerListener
    {
        public void onAdLoad(string unitId) => Debug.Log("Developer callback onAdLoad :" + unitId);

        public void onAdLoadFail(string unitId, string code, string message) =>
            Debug.Log("Developer callback onAdLoadFail : : " + unitId + "--code:" + code + "--msg:" + message);

        public void onAdImpress(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer callback onAdImpress :" + unitId + "->" + Json(callbackInfo));

        public void onAdClick(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer callback onAdClick :" + unitId + "->" + Json(callbackInfo));

        public void onAdAutoRefresh(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer callback onAdAutoRefresh :" + unitId + "->" + Json(callbackInfo));

        public void onAdAutoRefreshFail(string unitId, string code, string message) =>
            Debug.Log("Developer callback onAdAutoRefreshFail : " + unitId + "--code:" + code + "--msg:" + message);

        public void onAdClose(string unitId) => Debug.Log("Developer callback onAdClose :" + unitId);

        public void onAdCloseButtonTapped(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer callback onAdCloseButtonTapped :" + unitId + "->" + Json(callbackInfo));
    }

    public class InterstitalCallback : IInterstitialListener
    {
        public void onInterstitialAdLoad(string unitId) => Debug.Log("Developer callback onInterstitialAdLoad :" + unitId);

        /// <summary>
        /// Nothing here or in InterstitialAds retries a failed load; the next attempt needs another
        /// loadInterstitialAd call.
        /// </summary>
        public void onInterstitialAdLoadFail(string unitId, string code, string message) =>
            Debug.Log("Developer callback onInterstitialAdLoadFail :" + unitId + "--code:" + code + "--msg:" + message);

        public void onInterstitialAdShow(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer callback onInterstitialAdShow :" + unitId + "->" + Json(callbackInfo));

        /// <summary>
        /// The line cannot give the reason for the refusal, since the answer carries only the unit
        /// id.
        /// </summary>
        public void onInterstitialAdFailedToShow(string unitId) =>
            Debug.Log("Developer callback onInterstitialAdFailedToShow :" + unitId);

        public void onInterstitialAdClose(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer callback onInterstitialAdClose :" + unitId + "->" + Json(callbackInfo));

        public void onInterstitialAdClick(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer callback onInterstitialAdClick :" + unitId + "->" + Json(callbackInfo));

        public void onInterstitialAdStartPlayingVideo(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer callback onInterstitialAdStartPlayingVideo :" + unitId + "->" + Json(callbackInfo));

        public void onInterstitialAdEndPlayingVideo(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer callback onInterstitialAdEndPlayingVideo :" + unitId + "->" + Json(callbackInfo));

        public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) =>
            Debug.Log("Developer callback onInterstitialAdFailedToPlayVideo :" + unitId + "--code:" + code + "--msg:" + message);
    }

    /// <summary>
    /// The unit id is not written separately here. Lines with JSON still contain it as unit_id, but
    /// the loaded, load-fail and play-fail lines do not, so with a second rewarded placement those
    /// three could not be told apart.
    /// </summary>
    public class VideoCallbackListener : IRewardedVideoListener
    {
        public void onRewardedVideoAdLoaded(string unitId) => Debug.Log("Developer onRewardedVideoAdLoaded------");

        public void onRewardedVideoAdLoadFail(string unitId, string code, string message) =>
            Debug.Log("Developer onRewardedVideoAdLoadFail------:code" + code + "--message:" + message);

        public void onRewardedVideoAdPlayStart(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer onRewardedVideoAdPlayStart------->" + Json(callbackInfo));

        public void onRewardedVideoAdPlayEnd(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer onRewardedVideoAdPlayEnd------->" + Json(callbackInfo));

        public void onRewardedVideoAdPlayFail(string unitId, string code, string message) =>
            Debug.Log("Developer onRewardedVideoAdPlayFail------code:" + code + "---message:" + message);

        /// <summary>
        /// isReward is True only if the video had ended by the time it closed; a video closed
        /// before its end logs False.
        /// </summary>
        public void onRewardedVideoAdPlayClosed(string unitId, bool isReward, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer onRewardedVideoAdPlayClosed------isReward:" + Flag(isReward) + "->" + Json(callbackInfo));

        public void onRewardedVideoAdPlayClicked(string unitId, AdCallbackInfo callbackInfo) =>
            Debug.Log("Developer onRewardVideoAdPlayClicked------->" + Json(callbackInfo));

        /// <summary>
        /// Only logs the reward and grants nothing in the game. Code that pays the player out would
        /// have to avoid counting this and a True isReward at close as two rewards, since both
        /// describe the same show.
        /// </summary>
        public void onReward(string unitId, AdCallbackInfo callbackInfo) => Debug.Log("Developer onReward------->" + Json(callbackInfo));
    }
}
