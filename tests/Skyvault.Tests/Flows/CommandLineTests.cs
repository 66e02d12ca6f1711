using System.Text.Json;
using Skyvault.Engine;

namespace Skyvault.Tests.Flows;

public class CommandLineTests
{
    static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement;

    [Fact]
    public void First_start_writes_the_ramp_profile_and_a_second_run_leaves_it_alone()
    {
        var dir = TempDir.Make("cli");
        try
        {
            var first = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "10", "--profile", dir, "--dump-prefs");
            Assert.Equal(0, first.Code);
            var prefs = Json(first.Out);
            Assert.Equal(1, prefs.GetProperty("UnlockedLevels").GetInt32());
            Assert.Equal("100000000000000", prefs.GetProperty("UnlockedCars").GetString());
            Assert.Equal(0, prefs.GetProperty("GameCoins").GetInt32());
            Assert.Equal("Yes", prefs.GetProperty("NeedTutorial").GetString());
            Assert.Contains("First start", first.Err);

            var report = Path.Combine(dir, "r.json");
            var second = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "10", "--profile", dir, "--dump-prefs", "--report", report);
            Assert.Equal(0, second.Code);
            Assert.Equal(first.Out, second.Out);
            Assert.DoesNotContain("First start", second.Err);
            var r = Json(File.ReadAllText(report));
            Assert.Equal("Menu_skyvault", r.GetProperty("scene").GetString());
            Assert.Equal(10, r.GetProperty("frames").GetInt32());
            Assert.Equal(0, r.GetProperty("errors").GetInt32());
            Assert.True(r.TryGetProperty("warnings", out _) && r.TryGetProperty("gameSeconds", out _) && r.TryGetProperty("timeScale", out _));
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void A_write_survives_the_process_being_killed_right_after_it()
    {
        var dir = TempDir.Make("kill");
        try
        {
            using (var g = new GameProcess(new[] { "--headless", "--scene", "Menu_skyvault", "--seconds", "600", "--profile", dir }))
            {
                Assert.True(g.WaitForErr("Scene loaded: Menu_skyvault"), g.StdErr);
                g.KillHard();
            }
            using var store = PreferenceStore.OpenFolder(dir);
            Assert.Equal(1, store.GetInt("UnlockedLevels"));
            Assert.Equal("100000000000000", store.GetString("UnlockedCars"));
            Assert.Equal("Yes", store.GetString("NeedTutorial"));
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void A_garbage_prefs_file_is_moved_aside_with_a_warning_and_the_game_runs()
    {
        var dir = TempDir.Make("garbage");
        try
        {
            var junk = new byte[4096];
            new Random(3).NextBytes(junk);
            File.WriteAllBytes(Path.Combine(dir, "prefs.db"), junk);
            var run = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "5", "--profile", dir, "--dump-prefs");
            Assert.Equal(0, run.Code);
            Assert.Contains("[warn]", run.Err);
            Assert.Equal(1, Json(run.Out).GetProperty("UnlockedLevels").GetInt32());
            Assert.Contains(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith("prefs.db.damaged", StringComparison.Ordinal));
        }
        finally { TempDir.Delete(dir); }
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--seconds", "soon")]
    [InlineData("--scene")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--seconds", "1", "--frames", "2")]
    [InlineData("--mode", "Drift")]
    public void Bad_options_print_usage_and_exit_2(params string[] args)
    {
        var run = GameProcess.Run(args);
        Assert.Equal(2, run.Code);
        Assert.Contains("usage:", run.Err);
    }

    [Fact]
    public void Load_prefs_seeds_the_store_with_kinds_and_a_malformed_file_exits_2_naming_it()
    {
        var dir = TempDir.Make("load");
        try
        {
            var seed = Path.Combine(dir, "seed.json");
            File.WriteAllText(seed, """{"GameCoins": 500, "MasterVolume": 0.5, "SelectedMode": "SpeedTrap", "UnlockedLevels": 3}""");
            var run = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "3", "--profile", Path.Combine(dir, "p"), "--load-prefs", seed, "--dump-prefs");
            Assert.Equal(0, run.Code);
            var prefs = Json(run.Out);
            Assert.Equal(500, prefs.GetProperty("GameCoins").GetInt32());
            Assert.Contains("0.5", prefs.GetProperty("MasterVolume").GetRawText());
            Assert.Equal(3, prefs.GetProperty("UnlockedLevels").GetInt32()); // present, so no first-start values
            Assert.False(prefs.TryGetProperty("NeedTutorial", out _));

            var bad = Path.Combine(dir, "bad.json");
            File.WriteAllText(bad, "{\"GameCoins\": [1, 2]}");
            var failed = GameProcess.Run("--headless", "--frames", "1", "--profile", Path.Combine(dir, "q"), "--load-prefs", bad);
            Assert.Equal(2, failed.Code);
            Assert.Contains("bad.json", failed.Err);
            Assert.Contains("GameCoins", failed.Err);
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void An_unknown_start_scene_exits_2_and_names_the_known_ones()
    {
        var run = GameProcess.Run("--headless", "--scene", "Nowhere", "--frames", "1", "--profile", TempDir.Make("ns"));
        Assert.Equal(2, run.Code);
        Assert.Contains("Nowhere", run.Err);
        Assert.Contains("Menu_skyvault", run.Err);
    }

    [Fact]
    public void A_script_clicks_a_button_by_its_object_name_and_a_miss_is_logged()
    {
        var dir = TempDir.Make("script");
        try
        {
            var script = Path.Combine(dir, "s.txt");
            File.WriteAllLines(script, new[] { "0.1 click NoSuchButton", "0.2 click Btn_Close" });
            var report = Path.Combine(dir, "r.json");
            var run = GameProcess.Run("--headless", "--scene", "Startup", "--seconds", "0.5", "--profile", Path.Combine(dir, "p"), "--script", script, "--report", report);
            Assert.Equal(0, run.Code);
            Assert.Equal("Menu_skyvault", Json(File.ReadAllText(report)).GetProperty("scene").GetString());
            Assert.Contains("click: no active, interactable object named NoSuchButton", run.Err);

            File.WriteAllLines(script, new[] { "0.1 honk" });
            var bad = GameProcess.Run("--headless", "--frames", "1", "--profile", Path.Combine(dir, "p"), "--script", script);
            Assert.Equal(2, bad.Code);
            Assert.Contains("s.txt:1", bad.Err);
        }
        finally { TempDir.Delete(dir); }
    }
}
