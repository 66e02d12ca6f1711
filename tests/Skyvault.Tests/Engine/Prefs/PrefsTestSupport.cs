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
