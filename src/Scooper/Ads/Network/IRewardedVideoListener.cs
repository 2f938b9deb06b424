/*
 * Receives the answers RewardedVideoAds gives for a placement, from load through play to close.
 * onReward is answered right after the play-end event, and isReward at close tells whether the
 * video had ended.
 */
namespace Scooper.Ads.Network;

public interface IRewardedVideoListener
{
    void onRewardedVideoAdLoaded(string unitId);
    void onRewardedVideoAdLoadFail(string unitId, string code, string message);
    void onRewardedVideoAdPlayStart(string unitId, AdCallbackInfo callbackInfo);
    void onRewardedVideoAdPlayEnd(string unitId, AdCallbackInfo callbackInfo);
    void onRewardedVideoAdPlayFail(string unitId, string code, string message);
    void onRewardedVideoAdPlayClosed(string unitId, bool isReward, AdCallbackInfo callbackInfo);
    void onRewardedVideoAdPlayClicked(string unitId, AdCallbackInfo callbackInfo);
    void onReward(string unitId, AdCallbackInfo callbackInfo);
}
