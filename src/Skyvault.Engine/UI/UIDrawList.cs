using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// One graphic as the drawer should draw it this frame. Screen space is window pixels with the
/// origin at the TOP-left and y DOWN; local space is the graphic's rect space (reference units, y up).
/// </summary>
public readonly struct UIDrawItem
{
    public Graphic graphic { get; init; }
    /// <summary>The root canvas it belongs to.</summary>
    public Canvas canvas { get; init; }
    /// <summary>Index in the draw list: later items are drawn over earlier ones.</summary>
    public int order { get; init; }
    /// <summary>Local rect space to screen pixels (rotation and scale of every parent included).</summary>
    public Matrix3x2 localToScreen { get; init; }
    /// <summary>The graphic's rect in local space.</summary>
    public Rect localRect { get; init; }
    /// <summary>Screen-pixel box around the graphic (exact unless rotated).</summary>
    public Rect screenRect { get; init; }
    /// <summary>Final colour: graphic colour × state tint × shown alpha × canvas-group alpha.</summary>
    public Color color { get; init; }
    /// <summary>When true, draw only inside <see cref="clipRect"/> (screen pixels; a scissor rectangle).</summary>
    public bool clipped { get; init; }
    public Rect clipRect { get; init; }
    /// <summary>Screen pixels per local unit (for font sizes, outline widths).</summary>
    public float pixelScale { get; init; }
    /// <summary>Degrees the element is turned, clockwise on screen.</summary>
    public float rotation { get; init; }
    /// <summary>False when a canvas group or a disabled raycaster lets the pointer through.</summary>
    public bool blocksRaycasts { get; init; }

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, localToScreen);

    /// <summary>The graphic's triangles in screen pixels (empty for text: use <see cref="Text.GetDrawLines"/>).</summary>
    public void BuildMesh(List<UIVertex> vertices) => graphic.BuildMesh(this, vertices);
}

/// <summary>A graphic under a screen point, topmost first.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, Canvas canvas, int depth, int sortingOrder, Vector2 screenPosition)
{
    public bool isValid => gameObject is not null;
}

/// <summary>
/// Walks the enabled canvases in draw order (ascending sorting order, then hierarchy order; inside a
/// canvas parents before children, earlier siblings before later ones) and lists their graphics.
/// Hit-testing walks the same list backwards, so what is drawn on top is hit first.
/// </summary>
public static class UIDrawList
{
    struct Inherited
    {
        public float Alpha;
        public bool Blocks;        // canvas groups let the pointer through when false
        public bool Raycastable;   // the canvas's raycaster is not disabled
        public bool Clipped;
        public Rect Clip;
    }

    /// <summary>Fills <paramref name="items"/> with every visible graphic, in draw order.</summary>
    public static void Collect(List<UIDrawItem> items)
    {
        items.Clear();
        foreach (var canvas in Canvas.GetRootCanvasesInDrawOrder())
        {
            if (!canvas.isActiveAndEnabled) continue;
            bool raycastable = canvas.gameObject.GetComponent<GraphicRaycaster>() is not { enabled: false };
            var start = new Inherited { Alpha = 1f, Blocks = true, Raycastable = raycastable };
            Walk(canvas.transform, Matrix4x4.Identity, default, start, canvas, true, items);
        }
    }

    /// <summary>Every raycast-target graphic under the screen point, topmost first.</summary>
    public static void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        // A raycast from inside a hit test (a custom graphic's check) gets its own list.
        var items = _scratchInUse ? new List<UIDrawItem>() : Scratch;
        bool owns = !_scratchInUse;
        _scratchInUse = true;
        try { RaycastInto(items, screenPoint, results); }
        finally { if (owns) _scratchInUse = false; }
    }

    static readonly List<UIDrawItem> Scratch = new();
    static bool _scratchInUse;

    static void RaycastInto(List<UIDrawItem> items, Vector2 screenPoint, List<RaycastResult> results)
    {
        Collect(items);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!Catches(it, screenPoint)) continue;
            results.Add(new RaycastResult(it.graphic.gameObject, it.graphic, it.canvas, i, it.canvas.sortingOrder, screenPoint));
        }
    }

    /// <summary>True when the item takes the pointer at this screen point.</summary>
    internal static bool Catches(in UIDrawItem it, Vector2 screenPoint)
    {
        if (!it.blocksRaycasts || !it.graphic.raycastTarget) return false;
        if (it.clipped && !it.clipRect.Contains(screenPoint)) return false;
        if (!Matrix3x2.Invert(it.localToScreen, out var inv)) return false;
        if (!it.localRect.Contains(Vector2.Transform(screenPoint, inv))) return false;
        return it.graphic.IsRaycastLocationValid(screenPoint);
    }

    /// <summary>The topmost raycast-target object under the screen point, or null.</summary>
    public static GameObject? RaycastTop(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        Raycast(screenPoint, results);
        return results.Count > 0 ? results[0].gameObject : null;
    }

    static void Walk(Transform t, Matrix4x4 parent, Rect? parentRect, Inherited inherited, Canvas root, bool isRoot, List<UIDrawItem> items)
    {
        var go = t.gameObject;
        if (!go._activeInHierarchy) return;
        Rect? ownRect = null;
        if (t is RectTransform layout)
        {
            if (isRoot || parentRect is null) { layout.Sync(); ownRect = layout.rect; }
            else ownRect = layout.LayoutUnder(parentRect.Value);
        }
        var pixel = isRoot
            ? root.PixelMatrix()
            : Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition) * parent;

        bool mask = false;
        foreach (var c in go._components)
        {
            if (c._destroyed) continue;
            switch (c)
            {
                case Canvas nested when !isRoot && !nested.enabled:
                    return;   // a disabled canvas hides what it holds
                case CanvasGroup g when g.enabled:
                    inherited.Alpha = g.ignoreParentGroups ? g.alpha : inherited.Alpha * g.alpha;
                    inherited.Blocks = (g.ignoreParentGroups || inherited.Blocks) && g.blocksRaycasts;
                    break;
                case RectMask2D m when m.enabled:
                    mask = true;
                    break;
            }
        }

        var screen = ToScreen(pixel);
        if (ownRect is { } local)
        {
            var box = Bounds(local, screen);
            float det = screen.M11 * screen.M22 - screen.M12 * screen.M21;
            foreach (var c in go._components)
            {
                if (c is not Graphic g || c._destroyed || !g.enabled) continue;
                var col = g.GetDrawColor();
                items.Add(new UIDrawItem
                {
                    graphic = g, canvas = root, order = items.Count, localToScreen = screen, localRect = local, screenRect = box,
                    color = col with { a = col.a * inherited.Alpha },
                    clipped = inherited.Clipped, clipRect = inherited.Clip,
                    pixelScale = MathF.Sqrt(MathF.Abs(det)),
                    rotation = MathF.Atan2(screen.M12, screen.M11) * Mathx.Rad2Deg,
                    blocksRaycasts = inherited.Blocks && inherited.Raycastable,
                });
            }
            if (mask)
            {
                inherited.Clip = inherited.Clipped ? Rect.Intersect(inherited.Clip, box) : box;
                inherited.Clipped = true;
            }
        }

        var children = t._children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], pixel, ownRect, inherited, root, false, items);
    }

    /// <summary>Window pixels with y up (world space under a canvas) to screen pixels with y down.</summary>
    internal static Matrix3x2 ToScreen(Matrix4x4 m) => new(m.M11, -m.M12, m.M21, -m.M22, m.M41, Screen.height - m.M42);

    static Rect Bounds(Rect local, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
        var b = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        var c = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        return Rect.MinMaxRect(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
