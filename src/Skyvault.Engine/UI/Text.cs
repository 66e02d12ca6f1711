using System.Numerics;

namespace Skyvault.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>Lines longer than the rect wrap at word breaks, or run past its edge.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>Lines below the rect are dropped, or run past its edge.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// One line of text for the drawer: <see cref="position"/> is the top-left of the line's glyph box in
/// screen pixels (origin top-left, y down), <see cref="fontSize"/> and <see cref="width"/> in pixels,
/// <see cref="rotation"/> in degrees clockwise about that position.
/// </summary>
public readonly record struct TextDrawLine(string text, Vector2 position, float fontSize, float rotation, float width);

/// <summary>The result of laying text out in its rect: the size used and the lines with their widths (reference units).</summary>
public sealed record TextLayout(float fontSize, float lineHeight, IReadOnlyList<string> lines, IReadOnlyList<float> widths);

/// <summary>
/// A label. Sizes are in reference units (the drawer multiplies by the item's pixel scale). Layout —
/// wrapping, best fit, alignment — is done here with <see cref="measureWidth"/>, which the window host
/// replaces with its real font metrics; headless it is an estimate.
/// </summary>
public class Text : Graphic
{
    /// <summary>Line advance as a multiple of the font size (before <see cref="lineSpacing"/>).</summary>
    public const float LineHeightFactor = 1.15f;

    string _text = "";
    int _fontSize = 14;
    [NotCopied] LayoutCache? _cache;

    public string text { get => _text; set => _text = value ?? ""; }
    public int fontSize { get => _fontSize; set => _fontSize = Math.Max(1, value); }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    /// <summary>A font name for the drawer; null for its default font.</summary>
    public string? font { get; set; }
    public float lineSpacing { get; set; } = 1f;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    /// <summary>Picks the largest whole size in [<see cref="bestFitMinSize"/>, <see cref="bestFitMaxSize"/>] at which the text fits its rect.</summary>
    public bool bestFit { get; set; }
    public int bestFitMinSize { get; set; } = 10;
    public int bestFitMaxSize { get; set; } = 40;

    /// <summary>Draw an outline of <see cref="outlineColor"/>, <see cref="outlineDistance"/> reference units wide, behind the glyphs.</summary>
    public bool outline { get; set; }
    public Color outlineColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    public float outlineDistance { get; set; } = 1.5f;

    /// <summary>Width of a single line of text at a size (same units as the size). The host sets its font's metrics here.</summary>
    public static Func<string, float, FontStyle, float> measureWidth { get; set; } = EstimateWidth;

    /// <summary>A font-free width estimate: average proportional glyph widths.</summary>
    public static float EstimateWidth(string s, float size, FontStyle style)
    {
        float w = 0f;
        foreach (var c in s)
            w += c switch
            {
                ' ' => 0.28f,
                'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.26f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                _ when char.IsUpper(c) => 0.66f,
                _ when char.IsDigit(c) => 0.56f,
                _ => 0.52f,
            };
        if (style is FontStyle.Bold or FontStyle.BoldAndItalic) w *= 1.06f;
        return w * size;
    }

    /// <summary>The font size after best fit, for the current rect.</summary>
    public float resolvedFontSize => GetLayout().fontSize;

    /// <summary>Width of the longest line at <see cref="fontSize"/> without wrapping.</summary>
    public float preferredWidth => _text.Replace("\r", "").Split('\n').Select(l => measureWidth(l, _fontSize, fontStyle)).DefaultIfEmpty(0f).Max();

    /// <summary>Height of the laid-out lines.</summary>
    public float preferredHeight { get { var l = GetLayout(); return l.lines.Count * l.lineHeight; } }

    /// <summary>Lays the text out in its rect (or in <paramref name="area"/>).</summary>
    public TextLayout GetLayout(Rect? area = null)
    {
        var r = area ?? rectTransform?.rect ?? new Rect(0f, 0f, 0f, 0f);
        var key = new LayoutKey(_text, r.width, r.height, _fontSize, bestFit, bestFitMinSize, bestFitMaxSize, fontStyle, lineSpacing,
            horizontalOverflow, verticalOverflow, measureWidth);
        if (_cache is { } c && c.Key == key) return c.Layout;
        var layout = Compute(r);
        _cache = new LayoutCache(key, layout);
        return layout;
    }

    TextLayout Compute(Rect r)
    {
        float size = _fontSize;
        if (bestFit)
        {
            int hi = Math.Max(bestFitMinSize, bestFitMaxSize), lo = Math.Max(1, Math.Min(bestFitMinSize, bestFitMaxSize));
            size = lo;
            for (int s = hi; s >= lo; s--)
            {
                var (lines, widths) = Break(s, r.width);
                if (lines.Count * LineHeight(s) <= r.height + 0.01f && widths.All(w => w <= r.width + 0.01f)) { size = s; break; }
            }
        }
        var (ls, ws) = Break(size, r.width);
        float lh = LineHeight(size);
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            int fit = Math.Max(0, (int)MathF.Floor((r.height + 0.01f) / lh));
            if (ls.Count > fit) { ls.RemoveRange(fit, ls.Count - fit); ws.RemoveRange(fit, ws.Count - fit); }
        }
        return new TextLayout(size, lh, ls, ws);
    }

    float LineHeight(float size) => size * LineHeightFactor * lineSpacing;

    (List<string> Lines, List<float> Widths) Break(float size, float width)
    {
        var lines = new List<string>();
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap && width > 0f;
        float W(string s) => measureWidth(s, size, fontStyle);
        foreach (var paragraph in _text.Replace("\r", "").Split('\n'))
        {
            if (!wrap) { lines.Add(paragraph); continue; }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0)
                {
                    var joined = line + " " + word;
                    if (W(joined) <= width) { line = joined; continue; }
                    lines.Add(line);
                    line = "";
                }
                if (W(word) <= width) { line = word; continue; }
                // A word wider than the rect breaks between characters.
                foreach (var ch in word)
                {
                    if (line.Length > 0 && W(line + ch) > width) { lines.Add(line); line = ""; }
                    line += ch;
                }
            }
            lines.Add(line);
        }
        return (lines, lines.Select(W).ToList());
    }

    /// <summary>The lines to draw for a draw item of this text, placed by <see cref="alignment"/>, in screen pixels.</summary>
    public void GetDrawLines(in UIDrawItem item, List<TextDrawLine> output)
    {
        var r = item.localRect;
        var layout = GetLayout(r);
        float block = layout.lines.Count * layout.lineHeight;
        int a = (int)alignment;
        int row = a / 3, col = a % 3;
        float top = row switch { 0 => r.yMax, 1 => r.center.Y + block * 0.5f, _ => r.yMin + block };
        float glyphInset = (layout.lineHeight - layout.fontSize) * 0.5f;
        for (int i = 0; i < layout.lines.Count; i++)
        {
            float w = layout.widths[i];
            float x = col switch { 0 => r.xMin, 1 => r.center.X - w * 0.5f, _ => r.xMax - w };
            float y = top - i * layout.lineHeight - glyphInset;
            output.Add(new TextDrawLine(layout.lines[i], item.LocalToScreen(new Vector2(x, y)), layout.fontSize * item.pixelScale, item.rotation, w * item.pixelScale));
        }
    }

    readonly record struct LayoutKey(string Text, float W, float H, int Size, bool Fit, int Min, int Max, FontStyle Style, float Spacing,
        HorizontalWrapMode HWrap, VerticalWrapMode VWrap, Func<string, float, FontStyle, float> Measure);

    sealed record LayoutCache(LayoutKey Key, TextLayout Layout);
}
