using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Scooper.Art;

namespace Scooper.Tests;

public class ArtPictureTests
{
    public static TheoryData<string> SpriteNames => new(UiArt.All.Select(s => s.name));

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_screen_picture_has_content_and_a_transparent_border(string name)
    {
        var sprite = UiArt.All.Single(s => s.name == name).sprite;
        var t = sprite.texture;
        Assert.Equal(new Rect(0, 0, t.width, t.height), sprite.rect);
        Assert.True(t.pixels.Count(p => p.a > 128) > t.pixels.Length / 50, $"{name} is nearly blank");
        // Nothing may touch the edge, or scaled pictures show hard cut lines.
        for (int x = 0; x < t.width; x++)
        {
            Assert.True(t.GetPixel(x, 0).a < 8 && t.GetPixel(x, t.height - 1).a < 8, $"{name} touches its top or bottom edge at x {x}");
        }
        for (int y = 0; y < t.height; y++)
            Assert.True(t.GetPixel(0, y).a < 8 && t.GetPixel(t.width - 1, y).a < 8, $"{name} touches a side edge at y {y}");
        // Smooth edges: some pixels sit between fully clear and fully solid.
        Assert.Contains(t.pixels, p => p.a is > 30 and < 220);
    }

    [Fact]
    public void Faces_skins_and_pad_pictures_are_each_distinct()
    {
        AllDifferent(Enum.GetValues<FaceKind>().Select(f => FaceArt.Picture(f)).ToList());
        AllDifferent(PickerArt.SkinTextures);
        AllDifferent(UiArt.Skins.Select(s => s.texture).ToList());
        AllDifferent(StageArt.PowerUpSprites.Select(s => s.texture).ToList());
        AllDifferent(UiArt.Rewards.Select(s => s.texture).ToList());
        Assert.All(PickerArt.SkinTextures, t => Assert.Equal(TextureWrapMode.Repeat, t.wrapMode));
        Assert.All(PickerArt.SkinTextures, t => Assert.All(t.pixels, p => Assert.Equal(255, p.a)));
        Assert.Equal(UiArt.HappyFaces.Length, FaceArt.HappyFaces.Length);
        Assert.True(UiArt.SadFaces.Length >= 3);

        static void AllDifferent(IReadOnlyList<Texture2D> pics)
        {
            for (int i = 0; i < pics.Count; i++)
                for (int j = i + 1; j < pics.Count; j++)
                    Assert.True(Difference(pics[i], pics[j]) > 0.01f, $"{pics[i].name} and {pics[j].name} look the same");
        }
    }

    [Fact]
    public void Emoji_faces_look_at_the_camera_once_the_ball_takes_its_set_rotation()
    {
        var textures = BallArt.EmojiTextures;
        Assert.True(textures.Length >= 8);
        var rot = Rotation.Euler(BallArt.EmojiEuler);
        var inv = Quaternion.Inverse(rot);
        var towardsCamera = Vector3.Transform(Vector3.Normalize(new Vector3(0, 0.45f, -1)), inv);
        foreach (var t in textures)
        {
            Assert.All(t.pixels, p => Assert.Equal(255, p.a));
            // Features (dark or coloured pixels) crowd round the camera-facing point and are absent at the back.
            Assert.True(FeatureShare(t, towardsCamera) > 0.05f, $"{t.name} shows no face to the camera");
            Assert.Equal(0f, FeatureShare(t, -towardsCamera));
        }
    }

    /// <summary>The share of texels within 35° of a direction that are not plain face yellow.</summary>
    private static float FeatureShare(Texture2D t, Vector3 dir)
    {
        int hits = 0, total = 0;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                float a = (x + 0.5f) / t.width * MathF.Tau, th = (y + 0.5f) / t.height * MathF.PI;
                var d = new Vector3(MathF.Sin(th) * MathF.Sin(a), MathF.Cos(th), MathF.Sin(th) * MathF.Cos(a));
                if (Vector3.Dot(d, dir) < MathF.Cos(35 * MathF.PI / 180)) continue;
                total++;
                var c = t.pixels[y * t.width + x];
                if (!(c.r > 200 && c.g > 150 && c.b < 140)) hits++;
            }
        return total == 0 ? 0 : hits / (float)total;
    }

    private static float Difference(Texture2D a, Texture2D b)
    {
        // The share of pixels that differ clearly, so two faces differing only in an eye still count as two.
        if (a.width != b.width || a.height != b.height) return 1f;
        int differ = 0;
        for (int i = 0; i < a.pixels.Length; i++)
        {
            var p = a.pixels[i];
            var q = b.pixels[i];
            if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) + Math.Abs(p.a - q.a) > 60) differ++;
        }
        return differ / (float)a.pixels.Length;
    }

    [Fact]
    public void Painting_is_repeatable_and_coverage_is_half_on_the_edge()
    {
        var a = new Paint(16, 16).Fill(p => p.X - 8f, Palette.White).ToTexture("a");
        // The pixel centred on the edge line is half covered; pixels a little inside are solid, outside clear.
        Assert.InRange(a.GetPixel(8, 4).a, 0, 1);
        Assert.InRange(a.GetPixel(7, 4).a, 254, 255);
        var half = new Paint(16, 16).Fill(p => p.X - 8.5f, Palette.White).ToTexture("b");
        Assert.InRange(half.GetPixel(8, 4).a, 120, 135);
        Assert.Equal(Palette.White.r, half.GetPixel(8, 4).r);
        ArtCache.Clear();
        var again = FaceArt.Picture(FaceKind.Wink).pixels;
        ArtCache.Clear();
        Assert.Equal(again, FaceArt.Picture(FaceKind.Wink).pixels);
    }
}

public class ArtSliceTests
{
    [Theory]
    [InlineData(400, 140)]
    [InlineData(300, 100)]
    [InlineData(160, 160)]
    public void A_sliced_button_stretches_only_where_its_rows_and_columns_are_alike(int width, int height)
    {
        var t = UiArt.Button(ButtonStyle.Green, width, height).texture;
        var b = UiArt.ButtonSliceBorder(width, height);
        Assert.True(b.X + b.Z <= width && b.Y + b.W <= height);
        // Every column between the side borders is the same picture column, so stretching them shows no seam.
        int x0 = (int)b.X, x1 = width - (int)b.Z - 1;
        for (int y = 0; y < height; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = t.GetPixel(x, y);
                var q = t.GetPixel(width / 2, y);
                Assert.True(Math.Abs(p.a - q.a) <= 3 && Math.Abs(p.g - q.g) <= 3, $"column {x} differs from the middle at row {y}");
            }
        // And between the top and bottom borders the rows match the middle row at the sides' edges.
        int y0 = (int)b.W, y1 = height - (int)b.Y - 1;
        for (int y = y0; y <= y1; y++)
            Assert.True(Math.Abs(t.GetPixel(2, y).a - t.GetPixel(2, (y0 + y1) / 2).a) <= 3, $"row {y} differs at the left edge");
    }
}
