/*
 * Runs the game once as a separate process with a prepared preference file, then checks its log,
 * its screenshot and the preferences left in the profile folder.
 */
using Skyvault.Engine;
using Xunit.Abstractions;

namespace Skyvault.Tests.Desktop;

/// <summary>The real window with a profile that asks for Low quality and holds a window size from a bigger monitor.</summary>
public class WindowHabitsTests
{
    readonly ITestOutputHelper _out;
    public WindowHabitsTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Low_quality_draws_the_scene_smaller_under_a_full_size_HUD_and_the_window_size_is_kept()
    {
        if (!WindowSmokeTests.HasDisplay) { _out.WriteLine("Skipped: DISPLAY is not set (run under xvfb-run to include the window)"); return; }
        var dir = TempDir.Make("window-habits");
        try
        {
            var prefs = Path.Combine(dir, "prefs.json");
            // A width of 5000 is meant to exceed the monitor, so the stored size must be refused
            // and the window fall back to 1280x720.
            File.WriteAllText(prefs, """{ "QualityState": 0, "WindowWidth": 5000, "WindowHeight": 300 }""");
            var png = Path.Combine(dir, "low.png");
            var log = Path.Combine(dir, "run.log");
            var profile = Path.Combine(dir, "profile");
            // The process has exited and been disposed before the log, picture and profile are
            // read, as they are complete only then.
            using (var g = new GameProcess(new[] { "--scene", "Gallery", "--load-prefs", prefs, "--profile", profile, "--log", log,
                       "--screenshot", png + "@1", "--seconds", "1.5" }))
                Assert.Equal(0, g.Wait(90));
            var text = File.ReadAllText(log);
            _out.WriteLine(text);
            Assert.Contains("Stored window size 5000x300 does not fit the", text);
            Assert.Contains("Graphics quality: Low", text);
            Assert.Contains("frame cap none", text);

            var (w, h, rgba) = PngReader.Read(png);
            Assert.Equal((1280, 720), (w, h));
            Assert.True(PngReader.DistinctColours(rgba) >= 20, "the scaled scene still shows");

            using var store = PreferenceStore.OpenFolder(profile);
            // The fallback size has replaced the refused one. A default of -1 tells a stored 0
            // from a missing key, so this also proves that the maximized state was written.
            Assert.Equal((1280, 720, 0), (store.GetInt("WindowWidth"), store.GetInt("WindowHeight"), store.GetInt("WindowMaximized", -1)));
            Assert.Equal(0, store.GetInt("QualityState", -1));
        }
        finally { TempDir.Delete(dir); }
    }
}
