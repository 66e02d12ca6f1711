using Skyvault.Content.Hosting;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content;

/// <summary>Everything the game registers with the engine: scenes in build order, templates, text resources.</summary>
public static class GameContent
{
    public const string StartupScene = "Startup";
    public const string RampMenuScene = "Menu_skyvault";
    public const string LoadingScene = "LoadingScene";

    public static void RegisterAll()
    {
        SceneManager.ClearRegistry();
        SceneManager.Register(StartupScene, 0, Scenes.StartupSceneBuilder.Build);
        SceneManager.Register(RampMenuScene, 1, Scenes.RampMenuSceneBuilder.Build);
        SceneManager.Register("Gallery", -1, Scenes.GallerySceneBuilder.Build);
        SceneManager.Register(Scenes.CameraLabSceneBuilder.SceneName, -1, Scenes.CameraLabSceneBuilder.Build);
        SceneManager.Register(LoadingScene, -1, Scenes.LoadingSceneBuilder.Build);
        Cars.CarCatalog.RegisterAll();
        Levels.LevelCatalog.RegisterAll();
        RacingKitContent.Register();
        RaceReport.Register();
        AdsReport.Register();
        AudioReport.Register();
    }

    /// <summary>Applies the command-line options that touch the game itself, before the first scene loads.</summary>
    public static void ApplyOptions(GameOptions o)
    {
        if (o.Mode is not null) Prefs.SetString("SelectedMode", o.Mode);
        RaceManager.ForcedRaceType = o.RaceType is null ? null : Enum.Parse<RaceManager.RaceType>(o.RaceType);
        Levels.RaceOpening.Autodrive = o.Autodrive;
        RaceManager.KeepDrivingAfterFinish = o.Autodrive;
        // A level started straight from the command line plays as if the garage had picked it.
        if (o.Scene is { } scene && scene.StartsWith(Levels.LevelCatalog.ScenePrefix, StringComparison.Ordinal)
            && int.TryParse(scene.AsSpan(Levels.LevelCatalog.ScenePrefix.Length), out int level))
        {
            GameDataHandler.Selected_level = level;
            GameDataHandler._sSceneToLoad = scene;
        }
    }

    /// <summary>Fresh game statics, as a new process has them (hosts that run several sessions in one process).</summary>
    public static void ResetGameStatics() => GameStatics.ResetAll();
}
