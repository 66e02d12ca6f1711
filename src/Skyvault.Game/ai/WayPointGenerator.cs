using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// Race recorder: from the end of the countdown, drops a marker at the car the race camera follows every
/// <see cref="delayTime"/> seconds (the first after half that), 0.7 m up, unturned, until the scene ends.
/// Driving a lap with it leaves a path's worth of markers in the scene. It stops at <see cref="MaxMarkers"/>,
/// so a scene left running does not fill with markers.
/// </summary>
public class WayPointGenerator : Behaviour
{
    /// <summary>Most markers one recorder drops: more than an hour of driving at one a second.</summary>
    public const int MaxMarkers = 4000;
    /// <summary>Markers dropped so far.</summary>
    [NotCopied] public int markers;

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
            if (++markers >= MaxMarkers)
            {
                Log.Warning($"Race recorder: {MaxMarkers} markers dropped, the recording stops");
                return;
            }
        }
        Invoke(nameof(GeneratePoint), delayTime);
    }
}

/// <summary>
/// Position recorder: 20 s after it starts, drops a marker at its own position and rotation every second,
/// as "waypoint2", "waypoint3", ... under <see cref="parentObj"/>; it stops when either reference is missing,
/// or after <see cref="WayPointGenerator.MaxMarkers"/> markers.
/// </summary>
public class GenerateWayPoints : Behaviour
{
    public GameObject? parentObj;
    public GameObject? emptyCube;
    public int count = 1;

    public override void Start() => Invoke(nameof(Createwaypoint), 20f);

    public void Createwaypoint()
    {
        if (parentObj == null || emptyCube == null || !Mark()) return;
        Invoke(nameof(Createwaypoint1), 1f);
    }

    public void Createwaypoint1()
    {
        // A reference removed in the second between the two steps ends the recording instead of failing every second.
        if (parentObj == null || emptyCube == null || !Mark()) return;
        Invoke(nameof(Createwaypoint), 1f);
    }

    /// <summary>Drops one marker; false once the recorder is full.</summary>
    bool Mark()
    {
        if (count > WayPointGenerator.MaxMarkers)
        {
            Log.Warning($"Position recorder: {WayPointGenerator.MaxMarkers} markers dropped, the recording stops");
            return false;
        }
        var marker = Instantiate(emptyCube!, transform.position, transform.rotation);
        count++;
        marker.name = "waypoint" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        marker.transform.SetParent(parentObj!.transform, true);
        return true;
    }
}
