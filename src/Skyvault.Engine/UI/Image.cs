using System.Numerics;

namespace Skyvault.Engine;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins by method, as the int <see cref="Image.fillOrigin"/> takes them.</summary>
public enum OriginHorizontal { Left, Right }
public enum OriginVertical { Bottom, Top }
public enum Origin360 { Bottom, Right, Top, Left }

/// <summary>
/// A sprite on a canvas (a white rectangle without one), tinted by its colour; as a filled image it
/// shows only a part: a bar growing from one side, or a pie sweeping from one edge.
/// </summary>
public class Image : Graphic
{
    float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    /// <summary>Shown instead of <see cref="sprite"/> while set (a button's pressed sprite).</summary>
    public Sprite? overrideSprite { get; set; }
    public Sprite? activeSprite => overrideSprite ?? sprite;

    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>How much of a filled image shows, 0..1 (values outside are clamped).</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); }
    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as an int.</summary>
    public int fillOrigin { get; set; }
    /// <summary>Radial fills sweep clockwise on screen when true.</summary>
    public bool fillClockwise { get; set; } = true;
    /// <summary>Fits the sprite into the rect keeping its aspect (centred) instead of stretching it.</summary>
    public bool preserveAspect { get; set; }

    public override object? mainTexture => activeSprite?.texture;

    /// <summary>Where the sprite is drawn inside a local rect, after <see cref="preserveAspect"/>.</summary>
    public Rect GetContentRect(Rect local)
    {
        var s = activeSprite;
        if (!preserveAspect || s is null || local.width <= 0f || local.height <= 0f) return local;
        float aspect = s.aspect, boxAspect = local.width / local.height;
        if (boxAspect > aspect)
        {
            float w = local.height * aspect;
            return new Rect(local.x + (local.width - w) * 0.5f, local.y, w, local.height);
        }
        float h = local.width / aspect;
        return new Rect(local.x, local.y + (local.height - h) * 0.5f, local.width, h);
    }

    public override void BuildMesh(in UIDrawItem item, List<UIVertex> vertices)
    {
        if (type == ImageType.Filled && _fillAmount <= 0f) return;
        var content = GetContentRect(item.localRect);
        var s = activeSprite ?? Sprite.Solid;
        var unit = s.Tessellate(content.width * item.pixelScale, content.height * item.pixelScale);
        UIGeometry.Emit(vertices, item, content, unit, item.color, FillRegions());
    }

    /// <summary>The unit-space regions that show, or null when everything shows.</summary>
    List<UIGeometry.HalfPlane[]>? FillRegions()
    {
        if (type != ImageType.Filled || _fillAmount >= 1f) return null;
        float f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                return new() { new[] { fillOrigin == (int)OriginHorizontal.Right
                    ? new UIGeometry.HalfPlane(new Vector2(1f, 0f), 1f - f)
                    : new UIGeometry.HalfPlane(new Vector2(-1f, 0f), -f) } };
            case FillMethod.Vertical:
                // Unit space has y down: the bottom edge is v = 1.
                return new() { new[] { fillOrigin == (int)OriginVertical.Top
                    ? new UIGeometry.HalfPlane(new Vector2(0f, -1f), -f)
                    : new UIGeometry.HalfPlane(new Vector2(0f, 1f), 1f - f) } };
            default:
                float start = (Origin360)fillOrigin switch { Origin360.Right => 0f, Origin360.Top => 270f, Origin360.Left => 180f, _ => 90f };
                return UIGeometry.RadialRegions(start, f * 360f, fillClockwise);
        }
    }

    /// <summary>Sizes the rect to the sprite's natural size.</summary>
    public override void SetNativeSize()
    {
        if (activeSprite is { } s && rectTransform is { } rt) rt.sizeDelta = s.size;
    }
}
