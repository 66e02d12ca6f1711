using Skyvault.Content.Levels;
using Skyvault.Engine;

namespace Skyvault.Content.Themes;

/// <summary>
/// The career's theme scenes: the theme files shipped inside this assembly (our level format), each registered
/// as the scene "Theme_" + number. They stay out of the ramp level list and its numbering: the ramp menu, its
/// unlocks and bonus coins never see them.
/// <para>A bad theme file is logged (one error naming the file and the field) and left unregistered, as a bad
/// level file is.</para>
/// </summary>
public static class ThemeCatalog
{
    public const string ScenePrefix = "Theme_";
    public const int ThemeCount = 18;
    const string ResourcePrefix = "Skyvault.Content.Themes.";

    static readonly SortedDictionary<int, LevelData> Registered = new();

    public static string SceneName(int theme) => ScenePrefix + theme;

    /// <summary>The themes registered so far, by theme number.</summary>
    public static IReadOnlyDictionary<int, LevelData> Themes => Registered;

    /// <summary>The theme files embedded in the game: (theme number, file name, text), by theme number.</summary>
    public static IEnumerable<(int theme, string file, string json)> EmbeddedFiles()
    {
        var asm = typeof(ThemeCatalog).Assembly;
        var files = new List<(int, string, string)>();
        foreach (var res in asm.GetManifestResourceNames())
        {
            if (!res.StartsWith(ResourcePrefix + "Theme", StringComparison.Ordinal) || !res.EndsWith(".json", StringComparison.Ordinal)) continue;
            string file = res[ResourcePrefix.Length..];
            if (!int.TryParse(file.AsSpan(5, file.Length - 5 - 5), out int theme)) continue;
            using var stream = asm.GetManifestResourceStream(res)!;
            using var reader = new StreamReader(stream);
            files.Add((theme, file, reader.ReadToEnd()));
        }
        return files.OrderBy(f => f.Item1);
    }

    /// <summary>Validates and registers every embedded theme; returns how many were registered.</summary>
    public static int RegisterAll()
    {
        Registered.Clear();
        int n = 0;
        foreach (var (theme, file, json) in EmbeddedFiles())
        {
            // The file's own number seeds its ground and scenery; the scene is named by the file's theme number.
            if (!LevelLoader.TryLoad(json, file, out var data, out var error))
            {
                Log.Error(error + " (the theme is not available)");
                continue;
            }
            Registered[theme] = data!;
            SceneManager.Register(SceneName(theme), -1, scene => LevelCatalog.BuildScene(scene, data!));
            n++;
        }
        return n;
    }
}
