using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

// Waking, starting, and the per-frame read-outs.
public partial class RaceUI
{
    public override void Awake()
    {
        instance = this;
        if (LoadingObj) LoadingObj!.SetActive(false);
        if (racingUI.countdown && countDownAnim == null) countDownAnim = racingUI.countdown!.GetComponent<Animator>();
        ChooseModeBanner();
    }

    public override void Start()
    {
        failTimes = 0;
        totalreward = 0;
        shownRaceResults = false;
        IsRaceCompleted = false;
        if (fadeOnStart && screenFade) ScreenFadeOut(fadeSpeed);
        ConfigureForRaceType();
        UpdateUIPanels();
    }

    public override void Update()
    {
        if (player == null) FindPlayer();
        if (player != null) UpdateDisplay();
        ShowRacePanelAtStart();
        UpdateNitroBarMirrors();
    }

    [NotCopied] bool _racePanelShownAtStart;

    /// <summary>
    /// The race panel comes up when racing begins, whoever started the race (the countdown shows it
    /// itself; a race started straight from the intro hand-over does not).
    /// </summary>
    void ShowRacePanelAtStart()
    {
        if (_racePanelShownAtStart) return;
        var rm = RaceManager.instance;
        if (rm == null || !rm.raceStarted || rm._raceState != RaceManager.RaceState.Racing) return;
        _racePanelShownAtStart = true;
        if (canvasObj) canvasObj!.SetActive(true);
        if (racePanel) racePanel!.SetActive(true);
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    /// <summary>Ramp mode banner: "Zephyrun", "SpeedTrap" or "Checkpoint"; any other mode leaves it.</summary>
    void ChooseModeBanner()
    {
        if (!ThemeNameImg) return;
        var pick = Prefs.GetString("SelectedMode", "") switch
        {
            "Zephyrun" => ZephyrunSprite,
            "SpeedTrap" => SpeedTrapSprite,
            "Checkpoint" => CheckPointSprite,
            _ => null,
        };
        if (pick != null) ThemeNameImg!.sprite = pick;
    }

    void ConfigureForRaceType()
    {
        var rm = RaceManager.instance;
        if (rm == null) return;
        bool drift = rm._raceType == RaceManager.RaceType.Drift;
        if (driftUI.driftPanel) driftUI.driftPanel!.SetActive(drift);
        if (raceResultsPanel) raceResultsPanel!.SetActive(!drift);
        if (driftResultsPanel) driftResultsPanel!.SetActive(drift);
    }

    void FindPlayer()
    {
        var rm = RaceManager.instance;
        if (rm == null || rm.player == null) return;
        if (GameObject.FindWithTag("Player") == null) return;
        var s = rm.player.GetComponent<Statistics>();
        if (s == null) return;
        player = s;
        _PlayerStatistics = s;
        M_playerCarControl = rm.player.GetComponent<CarController>();
    }

    // ------------------------------------------------------------------ in-race read-outs
    // Position, lap/checkpoint count, times, progress and the wrong-way sign. The full per-race-type
    // views (standings, drift, speed trap, splits) build on this.

    void UpdateDisplay()
    {
        var rm = RaceManager.instance;
        var p = player!;
        SetText(racingUI.percentage, PercentText(p.GetProgress()));
        SetText(racingUI.rank, p.Rank.ToString());
        var ranks = RankManager.instance;
        SetText(racingUI.totalplayers, "/" + (ranks != null ? ranks.currentRacers : 1));
        if (rm != null)
        {
            switch (rm._raceType)
            {
                case RaceManager.RaceType.Checkpoints:
                    int counted = p.checkpoints.Count, passed = 0;
                    foreach (var b in p.passedcheckpoints) if (b) passed++;
                    SetText(racingUI.lap, counted > 0 && passed >= counted ? "FINISH POINT " : "CP " + passed + "/" + counted);
                    SetText(racingUI.currentLapTime, p.currentLapTime);
                    SetText(racingUI.totalTime, "");
                    break;
                case RaceManager.RaceType.Raceagainttime:
                case RaceManager.RaceType.Policechase:
                    SetText(racingUI.lap, "");
                    SetText(racingUI.currentLapTime, p.currentLapTime);
                    SetText(racingUI.totalTime, "");
                    break;
                case RaceManager.RaceType.Elimination:
                    SetText(racingUI.lap, "");
                    SetText(racingUI.currentLapTime, "A" + rm.FormatTime(rm.eliminationCounter));
                    SetText(racingUI.totalTime, "");
                    break;
                default:
                    SetText(racingUI.lap, "Lap " + Math.Min(p.lap, Math.Max(1, rm.totalLaps)) + "/" + Math.Max(1, rm.totalLaps));
                    SetText(racingUI.currentLapTime, rm._raceType is RaceManager.RaceType.Circuit or RaceManager.RaceType.LapKnockout ? "" : p.currentLapTime);
                    SetText(racingUI.totalTime, "Total " + p.totalRaceTime);
                    break;
            }
        }
        bool wrong = p.goingWrongway && rm != null && rm._raceState == RaceManager.RaceState.Racing;
        if (racingUI.wrongwayImage) racingUI.wrongwayImage!.enabled = wrong;
        if (racingUI.wrongwayText) racingUI.wrongwayText!.gameObject.SetActive(wrong);
        wrongwayactive = wrong;
    }

    static string PercentText(string progress) => progress.Length == 0 ? "" : progress + "%";

    static void SetText(Text? t, string value) { if (t) t!.text = value; }
}
