using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// The player's boosters, kept on <see cref="PlayCarHandler"/>'s state: the nitro button's manual boost
/// (<see cref="PlayCarHandler.ManualBooster"/>) and the pad boost (<see cref="PlayCarHandler.AutoBooster"/>).
/// A scene without a player-car handler keeps the two flags here.
/// </summary>
public static class PlayerBooster
{
    /// <summary>Seconds of flames and boost view after a pad.</summary>
    public const float PadBoostTime = 1.5f;

    static bool _manual, _auto;

    /// <summary>The level is the tutorial (the ramp level handler answers this once it exists).</summary>
    public static Func<bool> IsTutorialLevel = () => false;

    /// <summary>The nitro button's boost runs.</summary>
    public static bool ManualBooster
    {
        get => PlayCarHandler.instance is { } h ? h.ManualBooster : _manual;
        set { if (PlayCarHandler.instance is { } h) h.ManualBooster = value; else _manual = value; }
    }

    /// <summary>A pad boost runs.</summary>
    public static bool AutoBooster
    {
        get => PlayCarHandler.instance is { } h ? h.AutoBooster : _auto;
        set { if (PlayCarHandler.instance is { } h) h.AutoBooster = value; else _auto = value; }
    }

    /// <summary>The main car's nitro (added to it when missing), or null before the player's car exists.</summary>
    public static CarNitro? MainNitro => CarNitro.Of(CarController.MainCar);

    /// <summary>Starts the manual booster: the flames of the main car go on and its reserve burns.</summary>
    public static void PlayerManualBooster_ON()
    {
        ManualBooster = true;
        MainNitro?.FlamesOn(null, false);
    }

    /// <summary>Stops every booster of the main car: both flags cleared, flames off, pad flame hidden.</summary>
    public static void PlayerManualBooster_OFF()
    {
        ManualBooster = false;
        AutoBooster = false;
        var n = MainNitro;
        if (n == null) return;
        n.boostRequest = 0f;
        n.FlamesOff();
        var pad = n.mainExhaust?.padFlame;
        if (pad) pad!.SetActive(false);
    }

    /// <summary>Ends a pad boost (the same as stopping the manual booster).</summary>
    public static void ReleaseAutoBooster() => PlayerManualBooster_OFF();

    /// <summary>Calls <see cref="ReleaseAutoBooster"/> after <paramref name="delay"/> s, from the player-car handler.</summary>
    public static void ScheduleRelease(float delay)
    {
        Behaviour? host = null;
        if (PlayCarHandler.instance is { } h)
            host = h.GetComponent<PlayerBoosterTimer>() ?? h.gameObject.AddComponent<PlayerBoosterTimer>();
        else host = MainNitro;
        host?.Invoke(nameof(ReleaseAutoBooster), delay);
    }

    /// <summary>Back to program start (tests, scene resets).</summary>
    public static void ResetStatics()
    {
        _manual = _auto = false;
        IsTutorialLevel = () => false;
    }
}

/// <summary>Runs the delayed pad-boost release on the player-car handler's object.</summary>
public class PlayerBoosterTimer : Behaviour
{
    public void ReleaseAutoBooster() => PlayerBooster.ReleaseAutoBooster();
}
