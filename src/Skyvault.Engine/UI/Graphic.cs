using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// Something drawn on a canvas: a colour (with alpha) and whether it catches the pointer.
/// What the drawer uses is <see cref="UIDrawList"/>: each item carries its graphic, where it is on
/// screen and the final colour; <see cref="BuildMesh"/> gives the graphic's triangles in screen pixels.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color _color = Color.White;
    internal Color _tint = Color.White;   // the state colour a selectable puts on its target graphic
    internal float _shownAlpha = 1f;      // a toggle hides its check mark this way; it still catches the pointer

    /// <summary>The graphic's own colour; multiplied into every shape it draws.</summary>
    public virtual Color color { get => _color; set => _color = value; }

    /// <summary>When false the pointer passes through this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The state colour (normal, highlighted, pressed, disabled) set by a selectable that targets this graphic.</summary>
    public Color tintColor => _tint;

    /// <summary>1, or 0 while a toggle's check mark is hidden.</summary>
    public float shownAlpha => _shownAlpha;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>A texture the drawer must bind for <see cref="BuildMesh"/>'s uv coordinates; null when the mesh is plain coloured.</summary>
    public virtual object? mainTexture => null;

    /// <summary>Colour × state tint × shown alpha (canvas groups are applied in the draw item).</summary>
    public Color GetDrawColor() { var c = color * _tint; return c with { a = c.a * _shownAlpha }; }

    /// <summary>Appends this graphic's triangles for a draw item: screen pixels, counter-clockwise as seen on screen, final colours.</summary>
    public virtual void BuildMesh(in UIDrawItem item, List<UIVertex> vertices) { }

    /// <summary>A finer hit test after the rectangle test (e.g. an alpha threshold); true by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Sizes the rect to the graphic's natural size where it has one.</summary>
    public virtual void SetNativeSize() { }
}
