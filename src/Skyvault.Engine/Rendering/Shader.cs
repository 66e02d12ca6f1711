namespace Skyvault.Engine;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Opaque, lit by the sun and the ambient light, fogged.</summary>
    Lit,
    /// <summary>Opaque, its colour as it is (still fogged).</summary>
    Unlit,
    /// <summary>Alpha-blended and lit, drawn after the opaque geometry, far to near.</summary>
    Transparent,
    /// <summary>Added onto what is behind, unlit (flames, sparks, glows).</summary>
    Additive,
}

/// <summary>A named drawing style. Any name works: the kind is read from it ("Unlit…", "Transparent…", "…Additive…").</summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> Cache = new(StringComparer.Ordinal);

    Shader(string name, ShaderKind kind) { this.name = name; this.kind = kind; }

    public string name { get; }
    public ShaderKind kind { get; }

    public static readonly Shader Lit = Find("Standard");
    public static readonly Shader Unlit = Find("Unlit/Color");
    public static readonly Shader Transparent = Find("Transparent/Diffuse");
    public static readonly Shader Additive = Find("Particles/Additive");

    /// <summary>The shader of that name (made on first use, never null).</summary>
    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            s = new Shader(name, KindOf(name));
            Cache[name] = s;
            return s;
        }
    }

    public static Shader Of(ShaderKind kind) => kind switch
    {
        ShaderKind.Unlit => Unlit,
        ShaderKind.Transparent => Transparent,
        ShaderKind.Additive => Additive,
        _ => Lit,
    };

    static ShaderKind KindOf(string n)
    {
        if (n.Contains("Additive", StringComparison.OrdinalIgnoreCase)) return ShaderKind.Additive;
        if (n.Contains("Transparent", StringComparison.OrdinalIgnoreCase) || n.Contains("Alpha", StringComparison.OrdinalIgnoreCase)
            || n.StartsWith("Sprites", StringComparison.OrdinalIgnoreCase) || n.StartsWith("UI", StringComparison.OrdinalIgnoreCase)) return ShaderKind.Transparent;
        if (n.Contains("Unlit", StringComparison.OrdinalIgnoreCase)) return ShaderKind.Unlit;
        return ShaderKind.Lit;
    }

    /// <summary>Default render queue: 2000 opaque, 3000 blended.</summary>
    public int renderQueue => kind is ShaderKind.Transparent or ShaderKind.Additive ? 3000 : 2000;

    public override string ToString() => name;
}
