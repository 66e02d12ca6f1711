/*
 * Follows one racer's record through a race: nodes passed, laps, clocks, wrong-way and roof
 * checks, best times, checkpoints and the finish. Some tests build a full grid through the race
 * controller, while others use RacerWithOwnTarget to place the progress target themselves and
 * isolate one rule. Laps are finished by calling MakeComplete, so the finish line need not be
 * driven over. Time passes only through the scene's Frames and Seconds, so values set between two
 * calls stay exact.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Race;

public class StatisticsTests
{
    /// <summary>A racer whose progress target the test moves itself.</summary>
    static (Statistics stats, Transform target) RacerWithOwnTarget(string tag = "Player")
    {
        var car = new GameObject("Racer") { tag = tag };
        car.AddComponent<Rigidbody>().useGravity = false;
        var stats = car.AddComponent<Statistics>();
        var target = new GameObject("Target").transform;
        stats.target = target;
        return (stats, target);
    }

    /// <summary>
    /// Connects only the message text, which is the part the tests read; call it before the event
    /// whose message is expected.
    /// </summary>
    static RaceUI HudWithMessages()
    {
        var hud = new GameObject("Hud").AddComponent<RaceUI>();
        hud.racingUI.raceInfo = new GameObject("Info", hud.transform).AddComponent<Text>();
        return hud;
    }

    [Theory]
    [InlineData(31f, false)]
    [InlineData(30f, true)]
    public void A_node_counts_once_the_target_comes_within_30_units(float distance, bool passed)
    {
        using var scene = new RaceKitScene();
        var (stats, target) = RacerWithOwnTarget();
        target.position = new Vector3(0, 0, -distance);
        scene.Frames(2);
        Assert.Equal(passed, stats.passednodes[0]);
        Assert.Equal(passed ? 1 : 0, stats.currentNodeNumber);
        // The first node passed puts the respawn point on the last node.
        Assert.Same(passed ? scene.Route.GetChild(7) : scene.Route.GetChild(0), stats.lastPassedNode);
    }

    [Fact]
    public void A_lap_round_the_loop_passes_every_node_and_the_finish_ends_the_players_race()
    {
        using var scene = new RaceKitScene(slots: 1);
        scene.BuildGrid();
        var car = scene.Rm.player!;
        var stats = car.GetComponent<Statistics>()!;
        // The route has 8 nodes but 7 flags are kept; passing those 7 is what makes the lap
        // complete.
        Assert.Equal(7, stats.passednodes.Count);
        Assert.Equal("", stats.GetProgress());
        scene.Rm.StartRace();

        var route = new RouteCircuit(RouteCircuit.NodesOf(scene.Route));
        // The car spends several steps between two nodes, so this makes the progress check run
        // just once, at the first step with three nodes passed.
        int checkedAt = -1;
        // Stops short of the 800 units of the loop. The last step is 788, so completion ends near
        // 0.985 and can't roll over into a second lap.
        for (float d = 0; d < 790f; d += 2f)
        {
            var (p, dir) = route.At(d);
            car.transform.SetPositionAndRotation(p, Quat.LookRotation(dir));
            scene.Frames(1);
            if (checkedAt < 0 && stats.currentNodeNumber == 3)
            {
                checkedAt = 3;
                Assert.Equal("38", stats.GetProgress());   // 3 of 8 nodes: 37.5 rounds to the even 38
            }
        }
        Assert.All(stats.passednodes, Assert.True);
        Assert.True(stats.passedAllNodes);
        // After the last flagged node the number returns to 0, ready for the next lap.
        Assert.Equal(0, stats.currentNodeNumber);
        // The respawn node lags one behind: the seventh node passed has index 6, so the stored one
        // is 5. By the same rule the first node passed stores node 7.
        Assert.Same(scene.Route.GetChild(5), stats.lastPassedNode);
        Assert.False(stats.goingWrongway);
        var tracker = car.GetComponent<ProgressTracker>()!;
        Assert.InRange(tracker.raceCompletion, 0.95f, 1f);

        stats.MakeComplete();
        Assert.Equal(2, stats.lap);
        Assert.True(stats.finishedRace);
        Assert.True(stats.finishLineTriggered);
        // Finishing clears the flags for another lap and sets the lap clock to zero, so the time
        // shown in the results has to be taken before that reset.
        Assert.All(stats.passednodes, Assert.False);
        Assert.Equal(stats.currentLapTime, StaticVariables._fplayertime);
        Assert.True(scene.Rm.raceCompleted);
        Assert.Equal(0f, stats.lapTimeCounter);
    }

    [Fact]
    public void A_time_trial_goes_on_lap_after_lap_until_its_laps_are_done()
    {
        using var scene = new RaceKitScene(slots: 1, configure: rm => { rm._raceType = RaceManager.RaceType.TimeTrial; rm.totalLaps = 3; });
        StaticVariables._iLevelMode = 99;
        scene.BuildGrid();
        var stats = scene.Rm.player!.GetComponent<Statistics>()!;
        Assert.True(stats.infiniteLaps);
        scene.Rm.StartRace();
        scene.Seconds(1f);
        // The lap number starts at 1, so two completions bring it to 3 with the third lap still to
        // drive. The next call ends the race.
        stats.MakeComplete();
        stats.MakeComplete();
        Assert.Equal(3, stats.lap);
        Assert.False(stats.finishedRace);
        Assert.False(scene.Rm.raceCompleted);
        // A full second had run before, so a value below 0.1 shows that completing a lap restarts
        // the clock.
        Assert.True(stats.lapTimeCounter < 0.1f);
        stats.MakeComplete();
        Assert.True(stats.finishedRace);
        Assert.True(scene.Rm.raceCompleted);
    }

    [Theory]
    [InlineData(170f, 0.3f, true)]
    [InlineData(170f, 0.1f, false)]
    [InlineData(240f, 1f, false)]
    [InlineData(10f, 1f, false)]
    public void Going_the_wrong_way_needs_a_reversed_heading_at_speed_for_0_2_s(float yaw, float seconds, bool expected)
    {
        using var scene = new RaceKitScene();
        scene.BuildGrid();
        var (stats, target) = RacerWithOwnTarget();
        target.position = new Vector3(500, 0, 500);   // far from every node
        stats.transform.rotation = Quat.Euler(0, yaw, 0);
        var rb = stats.GetComponent<Rigidbody>()!;
        // The extra frame steps past the limit: 0.3 s gives 18 + 1 = 19 frames, and 0.1 s gives 7,
        // or about 0.12 s, still under 0.2.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f) + 1; i++)
        {
            // Set again each frame, so the car keeps moving at 5 units a second and the speed
            // condition holds throughout.
            rb.velocity = new Vector3(5, 0, 0);
            scene.Frames(1);
        }
        Assert.Equal(expected, stats.goingWrongway);
        // The plain difference from the route heading of 0 is kept, without folding it to the
        // shorter turn: a yaw of 240 gives 240, not 120.
        Assert.Equal(MathF.Abs(0f - yaw), stats.AbsVal, 1);
    }

    [Fact]
    public void Standing_still_against_the_route_is_not_the_wrong_way()
    {
        using var scene = new RaceKitScene();
        var (stats, target) = RacerWithOwnTarget();
        target.position = new Vector3(500, 0, 500);
        stats.transform.rotation = Quat.Euler(0, 180, 0);
        // Five times the 0.2 s that is enough for a moving car, so the missing speed alone keeps
        // the flag down.
        scene.Seconds(1f);
        Assert.False(stats.goingWrongway);
    }

    [Fact]
    public void Five_seconds_on_the_roof_put_the_car_5_units_above_its_last_node()
    {
        using var scene = new RaceKitScene();
        var (stats, target) = RacerWithOwnTarget();
        target.position = new Vector3(500, 0, 500);
        scene.Rm.StartRace();
        scene.Frames(1);
        stats.lastPassedNode = scene.Route.GetChild(2);
        // A roll of 180 degrees puts the car on its roof. Without gravity it neither falls nor
        // rolls back, so its position can be compared exactly.
        stats.transform.SetPositionAndRotation(new Vector3(3, 0, 190), Quat.Euler(0, 0, 180));
        scene.Seconds(4.9f);
        Assert.Equal(new Vector3(3, 0, 190), stats.transform.position);
        // 4.9 s and 0.2 s make 5.1 s, so the move must fall between the two checks. The timer is
        // back at 0 afterwards, or the car would be lifted again at once.
        scene.Seconds(0.2f);
        Assert.Equal(scene.Route.GetChild(2).position + new Vector3(0, 5, 0), stats.transform.position);
        Assert.Equal(0f, stats.reviveTimer);
    }

    [Fact]
    public void The_first_best_time_is_stored_and_only_a_faster_one_replaces_it()
    {
        using var scene = new RaceKitScene();
        GameDataHandler.Selected_level = 3;
        var hud = HudWithMessages();
        var (first, _) = RacerWithOwnTarget();
        scene.Frames(1);
        // Set straight before MakeComplete with no frame between, so the recorded time is exactly
        // this number.
        first.lapTimeCounter = 42f;
        first.MakeComplete();
        // The time is kept twice, as text for display and as a number. The text is minutes,
        // seconds and hundredths, so 30.5 s below becomes 00:30:50. The level number ends both
        // keys.
        Assert.Equal("00:42:00", Prefs.GetString("BestTimeCircuit3"));
        Assert.Equal(42f, Prefs.GetFloat("BestTimeFloatCircuit3"));
        Assert.Equal("New best time!", hud.racingUI.raceInfo!.text);
        Assert.Empty(hud.raceInfos);   // shown once, nothing queued
        Assert.Equal("00:42:00", first.bestLapTime);

        // A new racer has no best lap of its own, so its time has to be measured against the
        // stored one.
        var (slower, _) = RacerWithOwnTarget();
        scene.Frames(1);
        slower.lapTimeCounter = 50f;
        slower.MakeComplete();
        Assert.Equal(42f, Prefs.GetFloat("BestTimeFloatCircuit3"));
        Assert.Equal("00:42:00", Prefs.GetString("BestTimeCircuit3"));

        var (faster, _) = RacerWithOwnTarget();
        scene.Frames(1);
        faster.lapTimeCounter = 30.5f;
        faster.MakeComplete();
        Assert.Equal(30.5f, Prefs.GetFloat("BestTimeFloatCircuit3"));
        Assert.Equal("00:30:50", Prefs.GetString("BestTimeCircuit3"));
    }

    [Fact]
    public void Opponents_store_no_best_time()
    {
        using var scene = new RaceKitScene();
        var (op, _) = RacerWithOwnTarget("Opponent");
        scene.Frames(1);
        op.lapTimeCounter = 20f;
        op.MakeComplete();
        Assert.False(Prefs.HasKey("BestTimeFloatCircuit1"));
        // The opponent still keeps its best lap on itself; just the stored record is reserved for
        // the player.
        Assert.Equal(20f, op.bestLapCounter);
    }

    [Fact]
    public void Checkpoint_races_count_down_and_time_checkpoints_add_time()
    {
        using var scene = new RaceKitScene(slots: 2, configure: rm => { rm._raceType = RaceManager.RaceType.Checkpoints; rm.playerStartRank = 1; rm.totalRacers = 2; });
        StaticVariables._iLevelMode = 99;
        scene.Rm.opponentCars.Add(RaceKitScene.PlainCar("OpA", "Opponent"));
        scene.BuildGrid();
        var player = scene.Rm.player!.GetComponent<Statistics>()!;
        var op = GameObject.Find("opCar 1")!.GetComponent<Statistics>()!;
        // In this race type the lap clock starts full and runs down: 30 s at the grid, 27 after 3
        // s of racing.
        Assert.Equal(30f, player.lapTimeCounter);
        scene.Rm.StartRace();
        scene.Seconds(3f);
        Assert.Equal(27f, player.lapTimeCounter, 2);
        player.RegisterCheckpoint(CheckpointType.TimeCheckpoint, 15f);
        op.RegisterCheckpoint(CheckpointType.TimeCheckpoint, 15f);
        Assert.Equal(42f, player.lapTimeCounter, 2);
        // An opponent gains 10 s more than the player from the same checkpoint: 27 + 15 + 10 = 52,
        // against 27 + 15 = 42.
        Assert.Equal(52f, op.lapTimeCounter, 2);
        Assert.Equal(1, player.checkpoint);

        // A speed trap counts only in a speed-trap race.
        player.RegisterCheckpoint(CheckpointType.Speedtrap, 0f);
        Assert.Equal(0f, player.speedRecord);
        // Nothing counts once the racer is out.
        player.knockedOut = true;
        player.RegisterCheckpoint(CheckpointType.TimeCheckpoint, 15f);
        Assert.Equal(1, player.checkpoint);
    }

    [Fact]
    public void A_player_out_of_time_in_a_checkpoint_race_gets_the_time_out_offer_a_second_later()
    {
        using var scene = new RaceKitScene(slots: 2, configure: rm => { rm._raceType = RaceManager.RaceType.Checkpoints; rm.initialCheckpointTime = 1f; rm.playerStartRank = 1; rm.totalRacers = 2; });
        StaticVariables._iLevelMode = 99;
        scene.Rm.opponentCars.Add(RaceKitScene.PlainCar("OpA", "Opponent"));
        var hud = HudWithMessages();
        hud.FailWatch = new GameObject?[] { null, null, new GameObject("TimeOutOffer"), new GameObject("CrashOffer") };
        hud.FailWatch[2]!.SetActive(false);
        scene.BuildGrid();
        var player = scene.Rm.player!.GetComponent<Statistics>()!;
        var op = GameObject.Find("opCar 1")!.GetComponent<Statistics>()!;
        // Half the player's second, so the opponent runs out first and the two knockouts can be
        // told apart: at 0.55 s one is out, at 1.05 s both are.
        op.lapTimeCounter = 0.5f;
        // Raised beforehand so that the test can see the time-out clear it. The offer shown must
        // be the one for lost time at index 2, not the crash offer at index 3.
        RaceManager.IsCrashed = true;
        scene.Rm.StartRace();
        scene.Seconds(0.55f);
        Assert.True(op.knockedOut);                        // at once, through the controller
        Assert.False(player.knockedOut);
        scene.Seconds(0.5f);
        Assert.True(player.knockedOut);
        // Shown, or queued behind the opponent's knock-out message.
        Assert.Contains("TIME OUT! ", hud.raceInfos.Append(hud.racingUI.raceInfo!.text));
        Assert.Equal("TIME OUT!", scene.Rm.FailMsg);
        Assert.False(RaceManager.IsCrashed);
        Assert.False(hud.FailWatch[2]!.activeSelf);
        // The offer is still hidden when the knockout has just happened and must be up about a
        // second later.
        scene.Seconds(1.02f);
        Assert.True(hud.FailWatch[2]!.activeSelf);
    }

    [Fact]
    public void Running_out_of_time_against_the_clock_fails_the_level()
    {
        using var scene = new RaceKitScene(slots: 1, configure: rm => rm._raceType = RaceManager.RaceType.Raceagainttime);
        StaticVariables._iLevelMode = 99;
        var level = new GameObject("Level").AddComponent<Leveldata_Ingame>();
        // The level supplies the clock for this race type, so it has to exist with its time set
        // before the grid is built; the player then starts with these 2 s.
        level.targettime = 2f;
        level.Race_Type = Leveldata_Ingame.M_RaceType.timechallenege;
        scene.BuildGrid();
        var player = scene.Rm.player!.GetComponent<Statistics>()!;
        Assert.Equal(2f, player.lapTimeCounter);
        scene.Rm.StartRace();
        scene.Seconds(2.1f);
        Assert.True(player.finishedRace);
        Assert.True(StaticVariables._bLevelfail);
        Assert.False(StaticVariables._bLevelcomplete);
        Assert.Equal("TIME OUT!", scene.Rm.FailMsg);
        float frozen = player.totalTimeCounter;
        scene.Seconds(0.5f);
        // The total clock is compared for equality after another half second, so not even one more
        // frame may be added once the time is up.
        Assert.Equal(frozen, player.totalTimeCounter);   // the clocks stop with the race
    }

    [Fact]
    public void Releasing_L_completes_every_racer_and_the_player_wins()
    {
        using var scene = new RaceKitScene(slots: 2, configure: rm => { rm.playerStartRank = 1; rm.totalRacers = 2; });
        scene.Rm.opponentCars.Add(RaceKitScene.PlainCar("OpA", "Opponent"));
        scene.BuildGrid();
        scene.Rm.StartRace();
        // Starts as second, so the 1 expected below can come only from the forced finish.
        StaticVariables._iPlayerRank = 2;
        scene.Seconds(1f);
        DeveloperKeys.Enabled = true; // the instant finish is a developer key
        Input.Feed.SetKey(Key.L, true);
        scene.Frames(1);
        // The key is held for one frame and let go for the next, because the finish answers to the
        // release, not the press.
        Input.Feed.SetKey(Key.L, false);
        scene.Frames(1);
        var all = GameObject.FindObjectsOfType<Statistics>();
        Assert.Equal(2, all.Length);
        Assert.All(all, s => Assert.True(s.finishLineTriggered && s.finishedRace && s.passedAllNodes));
        Assert.Equal(1, StaticVariables._iPlayerRank);
        Assert.True(scene.Rm.raceCompleted);
        // Each racer stores its vehicle name under its own rank, which is where the results table
        // reads it; two racers sharing a rank would overwrite each other.
        foreach (var s in all) Assert.Equal(s.racerDetails.vehicleName, Prefs.GetString("results_AiRank" + s.rank));
    }

    [Fact]
    public void Player_and_AI_modes_swap_the_racers_controls()
    {
        using var scene = new RaceKitScene(slots: 1);
        scene.BuildGrid();
        var stats = scene.Rm.player!.GetComponent<Statistics>()!;
        // Switching modes enables one control and disables the other, so the two never drive the
        // car together.
        stats.AIMode();
        Assert.False(stats.GetComponent<PlayerControl>()!.enabled);
        Assert.True(stats.GetComponent<OpponentControl>()!.enabled);
        stats.PlayerMode();
        Assert.True(stats.GetComponent<PlayerControl>()!.enabled);
        Assert.False(stats.GetComponent<OpponentControl>()!.enabled);
    }

    [Fact]
    public void Each_racer_takes_the_next_progress_marker()
    {
        using var scene = new RaceKitScene(slots: 2, configure: rm => { rm.playerStartRank = 1; rm.totalRacers = 2; });
        scene.Rm.opponentCars.Add(RaceKitScene.PlainCar("OpA", "Opponent"));
        var hud = new GameObject("Hud").AddComponent<RaceUI>();
        hud.PercentageViewer = new[] { new GameObject("M0").AddComponent<FollowFillAmount>(), new GameObject("M1").AddComponent<FollowFillAmount>() };
        // Hidden at first, so a marker found active at the end was claimed by a racer.
        foreach (var m in hud.PercentageViewer) m.gameObject.SetActive(false);
        scene.BuildGrid();
        scene.Frames(1);
        var player = scene.Rm.player!.GetComponent<Statistics>()!;
        var op = GameObject.Find("opCar 1")!.GetComponent<Statistics>()!;
        // Id is a static counter that moves on with each marker taken: two racers leave it at 2,
        // and they must hold different markers.
        Assert.Equal(2, RaceManager.Id);
        Assert.NotSame(player.myViewer, op.myViewer);
        Assert.All(hud.PercentageViewer, m => Assert.True(m.gameObject.activeSelf));
    }

    [Fact]
    public void Without_a_race_controller_the_statistics_switch_off()
    {
        using var bare = new BareWorld();
        // The controller is reached through static state, so it is cleared first; one left from an
        // earlier scene would keep the statistics enabled.
        RaceManager.ResetStatics();
        var stats = new GameObject("Lonely").AddComponent<Statistics>();
        bare.Frames(1);
        Assert.False(stats.enabled);
    }
}
