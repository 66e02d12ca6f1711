/*
 * Turns a text script into input to the game in two stages. Parse checks each line and returns
 * steps sorted by time, so a bad script fails before anything is played. Feed, called repeatedly
 * with a clock that moves forward, then performs the steps that have come due. Actions that last,
 * such as a held key or a drag, leave an entry in a pending list that later Feed calls finish.
 * Input goes out through ScriptInput; scene, time scale and quit go straight to the engine.
 */
using System.Globalization;

namespace Skyvault.Content.Hosting;

/// <summary>One line of an input script: at <see cref="At"/> unscaled seconds, do <see cref="Action"/>.</summary>
public sealed record ScriptStep(float At, string Action, string[] Args, int Line);

/// <summary>
/// Timed input from a file: lines "&lt;seconds&gt; &lt;action&gt; [args]"; blank lines and lines starting
/// with '#' are skipped. Times are unscaled seconds, so a script keeps going while the clock is stopped.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Min and Max count the arguments after the action word, and Form is the usage shown when the
    /// count is wrong. A new action also needs a case in Run, which silently ignores actions it has
    /// no case for, and one in CheckArgs if its arguments must be valid keys or numbers.
    /// </summary>
    static readonly Dictionary<string, (int Min, int Max, string Form)> Actions = new()
    {
        ["click"] = (1, 1, "click <object name>"),
        ["type"] = (2, int.MaxValue, "type <object name> <text>"),
        ["key"] = (1, 1, "key <key>"),
        ["keydown"] = (1, 1, "keydown <key>"),
        ["keyup"] = (1, 1, "keyup <key>"),
        ["hold"] = (2, 2, "hold <key> <seconds>"),
        ["pointer"] = (3, 3, "pointer <x> <y> down|up"),
        ["drag"] = (5, 5, "drag <x1> <y1> <x2> <y2> <seconds>"),
        ["tilt"] = (1, 1, "tilt <-1..1>"),
        ["scene"] = (1, 1, "scene <name, spaces allowed>"),
        ["timescale"] = (1, 1, "timescale <value>"),
        ["quit"] = (0, 0, "quit"),
    };

    readonly List<ScriptStep> _steps;
    int _next;
    /// <summary>
    /// Key releases still owed, each performed by the first Feed at or after Until.
    /// </summary>
    readonly List<(float Until, Action Done)> _timed = new();
    readonly List<(float From, float To, float X1, float Y1, float X2, float Y2)> _drags = new();

    /// <summary>
    /// Keeps the list as given. Steps must be in ascending time, because Feed stops at the first
    /// one not yet due.
    /// </summary>
    public ScriptRunner(List<ScriptStep> steps) { _steps = steps; }

    public IReadOnlyList<ScriptStep> Steps => _steps;
    /// <summary>
    /// True only once the last release and drag have finished too, so a script ending in "hold" is
    /// not done while the key is down.
    /// </summary>
    public bool Done => _next >= _steps.Count && _timed.Count == 0 && _drags.Count == 0;

    public static ScriptRunner Load(string path) => new(Parse(File.ReadAllLines(path), path));

    /// <summary>Parses script lines; a bad line is a <see cref="FormatException"/> naming the file and line.</summary>
    public static List<ScriptStep> Parse(IEnumerable<string> lines, string source = "script")
    {
        var steps = new List<ScriptStep>();
        int n = 0;
        foreach (var raw in lines)
        {
            // Counted before blank and comment lines are skipped, so error messages give the
            // line's real place in the file.
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // NaN needs its own test because "NaN < 0" is false.
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || float.IsNaN(at))
                throw new FormatException($"{source}:{n}: \"{parts[0]}\" is not a time in seconds");
            if (parts.Length < 2) throw new FormatException($"{source}:{n}: no action after the time");
            var action = parts[1];
            if (!Actions.TryGetValue(action, out var shape))
                throw new FormatException($"{source}:{n}: unknown action \"{action}\" (known: {string.Join(", ", Actions.Keys)})");
            var args = parts[2..];
            if (action == "type")
            {
                // The text is the rest of the line after the object name, spaces included.
                int nameAt = line.IndexOf(parts[2], line.IndexOf(action, StringComparison.Ordinal) + action.Length, StringComparison.Ordinal);
                // Cut from the line rather than joined from parts, so runs of spaces survive: "2
                // type Name a  b" gives "Name" and "a  b".
                var rest = parts.Length > 3 ? line[(nameAt + parts[2].Length)..].TrimStart() : "";
                args = parts.Length > 3 ? new[] { parts[2], rest } : args;
            }
            if (action == "scene" && parts.Length > 2)
            {
                // Scene names have spaces ("Quillon Levels New 1"): the name is the rest of the line.
                args = new[] { line[(line.IndexOf(action, StringComparison.Ordinal) + action.Length)..].Trim() };
            }
            if (args.Length < shape.Min || args.Length > shape.Max)
                throw new FormatException($"{source}:{n}: \"{action}\" wants: {shape.Form}");
            CheckArgs(action, args, source, n);
            steps.Add(new ScriptStep(at, action, args, n));
        }
        // List.Sort is not stable, so the line number breaks ties and steps with equal times run
        // in file order.
        steps.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Line.CompareTo(b.Line));
        return steps;
    }

    static void CheckArgs(string action, string[] args, string source, int n)
    {
        // Same style and culture as F, so a number accepted here also parses when the step runs.
        bool Num(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        switch (action)
        {
            case "key" or "keydown" or "keyup" or "hold":
                if (!ScriptInput.IsKey(args[0])) throw new FormatException($"{source}:{n}: unknown key \"{args[0]}\"");
                if (action == "hold" && !Num(args[1])) throw new FormatException($"{source}:{n}: hold wants seconds, got \"{args[1]}\"");
                break;
            case "pointer":
                if (!Num(args[0]) || !Num(args[1]) || args[2] is not ("down" or "up"))
                    throw new FormatException($"{source}:{n}: pointer wants <x> <y> down|up");
                break;
            case "drag":
                if (!args.All(Num)) throw new FormatException($"{source}:{n}: drag wants five numbers");
                break;
            case "tilt" or "timescale":
                if (!Num(args[0])) throw new FormatException($"{source}:{n}: {action} wants a number");
                // Only a warning: the step is kept and still runs.
                if (action == "timescale" && F(args[0]) > Engine.Time.MaxTimeScale)
                    Engine.Log.Warning($"{source}:{n}: timescale {args[0]} is above the cap of {Engine.Time.MaxTimeScale.ToString(CultureInfo.InvariantCulture)}; {Engine.Time.MaxTimeScale.ToString(CultureInfo.InvariantCulture)} is used");
                break;
        }
    }

    static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Performs every step due by <paramref name="now"/> (unscaled seconds), before the frame runs.</summary>
    public void Feed(float now)
    {
        // Releases come before new steps, so a key released and pressed again in one call ends up
        // down. Going backwards lets RemoveAt leave the unvisited indexes alone.
        for (int i = _timed.Count - 1; i >= 0; i--)
            if (now >= _timed[i].Until) { _timed[i].Done(); _timed.RemoveAt(i); }
        for (int i = _drags.Count - 1; i >= 0; i--)
        {
            var d = _drags[i];
            // A drag of zero or negative length counts as finished, which avoids dividing by zero.
            // One of 2 s begun at 1 s is at t = 0.25 when now is 1.5.
            float t = d.To <= d.From ? 1f : Math.Clamp((now - d.From) / (d.To - d.From), 0f, 1f);
            ScriptInput.Pointer(d.X1 + (d.X2 - d.X1) * t, d.Y1 + (d.Y2 - d.Y1) * t, null);
            // The button pressed when the drag began is released exactly on the end point.
            if (t >= 1f) { ScriptInput.Pointer(d.X2, d.Y2, false); _drags.RemoveAt(i); }
        }
        // The small tolerance absorbs float rounding: a step at 1.5 runs when now is 1.49995.
        // After a long frame, several steps may run in one call.
        while (_next < _steps.Count && _steps[_next].At <= now + 1e-4f)
        {
            var s = _steps[_next++];
            Run(s, now);
        }
    }

    void Run(ScriptStep s, float now)
    {
        var a = s.Args;
        switch (s.Action)
        {
            case "click": ScriptInput.Click(a[0]); break;
            case "type": ScriptInput.Type(a[0], a.Length > 1 ? a[1] : ""); break;
            case "key":
                ScriptInput.Key(a[0], true);
                // The release waits for a later Feed, at least about 1 ms on, so the frame in
                // between sees the key down.
                _timed.Add((now + 1e-3f, () => ScriptInput.Key(a[0], false)));
                break;
            case "keydown": ScriptInput.Key(a[0], true); break;
            case "keyup": ScriptInput.Key(a[0], false); break;
            case "hold":
                ScriptInput.Key(a[0], true);
                // Timed from the call that ran the step, not from its At: "2 hold <key> 1.5" fed
                // at 2.01 releases at about 3.51.
                _timed.Add((now + F(a[1]), () => ScriptInput.Key(a[0], false)));
                break;
            case "pointer": ScriptInput.Pointer(F(a[0]), F(a[1]), a[2] == "down"); break;
            case "drag":
                ScriptInput.Pointer(F(a[0]), F(a[1]), true);
                _drags.Add((now, now + F(a[4]), F(a[0]), F(a[1]), F(a[2]), F(a[3])));
                break;
            case "tilt": ScriptInput.Tilt(F(a[0])); break;
            case "scene": Engine.SceneManager.LoadScene(a[0]); break;
            case "timescale": Engine.Time.timeScale = F(a[0]); break;
            case "quit": Engine.Screen.Quit(); break;
        }
    }
}
