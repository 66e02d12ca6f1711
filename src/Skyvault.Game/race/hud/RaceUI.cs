using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// The race screen of a level scene: the in-race read-outs (position, lap, times, messages,
/// countdown, progress markers), the on-screen driving controls and nitro bars, and the panels
/// that open around the race. One per scene, reached through <see cref="instance"/>.
/// The class is split by concern: this file holds the fields and the life cycle; the message
/// queue, the panels, the fades and the controls live in the other RaceUI.*.cs files.
/// </summary>
public partial class RaceUI : Behaviour
{
    // ------------------------------------------------------------------ statics

    static RaceUI? _instance;
    /// <summary>The race screen of the current level scene.</summary>
    public static RaceUI? instance { get => _instance ? _instance : null; set => _instance = value; }

    /// <summary>Crashes counted in this race; 0 when the screen starts.</summary>
    public static int failTimes;
    /// <summary>The race is over for the player (finished, failed or given up).</summary>
    public static bool IsRaceCompleted;
    /// <summary>Coins paid by the last level-complete reward.</summary>
    public static int totalreward;

    // ------------------------------------------------------------------ nested records

    /// <summary>The in-race texts and images.</summary>
    [Serializable]
    public class RacingUI
    {
        public Text? rank, totalplayers, lap, currentLapTime, previousLapTime, bestLapTime, totalTime, countdown, raceInfo,
            finishedText, percentage, lapmintime, lapsectime, lapmilsectime, speedtarget, wrongwayText;
        /// <summary>Backdrop of the message line.</summary>
        public GameObject? InfoBack;
        public List<RacerInfoUI> inRaceStandings = new();
        public Color playerColor = Color.Green;
        public Color normalColor = Color.White;
        public Image? wrongwayImage, circutimage, cprace, knockoutrace, finish1stimage;
    }

    /// <summary>One row of a standings or results table.</summary>
    [Serializable]
    public class RacerInfoUI
    {
        public Text? position, name, vehicleName, bestLapTime, totalTime;
    }

    /// <summary>Drift read-outs.</summary>
    [Serializable]
    public class DriftingUI
    {
        public GameObject? driftPanel;
        public Text? totalDriftPoints, currentDriftPoints, driftMultiplier, driftStatus, goldPoints, silverPoints, bronzePoints;
    }

    /// <summary>Speedometer and the main nitro bar.</summary>
    [Serializable]
    public class VehicleUI
    {
        public Text? currentSpeed, currentGear;
        /// <summary>The main nitro bar (fill 0..1).</summary>
        public Image? nitroBar;
        public TextMesh3D? speedText3D, gearText3D;
        public string speedUnit = "KM/H";
        public RectTransform? needle;
        public float minNeedleAngle = -20f, maxNeedleAngle = 220f, rotationMultiplier = 0.85f, needleRotation;
    }

    // ------------------------------------------------------------------ display fields

    /// <summary>The player's statistics, found at run time.</summary>
    public Statistics? player;
    /// <summary>The player's drift counter.</summary>
    public DriftPointController? driftpointcontroller;
    public RacingUI racingUI = new();
    public DriftingUI driftUI = new();
    public VehicleUI vehicleUI = new();
    /// <summary>Replay progress.</summary>
    public Image? progressBar;
    /// <summary>Shown only on police levels; nothing writes its fill.</summary>
    public Image? playerHealthBar;
    /// <summary>Full-screen fade.</summary>
    public Image? screenFade;
    public float fadeSpeed = 0.5f;
    public bool fadeOnStart = true, fadeOnExit = true;
    /// <summary>Queued race messages (served newest first).</summary>
    public List<string> raceInfos = new();
    /// <summary>The race canvas object, shown when the countdown ends.</summary>
    public GameObject? canvasObj;
    /// <summary>Loading overlay, hidden when the screen wakes.</summary>
    public GameObject? LoadingObj;
    /// <summary>The countdown text's animator (trigger "Fade").</summary>
    public Animator? countDownAnim;
    /// <summary>The 500-yards sign.</summary>
    public GameObject? yards500image;
    public bool wrongwayactive;
    /// <summary>Progress markers, one per racer, taken in start order.</summary>
    public FollowFillAmount[] PercentageViewer = Array.Empty<FollowFillAmount>();
    /// <summary>Background sound objects; <see cref="RaceManager.SoundSFX(int)"/> switches between them.</summary>
    public GameObject[] BgSound = Array.Empty<GameObject>();
    /// <summary>Banner of the ramp mode.</summary>
    public Image? ThemeNameImg;
    public Sprite? ZephyrunSprite, SpeedTrapSprite, CheckPointSprite;
    public CarController? M_playerCarControl;
    public Statistics? _PlayerStatistics;
    public bool HasBestTime;
    public string Bvalue = "";

    // ------------------------------------------------------------------ panels

    public GameObject? startingGridPanel, HelpPanel, NitroPopPanel, racePanel, pausePanel, settingsPanel, failRacePanel,
        raceCompletePanel, raceposionPanel, whitebg, raceResultsPanel, driftResultsPanel, replayPanel, blackbgfadeout,
        finishtextmeshgroup, rewardtextmeshgroup, LFPosObj, lfposstitle, lftitle, eliminatedtitle;
    public Slider? masterVolume;
    public Text? failTitle, failReason;
    public List<RacerInfoUI> startingGrid = new();
    public List<RacerInfoUI> raceResults = new();
    /// <summary>Reward line texts.</summary>
    public Rewards rewardTexts = new();
    public DriftResults driftResults = new();
    public Text? PosTxt, PosTypeTxt, RewardTxt, TimerRewardTxt, lvltotalpoints, RewardTxt2, BestLapTxt, TimerLCTxt,
        BoosterCountTxt, BoosterRewardTxt, LCTotalCoinsTxt, LFPosTxt, LFPosTypeTxt, playertime, playerrank, playerposssmall, playerreward;
    /// <summary>The continue offers: index 2 the time-out offer, index 3 the crash offer.</summary>
    public GameObject?[] FailWatch = Array.Empty<GameObject?>();
    public bool shownRaceResults;

    /// <summary>The drift race's result texts and medals.</summary>
    [Serializable]
    public class DriftResults
    {
        public Text? totalPoints, driftRaceTime, bestDrift, longestDrift;
        public Image? gold, silver, bronze;
    }

    /// <summary>Reward texts.</summary>
    [Serializable]
    public class Rewards
    {
        public Text? rewardCurrency, rewardVehicle, rewardTrack;
    }

    // ------------------------------------------------------------------ on-screen controls

    /// <summary>The pedal and nitro buttons ("Btn_Gas", "Btn_Brake", "Btn_Nitro").</summary>
    public ControlButton? gasButton, brakeButton, nitroButton;
    /// <summary>Steering buttons (arrow layout).</summary>
    public ControlButton? leftButton, rightButton;
    /// <summary>Mirror images of the main nitro bar (two are used).</summary>
    public List<Image> nitroBarMirrors = new();

    public static void ResetStatics() { _instance = null; failTimes = 0; IsRaceCompleted = false; totalreward = 0; RaceSoundPlayer = null; }
}
