/*
 * Starts the built game as a separate process and judges it by what a caller can see: exit code,
 * standard output, standard error and the files it leaves. GameProcess.Run waits for the end and
 * returns Code, Out and Err, while a GameProcess made directly stays alive so a test can wait for
 * a log line and then kill or signal it. Tests that need files use a folder from TempDir, with the
 * profile in it or in a sub-folder, so no test depends on another's preferences. The exit codes
 * form a contract: 0 for a completed run, 2 for a refused one, 3 for a report that could not be
 * written, and 128 plus the number for a signal.
 */
using System.Text.Json;
using Skyvault.Engine;

namespace Skyvault.Tests.Flows;

public class CommandLineTests
{
    /// <summary>
    /// Parse throws on anything but a single JSON value, so parsing Out also proves that no log
    /// text is mixed into standard output. The document is not disposed because the returned
    /// element still reads from it.
    /// </summary>
    static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement;

    [Fact]
    public void First_start_writes_the_ramp_profile_and_a_second_run_leaves_it_alone()
    {
        var dir = TempDir.Make("cli");
        try
        {
            // The frame count makes the run end by itself, and --dump-prefs puts the stored
            // preferences on standard output.
            var first = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "10", "--profile", dir, "--dump-prefs");
            Assert.Equal(0, first.Code);
            var prefs = Json(first.Out);
            Assert.Equal(1, prefs.GetProperty("UnlockedLevels").GetInt32());
            // One digit per car, 15 in all: the leading 1 marks car one as owned, the zeros are
            // locked cars.
            Assert.Equal("100000000000000", prefs.GetProperty("UnlockedCars").GetString());
            Assert.Equal(0, prefs.GetProperty("GameCoins").GetInt32());
            Assert.Equal("Yes", prefs.GetProperty("NeedTutorial").GetString());
            Assert.Contains("First start", first.Err);

            var report = Path.Combine(dir, "r.json");
            var second = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "10", "--profile", dir, "--dump-prefs", "--report", report);
            Assert.Equal(0, second.Code);
            // Comparing the whole text catches a changed, added or missing key, and it also needs
            // the dump to keep a stable key order.
            Assert.Equal(first.Out, second.Out);
            Assert.DoesNotContain("First start", second.Err);
            var r = Json(File.ReadAllText(report));
            Assert.Equal("Menu_skyvault", r.GetProperty("scene").GetString());
            Assert.Equal(10, r.GetProperty("frames").GetInt32());
            Assert.Equal(0, r.GetProperty("errors").GetInt32());
            // These values are only required to be present; the test does not pin what they are.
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
            // 600 seconds is far longer than the test needs, so the process is still running when
            // it is killed.
            using (var g = new GameProcess(new[] { "--headless", "--scene", "Menu_skyvault", "--seconds", "600", "--profile", dir }))
            {
                // The kill must wait for this line, because the test counts on the first-start
                // values having been stored by the time the scene is loaded.
                Assert.True(g.WaitForErr("Scene loaded: Menu_skyvault"), g.StdErr);
                g.KillHard();
            }
            // The store is opened directly instead of through another game run, which would write
            // first-start values itself and hide a loss. It is closed at the end of the try block,
            // before the folder is deleted.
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
            // The fixed seed gives the same junk bytes on each run, so a failure can be repeated.
            new Random(3).NextBytes(junk);
            File.WriteAllBytes(Path.Combine(dir, "prefs.db"), junk);
            var run = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "5", "--profile", dir, "--dump-prefs");
            Assert.Equal(0, run.Code);
            Assert.Contains("[warn]", run.Err);
            // A first-start value in the dump shows that a new store took the place of the junk.
            Assert.Equal(1, Json(run.Out).GetProperty("UnlockedLevels").GetInt32());
            // Only the start of the name is checked, which leaves room for a suffix after
            // "damaged".
            Assert.Contains(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith("prefs.db.damaged", StringComparison.Ordinal));
        }
        finally { TempDir.Delete(dir); }
    }

    /// <summary>
    /// Each row is the whole command line, with nothing added. Among the rows are an unknown
    /// option, a word where a number belongs, an option without its value, and a run length given
    /// both in seconds and in frames.
    /// </summary>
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
            // The seed mixes a whole number, a fraction and a string, so each kind has to be
            // recognised from the JSON.
            File.WriteAllText(seed, """{"GameCoins": 500, "MasterVolume": 0.5, "SelectedMode": "SpeedTrap", "UnlockedLevels": 3}""");
            // The profile is a sub-folder that does not exist yet, which keeps the seed file
            // outside the store it fills.
            var run = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "3", "--profile", Path.Combine(dir, "p"), "--load-prefs", seed, "--dump-prefs");
            Assert.Equal(0, run.Code);
            var prefs = Json(run.Out);
            Assert.Equal(500, prefs.GetProperty("GameCoins").GetInt32());
            // The raw text is searched rather than compared, so 0.5 may be written with more
            // digits.
            Assert.Contains("0.5", prefs.GetProperty("MasterVolume").GetRawText());
            Assert.Equal(3, prefs.GetProperty("UnlockedLevels").GetInt32()); // present, so no first-start values
            Assert.False(prefs.TryGetProperty("NeedTutorial", out _));

            var bad = Path.Combine(dir, "bad.json");
            // An array is no kind a preference can hold. The message has to name both the file and
            // the key, so the user can find the entry.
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
        // This scene was not asked for, so its name can only come from the list of known scenes in
        // the message.
        Assert.Contains("Menu_skyvault", run.Err);
    }

    [Fact]
    public void A_script_clicks_a_button_by_its_object_name_and_a_miss_is_logged()
    {
        var dir = TempDir.Make("script");
        try
        {
            var script = Path.Combine(dir, "s.txt");
            // Each line is a time in seconds, an action and its argument. The miss comes first, so
            // the run also shows that a failed click does not end it.
            File.WriteAllLines(script, new[] { "0.1 click NoSuchButton", "0.2 click Btn_Close" });
            var report = Path.Combine(dir, "r.json");
            var run = GameProcess.Run("--headless", "--scene", "Startup", "--seconds", "0.5", "--profile", Path.Combine(dir, "p"), "--script", script, "--report", report);
            Assert.Equal(0, run.Code);
            // The run starts in Startup, so the report must give the scene at the end of the run
            // and not the one asked for.
            Assert.Equal("Menu_skyvault", Json(File.ReadAllText(report)).GetProperty("scene").GetString());
            Assert.Contains("click: no active, interactable object named NoSuchButton", run.Err);

            // The same file is rewritten with an unknown action. The expected "s.txt:1" is the
            // file name and a line number counted from 1.
            File.WriteAllLines(script, new[] { "0.1 honk" });
            var bad = GameProcess.Run("--headless", "--frames", "1", "--profile", Path.Combine(dir, "p"), "--script", script);
            Assert.Equal(2, bad.Code);
            Assert.Contains("s.txt:1", bad.Err);
        }
        finally { TempDir.Delete(dir); }
    }

    /// <summary>Every file of a folder with its bytes and last write time ("absent" when there is no folder).</summary>
    static string Snapshot(string dir) => !Directory.Exists(dir) ? "absent" : string.Join("\n",
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(f =>
            File.Exists(f) ? $"{f} {File.GetLastWriteTimeUtc(f):O} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}" : $"{f}/"));

    // {in} is a folder of inputs: kind.json seeds "GameCoins": "lots", bad.txt is a script with an unknown
    // action, big.txt a script with a good line; "folder" is a sub-folder. Every run names the profile folder.
    [Theory]
    [InlineData("\"GameCoins\" must be a whole number, got a string", "--load-prefs", "{in}/kind.json")]
    [InlineData("--load-prefs {in}/none.json: no such preferences file", "--load-prefs", "{in}/none.json")]
    [InlineData("--load-prefs {in}/folder: that is a folder, not a preferences file", "--load-prefs", "{in}/folder")]
    [InlineData("bad.txt:1: unknown action", "--script", "{in}/bad.txt", "--load-prefs", "{in}/good.json")]
    [InlineData("--script {in}/none.txt: no such script", "--script", "{in}/none.txt", "--load-prefs", "{in}/good.json")]
    [InlineData("--script {in}/folder: that is a folder, not a script", "--script", "{in}/folder")]
    [InlineData("--report {in}/folder: that is a folder; give a file name", "--report", "{in}/folder")]
    [InlineData("is a file, not a folder", "--report", "{in}/good.json/r.json")]
    [InlineData("Unknown scene \"Nowhere\"", "--scene", "Nowhere", "--load-prefs", "{in}/good.json")]
    [InlineData("--seconds 1e99 is too large; it wants 0 to 86400", "--seconds", "1e99")]
    [InlineData("--seed 99999999999 is too large; at most 2147483647", "--seed", "99999999999")]
    [InlineData("--frames -3 is too small; at least 0", "--frames", "-3")]
    public void A_refused_run_exits_2_saying_what_is_wrong_once_and_leaves_the_profile_untouched(string message, params string[] args)
    {
        var dir = TempDir.Make("refused");
        try
        {
            string inputs = Path.Combine(dir, "in"), profile = Path.Combine(dir, "p"), fresh = Path.Combine(dir, "fresh");
            Directory.CreateDirectory(Path.Combine(inputs, "folder"));
            // The valid MasterVolume stands before the faulty GameCoins, so a loader that stored
            // entries while still checking them would leave a trace in the profile.
            File.WriteAllText(Path.Combine(inputs, "kind.json"), """{"MasterVolume": 0.5, "GameCoins": "lots"}""");
            // A valid seed for the rows whose script or scene is faulty: if its 777 coins reached
            // the profile, the seed was stored before the other options were checked.
            File.WriteAllText(Path.Combine(inputs, "good.json"), """{"GameCoins": 777}""");
            File.WriteAllLines(Path.Combine(inputs, "bad.txt"), new[] { "0.1 honk" });
            // A good run first fills the profile, so the refused runs have real content they could
            // damage.
            Assert.Equal(0, GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "2", "--profile", profile).Code);
            string before = Snapshot(profile);

            // Attribute arguments must be constants, so the rows carry {in} and the real folder is
            // put in here.
            var full = args.Select(a => a.Replace("{in}", inputs)).ToArray();
            // Each row runs twice: once against the filled profile and once against a folder that
            // does not exist and must not be created.
            foreach (var p in new[] { profile, fresh })
            {
                // The row's options come last and may repeat one given here: --frames -3 follows
                // --frames 5 and must still be checked. The --seconds 1e99 row also clashes with
                // --frames, yet the message about its size is the one expected.
                var run = GameProcess.Run(new[] { "--headless", "--scene", "Menu_skyvault", "--frames", "5", "--profile", p }.Concat(full).ToArray());
                Assert.Equal(2, run.Code);
                var said = message.Replace("{in}", inputs);
                // Splitting on the message gives one piece more than its occurrences: 2 pieces
                // mean it was said once, 1 means it is missing, 3 means it was repeated.
                Assert.True(run.Err.Split(said).Length == 2, $"\"{said}\" once in:\n{run.Err}");
                // These two fragments belong to the runtime's own file errors; the game has to
                // explain the problem in its own words instead.
                Assert.DoesNotContain("Could not find", run.Err);
                Assert.DoesNotContain("denied", run.Err);
            }
            // Write times are part of the snapshot, so rewriting a file with identical bytes fails
            // too.
            Assert.Equal(before, Snapshot(profile));
            Assert.Equal("absent", Snapshot(fresh));
        }
        finally { TempDir.Delete(dir); }
    }

    // SIGINT to a child that inherited "ignore" (the test run is a background job) rightly does nothing.
    [Theory]
    [InlineData("TERM", 15, 143)]
    [InlineData("INT", 2, 130)]
    [InlineData("HUP", 1, 129)]
    public void A_signal_ends_the_run_cleanly_with_its_report_the_run_ended_line_and_the_shell_exit_code(string signal, int number, int code)
    {
        var dir = TempDir.Make("signal");
        try
        {
            string report = Path.Combine(dir, "r.json"), log = Path.Combine(dir, "game.log"), profile = Path.Combine(dir, "p");
            // 86400 seconds is the largest value the option accepts, so only the signal can end
            // this run within the test.
            using (var g = new GameProcess(new[] { "--headless", "--scene", "Menu_skyvault", "--seconds", "86400", "--profile", profile, "--report", report, "--log", log }))
            {
                Assert.True(g.WaitForErr("Scene loaded: Menu_skyvault"), g.StdErr);
                // The return still disposes the process and deletes the folder, and the case then
                // counts as passed without checking the signal.
                if (g.Ignores(number)) return;
                g.Signal(signal);
                // The code is 128 plus the signal number: TERM is 128 + 15 = 143, INT is 130 and
                // HUP is 129.
                Assert.Equal(code, g.Wait());
                Assert.Contains($"Stopping on SIG{signal}", g.StdErr);
                Assert.Contains("Run ended after", g.StdErr);
                // The log and report are read only after Wait has returned, when the process has
                // finished writing them.
                Assert.Contains("Run ended after", File.ReadAllText(log));
                var r = Json(File.ReadAllText(report));
                Assert.Equal("Menu_skyvault", r.GetProperty("scene").GetString());
                Assert.True(r.GetProperty("frames").GetInt32() > 0);
                Assert.Equal(0, r.GetProperty("errors").GetInt32());
            }
            // The store was closed, not left mid-write: a fresh run opens it without complaint and finds the first-start values.
            var next = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "2", "--profile", profile, "--dump-prefs");
            Assert.Equal(0, next.Code);
            Assert.DoesNotContain("[error]", next.Err);
            // This check carries the proof: a damaged store is moved aside with a warning and
            // replaced by first-start values, so UnlockedLevels would be 1 in that case as well.
            Assert.DoesNotContain("[warn]", next.Err);
            Assert.Equal(1, Json(next.Out).GetProperty("UnlockedLevels").GetInt32());
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void A_report_that_cannot_be_written_exits_3_after_a_full_run()
    {
        // On a system without this device the test passes without checking anything.
        if (!File.Exists("/dev/full")) return;   // the device that fails every write with "disk full"
        var dir = TempDir.Make("noreport");
        try
        {
            var run = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "5", "--profile", dir, "--report", "/dev/full", "--dump-prefs");
            // 3 is kept apart from 2 because the run did take place and only its report failed;
            // the frame count and the dump below confirm that.
            Assert.Equal(3, run.Code);
            Assert.Contains("[error] cannot write the report /dev/full", run.Err);
            Assert.Contains("Run ended after 5 frames", run.Err);
            Assert.Equal(1, Json(run.Out).GetProperty("UnlockedLevels").GetInt32());
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void A_script_time_scale_above_the_cap_warns_with_its_line_and_runs_at_the_cap()
    {
        var dir = TempDir.Make("timescale");
        try
        {
            var script = Path.Combine(dir, "s.txt");
            // 3 is under the cap of 100 and must pass silently, while 500 is over it. Both times
            // fall inside the half-second run.
            File.WriteAllLines(script, new[] { "0.1 timescale 3", "0.2 timescale 500" });
            var report = Path.Combine(dir, "r.json");
            var run = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--seconds", "0.5", "--profile", Path.Combine(dir, "p"), "--script", script, "--report", report);
            Assert.Equal(0, run.Code);
            Assert.Contains("[warn] " + script + ":2: timescale 500 is above the cap of 100; 100 is used", run.Err);
            Assert.DoesNotContain(":1: timescale", run.Err);
            // The report carries the scale in force at the end, set by the second line. 100 has an
            // exact float value, so no tolerance is needed.
            Assert.Equal(100f, Json(File.ReadAllText(report)).GetProperty("timeScale").GetSingle());
        }
        finally { TempDir.Delete(dir); }
    }
}
