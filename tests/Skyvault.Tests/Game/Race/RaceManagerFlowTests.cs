/*
 * Checks the race manager one behaviour at a time on a small RaceKitScene: countdown, start,
 * pause, knockout, result, rewards, respawn, ghost and background sound. A test usually sets the
 * rules and any HUD first, calls BuildGrid so that a player car exists, then calls StartRace and
 * steps time with Frames or Seconds. Delayed effects are bracketed by one check just before they
 * are due and one just after. Outcomes also land in statics, such as StaticVariables and
 * RaceManager.SkipCountDown, and in Prefs, so values a test depends on are set before the call
 * that reads them.
 */
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Race;

public class RaceManagerFlowTests
{
    /// <summary>A HUD with just a countdown text.</summary>
    static Text AddCountdownHud()
    {
        var hud = new GameObject("Hud").AddComponent<RaceUI>();
        var text = new GameObject("Countdown", hud.transform).AddComponent<Text>();
        hud.racingUI.countdown = text;
        return text;
    }

    /// <summary>Runs the countdown and notes when each text first shows and when the race starts (seconds after the call).</summary>
    static (Dictionary<string, float> texts, float started) RunCountdown(RaceKitScene scene, Text text, float maxSeconds)
    {
        var seen = new Dictionary<string, float>();
        // -1 means not started; it stays that way if the race has not begun within maxSeconds,
        // counted as 60 frames per second.
        float t0 = Time.time, started = -1f;
        scene.Rm.StartCoroutine(scene.Rm.Countdown(0f));
        for (int i = 0; i < maxSeconds * 60 && started < 0f; i++)
        {
            scene.Frames(1);
            // Only the first sighting of a text is timed. Nothing is removed from the dictionary,
            // so its keys come out in the order the texts appeared, which the tests compare
            // against.
            if (text.text.Length > 0 && !seen.ContainsKey(text.text)) seen[text.text] = Time.time - t0;
            if (scene.Rm.raceStarted) started = Time.time - t0;
        }
        return (seen, started);
    }

    [Fact]
    public void The_countdown_shows_3_READY_SET_two_seconds_apart_and_starts_just_after_7_s()
    {
        using var scene = new RaceKitScene();
        var text = AddCountdownHud();
        scene.BuildGrid();
        var (seen, started) = RunCountdown(scene, text, 10f);
        // "GO!" is missing from the list because it is already cleared when the frame ends and the
        // text is sampled.
        Assert.Equal(new[] { "3", "READY!", "SET!" }, seen.Keys);
        Assert.Equal(1f, seen["3"], 0.02f);
        Assert.Equal(3f, seen["READY!"], 0.02f);
        Assert.Equal(5f, seen["SET!"], 0.02f);
        // There is one second of lead-in and then two for each number, so 1 + 3 * 2 = 7 s. The
        // start is only noticed at a frame's end, so it may show up to one frame late.
        Assert.InRange(started, 7f, 7f + 1f / 60f + 1e-3f);
        Assert.Equal("", text.text);   // "GO!" is cleared in the same step
        Assert.Equal(RaceManager.RaceState.Racing, scene.Rm._raceState);
    }

    [Fact]
    public void Counting_down_from_5_shows_nothing_for_5_and_4()
    {
        // From 5 the race starts at 1 + 5 * 2 = 11 s. The steps for 5 and 4 still take their two
        // seconds each, which moves "3" to 5 s and "SET!" to 9 s.
        using var scene = new RaceKitScene(configure: rm => rm.countdownFrom = 5);
        var text = AddCountdownHud();
        scene.BuildGrid();
        var (seen, started) = RunCountdown(scene, text, 14f);
        Assert.Equal(new[] { "3", "READY!", "SET!" }, seen.Keys);
        Assert.Equal(5f, seen["3"], 0.02f);
        Assert.Equal(9f, seen["SET!"], 0.02f);
        Assert.InRange(started, 11f, 11f + 1f / 60f + 1e-3f);
    }

    [Fact]
    public void The_M_key_skips_the_countdown_and_every_later_countdown_takes_1_s()
    {
        using (var scene = new RaceKitScene())
        {
            AddCountdownHud();
            scene.BuildGrid();
            scene.Rm.StartCoroutine(scene.Rm.Countdown(0f));
            // Stops after the first text, which shows at 1 s, and before the next one at 3 s.
            scene.Seconds(1.5f);
            Input.Feed.SetKey(Key.M, true);
            scene.Frames(1);
            Input.Feed.SetKey(Key.M, false);
            Assert.True(RaceManager.SkipCountDown);
            Assert.False(scene.Rm.raceStarted);
            // The key sets the flag at once, but the start comes a little later: the race runs by
            // about 2.04 s instead of 7 s.
            scene.Seconds(0.52f);
            Assert.True(scene.Rm.raceStarted);
        }
        // A later race in the same process: the skip stays set.
        RaceManager.ResetStatics();
        var bare = new RaceKitScene();
        try
        {
            // Set after ResetStatics and the new scene, so neither can change it before the
            // countdown reads it. Only the first second of the countdown is then left.
            RaceManager.SkipCountDown = true;
            var text = AddCountdownHud();
            bare.BuildGrid();
            var (_, started) = RunCountdown(bare, text, 3f);
            Assert.Equal(1f, started, 0.02f);
        }
        finally { bare.Dispose(); }
    }

    [Fact]
    public void The_M_key_outside_a_countdown_does_nothing()
    {
        using var scene = new RaceKitScene();
        scene.BuildGrid();
        // The grid is built but no Countdown coroutine is running, so the key must change neither
        // the skip flag nor the race.
        Input.Feed.SetKey(Key.M, true);
        scene.Frames(2);
        Assert.False(RaceManager.SkipCountDown);
        Assert.False(scene.Rm.raceStarted);
    }

    [Fact]
    public void StartRace_makes_the_player_controllable_and_raises_the_race_begin_event()
    {
        using var scene = new RaceKitScene();
        // The player car needs a CarController for canControl to be checked. The template has to
        // be in place before BuildGrid, which makes the player from it.
        var template = World.BuildTemplate(() =>
        {
            var g = new GameObject("DrivenCar") { tag = "Player" };
            g.AddComponent<Rigidbody>().useGravity = false;
            g.AddComponent<Skyvault.Platform.Vehicles.CarController>();
            return g;
        });
        scene.Rm.playerCar = template;
        int raised = 0;
        // Kept in a variable so the same delegate can be taken off the static event at the end; a
        // handler left there would still be called by later races.
        RaceManager.raceBegin handler = () => raised++;
        RaceManager.raceBeginEvent += handler;
        scene.BuildGrid();
        var car = scene.Rm.player!.GetComponent<Skyvault.Platform.Vehicles.CarController>()!;
        Assert.False(car.canControl);
        scene.Rm.StartRace();
        Assert.True(car.canControl);
        Assert.Equal(1, raised);
        Assert.False(scene.Rm.CheckPlayerCarRegeneratornow);
        // The regenerator check stays off at the start and comes on about 3 s into the race.
        scene.Seconds(3.05f);
        Assert.True(scene.Rm.CheckPlayerCarRegeneratornow);
        RaceManager.raceBeginEvent -= handler;
    }

    /// <summary>
    /// The third place still wins and the fourth is the first to fail.
    /// </summary>
    [Theory]
    [InlineData(4, RaceManager.RaceState.fail, false, true)]
    [InlineData(3, RaceManager.RaceState.Complete, true, false)]
    [InlineData(1, RaceManager.RaceState.Complete, true, false)]
    public void EndRace_decides_by_the_players_position_after_5_s(int position, RaceManager.RaceState final, bool complete, bool fail)
    {
        using var scene = new RaceKitScene();
        scene.BuildGrid();
        scene.Rm.StartRace();
        // The rank is given both in the static and as the argument, and the two have to agree.
        StaticVariables._iPlayerRank = position;
        scene.Rm.EndRace(position);
        Assert.True(scene.Rm.raceCompleted);
        Assert.True(RaceManager.IsCompletedRace);
        // The level flags are decided inside EndRace itself; only _raceState waits for the 5 s.
        Assert.Equal((complete, fail), (StaticVariables._bLevelcomplete, StaticVariables._bLevelfail));
        // 4.9 s is just short of the delay, and the further 0.15 s makes 5.05 s, just past it. In
        // between, the player's car is held back by a drag of 10.
        scene.Seconds(4.9f);
        Assert.Equal(RaceManager.RaceState.Racing, scene.Rm._raceState);
        Assert.Equal(10f, scene.Rm.player!.GetComponent<Rigidbody>()!.drag);
        scene.Seconds(0.15f);
        Assert.Equal(final, scene.Rm._raceState);
    }

    /// <summary>
    /// The player is ranked first in both rows, so only the speed decides: 180.5 against 200 fails,
    /// while exactly 200 is enough.
    /// </summary>
    [Theory]
    [InlineData(180.5f, 200, false)]
    [InlineData(200f, 200, true)]
    public void A_speed_trap_finish_needs_the_target_speed(float record, int target, bool won)
    {
        using var scene = new RaceKitScene(configure: rm => rm._raceType = RaceManager.RaceType.SpeedTrap);
        StaticVariables._iLevelMode = 99;
        new GameObject("Level").AddComponent<Leveldata_Ingame>().SpeedTarget = target;
        Prefs.SetString("SelectedMode", "SpeedTrap");
        scene.BuildGrid();
        scene.Rm.player!.GetComponent<Statistics>()!.speedRecord = record;
        StaticVariables._iPlayerRank = 1;
        scene.Rm.EndRace(1);
        Assert.Equal(won, StaticVariables._bLevelcomplete);
        Assert.Equal(!won, StaticVariables._bLevelfail);
        // After a win the message is the word "null" as text, not a null reference.
        if (won) Assert.Equal("null", scene.Rm.FailMsg);
        else Assert.Equal("Reach speed record 200 to win the race \n speed trap :180.5/200", scene.Rm.FailMsg);
        scene.Seconds(5.1f);
        Assert.Equal(won ? RaceManager.RaceState.Complete : RaceManager.RaceState.fail, scene.Rm._raceState);
    }

    [Fact]
    public void Position_rewards_go_into_the_kit_wallet_and_unlock_keys_once()
    {
        using var scene = new RaceKitScene();
        // The list starts at index 0 and positions start at 1, so this entry belongs to the winner
        // and the next to second place.
        scene.Rm.raceRewards.Add(new RaceRewards { currency = 2500, vehicleUnlock = "Unlock_Car7", trackUnlock = "" });
        scene.Rm.raceRewards.Add(new RaceRewards { currency = 0, vehicleUnlock = "", trackUnlock = "Unlock_Track2" });
        Assert.Equal(100000, KitWallet.Currency);

        scene.Rm.CalculateRaceRewards(1);
        Assert.Equal(102500, Prefs.GetInt("Currency"));
        Assert.Equal(1, Prefs.GetInt("Unlock_Car7"));

        // 5 serves as a marker: a reward that wrote the key again would turn it back into 1. The
        // money, by contrast, is paid on each call, so 102500 becomes 105000.
        Prefs.SetInt("Unlock_Car7", 5);
        scene.Rm.CalculateRaceRewards(1);
        Assert.Equal(105000, Prefs.GetInt("Currency"));
        Assert.Equal(5, Prefs.GetInt("Unlock_Car7"));   // present keys are left alone

        scene.Rm.CalculateRaceRewards(2);
        Assert.Equal(105000, Prefs.GetInt("Currency"));
        Assert.Equal(1, Prefs.GetInt("Unlock_Track2"));

        // Positions 3 and 0 would mean index 2 and -1 in a list of two; both must be passed over
        // without an exception or a payment.
        scene.Rm.CalculateRaceRewards(3);   // beyond the list
        scene.Rm.CalculateRaceRewards(0);   // no position
        Assert.Equal(105000, Prefs.GetInt("Currency"));
    }

    [Fact]
    public void A_paused_race_stands_still_until_it_is_resumed()
    {
        using var scene = new RaceKitScene();
        scene.BuildGrid();
        scene.Rm.StartRace();
        scene.Rm.PauseRace();
        Assert.Equal(RaceManager.RaceState.Paused, scene.Rm._raceState);
        Assert.Equal(0f, Time.timeScale);
        // Scene time is stepped while paused to show that no per-frame update puts the time scale
        // back.
        scene.Seconds(0.3f);
        Assert.Equal(0f, Time.timeScale);
        // PauseRace is a toggle, so the same call resumes the race.
        scene.Rm.PauseRace();
        Assert.Equal(RaceManager.RaceState.Racing, scene.Rm._raceState);
        Assert.Equal(1f, Time.timeScale);
        scene.Seconds(0.3f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Pause_does_nothing_on_the_starting_grid_or_after_the_race()
    {
        using var scene = new RaceKitScene(configure: rm => rm._raceState = RaceManager.RaceState.StartingGrid);
        scene.Rm.PauseRace();
        Assert.Equal(RaceManager.RaceState.StartingGrid, scene.Rm._raceState);
        // The state alone would now allow a pause, so it is raceCompleted that blocks it.
        scene.Rm._raceState = RaceManager.RaceState.Racing;
        scene.Rm.raceCompleted = true;
        scene.Rm.PauseRace();
        Assert.Equal(RaceManager.RaceState.Racing, scene.Rm._raceState);
    }

    [Fact]
    public void Knocking_out_the_player_hands_the_car_to_the_AI_and_sets_the_fail_texts()
    {
        using var scene = new RaceKitScene(configure: rm => rm._raceType = RaceManager.RaceType.Elimination);
        StaticVariables._iLevelMode = 99;
        var hud = new GameObject("Hud").AddComponent<RaceUI>();
        hud.failTitle = new GameObject("T", hud.transform).AddComponent<Text>();
        hud.failReason = new GameObject("R", hud.transform).AddComponent<Text>();
        scene.BuildGrid();
        scene.Rm.StartRace();
        var stats = scene.Rm.player!.GetComponent<Statistics>()!;
        // The second argument chooses the reason: false reports an elimination, true says that the
        // player left.
        scene.Rm.KnockoutRacer(stats, false);
        Assert.True(stats.knockedOut);
        Assert.Equal("TIME OUT!", scene.Rm.FailMsg);
        Assert.Equal(RaceManager.RaceState.KnockedOut, scene.Rm._raceState);
        Assert.Equal(("ELIMINATED", "You were eliminated from the race."), (hud.failTitle.text, hud.failReason.text));
        Assert.False(stats.GetComponent<PlayerControl>()!.enabled);
        Assert.True(stats.GetComponent<OpponentControl>()!.enabled);
        Assert.Equal(Layers.NameToLayer("IgnoreCollision"), scene.Rm.player.layer);
        // The player was the only racer, so nobody is left in the running.
        Assert.Equal(0, RankManager.instance!.currentRacers);

        // The racer is already knocked out, yet the call still replaces the reason text.
        scene.Rm.KnockoutRacer(stats, true);
        Assert.Equal("You Left From Race", hud.failReason.text);
    }

    [Fact]
    public void The_elimination_clock_knocks_out_the_last_racer_and_finishes_the_player_left_alone()
    {
        using var scene = new RaceKitScene(slots: 2, configure: rm => { rm._raceType = RaceManager.RaceType.Elimination; rm.eliminationTime = 2f; rm.playerStartRank = 1; });
        StaticVariables._iLevelMode = 99;
        scene.Rm.opponentCars.Add(RaceKitScene.PlainCar("OpA", "Opponent"));
        scene.BuildGrid();
        // The grid names the cars it creates, so the opponent is found as "opCar 1" and not by its
        // template name.
        var op = GameObject.Find("opCar 1")!;
        // The opponent trails far behind the player.
        scene.Rm.player!.transform.position = new System.Numerics.Vector3(0, 0, 60);
        op.transform.position = new System.Numerics.Vector3(0, 0, 5);
        scene.Rm.StartRace();
        // StartRace fills the list with both racers, and the clock takes the last one off it.
        Assert.Equal(2, scene.Rm.eliminationList.Count);
        scene.Seconds(1.9f);
        Assert.False(op.GetComponent<Statistics>()!.knockedOut);
        // 1.9 s + 0.2 s pass the elimination time of 2 s. With the opponent gone the player is
        // alone on the list, so the same step also finishes the race.
        scene.Seconds(0.2f);
        Assert.True(op.GetComponent<Statistics>()!.knockedOut);
        Assert.Single(scene.Rm.eliminationList);
        Assert.True(scene.Rm.player.GetComponent<Statistics>()!.finishedRace);
        Assert.True(scene.Rm.raceCompleted);
    }

    [Fact]
    public void The_respawn_puts_a_racer_5_units_above_the_node_with_its_rotation_once_the_race_runs()
    {
        using var scene = new RaceKitScene();
        scene.BuildGrid();
        var car = scene.Rm.player!.transform;
        var node = scene.Route.GetChild(3);
        var before = car.position;
        scene.Rm.RespawnRacer(car, node, 3f);
        // The call is ignored until the race has started, so the car has not moved.
        Assert.Equal(before, car.position);   // not before the start
        scene.Rm.StartRace();
        scene.Rm.RespawnRacer(car, node, 3f);
        Assert.Equal(node.position + new System.Numerics.Vector3(0, 5, 0), car.position);
        // Rotations are compared by the angle between them, which allows for rounding and for a
        // quaternion and its negative meaning the same turn.
        Assert.True(Quat.Angle(node.rotation, car.rotation) < 0.1f);
    }

    [Fact]
    public void The_ghost_is_a_see_through_copy_that_is_no_racer()
    {
        using var scene = new RaceKitScene();
        var template = World.BuildTemplate(() =>
        {
            var g = new GameObject("ShinyCar") { tag = "Player" };
            g.AddComponent<Rigidbody>().useGravity = false;
            // The visible part sits on a child, so the ghost's layer and material have to be
            // applied below the root as well.
            var body = new GameObject("Body", g.transform);
            body.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(1, 1, 2);
            body.AddComponent<MeshRenderer>().sharedMaterial = new Material("Paint", new Color(1, 0, 0));
            return g;
        });
        scene.Rm.playerCar = template;
        scene.BuildGrid();
        scene.Rm.CreateGhostVehicle(scene.Rm.player!);
        scene.Frames(1);
        var ghost = GameObject.Find("Ghost")!;
        Assert.Equal("Untagged", ghost.tag);
        Assert.Equal(Layers.NameToLayer("IgnoreCollision"), ghost.transform.Find("Body")!.gameObject.layer);
        Assert.Null(ghost.GetComponent<Statistics>());
        var mat = ghost.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(0.3f, mat.color.a, 3);
        Assert.True(mat.transparent);
        // The ghost fades to an alpha of 0.3 while the racer stays at 1, so the fade must go to a
        // material of its own and not to the shared one.
        Assert.Equal(1f, scene.Rm.player!.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!.color.a);   // the racer keeps its look
        // Counted afresh with the ghost in the scene: having no Statistics, it leaves the total at
        // 1.
        RankManager.instance!.RefreshRacerCount();
        Assert.Equal(1, RankManager.instance.totalRacers);

        scene.Rm.CreateGhostVehicle(scene.Rm.player!);
        scene.Frames(1);
        // A second call must not leave two ghosts behind.
        Assert.Single(GameObject.FindObjectsOfType<GhostPlayback>());
    }

    [Fact]
    public void SoundSFX_by_number_switches_the_background_sound()
    {
        using var scene = new RaceKitScene();
        var hud = new GameObject("Hud").AddComponent<RaceUI>();
        hud.BgSound = new[] { new GameObject("Bg0"), new GameObject("Bg1"), new GameObject("Bg2") };
        hud.BgSound[2].SetActive(false);
        // The first sound goes off and number 2 comes on, while number 1 stays as it was. The
        // array has three entries, so the later call with 7 must not index into it.
        scene.Rm.SoundSFX(2);
        Assert.Equal((false, true, true), (hud.BgSound[0].activeSelf, hud.BgSound[1].activeSelf, hud.BgSound[2].activeSelf));
        scene.Rm.SoundSFX(7);   // no such sound: only the first goes off
    }
}
