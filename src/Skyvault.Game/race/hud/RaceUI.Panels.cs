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

    /// <summary>The scene's level-fail page (the page of a lost race).</summary>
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
                FillLostReason(rm);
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
            // The career's result scene takes over an elimination when the build has it; the fail page stays otherwise.
            if (SceneManager.Exists("Levelcomplete")) SceneManager.LoadScene("Levelcomplete");
            Show(eliminatedtitle, true);
            if (LFPosTxt) LFPosTxt!.enabled = false;
            Show(lfposstitle, false);
            Show(LFPosObj, false);
        }
        else Show(LFPosObj, true);
        if (player != null)
        {
            int r = player.Rank;
            if (LFPosTxt) LFPosTxt!.text = r.ToString(Inv);
            if (LFPosTypeTxt && r is >= 1 and <= 6) LFPosTypeTxt!.text = PositionSuffix(r);
        }
    }

    /// <summary>
    /// A race lost at the finish says why: the place that was needed, or the target that was missed. A
    /// reason already given (a time-out, a knock-out) stays.
    /// </summary>
    void FillLostReason(RaceManager rm)
    {
        if (failReason && failReason!.text.Length > 0) return;
        if (player == null || !player.finishedRace || player.knockedOut) return;
        if (rm.Rules.HasFinishTarget && rm.FailMsg != "null") SetFailRace("TARGET MISSED", "The finish alone does not win this race.");
        else SetFailRace("RACE LOST", "Finish among the Top " + RaceManager.WinningPlaces + " to unlock the next level.");
        Show(LFPosObj, true);
        int r = player.Rank;
        if (LFPosTxt) LFPosTxt!.text = r.ToString(Inv);
        if (LFPosTypeTxt && r is >= 1 and <= 6) LFPosTypeTxt!.text = PositionSuffix(r);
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
        var page = LvlFailPageRef ? LvlFailPageRef!.GetComponent<LevelFailPageHandler>() : LevelFailPageHandler.Instance;
        if (page != null) page.Open();
        else Show(failRacePanel, true);
    }

    /// <summary>
    /// The player gave the race up (a continue offer ran out or was declined): the lost race is shown
    /// with its position and the standings.
    /// </summary>
    public void ShowLostRace()
    {
        Time.timeScale = 1f;
        StaticVariables._bLevelcomplete = false;
        StaticVariables._bLevelfail = true;
        Show(LFPosObj, true);
        // The page says what ended the race: the wreck the player did not come back from, or the clock.
        if (RaceManager.IsCrashed) SetFailRace("WRECKED", "You gave up after the crash.");
        else if (player != null && player.knockedOut && (!failReason || failReason!.text.Length == 0)) SetFailRace("TIMED OUT", "You ran out of time.");
        var rm = RaceManager.instance;
        if (rm != null && rm._raceState != RaceManager.RaceState.fail) rm.SwitchRaceState(RaceManager.RaceState.fail);
        else OpenLevelFailPage();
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
        page.GetComponent<FailWatchHandler>()?.Open();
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

    /// <summary>Watch a video for a full nitro charge: the offer closes either way and the race starts.</summary>
    public void WatchForNitroClick()
    {
        var ads = AdManager.Instance;
        if (ads != null)
        {
            ads.IsNitro = true;
            ads.ShowRewarded();
        }
        Time.timeScale = 1f;
        Show(NitroPopPanel, false);
    }

    /// <summary>The result pages' own video button has no action of its own.</summary>
    public void Watch() { }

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

    /// <summary>The help panel's continue: the race-type banners, then racing.</summary>
    public void HelpContinueClick()
    {
        RaceManager.instance?.SoundSFX("Button");
        beforeraceinfo();
    }

    /// <summary>The race-type banner for 4 s, then the "finish first" banner for 3 s.</summary>
    public void beforeraceinfo()
    {
        var rm = RaceManager.instance;
        if (rm == null) return;
        rm.SwitchRaceState(RaceManager.RaceState.Racing);
        ShowRaceTypeBanner();
    }

    /// <summary>The banner of the race type (circuit, checkpoints, elimination) for 4 s, then the goal for 3 s.</summary>
    public void ShowRaceTypeBanner()
    {
        var rm = RaceManager.instance;
        if (rm == null) return;
        Enable(racingUI.circutimage, rm._raceType == RaceManager.RaceType.Circuit);
        Enable(racingUI.cprace, rm._raceType == RaceManager.RaceType.Checkpoints);
        Enable(racingUI.knockoutrace, rm._raceType == RaceManager.RaceType.Elimination);
        Invoke(nameof(ShowFinishFirstBanner), 4f);
    }

    public void ShowFinishFirstBanner()
    {
        Enable(racingUI.circutimage, false);
        Enable(racingUI.cprace, false);
        Enable(racingUI.knockoutrace, false);
        Enable(racingUI.finish1stimage, true);
        Invoke(nameof(HideFinishFirstBanner), 3f);
    }

    public void HideFinishFirstBanner() => Enable(racingUI.finish1stimage, false);

    static void Enable(Graphic? g, bool on) { if (g) g!.enabled = on; }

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

    /// <summary>Empties every table and message (a fresh screen).</summary>
    public void ClearUI()
    {
        foreach (var row in startingGrid) ClearRow(row);
        foreach (var row in raceResults) ClearRow(row);
        for (int i = 0; i < racingUI.inRaceStandings.Count; i++)
        {
            var row = racingUI.inRaceStandings[i];
            SetText(row.position, (i + 1).ToString(Inv));
            var parent = row.position ? row.position!.transform.parent : null;
            if (parent != null) parent.gameObject.SetActive(false);
        }
        SetText(racingUI.raceInfo, "");
        SetText(racingUI.countdown, "");
        SetText(racingUI.finishedText, "");
        SetText(rewardTexts.rewardCurrency, "");
        SetText(rewardTexts.rewardVehicle, "");
        SetText(rewardTexts.rewardTrack, "");
    }

    static void ClearRow(RacerInfoUI row)
    {
        SetText(row.position, ""); SetText(row.name, ""); SetText(row.vehicleName, ""); SetText(row.bestLapTime, ""); SetText(row.totalTime, "");
    }

    /// <summary>Fills the starting-grid rows from the rank manager's order.</summary>
    public void ShowStartingGrid()
    {
        var ranks = RankManager.instance;
        if (ranks == null) return;
        for (int i = 0; i < startingGrid.Count && i < ranks.racerRanks.Count; i++)
        {
            var r = ranks.RacerAt(i);
            if (r == null) break;
            SetText(startingGrid[i].position, (i + 1).ToString(Inv));
            SetText(startingGrid[i].name, r.racerDetails.racerName);
            SetText(startingGrid[i].vehicleName, r.racerDetails.vehicleName);
        }
    }

    /// <summary>Replay progress on its bar.</summary>
    public void ShowReplayUI()
    {
        var replay = RaceManager.instance?.GetComponent<ReplayManager>();
        if (progressBar && replay != null) progressBar!.fillAmount = replay.ReplayProgress;
    }

    // ------------------------------------------------------------------ master volume

    /// <summary>Stores the slider's volume and has the race sounds take it.</summary>
    public void SetMasterVolFromSlider()
    {
        if (masterVolume) StoreMasterVolume(masterVolume!.value);
    }

    /// <summary>Stores a master volume (0..1) and has the race sounds take it; every volume slider ends here.</summary>
    public static void StoreMasterVolume(float value)
    {
        Prefs.SetFloat("MasterVolume", Mathx.Clamp01(value));
        RaceSoundManager.instance?.SetVolume();
    }

    // ------------------------------------------------------------------ buttons

    public void PauseResume()
    {
        RaceManager.instance?.SoundSFX("Button");
        var rm = RaceManager.instance;
        if (rm == null) return;
        rm.PauseRace();
        if (rm._raceState == RaceManager.RaceState.Racing) Show(racePanel, true);
    }

    public void SettingsClick()
    {
        RaceManager.instance?.SoundSFX("Button");
        RaceManager.instance?.SwitchRaceState(RaceManager.RaceState.Settings);
    }

    public void SettingsClose()
    {
        RaceManager.instance?.SoundSFX("Button");
        RaceManager.instance?.SwitchRaceState(RaceManager.RaceState.Paused);
        Time.timeScale = 0f;
    }

    /// <summary>Loads the level again (resuming first when paused).</summary>
    public void Restart()
    {
        RaceManager.instance?.SoundSFX("Button");
        ResumeIfPaused();
        LoadThroughLoading(LevelScenePrefix + PlayedLevel);
    }

    /// <summary>Leaves the race for the menu (resuming first when paused).</summary>
    public void Exit()
    {
        RaceManager.instance?.SoundSFX("Button");
        ResumeIfPaused();
        LoadThroughLoading(GameDataHandler.MenuScene);
    }

    static void ResumeIfPaused()
    {
        var rm = RaceManager.instance;
        if (rm != null && rm._raceState is RaceManager.RaceState.Paused or RaceManager.RaceState.Settings) rm.PauseRace();
        Time.timeScale = 1f;
    }

    /// <summary>Back to the menu from the result pages.</summary>
    public void HomeClick()
    {
        GameDataHandler.From_GamePlay = true;
        LoadThroughLoading(GameDataHandler.MenuScene);
    }

    public void HomeClick_LC() => HomeClick();

    /// <summary>Plays the level that was just raced again from the result page.</summary>
    public void RePlay()
    {
        GameDataHandler.From_GamePlay = true;
        LoadThroughLoading(LevelScenePrefix + PlayedLevel);
    }

    /// <summary>On from the result page: back to the menu's level list.</summary>
    public void Next_LC()
    {
        GameDataHandler.From_GamePlay = true;
        LoadThroughLoading(GameDataHandler.MenuScene);
    }

    /// <summary>To the garage, on the car just raced.</summary>
    public void Upgrade_LC()
    {
        GameDataHandler.From_CarWatch = GameDataHandler.Selected_car - 2;
        LoadThroughLoading(GameDataHandler.MenuScene);
    }

    /// <summary>
    /// The level of this scene. Its level data is the one source: the level-complete page moves
    /// <see cref="GameDataHandler.Selected_level"/> on to the level it opened, and a replay must load the
    /// level that was played, never one beyond the last.
    /// </summary>
    public static int PlayedLevel => Leveldata_Ingame.Instance is { } level ? level.LevelNumber : GameDataHandler.Selected_level;

    /// <summary>Every scene change from the race goes through the loading scene, with time running.</summary>
    public static void LoadThroughLoading(string scene)
    {
        Time.timeScale = 1f;
        GameDataHandler._sSceneToLoad = scene;
        if (!SceneManager.Exists(scene))
        {
            // A level that is not in this build (a replay beyond the last level): back to the menu instead.
            Log.Warning($"Scene \"{scene}\" is not in this build; going to the menu");
            scene = GameDataHandler._sSceneToLoad = GameDataHandler.MenuScene;
        }
        SceneManager.LoadScene(SceneManager.Exists(LoadingSceneName) ? LoadingSceneName : scene);
    }
}
