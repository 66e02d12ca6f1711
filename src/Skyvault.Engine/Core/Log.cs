namespace Skyvault.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: console and an optional file, with counts per level for the run report.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    public static int Warnings { get; private set; }
    public static int Errors { get; private set; }
    /// <summary>Echo to the console (off in tests, where the captured lines are enough).</summary>
    public static bool Console { get; set; } = true;
    /// <summary>Every line written since the last <see cref="Reset"/>, so tests and the report can read them.</summary>
    public static List<(LogLevel Level, string Text)> Lines { get; } = new();
    public static int MaxKeptLines { get; set; } = 20000;
    public static event Action<LogLevel, string>? Written;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void Reset()
    {
        lock (Gate) { Warnings = 0; Errors = 0; Lines.Clear(); }
    }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        Action<LogLevel, string>? written;
        lock (Gate)
        {
            if (level == LogLevel.Warning) Warnings++;
            else if (level == LogLevel.Error) Errors++;
            if (Lines.Count < MaxKeptLines) Lines.Add((level, text));
            string line = level switch
            {
                LogLevel.Warning => "[warn] " + text,
                LogLevel.Error => "[error] " + text,
                _ => "[info] " + text,
            };
            // Standard output is kept for what the program prints on purpose (the prefs dump, usage).
            // A closed terminal (the hang-up that ends the run) must not stop the line reaching the file.
            if (Console)
            {
                try { System.Console.Error.WriteLine(line); }
                catch (IOException) { }
            }
            _file?.WriteLine(line);
            written = Written;
        }
        written?.Invoke(level, text);
    }

    public static bool Contains(string fragment)
    {
        lock (Gate) return Lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }
}
