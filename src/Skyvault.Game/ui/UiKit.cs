using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The game's look for screens built in code — menus, the race screen and its panels: one palette
/// and small builders for canvases, rects, images, labels, cards and buttons, so every page is
/// laid out the same way. Sizes are in the 1920×1080 reference space; y grows up.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color Night = Palette.Night;
    public static readonly Color Deep = Palette.Deep;
    public static readonly Color Sky = Palette.Sky;
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color AccentDark = Palette.AccentDark;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Paper = Palette.Paper;
    public static readonly Color Muted = Palette.Muted;
    public static readonly Color PanelFill = Palette.PanelFill;
    public static readonly Color Go = Palette.Go;
    public static readonly Color Danger = Palette.Danger;
    public static readonly Color NitroFrom = Palette.NitroFrom;
    public static readonly Color NitroTo = Palette.NitroTo;

    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f), Centre = new(0.5f, 0.5f),
        BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f), MiddleLeft = new(0f, 0.5f), MiddleRight = new(1f, 0.5f);

    /// <summary>A screen-space canvas covering the window.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        Stretch((RectTransform)go.transform);
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An empty rect filling its parent (a page or a group to switch on and off together).</summary>
    public static GameObject Group(string name, Transform parent)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        Stretch((RectTransform)go.transform);
        return go;
    }

    /// <summary>Fills the parent, with an optional inset on every side.</summary>
    public static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, Vector2? pivot = null)
    {
        var rt = Rect(name, parent, anchor, position, size, pivot);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite ?? Sprite.Solid;
        return img;
    }

    /// <summary>An image that only decorates: it never takes a click.</summary>
    public static Image Deco(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, Vector2? pivot = null)
    {
        var img = Image(name, parent, anchor, position, size, color, sprite, pivot);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>An image filling its parent (backgrounds, overlays).</summary>
    public static Image FullImage(string name, Transform parent, Color color, Sprite? sprite = null, bool blocksClicks = true)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        Stretch((RectTransform)go.transform);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite ?? Sprite.Solid;
        img.raycastTarget = blocksClicks;
        return img;
    }

    /// <summary>A filled bar image (0..1) over a darker back.</summary>
    public static Image Bar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color from, Color to, float fill = 1f, Vector2? pivot = null)
    {
        var back = Deco(name + "Back", parent, anchor, position, size, new Color(0f, 0f, 0f, 0.5f), Sprite.RoundedRect(0.5f), pivot);
        var bar = Deco(name, back.transform, Centre, Vector2.Zero, new Vector2(size.X - 8f, MathF.Max(2f, size.Y - 8f)), Color.White,
            Sprite.RoundedGradient(0.5f, from, to, GradientDirection.Horizontal));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 0;
        bar.fillAmount = fill;
        return bar;
    }

    /// <summary>
    /// A label. Single lines run past their rect rather than wrap unless <paramref name="wrap"/> is set,
    /// so a long time or name never jumps to a second line.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, bool outline = false, Vector2? pivot = null, bool wrap = false)
    {
        var rt = Rect(name, parent, anchor, position, size, pivot);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Paper;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        if (outline) { t.outline = true; t.outlineColor = new Color(0f, 0f, 0f, 0.7f); t.outlineDistance = 3f; }
        return t;
    }

    /// <summary>A centred rounded card with an accent line on top; returns its transform for the content.</summary>
    public static Transform Card(Transform parent, Vector2 size, Color? edge = null, string name = "Card", Vector2? position = null)
    {
        var card = Image(name, parent, Centre, position ?? Vector2.Zero, size, PanelFill, Sprite.RoundedRect(0.08f));
        Deco("Edge", card.transform, TopCentre, new Vector2(0f, -6f), new Vector2(size.X - 80f, 8f), edge ?? Accent, Sprite.RoundedRect(0.5f), TopCentre);
        return card.transform;
    }

    /// <summary>A dimmed full-screen panel with a card in the middle: the shape of every race panel.</summary>
    public static (GameObject panel, Transform card) Modal(string name, Transform parent, Vector2 cardSize, Color dim, Color? edge = null, Vector2? position = null)
    {
        var panel = FullImage(name, parent, dim).gameObject;
        var card = Card(panel.transform, cardSize, edge, position: position);
        return (panel, card);
    }

    /// <summary>The button a keyboard player lands on first when its panel opens.</summary>
    public static Button MarkDefault(this Button b) { b.keyboardDefault = true; return b; }

    /// <summary>A button that keyboard navigation never selects (always-visible race controls).</summary>
    public static Button KeepOutOfNavigation(this Button b) { b.keyboardNavigable = false; return b; }

    /// <summary>A horizontal slider 0..1 with a rounded track, a fill and a round handle.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var rt = Rect(name, parent, anchor, position, size);
        float inset = size.Y * 0.3f;
        var bg = Rect("Background", rt, Centre, Vector2.Zero, size);
        Stretch(bg);
        bg.offsetMin = new Vector2(0f, inset); bg.offsetMax = new Vector2(0f, -inset);
        bg.gameObject.AddComponent<Image>().sprite = Sprite.RoundedRect(0.5f);
        bg.GetComponent<Image>()!.color = new Color(1f, 1f, 1f, 0.18f);
        var area = Rect("Fill Area", rt, Centre, Vector2.Zero, size);
        Stretch(area);
        area.offsetMin = new Vector2(0f, inset); area.offsetMax = new Vector2(0f, -inset);
        var fillRt = Rect("Fill", area, Centre, Vector2.Zero, size);
        Stretch(fillRt);
        var fillImg = fillRt.gameObject.AddComponent<Image>();
        fillImg.sprite = Sprite.RoundedRect(0.5f);
        fillImg.color = fill;
        var handleArea = Rect("Handle Slide Area", rt, Centre, Vector2.Zero, size);
        Stretch(handleArea);
        var handle = Rect("Handle", handleArea, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y, size.Y));
        handle.anchorMin = new Vector2(0f, 0f); handle.anchorMax = new Vector2(0f, 1f); handle.sizeDelta = new Vector2(size.Y, 0f);
        var handleImg = handle.gameObject.AddComponent<Image>();
        handleImg.sprite = Sprite.Circle;
        handleImg.color = Paper;
        var s = rt.gameObject.AddComponent<Slider>();
        s.fillRect = fillRt;
        s.handleRect = handle;
        s.targetGraphic = handleImg;
        return s;
    }

    static ColorBlock ButtonColors => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(1.08f, 1.08f, 1.08f),
        pressedColor = new Color(0.75f, 0.75f, 0.78f),
        selectedColor = new Color(1.12f, 1.12f, 1.12f),
        disabledColor = new Color(0.55f, 0.55f, 0.6f, 0.6f),
        colorMultiplier = 1f,
    };

    /// <summary>A rounded button with a label and an optional icon; the click calls <paramref name="onClick"/>.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Color? fill = null, SpriteIcon? icon = null, int fontSize = 40, Vector2? pivot = null)
    {
        var b = ButtonShell(name, parent, label, anchor, position, size, fill ?? Accent, icon, fontSize, pivot);
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// A button whose click calls a named method of <paramref name="target"/>: the binding is copied with
    /// the object, so panels built into templates keep working.
    /// </summary>
    public static Button ActionButton(string name, Transform parent, string label, Vector2 position, Vector2 size, Color fill, SpriteIcon icon,
        EngineObject target, string method, Vector2? anchor = null, int fontSize = 44)
    {
        var b = ButtonShell(name, parent, label, anchor ?? BottomCentre, position, size, fill, icon, fontSize, anchor.HasValue ? null : BottomCentre);
        b.onClick.AddPersistentListener(target, method);
        return b;
    }

    static Button ButtonShell(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Color fill,
        SpriteIcon? icon, int fontSize, Vector2? pivot)
    {
        var img = Image(name, parent, anchor, position, size, fill, Sprite.RoundedGradient(0.28f, Color.White, new Color(0.82f, 0.82f, 0.86f)), pivot);
        var b = img.gameObject.AddComponent<Button>();
        img.gameObject.AddComponent<UIButtonClickAnimation>();
        b.targetGraphic = img;
        b.colors = ButtonColors;
        // A keyboard player must see which button Enter presses: a gold glow and a little lift.
        var focus = Deco(name + "Focus", img.transform, Centre, Vector2.Zero, size, Gold with { a = 0.32f }, Sprite.RoundedRect(0.28f));
        focus.enabled = false;
        img.gameObject.AddComponent<FocusLook>().glow = focus;
        float textLeft = 0f;
        if (icon is { } ic)
        {
            float s = size.Y * 0.5f;
            bool alone = label.Length == 0;
            Deco(name + "Icon", img.transform, new Vector2(alone ? 0.5f : 0f, 0.5f), new Vector2(alone ? 0f : size.Y * 0.52f, 0f), new Vector2(s, s), Paper, Sprite.Icon(ic));
            textLeft = alone ? 0f : size.Y * 0.46f;
        }
        if (label.Length > 0)
        {
            var t = Label(name + "Text", img.transform, label, fontSize, Centre, new Vector2(textLeft * 0.5f, 0f),
                new Vector2(size.X - textLeft, size.Y), Paper, TextAnchor.MiddleCenter, bold: true, outline: true);
            t.outlineDistance = 2f;
        }
        return b;
    }

}

/// <summary>Shows a button's focus glow and lifts it a little while the keyboard selection is on it.</summary>
public class FocusLook : Behaviour
{
    public Image? glow;
    [NotCopied] Selectable? _button;
    [NotCopied] bool _shown;

    public override void LateUpdate()
    {
        _button ??= GetComponent<Selectable>();
        bool on = _button != null && _button.hasSelection && _button.IsInteractable();
        if (on == _shown) return;
        _shown = on;
        if (glow) glow!.enabled = on;
        transform.localScale = on ? new System.Numerics.Vector3(1.06f, 1.06f, 1f) : System.Numerics.Vector3.One;
    }
}
