/*
 * Receives the answers InterstitialAds gives for a placement: load result, show or refusal, start
 * and end of play, click and close. A refusal carries only the placement id, so the listener
 * cannot tell which condition caused it.
 */
namespace Scooper.Ads.Network;

public interface IInterstitialListener
{
    void onInterstitialAdLoad(string unitId);
    void onInterstitialAdLoadFail(string unitId, string code, string message);
    void onInterstitialAdShow(string unitId, AdCallbackInfo callbackInfo);
    void onInterstitialAdFailedToShow(string unitId);
    void onInterstitialAdClose(string unitId, AdCallbackInfo callbackInfo);
    void onInterstitialAdClick(string unitId, AdCallbackInfo callbackInfo);
    void onInterstitialAdStartPlayingVideo(string unitId, AdCallbackInfo callbackInfo);
    void onInterstitialAdEndPlayingVideo(string unitId, AdCallbackInfo callbackInfo);
    void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message);
}
