using Engine.Core;

namespace Scooper.Ui;

/// <summary>
/// For screenshots and window tests: SCOOPER_SHOW_SCREEN names a screen to show once the game has started
/// ("home", "play", "gameover", "levelcomplete", "unlock", "store", "bonus", "ad",
/// "interstitial", "rewarded", "settings"). Unset, nothing changes.
/// SCOOPER_TRACE_SCREENS=1 logs the shown screens whenever they change, so a test driving the window can follow.
/// </summary>
public static class ScreenPreview
{
    public const string Variable = "SCOOPER_SHOW_SCREEN";
    public const string TraceVariable = "SCOOPER_TRACE_SCREENS";

    public static bool Tracing => Environment.GetEnvironmentVariable(TraceVariable) == "1";

    /// <summary>The shown screens bottom first, the HUD with its mode: "UI Game (Start), UI Bonus".</summary>
    public static string Describe(UI ui)
    {
        var names = new List<string>();
        foreach (var child in ui.transform.GetChildren())
        {
            var go = child.gameObject;
            if (!go.activeSelf) continue;
            var hud = go.GetComponent<UIGame>();
            names.Add(hud == null ? go.name : $"{go.name} ({ModeOf(hud)})");
        }
        return string.Join(", ", names);
    }

    private static UIGame.Type ModeOf(UIGame hud) =>
        hud.lyrLogo.activeSelf ? UIGame.Type.Home : hud.lyrHand.activeSelf ? UIGame.Type.Start : UIGame.Type.Game;

    public static void Apply(UI ui, string? screen)
    {
        switch (screen?.Trim().ToLowerInvariant())
        {
            case "home": ui.ShowHome(); break;
            case "start": ui.ShowStart(); break;
            case "play": ui.ShowGame(); break;
            case "gameover": ui.ShowGamOver(); break;
            case "levelcomplete": ui.ShowLevelComplete(); break;
            case "unlock": ui.ShowUnlock(); break;
            case "store": ui.ShowStore(); break;
            case "bonus":
                ui.ShowStart();
                ui.ShowBonus();
                break;
            case "ad": ui.ShowAd(); break;
            case "settings":
                ui.ShowHome();
                SettingsPanel.Open();
                break;
            case "interstitial": ui.gameObject.AddComponent<AdPreview>().rewarded = false; break;
            case "rewarded": ui.gameObject.AddComponent<AdPreview>().rewarded = true; break;
        }
    }
}

/// <summary>Shows a full-screen advert as soon as the network has one loaded.</summary>
internal sealed class AdPreview : Behaviour
{
    public bool rewarded;

    protected override void Update()
    {
        var sdk = Game.GameManager.instance?._showSdk;
        if (sdk == null) return;
        var network = Scooper.Ads.Network.AdNetwork.current;
        var ads = network.Interstitial;
        if (rewarded)
        {
            if (!network.RewardedVideo.HasAdReady(Scooper.Ads.SdkShow.mPlacementId_rewardvideo_all)) return;
            sdk.showVideo();
        }
        else
        {
            if (!ads.IsReady(Scooper.Ads.SdkShow.mPlacementId_interstitial_all)) return;
            sdk.showInterstitialAd();
        }
        Destroy(this);
    }
}
