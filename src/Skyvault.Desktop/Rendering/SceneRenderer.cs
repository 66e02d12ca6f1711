using System.Numerics;
using Raylib_cs;
using Skyvault.Engine;
using Color = Skyvault.Engine.Color;
using Material = Skyvault.Engine.Material;
using Mesh = Skyvault.Engine.Mesh;
using RlShader = Raylib_cs.Shader;

namespace Skyvault.Desktop.Rendering;

/// <summary>A 3D text label projected for the 2D pass.</summary>
internal readonly record struct LabelDraw(string Text, Vector2 Position, float PixelSize, Color Color, Color Outline, float OutlineWidth, Vector2 Anchor, bool Bold);

/// <summary>
/// Draws what the world's cameras see: for each enabled camera by depth (those drawing into textures
/// first), its viewport is cleared (sky gradient, solid colour or depth only), the renderers in its view
/// and layers are drawn opaque first (grouped by material), then the blended ones far to near, then the
/// particles (one dynamic mesh per material), and its 3D labels are projected for the 2D pass.
/// The world reads left-handed (+X right, +Y up, +Z forward); the projection keeps that reading, so the
/// faces GL calls "front" are our back faces and the front-face culling is swapped while drawing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const int ShaderVec3 = 2, ShaderVec4 = 3, ShaderInt = 4;   // Raylib's uniform type codes
    const int CullFront = 0, CullBack = 1;

    /// <summary>A surface program and where its uniforms are (-1: the program does not use it).</summary>
    sealed class SurfaceProgram
    {
        public RlShader Shader;
        public int Mvp, Model, Normal, TexST, Color, Emission, Specular, Reflect, Output, SunDir, SunColor,
            AmbSky, AmbEq, AmbGround, SkyTop, SkyHorizon, SkyBottom, CamPos, FogColor, FogParams, Tex;

        public void Locate()
        {
            int U(string n) => Raylib.GetShaderLocation(Shader, n);
            Mvp = U("mvp"); Model = U("matModel"); Normal = U("matNormal"); TexST = U("texST");
            Color = U("colDiffuse"); Emission = U("emission"); Specular = U("specular");
            Reflect = U("reflectTint"); Output = U("outputMode"); SunDir = U("sunDir");
            SunColor = U("sunColor"); AmbSky = U("ambSky"); AmbEq = U("ambEquator");
            AmbGround = U("ambGround"); SkyTop = U("skyTop"); SkyHorizon = U("skyHorizon");
            SkyBottom = U("skyBottom"); CamPos = U("camPos"); FogColor = U("fogColor");
            FogParams = U("fogParams"); Tex = U("texture0");
        }
    }

    /// <summary>
    /// Highlights up to this bright are taken per vertex: the road's faint sheen smears unseen, a car's does not.
    /// </summary>
    internal const float SoftHighlight = 0.1f;

    /// <summary>True when a material needs the per-pixel program: a sharp highlight, a sky reflection or an alpha cut-out.</summary>
    internal static bool NeedsPerPixel(Material m)
    {
        var s = m.specularColor; var r = m.reflectColor;
        return MathF.Max(s.r, MathF.Max(s.g, s.b)) > SoftHighlight || r.r + r.g + r.b > 0f || m.alphaCutoff > 0f;
    }

    struct DrawItem
    {
        public Renderer Renderer;
        public Material Material;
        public bool PerPixel;
        public GpuMesh.Part Part;
        public Matrix4x4 Model;
        public float Distance;
        public int Key;
    }

    /// <summary>A sky program and where its uniforms are (-1: the program does not use it).</summary>
    sealed class SkyProgram
    {
        public RlShader Shader;
        public int Forward, Right, Up, Top, Horizon, Bottom, Tex, SunDir, SunColor, Fog, Texture, Mvp, AxisX, AxisY;

        public void Locate()
        {
            int U(string n) => Raylib.GetShaderLocation(Shader, n);
            Forward = U("camForward"); Right = U("camRight"); Up = U("camUp"); Top = U("skyTop");
            Horizon = U("skyHorizon"); Bottom = U("skyBottom"); Tex = U("skyTex"); SunDir = U("sunDir");
            SunColor = U("sunColor"); Fog = U("fogColor"); Texture = U("texture0"); Mvp = U("mvp");
            AxisX = U("sunAxisX"); AxisY = U("sunAxisY");
        }
    }

    /// <summary>Columns and rows of the gradient sky's grid: fine enough that the horizon's bend reads smooth.</summary>
    const int SkyGridColumns = 20, SkyGridRows = 24;
    /// <summary>Half-width of the sun disc's square, as the tangent of its angle: the disc fades out within it.</summary>
    static readonly float SunSquare = MathF.Tan(7f * Mathx.Deg2Rad);

    readonly GpuCache _gpu;
    readonly SurfaceProgram _pixelLit = new(), _vertexLit = new();
    SurfaceProgram _program;
    readonly SkyProgram _skyPanorama = new(), _skyGradient = new(), _sunDisc = new();
    bool _ready;

    readonly Mesh _skyQuad, _skyGrid, _spriteQuad;
    readonly ParticleBatcher _particles;
    readonly List<DrawItem> _opaque = new(1024), _blended = new(256);
    readonly Material _fallback = new("Default", new Color(0.8f, 0.8f, 0.8f));
    readonly Material _spriteMaterial = new("Sprite", Color.White, ShaderKind.Transparent) { unlit = true };
    Material? _lastMaterial;
    uint _lastVao;

    static readonly Comparison<DrawItem> OpaqueOrder = (a, b) =>
        a.PerPixel != b.PerPixel ? a.PerPixel.CompareTo(b.PerPixel) : a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Part.Vao.CompareTo(b.Part.Vao);
    static readonly Comparison<DrawItem> BlendedOrder = (a, b) =>
    {
        int q = a.Material.renderQueue.CompareTo(b.Material.renderQueue);
        if (q != 0) return q;
        int d = b.Distance.CompareTo(a.Distance);
        return d != 0 ? d : a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
    };

    /// <summary>3D labels of the screen cameras, for the 2D pass.</summary>
    public readonly List<LabelDraw> Labels = new();
    /// <summary>GL draw calls issued this frame by the 3D pass.</summary>
    public int DrawCalls { get; private set; }
    public int CulledRenderers { get; private set; }
    /// <summary>Triangles the 3D pass sent this frame.</summary>
    public int Triangles { get; private set; }

    public SceneRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        _skyQuad = new Mesh("Sky quad")
        {
            vertices = new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        _skyGrid = SkyGrid();
        _spriteQuad = MeshBuilder.Quad(1f, 1f);
        _particles = new ParticleBatcher();
        _program = _vertexLit;
    }

    public bool Init()
    {
        var version = Rlgl.GetVersion();
        bool legacy = version is GlVersion.OpenGl11 or GlVersion.OpenGl21 or GlVersion.OpenGlEs20;
        _pixelLit.Shader = Load(ShaderSources.SurfaceVertex, ShaderSources.SurfaceFragment, legacy, "surface");
        _vertexLit.Shader = Load(ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment, legacy, "vertex-lit surface");
        _skyPanorama.Shader = Load(ShaderSources.SkyVertex, ShaderSources.SkyFragment, legacy, "sky");
        _skyGradient.Shader = Load(ShaderSources.SkyGridVertex, ShaderSources.SkyGridFragment, legacy, "gradient sky");
        _sunDisc.Shader = Load(ShaderSources.SunDiscVertex, ShaderSources.SunDiscFragment, legacy, "sun disc");
        if (_pixelLit.Shader.Id == 0 || _vertexLit.Shader.Id == 0 || _skyPanorama.Shader.Id == 0 || _skyGradient.Shader.Id == 0 || _sunDisc.Shader.Id == 0) return false;

        _pixelLit.Locate();
        _vertexLit.Locate();
        foreach (var p in new[] { _skyPanorama, _skyGradient, _sunDisc }) p.Locate();

        int zero = 0;
        foreach (var p in new[] { _pixelLit, _vertexLit }) { Rlgl.EnableShader(p.Shader.Id); if (p.Tex >= 0) Rlgl.SetUniform(p.Tex, &zero, ShaderInt, 1); }
        Rlgl.EnableShader(_skyPanorama.Shader.Id); Rlgl.SetUniform(_skyPanorama.Texture, &zero, ShaderInt, 1);
        Rlgl.DisableShader();
        _ready = true;
        Log.Info($"Renderer ready: {version}, GLSL {(legacy ? "100" : "330")}");
        return true;
    }

    static RlShader Load(string vs, string fs, bool legacy, string what)
    {
        var s = Raylib.LoadShaderFromMemory(ShaderSources.ForVersion(vs, legacy, false), ShaderSources.ForVersion(fs, legacy, true));
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"The {what} shader did not compile; the 3D view stays empty");
            return default;
        }
        return s;
    }

    /// <summary>
    /// Draws every enabled camera: texture targets first, then the window's cameras by depth.
    /// <paramref name="beforeScreen"/> runs between the two (it may redirect the window's cameras into a
    /// smaller texture) and returns the size they draw at.
    /// </summary>
    public void Render(int screenWidth, int screenHeight, Func<(int Width, int Height)>? beforeScreen = null)
    {
        DrawCalls = 0; Triangles = 0;
        CulledRenderers = 0;
        Labels.Clear();
        if (!_ready) return;
        var cams = RenderRegistry.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].targetTexture is { } rt && _gpu.TargetForDrawing(rt) is { } target)
            {
                Raylib.BeginTextureMode(target);
                RenderCamera(cams[i], rt.width, rt.height, false);
                Raylib.EndTextureMode();
            }
        if (beforeScreen is not null) (screenWidth, screenHeight) = beforeScreen();
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].targetTexture is null) RenderCamera(cams[i], screenWidth, screenHeight, true);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // Hand the 3D view to the driver now: a software rasteriser then fills it while the UI is being built.
        Rlgl.DrawRenderBatchActive();
        if (_glFlush is not null) _glFlush();
    }

    /// <summary>The driver's glFlush, when the GL library can be found (Raylib does not expose one).</summary>
    static readonly delegate* unmanaged<void> _glFlush = FindGlFlush();

    static delegate* unmanaged<void> FindGlFlush()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }

    void RenderCamera(Camera cam, int targetW, int targetH, bool toScreen)
    {
        var pr = cam.pixelRect;
        int x = (int)pr.x, w = (int)pr.width, h = (int)pr.height;
        if (w < 1 || h < 1) return;
        int glY = targetH - (int)pr.y - h;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, glY, w, h);

        var view = cam.worldToCameraMatrix;
        var proj = cam.Projection((float)w / h);
        var viewProj = view * proj;
        var camPos = cam.transform.position;

        Clear(cam, x, glY, w, h);
        Collect(cam, viewProj, camPos);

        // A top-down map drawn into a texture looks through no air: fog would wash it out from that height.
        bool fog = !(cam.orthographic && !toScreen);
        Use(_pixelLit); SetFrameUniforms(camPos, fog);
        Use(_vertexLit); SetFrameUniforms(camPos, fog);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();
        _lastMaterial = null; _lastVao = 0;
        for (int i = 0; i < _opaque.Count; i++) Draw(_opaque[i], viewProj);
        // The sky goes in after the opaque geometry, at the far plane, so only the pixels left uncovered are shaded.
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(cam, (float)w / h, view, proj);

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        bool additive = false;
        SetBlend(false);
        for (int i = 0; i < _blended.Count; i++)
        {
            var it = _blended[i];
            if (it.Material.additive != additive)
            {
                additive = it.Material.additive;
                SetBlend(additive);
            }
            Draw(it, viewProj);
        }

        Rlgl.DisableBackfaceCulling();
        _particles.Build(cam, camPos);
        if (_particles.GroupCount > 0)
        {
            if (_program != _vertexLit) Use(_vertexLit);
            SetMatrices(Matrix4x4.Identity, viewProj);
            _particles.Upload();
            for (int g = 0; g < _particles.GroupCount; g++)
            {
                var (mat, start, count) = _particles.Group(g);
                if (mat.additive != additive) { additive = mat.additive; SetBlend(additive); }
                ApplyMaterial(mat, null);
                _particles.Draw(start, count);
                DrawCalls++;
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);

        if (toScreen) CollectLabels(cam);
    }

    /// <summary>Raylib flushes its own batch on a blend change, which leaves no program bound: bind ours again.</summary>
    void SetBlend(bool additive)
    {
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Use(_program);
    }

    /// <summary>Binds a surface program; the material and the vertex array have to be set again after.</summary>
    void Use(SurfaceProgram p)
    {
        _program = p;
        Rlgl.EnableShader(p.Shader.Id);
        _lastMaterial = null;
        _lastVao = 0;
    }

    void Clear(Camera cam, int x, int glY, int w, int h)
    {
        if (cam.clearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        var bg = cam.backgroundColor;
        Rlgl.ClearColor(bg.R8, bg.G8, bg.B8, 255);
        if (cam.clearFlags == CameraClearFlags.Depth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The sky over every pixel the opaque geometry left uncovered: a panorama picture per pixel, or the
    /// gradient over its grid with the sun's disc added on the square round it.
    /// </summary>
    void DrawSky(Camera cam, float aspect, in Matrix4x4 view, in Matrix4x4 proj)
    {
        var sky = RenderSettings.skybox;
        bool panorama = sky?.mainTexture is not null;
        var g = _gpu.Get(panorama ? _skyQuad : _skyGrid);
        if (g is null || g.Parts.Count == 0) return;
        var t = cam.transform;
        float tan = cam.orthographic ? 0f : MathF.Tan(cam.fieldOfView * Mathx.Deg2Rad * 0.5f);
        var (top, horizon, bottom) = RenderSettings.SkyColors();
        var sun = RenderRegistry.Sun;
        var sunDir = sun is not null ? Vector3.Normalize(sun.transform.forward) : Vec.Down;
        var sunColor = sun is not null && sun.intensity > 0f ? sun.color * MathF.Min(1f, sun.intensity) : Color.Black;
        float fog = RenderSettings.fog ? RenderSettings.FogAmount(MathF.Min(cam.farClipPlane, 1500f) * 0.5f) : 0f;
        var fc = RenderSettings.fogColor;
        var fogColor = new Vector4(fc.r, fc.g, fc.b, fog);

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var prog = panorama ? _skyPanorama : _skyGradient;
        Rlgl.EnableShader(prog.Shader.Id);
        SetVec3(prog.Forward, t.forward);
        SetVec3(prog.Right, t.right * tan * aspect);
        SetVec3(prog.Up, t.up * tan);
        SetColor3(prog.Top, top); SetColor3(prog.Horizon, horizon); SetColor3(prog.Bottom, bottom);
        var tint = sky?.color ?? Color.White;
        SetVec4(prog.Tex, new Vector4(tint.r, tint.g, tint.b, panorama ? 1f : 0f));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(panorama ? _gpu.TextureId(sky!.mainTexture) : _gpu.WhiteTexture);
        SetVec3(prog.SunDir, sunDir);
        SetColor3(prog.SunColor, sunColor);
        SetVec4(prog.Fog, fogColor);
        DrawWhole(g);

        if (!panorama && !cam.orthographic && sunColor.r + sunColor.g + sunColor.b > 0f && _gpu.Get(_skyQuad) is { Parts.Count: > 0 } quad)
        {
            // Raylib flushes its batch on a blend change and leaves no program bound: blend first, then bind.
            Rlgl.SetBlendMode(BlendMode.Additive);
            Rlgl.EnableColorBlend();
            Rlgl.EnableShader(_sunDisc.Shader.Id);
            var turn = view;
            turn.Translation = Vector3.Zero;
            Rlgl.SetUniformMatrix(_sunDisc.Mvp, Matrix4x4.Transpose(turn * proj));
            var toSun = -sunDir;
            var across = Vector3.Normalize(Vector3.Cross(toSun, MathF.Abs(toSun.Y) < 0.99f ? Vec.Up : Vec.Right));
            var along = Vector3.Cross(toSun, across);
            SetVec3(_sunDisc.SunDir, sunDir);
            SetVec3(_sunDisc.AxisX, across * SunSquare);
            SetVec3(_sunDisc.AxisY, along * SunSquare);
            SetColor3(_sunDisc.SunColor, sunColor);
            SetVec4(_sunDisc.Fog, fogColor);
            DrawWhole(quad);
            Rlgl.DisableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.EnableBackfaceCulling();
        Use(_program);
    }

    void DrawWhole(GpuMesh g)
    {
        var p = g.Parts[0];
        Rlgl.EnableVertexArray(p.Vao);
        Rlgl.DrawVertexArrayElements(p.IndexStart, p.IndexCount, null);
        Rlgl.DisableVertexArray();
        DrawCalls++;
    }

    /// <summary>A grid over the whole screen in normalized device coordinates, for the gradient sky.</summary>
    static Mesh SkyGrid()
    {
        var v = new Vector3[(SkyGridColumns + 1) * (SkyGridRows + 1)];
        for (int y = 0; y <= SkyGridRows; y++)
            for (int x = 0; x <= SkyGridColumns; x++)
                v[y * (SkyGridColumns + 1) + x] = new Vector3(-1f + 2f * x / SkyGridColumns, -1f + 2f * y / SkyGridRows, 0f);
        var tri = new int[SkyGridColumns * SkyGridRows * 6];
        int k = 0;
        for (int y = 0; y < SkyGridRows; y++)
            for (int x = 0; x < SkyGridColumns; x++)
            {
                int a = y * (SkyGridColumns + 1) + x, b = a + 1, c = a + SkyGridColumns + 1, d = c + 1;
                tri[k++] = a; tri[k++] = b; tri[k++] = d;
                tri[k++] = a; tri[k++] = d; tri[k++] = c;
            }
        return new Mesh("Sky grid") { vertices = v, triangles = tri };
    }

    void Collect(Camera cam, in Matrix4x4 viewProj, Vector3 camPos)
    {
        _opaque.Clear();
        _blended.Clear();
        var frustum = Frustum.FromMatrix(viewProj);
        var list = RenderRegistry.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.isBatched || !cam.DrawsLayer(r.gameObject.layer)) continue;
            var b = r.bounds;
            if (!frustum.Intersects(b)) { r.isVisible = false; CulledRenderers++; continue; }
            if (r is MeshRenderer mr)
            {
                var mesh = mr.MeshSeenFrom(camPos, b);
                if (mesh is null) continue;
                var g = _gpu.Get(mesh);
                if (g is null) continue;
                r.isVisible = true;
                var model = r.transform.localToWorldMatrix;
                for (int p = 0; p < g.Parts.Count; p++)
                {
                    var part = g.Parts[p];
                    var mat = r.MaterialFor(part.SubMesh) ?? _fallback;
                    var item = new DrawItem { Renderer = r, Material = mat, PerPixel = NeedsPerPixel(mat), Part = part, Model = model, Key = mat.InstanceId };
                    if (mat.transparent) { item.Distance = Vector3.Distance(camPos, b.center); _blended.Add(item); }
                    else _opaque.Add(item);
                }
            }
            else if (r is SpriteRenderer sr)
            {
                var g = _gpu.Get(_spriteQuad);
                if (g is null || g.Parts.Count == 0) continue;
                r.isVisible = true;
                var t = sr.transform;
                var s = t.lossyScale;
                var scale = Matrix4x4.CreateScale(sr.size.X * s.X * (sr.flipX ? -1f : 1f), sr.size.Y * s.Y * (sr.flipY ? -1f : 1f), 1f);
                var rot = sr.billboard ? cam.transform.rotation : t.rotation;
                var model = scale * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.position);
                var mat = sr.sharedMaterial ?? _spriteMaterial;
                _blended.Add(new DrawItem { Renderer = r, Material = mat, PerPixel = NeedsPerPixel(mat), Part = g.Parts[0], Model = model, Distance = Vector3.Distance(camPos, t.position), Key = mat.InstanceId });
            }
        }
        _opaque.Sort(OpaqueOrder);
        _blended.Sort(BlendedOrder);
    }

    void Draw(in DrawItem it, in Matrix4x4 viewProj)
    {
        var sprite = it.Renderer as SpriteRenderer;
        var program = it.PerPixel ? _pixelLit : _vertexLit;
        if (program != _program) Use(program);
        if (sprite is not null || !ReferenceEquals(it.Material, _lastMaterial))
        {
            ApplyMaterial(it.Material, sprite);
            _lastMaterial = sprite is null ? it.Material : null;
        }
        SetMatrices(it.Model, viewProj);
        if (it.Part.Vao != _lastVao) { Rlgl.EnableVertexArray(it.Part.Vao); _lastVao = it.Part.Vao; }
        if (sprite is not null) Rlgl.DisableBackfaceCulling();   // pictures show from both sides
        Rlgl.DrawVertexArrayElements(it.Part.IndexStart, it.Part.IndexCount, null);
        if (sprite is not null) Rlgl.EnableBackfaceCulling();
        Triangles += it.Part.IndexCount / 3;
        DrawCalls++;
    }

    void SetMatrices(in Matrix4x4 model, in Matrix4x4 viewProj)
    {
        var p = _program;
        Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Transpose(model * viewProj));
        Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Transpose(model));
        // Normals go through the inverse transpose; handed over transposed, that is the plain inverse.
        if (p.Normal >= 0) Rlgl.SetUniformMatrix(p.Normal, Matrix4x4.Invert(model, out var inv) ? inv : Matrix4x4.Transpose(model));
    }

    void ApplyMaterial(Material m, SpriteRenderer? sprite)
    {
        var c = sprite is null ? m.color : m.color * sprite.color;
        SetVec4(_program.Color, new Vector4(c.r, c.g, c.b, c.a));
        var e = m.emissionColor;
        SetVec4(_program.Emission, new Vector4(e.r, e.g, e.b, m.alphaCutoff));
        var s = m.specularColor;
        SetVec4(_program.Specular, new Vector4(s.r, s.g, s.b, m.shininess));
        float ri = RenderSettings.reflectionIntensity;
        var rc = m.reflectColor;
        bool lit = sprite is null ? !m.unlit : sprite.lit;
        SetVec4(_program.Reflect, new Vector4(rc.r * ri, rc.g * ri, rc.b * ri, lit ? 1f : 0f));
        SetVec4(_program.Output, new Vector4(m.transparent ? 0f : 1f, m.additive ? 1f : 0f, 0f, 0f));
        var sc = m.mainTextureScale; var of = m.mainTextureOffset;
        SetVec4(_program.TexST, new Vector4(sc.X, sc.Y, of.X, of.Y));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_gpu.TextureId(sprite?.texture ?? m.mainTexture));
    }

    void SetFrameUniforms(Vector3 camPos, bool fog)
    {
        var sun = RenderRegistry.Sun;
        SetVec3(_program.SunDir, sun is not null ? sun.transform.forward.Normalized() : new Vector3(0.3f, -1f, 0.4f).Normalized());
        var sc = sun is not null ? sun.color * sun.intensity : Color.Black;
        SetColor3(_program.SunColor, sc);
        float k = RenderSettings.ambientIntensity;
        Color sky, eq, ground;
        switch (RenderSettings.ambientMode)
        {
            case AmbientMode.Flat: sky = eq = ground = RenderSettings.ambientSkyColor; break;
            case AmbientMode.Skybox:
                var (t, hz, b) = RenderSettings.SkyColors();
                sky = t * k; eq = hz * k; ground = b * k;
                break;
            default: sky = RenderSettings.ambientSkyColor; eq = RenderSettings.ambientEquatorColor; ground = RenderSettings.ambientGroundColor; break;
        }
        if (RenderSettings.ambientMode != AmbientMode.Skybox && k != 1f) { sky *= k; eq *= k; ground *= k; }
        SetColor3(_program.AmbSky, sky); SetColor3(_program.AmbEq, eq); SetColor3(_program.AmbGround, ground);
        // Shiny surfaces mirror the level's reflection map when it has one, the sky otherwise.
        var (top, horizon, bottom) = RenderSettings.customReflection is Cubemap map ? (map.top, map.horizon, map.bottom) : RenderSettings.SkyColors();
        SetColor3(_program.SkyTop, top); SetColor3(_program.SkyHorizon, horizon); SetColor3(_program.SkyBottom, bottom);
        SetVec3(_program.CamPos, camPos);
        var fc = RenderSettings.fogColor;
        float mode = !RenderSettings.fog || !fog ? 0f : RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        SetVec4(_program.FogColor, new Vector4(fc.r, fc.g, fc.b, mode));
        SetVec4(_program.FogParams, new Vector4(RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, 0f));
    }

    /// <summary>Projects the window cameras' 3D labels again, at the window's size (after they drew into a smaller texture).</summary>
    public void RecollectLabels()
    {
        Labels.Clear();
        var cams = RenderRegistry.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var pr = cams[i].pixelRect;
            if (cams[i].targetTexture is null && pr.width >= 1 && pr.height >= 1) CollectLabels(cams[i]);
        }
    }

    void CollectLabels(Camera cam)
    {
        var texts = RenderRegistry.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.Project(cam, out var pos, out float px, out float fade)) continue;
            var c = t.color;
            var o = t.outlineColor;
            Labels.Add(new LabelDraw(t.text, pos, px, c with { a = c.a * fade }, o with { a = o.a * fade }, t.outlineWidth * px / 24f, t.anchor, t.bold));
        }
    }

    static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, ShaderVec3, 1); }
    static void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, ShaderVec4, 1); }
    static void SetColor3(int loc, Color c) => SetVec3(loc, new Vector3(c.r, c.g, c.b));

    public void Dispose()
    {
        _particles.Dispose();
        foreach (var p in new[] { _pixelLit, _vertexLit }) { if (p.Shader.Id != 0) Raylib.UnloadShader(p.Shader); p.Shader = default; }
        foreach (var p in new[] { _skyPanorama, _skyGradient, _sunDisc }) { if (p.Shader.Id != 0) Raylib.UnloadShader(p.Shader); p.Shader = default; }
        _ready = false;
    }
}
