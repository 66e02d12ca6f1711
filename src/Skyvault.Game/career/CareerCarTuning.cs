using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// Puts a career car's bought upgrades on the car that races: read once when the car wakes, from the
/// four upgrade strings at the car's id. Engine: top speed and pull; gearbox: pull; handling: grip and
/// steering at speed; nitrous: a larger reserve that burns slower. The nitro takes the raised top speed as its
/// unboosted one.
/// </summary>
public class CareerCarTuning : Behaviour
{
    public const float TopSpeedPerEngineLevel = 8f, TorquePerEngineLevel = 0.06f, TorquePerGearLevel = 0.05f,
        GripPerHandlingLevel = 0.03f, SteerPerHandlingLevel = 0.8f, ReservePerNitrousLevel = 15f, BurnCutPerNitrousLevel = 0.06f;

    /// <summary>The career car id (0-based) whose upgrades apply.</summary>
    public int carId;
    /// <summary>The levels found on wake: engine, nitrous, gearbox, handling.</summary>
    public int engine, nitrous, gearbox, handling;

    public override void Awake()
    {
        engine = UpgradeManager.UpgradeLevel(StaticVariables._sEngineUpgradeStatus, carId);
        nitrous = UpgradeManager.UpgradeLevel(StaticVariables._sNitrousUpgradeStatus, carId);
        gearbox = UpgradeManager.UpgradeLevel(StaticVariables._sGearBoxUpgradeStatus, carId);
        handling = UpgradeManager.UpgradeLevel(StaticVariables._sHandlingUpgradeStatus, carId);
        if (GetComponent<CarController>() is { } car)
        {
            car.maxspeed += TopSpeedPerEngineLevel * engine;
            car.engineTorque *= 1f + TorquePerEngineLevel * engine + TorquePerGearLevel * gearbox;
            car.grip += GripPerHandlingLevel * handling;
            car.highspeedsteerAngle += SteerPerHandlingLevel * handling;
        }
    }

    // The nitro is fitted on first use; fit it now so the reserve carries the upgrade from the start.
    public override void Start()
    {
        if (CarNitro.Of(GetComponent<CarController>()) is { } nitro)
        {
            nitro.nitroReserve = Math.Min(CarNitro.MaxReserve, nitro.nitroReserve + ReservePerNitrousLevel * nitrous);
            nitro.burnRate *= 1f - BurnCutPerNitrousLevel * nitrous;
            nitro.baseTopSpeed = GetComponent<CarController>()?.maxspeed ?? nitro.baseTopSpeed;
        }
    }
}
