using Skyvault.Content.Hosting;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests;

/// <summary>
/// Runs the real game headless inside a test: its own temporary profile folder, a fixed seed,
/// fixed 1/60 s frames. Loads scenes, advances time, finds objects, reads components and prefs.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly bool _ownsProfile;

    public GameHost(string? scene = null, int seed = 1, string? profileDir = null, Action? beforeSceneLoad = null, bool autodrive = false, string? mode = null, string? levelsDir = null)
    {
        Log.Console = false;
        Log.Reset();
        _ownsProfile = profileDir is null;
        ProfileDir = profileDir ?? TempDir.Make("profile");
        Session = new GameSession(new GameOptions { Headless = true, ProfileDir = ProfileDir, Seed = seed, Scene = scene ?? GameContentNames.Menu, Autodrive = autodrive, Mode = mode, LevelsDir = levelsDir });
        Session.BeforeFirstScene = beforeSceneLoad;
        bool ok = Session.Start();
        if (!ok) throw new InvalidOperationException($"the game did not start: {string.Join("; ", Log.Lines.Select(l => l.Text))}");
    }

    public GameSession Session { get; }
    public string ProfileDir { get; }
    public string SceneName => SceneManager.GetActiveScene().name;

    public void Load(string scene) => SceneManager.LoadScene(scene);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Session.BeforeFrame(); World.Step(Frame); }
    }

    /// <summary>Clicks the named button (it must be there to click) and lets two frames pass.</summary>
    public void Click(string button)
    {
        Assert.True(UIControl.Click(button), $"no {button} to click in {SceneName}");
        Frames(2);
    }

    /// <summary>Presses and releases a key, a frame each, as a player's tap.</summary>
    public void Press(Key key)
    {
        Input.Feed.SetKey(key, true);
        Frames(1);
        Input.Feed.SetKey(key, false);
        Frames(1);
    }

    /// <summary>Advances this many seconds of unscaled time in 1/60 s frames.</summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame - 1e-3f));

    /// <summary>Runs frames until the condition holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int max = (int)MathF.Ceiling(maxSeconds / Frame);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }

    public GameObject? Find(string name) => GameObject.Find(name);
    public GameObject FindOrFail(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object \"{name}\" in {SceneName}");
    public T Get<T>() where T : class => GameObject.FindObjectOfType<T>(true) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in {SceneName}");

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public void AssertNoErrors() => Assert.True(Log.Errors == 0, "errors in the log:\n" + string.Join("\n", Errors));

    public void Dispose()
    {
        Session.Close();
        World.Reset();
        Prefs.Store = PreferenceStore.InMemory();
        if (_ownsProfile) TempDir.Delete(ProfileDir);
    }
}

public static class GameContentNames
{
    public const string Menu = "Menu_skyvault";
}

public static class TempDir
{
    public static string Make(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), "skyvault-tests", what + "-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(d);
        return d;
    }

    public static void Delete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A bare engine for tests of engine mechanics: reset world and log, in-memory prefs.</summary>
public sealed class BareWorld : IDisposable
{
    public BareWorld(int seed = 1)
    {
        Log.Console = false;
        Log.Reset();
        World.Reset();
        Rng.Seed(seed);
        Prefs.Store = PreferenceStore.InMemory();
    }

    public void Frames(int n, float dt = GameHost.Frame) { for (int i = 0; i < n; i++) World.Step(dt); }
    public void Dispose() => World.Reset();
}
