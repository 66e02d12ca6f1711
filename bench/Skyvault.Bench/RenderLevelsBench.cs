using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Skyvault.Content.Levels;

namespace Skyvault.Bench;

/// <summary>
/// Frame times of every level in the real window: the built game run as one process per level and quality,
/// one after the other, each an autodriven race of <c>SKYVAULT_BENCH_SECONDS</c> (default 25) under the current
/// display, with the quality set through <c>--load-prefs</c> {"QualityState": N}. Reads each run's report and
/// prints level × quality → FPS (from the mean frame), p50, p95, p99 and the mean of each phase in ms.
/// <c>SKYVAULT_BENCH_LEVELS</c> (e.g. "1,4") and <c>SKYVAULT_BENCH_QUALITIES</c> (e.g. "0,3", default "0,1,2,3")
/// narrow the table. The sound goes to a null device, so its mixing is in the frame as it is for a player.
/// Run on a quiet machine: every other process shares the software rasteriser's cores.
/// </summary>
public static class RenderLevelsBench
{
    static readonly string[] Phases = { "update", "physics", "ui", "render", "gpuWait", "present", "devices", "other" };

    public static string Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "skipped: no display";
        var game = Path.Combine(AppContext.BaseDirectory, "Skyvault.Desktop.dll");
        if (!File.Exists(game)) return $"skipped: no built game at {game}";
        float seconds = float.TryParse(Environment.GetEnvironmentVariable("SKYVAULT_BENCH_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 3 ? s : 25f;
        int[] levels = Numbers("SKYVAULT_BENCH_LEVELS") ?? Enumerable.Range(1, LevelCatalog.EmbeddedFiles().Count()).ToArray();
        int[] qualities = Numbers("SKYVAULT_BENCH_QUALITIES") ?? new[] { 0, 1, 2, 3 };

        var root = Path.Combine(Path.GetTempPath(), "skyvault-render-levels-" + Guid.NewGuid().ToString("N")[..8]);
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var table = new StringBuilder();
        table.AppendLine($"{seconds:0} s autodriven window runs, ms after the first 2 s; phases are means");
        table.Append("level quality    FPS    p50    p95    p99");
        foreach (var p in Phases) table.Append($" {p,8}");
        table.AppendLine();
        try
        {
            foreach (int level in levels)
                foreach (int q in qualities)
                {
                    table.Append($"{level,5} {q,7} ");
                    table.AppendLine(RunOne(game, root, home, level, q, seconds));
                }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        return "\n" + table.ToString().TrimEnd();
    }

    static string RunOne(string game, string root, string home, int level, int quality, float seconds)
    {
        var dir = Path.Combine(root, $"L{level}-Q{quality}");
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, $"{{\"QualityState\": {quality}}}");
        var report = Path.Combine(dir, "report.json");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--profile", Path.Combine(dir, "profile"), "--load-prefs", prefs, "--seed", "3", "--scene", LevelCatalog.SceneName(level),
                     "--autodrive", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--report", report })
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        using var p = Process.Start(psi)!;
        // Drain both pipes so a chatty run never blocks on a full one.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)(seconds * 1000) + 120_000)) { p.Kill(true); return "did not end in time"; }
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(report))
            return $"failed (exit {p.ExitCode}): {LastLine(errors.Result) ?? LastLine(output.Result)}";
        var ft = JsonNode.Parse(File.ReadAllText(report))!["frameTimes"]!;
        double mean = (double)ft["meanMs"]!;
        var line = new StringBuilder();
        line.Append(FormattableString.Invariant($"{(mean > 0 ? 1000.0 / mean : 0),6:0.0} {(double)ft["p50Ms"]!,6:0.0} {(double)ft["p95Ms"]!,6:0.0} {(double)ft["p99Ms"]!,6:0.0}"));
        var phases = ft["phases"]!.AsObject();
        foreach (var name in Phases)
            line.Append(phases[name] is { } ph ? FormattableString.Invariant($" {(double)ph["meanMs"]!,8:0.00}") : $" {"-",8}");
        return line.ToString();
    }

    static int[]? Numbers(string variable)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(v)) return null;
        return v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
    }

    static string? LastLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
}
