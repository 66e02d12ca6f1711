/*
 * Drives the career result screen in an in-process game host and checks both what it shows and
 * what it writes back to the profile statics. Result seeds StaticVariables and GameDataHandler
 * before the scene loads, because the payout has already happened two frames later; the tests then
 * fetch LC_Handler and click through its pages in order. ToExperience is the shared path to the
 * experience page and waits for the count-up to end, so that level, stored experience and bar can
 * be read in their final state.
 */
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Flows;

/// <summary>The career result screen as a player steps through it: coins, experience, level-ups and the way back.</summary>
public class LevelcompleteFlowTests
{
    const string Scene = "Levelcomplete";
    const string Loading = "LoadingScene";
    const string CareerMenu = "HR_Menu";

    /// <summary>A won (or lost) race of the given figures, with the profile's level, experience and coins.</summary>
    static GameHost Result(bool won = true, int userLevel = 1, int totalXP = 0, int drift = 1, int bravery = 1, int speed = 1,
        int level = 1, int mode = 0, int rank = 1, int coins = 1000) => new(Scene, beforeSceneLoad: () =>
    {
        // Not in the game's scene list until the career loop is wired end to end.
        SceneManager.Register(Scene, -1, Skyvault.Content.Scenes.LevelcompleteSceneBuilder.Build);
        // These statics are the screen's input and must be in place before it starts: the reward
        // is added to _iTotalCoins within the first two frames.
        StaticVariables._bLevelcomplete = won;
        StaticVariables._iLevelMode = mode;
        StaticVariables._iPlayerRank = rank;
        StaticVariables._iDriftCount = drift;
        StaticVariables._iBraveryCount = bravery;
        StaticVariables._iSpeedCount = speed;
        GameDataHandler.Selected_level = level;
        StaticVariables._iUserLevel = userLevel;
        StaticVariables._iTotalXPVal = totalXP;
        StaticVariables._iTotalCoins = coins;
    });

    static string T(Text? t) => t!.text;
    /// <summary>
    /// Slots without a label are dropped by the object's conversion to bool, so an array with gaps
    /// can be compared as a whole.
    /// </summary>
    static string[] Figures(Text?[] texts) => texts.Where(t => t).Select(t => t!.text).ToArray();

    /// <summary>Reward page → race results → experience page, with the count-up and the bar let run to their ends.</summary>
    static LC_Handler ToExperience(GameHost host)
    {
        host.Frames(2);
        var lc = host.Get<LC_Handler>();
        host.Click("Btn_CallRaseDetails");
        // The race results page stands in between only when mb_ShowRaceDetails is set; a won chase
        // (mode 4 or 5) reaches the experience page on the first click.
        if (lc.mb_ShowRaceDetails) host.Click("Btn_CallXPDetails");
        Assert.True(lc._gXPDetails!.gameObject.activeSelf);
        // The count-up is still running at 0.6 s and done by 1.6 s, so the final figures are in
        // place when this returns.
        host.Seconds(1.6f);
        return lc;
    }

    /// <summary>
    /// Row 1: 150 + 25 + 15 + 30 = 220 experience on top of 180 gives 400. Level 1's target is 200,
    /// so the level rises to 2, 0 is stored and the bar shows the remaining 200 of level 2's 500,
    /// or 0.4. Row 2 stays below the target: 150 is stored and 150 / 200 = 0.75. The experience per
    /// figure grows with the player's level: one drift gives 25 at level 1, while two give 100 at
    /// level 3.
    /// </summary>
    [Theory]
    // level, total before, drift, bravery, speed, career level → coins, drift/bravery/speed coins, win/drift/bravery/speed XP, level after, stored XP, bar
    [InlineData(1, 180, 1, 1, 1, 1, 23000, 100, 50, 50, 150, 25, 15, 30, 2, 0, 0.4f)]
    [InlineData(1, 0, 0, 0, 0, 1, 23000, 0, 0, 0, 150, 0, 0, 0, 1, 150, 0.75f)]
    [InlineData(3, 100, 2, 3, 1, 100, 91310, 200, 150, 50, 500, 100, 105, 60, 3, 865, 0.865f)]
    [InlineData(5, 3000, 4, 0, 2, 50, 56810, 400, 0, 100, 1500, 400, 0, 240, 6, 0, 0.114f)]
    public void A_won_race_pays_its_level_reward_and_counts_up_the_experience_of_its_figures(int userLevel, int before, int drift, int bravery, int speed, int level,
        int coins, int driftCP, int braveryCP, int speedCP, int winXP, int driftXP, int braveryXP, int speedXP, int levelAfter, int storedXP, float bar)
    {
        using var host = Result(userLevel: userLevel, totalXP: before, drift: drift, bravery: bravery, speed: speed, level: level);
        host.Frames(2);
        var lc = host.Get<LC_Handler>();
        Assert.True(lc._gPerformanceResults!.gameObject.activeSelf);
        Assert.Equal(1000 + coins, StaticVariables._iTotalCoins);
        // The figures' coins are part of the level reward, not an addition to it: for row 1 the
        // win label shows 23000 − 100 − 50 − 50 = 22800 and the total stays 23000.
        Assert.Equal(new[] { driftCP, braveryCP, speedCP, coins - driftCP - braveryCP - speedCP, coins }.Select(v => v.ToString()),
            new[] { lc.Text_DriftCP, lc.Text_BraveryCP, lc.Text_SpeedCP, lc.Text_LevelWinCP, lc.Text_TotalCP }.Select(T));
        Assert.True(lc._gStarObj!.activeSelf);
        Assert.False(lc._gEscapedObj!.activeSelf);

        host.Click("Btn_CallRaseDetails");
        Assert.False(lc._gPerformanceResults.gameObject.activeSelf);
        Assert.True(lc._gRaceResults!.gameObject.activeSelf);
        Assert.Equal("1", T(lc.Text_PlayerRank));
        host.Click("Btn_CallXPDetails");
        Assert.True(lc._gXPDetails!.gameObject.activeSelf);
        // The figures start from 0 and count up.
        host.Seconds(0.6f);
        // A strict comparison partway through the count: a label that jumped straight to its end
        // value would fail here.
        Assert.True(int.Parse(T(lc.Text_WinXP[0])) < winXP);
        host.Seconds(1f);
        Assert.Equal(winXP.ToString(), T(lc.Text_WinXP[0]));
        Assert.Equal(driftXP.ToString(), T(lc.Text_DriftXP[0]));
        Assert.Equal(braveryXP.ToString(), T(lc.Text_BraveryXP[0]));
        Assert.Equal(speedXP.ToString(), T(lc.Text_SpeedXP[0]));
        Assert.Equal(winXP + driftXP + braveryXP + speedXP, lc._iPerformanceXP);

        Assert.Equal(levelAfter, StaticVariables._iUserLevel);
        // A level-up stores 0 and leaves the overflow to the bar; without one the old and new
        // experience are stored as a sum, 100 + 765 = 865 in row 3.
        Assert.Equal(storedXP, StaticVariables._iTotalXPVal);
        Assert.Equal(levelAfter > userLevel, lc.canShowLevelUp);
        Assert.Equal(bar, lc.im_XPFillBar!.fillAmount, 3);
        Assert.All(Figures(lc.Text_UserLvl), t => Assert.Equal(levelAfter.ToString(), t));
        Assert.All(Figures(lc.Text_TotalCoins), t => Assert.Equal((1000 + coins).ToString(), t));
        host.AssertNoErrors();
    }

    [Fact]
    public void A_level_up_goes_through_the_level_pages_and_back_to_the_career_menu_through_the_loading_scene()
    {
        // 180 + 220 = 400 passes the first target of 200, which is what makes the level pages
        // follow the experience page.
        using var host = Result(totalXP: 180);
        var lc = ToExperience(host);
        host.Click("Btn_CheckAfterXP");
        Assert.False(lc._gXPDetails!.gameObject.activeSelf);
        Assert.True(lc._gLevelUpObj!.gameObject.activeSelf);
        Assert.Equal("2", T(lc.Text_UserLvl[1]));
        host.Click("Btn_ShowLevelNum");
        Assert.False(lc._gLevelUpObj.gameObject.activeSelf);
        Assert.True(lc._gLevelUnlockedObj!.gameObject.activeSelf);

        host.Click("Btn_LevelUnlock");
        Assert.Equal(Loading, host.SceneName);
        Assert.Equal(CareerMenu, StaticVariables._sSceneToLoad);
        // The finished race's counts are cleared on leaving; otherwise they would still stand in
        // the statics when the next race begins.
        Assert.Equal((0, 0, 0), (StaticVariables._iDriftCount, StaticVariables._iBraveryCount, StaticVariables._iSpeedCount));
        // The screen's registrations go with it, so the next result screen registers its own.
        Assert.True(LC_Handler._instance == null);
        Assert.True(Rewards._instance == null);
        // The loading scene moves on by itself, and the scene that follows depends on what is
        // registered, hence the two outcomes below.
        Assert.True(host.RunUntil(() => host.SceneName != Loading, 6f));
        if (SceneManager.Exists(CareerMenu)) Assert.Equal(CareerMenu, host.SceneName);
        else Assert.Equal(GameDataHandler.MenuScene, host.SceneName);   // without the career menu in the build the loading scene falls back to the ramp menu
    }

    [Fact]
    public void Experience_past_two_targets_raises_one_level_and_the_bar_shows_the_overflow_full()
    {
        // 150 + 10 × (25 + 15 + 30) = 850: past the targets of level 1 (200) and level 2 (200 + 500).
        using var host = Result(drift: 10, bravery: 10, speed: 10);
        var lc = ToExperience(host);
        Assert.Equal(850, lc._iPerformanceXP);
        Assert.Equal(2, StaticVariables._iUserLevel);
        // 850 − 200 = 650 is left over. Level 2 needs 500, so the ratio of 1.3 is capped to a full
        // bar, and the level still rises by a single step.
        Assert.Equal(650, lc._iExtraXP);
        Assert.Equal(0, StaticVariables._iTotalXPVal);
        Assert.Equal(1f, lc.im_XPFillBar!.fillAmount);
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(12, 987000, 13, 0)]          // the last target reached: the top level, with the bar full
    [InlineData(13, 5000, 13, 5000 + 7580)]  // at the top there is no target: the experience is kept, no level-up
    [InlineData(13, int.MaxValue - 10, 13, int.MaxValue)]
    [InlineData(40, 0, 40, 7580)]            // a level past the tables reads the top level's figures
    public void The_top_level_reads_no_target_past_the_table(int userLevel, int before, int levelAfter, int storedXP)
    {
        using var host = Result(userLevel: userLevel, totalXP: before);
        var lc = ToExperience(host);
        // Level 12 earns the same figures as level 13, so one sum of 7580 serves the four rows.
        Assert.Equal(7000 + 200 + 150 + 230, lc._iPerformanceXP);
        Assert.Equal(levelAfter, StaticVariables._iUserLevel);
        // In the third row 2147483637 + 7580 would wrap to a negative int; the stored total stops
        // at int.MaxValue instead.
        Assert.Equal(storedXP, StaticVariables._iTotalXPVal);
        Assert.Equal(1f, lc.im_XPFillBar!.fillAmount);
        Assert.Equal(userLevel == 12, lc.canShowLevelUp);
        host.AssertNoErrors();
        if (!lc.canShowLevelUp)
        {
            // Nothing to celebrate: the continue button leaves at once.
            host.Click("Btn_CheckAfterXP");
            Assert.Equal(Loading, host.SceneName);
        }
    }

    [Theory]
    [InlineData(4, "PoliceChaseLost")]
    [InlineData(5, "RaceLost")]
    [InlineData(0, "RaceLost")]
    public void A_lost_race_shows_its_page_pays_nothing_and_leaves_for_the_career_menu(int mode, string page)
    {
        using var host = Result(won: false, mode: mode, rank: 4);
        host.Frames(2);
        var lc = host.Get<LC_Handler>();
        // Mode 4 has a lost page of its own, while modes 0 and 5 share the other one.
        var shown = (mode == 4 ? lc._gPoliceChaseLF : lc._gLFObj)!.gameObject;
        Assert.Equal(page, shown.name);
        Assert.True(shown.activeSelf);
        Assert.False(lc._gPerformanceResults!.gameObject.activeSelf);
        Assert.Equal(1000, StaticVariables._iTotalCoins);
        Assert.Equal("4", T(lc.Text_PlayerRank));
        Assert.Equal(1, StaticVariables._iUserLevel);
        host.Click("Btn_LevelUnlock");
        Assert.Equal(Loading, host.SceneName);
        Assert.Equal(CareerMenu, StaticVariables._sSceneToLoad);
        // The counts are cleared on this way out too, although nothing was paid for them.
        Assert.Equal(0, StaticVariables._iDriftCount);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void A_won_chase_skips_the_race_results_and_a_police_chase_shows_the_escape_award(int mode)
    {
        using var host = Result(mode: mode);
        host.Frames(2);
        var lc = host.Get<LC_Handler>();
        Assert.Equal(mode == 4, lc._gEscapedObj!.activeSelf);
        Assert.Equal(mode != 4, lc._gStarObj!.activeSelf);
        // The check is on the label's parent, so the object holding the bravery coins must be
        // hidden as a whole in a police chase.
        Assert.Equal(mode != 4, lc.Text_BraveryCP!.transform.parent!.gameObject.activeSelf);
        host.Click("Btn_CallRaseDetails");
        Assert.False(lc._gRaceResults!.gameObject.activeSelf);
        Assert.True(lc._gXPDetails!.gameObject.activeSelf);
        host.AssertNoErrors();
    }

    [Fact]
    public void The_key_that_pays_a_result_again_works_only_with_the_developer_keys_on()
    {
        using var host = Result(level: 2);
        host.Frames(2);
        // Level 2 has paid its 23690 as the screen started; the key must leave that total alone
        // until the flag is set.
        Assert.Equal(1000 + 23690, StaticVariables._iTotalCoins);
        host.Press(Key.L);
        Assert.Equal(1000 + 23690, StaticVariables._iTotalCoins);
        // The flag is static and outlives this host, so the finally block turns it off even when
        // an assertion fails; otherwise later tests would run with the keys live.
        DeveloperKeys.Enabled = true;
        try
        {
            host.Press(Key.L);
            Assert.Equal(1000 + 2 * 23690, StaticVariables._iTotalCoins);
        }
        finally { DeveloperKeys.Enabled = false; }
    }

    [Fact]
    public void The_reward_table_is_read_again_from_its_five_digit_fields_when_asked()
    {
        using var host = Result(level: 3);
        host.Frames(2);
        var rewards = host.Get<Rewards>();
        Assert.Equal(500, rewards.mlist_FirstPosCP.Count);
        // Level n is at index n − 1 and the amount grows by 690 a level, so level 100 pays 23000 +
        // 99 × 690 = 91310. The entry after it starts again at 23000.
        Assert.Equal(new[] { 23000, 23690, 24380 }, rewards.mlist_FirstPosCP.Take(3));
        Assert.Equal(91310, rewards.mlist_FirstPosCP[99]);
        Assert.Equal(23000, rewards.mlist_FirstPosCP[100]);

        // Read in steps of five characters this is 00100, 00200, x0000 and a short tail, 040. The
        // unreadable field becomes 0 with a warning, which keeps the later levels at their index,
        // and the tail still counts as 40.
        rewards._strFirstPos = "0010000200x0000040";
        // The flag works as a request: the component reads the string again in its next frame and
        // clears the flag.
        rewards._isCheck = true;
        host.Frames(1);
        Assert.False(rewards._isCheck);
        Assert.Equal(new[] { 100, 200, 0, 40 }, rewards.mlist_FirstPosCP);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("x0000"));

        // A level the table does not reach pays nothing, with a line in the log.
        GameDataHandler.Selected_level = 9;
        // Level 9 would be index 8 of a list that now has four entries. WinSequence is called
        // directly below, because the screen has already made its payment on starting.
        int coins = StaticVariables._iTotalCoins;
        host.Get<LC_Handler>().WinSequence();
        Assert.Equal(coins, StaticVariables._iTotalCoins);
        host.AssertNoErrors();
    }
}
