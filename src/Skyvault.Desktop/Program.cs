/*
 * Turns the command line into a game session and runs it headless or in a window; bad arguments
 * return 2 and help returns 0.
 */
using Skyvault.Content.Hosting;
using Skyvault.Desktop.Window;

namespace Skyvault.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.Out.WriteLine(GameOptions.Usage); return 0; }
        using var session = new GameSession(options);
        // Declared after the session, so it is disposed first and the handlers are unregistered
        // while the session still exists.
        using var signals = new HostSignals(session);
        if (!session.Prepare()) return session.ExitCode;
        if (options.Headless) return session.RunHeadless();
        WindowHost.Devices.Add(new Audio.RaylibAudioDevice());
        return WindowHost.Run(session);
    }
}
