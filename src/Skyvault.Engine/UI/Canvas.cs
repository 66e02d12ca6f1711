using System.Numerics;

namespace Skyvault.Engine;

/// <summary>How a canvas is put on screen. Only the overlay is drawn; the others are drawn as an overlay too.</summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>How a canvas's reference units become pixels.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a UI tree drawn over the 3D view. Its rect is the whole window, measured in reference
/// units: the window scaled by <see cref="scaleFactor"/> (1920×1080 by default, width and height matched
/// half-and-half on a log scale). A <see cref="CanvasScaler"/> on the same object holds the scale settings
/// when present. Canvases draw in ascending <see cref="sortingOrder"/>, then in hierarchy order;
/// a canvas inside another canvas is drawn as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    static readonly List<Canvas> Enabled = new();
    static bool _warnedMode;

    RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    Vector2 _referenceResolution = new(1920f, 1080f);
    float _matchWidthOrHeight = 0.5f;
    CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    float _constantScaleFactor = 1f;

    /// <summary>Lower draws first; higher draws on top and is hit first.</summary>
    public int sortingOrder { get; set; }

    public RenderMode renderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            if (value != RenderMode.ScreenSpaceOverlay && !_warnedMode)
            {
                _warnedMode = true;
                // A camera canvas covers the screen as an overlay does, so it looks the same; a world canvas does not.
                var line = $"Canvas \"{name}\": render mode {value} is drawn as a screen overlay";
                if (value == RenderMode.ScreenSpaceCamera) Log.Info(line); else Log.Warning(line);
            }
        }
    }

    CanvasScaler? Scaler => gameObject.GetComponent<CanvasScaler>();

    public CanvasScaleMode uiScaleMode
    {
        get => Scaler?.uiScaleMode ?? _scaleMode;
        set { if (Scaler is { } s) s.uiScaleMode = value; else _scaleMode = value; }
    }

    /// <summary>The layout's design size in reference units.</summary>
    public Vector2 referenceResolution
    {
        get => Scaler?.referenceResolution ?? _referenceResolution;
        set { if (Scaler is { } s) s.referenceResolution = value; else _referenceResolution = value; }
    }

    /// <summary>0 matches the width, 1 the height, 0.5 both evenly (on a log scale).</summary>
    public float matchWidthOrHeight
    {
        get => Scaler?.matchWidthOrHeight ?? _matchWidthOrHeight;
        set { if (Scaler is { } s) s.matchWidthOrHeight = value; else _matchWidthOrHeight = Mathx.Clamp01(value); }
    }

    /// <summary>Pixels per reference unit for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor
    {
        get => Scaler?.scaleFactor ?? _constantScaleFactor;
        set { if (Scaler is { } s) s.scaleFactor = value; else _constantScaleFactor = MathF.Max(0.01f, value); }
    }

    /// <summary>Screen pixels per reference unit, from the window size now.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas) return rootCanvas.scaleFactor;
            if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor;
            var reference = referenceResolution;
            float w = MathF.Max(1, Screen.width), h = MathF.Max(1, Screen.height);
            if (reference.X <= 0f || reference.Y <= 0f) return 1f;
            float logW = MathF.Log2(w / reference.X), logH = MathF.Log2(h / reference.Y);
            return MathF.Pow(2f, Mathx.LerpUnclamped(logW, logH, matchWidthOrHeight));
        }
    }

    /// <summary>The window in pixels.</summary>
    public Rect pixelRect => new(0f, 0f, Screen.width, Screen.height);

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas top = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) top = c;
            return top;
        }
    }

    /// <summary>Enabled canvases on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> allCanvases => Enabled;

    /// <summary>Enabled root canvases in draw order: ascending sorting order, then hierarchy order.</summary>
    public static List<Canvas> GetRootCanvasesInDrawOrder()
    {
        var list = new List<Canvas>();
        foreach (var c in Enabled) if (c.isRootCanvas) list.Add(c);
        list.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : HierarchyOrder.Compare(a.transform, b.transform));
        return list;
    }

    public override void Awake()
    {
        if (transform is not RectTransform)
            Log.Warning($"Canvas \"{name}\" has a plain transform; create it with typeof(RectTransform) so its children can anchor to it");
    }

    public override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
        EngineSystems.Ensure<UISystem>();
    }

    public override void OnDisable() => Enabled.Remove(this);

    internal static void ResetRegistry() { Enabled.Clear(); _warnedMode = false; }

    /// <summary>Reference units to window pixels with y up (the canvas's world space).</summary>
    internal Matrix4x4 PixelMatrix()
    {
        float s = scaleFactor;
        return Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
    }

    internal Vector2 ReferenceSize()
    {
        float s = scaleFactor;
        return new Vector2(Screen.width / s, Screen.height / s);
    }

    /// <summary>Puts the canvas's own transform where the window is, so world positions of UI elements are window pixels (y up).</summary>
    internal void DriveTransform(RectTransform rt)
    {
        float s = scaleFactor;
        var p = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        var sc = new Vector3(s, s, 1f);
        if (rt.localPosition != p) rt.localPosition = p;
        if (rt.localScale != sc) rt.localScale = sc;
        if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
    }
}
