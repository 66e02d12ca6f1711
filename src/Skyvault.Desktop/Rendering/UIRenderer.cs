using System.Numerics;
using Raylib_cs;
using Skyvault.Engine;
using Color = Skyvault.Engine.Color;
using EngineTexture2D = Skyvault.Engine.Texture2D;
using EngineRenderTexture = Skyvault.Engine.RenderTexture;

namespace Skyvault.Desktop.Rendering;

/// <summary>
/// The 2D pass over the 3D view: the world's labels, then every canvas in draw order from the UI
/// model's draw list (shapes as triangles, text lines with their outlines, raw images with their
/// textures, clipping as scissor rectangles), then the screen fade over everything.
/// </summary>
internal sealed class UIRenderer
{
    readonly GpuCache _gpu;
    readonly FontAtlas _font;
    readonly List<UIDrawItem> _items = new(256);
    readonly List<UIVertex> _verts = new(1024);
    readonly List<TextDrawLine> _lines = new(16);

    public UIRenderer(GpuCache gpu, FontAtlas font) { _gpu = gpu; _font = font; }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int ItemCount { get; private set; }

    public void Draw(List<LabelDraw> labels)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        foreach (var l in labels)
        {
            float w = _font.Measure(l.Text, l.PixelSize, l.Bold);
            var topLeft = l.Position - new Vector2(l.Anchor.X * w, (1f - l.Anchor.Y) * l.PixelSize);
            _font.DrawOutlined(l.Text, topLeft, l.PixelSize, l.Color, l.Bold, l.Outline, l.OutlineWidth);
        }

        UIDrawList.Collect(_items);
        ItemCount = _items.Count;
        FindCaret();
        bool scissor = false;
        Rect clip = default;
        foreach (var item in _items)
        {
            if (item.clipped != scissor || item.clipped && item.clipRect != clip)
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = item.clipped;
                clip = item.clipRect;
                if (scissor) Raylib.BeginScissorMode((int)clip.x, (int)clip.y, (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
            }
            if (item.color.a <= 0f) continue;
            if (item.graphic is Text text) DrawText(text, item);
            else DrawShapes(item);
        }
        if (scissor) Raylib.EndScissorMode();

        if (ScreenFade.alpha > 0f)
        {
            var c = ScreenFade.color;
            Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Raylib_cs.Color(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)MathF.Round(ScreenFade.alpha * c.a * 255f), 0, 255)));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawText(Text text, in UIDrawItem item)
    {
        _lines.Clear();
        text.GetDrawLines(item, _lines);
        bool bold = text.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var oc = text.outlineColor;
        oc = oc with { a = oc.a * item.color.a };
        float od = text.outline ? text.outlineDistance * item.pixelScale : 0f;
        foreach (var line in _lines)
            _font.DrawOutlined(line.text, line.position, line.fontSize, item.color, bold, oc, od, line.rotation);
        if (ReferenceEquals(text, _caretText) && _lines.Count > 0)
        {
            // The caret blinks after the last character of the last line (an empty field still has one, empty line).
            var last = _lines[^1];
            float x = last.position.X + _font.Measure(last.text, last.fontSize, bold) + 1f;
            var c = item.color;
            Raylib.DrawRectangleV(new Vector2(x, last.position.Y), new Vector2(MathF.Max(1.5f, last.fontSize * 0.08f), last.fontSize * 1.1f),
                new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8));
        }
    }

    Text? _caretText;

    /// <summary>The text of the focused input field while its caret shows.</summary>
    void FindCaret()
    {
        _caretText = null;
        var all = Selectable.allSelectables;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is InputField { isFocused: true, caretVisible: true } f) { _caretText = f.textComponent; return; }
    }

    void DrawShapes(in UIDrawItem item)
    {
        _verts.Clear();
        item.BuildMesh(_verts);
        if (_verts.Count < 3) return;
        var tex = item.graphic.mainTexture;
        uint id;
        bool flipV;
        if (tex is null) { id = _font.TextureId; flipV = false; }
        else { id = _gpu.TextureId(tex); flipV = tex is EngineTexture2D or EngineRenderTexture; }
        // Raylib's batch only keeps a texture across quads (a change of primitive resets it to white), so each
        // triangle goes in as a quad whose last corner repeats its third.
        int tris = _verts.Count / 3;
        Rlgl.CheckRenderBatchLimit(tris * 4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        var white = _font.WhiteUv;
        for (int t = 0; t < tris; t++)
        {
            for (int k = 0; k < 4; k++)
            {
                var v = _verts[t * 3 + Math.Min(k, 2)];
                var c = v.color;
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                // The UI's uvs run top-down; engine textures are stored bottom row first.
                if (tex is null) Rlgl.TexCoord2f(white.X, white.Y);
                else Rlgl.TexCoord2f(v.uv.X, flipV ? 1f - v.uv.Y : v.uv.Y);
                Rlgl.Vertex2f(v.position.X, v.position.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
