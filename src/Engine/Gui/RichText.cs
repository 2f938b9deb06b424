/*
 * Turns marked-up text into runs of uniform size and colour. Parse splits the text with Tokenize,
 * has Match pair opening and closing tags, once for sizes and once for colours, then walks the
 * tokens with a stack of open styles for each kind. Matching must finish before runs are built,
 * because a tag without a partner is appended as ordinary text. Text without an opening angle
 * bracket skips all of this. Strip reuses Parse and keeps only the characters.
 */
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.Gui;

/// <summary>
/// The GUI's markup: <c>&lt;size=N&gt;…&lt;/size&gt;</c> and <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> (also #RGB,
/// #RRGGBBAA and colour names), nested in any order. A tag only counts when it is well formed and has a partner
/// of its kind; anything else, unknown tags included, is shown as the text it is.
/// </summary>
public static class RichText
{
    /// <summary>Sizes beyond this are taken as typing mistakes rather than drawn across the screen.</summary>
    public const float MaxSize = 512f;

    private enum TokenKind { Text, OpenSize, CloseSize, OpenColor, CloseColor }

    /// <summary>
    /// For a tag, start and length cover the brackets too, so an unmatched one can be copied out of
    /// the source text as it was typed.
    /// </summary>
    private struct Token
    {
        public TokenKind kind;
        public int start, length;
        public float size;
        public Color color;
        public bool matched;
    }

    /// <summary>
    /// TryParseColor looks names up by span, which needs a comparer that supports it;
    /// StringComparer.OrdinalIgnoreCase does, and it also makes "Red" find "red".
    /// </summary>
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF), ["cyan"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF),
        ["brown"] = Hex(0xA52A2A), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["magenta"] = Hex(0xFF00FF),
        ["green"] = Hex(0x008000), ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6),
        ["lime"] = Hex(0x00FF00), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    private static Color Hex(int rgb) => Color.FromBytes((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);

    /// <summary>The text's runs in order; neighbouring runs of the same style are merged.</summary>
    public static List<TextRun> Parse(string? text, float defaultSize, Color defaultColor)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(text, defaultSize, defaultColor));
            return runs;
        }

        var tokens = Tokenize(text);
        // Sizes and colours are matched separately, so their tags may cross: a size may close
        // while a colour opened after it is still open, and both take effect.
        Match(tokens, TokenKind.OpenSize, TokenKind.CloseSize);
        Match(tokens, TokenKind.OpenColor, TokenKind.CloseColor);

        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var sb = new StringBuilder();
        float runSize = defaultSize;
        Color runColor = defaultColor;

        foreach (var t in tokens)
        {
            if (t.kind == TokenKind.Text || !t.matched)
            {
                float size = sizes.Count > 0 ? sizes.Peek() : defaultSize;
                var color = colors.Count > 0 ? colors.Peek() : defaultColor;
                // A run ends only when the style changes. With a default size of 14, the letters
                // a, b and c with a size of 20 around b give three runs, sized 14, 20 and 14.
                if (sb.Length > 0 && (size != runSize || color != runColor)) Flush();
                runSize = size;
                runColor = color;
                sb.Append(text, t.start, t.length);
                continue;
            }
            switch (t.kind)
            {
                case TokenKind.OpenSize: sizes.Push(t.size); break;
                // The stack cannot be empty here: only matched tags reach the switch, and the
                // partner of each closing tag was pushed earlier.
                case TokenKind.CloseSize: sizes.Pop(); break;
                case TokenKind.OpenColor: colors.Push(t.color); break;
                case TokenKind.CloseColor: colors.Pop(); break;
            }
        }
        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), runSize, runColor));
            sb.Clear();
        }
    }

    /// <summary>The text as it reads on screen, without the tags that took effect.</summary>
    public static string Strip(string? text)
    {
        // The size and colour passed in only affect where runs split, not which characters they
        // hold.
        var runs = Parse(text, 1f, Color.white);
        return runs.Count switch
        {
            0 => "",
            1 => runs[0].text,
            _ => string.Concat(runs.Select(r => r.text)),
        };
    }

    private static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        int textStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            int close = text.IndexOf('>', i + 1);
            // Without a closing bracket ahead no later tag can be complete, so the rest becomes
            // the final text token.
            if (close < 0) break;
            int nextOpen = text.IndexOf('<', i + 1, close - i - 1);
            if (nextOpen >= 0) { i = nextOpen; continue; } // "<a <size=2>": only the inner one can be a tag
            if (!TryReadTag(text.AsSpan(i + 1, close - i - 1), out var tag))
            {
                // textStart stays where it was, so a rejected tag remains inside the text token
                // around it instead of becoming a token of its own.
                i++;
                continue;
            }
            if (i > textStart) tokens.Add(new Token { kind = TokenKind.Text, start = textStart, length = i - textStart });
            tag.start = i;
            tag.length = close - i + 1;
            tokens.Add(tag);
            i = close + 1;
            textStart = i;
        }
        if (textStart < text.Length) tokens.Add(new Token { kind = TokenKind.Text, start = textStart, length = text.Length - textStart });
        return tokens;
    }

    private static bool TryReadTag(ReadOnlySpan<char> body, out Token tag)
    {
        tag = default;
        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase)) { tag.kind = TokenKind.CloseSize; return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag.kind = TokenKind.CloseColor; return true; }
        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(body[5..]);
            // The number style allows a decimal point but no spaces or exponent, and the invariant
            // culture makes that point a '.' on every system. With the range check below, 512
            // makes a tag while 0 and 513 leave it as text.
            if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float size)) return false;
            if (size <= 0f || size > MaxSize) return false;
            tag.kind = TokenKind.OpenSize;
            tag.size = size;
            return true;
        }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(Unquote(body[6..]), out var c)) return false;
            tag.kind = TokenKind.OpenColor;
            tag.color = c;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Removes one pair of equal quotes, so a quoted 20 reads as 20. A lone or mismatched quote
    /// stays, and the value then fails to parse.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            // A uint holds eight hex digits, the longest form accepted. Empty or malformed digits
            // fail here; other lengths, such as five, fail in the switch.
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint n)) return false;
            switch (hex.Length)
            {
                case 3: color = FromNibbles(n >> 8, n >> 4, n, 0xF); return true;
                case 4: color = FromNibbles(n >> 12, n >> 8, n >> 4, n); return true;
                case 6: color = Color.FromBytes((int)(n >> 16) & 0xFF, (int)(n >> 8) & 0xFF, (int)n & 0xFF); return true;
                case 8: color = Color.FromBytes((int)(n >> 24) & 0xFF, (int)(n >> 16) & 0xFF, (int)(n >> 8) & 0xFF, (int)n & 0xFF); return true;
                default: return false;
            }
        }
        return s_names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(v, out color);

        // Multiplying by 17 repeats the hex digit: F becomes 255 and 8 becomes 136 (0x88), so #F80
        // reads as #FF8800.
        static Color FromNibbles(uint r, uint g, uint b, uint a) =>
            Color.FromBytes((int)(r & 0xF) * 17, (int)(g & 0xF) * 17, (int)(b & 0xF) * 17, (int)(a & 0xF) * 17);
    }

    /// <summary>Pairs each closing tag with the nearest open tag of its kind; the rest stay unmatched.</summary>
    private static void Match(List<Token> tokens, TokenKind open, TokenKind close)
    {
        // Holds the indexes of openers still waiting for a partner. With two size openers and one
        // closer, the closer takes the inner opener, and the outer one stays unmatched and is
        // shown as text.
        var stack = new Stack<int>();
        for (int i = 0; i < tokens.Count; i++)
        {
            var k = tokens[i].kind;
            if (k == open) stack.Push(i);
            else if (k == close && stack.Count > 0)
            {
                int o = stack.Pop();
                SetMatched(o);
                SetMatched(i);
            }
        }

        void SetMatched(int i)
        {
            // Token is a struct, so the indexer hands out a copy, which must be written back for
            // the flag to last.
            var t = tokens[i];
            t.matched = true;
            tokens[i] = t;
        }
    }
}
