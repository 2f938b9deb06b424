/*
 * Turns a value into JSON text by walking it recursively and appending to one StringBuilder.
 * Serialize makes the builder, Write chooses a form from the value's runtime type and calls itself
 * for map values and list items, and WriteString quotes text and map keys. Nothing is kept between
 * calls, and numbers are formatted with the invariant culture, so the machine's locale can't put a
 * comma in a decimal.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Scooper.Ads.Network;

/// <summary>
/// The ad network's JSON conversion: compact text, keys in the map's order, integers as numbers, flags as
/// true/false. Text other than ASCII is written as it is, not escaped.
/// </summary>
public static class AdJson
{
    public static string Serialize(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, object? value)
    {
        // The order of the cases matters: a string and a map are also IEnumerable, so both must be
        // matched before the list case, or a string would come out as an array of its characters.
        switch (value)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: WriteString(sb, s); break;
            case AdSize size:
                sb.Append("{\"width\":").Append(size.width.ToString(CultureInfo.InvariantCulture))
                  .Append(",\"height\":").Append(size.height.ToString(CultureInfo.InvariantCulture)).Append('}');
                break;
            // NaN and the infinities have no JSON form and become null. A float is formatted as a
            // float, not widened first: 0.1f gives 0.1, where the widened double would give
            // 0.10000000149011612.
            case float f: sb.Append(double.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            case double d: sb.Append(double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            // Enums, dates and GUIDs are IFormattable too, but not primitive. The guard leaves
            // enums to the next case and the others to the default, which puts them in quotes.
            case IFormattable n when value.GetType().IsPrimitive || value is decimal:
                sb.Append(n.ToString(null, CultureInfo.InvariantCulture));
                break;
            // An enum is written as its number, so AdFormat.RewardedVideo gives 2; a caller that
            // wants a name must convert it first, as AdCallbackInfo.ToMap does.
            case Enum e: sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); break;
            case IDictionary map:
                {
                    sb.Append('{');
                    bool first = true;
                    foreach (DictionaryEntry kv in map)
                    {
                        if (!first) sb.Append(',');
                        first = false;
                        WriteString(sb, Convert.ToString(kv.Key, CultureInfo.InvariantCulture) ?? "");
                        sb.Append(':');
                        Write(sb, kv.Value);
                    }
                    sb.Append('}');
                    break;
                }
            case IEnumerable list:
                {
                    sb.Append('[');
                    bool first = true;
                    foreach (var item in list)
                    {
                        if (!first) sb.Append(',');
                        first = false;
                        Write(sb, item);
                    }
                    sb.Append(']');
                    break;
                }
            default: WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""); break;
        }
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
