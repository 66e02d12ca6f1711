using System.Text.Json.Nodes;
using Skyvault.Content.Hosting;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Content.Cars;

/// <summary>
/// Registers the car templates under their resource paths ("PlayerVehicles/PlayerCar1".."15",
/// "AIVehicles/AICar1".."9", "PoliceVehicles/PoliceCar1".."2"), the drive-only scene "DriveTest" and the
/// run report's "cars" section.
/// </summary>
public static class CarCatalog
{
    public const string DriveTestScene = "DriveTest";

    public static int PlayerCarCount => CarRoster.Player.Length;
    public static int OpponentCount => CarRoster.Opponents.Length;
    public static int PoliceCount => CarRoster.Police.Length;

    public static string PlayerCarPath(int number) => "PlayerVehicles/PlayerCar" + number;
    public static string OpponentPath(int number) => "AIVehicles/AICar" + number;
    public static string PolicePath(int number) => "PoliceVehicles/PoliceCar" + number;

    public static void RegisterAll()
    {
        foreach (var s in CarRoster.Player) Resources.RegisterTemplate("PlayerVehicles/" + s.Name, () => CarFactory.Build(s));
        foreach (var s in CarRoster.Opponents) Resources.RegisterTemplate("AIVehicles/" + s.Name, () => CarFactory.Build(s));
        foreach (var s in CarRoster.Police) Resources.RegisterTemplate("PoliceVehicles/" + s.Name, () => CarFactory.Build(s));
        CareerCarRoster.Register();
        TrafficVehicleFactory.Register();
        SceneManager.Register(DriveTestScene, -1, DriveTestSceneBuilder.Build);
        RunReport.AddSection("cars", Report);
    }

    /// <summary>Every live car: how far it drove, where it is, whether it is on its wheels, time in the air, best speed.</summary>
    public static JsonNode Report()
    {
        var list = new JsonArray();
        foreach (var car in GameObject.FindObjectsOfType<CarController>())
            list.Add(new JsonObject
            {
                ["name"] = car.name,
                ["odometer"] = Math.Round(car.odometer, 1),
                ["position"] = new JsonArray(Math.Round(car.transform.position.X, 1), Math.Round(car.transform.position.Y, 1), Math.Round(car.transform.position.Z, 1)),
                ["upright"] = car.upright,
                ["airborneSeconds"] = Math.Round(car.totalAirborneTime, 2),
                ["topSpeedKmh"] = Math.Round(car.topSpeedReached, 1),
            });
        return list;
    }
}
