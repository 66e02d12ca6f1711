using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Scenes;

/// <summary>Build index 0: the title screen that hands over to the ramp menu.</summary>
public static class StartupSceneBuilder
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("XMLMenu");
        var menu = root.AddComponent<XMLMenu>();
        menu._menuadd = new GameObject("MenuAdd", root.transform);
    }
}
