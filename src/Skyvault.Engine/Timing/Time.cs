namespace Skyvault.Engine;

/// <summary>
/// Game time. Scaled time drives gameplay and the fixed physics step; unscaled time keeps running
/// while the time scale is 0 (panels that stop the clock still animate on it).
/// </summary>
public static class Time
{
    static float _timeScale = 1f;
    /// <summary>Highest time scale; faster would run too many physics steps per frame.</summary>
    public const float MaxTimeScale = 100f;

    /// <summary>Scaled seconds of the current frame; inside a physics step it is the fixed step.</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float fixedTime { get; internal set; }
    /// <summary>Upper bound on one frame's scaled delta, so a stall does not run hundreds of physics steps.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }
    public static double realtimeSinceStartup => unscaledTime;

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) { Log.Warning($"Time scale {value} ignored; it must be 0 or more"); return; }
            _timeScale = MathF.Min(value, MaxTimeScale);
        }
    }

    internal static void Reset()
    {
        _timeScale = 1f; deltaTime = 0; unscaledDeltaTime = 0; time = 0; unscaledTime = 0; fixedTime = 0; frameCount = 0;
        fixedDeltaTime = 0.02f; inFixedTimeStep = false;
        FrameTimer.Reset();
        FrameTimeLog.Clear();
    }
}
