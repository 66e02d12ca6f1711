/*
 * Runs the game as a separate process with its own profile folder, then checks the timing figures
 * it wrote to the JSON report and the summary it logged. Without a display the test returns early
 * and passes.
 */
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Skyvault.Tests.Desktop;

/// <summary>A window run's frame times carry the window's own phases, in the report and in the closing log line.</summary>
public class FrameTimesWindowTests
{
    readonly ITestOutputHelper _out;
    public FrameTimesWindowTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void A_window_run_reports_render_raster_wait_and_present_beside_the_engine_phases()
    {
        if (!WindowSmokeTests.HasDisplay) { _out.WriteLine("Skipped: DISPLAY is not set (run under xvfb-run to include the window)"); return; }
        var dir = TempDir.Make("window-frametimes");
        try
        {
            var report = Path.Combine(dir, "r.json");
            using var g = new GameProcess(new[] { "--scene", "Gallery", "--seconds", "3.5", "--report", report, "--profile", Path.Combine(dir, "profile") });
            Assert.Equal(0, g.Wait(90));
            var log = g.StdOut + g.StdErr;
            _out.WriteLine(log);

            var ft = JsonNode.Parse(File.ReadAllText(report))!["frameTimes"]!.AsObject();
            // The log line below counts frames after a 2 s warm-up, so a 3.5 s run leaves about
            // 1.5 s to measure.
            Assert.True((long)ft["count"]! > 10, ft.ToJsonString());
            var phases = ft["phases"]!.AsObject();
            foreach (var name in new[] { "update", "ui", "render", "gpuWait", "present" })
                Assert.True(phases[name] is { } p && (double)p["meanMs"]! > 0, $"no {name} time: {ft.ToJsonString()}");
            double sum = phases.Sum(p => (double)p.Value!["meanMs"]!);
            // The sum takes in each phase in the report, not just the five named above. Phases
            // must therefore split the frame without gaps or overlap: one counted twice would push
            // the sum past the 0.02 ms allowance.
            Assert.InRange(sum, (double)ft["meanMs"]! - 0.02, (double)ft["meanMs"]! + 0.02);
            Assert.Contains($"Frame times: {(long)ft["count"]!} frames after 2 s warm-up: p50 ", log);
        }
        finally { TempDir.Delete(dir); }
    }
}
