/*
 * Builds a small race scene in code and checks what the race controller makes of it: race type,
 * lap and racer counts, grid places, opponent names and the player's car. A test creates a
 * RaceKitScene, changes settings through its configure callback or on the scene afterwards, then
 * steps frames. The first frame runs the controller's start, and BuildGrid runs on until the grid
 * has spawned, so settings have to be in place before either. The scene clears the static game
 * state when it is built, which is why tests set their statics and preferences only after creating
 * it.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Race;

/// <summary>
/// A small race scene built in code: a race controller, a square loop route (eight nodes, 800 units
/// round), empty grid slots and a plain player car template, on a bare engine with an in-memory profile.
/// </summary>
internal sealed class RaceKitScene : IDisposable
{
    public readonly BareWorld Bare;
    public readonly RaceManager Rm;
    /// <summary>
    /// Child order carries meaning in both containers: the child index is the node's place along
    /// the route, or the zero-based grid slot.
    /// </summary>
    public readonly Transform Route, Grid;
    public readonly GameObject PlayerTemplate;

    /// <summary>
    /// Corners and midpoints of a 200 by 200 square, 100 units apart. The closing leg from the last
    /// point back to the first is the eighth, which makes 8 × 100 = 800.
    /// </summary>
    public static readonly Vector3[] RoutePoints =
    {
        new(0, 0, 0), new(0, 0, 100), new(0, 0, 200), new(100, 0, 200),
        new(200, 0, 200), new(200, 0, 100), new(200, 0, 0), new(100, 0, 0),
    };

    /// <summary>
    /// The statics are reset before any component is added, so nothing left by an earlier scene
    /// reaches the new controller. The configure callback runs last, after the defaults are
    /// assigned, so it can override them, even setting playerCar to null.
    /// </summary>
    public RaceKitScene(int slots = 4, int seed = 1, Action<RaceManager>? configure = null)
    {
        Bare = new BareWorld(seed);
        Input.Reset();
        StaticVariables.ResetRuntimeState();
        GameDataHandler.ResetStatics();
        RaceManager.ResetStatics();
        RacingKitContent.Register();

        Route = new GameObject("Route").transform;
        foreach (var p in RoutePoints)
        {
            var n = new GameObject("Node", Route);
            n.transform.position = p;
        }
        Grid = new GameObject("GridSlots").transform;
        for (int i = 0; i < slots; i++)
        {
            var s = new GameObject("Slot" + i, Grid);
            // Slots alternate left and right and step back 6 units each: slot 0 is at x -4, z -10,
            // slot 1 at x 4, z -16. No two share a position, which SlotOf depends on.
            s.transform.position = new Vector3(i % 2 == 0 ? -4 : 4, 0, -10 - 6 * i);
        }
        PlayerTemplate = PlainCar("TestCar", "Player");

        Rm = new GameObject("RaceManager").AddComponent<RaceManager>();
        Rm.pathContainer = Route;
        Rm.spawnpointContainer = Grid;
        Rm.playerCar = PlayerTemplate;
        configure?.Invoke(Rm);
    }

    /// <summary>
    /// Makes a template with only a Rigidbody, so other components found on a spawned car were
    /// added later. Gravity is off because a falling car would soon drift further from its slot
    /// than the 0.01 units SlotOf allows.
    /// </summary>
    public static GameObject PlainCar(string name, string tag) => World.BuildTemplate(() =>
    {
        var g = new GameObject(name) { tag = tag };
        var rb = g.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return g;
    });

    public void Frames(int n) => Bare.Frames(n);
    /// <summary>
    /// Counts 60 frames to the second, rounded to the nearest whole frame. At that rate the 0.2 s
    /// grid delay is 12 frames, so the 15 frames of BuildGrid leave a small margin.
    /// </summary>
    public void Seconds(float s) => Bare.Frames((int)MathF.Round(s * 60f));

    /// <summary>Runs the controller's start and its grid (0.2 s later).</summary>
    public void BuildGrid() => Frames(15);

    /// <summary>
    /// Finds the slot by position, not by any link between car and slot. The result is zero-based
    /// while grid ranks start at 1, so rank 2 is slot 1; -1 means the car stands on no slot.
    /// </summary>
    public int SlotOf(GameObject car)
    {
        for (int i = 0; i < Grid.childCount; i++)
            if (Vector3.Distance(Grid.GetChild(i).position, car.transform.position) < 0.01f) return i;
        return -1;
    }

    public void Dispose()
    {
        RaceManager.ResetStatics();
        Bare.Dispose();
    }
}

public class RaceManagerTests
{
    /// <summary>
    /// Hundredths are cut off, not rounded: 83.456 s is 1 min 23 s and 45 hundredths, and 59.999 s
    /// stays below the full minute. The infinite case is held at 10,000,000 s, which is 166,666 min
    /// (9,999,960 s) and 40 s.
    /// </summary>
    [Theory]
    [InlineData(83.456f, "01:23:45")]
    [InlineData(59.999f, "00:59:99")]
    [InlineData(600f, "10:00:00")]
    [InlineData(0f, "00:00:00")]
    [InlineData(6000f, "100:00:00")]      // more digits when needed
    [InlineData(-5.5f, "00:00:00")]       // a clock run out below zero reads zero
    [InlineData(float.NaN, "00:00:00")]
    [InlineData(float.PositiveInfinity, "166666:40:00")] // held at ten million seconds
    public void FormatTime_gives_minutes_seconds_and_hundredths(float time, string expected)
    {
        using var scene = new RaceKitScene();
        Assert.Equal(expected, scene.Rm.FormatTime(time));
    }

    /// <summary>
    /// Formatting also writes the controller's fields as a side effect. The field named
    /// milliseconds holds hundredths: 45 here, not 456.
    /// </summary>
    [Fact]
    public void FormatTime_keeps_the_parts_of_the_last_time()
    {
        using var scene = new RaceKitScene();
        scene.Rm.FormatTime(83.456f);
        Assert.Equal((1, 23, 45), (scene.Rm.minutes, scene.Rm.seconds, scene.Rm.milliseconds));
    }

    // level mode, level setup type (-1: no level setup), ramp mode, expected
    [Theory]
    [InlineData(0, -1, "", RaceManager.RaceType.Circuit)]
    [InlineData(1, -1, "", RaceManager.RaceType.Raceagainttime)]
    [InlineData(2, -1, "", RaceManager.RaceType.Bosslevel)]
    [InlineData(3, -1, "", RaceManager.RaceType.Elimination)]
    [InlineData(4, -1, "", RaceManager.RaceType.Policechase)]
    [InlineData(5, -1, "", RaceManager.RaceType.Targetchase)]
    [InlineData(6, -1, "", RaceManager.RaceType.Samecarracing)]
    [InlineData(7, -1, "", RaceManager.RaceType.SpeedTrap)]
    [InlineData(8, -1, "", RaceManager.RaceType.Checkpoints)]
    [InlineData(9, -1, "", RaceManager.RaceType.Drift)]        // unknown mode: the scene's type stays
    [InlineData(3, 0, "", RaceManager.RaceType.Circuit)]        // the level setup wins
    [InlineData(0, 1, "", RaceManager.RaceType.Raceagainttime)]
    [InlineData(0, 2, "", RaceManager.RaceType.SpeedTrap)]
    [InlineData(0, 3, "", RaceManager.RaceType.Checkpoints)]
    [InlineData(0, 4, "", RaceManager.RaceType.collectObject)]
    [InlineData(0, 0, "SpeedTrap", RaceManager.RaceType.SpeedTrap)]   // the ramp mode decides on the shared ramp levels
    [InlineData(0, 0, "Checkpoint", RaceManager.RaceType.Checkpoints)]
    [InlineData(8, 2, "Zephyrun", RaceManager.RaceType.Circuit)]
    [InlineData(7, -1, "Something", RaceManager.RaceType.SpeedTrap)]  // an unknown ramp mode changes nothing
    public void The_race_type_comes_from_the_level_mode_then_the_level_setup_then_the_ramp_mode(int levelMode, int setupType, string rampMode, RaceManager.RaceType expected)
    {
        // The scene starts as Drift, which only the unknown-mode row expects, so that row proves
        // the type was left alone and the other rows prove it was replaced.
        using var scene = new RaceKitScene(configure: rm => rm._raceType = RaceManager.RaceType.Drift);
        StaticVariables._iLevelMode = levelMode;
        // An empty ramp mode means that the preference is not written at all. With all three
        // sources set, the last wins: level mode 8 alone gives Checkpoints, setup type 2 gives
        // SpeedTrap, and the ramp mode Zephyrun turns the result into Circuit.
        if (rampMode.Length > 0) Prefs.SetString("SelectedMode", rampMode);
        if (setupType >= 0) new GameObject("Level").AddComponent<Leveldata_Ingame>().Race_Type = (Leveldata_Ingame.M_RaceType)setupType;
        scene.Frames(1);
        Assert.Equal(expected, scene.Rm._raceType);
    }

    /// <summary>
    /// Level mode 7 on its own gives SpeedTrap. Getting that result shows the number 3 was not
    /// taken for a ramp mode name, which would have overridden the level mode.
    /// </summary>
    [Fact]
    public void The_career_shells_number_in_SelectedMode_is_no_ramp_mode()
    {
        using var scene = new RaceKitScene();
        StaticVariables._iSelectedMode = 3;
        StaticVariables._iLevelMode = 7;
        scene.Frames(1);
        Assert.Equal(RaceManager.RaceType.SpeedTrap, scene.Rm._raceType);
    }

    /// <summary>
    /// Five opponents plus the player would need six places, so the single slot decides the count
    /// and the player takes it. The template carries the Player tag as well, so finding a single
    /// tagged object also shows that templates stay out of scene searches.
    /// </summary>
    [Fact]
    public void One_grid_slot_and_five_opponents_place_only_the_player()
    {
        using var scene = new RaceKitScene(slots: 1);
        var handler = new GameObject("AI").AddComponent<AICarsHandler>();
        handler.carsData.totalAis = 5;
        scene.BuildGrid();
        Assert.Equal(1, scene.Rm.totalRacers);
        Assert.Equal(1, scene.Rm.playerStartRank);
        Assert.NotNull(scene.Rm.player);
        Assert.Equal(0, scene.SlotOf(scene.Rm.player!));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
    }

    /// <summary>
    /// Six racers are asked for in each row. Two slots pull rank 4 down to 2, six slots leave it at
    /// 4, and rank 0 is raised to 1. The car then has to stand on the slot one below its rank.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 2)]   // rank 4 on two slots
    [InlineData(6, 4, 4)]
    [InlineData(6, 0, 1)]
    public void The_players_grid_rank_is_held_inside_the_racer_count(int slots, int startRank, int expectedRank)
    {
        using var scene = new RaceKitScene(slots: slots, configure: rm => { rm.playerStartRank = startRank; rm.totalRacers = 6; });
        scene.BuildGrid();
        Assert.Equal(expectedRank, scene.Rm.playerStartRank);
        Assert.Equal(expectedRank - 1, scene.SlotOf(scene.Rm.player!));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(5000, 1000)]
    public void The_lap_count_is_held_between_1_and_1000(int laps, int expected)
    {
        using var scene = new RaceKitScene(configure: rm => rm.totalLaps = laps);
        scene.BuildGrid();
        Assert.Equal(expected, scene.Rm.totalLaps);
    }

    /// <summary>
    /// Comparing whole sets checks two things over the 20 seeds: slots 0 and 1 both turn up, so the
    /// choice really varies, and slot 2, the last of three, does not.
    /// </summary>
    [Fact]
    public void A_randomized_grid_never_gives_the_player_the_last_slot()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 20; seed++)
        {
            using var scene = new RaceKitScene(slots: 3, seed: seed, configure: rm =>
            {
                rm._playerSpawnPosition = RaceManager.PlayerSpawnPosition.Randomized;
                rm.totalRacers = 3;
            });
            scene.BuildGrid();
            seen.Add(scene.SlotOf(scene.Rm.player!));
        }
        Assert.Equal(new HashSet<int> { 0, 1 }, seen);
    }

    /// <summary>
    /// The player's rank 2 reserves slot 1, so the opponents take slots 0 and 2. Their names count
    /// the order of spawning, not the slot: opCar 2 stands on the third slot. Spawning also empties
    /// the opponent list and leaves OppnentPlyr on the last car placed.
    /// </summary>
    [Fact]
    public void Grid_opponents_of_the_controller_fill_the_other_slots_in_order()
    {
        using var scene = new RaceKitScene(slots: 3, configure: rm => rm.playerStartRank = 2);
        var a = RaceKitScene.PlainCar("OpA", "Opponent");
        var b = RaceKitScene.PlainCar("OpB", "Opponent");
        scene.Rm.opponentCars.AddRange(new[] { a, b });
        new GameObject("AI").AddComponent<AICarsHandler>().carsData.totalAis = 2;
        scene.BuildGrid();
        var first = GameObject.Find("opCar 1")!;
        var second = GameObject.Find("opCar 2")!;
        Assert.Equal(0, scene.SlotOf(first));
        Assert.Equal(2, scene.SlotOf(second));
        Assert.Equal(1, scene.SlotOf(scene.Rm.player!));
        Assert.Empty(scene.Rm.opponentCars);
        Assert.Same(second, scene.Rm.OppnentPlyr);
    }

    /// <summary>
    /// A missing template is reported in the log and does not throw, so BuildGrid still runs to its
    /// end.
    /// </summary>
    [Fact]
    public void Without_a_player_template_nothing_is_spawned()
    {
        using var scene = new RaceKitScene(configure: rm => rm.playerCar = null);
        scene.BuildGrid();
        Assert.Null(scene.Rm.player);
        Assert.Contains(Log.Lines, l => l.Text == "Please add a player vehicle!");
    }

    /// <summary>
    /// Elimination has at least two racers even with no opponents, while Drift has one however many
    /// opponents are set. A lap knockout of five racers runs three laps, and one of two racers runs
    /// a single lap.
    /// </summary>
    [Theory]
    [InlineData(RaceManager.RaceType.LapKnockout, 1, 2, 1)]
    [InlineData(RaceManager.RaceType.LapKnockout, 4, 5, 3)]
    [InlineData(RaceManager.RaceType.Elimination, 0, 2, 1)]
    [InlineData(RaceManager.RaceType.Drift, 5, 1, 1)]
    [InlineData(RaceManager.RaceType.Circuit, 3, 4, 1)]
    public void Racer_count_and_laps_follow_the_race_type(RaceManager.RaceType type, int opponents, int racers, int laps)
    {
        using var scene = new RaceKitScene(slots: 6, configure: rm => rm._raceType = type);
        // Level mode 99 is unknown, so the race type given in configure survives the controller's
        // start.
        StaticVariables._iLevelMode = 99;
        new GameObject("AI").AddComponent<AICarsHandler>().carsData.totalAis = opponents;
        scene.Frames(1); // Start only
        Assert.Equal(racers, scene.Rm.totalRacers);
        Assert.Equal(laps, scene.Rm.totalLaps);
    }

    [Theory]
    [InlineData(false, RaceManager.TimerType.CountUp)]
    [InlineData(true, RaceManager.TimerType.CountDown)]
    public void A_drift_race_counts_down_only_with_a_time_limit(bool timeLimit, RaceManager.TimerType expected)
    {
        // The starting grid is switched on here so that the last assertion proves a drift race
        // turns it off.
        using var scene = new RaceKitScene(configure: rm => { rm._raceType = RaceManager.RaceType.Drift; rm.timeLimit = timeLimit; rm.showStartingGrid = true; });
        StaticVariables._iLevelMode = 99;
        scene.Frames(1);
        Assert.Equal(expected, scene.Rm.timerType);
        Assert.False(scene.Rm.showStartingGrid);
    }

    /// <summary>
    /// Each node is turned towards its successor, and the route closes on itself: the seven legs
    /// between neighbours add up to 700, and the leg from the last node to the first brings the
    /// distance to 800.
    /// </summary>
    [Fact]
    public void The_route_nodes_face_the_next_and_the_race_distance_is_the_loop()
    {
        using var scene = new RaceKitScene();
        scene.BuildGrid();
        Assert.Equal(800f, scene.Rm.raceDistance, 3);
        var nodes = scene.Route.Children;
        Assert.Equal(0f, nodes[0].eulerAngles.Y, 2);        // towards +Z
        Assert.Equal(270f, nodes[7].eulerAngles.Y, 2);      // the last looks back at the first (towards −X)
    }

    [Fact]
    public void Opponents_get_free_names_from_the_resource_and_lose_the_clone_suffix()
    {
        using var scene = new RaceKitScene(slots: 3, configure: rm => rm.playerStartRank = 3);
        scene.Rm.opponentCars.Add(RaceKitScene.PlainCar("OpA", "Opponent"));
        scene.Rm.opponentCars.Add(RaceKitScene.PlainCar("OpB", "Opponent"));
        new GameObject("AI").AddComponent<AICarsHandler>().carsData.totalAis = 2;
        scene.BuildGrid();
        // The player is left out because it keeps its own name. Each opponent's name is removed
        // from the shared list when taken, so two cars cannot share one and the list ends two
        // shorter.
        var names = GameObject.FindObjectsOfType<Statistics>().Where(s => !s.CompareTag("Player")).Select(s => s.racerDetails.racerName).ToList();
        Assert.Equal(2, names.Count);
        Assert.All(names, n => Assert.Contains(n, RacingKitContent.RacerNames));
        Assert.NotEqual(names[0], names[1]);
        Assert.Equal(RacingKitContent.RacerNames.Length - 2, scene.Rm.opponentNamesList.Count);
        Assert.Equal("TestCar", scene.Rm.player!.name);
        // Only the two opponents get a name label, but the player gets a pointer too, hence two
        // against three.
        Assert.Equal(2, GameObject.FindObjectsOfType<RacerName>().Length);
        Assert.Equal(3, GameObject.FindObjectsOfType<RacerPointer>().Length);
    }

    [Theory]
    [InlineData(false, 2, "Car2")]
    [InlineData(true, 2, "Car2")]
    [InlineData(false, 9, "TestCar")]   // outside the roster: the scene's template stays
    public void The_player_races_the_roster_car_of_the_chosen_ramp_car(bool test, int selectedCar, string expected)
    {
        using var scene = new RaceKitScene();
        // Has to be set before the handler is added, because the handler copies it to
        // _iSelectedCar as it wakes.
        GameDataHandler.Selected_car = selectedCar;
        StaticVariables._sUserName = "ACE";
        var roster = new GameObject("Roster").AddComponent<PlayCarHandler>();
        Assert.Equal(selectedCar, StaticVariables._iSelectedCar);   // written when the handler wakes
        roster.ISTest = test;
        roster.SelectedCar_test = 7;
        roster.Playercar_Data.Mycar_Info = Enumerable.Range(1, 3).Select(i => new PlayCarHandler.CarInfo
        {
            CarName = "Car " + i,
            CarModel = World.BuildTemplate(() =>
            {
                var g = new GameObject("Car" + i) { tag = "Player" };
                g.AddComponent<Statistics>();
                return g;
            }),
        }).ToArray();
        scene.BuildGrid();
        Assert.Equal(expected, scene.Rm.player!.name);
        // The test number replaces the stored selection while the grid is built, but not the car
        // that is raced: with ISTest on, _iSelectedCar reads 7 and the player still drives Car2.
        Assert.Equal(test ? 7 : selectedCar, StaticVariables._iSelectedCar);
        if (expected == "Car2")
        {
            // The selection counts from 1 and the array from 0, so car 2 is entry 1. Selection 9
            // has no entry among the three cars.
            Assert.Same(roster.Playercar_Data.Mycar_Info[1], scene.Rm.CurrentPlayerCarData);
            Assert.Equal("ACE", scene.Rm.player.GetComponent<Statistics>()!.racerDetails.racerName);
            Assert.Same(Skyvault.Platform.Vehicles.CarController.MainCar, scene.Rm.player.GetComponent<Skyvault.Platform.Vehicles.CarController>());
        }
    }

    [Theory]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]   // no offer to close: the clock must not stop
    public void Ramp_levels_above_2_open_the_nitro_offer_with_the_clock_stopped(int level, bool hasOffer, bool stopped)
    {
        using var scene = new RaceKitScene();
        GameDataHandler.Selected_level = level;
        var hud = new GameObject("Hud").AddComponent<RaceUI>();
        if (hasOffer)
        {
            hud.NitroPopPanel = new GameObject("NitroOffer", hud.transform);
            // Starts closed, so finding it active later proves that the controller opened it.
            hud.NitroPopPanel.SetActive(false);
        }
        scene.BuildGrid();
        Assert.Equal(stopped ? 0f : 1f, Time.timeScale);
        Assert.Equal(stopped, hud.NitroPopPanel != null && hud.NitroPopPanel.activeSelf);
        // Lets time run again, so the stopped clock of the offer does not carry over into a later
        // test.
        Time.timeScale = 1f;
    }

    /// <summary>
    /// The empty text to remove needs its own case because string.Replace throws on an empty search
    /// string; here the value has to come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("PlayerCar3(Clone)", "(Clone)", "PlayerCar3")]
    [InlineData("a-b-c", "-", "abc")]
    [InlineData("keep", "", "keep")]
    public void ReplaceString_removes_every_occurrence(string value, string remove, string expected)
    {
        using var scene = new RaceKitScene();
        Assert.Equal(expected, scene.Rm.ReplaceString(value, remove));
    }
}
