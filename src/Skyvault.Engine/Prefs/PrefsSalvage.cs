/*
 * Salvages preference rows by scanning pages rather than walking the b-tree from its root. Read
 * guards ReadPages, which loads the database and its log into a dictionary keyed by page number,
 * applies committed log frames, then marks free pages before scanning. For each index page,
 * TryCells finds the cells, Payload assembles a record across overflow pages, and Decode turns it
 * into an entry. The shared accounted set records pages that are free, recognised or used as
 * overflow; whatever remains outside it at the end counts as damaged and feeds the loss estimate.
 */
using System.Buffers.Binary;
using System.Text;

namespace Skyvault.Engine;

/// <summary>
/// Reads every preference row that can still be read out of a damaged prefs.db (and its -wal),
/// page by page, without SQLite: a damaged page stops SQLite's own walk of the tree, but the rows
/// on every other page are still there. Only the files' bytes are read; nothing is written.
/// </summary>
static class PrefsSalvage
{
    /// <summary>What was read: the rows, and an estimate of the rows that were on pages that could not be read.</summary>
    internal sealed record Result(List<(string Key, PreferenceStore.Entry Entry)> Rows, int LostEstimate, int DamagedPages);

    /// <summary>
    /// Payload applies the same limit to a record's declared size, so a corrupt length cannot ask
    /// for a huge buffer.
    /// </summary>
    const int MaxBytes = 256 << 20;     // a preference file is kilobytes; anything past this is not one

    /// <summary>
    /// The result is built only at the end of ReadPages, so one of these exceptions also drops the
    /// rows gathered before it. File access errors do not reach this catch, because ReadCapped
    /// turns them into null.
    /// </summary>
    internal static Result Read(string dbPath)
    {
        try
        {
            return ReadPages(dbPath);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException or OutOfMemoryException)
        {
            // Bytes this reader does not understand: nothing is carried over, and the start goes on.
            return new Result([], 0, 0);
        }
    }

    static Result ReadPages(string dbPath)
    {
        // A missing or unreadable main file becomes an empty one, so pages can still come from the
        // log alone.
        byte[] file = ReadCapped(dbPath) ?? [];
        byte[]? wal = ReadCapped(dbPath + "-wal");
        int pageSize = PageSizeOf(file, wal);
        var pages = new Dictionary<uint, byte[]>();
        // Page numbers start at 1: with 4096-byte pages, offset 4096 is page 2. A partial page at
        // the end is left out.
        for (long off = 0; off + pageSize <= file.Length; off += pageSize)
            pages[(uint)(off / pageSize + 1)] = file.AsSpan((int)off, pageSize).ToArray();
        // The log goes on first, so that the freelist and the scan below both see the committed
        // pages.
        if (wal != null) ApplyWal(wal, pageSize, pages);

        int reserved = file.Length > 20 ? file[20] : 0;
        int usable = pageSize - reserved;
        // SQLite does not allow fewer than 480 usable bytes, so a lower result means the reserved
        // byte is corrupt. With 512-byte pages and 40 reserved, 472 is rejected and the full 512
        // is used.
        if (usable < 480) usable = pageSize;
        var textEncoding = (file.Length >= 60 ? BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(56)) : 1) switch
        {
            2 => Encoding.Unicode,
            3 => Encoding.BigEndianUnicode,
            _ => Encoding.UTF8,
        };

        // Page 1 holds the file header, so it is accounted for in advance and never counts as
        // damaged; the loop below still lets it through to be parsed.
        var accounted = new HashSet<uint> { 1 };
        MarkFreelist(file, pages, usable, accounted);
        var rows = new Dictionary<string, PreferenceStore.Entry>(StringComparer.Ordinal);
        int leafPages = 0, rowsOnLeaves = 0, brokenCells = 0;
        // Ascending page order makes the outcome repeatable: when a key turns up twice, TryAdd
        // keeps the row from the lower page number.
        foreach (var (no, page) in pages.OrderBy(p => p.Key))
        {
            if (accounted.Contains(no) && no != 1) continue;
            int head = no == 1 ? 100 : 0;
            if (!TryCells(page, head, usable, out byte type, out var cells)) continue;
            accounted.Add(no);
            // In an index b-tree the interior cells carry rows as well as child pointers, so both
            // index page types are read.
            if (type is not (0x02 or 0x0A)) continue;       // table pages: the schema; prefs lives in an index tree
            if (type == 0x0A) leafPages++;
            foreach (int cell in cells)
            {
                var payload = Payload(page, cell, type == 0x02, usable, pages, accounted);
                if (payload != null && Decode(payload, textEncoding) is { } row)
                {
                    rows.TryAdd(row.Key, row.Entry);
                    if (type == 0x0A) rowsOnLeaves++;
                }
                else brokenCells++;
            }
        }
        // Counted only after the scan, since a record may claim an overflow page that was passed
        // earlier. With 40 rows on 3 leaves, perPage is 13; 2 damaged pages and 1 broken cell then
        // give an estimate of 27.
        int damaged = pages.Keys.Count(no => !accounted.Contains(no));
        // Most pages of the tree are leaves, so an unreadable page is taken to have held as many rows as a leaf.
        int perPage = leafPages > 0 ? (int)Math.Round(rowsOnLeaves / (double)leafPages) : 0;
        return new Result(rows.Select(p => (p.Key, p.Value)).ToList(), brokenCells + damaged * perPage, damaged);
    }

    static byte[]? ReadCapped(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxBytes) return null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// The database header wins, then the log header, then 4096. A size of 65536 does not fit the
    /// header's two bytes, so it is stored as 1.
    /// </summary>
    static int PageSizeOf(byte[] file, byte[]? wal)
    {
        int size = file.Length >= 18 ? BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16)) : 0;
        if (size == 1) size = 65536;
        if (IsPageSize(size)) return size;
        int walSize = wal is { Length: >= 32 } ? (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8)) : 0;
        return IsPageSize(walSize) ? walSize : 4096;
    }

    static bool IsPageSize(int n) => n >= 512 && n <= 65536 && (n & (n - 1)) == 0;

    /// <summary>Lays the committed frames of the log over the file's pages, as SQLite would read them.</summary>
    static void ApplyWal(byte[] wal, int pageSize, Dictionary<uint, byte[]> pages)
    {
        if (wal.Length < 32) return;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if (magic is not (0x377f0682 or 0x377f0683)) return;
        bool bigEndian = magic == 0x377f0683;
        if (BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8)) != pageSize) return;
        uint s0 = 0, s1 = 0;
        // The sums run on from the header through the frames, so a frame verifies only if
        // everything before it was intact. That is why the first mismatch ends the loop.
        Checksum(wal.AsSpan(0, 24), bigEndian, ref s0, ref s1);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(28))) return;
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(16)), salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(20));

        var pending = new List<(uint No, int Offset)>();
        for (int off = 32; off + 24 + pageSize <= wal.Length; off += 24 + pageSize)
        {
            var fh = wal.AsSpan(off, 24);
            // Different salts mark frames left over from an earlier use of the log, which must not
            // replace newer pages.
            if (BinaryPrimitives.ReadUInt32BigEndian(fh[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(fh[12..]) != salt2) break;
            Checksum(fh[..8], bigEndian, ref s0, ref s1);
            Checksum(wal.AsSpan(off + 24, pageSize), bigEndian, ref s0, ref s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(fh[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(fh[20..])) break;
            uint no = BinaryPrimitives.ReadUInt32BigEndian(fh);
            pending.Add((no, off + 24));
            uint commitSize = BinaryPrimitives.ReadUInt32BigEndian(fh[4..]);
            // Zero means the transaction has not ended yet, so the frame waits in pending. Frames
            // with no later commit are never applied.
            if (commitSize == 0) continue;
            foreach (var (n, o) in pending) pages[n] = wal.AsSpan(o, pageSize).ToArray();
            pending.Clear();
            // The commit frame gives the database size in pages, so higher-numbered pages no
            // longer belong to it.
            foreach (uint gone in pages.Keys.Where(k => k > commitSize).ToList()) pages.Remove(gone);
        }
    }

    /// <summary>
    /// Order matters: s1 takes in the s0 just updated. From zero, the words 1 and 2 give s0 = 1 and
    /// s1 = 3. Sums wrap at 32 bits, and input is consumed in 8-byte steps.
    /// </summary>
    static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint a = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint b = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked { s0 += a + s1; s1 += b + s0; }
        }
    }

    /// <summary>Free pages keep the rows they once held; those are old values, never carried over.</summary>
    static void MarkFreelist(byte[] file, Dictionary<uint, byte[]> pages, int usable, HashSet<uint> accounted)
    {
        if (!pages.TryGetValue(1, out var first) || first.Length < 40) return;
        uint trunk = BinaryPrimitives.ReadUInt32BigEndian(first.AsSpan(32));
        // A trunk page holds the next trunk's number, a count, then the free page numbers. Add
        // returns false for a page already marked, which stops a looping chain.
        while (trunk != 0 && accounted.Add(trunk) && pages.TryGetValue(trunk, out var page))
        {
            uint count = BinaryPrimitives.ReadUInt32BigEndian(page.AsSpan(4));
            for (uint i = 0; i < count && 8 + 4 * i + 4 <= usable; i++)
                accounted.Add(BinaryPrimitives.ReadUInt32BigEndian(page.AsSpan((int)(8 + 4 * i))));
            trunk = BinaryPrimitives.ReadUInt32BigEndian(page);
        }
    }

    /// <summary>The cell offsets of a b-tree page whose header and cell pointers make sense.</summary>
    static bool TryCells(byte[] page, int head, int usable, out byte type, out List<int> cells)
    {
        cells = [];
        type = page.Length > head ? page[head] : (byte)0;
        if (type is not (0x02 or 0x05 or 0x0A or 0x0D)) return false;
        bool interior = type is 0x02 or 0x05;
        int count = BinaryPrimitives.ReadUInt16BigEndian(page.AsSpan(head + 3));
        // Interior headers are four bytes longer because they end with the right-most child's page
        // number.
        int pointers = head + (interior ? 12 : 8);
        if (pointers + 2 * count > usable) return false;
        for (int i = 0; i < count; i++)
        {
            int cell = BinaryPrimitives.ReadUInt16BigEndian(page.AsSpan(pointers + 2 * i));
            // A cell cannot overlap the pointer array or pass the usable area. One bad pointer
            // rejects the whole page, which then counts as damaged unless it is accounted for
            // elsewhere.
            if (cell < pointers + 2 * count || cell >= usable) return false;
            cells.Add(cell);
        }
        return true;
    }

    /// <summary>The whole record of an index cell, following its overflow chain; null when it cannot be read.</summary>
    static byte[]? Payload(byte[] page, int cell, bool interior, int usable, Dictionary<uint, byte[]> pages, HashSet<uint> accounted)
    {
        int at = cell + (interior ? 4 : 0);
        if (at >= usable || !Varint(page, ref at, usable, out long size) || size < 2 || size > MaxBytes) return null;
        // SQLite's limits for how much of an index record stays on its page. With 4096 usable
        // bytes, max is 1002 and min 489: a 5000-byte record gives k = 908, kept locally, and the
        // other 4092 fill one overflow page exactly. For 3000 bytes k exceeds max, so only 489
        // stay.
        int max = (usable - 12) * 64 / 255 - 23, min = (usable - 12) * 32 / 255 - 23;
        int local = (int)size;
        if (size > max)
        {
            int k = min + (int)((size - min) % (usable - 4));
            local = k <= max ? k : min;
        }
        if (at + local + (local < size ? 4 : 0) > usable) return null;
        var payload = new byte[size];
        page.AsSpan(at, local).CopyTo(payload);
        int filled = local;
        uint next = local < size ? BinaryPrimitives.ReadUInt32BigEndian(page.AsSpan(at + local)) : 0;
        var seen = new HashSet<uint>();
        while (filled < size)
        {
            // A chain that ends early, loops or leads to an absent page makes the record
            // unreadable; no partial record is returned.
            if (next == 0 || !seen.Add(next) || !pages.TryGetValue(next, out var ov)) return null;
            accounted.Add(next);
            int n = (int)Math.Min(usable - 4, size - filled);
            ov.AsSpan(4, n).CopyTo(payload.AsSpan(filled));
            filled += n;
            next = BinaryPrimitives.ReadUInt32BigEndian(ov);
        }
        return payload;
    }

    /// <summary>A prefs row (key, kind, i, f, s) in SQLite's record format, checked as the loader checks it.</summary>
    static (string Key, PreferenceStore.Entry Entry)? Decode(byte[] rec, Encoding text)
    {
        int at = 0;
        // The header length counts itself, so one byte for it and at least one for each of five
        // columns make 6 the minimum.
        if (!Varint(rec, ref at, rec.Length, out long headerSize) || headerSize < 6 || headerSize > rec.Length) return null;
        var types = new List<long>();
        while (at < headerSize)
        {
            if (!Varint(rec, ref at, (int)headerSize, out long t)) return null;
            types.Add(t);
        }
        if (types.Count != 5) return null;
        int body = (int)headerSize;
        var values = new object?[5];
        for (int c = 0; c < 5; c++)
        {
            long t = types[c];
            // From 12 up, even types are blobs and odd ones text: 23 is text of 5 bytes, 24 a blob
            // of 6. Types 10 and 11 give -1 and reject the record.
            long len = t switch { 0 or 8 or 9 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 or 7 => 8, >= 12 => (t - 12) / 2, _ => -1 };
            if (len < 0 || body + len > rec.Length) return null;
            var v = rec.AsSpan(body, (int)len);
            values[c] = t switch
            {
                0 => null,
                8 => 0L,
                9 => 1L,
                >= 1 and <= 6 => SignedBigEndian(v),
                7 => BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64BigEndian(v)),
                _ when t % 2 == 1 => text.GetString(v),
                _ => v.ToArray(),
            };
            body += (int)len;
        }
        if (values[0] is not string key || values[1] is not long kind) return null;
        bool intOk = values[2] is long l && l >= int.MinValue && l <= int.MaxValue;
        // Kinds 0 and 1 both take their value from column i, which must fit an int; kind 2 needs
        // text in column s. Anything else yields null, which the caller counts as a broken cell.
        PreferenceStore.Entry? e = kind switch
        {
            0 when intOk => PreferenceStore.Entry.OfInt((int)(long)values[2]!),
            1 when intOk => new PreferenceStore.Entry(PrefKind.Float, (int)(long)values[2]!, null),
            2 when values[4] is string s => PreferenceStore.Entry.OfString(s),
            _ => null,
        };
        return e is { } ok ? (key, ok) : null;
    }

    /// <summary>
    /// Casting the first byte to sbyte extends the sign: FF FE becomes -2. The span must not be
    /// empty.
    /// </summary>
    static long SignedBigEndian(ReadOnlySpan<byte> v)
    {
        long x = (sbyte)v[0];
        for (int i = 1; i < v.Length; i++) x = (x << 8) | v[i];
        return x;
    }

    /// <summary>
    /// Reads seven bits per byte, high bits first, until a byte without the top bit: 81 00 is 128.
    /// A ninth byte gives all eight bits, filling 64, so the value can be negative and callers
    /// check its range. It moves at past the bytes read.
    /// </summary>
    static bool Varint(byte[] b, ref int at, int end, out long value)
    {
        value = 0;
        for (int i = 0; i < 9; i++)
        {
            if (at >= end || at >= b.Length) return false;
            byte x = b[at++];
            if (i == 8) { value = (value << 8) | x; return true; }
            value = (value << 7) | (long)(x & 0x7F);
            if ((x & 0x80) == 0) return true;
        }
        return true;
    }
}
