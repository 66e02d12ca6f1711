using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// An opponent or police car: held still before the start (<see cref="Freeze"/>, kinematic), released
/// at the race begin (<see cref="UnFreeze"/>), put back on the track after a fall (<see cref="MakeNormal"/>),
/// its reactions to the level's navigation markers, which its <see cref="AIDriver"/> reports, and pulling
/// over to the side of the road once its race is over.
/// </summary>
public class AICar : Behaviour
{
    /// <summary>Body drag that holds a frozen car, and the racing drag.</summary>
    public const float FrozenDrag = 15f, RacingDrag = 0.05f;

    /// <summary>The roster this car came from (set when it is spawned).</summary>
    public AiCarData? _carData;

    [NotCopied] AIDriver? _hooked;
    [NotCopied] GameObject? _lastDestination;
    [NotCopied] float? _baseCornering;

    Rigidbody? Body => GetComponent<Rigidbody>();

    public override void OnEnable()
    {
        var ai = GetComponent<AIDriver>();
        if (ai == null || ai == _hooked) return;
        Unhook();
        ai.MarkerEntered += OnMarker;
        ai.GaveUp += OnGaveUp;
        _hooked = ai;
    }

    public override void OnDisable() => Unhook();

    // A racer whose race is over (finished, or completed by the race) leaves the racing line and stops
    // at the side, so the cars still racing do not pile into it.
    public override void Update()
    {
        var ai = _hooked;
        if (ai == null) return;
        if (ai.pullingOver)
        {
            // No boosting on past the line.
            if (GetComponent<CarController>() is { flamesOn: true }) GetComponent<CarNitro>()?.FlamesOff();
            return;
        }
        var stats = GetComponent<Statistics>();
        if (stats == null || !stats.enabled || stats.knockedOut || !(stats.finishedRace || stats.finishLineTriggered)) return;
        var body = Body;
        if (body == null || body.isKinematic) return;
        ai.PullOver();
    }
    public override void OnDestroy() => Unhook();

    void Unhook()
    {
        if (_hooked is not null) { _hooked.MarkerEntered -= OnMarker; _hooked.GaveUp -= OnGaveUp; }
        _hooked = null;
    }

    // ------------------------------------------------------------------ holding and releasing

    public void Freeze() { if (Body is { } rb) rb.drag = FrozenDrag; }

    public void UnFreeze()
    {
        if (Body is { } rb) rb.drag = RacingDrag;
        MakeNonKinematic();
    }

    public void MakeKinematic() { if (Body is { } rb) rb.isKinematic = true; }
    public void MakeNonKinematic() { if (Body is { } rb) rb.isKinematic = false; }

    /// <summary>A police car is no racer: its progress tracker, statistics and respawn are switched off.</summary>
    public void InitPolice()
    {
        if (GetComponent<ProgressTracker>() is { } tracker) tracker.enabled = false;
        if (GetComponent<Statistics>() is { } stats) stats.enabled = false;
        if (GetComponent<PlayerCarRegenerator>() is { } regen) regen.enabled = false;
    }

    /// <summary>The driver could not back out of where it is stuck: recovered like a fall, during the race only.</summary>
    void OnGaveUp()
    {
        var stats = GetComponent<Statistics>();
        if (stats == null || !stats.enabled || stats.knockedOut || stats.finishedRace) return;
        if (RaceManager.instance is not { raceStarted: true, raceCompleted: false }) return;
        MakeNormal();
    }

    /// <summary>Recovery after a fall: respawn on, navigation reset, controller and driver on, back to the last passed node.</summary>
    public void MakeNormal()
    {
        var regen = GetComponent<PlayerCarRegenerator>();
        if (regen != null) regen.enabled = true;
        var ai = GetComponent<AIDriver>();
        ai?.ResetNavigation();
        if (GetComponent<CarController>() is { } car) car.enabled = true;
        if (ai != null) ai.enabled = true;
        if (regen != null) regen.StartCoroutine(regen.ResetToPreviousPassedNode(0.1f));
        RacerName.Of(transform)?.ShowPositionMarker();
    }

    /// <summary>
    /// The opponent's top speed from the level's opponent speed plus 15 or 20, so the field spreads out a
    /// little. The level's table is the speed: it is never raised to a floor, or the first levels could not
    /// be won. Without a level setup: the roster's figure × 1.95.
    /// </summary>
    public void InitAi()
    {
        var car = GetComponent<CarController>();
        if (car == null) return;
        var nitro = GetComponent<CarNitro>();
        var level = Leveldata_Ingame.Instance;
        float top = level == null ? (_carData?.Mph ?? 100) * 1.95f : level.AimaxSpeed + 5 * Rng.Range(3, 5);
        car.maxspeed = top;
        if (nitro != null) nitro.baseTopSpeed = top;
        if (level != null && GetComponent<AIDriver>() is { } driver)
        {
            // The level sets how boldly the field corners; from the driver's own figure, so a second call does not compound.
            _baseCornering ??= driver.corneringSpeedFactor;
            driver.corneringSpeedFactor = _baseCornering.Value * level.AiCorneringScale;
        }
    }

    /// <summary>The driver's resume for scene and animation events: racing drag and <see cref="InitAi"/>.</summary>
    public void ResumeAi()
    {
        if (Body is { } rb) rb.drag = RacingDrag;
        GetComponent<AIDriver>()?.ResumeNavigation();
        InitAi();
    }

    // ------------------------------------------------------------------ level markers

    /// <summary>
    /// Markers the driver entered. The driver itself stops at "Finish", pauses and resumes at the
    /// "NavPauseTrigger" / "NavResumeTrigger" markers and keeps to its brake zones.
    /// </summary>
    public void OnMarker(Collider marker)
    {
        var go = marker.gameObject;
        var ai = GetComponent<AIDriver>();
        if (ai != null && go.name.Contains("PreDestination") && go.GetComponent<DestinationTrigger>() is { } dest && go != _lastDestination)
        {
            _lastDestination = go;
            ai.ResumeNavigation();
            ai.chaseTarget = dest.nextDestination;
        }
        if (ai != null && go.name.Contains("diversionTrigger") && go.GetComponent<DiversionTrigger>() is { } div && div.diversionPoints.Length > 0)
            ai.chaseTarget = div.diversionPoints[Rng.Range(0, div.diversionPoints.Length)];
        if (go.CompareTag("Falling")) MakeNormal();
    }
}
