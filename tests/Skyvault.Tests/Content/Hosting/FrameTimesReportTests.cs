using System.Diagnostics;
using System.Text.Json.Nodes;
using Skyvault.Content.Hosting;
using Skyvault.Engine;
using Xunit.Abstractions;

namespace Skyvault.Tests.Content.Hosting;

/// <summary>The report's frame times: a headless race writes the whole frame and the phases it has.</summary>
public class FrameTimesReportTests
{
    readonly ITestOutputHelper _out;
    public FrameTimesReportTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void A_headless_race_reports_its_frames_after_the_warm_up_with_the_engine_phases_only()
    {
        using var host = new GameHost("Quillon Levels New 1", seed: 3, autodrive: true);
        host.Seconds(5f);
        var ft = RunReport.Build()["frameTimes"]!.AsObject();
        _out.WriteLine(ft.ToJsonString());

        Assert.Equal(FrameTimeLog.WarmupSeconds, (float)ft["warmupSecondsExcluded"]!);
        // 300 frames of 1/60 s; the first 2 s (120 frames) are the warm-up.
        Assert.Equal(180, (long)ft["count"]!);
        AssertOrdered(ft);
        Assert.True((double)ft["maxMs"]! >= (double)ft["p99Ms"]!);

        var phases = ft["phases"]!.AsObject();
        foreach (var name in new[] { "update", "physics", "ui" })
        {
            Assert.True(phases.ContainsKey(name), $"no {name} phase");
            AssertOrdered(phases[name]!.AsObject());
        }
        // The race steps cars every frame: physics is never free.
        Assert.True((double)phases["physics"]!["meanMs"]! > 0);
        foreach (var windowOnly in new[] { "render", "gpuWait", "present", "devices" }) Assert.False(phases.ContainsKey(windowOnly), $"{windowOnly} in a headless run");
        // Each moment of a frame belongs to one phase, so the phase means add up to the frame's.
        double sum = phases.Sum(p => (double)p.Value!["meanMs"]!);
        Assert.InRange(sum, (double)ft["meanMs"]! - 0.01, (double)ft["meanMs"]! + 0.01);
    }

    [Fact]
    public void A_run_shorter_than_the_warm_up_reports_no_frames_and_zero_figures()
    {
        using var host = new GameHost();
        host.Seconds(1f);
        var ft = RunReport.Build()["frameTimes"]!.AsObject();
        Assert.Equal(0, (long)ft["count"]!);
        Assert.Equal(0, (double)ft["p99Ms"]!);
        Assert.Empty(ft["phases"]!.AsObject());
    }

    static void AssertOrdered(JsonObject f)
    {
        double p50 = (double)f["p50Ms"]!, p95 = (double)f["p95Ms"]!, p99 = (double)f["p99Ms"]!, mean = (double)f["meanMs"]!;
        Assert.True(p50 >= 0 && p50 <= p95 && p95 <= p99, $"percentiles out of order: {f.ToJsonString()}");
        Assert.True(mean >= 0);
    }
}
