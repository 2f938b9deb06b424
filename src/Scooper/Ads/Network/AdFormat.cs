/*
 * Tells kinds of ad apart; AdCallbackInfo.ToMap and AdNetwork.NewInfo treat whatever is neither
 * Banner nor Interstitial as rewarded.
 */
namespace Scooper.Ads.Network;

public enum AdFormat { Banner, Interstitial, RewardedVideo }
