using System.Globalization;

namespace Skyvault.Content.Hosting;

/// <summary>One --screenshot: a PNG of the window into <see cref="File"/> at <see cref="At"/> seconds of unscaled game time.</summary>
public sealed record ScreenshotRequest(string File, float At);

/// <summary>The command line of the game, shared by the window and the headless host.</summary>
public sealed class GameOptions
{
    public bool Headless;
    public string? Scene;
    public string? ProfileDir;
    public float? Seconds;
    public int? Frames;
    public int? Seed;
    public bool Autodrive;
    public string? ScriptFile;
    /// <summary>The asked screenshots, soonest first (same time: in the order given).</summary>
    public List<ScreenshotRequest> Screenshots = new();
    /// <summary>The first asked screenshot's file, or null.</summary>
    public string? ScreenshotFile => Screenshots.Count > 0 ? Screenshots[0].File : null;
    public float ScreenshotAt => Screenshots.Count > 0 ? Screenshots[0].At : 0f;
    public bool DumpPrefs;
    public string? LoadPrefsFile;
    public string? LogFile;
    public string? ReportFile;
    public string? Mode;
    /// <summary>A race controller race type for the level (--race-type), beating the mode and the level's own.</summary>
    public string? RaceType;
    /// <summary>A folder of the player's own level files (--levels), read besides the data folder's "levels".</summary>
    public string? LevelsDir;
    /// <summary>Record the driven lap into this file as a level file's "route" section (--record-route).</summary>
    public string? RecordRouteFile;
    /// <summary>Metres between recorded nodes (--record-spacing); the recorder's default when null.</summary>
    public float? RecordRouteSpacing;
    public bool Help;

    /// <summary>Longest run (--seconds, screenshot times): a day of game time. Far beyond it the float clock
    /// would stop advancing by a 1/60 s frame, and such a run could never end.</summary>
    public const float MaxSeconds = 86400f;

    public const string Usage = """
        usage: Skyvault.Desktop [options]
          --headless            no window, no audio device; fixed 1/60 s frames, as fast as possible
          --scene NAME          start in this scene instead of build index 0
          --profile DIR         folder of the preference store (default: $XDG_DATA_HOME/skyvault or ~/.local/share/skyvault)
          --seconds S           stop after S seconds of game time (unscaled; at most 86400)
          --frames N            stop after N frames
          --seed N              seed every random source (default: time-based)
          --autodrive           an AI driver drives the player's car
          --script FILE         timed input script: lines "<seconds> <action> [args]"
          --screenshot FILE@S   (window) save a PNG of the window at S seconds of game time; may be
                                given several times, each picture at its own time
          --dump-prefs          print the whole preference store as JSON on exit
          --load-prefs FILE     seed the store from a JSON object before the first scene loads
          --log FILE            write the log there as well
          --report FILE         write a JSON report of the run on exit
          --mode NAME           ramp race mode: Zephyrun, SpeedTrap or Checkpoint
          --race-type NAME      race type for a level scene: Circuit, Checkpoints, SpeedTrap, TimeTrial, Drift,
                                Elimination, LapKnockout ... (beats the mode and the level's own)
          --levels DIR          also load the player's level files from DIR (the data folder's "levels"
                                folder is always read)
          --record-route FILE   write the player's lap in a level as a "route" section (nodes) to paste
                                into a level file; drive it yourself or add --autodrive
          --record-spacing M    metres between the recorded nodes (4 to 100, default 20)
          --help                this text
        """;

    /// <summary>Parses the command line; throws <see cref="ArgumentException"/> with a readable message on a bad option.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--scene": o.Scene = Next(); break;
                case "--profile": o.ProfileDir = Next(); break;
                case "--levels": o.LevelsDir = Next(); break;
                case "--seconds": o.Seconds = ParseFloat(a, Next(), min: 0f, max: MaxSeconds); break;
                case "--frames": o.Frames = ParseInt(a, Next(), min: 0); break;
                case "--seed": o.Seed = ParseInt(a, Next(), min: int.MinValue); break;
                case "--autodrive": o.Autodrive = true; break;
                case "--script": o.ScriptFile = Next(); break;
                case "--screenshot":
                {
                    var v = Next();
                    int at = v.LastIndexOf('@');
                    if (at <= 0 || at == v.Length - 1) throw new ArgumentException($"--screenshot wants FILE@SECONDS, got \"{v}\"");
                    var shot = new ScreenshotRequest(v[..at], ParseFloat(a, v[(at + 1)..], min: 0f, max: MaxSeconds));
                    // A second picture into the same file would silently replace the first.
                    if (o.Screenshots.Any(s => Path.GetFullPath(s.File) == Path.GetFullPath(shot.File)))
                        throw new ArgumentException($"--screenshot {shot.File} is given twice; use one file per picture");
                    o.Screenshots.Add(shot);
                    break;
                }
                case "--dump-prefs": o.DumpPrefs = true; break;
                case "--load-prefs": o.LoadPrefsFile = Next(); break;
                case "--log": o.LogFile = Next(); break;
                case "--report": o.ReportFile = Next(); break;
                case "--mode":
                    o.Mode = Next();
                    if (o.Mode is not ("Zephyrun" or "SpeedTrap" or "Checkpoint"))
                        throw new ArgumentException($"--mode must be Zephyrun, SpeedTrap or Checkpoint, got \"{o.Mode}\"");
                    break;
                case "--race-type":
                    o.RaceType = Next();
                    if (!Enum.GetNames<Skyvault.Game.RaceManager.RaceType>().Contains(o.RaceType))
                        throw new ArgumentException($"--race-type must be one of {string.Join(", ", Enum.GetNames<Skyvault.Game.RaceManager.RaceType>())}, got \"{o.RaceType}\"");
                    break;
                case "--record-route": o.RecordRouteFile = Next(); break;
                case "--record-spacing":
                    o.RecordRouteSpacing = ParseFloat(a, Next(), min: 4f, max: 100f);
                    break;
                case "--help": case "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option \"{a}\"");
            }
        }
        if (o.Seconds is not null && o.Frames is not null) throw new ArgumentException("give --seconds or --frames, not both");
        // Stable: pictures asked for the same moment keep the order they were given in.
        o.Screenshots = o.Screenshots.OrderBy(s => s.At).ToList();
        return o;
    }

    static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);

    static float ParseFloat(string opt, string v, float min, float max)
    {
        // A number too large for a float parses as infinity: that is "too large", not "not a number".
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || float.IsNaN(f))
            throw new ArgumentException($"{opt} wants a number from {Text(min)} to {Text(max)}, got \"{v}\"");
        if (f > max) throw new ArgumentException($"{opt} {v} is too large; it wants {Text(min)} to {Text(max)}");
        if (f < min) throw new ArgumentException($"{opt} {v} is too small; at least {Text(min)}");
        return f;
    }

    static int ParseInt(string opt, string v, int min)
    {
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            if (n < min) throw new ArgumentException($"{opt} {v} is too small; at least {min.ToString(CultureInfo.InvariantCulture)}");
            return n;
        }
        // All digits but no int: out of range, which deserves its own message.
        var digits = v.AsSpan().TrimStart("+-");
        if (digits.Length > 0 && digits.IndexOfAnyExceptInRange('0', '9') < 0 && v.LastIndexOfAny(['+', '-']) <= 0)
            throw v.StartsWith('-')
                ? new ArgumentException($"{opt} {v} is too small; at least {min.ToString(CultureInfo.InvariantCulture)}")
                : new ArgumentException($"{opt} {v} is too large; at most {int.MaxValue.ToString(CultureInfo.InvariantCulture)}");
        throw new ArgumentException($"{opt} wants a whole number, got \"{v}\"");
    }
}
