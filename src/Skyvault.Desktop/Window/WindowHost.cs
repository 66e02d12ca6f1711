using Skyvault.Content.Hosting;

namespace Skyvault.Desktop.Window;

/// <summary>The real window: Raylib drawing, input devices and sound around the shared game session.</summary>
public static class WindowHost
{
    public static int Run(GameSession session)
    {
        // Placeholder until the renderer lands: run the same loop without drawing.
        Engine.Log.Warning("The window host is not built yet; running headless");
        return session.RunHeadless();
    }
}
