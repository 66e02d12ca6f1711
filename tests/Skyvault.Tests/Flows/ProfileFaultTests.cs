/*
 * Runs the built game as a separate process on a profile that is held open elsewhere, read-only,
 * on a full disk or not a regular file, and judges it by exit code, standard output and standard
 * error. Seed writes a known profile through PreferenceStore, the test then sets up the fault, and
 * AssertRunShowsProfile starts the game and compares the dumped values. Seeding needs a writable
 * store, so the fault has to come after it.
 */
using System.Text.Json;
using Skyvault.Engine;
using Skyvault.Tests.Engine.Prefs;

namespace Skyvault.Tests.Flows;

/// <summary>The built game started on a profile it cannot write, or on something that is not one: it shows what it can and runs.</summary>
public class ProfileFaultTests
{
    static void Seed(string dir)
    {
        // Disposed on return, so the store is closed before the game or another handle opens the
        // folder.
        using var s = PreferenceStore.OpenFolder(dir);
        s.SetInt("GameCoins", 4321);
        s.SetString("UnlockedCars", "110100000000000");
        s.SetInt("UnlockedLevelsSpeedTrap", 6);
        s.SetInt("UnlockedLevels", 1);     // a profile that has been through its first start
    }

    /// <summary>A short run of the menu; the dump must show the seeded profile, stderr one warning about it.</summary>
    static void AssertRunShowsProfile(string dir, string reason)
    {
        // The dump goes to standard output and the log to standard error, which is why the output
        // can be parsed whole as JSON.
        var run = GameProcess.Run("--headless", "--scene", "Menu_skyvault", "--frames", "10", "--profile", dir, "--dump-prefs");
        Assert.Equal(0, run.Code);
        var prefs = JsonDocument.Parse(run.Out).RootElement;
        Assert.Equal(4321, prefs.GetProperty("GameCoins").GetInt32());
        Assert.Equal("110100000000000", prefs.GetProperty("UnlockedCars").GetString());
        Assert.Equal(6, prefs.GetProperty("UnlockedLevelsSpeedTrap").GetInt32());
        Assert.DoesNotContain("First start", run.Err);      // the profile was read, not taken for a new one
        var warning = Assert.Single(run.Err.Split('\n'), l => l.StartsWith("[warn]", StringComparison.Ordinal));
        Assert.Contains("is open read-only", warning);
        Assert.Contains(reason, warning);
        Assert.DoesNotContain("[error]", run.Err);
    }

    [Fact]
    public void A_second_copy_of_the_game_shows_the_players_progress_and_leaves_the_file_to_the_first()
    {
        var dir = TempDir.Make("second");
        try
        {
            Seed(dir);
            // Stays open until the test ends, so the game meets a store already in use. The first
            // holder must still be persistent after the game has come and gone.
            using var first = PreferenceStore.OpenFolder(dir);
            Assert.True(first.IsPersistent);
            AssertRunShowsProfile(dir, "another running copy");
            first.SetInt("GameCoins", 5000);
            Assert.True(first.IsPersistent);
        }
        finally { TempDir.Delete(dir); }
    }

    [TmpfsTheory]
    [InlineData(false, "Read-only file system")]
    [InlineData(true, "it cannot be written")]
    public void A_read_only_or_full_disk_shows_the_players_progress(bool full, string reason)
    {
        using var disk = new Tmpfs(256);
        string dir = Path.Combine(disk.Path, "p");
        Seed(dir);
        if (full) disk.Fill(); else disk.MakeReadOnly();
        AssertRunShowsProfile(dir, reason);
    }

    [TmpfsFact]
    public void A_new_profile_on_a_full_disk_starts_and_ends_cleanly()
    {
        using var disk = new Tmpfs(16);
        // Filled before a profile exists, so there is nothing to read and no room to create one.
        disk.Fill();
        var run = GameProcess.Run("--headless", "--profile", Path.Combine(disk.Path, "p"), "--frames", "1", "--dump-prefs");
        Assert.Equal(0, run.Code);
        Assert.DoesNotContain("Unhandled", run.Err);
        Assert.Contains("holds no saved progress", run.Err);
        Assert.Contains("Run ended", run.Err);
    }

    [Fact]
    public void A_named_pipe_as_the_store_does_not_hold_up_the_start()
    {
        // The pipe is made with mkfifo, a Unix command.
        if (OperatingSystem.IsWindows()) return;
        var dir = TempDir.Make("fifo");
        try
        {
            // Opening a pipe for reading normally blocks until a writer appears, and none does
            // here. A game that simply opened the file would hang, and the limited wait below
            // would show it.
            using (var mk = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, PreferenceStore.FileName))) mk.WaitForExit();
            using var g = new GameProcess(["--headless", "--profile", dir, "--frames", "1", "--dump-prefs"]);
            Assert.Equal(0, g.Wait(30));
            Assert.Contains("is a named pipe, not a file", g.StdErr);
            Assert.Equal("{}", g.StdOut.Trim());
        }
        finally { TempDir.Delete(dir); }
    }
}
