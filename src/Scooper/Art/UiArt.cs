/*
 * Builds sprites in code from signed distance functions: a factory makes a Paint of a given pixel
 * size, lays shadow, outline, fill and shine over one another, and turns the result into a
 * texture. Later layers cover earlier ones, so the order of the calls is part of the picture.
 * Single sprites go to ArtCache through S, arrays directly under "Ui/" keys, and some factories
 * blit textures of other cached pictures, as IconButton does with RoundButton. Coordinates are
 * pixels with y downward. The slice borders restate the painters' geometry as numbers, so a change
 * to a shape's padding or radius must be carried over to them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

/// <summary>
/// The pictures of the HUD and the screens, as sprites with their pivot in the middle. Everything outside a shape is
/// transparent, and edges are smooth so the pictures scale well with the window.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// The key has to name every parameter that changes the picture, as Button does with style and
    /// size; two different pictures under one key could not be told apart. The factory may itself
    /// ask ArtCache for other keys.
    /// </summary>
    private static Sprite S(string key, Func<Texture2D> make) => ArtCache.Get("UiSprite/" + key, () => Sprite.Create(make()));

    /// <summary>The game's name in big round letters, 1024 × 320.</summary>
    public static Sprite Logo => S("Logo", () =>
    {
        const int W = 1024, H = 320;
        const string word = "SCOOPER";
        var paint = new Paint(W, H);
        const float spacing = 14;
        // The word is at most 1.7 times its natural size and shrinks further if needed to leave 40
        // pixels free on each side (1024 - 80 = 944).
        float scale = MathF.Min(1.7f, (W - 80) / Letters.WordWidth(word, spacing));
        float width = Letters.WordWidth(word, spacing) * scale;
        // Letters are 100 units tall before scaling, so at scale 1.7 the top lies at (320 - 170) /
        // 2 - 6 = 69. The 6 pixels upward make up for half of the shadow's drop of 12.
        var origin = new Vector2((W - width) / 2, (H - 100 * scale) / 2 - 6);
        // Seven colours for the seven letters, so each letter gets its own; a longer word would
        // start again at red.
        Color32[] fills = [Palette.Red, Palette.Orange, Palette.Yellow, Palette.Green, Palette.Cyan, Palette.Blue, Palette.Purple];
        (Vector2, float) Wobble(int i) => (new Vector2(0, i % 2 == 0 ? -4 : 4), i % 2 == 0 ? -4f : 4f);
        var shadowOffset = new Vector2(0, 12);
        var layout = new Letters.Layout(word, origin, scale, spacing, Wobble);
        const int T = Paint.Tile;
        for (int ty = 0; ty < H; ty += T)
            for (int tx = 0; tx < W; tx += T)
            {
                // Skip tiles that neither the letters' outline nor their shadow reaches.
                var tc = new Vector2(tx + T / 2f, ty + T / 2f);
                // No pixel of a tile is farther than T × 0.7071 from its centre, and a distance
                // changes no faster than the point moves. A centre beyond this reach therefore
                // leaves the whole tile more than 12 pixels away, past the 10 at which the shadow
                // has faded out. Widening the shadow's blur needs a larger margin here, or tiles
                // will be cut off visibly.
                float reach = T * 0.7072f + 12;
                if (layout.Distance(tc, 16).d > reach
                    && layout.Distance(tc - shadowOffset, 16).d > reach) continue;
                // The limits are clipped to the canvas because the last row or column of tiles may
                // stick out over it.
                for (int y = ty; y < Math.Min(ty + T, H); y++)
                    for (int x = tx; x < Math.Min(tx + T, W); x++)
                        LogoPixel(x, y);
            }
        void LogoPixel(int x, int y)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                int i = y * W + x;
                // Sampling at p minus the offset moves the shape by plus the offset, so the shadow
                // falls 12 pixels below the letters.
                var (ds, _) = layout.Distance(p - shadowOffset, 16);
                float sh = Paint.Smooth(10, -10, ds);
                if (sh > 0) paint.Over(i, new Vector4(0.1f, 0.05f, 0.25f, 0.45f), sh);
                var (d, letter) = layout.Distance(p, 0);
                // Half a pixel is added to make a one-pixel ramp: at a distance of 15.5 the ink
                // covers fully, at 16 by half and at 16.5 not at all. The same ramp at 8 and 0
                // gives the white ring and the coloured face, so ink stays visible from 8 to 16
                // pixels outside a letter.
                float outer = Math.Clamp(0.5f - (d - 16), 0f, 1f);
                if (outer <= 0) return;
                paint.Over(i, Paint.C(Palette.Ink), outer);
                paint.Over(i, Paint.C(Palette.White), Math.Clamp(0.5f - (d - 8), 0f, 1f));
                float inner = Math.Clamp(0.5f - d, 0f, 1f);
                if (inner <= 0) return;
                // Max keeps a negative letter index from reaching the array.
                var baseC = fills[Math.Max(letter, 0) % fills.Length];
                // Runs from 0 at the top of the unmoved line to 1 at its foot. Wobble shifts
                // letters 4 up or down and tilts them, so parts can leave that range and need the
                // clamp.
                float t = Math.Clamp((p.Y - origin.Y) / (100 * scale), 0f, 1f);
                var col = Vector4.Lerp(Paint.C(Palette.Mix(baseC, Palette.White, 0.35f)), Paint.C(Palette.Shade(baseC, 0.85f)), t);
                paint.Over(i, col, inner);
                // A soft shine along the top of each stroke.
                var (dh, _) = layout.Distance(p + new Vector2(0, 9), 0);
                // Looks 9 pixels further down: if that point is less than 12.5 pixels inside a
                // letter the shine is full, and from 13.5 it is gone. Multiplying by inner keeps
                // it on the coloured face, and the last factor weakens it from 0.5 towards 0.1
                // down the letter.
                float shine = Math.Clamp(0.5f - (-dh - 13), 0f, 1f) * inner * (0.1f + 0.4f * (1 - Paint.Smooth(0.25f, 0.75f, t)));
                if (shine > 0) paint.Over(i, Paint.C(Palette.White), shine);
            }
        return paint.ToTexture("Logo");
    });

    /// <summary>The hand that invites the first drag: a pointing hand with a blue cuff, 192 square.</summary>
    public static Sprite Hand => S("Hand", () =>
    {
        const int N = 192;
        var paint = new Paint(N, N);
        // Joins the parts with smooth unions so that the fingers grow out of the palm without a
        // crease. Where two distances are equal the blend adds a quarter of its last argument: 1
        // pixel for the index finger's 4. The two folded fingers are joined plainly first, which
        // keeps a notch between them.
        static float HandShape(Vector2 p)
        {
            float palm = Sdf.RoundBox(p, new(100, 128), new(34, 32), 18);
            float index = Sdf.Segment(p, new(84, 36), new(84, 112), 13);
            float f2 = Sdf.Segment(p, new(108, 92), new(108, 116), 11.5f);
            float f3 = Sdf.Segment(p, new(128, 102), new(128, 122), 10.5f);
            float thumb = Sdf.Segment(p, new(68, 134), new(50, 106), 11);
            float d = Sdf.SmoothUnion(palm, index, 4);
            d = Sdf.SmoothUnion(d, Sdf.Union(f2, f3), 3);
            return Sdf.SmoothUnion(d, thumb, 5);
        }
        // Turning the sample point by -6° about the cuff's centre turns the cuff itself by +6°,
        // clockwise on screen. Other rotated shapes here follow the same inverse rule.
        float Cuff(Vector2 p) => Sdf.RoundBox(Sdf.Rotate(p, new(104, 162), -6), new(104, 162), new(34, 12), 6);
        // Hand and cuff cast one joint shadow; two separate ones would add up to a darker patch
        // where they overlap.
        paint.Shadow(p => Sdf.Union(HandShape(p), Cuff(p)), new Vector2(4, 6), 6, 0.35f);
        // Taking 5 off a distance grows the shape by 5 pixels, and the white hand painted next
        // leaves that much ink showing as an outline.
        paint.Fill(p => HandShape(p) - 5, Palette.Ink);
        paint.Fill(HandShape, Palette.White);
        paint.Fill(p => Sdf.Segment(p, new(106, 104), new(106, 112), 1.2f), Paint.C(Palette.Grey, 0.8f));
        paint.Fill(p => Sdf.Segment(p, new(126, 112), new(126, 118), 1.2f), Paint.C(Palette.Grey, 0.8f));
        paint.Fill(p => Sdf.Ellipse(p, new(84, 34), new(6, 4)) - 0.5f, Paint.C(new Color32(255, 225, 230)));
        // Painted after the hand so that the cuff and its outline cover the lower end of the palm.
        paint.Fill(p => Cuff(p) - 5, Palette.Ink);
        paint.Fill(Cuff, Palette.Blue);
        return paint.ToTexture("Hand");
    });

    /// <summary>A double arrow left and right, drawn under the hand while it waits for the drag.</summary>
    public static Sprite SwipeArrows => S("SwipeArrows", () =>
    {
        const int W = 320, H = 96;
        var paint = new Paint(W, H);
        static float Shape(Vector2 p)
        {
            // The bar's ends at x 70 and 250 reach into the arrowheads, whose bases are at 72 and
            // 248, so its round ends do not show.
            float bar = Sdf.Segment(p, new(70, 48), new(250, 48), 7);
            // Taking 4 off rounds the corners as it grows the triangle, moving the tip from x 22
            // to 18. Sdf.Polygon accepts either winding, so the two heads may list their corners
            // in opposite directions.
            float left = Sdf.Polygon(p, [new(22, 48), new(72, 18), new(72, 78)]) - 4;
            float right = Sdf.Polygon(p, [new(298, 48), new(248, 78), new(248, 18)]) - 4;
            return Sdf.Union(bar, Sdf.Union(left, right));
        }
        paint.Shadow(Shape, new Vector2(0, 4), 5, 0.35f);
        paint.Fill(Shape, Palette.White);
        return paint.ToTexture("Swipe Arrows");
    });

    /// <summary>One segment of the stage bar, 160 × 48.</summary>
    public static Sprite Segment(StageSegment state) => S($"Segment/{state}", () =>
    {
        const int W = 160, H = 48;
        var paint = new Paint(W, H);
        var c = new Vector2(W / 2f, H / 2f);
        // Radius equals half the height (17), which makes the ends full half circles. The bar runs
        // from x 6 to 154, leaving room around it for the shadow.
        float Bar(Vector2 p) => Sdf.RoundBox(p, c, new Vector2(W / 2f - 6, H / 2f - 7), H / 2f - 7);
        paint.Shadow(Bar, new Vector2(0, 3), 3, 0.3f);
        switch (state)
        {
            case StageSegment.Empty:
                paint.Fill(Bar, Palette.White);
                // Adding to a distance shrinks the shape, so the grey starts 5 pixels inside and
                // the white below remains as a rim.
                paint.Fill(p => Bar(p) + 5, Paint.C(new Color32(215, 220, 235)));
                break;
            case StageSegment.Filled:
                paint.Fill(Bar, Palette.White);
                paint.Fill(p => Bar(p) + 4, p => Vector4.Lerp(Paint.C(new Color32(255, 190, 70)), Paint.C(new Color32(255, 120, 20)), p.Y / H));
                paint.Fill(p => Sdf.RoundBox(p, c - new Vector2(0, 8), new Vector2(W / 2f - 22, 3), 3), Paint.C(Palette.White, 0.45f));
                break;
            case StageSegment.Current:
                // Here the rim is orange and the inside white, the reverse of the empty look, with
                // a dot of radius 7 in the middle.
                paint.Fill(Bar, Palette.Orange);
                paint.Fill(p => Bar(p) + 5, Palette.White);
                paint.Fill(p => Sdf.Circle(p, c, 7), Palette.Orange);
                break;
        }
        return paint.ToTexture($"Stage {state}");
    });

    /// <summary>The faces the result screens pick from: happy ones for a finished level, sad ones for a run lost.</summary>
    public static Sprite[] HappyFaces => ArtCache.Get("Ui/HappyFaces", () => FaceArt.HappyFaces.Select(FaceArt.Sprite).ToArray());
    public static Sprite[] SadFaces => ArtCache.Get("Ui/SadFaces", () => FaceArt.SadFaces.Select(FaceArt.Sprite).ToArray());

    /// <summary>A red gift box with a yellow ribbon and bow, 192 square.</summary>
    public static Sprite Gift => S("Gift", () => GiftTexture(192));

    /// <summary>
    /// The shapes are laid out on a 192-pixel grid and scaled to n, so coordinates in the sc
    /// lambdas are design units while Paint works in pixels.
    /// </summary>
    private static Texture2D GiftTexture(int n)
    {
        var paint = new Paint(n, n);
        float k = n / 192f;
        // Divides the pixel position by k and multiplies the distance by k again. With n = 96, k
        // is 0.5: pixel 48 reads design position 96, and a design distance of 10 comes back as 5
        // pixels. Without the second step edges and outlines would have the wrong width.
        Func<Vector2, float> sc(Func<Vector2, float> f) => p => f(p / k) * k;
        var body = sc(p => Sdf.RoundBox(p, new(96, 128), new(58, 46), 8));
        var lid = sc(p => Sdf.RoundBox(p, new(96, 78), new(68, 16), 7));
        var bow = sc(p =>
        {
            // The loops are turned in opposite senses so that their outer ends both rise.
            float l = Sdf.Ellipse(Sdf.Rotate(p, new(74, 48), -25), new(74, 48), new(24, 14));
            float r = Sdf.Ellipse(Sdf.Rotate(p, new(118, 48), 25), new(118, 48), new(24, 14));
            float holes = Sdf.Union(Sdf.Ellipse(Sdf.Rotate(p, new(76, 48), -25), new(76, 48), new(11, 5)), Sdf.Ellipse(Sdf.Rotate(p, new(116, 48), 25), new(116, 48), new(11, 5)));
            // The holes are cut from the loops before the knot is added, so they cannot bite into
            // the knot.
            return Sdf.Union(Sdf.Cut(Sdf.Union(l, r), holes), Sdf.Circle(p, new(96, 58), 11));
        });
        var all = (Func<Vector2, float>)(p => Sdf.Union(Sdf.Union(body(p), lid(p)), bow(p)));
        paint.Shadow(all, new Vector2(0, 5 * k), 6 * k, 0.35f);
        paint.Fill(p => all(p) - 4 * k, Palette.Ink);
        paint.Fill(body, p => Vector4.Lerp(Paint.C(new Color32(250, 80, 90)), Paint.C(new Color32(210, 40, 70)), p.Y / n));
        paint.Fill(lid, Paint.C(new Color32(255, 100, 110)));
        // The ribbon is clipped to the box and lid. Those functions already expect pixels, whereas
        // p is in design units inside sc, hence p * k going in and / k coming out.
        paint.Fill(sc(p => Sdf.Intersect(Sdf.RoundBox(p, new(96, 110), new(12, 60), 0), Sdf.Union(body(p * k) / k, lid(p * k) / k))), Palette.Yellow);
        paint.Fill(bow, Palette.Yellow);
        paint.Fill(sc(p => Sdf.Circle(p, new(92, 54), 3.5f)), Paint.C(Palette.White, 0.7f));
        return paint.ToTexture("Gift");
    }

    /// <summary>
    /// The eight reward pictures of the unlock screen, index = reward id − 1: skin 6, the blade, the magnet, the emoji
    /// ball stage, the arm, the low-poly ocean, the doubled size, skin 7. Each is 256 square on a soft glow.
    /// </summary>
    public static Sprite[] Rewards => ArtCache.Get("Ui/Rewards", () => Enumerable.Range(1, 8).Select(Reward).ToArray());

    /// <summary>
    /// Accepts ids 1 to 8; another id yields only the glow, since the switch has no default.
    /// </summary>
    public static Sprite Reward(int id) => S($"Reward/{id}", () =>
    {
        const int N = 256;
        var paint = new Paint(N, N);
        var c = new Vector2(N / 2f);
        // Radius and softness together are 0.46 of the width, less than the 0.5 to the edge, so
        // the glow is not cut off by the square.
        paint.Fill(p => Sdf.Circle(p, c, N * 0.3f), Paint.C(new Color32(255, 240, 150), 0.8f), N * 0.16f);
        var inner = new Rect(N * 0.12f, N * 0.12f, N * 0.76f, N * 0.76f);
        switch (id)
        {
            case 1: paint.Blit(PickerArt.SkinIcon(6).texture, inner); break;
            case 8: paint.Blit(PickerArt.SkinIcon(7).texture, inner); break;
            // The power-up kinds do not follow the reward order: ids 2, 3, 5 and 7 show kinds 1,
            // 4, 3 and 2, which StageArt.PowerUpNames lists as Blade, Magnet, Arm and Scale2x.
            case 2: paint.Blit(Icons.PowerUp(1, 256), inner); break;
            case 3: paint.Blit(Icons.PowerUp(4, 256), inner); break;
            case 5: paint.Blit(Icons.PowerUp(3, 256), inner); break;
            case 7: paint.Blit(Icons.PowerUp(2, 256), inner); break;
            case 4:
                // The large face goes first, so the two small ones overlap its lower corners.
                paint.Blit(FaceArt.Picture(FaceKind.HeartEyes), new Rect(N * 0.18f, N * 0.14f, N * 0.64f, N * 0.64f));
                paint.Blit(FaceArt.Picture(FaceKind.Cool), new Rect(N * 0.06f, N * 0.56f, N * 0.34f, N * 0.34f));
                paint.Blit(FaceArt.Picture(FaceKind.Grin), new Rect(N * 0.6f, N * 0.56f, N * 0.34f, N * 0.34f));
                break;
            case 6: PaintPolyOcean(paint, N); break;
        }
        return paint.ToTexture($"Reward {id}");
    });

    /// <summary>
    /// Cuts a 6 × 6 grid of shifted squares into two triangles each and clips them to a disc. The
    /// white disc painted below is 6 pixels larger and stays visible as a rim.
    /// </summary>
    private static void PaintPolyOcean(Paint paint, int n)
    {
        // A disc of faceted water: triangles in two blues with a white crest line.
        var c = new Vector2(n / 2f);
        float r = n * 0.36f;
        paint.Shadow(p => Sdf.Circle(p, c, r), new Vector2(0, 6), 8, 0.35f);
        paint.Fill(p => Sdf.Circle(p, c, r + 6), Palette.White);
        // The fixed seed keeps the facets the same from run to run. Grid shifts are drawn first,
        // then one value per cell, so adding a draw in between changes the picture.
        var rnd = new ArtRandom(7);
        const int cells = 6;
        float cell = 2 * r / cells;
        var jitter = new Vector2[cells + 1, cells + 1];
        // Shifts are at most a quarter of a cell (7.68 of 30.72 pixels at n = 256), so
        // neighbouring corners stay at least half a cell apart and no facet folds over.
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
                jitter[i, j] = new Vector2(rnd.Range(-0.25f, 0.25f), rnd.Range(-0.25f, 0.25f)) * cell;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                // Corners on the grid's border are not shifted. The grid thus still fills the
                // whole 2r square and the disc has no gaps at its edge.
                Vector2 P(int a, int b) => c - new Vector2(r) + new Vector2(a * cell, b * cell) + (a > 0 && a < cells && b > 0 && b < cells ? jitter[a, b] : Vector2.Zero);
                Vector2 p00 = P(i, j), p10 = P(i + 1, j), p01 = P(i, j + 1), p11 = P(i + 1, j + 1);
                // Colour follows the row: the top row mixes from 0 to 1/6 of the darker blue, the
                // bottom row from 5/6 to 1.
                var shadeA = Palette.Mix(new Color32(40, 170, 235), new Color32(20, 100, 200), (j + rnd.Value()) / cells);
                var shadeB = Palette.Shade(shadeA, 0.85f);
                // Each triangle grows by 0.6 pixels so that neighbours overlap; with exact edges
                // the half-covered pixels would let the white disc shine through as thin lines.
                paint.Fill(p => Sdf.Intersect(Sdf.Polygon(p, [p00, p10, p11]) - 0.6f, Sdf.Circle(p, c, r)), shadeA);
                paint.Fill(p => Sdf.Intersect(Sdf.Polygon(p, [p00, p11, p01]) - 0.6f, Sdf.Circle(p, c, r)), shadeB);
            }
    }

    /// <summary>The nine store pictures, index = skin id (8 the default).</summary>
    public static Sprite[] Skins => ArtCache.Get("Ui/Skins", () => Enumerable.Range(0, 9).Select(PickerArt.SkinIcon).ToArray());

    /// <summary>A gold padlock, 128 square, shown over a skin not owned.</summary>
    public static Sprite Lock => S("Lock", () =>
    {
        const int N = 128;
        var paint = new Paint(N, N);
        // Angles turn from +x towards +y, which points down, so 180° to 360° is the upper half.
        // The arc ends at x 64 ± 22, where the two straight legs take over.
        static float Shackle(Vector2 p) => Sdf.Union(Sdf.Arc(p, new(64, 52), 22, 180, 180, 7), Sdf.Union(Sdf.Segment(p, new(42, 52), new(42, 64), 7), Sdf.Segment(p, new(86, 52), new(86, 64), 7)));
        static float Body(Vector2 p) => Sdf.RoundBox(p, new(64, 82), new(36, 28), 9);
        paint.Shadow(p => Sdf.Union(Shackle(p), Body(p)), new Vector2(0, 4), 5, 0.4f);
        paint.Fill(p => Shackle(p) - 4, Palette.Ink);
        paint.Fill(Shackle, Palette.Silver);
        // The body comes after the shackle and hides the lower ends of its legs, which reach below
        // the body's top at y 54.
        paint.Fill(p => Body(p) - 4, Palette.Ink);
        // The body spans y 54 to 110, hence the offset of 54 and the division by 56.
        paint.Fill(Body, p => Vector4.Lerp(Paint.C(new Color32(255, 220, 80)), Paint.C(new Color32(240, 160, 20)), (p.Y - 54) / 56));
        paint.Fill(p => Sdf.Union(Sdf.Circle(p, new(64, 78), 7), Sdf.Segment(p, new(64, 80), new(64, 94), 3.5f)), Palette.Ink);
        return paint.ToTexture("Lock");
    });

    /// <summary>The score symbol, a gold star, 96 square.</summary>
    public static Sprite Star => S("Star", () =>
    {
        const int N = 96;
        var paint = new Paint(N, N);
        // The top tip is at y 10; growing by 3 here and by 4 for the outline brings it to about y
        // 3, still inside the picture.
        static float Shape(Vector2 p) => Sdf.Star(p, new(48, 50), 40, 18) - 3;
        paint.Shadow(Shape, new Vector2(0, 3), 4, 0.35f);
        paint.Fill(p => Shape(p) - 4, Paint.C(new Color32(200, 110, 0)));
        paint.Fill(Shape, p => Vector4.Lerp(Paint.C(new Color32(255, 235, 90)), Paint.C(new Color32(255, 170, 0)), p.Y / N));
        return paint.ToTexture("Star");
    });

    /// <summary>The rays behind the reward on the unlock screen (white, to be tinted and turned), 512 square.</summary>
    public static Sprite SunRays => S("SunRays", () =>
    {
        const int N = 512;
        const int rays = 14;
        var paint = new Paint(N, N);
        var c = new Vector2(N / 2f);
        paint.Shade((x, y) =>
        {
            var d = new Vector2(x + 0.5f, y + 0.5f) - c;
            float r = d.Length();
            // Measures the angle in ray widths, -7 to 7. A whole number of rays makes the pattern
            // meet without a seam where Atan2 jumps from 180° to -180°.
            float a = MathF.Atan2(d.Y, d.X) / MathF.Tau * rays;
            // Position within one ray's share of the circle. It is lit where f lies between 0.25
            // and 0.75, so rays and gaps are equally wide.
            float f = a - MathF.Floor(a);
            // Distance to the ray's edge, in pixels along the arc, gives a smooth edge at any radius.
            float edge = (0.25f - MathF.Abs(f - 0.5f)) * MathF.Tau * r / rays;
            // At r = 100 one share is about 44.9 pixels of arc, so the middle of a ray is 11.2
            // pixels from its edge and fully covered. Near the centre the edge distance goes to 0
            // and coverage to one half.
            float cov = Math.Clamp(edge + 0.5f, 0f, 1f);
            // Reaches 0 at half the width, so no ray is cut off by the square's sides.
            float fade = Math.Clamp(1f - r / (N * 0.5f), 0f, 1f);
            // The second term is a round glow out to r = 102.4 that covers the blurred meeting
            // point of the rays. Both terms together can exceed 1, which the clamp below takes
            // back.
            float alpha = cov * fade * fade * 0.9f + Math.Clamp(1f - r / (N * 0.2f), 0f, 1f) * 0.4f;
            alpha = Math.Clamp(alpha, 0f, 1f);
            // Colour channels carry the alpha too, which is white in premultiplied form.
            return new Vector4(alpha, alpha, alpha, alpha);
        });
        return paint.ToTexture("Sun Rays");
    });

    /// <summary>A white icon on a transparent square (tint it through the image's colour).</summary>
    public static Sprite Icon(Icons.Kind kind) => S($"Icon/{kind}", () => Icons.Icon(kind));

    /// <summary>
    /// A style without an entry gets the grey pair.
    /// </summary>
    private static (Color32 face, Color32 lip) StyleColors(ButtonStyle style) => style switch
    {
        ButtonStyle.Green => (new(70, 205, 90), new(35, 150, 70)),
        ButtonStyle.Orange => (new(255, 160, 40), new(220, 100, 20)),
        ButtonStyle.Blue => (new(60, 160, 255), new(30, 100, 210)),
        ButtonStyle.Purple => (new(170, 100, 250), new(115, 60, 200)),
        ButtonStyle.Red => (new(245, 80, 90), new(190, 40, 60)),
        ButtonStyle.White => (new(255, 255, 255), new(190, 195, 215)),
        _ => (new(170, 175, 190), new(120, 125, 140)),
    };

    /// <summary>A rounded button background with a lip and a soft shadow, <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Sprite Button(ButtonStyle style, int width = 400, int height = 140) => S($"Button/{style}/{width}x{height}", () =>
    {
        var paint = new Paint(width, height);
        var (face, lip) = StyleColors(style);
        // Margins follow the height alone, so wide and narrow buttons of one height have the same
        // corners. At 140 the margin is 14 and the lip 9.8. ButtonSliceBorder repeats these sums.
        float pad = height * 0.1f, lipH = height * 0.07f;
        var c = new Vector2(width / 2f, (height - lipH) / 2f);
        var half = new Vector2(width / 2f - pad, (height - lipH) / 2f - pad);
        float radius = half.Y * 0.7f;
        float Face(Vector2 p) => Sdf.RoundBox(p, c, half, radius);
        // At height 140 the face ends at y 116.2 and the lip at 126; the shadow moves down by 14,
        // so it shows below the lip.
        paint.Shadow(Face, new Vector2(0, lipH + pad * 0.3f), pad * 0.6f, 0.35f);
        paint.Fill(p => Face(p - new Vector2(0, lipH)), lip);
        // The face's top edge is at y = pad, so the gradient starts there and ends at the face's
        // bottom edge.
        paint.Fill(Face, p => Vector4.Lerp(Paint.C(Palette.Mix(face, Palette.White, 0.25f)), Paint.C(face), Math.Clamp((p.Y - pad) / (2 * half.Y), 0f, 1f)));
        paint.Fill(p => Sdf.RoundBox(p, c - new Vector2(0, half.Y * 0.45f), new Vector2(half.X - radius * 0.6f, half.Y * 0.22f), half.Y * 0.22f), Paint.C(Palette.White, 0.3f));
        return paint.ToTexture($"Button {style}");
    });

    /// <summary>
    /// The corners of <see cref="Button"/> that keep their size when the button is drawn sliced (left, bottom, right,
    /// top, in sprite pixels): the rounded ends, the lip and the shadow.
    /// </summary>
    public static Vector4 ButtonSliceBorder(int width = 400, int height = 140)
    {
        // Must use the same factors as Button, or slicing would stretch part of the rounding.
        float pad = height * 0.1f, lipH = height * 0.07f;
        float cy = (height - lipH) / 2f, halfY = cy - pad, radius = halfY * 0.7f;
        // For 400 × 140 the curve ends 14 + 35.77 = 49.77 pixels from the top, rounded up to 50.
        // The bottom adds the lip and gives 60, so the result is (50, 60, 50, 50).
        float top = MathF.Ceiling(cy - halfY + radius);
        float bottom = MathF.Ceiling(height - (cy + halfY - radius));
        float side = MathF.Ceiling(pad + radius);
        // Capped at half the width so that left and right never overlap: a width of 80 gives 40
        // and 40.
        return new Vector4(MathF.Min(side, width / 2f), bottom, MathF.Min(side, width / 2f), top);
    }

    /// <summary>The slice border of <see cref="Panel"/>, <see cref="BarTrack"/>, <see cref="BarFill"/> and the stage segments.</summary>
    public static readonly Vector4 PanelSliceBorder = new(90, 100, 90, 90);
    /// <summary>
    /// The bars start at x 4 and have a radius of 24, so their round ends stop at 28, inside the 30
    /// kept here. Zero above and below leaves the height unsliced.
    /// </summary>
    public static readonly Vector4 BarSliceBorder = new(30, 0, 30, 0);
    /// <summary>
    /// The segment's round ends stop at 6 + 17 = 23 pixels, just within 24.
    /// </summary>
    public static readonly Vector4 SegmentSliceBorder = new(24, 0, 24, 0);

    /// <summary>A round button background with a lip and a soft shadow.</summary>
    public static Sprite RoundButton(ButtonStyle style, int size = 140) => S($"RoundButton/{style}/{size}", () =>
    {
        var paint = new Paint(size, size);
        var (face, lip) = StyleColors(style);
        float lipH = size * 0.06f;
        // Raised by half the lip so that face and lip together are centred. At 140 the face starts
        // at y 9.8 and the lip ends 9.8 above the bottom.
        var c = new Vector2(size / 2f, size / 2f - lipH / 2);
        float r = size * 0.4f;
        paint.Shadow(p => Sdf.Circle(p, c, r), new Vector2(0, lipH + size * 0.02f), size * 0.05f, 0.35f);
        paint.Fill(p => Sdf.Circle(p, c + new Vector2(0, lipH), r), lip);
        paint.Fill(p => Sdf.Circle(p, c, r), p => Vector4.Lerp(Paint.C(Palette.Mix(face, Palette.White, 0.25f)), Paint.C(face), Math.Clamp((p.Y - c.Y + r) / (2 * r), 0f, 1f)));
        paint.Fill(p => Sdf.Ellipse(p, c - new Vector2(0, r * 0.5f), new Vector2(r * 0.55f, r * 0.22f)), Paint.C(Palette.White, 0.3f));
        return paint.ToTexture($"Round Button {style}");
    });

    /// <summary>A round button with its icon painted on, ready for the HUD.</summary>
    public static Sprite IconButton(ButtonStyle style, Icons.Kind icon, int size = 140) => S($"IconButton/{style}/{icon}/{size}", () =>
    {
        var paint = new Paint(size, size);
        paint.Blit(RoundButton(style, size).texture, new Rect(0, 0, size, size));
        float s = size * 0.56f;
        // The lift of 3% of the size is half of RoundButton's lip, which puts the icon's centre on
        // the face's centre. Changing the lip there means changing it here.
        paint.Blit(Icons.Icon(icon), new Rect((size - s) / 2, (size - s) / 2 - size * 0.03f, s, s));
        return paint.ToTexture($"Icon Button {icon}");
    });

    /// <summary>The gift bar's empty track and its fill, 480 × 56 (the fill is scaled sideways from its left edge).</summary>
    public static Sprite BarTrack => S("BarTrack", () => Bar(new Color32(60, 50, 100, 150), false));
    public static Sprite BarFill => S("BarFill", () => Bar(Palette.Orange, true));

    private static Texture2D Bar(Color32 color, bool shine)
    {
        const int W = 480, H = 56;
        var paint = new Paint(W, H);
        var c = new Vector2(W / 2f, H / 2f);
        // Track and fill share this outline, so the fill lies exactly over the track.
        float Shape(Vector2 p) => Sdf.RoundBox(p, c, new Vector2(W / 2f - 4, H / 2f - 4), H / 2f - 4);
        if (shine)
        {
            paint.Fill(Shape, p => Vector4.Lerp(Paint.C(Palette.Mix(color, Palette.White, 0.3f)), Paint.C(Palette.Shade(color, 0.9f)), p.Y / H));
            paint.Fill(p => Sdf.RoundBox(p, c - new Vector2(0, 9), new Vector2(W / 2f - 22, 4), 4), Paint.C(Palette.White, 0.4f));
        }
        else
        {
            paint.Fill(Shape, Palette.White);
            // The track's half-transparent colour is laid over white, so it lightens against that
            // white, and a 4-pixel white rim remains.
            paint.Fill(p => Shape(p) + 4, color);
        }
        return paint.ToTexture(shine ? "Bar Fill" : "Bar Track");
    }

    /// <summary>A rounded panel for the screens' boxes (white with a soft shadow), 512 × 512.</summary>
    public static Sprite Panel => S("Panel", () =>
    {
        const int N = 512;
        var paint = new Paint(N, N);
        // The box sits 6 pixels above the middle, leaving 24 pixels free at the top and 36 at the
        // bottom for the shadow. With a radius of 48 its curves end 72 and 84 pixels in, within
        // PanelSliceBorder's 90 and 100.
        float Shape(Vector2 p) => Sdf.RoundBox(p, new Vector2(N / 2f, N / 2f - 6), new Vector2(N / 2f - 24, N / 2f - 30), 48);
        paint.Shadow(Shape, new Vector2(0, 10), 14, 0.35f);
        paint.Fill(Shape, Palette.White);
        return paint.ToTexture("Panel");
    });

    /// <summary>The marker round the selected skin in the store: an orange frame with a check badge, 200 square.</summary>
    public static Sprite Selected => S("Selected", () =>
    {
        const int N = 200;
        var paint = new Paint(N, N);
        // Cutting the smaller box from the larger leaves a ring 10 pixels wide with a transparent
        // middle, through which the skin stays visible.
        float Frame(Vector2 p) => Sdf.Cut(Sdf.RoundBox(p, new(100, 100), new(92, 92), 26), Sdf.RoundBox(p, new(100, 100), new(82, 82), 18));
        paint.Fill(Frame, Palette.Orange);
        // Painted after the frame so that the badge's shadow falls on it.
        paint.Shadow(p => Sdf.Circle(p, new(160, 160), 26), new Vector2(0, 3), 4, 0.35f);
        paint.Fill(p => Sdf.Circle(p, new(160, 160), 26), Palette.Green);
        paint.Blit(Icons.Icon(Icons.Kind.Check, 64), new Rect(132, 130, 56, 56));
        return paint.ToTexture("Selected");
    });

    /// <summary>A ribbon banner with folded tails, for the bonus banner's title (text goes on top), 640 × 176.</summary>
    public static Sprite Ribbon => S("Ribbon", () =>
    {
        const int W = 640, H = 176;
        var paint = new Paint(W, H);
        var face = new Color32(250, 70, 120);
        static float Band(Vector2 p) => Sdf.RoundBox(p, new(320, 78), new(236, 46), 10);
        // Each tail has a notch at its outer end and runs on beneath the band, which covers x 84
        // to 556. The right one mirrors the left about x 320: 62 becomes 578.
        static float Tails(Vector2 p) => Sdf.Union(
            Sdf.Polygon(p, [new(28, 70), new(124, 70), new(124, 150), new(28, 150), new(62, 110)]),
            Sdf.Polygon(p, [new(612, 70), new(578, 110), new(612, 150), new(516, 150), new(516, 70)])) - 3;
        // Small dark triangles hang from the band's lower edge at y 124 and look like cloth
        // turning back to the tails. They must come after the tails and before the band.
        static float Folds(Vector2 p) => Sdf.Union(
            Sdf.Polygon(p, [new(86, 124), new(124, 124), new(124, 150)]),
            Sdf.Polygon(p, [new(516, 124), new(554, 124), new(516, 150)]));
        paint.Shadow(p => Sdf.Union(Band(p), Tails(p)), new Vector2(0, 8), 9, 0.35f);
        paint.Fill(Tails, Palette.Shade(face, 0.75f));
        paint.Fill(Folds, Palette.Shade(face, 0.5f));
        paint.Fill(p => Band(p) - 5, Palette.White);
        paint.Fill(Band, p => Vector4.Lerp(Paint.C(Palette.Mix(face, Palette.White, 0.25f)), Paint.C(face), (p.Y - 32) / 92));
        paint.Fill(p => Sdf.RoundBox(p, new(320, 50), new(210, 7), 7), Paint.C(Palette.White, 0.3f));
        return paint.ToTexture("Ribbon");
    });

    /// <summary>A four-pointed sparkle for particles (white, to be tinted), 64 square.</summary>
    public static Sprite Sparkle => S("Sparkle", () =>
    {
        const int N = 64;
        var paint = new Paint(N, N);
        var c = new Vector2(N / 2f);
        paint.Fill(p => Sdf.Circle(p, c, 6), Paint.C(Palette.White, 0.6f), 10);
        paint.Fill(p => Sdf.Star(p, c, 26, 6, 4), Palette.White);
        return paint.ToTexture("Sparkle");
    });

    /// <summary>A soft round glow for particles and pads (white, to be tinted), 64 square.</summary>
    public static Sprite Glow => S("Glow", () =>
    {
        const int N = 64;
        var paint = new Paint(N, N);
        // Radius 12 and softness 16 add up to 28, short of the 32 to the edge, so the glow ends
        // inside the square.
        paint.Fill(p => Sdf.Circle(p, new Vector2(N / 2f), 12), Palette.White, 16);
        return paint.ToTexture("Glow");
    });

    /// <summary>Every picture here, by name, for the gallery and the checks.</summary>
    public static IReadOnlyList<(string name, Sprite sprite)> All => ArtCache.Get("Ui/All", () =>
    {
        // Building the list asks for every picture named in it, so the first use is costly.
        var list = new List<(string, Sprite)>
        {
            ("Logo", Logo), ("Hand", Hand), ("SwipeArrows", SwipeArrows), ("Gift", Gift), ("Lock", Lock), ("Star", Star),
            ("SunRays", SunRays), ("BarTrack", BarTrack), ("BarFill", BarFill), ("Panel", Panel), ("Selected", Selected),
            ("Sparkle", Sparkle), ("Glow", Glow), ("Ribbon", Ribbon),
        };
        foreach (StageSegment s in Enum.GetValues<StageSegment>()) list.Add(($"Segment {s}", Segment(s)));
        foreach (var f in Enum.GetValues<FaceKind>()) list.Add(($"Face {f}", FaceArt.Sprite(f)));
        // These loops have fixed counts that must match Rewards, Skins and StageArt.PowerUpNames,
        // whereas the enum loops pick up new values by themselves.
        for (int i = 0; i < 8; i++) list.Add(($"Reward {i + 1}", Rewards[i]));
        for (int i = 0; i < 9; i++) list.Add(($"Skin {i}", Skins[i]));
        for (int i = 0; i < 5; i++) list.Add(($"PowerUp {StageArt.PowerUpNames[i]}", StageArt.PowerUpSprite(i)));
        foreach (var k in Enum.GetValues<Icons.Kind>()) list.Add(($"Icon {k}", Icon(k)));
        foreach (var b in Enum.GetValues<ButtonStyle>()) list.Add(($"Button {b}", Button(b)));
        list.Add(("RoundButton Orange", RoundButton(ButtonStyle.Orange)));
        list.Add(("IconButton Store", IconButton(ButtonStyle.Orange, Icons.Kind.Store)));
        return (IReadOnlyList<(string, Sprite)>)list;
    });
}
