using Skyvault.Engine;

namespace Skyvault.Content.Hosting;

/// <summary>
/// One run of the game, shared by the window host and the headless host: opens the profile,
/// seeds randomness, registers the scenes, loads the first one, replays a script, stops on the
/// asked limit, and writes the report and the prefs dump on the way out.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float HeadlessFrame = 1f / 60f;
    /// <summary>Headless runs need an end; without --seconds or --frames they stop after this.</summary>
    public const float DefaultHeadlessSeconds = 10f;

    readonly GameOptions _o;
    ScriptRunner? _script;
    bool _closed;

    public GameSession(GameOptions options) { _o = options; }

    public GameOptions Options => _o;
    public int ExitCode { get; private set; }

    /// <summary>Runs after the scenes are registered and before the first one loads (hosts plug in devices, tests seed state).</summary>
    public Action? BeforeFirstScene { get; set; }

    /// <summary>Prepares the run; returns false (with <see cref="ExitCode"/> set) when the run cannot start.</summary>
    public bool Start()
    {
        if (_o.LogFile is not null)
        {
            try { Log.OpenFile(_o.LogFile); }
            catch (Exception e) { Console.Error.WriteLine($"cannot write the log file {_o.LogFile}: {e.Message}"); ExitCode = 2; return false; }
        }
        World.Reset();
        GameContent.ResetGameStatics();
        Rng.Seed(_o.Seed ?? Environment.TickCount);
        Screen.HasWindow = !_o.Headless;

        Prefs.Store = PreferenceStore.OpenFolder(_o.ProfileDir);
        if (_o.LoadPrefsFile is not null)
        {
            try { Prefs.Store.LoadJson(File.ReadAllText(_o.LoadPrefsFile)); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                Log.Error($"--load-prefs {_o.LoadPrefsFile}: {e.Message}");
                Console.Error.WriteLine($"--load-prefs {_o.LoadPrefsFile}: {e.Message}");
                ExitCode = 2;
                Prefs.Store.Dispose();
                return false;
            }
        }

        if (_o.ScriptFile is not null)
        {
            try { _script = ScriptRunner.Load(_o.ScriptFile); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Log.Error(e.Message);
                Console.Error.WriteLine(e.Message);
                ExitCode = 2;
                return false;
            }
        }

        GameContent.RegisterAll();
        RegisterPlayerLevels();
        GameContent.ApplyOptions(_o);
        RouteRecorder.Begin(_o);
        BeforeFirstScene?.Invoke();

        string? first = _o.Scene ?? SceneManager.NameOfIndex(0);
        if (first is null || !SceneManager.Exists(first))
        {
            Log.Error($"Unknown scene \"{first}\"; known scenes: {string.Join(", ", SceneManager.SceneNames)}");
            ExitCode = 2;
            return false;
        }
        SceneManager.LoadScene(first);
        return true;
    }

    /// <summary>The player's own levels: the data folder's "levels" folder, then the one given with --levels.</summary>
    void RegisterPlayerLevels()
    {
        var folders = new List<string>();
        try { folders.Add(Path.Combine(Path.GetFullPath(_o.ProfileDir ?? PreferenceStore.DefaultFolder()), "levels")); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { Log.Warning($"The data folder's levels are not read: {e.Message}"); }
        if (_o.LevelsDir is { } dir)
        {
            if (Directory.Exists(dir)) folders.Add(Path.GetFullPath(dir));
            else Log.Error($"--levels {dir}: no such folder; only the game's levels are loaded");
        }
        Levels.LevelCatalog.RegisterPlayerLevels(folders);
    }

    /// <summary>Feeds the script's input for the frame about to run.</summary>
    public void BeforeFrame() => _script?.Feed(Time.unscaledTime);

    /// <summary>True once the asked run length is reached or the game asked to quit.</summary>
    public bool Finished
    {
        get
        {
            if (Screen.QuitRequested) return true;
            if (_o.Frames is { } n) return Time.frameCount >= n;
            if (_o.Seconds is { } s) return Time.unscaledTime >= s - 1e-4f;
            return _o.Headless && Time.unscaledTime >= DefaultHeadlessSeconds - 1e-4f;
        }
    }

    /// <summary>The headless host: fixed 1/60 s frames as fast as the machine allows.</summary>
    public int RunHeadless()
    {
        if (!Start()) return ExitCode;
        while (!Finished)
        {
            BeforeFrame();
            World.Step(HeadlessFrame);
        }
        return Close();
    }

    /// <summary>Writes the report and the prefs dump, closes the store; returns the exit code.</summary>
    public int Close()
    {
        if (_closed) return ExitCode;
        _closed = true;
        RouteRecorder.End();
        if (_o.ReportFile is not null)
        {
            try { RunReport.Write(_o.ReportFile); }
            catch (Exception e) { Log.Error($"cannot write the report {_o.ReportFile}: {e.Message}"); }
        }
        if (_o.DumpPrefs) Console.Out.WriteLine(Prefs.Store.ToJson());
        Prefs.Store.Dispose();
        Log.Info($"Run ended after {Time.frameCount} frames, {Time.unscaledTime:0.00} s; {Log.Errors} errors, {Log.Warnings} warnings");
        Log.CloseFile();
        return ExitCode;
    }

    public void Dispose() => Close();
}
