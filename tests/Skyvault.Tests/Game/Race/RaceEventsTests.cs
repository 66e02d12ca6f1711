/*
 * Runs race events on a flat test track: crashes and respawns, continue offers, teleporters,
 * checkpoints, physics zones, the finish line, and camera and scenery markers. RaceEventsWorld
 * resets the shared statics, builds the ground, route, grid and race manager, and steps frames
 * until the player car stands on the grid. A test then calls Start, creates trigger boxes whose
 * name, tag or component selects the behaviour, places cars in them with Put, and steps frames
 * before it asserts. Much of the checked state is static (RaceUI, RaceManager, StaticVariables,
 * PlayerCarRegenerator), so a world must be built before that state is set, and disposed before
 * the next test.
 */
using System.Numerics;
using Skyvault.Content.Cars;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Game.Race;

/// <summary>
/// A race on a flat ground built in code: the real race controller with a straight route along +Z
/// (a node every 40 units), a grid, a real player car from the catalogue with its respawn component,
/// and the race screen from <see cref="RaceHudBuilder"/>. Level objects are plain trigger boxes.
/// </summary>
internal sealed class RaceEventsWorld : IDisposable
{
    /// <summary>
    /// Seconds and RunUntil turn time into frame counts with this value, so it has to match the
    /// step the bare world takes per frame. Otherwise the waits in these tests would be off by the
    /// ratio.
    /// </summary>
    public const float Frame = 1f / 60f;
    readonly BareWorld _bare;
    public readonly RaceManager Rm;
    public readonly RaceUI Hud;
    public readonly Transform Route, Grid, Checkpoints;
    /// <summary>
    /// These three are filled in at the end of the constructor, once the grid has been set up. They
    /// are still null while the configure and checkpoints callbacks run.
    /// </summary>
    public GameObject Player = null!;
    public Statistics Stats = null!;
    public PlayerCarRegenerator Regen = null!;

    /// <summary>
    /// The order matters: statics are reset first, then content is registered, the scene is built,
    /// and the manager is filled in last. The checkpoints callback runs before the manager exists,
    /// so its container is complete when handed over. The configure callback runs after the
    /// defaults but before the manager's first frame, so it can override the values set here.
    /// </summary>
    public RaceEventsWorld(int level = 1, RaceManager.RaceType type = RaceManager.RaceType.Circuit, int opponents = 0,
        Action<RaceManager>? configure = null, Action<Transform>? checkpoints = null)
    {
        _bare = new BareWorld();
        Input.Reset();
        MobileInput.Reset();
        VehicleSettings.Shared = new VehicleSettings();
        StaticVariables.ResetRuntimeState();
        GameDataHandler.ResetStatics();
        RaceManager.ResetStatics();
        RaceUI.failTimes = 0;
        RaceUI.IsRaceCompleted = false;
        // True means the next crash will be taken. A crash clears it until the respawn is over, so
        // a value left false by an earlier test would make the first crash here go unnoticed.
        PlayerCarRegenerator.BROnce = true;
        Time.timeScale = 1f;
        // Registration has to come before the LoadTemplate calls below, which fetch the cars by
        // path.
        RacingKitContent.Register();
        CarCatalog.RegisterAll();
        GameDataHandler.Selected_level = level;
        StaticVariables._iLevelMode = 99; // no career mode: the race type set here stays

        var ground = new GameObject("Ground") { tag = "Ground" };
        ground.layer = Physics.GroundLayer;
        var box = ground.AddComponent<BoxCollider>();
        // One unit thick and centred half a unit down, so the top face, which the cars stand on,
        // lies at y = 0.
        box.size = new Vector3(4000f, 1f, 4000f);
        box.center = new Vector3(0f, -0.5f, 0f);

        // A long rectangle: up +Z from the grid for 800 units, across, back down and across again.
        Route = new GameObject("Route").transform;
        // This makes 48 nodes: 21 up, 3 across, 21 down and 3 back, the last at (100, 0, -40)
        // leading round to the first. The long legs have a node every 40 units, the cross legs one
        // every 100. The children are created in driving order.
        var points = new List<Vector3>();
        for (int i = 0; i <= 20; i++) points.Add(new Vector3(0f, 0f, 40f * i));
        for (int i = 1; i <= 3; i++) points.Add(new Vector3(100f * i, 0f, 800f));
        for (int i = 20; i >= 0; i--) points.Add(new Vector3(400f, 0f, 40f * i));
        for (int i = 3; i >= 1; i--) points.Add(new Vector3(100f * i, 0f, -40f));
        for (int i = 0; i < points.Count; i++) new GameObject("Node" + i, Route).transform.position = points[i];
        Grid = new GameObject("GridSlots").transform;
        // One slot per racer, the player included, alternating sides and stepping back 8 units:
        // slot 0 at x = -4, z = 10, slot 1 at x = 4, z = 2, slot 2 at x = -4, z = -6. The count
        // has to agree with totalRacers below.
        for (int i = 0; i <= opponents; i++) new GameObject("Slot" + i, Grid).transform.position = new Vector3(i % 2 == 0 ? -4f : 4f, 0.3f, 10f - 8f * i);
        Checkpoints = new GameObject("Checkpoints").transform;
        checkpoints?.Invoke(Checkpoints);

        new GameObject("RaceCamera", typeof(Camera), typeof(RaceCamera));
        Hud = RaceHudBuilder.Build(null);
        Rm = new GameObject("RaceManager").AddComponent<RaceManager>();
        Rm.pathContainer = Route;
        Rm.spawnpointContainer = Grid;
        Rm.checkpointContainer = Checkpoints;
        Rm._raceType = type;
        Rm.playerStartRank = 1;
        Rm._playerSpawnPosition = RaceManager.PlayerSpawnPosition.Selected;
        Rm._aiSpawnType = RaceManager.AISpawnType.Order;
        Rm.totalRacers = opponents + 1;
        Rm.playerCar = Resources.LoadTemplate("PlayerVehicles/PlayerCar1");
        for (int i = 0; i < opponents; i++) Rm.opponentCars.Add(Resources.LoadTemplate("AIVehicles/AICar" + (i + 1))!);
        configure?.Invoke(Rm);
        Frames(20); // the controller's start and its grid 0.2 s later
        // Throwing here names the cause at once, where a null would only surface later as an
        // unrelated failure in some test.
        Player = Rm.player ?? throw new InvalidOperationException("no player car on the grid");
        Stats = Player.GetComponent<Statistics>()!;
        // Uses the respawn component the car already has and adds one only if it is missing, so
        // there are not two reacting to one crash. The two frames after this let a newly added one
        // start.
        Regen = Player.GetComponent<PlayerCarRegenerator>() ?? Player.AddComponent<PlayerCarRegenerator>();
        Frames(2);
    }

    public Rigidbody Body => Player.GetComponent<Rigidbody>()!;
    /// <summary>
    /// The scene is searched again on each enumeration, so tests keep the result of Single in a
    /// local instead of asking repeatedly.
    /// </summary>
    public IEnumerable<Statistics> Opponents => GameObject.FindObjectsOfType<Statistics>().Where(s => s.CompareTag("Opponent"));

    /// <summary>Closes the nitro offer (levels above 2) and starts the race.</summary>
    public void Start()
    {
        if (Hud.NitroPopPanel!.activeSelf) Hud.CloseNitroPop();
        Rm.StartRace();
        Frames(1);
    }

    /// <summary>
    /// The box is centred on the given point: at height 1 with size 4 it spans y from -1 to 3, so a
    /// car put at 0.6 is inside. Its name and tag choose what the game does with it, and a misspelt
    /// one simply does nothing.
    /// </summary>
    public static GameObject Trigger(string name, Vector3 at, Vector3 size, string tag = "Untagged", Transform? parent = null)
    {
        var go = new GameObject(name, parent) { tag = tag };
        go.transform.position = at;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = true;
        return go;
    }

    /// <summary>Puts a car at a spot (standing on the ground), optionally moving.</summary>
    public static void Put(GameObject car, Vector3 at, Vector3? velocity = null)
    {
        // The body is moved, not the transform. Leaving out the velocity stops the car, while its
        // rotation and angular velocity stay as they were.
        var rb = car.GetComponent<Rigidbody>()!;
        rb.position = at;
        rb.velocity = velocity ?? Vector3.Zero;
    }

    public void Frames(int n) => _bare.Frames(n);
    /// <summary>
    /// Rounds up to whole frames, less a small slack: 0.6 s may divide to 36.000001, which must
    /// give 36 frames and not 37. Because it counts frames, it also returns while Time.timeScale is
    /// 0.
    /// </summary>
    public void Seconds(float s) => _bare.Frames((int)MathF.Ceiling(s / Frame - 1e-3f));

    /// <summary>
    /// The condition is tested before each frame and once more after the last one, so nothing runs
    /// if it already holds. A limit of 3 s allows about 180 frames.
    /// </summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int max = (int)MathF.Ceiling(maxSeconds / Frame);
        for (int i = 0; i < max && !done(); i++) Frames(1);
        return done();
    }

    public void Dispose()
    {
        // A test that stops at a failed assertion while an offer is open can leave the clock at 0,
        // so the shared state is put back here as well as in the constructor.
        Time.timeScale = 1f;
        MobileInput.Reset();
        RaceManager.ResetStatics();
        AIDriver.RaceStarted = false;
        _bare.Dispose();
    }
}

public class RaceEventsTests
{
    /// <summary>
    /// 60 units to the side of the first route leg, which runs along x = 0, and level with the node
    /// at z = 200.
    /// </summary>
    static readonly Vector3 Beside = new(60f, 0.3f, 200f);

    /// <summary>Drives the player into a fresh obstacle well off the route and tells what followed.</summary>
    static char CrashOnce(RaceEventsWorld w, int index)
    {
        var obstacle = RaceEventsWorld.Trigger("Rock" + index, Beside + new Vector3(0, 1, 0), new Vector3(6, 3, 6), "Obstacle");
        // The counter adds up over the whole race, so a crash is recognised by its rise and not by
        // its value.
        int before = RaceUI.failTimes;
        // The car starts at z = 188 and the rock begins at z = 197. At 15 units a second it gets
        // there in about 0.6 s, well inside the 3 s limit.
        RaceEventsWorld.Put(w.Player, Beside + new Vector3(0f, 0.3f, -12f), new Vector3(0f, 0f, 15f));
        Assert.True(w.RunUntil(() => RaceUI.failTimes > before, 3f), $"crash {index + 1} was not taken");
        Assert.Equal(before + 1, RaceUI.failTimes);
        var offer = w.Hud.FailWatch[RaceUI.CrashOfferIndex]!;
        char outcome;
        if (offer.activeSelf)
        {
            // P stands for the continue offer being opened, F for a free respawn without one.
            outcome = 'P';
            Assert.True(RaceManager.IsCrashed);
            Assert.True(w.Body.isKinematic);
            // The clock need not stop in the frame that opens the offer, so some time is run
            // before it is checked.
            w.Seconds(0.6f);
            Assert.Equal(0f, Time.timeScale);          // the race waits for the answer
            PressButton(offer, "Btn_Continue");
            Assert.Equal(1f, Time.timeScale);
            Assert.False(offer.activeSelf);
        }
        else outcome = 'F';
        // Either way the car goes back above its last passed node and races on.
        var node = w.Stats.lastPassedNode!;
        // The car is put 5 units above the node and starts to fall at once, hence the tolerance of
        // 1.5.
        Assert.True(w.RunUntil(() => Vector3.Distance(w.Player.transform.position, node.position + Vec.Up * 5f) < 1.5f, 1f), "not respawned");
        Assert.False(w.Body.isKinematic);
        Assert.False(RaceManager.IsCrashed);
        // Crashes are ignored until this flag is back, so returning earlier would make the next
        // call time out.
        Assert.True(w.RunUntil(() => PlayerCarRegenerator.BROnce, 3f));
        // The next call puts its rock in the same place, so this one has to be gone by then.
        EngineObject.Destroy(obstacle);
        w.Frames(1);
        return outcome;
    }

    internal static void PressButton(GameObject panel, string name)
    {
        // Hidden buttons are searched too, and a missing one throws. The click handlers are
        // invoked directly, without any pointer input.
        var b = panel.GetComponentsInChildren<Button>(true).First(x => x.name == name);
        b.onClick.Invoke();
    }

    /// <summary>
    /// Up to level 2 each crash is a free respawn. Above that, odd crashes are free and even ones
    /// open the offer, which gives FPFP over four crashes. The parity comes from RaceUI.failTimes,
    /// which the world's constructor sets to 0.
    /// </summary>
    [Theory]
    [InlineData(1, "FFFF")]
    [InlineData(2, "FFFF")]
    [InlineData(3, "FPFP")]
    [InlineData(6, "FPFP")]
    public void Crashes_alternate_free_respawn_and_continue_offer_above_level_2(int level, string expected)
    {
        using var w = new RaceEventsWorld(level);
        w.Start();
        w.Regen.CancelInvoke(nameof(PlayerCarRegenerator.StartRayCast)); // only crashes respawn in this race
        var outcomes = "";
        float clock = w.Stats.lapTimeCounter;
        for (int i = 0; i < 4; i++)
        {
            float before = w.Stats.lapTimeCounter;
            char o = CrashOnce(w, i);
            outcomes += o;
            // The counter runs upwards in this type of race, so the difference is the 30 s plus
            // the time driven. That is why only a lower bound is checked.
            if (o == 'P') Assert.True(w.Stats.lapTimeCounter - before >= 30f, "the offer adds 30 s");
        }
        Assert.Equal(expected, outcomes);
        Assert.True(w.Stats.lapTimeCounter > clock);
    }

    [Fact]
    public void A_second_obstacle_before_the_respawn_completes_is_ignored()
    {
        // Level 3 makes a wrongly counted second crash visible twice: failTimes would be 2, and an
        // even crash would open the offer.
        using var w = new RaceEventsWorld(3);
        w.Start();
        RaceEventsWorld.Trigger("RockA", new Vector3(60, 1, 100), new Vector3(6, 3, 6), "Obstacle");
        RaceEventsWorld.Trigger("RockB", new Vector3(-60, 1, 100), new Vector3(6, 3, 6), "Obstacle");
        RaceEventsWorld.Put(w.Player, new Vector3(60, 0.6f, 100));
        Assert.True(w.RunUntil(() => RaceUI.failTimes == 1, 1f));
        // Moved into the second rock straight after the first crash was counted, while the respawn
        // is still pending.
        RaceEventsWorld.Put(w.Player, new Vector3(-60, 0.6f, 100));
        w.Frames(5);
        Assert.Equal(1, RaceUI.failTimes);
        Assert.False(w.Hud.FailWatch[RaceUI.CrashOfferIndex]!.activeSelf);
    }

    [Fact]
    public void Driving_into_a_solid_obstacle_crashes_the_player_like_an_obstacle_volume()
    {
        using var w = new RaceEventsWorld(1);
        w.Start();
        var crate = new GameObject("Crate") { tag = "Obstacle" };
        crate.transform.position = new Vector3(60, 0.8f, 212);
        // A solid collider, not a trigger, so the crash has to come from the contact itself. Its
        // near face is at z = 211.2, about 0.6 s from the start at 18 units a second.
        crate.AddComponent<BoxCollider>().size = new Vector3(3f, 1.6f, 1.6f);
        RaceEventsWorld.Put(w.Player, new Vector3(60, 0.3f, 200), new Vector3(0, 0, 18));
        Assert.True(w.RunUntil(() => RaceUI.failTimes == 1, 2f), "no crash");
        // The flag being true again is taken as the sign that the respawn is over.
        Assert.True(w.RunUntil(() => w.Regen.canAddForce, 1f), "not respawned");
    }

    [Fact]
    public void An_obstacle_after_the_race_is_completed_only_freezes_the_car()
    {
        using var w = new RaceEventsWorld(3);
        w.Start();
        // Set by hand, so the test does not depend on crossing a finish line first.
        RaceUI.IsRaceCompleted = true;
        RaceEventsWorld.Trigger("Rock", new Vector3(60, 1, 100), new Vector3(6, 3, 6), "Obstacle");
        RaceEventsWorld.Put(w.Player, new Vector3(60, 0.6f, 100));
        w.Seconds(0.5f);
        Assert.True(w.Body.isKinematic);
        Assert.Equal(0, RaceUI.failTimes);
        // Still armed and not resetting: the crash sequence was not entered, although the car is
        // frozen.
        Assert.True(PlayerCarRegenerator.BROnce);
        Assert.False(w.Regen.IsReseting);
    }

    /// <summary>
    /// Calls the pre-fail step directly, without any obstacle. Even the first crash on level 1 must
    /// then open the offer, where a real obstacle would give a free respawn.
    /// </summary>
    [Fact]
    public void PreFailPop_opens_the_crash_offer_and_its_continue_puts_the_car_back()
    {
        using var w = new RaceEventsWorld(1);
        w.Start();
        RaceEventsWorld.Put(w.Player, new Vector3(30, 0.6f, 300));
        w.Frames(2);
        float clock = w.Stats.lapTimeCounter;
        w.Stats.PreFailPop();
        var offer = w.Hud.FailWatch[RaceUI.CrashOfferIndex]!;
        Assert.True(offer.activeSelf);                 // level 1, first crash: no parity rule here
        Assert.True(w.Body.isKinematic);
        Assert.Equal(1, RaceUI.failTimes);
        Assert.True(w.Stats.lapTimeCounter >= clock + 30f);
        w.Stats.PreFailPop();                          // disarmed until the respawn
        Assert.Equal(1, RaceUI.failTimes);
        w.Seconds(0.6f);
        PressButton(offer, "Btn_Continue");
        Assert.True(w.RunUntil(() => !w.Body.isKinematic && w.Regen.canAddForce, 1f));
    }

    [Fact]
    public void Continue_after_a_checkpoint_time_out_gives_40_seconds_and_the_clock_runs_on()
    {
        // A short starting time makes the clock run out within the 3 s allowed below.
        using var w = new RaceEventsWorld(1, RaceManager.RaceType.Checkpoints, configure: rm => rm.initialCheckpointTime = 1.5f);
        w.Start();
        Assert.True(w.RunUntil(() => w.Stats.knockedOut, 3f));
        var offer = w.Hud.FailWatch[RaceUI.TimeOutOfferIndex]!;
        Assert.True(w.RunUntil(() => offer.activeSelf, 1.5f));
        w.Seconds(0.6f);
        Assert.Equal(0f, Time.timeScale);
        // Set by hand, so that finding it false afterwards proves that the continue button clears
        // it.
        StaticVariables._bLevelfail = true;
        PressButton(offer, "Btn_Continue");
        Assert.False(w.Stats.knockedOut);
        Assert.False(w.Stats.finishedRace);
        Assert.False(StaticVariables._bLevelfail);
        Assert.False(RaceUI.IsRaceCompleted);
        // The counter had run out, so it starts again from 40 here. Two seconds later it should
        // read about 38, which the second range checks.
        Assert.InRange(w.Stats.lapTimeCounter, 39f, 40.5f);
        w.Seconds(2f);
        Assert.InRange(w.Stats.lapTimeCounter, 37f, 38.5f);   // counting down again
    }

    /// <summary>
    /// The ending of the name decides: with _no the car keeps its speed, while the plain name, also
    /// with a number after it, cuts it to about one unit a second.
    /// </summary>
    [Theory]
    [InlineData("PlayerTeleporter_In", true)]
    [InlineData("PlayerTeleporter_In_2", true)]
    [InlineData("PlayerTeleporter_In_no", false)]
    public void Player_teleporters_move_to_their_exit_and_only_the_plain_kind_sets_one_unit_forward(string name, bool slowsDown)
    {
        using var w = new RaceEventsWorld();
        w.Start();
        var gate = RaceEventsWorld.Trigger(name, new Vector3(40, 1, 100), new Vector3(8, 4, 8));
        var exit = new GameObject("Exit", gate.transform);
        // A world position is assigned, so the exit lies at z = 500 wherever its parent gate
        // stands.
        exit.transform.position = new Vector3(-40, 2, 500);
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 100), new Vector3(0, 0, 20));
        // Driving cannot explain this: in half a second at 20 units a second the car would cover
        // only 10 of the 300 units.
        Assert.True(w.RunUntil(() => w.Player.transform.position.Z > 400f, 0.5f), "not teleported");
        Assert.True(Vector3.Distance(new Vector3(-40, 2, 500), w.Player.transform.position) < 2f);
        float speed = w.Body.velocity.Z;
        if (slowsDown) Assert.InRange(speed, -0.5f, 3f);
        else Assert.True(speed > 12f, $"speed {speed}");
    }

    /// <summary>
    /// The _no ending works the other way round than for the player: here it is the kind that stops
    /// the car and gives it the exit's heading, while the plain kind leaves the heading alone.
    /// </summary>
    [Theory]
    [InlineData("AiTeleporter_In", false)]
    [InlineData("AiTeleporter_In_no", true)]
    public void Opponent_teleporters_move_to_their_exit_and_the_no_kind_stops_and_turns(string name, bool stopsAndTurns)
    {
        using var w = new RaceEventsWorld(opponents: 1);
        w.Start();
        var op = w.Opponents.Single();
        var gate = RaceEventsWorld.Trigger(name, new Vector3(40, 1, 100), new Vector3(8, 4, 8));
        var exit = new GameObject("Exit", gate.transform);
        exit.transform.position = new Vector3(-40, 1, 500);
        // The gate is not rotated, so this local yaw of 90 degrees is also the world heading the
        // car should take on.
        exit.transform.localRotation = Quat.Euler(0f, 90f, 0f);
        RaceEventsWorld.Put(op.gameObject, new Vector3(40, 0.6f, 100), new Vector3(0, 0, 20));
        Assert.True(w.RunUntil(() => op.transform.position.Z > 400f, 0.5f), "not teleported");
        Assert.True(Vector3.Distance(new Vector3(-40, 1, 500), op.transform.position) < 2.5f);
        // Euler angles wrap round, so a heading slightly left of straight reads near 360. The
        // unturned case therefore accepts both ends of the range.
        float yaw = op.transform.eulerAngles.Y;
        if (stopsAndTurns) { Assert.InRange(yaw, 80f, 100f); Assert.True(op.GetComponent<Rigidbody>()!.velocity.Length() < 5f); }
        else Assert.True(yaw < 10f || yaw > 350f);
    }

    [Fact]
    public void ReSpawnPlayer_markers_move_the_respawn_point_of_player_and_opponent_alike()
    {
        using var w = new RaceEventsWorld(opponents: 1);
        w.Start();
        var op = w.Opponents.Single();
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 100));
        RaceEventsWorld.Put(op.gameObject, new Vector3(-40, 0.6f, 100));
        w.Seconds(0.5f); // the route nodes round them are passed first
        // Unlike the teleporters and stabilisers, which still work with something added to their
        // name, this marker must be ignored because of the extra 2.
        var notIt = RaceEventsWorld.Trigger("ReSpawnPlayer2", new Vector3(40, 1, 100), new Vector3(6, 4, 6));
        w.Frames(2);
        Assert.NotSame(notIt.transform, w.Stats.lastPassedNode);   // the name must match exactly
        // The cars already stand at these spots, so a trigger that appears round a resting car has
        // to count as an entry.
        var a = RaceEventsWorld.Trigger("ReSpawnPlayer", new Vector3(40, 1, 100), new Vector3(6, 4, 6));
        var b = RaceEventsWorld.Trigger("ReSpawnPlayer", new Vector3(-40, 1, 100), new Vector3(6, 4, 6));
        w.Frames(2);
        Assert.Same(a.transform, w.Stats.lastPassedNode);
        Assert.Same(b.transform, op.lastPassedNode);
    }

    [Fact]
    public void The_finish_line_counts_the_player_once_and_writes_the_opponents_results_by_rank()
    {
        using var w = new RaceEventsWorld(opponents: 1);
        w.Start();
        var op = w.Opponents.Single();
        op.racerDetails.racerName = "Nova Quinn";
        var line = RaceEventsWorld.Trigger("FinishLine", new Vector3(0, 1, 700), new Vector3(40, 4, 4), "Finish");
        // The rank is part of the stored key, so rank 3 must fill results_AiRank3 and
        // results_AiName3.
        op.rank = 3;
        RaceEventsWorld.Put(op.gameObject, new Vector3(-4, 0.6f, 700));
        w.Frames(3);
        Assert.Equal(op.racerDetails.vehicleName, Prefs.GetString("results_AiRank3", ""));
        Assert.Equal("Nova Quinn", Prefs.GetString("results_AiName3", ""));
        // An opponent crossing the line records its result but does not end the race.
        Assert.False(w.Rm.raceCompleted);

        w.Stats.rank = 2;
        RaceEventsWorld.Put(w.Player, new Vector3(4, 0.6f, 700));
        w.Frames(3);
        Assert.True(w.Stats.RunOnce);
        Assert.True(w.Stats.finishLineTriggered);
        Assert.True(w.Rm.raceCompleted);
        Assert.Equal(2, StaticVariables._iPlayerRank);
        Assert.Equal(w.Stats.racerDetails.vehicleName, Prefs.GetString("results_AiRank2", ""));

        // A second pass changes nothing.
        w.Stats.rank = 1;
        // The line covers z from 698 to 702. The car has to be moved out first, or putting it back
        // would not be a new entry.
        RaceEventsWorld.Put(w.Player, new Vector3(4, 0.6f, 650));
        w.Frames(2);
        RaceEventsWorld.Put(w.Player, new Vector3(4, 0.6f, 700));
        w.Frames(3);
        Assert.Equal(2, StaticVariables._iPlayerRank);
        Assert.Equal("", Prefs.GetString("results_AiRank1", ""));
        GC.KeepAlive(line);
    }

    [Fact]
    public void Counted_time_checkpoints_add_their_time_once_and_others_do_nothing()
    {
        using var w = new RaceEventsWorld(type: RaceManager.RaceType.Checkpoints, configure: rm => rm.initialCheckpointTime = 100f, checkpoints: c =>
        {
            var t = RaceEventsWorld.Trigger("CP1", new Vector3(40, 1, 100), new Vector3(6, 4, 6), parent: c).AddComponent<Checkpoint>();
            t.checkpointType = CheckpointType.TimeCheckpoint;
            t.timeToAdd = 15f;
            var s = RaceEventsWorld.Trigger("Trap", new Vector3(-40, 1, 100), new Vector3(6, 4, 6), parent: c).AddComponent<Checkpoint>();
            s.checkpointType = CheckpointType.Speedtrap;
        });
        w.Seconds(2.1f);   // the counted checkpoints are collected 2 s after the racer starts
        w.Start();
        // Two were placed, but only the time checkpoint is collected. The speed trap is left out
        // of the count.
        Assert.Single(w.Stats.checkpoints);
        float before = w.Stats.lapTimeCounter;
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 100));
        w.Frames(2);
        // The clock counts down meanwhile: 15 s less two frames is about 14.97.
        Assert.InRange(w.Stats.lapTimeCounter - before, 14.8f, 15.01f);
        Assert.Equal(1, w.Stats.checkpoint);
        // Leaves the box, which spans z from 97 to 103, so that the return is a real second entry
        // that must add nothing.
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 60));
        w.Frames(2);
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 100));
        w.Frames(2);
        RaceEventsWorld.Put(w.Player, new Vector3(-40, 0.6f, 100));
        w.Frames(2);
        Assert.Equal(1, w.Stats.checkpoint);
        // Eight frames, or about 0.13 s, have passed since the first reading, so 14.87 is
        // expected. A second bonus would give nearly 30.
        Assert.InRange(w.Stats.lapTimeCounter - before, 14.5f, 15.01f);
    }

    [Fact]
    public void The_brake_zone_holds_drag_while_inside_and_lets_go_on_leaving()
    {
        using var w = new RaceEventsWorld();
        w.Start();
        // The number in brackets shows that the zone is recognised with something added to its
        // name.
        RaceEventsWorld.Trigger("PlayerBrakezone (3)", new Vector3(40, 1, 100), new Vector3(10, 4, 10));
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 100));
        w.Frames(3);
        Assert.Equal((1f, 1f), (w.Body.drag, w.Body.angularDrag));
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 200));
        w.Frames(3);
        // Leaving is expected to set these fixed values. They are not compared with what the car
        // had before it entered.
        Assert.Equal((0.1f, 1f), (w.Body.drag, w.Body.angularDrag));
    }

    /// <summary>
    /// The last two numbers are the angular drag inside the second and after it; -1 means the body
    /// must keep its original value. Where the marker does act, the value afterwards is fixed too,
    /// 0.01 for the player and 1 for an opponent.
    /// </summary>
    [Theory]
    [InlineData("PlayerStabliser", true, 50f, 0.01f)]
    [InlineData("OppentStabliser", false, 30f, 1f)]
    [InlineData("PlayerStabliser", false, -1f, -1f)]   // each stabiliser acts on its own kind of racer only
    [InlineData("OppentStabliser", true, -1f, -1f)]
    public void Stabilisers_raise_angular_drag_for_a_second(string name, bool player, float during, float after)
    {
        using var w = new RaceEventsWorld(opponents: 1);
        w.Start();
        var racer = player ? w.Player : w.Opponents.Single().gameObject;
        var body = racer.GetComponent<Rigidbody>()!;
        float original = body.angularDrag;
        RaceEventsWorld.Trigger(name + "_7", new Vector3(40, 1, 100), new Vector3(8, 4, 8));
        RaceEventsWorld.Put(racer, new Vector3(40, 0.6f, 100));
        w.Frames(3);
        Assert.Equal(during < 0 ? original : during, body.angularDrag);
        // Slightly more than the second the effect lasts, so the value is read after it has been
        // lifted.
        w.Seconds(1.1f);
        Assert.Equal(after < 0 ? original : after, body.angularDrag);
    }

    [Fact]
    public void The_opponent_angle_marker_freezes_rotation_for_a_second_and_zeroes_its_own_rotation()
    {
        using var w = new RaceEventsWorld(opponents: 1);
        w.Start();
        var op = w.Opponents.Single();
        var marker = RaceEventsWorld.Trigger("OppentAngle1", new Vector3(40, 1, 100), new Vector3(8, 4, 8));
        // Turned away first, because otherwise the reset to no rotation could not be seen.
        marker.transform.rotation = Quat.Euler(0, 30, 0);
        RaceEventsWorld.Put(op.gameObject, new Vector3(40, 0.6f, 100));
        w.Frames(3);
        var body = op.GetComponent<Rigidbody>()!;
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.constraints);
        Assert.Equal(Quaternion.Identity, marker.transform.rotation);
        w.Seconds(1.1f);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
    }

    [Fact]
    public void Opponent_markers_set_the_car_body_angle_and_hand_the_nitro_button_value_to_the_player_car()
    {
        using var w = new RaceEventsWorld(opponents: 1);
        w.Start();
        var op = w.Opponents.Single();
        var angle = RaceEventsWorld.Trigger("SetAngleAI_3", new Vector3(40, 1, 100), new Vector3(8, 4, 8)).AddComponent<SetToAngle>();
        angle.AiCar_angle = new Vector3(0f, 0f, 12f);
        RaceEventsWorld.Trigger("Nitro zone", new Vector3(-40, 1, 100), new Vector3(8, 4, 8), "NitroTrigger");
        // Fetched before the car touches the marker. The angle is expected on this inner body and
        // not on the car's root.
        var body = op.GetComponent<OpponentControl>()!.carBody!;
        RaceEventsWorld.Put(op.gameObject, new Vector3(40, 0.6f, 100));
        w.Frames(3);
        Assert.Equal(12f, body.localEulerAngles.Z, 2);
        var main = CarController.MainCar!;
        main.inputSource = CarInputSource.None;   // nothing else writes its boost input now
        // A value that is neither 0 nor 1, so the 1 read later can only come from the pressed
        // button. The opponent enters the zone, yet it is the player's car that changes.
        main.boostInput = 0.25f;
        w.Hud.nitroButton!.pressed = true;
        RaceEventsWorld.Put(op.gameObject, new Vector3(-40, 0.6f, 100));
        w.Frames(2);
        Assert.Equal(1f, main.boostInput);
        w.Hud.nitroButton.pressed = false;
    }

    [Fact]
    public void Camera_tilt_zones_tween_the_pitch_in_real_time_even_with_the_clock_stopped()
    {
        using var w = new RaceEventsWorld();
        w.Start();
        RaceEventsWorld.Trigger("CamTrig1_a", new Vector3(40, 1, 100), new Vector3(8, 4, 8));
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 100));
        w.Frames(2);
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 160));  // driven through
        // With the scaled clock at 0, only a tween that runs on real time can still move the
        // camera.
        Time.timeScale = 0f;
        w.Seconds(2.5f);
        float mid = RaceCamera.Instance!.pitchAngle;
        // After 2.5 s the pitch is on its way but has not arrived. A jump straight to -21 would
        // fall outside this range.
        Assert.InRange(mid, -19f, 0f);
        w.Seconds(3f);
        Assert.Equal(-21f, RaceCamera.Instance.pitchAngle, 2);
        Time.timeScale = 1f;
        RaceEventsWorld.Trigger("CamTrig2_a", new Vector3(-40, 1, 100), new Vector3(8, 4, 8));
        RaceEventsWorld.Put(w.Player, new Vector3(-40, 0.6f, 100));
        w.Frames(2);
        RaceEventsWorld.Put(w.Player, new Vector3(-40, 0.6f, 160));
        // The clock runs again and 5.5 s are enough for the whole tween, so only the end value of
        // 2 is checked.
        w.Seconds(5.5f);
        Assert.Equal(2f, RaceCamera.Instance.pitchAngle, 2);
    }

    [Fact]
    public void Finish_and_sign_markers_switch_their_objects_on()
    {
        using var w = new RaceEventsWorld();
        w.Start();
        // Starts as a hidden child of the car. The precomplete marker must show it, detach it and
        // move it to the position of the marker's own parent.
        var fx = new GameObject("FinishFx", w.Player.transform);
        fx.SetActive(false);
        w.Stats.FinishParticles = fx;
        var pre = RaceEventsWorld.Trigger("precomplete", new Vector3(40, 1, 100), new Vector3(8, 4, 8));
        var stand = new GameObject("Stand");
        stand.transform.position = new Vector3(90, 5, 120);
        // The marker has to keep its world position when it gets a parent, since the car is put at
        // x = 40 to reach it.
        pre.transform.SetParent(stand.transform);
        var fall = RaceEventsWorld.Trigger("fallObjBridge", new Vector3(-40, 1, 100), new Vector3(8, 4, 8));
        var piece = new GameObject("Piece", fall.transform);
        piece.SetActive(false);
        // Recognised by its tag, while the other three markers in this test go by name.
        RaceEventsWorld.Trigger("Sign", new Vector3(40, 1, 300), new Vector3(8, 4, 8), "500yards");
        var help = RaceEventsWorld.Trigger("HelpTrigger", new Vector3(-40, 1, 300), new Vector3(8, 4, 8));

        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 100));
        w.Frames(3);
        Assert.True(fx.activeSelf);
        Assert.Null(fx.transform.parent);
        Assert.Equal(new Vector3(90, 5, 120), fx.transform.position);
        RaceEventsWorld.Put(w.Player, new Vector3(-40, 0.6f, 100));
        w.Frames(3);
        Assert.True(piece.activeSelf);
        // Checked before the car reaches the sign, so that the later true is due to the sign.
        Assert.False(w.Hud.yards500image!.activeSelf);
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 300));
        w.Frames(3);
        Assert.True(w.Hud.yards500image.activeSelf);
        RaceEventsWorld.Put(w.Player, new Vector3(-40, 0.6f, 300));
        w.Frames(3);
        // This marker switches itself off once it has been entered.
        Assert.False(help.activeSelf);
    }

    [Fact]
    public void finiParticles_switches_the_camera_view_and_the_finish_music_on()
    {
        using var w = new RaceEventsWorld();
        w.Start();
        var level = new GameObject("Level").AddComponent<Leveldata_Ingame>();
        level.finishPartical = new GameObject("Confetti");
        level.finishPartical.SetActive(false);
        RaceEventsWorld.Trigger("finiParticles", new Vector3(40, 1, 100), new Vector3(8, 4, 8));
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 100));
        w.Frames(3);
        Assert.True(level.finishPartical.activeSelf);
        Assert.Equal(ViewMode.FirstPerson, RaceCamera.Instance!.mode);
        // The first music object gives way to the fourth, so the two should not sound together.
        Assert.False(w.Hud.BgSound[0].activeSelf);
        Assert.True(w.Hud.BgSound[3].activeSelf);
    }

    [Fact]
    public void A_hard_landing_zone_damps_a_fast_falling_car_for_a_moment()
    {
        using var w = new RaceEventsWorld();
        w.Start();
        // Remembered because this zone must restore the car's own values afterwards, where the
        // brake zone leaves fixed ones.
        float drag = w.Body.drag, angular = w.Body.angularDrag;
        RaceEventsWorld.Trigger("LandingZone", new Vector3(40, 10, 100), new Vector3(10, 4, 10), "Ground");
        // The zone spans y from 8 to 12, so a fall from 16 at 30 units a second reaches it in
        // roughly 0.13 s.
        RaceEventsWorld.Put(w.Player, new Vector3(40, 16f, 100), new Vector3(0, -30f, 0));
        Assert.True(w.RunUntil(() => w.Body.drag == 8f, 0.5f));
        Assert.Equal(100f, w.Body.angularDrag);
        w.Seconds(1.2f);
        Assert.Equal((drag, angular), (w.Body.drag, w.Body.angularDrag));

        // A slow one passes untouched.
        RaceEventsWorld.Put(w.Player, new Vector3(40, 16f, 100), new Vector3(0, -5f, 0));
        w.Seconds(0.6f);
        Assert.Equal(drag, w.Body.drag);
    }

    [Fact]
    public void Knocked_obstacles_are_cleared_four_seconds_after_the_player_hits_them()
    {
        using var w = new RaceEventsWorld();
        w.Start();
        var crate = new GameObject("Crate") { tag = "obstacles" };
        crate.transform.position = new Vector3(40, 0.6f, 110);
        crate.AddComponent<BoxCollider>().size = new Vector3(1.2f, 1.2f, 1.2f);
        crate.AddComponent<Rigidbody>().mass = 20f;
        var other = new GameObject("Wall");
        other.transform.position = new Vector3(-40, 1, 110);
        other.AddComponent<BoxCollider>().size = new Vector3(4, 2, 2);
        // The crate's near face is at z = 109.4, so the hit comes within the first second. The
        // crate must still exist then, and the 4 s that follow end later than four seconds after
        // the hit.
        RaceEventsWorld.Put(w.Player, new Vector3(40, 0.6f, 100), new Vector3(0, 0, 15));
        w.Seconds(1f);
        Assert.True(crate);
        w.Seconds(4f);
        // An engine object converts to false once it has been destroyed. The wall, untagged and 80
        // units away from the car's path, must stay.
        Assert.False(crate);
        Assert.True(other);
    }

    [Fact]
    public void The_finish_pile_sleeps_until_the_blast()
    {
        using var w = new RaceEventsWorld();
        // ToArray runs the query once. Left lazy, each later enumeration would create three more
        // balls.
        var balls = Enumerable.Range(0, 3).Select(i =>
        {
            var g = new GameObject("Ball" + i);
            g.transform.position = new Vector3(100 + i * 2, 5, 50);
            g.AddComponent<SphereCollider>();
            return g.AddComponent<Rigidbody>();
        }).ToArray();
        var pile = new GameObject("Pile").AddComponent<FinishObject>();
        // Handed over before the first frame, so that the pile knows its balls when it starts and
        // can hold them in the air.
        pile.AllBalls = balls;
        w.Seconds(1f);
        // Held at their starting height for a whole second, although nothing supports them.
        Assert.All(balls, b => Assert.Equal(5f, b.position.Y, 2));
        pile.AddBlast();
        w.Seconds(1f);
        Assert.All(balls, b => Assert.True(b.position.Y < 3f));
    }

    [Fact]
    public void The_front_trigger_takes_the_name_others_look_for()
    {
        using var w = new RaceEventsWorld();
        var front = new GameObject("FrontTrigger", w.Player.transform).AddComponent<Checkplayercollision>();
        // The renaming is expected when the component starts, so one frame has to pass before the
        // search by name.
        w.Frames(1);
        Assert.Same(front.gameObject, GameObject.Find("Playerfrontsidecollider"));
    }
}
