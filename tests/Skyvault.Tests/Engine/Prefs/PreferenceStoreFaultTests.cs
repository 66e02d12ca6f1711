/*
 * Writes profiles through PreferenceStore, spoils the files, the disk or the path under them, then
 * opens the folder again and compares what the store shows with what was written. WriteProfile
 * returns the values it stored, and Pages reads SQLite's page headers straight from the bytes, so
 * a test can work out how many rows a ruined page held. Bytes are changed only in files that no
 * store has open. Each LogCapture starts after the fault is in place, so the counted messages come
 * from the opening under test. The cases of an unwritable disk run on a Tmpfs that can be filled
 * or made read-only.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Prefs;

/// <summary>The store against the faults a player's machine can throw at it: damaged pages, full and read-only disks, odd files.</summary>
public class PreferenceStoreFaultTests
{
    // ---- a damaged page ----

    /// <summary>A profile of 307 keys of every kind, a few long enough to spill onto overflow pages.</summary>
    static Dictionary<string, object> WriteProfile(PreferenceStore s, string prefix, int count)
    {
        // Values are kept boxed as int, float or string, so a later comparison fails on a changed
        // type as well as on a changed value.
        var written = new Dictionary<string, object>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            // Padding to three digits makes the keys sort in the order of their numbers for counts
            // up to 1000.
            string key = $"{prefix}{i:000}";
            switch (i % 4)
            {
                case 0: s.SetInt(key, i * 37 - 500); written[key] = i * 37 - 500; break;
                case 1: s.SetFloat(key, i / 7f); written[key] = i / 7f; break;
                case 2: s.SetString(key, "10110" + new string('0', 40 + i % 40)); written[key] = "10110" + new string('0', 40 + i % 40); break;
                // Only keys 3 and 303 get the 6000-character text in a profile of 307. Number 153
                // also leaves 3 when divided by 150, but 153 % 4 is 1, so it is stored as a float.
                default:
                    string text = i % 150 == 3 ? new string((char)('a' + i % 26), 6000) : $"FF{i:X4}" + new string('7', 30 + i % 30);
                    s.SetString(key, text); written[key] = text; break;
            }
        }
        return written;
    }

    /// <summary>
    /// Type is the first byte of a b-tree page header and Cells its entry count. Overflow pages
    /// have no such header, so for them neither value has this meaning.
    /// </summary>
    readonly record struct PageInfo(int Type, int Cells);

    /// <summary>
    /// Reads page size and page headers from a SQLite file. The array starts at 0 while SQLite
    /// numbers pages from 1, so page p is found at pages[p - 1] throughout these tests.
    /// </summary>
    static (int PageSize, PageInfo[] Pages) Pages(byte[] db)
    {
        int size = BinaryPrimitives.ReadUInt16BigEndian(db.AsSpan(16));
        var pages = new PageInfo[db.Length / size];
        for (int p = 0; p < pages.Length; p++)
        {
            // Page 1 starts with the 100-byte file header, and its b-tree header comes after that.
            int head = p * size + (p == 0 ? 100 : 0);
            pages[p] = new PageInfo(db[head], BinaryPrimitives.ReadUInt16BigEndian(db.AsSpan(head + 3)));
        }
        return (size, pages);
    }

    /// <summary>Page numbers the -wal holds newer copies of (damage there would not show).</summary>
    static HashSet<int> WalPages(string walPath, int pageSize)
    {
        var set = new HashSet<int>();
        // Without a -wal no page has a newer copy, so the empty set excludes nothing.
        if (!File.Exists(walPath)) return set;
        byte[] wal = File.ReadAllBytes(walPath);
        // A -wal is a 32-byte header followed by frames, each a 24-byte header and one page. The
        // page number is the first four bytes of the frame header. The loop condition leaves out a
        // last frame that was cut short.
        for (int off = 32; off + 24 + pageSize <= wal.Length; off += 24 + pageSize)
            set.Add((int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(off)));
        return set;
    }

    /// <summary>
    /// The leaf cases overwrite one leaf page with random bytes or zeros, RandomRoot overwrites
    /// page 2, and TailCut removes the last third of the pages. RandomLeafWithWal does the same as
    /// RandomLeaf while recent rows are still in the -wal.
    /// </summary>
    public enum Damage { RandomLeaf, ZeroedLeaf, RandomRoot, TailCut, RandomLeafWithWal }

    [Theory]
    [InlineData(Damage.RandomLeaf)]
    [InlineData(Damage.ZeroedLeaf)]
    [InlineData(Damage.RandomRoot)]
    [InlineData(Damage.TailCut)]
    [InlineData(Damage.RandomLeafWithWal)]
    public void A_damaged_page_costs_only_its_rows_and_the_files_are_kept_as_found(Damage damage)
    {
        // The profile is written in source and damaged in folder. Two folders are needed because a
        // -wal has to be copied while its store is still open.
        using var source = new TempFolder();
        using var folder = new TempFolder();
        Dictionary<string, object> written;
        using (var s = PreferenceStore.OpenFolder(source.Path))
        {
            written = WriteProfile(s, "Key", 307);
            if (damage == Damage.RandomLeafWithWal)
            {
                // Reopened so the first rows sit in the main file and the newest only in the -wal, as after a crash.
                s.Dispose();
                // The first store must be closed before this one opens, so that its rows are in
                // the main file. The outer using then disposes it a second time, which Dispose has
                // to tolerate.
                using var again = PreferenceStore.OpenFolder(source.Path);
                foreach (var (k, v) in WriteProfile(again, "Wal", 3)) written[k] = v;
                // Copied before the store closes: when the last connection closes, SQLite moves
                // the -wal into the main file and deletes it.
                File.Copy(source.Db, folder.Db);
                File.Copy(source.Db + "-wal", folder.Db + "-wal");
            }
        }
        if (damage != Damage.RandomLeafWithWal) File.Copy(source.Db, folder.Db);
        // Confirms the setup: a -wal is there in the one case that needs it and in no other.
        Assert.Equal(damage == Damage.RandomLeafWithWal, File.Exists(folder.Db + "-wal"));

        byte[] db = File.ReadAllBytes(folder.Db);
        var (pageSize, pages) = Pages(db);
        var inWal = WalPages(folder.Db + "-wal", pageSize);
        // Candidates are pages 3 to the last, past the schema page and the table's root. Type 0x0A
        // marks the leaves of an index b-tree, the form in which SQLite keeps a table without row
        // ids. Pages with a newer copy in the -wal are left out, because damage to them would cost
        // nothing.
        var leaves = Enumerable.Range(3, pages.Length - 2).Where(p => pages[p - 1] is { Type: 0x0A, Cells: >= 5 } && !inWal.Contains(p)).ToList();
        Assert.True(leaves.Count >= (inWal.Count > 0 ? 2 : 4), $"the profile should span several leaf pages: {string.Join(" ", pages.Select(p => $"{p.Type:X}/{p.Cells}"))} wal {string.Join(",", inWal)}");
        // These are page numbers counted from 1. For a tail cut in a file of 20 pages, 20 / 3 = 6
        // pages go, numbers 15 to 20.
        int[] hit = damage switch
        {
            Damage.RandomRoot => [2],
            Damage.TailCut => Enumerable.Range(pages.Length - pages.Length / 3 + 1, pages.Length / 3).ToArray(),
            _ => [leaves[leaves.Count / 2]],
        };
        Assert.Equal(0x02, pages[1].Type);      // page 2: the table's root, a tree of depth 2
        // In this kind of tree the inner pages hold rows too, so the cells of types 0x02 and 0x0A
        // all count as lost. Losing the root therefore costs only the root's own rows, and those
        // on the leaves below it must still be recovered. The count comes from the headers read
        // before the damage.
        int lost = hit.Where(p => pages[p - 1].Type is 0x02 or 0x0A).Sum(p => pages[p - 1].Cells);
        Assert.True(lost > 0);
        if (damage == Damage.TailCut)
            db = db[..((pages.Length - hit.Length) * pageSize)];
        else
            foreach (int p in hit)
            {
                // The page number seeds the generator, so a given page gets the same random bytes
                // in each run.
                var span = db.AsSpan((p - 1) * pageSize, pageSize);
                if (damage == Damage.ZeroedLeaf) span.Clear(); else new Random(p).NextBytes(span);
            }
        File.WriteAllBytes(folder.Db, db);
        // Taken before the store opens, since opening may move or rewrite these files. The
        // set-aside copies are compared with these bytes further down.
        var found = Directory.GetFiles(folder.Path, "prefs.db*").ToDictionary(Path.GetFileName, File.ReadAllBytes);
        using var log = new LogCapture(folder.Path);

        int saved;
        using (var s = PreferenceStore.OpenFolder(folder.Path))
        {
            Assert.True(s.IsPersistent);
            var entries = s.Entries().ToList();
            saved = entries.Count;
            // A cut tail may also take overflow pages of long strings whose rows sit before the cut.
            if (damage == Damage.TailCut) Assert.InRange(saved, written.Count - lost - 3, written.Count - lost);
            else Assert.Equal(written.Count - lost, saved);
            // Every row that comes back must be exactly as written: a garbled value may not pass
            // as a recovered one.
            foreach (var (key, _, value) in entries) Assert.Equal(written[key], value);
        }

        string warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Empty(log.Of(LogLevel.Error));
        Assert.Contains($"{saved} keys were saved", warning);
        Assert.Contains(" lost", warning);
        // The set as it was found, byte for byte, under one new name; nothing merged, nothing left behind.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        // The slice keeps what follows prefs.db, either nothing or -wal, so each file is looked
        // for under the new name with its old suffix.
        foreach (var (name, bytes) in found)
            Assert.Equal(bytes, File.ReadAllBytes(aside + name["prefs.db".Length..]));
        Assert.Equal(found.Count, Directory.GetFiles(folder.Path, Path.GetFileName(aside) + "*").Length);

        // The rescue must be finished after one opening: the second finds the same rows and adds
        // no warning.
        using (var s = PreferenceStore.OpenFolder(folder.Path))
            Assert.Equal(saved, s.Entries().Count());
        Assert.Single(log.Of(LogLevel.Warning));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Scattered_bad_bytes_anywhere_in_the_file_never_stop_the_start_and_most_rows_survive(int seed)
    {
        using var folder = new TempFolder();
        Dictionary<string, object> written;
        using (var s = PreferenceStore.OpenFolder(folder.Path)) written = WriteProfile(s, "Key", 307);
        byte[] db = File.ReadAllBytes(folder.Db);
        // A fixed seed per case makes a failing pattern of damage repeatable.
        var rng = new Random(seed);
        // Past the 100-byte file header (a bad one is a file that is not SQLite at all).
        for (int i = 0; i < 40; i++) db[rng.Next(100, db.Length)] = (byte)rng.Next(256);
        File.WriteAllBytes(folder.Db, db);
        using var log = new LogCapture(folder.Path);

        using var store = PreferenceStore.OpenFolder(folder.Path);
        Assert.True(store.IsPersistent);
        // A bad byte inside a row's own bytes can still garble that one row (rows carry no checksum).
        int intact = store.Entries().Count(e => written.TryGetValue(e.Key, out var v) && v.Equals(e.Value));
        // At least half must come back unchanged, which is 153 of 307. Rows that are missing and
        // rows with altered values both count against this.
        Assert.InRange(intact, written.Count / 2, written.Count);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    // ---- a store this run may not write ----

    static void SeedProfile(PreferenceStore s)
    {
        // AssertProfileShown expects exactly these four values, so a change here has to be made
        // there too.
        s.SetInt("GameCoins", 4321);
        s.SetString("UnlockedCars", "110100000000000");
        s.SetInt("UnlockedLevelsRace", 5);
        s.SetFloat("BestTimeFloatCircuit1", 83.27f);
    }

    /// <summary>
    /// Checks a store that shows saved values but cannot keep changes. FilePath is null because
    /// nothing will be written, while ReadFrom names the file the values came from.
    /// </summary>
    static void AssertProfileShown(PreferenceStore s)
    {
        Assert.True(s.IsReadOnly);
        Assert.False(s.IsPersistent);
        Assert.Null(s.FilePath);
        Assert.Equal(4321, s.GetInt("GameCoins"));
        Assert.Equal("110100000000000", s.GetString("UnlockedCars"));
        // The fallback of 1 differs from the saved 5, so a value that was not loaded would be
        // noticed.
        Assert.Equal(5, s.GetInt("UnlockedLevelsRace", 1));
        Assert.Equal(83.27f, s.GetFloat("BestTimeFloatCircuit1"));
        // Changes hold for the run.
        s.SetInt("GameCoins", 10);
        Assert.Equal(10, s.GetInt("GameCoins"));
    }

    public enum Unwritable { ReadOnlyFolder, ReadOnlyFolderWithWal, FullDisk }

    [TmpfsTheory]
    [InlineData(Unwritable.ReadOnlyFolder, "Read-only file system")]
    [InlineData(Unwritable.ReadOnlyFolderWithWal, "Read-only file system")]
    [InlineData(Unwritable.FullDisk, "it cannot be written")]
    public void A_folder_that_cannot_be_written_shows_the_saved_profile_read_only_with_one_warning(Unwritable how, string reason)
    {
        using var disk = new Tmpfs(256);
        string dir = Path.Combine(disk.Path, "p");
        using var other = new TempFolder();
        // Stays open until the end of the test in the -wal case, because closing it early would
        // merge the -wal before it could be copied.
        PreferenceStore? writer = null;
        if (how == Unwritable.ReadOnlyFolderWithWal)
        {
            // The files of a copy that was killed: its last writes only in the -wal, no -shm.
            writer = PreferenceStore.OpenFolder(other.Path);
            SeedProfile(writer);
            Directory.CreateDirectory(dir);
            File.Copy(other.Db, Path.Combine(dir, PreferenceStore.FileName));
            File.Copy(other.Db + "-wal", Path.Combine(dir, PreferenceStore.FileName + "-wal"));
            // An empty -wal would mean the saved values are already in the main file, and the case
            // would no longer test reading them from the -wal.
            Assert.True(new FileInfo(Path.Combine(dir, PreferenceStore.FileName + "-wal")).Length > 0);
        }
        else
        {
            // The folder does not exist yet, and OpenFolder has to create it. Leaving this block
            // closes the store before the disk is filled or made read-only.
            using var s = PreferenceStore.OpenFolder(dir);
            SeedProfile(s);
        }
        if (how == Unwritable.FullDisk) disk.Fill(); else disk.MakeReadOnly();
        byte[] before = File.ReadAllBytes(Path.Combine(dir, PreferenceStore.FileName));
        using var log = new LogCapture(dir);

        using (var s = PreferenceStore.OpenFolder(dir))
        {
            AssertProfileShown(s);
            Assert.Equal(Path.Combine(dir, PreferenceStore.FileName), s.ReadFrom);
        }

        string warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Contains("is open read-only", warning);
        Assert.Contains(reason, warning);
        Assert.Contains("will not be saved", warning);
        Assert.Empty(log.Of(LogLevel.Error));
        // Showing the profile must not alter the saved file by a single byte.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, PreferenceStore.FileName)));
        writer?.Dispose();
    }

    [TmpfsFact]
    public void A_damaged_file_in_a_read_only_folder_shows_every_readable_row_and_is_left_as_it_is()
    {
        using var disk = new Tmpfs(8192);
        string dir = Path.Combine(disk.Path, "p");
        Dictionary<string, object> written;
        using (var s = PreferenceStore.OpenFolder(dir)) written = WriteProfile(s, "Key", 307);
        string db = Path.Combine(dir, PreferenceStore.FileName);
        byte[] bytes = File.ReadAllBytes(db);
        var (pageSize, pages) = Pages(bytes);
        // Takes the first leaf after the root with at least five rows. Their number is the exact
        // loss expected below.
        int leaf = Enumerable.Range(3, pages.Length - 2).First(p => pages[p - 1] is { Type: 0x0A, Cells: >= 5 });
        new Random(leaf).NextBytes(bytes.AsSpan((leaf - 1) * pageSize, pageSize));
        File.WriteAllBytes(db, bytes);
        disk.MakeReadOnly();
        using var log = new LogCapture(dir);

        using (var s = PreferenceStore.OpenFolder(dir))
        {
            Assert.True(s.IsReadOnly);
            var entries = s.Entries().ToList();
            Assert.Equal(written.Count - pages[leaf - 1].Cells, entries.Count);
            foreach (var (key, _, value) in entries) Assert.Equal(written[key], value);
        }

        string warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Contains("is open read-only", warning);
        Assert.Contains("it is also damaged", warning);
        Assert.Empty(log.Of(LogLevel.Error));
        Assert.Equal(bytes, File.ReadAllBytes(db));
        // Setting a damaged file aside needs a writable folder, so here no copy under a new name
        // may appear.
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.Contains("damaged"));
    }

    [TmpfsFact]
    public void A_new_profile_on_a_full_disk_runs_in_memory_with_one_warning()
    {
        using var disk = new Tmpfs(16);
        // Filled before the first opening, so there is no earlier profile to show and the store
        // starts empty.
        disk.Fill();
        string dir = Path.Combine(disk.Path, "p");
        using var log = new LogCapture(dir);

        using (var s = PreferenceStore.OpenFolder(dir))
        {
            Assert.False(s.IsPersistent);
            Assert.Empty(s.Entries());
            s.SetInt("UnlockedLevels", 1);
            Assert.Equal(1, s.GetInt("UnlockedLevels"));
        }

        Assert.Contains("holds no saved progress", Assert.Single(log.Of(LogLevel.Warning)));
        Assert.Empty(log.Of(LogLevel.Error));
    }

    // ---- something at the path that is not a file ----

    [Theory]
    [InlineData("prefs.db", "named pipe")]
    [InlineData("prefs.db-wal", "named pipe")]
    [InlineData("prefs.lock", "named pipe")]
    [InlineData("prefs.db", "socket")]
    [InlineData("prefs.db", "character device")]
    [InlineData("prefs.db", "folder")]
    public void Something_that_is_not_a_file_at_the_store_path_is_refused_at_once_and_the_run_stays_in_memory(string name, string kind)
    {
        // These kinds of file are made with Unix means, so on Windows the test ends here and
        // passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, name);
        // Declared outside the switch so that a bound socket stays open while the store is tested.
        // In the other cases it is created but never bound.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (kind)
        {
            case "named pipe": Assert.Equal(0, RunTool("mkfifo", path)); break;
            case "socket": socket.Bind(new UnixDomainSocketEndPoint(path)); break;
            // The path is a link, so the store has to look at its target to name a character
            // device. Reading that device would never reach an end.
            case "character device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: Directory.CreateDirectory(path); break;
        }
        using var log = new LogCapture(folder.Path);

        // Opening a named pipe can block until another process opens its other end. Running it as
        // a task lets the test fail after 20 s instead of hanging with it.
        var open = Task.Run(() => PreferenceStore.OpenFolder(folder.Path));
        Assert.True(open.Wait(TimeSpan.FromSeconds(20)), "opening the store hung");
        using (var s = open.Result)
        {
            Assert.False(s.IsPersistent);
            s.SetInt("GameCoins", 3);
            Assert.Equal(3, s.GetInt("GameCoins"));
        }

        // Unlike a full or read-only disk, this is logged as an error, and the message names the
        // path and what was found there.
        string error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains($"{path} is a {kind}, not a file", error);
        Assert.Empty(log.Of(LogLevel.Warning));
    }

    /// <summary>
    /// Runs a command, waits for it to end and returns its exit code. Arguments go through
    /// ArgumentList, so a path with spaces needs no quoting. If the tool is not installed, Start
    /// throws and the test fails there.
    /// </summary>
    static int RunTool(string file, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(file);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
