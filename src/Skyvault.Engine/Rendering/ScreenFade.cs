namespace Skyvault.Engine;

/// <summary>
/// A full-screen colour drawn over everything (the 3D view and the UI), for fades between scenes
/// and flashes. Survives scene loads, so a fade-out can cover the load and the next scene fades in.
/// </summary>
public static class ScreenFade
{
    static float _from, _to, _duration, _elapsed;
    static bool _unscaled;
    static Action? _done;

    public static Color color { get; set; } = Color.Black;
    /// <summary>0 invisible .. 1 fully covering.</summary>
    public static float alpha { get; private set; }
    public static bool isFading { get; private set; }

    /// <summary>Sets the opacity at once (stops a running fade).</summary>
    public static void Set(float value) { alpha = Mathx.Clamp01(value); isFading = false; _done = null; }

    /// <summary>Moves the opacity to <paramref name="target"/> over <paramref name="seconds"/>, on real time by default (fades run while the game is paused).</summary>
    public static void FadeTo(float target, float seconds, bool ignoreTimeScale = true, Action? onComplete = null)
    {
        EngineSystems.Ensure<RenderSystem>();
        _from = alpha;
        _to = Mathx.Clamp01(target);
        _duration = MathF.Max(0f, seconds);
        _elapsed = 0f;
        _unscaled = ignoreTimeScale;
        _done = onComplete;
        isFading = true;
        if (_duration <= 0f) Finish();
    }

    public static void FadeTo(Color c, float target, float seconds, bool ignoreTimeScale = true, Action? onComplete = null)
    {
        color = c;
        FadeTo(target, seconds, ignoreTimeScale, onComplete);
    }

    internal static void Step(float dt, float unscaledDt)
    {
        if (!isFading) return;
        _elapsed += _unscaled ? unscaledDt : dt;
        if (_elapsed >= _duration) { Finish(); return; }
        alpha = Mathx.Lerp(_from, _to, _elapsed / _duration);
    }

    static void Finish()
    {
        alpha = _to;
        isFading = false;
        var d = _done;
        _done = null;
        if (d is null) return;
        try { d(); }
        catch (Exception e) { Log.Error($"Screen fade completion failed: {e}"); }
    }

    public static void Reset()
    {
        alpha = 0f; isFading = false; _done = null; color = Color.Black;
    }
}
