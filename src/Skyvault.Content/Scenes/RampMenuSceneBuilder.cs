using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Scenes;

/// <summary>
/// The ramp menu scene every race returns to. Until the full menu pages arrive it shows a level
/// picker: one card per level, which starts that level with the garage's car.
/// </summary>
public static class RampMenuSceneBuilder
{
    static readonly (string Name, string Look, Color Color)[] Cards =
    {
        ("Green Hills Loop", "sunny circuit", new Color(0.30f, 0.70f, 0.30f)),
        ("Canyon Run", "desert at dusk", new Color(0.90f, 0.50f, 0.20f)),
        ("Frost Pass", "snow and fog", new Color(0.45f, 0.65f, 0.90f)),
        ("Neon Nights", "city after dark", new Color(0.60f, 0.30f, 0.85f)),
        ("Skyvault", "above the clouds", new Color(0.20f, 0.75f, 0.85f)),
    };

    public static void Build(Scene scene)
    {
        var data = new GameObject("GameDataHandler");
        var handler = data.AddComponent<GameDataHandler>();
        AdsContent.AddTo(null);
        new GameObject("SoundManager").AddComponent<SoundManager>();
        data.AddComponent<BGMusic>().clip = ClipSynth.Get("MenuMusic");

        var canvas = UiKit.Canvas("MenuCanvas");
        var root = canvas.transform;
        UiKit.FullImage("Background", root, Color.White, Sprite.Gradient(new Color(0.12f, 0.22f, 0.52f), new Color(0.03f, 0.04f, 0.12f)));

        var menu = new GameObject("MenuPage", root, typeof(RectTransform));
        UiKit.Stretch((RectTransform)menu.transform);
        handler.MenuPage = menu;
        var t = menu.transform;
        UiKit.Label("Title", t, "SKYVAULT RACING", 96, new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(1600, 130), UiKit.Paper, bold: true, outline: true);
        UiKit.Label("Subtitle", t, "Pick a track", 44, new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(1200, 60), UiKit.Gold);

        int unlocked = Math.Max(1, Prefs.GetInt("UnlockedLevels", 1));
        for (int i = 0; i < Cards.Length; i++)
        {
            int level = i + 1;
            var (name, look, color) = Cards[i];
            float x = (i - 2) * 340f;
            var card = UiKit.Image("Card" + level, t, new Vector2(0.5f, 0.5f), new Vector2(x, -10), new Vector2(300, 420), UiKit.PanelFill, Sprite.RoundedRect(0.12f));
            card.raycastTarget = false;
            UiKit.Image("Band", card.transform, new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(260, 150), color, Sprite.RoundedGradient(0.15f, Color.White, new Color(0.75f, 0.75f, 0.8f))).raycastTarget = false;
            UiKit.Label("Number", card.transform, level.ToString(), 96, new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(260, 150), UiKit.Paper, bold: true, outline: true);
            UiKit.Label("Name", card.transform, name, 34, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(280, 50), UiKit.Paper, bold: true);
            UiKit.Label("Look", card.transform, look, 26, new Vector2(0.5f, 0.5f), new Vector2(0, -55), new Vector2(280, 40), UiKit.Muted);
            UiKit.Button("Btn_Level" + level, card.transform, "RACE", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(220, 84),
                () => StartLevel(level), UiKit.Accent, SpriteIcon.Play, fontSize: 36);
        }
        _ = unlocked;

        UiKit.Label("Coins", t, "Coins " + Prefs.GetInt("GameCoins", 0).ToString("N0"), 36, new Vector2(1f, 1f), new Vector2(-220, -60), new Vector2(400, 60), UiKit.Gold, TextAnchor.MiddleRight, bold: true);
        UiKit.Label("Hint", t, "W/S drive  ·  A/D steer  ·  Shift nitro  ·  C camera", 30, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(1600, 50), UiKit.Muted);

        // The pages the full menu fills in later; kept so the game data finds them.
        foreach (var page in new[] { "LSPage", "ModePage", "SettingPage", "UpgradePage", "StorePage", "Exitpage" })
        {
            var go = new GameObject(page, root, typeof(RectTransform));
            go.SetActive(false);
            typeof(GameDataHandler).GetField(page)!.SetValue(handler, go);
        }
        RampGarageBuilder.Build(handler, root);
    }

    static void StartLevel(int level)
    {
        MenuSounds.Play(0);
        GameDataHandler.Selected_level = level;
        GameDataHandler._sSceneToLoad = Levels.LevelCatalog.SceneName(level);
        SceneManager.LoadScene(GameDataHandler._sSceneToLoad);
    }
}
