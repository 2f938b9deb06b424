namespace Scooper.Ads;

/// <summary>
/// The banner layer's measures for a display: the banner canvas's scale factor for the phone widths it knows,
/// then the strip kept free for the banner, in canvas units.
/// </summary>
public static class BannerLayer
{
    /// <summary>The scale factor for a native display width; <paramref name="current"/> for widths not listed.</summary>
    public static float ScaleFactorFor(int nativeWidth, float current) => nativeWidth switch
    {
        640 or 750 or 2048 or 2736 => 2f,
        828 or 1125 or 1242 => 3f,
        1024 => 1f,
        _ => current,
    };

    /// <summary>The strip's height and the vertical position of its middle.</summary>
    public static (float height, float y) Strip(float scaleFactor, int nativeHeight) =>
        MathF.Round(scaleFactor, MidpointRounding.AwayFromZero) == 3f && nativeHeight != 2208 ? (85f, 42.5f) : (50f, 25f);
}
