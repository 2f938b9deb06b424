using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Scooper.Art;

namespace Scooper.Ui;

/// <summary>The few pictures the screens need beyond the shared art: a score pill, a store card and the store's backdrop.</summary>
internal static class ScreenArt
{
    private static Sprite S(string key, Func<Texture2D> make) => ArtCache.Get("ScreenSprite/" + key, () => Sprite.Create(make()));

    /// <summary>A dark see-through pill that keeps light text readable over the road and the sky, 320 × 110.</summary>
    public static Sprite Pill => S("Pill", () =>
    {
        const int W = 320, H = 110;
        var paint = new Paint(W, H);
        float Shape(Vector2 p) => Sdf.RoundBox(p, new Vector2(W / 2f, H / 2f), new Vector2(W / 2f - 6, H / 2f - 6), H / 2f - 6);
        paint.Fill(Shape, Paint.C(Palette.Ink, 0.55f));
        paint.Fill(p => Sdf.Cut(Shape(p), Shape(p) + 4), Paint.C(Palette.White, 0.35f));
        return paint.ToTexture("Pill");
    });

    /// <summary>A store slot's card: rounded, light, with a soft lip, 190 × 220.</summary>
    public static Sprite Slot => S("Slot", () =>
    {
        const int W = 190, H = 220;
        var paint = new Paint(W, H);
        var c = new Vector2(W / 2f, H / 2f - 4);
        float Shape(Vector2 p) => Sdf.RoundBox(p, c, new Vector2(W / 2f - 8, H / 2f - 12), 26);
        paint.Shadow(Shape, new Vector2(0, 6), 5, 0.3f);
        paint.Fill(p => Shape(p - new Vector2(0, 5)), new Color32(190, 180, 230));
        paint.Fill(Shape, p => Vector4.Lerp(Paint.C(Palette.White), Paint.C(new Color32(236, 232, 252)), p.Y / H));
        return paint.ToTexture("Slot");
    });

    /// <summary>
    /// The marker round the worn skin: an orange frame with a check badge at the top right, where it hides
    /// neither the picture nor the price, 206 × 236.
    /// </summary>
    public static Sprite Worn => S("Worn", () =>
    {
        const int W = 206, H = 236;
        var paint = new Paint(W, H);
        var c = new Vector2(W / 2f, H / 2f);
        float Frame(Vector2 p) => Sdf.Cut(Sdf.RoundBox(p, c, new Vector2(W / 2f - 4, H / 2f - 4), 30), Sdf.RoundBox(p, c, new Vector2(W / 2f - 13, H / 2f - 13), 22));
        paint.Fill(Frame, Palette.Orange);
        var badge = new Vector2(W - 34, 34);
        paint.Shadow(p => Sdf.Circle(p, badge, 26), new Vector2(0, 3), 4, 0.35f);
        paint.Fill(p => Sdf.Circle(p, badge, 28), Palette.White);
        paint.Fill(p => Sdf.Circle(p, badge, 24), Palette.Green);
        paint.Blit(Icons.Icon(Icons.Kind.Check, 64), new Rect(badge.X - 24, badge.Y - 24, 48, 48));
        return paint.ToTexture("Worn");
    });

    /// <summary>The store's backdrop: a soft purple to blue fall with faint dots, 270 × 480 (stretched to the window).</summary>
    public static Sprite Backdrop => S("Backdrop", () =>
    {
        const int W = 270, H = 480;
        var paint = new Paint(W, H);
        var top = Paint.C(new Color32(120, 80, 220));
        var bottom = Paint.C(new Color32(60, 130, 235));
        paint.Shade((x, y) => Vector4.Lerp(top, bottom, y / (float)H));
        for (int j = 0; j < 12; j++)
            for (int i = 0; i < 7; i++)
            {
                var at = new Vector2(20 + i * 40 + (j % 2) * 20, 20 + j * 40);
                paint.Fill(p => Sdf.Circle(p, at, 3), Paint.C(Palette.White, 0.12f));
            }
        return paint.ToTexture("Store Backdrop");
    });
}
