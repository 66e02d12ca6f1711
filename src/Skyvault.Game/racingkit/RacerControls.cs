using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// The player's hands on a racer: while enabled the car takes the player's inputs; disabled, the car
/// gets no inputs (unless the opponent control drives it). Also the desktop pause key (P).
/// </summary>
public class PlayerControl : Behaviour
{
    [NotCopied] CarController? _car;
    CarController? Car => _car ? _car : _car = GetComponent<CarController>();

    public override void OnEnable()
    {
        if (Car != null) Car.inputSource = CarInputSource.Player;
    }

    public override void OnDisable()
    {
        var car = Car;
        if (car == null || car.inputSource != CarInputSource.Player) return;
        var opp = GetComponent<OpponentControl>();
        if (opp == null || !opp.enabled) car.inputSource = CarInputSource.None;
        car.throttleInput = car.brakeInput = car.steerInput = 0f;
    }

    public override void Update()
    {
        // With a race screen the screen owns the pause keys (it knows when a page or an ad holds them).
        if (Input.GetKeyDown(Key.P) && RaceManager.instance && RaceUI.instance == null) RaceManager.instance!.PauseRace();
    }

    /// <summary>Puts the racer back over its last passed node.</summary>
    public void Respawn()
    {
        var s = GetComponent<Statistics>();
        if (RaceManager.instance && s != null && s.lastPassedNode != null) RaceManager.instance!.RespawnRacer(transform, s.lastPassedNode, 3f);
    }
}

/// <summary>
/// The AI's hands on a racer: while enabled the car's <see cref="AIDriver"/> drives it along the race
/// route (a driver is added when the car has none).
/// </summary>
public class OpponentControl : Behaviour
{
    /// <summary>The car's body (the visual part turned by the level's angle markers).</summary>
    public Transform? carBody;

    [NotCopied] CarController? _car;
    CarController? Car => _car ? _car : _car = GetComponent<CarController>();

    public override void Awake()
    {
        if (carBody == null) carBody = transform.Find("Body");
    }

    public override void OnEnable()
    {
        var car = Car;
        if (car == null) return;
        var driver = GetComponent<AIDriver>() ?? gameObject.AddComponent<AIDriver>();
        var rm = RaceManager.instance;
        if (driver.waypointContainer == null && rm != null) driver.waypointContainer = rm.pathContainer;
        car.inputSource = CarInputSource.AI;
    }

    public override void OnDisable()
    {
        var car = Car;
        if (car == null || car.inputSource != CarInputSource.AI) return;
        var pc = GetComponent<PlayerControl>();
        car.inputSource = pc != null && pc.enabled ? CarInputSource.Player : CarInputSource.None;
    }

    /// <summary>
    /// Called by name after the racer is taken out of the race. A car still live on the road pulls over
    /// to the side and stops there rather than dead on the racing line; a held or replayed car just stops.
    /// </summary>
    public void stopMovement()
    {
        var car = Car;
        if (car == null) return;
        var driver = GetComponent<AIDriver>();
        var rb = car.rigid;
        if (driver != null && driver.waypointContainer != null && rb != null && !rb.isKinematic && car.enabled && car.canControl)
        {
            // The racing control is off by now: the driver takes the wheel once more for the way to the side.
            driver.enabled = true;
            car.inputSource = CarInputSource.AI;
            driver.PullOver();
            return;
        }
        car.StopMovement();
    }

    /// <summary>Puts the racer back over its last passed node.</summary>
    public void Respawn()
    {
        var s = GetComponent<Statistics>();
        if (RaceManager.instance && s != null && s.lastPassedNode != null) RaceManager.instance!.RespawnRacer(transform, s.lastPassedNode, 3f);
    }
}
