using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent's rectangle),
/// a pivot (fraction of its own), a position of the pivot relative to the anchors and a size delta.
/// Lengths are in the canvas's reference units (1920×1080 space), local y grows UP as in world space.
/// <para>
/// The anchored position is the truth; the plain transform's local x/y is written from it, so tweens
/// and code that move <see cref="Transform.localPosition"/> still work: such a move is noticed and
/// turned back into an anchored position the next time the layout is read.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }

    // Value fields only: the cloner copies transform fields as they are.
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    Vector2 _written;   // the local x/y this rect last wrote
    bool _laidOut;

    public Vector2 anchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; Sync(); } }
    public Vector2 anchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; Sync(); } }
    public Vector2 pivot { get => _pivot; set { Sync(); _pivot = value; Sync(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; Sync(); } }

    /// <summary>Position of the pivot relative to the anchor point (the anchors blended by the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Sync(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            Sync();
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Sync();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            Sync();
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Sync();
        }
    }

    /// <summary>The rectangle in local space (reference units, y up), relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            var p = EffectivePivot();
            return new Rect(-p.X * size.X, -p.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = d;
    }

    // ---------- screen space ----------

    /// <summary>
    /// Maps local points (reference units, y up, relative to the pivot) to screen pixels
    /// (origin top-left, y down), through every parent's position, rotation and scale and the canvas scale.
    /// </summary>
    public Matrix3x2 GetLocalToScreenMatrix()
    {
        var m = Matrix4x4.Identity;
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t is RectTransform rt)
            {
                if (rt.TryGetRootCanvas(out var canvas))
                {
                    m *= canvas.PixelMatrix();
                    break;
                }
                rt.Sync();
            }
            m *= LocalMatrix(t);
        }
        return new Matrix3x2(m.M11, -m.M12, m.M21, -m.M22, m.M41, Screen.height - m.M42);
    }

    /// <summary>The screen-pixel box (origin top-left, y down) around the rectangle; exact unless rotated.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Corners in screen pixels: bottom-left, top-left, top-right, bottom-right of the element itself.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var m = GetLocalToScreenMatrix();
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    public Vector2[] GetScreenCorners()
    {
        var a = new Vector2[4];
        GetScreenCorners(a);
        return a;
    }

    /// <summary>Corners in world space (bottom-left, top-left, top-right, bottom-right); under a root canvas world space is screen pixels with y up.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        SyncChain();
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
    }

    /// <summary>A screen pixel (top-left origin) in this rect's local space; false when the mapping is degenerate (zero scale).</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!Matrix3x2.Invert(GetLocalToScreenMatrix(), out var inv)) return false;
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>True when the screen pixel lies on the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var l) && rect.Contains(l);

    // ---------- layout ----------

    Vector2 ParentSize() => _parent is RectTransform p ? p.Size() : Vector2.Zero;

    internal Vector2 Size()
    {
        if (TryGetRootCanvas(out var canvas)) return canvas.ReferenceSize();
        return ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    Vector2 EffectivePivot() => TryGetRootCanvas(out _) ? new Vector2(0.5f, 0.5f) : _pivot;

    Vector2 AnchorReference() => _parent is RectTransform p ? AnchorReference(p.rect) : Vector2.Zero;

    Vector2 AnchorReference(Rect parentRect)
    {
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentRect.min + parentRect.size * a;
    }

    /// <summary>
    /// Folds a move made through the plain transform into the anchored position, then writes the
    /// local x/y the anchors ask for (a parent that changed size moves its anchored children).
    /// </summary>
    internal void Sync()
    {
        if (_gameObject is null) return;
        if (TryGetRootCanvas(out var canvas)) { canvas.DriveTransform(this); return; }
        SyncAt(AnchorReference());
    }

    /// <summary>Lays out under a parent rect already known (the draw walk passes it down) and returns this rect.</summary>
    internal Rect LayoutUnder(Rect parentRect)
    {
        SyncAt(AnchorReference(parentRect));
        var size = parentRect.size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    void SyncAt(Vector2 anchor)
    {
        var lp = localPosition;
        if (_laidOut && (lp.X != _written.X || lp.Y != _written.Y))
            _anchoredPosition = new Vector2(lp.X, lp.Y) - anchor;
        var want = anchor + _anchoredPosition;
        if (!_laidOut || lp.X != want.X || lp.Y != want.Y) localPosition = new Vector3(want.X, want.Y, lp.Z);
        _written = want;
        _laidOut = true;
    }

    /// <summary>Lays out this rect and every rect above it, so world-space reads are current.</summary>
    internal void SyncChain()
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (t is RectTransform rt) rt.Sync();
    }

    /// <summary>The canvas this rect is the root of: a canvas with no canvas above it.</summary>
    internal bool TryGetRootCanvas(out Canvas canvas)
    {
        canvas = null!;
        var go = _gameObject;
        if (go is null) return false;
        Canvas? own = null;
        foreach (var c in go._components) if (c is Canvas cv && !cv._destroyed) { own = cv; break; }
        if (own is null) return false;
        for (var t = _parent; t is not null; t = t._parent)
            foreach (var c in t.gameObject._components)
                if (c is Canvas && !c._destroyed) return false;
        canvas = own;
        return true;
    }

    static Matrix4x4 LocalMatrix(Transform t)
        => Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
}

/// <summary>Screen-point helpers for rect transforms (screen pixels: origin top-left, y down).</summary>
public static class RectTransformUtility
{
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsScreenPoint(screenPoint);

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
        => rect.ScreenPointToLocal(screenPoint, out localPoint);
}
