using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Prefs;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyvault-prefs-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    public string Db => System.IO.Path.Combine(Path, PreferenceStore.FileName);
    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;
    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>Log lines written while it is alive that mention <c>filter</c> (tests run in parallel and share the log).</summary>
sealed class LogCapture : IDisposable
{
    readonly string _filter;
    readonly List<(LogLevel Level, string Text)> _lines = new();
    public LogCapture(string filter)
    {
        _filter = filter;
        Log.Written += OnWritten;
    }
    void OnWritten(LogLevel level, string text)
    {
        if (!text.Contains(_filter, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add((level, text));
    }
    public List<string> Of(LogLevel level)
    {
        lock (_lines) return _lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }
    public void Dispose() => Log.Written -= OnWritten;
}

/// <summary>
/// A small tmpfs of its own, to make a full or read-only disk for real. Needs root and the mount
/// command; the tests that use one are skipped (with the reason) where that is not there.
/// </summary>
sealed class Tmpfs : IDisposable
{
    public string Path { get; }

    public Tmpfs(int kilobytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyvault-tmpfs-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path) != 0)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException("mount failed");
        }
    }

    /// <summary>Takes every free byte, as a disk that is full when the game starts.</summary>
    public void Fill()
    {
        using var f = new FileStream(System.IO.Path.Combine(Path, "fill"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
        // Whatever fits in less than a page is taken too.
        for (int n = 2048; n > 0; n /= 2)
            try { f.Write(block, 0, n); } catch (IOException) { }
    }

    public void MakeReadOnly() => Check(Run("mount", "-o", "remount,ro", Path));

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path); } catch (IOException) { }
    }

    static void Check(int code) { if (code != 0) throw new InvalidOperationException("remount failed"); }

    static int Run(string file, params string[] args)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    static readonly Lazy<string?> s_unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs is Linux only";
        if (Environment.UserName != "root") return "mounting a tmpfs needs root";
        try { new Tmpfs(16).Dispose(); return null; }
        catch (InvalidOperationException) { return "mount -t tmpfs is refused here"; }
    });

    /// <summary>Why no tmpfs can be mounted here, or null.</summary>
    public static string? Unavailable => s_unavailable.Value;
}

/// <summary>A fact that needs <see cref="Tmpfs"/>; skipped with the reason where it cannot be mounted.</summary>
sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute() { if (Tmpfs.Unavailable is { } why) Skip = why; }
}

sealed class TmpfsTheoryAttribute : TheoryAttribute
{
    public TmpfsTheoryAttribute() { if (Tmpfs.Unavailable is { } why) Skip = why; }
}
