/*
 * Starts the desktop program in a real window and judges it from outside, by its exit code,
 * output, screenshot and report. The first test launches the process itself and captures both
 * output streams; the second goes through GameProcess with a timed click script. Each run keeps
 * its files in a temporary folder that is deleted whatever the outcome.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Skyvault.Tests.Desktop;

/// <summary>
/// The real executable in a real window (CI runs the tests under xvfb-run). Without a display these
/// tests only write why they did nothing.
/// </summary>
public class WindowSmokeTests
{
    readonly ITestOutputHelper _out;
    public WindowSmokeTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Only this variable is consulted, so a system that does not set it skips the window tests. An
    /// empty value counts as unset.
    /// </summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Prefers the host named by the environment if that file exists, then the running process if
    /// it is dotnet itself. A test runner with its own executable falls through to the bare name,
    /// which the system looks up on the PATH.
    /// </summary>
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    [Fact]
    public void The_game_opens_a_window_and_saves_a_screenshot_that_shows_the_scene()
    {
        if (!HasDisplay) { _out.WriteLine("Skipped: DISPLAY is not set (run under xvfb-run to include the window)"); return; }
        var dir = TempDir.Make("window");
        try
        {
            // The shots folder is not created here, so the program has to make it.
            var png = Path.Combine(dir, "shots", "gallery.png");
            var psi = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                WorkingDirectory = dir,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Skyvault.Desktop.dll"), "--scene", "Gallery",
                         "--screenshot", png + "@1", "--seconds", "1.5", "--profile", Path.Combine(dir, "profile") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are drained while the program runs; a full pipe that nobody reads would
            // block it and make the wait below time out.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(90_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the window run did not end within 90 s"); }
            _out.WriteLine(stdout.Result);
            _out.WriteLine(stderr.Result);

            Assert.Equal(0, p.ExitCode);
            Assert.Contains("Screenshot saved: " + png, stdout.Result + stderr.Result);
            Assert.True(File.Exists(png), "the screenshot is where the option said");
            var (w, h, rgba) = PngReader.Read(png);
            Assert.Equal((1280, 720), (w, h));
            int colours = PngReader.DistinctColours(rgba);
            _out.WriteLine($"{colours} distinct colours");
            // A window that drew nothing would show only a few colours.
            Assert.True(colours >= 20, $"the screenshot looks blank: {colours} colours");
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void A_script_clicks_a_button_by_name_in_the_window()
    {
        if (!HasDisplay) { _out.WriteLine("Skipped: DISPLAY is not set (run under xvfb-run to include the window)"); return; }
        var dir = TempDir.Make("window-script");
        try
        {
            var script = Path.Combine(dir, "click.txt");
            File.WriteAllText(script, "0.3 click Btn_Close\n");
            var report = Path.Combine(dir, "r.json");
            // The click comes at 0.3 and the run ends at 0.7, so the title screen cannot have
            // moved on by itself and only the click explains the menu.
            using var g = new GameProcess(new[] { "--scene", "Startup", "--script", script, "--seconds", "0.7", "--report", report, "--profile", Path.Combine(dir, "profile") });
            Assert.Equal(0, g.Wait(90));
            // The close button loads the menu at once, well before the title screen's own second is up.
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal("Menu_skyvault", doc.RootElement.GetProperty("scene").GetString());
        }
        finally { TempDir.Delete(dir); }
    }
}
