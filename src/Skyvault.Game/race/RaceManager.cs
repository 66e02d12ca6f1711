/*
 * Runs a race as a chain of delayed calls and coroutines around _raceState, raceStarted and
 * raceCompleted. Start settles the race type and the racer count, and SpawnRacers then fills the
 * grid with cars whose controls are off. Once StartCountdownRoutine is called, Countdown leads
 * through OnCompletCountDown to StartRace, which hands the controls over. EndRace writes the
 * outcome flags in StaticVariables, and EndRaceRoutine reads them 5 s later to pick the closing
 * state. Whatever depends on the race type is asked of Rules, and the Hud helpers do nothing when
 * there is no HUD.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// The race controller of a level scene: picks the race type, builds the starting grid, names the
/// racers, runs the countdown, starts the race, keeps the race state the panels follow, runs the
/// elimination clock, ends the race with its outcome and rewards, respawns racers, builds the ghost
/// car and formats race times for everyone.
/// </summary>
public class RaceManager : Behaviour
{
    public enum RaceType
    {
        Circuit = 0, Checkpoints = 1, Raceagainttime = 2, Elimination = 3, Bosslevel = 4, Policechase = 5, Targetchase = 6,
        Samecarracing = 7, SpeedTrap = 8, LapKnockout = 9, TimeTrial = 10, Drift = 11, collectObject = 12,
    }

    public enum RaceState
    {
        StartingGrid = 0, Racing = 1, Paused = 2, Complete = 3, KnockedOut = 4, Replay = 5, Help = 6, StartNitro = 7,
        Settings = 8, crash = 9, fail = 10, starting_state = 11,
    }

    public enum PlayerSpawnPosition { Randomized = 0, Selected = 1 }
    public enum TimerType { CountUp = 0, CountDown = 1 }
    public enum AISpawnType { Randomized = 0, Order = 1 }

    /// <summary>The race begins (the opponents are released).</summary>
    public delegate void raceBegin();

    // ---------- statics ----------
    static RaceManager? _instance;
    /// <summary>
    /// The getter puts the object through its own truth test first, so a reference that fails it
    /// comes back as plain null and callers can rely on ?. and != null.
    /// </summary>
    public static RaceManager? instance { get => _instance ? _instance : null; set => _instance = value; }
    /// <summary>
    /// Start clears this and checkrank sets it, so a race that ends on a missed finish target
    /// leaves it false.
    /// </summary>
    public static bool IsCompletedRace;
    /// <summary>The player has crashed and waits for the continue decision.</summary>
    public static bool IsCrashed;
    /// <summary>Next index into the HUD's list of progress markers.</summary>
    public static int Id;
    /// <summary>Set by the M key; from then on every countdown ends after 1 s.</summary>
    public static bool SkipCountDown;
    /// <summary>
    /// Raised by StartRace, and only if the player's car exists and has a CarController. The event
    /// is static, so handlers stay subscribed across scenes until they unsubscribe or ResetStatics
    /// drops them.
    /// </summary>
    public static event raceBegin? raceBeginEvent;

    /// <summary>Puts the statics back to their start values, as a fresh process has them (tests, host restarts).</summary>
    public static void ResetStatics()
    {
        _instance = null; IsCompletedRace = false; IsCrashed = false; Id = 0; SkipCountDown = false; raceBeginEvent = null; ForcedRaceType = null;
        KeepDrivingAfterFinish = false;
    }

    // ---------- settings and state ----------
    public AIDifficulty aiDifficulty = AIDifficulty.Custom;
    /// <summary>
    /// Rules looks its object up from this value on each access, so changing it later changes the
    /// rules at once. The racer count and timer direction are only worked out in Start, though, and
    /// do not follow.
    /// </summary>
    public RaceType _raceType = RaceType.Circuit;
    /// <summary>
    /// Change this through SwitchRaceState when the panels must follow. StartRace and
    /// AutoStartReplay write the field directly and so trigger no panel refresh.
    /// </summary>
    public RaceState _raceState = RaceState.Help;
    public PlayerSpawnPosition _playerSpawnPosition = PlayerSpawnPosition.Selected;
    public AISpawnType _aiSpawnType = AISpawnType.Order;
    public TimerType timerType = TimerType.CountUp;

    public int totalLaps = 1;
    /// <summary>
    /// Counts the player as well as the opponents. ApplyRaceTypeRules may replace it with the
    /// opponents handler's count plus one, and SpawnRacers cuts it down to the number of spawn
    /// points.
    /// </summary>
    public int totalRacers = 1;
    /// <summary>
    /// Counts from 1, so the player takes spawn point playerStartRank - 1: the default 4 means
    /// index 3.
    /// </summary>
    public int playerStartRank = 4;
    public int countdownFrom = 3;
    public int currentCountdownTime = 0;
    public float raceDistance = 0f;
    /// <summary>
    /// Seconds until the next countdown step. The first step comes after 1 s, and each later one
    /// after the 2 s that Countdown puts in here.
    /// </summary>
    public float countdownTimer = 1f;
    public float initialCheckpointTime = 30f;
    public float driftTimeLimit = 60f;
    public float eliminationTime = 30f;
    /// <summary>
    /// Seconds left until the next knock-out. CalculateEliminationTime runs it down and refills it
    /// from eliminationTime.
    /// </summary>
    public float eliminationCounter = 0f;
    public float ghostAlpha = 0.3f;
    public float goldDriftPoints = 10000f, silverDriftPoints = 5000f, bronzeDriftPoints = 1000f;

    public Transform? pathContainer;
    public Transform? spawnpointContainer;
    public Transform? checkpointContainer;
    public Transform? timeTrialStartPoint;

    /// <summary>
    /// The template SpawnRacers copies; the car actually on the track is player. Start replaces it
    /// with the roster's model when the selected car has one.
    /// </summary>
    public GameObject? playerCar;
    public GameObject? playerPointer, opponentPointer;
    public GameObject? racerName;
    public GameObject? activeGhostCar;
    public GameObject? currentPlayerCar;

    /// <summary>
    /// Templates for the grid, used up while spawning: an entry is removed once drawn, except in
    /// randomized order with allowDuplicateRacers on.
    /// </summary>
    public List<GameObject> opponentCars = new();
    public List<Transform> spawnpoints = new();
    public List<RaceRewards> raceRewards = new();
    public List<string> opponentNamesList = new();
    /// <summary>
    /// Racers still in the elimination. StartRace fills it, and AllOpponentsEliminated takes out
    /// those knocked out or gone.
    /// </summary>
    public List<Statistics> eliminationList = new();
    /// <summary>The loaded name list.</summary>
    public string? opponentNames;
    public StringReader? nameReader;
    public string playerName = "";

    public Shader? ghostShader;
    public Material? ghostMaterial;

    /// <summary>
    /// Keeps the Countdown loop running and also opens the M key in Update, so clearing it ends
    /// both.
    /// </summary>
    public bool startCountdown = false;
    public bool continueAfterFinish = true, showRacerNames = true, showRacerPointers = true, showRaceInfoMessages = true;
    public bool forceWrongwayRespawn = false;
    public bool raceStarted = false, raceCompleted = false;
    public bool loadRacePreferences = false;
    public bool allowDuplicateRacers = false;
    public bool assignAiRacerNames = true, assignPlayerName = true, enableGhostVehicle = true, enableReplay = true;
    public bool useGhostMaterial = false, autoStartReplay = false, showStartingGrid = false, timeLimit = false;
    public bool timeTrialAutoDrive = true, penalties = true;

    public PlayCarHandler.CarInfo? CurrentPlayerCarData;
    public GameObject? player;
    public GameObject? OppnentPlyr;
    public int Numm = 1;
    public bool CheckPlayerCarRegeneratornow = false;
    public string FailMsg = "null";
    /// <summary>
    /// The parts of the time last passed to FormatTime, which overwrites them on each call. They
    /// are not a running race clock.
    /// </summary>
    public int minutes = 0, seconds = 0, milliseconds = 0;
    /// <summary>Racers over the line so far (their finishing order).</summary>
    public int finishedCount;

    /// <summary>
    /// Kept so that SkipCount can stop exactly the routine that StartCountdownRoutine began.
    /// </summary>
    [NotCopied] Routine? _countdownRoutine;

    // ---------- lifecycle ----------

    public override void Awake()
    {
        Id = 0;
        // The time scale is global, and a pause or the nitro offer may have left it at 0 when the
        // scene was left. The new race must start with a running clock.
        Time.timeScale = 1f;
        instance = this;
        // StartRace sets this static flag to true, so it has to be cleared here or the next race
        // would begin with it already set.
        AIDriver.RaceStarted = false;
        Invoke(nameof(LoadRacePref), 0.2f);
        IsCrashed = false;
        // A template assigned in the scene wins over the stock one. If neither exists the field
        // stays null, and SetRacerPreferences then leaves that label or pointer out.
        if (racerName == null && Resources.HasTemplate(RacingKitContent.RacerNameLabelPath)) racerName = Resources.LoadTemplate(RacingKitContent.RacerNameLabelPath);
        if (playerPointer == null && Resources.HasTemplate(RacingKitContent.PlayerPointerPath)) playerPointer = Resources.LoadTemplate(RacingKitContent.PlayerPointerPath);
        if (opponentPointer == null && Resources.HasTemplate(RacingKitContent.OpponentPointerPath)) opponentPointer = Resources.LoadTemplate(RacingKitContent.OpponentPointerPath);
    }

    public override void Start()
    {
        StaticVariables._bLevelfail = false;
        IsCompletedRace = false;
        // The race sounds come with the controller when the level has none of its own.
        if (RaceSoundManager.instance == null && GameObject.FindObjectOfType<RaceSoundManager>() == null) gameObject.AddComponent<RaceSoundManager>();
        // The order matters: CheckRampMode may overwrite the type CheckLevelMode chose, and
        // ApplyRaceTypeRules needs the final type because it asks Rules for the racer setup and
        // the timer.
        CheckLevelMode();
        CheckRampMode();
        ApplyRaceTypeRules();

        var handler = PlayCarHandler.instance;
        if (handler != null && handler.ISTest) StaticVariables._iSelectedCar = handler.SelectedCar_test;
        var car = handler?.CarOf(GameDataHandler.Selected_car);
        if (car != null)
        {
            CurrentPlayerCarData = car;
            if (car.CarModel) playerCar = car.CarModel;
            // The user's name is written on the template, before SpawnRacers copies it, so the
            // spawned car already carries it. Without a roster entry this is skipped, and
            // PrepareRacer fills in a blank name later.
            var stats = playerCar ? playerCar!.GetComponent<Statistics>() : null;
            if (stats != null) stats.racerDetails.racerName = StaticVariables._sUserName;
        }
        Invoke(nameof(SpawnRacers), 0.2f);
    }

    public override void Update()
    {
        // The key only counts while startCountdown is set. SkipCount clears that flag, so a second
        // press cannot schedule the start again.
        if (startCountdown && Input.GetKeyDown(Key.M)) SkipCount();
        // Once the player has finished, nobody is knocked out any more.
        if (Rules.HasEliminationClock && raceStarted && !raceCompleted && _raceState != RaceState.Complete) CalculateEliminationTime();
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    // ---------- race type ----------

    /// <summary>Race type from the career level mode.</summary>
    public void CheckLevelMode()
    {
        // A null answer means the level mode says nothing about the race type, and the type set in
        // the scene stays.
        if (RaceTypeOfLevelMode(StaticVariables._iLevelMode) is { } t) _raceType = t;
    }

    /// <summary>Race type from the level setup, then from the ramp mode the player chose in the menu.</summary>
    public void CheckRampMode()
    {
        // Each source that has an answer overwrites the one before, so the last wins: level setup,
        // then the "SelectedMode" preference, then the level's named type, then ForcedRaceType.
        // For example, a circuit setup with "SpeedTrap" stored gives SpeedTrap, unless the level
        // names a type of its own. Moving a line changes which source has the final say.
        var level = Leveldata_Ingame.Instance;
        if (level != null && RaceTypeOfLevelSetup(level.Race_Type) is { } t) _raceType = t;
        // The ramp levels are shared by the three ramp modes: the chosen mode decides.
        if (RaceTypeOfRampMode(Prefs.GetString("SelectedMode", "")) is { } m) _raceType = m;
        // A level built for one race type (an elimination, a lap knock-out ...) names it in its file.
        if (level != null && level.NamedRaceType is { } named) _raceType = named;
        if (ForcedRaceType is { } forced) _raceType = forced;
    }

    /// <summary>A race type asked for on the command line (--race-type); it beats every other choice.</summary>
    public static RaceType? ForcedRaceType;

    /// <summary>
    /// Level modes have their own numbering and must not be cast to RaceType. Mode 1 is
    /// Raceagainttime, whose enum value is 2, and mode 8 is Checkpoints, whose value is 1. An
    /// unlisted mode gives null, so the current type is kept.
    /// </summary>
    public static RaceType? RaceTypeOfLevelMode(int mode) => mode switch
    {
        0 => RaceType.Circuit,
        1 => RaceType.Raceagainttime,
        2 => RaceType.Bosslevel,
        3 => RaceType.Elimination,
        4 => RaceType.Policechase,
        5 => RaceType.Targetchase,
        6 => RaceType.Samecarracing,
        7 => RaceType.SpeedTrap,
        8 => RaceType.Checkpoints,
        _ => null,
    };

    /// <summary>
    /// Setup types not listed here give null, which lets the type found by CheckLevelMode stand.
    /// </summary>
    public static RaceType? RaceTypeOfLevelSetup(Leveldata_Ingame.M_RaceType type) => type switch
    {
        Leveldata_Ingame.M_RaceType.circuit => RaceType.Circuit,
        Leveldata_Ingame.M_RaceType.timechallenege => RaceType.Raceagainttime,
        Leveldata_Ingame.M_RaceType.speedtrap => RaceType.SpeedTrap,
        Leveldata_Ingame.M_RaceType.checkpoint => RaceType.Checkpoints,
        Leveldata_Ingame.M_RaceType.collectobj => RaceType.collectObject,
        _ => null,
    };

    /// <summary>The ramp shell's mode names ("SelectedMode").</summary>
    public static RaceType? RaceTypeOfRampMode(string mode) => mode switch
    {
        "Zephyrun" => RaceType.Circuit,
        "SpeedTrap" => RaceType.SpeedTrap,
        "Checkpoint" => RaceType.Checkpoints,
        _ => null,
    };

    /// <summary>Racer count, laps and timer direction by race type.</summary>
    void ApplyRaceTypeRules()
    {
        // With a handler that reports 5 opponents the race has 6 racers. A handler that reports 0
        // leaves the player alone. Without a handler the count is -1, and the opponents are worked
        // out backwards from totalRacers: 4 racers make 3 opponents, and the result is kept from
        // going below 0.
        int opponents = OpponentHandlerCount();
        // The player's own slot comes on top of the opponents' (otherwise the player's slot would be an opponent's).
        if (opponents >= 0) totalRacers = opponents + 1;
        else opponents = Math.Max(0, totalRacers - 1);
        var rules = Rules;
        rules.Configure(this, opponents);
        // Rules without a timer direction of their own return null, and the direction set in the
        // scene stays.
        if (rules.Timer(this) is { } timer) timerType = timer;
    }

    /// <summary>The rules of this race's type.</summary>
    public RaceRules Rules => RaceRules.For(_raceType);

    // ---------- preferences ----------

    public void LoadRacePref()
    {
        // Called 0.2 s after Awake by Invoke, which finds it by name. With loadRacePreferences
        // off, the race keeps its own settings.
        if (!loadRacePreferences) return;
        var loader = GameObject.FindObjectOfType<RacePreferenceLoader>();
        if (loader == null) { Log.Warning("No race-preference loader in the scene; the race keeps its own settings"); return; }
        loader.LoadRacePreferences(this);
    }

    // ---------- grid ----------

    public void SpawnRacers()
    {
        // The route: every node looks at the next, the last at the first.
        var nodes = RouteCircuit.NodesOf(pathContainer);
        for (int i = 0; i < nodes.Count; i++)
        {
            // The remainder closes the loop: with 4 nodes, node 3 looks at node 0. Nodes closer
            // than about 0.0001 units are skipped, as there is no usable direction from a point to
            // itself, which also covers a route of a single node.
            var next = nodes[(i + 1) % nodes.Count];
            if (Vector3.DistanceSquared(next.position, nodes[i].position) > 1e-8f) nodes[i].LookAt(next);
        }
        raceDistance = new RouteCircuit(nodes).Length;

        // A grid without a player car is not built at all: this returns before any opponent, label
        // or ranking exists.
        if (!playerCar)
        {
            Log.Error("Please add a player vehicle!");
            CancelInvoke(nameof(SpawnRacers));
            return;
        }

        spawnpoints = RouteCircuit.NodesOf(spawnpointContainer);
        bool mainMenu = SceneManager.GetActiveScene().name == "MainMenu";
        if (!mainMenu)
        {
            // There is never more than one racer per spawn point: 8 racers on 6 points become 6,
            // and a start rank of 7 then becomes 6. Without spawn points the count is 0, while the
            // start rank still stays at 1 or more. The main menu skips these limits, and the loop
            // below checks the spawn point count itself.
            totalRacers = spawnpoints.Count == 0 ? 0 : Math.Clamp(totalRacers, 1, spawnpoints.Count);
            playerStartRank = Math.Clamp(playerStartRank, 1, Math.Max(1, totalRacers));
            totalLaps = Math.Clamp(totalLaps, 1, 1000);
        }
        if (_playerSpawnPosition == PlayerSpawnPosition.Randomized) playerStartRank = Rng.Range(1, totalRacers);

        for (int i = 0; i < totalRacers && i < spawnpoints.Count; i++)
        {
            var slot = spawnpoints[i];
            bool playerSlot = i == playerStartRank - 1;
            // When the template list is empty or used up, the remaining opponent slots stay empty
            // here; CreateOpponents can still bring in the handler's cars afterwards.
            if (!playerSlot && opponentCars.Count > 0)
            {
                // In fixed order the first entry is taken and then removed, so the next slot gets
                // what was second in the list. A missing template uses up its slot: the entry is
                // gone and the slot stays empty.
                int index = _aiSpawnType == AISpawnType.Order ? 0 : Rng.Range(0, opponentCars.Count);
                var template = opponentCars[index];
                if (_aiSpawnType == AISpawnType.Order || !allowDuplicateRacers) opponentCars.RemoveAt(index);
                if (!template) continue;
                var op = Instantiate(template, slot.position, slot.rotation);
                op.name = "opCar " + Numm;
                Numm++;
                OppnentPlyr = op;
                // The template's name is passed along because the copy has already been renamed,
                // for example to "opCar 1", and no longer tells which vehicle it is.
                PrepareRacer(op, false, template.name);
            }
            else if (playerSlot && !mainMenu)
            {
                player = Instantiate(playerCar!, slot.position, slot.rotation);
                PrepareRacer(player, true, playerCar!.name);
            }
        }

        // The handler's cars have to exist before the next steps, because the ranking is refreshed
        // and names, labels and pointers are handed out by searching the scene for Statistics.
        CreateOpponents();
        WheelAllignment.mee?.AssignWheels();

        var ranks = RankManager.instance ?? gameObject.AddComponent<RankManager>();
        ranks.RefreshRacerCount();
        HudRefreshStandings();
        SetRacerPreferences();

        // The nitro offer stops the clock until it is closed; without an offer to close, the clock runs on.
        if (GameDataHandler.Selected_level > 2 && HudHasNitroOffer())
        {
            Time.timeScale = 0f;
            HudOpenNitroOffer();
        }
        // Drops any call still pending. A second run would place another player and more opponents
        // on the same spawn points.
        CancelInvoke(nameof(SpawnRacers));
    }

    /// <summary>Gives a spawned car what a racer needs: statistics, progress tracker and the controls.</summary>
    void PrepareRacer(GameObject car, bool isPlayer, string? vehicleName = null)
    {
        // Parts are added only where the car lacks them, so a template may bring its own, already
        // set up, and preparing a car again adds no duplicates.
        var stats = car.GetComponent<Statistics>() ?? car.AddComponent<Statistics>();
        if (car.GetComponent<ProgressTracker>() == null) car.AddComponent<ProgressTracker>();
        var controller = car.GetComponent<CarController>();
        if (isPlayer)
        {
            // The name is replaced only if it is blank or just repeats the car's object name
            // without "(Clone)". A name already set on the template is kept.
            if (string.IsNullOrEmpty(stats.racerDetails.racerName) || stats.racerDetails.racerName == car.name.Replace("(Clone)", ""))
                stats.racerDetails.racerName = StaticVariables._sUserName;
            if (car.GetComponent<PlayerControl>() == null) car.AddComponent<PlayerControl>();
            if (Rules.RecordsGhost && enableGhostVehicle && car.GetComponent<GhostRecorder>() == null) car.AddComponent<GhostRecorder>();
            if (controller != null)
            {
                CarController.MainCar = controller;
                controller.canControl = false; // held on the grid until the start
            }
        }
        else
        {
            if (car.GetComponent<OpponentControl>() == null) car.AddComponent<OpponentControl>();
            // Opponents are held on the grid like the player; StartRace gives the controls to
            // every enabled racer that has a CarController.
            if (controller != null) controller.canControl = false;
            // Over several laps an opponent races on past the line until its own race is over.
            if (Rules.SeveralLaps && car.GetComponent<AIDriver>() is { } driver) driver.stopAtFinish = false;
        }
        // The handler's opponents come without a template name, so theirs is taken from the
        // object's name with "(Clone)" removed.
        if (string.IsNullOrEmpty(stats.racerDetails.vehicleName)) stats.racerDetails.vehicleName = vehicleName ?? car.name.Replace("(Clone)", "");
        // In a drift race every racer counts points, and the points rank the field.
        if (Rules.CountsDrift && car.GetComponent<DriftPointController>() == null) car.AddComponent<DriftPointController>();
        MakeMapObject.AttachTo(car, isPlayer);
    }

    /// <summary>
    /// Goes over all enabled racers in the scene, so the cars must be spawned first. The player
    /// gets only a pointer, while opponents also get a drawn name and a label. The name is drawn
    /// before the label is initialized from the racer's Statistics.
    /// </summary>
    public void SetRacerPreferences()
    {
        if (opponentNamesList.Count == 0) LoadRacerNames();
        foreach (var racer in GameObject.FindObjectsOfType<Statistics>())
        {
            if (!racer.enabled) continue;
            var go = racer.gameObject;
            go.name = ReplaceString(go.name, "(Clone)");
            GameObject? pointer;
            if (go.CompareTag("Player")) pointer = playerPointer;
            else
            {
                if (assignAiRacerNames)
                {
                    // More opponents than names: the names go round again.
                    if (opponentNamesList.Count == 0) LoadRacerNames();
                    if (opponentNamesList.Count > 0)
                    {
                        // Drawing removes the name, so names repeat only after the list has run
                        // out and been loaded again. If nothing could be loaded, the racer keeps
                        // the name it has.
                        int n = Rng.Range(0, opponentNamesList.Count);
                        racer.racerDetails.racerName = opponentNamesList[n];
                        opponentNamesList.RemoveAt(n);
                    }
                }
                if (showRacerNames && racerName)
                {
                    var label = Instantiate(racerName!, go.transform.position, Quaternion.Identity);
                    var comp = label.GetComponent<RacerName>() ?? label.AddComponent<RacerName>();
                    comp.target = go.transform;
                    comp.Initialize(racer);
                }
                pointer = opponentPointer;
            }
            if (showRacerPointers && pointer)
            {
                var p = Instantiate(pointer!, go.transform.position, Quaternion.Identity);
                var comp = p.GetComponent<RacerPointer>() ?? p.AddComponent<RacerPointer>();
                comp.Initialize(go.transform);
            }
        }
    }

    /// <summary>
    /// Adds to opponentNamesList without clearing it, so callers invoke it when the list is empty.
    /// Names are trimmed and blank lines skipped; without the text resource the list stays as it
    /// was.
    /// </summary>
    public void LoadRacerNames()
    {
        opponentNames = Resources.LoadText("RacerNames");
        if (opponentNames == null)
        {
            Log.Warning("Names not found! Please add a .txt file named 'RacerNames' with a list of names to /Resources folder.");
            return;
        }
        nameReader = new StringReader(opponentNames);
        string? line;
        while ((line = nameReader.ReadLine()) != null)
        {
            line = line.Trim();
            if (line.Length > 0) opponentNamesList.Add(line);
        }
    }

    // ---------- countdown and start ----------

    public IEnumerator Countdown(float delay)
    {
        // The short path leaves out the numbers and sounds but still ends in OnCompletCountDown,
        // so the race starts the same way.
        if (SkipCountDown)
        {
            yield return new WaitForSeconds(1f);
            OnCompletCountDown();
            yield break;
        }
        // The state already reads Racing during the countdown, while raceStarted is still false.
        // The knock-out clock and respawning test raceStarted and therefore wait, but pausing is
        // already possible.
        SwitchRaceState(RaceState.Racing);
        var sounds = RaceSoundManager.instance;
        if (sounds != null && sounds.playMusicBeforeCountdown) sounds.StartMusic();
        // One more than the first number shown, because each step lowers the count before showing
        // it. With countdownFrom at 3 it starts at 4 and shows "3" after about 1 s, "READY!" at 3
        // s and "SET!" at 5 s. It reaches 0 at about 7 s, and the race starts on the next frame.
        currentCountdownTime = countdownFrom + 1;
        startCountdown = true;
        while (startCountdown)
        {
            yield return null;
            // The flag may have been cleared while the routine was waiting. Whoever cleared it
            // takes care of the start, so the routine leaves without calling OnCompletCountDown.
            if (!startCountdown) yield break;
            countdownTimer -= Time.deltaTime;
            if (currentCountdownTime <= 0)
            {
                OnCompletCountDown();
                yield break;
            }
            if (countdownTimer < 0.01f)
            {
                currentCountdownTime--;
                countdownTimer = 2f;
                if (currentCountdownTime > 0)
                {
                    HudFadeCountdown();
                    HudResetCountdownPosition();
                    // Only the last three steps have a text. A longer countdown still fades and
                    // plays its sound on the earlier steps, but leaves the text unchanged.
                    var text = currentCountdownTime switch { 3 => "3", 2 => "READY!", 1 => "SET!", _ => null };
                    if (text != null) HudSetCountdownText(text);
                    RaceSoundManager.instance?.PlayCountdownSound();
                }
            }
        }
    }

    /// <summary>Starts the countdown routine (the HUD's start-countdown hook calls this).</summary>
    public void StartCountdownRoutine(float delay = 0f) => _countdownRoutine = StartCoroutine(Countdown(delay));

    public void SkipCount()
    {
        // The routine is stopped before the start is scheduled; left running, it could reach its
        // own end and call OnCompletCountDown as well.
        StopCoroutine(_countdownRoutine);
        StopCoroutine(nameof(Countdown));
        SkipCountDown = true;
        startCountdown = false;
        Invoke(nameof(OnCompletCountDown), 0.5f);
    }

    /// <summary>
    /// Reached at the end of Countdown, from its short path and from SkipCount's delayed call.
    /// StartRace guards itself against a second call, but the sound and HUD steps here run each
    /// time.
    /// </summary>
    public void OnCompletCountDown()
    {
        startCountdown = false;
        HudFadeCountdown();
        HudSetCountdownText("GO!");
        HudShowRacePanel();
        RaceSoundManager.instance?.PlayStartRaceSound();
        StartRace();
        WayPointGenerator.Instance?.StartGeneratePoints();
        HudShowCanvas();
        HudSetCountdownText("");
    }

    public void StartRace()
    {
        // The countdown, the intro and the race camera may all reach here: the race starts once.
        if (raceStarted) return;
        foreach (var racer in GameObject.FindObjectsOfType<Statistics>())
        {
            // Disabled racers are passed over: they get no controls and do not join the
            // elimination.
            if (!racer.enabled) continue;
            var car = racer.GetComponent<CarController>();
            if (car != null) car.canControl = true;
            if (Rules.HasEliminationClock && !eliminationList.Contains(racer)) eliminationList.Add(racer);
        }
        AIDriver.RaceStarted = true;
        var replay = GetComponent<ReplayManager>();
        if (enableReplay && replay != null) replay.StartRecording();
        var sounds = RaceSoundManager.instance;
        if (sounds != null && sounds.playMusicAfterCountdown) sounds.StartMusic();
        raceStarted = true;
        _raceState = RaceState.Racing;
        // The event comes after the controls, AIDriver.RaceStarted and raceStarted have been set,
        // so handlers see a race that is already running.
        if (player && player!.GetComponent<CarController>() != null) raceBeginEvent?.Invoke();
        Invoke(nameof(EnableCheckplayercargenerator), 3f);
    }

    public void EnableCheckplayercargenerator() => CheckPlayerCarRegeneratornow = true;

    // ---------- the end ----------

    public void EndRace(int rank)
    {
        // The routine runs up to its first wait at once, which hides the panel's children. It
        // reads the outcome only 5 s later, long after the lines below have set the flags.
        StartCoroutine(EndRaceRoutine());
        // From here on PauseRace refuses to act and Update no longer runs the knock-out clock.
        raceCompleted = true;
        if (RaceCamera.Instance != null) RaceCamera.Instance.raceCompleted = true;
        // Rewards go by the rank passed in, whereas checkrank reads StaticVariables._iPlayerRank,
        // so a caller must have both in agreement.
        CalculateRaceRewards(rank);
        var stats = player ? player!.GetComponent<Statistics>() : null;
        // A text from the rules means the finish target was missed: the race fails whatever the
        // rank. Null means it was met or there is none, and the rank then decides. A target met in
        // fourth place therefore still fails, because checkrank runs last and overwrites
        // _bLevelcomplete.
        if (Rules.MissedTarget(this, stats) is { } missed)
        {
            FailMsg = missed;
            StaticVariables._bLevelcomplete = false;
            StaticVariables._bLevelfail = true;
        }
        else
        {
            if (Rules.HasFinishTarget) StaticVariables._bLevelcomplete = true;
            checkrank();
        }
        GetComponent<ReplayManager>()?.StopRecording();
    }

    /// <summary>The fail text of a speed-trap race that missed its target.</summary>
    public static string SpeedTrapFailMessage(float record, int target) =>
        "Reach speed record " + target.ToString(CultureInfo.InvariantCulture) + " to win the race \n speed trap :"
        + record.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);

    /// <summary>Places that win a race (and open the next level).</summary>
    public const int WinningPlaces = 3;

    public void checkrank()
    {
        IsCompletedRace = true;
        // Third place still wins and fourth fails. Winning does not touch _bLevelfail, which Start
        // cleared for this race.
        if (StaticVariables._iPlayerRank > WinningPlaces)
        {
            StaticVariables._bLevelcomplete = false;
            StaticVariables._bLevelfail = true;
        }
        else StaticVariables._bLevelcomplete = true;
    }

    /// <summary>An unattended demo run (--autodrive) lets the player's car roll on after the finish instead of braking it to a halt.</summary>
    public static bool KeepDrivingAfterFinish;

    public IEnumerator EndRaceRoutine()
    {
        HudDisableRacePanelChildren();
        yield return new WaitForSeconds(1.5f);
        var rb = player ? player!.GetComponent<Rigidbody>() : null;
        // The strong drag brings the car to a halt during the remaining 3.5 s, before the closing
        // panel appears.
        if (rb != null && !KeepDrivingAfterFinish) rb.drag = 10f;
        yield return new WaitForSeconds(3.5f);
        // Either a rank below the winning places or the fail flag leads to the fail state. The
        // flag is needed for a missed target, where the rank alone may be a winning one.
        SwitchRaceState(StaticVariables._iPlayerRank > WinningPlaces || StaticVariables._bLevelfail ? RaceState.fail : RaceState.Complete);
    }

    public void CalculateRaceRewards(int pos)
    {
        // Positions start at 1; anything outside the reward list pays nothing.
        if (pos < 1 || pos > raceRewards.Count) return;
        // Entry 0 belongs to first place. An empty entry pays nothing.
        var reward = raceRewards[pos - 1];
        if (reward == null) return;
        string currency = "", vehicle = "", track = "";
        if (reward.currency > 0)
        {
            KitWallet.AddCurrency(reward.currency);
            currency = reward.currency.ToString("N0", CultureInfo.InvariantCulture);
        }
        // The unlock's name is itself the preference key. An existing key means it is already
        // owned, so it is neither written again nor announced as new.
        if (!string.IsNullOrEmpty(reward.vehicleUnlock) && !Prefs.HasKey(reward.vehicleUnlock))
        {
            Prefs.SetInt(reward.vehicleUnlock, 1);
            vehicle = reward.vehicleUnlock;
        }
        if (!string.IsNullOrEmpty(reward.trackUnlock) && !Prefs.HasKey(reward.trackUnlock))
        {
            Prefs.SetInt(reward.trackUnlock, 1);
            track = reward.trackUnlock;
        }
        // With nothing new to show, the HUD's reward text is left alone. Currency is grouped in
        // thousands, so 12500 reads "12,500".
        if (currency.Length > 0 || vehicle.Length > 0 || track.Length > 0) HudSetRewardText(currency, vehicle, track);
    }

    // ---------- pause ----------

    public void PauseRace()
    {
        // Works as a toggle: any state but Paused leads to a pause, and Paused leads back to
        // Racing rather than to the state before it. On the starting grid and after the finish the
        // call has no effect.
        if (raceCompleted || _raceState == RaceState.StartingGrid) return;
        if (_raceState != RaceState.Paused)
        {
            SwitchRaceState(RaceState.Paused);
            bannerAd.instance?.showMediumBanner();
            AdManager.Instance?.ShowInterstitial();
            // A paused race stands still at once, banner or not: the cars must not drive on under the pause page.
            Time.timeScale = 0f;
            Invoke(nameof(slowTime), 0.2f);
        }
        else
        {
            SwitchRaceState(RaceState.Racing);
            Time.timeScale = 1f;
            bannerAd.instance?.showBanner();
        }
    }

    /// <summary>Keeps the clock stopped while the race is still paused.</summary>
    public void slowTime()
    {
        // The state check is needed because this runs delayed: if the player has resumed in the
        // meantime, stopping the clock regardless would freeze a running race.
        if (_raceState is RaceState.Paused or RaceState.Settings) Time.timeScale = 0f;
    }

    // ---------- elimination ----------

    public void CalculateEliminationTime()
    {
        eliminationCounter -= Time.deltaTime;
        if (eliminationCounter > 0f) return;
        // The clock starts over from the full interval, 30 s by default, even if nobody can be
        // knocked out this time.
        eliminationCounter = eliminationTime;
        var ranks = RankManager.instance;
        if (ranks != null && ranks.currentRacers > 1)
        {
            var last = GetLastPlace();
            // The last racer may be the player, and KnockoutRacer handles that case. The check for
            // a sole survivor has to follow, because it relies on the knockedOut mark set here.
            if (last != null) KnockoutRacer(last, false);
        }
        AllOpponentsEliminated();
    }

    public void KnockoutRacer(Statistics racer, bool fromPause)
    {
        if (racer == null) return;
        racer.knockedOut = true;
        // The rules supply the title, the reason and the words put after the racer's name.
        // fromPause changes only the reason, and only for the player.
        var (title, reason, what) = Rules.Knockout;
        if (racer.CompareTag("Player"))
        {
            FailMsg = "TIME OUT!";
            SwitchRaceState(RaceState.KnockedOut);
            racer.AIMode();
            if (fromPause) reason = "You Left From Race";
            HudSetFailRace(title, reason);
            GetComponent<ReplayManager>()?.StopRecording();
        }
        if (showRaceInfoMessages) HudShowRaceInfo(racer.racerDetails.racerName + what, 2f, Color.White);
        // The car stays in the scene after its knock-out, so it and all its children move to
        // another layer.
        ChangeLayer(racer.transform, "IgnoreCollision");
        RankManager.instance?.RefreshRacerCount();
    }

    public void AllOpponentsEliminated()
    {
        eliminationList.RemoveAll(s => s == null || s.knockedOut);
        // The player wins by being the only one left and is finished right away, without having to
        // reach the line. A lone opponent in the list triggers nothing here.
        if (eliminationList.Count == 1 && eliminationList[0].CompareTag("Player")) eliminationList[0].FinishRace();
    }

    /// <summary>The last-placed racer still out on the track (a racer over the line is safe from the knock-out).</summary>
    public Statistics? GetLastPlace()
    {
        var ranks = RankManager.instance;
        if (ranks == null) return null;
        // Searches from the bottom of the ranking upwards. If the racer in sixth has already
        // finished, fifth is tried next; null means nobody is left to knock out.
        for (int i = ranks.racerRanks.Count - 1; i >= 0; i--)
            if (ranks.RacerAt(i) is { } s && !s.finishedRace) return s;
        return null;
    }

    // ---------- ghost, layers, inputs ----------

    public void CreateGhostVehicle(GameObject racer)
    {
        if (racer == null) return;
        // There is one ghost at a time, so a new one replaces the old.
        if (activeGhostCar) Destroy(activeGhostCar);
        var recorder = racer.GetComponent<GhostRecorder>();
        // Copy into a template first, so the copy's race parts never wake, and strip what a ghost must not have.
        var shell = World.BuildTemplate(() => Instantiate(racer, Vector3.Zero, Quaternion.Identity));
        // Only transforms, visuals, the rigid body and colliders are kept; everything else goes.
        // This has to happen on the template, before the live copy is made from it, so a component
        // type the ghost should keep must be added to this list.
        foreach (var c in shell.GetComponentsInChildren<Component>(true))
        {
            if (c is Transform || c is Renderer || c is MeshFilter || c is Rigidbody || c is Collider) continue;
            DestroyImmediate(c);
        }
        var ghost = Instantiate(shell, Vector3.Zero, Quaternion.Identity);
        DestroyImmediate(shell);
        ghost.name = "Ghost";
        // The copy takes over the racer's tag, and "Player" is how this class recognizes the
        // player's car, so the ghost must not keep it.
        ghost.tag = "Untagged";
        ChangeLayer(ghost.transform, "IgnoreCollision");
        ChangeMaterial(ghost.transform);
        DisableRacerInput(ghost);
        var rb = ghost.GetComponent<Rigidbody>();
        // A kinematic body is not moved by forces or gravity, which leaves the movement to the
        // playback component.
        if (rb != null) rb.isKinematic = true;
        var playback = ghost.AddComponent<GhostPlayback>();
        // The lap comes from the original racer's recorder, fetched before the copy was stripped.
        // Without a recorder the ghost exists but is given nothing to play.
        if (recorder != null) playback.Play(recorder.cachedLap);
        activeGhostCar = ghost;
    }

    public void ChangeLayer(Transform racer, string LayerName)
    {
        if (racer == null) return;
        int layer = Layers.NameToLayer(LayerName);
        // An unknown layer name leaves the car on its present layers instead of assigning a
        // negative number.
        if (layer < 0) { Log.Warning($"No layer named \"{LayerName}\""); return; }
        SetLayer(racer, layer);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        // A layer belongs to a single object, so without the recursion the wheels and other child
        // parts would keep their old one.
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    public void ChangeMaterial(Transform racer)
    {
        if (racer == null) return;
        var shader = ghostShader ?? Shader.Find("Transparent/Diffuse");
        foreach (var r in racer.GetComponentsInChildren<Renderer>(true))
        {
            var shared = r.sharedMaterials;
            if (shared.Length == 1)
            {
                // The ghost material is used only if it is both switched on and assigned;
                // otherwise the car's own material is turned see-through.
                if (useGhostMaterial && ghostMaterial != null) r.sharedMaterial = ghostMaterial;
                else Ghostify(r.material, shader);
            }
            else if (shared.Length > 1)
            {
                if (useGhostMaterial && ghostMaterial != null)
                {
                    // All slots are replaced together by an array of the same length: a renderer
                    // with 3 materials gets 3 entries of ghostMaterial, so no part of the mesh
                    // loses its slot.
                    var slots = new Material[shared.Length];
                    Array.Fill(slots, ghostMaterial);
                    r.sharedMaterials = slots;
                }
                else
                {
                    var own = r.materials;
                    foreach (var m in own) Ghostify(m, shader);
                    r.materials = own;
                }
            }
        }
    }

    void Ghostify(Material m, Shader shader)
    {
        m.shader = shader;
        m.transparent = true;
        var c = m.color;
        // Only the alpha changes, so the ghost keeps the car's colours. The with expression makes
        // a new value, which must be assigned back to take effect.
        m.color = c with { a = ghostAlpha };
    }

    public void DisableRacerInput(GameObject racer)
    {
        if (racer == null) return;
        var pc = racer.GetComponent<PlayerControl>();
        if (pc != null) pc.enabled = false;
        var oc = racer.GetComponent<OpponentControl>();
        if (oc != null)
        {
            oc.enabled = false;
            // The random delay of 0.5 to 1.5 s spreads the stops, so that several opponents do not
            // halt at the same moment.
            oc.Invoke(nameof(OpponentControl.stopMovement), Rng.Range(0.5f, 1.5f));
        }
        var stats = racer.GetComponent<Statistics>();
        // Marking the racer as finished also takes it out of reach of GetLastPlace, and so of the
        // knock-out clock.
        if (stats != null) stats.finishedRace = true;
    }

    // ---------- respawn ----------

    public void RespawnRacer(Transform racer, Transform node, float ignoreCollisionTime)
    {
        // Before the start the cars belong on the grid, so requests made then are ignored, as are
        // those without a racer or a node.
        if (!raceStarted || racer == null || node == null) return;
        StartCoroutine(Respawn(racer, node, ignoreCollisionTime));
    }

    public IEnumerator Respawn(Transform racer, Transform node, float ignoreCollisionTime)
    {
        var fwd = racer.forward;
        if (fwd.LengthSquared() > 1e-8f) racer.rotation = Quat.LookRotation(fwd);
        var rb = racer.GetComponent<Rigidbody>();
        // Without this the car would carry its old speed and spin over to the new place. Kinematic
        // bodies are left out because physics does not drive them by velocity.
        if (rb != null && !rb.isKinematic) { rb.velocity = Vector3.Zero; rb.angularVelocity = Vector3.Zero; }
        // The car appears 5 units above the node, facing the way the node does, so that it drops
        // onto the track instead of starting inside it.
        racer.SetPositionAndRotation(node.position + Vec.Up * 5f, node.rotation);
        yield return new WaitForSeconds(ignoreCollisionTime);
    }

    // ---------- replay ----------

    public void AutoStartReplay()
    {
        var replay = GetComponent<ReplayManager>();
        // Without a recording nothing changes, and the finish screen stays as it is.
        if (replay == null || replay.recordedFrames == 0) return;
        HudScreenFadeOut(0.5f);
        _raceState = RaceState.Replay;
        replay.SetPlaying();
        // The racers are cut off from their controls so that they do not drive against the
        // recorded movement.
        foreach (var s in replay.recordedRacers) if (s) DisableRacerInput(s.gameObject);
    }

    // ---------- helpers for everyone ----------

    /// <summary>Longest time <see cref="FormatTime"/> shows; hundredths stay exact in float up to here.</summary>
    public const float MaxFormattedTime = 1e7f;

    /// <summary>
    /// Minutes, seconds and hundredths of a race time, two digits each (more when needed). A time below 0
    /// or not a number reads 00:00:00; times above ten million seconds (about 115 days) read as that.
    /// </summary>
    public string FormatTime(float time)
    {
        // NaN needs its own test, because every comparison with it is false and it would slip past
        // both limits to the integer casts.
        if (float.IsNaN(time) || time < 0f) time = 0f;
        if (time > MaxFormattedTime) time = MaxFormattedTime;
        // Fractions are cut off, not rounded: 83.456 s gives 23 seconds, 1 minute and 45
        // hundredths, shown as "01:23:45". At the upper limit the text is "166666:40:00", as the
        // minutes are not split into hours.
        seconds = (int)time % 60;
        minutes = (int)(time / 60f);
        milliseconds = (int)((long)(time * 100f) % 100);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", minutes, seconds, milliseconds);
    }

    /// <summary>Sets the race state and refreshes the race panels.</summary>
    public void SwitchRaceState(RaceState state)
    {
        // The state has to be stored first, because the panel refresh is not told the new state.
        _raceState = state;
        HudUpdatePanels();
    }

    /// <summary>Every occurrence of <paramref name="toRemove"/> taken out.</summary>
    public string ReplaceString(string stringValue, string toRemove)
    {
        // Replace throws an exception when the text to remove is empty, so that case returns the
        // input unchanged. A null input comes back as an empty string.
        if (string.IsNullOrEmpty(stringValue) || string.IsNullOrEmpty(toRemove)) return stringValue ?? "";
        return stringValue.Replace(toRemove, "", StringComparison.Ordinal);
    }

    /// <summary>Plays a named race sound without position.</summary>
    public void SoundSFX(string name) => RaceSoundManager.instance?.PlaySound(name);

    /// <summary>Switches the HUD's background sound: the first one off, the one at <paramref name="numm"/> on.</summary>
    public void SoundSFX(int numm) => HudBackgroundSound(numm);

    /// <summary>The opponents handler's opponent count, or −1 without a handler.</summary>
    static int OpponentHandlerCount()
    {
        var h = AICarsHandler.Instance;
        // -1 stands apart from 0, which is a valid answer meaning a race without handler
        // opponents.
        return h != null && h.carsData != null ? h.carsData.totalAis : -1;
    }

    /// <summary>The opponents handler creates its opponents once; each gets what a racer needs.</summary>
    void CreateOpponents()
    {
        var h = AICarsHandler.Instance;
        if (h == null) return;
        h.CreateAiCars();
        // While the police are active, the handler's cars are not set up as racers and get no
        // Statistics or tracker from here.
        if (h.PoliceActive) return;
        foreach (var driver in h.aiCars)
            if (driver) PrepareRacer(driver.gameObject, false);
    }

    // ---------- HUD ----------

    static RaceUI? Hud => RaceUI.instance;

    static void HudSetCountdownText(string text) => Hud?.SetCountDownText(text);

    static void HudFadeCountdown()
    {
        var hud = Hud;
        if (hud == null) return;
        // The assigned animator comes first; otherwise the one on the countdown label is used.
        // With neither, the fade is left out.
        var anim = hud.countDownAnim ?? (hud.racingUI.countdown ? hud.racingUI.countdown!.GetComponent<Animator>() : null);
        anim?.SetTrigger("Fade");
    }

    static void HudResetCountdownPosition()
    {
        var text = Hud?.racingUI.countdown;
        if (text) text!.transform.localPosition = Vector3.Zero;
    }

    static void HudShowRacePanel() { var p = Hud?.racePanel; if (p) p!.SetActive(true); }
    static void HudShowCanvas() { var c = Hud?.canvasObj; if (c) c!.SetActive(true); }
    static void HudRefreshStandings() => Hud?.RefreshInRaceStandings();
    static void HudOpenNitroOffer() => Hud?.OpenNitroPop();
    /// <summary>
    /// Both the HUD and its panel must exist. SpawnRacers asks this before stopping the clock,
    /// since without a panel there would be nothing to close and the race would stay frozen.
    /// </summary>
    static bool HudHasNitroOffer() => Hud is { } hud && hud.NitroPopPanel;
    static void HudUpdatePanels() => Hud?.UpdateUIPanels();
    static void HudDisableRacePanelChildren() => Hud?.DisableRacePanelChildren();
    static void HudSetRewardText(string currency, string vehicle, string track) => Hud?.SetRewardText(currency, vehicle, track);
    static void HudSetFailRace(string title, string reason) => Hud?.SetFailRace(title, reason);
    static void HudShowRaceInfo(string info, float time, Color color) => Hud?.ShowRaceInfo(info, time, color);
    static void HudScreenFadeOut(float speed) => Hud?.ScreenFadeOut(speed);

    static void HudBackgroundSound(int numm)
    {
        var sounds = Hud?.BgSound;
        if (sounds == null || sounds.Length == 0) return;
        // Only the first sound is switched off, and any other stays as it was. Index 0 turns the
        // first one off and on again, and an index outside the array leaves it off with nothing in
        // its place.
        if (sounds[0]) sounds[0].SetActive(false);
        if (numm >= 0 && numm < sounds.Length && sounds[numm]) sounds[numm].SetActive(true);
    }
}
