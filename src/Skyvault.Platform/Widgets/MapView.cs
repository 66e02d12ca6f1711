using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Platform.Widgets;

/// <summary>
/// Shows a map picture inside a rounded rectangle, panned, turned and zoomed by an affine map from the
/// element's unit square (y down) to the picture's uv (y down). The map is exact for top-down views, so
/// a picture taken once can stand for many frames of a moving, turning view. Without a picture it draws
/// <see cref="emptyColor"/>.
/// </summary>
public sealed class MapView : Graphic
{
    /// <summary>The map picture (usually the map camera's render texture).</summary>
    public Texture? texture;
    /// <summary>Corner radius as a fraction (0..0.5) of the shorter side; 0.5 makes a circle of a square.</summary>
    public float cornerRadius = 0.18f;
    /// <summary>What shows before the first picture (times <see cref="Graphic.color"/>, which tints the picture).</summary>
    public Color emptyColor = new(0.16f, 0.22f, 0.26f);

    /// <summary>uv at the element's top-left corner, and the uv steps across its width and down its height.</summary>
    public Vector2 uvOrigin, uvAcross = new(1f, 0f), uvDown = new(0f, 1f);
    /// <summary>False until a picture is ready: the element then shows its plain colour.</summary>
    public bool hasPicture;

    public override object? mainTexture => hasPicture ? texture : null;

    /// <summary>The picture's uv under a unit point of the element (0..1, y down).</summary>
    public Vector2 UvAt(Vector2 unit) => uvOrigin + uvAcross * unit.X + uvDown * unit.Y;

    public override void BuildMesh(in UIDrawItem item, List<UIVertex> vertices)
    {
        var r = item.localRect;
        float px = MathF.Max(1f, r.width * item.pixelScale), py = MathF.Max(1f, r.height * item.pixelScale);
        var unit = Sprite.RoundedRect(cornerRadius).Tessellate(px, py);
        bool picture = mainTexture is not null;
        var c = picture ? item.color : item.color * emptyColor;
        var m = new Matrix3x2(r.width, 0f, 0f, -r.height, r.xMin, r.yMax) * item.localToScreen;
        for (int i = 0; i + 2 < unit.Count; i += 3)
            UIGeometry.AddTriangle(vertices, Map(unit[i].position), Map(unit[i + 1].position), Map(unit[i + 2].position));

        UIVertex Map(Vector2 p) => new(Vector2.Transform(p, m), picture ? UvAt(p) : p, c);
    }
}
