using System.Numerics;

namespace Skyvault.Engine;

/// <summary>Shows a texture (e.g. a camera's render texture for the minimap) stretched over its rect.</summary>
public class RawImage : Graphic
{
    /// <summary>The renderer's texture or render texture; nothing is drawn while it is null.</summary>
    public object? texture { get; set; }
    /// <summary>The part of the texture shown, 0..1 with y down.</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    public override object? mainTexture => texture;

    public override void BuildMesh(in UIDrawItem item, List<UIVertex> vertices)
    {
        if (texture is null) return;
        var r = item.localRect;
        var uv = uvRect;
        var c = item.color;
        var m = item.localToScreen;
        UIVertex V(float x, float y, float u, float v) => new(Vector2.Transform(new Vector2(x, y), m), new Vector2(u, v), c);
        var tl = V(r.xMin, r.yMax, uv.xMin, uv.yMin);
        var tr = V(r.xMax, r.yMax, uv.xMax, uv.yMin);
        var br = V(r.xMax, r.yMin, uv.xMax, uv.yMax);
        var bl = V(r.xMin, r.yMin, uv.xMin, uv.yMax);
        UIGeometry.AddTriangle(vertices, tl, bl, br);
        UIGeometry.AddTriangle(vertices, tl, br, tr);
    }
}
