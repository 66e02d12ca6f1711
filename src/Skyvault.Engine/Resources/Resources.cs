namespace Skyvault.Engine;

/// <summary>
/// Templates and text resources by resource path ("PlayerVehicles/PlayerCar3", "RacerNames").
/// A template is built once, on first load, and never woken; instantiate it to get a live copy.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Func<GameObject>> TemplateBuilders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<string>> Texts = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);

    public static void RegisterTemplate(string path, Func<GameObject> builder)
    {
        TemplateBuilders[path] = builder;
        Templates.Remove(path);
    }

    public static void RegisterText(string path, Func<string> text) => Texts[path] = text;
    public static void RegisterAsset(string path, object asset) => Assets[path] = asset;

    /// <summary>The template at a path, or null (with a warning) when nothing is registered there.</summary>
    public static GameObject? LoadTemplate(string path)
    {
        if (Templates.TryGetValue(path, out var t) && t) return t;
        if (!TemplateBuilders.TryGetValue(path, out var build)) { Log.Warning($"No resource at \"{path}\""); return null; }
        t = World.BuildTemplate(build);
        t.name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        Templates[path] = t;
        return t;
    }

    /// <summary>The text resource at a path, or null (with a warning).</summary>
    public static string? LoadText(string path)
    {
        if (Texts.TryGetValue(path, out var f)) return f();
        Log.Warning($"No text resource at \"{path}\"");
        return null;
    }

    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(GameObject)) return LoadTemplate(path) as T;
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        if (Assets.TryGetValue(path, out var a) && a is T typed) return typed;
        Log.Warning($"No {typeof(T).Name} resource at \"{path}\"");
        return null;
    }

    public static bool HasTemplate(string path) => TemplateBuilders.ContainsKey(path);
    public static IEnumerable<string> TemplatePaths => TemplateBuilders.Keys;

    /// <summary>Drops built templates so the next load builds them again (tests).</summary>
    public static void ClearBuilt() => Templates.Clear();
}
