/*
 * Builds UI objects in code, with every helper creating a GameObject under a given parent and
 * returning the component or transform for further changes. Rect places a fixed-size box at one
 * anchor point, and Image and Label add their component on top of it. Button combines them: an
 * Image as its body, then an optional icon and text as children of that body. Canvas and FullImage
 * use Stretch instead, so they follow the size of their parent. The class keeps no state beyond
 * its colours.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Ui;

/// <summary>
/// The game's look for screens built in code: one palette, and small builders for canvases,
/// panels, labels and buttons so every page is laid out the same way. Sizes are in the
/// 1920×1080 reference space; y grows up.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// These colours are read from Palette when the class initialises, so change a shade there to
    /// keep both in step.
    /// </summary>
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

    /// <summary>A screen-space canvas covering the window.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        Stretch((RectTransform)go.transform);
        return canvas;
    }

    /// <summary>
    /// Position is the offset from the anchor point to the pivot, which is the box's centre unless
    /// another is passed. With anchor (1, 1), position (-80, -80) and size 96, the box spans 32 to
    /// 128 in from the top and right edges.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // Both anchors coincide, so sizeDelta is the box's actual size and does not change with
        // the parent's.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>Fills the parent, with an optional inset on every side.</summary>
    public static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        // Offsets are measured from the parent's lower left and upper right corners, hence the
        // negative second one. An inset of 10 in a parent 400 wide leaves 380.
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>
    /// The raycastTarget flag is left as the component sets it, so callers clear it on decoration
    /// that must not catch clicks.
    /// </summary>
    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite ?? Sprite.Solid;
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

    public static Text Label(string name, Transform parent, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, bool outline = false)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Paper;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        // Text takes no clicks, so a press on a button's caption reaches the button body beneath
        // it.
        t.raycastTarget = false;
        if (outline) { t.outline = true; t.outlineColor = new Color(0, 0, 0, 0.65f); t.outlineDistance = 3f; }
        return t;
    }

    /// <summary>A rounded button with a label and an optional icon; the click calls <paramref name="onClick"/>.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Color? fill = null, SpriteIcon? icon = null, int fontSize = 40)
    {
        // The gradient is nearly neutral, so the fill colour gives the button its hue and the
        // sprite only shades it.
        var img = Image(name, parent, anchor, position, size, fill ?? Accent, Sprite.RoundedGradient(0.28f, Color.White, new Color(0.82f, 0.82f, 0.86f)));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // These are tints over the fill colour, not replacements for it: white leaves it
        // unchanged, 1.08 brightens it and 0.75 darkens it.
        b.colors = new ColorBlock
        {
            normalColor = Color.White,
            highlightedColor = new Color(1.08f, 1.08f, 1.08f),
            pressedColor = new Color(0.75f, 0.75f, 0.78f),
            selectedColor = Color.White,
            disabledColor = new Color(0.55f, 0.55f, 0.6f, 0.6f),
            colorMultiplier = 1f,
        };
        // Without a handler the button is still built, and the caller can add a listener to the
        // returned component.
        if (onClick is not null) b.onClick.AddListener(onClick);
        float textLeft = 0f;
        if (icon is { } ic)
        {
            // The icon is a square 55% of the button's height. Alone it sits in the centre; beside
            // a label it is anchored to the left edge. On a 400 by 100 button with a label it is
            // 55 wide, centred 55 in, and textLeft becomes 50.
            float s = size.Y * 0.55f;
            var iconImg = Image(name + "Icon", img.transform, new Vector2(label.Length == 0 ? 0.5f : 0f, 0.5f),
                new Vector2(label.Length == 0 ? 0f : size.Y * 0.55f, 0f), new Vector2(s, s), Paper, Sprite.Icon(ic));
            iconImg.raycastTarget = false;
            textLeft = label.Length == 0 ? 0f : size.Y * 0.5f;
        }
        if (label.Length > 0)
        {
            // The text box gives up textLeft of its width and shifts right by half of that, which
            // keeps its right edge on the button's. In the 400-wide example it is 350 wide, moved
            // by 25, and spans 50 to 400.
            var t = Label(name + "Text", img.transform, label, fontSize, new Vector2(0.5f, 0.5f), new Vector2(textLeft * 0.5f, 0f),
                new Vector2(size.X - textLeft, size.Y), Paper, TextAnchor.MiddleCenter, bold: true, outline: true);
            t.outlineDistance = 2f;
        }
        return b;
    }
}
