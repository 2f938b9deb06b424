using System.Buffers.Binary;
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// The TrueType font of the screens and the 3D texts, from the system's font packages: WenQuanYi Micro Hei
/// (Latin and CJK, shipped as a collection whose first face is extracted), else DejaVu Sans, else the built-in font.
/// Glyphs are Latin-1 plus every character seen in text so far; new characters rebuild the atlases once at the
/// start of the next frame. A few atlas sizes are kept so that small and large text both stay crisp.
/// </summary>
internal sealed class FontCache : ITextMetrics, IDisposable
{
    public static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private static readonly int[] s_sizes = [16, 24, 32, 48, 64, 96, 128];

    private readonly byte[]? _data;
    private readonly SortedSet<int> _codepoints = [];
    private readonly Dictionary<int, Font> _atlases = [];
    private bool _dirty;
    private int[] _codepointArray = [];

    public string? source { get; }
    public bool usesBuiltIn => _data == null;

    public FontCache(IEnumerable<string>? candidates = null)
    {
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        for (int c = 160; c < 256; c++) _codepoints.Add(c);
        foreach (int c in "•…–—‘’“”€✓✗←→↑↓") _codepoints.Add(c);
        _codepointArray = [.. _codepoints];

        foreach (var path in candidates ?? Candidates)
        {
            try
            {
                if (!File.Exists(path)) continue;
                var bytes = File.ReadAllBytes(path);
                var ttf = TrueTypeCollection.FirstFace(bytes);
                if (ttf == null) continue;
                _data = ttf;
                source = path;
                break;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (_data == null) Debug.LogWarning("No TrueType font found (fonts-wqy-microhei or fonts-dejavu-core); using the built-in font.");
    }

    /// <summary>Remembers the characters of a text that is about to be drawn or measured.</summary>
    public void Note(string text)
    {
        if (_data == null) return;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32 || _codepoints.Contains(cp)) continue;
            _codepoints.Add(cp);
            _dirty = true;
        }
    }

    /// <summary>Rebuilds the atlases when new characters turned up; called once a frame before drawing.</summary>
    public void BeginFrame()
    {
        if (!_dirty) return;
        _dirty = false;
        _codepointArray = [.. _codepoints];
        foreach (var f in _atlases.Values) UnloadFont(f);
        _atlases.Clear();
    }

    /// <summary>The atlas to draw <paramref name="size"/> pixels with: the smallest that is at least as large.</summary>
    public Font Get(float size)
    {
        if (_data == null) return GetFontDefault();
        int bucket = s_sizes[^1];
        foreach (int s in s_sizes)
            if (s >= size - 0.5f) { bucket = s; break; }
        if (_atlases.TryGetValue(bucket, out var font)) return font;
        font = LoadFontFromMemory(".ttf", _data, bucket, _codepointArray, _codepointArray.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) font = GetFontDefault();
        else SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _atlases[bucket] = font;
        return font;
    }

    public float Spacing(float size) => _data == null ? size / 10f : 0f;

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0, MathF.Max(fontSize, 0f));
        Note(text);
        var m = MeasureTextEx(Get(fontSize), text, fontSize, Spacing(fontSize));
        return new Vector2(m.X, MathF.Max(m.Y, fontSize));
    }

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        Note(text);
        var font = Get(size);
        // Whole pixels keep glyphs drawn at their atlas size sharp.
        var pos = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        DrawTextEx(font, text, pos, size, Spacing(size), color);
    }

    public void Dispose()
    {
        foreach (var f in _atlases.Values) UnloadFont(f);
        _atlases.Clear();
    }
}
