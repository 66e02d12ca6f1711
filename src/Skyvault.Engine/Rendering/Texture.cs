using System.Numerics;

namespace Skyvault.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Base of the images a material or a UI raw image can show.</summary>
public abstract class Texture : EngineObject
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    /// <summary>Bumped when the pixels change; the renderer uploads again when it differs.</summary>
    public int Version { get; protected set; }
}

/// <summary>
/// An image made in code. Pixel (0, 0) is the bottom-left corner, as uv (0, 0). Changes are drawn after
/// <see cref="Apply"/>. The static makers build the game's procedural looks (checker, stripes, noise, gradients, road markings).
/// </summary>
public sealed class Texture2D : Texture
{
    byte[] _rgba;

    public Texture2D(int width, int height)
    {
        if (width < 1 || height < 1 || width > 8192 || height > 8192) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}×{height} is not 1..8192");
        this.width = width; this.height = height;
        _rgba = new byte[width * height * 4];
        name = "Texture2D";
    }

    /// <summary>The pixels as RGBA bytes, row by row from the bottom row up.</summary>
    public ReadOnlySpan<byte> RawData => _rgba;
    /// <summary>True when some pixel is not fully opaque (the UI and sprites blend such textures).</summary>
    public bool HasAlpha { get; private set; }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        _rgba[i] = c.R8; _rgba[i + 1] = c.G8; _rgba[i + 2] = c.B8; _rgba[i + 3] = c.A8;
    }

    /// <summary>Bilinear read at uv (wrapping), the way the texture is drawn.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * width - 0.5f, y = v * height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color P(int px, int py) => GetPixel(((px % width) + width) % width, ((py % height) + height) % height);
        var a = Color.Lerp(P(x0, y0), P(x0 + 1, y0), fx);
        var b = Color.Lerp(P(x0, y0 + 1), P(x0 + 1, y0 + 1), fx);
        return Color.Lerp(a, b, fy);
    }

    public Color[] GetPixels()
    {
        var r = new Color[width * height];
        for (int i = 0; i < r.Length; i++) r[i] = Color.FromBytes(_rgba[i * 4], _rgba[i * 4 + 1], _rgba[i * 4 + 2], _rgba[i * 4 + 3]);
        return r;
    }

    public void SetPixels(Color[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"{pixels.Length} pixels for a {width}×{height} texture");
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            _rgba[i * 4] = c.R8; _rgba[i * 4 + 1] = c.G8; _rgba[i * 4 + 2] = c.B8; _rgba[i * 4 + 3] = c.A8;
        }
    }

    /// <summary>Makes the pixel changes visible to the renderer.</summary>
    public void Apply()
    {
        bool alpha = false;
        for (int i = 3; i < _rgba.Length; i += 4) if (_rgba[i] != 255) { alpha = true; break; }
        HasAlpha = alpha;
        Version++;
    }

    /// <summary>Fills every pixel from a function of the pixel's centre in uv (0..1), then applies.</summary>
    public Texture2D Fill(Func<float, float, Color> shade)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                SetPixel(x, y, shade((x + 0.5f) / width, (y + 0.5f) / height));
        Apply();
        return this;
    }

    // ---- procedural makers ----

    public static Texture2D Solid(Color c, int size = 4) => Named(new Texture2D(size, size).Fill((_, _) => c), "Solid");

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
        => Named(new Texture2D(size, size).Fill((u, v) => (((int)(u * cells) + (int)(v * cells)) & 1) == 0 ? a : b), "Checker");

    /// <summary><paramref name="count"/> stripes across u (vertical lines) or across v, each <paramref name="stripeFraction"/> of its period wide.</summary>
    public static Texture2D Stripes(int width, int height, int count, float stripeFraction, Color background, Color stripe, bool alongV = false)
        => Named(new Texture2D(width, height).Fill((u, v) =>
        {
            float p = (alongV ? v : u) * count;
            return p - MathF.Floor(p) < stripeFraction ? stripe : background;
        }), "Stripes");

    /// <summary>Smooth value noise between two colours (grass, asphalt, dirt); tiles seamlessly; the same seed gives the same image.</summary>
    public static Texture2D Noise(int size, Color a, Color b, float scale = 8f, int octaves = 4, int seed = 1, float contrast = 1f)
    {
        var n = new ValueNoise(seed);
        return Named(new Texture2D(size, size).Fill((u, v) =>
        {
            float f = n.Fractal(u, v, scale, octaves);
            f = Mathx.Clamp01(0.5f + (f - 0.5f) * contrast);
            return Color.Lerp(a, b, f);
        }), "Noise");
    }

    /// <summary>A gradient from <paramref name="from"/> to <paramref name="to"/> along v (or u).</summary>
    public static Texture2D Gradient(int width, int height, Color from, Color to, bool alongU = false)
        => Named(new Texture2D(width, height).Fill((u, v) => Color.Lerp(from, to, alongU ? u : v)), "Gradient");

    /// <summary>
    /// Asphalt with lane lines for a road strip (u across, v along): solid edge lines and dashed lines
    /// between <paramref name="lanes"/> lanes; one texture repeat holds one dash.
    /// </summary>
    public static Texture2D RoadMarkings(int size, int lanes, Color asphalt, Color asphaltDark, Color line, int seed = 7)
    {
        lanes = Math.Max(1, lanes);
        var n = new ValueNoise(seed);
        const float edge = 0.035f, edgeInset = 0.03f, dashW = 0.022f;
        return Named(new Texture2D(size, size).Fill((u, v) =>
        {
            float f = n.Fractal(u, v, 24f, 3);
            var c = Color.Lerp(asphaltDark, asphalt, f);
            bool onEdge = MathF.Abs(u - edgeInset - edge * 0.5f) < edge * 0.5f || MathF.Abs(u - (1f - edgeInset - edge * 0.5f)) < edge * 0.5f;
            bool onDash = false;
            for (int i = 1; i < lanes; i++)
                if (MathF.Abs(u - (float)i / lanes) < dashW * 0.5f && v < 0.5f) onDash = true;
            return onEdge || onDash ? Color.Lerp(c, line, 0.92f) : c;
        }), "RoadMarkings");
    }

    /// <summary>A soft round spot, white with alpha falling to 0 at the rim (particles, glows).</summary>
    public static Texture2D SoftCircle(int size = 64, float hardness = 0.35f)
    {
        var t = new Texture2D(size, size).Fill((u, v) =>
        {
            float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
            float a = Mathx.Clamp01((1f - d) / MathF.Max(1e-3f, 1f - hardness));
            return new Color(1, 1, 1, a * a * (3f - 2f * a));
        });
        t.wrapMode = TextureWrapMode.Clamp;
        return Named(t, "SoftCircle");
    }

    static Texture2D Named(Texture2D t, string n) { t.name = n; return t; }
}

/// <summary>A texture a camera draws into (mirrors, minimaps); a UI raw image can show it.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width < 1 || height < 1 || width > 8192 || height > 8192) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}×{height} is not 1..8192");
        this.width = width; this.height = height; this.depth = depth;
        name = "RenderTexture";
        wrapMode = TextureWrapMode.Clamp;
    }

    public int depth { get; }
    /// <summary>Released textures are not drawn into; the host frees its copy.</summary>
    public bool IsReleased { get; private set; }
    public void Release() { IsReleased = true; Version++; }
    public void Create() { IsReleased = false; }
}

/// <summary>Tileable value noise for the procedural textures.</summary>
internal sealed class ValueNoise
{
    readonly float[] _grid = new float[256 * 256];

    public ValueNoise(int seed)
    {
        var r = new System.Random(seed);
        for (int i = 0; i < _grid.Length; i++) _grid[i] = (float)r.NextDouble();
    }

    float Lattice(int x, int y, int period) => _grid[(((y % period) + period) % period & 255) * 256 + ((((x % period) + period) % period) & 255)];

    /// <summary>Noise at (u, v) with <paramref name="cells"/> lattice cells per unit, tiling at 1.</summary>
    public float Sample(float u, float v, int cells)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0, cells), b = Lattice(x0 + 1, y0, cells), c = Lattice(x0, y0 + 1, cells), d = Lattice(x0 + 1, y0 + 1, cells);
        return Mathx.LerpUnclamped(Mathx.LerpUnclamped(a, b, fx), Mathx.LerpUnclamped(c, d, fx), fy);
    }

    public float Fractal(float u, float v, float scale, int octaves)
    {
        float sum = 0, amp = 1, total = 0;
        int cells = Math.Max(1, (int)scale);
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            sum += Sample(u, v, cells) * amp;
            total += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / total;
    }
}

/// <summary>
/// A reflection environment made in code: what shiny surfaces mirror, as a gradient from the colour
/// overhead through the horizon to the colour below.
/// </summary>
public sealed class Cubemap : Texture
{
    public Color top, horizon, bottom;

    public Cubemap(Color top, Color horizon, Color bottom)
    {
        width = height = 1;
        this.top = top; this.horizon = horizon; this.bottom = bottom;
    }
}
