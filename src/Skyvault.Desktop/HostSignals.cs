using System.Runtime.InteropServices;
using Skyvault.Content.Hosting;

namespace Skyvault.Desktop;

/// <summary>
/// Ctrl-C, SIGTERM and SIGHUP end the run the way its length running out does: the frame in progress
/// finishes, the report is written, the store closes and the "Run ended" line is logged; the exit code is
/// the shell's usual 128 + signal number. A second signal while that is under way is not held back, so a
/// run stuck somewhere can still be stopped.
/// </summary>
public sealed class HostSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();

    static readonly (PosixSignal Signal, string Name, int ExitCode)[] Handled =
    {
        (PosixSignal.SIGINT, "SIGINT", 130),
        (PosixSignal.SIGTERM, "SIGTERM", 143),
        (PosixSignal.SIGHUP, "SIGHUP", 129),
    };

    public HostSignals(GameSession session)
    {
        foreach (var (signal, name, code) in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    // Only the first one is held back; the default ending of a second one is the way out of a hang.
                    if (session.RequestStop(name, code)) ctx.Cancel = true;
                }));
            }
            catch (PlatformNotSupportedException) { }   // SIGHUP has no meaning on some systems
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
