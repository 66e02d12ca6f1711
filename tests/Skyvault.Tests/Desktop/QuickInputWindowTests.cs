using System.Diagnostics;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Skyvault.Tests.Desktop;

/// <summary>
/// Real X input into the real window: xdotool clicks and taps as fast as a person's quickest (press and
/// release a few milliseconds apart) while the game runs at 20 FPS, so both land between two frames.
/// The window gets an X server of its own, so no other test's window can cover it or take the focus.
/// </summary>
public class QuickInputWindowTests
{
    readonly ITestOutputHelper _out;
    public QuickInputWindowTests(ITestOutputHelper output) { _out = output; }

    // The middle of the first level's card on the Zephyrun level strip in a 1280×720 window.
    const int CardX = 187, CardY = 400;

    [Fact]
    public void A_quick_click_on_a_level_and_a_quick_Enter_in_the_garage_start_the_race()
    {
        string? xvfb = OnPath("Xvfb"), xdotool = OnPath("xdotool");
        if (xvfb is null || xdotool is null)
        {
            _out.WriteLine($"Skipped: {(xvfb is null ? "Xvfb" : "xdotool")} is not installed (apt-get install xvfb xdotool to include real X input)");
            return;
        }
        var dir = TempDir.Make("quick-input");
        using var server = StartServer(xvfb, out string display);
        try
        {
            var prefs = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefs, """{ "FrameRateCap": 20, "AdsEnabled": 0 }""");
            var script = Path.Combine(dir, "nav.txt");
            // To the level strip by name; the third line only logs, once the mode page is gone, that the strip is up.
            File.WriteAllLines(script, new[] { "1.0 click Btn_Play", "2.0 click Btn_Zephyrun", "3.0 click Btn_Zephyrun" });
            var report = Path.Combine(dir, "report.json");
            var env = new Dictionary<string, string> { ["DISPLAY"] = display };
            using var game = new GameProcess(new[] { "--profile", Path.Combine(dir, "profile"), "--load-prefs", prefs, "--script", script,
                "--seconds", "16", "--report", report }, env);
            Assert.True(game.WaitForErr("click Btn_Zephyrun: not active", 60), "the level strip did not come up\n" + game.StdErr);

            string window = XDo(xdotool, display, "search", "--sync", "--name", "Skyvault Racing").Split('\n')[0].Trim();
            XDo(xdotool, display, "mousemove", "--window", window, CardX.ToString(), CardY.ToString(), "click", "1");
            Thread.Sleep(1500);   // the garage opens
            XDo(xdotool, display, "key", "Return");
            bool raced = game.WaitForErr("Scene loaded: Quillon Levels New 1", 30);
            Assert.Equal(0, game.Wait(60));
            _out.WriteLine(game.StdErr);
            Assert.True(raced, "the quick click and the quick Enter did not start level 1");
            var json = JsonNode.Parse(File.ReadAllText(report))!;
            Assert.Equal("Quillon Levels New 1", (string?)json["scene"]);
            Assert.DoesNotContain("[error]", game.StdErr);
        }
        finally { TempDir.Delete(dir); }
    }

    static string? OnPath(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (d.Length > 0 && File.Exists(Path.Combine(d, name))) return Path.Combine(d, name);
        return null;
    }

    /// <summary>An X server on a free display number, which it reports itself.</summary>
    static IDisposable StartServer(string xvfb, out string display)
    {
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int n))
        {
            p.Kill();
            throw new Xunit.Sdk.XunitException("Xvfb did not report its display");
        }
        display = ":" + n;
        return new ServerHandle(p);
    }

    sealed class ServerHandle : IDisposable
    {
        readonly Process _p;
        public ServerHandle(Process p) { _p = p; }
        public void Dispose()
        {
            if (!_p.HasExited) { _p.Kill(); _p.WaitForExit(5000); }
            _p.Dispose();
        }
    }

    static string XDo(string xdotool, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(xdotool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} did not finish"); }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output.Result;
    }
}
