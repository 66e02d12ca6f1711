using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// The race screen's pedal and nitro button handlers. They write the mobile input record the player's
/// car reads every physics step, and start or stop the manual nitro booster.
/// </summary>
public static class RaceButtonHandlers
{
    public static void GasPressed() => MobileInput.gas = 1f;
    public static void GasReleased() => MobileInput.gas = 0f;

    /// <summary>Brakes and drops the main car's boost request.</summary>
    public static void BrakePressed()
    {
        MobileInput.brake = 1f;
        var car = CarController.MainCar;
        var nitro = car != null ? car!.GetComponent<CarNitro>() : null;
        if (nitro != null) nitro.boostRequest = 0f;
    }

    public static void BrakeReleased() => MobileInput.brake = 0f;

    /// <summary>Starts the manual booster when the main car has nitro left; nothing on an empty reserve.</summary>
    public static void NitroPressed()
    {
        var nitro = PlayerBooster.MainNitro;
        if (nitro != null && nitro.nitroReserve > 0f) PlayerBooster.PlayerManualBooster_ON();
    }

    /// <summary>Stops the manual booster when it runs.</summary>
    public static void NitroReleased()
    {
        if (PlayerBooster.ManualBooster) PlayerBooster.PlayerManualBooster_OFF();
    }

    /// <summary>Binds the buttons' press and release to the handlers (any may be null; binding twice is harmless).</summary>
    public static void Bind(ControlButton? gas, ControlButton? brake, ControlButton? nitro)
    {
        Bind(gas, GasPressed, GasReleased);
        Bind(brake, BrakePressed, BrakeReleased);
        Bind(nitro, NitroPressed, NitroReleased);
    }

    static void Bind(ControlButton? button, Action press, Action release)
    {
        if (button == null) return;
        button.onPress.RemoveListener(press);
        button.onRelease.RemoveListener(release);
        button.onPress.AddListener(press);
        button.onRelease.AddListener(release);
    }
}
