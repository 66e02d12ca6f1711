/*
 * Exercises PreferenceStore, a typed key-value store that lives in memory or in a SQLite file
 * inside a folder. The tests that check saving write through one store, dispose it, then open the
 * same folder again, so that the second read shows what reached the disk. The tests for bad files
 * put bytes, rows or a version number at folder.Db before opening, then check the store, the files
 * in the folder and the log together. LogCapture sees just the lines that mention its filter and
 * that are written while it is alive, so it has to exist before the open whose messages are
 * counted.
 */
using Microsoft.Data.Sqlite;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Prefs;

public class PreferenceStoreTests
{
    /// <summary>Runs a check against both kinds of store, so memory and file behave the same.</summary>
    static void WithStore(bool onDisk, Action<PreferenceStore> check)
    {
        // Locals declared with using are disposed in reverse order, so the store closes its file
        // before the folder is deleted.
        using var folder = new TempFolder();
        using var store = onDisk ? PreferenceStore.OpenFolder(folder.Path) : PreferenceStore.InMemory();
        // OpenFolder can fall back to memory instead of throwing, so without this line the on-disk
        // case could pass while testing the memory store twice.
        Assert.Equal(onDisk, store.IsPersistent);
        check(store);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Absent_keys_read_the_named_default_or_zero_empty(bool onDisk) => WithStore(onDisk, s =>
    {
        Assert.Equal(0, s.GetInt("Missing"));
        Assert.Equal(0f, s.GetFloat("Missing"));
        Assert.Equal("", s.GetString("Missing"));
        Assert.Equal(10000000, s.GetInt("Missing", 10000000));
        Assert.Equal(2.5f, s.GetFloat("Missing", 2.5f));
        Assert.Equal("VARNO09", s.GetString("Missing", "VARNO09"));
        // Reading with a default must not create the key: after six reads of "Missing" it still
        // has no entry and no kind.
        Assert.False(s.HasKey("Missing"));
        Assert.Null(s.KindOf("Missing"));
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writes_are_visible_at_once_and_keys_are_case_sensitive(bool onDisk) => WithStore(onDisk, s =>
    {
        s.SetInt("GameCoins", 250);
        Assert.Equal(250, s.GetInt("GameCoins", 1));
        s.SetInt("GameCoins", -7);
        Assert.Equal(-7, s.GetInt("GameCoins"));
        // A key that differs in case is a different key, so this reads the plain default 0 and not
        // -7.
        Assert.Equal(0, s.GetInt("gamecoins"));
        Assert.False(s.HasKey("GAMECOINS"));

        s.SetFloat("Volume", 0.75f);
        s.SetString("PlayerName", "Ana");
        // The empty string is an ordinary key; null is the one that is refused, as a later test
        // shows.
        s.SetString("", "empty key is a key");
        Assert.Equal(0.75f, s.GetFloat("Volume"));
        Assert.Equal("Ana", s.GetString("PlayerName"));
        Assert.Equal("empty key is a key", s.GetString(""));
        Assert.Equal(PrefKind.Float, s.KindOf("Volume"));
    });

    [Theory]
    [InlineData(false, "SelectedMode")]
    [InlineData(false, "BodyEffect")]
    [InlineData(true, "SelectedMode")]
    [InlineData(true, "BodyEffect")]
    public void A_write_replaces_the_kind_and_other_getters_read_their_default(bool onDisk, string key) => WithStore(onDisk, s =>
    {
        // While the key holds a string, the number getters hand back the caller's default (1 and
        // 4) and do not throw or try to parse.
        s.SetString(key, "SpeedTrap");
        Assert.Equal(1, s.GetInt(key, 1));
        Assert.Equal(4f, s.GetFloat(key, 4f));
        Assert.Equal("SpeedTrap", s.GetString(key, "x"));

        // The int takes the place of the string completely: GetString gives its default, neither
        // the old "SpeedTrap" nor the text "3".
        s.SetInt(key, 3);
        Assert.Equal("", s.GetString(key));
        Assert.Equal("dflt", s.GetString(key, "dflt"));
        Assert.Equal(0f, s.GetFloat(key));
        Assert.Equal(3, s.GetInt(key));
        Assert.Equal(PrefKind.Int, s.KindOf(key));

        // 3f has the same numeric value as the int 3, yet GetInt now reads 0, because a getter
        // answers only for the kind that was written last.
        s.SetFloat(key, 3f);
        Assert.Equal(0, s.GetInt(key));
        Assert.Equal(3f, s.GetFloat(key));
        // Three writes of three kinds leave one entry, not one for each kind.
        Assert.Single(s.Entries(), e => e.Key == key);
    });

    [Fact]
    public void Null_key_throws_and_null_string_stores_empty()
    {
        using var s = PreferenceStore.InMemory();
        Assert.Throws<ArgumentNullException>(() => s.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => s.GetString(null!, "d"));
        Assert.Throws<ArgumentNullException>(() => s.SetFloat(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => s.HasKey(null!));
        // A null value is stored as a real, empty string entry. That is why the read below gives
        // "" and not the supplied "default".
        s.SetString("Name", null!);
        Assert.Equal(PrefKind.String, s.KindOf("Name"));
        Assert.Equal("", s.GetString("Name", "default"));
    }

    [Fact]
    public void Every_kind_survives_closing_and_reopening_the_folder()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        string longText = new string('7', 5000);
        // The block disposes the first store before the folder is opened again. A store that is
        // still open holds the file, and the second one would come up read-only.
        using (var s = PreferenceStore.OpenFolder(folder.Path))
        {
            Assert.Equal(folder.Db, s.FilePath);
            s.SetInt("UnlockedLevels", 12);
            s.SetInt("Min", int.MinValue);
            s.SetFloat("BestTimeFloatCircuit1", 83.27f);
            s.SetString("UnlockedCars", "100000000000000");
            s.SetString("Name", "Zoë 🚗 \"quoted\"\n");
            s.SetString("Long", longText);
            // Two kinds written to one key: after the reopen only the later int may remain, so the
            // replacement has to happen in the file as well as in memory.
            s.SetString("SelectedMode", "Zephyrun");
            s.SetInt("SelectedMode", 2);
        }
        using (var s = PreferenceStore.OpenFolder(folder.Path))
        {
            Assert.True(s.IsPersistent);
            Assert.Equal(12, s.GetInt("UnlockedLevels"));
            Assert.Equal(int.MinValue, s.GetInt("Min"));
            Assert.Equal(83.27f, s.GetFloat("BestTimeFloatCircuit1"));
            Assert.Equal("100000000000000", s.GetString("UnlockedCars"));
            Assert.Equal("Zoë 🚗 \"quoted\"\n", s.GetString("Name"));
            Assert.Equal(longText, s.GetString("Long"));
            Assert.Equal(2, s.GetInt("SelectedMode"));
            Assert.Equal("", s.GetString("SelectedMode"));
            // Eight writes went to seven different keys, because SelectedMode was written twice.
            Assert.Equal(7, s.Entries().Count());
        }
        // An ordinary close and reopen has to be silent; a warning here would mean that a good
        // file was taken for a damaged one.
        Assert.Empty(log.Of(LogLevel.Warning));
        Assert.Empty(log.Of(LogLevel.Error));
        Assert.DoesNotContain(folder.Files(), f => f.Contains("damaged"));
    }

    [Fact]
    public void Floats_read_back_bit_exact_after_reopen()
    {
        // Values that a detour through text, or a plain equality check, could change unnoticed:
        // signed zeros, the smallest and largest magnitudes, infinities and NaNs. 16777217 is 2^24
        // + 1, which a float cannot hold, so the literal is already 16777216.
        float[] values =
        [
            0.1f, 1f / 3f, -0f, 0f, float.Epsilon, float.MaxValue, float.MinValue, 1e-40f /* subnormal */,
            16777217f, float.PositiveInfinity, float.NegativeInfinity, float.NaN,
            BitConverter.Int32BitsToSingle(0x7FC12345), // NaN with a payload
        ];
        using var folder = new TempFolder();
        using (var s = PreferenceStore.OpenFolder(folder.Path))
            for (int i = 0; i < values.Length; i++) s.SetFloat("F" + i, values[i]);
        // Bits are compared because -0f equals 0f, and Equals treats NaNs with different payloads
        // as the same. The default 99f is not among the values, so a missing key cannot pass for a
        // stored zero.
        using (var s = PreferenceStore.OpenFolder(folder.Path))
            for (int i = 0; i < values.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(s.GetFloat("F" + i, 99f)));
    }

    [Fact]
    public void Writing_zero_over_negative_zero_is_a_real_change()
    {
        using var folder = new TempFolder();
        using (var s = PreferenceStore.OpenFolder(folder.Path))
        {
            // -0f == 0f is true, so a store that skipped writes of an "equal" value would leave
            // the negative zero in the file. The sign is read after reopening, since memory alone
            // would not show that.
            s.SetFloat("Z", -0f);
            s.SetFloat("Z", 0f);
        }
        using (var s = PreferenceStore.OpenFolder(folder.Path))
            Assert.False(float.IsNegative(s.GetFloat("Z")));
    }

    /// <summary>Damaged files; the last one still has rows to carry over (every row there is 200 a's).</summary>
    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "random bytes", path => File.WriteAllBytes(path, RandomBytes(8192, 1)) },
        { "text", path => File.WriteAllText(path, string.Concat(Enumerable.Repeat("not a database\n", 300))) },
        { "three bytes", path => File.WriteAllBytes(path, [1, 2, 3]) },
        { "sqlite header then garbage", path => File.WriteAllBytes(path, [.. "SQLite format 3\0"u8, .. RandomBytes(8000, 2)]) },
        { "random bytes with a wal", path =>
            {
                File.WriteAllBytes(path, RandomBytes(4096, 3));
                // SQLite looks for its write-ahead log under the database name plus "-wal", so
                // this stray file belongs to the damaged database and has to move with it.
                File.WriteAllBytes(path + "-wal", RandomBytes(1000, 4));
            } },
        { "other table", path => MakeDb(path, "CREATE TABLE highscores(name TEXT, score INTEGER)") },
        { "prefs with other columns", path => MakeDb(path, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT)") },
        { "truncated database", path =>
            {
                // Fills 3000 rows, enough to span many pages, each with a string of 200 a's, so
                // that cutting the file leaves some rows readable and some lost.
                MakeDb(path, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER, f REAL, s TEXT) WITHOUT ROWID",
                    "WITH RECURSIVE n(x) AS (SELECT 1 UNION ALL SELECT x+1 FROM n WHERE x<3000) INSERT INTO prefs SELECT 'k'||x, 2, NULL, NULL, printf('%.200c', 'a') FROM n");
                using var f = new FileStream(path, FileMode.Open);
                // MakeDb has closed its connection by now, so the complete file is on disk and is
                // cut to half its length.
                f.SetLength(f.Length / 2);
            } },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_one_warning_and_the_game_starts_fresh(string what, Action<string> damage)
    {
        using var folder = new TempFolder();
        damage(folder.Db);
        // Bytes and the presence of a -wal file are noted before the open, because opening moves
        // both away from this path.
        byte[] original = File.ReadAllBytes(folder.Db);
        bool hadWal = File.Exists(folder.Db + "-wal");
        using var log = new LogCapture(folder.Path);

        using (var s = PreferenceStore.OpenFolder(folder.Path))
        {
            Assert.True(s.IsPersistent, what);
            var carried = s.Entries().ToList();
            // Half the file is gone, so about half of the 3000 rows can be rescued. The count is a
            // range because rows are lost by the page and not one at a time.
            if (what == "truncated database") Assert.InRange(carried.Count, 1000, 1600);
            else Assert.Empty(carried);
            // A rescued row must be whole: a shortened or garbled value would fail here.
            Assert.All(carried, e => Assert.Equal(new string('a', 200), e.Value));
            Assert.Equal(10000000, s.GetInt("TotalCoins", 10000000));
            // This write has to land in the new file that replaced the damaged one, which the
            // reopen further down proves.
            s.SetInt("UnlockedLevels", 1);
        }

        string warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Empty(log.Of(LogLevel.Error));
        // The pattern also matches the -wal and -shm companions of the moved file, so they are
        // filtered out to leave the database alone.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(folder.Db, warning);
        Assert.Contains(aside, warning);
        // The damaged file is kept byte for byte under its new name, even when rows were rescued
        // from it.
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(hadWal, File.Exists(aside + "-wal"));

        using (var s = PreferenceStore.OpenFolder(folder.Path))
            Assert.Equal(1, s.GetInt("UnlockedLevels"));
        // Still the same single warning: the replacement file opens as a healthy one and is not
        // moved aside in turn.
        Assert.Single(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_get_different_names()
    {
        using var folder = new TempFolder();
        for (int round = 0; round < 2; round++)
        {
            File.WriteAllBytes(folder.Db, RandomBytes(4096, round));
            // Opening is enough to move the file aside. Disposing at once releases the fresh
            // database, so the next round can overwrite it with new garbage.
            PreferenceStore.OpenFolder(folder.Path).Dispose();
        }
        // The second move must pick another name even when both fall within one second, otherwise
        // it would collide with the first.
        Assert.Equal(2, Directory.GetFiles(folder.Path, "prefs.db.damaged-*").Length);
    }

    [Fact]
    public void A_file_from_a_newer_version_is_left_untouched_and_the_run_stays_in_memory()
    {
        using var folder = new TempFolder();
        using (var s = PreferenceStore.OpenFolder(folder.Path)) s.SetInt("GameCoins", 5);
        // Starts from a valid file and changes only its user_version to 2, which the store treats
        // as newer than it can handle.
        MakeDb(folder.Db, "PRAGMA user_version=2");
        byte[] before = File.ReadAllBytes(folder.Db);
        using var log = new LogCapture(folder.Path);

        using (var s = PreferenceStore.OpenFolder(folder.Path))
        {
            Assert.False(s.IsPersistent);
            s.SetInt("GameCoins", 6);
            Assert.Equal(6, s.GetInt("GameCoins"));
        }

        Assert.Contains("newer version", Assert.Single(log.Of(LogLevel.Error)));
        // Newer is not damaged: the file is neither moved nor rewritten, and the 6 set above
        // stayed in memory.
        Assert.Equal(before, File.ReadAllBytes(folder.Db));
        Assert.DoesNotContain(folder.Files(), f => f.Contains("damaged"));
    }

    [Fact]
    public void Unreadable_rows_read_as_defaults_and_the_rest_is_kept()
    {
        using var folder = new TempFolder();
        // The first open creates the prefs table that the raw inserts below need.
        using (var s = PreferenceStore.OpenFolder(folder.Path)) s.SetString("UnlockedCars", "110000000000000");
        // Each row breaks in its own way: a kind that does not exist, text in the integer column,
        // and 9999999999, which is above the 32-bit maximum of 2147483647.
        MakeDb(folder.Db,
            "INSERT INTO prefs VALUES('BadKind', 7, 1, NULL, NULL)",
            "INSERT INTO prefs VALUES('BadInt', 0, 'twelve', NULL, NULL)",
            "INSERT INTO prefs VALUES('TooBig', 0, 9999999999, NULL, NULL)");
        using var log = new LogCapture(folder.Path);

        using var store = PreferenceStore.OpenFolder(folder.Path);
        Assert.True(store.IsPersistent);
        Assert.Equal("110000000000000", store.GetString("UnlockedCars"));
        Assert.Equal(5, store.GetInt("BadInt", 5));
        Assert.Equal(-1, store.GetInt("TooBig", -1));
        // Three bad rows give one line with a count, not three warnings.
        Assert.Contains("3 unreadable entries", Assert.Single(log.Of(LogLevel.Warning)));
    }

    [Fact]
    public void A_second_store_on_the_same_folder_shows_the_saved_values_read_only_with_one_warning()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        // Stays open while the second store is opened, which is what makes the file count as in
        // use.
        using var first = PreferenceStore.OpenFolder(folder.Path);
        first.SetInt("GameCoins", 100);
        first.SetString("UnlockedCars", "110000000000000");

        using (var second = PreferenceStore.OpenFolder(folder.Path))
        {
            Assert.False(second.IsPersistent);
            Assert.True(second.IsReadOnly);
            Assert.Null(second.FilePath);
            Assert.Equal(100, second.GetInt("GameCoins"));
            Assert.Equal("110000000000000", second.GetString("UnlockedCars"));
            // Read-only applies to the file, not to the caller: the write succeeds and reads back,
            // but only in this store's own memory.
            second.SetInt("GameCoins", 999);
            Assert.Equal(999, second.GetInt("GameCoins"));
        }

        string warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Contains("is in use by another running copy of Skyvault Racing", warning);
        Assert.Contains(folder.Db, warning);
        Assert.Contains("will not be saved", warning);
        Assert.Empty(log.Of(LogLevel.Error));

        // The first copy is unharmed and still saving; the second one's change never reached the file.
        first.SetInt("UnlockedLevels", 4);
        Assert.Equal(100, first.GetInt("GameCoins"));
        // Closed by hand so that the third store can take over the file. The using disposes it
        // again at the end, which is harmless because Dispose may be called twice.
        first.Dispose();
        using var third = PreferenceStore.OpenFolder(folder.Path);
        Assert.True(third.IsPersistent);
        Assert.Equal(100, third.GetInt("GameCoins"));
        Assert.Equal(4, third.GetInt("UnlockedLevels"));
    }

    [Fact]
    public void A_write_the_disk_refuses_is_logged_once_and_the_run_goes_on_in_memory()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        using (var s = PreferenceStore.OpenFolder(folder.Path))
        {
            s.SetInt("GameCoins", 1);
            // The file may not grow any more: a full disk.
            using (var cmd = s.ConnectionForTests!.CreateCommand())
            {
                // The page limit belongs to a connection and is not saved in the file, so it has
                // to be set on the store's own connection. With the limit equal to the current
                // page count, the file cannot grow.
                cmd.CommandText = "PRAGMA page_count";
                long pages = (long)cmd.ExecuteScalar()!;
                cmd.CommandText = $"PRAGMA max_page_count={pages}";
                cmd.ExecuteNonQuery();
            }
            // 100,000 characters need new pages, so SQLite refuses the write. The store keeps the
            // value in memory and stops being persistent.
            s.SetString("Big", new string('x', 100_000));
            Assert.False(s.IsPersistent);
            Assert.Equal(100_000, s.GetString("Big").Length);
            // Once saving has failed, later writes stay in memory too, even small ones. The reopen
            // below therefore finds 1, the last value saved before the failure, and not 2.
            s.SetInt("GameCoins", 2);
            Assert.Equal(2, s.GetInt("GameCoins"));
        }
        Assert.Contains("could not save", Assert.Single(log.Of(LogLevel.Error)));

        using var reopened = PreferenceStore.OpenFolder(folder.Path);
        Assert.Equal(1, reopened.GetInt("GameCoins"));
        Assert.False(reopened.HasKey("Big"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_an_in_memory_store_and_an_error()
    {
        using var folder = new TempFolder();
        // A regular file stands where a parent folder is needed, so creating "prefs" beneath it
        // must fail.
        string blocker = Path.Combine(folder.Path, "file");
        File.WriteAllText(blocker, "x");
        string impossible = Path.Combine(blocker, "prefs");
        using var log = new LogCapture(impossible);

        using var s = PreferenceStore.OpenFolder(impossible);
        Assert.False(s.IsPersistent);
        s.SetInt("GameCoins", 1);
        Assert.Equal(1, s.GetInt("GameCoins"));
        Assert.Single(log.Of(LogLevel.Error));
    }

    [Fact]
    public void Entries_list_every_key_once_sorted_ordinally_with_kind_and_value()
    {
        using var s = PreferenceStore.InMemory();
        s.SetString("b", "two");
        s.SetInt("B", 1);
        s.SetFloat("a", 0.5f);
        s.SetInt("a", 3);
        s.SetFloat("_", 1.5f);

        // Ordinal order goes by character code: B is 66, _ is 95, a is 97 and b is 98. The key "a"
        // was written as a float and then as an int, and shows up once with the later value.
        Assert.Equal(
            [("B", PrefKind.Int, (object)1), ("_", PrefKind.Float, 1.5f), ("a", PrefKind.Int, 3), ("b", PrefKind.String, "two")],
            s.Entries().ToArray());
    }

    [Theory]
    [InlineData("/data/xdg", "/home/ana", "/data/xdg/skyvault")]
    [InlineData("relative/xdg", "/home/ana", "/home/ana/.local/share/skyvault")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/skyvault")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/skyvault")]
    public void Default_folder_follows_xdg_data_home_else_home(string? xdg, string home, string expected)
    {
        // The expected paths use forward slashes and Unix folders, so the cases do not apply on
        // Windows.
        if (OperatingSystem.IsWindows()) return;
        // Variables are looked up through a delegate, so the real environment stays untouched.
        // Only an absolute XDG_DATA_HOME counts: "relative/xdg" is passed over just like an empty
        // or unset one, and HOME is used.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, PreferenceStore.DefaultFolder(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void Use_after_dispose_throws()
    {
        var s = PreferenceStore.InMemory();
        s.Dispose();
        // A second Dispose must do nothing; only reads and writes after it throw.
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.SetInt("a", 1));
        Assert.Throws<ObjectDisposedException>(() => s.GetInt("a"));
    }

    /// <summary>
    /// A fixed seed yields the same bytes on each run, so a failure can be repeated.
    /// </summary>
    static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    static void MakeDb(string path, params string[] sql)
    {
        // With pooling on, a closed connection could keep the file open and disturb the later
        // reads, moves and opens. A store on the same path has to be disposed before this is
        // called.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        foreach (string s in sql)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = s;
            cmd.ExecuteNonQuery();
        }
    }
}
