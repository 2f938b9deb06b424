/*
 * Paints the banner strip and the full-screen advert through DrawList2D and keeps no state between
 * frames: the picture follows from the creative number, the rectangles or view passed in, and the
 * time. DrawBanner and DrawFullscreen each pick a Creative with For, size everything in proportion
 * to the space they get, and leave the details to the helpers at the end. Later calls paint over
 * earlier ones, so the order from backdrop to pictures, text and close button matters. Input is
 * not handled here; the close areas are given by the caller.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Scooper.Art;

namespace Scooper.Ads.Network;

/// <summary>
/// The adverts the network serves: the game's own skins, power-ups and bonus levels, painted from the game's art.
/// Each shown ad carries a creative number; the same number always draws the same advert.
/// </summary>
internal static class HouseAds
{
    /// <summary>
    /// The pictures are a function so that the art is fetched when the advert is drawn, not when
    /// the list is built.
    /// </summary>
    internal sealed record Creative(string headline, string line, string action, Func<Sprite[]> pictures, Color top, Color bottom, ButtonStyle button);

    /// <summary>
    /// The position in this array is what a creative number selects, so adding, removing or
    /// reordering entries changes which advert a given number shows.
    /// </summary>
    internal static readonly Creative[] All =
    [
        new("NEW PICKER SKINS!", "Stripes, stars and more in the SKINS store", "SHOP",
            () => [UiArt.Skins[0], UiArt.Skins[3], UiArt.Skins[6]],
            new Color(0.98f, 0.45f, 0.35f), new Color(0.55f, 0.2f, 0.6f), ButtonStyle.Green),
        new("POWER-UPS ON THE ROAD", "Blades, a magnet and a giant scoop", "PLAY",
            () => [UiArt.Rewards[1], UiArt.Rewards[2], UiArt.Rewards[6]],
            new Color(0.25f, 0.7f, 0.98f), new Color(0.2f, 0.25f, 0.7f), ButtonStyle.Orange),
        new("BONUS LEVELS!", "Every fifth level rains balls", "PLAY",
            () => [UiArt.Gift, UiArt.Star, UiArt.Rewards[3]],
            new Color(0.55f, 0.35f, 0.95f), new Color(0.95f, 0.35f, 0.6f), ButtonStyle.Green),
    ];

    /// <summary>
    /// The remainder is taken twice because C# keeps the sign: with three adverts, 4 gives 1, while
    /// -1 gives -1, then 2 after adding 3. A negative number therefore still finds an entry.
    /// </summary>
    public static Creative For(int creative) => All[(creative % All.Length + All.Length) % All.Length];

    private static readonly Color Shade = new(0.1f, 0.05f, 0.2f, 0.45f);

    /// <summary>A strip with the advert's pictures on the left, its headline and a button on the right.</summary>
    public static void DrawBanner(DrawList2D dl, Rect r, Rect close, int creative, float time)
    {
        var ad = For(creative);
        dl.FillRect(r, ad.bottom);
        Gradient(dl, r, ad.top, ad.bottom, 8);
        dl.FillRect(new Rect(r.x, r.y, r.width, Math.Max(1f, r.height * 0.03f)), new Color(1, 1, 1, 0.5f));

        // Lengths follow the strip's height: a strip 50 high gets a margin of 5 and pictures of
        // 40.
        float pad = r.height * 0.1f;
        var pics = ad.pictures();
        float pic = r.height - 2 * pad;
        float x = r.x + pad;
        // Three pictures side by side where the strip is wide, one where it is narrow.
        int shown = r.width > r.height * 6 ? pics.Length : 1;
        // Each picture starts 0.8 of its width after the last, so neighbours overlap by a fifth. A
        // 320 x 50 strip is just wide enough for all three (320 > 300), at 5, 37 and 69 from the
        // left.
        for (int i = 0; i < shown; i++)
        {
            float bob = MathF.Sin(time * 3f + i * 1.3f) * pad * 0.3f;
            Picture(dl, pics[i], new Rect(x, r.y + pad + bob, pic, pic));
            x += pic * 0.8f;
        }
        // After the loop x lies a fifth of a picture inside the last one, so this step leaves a
        // gap of a tenth: in the 320 x 50 strip the pictures end at 109 and the text starts at
        // 113.
        x += pic * 0.3f;

        float bw = Math.Min(r.width * 0.24f, r.height * 2.2f), bh = r.height * 0.62f;
        var button = new Rect(close.x - bw - pad, r.y + (r.height - bh) / 2f, bw, bh);
        float pulse = 1f + 0.04f * MathF.Sin(time * 5f);
        // The pulse enlarges only the painted rectangle; the text below is measured against the
        // unscaled button, so it does not jitter.
        Button(dl, ad.button, Grow(button, pulse), ad.action, bh * 0.42f);

        float room = button.x - x - pad;
        float head = FitSize(ad.headline, room, r.height * 0.3f);
        Shadowed(dl, ad.headline, new Vector2(x, r.y + r.height * 0.16f), head, Color.white);
        float sub = FitSize(ad.line, room, r.height * 0.2f);
        dl.Text(ad.line, new Vector2(x, r.y + r.height * 0.56f), sub, new Color(1, 1, 1, 0.9f));

        Badge(dl, new Vector2(r.x + 2, r.y + 2), Math.Max(9f, r.height * 0.14f));
        dl.FillRect(close, Shade);
        Centered(dl, "x", close, close.height * 0.8f, Color.white);
    }

    /// <summary>
    /// A full-screen advert: the game's logo, a headline, the pictures on a card with its button, and the
    /// countdown. An interstitial counts down to its end; a rewarded video to its reward.
    /// </summary>
    public static void DrawFullscreen(DrawList2D dl, AdLayout layout, FullscreenView view, int width, int height, float time)
    {
        var ad = For(view.creative);
        var screen = new Rect(0, 0, width, height);
        // Deep versions of the advert's colours, so the game underneath is gone and the card stands out.
        Gradient(dl, screen, Dark(ad.bottom, 0.35f), Dark(ad.top, 0.25f), 24);

        // Limited by both sides so that it suits tall and wide windows: 480 x 800 gives the
        // smaller of 44 and 36, so 36, and 1080 x 1920 gives 81, cut to 64.
        float title = Math.Clamp(Math.Min(height * 0.055f, width * 0.075f), 20f, 64f);
        Shadowed(dl, ad.headline, Center(ad.headline, new Rect(0, height * 0.1f, width, title), title), title, new Color(1f, 0.85f, 0.2f));
        float body = title * 0.5f;
        Centered(dl, ad.line, new Rect(0, height * 0.1f + title * 1.35f, width, body), body, new Color(1, 1, 1, 0.9f));

        var card = layout.adBody;
        // The white button art serves as the card's frame; with an empty caption the text size is
        // not used.
        Button(dl, ButtonStyle.White, card, "", 0);
        var inner = new Rect(card.x + card.width * 0.06f, card.y + card.height * 0.08f, card.width * 0.88f, card.height * 0.84f);
        Gradient(dl, inner, ad.top, ad.bottom, 12);
        var pics = ad.pictures();
        // The width limit allows for overlapping pictures plus a small margin. Three pictures of
        // 100 start at 0, 85 and 170 and end at 270, which is the total below, used to centre the
        // row.
        float pic = Math.Min(inner.height * 0.62f, inner.width / (pics.Length * 0.85f + 0.3f));
        float total = pic * (pics.Length * 0.85f + 0.15f);
        float px = inner.center.X - total / 2f;
        for (int i = 0; i < pics.Length; i++)
        {
            float bob = MathF.Sin(time * 2.5f + i * 1.1f) * pic * 0.05f;
            Picture(dl, pics[i], new Rect(px + i * pic * 0.85f, inner.y + inner.height * 0.06f + bob, pic, pic));
        }
        float bw = inner.width * 0.5f, bh = Math.Min(inner.height * 0.24f, bw * 0.35f);
        var button = new Rect(inner.center.X - bw / 2f, inner.yMax - bh - inner.height * 0.05f, bw, bh);
        Button(dl, ad.button, Grow(button, 1f + 0.05f * MathF.Sin(time * 4f)), ad.action + " NOW", bh * 0.4f);

        var logo = UiArt.Logo;
        float lw = Math.Min(width * 0.6f, height * 0.35f), lh = lw * logo.rect.height / logo.rect.width;
        Picture(dl, logo, new Rect((width - lw) / 2f, card.yMax + height * 0.04f, lw, lh));

        // Rounded up, so 0.2 seconds left still reads 1 and the count does not show 0 while time
        // remains; below zero it stays at 0.
        int seconds = Math.Max(0, (int)MathF.Ceiling(view.remaining));
        bool rewarded = view.format == AdFormat.RewardedVideo;
        string count = rewarded
            ? view.ended ? "REWARD EARNED!" : "REWARD IN " + seconds.ToString(CultureInfo.InvariantCulture) + " s"
            : view.ended ? "" : "ENDS IN " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        float countSize = title * 0.55f;
        var bar = new Rect(width * 0.1f, height - Math.Max(12f, height * 0.05f), width * 0.8f, Math.Max(6f, height * 0.01f));
        // An interstitial that has ended has no text left to show, while a rewarded video then
        // shows its earned reward in green.
        if (count.Length > 0)
            Shadowed(dl, count, Center(count, new Rect(0, bar.y - countSize * 1.6f, width, countSize), countSize), countSize,
                rewarded && view.ended ? new Color(0.5f, 1f, 0.45f) : Color.white);
        dl.FillRect(bar, new Color(1, 1, 1, 0.18f));
        // A total of zero or less counts as finished, which avoids dividing by zero. With 3 of 15
        // seconds left the bar is 0.8 full.
        float done = view.total <= 0 ? 1f : Math.Clamp(1f - view.remaining / view.total, 0f, 1f);
        dl.FillRect(new Rect(bar.x, bar.y, bar.width * done, bar.height), new Color(1f, 0.8f, 0.2f));

        Badge(dl, new Vector2(12, 12), Math.Clamp(height * 0.02f, 11f, 22f));
        var close = layout.close;
        dl.FillRect(close, Shade);
        dl.RectOutline(close, new Color(1, 1, 1, 0.7f), 2f);
        // A rewarded video can be left before its end, and the label says so until the reward is
        // earned.
        string closeText = rewarded && !view.ended ? "SKIP  x" : "CLOSE  x";
        Centered(dl, closeText, close, close.height * 0.42f, Color.white);
    }

    // Pieces -------------------------------------------------------------------------------------

    private static void Badge(DrawList2D dl, Vector2 at, float size)
    {
        var box = new Rect(at.X, at.Y, size * 1.9f, size * 1.3f);
        dl.FillRect(box, new Color(1f, 0.8f, 0.2f, 0.95f));
        Centered(dl, "Ad", box, size, new Color(0.15f, 0.1f, 0.25f));
    }

    /// <summary>
    /// Width is rounded to a multiple of 64 and height to one of 24, within fixed limits. A 300 x
    /// 100 button is painted at 320 x 96 and then stretched to fit.
    /// </summary>
    private static void Button(DrawList2D dl, ButtonStyle style, Rect r, string caption, float size)
    {
        // Painted at a coarsely rounded size and stretched the rest of the way, so that a handful of textures
        // serve every window, also one dragged through every size.
        int w = Math.Clamp((int)MathF.Round(r.width / 64f) * 64, 64, 1024), h = Math.Clamp((int)MathF.Round(r.height / 24f) * 24, 24, 384);
        Picture(dl, UiArt.Button(style, w, h), r);
        if (caption.Length > 0) Shadowed(dl, caption, Center(caption, new Rect(r.x, r.y - r.height * 0.04f, r.width, r.height), size), size, Color.white);
    }

    private static void Picture(DrawList2D dl, Sprite sprite, Rect dest) =>
        dl.Image(dest, sprite.texture, sprite.rect, Color.white);

    private static void Gradient(DrawList2D dl, Rect r, Color top, Color bottom, int bands)
    {
        float h = r.height / bands;
        for (int i = 0; i < bands; i++)
        {
            // Each band takes the colour at its middle: with 8 bands the first lies 1/16 of the
            // way from top to bottom and the last 15/16, so neither end colour appears pure.
            var c = Color.Lerp(top, bottom, (i + 0.5f) / bands);
            // A hair of overlap hides the seams between bands.
            dl.FillRect(new Rect(r.x, r.y + i * h, r.width, h + 0.5f), c);
        }
    }

    /// <summary>
    /// Alpha is forced to 1, so the backdrop covers the game whatever the advert's own alpha.
    /// </summary>
    private static Color Dark(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    /// <summary>
    /// Scales about the centre: a width of 100 with k = 1.04 becomes 104, two more on each side.
    /// </summary>
    private static Rect Grow(Rect r, float k) =>
        new(r.center.X - r.width * k / 2f, r.center.Y - r.height * k / 2f, r.width * k, r.height * k);

    /// <summary>
    /// Shrinks text to fit and never enlarges it, taking width as proportional to size: text 200
    /// wide at size 15 with room for 150 becomes 11.25. The floor of 6 wins over the fit, so very
    /// long text can still run over. Without any room the size comes back unchanged.
    /// </summary>
    private static float FitSize(string text, float room, float size)
    {
        if (room <= 0) return size;
        float w = Platform.TextMetrics.Measure(text, size).X;
        return w > room ? Math.Max(6f, size * room / w) : size;
    }

    private static void Shadowed(DrawList2D dl, string text, Vector2 at, float size, Color color)
    {
        // The shadow falls straight down by at least one pixel and is drawn first, so the text
        // covers it; its alpha follows the text's, so both fade together.
        float d = Math.Max(1f, size * 0.07f);
        dl.Text(text, at + new Vector2(0, d), size, new Color(0.1f, 0.05f, 0.2f, 0.6f * color.a));
        dl.Text(text, at, size, color);
    }

    /// <summary>
    /// Returns the top-left corner at which to draw. Text larger than the box gets a negative
    /// offset and sticks out equally on both sides.
    /// </summary>
    private static Vector2 Center(string text, Rect box, float size)
    {
        var m = Platform.TextMetrics.Measure(text, size);
        return new Vector2(box.x + (box.width - m.X) / 2f, box.y + (box.height - m.Y) / 2f);
    }

    private static void Centered(DrawList2D dl, string text, Rect box, float size, Color color) =>
        dl.Text(text, Center(text, box, size), size, color);
}
