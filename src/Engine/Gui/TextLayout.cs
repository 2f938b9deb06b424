/*
 * Breaks parsed rich text into lines and places the pieces in a TextBlock. Layout walks the runs
 * word by word, Append gathers pieces of one style into the open run, and EndLine places the
 * line's runs and moves y down. These local functions share the line state, so pieces must be
 * appended in reading order. Nothing reaches the block before EndLine, which is why Layout
 * finishes by closing a pending line.
 */
using System.Numerics;
using System.Text;
using Engine.Hosting;
using Engine.Core;

namespace Engine.Gui;

/// <summary>
/// Lays out rich text: explicit line feeds, and optional wrapping at spaces and between CJK characters.
/// Sizes are measured at the drawn pixel size, so the layout matches the backend's font.
/// </summary>
public static class TextLayout
{
    public static TextBlock Layout(string text, float defaultSize, Color defaultColor, float wrapWidth, float scale)
    {
        var block = new TextBlock();
        var metrics = Platform.TextMetrics;
        scale = scale > 0f ? scale : 1f;
        // Zero, negative, infinite or NaN widths turn wrapping off; ButtonHeight passes 0 for
        // this.
        bool wrap = wrapWidth > 0f && float.IsFinite(wrapWidth);

        var lineRuns = new List<(StringBuilder sb, float x, float size, Color color)>();
        float x = 0f, y = 0f;
        float lineHeight = 0f;
        StringBuilder? open = null;
        float openX = 0f, openSize = 0f;
        Color openColor = default;
        bool pendingLine = false; // a line has begun that is not yet placed

        foreach (var run in RichText.Parse(text, defaultSize, defaultColor))
        {
            float spaceW = Measure(" ", run.size);
            var s = run.text;
            int i = 0;
            while (i < s.Length)
            {
                if (s[i] == '\n')
                {
                    lineHeight = Math.Max(lineHeight, Height(run.size));
                    EndLine();
                    // Set after EndLine, which clears it, so a final line feed still yields an
                    // empty line: "a\n" is two lines high.
                    pendingLine = true;
                    i++;
                    continue;
                }
                int end = NextBreak(s, i);
                int trail = end;
                while (trail < s.Length && s[trail] == ' ') trail++;
                var word = s.Substring(i, end - i);
                float w = Measure(word, run.size);
                // With wrapWidth 100 and x at 70, a word 40 wide moves to the next line. At x 0 it
                // stays, since breaking there would only add an empty line.
                if (wrap && x > 0f && x + w > wrapWidth) EndLine();
                if (wrap && w > wrapWidth)
                {
                    PlaceLongWord(word, run);
                }
                else Append(word, w, run);
                // Spaces following a word do not cause a wrap; they may hang past the edge, and
                // EndLine trims them.
                if (trail > end) Append(new string(' ', trail - end), spaceW * (trail - end), run);
                i = trail;
            }
        }
        if (pendingLine) EndLine();
        return block;

        void PlaceLongWord(string word, TextRun run)
        {
            int start = 0;
            while (start < word.Length)
            {
                // Takes at least one character, so the loop advances even when one is wider than
                // the line. With characters 10 wide and a wrapWidth of 35, eight split into 3, 3
                // and 2.
                int n = 1;
                while (start + n < word.Length && x + Measure(word.Substring(start, n + 1), run.size) <= wrapWidth) n++;
                var piece = word.Substring(start, n);
                Append(piece, Measure(piece, run.size), run);
                start += n;
                if (start < word.Length) EndLine();
            }
        }

        void Append(string piece, float w, TextRun run)
        {
            if (open == null || openSize != run.size || openColor != run.color)
            {
                CloseRun();
                open = new StringBuilder();
                openX = x;
                openSize = run.size;
                openColor = run.color;
            }
            open.Append(piece);
            pendingLine = true;
            x += w;
            lineHeight = Math.Max(lineHeight, Height(run.size));
        }

        void CloseRun()
        {
            if (open == null) return;
            lineRuns.Add((open, openX, openSize, openColor));
            open = null;
        }

        void EndLine()
        {
            CloseRun();
            // An empty last line has no run to take a height from, so it gets that of the default
            // size.
            if (lineHeight <= 0f) lineHeight = Height(defaultSize);
            foreach (var (sb, rx, size, color) in lineRuns)
            {
                // Smaller runs sit on the line's bottom, near enough to a shared baseline.
                float ry = y + lineHeight - Height(size);
                var t = sb.ToString().TrimEnd(' ');
                if (t.Length > 0) block.runs.Add(new PlacedRun(t, new Vector2(rx, ry), size, color));
            }
            block.width = Math.Max(block.width, TrimmedWidth());
            lineRuns.Clear();
            y += lineHeight;
            block.height = y;
            x = 0f;
            lineHeight = 0f;
            pendingLine = false;
        }

        float TrimmedWidth()
        {
            if (lineRuns.Count == 0) return 0f;
            var (sb, rx, size, _) = lineRuns[^1];
            return rx + Measure(sb.ToString().TrimEnd(' '), size);
        }

        // Measures in pixels and divides back to GUI units: at scale 2, size 14 is measured at 28
        // and the result halved.
        float Measure(string s, float size) => s.Length == 0 ? 0f : metrics.Measure(s, size * scale).X / scale;
        float Height(float size) => metrics.Measure("Ag", size * scale).Y / scale;
    }

    /// <summary>The end of the word starting at <paramref name="i"/>: CJK characters break on their own.</summary>
    private static int NextBreak(string s, int i)
    {
        if (IsCjk(s[i])) return i + 1;
        int j = i;
        while (j < s.Length && s[j] != ' ' && s[j] != '\n' && !IsCjk(s[j])) j++;
        // A space at i leaves j equal to i; returning i + 1 keeps the caller's loop moving.
        return j == i ? i + 1 : j;
    }

    /// <summary>
    /// Tests single UTF-16 units. Surrogates (0xD800 to 0xDFFF) fall outside these ranges, so
    /// NextBreak does not split between the halves of a pair.
    /// </summary>
    private static bool IsCjk(char c) => c >= 0x2E80 && c <= 0x9FFF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF;
}
