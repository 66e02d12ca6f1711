/*
 * Plays races through to their outcome by stepping a simulated host and checking what the race
 * manager, the race screen and the cars' Statistics end up with. The level-scene tests create a
 * GameHost, wait with RunUntil until the singletons and the player car exist, and only then move
 * the car, feed keys or press buttons. The last class runs similar flows on a RaceEventsWorld
 * built in code. Results are partly read from shared statics such as RaceUI.failTimes,
 * StaticVariables and Time.timeScale, so they have to be read while the host or world of that test
 * is alive.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Game.Race;

/// <summary>Whole races in the game's own level scenes, started the way the menu starts them.</summary>
public class RaceFlowTests
{
    /// <summary>
    /// Both steps run in the callback before the scene loads, so objects waking with the scene
    /// already find the level number and whatever the test adds through before, such as the
    /// Checkpoint mode.
    /// </summary>
    static GameHost Level(int number, Action? before = null) => new(LevelSceneName(number), beforeSceneLoad: () =>
    {
        GameDataHandler.Selected_level = number;
        before?.Invoke();
    });

    static string LevelSceneName(int number) => RaceUI.LevelScenePrefix + number;

    /// <summary>Waits for the grid, closes the nitro offer and gets the race going (through the level's own start when it has one).</summary>
    static (RaceManager rm, Statistics player) Race(GameHost host)
    {
        // The manager can exist before it has a player, so both are waited for; the code below
        // dereferences them without further checks.
        Assert.True(host.RunUntil(() => RaceManager.instance != null && RaceManager.instance.player != null, 5f), "no player car on the grid");
        var rm = RaceManager.instance!;
        var ui = RaceUI.instance ?? throw new Xunit.Sdk.XunitException("the level has no race screen");
        if (ui.NitroPopPanel && ui.NitroPopPanel!.activeSelf) RaceEventsTests.PressButton(ui.NitroPopPanel, "Btn_NitroOfferClose");
        // StartRace is called by hand only when the level has not started the race itself within
        // 12 s, so a level with its own start is not started twice.
        if (!host.RunUntil(() => rm.raceStarted, 12f)) rm.StartRace();
        host.Frames(1);
        return (rm, rm.player!.GetComponent<Statistics>()!);
    }

    /// <summary>
    /// Takes four crashes in turn and notes for each whether the offer opened (P) or the car came
    /// back without one (F).
    /// </summary>
    [Fact]
    public void The_crash_cycle_on_level_3_follows_the_free_panel_free_panel_order()
    {
        using var host = Level(3);
        var (rm, player) = Race(host);
        var ui = RaceUI.instance!;
        var obstacle = GameObject.FindGameObjectsWithTag("Obstacle").FirstOrDefault()
                       ?? throw new Xunit.Sdk.XunitException("level 3 has no obstacle");
        var body = player.GetComponent<Rigidbody>()!;
        var order = "";
        for (int crash = 0; crash < 4; crash++)
        {
            Assert.True(host.RunUntil(() => PlayerCarRegenerator.BROnce, 4f));
            // Read after the wait and just before the ram, so only a crash of this round can raise
            // the count above it.
            int before = RaceUI.failTimes;
            // Drive straight at it from a few metres back.
            var toward = Vector3.Normalize((obstacle.transform.position - body.position) with { Y = 0f });
            // The car starts 8 units from the obstacle and moves at 15 units per second, so it
            // arrives after about 0.53 s, well inside the 3 s limit. The height difference is
            // zeroed in toward, which keeps the approach level.
            body.position = obstacle.transform.position - toward * 8f + Vec.Up * 0.5f;
            body.rotation = Quat.LookRotation(toward);
            body.velocity = toward * 15f;
            Assert.True(host.RunUntil(() => RaceUI.failTimes > before, 3f), $"crash {crash + 1} not taken");
            var offer = ui.FailWatch[RaceUI.CrashOfferIndex]!;
            // The panel is looked at in the same step in which the count rose, so the choice
            // between offer and free return must already be made by then.
            if (offer.activeSelf)
            {
                order += 'P';
                // The open offer brings game time to a stop, so the race cannot go on until
                // Continue is pressed.
                host.Seconds(0.6f);
                Assert.Equal(0f, Time.timeScale);
                RaceEventsTests.PressButton(offer, "Btn_Continue");
            }
            else order += 'F';
            // The next round drives the body by setting its velocity, so the kinematic hold and
            // the crashed flag both have to be gone first.
            Assert.True(host.RunUntil(() => !body.isKinematic && !RaceManager.IsCrashed, 2f), "the car did not come back");
        }
        Assert.Equal("FPFP", order);
        host.AssertNoErrors();
    }

    [Fact]
    public void A_checkpoint_race_that_runs_out_of_time_opens_the_time_out_offer()
    {
        // The mode is taken from this preference as the level loads, which the check on _raceType
        // confirms; setting it after Level returns would be too late.
        using var host = Level(2, () => Prefs.SetString("SelectedMode", "Checkpoint"));
        var (rm, player) = Race(host);
        Assert.Equal(RaceManager.RaceType.Checkpoints, rm._raceType);
        player.lapTimeCounter = 1f;   // the clock is nearly out
        var offer = RaceUI.instance!.FailWatch[RaceUI.TimeOutOfferIndex]!;
        Assert.True(host.RunUntil(() => offer.activeSelf, 3f));
        Assert.True(player.knockedOut);
        Assert.Equal("TIME OUT!", rm.FailMsg);
        host.Seconds(0.6f);
        Assert.Equal(0f, Time.timeScale);
        RaceEventsTests.PressButton(offer, "Btn_Continue");
        Assert.False(player.knockedOut);
        // Continue lifts the knockout and leaves about 40 s on the clock; the second of slack on
        // either side covers small leftovers.
        Assert.InRange(player.lapTimeCounter, 39f, 41f);
        host.AssertNoErrors();
    }

    [Fact]
    public void The_L_shortcut_completes_every_racer()
    {
        using var host = Level(1);
        var (rm, player) = Race(host);
        DeveloperKeys.Enabled = true; // the instant finish is a developer key
        // The key is down for one frame and then released, so the shortcut gets a single press.
        Input.Feed.SetKey(Key.L, true);
        host.Frames(1);
        Input.Feed.SetKey(Key.L, false);
        host.Frames(1);
        Assert.All(GameObject.FindObjectsOfType<Statistics>(), s => Assert.True(s.finishLineTriggered, s.name));
        Assert.Equal(1, StaticVariables._iPlayerRank);
        Assert.True(rm.raceCompleted);
        // raceCompleted is set at once, but the state follows about 5 s after the end of the race,
        // hence the 6 s limit.
        Assert.True(host.RunUntil(() => rm._raceState == RaceManager.RaceState.Complete, 6f));
        Assert.True(RaceUI.instance!.raceCompletePanel!.activeSelf);
        host.AssertNoErrors();
    }
}

/// <summary>From the result page back out: the buttons load the menu or the level again.</summary>
public class RaceResultFlowTests
{
    [Theory]
    [InlineData("Btn_Next", "Menu_skyvault")]
    [InlineData("Btn_Replay", "Quillon Levels New 1")]
    public void The_complete_page_leads_on(string button, string scene)
    {
        using var host = new GameHost(RaceUI.LevelScenePrefix + 1);
        // While instance is still null the comparison is false, so the wait just goes on.
        Assert.True(host.RunUntil(() => RaceManager.instance?.raceStarted == true, 12f));
        DeveloperKeys.Enabled = true; // the instant finish is a developer key
        Input.Feed.SetKey(Key.L, true);
        host.Frames(1);
        Input.Feed.SetKey(Key.L, false);
        Assert.True(host.RunUntil(() => RaceManager.instance!._raceState == RaceManager.RaceState.Complete, 8f));
        // The finish sequence (rank and time, then the prize) hands over to the level-complete page.
        var page = RaceUI.instance!.LvlComplagePageRef!;
        // activeInHierarchy also needs the page's parents to be active, so the button is really on
        // show when it is clicked.
        Assert.True(host.RunUntil(() => page.activeInHierarchy, 10f), "the level-complete page never opened");
        host.Frames(2);
        Assert.True(UIControl.Click(button), $"no {button} on the complete page");
        host.Frames(2);
        Assert.True(host.RunUntil(() => host.SceneName == scene, 4f), $"still in {host.SceneName}");
        // A time scale left at 0 by the finish would freeze the newly loaded scene.
        Assert.Equal(1f, Time.timeScale);
        host.AssertNoErrors();
    }
}

/// <summary>An unattended race on level 1, from the grid to the result, as the command line's --autodrive runs it.</summary>
public class AutodriveRaceTests
{
    [Fact]
    public void An_autodriven_circuit_race_on_level_1_ends_complete_or_failed_by_the_players_rank()
    {
        using var host = new GameHost(RaceUI.LevelScenePrefix + 1, autodrive: true, seed: 3);
        var rm = RaceManager.instance!;
        Assert.True(host.RunUntil(() => rm._raceState is RaceManager.RaceState.Complete or RaceManager.RaceState.fail, 240f), "the race did not end");
        Assert.Equal(RaceManager.RaceType.Circuit, rm._raceType);
        Assert.True(rm.raceCompleted);
        int rank = StaticVariables._iPlayerRank;
        // Either outcome is accepted, but state, flag and rank must agree: rank 3 gives Complete
        // with _bLevelfail false, rank 4 gives fail with it true.
        Assert.Equal(rank <= 3 ? RaceManager.RaceState.Complete : RaceManager.RaceState.fail, rm._raceState);
        Assert.Equal(rank > 3, StaticVariables._bLevelfail);
        var racers = GameObject.FindObjectsOfType<Statistics>();
        Assert.Equal(6, racers.Length);
        // Sorted, the ranks must be exactly 1 to 6, so a shared or skipped rank fails here.
        Assert.Equal(Enumerable.Range(1, 6), racers.Select(s => s.rank).OrderBy(r => r));
        host.AssertNoErrors();
    }
}

/// <summary>The same whole-race flows on the race built in code, so they run before the level scenes carry the race.</summary>
public class RaceFlowOnTestTrackTests
{
    [Fact]
    public void The_L_shortcut_completes_every_racer_and_the_race_ends_won()
    {
        using var w = new RaceEventsWorld(opponents: 3);
        w.Start();
        w.Seconds(1f);
        DeveloperKeys.Enabled = true; // the instant finish is a developer key
        Input.Feed.SetKey(Key.L, true);
        w.Frames(1);
        Input.Feed.SetKey(Key.L, false);
        w.Frames(1);
        var all = GameObject.FindObjectsOfType<Statistics>();
        // Three opponents and the player.
        Assert.Equal(4, all.Length);
        Assert.All(all, s => Assert.True(s.finishLineTriggered && s.finishedRace, s.name));
        Assert.Equal(1, StaticVariables._iPlayerRank);
        Assert.True(w.Rm.raceCompleted);
        Assert.True(w.RunUntil(() => w.Rm._raceState == RaceManager.RaceState.Complete, 6f));
        w.Frames(1);   // the screen fills the results on its next frame
        Assert.True(w.Hud.raceCompletePanel!.activeSelf);
        Assert.True(RaceUI.IsRaceCompleted);
        Assert.False(w.Hud.racePanel!.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Elimination_knocks_the_last_racer_out_until_one_is_left(bool playerLast)
    {
        // With playerLast the player sits at z 100 behind 300 and 400 and goes out first.
        // Otherwise the player leads at 500, so ops[1] at 200 goes first and ops[0] at 300 second.
        using var w = new RaceEventsWorld(type: RaceManager.RaceType.Elimination, opponents: 2, configure: rm => rm.eliminationTime = 3f);
        w.Start();
        var ops = w.Opponents.ToList();
        // Without control, and put back before every frame, the cars cannot change the order by
        // moving.
        foreach (var o in ops) o.GetComponent<CarController>()!.canControl = false;
        w.Player.GetComponent<CarController>()!.canControl = false;
        // Hold the field in order: player first (or last), the opponents behind (or ahead).
        void Hold()
        {
            RaceEventsWorld.Put(w.Player, new Vector3(0, 0.3f, playerLast ? 100f : 500f));
            RaceEventsWorld.Put(ops[0].gameObject, new Vector3(-4, 0.3f, 300f));
            RaceEventsWorld.Put(ops[1].gameObject, new Vector3(4, 0.3f, playerLast ? 400f : 200f));
        }
        for (int i = 0; i < 150; i++) { Hold(); w.Frames(1); }   // 2.5 s
        Assert.All(GameObject.FindObjectsOfType<Statistics>(), s => Assert.False(s.knockedOut));
        for (int i = 0; i < 40; i++) { Hold(); w.Frames(1); }    // past 3 s
        if (playerLast)
        {
            Assert.True(w.Stats.knockedOut);
            Assert.Equal(RaceManager.RaceState.KnockedOut, w.Rm._raceState);
            Assert.Equal("TIME OUT!", w.Rm.FailMsg);
            Assert.True(w.Hud.failRacePanel!.activeSelf);
            Assert.All(ops, o => Assert.False(o.knockedOut));
            return;
        }
        Assert.True(ops[1].knockedOut);
        Assert.False(ops[0].knockedOut);
        Assert.Equal(Layers.NameToLayer("IgnoreCollision"), ops[1].gameObject.layer);
        // 150 + 40 frames are about 3.17 s, past the first elimination at 3 s; 190 more make about
        // 6.33 s, past the second at 6 s.
        for (int i = 0; i < 190; i++) { Hold(); w.Frames(1); }   // the next elimination
        Assert.True(ops[0].knockedOut);
        Assert.False(w.Stats.knockedOut);
        Assert.True(w.Stats.finishedRace);                        // the last one left wins
        Assert.True(w.Rm.raceCompleted);
    }
}
