using System.Text.Json;
using System.Text.Json.Nodes;
using Skyvault.Engine;

namespace Skyvault.Content.Hosting;

/// <summary>The JSON report written on exit (--report). Subsystems add sections by name.</summary>
public static class RunReport
{
    static readonly List<(string Name, Func<JsonNode?> Build)> Sections = new();

    /// <summary>Adds (or replaces) a named section, built when the report is written.</summary>
    public static void AddSection(string name, Func<JsonNode?> build)
    {
        Sections.RemoveAll(s => s.Name == name);
        Sections.Add((name, build));
    }

    public static JsonObject Build()
    {
        var o = new JsonObject
        {
            ["scene"] = SceneManager.GetActiveScene().name,
            ["frames"] = Time.frameCount,
            ["gameSeconds"] = Math.Round(Time.unscaledTime, 3),
            ["scaledSeconds"] = Math.Round(Time.time, 3),
            ["timeScale"] = Time.timeScale,
            ["errors"] = Log.Errors,
            ["warnings"] = Log.Warnings,
            ["seed"] = Rng.CurrentSeed,
            ["frameTimes"] = FrameTimesReport.Build(),
        };
        foreach (var (name, build) in Sections)
        {
            try { o[name] = build(); }
            catch (Exception e) { Log.Error($"Report section \"{name}\" failed: {e.Message}"); }
        }
        // Counted after the sections, so a failing section shows up in its own report.
        o["errors"] = Log.Errors;
        o["warnings"] = Log.Warnings;
        return o;
    }

    public static void Write(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Build().ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
