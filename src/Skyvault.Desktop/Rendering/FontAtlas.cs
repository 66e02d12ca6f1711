/*
 * Finds, rasterises, measures and draws the UI font. Load must run first, with the window open: it
 * locates the regular and bold files, has Raylib rasterise each at every size, and hands the
 * glyphs to Pack, which fills the texture and the per-face tables. Measure and Draw then only read
 * those tables, both going through Slot to turn a character into an index, so a line's measured
 * width matches how far Draw moves its pen. When no regular font is found, the fallback flag sends
 * both to Raylib's own text calls instead.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyvault.Engine;
using Color = Skyvault.Engine.Color;
using FontStyle = Skyvault.Engine.FontStyle;

namespace Skyvault.Desktop.Rendering;

/// <summary>
/// The UI's TrueType font, rasterised at a few sizes into ONE texture together with a white block that
/// the shapes use too, so a whole canvas (shapes and text) draws as one batch. Text is laid out with the
/// largest size's advances and drawn from the nearest size's glyphs. Without a TrueType font on the
/// system it falls back to Raylib's built-in font (one log line).
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>
    /// Must stay ascending: Draw takes the first size that is big enough, and the last entry is the
    /// reference for every advance.
    /// </summary>
    static readonly int[] Sizes = { 13, 18, 24, 32, 44, 60, 84 };
    /// <summary>
    /// Pad is the transparent border, in pixels, around each glyph; it keeps bilinear filtering
    /// from picking up a neighbour's edge.
    /// </summary>
    const int AtlasWidth = 2048, Pad = 2;

    /// <summary>
    /// U and V are fractions of the atlas; the offsets and W, H are pixels at the rasterised size,
    /// border included. Valid stays false for a slot that got no picture, and Draw then only moves
    /// the pen.
    /// </summary>
    struct Glyph { public float U0, V0, U1, V1, OffX, OffY, W, H; public bool Valid; }

    sealed class Face
    {
        /// <summary>
        /// An entry stays null until Pack meets a glyph of that size.
        /// </summary>
        public readonly Glyph[][] BySize = new Glyph[Sizes.Length][];
        public readonly float[] Advance = new float[SlotCount];   // at the largest size
    }

    // Latin-1 by code, then these past it.
    static readonly char[] ExtraChars = { '€', '–', '—', '…', '•', '→', '←', '↑', '↓', '✓', '★', '’', '“', '”' };
    /// <summary>
    /// Static fields initialise in textual order, so this has to stay below ExtraChars. With 14
    /// extras it is 270.
    /// </summary>
    static readonly int SlotCount = 256 + ExtraChars.Length;

    /// <summary>
    /// Index 0 is regular, 1 is bold; both can hold the same Face when there is no bold.
    /// </summary>
    readonly Face?[] _faces = new Face?[2];
    uint _texture;
    bool _fallback;
    Vector2 _white;

    /// <summary>Texture holding every glyph and a white block; <see cref="WhiteUv"/> is a texel inside the block.</summary>
    public uint TextureId => _texture;
    public Vector2 WhiteUv => _white;
    public bool IsFallback => _fallback;
    public string? RegularPath { get; private set; }

    public void Load()
    {
        var regular = FindFont(false);
        var bold = FindFont(true);
        if (regular is null)
        {
            _fallback = true;
            _texture = Rlgl.GetTextureIdDefault();
            _white = new Vector2(0.5f, 0.5f);
            Log.Warning("No TrueType font found (looked for DejaVu Sans and asked fc-match); using Raylib's built-in font");
            return;
        }
        RegularPath = regular;
        var jobs = new List<(int face, int size, nint glyphs, int count)>();
        var codepoints = new List<int>();
        // Control codes 0–31 and 127–159 are left out, so their slots keep a zero advance and no
        // picture: such a character in a text adds no width and draws nothing.
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        foreach (var ch in ExtraChars) codepoints.Add(ch);
        var cps = codepoints.ToArray();
        try
        {
            for (int f = 0; f < 2; f++)
            {
                var path = f == 0 ? regular : bold;
                if (path is null) continue;
                byte[] data;
                try { data = File.ReadAllBytes(path); }
                catch (IOException e) { Log.Warning($"Font {path} unreadable: {e.Message}"); continue; }
                fixed (byte* d = data)
                fixed (int* cp = cps)
                    for (int s = 0; s < Sizes.Length; s++)
                    {
                        // The glyph array is native memory that Pack still reads, so it is
                        // recorded in jobs and released in the finally block, even when packing
                        // throws.
                        var g = Raylib.LoadFontData(d, data.Length, Sizes[s], cp, cps.Length, FontType.Default);
                        if (g is not null) jobs.Add((f, s, (nint)g, cps.Length));
                    }
            }
            Pack(jobs, cps);
        }
        finally
        {
            foreach (var j in jobs) Raylib.UnloadFontData((GlyphInfo*)j.glyphs, j.count);
        }
        // Without a usable bold file, bold text is measured and drawn with the regular face.
        if (_faces[1] is null) _faces[1] = _faces[0];
        Log.Info($"UI font: {regular}{(bold is not null ? " (+ bold)" : "")}");
    }

    /// <summary>
    /// Tries the fixed paths in order, then asks fc-match for the system's sans font. That answer
    /// counts only if it names an existing .ttf file; otherwise the result is null, which Load
    /// treats as fallback for regular and as "use regular" for bold.
    /// </summary>
    static string? FindFont(bool bold)
    {
        string[] candidates = bold
            ? new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf" }
            : new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf" };
        foreach (var c in candidates) if (File.Exists(c)) return c;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f"); psi.ArgumentList.Add("%{file}"); psi.ArgumentList.Add(bold ? "sans:bold" : "sans");
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Output is drained before waiting, since a child blocked on a full pipe would not
            // exit.
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception where fc-match is not installed; that simply
            // means no font from this route.
            return null;
        }
    }

    /// <summary>
    /// Works in two passes, because the texture's height, which every V coordinate is divided by,
    /// is known only once all glyphs are placed. The first pass assigns positions, the second
    /// copies pixels and fills the glyph tables.
    /// </summary>
    void Pack(List<(int face, int size, nint glyphs, int count)> jobs, int[] cps)
    {
        // Shelf packing: glyphs left to right, a new row when the width is full.
        var place = new List<(int job, int glyph, int x, int y)>();
        int x = 8, y = 0, rowH = 8;   // the first 8×8 pixels are the white block
        for (int j = 0; j < jobs.Count; j++)
        {
            var job = jobs[j];
            for (int i = 0; i < job.count; i++)
            {
                var img = ((GlyphInfo*)job.glyphs)[i].Image;
                int w = img.Width + Pad * 2, h = img.Height + Pad * 2;
                // A glyph without a picture takes no room but stays in the list with x = -1, so
                // that the second pass still records its advance.
                if (img.Data is null || img.Width <= 0) { place.Add((j, i, -1, -1)); continue; }
                // For example, at x = 2040 a 20 pixel wide cell would end at 2060, past 2048, so
                // it starts a new row below the tallest cell of the current one.
                if (x + w > AtlasWidth) { x = 0; y += rowH; rowH = 0; }
                place.Add((j, i, x, y));
                x += w;
                rowH = Math.Max(rowH, h);
            }
        }
        // Rounds up to a power of two: 700 used rows give a height of 1024.
        int height = 1;
        while (height < y + rowH) height *= 2;
        var pixels = new byte[AtlasWidth * height * 4];
        for (int py = 0; py < 8; py++)
            for (int px = 0; px < 8; px++) { int o = (py * AtlasWidth + px) * 4; pixels[o] = pixels[o + 1] = pixels[o + 2] = pixels[o + 3] = 255; }
        // White everywhere; the glyphs live in the alpha channel.
        for (int k = 0; k < pixels.Length; k += 4) { pixels[k] = pixels[k + 1] = pixels[k + 2] = 255; }

        foreach (var job in jobs) _faces[job.face] ??= new Face();
        foreach (var (j, i, gx, gy) in place)
        {
            var job = jobs[j];
            var face = _faces[job.face]!;
            var info = ((GlyphInfo*)job.glyphs)[i];
            // Has to agree with Slot: '€' is the first extra, so it lands in slot 256.
            int slot = cps[i] < 256 ? cps[i] : 256 + Array.IndexOf(ExtraChars, (char)cps[i]);
            face.BySize[job.size] ??= new Glyph[SlotCount];
            if (job.size == Sizes.Length - 1) face.Advance[slot] = info.AdvanceX;
            if (gx < 0) continue;
            var img = info.Image;
            byte* src = (byte*)img.Data;
            for (int row = 0; row < img.Height; row++)
                for (int col = 0; col < img.Width; col++)
                    pixels[((gy + Pad + row) * AtlasWidth + gx + Pad + col) * 4 + 3] = src[row * img.Width + col];
            int w = img.Width + Pad * 2, h = img.Height + Pad * 2;
            // The quad covers the border as well, so its offset moves back by Pad to keep the ink
            // in place: a 10×12 picture becomes a 14×16 quad starting 2 pixels further left and
            // up.
            face.BySize[job.size][slot] = new Glyph
            {
                U0 = (float)gx / AtlasWidth, V0 = (float)gy / height, U1 = (float)(gx + w) / AtlasWidth, V1 = (float)(gy + h) / height,
                OffX = info.OffsetX - Pad, OffY = info.OffsetY - Pad, W = w, H = h, Valid = true,
            };
        }
        fixed (byte* p = pixels) _texture = Rlgl.LoadTexture(p, AtlasWidth, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Raylib_cs.Texture2D { Id = _texture, Width = AtlasWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _white = new Vector2(4f / AtlasWidth, 4f / height);
        // Raylib's shapes sample the white block from here on, which lets them share a batch with
        // text. The rectangle is inset by one texel so filtering stays inside the 8×8 block.
        Raylib.SetShapesTexture(tex, new Rectangle(1, 1, 6, 6));
    }

    /// <summary>
    /// Maps a character to its table index; one past Latin-1 that is not among the extras becomes
    /// '?'.
    /// </summary>
    static int Slot(char c)
    {
        if (c < 256) return c;
        int idx = Array.IndexOf(ExtraChars, c);
        return idx < 0 ? '?' : 256 + idx;
    }


    /// <summary>Width of one line of text at a size, in the size's units.</summary>
    public float Measure(string text, float size, bool bold)
    {
        if (_fallback) return Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, size / 10f).X;
        int fi = bold ? 1 : 0;
        var face = _faces[fi]!;
        // Advances are stored at size 84, so an advance of 42 counts as 10.5 at size 21. Widths
        // therefore grow evenly with size, whichever glyph size gets drawn.
        float scale = size / Sizes[^1];
        float w = 0f;
        foreach (var c in text) w += face.Advance[Slot(c)];
        return w * scale;
    }

    public float Measure(string text, float size, FontStyle style) => Measure(text, size, style is FontStyle.Bold or FontStyle.BoldAndItalic);

    /// <summary>Draws a line with its glyph box's top-left at <paramref name="pos"/> (screen pixels), turned <paramref name="rotation"/> degrees clockwise about it.</summary>
    public void Draw(string text, Vector2 pos, float size, Color color, bool bold, float rotation = 0f)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.a <= 0f) return;
        if (_fallback)
        {
            Raylib.DrawTextPro(Raylib.GetFontDefault(), text, pos, Vector2.Zero, rotation, size, size / 10f, ToRl(color));
            return;
        }
        int fi = bold ? 1 : 0;
        var face = _faces[fi]!;
        int si = Sizes.Length - 1;
        // The 5% slack allows slight enlargement before moving to a bigger size: 25 needs 23.75
        // and uses 24, while 20 needs 19 and also uses 24. Above about 88 nothing qualifies and
        // the 84 glyphs are magnified.
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= size * 0.95f) { si = i; break; }
        var glyphs = face.BySize[si] ?? face.BySize[Sizes.Length - 1];
        if (glyphs is null) return;
        // Two scales, because the pictures come from the chosen size but the advances from the
        // largest.
        float drawScale = size / Sizes[si], advScale = size / Sizes[^1];
        float cs = 1f, sn = 0f;
        if (rotation != 0f) { cs = MathF.Cos(rotation * Mathx.Deg2Rad); sn = MathF.Sin(rotation * Mathx.Deg2Rad); }
        // Each character needs up to four vertices; this flushes the batch beforehand if they
        // would not fit, rather than in the middle of the quads.
        Rlgl.CheckRenderBatchLimit(text.Length * 4);
        Rlgl.SetTexture(_texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        float penX = 0f;
        foreach (var c in text)
        {
            int slot = Slot(c);
            ref readonly var g = ref glyphs[slot];
            if (g.Valid && c != ' ')
            {
                float x0 = penX + g.OffX * drawScale, y0 = g.OffY * drawScale, x1 = x0 + g.W * drawScale, y1 = y0 + g.H * drawScale;
                // Corners run top-left, bottom-left, bottom-right, top-right, the winding Raylib's
                // own 2D quads use, so back-face culling keeps them.
                V(pos, x0, y0, cs, sn, g.U0, g.V0);
                V(pos, x0, y1, cs, sn, g.U0, g.V1);
                V(pos, x1, y1, cs, sn, g.U1, g.V1);
                V(pos, x1, y0, cs, sn, g.U1, g.V0);
            }
            penX += face.Advance[slot] * advScale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Emits one corner, rotated about o. Screen y points down, so positive angles turn clockwise:
    /// at 90 degrees the offset (10, 0) becomes (0, 10), below the origin.
    /// </summary>
    static void V(Vector2 o, float x, float y, float cs, float sn, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(o.X + x * cs - y * sn, o.Y + x * sn + y * cs);
    }

    /// <summary>Draws text with an outline: copies in eight directions behind it.</summary>
    public void DrawOutlined(string text, Vector2 pos, float size, Color color, bool bold, Color outline, float distance, float rotation = 0f)
    {
        if (distance > 0.05f && outline.a > 0f)
        {
            for (int k = 0; k < 8; k++)
            {
                // Steps of 45 degrees; at distance 2 the second copy is shifted by about (1.41,
                // 1.41). The real text is drawn last so that it covers the copies.
                float a = k * MathF.PI / 4f;
                Draw(text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * distance, size, outline, bold, rotation);
            }
        }
        Draw(text, pos, size, color, bold, rotation);
    }

    static Raylib_cs.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        // In fallback the texture is Raylib's default one, which this class does not own and must
        // not unload.
        if (!_fallback && _texture != 0)
        {
            var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Shapes still point at the atlas, so they are switched back to the default white
            // texture before it is unloaded.
            Raylib.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
            Rlgl.UnloadTexture(_texture);
        }
        _texture = 0;
    }
}
