using Raylib_cs;
using Skyvault.Engine;
using Camera = Skyvault.Engine.Camera;

namespace Skyvault.Desktop.Rendering;

/// <summary>
/// Draws the window's 3D view into a smaller texture and stretches it over the window (bilinear), for the
/// lower graphics qualities. The cameras see the smaller size as the screen while they draw, so their
/// viewports and frustums follow it.
/// </summary>
internal sealed class RenderScale : IDisposable
{
    RenderTexture2D _target;
    bool _has;
    int _screenW, _screenH;

    /// <summary>Width and height of the texture the 3D view is drawn into at <paramref name="scale"/>.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Starts drawing into the texture; the cameras now see its size as the screen's.</summary>
    public void Begin(int width, int height, float scale)
    {
        var (w, h) = SizeFor(width, height, scale);
        if (!_has || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_has) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _has = true;
        }
        _screenW = Screen.width; _screenH = Screen.height;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Screen.width = w; Screen.height = h;
    }

    /// <summary>Ends the texture and lays it over the whole window (the labels are then projected again at the window's size).</summary>
    public void End()
    {
        Screen.width = _screenW; Screen.height = _screenH;
        Raylib.EndTextureMode();
        // Blending has left partial alpha in the texture: copy it over as it is.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);   // render textures are upside down
        Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(0, 0, _screenW, _screenH), default, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_has) Raylib.UnloadRenderTexture(_target);
        _has = false;
    }
}

/// <summary>
/// Shortens the window's perspective cameras to the quality's draw distance for one frame, and pulls a
/// linear fog in with them so the cut is never seen. Everything is put back when disposed.
/// </summary>
internal struct DrawDistanceScope : IDisposable
{
    static readonly List<(Camera Camera, float Far)> Changed = new();
    bool _fogMoved;
    float _fogStart, _fogEnd;

    public static DrawDistanceScope Apply(float factor)
    {
        var scope = new DrawDistanceScope();
        if (factor >= 0.999f) return scope;
        Changed.Clear();
        float farthest = 0f;
        var cams = RenderRegistry.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            // A top-down map or a camera drawing into a texture keeps its range: its far plane frames the picture.
            if (c.orthographic || c.targetTexture is not null) continue;
            Changed.Add((c, c.farClipPlane));
            c.farClipPlane = MathF.Max(c.nearClipPlane + 1f, c.farClipPlane * factor);
            farthest = MathF.Max(farthest, c.farClipPlane);
        }
        if (Changed.Count > 0 && RenderSettings.fog && RenderSettings.fogMode == FogMode.Linear)
        {
            float end = RenderSettings.fogEndDistance, cut = farthest * 0.95f;
            if (end > cut && end > 0f)
            {
                scope._fogMoved = true;
                scope._fogStart = RenderSettings.fogStartDistance;
                scope._fogEnd = end;
                RenderSettings.fogStartDistance = scope._fogStart * cut / end;
                RenderSettings.fogEndDistance = cut;
            }
        }
        return scope;
    }

    public void Dispose()
    {
        foreach (var (c, far) in Changed) if (c) c.farClipPlane = far;
        Changed.Clear();
        if (_fogMoved)
        {
            RenderSettings.fogStartDistance = _fogStart;
            RenderSettings.fogEndDistance = _fogEnd;
            _fogMoved = false;
        }
    }
}
