/*
 * Drives the ad network through a headless world and checks what the player sees, what the game's
 * service logs and which presses reach the game. Simulated time moves the adverts on, while
 * listeners are called on the network's own thread and their log lines appear on a later
 * main-thread frame. Tests therefore run or step the world, and sometimes flush the network,
 * before they read results. Most expectations compare the log lines added since a remembered
 * count. The last tests draw the house adverts directly and watch the banner change.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Scooper.Ads;
using Scooper.Ads.Network;

namespace Scooper.Tests;

public class AdsNetworkTests
{
    /// <summary>
    /// Builds a world whose service has started and whose first loads have been answered, which the
    /// two seconds allow for. The probe counts presses that get through to the game. The caller
    /// owns the returned world and must dispose it.
    /// </summary>
    private static (AdsWorld w, SdkShow sdk, PressProbe probe) Loaded(bool eu = false)
    {
        var w = new AdsWorld(eu: eu);
        var probe = new GameObject("Game").AddComponent<PressProbe>();
        var sdk = w.AddService();
        w.Run(2f);
        return (w, sdk, probe);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_rewards_then_closes_and_the_next_one_loads()
    {
        var (w, sdk, _) = Loaded();
        // A variable made by deconstruction can't be a using declaration, so a second name takes
        // on disposing the world, even when an assertion fails.
        using var _w = w;
        int before = w.developer.Count;
        sdk.showVideo();
        w.host.Step();
        Assert.True(w.HasText("Ad"));
        Assert.True(w.HasText("SKIP  x"));
        // The countdown starts at 5 s, so two seconds later it reads 3, and three more bring the
        // reward.
        Assert.True(w.HasText("REWARD IN 5 s"));
        Assert.True(w.HasText(HouseAds.For(w.ShownCreative()).headline));
        Assert.False(AdNetwork.current.RewardedVideo.HasAdReady(AdIds.video)); // the shown video is used up

        w.host.RunSeconds(2f);
        Assert.True(w.HasText("REWARD IN 3 s"));
        w.Run(3f);
        Assert.True(w.HasText("REWARD EARNED!"));
        Assert.True(w.HasText("CLOSE  x"));
        // Nobody presses close here: the end card has to time out by itself, and the same wait
        // leaves room for the next load to be answered.
        w.Run(3f);
        Assert.False(AdNetwork.current.isShowingFullscreen);
        Assert.False(w.HasText("REWARD EARNED!"));

        var got = w.Since(before);
        string[] expected =
        [
            "Developer show video....",
            "Developer onRewardedVideoAdPlayStart------->{",
            "Developer onRewardedVideoAdPlayEnd------->{",
            "Developer onReward------->{",
            "Developer onRewardedVideoAdPlayClosed------isReward:True->{",
            "Developer onRewardedVideoAdLoaded------",
        ];
        // The count is checked first, because the loop below compares just the expected positions
        // and would miss extra lines at the end.
        Assert.Equal(expected.Length, got.Count);
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], got[i]);
        // One show: the same description in every answer, with the scenario it was shown for.
        Assert.Single(got.Skip(1).Take(4).Select(l => l[l.IndexOf('{')..]).Distinct());
        Assert.Contains("\"scenario\":\"" + SdkShow.showingScenario + "\"", got[1]);
        // Ready again without a load call from the test, so closing the video must have started
        // the next load.
        Assert.True(sdk.isReady());
    }

    [Fact]
    public void A_rewarded_video_closed_early_earns_nothing_and_the_game_never_sees_the_click()
    {
        var (w, sdk, probe) = Loaded();
        using var _w = w;
        int before = w.developer.Count;
        sdk.showVideo();
        // One second is well short of the five needed for the reward.
        w.host.RunSeconds(1f);

        w.Click(AdLayout.Current(null).close);
        // Ten seconds outlast the whole video, so an end or reward still pending after the close
        // would show up in the log.
        w.Run(10f);
        var got = w.Since(before);
        Assert.StartsWith("Developer onRewardedVideoAdPlayStart", got[1]);
        Assert.StartsWith("Developer onRewardedVideoAdPlayClosed------isReward:False->", got[2]);
        // The dash after onReward matters: without it the prefix would also match the
        // onRewardedVideo lines, which are expected here.
        Assert.DoesNotContain(got, l => l.StartsWith("Developer onReward-", StringComparison.Ordinal) || l.Contains("PlayEnd"));
        Assert.Equal(0, probe.downs + probe.ups);
        Assert.False(AdNetwork.current.isShowingFullscreen);
    }

    [Fact]
    public void Answers_are_made_on_the_networks_thread_in_order_and_logged_on_the_next_frame()
    {
        using var w = new AdsWorld();
        var calls = new RecordingVideoListener();
        AdNetwork.current.RewardedVideo.SetListener(calls);
        AdNetwork.current.RewardedVideo.Load("r1");
        w.host.RunSeconds(2f);
        AdNetwork.current.RewardedVideo.Show("r1");
        // The two extra seconds cover the reload after the close, which gives the second "loaded"
        // in the list below.
        w.host.RunSeconds(AdNetwork.current.options.rewardedSeconds + AdNetwork.current.options.rewardedEndSeconds + 2f);
        // The recorder is filled from another thread and its lists are read below without a lock,
        // so the pending answers must be finished first.
        Assert.True(AdNetwork.current.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(["loaded", "start", "end", "reward", "closed True", "loaded"], calls.names);
        Assert.All(calls.threads, t => Assert.Equal(AdNetwork.current.callbackThreadId, t));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, calls.threads);

        // The service's listeners log from that thread: the engine holds the lines for the main thread's next frame.
        var sdk = w.AddService();
        w.Run(2f);
        int before = w.developer.Count;
        sdk.showVideo();
        Assert.True(AdNetwork.current.Flush(TimeSpan.FromSeconds(10)));
        // The flush has already let the listener run, yet only the line written directly by
        // showVideo is visible; the start line needs the next frame.
        Assert.Equal(["Developer show video...."], w.Since(before));
        w.host.Step();
        Assert.StartsWith("Developer onRewardedVideoAdPlayStart", w.Since(before)[1]);
        Assert.True(w.allOnMainThread);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_answers_after_it()
    {
        using var w = new AdsWorld();
        var calls = new RecordingVideoListener { throwOnFirst = true };
        AdNetwork.current.RewardedVideo.SetListener(calls);
        AdNetwork.current.RewardedVideo.Load("r1");
        // Two loads must give two answers. The recorder notes the name before it throws, so the
        // failed first call is counted as well.
        AdNetwork.current.RewardedVideo.Load("r1");
        w.Run(2f);
        Assert.Equal(["loaded", "loaded"], calls.names);
        // The exception isn't lost: its message reaches the log.
        Assert.Contains(w.lines, l => l.Contains("listener fault", StringComparison.Ordinal));
    }

    [Fact]
    public void An_interstitial_plays_closes_itself_and_reloads_but_not_twice_in_a_row()
    {
        using var w = new AdsWorld();
        var sdk = w.AddService();
        w.host.Step();
        int before = w.developer.Count;
        sdk.showInterstitialAd(); // nothing loaded yet
        // Time for the load to finish, so other lines follow the refusal; that is why only the
        // first new line is compared.
        w.Run(2f);
        Assert.Equal("Developer callback onInterstitialAdFailedToShow :" + AdIds.interstitial, w.Since(before)[0]);

        before = w.developer.Count;
        sdk.showInterstitialAd();
        w.host.Step();
        Assert.True(w.HasText("ENDS IN 3 s"));
        // Unlike the reward, closing needs no waiting: the button is there on the first frame.
        Assert.True(w.HasText("CLOSE  x"));
        Assert.Equal(AdFormat.Interstitial, AdNetwork.current.fullscreenFormat);
        // Five seconds cover the three of the advert, its closing by itself and the answer to the
        // reload.
        w.Run(5f);
        Assert.False(AdNetwork.current.isShowingFullscreen);
        string id = AdIds.interstitial;
        var got = w.Since(before);
        Assert.Equal(5, got.Count);
        Assert.StartsWith("Developer callback onInterstitialAdShow :" + id + "->{", got[0]);
        Assert.StartsWith("Developer callback onInterstitialAdStartPlayingVideo :" + id + "->{", got[1]);
        Assert.StartsWith("Developer callback onInterstitialAdEndPlayingVideo :" + id + "->{", got[2]);
        Assert.StartsWith("Developer callback onInterstitialAdClose :" + id + "->{", got[3]);
        Assert.Equal("Developer callback onInterstitialAdLoad :" + id, got[4]);

        before = w.developer.Count;
        sdk.showInterstitialAd(); // loaded again, but too soon after the last one
        w.Settle();
        // The load line above shows that an advert was ready, so this refusal comes from the short
        // gap between shows, though its line is the same as for nothing loaded.
        Assert.Equal(["Developer callback onInterstitialAdFailedToShow :" + id], w.Since(before));
    }

    [Fact]
    public void Escape_closes_an_interstitial_early_and_a_click_on_it_is_answered()
    {
        using var w = new AdsWorld();
        var sdk = w.AddService();
        w.Run(2f);
        int before = w.developer.Count;
        sdk.showInterstitialAd();
        w.host.Step();
        w.Click(AdLayout.Current(null).adBody);
        w.host.KeyDown(KeyCode.Escape);
        // The key is held across one frame so that the frame can see it pressed.
        w.host.Step();
        w.host.KeyUp(KeyCode.Escape);
        w.Settle();
        Assert.False(AdNetwork.current.isShowingFullscreen);
        var got = w.Since(before);
        // Show, start, click and close make four. An advert closed early writes no end-of-video
        // line, and the reload has not been answered yet.
        Assert.Equal(4, got.Count);
        Assert.Contains("onInterstitialAdClick :", got[2]);
        Assert.Contains("onInterstitialAdClose :", got[3]);
    }

    [Fact]
    public void A_press_held_while_an_ad_closes_stays_the_ads_until_it_is_let_go()
    {
        var (w, sdk, probe) = Loaded();
        using var _w = w;
        // The press below at y 900 would fall on the banner, which starts at about 875.6, so the
        // banner is hidden to leave the interstitial as the one advert that can take it.
        sdk.hideBannerAd();
        sdk.showInterstitialAd();
        w.host.Step();
        w.host.PointerDown(new System.Numerics.Vector2(270, 900)); // on the backdrop, away from its buttons
        // The advert runs out with the pointer still down, half a second being the margin.
        w.host.RunSeconds(AdNetwork.current.options.interstitialSeconds + 0.5f);
        Assert.False(AdNetwork.current.isShowingFullscreen);
        // The release comes after the advert has gone. If ownership of the press ended with the
        // advert, the game would get an up without a down.
        w.host.PointerUp();
        w.host.Step(2);
        Assert.Equal(0, probe.downs + probe.ups);

        // A new press and release belongs to the game again, which shows that the capture ended
        // with the old release.
        w.host.Click(new System.Numerics.Vector2(270, 500));
        Assert.Equal((1, 1), (probe.downs, probe.ups));
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_shown_and_hidden_on_request()
    {
        var (w, sdk, probe) = Loaded();
        using var _w = w;
        var strip = AdLayout.Current(AdNetwork.current.Snapshot().banner).banner;
        // A 960 by 150 banner scaled to a window 540 wide is 84.375 high, so its top lies at 960 -
        // 84.375 = 875.625.
        Assert.Equal(new Rect(0, 960 - 150 * 540 / 960f, 540, 150 * 540 / 960f), strip);
        Assert.True(Drawn(w, strip));
        Assert.True(w.HasText("Ad"));
        Assert.True(w.HasText(HouseAds.For(AdNetwork.current.Snapshot().banner!.Value.creative).headline));

        sdk.hideBannerAd();
        w.host.Step();
        Assert.False(Drawn(w, strip));
        Assert.False(AdNetwork.current.Banner.IsShowing(AdIds.banner));
        sdk.showBannerAd();
        // Showing a hidden banner again brings back the loaded one, so a moment is enough and no
        // second impression is logged.
        w.Run(0.1f);
        Assert.True(Drawn(w, strip));
        Assert.Single(w.developer, l => l.StartsWith("Developer callback onAdImpress", StringComparison.Ordinal)); // one per load

        int before = w.developer.Count;
        w.Click(strip);
        // The close button's place is worked out from the current banner, after the click on the
        // strip has been handled.
        var layout = AdLayout.Current(AdNetwork.current.Snapshot().banner);
        w.Click(layout.bannerClose);
        w.Settle();
        // Both clicks landed on the banner, so neither may reach the game underneath.
        Assert.Equal(0, probe.downs + probe.ups);
        var got = w.Since(before);
        Assert.Equal(3, got.Count);
        Assert.StartsWith("Developer callback onAdClick :" + AdIds.banner + "->{", got[0]);
        Assert.StartsWith("Developer callback onAdCloseButtonTapped :" + AdIds.banner + "->{", got[1]);
        Assert.Equal("Developer callback onAdClose :" + AdIds.banner, got[2]);
        Assert.False(Drawn(w, strip));

        // A press elsewhere is the game's.
        w.host.Click(new System.Numerics.Vector2(270, 400));
        Assert.Equal(1, probe.downs);

        sdk.showBannerAd();
        // The banner was closed above, so it is shown again first; then it has to stay up for a
        // full refresh interval.
        w.Run(AdNetwork.current.options.bannerRefreshSeconds + 0.5f);
        Assert.Contains(w.developer, l => l.StartsWith("Developer callback onAdAutoRefresh :" + AdIds.banner + "->", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_world_has_a_network_of_its_own_and_the_old_ones_thread_ends_with_its_world()
    {
        var (w, sdk, _) = Loaded();
        using var _w = w;
        // Kept because AdNetwork.current will point to the next world's network once that world
        // exists.
        var old = w.network;
        sdk.showVideo();
        sdk.loadBannerAd(); // its answer is still on the way when the world goes
        w.host.Step();
        Assert.True(old.isShowingFullscreen);
        Assert.True(old.callbackThreadRunning);

        // Creating the second host is what ends the first world; w itself is disposed only when
        // the test ends, after next. The checks right below need the old thread to have stopped by
        // the time the constructor returns.
        using var next = new HeadlessHost(dataRoot: w.dataDir);
        Assert.False(old.callbackThreadRunning);
        Assert.False(old.isShowingFullscreen);
        // The first world's log capture goes on collecting lines written in the second one, so
        // counting from here covers the new service and anything late from the old.
        int before = w.developer.Count;
        new GameObject("GameManager").AddComponent<SdkShow>();
        next.Step();
        var network = AdNetwork.current;
        Assert.NotSame(old, network);
        Assert.False(network.isShowingFullscreen);
        next.RunSeconds(2f);
        // Answers first have to be made on the network's thread; the step after this lets their
        // lines into the log.
        Assert.True(network.Flush(TimeSpan.FromSeconds(10)));
        next.Step();

        // The old banner's answer went with its world; the new service registered its listeners with the new network.
        Assert.Single(w.Since(before), l => l.StartsWith("Developer callback onAdLoad", StringComparison.Ordinal));
        Assert.Equal(1, network.Banner.listenerRegistrations);
        Assert.True(network.RewardedVideo.HasAdReady(AdIds.video));
    }

    /// <summary>
    /// Looks for a filled rectangle equal to the given one, so a banner moved or resized counts as
    /// not drawn. Callers pass the strip taken from AdLayout.
    /// </summary>
    private static bool Drawn(AdsWorld w, Rect r) => w.drawn.Commands.Any(c => c.kind == DrawCommandKind.FillRect && c.rect == r);

    /// <summary>
    /// Notes the name and thread of each callback it gets, at matching positions in the two lists,
    /// so that tests can check both order and thread.
    /// </summary>
    private sealed class RecordingVideoListener : IRewardedVideoListener
    {
        public readonly List<string> names = [];
        public readonly List<int> threads = [];
        public bool throwOnFirst;

        private void Add(string name)
        {
            lock (names)
            {
                names.Add(name);
                threads.Add(Environment.CurrentManagedThreadId);
            }
            // Throws after recording and outside the lock, and clears the flag first so that later
            // callbacks go through normally.
            if (throwOnFirst)
            {
                throwOnFirst = false;
                throw new InvalidOperationException("listener fault");
            }
        }

        public void onRewardedVideoAdLoaded(string unitId) => Add("loaded");
        public void onRewardedVideoAdLoadFail(string unitId, string code, string message) => Add("load failed");
        public void onRewardedVideoAdPlayStart(string unitId, AdCallbackInfo callbackInfo) => Add("start");
        public void onRewardedVideoAdPlayEnd(string unitId, AdCallbackInfo callbackInfo) => Add("end");
        public void onRewardedVideoAdPlayFail(string unitId, string code, string message) => Add("play failed");
        public void onRewardedVideoAdPlayClosed(string unitId, bool isReward, AdCallbackInfo callbackInfo) => Add("closed " + isReward);
        public void onRewardedVideoAdPlayClicked(string unitId, AdCallbackInfo callbackInfo) => Add("clicked");
        public void onReward(string unitId, AdCallbackInfo callbackInfo) => Add("reward");
    }

    /// <summary>
    /// The windows range from tall and tiny (240 by 400) to wide (1920 by 1080), so the bounds
    /// check in the test meets very different shapes.
    /// </summary>
    public static TheoryData<int, int, int> HouseAdCases => new()
    {
        // creative, window width, window height
        { 0, 540, 960 }, { 1, 540, 960 }, { 2, 540, 960 }, { 3, 900, 600 }, { 4, 1920, 1080 }, { 5, 240, 400 },
    };

    [Theory]
    [MemberData(nameof(HouseAdCases))]
    public void Every_house_advert_shows_the_game_s_own_offer_in_each_format_and_no_placeholder(int creative, int width, int height)
    {
        using var w = new AdsWorld();
        w.host.Step();
        var ad = HouseAds.For(creative);
        var banner = new BannerView(AdIds.banner, new AdSize(960, 150), AdNetwork.PositionBottom, creative);
        // The states are built by hand, so all three formats are drawn without loading an advert
        // or waiting for a countdown.
        OverlayState[] states =
        [
            new(banner, null, false),
            new(null, new FullscreenView(AdFormat.Interstitial, 2f, 5f, false, creative), false),
            new(null, new FullscreenView(AdFormat.RewardedVideo, 0f, 15f, true, creative), false),
        ];
        foreach (var state in states)
        {
            // A fresh list for each state keeps one format's texts from satisfying the checks of
            // another. The bounds check allows one unit of rounding, so in a window 240 wide a box
            // may reach 241; texts are not measured.
            var dl = new DrawList2D();
            AdNetworkView.Draw(dl, state, width, height);
            var texts = dl.Commands.Where(c => c.kind == DrawCommandKind.Text).Select(c => c.text!).ToList();
            Assert.Contains(ad.headline, texts);
            Assert.Contains("Ad", texts);
            Assert.DoesNotContain(texts, t => t.Contains("placeholder", StringComparison.OrdinalIgnoreCase) || t.Contains("could be here", StringComparison.OrdinalIgnoreCase));
            // Everything the advert draws stays inside the window.
            foreach (var c in dl.Commands.Where(c => c.kind is DrawCommandKind.FillRect or DrawCommandKind.Image))
                Assert.True(c.rect.x >= -1 && c.rect.y >= -1 && c.rect.xMax <= width + 1 && c.rect.yMax <= height + 1, $"{c.kind} at {c.rect} outside {width} × {height}");
        }
    }

    [Fact]
    public void A_refreshed_banner_shows_the_next_advert()
    {
        var (w, _, _) = Loaded();
        using var _w = w;
        int first = AdNetwork.current.Snapshot().banner!.Value.creative;
        w.Run(AdNetwork.current.options.bannerRefreshSeconds + 0.5f);
        int next = AdNetwork.current.Snapshot().banner!.Value.creative;
        // Headlines are compared rather than creative numbers, because two different numbers
        // showing the same advert would not be a visible change.
        Assert.NotEqual(HouseAds.For(first).headline, HouseAds.For(next).headline);
        Assert.True(w.HasText(HouseAds.For(next).headline));
    }
}
