/*
 * Builds the title screen in a single pass and leaves the moving parts to components. The canvas
 * root holds the background, an overlay with the title, badge and loading bar, and a close button
 * beside that overlay. XMLMenu is given the overlay and supplies the button's click handler, while
 * FillOverTime advances the bar each frame. The ad manager, notification manager and toast are set
 * up last and are not parented to the canvas.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Content.Ui;
using Skyvault.Game;

namespace Skyvault.Content.Scenes;

/// <summary>Build index 0: the title screen that hands over to the ramp menu after a second.</summary>
public static class StartupSceneBuilder
{
    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("StartupCanvas");
        var root = canvas.transform;
        UiKit.FullImage("Background", root, Color.White, Sprite.Gradient(new Color(0.10f, 0.18f, 0.45f), new Color(0.02f, 0.03f, 0.10f)));

        // The overlay the close button hides: title, car badge and a filling bar.
        var overlay = new GameObject("MenuAdd", root, typeof(RectTransform));
        UiKit.Stretch((RectTransform)overlay.transform);
        var t = overlay.transform;

        var glow = UiKit.Image("Glow", t, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(900, 900), new Color(0.3f, 0.55f, 1f, 0.18f), Sprite.Circle);
        glow.raycastTarget = false;
        var badge = UiKit.Image("Badge", t, new Vector2(0.5f, 0.5f), new Vector2(0, 210), new Vector2(300, 300), UiKit.Accent, Sprite.Circle);
        badge.raycastTarget = false;
        UiKit.Image("BadgeCar", badge.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 210), UiKit.Paper, Sprite.Icon(SpriteIcon.Car)).raycastTarget = false;

        UiKit.Label("Title", t, "SKYVAULT RACING", 132, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1700, 170), UiKit.Paper, bold: true, outline: true);
        UiKit.Label("Tagline", t, "Stunt ramps. Big air. No brakes.", 48, new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(1400, 70), UiKit.Gold);

        UiKit.Image("LoadingTrack", t, new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(760, 22), new Color(1, 1, 1, 0.15f), Sprite.RoundedRect(0.5f)).raycastTarget = false;
        // Same anchor, position and size as the track, so the bar covers it exactly once
        // fillAmount reaches 1.
        var fill = UiKit.Image("LoadingFill", t, new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(760, 22), UiKit.Accent, Sprite.RoundedRect(0.5f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        // Anchored to the bottom right corner with a centred pivot: the 200-wide box centred 110
        // from the right edge spans 10 to 210 from it.
        UiKit.Label("Version", t, "v" + Application.version, 28, new Vector2(1f, 0f), new Vector2(-110, 40), new Vector2(200, 40), UiKit.Muted);

        var menu = canvas.gameObject.AddComponent<XMLMenu>();
        menu._menuadd = overlay;
        overlay.AddComponent<FillOverTime>().Target = fill;

        // Parented to the root rather than the overlay, so hiding the overlay does not hide the
        // button. The empty label makes UiKit centre the cross and create no text.
        UiKit.Button("Btn_Close", root, "", new Vector2(1f, 1f), new Vector2(-80, -80), new Vector2(96, 96), menu.closemenuad,
            new Color(0.85f, 0.2f, 0.25f), SpriteIcon.Cross);

        // The run's ad manager starts here and stays for every later scene.
        AdsContent.AddManager();

        // Reminders are scheduled afresh at every start; the ones due since the last run show over the menu.
        var notifications = new GameObject("NotificationManager");
        // Kept inactive until both fields are set, so the component is never active without its
        // name and reminders.
        notifications.SetActive(false);
        var manager = notifications.AddComponent<NotificationManager>();
        manager._gameName = NotificationManager.GameName;
        manager._notifications = NotificationManager.GameReminders();
        notifications.SetActive(true);
        new GameObject("NotificationToast").AddComponent<NotificationToast>().StartupSceneIndex = scene.buildIndex;
    }
}
