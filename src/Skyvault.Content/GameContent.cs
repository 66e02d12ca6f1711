using Skyvault.Content.Hosting;
using Skyvault.Engine;

namespace Skyvault.Content;

/// <summary>Everything the game registers with the engine: scenes in build order, templates, text resources.</summary>
public static class GameContent
{
    public const string StartupScene = "Startup";
    public const string RampMenuScene = "Menu_skyvault";

    public static void RegisterAll()
    {
        SceneManager.ClearRegistry();
        SceneManager.Register(StartupScene, 0, Scenes.StartupSceneBuilder.Build);
        SceneManager.Register(RampMenuScene, 1, Scenes.RampMenuSceneBuilder.Build);
        SceneManager.Register("Gallery", -1, Scenes.GallerySceneBuilder.Build);
        Cars.CarCatalog.RegisterAll();
    }

    /// <summary>Applies the command-line options that touch the game itself, before the first scene loads.</summary>
    public static void ApplyOptions(GameOptions o)
    {
        if (o.Mode is not null) Prefs.SetString("SelectedMode", o.Mode);
    }
}
