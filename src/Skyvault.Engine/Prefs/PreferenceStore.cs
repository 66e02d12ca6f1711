using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Skyvault.Engine;

public enum PrefKind { Int, Float, String }

/// <summary>
/// The player's key-value preferences: ints, floats and strings under case-sensitive keys.
/// Reads come from an in-memory copy; every write goes straight to one SQLite file (WAL,
/// synchronous=NORMAL), so a write that returned survives the process being killed.
/// A damaged file is moved aside and what can still be read of it is kept; a file this run may
/// not write (second copy of the game, read-only folder, full disk) is read but left alone;
/// in every case the game still runs.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";
    public const string LockFileName = "prefs.lock";
    const int SchemaVersion = 1;
    const string Game = "Skyvault Racing";

    /// <summary>One stored value. Floats keep their raw bits in <see cref="Bits"/> so they compare and persist bit-exact.</summary>
    internal readonly record struct Entry(PrefKind Kind, int Bits, string? Text)
    {
        public static Entry OfInt(int v) => new(PrefKind.Int, v, null);
        public static Entry OfFloat(float v) => new(PrefKind.Float, BitConverter.SingleToInt32Bits(v), null);
        public static Entry OfString(string v) => new(PrefKind.String, 0, v);
        public float Float => BitConverter.Int32BitsToSingle(Bits);
        public object Value => Kind switch
        {
            PrefKind.Int => Bits,
            PrefKind.Float => Float,
            _ => Text ?? "",
        };
    }

    /// <summary>The file is not a usable preference database; it gets moved aside.</summary>
    sealed class DamagedException(string reason) : Exception(reason);

    /// <summary>The rows of a damaged file were read, but no fresh file could take them.</summary>
    sealed class SalvagedException(List<(string Key, Entry Entry)> rows, string reason) : Exception(reason)
    {
        public List<(string Key, Entry Entry)> Rows { get; } = rows;
    }

    readonly object _gate = new();
    readonly Dictionary<string, Entry> _cache;
    SqliteConnection? _db;
    SqliteCommand? _upsert;
    FileStream? _lock;
    bool _disposed;

    /// <summary>The database file, or null when nothing is kept on disk.</summary>
    public string? FilePath { get; }
    /// <summary>True while writes reach the file; false for in-memory stores and after a failed write.</summary>
    public bool IsPersistent { get { lock (_gate) return _db != null; } }
    /// <summary>True when the saved values were read from a file that this run may not write (second copy, read-only folder, full disk).</summary>
    public bool IsReadOnly { get; private init; }
    /// <summary>The file a read-only store's values came from.</summary>
    public string? ReadFrom { get; private init; }

    PreferenceStore(string? path, SqliteConnection? db, FileStream? lockFile, Dictionary<string, Entry> cache)
    {
        FilePath = path;
        _db = db;
        _lock = lockFile;
        _cache = cache;
        if (db != null) _upsert = PrepareUpsert(db);
    }

    /// <summary>A store that keeps nothing on disk (tests, headless runs).</summary>
    public static PreferenceStore InMemory() => new(null, null, null, new Dictionary<string, Entry>(StringComparer.Ordinal));

    /// <summary>$XDG_DATA_HOME/skyvault when that is an absolute path, else ~/.local/share/skyvault.</summary>
    public static string DefaultFolder() => DefaultFolder(Environment.GetEnvironmentVariable);

    internal static string DefaultFolder(Func<string, string?> env)
    {
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "skyvault");
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "skyvault");
    }

    /// <summary>
    /// Opens (or creates) prefs.db in <paramref name="folder"/> (null: <see cref="DefaultFolder()"/>).
    /// Never throws for file problems, and each one is logged in one line. A damaged file is moved
    /// aside as it was found and every row that can still be read is carried into a fresh store. A
    /// folder in use by another copy of the game, one that cannot be written (read-only, full disk)
    /// gives a read-only store: the saved values are shown, changes last only for this run. A path
    /// that is not a plain file (a named pipe, a socket, a device) is refused and the run stays in memory.
    /// </summary>
    public static PreferenceStore OpenFolder(string? folder)
    {
        string dir;
        try
        {
            dir = Path.GetFullPath(folder ?? DefaultFolder());
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The preference folder {folder ?? "(default)"} cannot be used ({Why(e)}). Settings changed in this run will not be saved.");
            return InMemory();
        }

        string path = Path.Combine(dir, FileName);
        // Opening a named pipe waits for a writer that never comes; refuse anything that is not a file first.
        foreach (string p in (string[])[path, .. Companions.Select(c => path + c), Path.Combine(dir, LockFileName)])
        {
            if (FileKind.NotAFile(p) is not { } what) continue;
            Log.Error($"The preference store {path} cannot be used: {p} is {what}, not a file. Settings changed in this run will not be saved.");
            return InMemory();
        }

        FileStream? lockFile = TryLock(dir, out string? whyNotLocked);
        if (lockFile == null) return OpenReadOnly(path, whyNotLocked!);

        try
        {
            var (db, cache) = OpenOrSalvage(path);
            try
            {
                var store = new PreferenceStore(path, db, lockFile, cache);
                Log.Info($"Preferences: {path} ({cache.Count} keys).");
                return store;
            }
            catch
            {
                db.Dispose();
                throw;
            }
        }
        catch (SalvagedException e)
        {
            Release(lockFile);
            var cache = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var (key, entry) in e.Rows) cache[key] = entry;
            Log.Warning($"The preference store {path} cannot be written ({e.Message}): the {cache.Count} keys read from the damaged file are shown; settings changed in this run will not be saved.");
            return new PreferenceStore(null, null, null, cache) { IsReadOnly = true, ReadFrom = path };
        }
        catch (InvalidOperationException e)
        {
            Release(lockFile);
            Log.Error($"The preference store {path} cannot be opened ({Why(e)}). Settings changed in this run will not be saved.");
            return InMemory();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or DamagedException)
        {
            Release(lockFile);
            return OpenReadOnly(path, $"it cannot be written ({Why(e)})");
        }
    }

    /// <summary>The files SQLite keeps beside the database; a damaged set is moved aside together.</summary>
    static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>Opens the file for writing; a damaged one is moved aside and its readable rows fill a fresh one.</summary>
    static (SqliteConnection, Dictionary<string, Entry>) OpenOrSalvage(string path)
    {
        bool[] existed = Companions.Select(c => File.Exists(path + c)).ToArray();
        try
        {
            return OpenDb(path);
        }
        catch (DamagedException d)
        {
            // Companions SQLite made while looking are not part of what was found.
            for (int i = 0; i < Companions.Length; i++)
                if (!existed[i]) TryDelete(path + Companions[i]);
            string aside = MoveAside(path);
            var salvage = PrefsSalvage.Read(aside);
            string found = $"The preference store {path} is damaged ({d.Message}); the damaged files were moved aside as found to {aside}";
            SqliteConnection? db = null;
            try
            {
                (db, var cache) = OpenDb(path);
                if (salvage.Rows.Count > 0) Carry(db, salvage.Rows, cache);
                Log.Warning($"{found}. {salvage.Rows.Count} keys were saved into a fresh store, {LostText(salvage)}.");
                return (db, cache);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                db?.Dispose();
                Log.Warning($"{found}. {salvage.Rows.Count} keys could be read, {LostText(salvage)}; a fresh store cannot be made.");
                throw new SalvagedException(salvage.Rows, Why(e));
            }
        }
    }

    static string LostText(PrefsSalvage.Result r) =>
        r.LostEstimate == 0 && r.DamagedPages == 0 ? "none lost" :
        r.LostEstimate == 0 ? $"an unknown number lost ({Pages(r.DamagedPages)} unreadable)" :
        $"about {r.LostEstimate} lost ({Pages(r.DamagedPages)} unreadable)";

    static string Pages(int n) => n == 1 ? "1 page" : $"{n} pages";

    /// <summary>SQLite's integrity report, which runs over several lines, as one line.</summary>
    static string OneLine(string check) =>
        string.Join("; ", check.Replace("*** in database main ***", "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    static void Carry(SqliteConnection db, List<(string Key, Entry Entry)> rows, Dictionary<string, Entry> cache)
    {
        using var upsert = PrepareUpsert(db);
        using var tx = db.BeginTransaction();
        upsert.Transaction = tx;
        foreach (var (key, e) in rows)
        {
            Upsert(upsert, key, e);
            cache[key] = e;
        }
        tx.Commit();
    }

    /// <summary>
    /// The saved values without writing anything: for a second copy of the game, a read-only folder
    /// or a full disk. The player sees their progress; what changes is kept for this run only.
    /// </summary>
    static PreferenceStore OpenReadOnly(string path, string reason)
    {
        Dictionary<string, Entry> cache;
        string damage = "";
        try
        {
            cache = File.Exists(path) ? LoadReadOnly(path) : new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
        catch (DamagedException d)
        {
            var salvage = PrefsSalvage.Read(path);
            cache = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var (key, e) in salvage.Rows) cache[key] = e;
            damage = $"; it is also damaged ({d.Message}): {salvage.Rows.Count} keys could be read, {LostText(salvage)}";
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"The preference store {path} cannot be read ({Why(e)}) and {reason}. Settings changed in this run will not be saved.");
            return InMemory();
        }
        if (cache.Count == 0 && damage == "")
            Log.Warning($"The preference store {path} holds no saved progress and {reason}. Settings changed in this run will not be saved.");
        else
            Log.Warning($"The preference store {path} is open read-only: {reason}{damage}. The saved progress is shown ({cache.Count} keys); settings changed in this run will not be saved.");
        return new PreferenceStore(null, null, null, cache) { IsReadOnly = true, ReadFrom = path };
    }

    static Dictionary<string, Entry> LoadReadOnly(string path)
    {
        if (HeaderProblem(path) is { } problem) throw new DamagedException(problem);
        try
        {
            return LoadReadOnly(path, path);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 14 /* CANTOPEN */ or 10 /* IOERR */ or 8 /* READONLY */ or 5 /* BUSY */)
        {
            // A WAL file needs its -shm, which a read-only folder or a full disk cannot give. Without
            // a log to apply SQLite can read the file as it stands; with one, the page reader applies it.
            var wal = new FileInfo(path + "-wal");
            if (!wal.Exists || wal.Length == 0)
                return LoadReadOnly("file:" + Uri.EscapeDataString(path).Replace("%2F", "/") + "?immutable=1", path);
            var cache = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var (key, entry) in PrefsSalvage.Read(path).Rows) cache[key] = entry;
            return cache;
        }
    }

    static Dictionary<string, Entry> LoadReadOnly(string source, string path)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        using var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            string check = Scalar(db, "PRAGMA quick_check") as string ?? "";
            if (check != "ok") throw new DamagedException("integrity check: " + OneLine(check));
            if (!EnsureSchema(db, create: false)) return new Dictionary<string, Entry>(StringComparer.Ordinal);
            return Load(db, path);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 26 /* NOTADB */ or 11 /* CORRUPT */)
        {
            throw new DamagedException(Why(e));
        }
    }

    /// <summary>
    /// Takes the folder's exclusive lock file. SQLite's own locks let a second reader in, so a second
    /// copy of the game would silently write over the first one's values; this makes it read-only instead.
    /// </summary>
    static FileStream? TryLock(string dir, out string? whyNot)
    {
        string lockPath = Path.Combine(dir, LockFileName);
        whyNot = null;
        try
        {
            // Unbuffered: nothing is left to flush (and fail) when it closes.
            var fs = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                // Only for whoever looks into the folder: which process holds it.
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                RandomAccess.Write(fs.SafeFileHandle, pid, 0);
            }
            catch (IOException) { }
            return fs;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            whyNot = $"it is in use by another running copy of {Game}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            whyNot = $"the lock file {lockPath} cannot be made ({Why(e)})";
        }
        return null;
    }

    static void Release(FileStream lockFile)
    {
        try { lockFile.Dispose(); }
        catch (IOException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Someone else holds the lock: a sharing violation on Windows, EWOULDBLOCK from flock elsewhere.</summary>
    static bool IsSharingViolation(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        int ewouldblock = OperatingSystem.IsLinux() ? 11 : 35;
        return e.HResult == ewouldblock;
    }

    static (SqliteConnection, Dictionary<string, Entry>) OpenDb(string path)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,       // the file must really close on Dispose (and before moving it aside)
            DefaultTimeout = 5,
        }.ToString();
        // Checked before SQLite sees the file: on close SQLite deletes a -wal it cannot use,
        // and the set should be moved aside as it was found.
        if (HeaderProblem(path) is { } problem) throw new DamagedException(problem);
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            // Until the file is known to be sound, closing must not fold the -wal into it.
            SetCheckpointOnClose(db, false);
            string check = Scalar(db, "PRAGMA quick_check") as string ?? "";
            if (check != "ok") throw new DamagedException("integrity check: " + OneLine(check));
            EnsureSchema(db, create: true);
            SetCheckpointOnClose(db, true);
            string mode = Scalar(db, "PRAGMA journal_mode=WAL") as string ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"The preference store {path} runs in journal mode {mode}, not WAL; writes are slower.");
            Exec(db, "PRAGMA synchronous=NORMAL");
            var cache = Load(db, path);
            return (db, cache);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 26 /* NOTADB */ or 11 /* CORRUPT */)
        {
            db.Dispose();
            throw new DamagedException(Why(e));
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    static void SetCheckpointOnClose(SqliteConnection db, bool on)
    {
        const int NoCheckpointOnClose = 1006;   // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE
        SQLitePCL.raw.sqlite3_db_config(db.Handle, NoCheckpointOnClose, on ? 0 : 1, out _);
    }

    /// <summary>Why the file is plainly not an SQLite database (or cannot be read at all); null when it may be one.</summary>
    static string? HeaderProblem(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (f.Length == 0) return null;     // SQLite takes an empty file as an empty database
            Span<byte> head = stackalloc byte[16];
            int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return n == head.Length && head.SequenceEqual("SQLite format 3\0"u8) ? null : "not an SQLite database";
        }
        catch (UnauthorizedAccessException e)
        {
            return "it cannot be read: " + Why(e);
        }
    }

    /// <summary>Checks the table; an empty file gets it when <paramref name="create"/>, else reads as false.</summary>
    static bool EnsureSchema(SqliteConnection db, bool create)
    {
        var tables = new List<string>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_schema WHERE type='table' AND name NOT LIKE 'sqlite_%'";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0)
        {
            if (!create) return false;
            Exec(db, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER, f REAL, s TEXT) WITHOUT ROWID");
            Exec(db, $"PRAGMA user_version={SchemaVersion}");
            return true;
        }
        if (!tables.Contains("prefs")) throw new DamagedException("wrong schema: no prefs table");

        var columns = new List<string>();
        string? primaryKey = null;
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "PRAGMA table_info(prefs)";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                string name = r.GetString(1);
                columns.Add(name);
                if (r.GetInt64(5) == 1) primaryKey = name;
            }
        }
        columns.Sort(StringComparer.Ordinal);
        if (!columns.SequenceEqual(["f", "i", "key", "kind", "s"]) || primaryKey != "key")
            throw new DamagedException("wrong schema: prefs(" + string.Join(", ", columns) + ")");

        long version = Scalar(db, "PRAGMA user_version") is long v ? v : 0;
        // A readable file from a newer build is kept as it is; this build only reads defaults.
        if (version > SchemaVersion)
            throw new InvalidOperationException($"it was written by a newer version of {Game} (format {version})");
        return true;
    }

    static Dictionary<string, Entry> Load(SqliteConnection db, string path)
    {
        var cache = new Dictionary<string, Entry>(StringComparer.Ordinal);
        int skipped = 0;
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, i, s FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            object key = r.GetValue(0), kind = r.GetValue(1), i = r.GetValue(2), s = r.GetValue(3);
            bool intOk = i is long l && l >= int.MinValue && l <= int.MaxValue;
            Entry? e = (key, kind) switch
            {
                (string, 0L) when intOk => Entry.OfInt((int)(long)i),
                (string, 1L) when intOk => new Entry(PrefKind.Float, (int)(long)i, null),
                (string, 2L) when s is string text => Entry.OfString(text),
                _ => null,
            };
            if (e is { } ok) cache[(string)key] = ok;
            else skipped++;
        }
        if (skipped > 0)
            Log.Warning($"The preference store {path} has {skipped} unreadable entries; they read as defaults.");
        return cache;
    }

    static SqliteCommand PrepareUpsert(SqliteConnection db)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO prefs(key, kind, i, f, s) VALUES($k, $kind, $i, $f, $s) " +
                          "ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, i=excluded.i, f=excluded.f, s=excluded.s";
        cmd.Parameters.Add("$k", SqliteType.Text);
        cmd.Parameters.Add("$kind", SqliteType.Integer);
        cmd.Parameters.Add("$i", SqliteType.Integer);
        cmd.Parameters.Add("$f", SqliteType.Real);
        cmd.Parameters.Add("$s", SqliteType.Text);
        cmd.Prepare();
        return cmd;
    }

    /// <summary>Moves the damaged file and its -wal/-shm companions aside as one set, so it can still be opened for a look.</summary>
    static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target) || Companions.Any(c => File.Exists(target + c)); n++)
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        foreach (string suffix in Companions)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    /// <summary>An exception's message fit for the middle of a log sentence.</summary>
    static string Why(Exception e) => e.Message.TrimEnd('.', ' ');

    /// <summary>Lets tests provoke write failures (a full disk) on the real connection.</summary>
    internal SqliteConnection? ConnectionForTests => _db;

    static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // ---- reads ----

    public int GetInt(string key, int def = 0) =>
        TryGet(key, PrefKind.Int, out var e) ? e.Bits : def;

    public float GetFloat(string key, float def = 0f) =>
        TryGet(key, PrefKind.Float, out var e) ? e.Float : def;

    public string GetString(string key, string def = "") =>
        TryGet(key, PrefKind.String, out var e) ? e.Text ?? "" : def;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _cache.ContainsKey(key);
        }
    }

    public PrefKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _cache.TryGetValue(key, out var e) ? e.Kind : null;
        }
    }

    bool TryGet(string key, PrefKind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _cache.TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    /// <summary>All entries, sorted by key (ordinal).</summary>
    public IEnumerable<(string Key, PrefKind Kind, object Value)> Entries()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _cache.OrderBy(p => p.Key, StringComparer.Ordinal)
                         .Select(p => (p.Key, p.Value.Kind, p.Value.Value))
                         .ToList();
        }
    }

    // ---- writes ----

    public void SetInt(string key, int v) => Write(key, Entry.OfInt(v));
    public void SetFloat(string key, float v) => Write(key, Entry.OfFloat(v));
    public void SetString(string key, string? v) => Write(key, Entry.OfString(v ?? ""));

    void Write(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_cache.TryGetValue(key, out var old) && old == e) return;   // the game rewrites the same values a lot
            _cache[key] = e;
            if (_db == null) return;
            try { Upsert(key, e); }
            catch (SqliteException ex) { WriteFailed(ex); }
        }
    }

    void Upsert(string key, Entry e) => Upsert(_upsert!, key, e);

    static void Upsert(SqliteCommand upsert, string key, Entry e)
    {
        var p = upsert.Parameters;
        p[0].Value = key;
        p[1].Value = (int)e.Kind;
        p[2].Value = e.Kind == PrefKind.String ? DBNull.Value : e.Bits;
        // f is only for people reading the file; i holds the float's exact bits.
        p[3].Value = e.Kind == PrefKind.Float && !float.IsNaN(e.Float) ? (double)e.Float : DBNull.Value;
        p[4].Value = e.Kind == PrefKind.String ? e.Text ?? "" : DBNull.Value;
        upsert.ExecuteNonQuery();
    }

    void WriteFailed(SqliteException ex)
    {
        Log.Error($"The preference store {FilePath} could not save a setting ({Why(ex)}). Settings changed from now on are kept only for this run.");
        CloseDb();
    }

    // ---- JSON ----

    /// <summary>The whole store as one JSON object, keys sorted; floats always carry a decimal point.</summary>
    public string ToJson()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return PrefsJson.Write(_cache.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value)));
        }
    }

    /// <summary>
    /// Writes every entry of a JSON object of the <see cref="ToJson"/> form into the store (other keys stay).
    /// Integers become ints, numbers with a point or exponent floats, strings strings. Anything else
    /// throws a <see cref="FormatException"/> naming the key or position, and then nothing is written.
    /// </summary>
    public void LoadJson(string json)
    {
        var entries = PrefsJson.Parse(json);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            foreach (var (key, e) in entries) _cache[key] = e;
            if (_db == null || entries.Count == 0) return;
            try
            {
                using var tx = _db.BeginTransaction();
                _upsert!.Transaction = tx;
                try
                {
                    foreach (var (key, e) in entries) Upsert(key, e);
                    tx.Commit();
                }
                finally { _upsert.Transaction = null; }
            }
            catch (SqliteException ex) { WriteFailed(ex); }
        }
    }

    // ---- lifetime ----

    void CloseDb()
    {
        _upsert?.Dispose();
        _upsert = null;
        _db?.Dispose();     // last connection closing checkpoints the WAL into the main file
        _db = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            CloseDb();
            if (_lock != null) Release(_lock);
            _lock = null;
        }
    }
}
