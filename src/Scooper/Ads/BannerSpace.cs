using Engine.Core;
using Engine.Rendering;
using Scooper.Ads.Network;

namespace Scooper.Ads;

/// <summary>
/// Keeps the banner off the game: while a banner is shown at the bottom of the window, the main camera draws
/// only above it and the screens lay out above it, in any window shape.
/// </summary>
public sealed class BannerSpace : Behaviour
{
    /// <summary>The window pixels the banner takes at the bottom, 0 while none is shown there.</summary>
    public static float BannerHeight(int width, int height)
    {
        var banner = AdNetwork.existing?.Snapshot().banner;
        if (banner is not { } b || b.position != AdNetwork.PositionBottom) return 0f;
        return AdLayout.For(width, height, b).banner.height;
    }

    private (int inset, int width, int height) _logged = (-1, 0, 0);

    protected override void LateUpdate()
    {
        Apply(BannerHeight(Screen.width, Screen.height));
        // Said on every change, so that a test or a look at the log can tell what the view kept free.
        var now = ((int)MathF.Round(Screen.bottomInset), Screen.width, Screen.height);
        if (now == _logged) return;
        _logged = now;
        Debug.Log($"Banner space: {now.Item1} px of {now.Item2}x{now.Item3}");
    }

    protected override void OnDestroy() => Apply(0f);

    private static void Apply(float inset)
    {
        Screen.bottomInset = inset;
        var cam = Camera.main;
        if (cam == null) return;
        float h = Screen.height;
        float y = h > 0 ? Screen.bottomInset / h : 0f;
        cam.rect = new Rect(0, y, 1, 1 - y);
    }
}
