using Engine;

namespace Scooper.Ads;

/// <summary>The game's gateway to the ad network. (Placeholder: the calls the game makes, doing nothing yet.)</summary>
public class SdkShow : Behaviour
{
    public void initSDK() { }
    public void loadBannerAd() { }
    public void showBannerAd() { }
    public void hideBannerAd() { }
    public void loadInterstitialAd() { }
    public void showInterstitialAd() { }
    public void loadVideo() { }
    public bool isReady() => false;
    public void showVideo() { }
}
