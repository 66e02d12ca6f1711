using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// Race recorder: from the end of the countdown, drops a marker at the car the race camera follows every
/// <see cref="delayTime"/> seconds (the first after half that), 0.7 m up, unturned, until the scene ends.
/// Driving a lap with it leaves a path's worth of markers in the scene.
/// </summary>
public class WayPointGenerator : Behaviour
{
    static WayPointGenerator? _instance;
    /// <summary>The newest recorder, set when it wakes; null once its scene is gone.</summary>
    public static WayPointGenerator? Instance => _instance ? _instance : null;

    /// <summary>Seconds between markers.</summary>
    public float delayTime = 1f;
    /// <summary>Template of a marker; without one a bare "Waypoint" object marks the spot.</summary>
    public GameObject? WayPointObject;

    public override void Awake() => _instance = this;
    public override void OnDestroy() { if (_instance == this) _instance = null; }
    public static void ResetStatics() { _instance = null; }

    /// <summary>Called by the race controller when its countdown completes.</summary>
    public void StartGeneratePoints() => Invoke(nameof(GeneratePoint), delayTime * 0.5f);

    public void GeneratePoint()
    {
        var cam = RaceCamera.Instance;
        var car = cam != null && cam.target != null ? cam.target : CarController.MainCar;
        // No car to mark this time (between respawns, say): the recording goes on.
        if (car != null)
        {
            var at = car.transform.position + Vec.Up * 0.7f;
            if (WayPointObject != null) Instantiate(WayPointObject!, at, System.Numerics.Quaternion.Identity);
            else new GameObject("Waypoint").transform.position = at;
        }
        Invoke(nameof(GeneratePoint), delayTime);
    }
}

/// <summary>
/// Position recorder: 20 s after it starts, drops a marker at its own position and rotation every second,
/// as "waypoint2", "waypoint3", ... under <see cref="parentObj"/>; it stops when either reference is missing.
/// </summary>
public class GenerateWayPoints : Behaviour
{
    public GameObject? parentObj;
    public GameObject? emptyCube;
    public int count = 1;

    public override void Start() => Invoke(nameof(Createwaypoint), 20f);

    public void Createwaypoint()
    {
        if (parentObj == null || emptyCube == null) return;
        Mark();
        Invoke(nameof(Createwaypoint1), 1f);
    }

    public void Createwaypoint1()
    {
        // A reference removed in the second between the two steps ends the recording instead of failing every second.
        if (parentObj == null || emptyCube == null) return;
        Mark();
        Invoke(nameof(Createwaypoint), 1f);
    }

    void Mark()
    {
        var marker = Instantiate(emptyCube!, transform.position, transform.rotation);
        count++;
        marker.name = "waypoint" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        marker.transform.SetParent(parentObj!.transform, true);
    }
}
