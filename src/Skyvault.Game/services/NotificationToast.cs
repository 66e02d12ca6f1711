/*
 * Takes the delivered notifications once in Start and removes its object if there are none.
 * Otherwise Update waits until the active scene is no longer the start-up one, builds the panel,
 * and from then on sets its opacity by elapsed time until the whole object is destroyed. The panel
 * hangs under this object, so both go together.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Notifications;

namespace Skyvault.Game;

/// <summary>
/// Shows the notifications delivered at this start as a small panel at the top of the screen once the
/// first menu is up (not over the start-up screen), then fades it out. Kept across the scene change.
/// </summary>
public class NotificationToast : Behaviour
{
    public const float HoldSeconds = 4f;
    public const float FadeSeconds = 0.6f;
    const int MaxLines = 3;

    /// <summary>The build index of the scene the toast waits out.</summary>
    public int StartupSceneIndex;

    IReadOnlyList<ScheduledNotification> _items = System.Array.Empty<ScheduledNotification>();
    CanvasGroup? _group;
    float _shownAt = -1f;

    public GameObject? Panel => _group ? _group!.gameObject : null;

    public override void Start()
    {
        _items = LocalNotifications.TakeDelivered();
        if (_items.Count == 0) { Destroy(gameObject); return; }
        DontDestroyOnLoad(gameObject);
    }

    public override void Update()
    {
        if (_items.Count == 0) return;
        // A null group means the panel is not built yet, so this branch completes once and the
        // timer starts only then; waiting in the start-up scene uses up none of the hold time.
        if (_group == null)
        {
            if (SceneManager.GetActiveScene().buildIndex == StartupSceneIndex) return;
            Build();
            _shownAt = Time.unscaledTime;
        }
        float t = Time.unscaledTime - _shownAt;
        // Unscaled time keeps the fade running while the game clock is stopped. At t = 4.3 the
        // alpha is 1 - 0.3 / 0.6 = 0.5.
        _group!.alpha = t <= HoldSeconds ? 1f : 1f - (t - HoldSeconds) / FadeSeconds;
        if (t >= HoldSeconds + FadeSeconds) Destroy(gameObject);
    }

    void Build()
    {
        var canvas = UiKit.Canvas("NotificationCanvas", sortingOrder: 900, parent: transform);
        // Items past the third are taken from the delivered list but not drawn.
        int lines = Math.Min(_items.Count, MaxLines);
        float height = 40f + lines * 92f;
        var panel = UiKit.Image("NotificationPanel", canvas.transform, UiKit.TopCentre, new Vector2(0, -30 - height / 2), new Vector2(1100, height),
            new Color(0.05f, 0.08f, 0.18f, 1f), Sprite.RoundedRect(0.2f));
        panel.raycastTarget = false;
        _group = panel.gameObject.AddComponent<CanvasGroup>();
        _group.blocksRaycasts = false;
        _group.interactable = false;
        var badge = UiKit.Image("Badge", panel.transform, UiKit.MiddleLeft, new Vector2(60, 0), new Vector2(72, 72), UiKit.Accent, Sprite.Circle);
        badge.raycastTarget = false;
        UiKit.Image("BadgeCar", badge.transform, UiKit.Centre, Vector2.Zero, new Vector2(48, 48), UiKit.Paper, Sprite.Icon(SpriteIcon.Car)).raycastTarget = false;
        for (int i = 0; i < lines; i++)
        {
            var n = _items[i];
            // Row centres step down by 92 from the top; three lines give height 316 and centres
            // 92, 0 and -92.
            float y = height / 2 - 20 - 46 - i * 92;
            UiKit.Label("Title" + i, panel.transform, n.Title, 34, UiKit.Centre, new Vector2(60, y + 20), new Vector2(900, 44), UiKit.Gold, TextAnchor.MiddleLeft, bold: true);
            UiKit.Label("Text" + i, panel.transform, n.Text, 28, UiKit.Centre, new Vector2(60, y - 20), new Vector2(900, 40), UiKit.Paper, TextAnchor.MiddleLeft);
        }
    }
}
