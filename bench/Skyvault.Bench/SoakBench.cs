/*
 * Runs a grid of headless races as child processes and turns what they leave behind into a fault
 * table and an exit code. Soak has Parse build the options, lists the jobs and hands them to a
 * parallel loop; there RunOne starts the game, waits for it and passes its exit, stderr and report
 * to Check, which fills the fault lists of a Run. The loop bodies share the runs array, where each
 * writes its own slot, and a counter raised with Interlocked. Table reads the array after the loop
 * has ended, so it needs no lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Skyvault.Content.Levels;

namespace Skyvault.Bench;

/// <summary>
/// `soak`: many headless autodriven races of the built game, every level × mode × seed, several processes at
/// a time, each with a profile of its own. Every run is checked for a crash (non-zero exit, no report, no end
/// in time), log errors and warnings, a race that did not complete (or a player who did not finish it) and a
/// report that contradicts itself: ranks that are not 1..N, a finisher ranked behind a knocked-out racer,
/// a `playerRank` that is not the player's rank in the racer list, a racer still "Running..." at the end.
/// Prints a table by level and mode, the faults one a line, and exits 1 on any fault (2 on a bad option).
/// </summary>
public static class SoakBench
{
    const string Usage = """
        soak [--levels 1-20] [--modes Zephyrun,SpeedTrap,Checkpoint] [--seeds 1,2] [--repeat 1]
             [--parallel N] [--seconds 420] [--timeout 600] [--game PATH/Skyvault.Desktop.dll] [--keep]
          --levels    level numbers: a list and ranges ("1-5,9"); default every shipped level
          --modes     ramp modes; default all three
          --seeds     seeds (lists and ranges as for levels); default 1,2
          --repeat    runs of each level, mode and seed; default 1
          --parallel  races at once; default half the cores (2 to 8)
          --seconds   game seconds of each race; default 420
          --timeout   wall seconds before a run counts as hung and is ended; default 600
          --game      the built game; default the Skyvault.Desktop.dll beside this bench
          --keep      keep each run's profile, report and log under the soak folder
        """;

    sealed class Options
    {
        public int[] Levels = Array.Empty<int>();
        public string[] Modes = LevelLoader.RampModes;
        public int[] Seeds = { 1, 2 };
        public int Repeat = 1;
        /// <summary>
        /// Half the cores, kept within 2 to 8: 2 cores give 2, 12 give 6 and 64 give 8.
        /// </summary>
        public int Parallel = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        public double Seconds = 420;
        public double Timeout = 600;
        public string Game = Path.Combine(AppContext.BaseDirectory, "Skyvault.Desktop.dll");
        public bool Keep;
    }

    /// <summary>What one run showed: its kind of fault by category, with a line for each.</summary>
    sealed record Run(int Level, string Mode, int Seed, int Exit, double WallSeconds)
    {
        /// <summary>
        /// A run may land in several lists at once, and one line in any of them makes it Failed.
        /// LogErrors takes warnings as well as errors.
        /// </summary>
        public readonly List<string> Crashes = new(), LogErrors = new(), NotCompleted = new(), Inconsistent = new();
        public bool Failed => Crashes.Count + LogErrors.Count + NotCompleted.Count + Inconsistent.Count > 0;
    }

    public static int Soak(string[] args)
    {
        Options o;
        try { o = Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"soak: {e.Message}\n{Usage}");
            return 2;
        }
        if (!File.Exists(o.Game))
        {
            Console.Error.WriteLine($"soak: no built game at {o.Game} (build it, or give --game)");
            return 2;
        }

        var root = Path.Combine(Path.GetTempPath(), "skyvault-soak-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        // The repeat varies fastest, then the seed, mode and level: two levels, one mode, two
        // seeds and three repeats make 12 jobs.
        var jobs = (from l in o.Levels from m in o.Modes from s in o.Seeds from k in Enumerable.Range(0, o.Repeat) select (l, m, s, k)).ToList();
        Console.WriteLine($"soak: {jobs.Count} runs ({o.Levels.Length} levels × {o.Modes.Length} modes × {o.Seeds.Length} seeds"
                          + (o.Repeat > 1 ? $" × {o.Repeat}" : "") + $"), {o.Parallel} at a time, {o.Seconds:0.#} s races, in {root}");
        var clock = Stopwatch.StartNew();
        var runs = new Run[jobs.Count];
        int done = 0;
        // Each body blocks on its child process, so the degree of parallelism is also the limit on
        // games running at once. The call returns when the bodies are done, which is why the
        // folder can be deleted below.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = o.Parallel }, i =>
        {
            var (level, mode, seed, k) = jobs[i];
            // Repeats of one race differ only in the folder suffix; without it they would write to
            // the same report. With --repeat 2 the folders are L3-SpeedTrap-s1-1 and
            // L3-SpeedTrap-s1-2.
            runs[i] = RunOne(o, Path.Combine(root, $"L{level}-{mode}-s{seed}" + (o.Repeat > 1 ? $"-{k + 1}" : "")), level, mode, seed);
            // n is this run's own place in the finishing order; reading done again could give a
            // number another thread has since raised. 25 clean runs report at 10, 20 and 25.
            int n = Interlocked.Increment(ref done);
            if (runs[i].Failed || n % 10 == 0 || n == jobs.Count)
                Console.Error.WriteLine($"  {n}/{jobs.Count} after {clock.Elapsed.TotalSeconds:0} s{(runs[i].Failed ? $": level {level} {mode} seed {seed} FAILED" : "")}");
        });
        clock.Stop();
        if (!o.Keep) TryDelete(root);

        Console.WriteLine(Table(runs, clock.Elapsed.TotalSeconds));
        return runs.Any(r => r.Failed) ? 1 : 0;
    }

    static Run RunOne(Options o, string dir, int level, string mode, int seed)
    {
        Directory.CreateDirectory(dir);
        var report = Path.Combine(dir, "report.json");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     o.Game, "--headless", "--profile", Path.Combine(dir, "profile"), "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--scene", LevelCatalog.SceneName(level), "--mode", mode, "--autodrive",
                     "--seconds", o.Seconds.ToString(CultureInfo.InvariantCulture), "--report", report,
                 })
            psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Drain both pipes so a chatty run never blocks on a full one.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        bool hung = !p.WaitForExit((int)(o.Timeout * 1000));
        if (hung)
        {
            // Ends the game's own children too: one left alive could hold a pipe open, and the
            // reads below would not finish.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        // Kill doesn't wait for the process to go, so this does; ExitCode can be read only after
        // the exit.
        p.WaitForExit();
        clock.Stop();
        string err = errors.Result;
        if (o.Keep) File.WriteAllText(Path.Combine(dir, "stderr.txt"), err + output.Result);
        // -1 marks a hung run, whose real exit code would tell of the kill and not of the game.
        var run = new Run(level, mode, seed, hung ? -1 : p.ExitCode, clock.Elapsed.TotalSeconds);
        Check(run, hung, err, File.Exists(report) ? File.ReadAllText(report) : null, o.Timeout);
        return run;
    }

    /// <summary>Sorts what one run left (its exit, its log and its report) into the four kinds of fault.</summary>
    static void Check(Run run, bool hung, string stderr, string? reportText, double timeout)
    {
        if (hung) run.Crashes.Add($"did not end within {timeout:0} s (ended)");
        else if (run.Exit != 0) run.Crashes.Add($"exit {run.Exit}: {LastLine(stderr) ?? "(no output)"}");
        foreach (var line in stderr.Split('\n'))
            if (line.StartsWith("[error]", StringComparison.Ordinal) || line.StartsWith("[warning]", StringComparison.Ordinal))
                run.LogErrors.Add(line.TrimEnd());
        // Added on top of a hang or a bad exit, so one run may carry two crash lines; the table
        // still counts it as one crashed run.
        if (reportText is null) { run.Crashes.Add("no report"); return; }

        JsonNode? race;
        List<JsonNode> racers;
        try
        {
            // A missing race or racers leaves null and an empty list; malformed JSON or a value of
            // the wrong kind here throws, and the catch makes that a crash fault.
            race = JsonNode.Parse(reportText)?["race"];
            racers = race?["racers"]?.AsArray().Select(r => r!).ToList() ?? new List<JsonNode>();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            run.Crashes.Add($"report is not readable: {e.Message}");
            return;
        }
        if (race is null || race["present"]?.GetValue<bool>() != true) { run.NotCompleted.Add("no race in the report"); return; }

        string Text(JsonNode n, string key) => n[key]?.ToString() ?? "";
        int Rank(JsonNode n) => n["rank"]?.GetValue<int>() ?? 0;
        bool Out(JsonNode n) => n["knockedOut"]?.GetValue<bool>() == true || Text(n, "resultTime") == "Knocked Out";

        if (race["raceCompleted"]?.GetValue<bool>() != true) run.NotCompleted.Add($"race not completed (state {Text(race, "raceState")})");
        var players = racers.Where(r => r["player"]?.GetValue<bool>() == true).ToList();
        // Judged when there is exactly one player; any other number is reported further down as
        // inconsistent. A player marked as finished but knocked out counts as not finished.
        if (players.Count == 1 && (players[0]["finishedRace"]?.GetValue<bool>() != true || Out(players[0])))
            run.NotCompleted.Add($"the player ended with \"{Text(players[0], "resultTime")}\"");

        // Sorted first, so the order of the report doesn't matter: 4,1,2,2 becomes 1,2,2,4 and
        // fails against 1,2,3,4, which catches ties and gaps alike.
        var ranks = racers.Select(Rank).Order().ToList();
        if (!ranks.SequenceEqual(Enumerable.Range(1, racers.Count)))
            run.Inconsistent.Add($"ranks {string.Join(",", ranks)} are not 1..{racers.Count}");
        if (players.Count != 1) run.Inconsistent.Add($"{players.Count} racers marked as the player");
        else if (race["playerRank"]?.GetValue<int>() is { } playerRank && playerRank != Rank(players[0]))
            run.Inconsistent.Add($"playerRank {playerRank}, but the player is ranked {Rank(players[0])} in the racer list");
        // The worst-placed finisher is set against the best-placed knocked-out racer: finishers at
        // 1, 2 and 4 with one racer out at 3 give 4 > 3, a fault. The defaults 0 and int.MaxValue
        // let the test pass when either group is empty.
        int lastFinished = racers.Where(r => !Out(r) && r["finishedRace"]?.GetValue<bool>() == true).Select(Rank).DefaultIfEmpty(0).Max();
        int firstOut = racers.Where(Out).Select(Rank).DefaultIfEmpty(int.MaxValue).Min();
        if (lastFinished > firstOut) run.Inconsistent.Add($"a finisher ranked {lastFinished} behind a knocked-out racer ranked {firstOut}");
        var running = racers.Where(r => Text(r, "resultTime") == "Running...").Select(r => Text(r, "object")).ToList();
        if (running.Count > 0) run.Inconsistent.Add($"still \"Running...\" at the end: {string.Join(", ", running)}");
    }

    static string Table(IReadOnlyList<Run> runs, double wallSeconds)
    {
        var t = new StringBuilder();
        t.AppendLine("level mode        runs crashes errors incomplete inconsistent  wall s (mean, max)");
        // The errors column adds up log lines, while the other three fault columns count runs, so
        // it can be larger than the number of runs.
        void Row(string label, IReadOnlyCollection<Run> rs, string wall) =>
            t.AppendLine($"{label,-17} {rs.Count,4} {rs.Count(r => r.Crashes.Count > 0),7} {rs.Sum(r => r.LogErrors.Count),6} {rs.Count(r => r.NotCompleted.Count > 0),10} {rs.Count(r => r.Inconsistent.Count > 0),12}  {wall}");
        // One row takes in the seeds and repeats of a level and mode. Modes follow their order in
        // RampModes, not the alphabet.
        foreach (var g in runs.GroupBy(r => (r.Level, r.Mode)).OrderBy(g => g.Key.Level).ThenBy(g => Array.IndexOf(LevelLoader.RampModes, g.Key.Mode)))
            Row($"{g.Key.Level,5} {g.Key.Mode}", g.ToList(), FormattableString.Invariant($"{g.Average(r => r.WallSeconds),6:0.0} {g.Max(r => r.WallSeconds),6:0.0}"));
        Row("total", runs.ToList(), FormattableString.Invariant($"{wallSeconds:0.0} s for the soak, {runs.Sum(r => r.WallSeconds):0} s of runs"));

        var faults = runs.Where(r => r.Failed).ToList();
        t.AppendLine(faults.Count == 0 ? "no faults" : $"{faults.Count} runs with faults:");
        // Up to five different lines for each kind of fault in a run: a warning logged 300 times
        // prints once here but counts 300 in the errors column.
        foreach (var r in faults)
            foreach (var (kind, lines) in new[] { ("crash", r.Crashes), ("log", r.LogErrors), ("incomplete", r.NotCompleted), ("inconsistent", r.Inconsistent) })
                foreach (var line in lines.Distinct().Take(5))
                    t.AppendLine($"  level {r.Level} {r.Mode} seed {r.Seed}: {kind}: {line}");
        return t.ToString().TrimEnd();
    }

    static Options Parse(string[] args)
    {
        var o = new Options();
        int[]? levels = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop's i++ then lands on the next option. If nothing
            // follows, i is unchanged and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--levels": levels = Numbers(Value(), "--levels"); break;
                case "--seeds": o.Seeds = Numbers(Value(), "--seeds"); break;
                case "--modes":
                    o.Modes = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    foreach (var m in o.Modes)
                        if (!LevelLoader.RampModes.Contains(m)) throw new ArgumentException($"--modes: \"{m}\" is not one of {string.Join(", ", LevelLoader.RampModes)}");
                    if (o.Modes.Length == 0) throw new ArgumentException("--modes is empty");
                    break;
                case "--repeat": o.Repeat = Whole(Value(), "--repeat", 1, 1000); break;
                case "--parallel": o.Parallel = Whole(Value(), "--parallel", 1, 64); break;
                case "--seconds": o.Seconds = Whole(Value(), "--seconds", 1, 36_000); break;
                case "--timeout": o.Timeout = Whole(Value(), "--timeout", 10, 36_000); break;
                case "--game": o.Game = Path.GetFullPath(Value()); break;
                case "--keep": o.Keep = true; break;
                default: throw new ArgumentException($"unknown option \"{args[i]}\"");
            }
        }
        // Level numbers come from the file names, so Level12.json gives 12 and names of another
        // form are skipped. Sorting the parsed numbers puts 2 before 10.
        var shipped = LevelCatalog.EmbeddedFiles().Select(f => Regex.Match(f.file, @"^Level(\d+)\.json$")).Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Order().ToArray();
        o.Levels = levels ?? shipped;
        foreach (var l in o.Levels)
            if (!shipped.Contains(l)) throw new ArgumentException($"--levels: there is no level {l} (the game has {string.Join(",", shipped)})");
        return o;
    }

    /// <summary>"1-5,9" → 1, 2, 3, 4, 5, 9.</summary>
    static int[] Numbers(string text, string option)
    {
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-', 2);
            // The first end is the lower bound for the second, so 5-3 is refused, and a part may
            // span at most 10,001 numbers. Numbers already listed are not added again: 1-5,3 gives
            // 1 to 5.
            int a = Whole(ends[0], option, 0, int.MaxValue), b = ends.Length > 1 ? Whole(ends[1], option, a, a + 10_000) : a;
            for (int n = a; n <= b; n++) if (!list.Contains(n)) list.Add(n);
        }
        return list.Count > 0 ? list.ToArray() : throw new ArgumentException($"{option} is empty");
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so signs, spaces and separators fail, as does a number
    /// too large for int; the bounds are inclusive.
    /// </summary>
    static int Whole(string text, string option, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{option}: \"{text}\" is not a whole number from {min} to {max}");

    static string? LastLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();

    /// <summary>
    /// Files that can't be removed are left behind: a failed clean-up must not change the soak's
    /// result.
    /// </summary>
    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
