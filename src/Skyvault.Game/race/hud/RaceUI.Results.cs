using Skyvault.Engine;

namespace Skyvault.Game;

// What a finished race shows and pays: the results table, the drift results, the finish sequence
// (rank and time, the prize, then the level-complete page), and the ramp level-complete reward.
public partial class RaceUI
{
    /// <summary>Seconds of the finish sequence before the prize replaces the rank and time.</summary>
    public float finishTextSeconds = 2f;
    /// <summary>Seconds the prize shows before the level-complete page opens.</summary>
    public const float PrizeSeconds = 5f;

    /// <summary>The results table, once per race: a row per racer with its time, or "Running..." / "Knocked Out".</summary>
    public void ShowRaceResults()
    {
        if (shownRaceResults) { RefreshResultTimes(); return; }
        if (raceResults.Count > 0 && RankManager.instance != null)
        {
            var order = FillResultsTable(raceResults);
            if (order == null) return; // not all racers are known yet: try again next frame
            _resultRacers = order;
        }
        shownRaceResults = true;
        IsRaceCompleted = true;
        if (player != null)
        {
            int r = player.Rank;
            SetText(PosTxt, r.ToString(Inv));
            if (r is >= 1 and <= 6) SetText(PosTypeTxt, PositionSuffix(r));
            SetText(BestLapTxt, string.IsNullOrEmpty(player.bestLapTime) ? NoTime : player.bestLapTime);
            CareerTrackUnlock(r);
        }
    }

    /// <summary>
    /// Every racer in place order: those over the line in the order they crossed it, then those still
    /// racing as the rank manager last ordered them, then those knocked out.
    /// </summary>
    public static List<Statistics?> ResultOrder()
    {
        var racing = new List<Statistics?>();
        var ranks = RankManager.instance;
        if (ranks != null) for (int i = 0; i < ranks.racerRanks.Count; i++) racing.Add(ranks.RacerAt(i));
        if (racing.Contains(null)) return racing;
        var all = GameObject.FindObjectsOfType<Statistics>(true).Where(s => s.enabled).ToList();
        var list = new List<Statistics?>();
        list.AddRange(all.Where(s => s.finishOrder > 0).OrderBy(s => s.finishOrder));
        list.AddRange(racing.Where(s => s!.finishOrder == 0 && !s.knockedOut));
        list.AddRange(all.Where(s => s.finishOrder == 0 && !s.knockedOut && !list.Contains(s)));
        list.AddRange(all.Where(s => s.knockedOut && !list.Contains(s)).OrderBy(s => s.rank));
        return list;
    }

    [NotCopied] List<Statistics?>? _resultRacers;

    /// <summary>Racers still driving when the table was filled get their time once they cross the line.</summary>
    void RefreshResultTimes()
    {
        if (_resultRacers == null) return;
        for (int i = 0; i < _resultRacers.Count && i < raceResults.Count; i++)
            if (_resultRacers[i] is { } s && s) SetText(raceResults[i].totalTime, ResultTime(s));
    }

    /// <summary>
    /// Fills a results table in place order and hides the rows no racer takes. Returns the racers by row, or
    /// null while a racer is still unknown (its row stays hidden until the next try).
    /// </summary>
    public static List<Statistics?>? FillResultsTable(List<RacerInfoUI> rows)
    {
        var rm = RaceManager.instance;
        bool speedTrap = rm != null && rm._raceType == RaceManager.RaceType.SpeedTrap;
        var order = ResultOrder();
        bool complete = true;
        for (int i = 0; i < rows.Count; i++)
        {
            var racer = i < order.Count ? order[i] : null;
            if (racer != null) FillResultRow(rows[i], racer, i + 1, speedTrap);
            else
            {
                if (i < order.Count) complete = false;
                ShowRow(rows[i], false);
            }
        }
        return complete ? order : null;
    }

    /// <summary>One row: place, name (with the speed record in a speed trap), car, best lap and race time.</summary>
    public static void FillResultRow(RacerInfoUI row, Statistics racer, int place, bool speedTrap)
    {
        ShowRow(row, true);
        SetText(row.position, place.ToString(Inv));
        string name = racer.racerDetails.racerName;
        if (speedTrap) name += " [" + racer.speedRecord.ToString(Inv) + " mph]";
        SetText(row.name, name);
        SetText(row.totalTime, ResultTime(racer));
        SetText(row.bestLapTime, string.IsNullOrEmpty(racer.bestLapTime) ? NoTime : racer.bestLapTime);
        SetText(row.vehicleName, racer.racerDetails.vehicleName);
        var look = row.position ? row.position!.transform.parent?.GetComponent<ResultRowLook>() : null;
        look?.Mark(racer.CompareTag("Player"));
    }

    /// <summary>A racer's race time once it finished, "Knocked Out", or "Running..." while it still drives.</summary>
    public static string ResultTime(Statistics racer) =>
        racer.knockedOut ? "Knocked Out" : racer.finishedRace ? racer.totalRaceTime : "Running...";

    static void ShowRow(RacerInfoUI row, bool on)
    {
        var parent = row.position ? row.position!.transform.parent : null;
        if (parent != null) parent.gameObject.SetActive(on);
    }

    /// <summary>The career's next track opens for a top-three finish on its newest level; a worse finish is a lost race.</summary>
    void CareerTrackUnlock(int rank)
    {
        if (rank < 4)
        {
            int unlocked = Prefs.GetInt("LevelsUnlcoked_Circuit", 1);
            if (unlocked == KitLevel.CurrentLevel && unlocked < KitLevel.TotalLevels) Prefs.SetInt("LevelsUnlcoked_Circuit", unlocked + 1);
            return;
        }
        Show(LFPosObj, true);
        // The reason names the real rule: a place in the top three wins.
        SetFailRace("", "Finish among the Top " + RaceManager.WinningPlaces + " to unlock the next level.");
        OpenLevelFailPage();
    }

    /// <summary>The drift results: points, time, best and longest drift, and the medal.</summary>
    public void ShowDriftResults()
    {
        var counter = driftpointcontroller != null ? driftpointcontroller : player?.GetComponent<DriftPointController>();
        if (counter == null) return;
        SetText(driftResults.totalPoints, "Total Points : " + counter.totalDriftPoints.ToString("N0", Inv));
        SetText(driftResults.driftRaceTime, "Time : " + (player != null ? player.totalRaceTime : NoTime));
        SetText(driftResults.bestDrift, "Best Drift : " + counter.bestDriftPoints.ToString("N0", Inv) + " pts");
        SetText(driftResults.longestDrift, "Longest Drift : " + counter.longestDrift.ToString("0.00", Inv) + " s");
        int r = player != null ? player.Rank : 4;
        Enable(driftResults.gold, r == 1);
        Enable(driftResults.silver, r == 2);
        Enable(driftResults.bronze, r >= 3);
        IsRaceCompleted = true;
    }

    // ------------------------------------------------------------------ the finish sequence

    /// <summary>The rank and time over the dark backdrop.</summary>
    public void displayrankandtime()
    {
        if (player == null) return;
        int r = player.Rank;
        SetText(playertime, player.totalRaceTime);
        SetText(playerrank, r.ToString(Inv));
        SetText(LFPosTxt, r.ToString(Inv));
        if (r is >= 1 and <= 10) SetText(playerposssmall, PositionSuffix(r));
    }

    /// <summary>The rank gives way to the prize; the level-complete page follows.</summary>
    public void closefinishmesh()
    {
        Show(blackbgfadeout, false);
        Show(finishtextmeshgroup, false);
        Show(rewardtextmeshgroup, true);
        int r = player != null ? player.Rank : 0;
        SetText(playerreward, "$" + (r == 0 ? 0 : KitLevel.LevelReward / r).ToString(Inv));
        Invoke(nameof(closeposspanel), PrizeSeconds);
    }

    /// <summary>Opens the level-complete page.</summary>
    public void closeposspanel()
    {
        CancelInvoke(nameof(closeposspanel));
        var page = LvlComplagePageRef ? LvlComplagePageRef!.GetComponent<LvlCompletePageHandler>() : LvlCompletePageHandler.Instance;
        page?.Open();
        if (LvlComplagePageRef) LvlComplagePageRef!.SetActive(true);
        Show(blackbgfadeout, false);
        Show(rewardtextmeshgroup, false);
        Show(whitebg, true);
        Show(raceCompletePanel, true);
    }

    // ------------------------------------------------------------------ the ramp reward

    /// <summary>
    /// The level-complete reward: the level's bonus (in full when this win opened the next level, else
    /// 30 % of the played level's, rounded up), 500 for the finish, and 100 per booster collected; paid
    /// into the coins and shown on the page.
    /// </summary>
    public void UpdateTexts()
    {
        int b = LevelBonus(LvlCompletePageHandler.OpenedNextLevel);
        int boosters = LevelHandler.CollectedBoosterCount;
        SetText(RewardTxt, b.ToString(Inv));
        SetText(TimerLCTxt, player != null ? player.totalRaceTime : StaticVariables._fplayertime);
        SetText(TimerRewardTxt, FinishReward.ToString(Inv));
        SetText(BoosterCountTxt, boosters.ToString(Inv));
        SetText(BoosterRewardTxt, (boosters * BoosterReward).ToString(Inv));
        totalreward = RewardTotal(b, boosters);
        SetText(lvltotalpoints, totalreward.ToString(Inv));
        GameDataHandler.Addcoins(totalreward);
        SetText(LCTotalCoinsTxt, Prefs.GetInt("GameCoins", 0).ToString("N0", Inv));
    }

    public const int FinishReward = 500, BoosterReward = 100;

    public static int RewardTotal(int levelBonus, int boosters) => levelBonus + boosters * BoosterReward + FinishReward;

    /// <summary>
    /// The level bonus of this win: the played level's full bonus when the win opened the next level,
    /// 30 % of it (rounded up) on a replay.
    /// </summary>
    public static int LevelBonus(bool openedNext)
    {
        int played = PlayedLevel;
        int full = LevelBonusCoins(played);
        return openedNext ? full : (int)Math.Ceiling(full * 0.3);
    }

    /// <summary>The bonus coins of a level, from its level data (the catalogue sets the lookup).</summary>
    public static int LevelBonusCoins(int level)
    {
        if (Leveldata_Ingame.Instance is { } d && d.LevelNumber == level) return d.BonusCoins;
        var list = LevelHandler.Instance?.Level_bonusCoins;
        return list != null && level >= 1 && level <= list.Length ? list[level - 1] : 0;
    }
}

/// <summary>Highlights the player's row of a results table.</summary>
public class ResultRowLook : Behaviour
{
    public Image? background;
    public Color normal = new(1f, 1f, 1f, 0.06f), player = new(0.22f, 0.78f, 0.38f, 0.35f);

    public void Mark(bool isPlayer)
    {
        if (background) background!.color = isPlayer ? player : normal;
    }
}
