using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Copies the quick-race choices of the kit menu (player car, name, laps, opponents, difficulty, race type) into the race controller.</summary>
public class RacePreferenceLoader : Behaviour
{
    /// <summary>Resource folder of the player car templates.</summary>
    public const string PlayerVehicleFolder = "PlayerVehicles/";

    public void LoadRacePreferences() { if (RaceManager.instance) LoadRacePreferences(RaceManager.instance!); }

    /// <summary>Absent keys and unknown names leave the controller's values as they are.</summary>
    public void LoadRacePreferences(RaceManager rm)
    {
        if (Prefs.HasKey("PlayerVehicle"))
        {
            var car = Resources.LoadTemplate(PlayerVehicleFolder + Prefs.GetString("PlayerVehicle", "PlayerCar1"));
            if (car) rm.playerCar = car;
        }
        var pname = Prefs.GetString("PlayerName", "");
        if (!string.IsNullOrEmpty(pname)) rm.playerName = pname;
        if (Prefs.HasKey("Laps")) rm.totalLaps = Prefs.GetInt("Laps", 0);
        if (Prefs.HasKey("Opponents")) rm.totalRacers = Prefs.GetInt("Opponents", 0) + 1;
        switch (Prefs.GetString("AiDifficulty", "Custom"))
        {
            case "Easy": rm.aiDifficulty = AIDifficulty.Easy; break;
            case "Medium": rm.aiDifficulty = AIDifficulty.Medium; break;
            case "Hard": rm.aiDifficulty = AIDifficulty.Hard; break;
        }
        if (Prefs.HasKey("RaceType") && RaceTypeByName(Prefs.GetString("RaceType", "")) is { } type) rm._raceType = type;
    }

    /// <summary>The race types the kit menu can store by name.</summary>
    public static RaceManager.RaceType? RaceTypeByName(string name) => name switch
    {
        "Circuit" => RaceManager.RaceType.Circuit,
        "Checkpoints" => RaceManager.RaceType.Checkpoints,
        "Elimination" => RaceManager.RaceType.Elimination,
        "SpeedTrap" => RaceManager.RaceType.SpeedTrap,
        "LapKnockout" => RaceManager.RaceType.LapKnockout,
        "TimeTrial" => RaceManager.RaceType.TimeTrial,
        "Drift" => RaceManager.RaceType.Drift,
        _ => null,
    };
}
