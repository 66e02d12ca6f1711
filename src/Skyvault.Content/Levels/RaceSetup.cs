using Skyvault.Content.Cars;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Content.Levels;

/// <summary>
/// Turns a built level into a race scene: the level setup's race values, the race controller with the
/// car roster, the opponents handler, the driving controls, the race screen, ads, nitro on the pads and
/// pickups, the level's sound, the race camera and the opening (fly-through, shots, hand-over).
/// </summary>
public static class RaceSetup
{
    /// <summary>Race rewards into the kit wallet by finishing position.</summary>
    static readonly int[] PositionRewards = { 3000, 2000, 1000 };

    public static RaceManager Attach(LevelBuild level)
    {
        var data = level.data;
        var race = data.race;

        // The builder made the level setup with the level's look; the race half is filled here.
        var setup = level.setup;
        setup.PathContainerList = level.route.transform;
        setup.spanpointhandler = level.gridSlots.transform;
        setup.checkpointhandler = level.checkpoints.transform;
        setup.Race_Type = ParseRaceType(race.type);
        setup.AimaxSpeed = race.aiMaxSpeed;
        setup.AiCorneringScale = race.aiCornering;
        setup.SpeedTarget = race.speedTarget;
        setup.LevelNumber = data.number;
        setup.targettime = race.targetTime;
        setup.LevelLength_div = race.levelLengthDiv;
        setup.BonusCoins = race.bonusCoins;
        if (race.raceType.Length > 0) setup.NamedRaceType = Enum.Parse<RaceManager.RaceType>(race.raceType);

        var levelHandler = new GameObject("LevelHandler", level.root.transform).AddComponent<LevelHandler>();
        levelHandler.Level_bonusCoins = LevelCatalog.BonusCoins();
        VehicleEffectsSetup.Attach(level, levelHandler);

        var controller = new GameObject("RaceManager");
        var rm = controller.AddComponent<RaceManager>();
        rm.pathContainer = level.route.transform;
        rm.spawnpointContainer = level.gridSlots.transform;
        rm.checkpointContainer = level.checkpoints.transform;
        rm.totalLaps = Math.Max(1, race.laps);
        rm._playerSpawnPosition = RaceManager.PlayerSpawnPosition.Selected;
        rm._aiSpawnType = RaceManager.AISpawnType.Order;
        rm.loadRacePreferences = false; // ramp levels take their settings from the level, not the quick-race menu
        rm.enableReplay = false;
        // Names float over the cars; the kit's pointer markers are for the overview map, which ramp levels lack.
        rm.showRacerPointers = false;
        foreach (var currency in PositionRewards) rm.raceRewards.Add(new RaceRewards { currency = currency });

        var roster = controller.AddComponent<PlayCarHandler>();
        roster.Playercar_Data.Mycar_Info = Enumerable.Range(1, 15).Select(n =>
        {
            var template = Resources.LoadTemplate(CarCatalog.PlayerCarPath(n));
            return new PlayCarHandler.CarInfo { CarName = template?.name ?? "Car " + n, CarModel = template };
        }).ToArray();

        var opponents = controller.AddComponent<AICarsHandler>();
        opponents.carsData = AiRoster.CreateDefault(Math.Clamp(race.opponents, 0, Math.Max(0, level.gridSlots.transform.childCount - 1)));
        // The player starts from the back of the grid, on the slot the opponents leave free, and races up the field.
        opponents.excludePoint = opponents.carsData.totalAis;
        rm.playerStartRank = opponents.excludePoint + 1;
        controller.AddComponent<SpeedManager>().SetLevel(data.number, opponents.carsData.totalAis, race.playerSpeed,
            race.careerAiSpeed, race.challengeAiSpeed, race.tournamentAiSpeed);
        controller.AddComponent<ControlsManager>();
        var autoSwitch = controller.AddComponent<AutoSwitchControls>();
        autoSwitch.vehicleSettings = VehicleSettings.Shared;

        // The checkpoint triggers become the race's time checkpoints and speed traps, in file order.
        var cps = level.checkpoints.transform;
        for (int i = 0; i < cps.childCount && i < data.checkpoints.Count; i++)
        {
            var cp = cps.GetChild(i).gameObject.AddComponent<Checkpoint>();
            cp.checkpointType = data.checkpoints[i].type == "Speedtrap" ? CheckpointType.Speedtrap : CheckpointType.TimeCheckpoint;
            cp.timeToAdd = data.checkpoints[i].timeToAdd;
        }

        var hud = RaceHudBuilder.Build(null);
        // The run's ad manager comes from the start-up scene; a level started on its own brings one.
        AdsContent.AddTo(null);
        BoosterFX.AttachAll(level.root.transform);
        LevelSound.Attach(level);

        var cam = level.mainCamera.GetComponent<RaceCamera>() ?? level.mainCamera.AddComponent<RaceCamera>();
        controller.AddComponent<RaceOpening>().Camera = cam;
        // The opening fly-through and shots frame the player's slot: the one the opponents leave free at the back.
        var slots = level.gridSlots.transform;
        if (slots.childCount > 0) IntroBuilder.Attach(level, slots.GetChild(Math.Min(opponents.excludePoint, slots.childCount - 1)), cam, hud);
        return rm;
    }

    static Leveldata_Ingame.M_RaceType ParseRaceType(string type) =>
        Enum.TryParse<Leveldata_Ingame.M_RaceType>(type, ignoreCase: false, out var t) ? t : Leveldata_Ingame.M_RaceType.circuit;
}
