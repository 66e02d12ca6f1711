using System.Diagnostics;

namespace Skyvault.Engine;

/// <summary>App-level services: version, quitting, and opening outside pages safely.</summary>
public static class Application
{
    public static string version { get; set; } = "1.0.0";

    /// <summary>The window's title; a desktop host shows it whenever it changes.</summary>
    public static string windowTitle { get; set; } = "Skyvault Racing";

    /// <summary>When false (headless runs, tests) outside pages are only logged, never opened.</summary>
    public static bool CanOpenPages { get; set; }

    /// <summary>The last address a page was opened (or would have been) for; tests read it.</summary>
    public static string? LastOpenedUrl { get; private set; }

    public static void Quit() => Screen.Quit();

    /// <summary>
    /// Opens an http/https address in the desktop's browser. Anything else is refused with a warning.
    /// The browser is started directly with the address as its one argument: no shell sees it.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsSafeUrl(url, out var uri))
        {
            Log.Warning($"Refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        LastOpenedUrl = uri!.AbsoluteUri;
        if (!CanOpenPages) { Log.Info($"Would open {uri.AbsoluteUri}"); return true; }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            Log.Info($"Opened {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public static bool IsSafeUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}
