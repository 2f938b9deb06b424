namespace Scooper.Ads.Network;

/// <summary>A banner's size in pixels, passed in the load extras under <see cref="AdNetwork.BannerSizeKey"/>.</summary>
public readonly record struct AdSize(int width, int height);
