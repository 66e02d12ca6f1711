using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// The level's opponents: how many (by the game mode and the level's table), which template on which
/// grid slot, holding them still until the race begins, and the police variant of a level (police cars
/// frozen behind the player instead of racing opponents).
/// </summary>
public class AICarsHandler : Behaviour
{
    public delegate void PlayerDamage();

    static AICarsHandler? _instance;
    public static AICarsHandler? Instance { get => _instance ? _instance : null; set => _instance = value; }
    public static float playerHealth = 1f;
    public static event PlayerDamage? playerDamageEvent;

    /// <summary>Model indices are drawn from 0 to 8.</summary>
    public const int ModelChoices = 9;
    /// <summary>How far ahead of the player the police's first marker sits.</summary>
    public const float ChasePointAhead = 10f;

    /// <summary>Roster and opponent count.</summary>
    public AiData carsData = new();
    /// <summary>Opponent grid slots (rebuilt from the level's spawn container on start).</summary>
    public Transform?[] points = Array.Empty<Transform?>();
    public Transform? spawnPointsContainer;
    /// <summary>The slot no opponent takes; the opponent of this index goes to slot <c>totalAis</c> instead.</summary>
    public int excludePoint = 2;
    /// <summary>Police variant: police cars instead of racing opponents.</summary>
    public bool PoliceActive;
    /// <summary>One police car per entry.</summary>
    public Transform?[] policeSpawnPoints = Array.Empty<Transform?>();
    public AICar?[] _policeCars = Array.Empty<AICar?>();
    /// <summary>Every AI driver of the scene, collected after creation.</summary>
    public AIDriver[] aiCars = Array.Empty<AIDriver>();
    public Canvas? gameUi;
    public GameObject? theme;

    [NotCopied] bool _subscribed;

    public override void Awake()
    {
        Instance = this;
        playerHealth = 1f;
    }

    public override void OnEnable()
    {
        if (_subscribed) return;
        RaceManager.raceBeginEvent += ResumeAICars;
        _subscribed = true;
    }

    public override void OnDisable()
    {
        if (!_subscribed) return;
        RaceManager.raceBeginEvent -= ResumeAICars;
        _subscribed = false;
    }

    public override void OnDestroy()
    {
        OnDisable();
        if (_instance == this) _instance = null;
    }

    public override void Start()
    {
        var level = Leveldata_Ingame.Instance;
        var table = SpeedManager.instance?.NoofAIplayers;
        if (level != null && table != null)
        {
            int i = level.LevelNumber - 1;
            if (i >= 0 && i < table.Length)
                carsData.totalAis = OpponentCount(StaticVariables._iSelectedMode, table[i], carsData.totalAis);
        }
        if (level != null) spawnPointsContainer = level.spanpointhandler;
        if (spawnPointsContainer != null)
        {
            var kids = spawnPointsContainer.Children;
            points = new Transform?[kids.Count];
            for (int k = 0; k < kids.Count; k++) points[k] = kids[k];
        }
    }

    /// <summary>Opponent count for a game mode: the level's table value in modes 0, 3 (at most 3) and 4 (at most 5), else the editor count.</summary>
    public static int OpponentCount(int mode, int tableValue, int editorValue) => mode switch
    {
        0 => tableValue,
        3 => tableValue >= 4 ? 3 : tableValue,
        4 => tableValue >= 6 ? 5 : tableValue,
        _ => editorValue,
    };

    /// <summary>The grid slot of opponent <paramref name="i"/>: slot i, except that <paramref name="excludePoint"/> is left free.</summary>
    public static int SlotOf(int i, int totalAis, int excludePoint) => i == excludePoint ? totalAis : i;

    // ------------------------------------------------------------------ creating the cars

    /// <summary>Spawns the opponents on their grid slots, or the police cars in a police level.</summary>
    public void CreateAiCars()
    {
        if (PoliceActive) { CreatePoliceCars(); return; }
        var data = carsData.aiInfo.carData;
        var models = data.aiModels;
        int total = Math.Max(0, carsData.totalAis);
        bool same = RaceManager.instance is { } rm && rm._raceType == RaceManager.RaceType.Samecarracing;
        int sharedModel = 0;
        if (same)
        {
            sharedModel = Rng.Range(0, models.Length);
            AICustomization.soloRaceColor = AICustomization.soloRaceSticker = AICustomization.soloRaceTyre = -1;
        }
        StaticVariables._sRacerNames = new List<string>(total + 1);
        StaticVariables._sAiCarNames = new List<string>(total + 1);
        StaticVariables._iOpponentRanks = new List<int>(total + 1);

        for (int i = 0; i < total; i++)
        {
            int model = same ? sharedModel : Rng.Range(0, Math.Min(ModelChoices, models.Length));
            int slot = SlotOf(i, total, excludePoint);
            var point = slot < points.Length ? points[slot] : null;
            var template = model < models.Length ? models[model] : null;
            if (point == null || template == null)
            {
                Log.Warning($"Opponent {i}: no {(point == null ? "grid slot " + slot : "template " + model)}; not spawned");
                continue;
            }
            var car = Instantiate(template, point.position, point.rotation);
            var ai = car.GetComponent<AICar>() ?? car.AddComponent<AICar>();
            ai._carData = data;
            if (car.GetComponent<AICustomization>() == null) car.AddComponent<AICustomization>();
            car.name += i.ToString();
            GiveRoute(car);
        }
        aiCars = GameObject.FindObjectsOfType<AIDriver>();
    }

    void CreatePoliceCars()
    {
        var templates = carsData.aiInfo.carData.policeCars;
        _policeCars = new AICar?[policeSpawnPoints.Length];
        var player = RaceManager.instance?.player;
        if (player == null) player = CarController.MainCar?.gameObject;
        for (int i = 0; i < policeSpawnPoints.Length; i++)
        {
            var point = policeSpawnPoints[i];
            var template = templates.Length > 0 ? templates[Rng.Range(0, templates.Length)] : null;
            if (point == null || template == null)
            {
                Log.Warning($"Police car {i}: no {(point == null ? "spawn point" : "template")}; not spawned");
                continue;
            }
            var car = Instantiate(template, point.position, point.rotation);
            var police = car.GetComponent<AICar>() ?? car.AddComponent<AICar>();
            police._carData = carsData.aiInfo.carData;
            if (player != null)
            {
                var pt = player.transform;
                var ahead = new GameObject("playerChasePoint");
                ahead.transform.position = pt.position + pt.forward * ChasePointAhead;
                ahead.transform.SetParent(pt, true);
                var on = new GameObject("playerChasePoint2");
                on.transform.position = pt.position;
                on.transform.SetParent(pt, true);
                if (car.GetComponent<AIDriver>() is { } driver) driver.chaseTarget = on.transform;
            }
            police.InitPolice();
            police.Freeze();
            police.MakeKinematic();
            _policeCars[i] = police;
            car.name += i.ToString();
            GiveRoute(car);
        }
        aiCars = GameObject.FindObjectsOfType<AIDriver>();
    }

    /// <summary>A spawned driver without a route follows the level's.</summary>
    static void GiveRoute(GameObject car)
    {
        var driver = car.GetComponent<AIDriver>();
        if (driver == null || driver.waypointContainer != null) return;
        driver.waypointContainer = Leveldata_Ingame.Instance?.PathContainerList ?? RaceManager.instance?.pathContainer;
    }

    // ------------------------------------------------------------------ holding and releasing

    /// <summary>Race begin: releases every AI car (never the police of a police level).</summary>
    public void ResumeAICars()
    {
        if (PoliceActive) return;
        foreach (var ai in aiCars)
        {
            if (ai == null || ai.GetComponent<AICar>() is not { } car) continue;
            car.UnFreeze();
            // The level's speed table sets how fast the opponents go, not the template they came from.
            car.InitAi();
        }
    }

    /// <summary>Releases every police car.</summary>
    public void StartPoliceCars()
    {
        foreach (var p in _policeCars) if (p != null) p.UnFreeze();
    }

    /// <summary>Freezes every AI car and makes it kinematic.</summary>
    public void MakeCarsKinamatic()
    {
        foreach (var ai in aiCars)
        {
            var car = ai != null ? ai.GetComponent<AICar>() : null;
            if (car == null) continue;
            car.Freeze();
            car.MakeKinematic();
        }
    }

    public void DamageCar() => playerDamageEvent?.Invoke();
    public void UiSwitch() { if (gameUi != null) gameUi.enabled = !gameUi.enabled; }
    public void ThemeSwitch() { if (theme) theme!.SetActive(!theme.activeSelf); }

    /// <summary>Developer key: every opponent's top speed changes by 100 × (−2..1).</summary>
    public void ChangeSpeeds()
    {
        foreach (var ai in aiCars)
        {
            var car = ai != null ? ai.GetComponent<CarController>() : null;
            if (car != null) car.maxspeed += 100 * Rng.Range(-2, 2);
        }
    }

    public override void Update()
    {
        if (!DeveloperKeys.Enabled) return;
        if (Input.GetKeyDown(Key.U)) Log.Info("SwitchCamTarget ");
        if (Input.GetKeyDown(Key.Y)) ChangeSpeeds();
    }

    /// <summary>Back to program start (tests, scene resets).</summary>
    public static void ResetStatics()
    {
        _instance = null;
        playerHealth = 1f;
        playerDamageEvent = null;
        AICustomization.soloRaceColor = AICustomization.soloRaceSticker = AICustomization.soloRaceTyre = -1;
    }
}
