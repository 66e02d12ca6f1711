using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// The level's car roster (which template the race spawns for each ramp car) and the player's
/// booster state, which the nitro code reads and writes.
/// </summary>
public class PlayCarHandler : Behaviour
{
    /// <summary>One ramp car: its name and the template the race spawns for the player.</summary>
    [Serializable]
    public class CarInfo
    {
        public string CarName = "";
        public GameObject? CarModel;
    }

    /// <summary>The roster in ramp car order: entry k belongs to ramp car number k + 1.</summary>
    [Serializable]
    public class PlayerCarData
    {
        public CarInfo[] Mycar_Info = Array.Empty<CarInfo>();
    }

    static PlayCarHandler? _instance;
    public static PlayCarHandler? instance { get => _instance ? _instance : null; set => _instance = value; }

    public PlayerCarData Playercar_Data = new();

    /// <summary>Test switch: race with <see cref="SelectedCar_test"/> instead of the profile's car.</summary>
    public bool ISTest;
    public int SelectedCar_test;

    // ---- booster state ----
    /// <summary>The nitro button's boost runs.</summary>
    public bool ManualBooster;
    /// <summary>A pad boost runs.</summary>
    public bool AutoBooster;
    /// <summary>The race camera.</summary>
    public RaceCamera? raceCamera;

    public override void Awake()
    {
        instance = this;
        StaticVariables._iSelectedCar = GameDataHandler.Selected_car;
        if (raceCamera == null) raceCamera = RaceCamera.Instance;
    }

    /// <summary>The car record of a 1-based ramp car number, or null outside the roster.</summary>
    public CarInfo? CarOf(int carNumber)
    {
        var list = Playercar_Data?.Mycar_Info;
        if (list == null || carNumber < 1 || carNumber > list.Length) return null;
        return list[carNumber - 1];
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void ResetStatics() { _instance = null; }
}
