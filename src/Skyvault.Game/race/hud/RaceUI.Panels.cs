using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

// The panels around the race: which ones each race state shows, the continue offers, the nitro
// offer, the fail and reward texts, and the buttons that leave the level.
public partial class RaceUI
{
    public const string LoadingSceneName = "LoadingScene";
    public const string LevelScenePrefix = "Quillon Levels New ";
    /// <summary>Index of the time-out continue offer in <see cref="FailWatch"/>.</summary>
    public const int TimeOutOfferIndex = 2;
    /// <summary>Index of the crash continue offer in <see cref="FailWatch"/>.</summary>
    public const int CrashOfferIndex = 3;

    /// <summary>The scene's level-fail page (shown when the race is lost); the fail panel stands in when unset.</summary>
    public GameObject? LvlFailPageRef;
    /// <summary>The scene's level-complete page.</summary>
    public GameObject? LvlComplagePageRef;

    /// <summary>Shows the panels of the race controller's current state.</summary>
    public void UpdateUIPanels()
    {
        var rm = RaceManager.instance;
        if (rm == null) return;
        // grid, help, race, pause, settings, fail, complete, replay, nitro offer: true on, false off, null unchanged
        switch (rm._raceState)
        {
            case RaceManager.RaceState.StartingGrid: Panels(true, false, false, false, false, false, false, false, false); break;
            case RaceManager.RaceState.Racing: Panels(false, false, false, false, false, false, null, false, false); break;
            case RaceManager.RaceState.Paused: Panels(false, false, false, true, false, false, null, false, false); break;
            case RaceManager.RaceState.Complete:
                Panels(false, false, false, false, false, false, true, false, false);
                rm.SoundSFX(1);
                FillCompletePanel();
                break;
            case RaceManager.RaceState.KnockedOut:
                Panels(false, false, false, false, false, null, false, false, false);
                KnockedOutPanels(rm);
                break;
            case RaceManager.RaceState.Replay: Panels(false, false, false, false, false, false, false, true, false); break;
            case RaceManager.RaceState.Help: Panels(false, null, false, false, false, false, false, false, false); break;
            case RaceManager.RaceState.StartNitro: Panels(false, false, false, false, false, false, false, false, null); break;
            case RaceManager.RaceState.Settings: Panels(false, false, false, false, true, false, false, false, false); break;
            case RaceManager.RaceState.fail:
                Panels(null, null, null, null, null, true, null, null, null);
                rm.SoundSFX(2);
                SetCameraRaceCompleted();
                OpenLevelFailPage();
                break;
        }
    }

    void Panels(bool? grid, bool? help, bool? race, bool? pause, bool? settings, bool? fail, bool? complete, bool? replay, bool? nitro)
    {
        Show(startingGridPanel, grid);
        Show(HelpPanel, help);
        Show(racePanel, race);
        Show(pausePanel, pause);
        Show(settingsPanel, settings);
        Show(failRacePanel, fail);
        Show(raceCompletePanel, complete);
        Show(replayPanel, replay);
        Show(NitroPopPanel, nitro);
    }

    static void Show(GameObject? panel, bool? on)
    {
        if (on is bool v && panel) panel!.SetActive(v);
    }

    void KnockedOutPanels(RaceManager rm)
    {
        if (!failRacePanel) return;
        SetCameraRaceCompleted();
        OpenLevelFailPage();
        if (rm._raceType == RaceManager.RaceType.Checkpoints) return;
        if (rm._raceType == RaceManager.RaceType.Elimination)
        {
            if (SceneManager.Exists("Levelcomplete")) SceneManager.LoadScene("Levelcomplete");
            else Log.Warning("Scene \"Levelcomplete\" is not in this build; the fail page stays");
            Show(eliminatedtitle, true);
            if (LFPosTxt) LFPosTxt!.enabled = false;
            Show(lfposstitle, false);
            Show(LFPosObj, false);
        }
        else Show(LFPosObj, true);
        if (player != null)
        {
            int r = player.Rank;
            if (LFPosTxt) LFPosTxt!.text = r.ToString();
            if (LFPosTypeTxt && r is >= 1 and <= 6) LFPosTypeTxt!.text = PositionSuffix(r);
        }
    }

    /// <summary>The finishing position and time on the complete page.</summary>
    void FillCompletePanel()
    {
        IsRaceCompleted = true;
        if (player == null) return;
        int r = player.Rank;
        if (PosTxt) PosTxt!.text = r.ToString();
        if (PosTypeTxt && r is >= 1 and <= 6) PosTypeTxt!.text = PositionSuffix(r);
        if (BestLapTxt) BestLapTxt!.text = "Time " + (string.IsNullOrEmpty(player.totalRaceTime) ? "--:--:--" : player.totalRaceTime);
    }

    /// <summary>"ST", "ND", "RD" or "TH" for a finishing position.</summary>
    public static string PositionSuffix(int rank) => rank switch { 1 => "ST", 2 => "ND", 3 => "RD", _ => "TH" };

    static void SetCameraRaceCompleted()
    {
        var cam = RaceCamera.Instance;
        if (cam != null) cam.raceCompleted = true;
    }

    /// <summary>Opens the page of a lost race.</summary>
    public void OpenLevelFailPage()
    {
        IsRaceCompleted = true;
        if (LvlFailPageRef) LvlFailPageRef!.SetActive(true);
        else Show(failRacePanel, true);
    }

    // ------------------------------------------------------------------ continue offers

    /// <summary>Activates the continue offer at <paramref name="index"/> and opens it.</summary>
    public void OpenFailWatch(int index)
    {
        if (index < 0 || index >= FailWatch.Length || !FailWatch[index])
        {
            Log.Warning($"No continue offer at index {index}");
            return;
        }
        var page = FailWatch[index]!;
        page.SetActive(true);
        foreach (var c in page.Components)
            if (c is IFailWatchPage offer) offer.Open();
    }

    /// <summary>True while any continue offer is open.</summary>
    public bool IsFailWatchOpen
    {
        get { foreach (var p in FailWatch) if (p && p!.activeSelf) return true; return false; }
    }

    // ------------------------------------------------------------------ nitro offer

    /// <summary>Opens the nitro offer with the game clock stopped.</summary>
    public void OpenNitroPop()
    {
        if (!NitroPopPanel) return;
        Time.timeScale = 0f;
        NitroPopPanel!.SetActive(true);
    }

    /// <summary>Closes the nitro offer and lets time run.</summary>
    public void CloseNitroPop()
    {
        Time.timeScale = 1f;
        RaceManager.instance?.SoundSFX("Button");
        Show(NitroPopPanel, false);
    }

    // ------------------------------------------------------------------ texts

    public void SetFailRace(string title, string reason)
    {
        if (failTitle) failTitle!.text = title;
        if (failReason) failReason!.text = reason;
    }

    public void SetRewardText(string currency, string vehicleUnlock, string trackUnlock)
    {
        if (!string.IsNullOrEmpty(currency) && rewardTexts.rewardCurrency) rewardTexts.rewardCurrency!.text = "You won : " + currency + " Cr";
        if (!string.IsNullOrEmpty(vehicleUnlock) && rewardTexts.rewardVehicle) rewardTexts.rewardVehicle!.text = "You Unlocked : " + vehicleUnlock;
        if (!string.IsNullOrEmpty(trackUnlock) && rewardTexts.rewardTrack) rewardTexts.rewardTrack!.text = "You Unlocked : " + trackUnlock;
    }

    public void SetCountDownText(string value) { if (racingUI.countdown) racingUI.countdown!.text = value; }

    public void SetFinishedText(string word) { if (racingUI.finishedText) racingUI.finishedText!.text = word; }

    /// <summary>Starts the race controller's countdown (bound to a start button).</summary>
    public void StartCountDown(float time)
    {
        var rm = RaceManager.instance;
        if (rm != null) rm.StartCountdownRoutine(time);
    }

    /// <summary>Shows the standings rows in use (two racers or more).</summary>
    public void RefreshInRaceStandings()
    {
        var ranks = RankManager.instance;
        int racers = ranks != null ? ranks.totalRacers : 0;
        if (racers < 2) return;
        var rows = racingUI.inRaceStandings;
        for (int i = 0; i < rows.Count && i < racers; i++)
        {
            var parent = rows[i].position ? rows[i].position!.transform.parent : null;
            if (parent != null) parent.gameObject.SetActive(true);
        }
    }

    /// <summary>Empties the race panel at the finish: only the panel and the finished text stay.</summary>
    public void DisableRacePanelChildren()
    {
        if (!racingUI.finishedText || !racePanel) return;
        var keep = racingUI.finishedText!.transform;
        foreach (var child in racePanel!.transform.Children)
        {
            if (child == keep) continue;
            if (keep.IsChildOf(child)) { HideAllBut(child, keep); continue; }
            child.gameObject.SetActive(false);
        }
    }

    static void HideAllBut(Transform branch, Transform keep)
    {
        foreach (var child in branch.Children)
        {
            if (child == keep) continue;
            if (keep.IsChildOf(child)) HideAllBut(child, keep);
            else child.gameObject.SetActive(false);
        }
    }

    // ------------------------------------------------------------------ leaving the level

    /// <summary>Loads the level again.</summary>
    public void Restart()
    {
        RaceManager.instance?.SoundSFX("Button");
        LoadThroughLoading(LevelScenePrefix + GameDataHandler.Selected_level);
    }

    /// <summary>Back to the menu.</summary>
    public void HomeClick()
    {
        GameDataHandler.From_GamePlay = true;
        LoadThroughLoading(GameDataHandler.MenuScene);
    }

    /// <summary>Plays the level again from the result page.</summary>
    public void RePlay()
    {
        GameDataHandler.From_GamePlay = true;
        LoadThroughLoading(LevelScenePrefix + GameDataHandler.Selected_level);
    }

    /// <summary>On from the result page: back to the menu's level list.</summary>
    public void Next_LC()
    {
        GameDataHandler.From_GamePlay = true;
        LoadThroughLoading(GameDataHandler.MenuScene);
    }

    /// <summary>Every scene change from the race goes through the loading scene, with time running.</summary>
    public static void LoadThroughLoading(string scene)
    {
        Time.timeScale = 1f;
        GameDataHandler._sSceneToLoad = scene;
        SceneManager.LoadScene(SceneManager.Exists(LoadingSceneName) ? LoadingSceneName : scene);
    }
}

/// <summary>A continue offer page: opened by the race after it activates the page.</summary>
public interface IFailWatchPage
{
    void Open();
}
