using Skyvault.Content.Cars;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Levels;

/// <summary>
/// The level's share of the car effects: car lights on at night, and the wheel aligner holding the wheel set
/// the player chose ("SelectedWheel") for the car chosen in the garage, which the race controller fits on the grid.
/// </summary>
public static class VehicleEffectsSetup
{
    public static void Attach(LevelBuild level, LevelHandler handler)
    {
        handler.OnCarLights = LevelLook.IsNight(level.data);
        var aligner = new GameObject("WheelAllignment", level.root.transform).AddComponent<WheelAllignment>();
        aligner.AllWheels.Add(CarFactory.WheelSet(GameDataHandler.Selected_car, StaticVariables._iSelectedWheel, aligner.transform));
    }
}
