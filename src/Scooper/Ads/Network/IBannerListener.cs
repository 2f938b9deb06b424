/*
 * Receives the answers about a banner placement, from load through impression, click and refresh
 * to close. Failures bring a code and a message where ad events bring an AdCallbackInfo.
 */
namespace Scooper.Ads.Network;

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
