using System.Diagnostics;
using System.Text;

namespace Skyvault.Tests;

/// <summary>Runs the built game executable as a child process (command-line checks, crash safety, the window smoke test).</summary>
public sealed class GameProcess : IDisposable
{
    readonly Process _p;
    readonly StringBuilder _out = new(), _err = new();

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Skyvault.Desktop.dll");

    public GameProcess(IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        _p = new Process { StartInfo = psi };
        _p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        _p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_err) _err.AppendLine(e.Data); };
        _p.Start();
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    public string StdOut { get { lock (_out) return _out.ToString(); } }
    public string StdErr { get { lock (_err) return _err.ToString(); } }

    /// <summary>Waits for the exit and returns the exit code; fails the test on a time-out.</summary>
    public int Wait(int seconds = 60)
    {
        if (!_p.WaitForExit(seconds * 1000)) { _p.Kill(true); throw new Xunit.Sdk.XunitException($"the game did not end within {seconds} s\n{StdErr}"); }
        _p.WaitForExit();
        return _p.ExitCode;
    }

    public bool WaitForErr(string fragment, int seconds = 60)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (StdErr.Contains(fragment, StringComparison.Ordinal)) return true;
            if (_p.HasExited) return StdErr.Contains(fragment, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Sends a signal by name ("TERM", "INT", "HUP") with the system's kill command.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", name, _p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
        if (kill.ExitCode != 0) throw new Xunit.Sdk.XunitException($"kill -s {name} {_p.Id} failed");
    }

    /// <summary>True when the child inherited "ignore" for this signal (a test run started as a background job ignores SIGINT).</summary>
    public bool Ignores(int signal)
    {
        var status = $"/proc/{_p.Id}/status";
        if (!File.Exists(status)) return false;
        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    /// <summary>SIGKILL: no chance to flush or clean up.</summary>
    public void KillHard() { _p.Kill(); _p.WaitForExit(); }

    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var g = new GameProcess(args);
        int code = g.Wait();
        return (code, g.StdOut, g.StdErr);
    }

    public void Dispose() { if (!_p.HasExited) _p.Kill(true); _p.Dispose(); }
}
