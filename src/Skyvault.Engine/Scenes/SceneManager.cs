namespace Skyvault.Engine;

/// <summary>An asynchronous scene load: progress climbs over a few frames, then the scene is swapped in.</summary>
public sealed class AsyncLoad
{
    internal AsyncLoad(string sceneName, int frames) { SceneName = sceneName; FramesNeeded = Math.Max(1, frames); }
    public string SceneName { get; }
    internal int FramesNeeded { get; }
    internal int FramesDone { get; set; }
    /// <summary>0..0.9 while preparing, 1 when done (0.9 is where a held load waits).</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>When false the load stops at 0.9 until set back to true.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncLoad>? completed;
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}

/// <summary>
/// The scene registry (name and build index) and scene loading. Loading destroys the old scene's
/// objects (not those kept across loads) and leaves statics alone. A load asked for inside a frame
/// happens at the end of that frame.
/// </summary>
public static class SceneManager
{
    sealed record Entry(string Name, int BuildIndex, Action<Scene> Builder);

    static readonly Dictionary<string, Entry> ByName = new(StringComparer.Ordinal);
    static readonly SortedDictionary<int, Entry> ByIndex = new();
    static string? _queued;
    static readonly List<AsyncLoad> AsyncLoads = new();

    public static event Action<Scene>? sceneLoaded;
    public static int sceneCountInBuildSettings => ByIndex.Count;
    public static IEnumerable<string> SceneNames => ByIndex.Values.Select(e => e.Name).Concat(ByName.Values.Where(e => e.BuildIndex < 0).Select(e => e.Name));

    /// <summary>Registers a scene builder. A negative build index keeps the scene out of the build order.</summary>
    public static void Register(string name, int buildIndex, Action<Scene> builder)
    {
        var e = new Entry(name, buildIndex, builder);
        if (ByName.TryGetValue(name, out var old) && old.BuildIndex >= 0) ByIndex.Remove(old.BuildIndex);
        ByName[name] = e;
        if (buildIndex >= 0) ByIndex[buildIndex] = e;
    }

    public static bool Exists(string name) => ByName.ContainsKey(name);
    public static string? NameOfIndex(int buildIndex) => ByIndex.TryGetValue(buildIndex, out var e) ? e.Name : null;
    public static int IndexOf(string name) => ByName.TryGetValue(name, out var e) ? e.BuildIndex : -1;

    public static Scene GetActiveScene() => World.ActiveScene;

    public static void LoadScene(int buildIndex)
    {
        var name = NameOfIndex(buildIndex);
        if (name is null) { Log.Error($"No scene with build index {buildIndex}; staying in \"{World.ActiveScene.name}\""); return; }
        LoadScene(name);
    }

    /// <summary>Loads a scene by name; an unknown name is an error in the log and the current scene stays.</summary>
    public static void LoadScene(string name)
    {
        if (!ByName.ContainsKey(name)) { Log.Error($"Unknown scene \"{name}\"; staying in \"{World.ActiveScene.name}\""); return; }
        if (World.InFrame) { _queued = name; return; }
        LoadNow(name);
    }

    public static AsyncLoad? LoadSceneAsync(int buildIndex)
    {
        var name = NameOfIndex(buildIndex);
        if (name is null) { Log.Error($"No scene with build index {buildIndex}; staying in \"{World.ActiveScene.name}\""); return null; }
        return LoadSceneAsync(name);
    }

    /// <summary>Starts an asynchronous load; progress advances once per frame, and the scene swaps in at the end of a frame.</summary>
    public static AsyncLoad? LoadSceneAsync(string name, int frames = 4)
    {
        if (!ByName.ContainsKey(name)) { Log.Error($"Unknown scene \"{name}\"; staying in \"{World.ActiveScene.name}\""); return null; }
        var op = new AsyncLoad(name, frames);
        AsyncLoads.Add(op);
        return op;
    }

    internal static void RunQueuedLoad()
    {
        if (AsyncLoads.Count > 0)
        {
            foreach (var op in AsyncLoads.ToArray())
            {
                op.FramesDone++;
                op.progress = MathF.Min(0.9f, 0.9f * op.FramesDone / op.FramesNeeded);
                if (op.FramesDone >= op.FramesNeeded && op.allowSceneActivation)
                {
                    AsyncLoads.Remove(op);
                    AsyncLoads.Clear(); // a newer load replaces any older pending one
                    LoadNow(op.SceneName);
                    op.Complete();
                    break;
                }
            }
        }
        if (_queued is not null)
        {
            var name = _queued;
            _queued = null;
            LoadNow(name);
        }
    }

    static void LoadNow(string name)
    {
        var e = ByName[name];
        World.DestroyScene(World.ActiveScene);
        var scene = new Scene(e.Name, e.BuildIndex);
        World.BuildScene(scene, e.Builder);
        Log.Info($"Scene loaded: {e.Name}");
        try { sceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Log.Error($"sceneLoaded handler failed: {ex}"); }
    }

    internal static void ResetState()
    {
        _queued = null;
        AsyncLoads.Clear();
    }

    /// <summary>Forgets every registration (tests that build their own scene set).</summary>
    public static void ClearRegistry() { ByName.Clear(); ByIndex.Clear(); }
}
