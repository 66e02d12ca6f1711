namespace Skyvault.Game;

/// <summary>Unscaled time for components that keep moving while the time scale is 0.</summary>
public static class RealTime
{
    /// <summary>Unscaled seconds since the game started.</summary>
    public static float time => Engine.Time.unscaledTime;
    /// <summary>Unscaled duration of the last frame.</summary>
    public static float deltaTime => Engine.Time.unscaledDeltaTime;
}
