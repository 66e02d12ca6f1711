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
    bool _closed, _storeOpen, _started;
    bool? _prepared;
    string? _prefsJson;
    volatile string? _stopReason;
    volatile int _stopExitCode;

    public GameSession(GameOptions options) { _o = options; }

    public GameOptions Options => _o;
    public int ExitCode { get; private set; }

    /// <summary>Runs after the scenes are registered and before the first one loads (hosts plug in devices, tests seed state).</summary>
    public Action? BeforeFirstScene { get; set; }

    /// <summary>Exit code of a run whose --report could not be written (the run itself went on to its end).</summary>
    public const int ReportFailedExitCode = 3;

    /// <summary>
    /// Checks every input and registers the scenes, writing nothing but the log; false (exit code 2) when
    /// the run cannot start, and then the profile is as it was. <see cref="Start"/> runs it when the host
    /// has not; the command line runs it first, so a refused run does not even open a window.
    /// </summary>
    /// <remarks>The start scene is checked here unless a <see cref="BeforeFirstScene"/> hook may still register it.</remarks>
    public bool Prepare()
    {
        if (_prepared is { } done) return done;
        _prepared = false;
        if (CheckOutputPath("--log", _o.LogFile) is { } badLog) return Refuse(badLog);
        if (_o.LogFile is not null)
        {
            try { Log.OpenFile(_o.LogFile); }
            catch (Exception e) { Console.Error.WriteLine($"cannot write the log file {_o.LogFile}: {e.Message}"); ExitCode = 2; return false; }
        }
        // The recorded route and the screenshots are extras whose failure is one error while the run goes on;
        // the report is what a caller reads the run from, so a report that can never be written refuses the run.
        if (CheckOutputPath("--report", _o.ReportFile) is { } badReport) return Refuse(badReport);

        if (_o.ScriptFile is not null)
        {
            if (CheckInputFile("--script", _o.ScriptFile, "script") is { } bad) return Refuse(bad);
            try { _script = ScriptRunner.Load(_o.ScriptFile); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                return Refuse(e is FormatException ? e.Message : $"--script {_o.ScriptFile}: the script cannot be read: {e.Message}");
            }
        }
        if (_o.LoadPrefsFile is not null)
        {
            if (CheckInputFile("--load-prefs", _o.LoadPrefsFile, "preferences file") is { } bad) return Refuse(bad);
            try
            {
                _prefsJson = File.ReadAllText(_o.LoadPrefsFile);
                CheckPrefsJson(_prefsJson);
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                return Refuse($"--load-prefs {_o.LoadPrefsFile}: {e.Message}");
            }
        }

        World.Reset();
        GameContent.ResetGameStatics();
        Rng.Seed(_o.Seed ?? Environment.TickCount);
        Screen.HasWindow = !_o.Headless;

        GameContent.RegisterAll();
        RegisterPlayerLevels();
        if (BeforeFirstScene is null && !FirstSceneKnown(out var unknown)) return Refuse(unknown);
        _prepared = true;
        return true;
    }

    bool FirstSceneKnown(out string problem)
    {
        string? first = _o.Scene ?? SceneManager.NameOfIndex(0);
        problem = $"Unknown scene \"{first}\"; known scenes: {string.Join(", ", SceneManager.SceneNames)}";
        return first is not null && SceneManager.Exists(first);
    }

    /// <summary>Prepares the run; returns false (with <see cref="ExitCode"/> set) when the run cannot start.</summary>
    public bool Start()
    {
        if (!Prepare()) return false;
        string? prefsJson = _prefsJson;
        // From here on the run writes: the store, the seeded values, the first-start values.
        Prefs.Store = PreferenceStore.OpenFolder(_o.ProfileDir);
        _storeOpen = true;
        if (prefsJson is not null)
        {
            try { Prefs.Store.LoadJson(prefsJson); }
            catch (FormatException e) { return Refuse($"--load-prefs {_o.LoadPrefsFile}: {e.Message}"); }
        }

        GameContent.ApplyOptions(_o);
        RouteRecorder.Begin(_o);
        BeforeFirstScene?.Invoke();
        if (!FirstSceneKnown(out var problem)) return Refuse(problem);
        SceneManager.LoadScene(_o.Scene ?? SceneManager.NameOfIndex(0)!);
        _started = true;
        return true;
    }

    bool Refuse(string message)
    {
        Log.Error(message);
        ExitCode = 2;
        return false;
    }

    /// <summary>An input file that is missing or a folder is named as what it was meant to be.</summary>
    static string? CheckInputFile(string option, string path, string what)
    {
        if (Directory.Exists(path)) return $"{option} {path}: that is a folder, not a {what}";
        if (!File.Exists(path)) return $"{option} {path}: no such {what}";
        return null;
    }

    /// <summary>An output file whose path is a folder, or lies under a file, can never be written.</summary>
    static string? CheckOutputPath(string option, string? path)
    {
        if (path is null) return null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"{option} {path}: not a usable file name ({e.Message})"; }
        if (Directory.Exists(full)) return $"{option} {path}: that is a folder; give a file name";
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return $"{option} {path}: {dir} is a file, not a folder";
            if (Directory.Exists(dir)) break;
        }
        return null;
    }

    /// <summary>
    /// Reads the seed JSON into a scratch store (the same parser the real store uses) and checks every
    /// key whose kind the profile fixes: "GameCoins": "lots" would be stored, then read as 0 coins.
    /// </summary>
    static void CheckPrefsJson(string json)
    {
        using var probe = PreferenceStore.InMemory();
        probe.LoadJson(json);
        foreach (var (key, kind, value) in probe.Entries())
        {
            if (Skyvault.Game.ProfileKeys.KindOf(key) is not { } want || want == kind) continue;
            string hint = want == PrefKind.Float && kind == PrefKind.Int ? $" (write {value}.0)" : "";
            throw new FormatException($"The value of key \"{key}\" must be {Skyvault.Game.ProfileKeys.Describe(want)}, got {Skyvault.Game.ProfileKeys.Describe(kind)}{hint}.");
        }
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
            else if (File.Exists(dir)) Log.Error($"--levels {dir}: that is a file, not a folder; only the game's levels are loaded");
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
            if (Screen.QuitRequested || _stopReason is not null) return true;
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

    /// <summary>
    /// Asks the run to end after the frame in progress, as if its length were reached, and to exit with
    /// <paramref name="exitCode"/>; safe from any thread (the signal handlers call it). Returns false
    /// when a stop was already asked for.
    /// </summary>
    public bool RequestStop(string reason, int exitCode)
    {
        if (_stopReason is not null) return false;
        _stopExitCode = exitCode;
        _stopReason = reason;
        return true;
    }

    /// <summary>Why the run was asked to stop (a signal's name), or null.</summary>
    public string? StopReason => _stopReason;

    /// <summary>Writes the report and the prefs dump, closes the store; returns the exit code.</summary>
    /// <remarks>A run refused at the start writes nothing: no report, no dump, and the store was never opened.</remarks>
    public int Close()
    {
        if (_closed) return ExitCode;
        _closed = true;
        if (_started)
        {
            if (_stopReason is { } why) Log.Info($"Stopping on {why}");
            RouteRecorder.End();
            if (_o.ReportFile is not null)
            {
                try { RunReport.Write(_o.ReportFile); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                {
                    Log.Error($"cannot write the report {_o.ReportFile}: {e.Message}");
                    if (ExitCode == 0) ExitCode = ReportFailedExitCode;
                }
            }
            if (_o.DumpPrefs) Console.Out.WriteLine(Prefs.Store.ToJson());
        }
        if (_storeOpen) Prefs.Store.Dispose();
        if (_stopReason is not null) ExitCode = _stopExitCode;
        Log.Info($"Run ended after {Time.frameCount} frames, {Time.unscaledTime:0.00} s; {Log.Errors} errors, {Log.Warnings} warnings");
        Log.CloseFile();
        return ExitCode;
    }

    public void Dispose() => Close();
}
