/*
 * Connects the simulated ad network to the frame loop and holds the geometry of its overlay.
 * EndFrame ticks the network, draws a snapshot of its state and, when input may concern an ad,
 * posts CaptureInput. That method takes a new snapshot, lets HandlePointer and Hit turn a press
 * and release into a call on the network, and then removes the used input. Drawing and hit testing
 * both take their rectangles from AdLayout.For, so a button is hit where it is drawn. Two fields,
 * _pressed and _swallowUntilRelease, carry a gesture from one frame to the next.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Scooper.Ads.Network;

/// <summary>
/// The ad network's part of the frame. At the end of every frame it drives the network's clock and draws the
/// banner, a shown full-screen ad and the consent dialog over everything else. While one of them takes input, it
/// reads the pointer at the start of the next frame, before any behaviour, and keeps what it used from the game:
/// a full-screen ad or the dialog takes every press, the banner the presses that land on it.
/// </summary>
public sealed class AdNetworkView : IEngineModule
{
    private enum Target { None, Close, AdBody, Banner, BannerClose, ConsentYes, ConsentNo }

    /// <summary>
    /// What the latest press landed on, kept until the release so that the two can be compared;
    /// None if it missed every target.
    /// </summary>
    private Target _pressed;
    /// <summary>
    /// Set on each modal frame, so that a button still held when the overlay goes away doesn't
    /// reach the game as a drag or a release.
    /// </summary>
    private bool _swallowUntilRelease;
    private readonly Action _capture;

    /// <summary>
    /// The delegate is made once because EndFrame may post it every frame, and converting the
    /// method each time would allocate.
    /// </summary>
    public AdNetworkView() => _capture = CaptureInput;

    public void EndFrame()
    {
        var world = World.Current;
        if (world?.FindModule<AdNetwork>() is not { } network) return;
        // Ticking comes before the snapshot, so an ad that opens, ends or closes in this tick is
        // drawn that way in the same frame. Unscaled time keeps ads counting down while the game's
        // time scale is zero.
        network.Tick(Time.unscaledDeltaTime);
        var state = network.Snapshot();
        Draw(world.overlay, state, Screen.width, Screen.height);
        // The last two conditions keep the capture running after the overlay has gone, until a
        // press that began on it has been dealt with.
        if (state.modal || state.banner != null || _swallowUntilRelease || _pressed != Target.None)
            world.Post(_capture);
    }

    private void CaptureInput()
    {
        if (AdNetwork.existing is not { } network) return;
        var input = Input.State;
        var state = network.Snapshot();
        var layout = AdLayout.For(Screen.width, Screen.height, state.banner);
        if (state.modal)
        {
            // The pointer and Escape must be read before the lines below empty the input state. If
            // the pointer has just closed the ad, the Escape call finds none open and does
            // nothing.
            HandlePointer(network, input, state, layout);
            if (state.fullscreen != null && input.keysDown.Contains(KeyCode.Escape)) network.CloseFullscreenAd();
            for (int b = 0; b < input.buttonHeld.Length; b++) input.TakeButton(b);
            input.keysTaken = true;
            Array.Clear(input.buttonDown);
            Array.Clear(input.buttonUp);
            input.keysDown.Clear();
            input.keysUp.Clear();
            input.scrollDelta = Vector2.Zero;
            _swallowUntilRelease = true;
            return;
        }
        // A new press, or a button neither held nor just released, ends the swallowing and the
        // frame goes on as usual. Otherwise the button is taken from the game, and the frame with
        // the release is the last one swallowed.
        if (_swallowUntilRelease)
        {
            // The press that closed the ad, or one held through its end, stays the ad's until it is let go.
            if (input.buttonDown[0] || !input.buttonHeld[0] && !input.buttonUp[0]) _swallowUntilRelease = false;
            else
            {
                input.TakeButton(0);
                input.buttonUp[0] = false;
                if (!input.buttonHeld[0]) _swallowUntilRelease = false;
                return;
            }
        }
        // Without a banner there is still work if _pressed is set: the release of a press on a
        // banner that has since vanished must be kept from the game.
        if (state.banner == null && _pressed == Target.None) return;
        // Worked out before HandlePointer, which resets _pressed on release. A press that began in
        // the game and ends over the banner has _pressed at None, so its release stays the game's.
        bool mine = input.buttonDown[0] && Hit(input.pointerPosition, state, layout) != Target.None
                    || input.buttonUp[0] && _pressed != Target.None;
        HandlePointer(network, input, state, layout);
        if (mine)
        {
            input.TakeButton(0);
            input.buttonDown[0] = false;
            input.buttonUp[0] = false;
        }
    }

    /// <summary>
    /// A click counts only if press and release hit the same target: pressing Close and letting go
    /// over the ad body does nothing. The press is handled first, so a tap that goes down and up
    /// within one frame still works.
    /// </summary>
    private void HandlePointer(AdNetwork network, InputState input, OverlayState state, AdLayout layout)
    {
        var p = input.pointerPosition;
        if (input.buttonDown[0]) _pressed = Hit(p, state, layout);
        if (!input.buttonUp[0]) return;
        var released = Hit(p, state, layout);
        var pressed = _pressed;
        _pressed = Target.None;
        if (released != pressed || released == Target.None) return;
        switch (released)
        {
            case Target.Close: network.CloseFullscreenAd(); break;
            case Target.AdBody: network.ClickFullscreenAd(); break;
            case Target.Banner when state.banner is { } b: network.Banner.Click(b.unitId); break;
            case Target.BannerClose when state.banner is { } b: network.Banner.TapClose(b.unitId); break;
            case Target.ConsentYes: network.AnswerConsentDialog(AdNetwork.ConsentPersonalized); break;
            case Target.ConsentNo: network.AnswerConsentDialog(AdNetwork.ConsentNonPersonalized); break;
        }
    }

    /// <summary>
    /// Tests the layers from the topmost down, the reverse of the drawing order. The dialog and the
    /// full-screen ad return None for a miss, so a press never falls through to the layer below.
    /// The banner's close button lies inside the banner and must be tested first.
    /// </summary>
    private static Target Hit(Vector2 p, OverlayState state, AdLayout layout)
    {
        if (state.consent)
        {
            if (layout.consentYes.Contains(p)) return Target.ConsentYes;
            if (layout.consentNo.Contains(p)) return Target.ConsentNo;
            return Target.None;
        }
        if (state.fullscreen != null)
        {
            if (layout.close.Contains(p)) return Target.Close;
            if (layout.adBody.Contains(p)) return Target.AdBody;
            return Target.None;
        }
        if (state.banner != null)
        {
            if (layout.bannerClose.Contains(p)) return Target.BannerClose;
            if (layout.banner.Contains(p)) return Target.Banner;
        }
        return Target.None;
    }

    // Drawing ------------------------------------------------------------------------------------

    private static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.96f);
    private static readonly Color Panel = new(0.13f, 0.15f, 0.2f, 1f);
    private static readonly Color Accent = new(1f, 0.78f, 0.18f, 1f);
    private static readonly Color Dim = new(0.72f, 0.75f, 0.82f, 1f);
    private static readonly Color Button = new(0.25f, 0.55f, 0.95f, 1f);

    /// <summary>
    /// Later calls paint over earlier ones, so the dialog comes last; the banner is left out while
    /// a full-screen ad is shown.
    /// </summary>
    internal static void Draw(DrawList2D dl, OverlayState state, int width, int height)
    {
        var layout = AdLayout.For(width, height, state.banner);
        float time = Time.unscaledTime;
        if (state.banner is { } banner && state.fullscreen == null) DrawBanner(dl, layout, banner, width, time);
        if (state.fullscreen is { } ad) DrawFullscreen(dl, layout, ad, width, height, time);
        if (state.consent) DrawConsent(dl, layout, width, height);
    }

    private static void DrawBanner(DrawList2D dl, AdLayout layout, BannerView banner, int width, float time)
    {
        // The strip the view keeps free is the banner's across the whole window.
        var r = layout.banner;
        if (r.width < width) dl.FillRect(new Rect(0, r.y, width, r.height), new Color(0.12f, 0.1f, 0.2f, 1f));
        HouseAds.DrawBanner(dl, r, layout.bannerClose, banner.creative, time);
    }

    private static void DrawFullscreen(DrawList2D dl, AdLayout layout, FullscreenView ad, int width, int height, float time) =>
        HouseAds.DrawFullscreen(dl, layout, ad, width, height, time);

    private static void DrawConsent(DrawList2D dl, AdLayout layout, int width, int height)
    {
        dl.FillRect(new Rect(0, 0, width, height), new Color(0, 0, 0, 0.7f));
        var p = layout.consentPanel;
        dl.FillRect(p, Panel);
        dl.RectOutline(p, Accent, 2f);
        // Text scales with the panel: at 480 wide the title is 28.8 and the body about 17.9, with
        // body lines about 25 apart.
        float title = Math.Clamp(p.width * 0.06f, 16f, 30f);
        float body = title * 0.62f;
        Centered(dl, "Ads and your data", new Rect(p.x, p.y + title * 0.6f, p.width, title), title, Accent);
        string[] lines =
        [
            "This game shows ads. May the ad network",
            "use data about this device to choose",
            "ads that suit you? You can play either way.",
        ];
        for (int i = 0; i < lines.Length; i++)
            Centered(dl, lines[i], new Rect(p.x, p.y + title * 2.2f + i * body * 1.4f, p.width, body), body, Color.white);
        dl.FillRect(layout.consentYes, Button);
        Centered(dl, "Personalised ads", layout.consentYes, body, Color.white);
        dl.FillRect(layout.consentNo, new Color(1, 1, 1, 0.12f));
        dl.RectOutline(layout.consentNo, Dim, 1.5f);
        Centered(dl, "Non-personalised ads", layout.consentNo, body, Color.white);
    }

    /// <summary>
    /// Text larger than its box isn't clipped or shrunk here; the offset turns negative and it
    /// overhangs both sides equally.
    /// </summary>
    private static void Centered(DrawList2D dl, string text, Rect box, float size, Color color)
    {
        var m = Platform.TextMetrics.Measure(text, size);
        dl.Text(text, new Vector2(box.x + (box.width - m.X) / 2f, box.y + (box.height - m.Y) / 2f), size, color);
    }
}

/// <summary>Where the network's views and their buttons sit in a window of a given size, in window pixels.</summary>
internal readonly record struct AdLayout(Rect banner, Rect bannerClose, Rect adBody, Rect close, Rect consentPanel, Rect consentYes, Rect consentNo)
{
    /// <summary>
    /// Computes every rectangle, whether or not its view is showing, so callers must check the
    /// state before using one. With no banner, 320 by 50 merely fills in the banner's numbers.
    /// </summary>
    public static AdLayout For(int width, int height, BannerView? bannerView)
    {
        var size = bannerView?.size ?? new AdSize(320, 50);
        // Never wider than the window, nor taller than a tenth of it: a landscape window keeps its view.
        float scale = Math.Min(1f, Math.Min(width / (float)size.width, height * 0.1f / size.height));
        // A 320 by 50 banner keeps its size in a 1280 by 720 window, but at 1280 by 400 the height
        // limit of 40 gives a scale of 0.8, hence 256 by 40.
        float bw = size.width * scale, bh = size.height * scale;
        // Any position other than PositionTop, a missing banner included, puts the strip at the
        // bottom; y grows downwards.
        bool top = bannerView?.position == AdNetwork.PositionTop;
        var banner = new Rect((width - bw) / 2f, top ? 0 : height - bh, bw, bh);
        // A banner 50 high would give 13, so the minimum of 18 applies; one 250 high gets 65.
        float side = Math.Max(18f, bh * 0.26f);
        var bannerClose = new Rect(banner.xMax - side - 4, banner.y + 4, side, side);

        float cw = Math.Clamp(width * 0.22f, 96f, 180f), ch = Math.Clamp(height * 0.05f, 36f, 56f);
        var close = new Rect(width - cw - 16, 16, cw, ch);
        // In a 400 by 800 window the body is 336 wide and 252 high, because three quarters of the
        // width is less than 34% of the height (272).
        float vw = width * 0.84f, vh = Math.Min(height * 0.34f, vw * 0.75f);
        var adBody = new Rect((width - vw) / 2f, height * 0.3f, vw, vh);

        float pw = Math.Min(width - 40f, 480f), ph = Math.Min(height - 40f, 320f);
        var panel = new Rect((width - pw) / 2f, (height - ph) / 2f, pw, ph);
        float bhh = Math.Clamp(ph * 0.16f, 32f, 52f);
        // The buttons are stacked upwards from the panel's bottom edge, so "no" is placed first
        // and "yes" 12 pixels above it. A panel 320 high gives buttons of 51.2.
        var no = new Rect(panel.x + 20, panel.yMax - 20 - bhh, pw - 40, bhh);
        var yes = new Rect(panel.x + 20, no.y - 12 - bhh, pw - 40, bhh);
        // All the arguments are Rects passed by position, so swapping two would compile and
        // quietly exchange their buttons.
        return new AdLayout(banner, bannerClose, adBody, close, panel, yes, no);
    }

    public static AdLayout Current(BannerView? banner) => For(Screen.width, Screen.height, banner);
}
