/*
 * Checks how AICarsHandler fills the starting grid: how many opponents it makes, where they stand,
 * how they look, when they are released, and what a police level does instead. AiLevel builds a
 * level and runs one frame, in which the handler settles its count and grid points; tests then
 * adjust it and call CreateAiCars themselves. The race type comes from a RaceManager that
 * Controller installs as the static instance, and RaiseRaceBegin imitates the start. Because this
 * state is static, AiLevel resets both classes when created and when disposed.
 */
using System.Numerics;
using System.Reflection;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;
using Skyvault.Tests.Platform.Vehicles;

namespace Skyvault.Tests.Game.Ai;

public class AICarsHandlerTests
{
    /// <summary>A level with its setup (level 2), a speed table, six grid slots 10 m apart and the opponents handler.</summary>
    sealed class AiLevel : IDisposable
    {
        public readonly DrivingWorld W = new();
        public readonly Leveldata_Ingame Level;
        public readonly SpeedManager Speeds;
        public readonly Transform Slots;
        public readonly AICarsHandler Handler;

        /// <summary>
        /// The tableValue argument is the opponents entry for this level, and editorCount is the
        /// number already in the roster. Keeping them different shows which of the two a game mode
        /// used.
        /// </summary>
        public AiLevel(int mode = 1, int tableValue = 3, int editorCount = 4, bool police = false)
        {
            RaceManager.ResetStatics();
            AICarsHandler.ResetStatics();
            // Set after the resets and before the frame that ends the constructor, in which the
            // handler picks its count by mode.
            StaticVariables._iSelectedMode = mode;
            var setup = new GameObject("LevelSetup");
            Level = setup.AddComponent<Leveldata_Ingame>();
            Level.LevelNumber = 2;
            Speeds = setup.AddComponent<SpeedManager>();
            // Level 2 uses the middle entry, index LevelNumber - 1. The 9s on either side would
            // give away a count taken from the wrong index.
            Speeds.NoofAIplayers = new[] { 9, tableValue, 9 };
            Slots = new GameObject("GridSlots").transform;
            for (int i = 0; i < 6; i++)
            {
                var slot = new GameObject("Slot" + i, Slots).transform;
                slot.position = new Vector3(i * 10f, 0f, 0f);
            }
            Level.spanpointhandler = Slots;
            var go = new GameObject("AICarsHandler");
            Handler = go.AddComponent<AICarsHandler>();
            // The roster, like the slots and the police flag, has to be in place before the first
            // frame, when the handler starts.
            Handler.carsData = AiRoster.CreateDefault(editorCount);
            Handler.PoliceActive = police;
            W.Frames(1);   // starts: count, slots
        }

        public List<GameObject> Opponents() => GameObject.FindObjectsOfType<AICar>().Select(a => a.gameObject).ToList();

        public void Dispose()
        {
            RaceManager.ResetStatics();
            AICarsHandler.ResetStatics();
            W.Dispose();
        }
    }

    /// <summary>A race controller that is not running a race, only answering the race type.</summary>
    static RaceManager Controller(RaceManager.RaceType type, GameObject? player = null)
    {
        var go = new GameObject("RaceManager");
        // Deactivated before the component is added, so the controller's start-up code does not
        // run. That is also why the instance is assigned by hand below.
        go.SetActive(false);
        var rm = go.AddComponent<RaceManager>();
        rm._raceType = type;
        rm.player = player;
        RaceManager.instance = rm;
        return rm;
    }

    /// <summary>
    /// The event's field is not public, so it is reached by reflection. With no subscribers its
    /// value is null and nothing happens; if the field were renamed, the lookup would return null
    /// and the call would throw.
    /// </summary>
    static void RaiseRaceBegin()
    {
        var f = typeof(RaceManager).GetField("raceBeginEvent", BindingFlags.Static | BindingFlags.NonPublic);
        ((Delegate?)f!.GetValue(null))?.DynamicInvoke();
    }

    [Theory]
    [InlineData(3, 7, 3)]    // challenge: at most 3
    [InlineData(3, 3, 3)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 8, 5)]    // tournament: at most 5
    [InlineData(4, 5, 5)]
    [InlineData(0, 7, 7)]    // mode 0 takes the table as it is
    [InlineData(1, 7, 4)]    // career and quick race keep the editor count
    [InlineData(2, 7, 4)]
    public void The_opponent_count_comes_from_the_level_table_by_game_mode(int mode, int tableValue, int expected)
    {
        using var l = new AiLevel(mode, tableValue, editorCount: 4);
        Assert.Equal(expected, l.Handler.carsData.totalAis);
        Assert.Equal(6, l.Handler.points.Length);
        Assert.Same(l.Slots, l.Handler.spawnPointsContainer);
        Assert.Equal(10, StaticVariables._iTotalRacers);   // the table's first entry + 1
    }

    /// <summary>
    /// Opponent i stands on slot i, except the one whose index equals excludePoint, which moves to
    /// slot totalAis. With 5 opponents and slot 0 excluded, opponent 0 goes to slot 5, the last of
    /// the six. If the excluded index is not below the count, nobody moves.
    /// </summary>
    [Theory]
    [InlineData(4, 2, new[] { 0, 1, 4, 3 })]   // slot 2 stays free, its opponent takes slot 4
    [InlineData(2, 2, new[] { 0, 1 })]         // not more opponents than the excluded index: slot i each
    [InlineData(3, 5, new[] { 0, 1, 2 })]
    [InlineData(5, 0, new[] { 5, 1, 2, 3, 4 })]
    public void Each_opponent_takes_its_grid_slot_and_the_excluded_slot_stays_free(int totalAis, int excludePoint, int[] slots)
    {
        using var l = new AiLevel();
        // Overrides the count settled at start-up, so each row decides its own number of cars.
        l.Handler.carsData.totalAis = totalAis;
        l.Handler.excludePoint = excludePoint;
        l.Handler.CreateAiCars();

        var cars = l.Opponents();
        Assert.Equal(totalAis, cars.Count);
        for (int i = 0; i < totalAis; i++)
        {
            // The spawned name ends in the opponent's index, which is how car i is found. Matching
            // one digit works only for fewer than ten opponents.
            var car = cars.Single(c => c.name.EndsWith(i.ToString()) && c.name.StartsWith("AICar"));
            Assert.Equal(l.Handler.points[slots[i]]!.position, car.transform.position);
            Assert.Same(l.Handler.carsData.aiInfo.carData, car.GetComponent<AICar>()!._carData);
            Assert.NotNull(car.GetComponent<AICustomization>());
        }
        Assert.Equal(totalAis, l.Handler.aiCars.Length);
        Assert.Empty(StaticVariables._sRacerNames);
        // The list is handed over empty, but with room for the opponents and one more racer.
        Assert.True(StaticVariables._sRacerNames.Capacity >= totalAis + 1);
        l.W.Frames(2);
        Assert.Equal(0, Log.Errors);
    }

    [Fact]
    public void Without_opponents_nobody_spawns_but_the_racer_lists_are_still_replaced()
    {
        using var l = new AiLevel();
        l.Handler.carsData.totalAis = 0;
        // The old lists are kept so that NotSame can tell a new list from one that was merely
        // emptied.
        var names = StaticVariables._sRacerNames = new List<string> { "old" };
        var carNames = StaticVariables._sAiCarNames = new List<string> { "old" };
        var ranks = StaticVariables._iOpponentRanks = new List<int> { 3 };
        l.Handler.CreateAiCars();
        Assert.Empty(l.Opponents());
        Assert.NotSame(names, StaticVariables._sRacerNames);
        Assert.NotSame(carNames, StaticVariables._sAiCarNames);
        Assert.NotSame(ranks, StaticVariables._iOpponentRanks);
        Assert.Empty(StaticVariables._sRacerNames);
        Assert.Empty(StaticVariables._sAiCarNames);
        Assert.Empty(StaticVariables._iOpponentRanks);
    }

    [Fact]
    public void Race_begin_releases_the_opponents()
    {
        using var l = new AiLevel();
        l.Handler.CreateAiCars();
        l.Handler.MakeCarsKinamatic();
        // Collected once, so the same bodies are looked at before and after the event. Frozen
        // means kinematic with a drag of 15; released means not kinematic with a drag of 0.05.
        var bodies = l.Opponents().Select(c => c.GetComponent<Rigidbody>()!).ToList();
        Assert.All(bodies, b => Assert.True(b.isKinematic && b.drag == 15f));
        RaiseRaceBegin();
        Assert.All(bodies, b => Assert.False(b.isKinematic));
        Assert.All(bodies, b => Assert.Equal(0.05f, b.drag));
    }

    /// <summary>
    /// Reduces a car's appearance to a tuple that Distinct can compare. On the way it asserts that
    /// the other three wheels show the same rim as the front right one, and no other.
    /// </summary>
    static (string model, Color paint, Texture? sticker, int rim) LookOf(GameObject car)
    {
        var custom = car.GetComponent<AICustomization>()!;
        var paint = custom.mlist_BodyMaterials[0].color;
        // Stays -1 if no rim is active, in which case the other wheels must show none either.
        int rim = -1;
        for (int i = 0; i < custom.FRSet!.childCount; i++) if (custom.FRSet.GetChild(i).gameObject.activeSelf) rim = i;
        foreach (var set in new[] { custom.FLSet!, custom.RLSet!, custom.RRSet! })
            for (int i = 0; i < set.childCount; i++) Assert.Equal(i == rim, set.GetChild(i).gameObject.activeSelf);
        // Drops the last character, the opponent's index, so that two cars of one model compare as
        // equal.
        string model = car.name[..^1];
        return (model, paint, custom.mat_Sticker!.mainTexture, rim);
    }

    [Fact]
    public void In_a_same_car_race_every_opponent_shares_one_look_which_is_drawn_anew_for_the_next_race()
    {
        using var l = new AiLevel(editorCount: 4);
        Controller(RaceManager.RaceType.Samecarracing);
        // Lies beyond the four opponents, so no car is moved to another slot.
        l.Handler.excludePoint = 9;
        l.Handler.CreateAiCars();
        l.W.Frames(1);   // the opponents dress when they start
        var looks = l.Opponents().Select(LookOf).ToList();
        Assert.Equal(4, looks.Count);
        Assert.Single(looks.Distinct());
        Assert.Equal(0, Log.Errors);
        Assert.NotEqual(-1, AICustomization.soloRaceColor);

        // The next race: the shared look is reset before anyone dresses.
        foreach (var c in l.Opponents()) EngineObject.DestroyImmediate(c);
        l.Handler.CreateAiCars();
        // -1 means not drawn yet. It can be seen only here, between creating the cars and the
        // frame in which they start and dress.
        Assert.Equal(-1, AICustomization.soloRaceColor);
        Assert.Equal(-1, AICustomization.soloRaceSticker);
        Assert.Equal(-1, AICustomization.soloRaceTyre);
        l.W.Frames(1);
        // The new look is not compared with the previous one, because a fresh draw may give the
        // same result.
        Assert.Single(l.Opponents().Select(LookOf).Distinct());
    }

    [Fact]
    public void In_other_races_each_opponent_wears_its_own_paint()
    {
        using var l = new AiLevel(editorCount: 5);
        Controller(RaceManager.RaceType.Circuit);
        l.Handler.CreateAiCars();
        l.W.Frames(1);
        var cars = l.Opponents();
        var paints = cars.Select(c => c.GetComponent<AICustomization>()!.mlist_BodyMaterials[0]).ToList();
        Assert.Equal(5, paints.Distinct().Count());                     // each its own material
        var body = cars[0].transform.Find("Body")!.GetComponent<MeshRenderer>()!;
        Assert.Same(paints[0], body.sharedMaterials[0]);                // worn by its body
        // More than one colour is enough, since two opponents may happen to get the same paint.
        Assert.True(paints.Select(p => p.color).Distinct().Count() > 1);
    }

    [Fact]
    public void A_police_level_spawns_police_behind_the_player_frozen_and_race_begin_releases_nobody()
    {
        using var l = new AiLevel(editorCount: 4, police: true);
        var player = l.W.Spawn("PlayerVehicles/PlayerCar2", new Vector3(0f, 0f, 50f), 90f, CarInputSource.Player);
        // The controller is given the player because the police cars' chase points are attached to
        // it.
        Controller(RaceManager.RaceType.Policechase, player.gameObject);
        var spawns = new[] { new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f) };
        l.Handler.policeSpawnPoints = spawns.Select((p, i) =>
        {
            var t = new GameObject("PoliceSpawn" + i).transform;
            t.position = p;
            return (Transform?)t;
        }).ToArray();
        l.Handler.CreateAiCars();

        Assert.DoesNotContain(l.Opponents(), c => c.name.StartsWith("AICar"));
        Assert.Equal(2, l.Handler._policeCars.Length);
        for (int i = 0; i < 2; i++)
        {
            var police = l.Handler._policeCars[i]!;
            Assert.StartsWith("PoliceCar", police.name);
            Assert.EndsWith(i.ToString(), police.name);
            var rb = police.GetComponent<Rigidbody>()!;
            // The police are frozen by CreateAiCars itself; MakeCarsKinamatic is not called here.
            Assert.True(rb.isKinematic);
            Assert.Equal(15f, rb.drag);
            var target = police.GetComponent<AIDriver>()!.chaseTarget!;
            Assert.Equal("playerChasePoint2", target.name);
            // The target is a child of the player, so it moves along with the car being chased.
            Assert.Same(player.transform, target.parent);
        }
        var markers = player.transform.Children.Select(c => c.name).ToList();
        // One pair of markers is made for each police car, hence two of each name.
        Assert.Equal(2, markers.Count(n => n == "playerChasePoint"));
        Assert.Equal(2, markers.Count(n => n == "playerChasePoint2"));
        var ahead = player.transform.Children.First(c => c.name == "playerChasePoint");
        // This marker sits 10 ahead along the player's own heading, which the 90 degree turn at
        // the spawn makes different from the world's Z axis.
        Assert.True(Vector3.Distance(player.transform.position + player.transform.forward * 10f, ahead.position) < 0.01f);
        Assert.Equal(2, l.Handler.aiCars.Length);

        // The start signal that frees ordinary opponents must leave the police frozen until
        // StartPoliceCars is called.
        RaiseRaceBegin();
        Assert.All(l.Handler._policeCars, p => Assert.True(p!.GetComponent<Rigidbody>()!.isKinematic));
        l.Handler.StartPoliceCars();
        Assert.All(l.Handler._policeCars, p => Assert.False(p!.GetComponent<Rigidbody>()!.isKinematic));
    }
}
