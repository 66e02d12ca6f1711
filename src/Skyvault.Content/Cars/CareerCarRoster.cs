using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Cars;

/// <summary>One career car: its garage name, price in career coins, shown power and top speed, and the car that races.</summary>
public sealed record CareerCar(string DisplayName, int Price, int BHP, int MPH, CarEntry Race);

/// <summary>
/// The career garage's twenty-one cars, made from the ramp bodies with their own paint and figures.
/// Templates: showroom "Upgradecar/Car1".."21" (stage model and its <see cref="CarCustomizationHandler"/>),
/// race "PlayerVehicles/CareerCar1".."21" (a full car with <see cref="CareerCarTuning"/>).
/// The figures grow with each car's base speed figure (<see cref="StaticVariables._iCarMinSpeed"/>).
/// </summary>
public static class CareerCarRoster
{
    static readonly string[] Names =
    {
        "Sparrow", "Pebble", "Mule", "Comet", "Dune Hopper", "Bulldog", "Kestrel", "Hornet", "Atlas", "Tidewater", "Viper",
        "Thunderhead", "Marauder", "Vortex", "Nimbus Blade", "Ironclad", "Solaris", "Tempest", "Phantom", "Skyvault Apex", "Zenith",
    };

    // Which ramp car lends its body and chassis: a spread of shapes from small hatches to single-seaters.
    static readonly int[] BodyOf = { 1, 3, 4, 2, 5, 6, 7, 8, 9, 10, 13, 6, 12, 11, 14, 9, 15, 13, 11, 14, 15 };

    static readonly CareerCar[] _cars = Build();
    public static IReadOnlyList<CareerCar> Cars => _cars;
    public static int Count => _cars.Length;

    public static string ShowroomPath(int number) => UpgradeManager.ShowroomPrefix + number;
    public static string RacePath(int number) => RacePreferenceLoader.PlayerVehicleFolder + UpgradeManager.RaceCarPrefix + number;

    static CareerCar[] Build()
    {
        var speeds = StaticVariables._iCarMinSpeed;
        var cars = new CareerCar[UpgradeManager.CarCount];
        for (int id = 0; id < cars.Length; id++)
        {
            int fig = speeds[id];
            float t = (fig - 115f) / 185f; // 0 for the slowest base figure, 1 for the fastest
            var basis = CarRoster.Player[BodyOf[id] - 1];
            float hue = (id * 0.137f) % 1f;
            var race = basis with
            {
                Name = UpgradeManager.RaceCarPrefix + (id + 1),
                Paint = Hue(hue, id % 3 == 2 ? 0.45f : 0.8f, id % 4 == 3 ? 0.55f : 0.95f),
                TopSpeed = MathF.Round(150f + 100f * t), Torque = MathF.Round(5000f + 4000f * t), Brake = MathF.Round(6000f + 3000f * t),
                SteerHigh = 16f + 4f * t, DownForce = 30f + 50f * t, Grip = basis.Grip + 0.1f * t,
                Tables = null, SpeedTable = null,
            };
            int price = id == 0 ? 0 : (int)MathF.Round(MathF.Pow(id, 1.5f) * 4000f / 500f) * 500;
            cars[id] = new CareerCar(Names[id], price, 260 + 2 * fig, fig, race);
        }
        return cars;
    }

    static Color Hue(float h, float s, float v)
    {
        float r = Channel(5f), g = Channel(3f), b = Channel(1f);
        return new Color(r, g, b);
        float Channel(float n)
        {
            float k = (n + h * 6f) % 6f;
            return v - v * s * Math.Clamp(Math.Min(k, 4f - k), 0f, 1f);
        }
    }

    public static void Register()
    {
        for (int i = 0; i < _cars.Length; i++)
        {
            int id = i;
            Resources.RegisterTemplate(ShowroomPath(id + 1), () => BuildShowroom(id));
            Resources.RegisterTemplate(RacePath(id + 1), () => BuildRaceCar(id));
        }
    }

    static GameObject BuildShowroom(int id)
    {
        var c = _cars[id];
        var go = ShowroomCar.Build(c.Race, "Car" + (id + 1));
        var h = go.AddComponent<CarCustomizationHandler>();
        h.Val = id;
        h._iBHP = c.BHP;
        h._iMPH = c.MPH;
        // Dearer cars cost more to tune: every price table scales with the car.
        float scale = 1f + 0.25f * id;
        h._iEngineCost = Scale(h._iEngineCost, scale);
        h._iNitrousCost = Scale(h._iNitrousCost, scale);
        h._iGearBoxCost = Scale(h._iGearBoxCost, scale);
        h._iHandlingCost = Scale(h._iHandlingCost, scale);
        return go;
    }

    static int[] Scale(int[] prices, float k) => prices.Select(p => (int)MathF.Round(p * k / 50f) * 50).ToArray();

    static GameObject BuildRaceCar(int id)
    {
        var go = CarFactory.Build(_cars[id].Race);
        // The career car keeps the figures above: no ramp performance tables.
        if (go.GetComponent<CarVariables>() is { } vars) vars.currentCarIndex = 0;
        go.AddComponent<CareerCarTuning>().carId = id;
        return go;
    }
}
