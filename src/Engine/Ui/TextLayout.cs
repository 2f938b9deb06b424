/*
 * Breaks a label's text into lines and measures them at a pixel size. Layout returns the label's
 * own TextLayoutCache untouched when its stored inputs match; otherwise it remembers the new
 * inputs, searches for a best-fit size if asked, and has Fill rebuild the lines, through Wrap when
 * wrapping is on and the box has width. The cache is refilled in place, so its lists change under
 * anyone who keeps them. Preferred measures unwrapped text without touching the cache.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>A label's lines at a pixel size, kept until its text, size or box changes.</summary>
internal sealed class TextLayoutCache
{
    public readonly List<string> lines = [];
    public readonly List<float> widths = [];
    /// <summary>
    /// The size the lines were laid out at, which best fit can make different from the requested
    /// _px.
    /// </summary>
    public float pixelSize;
    public float lineHeight;

    private string? _text;
    private float _px, _boxW, _boxH, _spacing, _scale;
    private bool _wrap, _bestFit;
    private int _min, _max;
    private ITextMetrics? _metrics;

    /// <summary>
    /// Compares floats exactly, so any change of scale or box causes a new layout. A further Text
    /// field that affects lines must be added both here and in Remember, or stale lines are
    /// returned.
    /// </summary>
    public bool Matches(Text t, float px, float scale, float boxW, float boxH, ITextMetrics m) =>
        string.Equals(_text, t.text, StringComparison.Ordinal) && _px == px && _scale == scale && _boxW == boxW && _boxH == boxH && _spacing == t.lineSpacing &&
        _wrap == t.wrap && _bestFit == t.resizeTextForBestFit && _min == t.resizeTextMinSize && _max == t.resizeTextMaxSize &&
        ReferenceEquals(_metrics, m);

    public void Remember(Text t, float px, float scale, float boxW, float boxH, ITextMetrics m)
    {
        _text = t.text;
        _px = px;
        _scale = scale;
        _boxW = boxW;
        _boxH = boxH;
        _spacing = t.lineSpacing;
        _wrap = t.wrap;
        _bestFit = t.resizeTextForBestFit;
        _min = t.resizeTextMinSize;
        _max = t.resizeTextMaxSize;
        _metrics = m;
    }
}

/// <summary>Breaks labels into lines with the backend's text measures.</summary>
internal static class TextLayout
{
    /// <summary>Lays <paramref name="t"/> out for a box of pixels; <paramref name="scale"/> is canvas units to pixels.</summary>
    public static TextLayoutCache Layout(Text t, float scale, float boxW, float boxH)
    {
        var m = Platform.TextMetrics;
        var cache = t.layoutCache;
        float px = t.fontSize * scale;
        if (cache.Matches(t, px, scale, boxW, boxH, m)) return cache;
        cache.Remember(t, px, scale, boxW, boxH, m);

        if (t.resizeTextForBestFit)
        {
            int lo = Math.Max(1, t.resizeTextMinSize), hi = Math.Max(lo, t.resizeTextMaxSize);
            // The largest size that fits; the smallest when none does.
            while (lo < hi)
            {
                // Rounds up so that lo = mid makes progress: with lo 10 and hi 11, mid is 11,
                // while rounding down would repeat 10 forever once it fits.
                int mid = (lo + hi + 1) / 2;
                Fill(cache, t, mid * scale, boxW, m);
                if (Fits(cache, boxW, boxH)) lo = mid;
                else hi = mid - 1;
            }
            px = lo * scale;
        }
        // Needed after the search too, since the last size tried may have been one that did not
        // fit.
        Fill(cache, t, px, boxW, m);
        return cache;
    }

    private static bool Fits(TextLayoutCache c, float boxW, float boxH)
    {
        // The small tolerance keeps rounding from rejecting text that exactly fills the box.
        if (c.lines.Count * c.lineHeight > boxH + 0.01f) return false;
        foreach (var w in c.widths)
            if (w > boxW + 0.01f) return false;
        return true;
    }

    private static void Fill(TextLayoutCache c, Text t, float px, float boxW, ITextMetrics m)
    {
        c.lines.Clear();
        c.widths.Clear();
        c.pixelSize = px;
        c.lineHeight = LineHeight(m, px, t.lineSpacing);
        // Empty text leaves no lines, though lineHeight is already set.
        if (string.IsNullOrEmpty(t.text) || px <= 0f) return;
        foreach (var paragraph in t.text.Replace("\r\n", "\n").Split('\n'))
        {
            if (t.wrap && boxW > 0f) Wrap(paragraph, px, boxW, m, c.lines);
            else c.lines.Add(paragraph);
        }
        foreach (var line in c.lines) c.widths.Add(line.Length == 0 ? 0f : m.Measure(line, px).X);
    }

    public static float LineHeight(ITextMetrics m, float px, float spacing) => m.Measure("Ag", px).Y * MathF.Max(0.1f, spacing);

    /// <summary>Greedy wrapping: lines break after spaces and around CJK glyphs; a word wider than the box is cut.</summary>
    private static void Wrap(string p, float px, float maxW, ITextMetrics m, List<string> lines)
    {
        if (p.Length == 0)
        {
            lines.Add("");
            return;
        }
        int start = 0;
        while (start < p.Length)
        {
            int lastBreak = -1;
            int end = start;
            while (end < p.Length)
            {
                int next = end + 1;
                // Testing end > start puts at least one character on a line, so the loop advances
                // even in a box narrower than a glyph. Trailing spaces do not count towards the
                // width.
                if (end > start && m.Measure(p[start..next].TrimEnd(), px).X > maxW) break;
                char ch = p[end];
                if (ch == ' ' || IsCjk(ch) || (next < p.Length && IsCjk(p[next]))) lastBreak = next;
                end = next;
            }
            if (end >= p.Length)
            {
                lines.Add(p[start..].TrimEnd());
                return;
            }
            // If "ab cd" overflows at "d", end is 4 and lastBreak 3, giving "ab" and then "cd";
            // without a break the word is cut at end.
            int cut = lastBreak > start ? lastBreak : end;
            lines.Add(p[start..cut].TrimEnd());
            start = cut;
            while (start < p.Length && p[start] == ' ') start++;
        }
    }

    private static bool IsCjk(char c) => c >= 0x2E80;

    /// <summary>The size of the text without wrapping, in the units of <paramref name="fontSize"/>.</summary>
    public static Vector2 Preferred(string text, float fontSize, float spacing)
    {
        var m = Platform.TextMetrics;
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float w = 0;
        int n = 0;
        foreach (var line in text.Replace("\r\n", "\n").Split('\n'))
        {
            n++;
            if (line.Length > 0) w = MathF.Max(w, m.Measure(line, fontSize).X);
        }
        // Empty lines count towards the height: "a\n\nb" is three lines high.
        return new Vector2(w, n * LineHeight(m, fontSize, spacing));
    }
}
