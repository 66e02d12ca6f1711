using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// Nitro for one car, next to its <see cref="CarController"/>: the reserve, the flames, and the nitro
/// step the controller runs every physics step. The player's reserve is shown on the race screen's
/// nitro bars; opponents only get kicks and short burns. <see cref="Of"/> finds (or adds) a car's nitro.
/// </summary>
public class CarNitro : Behaviour
{
    public const float MinReserve = 20f, MaxReserve = 200f;
    /// <summary>Boost input while the flames are on.</summary>
    public const float FlameBoostInput = 2.5f;
    /// <summary>Extra top speed of a manual boost, km/h.</summary>
    public const float ManualTopSpeedGain = 100f;
    /// <summary>Push of a manual boost and of an opponent's burn, m/s².</summary>
    public const float ManualThrust = 2f, OpponentThrust = 20f;
    /// <summary>Seconds until an opponent's pad flames go out by themselves.</summary>
    public const float OpponentFlameTime = 2f;

    /// <summary>Nitro left.</summary>
    public float nitroReserve = 100f;
    /// <summary>Reserve burnt per second of manual boost.</summary>
    public float burnRate = 25f;
    /// <summary>The car uses nitro at all: without it the nitro step does nothing.</summary>
    public bool hasNitro = true;
    /// <summary>Top speed without boost, kept aside when the car is set up.</summary>
    public float baseTopSpeed;
    /// <summary>1 while any booster runs, else 0.</summary>
    public float boostRequest;
    /// <summary>A boost acted in the last step.</summary>
    public bool boostActive;
    /// <summary>Kick of the last pad that hit the car.</summary>
    public int lastPadKick = 20;
    /// <summary>Drain rate of the nitro bars.</summary>
    public float barDrainRate = 5f;
    /// <summary>The tutorial's first-boost release has not happened yet.</summary>
    public bool tutorialBoostPending = true;
    /// <summary>The car is an opponent (from its tag or its input source, on wake).</summary>
    public bool isOpponent;
    /// <summary>Its pad-flame object is shown during a pad boost (the first exhaust when left empty).</summary>
    public Exhaust? mainExhaust;
    /// <summary>Pad that switched the flames on last.</summary>
    [NotCopied] public BoosterFX? currentPad;

    [NotCopied] CarController? _car;
    [NotCopied] CarController? _hooked;
    [NotCopied] float _topSpeed = 220f;
    [NotCopied] float _barFill = 1f;

    public CarController? car => _car ? _car : _car = GetComponent<CarController>();

    /// <summary>Current top speed of the car (its controller's top speed).</summary>
    public float topSpeed
    {
        get => car != null ? car!.maxspeed : _topSpeed;
        set { _topSpeed = value; if (car != null) car!.maxspeed = value; }
    }

    /// <summary>The controller's boost input.</summary>
    public float boostInput
    {
        get => car != null ? car!.boostInput : 0f;
        set { if (car != null) car!.boostInput = value; }
    }

    /// <summary>The car's exhausts.</summary>
    public IReadOnlyList<Exhaust> exhausts => car != null ? car!.exhausts : Array.Empty<Exhaust>();

    /// <summary>This car is the player's (its reserve is the one on the race screen).</summary>
    public bool isMainCar => car != null && car!.isMainCar;

    /// <summary>The nitro of a car, added when the car has none yet.</summary>
    public static CarNitro? Of(CarController? car)
    {
        if (car == null) return null;
        return car!.GetComponent<CarNitro>() ?? car.gameObject.AddComponent<CarNitro>();
    }

    public override void Awake()
    {
        var c = car;
        if (c == null) return;
        // The game layer drives the boost input; the controller's own nitro key must not boost for free.
        c.nitroButtonBoosts = false;
        isOpponent = !CompareTag("Player") && (CompareTag("Opponent") || c.inputSource == CarInputSource.AI);
        baseTopSpeed = c.maxspeed;
    }

    public override void Start()
    {
        // Performance tables write the top speed on wake; take it again unless a boost already runs.
        if (car != null && boostRequest == 0f && !car!.flamesOn) baseTopSpeed = car.maxspeed;
        if (mainExhaust == null && exhausts.Count > 0) mainExhaust = exhausts[0];
    }

    public override void OnEnable() => Hook();
    public override void OnDisable() => Unhook();
    public override void OnDestroy() => Unhook();

    void Hook()
    {
        var c = car;
        if (c == null || _hooked == c) return;
        Unhook();
        c.PhysicsStep += OnPhysicsStep;
        _hooked = c;
    }

    void Unhook()
    {
        if (_hooked is not null) _hooked.PhysicsStep -= OnPhysicsStep;
        _hooked = null;
    }

    void OnPhysicsStep(CarController c) => NitroStep();

    // ------------------------------------------------------------------ the four operations

    /// <summary>
    /// Adds nitro: reserve += amount; the main bar's fill grows by <paramref name="fill"/> (kept 0..1, the
    /// mirrors copy it); then the reserve is kept within 20..200, so a pickup always leaves at least 20.
    /// </summary>
    public void AddNitro(int amount, float fill)
    {
        nitroReserve += amount;
        SetBars(Mathx.Clamp01(BarFill + fill));
        nitroReserve = Mathx.Clamp(nitroReserve, MinReserve, MaxReserve);
    }

    /// <summary>
    /// Booster flames on. With <paramref name="autoOff"/> (a pad) the boost ends by itself: an opponent's
    /// flames go out after 2 s, the player's pad boost is released after 1.5 s.
    /// </summary>
    public void FlamesOn(BoosterFX? pad, bool autoOff)
    {
        currentPad = pad;
        bool manual = !isOpponent && PlayerBooster.ManualBooster;
        if (manual && nitroReserve <= 0f) return;
        if (exhausts.Count > 0)
        {
            foreach (var e in exhausts) if (e != null) e.FlamesOn();
            if (autoOff && isOpponent) Invoke(nameof(FlamesOff), OpponentFlameTime);
            boostRequest = 1f;
            boostInput = FlameBoostInput;
        }
        // Released even without exhausts: otherwise the pad boost (and its camera) would never end.
        if (autoOff && !isOpponent) PlayerBooster.ScheduleRelease(PlayerBooster.PadBoostTime);
        if (manual && tutorialBoostPending && PlayerBooster.IsTutorialLevel())
        {
            Time.timeScale = 1f;
            if (RaceCamera.Instance is { } cam) cam.maxFOV = 60f;
            tutorialBoostPending = false;
        }
    }

    /// <summary>Booster flames off: no boost request, boost input 1, the base top speed back.</summary>
    public void FlamesOff()
    {
        currentPad = null;
        foreach (var e in exhausts) if (e != null) e.FlamesOff();
        boostRequest = 0f;
        boostInput = 1f;
        // An opponent stopped at the finish keeps its zero top speed.
        var ai = GetComponent<AIDriver>();
        if (ai != null && ai.navigationStopped) return;
        topSpeed = baseTopSpeed;
    }

    /// <summary>
    /// The nitro step, run every physics step between reading the inputs and the forces. The player's
    /// manual boost burns the reserve for thrust and 100 km/h more top speed; a pad boost only marks the
    /// boost active; an opponent's flames push it hard.
    /// </summary>
    public void NitroStep()
    {
        var c = car;
        if (c == null || !hasNitro) return;
        var rb = c.rigid;
        float dt = Time.deltaTime;
        if (isOpponent)
        {
            boostActive = c.boostInput > 1.5f;
            if (boostActive && rb != null) rb.AddForce(c.transform.forward * OpponentThrust, ForceMode.Acceleration);
            return;
        }
        bool main = c.isMainCar;
        bool manual = main && PlayerBooster.ManualBooster;
        bool auto = main && PlayerBooster.AutoBooster;
        if (manual && c.boostInput >= 1f)
        {
            nitroReserve -= burnRate * dt;
            if (rb != null) rb.AddForce(c.transform.forward * ManualThrust, ForceMode.Acceleration);
            boostActive = true;
            topSpeed = baseTopSpeed + ManualTopSpeedGain;
            SetBars(BarFill - dt * barDrainRate / 50f);
            if (nitroReserve <= 0f)
            {
                nitroReserve = 0f;
                boostRequest = 0f;
                topSpeed = baseTopSpeed;
                SetBars(0f);
                PlayerBooster.PlayerManualBooster_OFF();
            }
        }
        else boostActive = auto;
    }

    // ------------------------------------------------------------------ every frame (the player's car)

    public override void Update()
    {
        if (!isMainCar) return;
        if (PlayerBooster.ManualBooster || PlayerBooster.AutoBooster)
        {
            boostRequest = 1f;
            var cam = PlayCarHandler.instance?.raceCamera;
            if (cam == null) cam = RaceCamera.Instance;
            cam?.BoostView();
        }
        // Keyboard nitro: F (and the controller's own nitro keys).
        if ((Input.GetKeyDown(Key.F) || Input.GetKeyDown(Key.LeftShift) || Input.GetKeyDown(Key.N)) && nitroReserve > 0f && !PlayerBooster.ManualBooster)
            PlayerBooster.PlayerManualBooster_ON();
        else if ((Input.GetKeyUp(Key.F) || Input.GetKeyUp(Key.LeftShift) || Input.GetKeyUp(Key.N)) && PlayerBooster.ManualBooster)
            PlayerBooster.PlayerManualBooster_OFF();
    }

    /// <summary>Ends the player's pad boost (scheduled when no player-car handler is there to do it).</summary>
    public void ReleaseAutoBooster() => PlayerBooster.ReleaseAutoBooster();

    // ------------------------------------------------------------------ the nitro gauge

    /// <summary>Nitro gauge fill, 0..1 (the race screen shows the player's).</summary>
    public float BarFill => _barFill;

    /// <summary>Sets the gauge (kept 0..1).</summary>
    public void SetBars(float fill) => _barFill = Mathx.Clamp01(fill);
}
