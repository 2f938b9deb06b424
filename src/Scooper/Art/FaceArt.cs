/*
 * Paints cartoon faces by testing points against signed-distance shapes, which are negative inside
 * and positive outside. Layers turns a FaceKind into an ordered list of shapes and colours on the
 * unit disc. Picture maps flat pixels onto that disc, while BallTexture turns each texel into a
 * direction on a sphere and projects it there, so a change in Layers shows in both. Results go
 * through ArtCache under keys that hold the arguments, so callers asking for the same face share
 * one texture.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Scooper.Art;

/// <summary>
/// Faces drawn as layers of shapes on a face disc of radius 1 (y up), so the same face can be painted flat for the
/// screens or wrapped onto a ball.
/// </summary>
public static class FaceArt
{
    /// <summary>
    /// BallArt casts 0 to 7 straight to FaceKind, so reordering the first eight enum values changes
    /// which face each emoji ball wears.
    /// </summary>
    public const int EmojiCount = 8;

    public static readonly FaceKind[] HappyFaces = [FaceKind.Grin, FaceKind.HeartEyes, FaceKind.Cool, FaceKind.StarEyes, FaceKind.Smile];
    public static readonly FaceKind[] SadFaces = [FaceKind.Sad, FaceKind.Crying, FaceKind.Dizzy, FaceKind.Surprised];

    private static readonly Vector4 FaceYellow = Paint.C(new Color32(255, 205, 50));
    private static readonly Vector4 FaceLight = Paint.C(new Color32(255, 232, 110));
    private static readonly Vector4 FaceRim = Paint.C(new Color32(235, 150, 20));
    private static readonly Vector4 InkC = Paint.C(new Color32(85, 45, 25));
    private static readonly Vector4 MouthC = Paint.C(new Color32(130, 30, 45));
    private static readonly Vector4 TongueC = Paint.C(new Color32(255, 105, 125));
    private static readonly Vector4 WhiteC = Paint.C(Palette.White);
    private static readonly Vector4 RedC = Paint.C(new Color32(240, 40, 70));
    private static readonly Vector4 BlushC = Paint.C(new Color32(255, 110, 120), 0.35f);
    private static readonly Vector4 TearC = Paint.C(new Color32(90, 180, 255));
    private static readonly Vector4 GlassC = Paint.C(new Color32(30, 30, 45));
    private static readonly Vector4 GoldC = Paint.C(new Color32(255, 170, 0));

    /// <summary>
    /// Signed distance in face units, where 1 is the disc's radius. Both painters put the edge at 0
    /// and blend across about one pixel around it.
    /// </summary>
    private delegate float Shape(Vector2 q);

    /// <summary>The face's features over its yellow skin, back to front.</summary>
    private static List<(Shape shape, Vector4 color)> Layers(FaceKind kind)
    {
        // List order is paint order: a later entry covers an earlier one, so highlights must be
        // added after the eyes they sit on. A kind with no case below leaves the list empty and
        // gives bare skin.
        var l = new List<(Shape, Vector4)>();
        Vector2 eyeL = new(-0.33f, 0.2f), eyeR = new(0.33f, 0.2f);
        void Add(Shape s, Vector4 c) => l.Add((s, c));
        void OvalEyes()
        {
            Add(q => Sdf.Ellipse(q, eyeL, new Vector2(0.1f, 0.16f)), InkC);
            Add(q => Sdf.Ellipse(q, eyeR, new Vector2(0.1f, 0.16f)), InkC);
            Add(q => Sdf.Circle(q, eyeL + new Vector2(0.03f, 0.06f), 0.035f), WhiteC);
            Add(q => Sdf.Circle(q, eyeR + new Vector2(0.03f, 0.06f), 0.035f), WhiteC);
        }
        // Angles are degrees and y points up here, so 20 plus a sweep of 140 passes over 90, the
        // top, and bows the eye upwards.
        void HappyEye(Vector2 c) => Add(q => Sdf.Arc(q, c - new Vector2(0, 0.06f), 0.14f, 20, 140, 0.045f), InkC);
        void Cheeks()
        {
            Add(q => Sdf.Ellipse(q, new Vector2(-0.55f, -0.12f), new Vector2(0.14f, 0.09f)), BlushC);
            Add(q => Sdf.Ellipse(q, new Vector2(0.55f, -0.12f), new Vector2(0.14f, 0.09f)), BlushC);
        }
        // Runs from 205 to 335 degrees through the bottom at 270; the lowest point is y = 0.05 −
        // 0.5 = −0.45.
        void SmileLine() => Add(q => Sdf.Arc(q, new Vector2(0, 0.05f), 0.5f, 205, 130, 0.05f), InkC);
        void OpenMouth(float top, float radius)
        {
            // A "D" turned down: a half disc under a straight top edge, with teeth and a tongue.
            Shape mouth = q => Sdf.Intersect(Sdf.Circle(q, new Vector2(0, top), radius), q.Y - top);
            // Tongue and teeth are intersected with this same shape, so they can't spill past the
            // lips. For Grin (top −0.08, radius 0.5) the mouth reaches down to −0.58, the teeth
            // fill −0.08 to −0.19 and the tongue starts near −0.3.
            Add(mouth, MouthC);
            Add(q => Sdf.Intersect(mouth(q), Sdf.Circle(q, new Vector2(0, top - radius * 1.05f), radius * 0.62f)), TongueC);
            Add(q => Sdf.Intersect(mouth(q), -(q.Y - (top - radius * 0.22f))), WhiteC);
        }

        switch (kind)
        {
            case FaceKind.Smile:
                OvalEyes(); Cheeks(); SmileLine();
                break;
            case FaceKind.Grin:
                HappyEye(eyeL); HappyEye(eyeR); Cheeks(); OpenMouth(-0.08f, 0.5f);
                break;
            case FaceKind.Wink:
                Add(q => Sdf.Ellipse(q, eyeL, new Vector2(0.1f, 0.16f)), InkC);
                Add(q => Sdf.Circle(q, eyeL + new Vector2(0.03f, 0.06f), 0.035f), WhiteC);
                Add(q => Sdf.Arc(q, eyeR + new Vector2(0, 0.12f), 0.15f, 220, 100, 0.045f), InkC);
                Cheeks(); SmileLine();
                // Added after the smile line, so the tongue hangs over it; the Tongue face does
                // the reverse and draws the line across the tongue.
                Add(q => Sdf.Segment(q, new Vector2(0.12f, -0.42f), new Vector2(0.2f, -0.6f), 0.1f), TongueC);
                break;
            case FaceKind.HeartEyes:
                Add(q => Sdf.Heart(q, eyeL, 0.42f, false), RedC);
                Add(q => Sdf.Heart(q, eyeR, 0.42f, false), RedC);
                OpenMouth(-0.2f, 0.4f);
                break;
            case FaceKind.Cool:
                Add(q => Sdf.Segment(q, new Vector2(-0.62f, 0.32f), new Vector2(0.62f, 0.32f), 0.05f), GlassC);
                Add(q => Sdf.RoundBox(q, new Vector2(-0.32f, 0.18f), new Vector2(0.26f, 0.15f), 0.12f), GlassC);
                Add(q => Sdf.RoundBox(q, new Vector2(0.32f, 0.18f), new Vector2(0.26f, 0.15f), 0.12f), GlassC);
                Add(q => Sdf.Segment(q, new Vector2(-0.45f, 0.25f), new Vector2(-0.32f, 0.25f), 0.03f), Paint.C(Palette.White, 0.8f));
                Add(q => Sdf.Segment(q, new Vector2(0.19f, 0.25f), new Vector2(0.32f, 0.25f), 0.03f), Paint.C(Palette.White, 0.8f));
                // Centred at x 0.1 and swept from 230 to 320 degrees, the mouth reaches from about
                // −0.17 to 0.42, which gives a lopsided smirk.
                Add(q => Sdf.Arc(q, new Vector2(0.1f, -0.05f), 0.42f, 230, 90, 0.05f), InkC);
                break;
            case FaceKind.Tongue:
                OvalEyes();
                Add(q => Sdf.Segment(q, new Vector2(0, -0.42f), new Vector2(0, -0.62f), 0.15f), TongueC);
                Add(q => Sdf.Segment(q, new Vector2(0, -0.45f), new Vector2(0, -0.6f), 0.015f), Paint.C(new Color32(210, 60, 90)));
                SmileLine();
                break;
            case FaceKind.Surprised:
                Add(q => Sdf.Circle(q, eyeL, 0.15f), WhiteC);
                Add(q => Sdf.Circle(q, eyeR, 0.15f), WhiteC);
                Add(q => Sdf.Circle(q, eyeL, 0.08f), InkC);
                Add(q => Sdf.Circle(q, eyeR, 0.08f), InkC);
                Add(q => Sdf.Arc(q, eyeL + new Vector2(0, 0.1f), 0.22f, 60, 60, 0.035f), InkC);
                Add(q => Sdf.Arc(q, eyeR + new Vector2(0, 0.1f), 0.22f, 60, 60, 0.035f), InkC);
                Add(q => Sdf.Ellipse(q, new Vector2(0, -0.42f), new Vector2(0.16f, 0.2f)), MouthC);
                break;
            case FaceKind.Kiss:
                HappyEye(eyeL); HappyEye(eyeR); Cheeks();
                // Two right-hand half circles stacked to form a "3": the upper ends at −0.3 − 0.09
                // = −0.39, just where the lower begins at −0.48 + 0.09.
                Add(q => Sdf.Arc(q, new Vector2(0.02f, -0.3f), 0.09f, -90, 180, 0.04f), InkC);
                Add(q => Sdf.Arc(q, new Vector2(0.02f, -0.48f), 0.09f, -90, 180, 0.04f), InkC);
                Add(q => Sdf.Heart(q, new Vector2(0.5f, -0.45f), 0.3f, false), RedC);
                break;
            case FaceKind.Sad:
                OvalEyes();
                // The inner brow ends are higher (0.5) than the outer ones (0.42), which makes the
                // face look worried rather than angry.
                Add(q => Sdf.Segment(q, new Vector2(-0.48f, 0.42f), new Vector2(-0.2f, 0.5f), 0.035f), InkC);
                Add(q => Sdf.Segment(q, new Vector2(0.48f, 0.42f), new Vector2(0.2f, 0.5f), 0.035f), InkC);
                Add(q => Sdf.Arc(q, new Vector2(0, -0.72f), 0.38f, 45, 90, 0.05f), InkC);
                break;
            case FaceKind.Crying:
                Add(q => Sdf.Arc(q, eyeL + new Vector2(0, 0.15f), 0.15f, 215, 110, 0.045f), InkC);
                Add(q => Sdf.Arc(q, eyeR + new Vector2(0, 0.15f), 0.15f, 215, 110, 0.045f), InkC);
                Add(q => Sdf.Segment(q, eyeL + new Vector2(0, -0.05f), eyeL + new Vector2(-0.04f, -0.55f), 0.07f), TearC);
                Add(q => Sdf.Segment(q, eyeR + new Vector2(0, -0.05f), eyeR + new Vector2(0.04f, -0.55f), 0.07f), TearC);
                // The second term is negative only above y = −0.52, so the ellipse loses its lower
                // part and the mouth gets a flat bottom edge.
                Add(q => Sdf.Intersect(Sdf.Ellipse(q, new Vector2(0, -0.5f), new Vector2(0.25f, 0.18f)), -(q.Y + 0.52f)), MouthC);
                break;
            case FaceKind.Dizzy:
                foreach (var e in new[] { eyeL, eyeR })
                {
                    var c = e;
                    Add(q => Sdf.Segment(q, c + new Vector2(-0.1f, -0.1f), c + new Vector2(0.1f, 0.1f), 0.04f), InkC);
                    Add(q => Sdf.Segment(q, c + new Vector2(-0.1f, 0.1f), c + new Vector2(0.1f, -0.1f), 0.04f), InkC);
                }
                Add(q => Sdf.Ellipse(q, new Vector2(0, -0.42f), new Vector2(0.2f, 0.12f)), MouthC);
                // The curl's centre is about 0.85 from the middle; with its radius 0.12 and stroke
                // 0.025 it just fits inside the disc of radius 1.
                Add(q => Sdf.Arc(q, new Vector2(0.55f, 0.65f), 0.12f, 0, 300, 0.025f), InkC);
                break;
            case FaceKind.StarEyes:
                Add(q => Sdf.Star(q, eyeL, 0.2f, 0.09f), GoldC);
                Add(q => Sdf.Star(q, eyeR, 0.2f, 0.09f), GoldC);
                OpenMouth(-0.12f, 0.46f);
                break;
        }
        return l;
    }

    /// <summary>A flat face picture with a rim and a soft shadow, transparent around it.</summary>
    public static Texture2D Picture(FaceKind kind, int size = 192) => ArtCache.Get($"Face/{kind}/{size}", () =>
    {
        var paint = new Paint(size, size);
        // The disc is smaller than the picture and sits slightly high, leaving room for the rim
        // and the shadow below. At size 192 the radius is about 84.5 and the rim adds 3.8.
        float r = size * 0.44f;
        var c = new Vector2(size * 0.5f, size * 0.48f);
        paint.Shadow(p => Sdf.Circle(p, c, r), new Vector2(0, size * 0.025f), size * 0.03f, 0.35f);
        paint.Fill(p => Sdf.Circle(p, c, r + size * 0.02f), FaceRim);
        paint.Fill(p => Sdf.Circle(p, c, r), p =>
        {
            // The light spot is up and to the left, because y grows downwards in pixels. The
            // colour is FaceLight there and reaches FaceYellow 1.6 radii away.
            float t = Math.Clamp(Vector2.Distance(p, c - new Vector2(r * 0.35f, r * 0.45f)) / (r * 1.6f), 0f, 1f);
            return Vector4.Lerp(FaceLight, FaceYellow, t);
        });
        var layers = Layers(kind);
        // The width of one pixel in face units, about 0.012 at size 192; it sets how wide the
        // blended edge is.
        float px = 1f / r;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres become face coordinates, with y flipped because row 0 is the top.
                // Nothing clips the features to the disc, so shapes in Layers have to stay within
                // radius 1.
                var q = new Vector2((x + 0.5f - c.X) / r, (c.Y - y - 0.5f) / r);
                foreach (var (shape, color) in layers)
                {
                    // Coverage is 1 at half a pixel inside the edge, 0.5 on it and 0 at half a
                    // pixel outside.
                    float cov = Math.Clamp(0.5f - shape(q) / px, 0f, 1f);
                    if (cov > 0) paint.Over(y * size + x, color, cov);
                }
            }
        return paint.ToTexture($"Face {kind}");
    });

    public static Sprite Sprite(FaceKind kind) => ArtCache.Get($"FaceSprite/{kind}", () => Engine.Rendering.Sprite.Create(Picture(kind)));

    /// <summary>
    /// A face wrapped round a ball: u runs once round the y axis (u 0 at +z, growing towards +x) and v from the top
    /// pole (0) to the bottom (1), matching <see cref="BallArt"/>'s sphere. The face looks along <paramref name="forward"/>.
    /// </summary>
    public static Texture2D BallTexture(FaceKind kind, Vector3 forward, Vector3 up, int width = 256, int height = 128) =>
        ArtCache.Get($"FaceBall/{kind}/{width}x{height}/{forward}/{up}", () =>
        {
            var f = Vector3.Normalize(forward);
            // Up needn't be square to forward, but it must not be parallel to it: the cross
            // product would be zero and normalising it gives NaN directions.
            var right = Vector3.Normalize(Vector3.Cross(up, f));
            var u = Vector3.Cross(f, right);
            var layers = Layers(kind);
            // One texel row spans π / height radians, about 0.025 at height 128; the factor 1.2
            // softens edges a little more.
            float px = MathF.PI / height * 1.2f;
            var paint = new Paint(width, height);
            paint.Shade((x, y) =>
            {
                // Longitude and polar angle of the texel's centre. A quarter of the way across, a
                // is π/2 and the direction points to +x, as the ball's own u does.
                float a = (x + 0.5f) / width * MathF.Tau, t = (y + 0.5f) / height * MathF.PI;
                var d = new Vector3(MathF.Sin(t) * MathF.Sin(a), MathF.Cos(t), MathF.Sin(t) * MathF.Cos(a));
                var col = Vector4.Lerp(FaceLight, FaceYellow, Math.Clamp(0.5f - 0.5f * Vector3.Dot(d, Vector3.Normalize(u - right + f)), 0f, 1f));
                float front = Vector3.Dot(d, f);
                // The projection below drops depth, so without this test the features would appear
                // again on the back of the ball.
                if (front <= 0.05f) return col;
                // Seen from the front, the features sit on the projected disc; fade them out towards the rim.
                var q = new Vector2(-Vector3.Dot(d, right), Vector3.Dot(d, u)) * 0.92f;
                // Rises from 0 at front 0.05 to 1 at 0.3. The 0.92 above enlarges the features: an
                // eye at 0.33 lands about 0.36 from the axis. The minus on X puts the eye at −0.33
                // on the side that right points to.
                float fade = Math.Clamp((front - 0.05f) / 0.25f, 0f, 1f);
                foreach (var (shape, color) in layers)
                {
                    float cov = Math.Clamp(0.5f - shape(q) / px, 0f, 1f) * fade;
                    if (cov <= 0) continue;
                    float ca = color.W * cov;
                    // Blends the feature over what is already there and keeps alpha at 1, since
                    // the ball has to stay opaque.
                    col = new Vector4(color.X * ca + col.X * (1 - ca), color.Y * ca + col.Y * (1 - ca), color.Z * ca + col.Z * (1 - ca), 1f);
                }
                return col;
            });
            // Longitude wraps, so Repeat lets filtering join the first and last columns without a
            // seam.
            return paint.ToTexture($"Emoji {kind}", TextureWrapMode.Repeat);
        });
}
