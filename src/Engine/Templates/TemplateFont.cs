/*
 * Stores each glyph as five rows of three characters, X for filled and a dot for empty, and Rows
 * joins the glyphs of a text into five strings. Characters are upper-cased before each lookup, so
 * small letters take the capitals' glyphs. Has answers for one character whether Rows would accept
 * it.
 */
namespace Engine.Templates;

/// <summary>A 3 × 5 pixel font for writing words in balls; letters, digits and a few signs.</summary>
public static class TemplateFont
{
    public const int Width = 3, Height = 5;

    /// <summary>
    /// Each value must split at single spaces into Height parts: with fewer, Rows would index past
    /// the end, and rows of unequal length would make the picture ragged.
    /// </summary>
    private static readonly Dictionary<char, string> s_glyphs = new()
    {
        ['A'] = ".X. X.X XXX X.X X.X", ['B'] = "XX. X.X XX. X.X XX.", ['C'] = ".XX X.. X.. X.. .XX",
        ['D'] = "XX. X.X X.X X.X XX.", ['E'] = "XXX X.. XX. X.. XXX", ['F'] = "XXX X.. XX. X.. X..",
        ['G'] = ".XX X.. X.X X.X .XX", ['H'] = "X.X X.X XXX X.X X.X", ['I'] = "XXX .X. .X. .X. XXX",
        ['J'] = "..X ..X ..X X.X .X.", ['K'] = "X.X X.X XX. X.X X.X", ['L'] = "X.. X.. X.. X.. XXX",
        ['M'] = "X.X XXX XXX X.X X.X", ['N'] = "XX. X.X X.X X.X X.X", ['O'] = ".X. X.X X.X X.X .X.",
        ['P'] = "XX. X.X XX. X.. X..", ['Q'] = ".X. X.X X.X XX. .XX", ['R'] = "XX. X.X XX. X.X X.X",
        ['S'] = ".XX X.. .X. ..X XX.", ['T'] = "XXX .X. .X. .X. .X.", ['U'] = "X.X X.X X.X X.X XXX",
        ['V'] = "X.X X.X X.X X.X .X.", ['W'] = "X.X X.X XXX XXX X.X", ['X'] = "X.X X.X .X. X.X X.X",
        ['Y'] = "X.X X.X .X. .X. .X.", ['Z'] = "XXX ..X .X. X.. XXX",
        ['0'] = "XXX X.X X.X X.X XXX", ['1'] = ".X. XX. .X. .X. XXX", ['2'] = "XX. ..X .X. X.. XXX",
        ['3'] = "XX. ..X .X. ..X XX.", ['4'] = "X.X X.X XXX ..X ..X", ['5'] = "XXX X.. XX. ..X XX.",
        ['6'] = ".XX X.. XXX X.X XXX", ['7'] = "XXX ..X .X. .X. .X.", ['8'] = "XXX X.X XXX X.X XXX",
        ['9'] = "XXX X.X XXX ..X XX.",
        ['!'] = ".X. .X. .X. ... .X.", ['?'] = "XX. ..X .X. ... .X.", ['-'] = "... ... XXX ... ...",
        ['+'] = "... .X. XXX .X. ...", [' '] = "... ... ... ... ...",
    };

    public static bool Has(char c) => s_glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>The picture rows of a word, the letters one column apart; null when a letter has no glyph.</summary>
    public static string[]? Rows(string text, int gap = 1)
    {
        var rows = new System.Text.StringBuilder[Height];
        for (int r = 0; r < Height; r++) rows[r] = new System.Text.StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            if (!s_glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var glyph)) return null;
            var lines = glyph.Split(' ');
            for (int r = 0; r < Height; r++)
            {
                // The gap goes before each letter but the first, so no empty column trails: three
                // letters at the default gap give 3 × 3 + 2 = 11 columns.
                if (i > 0) rows[r].Append('.', gap);
                rows[r].Append(lines[r]);
            }
        }
        // An empty text skips the loop and gives five empty rows, not null.
        return [.. rows.Select(r => r.ToString())];
    }
}
