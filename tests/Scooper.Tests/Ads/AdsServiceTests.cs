/*
 * Checks the game's ad service from its start to its answers, mainly through the exact text and
 * order of its log lines. Adding the service and stepping a frame runs initSDK; running on for a
 * while lets the network answer, successfully or, in an offline world, with failures. Other tests
 * cover listener registration across scene reloads, the settings handed to the network, and
 * consent. The listeners are static on SdkShow and outlive a scene, while consent is kept in the
 * world's data directory and outlives the world.
 */
using Engine.Core;
using Scooper.Ads;
using Scooper.Ads.Network;

namespace Scooper.Tests;

public class AdsServiceTests
{
    /// <summary>
    /// The lines of one start, in order. The screen size belongs to a 1080 by 1920 world, so the
    /// offline test uses just the length, as a count and as the offset where answers begin.
    /// </summary>
    private static readonly string[] InitLines =
    [
        "Developer Version of the runtime: " + Application.engineVersion,
        "Developer init sdk",
        " Developer Screen size : {1080, 1920}",
        "Developer DataConsent: 2",
        "Developer isEUTrafic: False",
        "Developer init video....unitid:" + AdIds.video,
    ];

    [Fact]
    public void initSDK_writes_its_lines_in_order_and_the_answers_follow()
    {
        using var w = new AdsWorld(width: 1080, height: 1920);
        w.AddService();
        w.host.Step(); // the service starts and runs initSDK
        // The whole log is compared, so this also shows that no answer arrives within the first
        // frame.
        Assert.Equal(InitLines, w.developer);

        w.Run(2f);
        var answers = w.Since(InitLines.Length);
        Assert.Equal(
        [
            "Developer callback didGetUserLocation(): 2",
            "Developer Develop callback SDK initSuccess",
            "Developer callback onAdLoad :" + AdIds.banner,
            "Developer callback onInterstitialAdLoad :" + AdIds.interstitial,
            "Developer onRewardedVideoAdLoaded------",
        ], answers.Take(5));
        // The impression comes after the loads and ends in a description of the advert, so just
        // its beginning is compared.
        Assert.StartsWith("Developer callback onAdImpress :" + AdIds.banner + "->{\"network\":\"house\"", answers[5]);
        Assert.Equal(6, answers.Count);
        Assert.True(w.allOnMainThread);

        // The network logs that it was given a key, but never the key itself.
        Assert.Contains(w.lines, l => l.StartsWith("AdNetwork: init app", StringComparison.Ordinal) && l.Contains(AdsSettings.Mask(AdsSettings.adAppKey)));
        Assert.DoesNotContain(w.lines, l => l.Contains(AdsSettings.adAppKey));
    }

    [Fact]
    public void Offline_the_whole_start_runs_and_every_load_fails_as_a_log_line()
    {
        using var w = new AdsWorld(offline: true);
        var sdk = w.AddService();
        w.host.Step();
        // Being offline doesn't shorten the start: the same number of lines is written before the
        // failures arrive.
        Assert.Equal(InitLines.Length, w.developer.Count);

        w.Run(2f);
        const string why = "--code:" + AdNetwork.CodeOffline + "--msg:no network connection";
        Assert.Equal(
        [
            "Developer callback didGetUserLocation(): 0",
            "Developer callback SDK initFail:code:" + AdNetwork.CodeOffline + ", no network connection",
            "Developer callback onAdLoadFail : : " + AdIds.banner + why,
            "Developer callback onInterstitialAdLoadFail :" + AdIds.interstitial + why,
            "Developer onRewardedVideoAdLoadFail------:code" + AdNetwork.CodeOffline + "--message:no network connection",
        ], w.Since(InitLines.Length));

        // This call also writes a log line, the last one before the next count, which is why the
        // comparison further down starts at before - 1.
        Assert.False(sdk.isReady());
        Assert.False(AdNetwork.current.Banner.IsShowing(AdIds.banner));
        Assert.False(w.HasText("Advertisement"));

        // Showing anyway is the network's to refuse; the game carries on.
        int before = w.developer.Count;
        sdk.showInterstitialAd();
        sdk.showVideo();
        w.Settle();
        // The interstitial is asked for first, yet "show video" comes before its failure: that
        // line is written during the call, while refusals arrive as answers on a later frame.
        Assert.Equal(
        [
            "Developer isReady video....False",
            "Developer show video....",
            "Developer callback onInterstitialAdFailedToShow :" + AdIds.interstitial,
            "Developer onRewardedVideoAdPlayFail------code:" + AdNetwork.CodeNotReady + "---message:no ad ready to show",
        ], w.Since(before - 1));
        Assert.False(AdNetwork.current.isShowingFullscreen);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Every_isReady_writes_one_line_with_its_answer(bool offline, bool ready)
    {
        using var w = new AdsWorld(offline: offline);
        var sdk = w.AddService();
        w.Run(2f);
        int before = w.developer.Count;
        Assert.Equal(ready, sdk.isReady());
        // Asked twice on purpose: a repeated answer must be logged again, not swallowed.
        Assert.Equal(ready, sdk.isReady());
        string line = "Developer isReady video...." + (ready ? "True" : "False");
        Assert.Equal([line, line], w.Since(before));
    }

    [Fact]
    public void Listeners_are_registered_once_across_repeated_loads_and_a_scene_reload()
    {
        using var w = new AdsWorld();
        // The scene's builder adds a service, so loading the scene again creates a second SdkShow,
        // which starts and runs initSDK anew.
        SceneManager.Register("Main", () => w.AddService());
        SceneManager.LoadSceneNow("Main");
        w.host.Step();
        var sdk = Object(w);
        sdk.initSDK(); // the controller's own call, after the service's start
        sdk.loadBannerAd();
        sdk.loadBannerAd();
        // The static listeners are remembered here, to show after the reload that the same objects
        // are still in use.
        var first = (SdkShow.bannerCallback, SdkShow.callback, SdkShow.callbackListener);

        SceneManager.LoadScene("Main");
        w.host.Step(2);
        // Without a new service object, the registration counts below would prove nothing about a
        // reload.
        Assert.NotSame(sdk, Object(w));
        w.Run(2f);

        Assert.Equal(first, (SdkShow.bannerCallback, SdkShow.callback, SdkShow.callbackListener));
        Assert.Equal(1, AdNetwork.current.Banner.listenerRegistrations);
        Assert.Equal(1, AdNetwork.current.Interstitial.listenerRegistrations);
        Assert.Equal(1, AdNetwork.current.RewardedVideo.listenerRegistrations);
        // The video set-up line appears once, although initSDK ran three times: at the first
        // start, by the direct call and after the reload.
        Assert.Single(w.developer, l => l.StartsWith("Developer init video", StringComparison.Ordinal));

        // Every load still asked and was answered: three starts plus two banner loads of our own.
        Assert.Equal(5, w.developer.Count(l => l == "Developer callback onAdLoad :" + AdIds.banner));
        Assert.Equal(3, w.developer.Count(l => l == "Developer onRewardedVideoAdLoaded------"));
        Assert.True(AdNetwork.current.Banner.IsShowing(AdIds.banner));

        // Also fails when the scene holds no service or more than one.
        static SdkShow Object(AdsWorld w) => Assert.Single(Component.FindObjectsOfType<SdkShow>());
    }

    [Fact]
    public void addsetting_holds_thirteen_networks_ten_of_them_empty()
    {
        using var w = new AdsWorld();
        var settings = w.AddService().addsetting();

        // Compared as a sequence, so the order matters too: "2" is followed by "6", not "3".
        Assert.Equal(["2", "6", "5", "4", "3", "7", "9", "10", "11", "12", "13", "14", "15"], settings.Keys);
        // Ten empty entries out of thirteen leave the three checked below, under 13, 14 and 15.
        Assert.Equal(10, settings.Values.Count(v => (string)v == "{}"));
        Assert.Equal("{\"orientation\":1,\"isSoundEnable\":true,\"isBackButtonImmediatelyEnable\":false}", settings["13"]);
        Assert.Equal("{\"enableConfirmationDialog\":false,\"enableResultsDialog\":false}", settings["14"]);
        Assert.Equal("{\"requirePermission\":true,\"orientation\":1,\"supportDeepLink\":true,\"rewardName\":\"金币\",\"rewardCount\":1}", settings["15"]);

        // The first loadVideo hands them to the network for the rewarded placement.
        w.host.Step();
        Assert.Equal(settings, AdNetwork.current.RewardedVideo.GetSettings(AdIds.video));
        Assert.Equal("placement_custom", AdNetwork.current.GetPlacementCustomData(AdIds.video)?["placement_custom_key"]);
    }

    [Theory]
    [InlineData(AdNetwork.LocationInEu, AdNetwork.ConsentUnknown, true)]
    [InlineData(AdNetwork.LocationInEu, AdNetwork.ConsentPersonalized, false)]
    [InlineData(AdNetwork.LocationInEu, AdNetwork.ConsentNonPersonalized, false)]
    [InlineData(AdNetwork.LocationOutsideEu, AdNetwork.ConsentUnknown, false)]
    [InlineData(AdNetwork.LocationUnknown, AdNetwork.ConsentUnknown, false)]
    public void The_location_answer_asks_for_consent_only_from_an_EU_user_who_has_not_given_it(int location, int consent, bool dialog)
    {
        using var w = new AdsWorld();
        AdNetwork.current.SetDataConsent(consent);
        // The listener is called directly on the test's thread with no service started, so its
        // line is there at once and is the only one.
        new SdkShow.GetLocationListener().didGetUserLocation(location);
        Assert.Equal("Developer callback didGetUserLocation(): " + location, Assert.Single(w.developer));
        // The dialog needs both an EU location and unknown consent; either answer already given,
        // or another location, keeps it shut.
        Assert.Equal(dialog, AdNetwork.current.isConsentDialogShowing);
    }

    [Fact]
    public void An_EU_players_consent_is_asked_once_and_remembered_for_the_next_run()
    {
        // A directory with a unique name starts without a stored consent, and both worlds below
        // share it, as two runs of one player would.
        var dir = Path.Combine(Path.GetTempPath(), "scooper-ads-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new AdsWorld(eu: true, dataDir: dir))
            {
                var probe = new GameObject("Game").AddComponent<PressProbe>();
                w.AddService();
                w.Run(1f);
                Assert.Contains("Developer isEUTrafic: True", w.developer);
                Assert.Contains("Developer callback didGetUserLocation(): 1", w.developer);
                Assert.True(AdNetwork.current.isConsentDialogShowing);
                Assert.True(w.HasText("Ads and your data"));

                w.Click(AdLayout.Current(null).consentYes);
                w.host.Step();
                Assert.False(AdNetwork.current.isConsentDialogShowing);
                Assert.False(w.HasText("Ads and your data"));
                // The press on the consent button must not also count as a press in the game.
                Assert.Equal(0, probe.downs + probe.ups);
            }
            // The first world has been disposed by now, so the consent can reach this one only
            // through the shared directory.
            using (var w = new AdsWorld(eu: true, dataDir: dir))
            {
                w.AddService();
                w.Run(1f);
                // The stored answer is already known when the start lines are written, before any
                // location answer could open the dialog.
                Assert.Contains("Developer DataConsent: " + AdNetwork.ConsentPersonalized, w.developer);
                Assert.False(AdNetwork.current.isConsentDialogShowing);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
