using Skyvault.Content.Cars;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Content.Levels;

/// <summary>
/// Drive-only play on a built level, without a race (scenes and tests that only want to drive): the garage's car
/// ("PlayerVehicles/PlayerCar" + <see cref="GameDataHandler.Selected_car"/>) on the first grid slot, the
/// race camera on "Main Camera" following it, the race flag up at once, and with <see cref="Autodrive"/>
/// an AI driver at the wheel following "Route".
/// </summary>
public static class DriveOnly
{
    /// <summary>Set from the command line (--autodrive): an AI driver drives the player's car.</summary>
    public static bool Autodrive { get => RaceOpening.Autodrive; set => RaceOpening.Autodrive = value; }

    /// <summary>Spawns and wires the player's car on a freshly built level; returns it (null without a template).</summary>
    public static CarController? Setup(LevelBuild level)
    {
        int number = Math.Clamp(GameDataHandler.Selected_car, 1, 15);
        var template = Resources.LoadTemplate(CarCatalog.PlayerCarPath(number));
        if (template is null) return null;
        var slot = level.gridSlots.transform.GetChild(0);
        var go = EngineObject.Instantiate(template, slot.position, slot.rotation);
        go.name = template.name;
        var car = go.GetComponent<CarController>();
        if (car is null) { Log.Error($"\"{template.name}\" has no CarController"); return null; }
        CarController.MainCar = car;
        AIDriver.RaceStarted = true;

        var camObj = level.mainCamera;
        var chase = camObj.GetComponent<RaceCamera>() ?? camObj.AddComponent<RaceCamera>();
        chase.target = car;
        chase.introFinished = true;

        if (Autodrive)
        {
            var driver = go.GetComponent<AIDriver>() ?? go.AddComponent<AIDriver>();
            driver.waypointContainer = level.route.transform;
            driver.closedRoute = level.data.road.closed;
            // A demo run keeps lapping: the finish line is not where a drive-only car stops.
            driver.stopAtFinish = false;
            car.inputSource = CarInputSource.AI;
        }
        return car;
    }
}
