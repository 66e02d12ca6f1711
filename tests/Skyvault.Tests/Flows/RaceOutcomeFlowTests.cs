/*
 * Plays races on the real level scenes in an in-process host and checks how their endings reach
 * the pages, the saved progress and the clock. Level sets the selected level and mode before the
 * scene loads, Race gets past the nitro offer to a running race and hands back the manager, the
 * player's statistics and the UI, and FinishIn forces a chosen finishing place. Tests then poll
 * with RunUntil, since results and pages arrive some time after the line is crossed. RaceManager
 * and RaceUI are reached through static instances, which Race waits for before they are used.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Flows;

/// <summary>How a race ends for a player on the real level scenes: pages, coins, unlocks, pause and the continue offer.</summary>
public class RaceOutcomeFlowTests
{
    /// <summary>
    /// The extra setup runs last, so a test can override the level or mode set here as well as add
    /// saved progress.
    /// </summary>
    static GameHost Level(int number, string mode = "Zephyrun", Action? before = null) => new(RaceUI.LevelScenePrefix + number, beforeSceneLoad: () =>
    {
        GameDataHandler.Selected_level = number;
        Prefs.SetString("SelectedMode", mode);
        before?.Invoke();
    });

    /// <summary>Grid built, nitro offer answered with Enter, race running.</summary>
    static (RaceManager rm, Statistics player, RaceUI ui) Race(GameHost host)
    {
        // The player appears some time after the scene has loaded; the null-forgiving reads below
        // rely on this wait.
        Assert.True(host.RunUntil(() => RaceManager.instance?.player != null, 5f), "no player car on the grid");
        var rm = RaceManager.instance!;
        var ui = RaceUI.instance!;
        host.Frames(2);
        // Enter is pressed only while the panel is up; without it the key could reach something
        // else on the screen.
        if (ui.NitroPopPanel!.activeSelf) host.Press(Key.Enter);   // a keyboard player gets past the offer
        Assert.False(ui.NitroPopPanel.activeSelf);
        Assert.True(host.RunUntil(() => rm.raceStarted, 12f), "the race never started");
        host.Frames(1);
        return (rm, rm.player!.GetComponent<Statistics>()!, ui);
    }


    /// <summary>Lets <paramref name="place"/> − 1 opponents finish, then puts the player over the finish line.</summary>
    internal static void FinishIn(GameHost host, Statistics player, int place)
    {
        // Completing place − 1 opponents first is what fixes the player's rank: for place 3, two
        // are done before the car crosses. The count check stops a grid too small for the place
        // asked.
        var opponents = GameObject.FindObjectsOfType<Statistics>().Where(s => !s.CompareTag("Player")).Take(place - 1).ToList();
        Assert.Equal(place - 1, opponents.Count);
        foreach (var o in opponents) o.MakeComplete();
        var finish = GameObject.FindGameObjectsWithTag("Finish").First();
        var body = player.GetComponent<Rigidbody>()!;
        var fwd = finish.transform.forward;
        // Four units before the line and one above it, moving across at 20 units a second: the
        // line is about 0.2 s away, well inside the 2 s limit below.
        body.position = finish.transform.position - fwd * 4f + Vec.Up * 1f;
        body.rotation = Quat.LookRotation(fwd);
        body.velocity = fwd * 20f;
        Assert.True(host.RunUntil(() => player.finishedRace, 2f), "the player did not cross the line");
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Finishing_third_wins_coins_and_the_next_level_fourth_loses(int place, bool won)
    {
        // Level 1 is the newest open level here, so a win must raise this value to 2 and a loss
        // must leave it at 1.
        using var host = Level(1, before: () => Prefs.SetInt("UnlockedLevelsRace", 1));
        var (rm, player, ui) = Race(host);
        int coins = Prefs.GetInt("GameCoins", 0);
        FinishIn(host, player, place);
        Assert.Equal(place, StaticVariables._iPlayerRank);
        // Either end state stops the wait, so a wrong outcome fails on the state check below and
        // not as a time-out.
        Assert.True(host.RunUntil(() => rm._raceState is RaceManager.RaceState.Complete or RaceManager.RaceState.fail, 7f));
        if (won)
        {
            Assert.Equal(RaceManager.RaceState.Complete, rm._raceState);
            Assert.True(host.RunUntil(() => ui.LvlComplagePageRef!.activeInHierarchy, 10f), "no level-complete page");
            host.Frames(2);
            Assert.Equal(2, Prefs.GetInt("UnlockedLevelsRace", 1));
            // The win itself moves the selection to the next level, before the player has left the
            // page.
            Assert.Equal(2, GameDataHandler.Selected_level);
            // Level 1's full bonus (the newest level was won), the finish and no boosters.
            int paid = RaceUI.RewardTotal(250, LevelHandler.CollectedBoosterCount);
            Assert.Equal(coins + paid, Prefs.GetInt("GameCoins", 0));
            Assert.Equal(paid.ToString(), ui.lvltotalpoints!.text);
            // The place and its ordinal ending are separate labels, 3 and RD here; the lost page
            // does the same with 4 and TH.
            Assert.Equal("3", ui.PosTxt!.text);
            Assert.Equal("RD", ui.PosTypeTxt!.text);

            // On to the menu (its first start ever, here): the coins just won stay.
            host.Seconds(3f);   // the page's buttons have come in and its interstitial card has gone
            host.Press(Key.Enter);
            Assert.True(host.RunUntil(() => host.SceneName == GameContentNames.Menu, 5f), $"in {host.SceneName}");
            host.Frames(2);
            Assert.Equal(coins + paid, Prefs.GetInt("GameCoins", 0));
            // The menu comes back on the level page, and the flag that asked for it is spent.
            Assert.True(host.FindOrFail("LSPage").activeInHierarchy);
            Assert.False(GameDataHandler.From_GamePlay);
        }
        else
        {
            Assert.Equal(RaceManager.RaceState.fail, rm._raceState);
            host.Frames(2);
            Assert.True(ui.LvlFailPageRef!.activeInHierarchy, "no level-fail page");
            Assert.Equal(coins, Prefs.GetInt("GameCoins", 0));
            Assert.Equal(1, Prefs.GetInt("UnlockedLevelsRace", 1));
            Assert.Equal("4", ui.LFPosTxt!.text);
            Assert.Equal("TH", ui.LFPosTypeTxt!.text);
            Assert.Contains("Top 3", ui.failReason!.text);
            var page = ui.LvlFailPageRef!.GetComponent<LevelFailPageHandler>()!;
            Assert.Equal(player.totalRaceTime, page.TimeTxt!.text);
            // The player's row is recognised by its colour or by the racer's name; either one is
            // enough.
            Assert.Contains(page.results, r => r.name!.color == ui.racingUI.playerColor || r.name!.text == player.racerDetails.racerName);
        }
        host.AssertNoErrors();
    }

    [Fact]
    public void Results_rows_give_finished_racers_their_time_and_the_others_running_or_knocked_out()
    {
        using var host = Level(1);
        var (rm, player, ui) = Race(host);
        var opponents = GameObject.FindObjectsOfType<Statistics>().Where(s => !s.CompareTag("Player")).ToList();
        host.Seconds(2f);
        // One opponent finishes and one is knocked out before the player crosses the line, while
        // others drive on, so the table holds the three kinds of row at once.
        opponents[0].MakeComplete();
        rm.KnockoutRacer(opponents[1], false);
        FinishIn(host, player, 2);
        Assert.True(host.RunUntil(() => rm._raceState == RaceManager.RaceState.Complete, 7f));
        host.Frames(2);
        // Rows not in use are inactive, so they are filtered out by the object that holds the
        // position label; what is left must be the opponents plus the player.
        var rows = ui.raceResults.Where(r => r.position!.transform.parent!.gameObject.activeSelf).ToList();
        Assert.Equal(opponents.Count + 1, rows.Count);
        Assert.Equal(opponents[0].totalRaceTime, rows[0].totalTime!.text);
        Assert.Equal(player.totalRaceTime, rows[1].totalTime!.text);
        Assert.Contains(rows, r => r.totalTime!.text == "Running...");
        // A knocked-out racer goes to the last row, below those still running.
        Assert.Equal("Knocked Out", rows[^1].totalTime!.text);
        Assert.Equal(opponents[1].racerDetails.racerName, rows[^1].name!.text);

        // A racer still out on the track gets its time in the table once it crosses the line.
        int running = rows.FindIndex(r => r.totalTime!.text == "Running...");
        var late = opponents.First(o => o.racerDetails.racerName == rows[running].name!.text);
        late.MakeComplete();
        host.Frames(1);
        Assert.Equal(late.totalRaceTime, rows[running].totalTime!.text);
    }

    [Fact]
    public void Pause_settings_back_and_resume_keep_the_race_screen_and_stop_the_cars()
    {
        using var host = Level(1);
        var (rm, player, ui) = Race(host);
        // With the key held down, a standstill can only come from the pause, and the car drives
        // off again on resume without new input.
        Input.Feed.SetKey(Key.W, true);   // the player drives on through the whole test
        host.Seconds(1f);
        host.Press(Key.Escape);
        Assert.Equal(RaceManager.RaceState.Paused, rm._raceState);
        Assert.True(ui.pausePanel!.activeSelf);
        Assert.False(ui.racePanel!.activeSelf);
        var at = player.transform.position;
        // The host goes on stepping while game time stands still, so a car moved by something not
        // tied to the clock would show up here.
        host.Seconds(1f);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Vector3.Distance(at, player.transform.position) < 0.01f, "a paused car moved");

        Assert.True(UIControl.Click("Btn_Settings"));
        host.Frames(1);
        Assert.Equal(RaceManager.RaceState.Settings, rm._raceState);
        Assert.True(ui.settingsPanel!.activeSelf);
        Assert.False(ui.pausePanel.activeSelf);
        // The arrows move the volume on the settings page.
        host.Press(Key.LeftArrow);
        // One key press moves the volume by 0.1. The fallback of 1 differs from the expected 0.9,
        // as 0 does from 1 below, so a value that was never stored cannot pass.
        Assert.Equal(0.9f, Prefs.GetFloat("MasterVolume", 1f), 3);
        host.Press(Key.RightArrow);
        Assert.Equal(1f, Prefs.GetFloat("MasterVolume", 0f), 3);
        Assert.True(UIControl.Click("Btn_SettingsClose"));
        host.Frames(1);
        // Closing the settings leads back to the pause and not to the race, so the clock must
        // still be stopped.
        Assert.Equal(RaceManager.RaceState.Paused, rm._raceState);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(ui.pausePanel.activeSelf);
        Assert.True(UIControl.Click("Btn_ControlTilt"));
        Assert.Equal(2, StaticVariables._sControlsType);
        Assert.Equal(ControlsManager.ControlType.TiltControls, ControlsManager.mee!.M_controlsType);

        host.Press(Key.P);
        Assert.Equal(RaceManager.RaceState.Racing, rm._raceState);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(ui.racePanel.activeSelf);
        Assert.False(ui.pausePanel.activeSelf);
        host.Seconds(1f);
        Assert.True(Vector3.Distance(at, player.transform.position) > 1f, "the race did not go on");
        // The held key belongs to the shared input feed, so the test lets it go itself.
        Input.Feed.SetKey(Key.W, false);
        host.AssertNoErrors();
    }

    [Fact]
    public void R_on_the_pause_page_restarts_the_level_with_time_running()
    {
        using var host = Level(2);
        Race(host);
        // Pausing sets the time scale to 0; a restarted race would stand still unless the restart
        // puts it back to 1.
        host.Press(Key.Escape);
        host.Press(Key.R);
        Assert.True(host.RunUntil(() => host.SceneName == RaceUI.LevelScenePrefix + 2, 5f), $"in {host.SceneName}");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_continue_from_a_checkpoint_time_out_lets_the_race_be_finished()
    {
        using var host = Level(3, "Checkpoint");
        var (rm, player, ui) = Race(host);
        Assert.Equal(RaceManager.RaceType.Checkpoints, rm._raceType);
        // The counter runs down in a checkpoint race, so with half a second left the time-out
        // offer comes up shortly.
        player.lapTimeCounter = 0.5f;
        var offer = ui.FailWatch[RaceUI.TimeOutOfferIndex]!;
        Assert.True(host.RunUntil(() => offer.activeSelf, 3f));
        // The clock stops a little after the offer appears, so the test waits before it expects 0.
        host.Seconds(0.6f);
        Assert.Equal(0f, Time.timeScale);
        host.Press(Key.Enter);   // the continue button has the focus
        Assert.False(offer.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(player.knockedOut);
        // Continuing gives about 40 s; the range leaves room for the frames run since.
        Assert.InRange(player.lapTimeCounter, 39f, 41f);
        // Finishing shows that the player is really back in the race, not merely that the offer
        // has closed.
        FinishIn(host, player, 1);
        Assert.True(host.RunUntil(() => rm._raceState == RaceManager.RaceState.Complete, 7f));
        host.AssertNoErrors();
    }

    [Fact]
    public void The_offer_running_out_shows_the_lost_race_and_never_leaves_the_clock_stopped()
    {
        using var host = Level(3, "Checkpoint");
        var (rm, player, ui) = Race(host);
        player.lapTimeCounter = 0.5f;
        var offer = ui.FailWatch[RaceUI.TimeOutOfferIndex]!;
        Assert.True(host.RunUntil(() => offer.activeSelf, 3f));
        var handler = offer.GetComponent<FailWatchHandler>()!;
        // The bar runs in real time from 0.1 and reaches 0.95 after about 2.9 s.
        Assert.True(host.RunUntil(() => handler.RunFail, 4f), "the offer never ran out");
        // The last step of the bar may land a little past the 0.95 threshold, but not beyond full.
        Assert.InRange(handler.FIllImage!.fillAmount, 0.95f, 1f);
        host.Frames(2);
        // The open offer had stopped the clock, so running out must start it again just as an
        // answer does.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(offer.activeSelf);
        Assert.Equal(RaceManager.RaceState.fail, rm._raceState);
        Assert.True(ui.LvlFailPageRef!.activeInHierarchy);
        Assert.True(ui.LFPosObj!.activeSelf);
        Assert.Equal("TIME OUT!", ui.LvlFailPageRef.GetComponent<LevelFailPageHandler>()!.Mssg!.text);
        host.AssertNoErrors();
    }

    [Fact]
    public void An_idle_player_stays_put_times_out_and_reaches_the_lost_race()
    {
        using var host = Level(3, "Checkpoint");
        var (rm, player, ui) = Race(host);
        var start = player.transform.position;
        host.Seconds(12f);
        // Nobody pushes a waiting car down the road: it is not stuck, it just waits.
        Assert.True(Vector3.Distance(start, player.transform.position) < 2f, "the idle car was moved");
        // The checkpoint time has to run out by itself and then the unanswered offer as well, so
        // this wait covers both.
        Assert.True(host.RunUntil(() => rm._raceState == RaceManager.RaceState.fail, 40f), $"still {rm._raceState}");
        host.Frames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(ui.LvlFailPageRef!.activeInHierarchy);
        Assert.Equal("TIMED OUT", ui.failTitle!.text);
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData("Btn_Continue")]
    [InlineData("Btn_GiveUp")]
    public void An_answer_within_half_a_second_leaves_no_pause_behind(string button)
    {
        using var host = Level(3, "Checkpoint");
        var (_, player, ui) = Race(host);
        player.lapTimeCounter = 0.3f;
        var offer = ui.FailWatch[RaceUI.TimeOutOfferIndex]!;
        Assert.True(host.RunUntil(() => offer.activeSelf, 3f));
        // The answer comes after 0.2 s, before the offer stops the clock. The further second gives
        // a stop that was still pending time to strike, which would show as a time scale of 0.
        host.Seconds(0.2f);
        Assert.True(UIControl.Click(button));
        host.Seconds(1f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_replay_after_winning_the_last_level_plays_that_level_again()
    {
        int last = KitLevelsInBuild();
        using var host = Level(last, before: () => Prefs.SetInt("UnlockedLevelsRace", last));
        var (rm, player, ui) = Race(host);
        FinishIn(host, player, 1);
        // One wait covers both the time from the line to the result and the arrival of the page,
        // for which the test of the third place allows 7 s and 10 s.
        Assert.True(host.RunUntil(() => ui.LvlComplagePageRef!.activeInHierarchy, 18f), "no level-complete page");
        host.Frames(2);
        Assert.Equal(last, Prefs.GetInt("UnlockedLevelsRace", 1));   // nothing after the last level to open
        // A win on level 1 moves the selection to level 2; here there is no next level, so the
        // replay must load the same one again.
        Assert.True(UIControl.Click("Btn_Replay"));
        Assert.True(host.RunUntil(() => host.SceneName == RaceUI.LevelScenePrefix + last, 5f), $"in {host.SceneName}");
        host.AssertNoErrors();
    }

    /// <summary>
    /// A kit total above 1 is taken as the last level; otherwise the highest key in the catalogue
    /// is used.
    /// </summary>
    static int KitLevelsInBuild() => KitLevel.TotalLevels > 1 ? KitLevel.TotalLevels : Skyvault.Content.Levels.LevelCatalog.Levels.Keys.Max();

    [Fact]
    public void The_on_screen_pedals_hide_while_driving_with_keys_and_come_back_with_the_mouse()
    {
        using var host = Level(1);
        var (_, _, ui) = Race(host);
        Input.Feed.SetKey(Key.W, true);
        host.Frames(2);
        Assert.False(ui.gasButton!.gameObject.activeSelf);
        Input.Feed.SetKey(Key.W, false);
        // A pointer position is enough to bring the pedals back; no mouse button is pressed.
        Input.Feed.SetPointer(new Vector2(600f, 300f));
        host.Frames(2);
        Assert.True(ui.gasButton.gameObject.activeSelf);
    }
}
