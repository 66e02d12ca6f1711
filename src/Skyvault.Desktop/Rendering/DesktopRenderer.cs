using Raylib_cs;
using Skyvault.Engine;

namespace Skyvault.Desktop.Rendering;

/// <summary>Figures of the last drawn frame (the bench and the log read them).</summary>
public readonly record struct FrameStats(int DrawCalls3D, int Triangles3D, int CulledRenderers, int Particles, int UIItems, int Meshes, int Textures);

/// <summary>
/// Draws one frame of the world into the open window: the cameras' 3D views, then the labels, the
/// canvases and the screen fade. Owns every GPU resource it made; dispose before closing the window.
/// </summary>
public sealed class DesktopRenderer : IDisposable
{
    readonly GpuCache _gpu = new();
    readonly FontAtlas _font = new();
    readonly SceneRenderer _scene;
    readonly UIRenderer _ui;
    readonly RenderScale _scaled = new();
    Func<string, float, FontStyle, float>? _measure;
    bool _disposed;

    public DesktopRenderer()
    {
        _scene = new SceneRenderer(_gpu);
        _ui = new UIRenderer(_gpu, _font);
    }

    public FrameStats LastFrame { get; private set; }
    /// <summary>True when a TrueType font is in use (false: Raylib's built-in font).</summary>
    public bool HasTrueTypeFont => !_font.IsFallback;

    /// <summary>Loads the shaders and the font and hooks the UI's text measuring to the real font. Needs the window.</summary>
    public void Init()
    {
        _font.Load();
        _gpu.WhiteTexture = Rlgl.GetTextureIdDefault();
        _scene.Init();
        _measure = (s, size, style) => _font.Measure(s, size, style);
        Text.measureWidth = _measure;
    }

    /// <summary>Draws the frame; <paramref name="beforePresent"/> runs with the finished picture still in the back buffer (screenshots).</summary>
    public void DrawFrame(Action? beforePresent = null)
    {
        _gpu.BeginFrame();
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        RenderScene(w, h);
        using (FrameTimer.Enter(FramePhase.UI)) _ui.Draw(_scene.Labels);
        LastFrame = new FrameStats(_scene.DrawCalls, _scene.Triangles, _scene.CulledRenderers, CountParticles(), _ui.ItemCount, _gpu.MeshCount, _gpu.TextureCount);
        beforePresent?.Invoke();
        Raylib.EndDrawing();
    }

    /// <summary>The 3D pass at the graphics quality's draw distance and internal resolution (text and HUD stay at full size).</summary>
    void RenderScene(int w, int h)
    {
        using var distance = DrawDistanceScope.Apply(QualitySettings.drawDistance);
        float scale = QualitySettings.renderScale;
        if (scale >= 0.999f) { _scene.Render(w, h); return; }
        bool scaled = false;
        try
        {
            _scene.Render(w, h, () => { _scaled.Begin(w, h, scale); scaled = true; return RenderScale.SizeFor(w, h, scale); });
        }
        finally
        {
            if (scaled) { _scaled.End(); _scene.RecollectLabels(); }
        }
    }

    static int CountParticles()
    {
        int n = 0;
        var list = RenderRegistry.ParticleSystems;
        for (int i = 0; i < list.Count; i++) n += list[i].particleCount;
        return n;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_measure is not null && Text.measureWidth == _measure) Text.measureWidth = Text.EstimateWidth;
        _scene.Dispose();
        _scaled.Dispose();
        _gpu.Dispose();
        _font.Dispose();
    }
}
