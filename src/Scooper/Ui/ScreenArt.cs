using System.Numerics;
using Engine;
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
