using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// How a surface looks: a shader and named properties. The properties the renderer reads are
/// "_Color" (tint, alpha for blended kinds), "_EmissionColor" (added light), "_MainTex" (with its
/// offset and scale), "_SpecColor" and "_Shininess" (highlight), "_ReflectColor" (sky reflection tint)
/// and "_Cutoff"; any other name is stored and read back for the game's own use.
/// </summary>
public sealed class Material : EngineObject
{
    Shader _shader;
    Color _color = Color.White, _emission = Color.Black, _spec = Color.Black, _reflect = Color.Black;
    float _shininess = 0.4f;
    Texture? _mainTex;
    Vector2 _offset, _scale = Vector2.One;
    int? _renderQueue;
    bool? _unlit;
    Dictionary<string, Color>? _colors;
    Dictionary<string, float>? _floats;
    Dictionary<string, Texture?>? _textures;
    Dictionary<string, Vector4>? _vectors;
    Dictionary<string, (Vector2 offset, Vector2 scale)>? _st;
    HashSet<string>? _keywords;

    public const string ColorProperty = "_Color", EmissionProperty = "_EmissionColor", MainTexProperty = "_MainTex";

    public Material(Shader shader) { _shader = shader ?? Shader.Lit; name = "Material"; }
    public Material(ShaderKind kind) : this(Shader.Of(kind)) { }

    /// <summary>A material of a kind with a colour (and a texture).</summary>
    public Material(string name, Color color, ShaderKind kind = ShaderKind.Lit, Texture? mainTexture = null) : this(Shader.Of(kind))
    {
        this.name = name; _color = color; _mainTex = mainTexture;
    }

    /// <summary>A copy of another material with all its properties.</summary>
    public Material(Material source) : this(source._shader) { CopyPropertiesFromMaterial(source); name = source.name; }

    /// <summary>Bumped on every change, so the renderer can tell a material is unchanged.</summary>
    public int Version { get; private set; }
    void Changed() => Version++;

    public Shader shader { get => _shader; set { _shader = value ?? Shader.Lit; Changed(); } }
    public ShaderKind kind => _shader.kind;

    public Color color { get => _color; set { _color = value; Changed(); } }
    public Color emissionColor { get => _emission; set { _emission = value; Changed(); } }
    public Texture? mainTexture { get => _mainTex; set { _mainTex = value; Changed(); } }
    /// <summary>Tiling offset of the main texture (scrolling lane arrows, animated flames).</summary>
    public Vector2 mainTextureOffset { get => _offset; set { _offset = value; Changed(); } }
    public Vector2 mainTextureScale { get => _scale; set { _scale = value; Changed(); } }
    public Color specularColor { get => _spec; set { _spec = value; Changed(); } }
    public float shininess { get => _shininess; set { _shininess = value; Changed(); } }
    public Color reflectColor { get => _reflect; set { _reflect = value; Changed(); } }
    public float alphaCutoff => GetFloat("_Cutoff");

    /// <summary>Draw order: below 2500 opaque, from 2500 blended (far to near). Defaults from the shader.</summary>
    public int renderQueue { get => _renderQueue ?? _shader.renderQueue; set { _renderQueue = value; Changed(); } }
    /// <summary>Blended (alpha or additive) rather than opaque.</summary>
    public bool transparent
    {
        get => renderQueue >= 2500;
        set { if (value != transparent) { _renderQueue = value ? 3000 : 2000; if (value && kind is ShaderKind.Lit or ShaderKind.Unlit) _shader = kind == ShaderKind.Lit ? Shader.Transparent : Shader.Find("Unlit/Transparent"); Changed(); } }
    }
    /// <summary>Ignores lights (defaults from the shader: unlit and additive kinds).</summary>
    public bool unlit { get => _unlit ?? kind is ShaderKind.Unlit or ShaderKind.Additive || _shader.name.Contains("Unlit", StringComparison.OrdinalIgnoreCase); set { _unlit = value; Changed(); } }
    public bool additive => kind == ShaderKind.Additive;

    // ---- named properties ----

    public bool HasProperty(string n) => n switch
    {
        ColorProperty or EmissionProperty or MainTexProperty or "_SpecColor" or "_Shininess" or "_ReflectColor" => true,
        _ => _colors?.ContainsKey(n) == true || _floats?.ContainsKey(n) == true || _textures?.ContainsKey(n) == true || _vectors?.ContainsKey(n) == true,
    };

    public void SetColor(string n, Color c)
    {
        switch (n)
        {
            case ColorProperty: _color = c; break;
            case EmissionProperty: _emission = c; break;
            case "_SpecColor": _spec = c; break;
            case "_ReflectColor": _reflect = c; break;
            default: (_colors ??= new())[n] = c; break;
        }
        Changed();
    }

    public Color GetColor(string n) => n switch
    {
        ColorProperty => _color,
        EmissionProperty => _emission,
        "_SpecColor" => _spec,
        "_ReflectColor" => _reflect,
        _ => _colors is not null && _colors.TryGetValue(n, out var c) ? c : Color.Clear,
    };

    public void SetFloat(string n, float v)
    {
        if (n == "_Shininess") _shininess = v;
        else (_floats ??= new())[n] = v;
        Changed();
    }

    public float GetFloat(string n) => n == "_Shininess" ? _shininess : _floats is not null && _floats.TryGetValue(n, out var v) ? v : 0f;
    public void SetInt(string n, int v) => SetFloat(n, v);
    public int GetInt(string n) => (int)GetFloat(n);

    public void SetVector(string n, Vector4 v) { (_vectors ??= new())[n] = v; Changed(); }
    public Vector4 GetVector(string n) => _vectors is not null && _vectors.TryGetValue(n, out var v) ? v : Vector4.Zero;

    public void SetTexture(string n, Texture? t)
    {
        if (n == MainTexProperty) _mainTex = t;
        else (_textures ??= new())[n] = t;
        Changed();
    }

    public Texture? GetTexture(string n) => n == MainTexProperty ? _mainTex : _textures is not null && _textures.TryGetValue(n, out var t) ? t : null;

    public void SetTextureOffset(string n, Vector2 offset)
    {
        if (n == MainTexProperty) _offset = offset;
        else { var st = GetST(n); (_st ??= new())[n] = (offset, st.scale); }
        Changed();
    }

    public void SetTextureScale(string n, Vector2 scale)
    {
        if (n == MainTexProperty) _scale = scale;
        else { var st = GetST(n); (_st ??= new())[n] = (st.offset, scale); }
        Changed();
    }

    public Vector2 GetTextureOffset(string n) => n == MainTexProperty ? _offset : GetST(n).offset;
    public Vector2 GetTextureScale(string n) => n == MainTexProperty ? _scale : GetST(n).scale;
    (Vector2 offset, Vector2 scale) GetST(string n) => _st is not null && _st.TryGetValue(n, out var st) ? st : (Vector2.Zero, Vector2.One);

    public void EnableKeyword(string k) { (_keywords ??= new()).Add(k); Changed(); }
    public void DisableKeyword(string k) { _keywords?.Remove(k); Changed(); }
    public bool IsKeywordEnabled(string k) => _keywords?.Contains(k) == true;

    /// <summary>Takes over every property of another material (not its shader).</summary>
    public void CopyPropertiesFromMaterial(Material m)
    {
        _color = m._color; _emission = m._emission; _spec = m._spec; _reflect = m._reflect; _shininess = m._shininess;
        _mainTex = m._mainTex; _offset = m._offset; _scale = m._scale; _renderQueue = m._renderQueue; _unlit = m._unlit;
        _colors = m._colors is null ? null : new(m._colors);
        _floats = m._floats is null ? null : new(m._floats);
        _textures = m._textures is null ? null : new(m._textures);
        _vectors = m._vectors is null ? null : new(m._vectors);
        _st = m._st is null ? null : new(m._st);
        _keywords = m._keywords is null ? null : new(m._keywords);
        Changed();
    }

    public override string ToString() => $"{name} ({_shader.name})";
}
