/*
 * Sets up the race HUD and refreshes it every frame. Awake registers this instance and the scene's
 * outcome pages, Start clears the per-race results and picks panels for the race type and state,
 * and Update then refreshes the read-outs. UpdateDisplay waits until FindPlayer has filled player,
 * which the result and fail texts also read. RaceManager supplies the race state, and the methods
 * here that read it return early while it is absent.
 */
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
        // This scene's outcome pages become the ones the race reaches.
        if (LvlComplagePageRef && LvlComplagePageRef!.GetComponent<LvlCompletePageHandler>() is { } complete) LvlCompletePageHandler.Instance = complete;
        if (LvlFailPageRef && LvlFailPageRef!.GetComponent<LevelFailPageHandler>() is { } fail) LevelFailPageHandler.Instance = fail;
        if (racingUI.countdown && countDownAnim == null) countDownAnim = racingUI.countdown!.GetComponent<Animator>();
        ChooseModeBanner();
    }

    public override void Start()
    {
        failTimes = 0;
        totalreward = 0;
        // While this is false, ShowRaceResults tries to fill the table on each call; once true, it
        // only updates the times of racers still driving.
        shownRaceResults = false;
        IsRaceCompleted = false;
        if (fadeOnStart && screenFade) ScreenFadeOut(fadeSpeed);
        ConfigureForRaceType();
        UpdateUIPanels();
        if (masterVolume)
        {
            // The saved value goes in before the listener is attached, so restoring it does not
            // run SetMasterVolFromSlider and store it again.
            masterVolume!.value = Prefs.GetFloat("MasterVolume", 1f);
            masterVolume.onValueChanged.AddListener(_ => SetMasterVolFromSlider());
        }
        if (vehicleUI.speedText3D == null) vehicleUI.speedText3D = GameObject.Find("3DSpeedText")?.GetComponent<TextMesh3D>();
        if (vehicleUI.gearText3D == null) vehicleUI.gearText3D = GameObject.Find("3DGearText")?.GetComponent<TextMesh3D>();
        ShowBannerAd();
    }

    public override void Update()
    {
        // Retried each frame until it succeeds, since the player's car may not exist yet when
        // Start runs.
        if (player == null) FindPlayer();
        if (player != null) UpdateDisplay();
        ShowRacePanelAtStart();
        VehicleGUI();
        ShowNitro();
        // The health bar belongs to police levels: it shows while the opponents' handler runs police cars.
        if (playerHealthBar) playerHealthBar!.enabled = AICarsHandler.Instance is { PoliceActive: true };
        UpdateTouchControls();
        DesktopKeys();
    }

    /// <summary>
    /// Latches after the first showing, so a later UpdateUIPanels call can hide the race panel
    /// without the next frame bringing it back; PauseResume shows it again itself.
    /// </summary>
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

    /// <summary>
    /// The check leaves the slot alone when another RaceUI has already taken it.
    /// </summary>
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
        // An unknown mode and a mode whose sprite is unassigned both give null here, and the
        // current picture stays.
        if (pick != null) ThemeNameImg!.sprite = pick;
    }

    void ConfigureForRaceType()
    {
        var rm = RaceManager.instance;
        if (rm == null) return;
        bool drift = rm.Rules.View == HudView.Drift;
        if (driftUI.driftPanel) driftUI.driftPanel!.SetActive(drift);
        if (raceResultsPanel) raceResultsPanel!.SetActive(!drift);
        if (driftResultsPanel) driftResultsPanel!.SetActive(drift);
        var positionCard = racingUI.rank ? racingUI.rank!.transform.parent : null;
        // When the rank text sits directly under the race panel, its parent is that panel, and
        // switching it here would toggle the whole panel instead of one card.
        if (positionCard != null && positionCard.gameObject != racePanel) positionCard.gameObject.SetActive(!drift);
        if (drift)
        {
            SetText(driftUI.goldPoints, rm.goldDriftPoints.ToString("N0", Inv));
            SetText(driftUI.silverPoints, rm.silverDriftPoints.ToString("N0", Inv));
            SetText(driftUI.bronzePoints, rm.bronzeDriftPoints.ToString("N0", Inv));
        }
    }

    /// <summary>
    /// Sets nothing until the tagged object and its Statistics both exist. M_playerCarControl is
    /// looked up only in the call that sets player, because Update stops calling afterwards.
    /// </summary>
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

    /// <summary>
    /// Empty progress stays empty instead of showing a lone percent sign; "42" becomes "42%".
    /// </summary>
    static string PercentText(string progress) => progress.Length == 0 ? "" : progress + "%";

    /// <summary>
    /// A missing Text is skipped, so callers can pass optional labels unchecked.
    /// </summary>
    static void SetText(Text? t, string value) { if (t) t!.text = value; }
}
