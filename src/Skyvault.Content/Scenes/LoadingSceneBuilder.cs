/*
 * Lays out the loading screen on its own canvas: a gradient backdrop, the badge picture, the game
 * title, and a bar with a word and a percentage. Build only creates the objects and hands them
 * over: the badge goes to LoadingPageHandler, the bar and the two texts to LoadingPage, and those
 * components need these references to have something to update.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Scenes;

/// <summary>"LoadingScene": the title art, a bar and the percentage while the next scene loads.</summary>
public static class LoadingSceneBuilder
{
    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("LoadingCanvas");
        var root = canvas.transform;
        UiKit.FullImage("Background", root, Color.White, Sprite.Gradient(new Color(0.10f, 0.18f, 0.45f), new Color(0.02f, 0.03f, 0.10f)));
        var art = UiKit.Group("LoadingPicture", root);
        UiKit.Deco("Glow", art.transform, UiKit.Centre, new Vector2(0f, 120f), new Vector2(760f, 760f), new Color(0.3f, 0.55f, 1f, 0.16f), Sprite.Circle);
        var badge = UiKit.Deco("Badge", art.transform, UiKit.Centre, new Vector2(0f, 150f), new Vector2(260f, 260f), UiKit.Accent, Sprite.Circle);
        UiKit.Deco("BadgeCar", badge.transform, UiKit.Centre, Vector2.Zero, new Vector2(180f, 180f), UiKit.Paper, Sprite.Icon(SpriteIcon.Car));
        // The handler sits on the picture group but is given the badge. The car icon is a child of
        // the badge, so turning or scaling the badge takes the car along.
        var pic = art.AddComponent<LoadingPageHandler>();
        pic.LoadingImg = badge;
        UiKit.Label("Title", root, "SKYVAULT RACING", 96, UiKit.Centre, new Vector2(0f, -60f), new Vector2(1600f, 120f), UiKit.Paper, bold: true, outline: true);
        var word = UiKit.Label("LoadingWord", root, "Loading", 44, UiKit.Centre, new Vector2(-60f, -220f), new Vector2(400f, 60f), UiKit.Gold, TextAnchor.MiddleLeft, bold: true);
        var bar = UiKit.Bar("LoadingBar", root, UiKit.Centre, new Vector2(0f, -300f), new Vector2(820f, 30f), UiKit.Gold, UiKit.Accent, 0f);
        var pct = UiKit.Label("LoadingPercent", root, "0 %", 36, UiKit.Centre, new Vector2(0f, -360f), new Vector2(300f, 50f), UiKit.Paper, bold: true);
        var page = canvas.gameObject.AddComponent<LoadingPage>();
        page.img_Loading = bar;
        page.txt_Loading = word;
        page.txt_Loading1 = pct;
        AdsContent.AddTo(null);
    }
}
