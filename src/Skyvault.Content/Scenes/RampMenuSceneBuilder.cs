using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Scenes;

/// <summary>The ramp menu scene every race returns to. Its pages are filled in by the menu screens.</summary>
public static class RampMenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        var data = new GameObject("GameDataHandler");
        var handler = data.AddComponent<GameDataHandler>();
        foreach (var page in new[] { "MenuPage", "LSPage", "ModePage", "SettingPage", "UpgradePage", "StorePage", "Exitpage" })
        {
            var go = new GameObject(page, data.transform);
            go.SetActive(page == "MenuPage");
            typeof(GameDataHandler).GetField(page)!.SetValue(handler, go);
        }
    }
}
