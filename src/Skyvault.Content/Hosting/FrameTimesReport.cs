using System.Text.Json.Nodes;
using Skyvault.Engine;

namespace Skyvault.Content.Hosting;

/// <summary>
/// The report's "frameTimes": wall-clock milliseconds of the frames after the warm-up, whole and by phase.
/// A phase that never ran (the window's render, raster wait and present in a headless run) is left out.
/// </summary>
public static class FrameTimesReport
{
    public static JsonObject Build() => Build(FrameTimeLog.Summarize());

    public static JsonObject Build(FrameTimeSummary s)
    {
        var o = new JsonObject
        {
            ["warmupSecondsExcluded"] = FrameTimeLog.WarmupSeconds,
            ["count"] = s.Count,
        };
        Put(o, s.Frame, withMax: true);
        var phases = new JsonObject();
        for (int p = 0; p < FrameTimer.PhaseCount; p++)
        {
            var phase = (FramePhase)p;
            if (!s.Has(phase)) continue;
            var f = new JsonObject();
            Put(f, s[phase], withMax: false);
            phases[FrameTimeSummary.NameOf(phase)] = f;
        }
        o["phases"] = phases;
        return o;
    }

    static void Put(JsonObject o, FrameTimeFigures f, bool withMax)
    {
        o["p50Ms"] = Math.Round(f.P50, 3);
        o["p95Ms"] = Math.Round(f.P95, 3);
        o["p99Ms"] = Math.Round(f.P99, 3);
        o["meanMs"] = Math.Round(f.Mean, 3);
        if (withMax) o["maxMs"] = Math.Round(f.Max, 3);
    }
}
