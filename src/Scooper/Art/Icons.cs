/*
 * Describes letters, icons and power-up glyphs as signed-distance functions and paints the icons
 * and badges with them. Letters holds each character as a few strokes; Layout places a word once
 * and then answers distance queries for single points. In Icons, Glyph and PowerUpGlyph return a
 * function in design units, Scaled converts it to pixels, and Icon and PowerUp paint it into a
 * texture cached by ArtCache. Y grows downwards throughout, so positive angles turn clockwise.
 * Painters ask for distances pixel by pixel, which makes work inside these functions costly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

/// <summary>Round-stroked letters drawn from segments and arcs, for the logo and the badges (no font file).</summary>
internal static class Letters
{
    /// <summary>One stroke's centre line in a letter box 100 high, y down; arcs turn clockwise on screen.</summary>
    internal readonly record struct Stroke(Vector2 A, Vector2 B, float Radius, float Start, float Sweep, bool IsArc)
    {
        public static Stroke Line(float ax, float ay, float bx, float by) => new(new(ax, ay), new(bx, by), 0, 0, 0, false);
        /// <summary>
        /// A serves as the centre and B stays unused; angles are in degrees, so C's start of 45 and
        /// sweep of 270 leave its gap on the right.
        /// </summary>
        public static Stroke Arc(float cx, float cy, float r, float start, float sweep) => new(new(cx, cy), default, r, start, sweep, true);

        /// <summary>
        /// The result is in letter units and negative inside the stroke; thickness is measured from
        /// the centre line to the edge, so it is half the stroke's full width.
        /// </summary>
        public float Distance(Vector2 p, float thickness) => IsArc
            ? Sdf.Arc(p, A, Radius, Start, Sweep, thickness)
            : Sdf.Segment(p, A, B, thickness);
    }

    /// <summary>
    /// Width is how far the next letter moves on, before spacing; the strokes, once thickened,
    /// should stay inside it and the height of 100.
    /// </summary>
    internal readonly record struct Glyph(float Width, Stroke[] Strokes);

    /// <summary>
    /// Centre lines run between 15 and 85, so this radius fills the box from 0 to 100 exactly.
    /// </summary>
    public const float StrokeRadius = 15f;

    // Made once: the painters ask for a letter at every pixel they fill.
    private static readonly Glyph S = new(70, [Stroke.Arc(35, 32.5f, 17.5f, 90, 240), Stroke.Arc(35, 67.5f, 17.5f, -90, 240)]),
        C = new(88, [Stroke.Arc(50, 50, 35, 45, 270)]),
        O = new(100, [Stroke.Arc(50, 50, 35, 0, 360)]),
        P = new(78, [Stroke.Line(15, 15, 15, 85), Stroke.Line(15, 15, 40, 15), Stroke.Arc(40, 37.5f, 22.5f, -90, 180), Stroke.Line(40, 60, 15, 60)]),
        E = new(70, [Stroke.Line(15, 15, 15, 85), Stroke.Line(15, 15, 55, 15), Stroke.Line(15, 50, 48, 50), Stroke.Line(15, 85, 55, 85)]),
        R = new(80, [Stroke.Line(15, 15, 15, 85), Stroke.Line(15, 15, 40, 15), Stroke.Arc(40, 37.5f, 22.5f, -90, 180), Stroke.Line(40, 60, 15, 60), Stroke.Line(40, 60, 62, 85)]),
        Two = new(72, [Stroke.Arc(36, 36, 21, 180, 225), Stroke.Line(50.8f, 50.8f, 15, 85), Stroke.Line(15, 85, 57, 85)]),
        X = new(72, [Stroke.Line(15, 15, 57, 85), Stroke.Line(57, 15, 15, 85)]),
        Blank = new(50, []);

    /// <summary>
    /// A character without a drawing, such as a space or a lower-case letter, takes up 50 units and
    /// draws nothing.
    /// </summary>
    public static Glyph Get(char c) => c switch
    {
        'S' => S,
        'C' => C,
        'O' => O,
        'P' => P,
        'E' => E,
        'R' => R,
        '2' => Two,
        'X' => X,
        _ => Blank,
    };

    /// <summary>A word placed on a picture: each letter's offset and its small turn, worked out once.</summary>
    internal sealed class Layout
    {
        private readonly (Glyph glyph, Vector2 origin, float cos, float sin)[] _letters;
        private readonly float _scale;

        /// <summary>
        /// Origin is in pixels and scale is pixels per letter unit, which must not be zero. Spacing
        /// and the wobble offsets are in letter units, and turn is in degrees, clockwise on screen.
        /// </summary>
        public Layout(string word, Vector2 origin, float scale, float spacing, Func<int, (Vector2 offset, float turn)>? wobble = null)
        {
            _scale = scale;
            _letters = new (Glyph, Vector2, float, float)[word.Length];
            float x = 0;
            for (int i = 0; i < word.Length; i++)
            {
                var g = Get(word[i]);
                var (off, turn) = wobble?.Invoke(i) ?? (Vector2.Zero, 0f);
                // Negated because Distance turns the query point back into the letter's upright
                // frame instead of turning the letter.
                float a = -turn * MathF.PI / 180f;
                // Origin is divided by scale because Distance divides the query point too. The
                // wobble offset moves this letter only and doesn't push the following ones along.
                _letters[i] = (g, origin / scale + new Vector2(x, 0) + off, MathF.Cos(a), MathF.Sin(a));
                x += g.Width + spacing;
            }
        }

        /// <summary>Distance in pixels from <paramref name="p"/> to the word's strokes widened by <paramref name="grow"/>, and the nearest letter.</summary>
        public (float d, int letter) Distance(Vector2 p, float grow)
        {
            float best = float.MaxValue;
            // Stays −1, with a distance of float.MaxValue, when the word is empty or has no drawn
            // strokes; callers that index by letter must expect it.
            int which = -1;
            var q = p / _scale;
            for (int i = 0; i < _letters.Length; i++)
            {
                var (g, o, cos, sin) = _letters[i];
                var centre = new Vector2(g.Width / 2, 50);
                // Turning about the middle of the letter's box keeps a wobbling letter in its
                // place in the word.
                var d0 = q - o - centre;
                var local = centre + new Vector2(d0.X * cos - d0.Y * sin, d0.X * sin + d0.Y * cos);
                // Skip letters whose box is already further than the best match.
                float box = Sdf.RoundBox(local, centre, centre, 0);
                // The box distance can stand in for the strokes only while they all lie inside the
                // box. A glyph reaching outside its Width could be skipped wrongly and show cut
                // edges.
                if (box * _scale - grow >= best) continue;
                foreach (var s in g.Strokes)
                {
                    // Scaled to pixels before grow is taken off, since grow is in pixels. On a tie
                    // the earlier letter keeps the point.
                    float d = s.Distance(local, StrokeRadius) * _scale - grow;
                    if (d < best) { best = d; which = i; }
                }
            }
            return (best, which);
        }
    }

    /// <summary>
    /// Width in letter units, without wobble. The loop adds one spacing too many, taken off at the
    /// end: "2X" with spacing 6 gives 78 + 78 − 6 = 150. An empty word gives −spacing.
    /// </summary>
    public static float WordWidth(string word, float spacing)
    {
        float w = 0;
        foreach (var c in word) w += Get(c).Width + spacing;
        return w - spacing;
    }
}

/// <summary>The icon and badge painters behind <see cref="UiArt"/>; glyphs are drawn in a 100-unit box.</summary>
public static class Icons
{
    public enum Kind { Haptic, Water, Store, Settings, Close, Play, Restart, Video, Check, Home }

    private static Func<Vector2, float> Scaled(Func<Vector2, float> design, float size, Vector2 at = default, float box = 100f)
    {
        // The point is divided by k and the distance multiplied back, so edges and shadow blur are
        // measured in real pixels. At size 128, k is 1.28 and 10 design units become 12.8 pixels.
        float k = size / box;
        return p => design((p - at) / k) * k;
    }

    /// <summary>The shape of an icon's glyph, in design units.</summary>
    internal static Func<Vector2, float> Glyph(Kind kind) => kind switch
    {
        Kind.Haptic => p =>
        {
            float phone = Sdf.Cut(Sdf.RoundBox(p, new(50, 50), new(15, 27), 6), Sdf.RoundBox(p, new(50, 47), new(10, 18), 2));
            phone = Sdf.Union(phone, Sdf.Circle(p, new(50, 70), 3));
            // The right-hand wave spans −35 to 35 degrees and the left-hand one 145 to 215, its
            // mirror image.
            float waves = Sdf.Union(Sdf.Arc(p, new(50, 50), 27, -35, 70, 3.2f), Sdf.Arc(p, new(50, 50), 27, 145, 70, 3.2f));
            waves = Sdf.Union(waves, Sdf.Union(Sdf.Arc(p, new(50, 50), 37, -30, 60, 3.2f), Sdf.Arc(p, new(50, 50), 37, 150, 60, 3.2f)));
            return Sdf.Union(phone, waves);
        },
        Kind.Water => p =>
        {
            // The smooth union rounds the joint between the circle and the pointed top, where a
            // plain union would leave a crease.
            float drop = Sdf.SmoothUnion(Sdf.Circle(p, new(50, 62), 24), Sdf.Polygon(p, [new(50, 12), new(70, 50), new(30, 50)]), 6);
            // Facet lines cut into the drop give it the low-poly look.
            float facets = Sdf.Union(Sdf.Segment(p, new(50, 14), new(42, 62), 1.6f), Sdf.Segment(p, new(42, 62), new(50, 88), 1.6f));
            facets = Sdf.Union(facets, Sdf.Union(Sdf.Segment(p, new(42, 62), new(74, 56), 1.6f), Sdf.Segment(p, new(42, 62), new(26, 58), 1.6f)));
            return Sdf.Cut(drop, facets);
        },
        Kind.Store => p =>
        {
            // Taking 2 off a distance grows the shape by 2 units and rounds its corners; the other
            // polygons here use the same trick.
            float basket = Sdf.Polygon(p, [new(24, 30), new(84, 30), new(75, 62), new(32, 62)]) - 2;
            basket = Sdf.Cut(basket, Sdf.Union(Sdf.Segment(p, new(43, 38), new(45, 54), 2.5f), Sdf.Segment(p, new(62, 38), new(60, 54), 2.5f)));
            float handle = Sdf.Union(Sdf.Segment(p, new(10, 20), new(22, 24), 4.5f), Sdf.Segment(p, new(22, 24), new(32, 66), 4.5f));
            handle = Sdf.Union(handle, Sdf.Segment(p, new(32, 68), new(78, 68), 4f));
            float wheels = Sdf.Union(Sdf.Circle(p, new(38, 82), 7), Sdf.Circle(p, new(72, 82), 7));
            return Sdf.Union(Sdf.Union(basket, handle), wheels);
        },
        Kind.Settings => p =>
        {
            float gear = Sdf.Circle(p, new(50, 50), 27);
            for (int i = 0; i < 8; i++)
            {
                // The tooth stays at the top and the query point is turned instead, which gives
                // eight copies. The tooth reaches down to y 26 and the wheel up to 23, so they
                // overlap without a gap.
                var q = Sdf.Rotate(p, new(50, 50), i * 45f);
                gear = Sdf.Union(gear, Sdf.RoundBox(q, new(50, 16), new(8, 10), 3));
            }
            return Sdf.Cut(gear, Sdf.Circle(p, new(50, 50), 11));
        },
        Kind.Close => p => Sdf.Union(Sdf.Segment(p, new(28, 28), new(72, 72), 8), Sdf.Segment(p, new(72, 28), new(28, 72), 8)),
        Kind.Play => p => Sdf.Polygon(p, [new(38, 28), new(74, 50), new(38, 72)]) - 6,
        Kind.Restart => p =>
        {
            float arc = Sdf.Arc(p, new(50, 53), 26, -40, 270, 6);
            // 230 is where the arc ends (−40 + 270), so a change to the arc's start or sweep must
            // be repeated in these three lines. The tangent points clockwise, the way the arrow
            // flies.
            var end = new Vector2(50, 53) + 26 * Sdf.Dir(230);
            var tangent = new Vector2(-MathF.Sin(230 * MathF.PI / 180), MathF.Cos(230 * MathF.PI / 180));
            var normal = Sdf.Dir(230);
            float head = Sdf.Polygon(p, [end + tangent * 16, end + normal * 14 - tangent * 2, end - normal * 14 - tangent * 2]) - 2;
            return Sdf.Union(arc, head);
        },
        Kind.Video => p =>
        {
            float cam = Sdf.RoundBox(p, new(44, 50), new(28, 22), 8);
            float lens = Sdf.Polygon(p, [new(72, 50), new(90, 36), new(90, 64)]) - 2;
            // The play triangle is cut out last, leaving a hole through the camera body.
            return Sdf.Cut(Sdf.Union(cam, lens), Sdf.Polygon(p, [new(36, 38), new(56, 50), new(36, 62)]) - 1);
        },
        Kind.Check => p => Sdf.Union(Sdf.Segment(p, new(26, 52), new(43, 69), 8), Sdf.Segment(p, new(43, 69), new(75, 33), 8)),
        Kind.Home => p =>
        {
            float roof = Sdf.Polygon(p, [new(50, 18), new(84, 48), new(16, 48)]) - 3;
            float house = Sdf.RoundBox(p, new(50, 62), new(24, 20), 3);
            // The door spans y 58 to 82 and the house ends at 82, so the doorway is open at the
            // bottom.
            return Sdf.Cut(Sdf.Union(roof, house), Sdf.RoundBox(p, new(50, 70), new(7, 12), 2));
        },
        _ => p => Sdf.Circle(p, new(50, 50), 30),
    };

    /// <summary>A white glyph with a soft shadow on a transparent square, ready to be tinted.</summary>
    public static Texture2D Icon(Kind kind, int size = 128) => ArtCache.Get($"Icon/{kind}/{size}", () =>
    {
        var paint = new Paint(size, size);
        var shape = Scaled(Glyph(kind), size);
        // The shadow goes down first so that the glyph covers it. The fill is white because a tint
        // multiplied over it then gives the tint's own colour.
        paint.Shadow(shape, new Vector2(0, size * 0.03f), size * 0.035f, 0.45f);
        paint.Fill(shape, Palette.White);
        return paint.ToTexture($"Icon {kind}");
    });

    /// <summary>A glowing round badge with a power-up's glyph, for the pads and the unlock screen.</summary>
    public static Texture2D PowerUp(int kind, int size) => ArtCache.Get($"PowerUp/{kind}/{size}", () =>
    {
        var paint = new Paint(size, size);
        // The kind must be a valid index into both PowerUpColors and PowerUpNames, although
        // PowerUpGlyph itself accepts any number.
        var colour = StageArt.PowerUpColors[kind];
        var c = new Vector2(size / 2f);
        float r = size * 0.4f;
        // Painted from the back: soft glow, white disc, then a coloured disc at 0.88 of the
        // radius, which leaves a white ring. At size 100 the ring runs from 35.2 to 40 pixels.
        paint.Fill(p => Sdf.Circle(p, c, r * 1.02f), Paint.C(colour, 0.55f), size * 0.08f);
        paint.Fill(p => Sdf.Circle(p, c, r), Palette.White);
        paint.Fill(p => Sdf.Circle(p, c, r * 0.88f), p =>
        {
            // Measured over the white disc's full height, 0 at its top and 1 at its bottom, so the
            // coloured disc uses about 0.06 to 0.94 of the gradient.
            float t = Math.Clamp((p.Y - (c.Y - r)) / (2 * r), 0f, 1f);
            return Vector4.Lerp(Paint.C(Palette.Mix(colour, Palette.White, 0.35f)), Paint.C(Palette.Shade(colour, 0.8f)), t);
        });
        var glyph = Scaled(PowerUpGlyph(kind), size);
        paint.Shadow(glyph, new Vector2(0, size * 0.02f), size * 0.025f, 0.35f);
        paint.Fill(glyph, Palette.White);
        return paint.ToTexture($"Power-up {StageArt.PowerUpNames[kind]}");
    });

    private static float Fan(Vector2 p, Vector2 c, float radius, float turn)
    {
        float d = Sdf.Circle(p, c, radius * 0.2f);
        for (int i = 0; i < 4; i++)
        {
            // One blade is drawn four times by turning the point in steps of 90 degrees. Its
            // sideways shift of 0.12 radius makes the blades lean like a pinwheel.
            var q = Sdf.Rotate(p, c, turn + i * 90f);
            d = Sdf.Union(d, Sdf.Ellipse(q, c + new Vector2(radius * 0.12f, -radius * 0.55f), new Vector2(radius * 0.2f, radius * 0.45f)));
        }
        // The axle hole is cut after hub and blades are joined, or the hub would fill it again.
        return Sdf.Cut(d, Sdf.Circle(p, c, radius * 0.08f));
    }

    private static float TwoX(Vector2 p, Vector2 origin, float scale)
    {
        float d = float.MaxValue;
        float x = 0;
        foreach (char ch in "2X")
        {
            var g = Letters.Get(ch);
            var local = (p - origin) / scale - new Vector2(x, 0);
            // Uses 13 instead of StrokeRadius for slimmer strokes. At scale 0.19 the caption is
            // 150 × 0.19 = 28.5 units wide, so an origin at x 36 puts it near the middle of the
            // box.
            foreach (var s in g.Strokes) d = MathF.Min(d, s.Distance(local, 13) * scale);
            x += g.Width + 6;
        }
        return d;
    }

    /// <summary>
    /// Signs of the four diagonals, held in a field so that the array isn't built again for each
    /// point tested.
    /// </summary>
    private static readonly Vector2[] Corners = [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];

    /// <summary>
    /// Works in the 100-unit box; a kind outside 0 to 3, negative ones included, gets the magnet.
    /// </summary>
    internal static Func<Vector2, float> PowerUpGlyph(int kind) => kind switch
    {
        0 => p => Sdf.Union(Sdf.Union(Fan(p, new(35, 42), 22, 10), Fan(p, new(65, 42), 22, 55)), TwoX(p, new(36, 66), 0.19f)),
        1 => p => Fan(p, new(50, 50), 34, 15),
        2 => p =>
        {
            float box = Sdf.Cut(Sdf.RoundBox(p, new(50, 42), new(13, 13), 3), Sdf.RoundBox(p, new(50, 42), new(7, 7), 1));
            // Starts at the largest value so that the first union simply takes the arrow's own
            // distance.
            float arrows = float.MaxValue;
            foreach (var dir in Corners)
            {
                // For direction (1, −1) the shaft runs from (66, 26) to (77, 15); each barb then
                // goes 9 units back from the tip along one axis.
                var a = new Vector2(50, 42) + dir * 16;
                var b = new Vector2(50, 42) + dir * 27;
                arrows = Sdf.Union(arrows, Sdf.Segment(p, a, b, 3.5f));
                arrows = Sdf.Union(arrows, Sdf.Segment(p, b, b - new Vector2(dir.X * 9, 0), 3.5f));
                arrows = Sdf.Union(arrows, Sdf.Segment(p, b, b - new Vector2(0, dir.Y * 9), 3.5f));
            }
            return Sdf.Union(Sdf.Union(box, arrows), TwoX(p, new(36, 70), 0.19f));
        },
        3 => p =>
        {
            // The scoop seen from above with its two arms swung wide.
            float scoop = Sdf.Union(Sdf.Segment(p, new(38, 74), new(62, 74), 5), Sdf.Union(Sdf.Segment(p, new(38, 74), new(38, 48), 5), Sdf.Segment(p, new(62, 74), new(62, 48), 5)));
            // The arms start exactly at the tips of the scoop's sides, (38, 48) and (62, 48), so
            // moving one means moving the other.
            float arms = Sdf.Union(Sdf.Segment(p, new(38, 48), new(20, 24), 5), Sdf.Segment(p, new(62, 48), new(80, 24), 5));
            float ball = Sdf.Circle(p, new(50, 60), 7);
            return Sdf.Union(Sdf.Union(scoop, arms), ball);
        },
        _ => p =>
        {
            // With y down, 0 to 180 degrees is the lower half circle; its ends at x 30 and 70 meet
            // the two legs and form a U open at the top.
            float shoe = Sdf.Union(Sdf.Arc(p, new(50, 48), 20, 0, 180, 9), Sdf.Union(Sdf.Segment(p, new(30, 48), new(30, 26), 9), Sdf.Segment(p, new(70, 48), new(70, 26), 9)));
            // Gaps mark the poles.
            float gaps = Sdf.Union(Sdf.Segment(p, new(18, 30), new(42, 30), 1.8f), Sdf.Segment(p, new(58, 30), new(82, 30), 1.8f));
            float sparks = Sdf.Union(Sdf.Segment(p, new(42, 14), new(46, 20), 2.2f), Sdf.Segment(p, new(58, 14), new(54, 20), 2.2f));
            return Sdf.Union(Sdf.Cut(shoe, gaps), sparks);
        },
    };
}
