using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// A picture for an <see cref="Image"/>, made in code: a list of primitive shapes in unit coordinates
/// (see <see cref="SpriteShape"/>), or a texture when <see cref="texture"/> is set. Sprites are shared and never change.
/// </summary>
public sealed class Sprite
{
    readonly SpriteShape[] _shapes;
    readonly Dictionary<(int, int), UIVertex[]> _meshCache = new();

    public Sprite(string name, IEnumerable<SpriteShape> shapes, Vector2? size = null)
    {
        this.name = name;
        _shapes = shapes.ToArray();
        this.size = size ?? new Vector2(100f, 100f);
    }

    Sprite(string name, object texture, Vector2 size, Rect uv)
    {
        this.name = name;
        _shapes = Array.Empty<SpriteShape>();
        this.texture = texture;
        this.size = size;
        textureRect = uv;
    }

    /// <summary>A sprite that shows (part of) a texture; <paramref name="uv"/> in 0..1 with y down, the whole texture by default.</summary>
    public static Sprite FromTexture(string name, object texture, Vector2 size, Rect? uv = null)
        => new(name, texture ?? throw new ArgumentNullException(nameof(texture)), size, uv ?? new Rect(0f, 0f, 1f, 1f));

    public string name { get; }
    public IReadOnlyList<SpriteShape> shapes => _shapes;
    /// <summary>The renderer's texture object when this sprite shows a texture; null for shape sprites.</summary>
    public object? texture { get; }
    /// <summary>The part of the texture shown, 0..1, y down.</summary>
    public Rect textureRect { get; } = new(0f, 0f, 1f, 1f);
    /// <summary>Natural size in reference units (native size, aspect).</summary>
    public Vector2 size { get; }
    public float aspect => size.Y <= 0f ? 1f : size.X / size.Y;

    public override string ToString() => $"Sprite {name}";

    // ---------- built-in sprites ----------

    static readonly Dictionary<string, Sprite> Cache = new();

    static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = make();
            return s;
        }
    }

    static readonly Rect Unit = new(0f, 0f, 1f, 1f);

    /// <summary>A plain white rectangle (what an image without a sprite shows).</summary>
    public static Sprite Solid => Cached("Solid", () => new Sprite("Solid", new[] { SpriteShape.Rectangle(Unit, Color.White) }));

    /// <summary>A white ellipse filling the rect (a circle in a square rect).</summary>
    public static Sprite Circle => Cached("Circle", () => new Sprite("Circle", new[] { SpriteShape.Circle(new Vector2(0.5f, 0.5f), 0.5f, Color.White) }));

    /// <summary>A white rounded rectangle; the radius is a fraction (0..0.5) of the shorter side, 0.5 giving a pill.</summary>
    public static Sprite RoundedRect(float cornerRadius = 0.2f)
    {
        float r = Mathx.Clamp(cornerRadius, 0f, 0.5f);
        return Cached($"RoundedRect:{r:0.###}", () => new Sprite($"RoundedRect {r:0.###}", new[] { SpriteShape.RoundedRect(Unit, r, Color.White) }));
    }

    /// <summary>A two-colour blend over the whole rect.</summary>
    public static Sprite Gradient(Color from, Color to, GradientDirection direction = GradientDirection.Vertical)
        => Cached($"Gradient:{from}:{to}:{direction}", () => new Sprite("Gradient", new[] { SpriteShape.Gradient(Unit, from, to, direction) }));

    /// <summary>A rounded rectangle with a two-colour blend (buttons, panels).</summary>
    public static Sprite RoundedGradient(float cornerRadius, Color from, Color to, GradientDirection direction = GradientDirection.Vertical)
        => Cached($"RoundedGradient:{cornerRadius:0.###}:{from}:{to}:{direction}",
            () => new Sprite("RoundedGradient", new[] { SpriteShape.RoundedGradient(Unit, cornerRadius, from, to, direction) }));

    /// <summary>One of the built-in vector icons (white where the image colour should tint it).</summary>
    public static Sprite Icon(SpriteIcon icon) => Cached("Icon:" + icon, () => new Sprite("Icon " + icon, SpriteIcons.Build(icon)));

    // ---------- tessellation ----------

    /// <summary>
    /// The sprite's triangles in unit coordinates (y down) for a rect of the given pixel size (round
    /// parts get more segments when large, corners and lines keep their pixel proportions). Colours are
    /// the shapes' own; uv equals the unit position for shapes, the texture rect for texture sprites.
    /// </summary>
    public IReadOnlyList<UIVertex> Tessellate(float widthPx, float heightPx)
    {
        var key = ((int)MathF.Round(MathF.Max(1f, widthPx)), (int)MathF.Round(MathF.Max(1f, heightPx)));
        lock (_meshCache)
        {
            if (_meshCache.TryGetValue(key, out var cached)) return cached;
            var list = new List<UIVertex>();
            if (texture is not null)
            {
                var t = textureRect;
                AddQuad(list, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), Color.White, Color.White, Color.White, Color.White,
                    new Vector2(t.xMin, t.yMin), new Vector2(t.xMax, t.yMin), new Vector2(t.xMax, t.yMax), new Vector2(t.xMin, t.yMax));
            }
            else
                foreach (var s in _shapes) SpriteTessellator.Add(s, key.Item1, key.Item2, list);
            var arr = list.ToArray();
            if (_meshCache.Count >= 16) _meshCache.Clear();
            _meshCache[key] = arr;
            return arr;
        }
    }

    static void AddQuad(List<UIVertex> l, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        l.Add(new UIVertex(a, ua, ca)); l.Add(new UIVertex(b, ub, cb)); l.Add(new UIVertex(c, uc, cc));
        l.Add(new UIVertex(a, ua, ca)); l.Add(new UIVertex(c, uc, cc)); l.Add(new UIVertex(d, ud, cd));
    }
}

/// <summary>The built-in vector icons.</summary>
public enum SpriteIcon
{
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Play, Pause, Gear, Lock, Star, Coin, Check, Cross,
    Car, Nitro, SoundOn, SoundOff, Home, Restart, Menu,
}
