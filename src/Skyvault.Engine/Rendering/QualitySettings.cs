namespace Skyvault.Engine;

/// <summary>
/// The graphics knobs the renderer, the cameras and the particle systems read. Every knob is a factor
/// of the full look (1 = as the scene was built), so a scene never needs to know which quality is on.
/// </summary>
public static class QualitySettings
{
    public const float MinRenderScale = 0.5f, MinDrawDistance = 0.3f, MinEffects = 0.1f;

    static float _renderScale = 1f, _drawDistance = 1f, _effects = 1f;

    /// <summary>The 3D view's internal resolution as a share of the window's (text and HUD always draw at full size).</summary>
    public static float renderScale { get => _renderScale; set => _renderScale = Clamp(value, MinRenderScale); }
    /// <summary>Share of each perspective window camera's far plane that is drawn; the level's fog is pulled in to hide the cut.</summary>
    public static float drawDistance { get => _drawDistance; set => _drawDistance = Clamp(value, MinDrawDistance); }
    /// <summary>Share of the particles that emitters release over time and over distance.</summary>
    public static float effects { get => _effects; set => _effects = Clamp(value, MinEffects); }
    /// <summary>Whether shadows may be drawn (the renderer draws none yet; kept so the levels have one place to ask).</summary>
    public static bool shadows { get; set; } = true;
    /// <summary>True while a frame-time controller owns the knobs (the automatic quality).</summary>
    public static bool automatic { get; set; }

    /// <summary>Raised after <see cref="Set"/> changed anything.</summary>
    public static event Action? Changed;

    /// <summary>Sets all knobs at once.</summary>
    public static void Set(float renderScale, float drawDistance, float effects, bool shadows)
    {
        float rs = Clamp(renderScale, MinRenderScale), dd = Clamp(drawDistance, MinDrawDistance), fx = Clamp(effects, MinEffects);
        bool changed = rs != _renderScale || dd != _drawDistance || fx != _effects || shadows != QualitySettings.shadows;
        _renderScale = rs; _drawDistance = dd; _effects = fx; QualitySettings.shadows = shadows;
        if (changed) Changed?.Invoke();
    }

    /// <summary>Back to the full look, no controller.</summary>
    public static void Reset()
    {
        automatic = false;
        Set(1f, 1f, 1f, true);
    }

    static float Clamp(float v, float min) => float.IsNaN(v) ? 1f : Math.Clamp(v, min, 1f);
}
