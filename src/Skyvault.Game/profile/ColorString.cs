using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Persisted colours: six upper-case hex digits RRGGBB (alpha never written); readers accept "#"/"0x" and RRGGBBAA.</summary>
public static class ColorString
{
    public static string Write(Color c) => c.ToHexRGB();

    /// <summary>The colour of a stored string, or <paramref name="fallback"/> when the text is not a colour.</summary>
    public static Color Read(string? text, Color fallback)
    {
        if (Color.TryParseHex(text, out var c)) return c;
        if (!string.IsNullOrEmpty(text)) Log.Warning($"\"{text}\" is not a colour; using {Write(fallback)}");
        return fallback;
    }

    public static Color Load(string key, Color current) => Read(Prefs.GetString(key, Write(current)), current);
    public static void Save(string key, Color c) => Prefs.SetString(key, Write(c));
}
