using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Levels;

/// <summary>
/// The ramp levels of the game: the level files shipped inside this assembly, each registered as the
/// scene "Quillon Levels New " + number with build index number + 1.
/// <para>A bad level file is caught when the game starts, not when the level is opened: every file is
/// validated at registration, a bad one is logged (one error naming the file and the field) and left
/// unregistered. Opening it later is then an unknown scene, which the scene manager refuses with an error
/// while the game stays in the scene it was in. Should a validated level still fail to build, its scene
/// builder logs that one error and removes what it had made, so the scene comes up empty instead of
/// throwing.</para>
/// </summary>
public static class LevelCatalog
{
    public const string ScenePrefix = "Quillon Levels New ";
    const string ResourcePrefix = "Skyvault.Content.Levels.";

    static readonly SortedDictionary<int, LevelData> Registered = new();

    public static string SceneName(int number) => ScenePrefix + number;
    public static int BuildIndex(int number) => number + 1;

    /// <summary>The levels registered so far, by number.</summary>
    public static IReadOnlyDictionary<int, LevelData> Levels => Registered;

    /// <summary>The level files embedded in the game: (file name, text), in name order.</summary>
    public static IEnumerable<(string file, string json)> EmbeddedFiles()
    {
        var asm = typeof(LevelCatalog).Assembly;
        foreach (var res in asm.GetManifestResourceNames()
                     .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
                     .OrderBy(n => n, StringComparer.Ordinal))
        {
            using var stream = asm.GetManifestResourceStream(res)!;
            using var reader = new StreamReader(stream);
            yield return (res[ResourcePrefix.Length..], reader.ReadToEnd());
        }
    }

    /// <summary>Validates and registers every embedded level; returns how many were registered.</summary>
    public static int RegisterAll()
    {
        Registered.Clear();
        KitLevel.TotalLevels = 1;
        int n = 0;
        foreach (var (file, json) in EmbeddedFiles())
            if (Register(json, file)) n++;
        return n;
    }

    /// <summary>Highest level number a level file may take.</summary>
    public const int MaxLevelNumber = 100;

    /// <summary>
    /// The player's own level files: every "*.json" of each folder that exists, in name order, validated like
    /// the game's and numbered after the levels registered so far. A bad or unreadable file is one error
    /// naming the file (and the field) and is skipped; the others still come in. Returns how many came in.
    /// </summary>
    public static int RegisterPlayerLevels(IEnumerable<string> folders)
    {
        int n = 0;
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            string[] files;
            try { files = Directory.GetFiles(folder, "*.json"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Level folder \"{folder}\" cannot be read: {e.Message}");
                continue;
            }
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                int number = (Registered.Count == 0 ? 0 : Registered.Keys.Max()) + 1;
                if (number > MaxLevelNumber)
                {
                    Log.Error($"Level file \"{file}\": there are already {MaxLevelNumber} levels (the level is not available)");
                    continue;
                }
                string json;
                try { json = File.ReadAllText(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Level file \"{file}\" cannot be read: {e.Message} (the level is not available)");
                    continue;
                }
                if (Register(json, file, number))
                {
                    Log.Info($"Player level \"{file}\" is level {number}");
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>Validates one level file and registers its scene; false (and one error in the log) when the file is bad.</summary>
    public static bool Register(string json, string sourceName, int? number = null)
    {
        if (!LevelLoader.TryLoad(json, sourceName, out var data, out var error, number))
        {
            Log.Error(error + " (the level is not available)");
            return false;
        }
        if (Registered.TryGetValue(data!.number, out var other) && other.source != data.source)
        {
            Log.Error($"Level file \"{sourceName}\": number: {data.number} is already used by \"{other.source}\" (the level is not available)");
            return false;
        }
        Registered[data.number] = data;
        KitLevel.TotalLevels = Registered.Keys.Max();
        SceneManager.Register(data.SceneName, BuildIndex(data.number), scene => BuildScene(scene, data));
        return true;
    }

    /// <summary>Bonus coins by level (entry k for level k + 1), as the level files give them; 0 for a number without a file.</summary>
    public static int[] BonusCoins()
    {
        int last = Registered.Count == 0 ? 0 : Registered.Keys.Max();
        var list = new int[last];
        foreach (var (n, d) in Registered) list[n - 1] = d.race.bonusCoins;
        return list;
    }

    /// <summary>The scene builder of a level: the level's objects, then the race on top of them.</summary>
    public static void BuildScene(Scene scene, LevelData data)
    {
        try
        {
            var build = LevelLoader.Build(data);
            RaceSetup.Attach(build);
        }
        catch (Exception e)
        {
            Log.Error($"Level file \"{data.source}\": the level could not be built: {e.Message}");
            foreach (var root in scene.GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        }
    }

    /// <summary>A scene builder that reads the level file only when the scene is built (tools and tests; the game registers validated levels).</summary>
    public static Action<Scene> SceneFromJson(string json, string sourceName) => scene =>
    {
        if (!LevelLoader.TryLoad(json, sourceName, out var data, out var error)) { Log.Error(error!); return; }
        BuildScene(scene, data!);
    };
}
