/*
 * Converts between template text and typed values, in one culture-independent form. CanHold tells
 * whether a type is supported; TryParse does the conversion and describes the accepted form. Both
 * spell out the same set of types, so a new kind has to be added to each. Inside TryParse and its
 * helpers a null result means failure.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Core;

namespace Engine.Templates;

/// <summary>The value kinds a template can write: whole numbers, numbers, true/false, texts, enum names, vectors, colours.</summary>
public static class TemplateValues
{
    public static bool CanHold(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t == typeof(string)
        || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color);

    /// <summary>
    /// Picks the parser by exact type and boxes its result. `expected` is filled on success and
    /// failure alike, so a caller can use it in a message. Non-finite numbers are refused, and enum
    /// names must match case exactly.
    /// </summary>
    public static bool TryParse(string text, Type type, out object? value, out string expected)
    {
        var inv = CultureInfo.InvariantCulture;
        (value, expected) = type switch
        {
            _ when type == typeof(int) => (int.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var i) ? i : null, "a whole number"),
            _ when type == typeof(float) => (float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f) ? f : null, "a number"),
            _ when type == typeof(double) => (double.TryParse(text, NumberStyles.Float, inv, out var d) && double.IsFinite(d) ? d : null, "a number"),
            _ when type == typeof(bool) => (text is "true" or "false" ? text == "true" : null, "true or false"),
            _ when type == typeof(string) => (text, "a text"),
            // Names only: a number could name a value the enum does not have.
            { IsEnum: true } => (Array.IndexOf(Enum.GetNames(type), text) >= 0 ? Enum.Parse(type, text) : null, "one of " + string.Join(", ", Enum.GetNames(type))),
            _ when type == typeof(Vector2) => (Numbers(text, 2) is { } v2 ? new Vector2(v2[0], v2[1]) : null, "x,y"),
            _ when type == typeof(Vector3) => (Numbers(text, 3) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : null, "x,y,z"),
            _ when type == typeof(Color) => (ParseColor(text), "r,g,b or r,g,b,a from 0 to 255"),
            _ => ((object?)null, "a value a template can write"),
        };
        return value != null;
    }

    /// <summary>
    /// Needs exactly n parts, so "1,2,3" fails for n = 2. Spaces around a part are allowed: "1, 2"
    /// gives 1 and 2.
    /// </summary>
    private static float[]? Numbers(string text, int n)
    {
        var parts = text.Split(',');
        if (parts.Length != n) return null;
        var r = new float[n];
        for (int i = 0; i < n; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out r[i]) || !float.IsFinite(r[i])) return null;
        return r;
    }

    /// <summary>
    /// NumberStyles.None allows neither signs nor spaces, so only the upper bound needs checking.
    /// "255,0,0" keeps the preset alpha of 255; "255, 0, 0" fails.
    /// </summary>
    private static object? ParseColor(string text)
    {
        var parts = text.Split(',');
        if (parts.Length is not (3 or 4)) return null;
        var b = new int[4] { 0, 0, 0, 255 };
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out b[i]) || b[i] > 255) return null;
        return Color.FromBytes(b[0], b[1], b[2], b[3]);
    }
}
