/*
 * Turns preference entries into JSON text and back, with the kind of each entry carried by how its
 * value is spelled. Writing sends keys and text through one escaping routine and floats through a
 * formatter that keeps a decimal point in each finite number. Parsing depends on that point to
 * tell a float from an integer, so the formatter and the number branch of the parser must change
 * together. No state is kept between calls, and input that is not a flat object of supported
 * values ends in a FormatException.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skyvault.Engine;

/// <summary>The JSON form of the preference store: one object, key → int, float or string.</summary>
internal static class PrefsJson
{
    /// <summary>
    /// Entries come out in the order given, one per line. Repeated keys are not checked here, yet
    /// Parse rejects them, so the caller must pass unique keys.
    /// </summary>
    public static string Write(IEnumerable<(string Key, PreferenceStore.Entry Value)> entries)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (key, e) in entries)
        {
            sb.Append(first ? "\n  " : ",\n  ");
            first = false;
            AppendString(sb, key);
            sb.Append(": ");
            switch (e.Kind)
            {
                case PrefKind.Int: sb.Append(e.Bits.ToString(CultureInfo.InvariantCulture)); break;
                case PrefKind.Float: sb.Append(FormatFloat(e.Float)); break;
                default: AppendString(sb, e.Text ?? ""); break;
            }
        }
        // With no entries, first is still true and the result is "{}" on a single line.
        sb.Append(first ? "}" : "\n}");
        return sb.ToString();
    }

    /// <summary>
    /// Shortest text that reads back as the same float, always with a decimal point so it reads back
    /// as a float and not an int ("1.0", "1.0E-05"). JSON has no NaN or infinities; those are written
    /// as the strings "NaN", "Infinity", "-Infinity".
    /// </summary>
    public static string FormatFloat(float f)
    {
        if (float.IsNaN(f)) return "\"NaN\"";
        if (float.IsInfinity(f)) return f > 0 ? "\"Infinity\"" : "\"-Infinity\"";
        string s = f.ToString("R", CultureInfo.InvariantCulture);
        if (s.Contains('.')) return s;
        // Only texts without a point get here: "1" becomes "1.0", and "1E-05" gets its ".0" before
        // the exponent because JSON does not allow it after.
        int exp = s.IndexOfAny(['E', 'e']);
        return exp < 0 ? s + ".0" : s.Insert(exp, ".0");
    }

    /// <summary>Quotes a string; everything outside printable ASCII is \u-escaped so the dump is plain ASCII.</summary>
    static void AppendString(StringBuilder sb, string s)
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
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20 || c > 0x7E) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>
    /// Returns the entries in document order; a single bad value or repeated key aborts the whole
    /// parse, so no partial list is returned.
    /// </summary>
    public static List<(string Key, PreferenceStore.Entry Value)> Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // JsonException counts from zero, so one is added to each for the message; the
            // position counts bytes, not characters.
            long line = (e.LineNumber ?? 0) + 1, pos = (e.BytePositionInLine ?? 0) + 1;
            throw new FormatException($"The preferences JSON is malformed at line {line}, position {pos}.", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException($"The preferences JSON must be an object of key → value; its root is {Describe(root.ValueKind)}.");

            var result = new List<(string, PreferenceStore.Entry)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var prop in root.EnumerateObject())
            {
                string key = prop.Name;
                // JsonDocument accepts repeated names, so they are caught here, by ordinal
                // comparison: "A" and "a" are different keys.
                if (!seen.Add(key)) throw new FormatException($"The preferences JSON has the key \"{key}\" twice.");
                result.Add((key, ParseValue(key, prop.Value)));
            }
            return result;
        }
    }

    static PreferenceStore.Entry ParseValue(string key, JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                try { return PreferenceStore.Entry.OfString(v.GetString()!); }
                catch (InvalidOperationException)
                {
                    throw new FormatException($"The value of key \"{key}\" is not a valid Unicode string.");
                }
            case JsonValueKind.Number:
                string raw = v.GetRawText();
                // The spelling decides the kind, not the value: 1 is an int, while 1.0 and 1e3 are
                // floats.
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0)
                {
                    // Parsed straight to float: going through double could round twice.
                    if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                        return PreferenceStore.Entry.OfFloat(f);
                    throw new FormatException($"The value of key \"{key}\" ({raw}) is outside the range of a 32-bit float.");
                }
                // A whole number that does not fit, such as 2147483648, is refused rather than
                // turned into a float, which could lose digits.
                if (int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                    return PreferenceStore.Entry.OfInt(i);
                throw new FormatException($"The value of key \"{key}\" ({raw}) is outside the range of a 32-bit integer.");
            default:
                throw new FormatException($"The value of key \"{key}\" is {Describe(v.ValueKind)}; only integers, floats and strings can be stored.");
        }
    }

    /// <summary>
    /// Each phrase carries its own article so that it fits after "is" in the error messages.
    /// </summary>
    static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        _ => "not a value",
    };
}
