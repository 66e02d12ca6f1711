/*
 * Exercises the parts around a race: ranking, route progress, stored preferences, the wallet,
 * drift points, replay, ghost laps, opponent control and name labels. Tests that need a route and
 * a race controller open a RaceKitScene, and the rest use a BareWorld or a plain object. Racers
 * come mostly from RacerAt and are moved by writing their position, after which frames or seconds
 * are run so that the components can react. Expected values lean on a loop 800 units long, 60
 * frames a second and a physics step of 0.02 s.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Race;

public class RacingKitTests
{
    /// <summary>
    /// Builds the least a racer needs to be ranked: a tagged object with Statistics, and a
    /// ProgressTracker that turns its position into progress. There is no body or controller, so it
    /// stays where the test puts it.
    /// </summary>
    static Statistics RacerAt(Vector3 position, string tag, string name)
    {
        var car = new GameObject(name) { tag = tag };
        car.transform.position = position;
        var stats = car.AddComponent<Statistics>();
        car.AddComponent<ProgressTracker>();
        return stats;
    }

    [Fact]
    public void The_rank_manager_orders_racers_by_how_far_round_the_loop_they_are()
    {
        using var scene = new RaceKitScene(slots: 0);
        // The loop first runs 200 units along +Z from the origin and then turns to +X, so these
        // three stand about 20, 300 and 150 units round it. The racers are made out of order so
        // that creation order can't pass for rank.
        var back = RacerAt(new Vector3(1, 0, 20), "Opponent", "Back");
        var front = RacerAt(new Vector3(100, 0, 201), "Player", "Front");
        var middle = RacerAt(new Vector3(0, 0, 150), "Opponent", "Middle");
        var ranks = new GameObject("Ranks").AddComponent<RankManager>();
        scene.Frames(1);
        // Counts are refreshed by hand after the first frame, so the totals can be read without
        // waiting for the manager's own timing.
        ranks.RefreshRacerCount();
        Assert.Equal(3, ranks.totalRacers);
        Assert.Equal(3, ranks.currentRacers);
        scene.Seconds(0.15f);   // first rank write after 0.1 s
        Assert.Equal((1, 2, 3), (front.rank, middle.rank, back.rank));
        Assert.Same(front, ranks.RacerAt(0));
        Assert.Same(back, ranks.RacerAt(2));
        // Positions count from 0, so with three racers index 3 is one past the end and gives null
        // instead of throwing.
        Assert.Null(ranks.RacerAt(3));

        // The back car overtakes everyone; ranks follow within half a second.
        back.transform.position = new Vector3(150, 0, 200);
        scene.Seconds(0.55f);
        Assert.Equal((1, 2, 3), (back.rank, front.rank, middle.rank));

        // A knocked-out racer leaves the ranking but is still counted in the scene.
        middle.knockedOut = true;
        ranks.RefreshRacerCount();
        Assert.Equal((3, 2), (ranks.totalRacers, ranks.currentRacers));
    }

    [Fact]
    public void A_knocked_out_racer_places_behind_every_racer_still_in_and_no_place_is_shared()
    {
        using var scene = new RaceKitScene(slots: 0);
        var first = RacerAt(new Vector3(100, 0, 201), "Opponent", "First");
        var you = RacerAt(new Vector3(0, 0, 150), "Player", "You");
        var third = RacerAt(new Vector3(1, 0, 100), "Opponent", "Third");
        var last = RacerAt(new Vector3(1, 0, 20), "Opponent", "Last");
        var ranks = new GameObject("Ranks").AddComponent<RankManager>();
        scene.Frames(1);
        ranks.RefreshRacerCount();
        scene.Seconds(0.15f);
        Assert.Equal((1, 2, 3, 4), (first.rank, you.rank, third.rank, last.rank));

        // The player times out in second place: the two behind move up, the player drops behind them.
        you.knockedOut = true;
        ranks.RefreshRacerCount();
        scene.Seconds(0.55f);
        Assert.Equal((1, 2, 3, 4), (first.rank, third.rank, last.rank, you.rank));

        // A second knockout places just behind those still in, ahead of the first one out.
        first.knockedOut = true;
        ranks.RefreshRacerCount();
        scene.Seconds(0.55f);
        Assert.Equal((1, 2, 3, 4), (third.rank, last.rank, first.rank, you.rank));
    }

    [Fact]
    public void Completion_keeps_growing_over_laps_and_a_grid_behind_the_line_starts_below_zero()
    {
        using var scene = new RaceKitScene(slots: 0);
        // Measured round the loop this spot is about 750 of 800 units, which would read as 0.94 of
        // a lap. The tracker has to take it as roughly -50/800 = -0.06, or a car on the grid would
        // lead by almost a lap.
        var car = RacerAt(new Vector3(50, 0, -5), "Player", "Car");   // behind node 0, on the closing leg
        var tracker = car.GetComponent<ProgressTracker>()!;
        scene.Frames(1);
        Assert.True(tracker.raceCompletion < 0f);
        // A second circuit built from the same nodes gives the test its own positions to compare
        // with. At takes distances beyond one lap, so 1700 means two laps and 100 units.
        var route = new RouteCircuit(RouteCircuit.NodesOf(scene.Route));
        float last = tracker.raceCompletion;
        // The car advances 5 units a frame, so progress is followed in small steps over two lap
        // joins, at 800 and 1600. A tracker that wrapped there would fall by a whole lap and fail
        // the check below.
        for (float d = 0; d <= 1700f; d += 5f)
        {
            car.transform.position = route.At(d).point;
            scene.Frames(1);
            // The 1e-4 leaves room for float rounding between neighbouring steps.
            Assert.True(tracker.raceCompletion >= last - 1e-4f, $"completion fell at {d}");
            last = tracker.raceCompletion;
        }
        // 1700/800 = 2.125, so completion counts whole laps as well as the part of the current
        // one.
        Assert.Equal(1700f / 800f, tracker.raceCompletion, 2);
        // The target runs ahead of the car along the route, facing along it.
        var (ahead, dir) = route.At(1700f + tracker.lookAhead);
        Assert.True(Vector3.Distance(ahead, tracker.target!.position) < 0.01f);
        Assert.True(Vector3.Dot(tracker.target.forward, dir) > 0.999f);
    }

    /// <summary>
    /// The racer is alone, so ranking by distance would give 1 in each case; a 2, 3 or 4 can come
    /// only from the points. The 10000 row shows that a score of exactly that much still earns
    /// first place.
    /// </summary>
    [Theory]
    [InlineData(12000f, 1)]
    [InlineData(10000f, 1)]
    [InlineData(5000f, 2)]
    [InlineData(1500f, 3)]
    [InlineData(10f, 4)]
    public void In_a_drift_race_the_rank_is_the_medal_of_the_drift_points(float points, int expected)
    {
        using var scene = new RaceKitScene(slots: 0, configure: rm => rm._raceType = RaceManager.RaceType.Drift);
        StaticVariables._iLevelMode = 99;
        var racer = RacerAt(new Vector3(0, 0, 50), "Player", "Drifter");
        racer.gameObject.AddComponent<DriftPointController>().totalDriftPoints = points;
        var ranks = new GameObject("Ranks").AddComponent<RankManager>();
        scene.Frames(1);
        ranks.RefreshRacerCount();
        scene.Seconds(0.2f);
        Assert.Equal(expected, racer.rank);
    }

    [Fact]
    public void The_preference_loader_copies_the_stored_race_choices()
    {
        using var scene = new RaceKitScene();
        // The preference holds just the car's name; the loader has to find the template under the
        // PlayerVehicles folder, so it is registered there first.
        Resources.RegisterTemplate("PlayerVehicles/KitCar", () => new GameObject("KitCar") { tag = "Player" });
        Prefs.SetString("PlayerVehicle", "KitCar");
        Prefs.SetString("PlayerName", "Zed");
        Prefs.SetInt("Laps", 3);
        Prefs.SetInt("Opponents", 4);
        Prefs.SetString("AiDifficulty", "Hard");
        Prefs.SetString("RaceType", "LapKnockout");
        var loader = new GameObject("Loader").AddComponent<RacePreferenceLoader>();
        loader.LoadRacePreferences(scene.Rm);
        Assert.Equal("KitCar", scene.Rm.playerCar!.name);
        Assert.Equal("Zed", scene.Rm.playerName);
        Assert.Equal(3, scene.Rm.totalLaps);
        // The stored number counts opponents, and the player is added: 4 + 1 = 5.
        Assert.Equal(5, scene.Rm.totalRacers);
        Assert.Equal(AIDifficulty.Hard, scene.Rm.aiDifficulty);
        Assert.Equal(RaceManager.RaceType.LapKnockout, scene.Rm._raceType);

        // Unknown names and an empty player name change nothing.
        Prefs.SetString("AiDifficulty", "Custom");
        Prefs.SetString("RaceType", "Bosslevel");
        Prefs.SetString("PlayerName", "");
        loader.LoadRacePreferences(scene.Rm);
        Assert.Equal(AIDifficulty.Hard, scene.Rm.aiDifficulty);
        Assert.Equal(RaceManager.RaceType.LapKnockout, scene.Rm._raceType);
        Assert.Equal("Zed", scene.Rm.playerName);
    }

    [Fact]
    public void Absent_preference_keys_leave_the_controller_alone_and_a_missing_loader_is_a_warning()
    {
        // Asks for stored preferences while the scene has no loader, which must end in a warning
        // and not stop the controller. The 2 laps are set so that an overwrite by a default would
        // show.
        using var scene = new RaceKitScene(configure: rm => { rm.loadRacePreferences = true; rm.totalLaps = 2; });
        var car = scene.Rm.playerCar;
        scene.Frames(15);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("race-preference loader"));
        // Now a loader exists but none of its keys has been stored, so each field has to keep the
        // value the controller already had.
        new GameObject("Loader").AddComponent<RacePreferenceLoader>().LoadRacePreferences(scene.Rm);
        Assert.Same(car, scene.Rm.playerCar);
        Assert.Equal(2, scene.Rm.totalLaps);
        Assert.Equal(AIDifficulty.Custom, scene.Rm.aiDifficulty);
    }

    [Fact]
    public void The_kit_wallet_starts_at_100000_and_holds_its_range()
    {
        using var bare = new BareWorld();
        Assert.Equal(100000, KitWallet.Currency);
        KitWallet.AddCurrency(-100);
        Assert.Equal(99900, Prefs.GetInt("Currency"));
        // 99900 + 2147483647 doesn't fit in an int and would wrap to a negative balance; the
        // wallet stops at the largest int instead.
        KitWallet.AddCurrency(int.MaxValue);
        Assert.Equal(int.MaxValue, KitWallet.Currency);
    }

    [Fact]
    public void Drift_points_grow_with_the_slide_bank_after_a_pause_and_are_lost_on_a_hit()
    {
        using var bare = new BareWorld();
        // Step is called directly with the ground contact, speed in km/h, slide angle and time
        // step, so no car or physics has to run and the sums are exact.
        var drift = new GameObject("Car").AddComponent<DriftPointController>();
        for (int i = 0; i < 50; i++) drift.Step(true, 100f, 45f, 0.02f);   // 1 s at 45° and 100 km/h
        Assert.True(drift.isDrifting);
        // 50 steps of 0.02 s make 1 s, worth 300 points at this speed and angle, or 6 a step.
        Assert.Equal(300f, drift.currentDriftPoints, 1);
        Assert.Equal(1, drift.driftMultiplier);
        for (int i = 0; i < 75; i++) drift.Step(true, 100f, 45f, 0.02f);  // 2.5 s in all: multiplier 2
        Assert.Equal(2, drift.driftMultiplier);
        for (int i = 0; i < 40; i++) drift.Step(true, 100f, 0f, 0.02f);   // straight for 0.8 s: banked
        Assert.False(drift.isDrifting);
        // 125 steps of 6 points make 750, and banking applies the multiplier reached: 750 * 2 =
        // 1500. The straight 0.8 s adds nothing to the points, nor to the longest drift below.
        Assert.Equal(MathF.Round(750f * 2), drift.totalDriftPoints, 0);
        Assert.Equal(2.5f, drift.longestDrift, 2);

        for (int i = 0; i < 50; i++) drift.Step(false, 100f, 45f, 0.02f); // airborne: no drift
        Assert.False(drift.isDrifting);
        for (int i = 0; i < 50; i++) drift.Step(true, 10f, 45f, 0.02f);   // too slow
        Assert.False(drift.isDrifting);
        for (int i = 0; i < 50; i++) drift.Step(true, 100f, 45f, 0.02f);
        // The last second earned about 300 unbanked points. Ending with false throws them away, so
        // the total stays at 1500.
        drift.EndDrift(false);
        Assert.Equal(1500f, drift.totalDriftPoints, 0);
    }

    [Fact]
    public void The_pose_buffer_keeps_the_newest_poses()
    {
        var buffer = new PoseBuffer(3);
        for (int i = 0; i < 5; i++) buffer.Add(new RacerPose(new Vector3(i, 0, 0), Quaternion.Identity));
        Assert.Equal(3, buffer.Count);
        // Five poses go into three places, so 0 and 1 are pushed out. The list comes back oldest
        // first, which playback depends on for its direction.
        Assert.Equal(new[] { 2f, 3f, 4f }, buffer.ToList().Select(p => p.position.X));
    }

    [Fact]
    public void The_replay_records_every_racer_within_its_limit_and_plays_it_back()
    {
        using var scene = new RaceKitScene(slots: 0);
        var car = RacerAt(new Vector3(0, 0, 10), "Player", "Car");
        var replay = scene.Rm.gameObject.AddComponent<ReplayManager>();
        replay.maxSeconds = 0.5f;   // 25 physics steps
        scene.Frames(1);
        replay.StartRecording();
        // 60 frames last 1 s, or about 50 physics steps, twice what the buffer may hold. The car
        // moves 1 unit a frame, so its Z tells when a pose was recorded.
        for (int i = 0; i < 60; i++)
        {
            car.transform.position = new Vector3(0, 0, 10 + i);
            scene.Frames(1);
        }
        replay.StopRecording();
        Assert.Single(replay.recordedRacers);
        Assert.Equal(25, replay.recordedFrames);
        replay.SetPlaying();
        scene.Frames(3);
        Assert.True(replay.isPlaying);
        // The last pose is near Z 69 and the kept half second covers 30 frames, so playback starts
        // around 39 or 40. Three frames of playback move it a few units on.
        Assert.InRange(car.transform.position.Z, 39f, 46f);   // the start of the newest half second
        // One second is longer than the 0.5 s recorded, so playback runs out and has to stop by
        // itself with progress at exactly 1.
        scene.Seconds(1f);
        Assert.False(replay.isPlaying);
        Assert.Equal(1f, replay.ReplayProgress);
    }

    [Fact]
    public void The_ghost_recorder_keeps_a_cached_lap_for_the_ghost()
    {
        using var scene = new RaceKitScene(slots: 0);
        var car = RacerAt(new Vector3(0, 0, 10), "Player", "Car");
        var recorder = car.gameObject.AddComponent<GhostRecorder>();
        scene.Frames(1);
        scene.Rm.StartRace();
        scene.Seconds(0.5f);
        int frames = recorder.currentLap!.Count;
        // 0.5 s at 0.02 s a step gives 25 poses; one more or less is allowed for where the physics
        // steps fall against the frames.
        Assert.InRange(frames, 24, 26);
        recorder.CacheCurrentLap();
        // Clearing the running lap must leave the cached one whole, so the cache can't share its
        // storage with currentLap.
        recorder.ClearValues();
        Assert.Equal(0, recorder.currentLap.Count);
        Assert.Equal(frames, recorder.cachedLap.Count);
        recorder.RestoreCachedLap();
        Assert.Equal(frames, recorder.currentLap.Count);
    }

    [Fact]
    public void Opponent_control_drives_with_the_AI_and_stops_the_car_on_request()
    {
        using var scene = new RaceKitScene(slots: 0);
        var car = World.BuildTemplate(() =>
        {
            var g = new GameObject("AiCar") { tag = "Opponent" };
            g.AddComponent<Rigidbody>().useGravity = false;
            g.AddComponent<Skyvault.Platform.Vehicles.CarController>();
            return g;
        });
        // The car is copied from a template, so the control has to work on an instantiated object
        // that already carries its CarController.
        var copy = EngineObject.Instantiate(car);
        var controller = copy.GetComponent<Skyvault.Platform.Vehicles.CarController>()!;
        // No frame runs before the checks: adding the component is enough to switch the car to AI
        // input and provide an AIDriver that follows the scene's route.
        copy.AddComponent<OpponentControl>();
        Assert.Equal(Skyvault.Platform.Vehicles.CarInputSource.AI, controller.inputSource);
        Assert.Same(scene.Route, copy.GetComponent<Skyvault.Platform.Vehicles.AIDriver>()!.waypointContainer);
        copy.AddComponent<Statistics>();
        scene.Frames(1);
        scene.Rm.DisableRacerInput(copy);
        Assert.False(copy.GetComponent<OpponentControl>()!.enabled);
        Assert.True(copy.GetComponent<Statistics>()!.finishedRace);
        Assert.Equal(Skyvault.Platform.Vehicles.CarInputSource.None, controller.inputSource);
        // The component is already disabled here, but its repeated or delayed call stays
        // scheduled; that call still has to bring the car to rest and must be gone after 1.6 s.
        Assert.True(copy.GetComponent<OpponentControl>()!.IsInvoking("stopMovement"));
        scene.Seconds(1.6f);
        Assert.False(copy.GetComponent<OpponentControl>()!.IsInvoking("stopMovement"));
    }

    [Fact]
    public void The_racer_names_resource_has_plenty_of_distinct_names()
    {
        using var bare = new BareWorld();
        RacingKitContent.Register();
        var lines = Resources.LoadText("RacerNames")!.Split('\n');
        Assert.True(lines.Length >= 40);
        Assert.Equal(lines.Length, lines.Distinct().Count());
        // The text is split on line ends, so a trailing newline would add an empty entry and fail
        // here; a racer could otherwise be given a blank name.
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l)));
    }

    [Fact]
    public void A_racer_name_label_follows_its_racer_and_is_found_by_it()
    {
        using var scene = new RaceKitScene(slots: 0);
        var racer = RacerAt(new Vector3(5, 0, 5), "Opponent", "Op");
        racer.racerDetails.racerName = "Nova Quinn";
        var label = EngineObject.Instantiate(Resources.LoadTemplate(RacingKitContent.RacerNameLabelPath)!).GetComponent<RacerName>()!;
        label.Initialize(racer);
        Assert.Same(label, RacerName.Of(racer.transform));
        racer.transform.position = new Vector3(20, 0, 30);
        scene.Frames(1);
        // The label isn't a child of the racer; it copies the position and adds 2.4 upwards in its
        // own update, so one frame has to run first.
        Assert.Equal(new Vector3(20, 2.4f, 30), label.transform.position);
        Assert.Equal("Nova Quinn", label.GetComponent<TextMesh3D>()!.text);
        EngineObject.Destroy(racer.gameObject);
        // Two frames leave time for the racer's destruction and then for the label's own removal.
        scene.Frames(2);
        // The variable still holds a reference, so this works through the engine's own ==
        // operator, which treats a destroyed object as null. Assert.Null would look at the bare
        // reference and fail.
        Assert.True(label == null);   // the label goes with its racer
    }
}
