namespace Skyvault.Engine;

/// <summary>The window's size in pixels (headless: a fixed 1280×720) and the frame-rate settings the host honours.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static int targetFrameRate { get; set; } = 60;
    public static bool vSync { get; set; } = true;
    /// <summary>Set by the host when a real window is open.</summary>
    public static bool HasWindow { get; set; }

    /// <summary>Asks the host to close the game (the app's quit).</summary>
    public static void Quit() { QuitRequested = true; Log.Info("Quit requested"); }
    public static bool QuitRequested { get; internal set; }
    internal static void Reset()
    {
        QuitRequested = false;
        // A real window keeps reporting its own size; headless runs go back to the fixed one.
        if (!HasWindow) { width = 1280; height = 720; }
    }
}
