/*
 * Wraps one JSON object of a level file and turns its fields into checked values, throwing a
 * LevelFormatException with the exact path at the first bad one. A getter fetches its key through
 * Get, which also records the key as used, and hands the element to a converter that checks type
 * and range. Nested objects and list items become new readers with a longer path and the same
 * source. End must come after all the reads, and each reader needs its own call, since it knows
 * only its own keys. A JSON null counts as an absent field.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>
/// A JSON object of a level file being read: typed getters that know their own path, so every
/// complaint names the field exactly. Keys that nobody asked for are an error at <see cref="End"/>,
/// because a misspelt optional field would otherwise be silently ignored.
/// </summary>
internal sealed class JObj
{
    /// <summary>
    /// A view into the parsed JsonDocument, so this reader works only while that document is not
    /// disposed.
    /// </summary>
    readonly JsonElement _e;
    /// <summary>
    /// Filled by Get, even for keys the file lacks; ordinal, so reading "width" does not cover a
    /// "Width" in the file.
    /// </summary>
    readonly HashSet<string> _used = new(StringComparer.Ordinal);

    public JObj(JsonElement e, string path, string source)
    {
        Path = path;
        // Set before the type check below, because Fail puts Source into its message.
        Source = source;
        if (e.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected an object, got {Kind(e)}");
        _e = e;
    }

    public string Path { get; }
    public string Source { get; }

    /// <summary>
    /// The top-level path is empty, so "road" stays "road"; under "props[2]" the key "kind" becomes
    /// "props[2].kind".
    /// </summary>
    public string PathOf(string key) => Path.Length == 0 ? key : Path + "." + key;
    public LevelFormatException Fail(string path, string problem) => new(Source, path, problem);
    public LevelFormatException FailAt(string key, string problem) => Fail(PathOf(key), problem);

    /// <summary>
    /// Does not mark the key as used: a field only tested here still fails at End.
    /// </summary>
    public bool Has(string key) => _e.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null;

    JsonElement? Get(string key)
    {
        // Marked before the lookup, so a field written as null reads as absent yet is not reported
        // as unknown.
        _used.Add(key);
        return _e.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;
    }

    JsonElement Need(string key) => Get(key) ?? throw FailAt(key, "missing (required)");

    // ---------- numbers ----------

    public float Float(string key, float min, float max) => ToFloat(Need(key), PathOf(key), min, max);
    /// <summary>
    /// The fallback is returned as given, without a range check; a value of the wrong type or range
    /// throws instead of falling back.
    /// </summary>
    public float Float(string key, float min, float max, float fallback) => Get(key) is { } v ? ToFloat(v, PathOf(key), min, max) : fallback;
    public float? FloatOrNull(string key, float min, float max) => Get(key) is { } v ? ToFloat(v, PathOf(key), min, max) : null;
    public int Int(string key, int min, int max) => ToInt(Need(key), PathOf(key), min, max);
    public int Int(string key, int min, int max, int fallback) => Get(key) is { } v ? ToInt(v, PathOf(key), min, max) : fallback;

    internal float ToFloat(JsonElement v, string path, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Fail(path, $"expected a number, got {Kind(v)}");
        double d = v.GetDouble();
        // Both limits are allowed values. The message rounds to three decimals, so 1.0001 against
        // a maximum of 1 reads "1 is out of range".
        if (double.IsNaN(d) || d < min || d > max) throw Fail(path, $"{Num((float)d)} is out of range ({Num(min)} to {Num(max)})");
        return (float)d;
    }

    int ToInt(JsonElement v, string path, int min, int max)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. It refuses
        // fractions and values beyond int, so 2.5 gives "got a number 2.5".
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw Fail(path, $"expected a whole number, got {Kind(v)}{(v.ValueKind == JsonValueKind.Number ? " " + v.GetRawText() : "")}");
        if (n < min || n > max) throw Fail(path, $"{n} is out of range ({min} to {max})");
        return n;
    }

    // ---------- other scalars ----------

    public bool Bool(string key, bool fallback)
    {
        if (Get(key) is not { } v) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw FailAt(key, $"expected true or false, got {Kind(v)}"),
        };
    }

    public string Str(string key) => ToStr(Need(key), PathOf(key));
    /// <summary>
    /// The fallback covers only an absent or null field; an empty text in the file still throws.
    /// </summary>
    public string Str(string key, string fallback) => Get(key) is { } v ? ToStr(v, PathOf(key)) : fallback;

    string ToStr(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.String) throw Fail(path, $"expected a text, got {Kind(v)}");
        var s = v.GetString()!;
        if (s.Length == 0) throw Fail(path, "must not be empty");
        return s;
    }

    /// <summary>One of a fixed set of words (exact, case-sensitive, as every name in the game).</summary>
    public string Word(string key, IReadOnlyCollection<string> allowed, string? fallback = null)
    {
        // The fallback goes through the same check, so it must itself be one of the allowed words.
        string s = fallback is null ? Str(key) : Str(key, fallback);
        if (!allowed.Contains(s)) throw FailAt(key, $"\"{s}\" is not one of {string.Join(", ", allowed.Select(a => "\"" + a + "\""))}");
        return s;
    }

    public Color Color(string key) => ToColor(Need(key), PathOf(key));
    public Color Color(string key, Color fallback) => Get(key) is { } v ? ToColor(v, PathOf(key)) : fallback;

    Color ToColor(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.String) throw Fail(path, $"expected a colour text \"#RRGGBB\", got {Kind(v)}");
        var s = v.GetString();
        // Qualified with Engine because plain Color here would mean this class's own methods of
        // that name.
        if (!Engine.Color.TryParseHex(s, out var c)) throw Fail(path, $"\"{s}\" is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return c;
    }

    /// <summary>An array of numbers of a fixed length, each in range.</summary>
    public float[] Floats(string key, int count, float min, float max) => ToFloats(Need(key), PathOf(key), count, min, max);
    public float[]? FloatsOrNull(string key, int count, float min, float max) => Get(key) is { } v ? ToFloats(v, PathOf(key), count, min, max) : null;

    float[] ToFloats(JsonElement v, string path, int count, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected an array of {count} numbers, got {Kind(v)}");
        int n = v.GetArrayLength();
        // The exact length is settled before the loop, so the index below cannot run past the
        // array.
        if (n != count) throw Fail(path, $"expected {count} numbers, got {n}");
        var r = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray()) { r[i] = ToFloat(item, $"{path}[{i}]", min, max); i++; }
        return r;
    }

    public Vector3 Vec3(string key, float min, float max) { var f = Floats(key, 3, min, max); return new Vector3(f[0], f[1], f[2]); }
    public Vector3? Vec3OrNull(string key, float min, float max) => FloatsOrNull(key, 3, min, max) is { } f ? new Vector3(f[0], f[1], f[2]) : null;

    /// <summary>A [low, high] pair with low ≤ high.</summary>
    public Vector2 Range(string key, float min, float max, Vector2 fallback)
    {
        var f = FloatsOrNull(key, 2, min, max);
        if (f is null) return fallback;
        // Equal numbers pass, giving a range of a single value. The fallback above is not checked
        // for order.
        if (f[0] > f[1]) throw FailAt(key, $"[{Num(f[0])}, {Num(f[1])}]: the first number must not be above the second");
        return new Vector2(f[0], f[1]);
    }

    // ---------- nesting ----------

    public JObj Obj(string key) => new(Need(key), PathOf(key), Source);
    public JObj? ObjOrNull(string key) => Get(key) is { } v ? new JObj(v, PathOf(key), Source) : null;

    /// <summary>An array of objects, each read by <paramref name="read"/>; absent means empty unless <paramref name="required"/>.</summary>
    public List<T> List<T>(string key, Func<JObj, T> read, int minCount = 0, bool required = false)
    {
        var v = required ? Need(key) : Get(key);
        var result = new List<T>();
        // An absent optional list returns here, before the minCount check; a present but empty one
        // with minCount 2 fails with "0 entries, at least 2 needed".
        if (v is null) return result;
        string path = PathOf(key);
        if (v.Value.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected an array, got {Kind(v.Value)}");
        int i = 0;
        foreach (var item in v.Value.EnumerateArray())
        {
            // The JObj constructor rejects an item that is not an object, null included, under a
            // path such as "props[2]". Calling End on the item is left to the read callback.
            result.Add(read(new JObj(item, $"{path}[{i}]", Source)));
            i++;
        }
        if (result.Count < minCount) throw Fail(path, $"{result.Count} entries, at least {minCount} needed");
        return result;
    }

    /// <summary>The length of every array field of this object (its own, not nested ones), without reading them.</summary>
    public IEnumerable<(string key, int count)> ArrayLengths()
    {
        // Leaves the used keys alone, so counting a list does not hide it from End. The lengths
        // are produced lazily, while the caller enumerates.
        foreach (var p in _e.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.Array) yield return (p.Name, p.Value.GetArrayLength());
    }

    /// <summary>Fails on the first key nobody read (a typo, or a field in the wrong place).</summary>
    public void End()
    {
        // Goes in file order and stops at the first unread key, so several typos surface one per
        // load.
        foreach (var p in _e.EnumerateObject())
            if (!_used.Contains(p.Name)) throw FailAt(p.Name, "unknown field");
    }

    public static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine: 1.25 gives "1.25" and 2
    /// gives "2".
    /// </summary>
    public static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
