namespace Skyvault.Engine;

public enum AmbientMode { Flat, Trilight, Skybox }
public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// The look of the current scene: ambient light, fog, sky and reflections. Every scene starts from
/// the defaults (the settings are reset when a scene is unloaded), so each scene sets its own.
/// Colours are in the same gamma space as the materials.
/// </summary>
public static class RenderSettings
{
    public static AmbientMode ambientMode { get => _ambientMode; set { _ambientMode = value; Touch(); } }
    static AmbientMode _ambientMode;
    /// <summary>The flat ambient colour (the same value as <see cref="ambientSkyColor"/>).</summary>
    public static Color ambientLight { get => ambientSkyColor; set => ambientSkyColor = value; }
    public static Color ambientSkyColor { get => _ambientSkyColor; set { _ambientSkyColor = value; Touch(); } }
    static Color _ambientSkyColor;
    public static Color ambientEquatorColor { get => _ambientEquatorColor; set { _ambientEquatorColor = value; Touch(); } }
    static Color _ambientEquatorColor;
    public static Color ambientGroundColor { get => _ambientGroundColor; set { _ambientGroundColor = value; Touch(); } }
    static Color _ambientGroundColor;
    public static float ambientIntensity { get => _ambientIntensity; set { _ambientIntensity = value; Touch(); } }
    static float _ambientIntensity;

    public static bool fog { get => _fog; set { _fog = value; Touch(); } }
    static bool _fog;
    public static FogMode fogMode { get => _fogMode; set { _fogMode = value; Touch(); } }
    static FogMode _fogMode;
    public static Color fogColor { get => _fogColor; set { _fogColor = value; Touch(); } }
    static Color _fogColor;
    public static float fogDensity { get => _fogDensity; set { _fogDensity = value; Touch(); } }
    static float _fogDensity;
    public static float fogStartDistance { get => _fogStartDistance; set { _fogStartDistance = value; Touch(); } }
    static float _fogStartDistance;
    public static float fogEndDistance { get => _fogEndDistance; set { _fogEndDistance = value; Touch(); } }
    static float _fogEndDistance;

    /// <summary>The sky gradient drawn by cameras that clear to the sky (when no sky material is set).</summary>
    public static Color skyTopColor { get => _skyTopColor; set { _skyTopColor = value; Touch(); } }
    static Color _skyTopColor;
    public static Color skyHorizonColor { get => _skyHorizonColor; set { _skyHorizonColor = value; Touch(); } }
    static Color _skyHorizonColor;
    public static Color skyBottomColor { get => _skyBottomColor; set { _skyBottomColor = value; Touch(); } }
    static Color _skyBottomColor;
    /// <summary>
    /// A sky material: its "_TopColor", "_HorizonColor" and "_BottomColor" (else its colour) give the gradient, and a main
    /// texture, when set, is wrapped round the sky (u around, v from the ground up) and tinted by the colour.
    /// </summary>
    public static Material? skybox { get => _skybox; set { _skybox = value; Touch(); } }
    static Material? _skybox;

    /// <summary>The light the scene is lit by; null picks the brightest enabled light.</summary>
    public static Light? sun { get => _sun; set { _sun = value; Touch(); } }
    static Light? _sun;

    /// <summary>A reflection texture for shiny paint (kept for scene data; the renderer reflects the sky gradient).</summary>
    public static Texture? customReflection { get => _customReflection; set { _customReflection = value; Touch(); } }
    static Texture? _customReflection;
    public static float reflectionIntensity { get => _reflectionIntensity; set { _reflectionIntensity = value; Touch(); } }
    static float _reflectionIntensity;

    static RenderSettings() => Reset();

    // The render system puts these back when a scene unloads; make sure it is there once a scene sets anything.
    static void Touch() { if (!_resetting) EngineSystems.Ensure<RenderSystem>(); }
    static bool _resetting;

    /// <summary>Back to the defaults: a soft blue sky, trilight ambient, no fog.</summary>
    public static void Reset()
    {
        _resetting = true;
        ambientMode = AmbientMode.Trilight;
        ambientSkyColor = new Color(0.52f, 0.58f, 0.68f);
        ambientEquatorColor = new Color(0.38f, 0.40f, 0.42f);
        ambientGroundColor = new Color(0.18f, 0.17f, 0.16f);
        ambientIntensity = 1f;
        fog = false;
        fogMode = FogMode.ExponentialSquared;
        fogColor = new Color(0.5f, 0.5f, 0.5f);
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        skyTopColor = new Color(0.22f, 0.42f, 0.78f);
        skyHorizonColor = new Color(0.72f, 0.82f, 0.92f);
        skyBottomColor = new Color(0.32f, 0.33f, 0.35f);
        skybox = null;
        sun = null;
        customReflection = null;
        reflectionIntensity = 1f;
        _resetting = false;
    }

    /// <summary>The sky colours in use: the sky material's when one is set, else the gradient.</summary>
    public static (Color top, Color horizon, Color bottom) SkyColors()
    {
        if (skybox is { } m)
        {
            Color Get(string n, Color fallback) => m.HasProperty(n) && m.GetColor(n).a > 0f ? m.GetColor(n) : fallback;
            var c = m.color;
            return (Get("_TopColor", c), Get("_HorizonColor", c), Get("_BottomColor", c));
        }
        return (skyTopColor, skyHorizonColor, skyBottomColor);
    }

    /// <summary>The fraction of fog at a distance (0 none .. 1 all fog), as the renderer applies it.</summary>
    public static float FogAmount(float distance)
    {
        if (!fog) return 0f;
        return fogMode switch
        {
            FogMode.Linear => fogEndDistance <= fogStartDistance ? (distance >= fogEndDistance ? 1f : 0f)
                : Mathx.Clamp01((distance - fogStartDistance) / (fogEndDistance - fogStartDistance)),
            FogMode.Exponential => 1f - MathF.Exp(-fogDensity * distance),
            _ => 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
    }
}
