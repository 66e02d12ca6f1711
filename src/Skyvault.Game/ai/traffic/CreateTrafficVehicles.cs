using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A spawner marker on a traffic lane: when it starts it puts one traffic vehicle on its own spot,
/// hands it the lane, the direction and the night flag, and starts it.
/// </summary>
public class CreateTrafficVehicles : Behaviour
{
    public enum Direction { Straight = 0, Reverse = 1 }

    public const string TemplatePath = "Trafficvehicles/Vehicle1";
    /// <summary>Physics layers of the two streams of a lane: with the lane's direction, and oncoming.</summary>
    public const int TrafficLayer = 19, OncomingTrafficLayer = 20;

    /// <summary>The lane: its direct children, in order, are the lane points.</summary>
    public Transform? Waypointcontainer;
    public Direction Currentdirection;
    public bool Checkisnightmode;

    /// <summary>The vehicle this spawner made (null when the template is missing).</summary>
    [NotCopied] public GameObject? Spawned;

    public override void Start()
    {
        var marker = GetComponent<MeshRenderer>();
        if (marker != null) marker.enabled = false;

        var template = Resources.LoadTemplate(TemplatePath);
        if (template != null)
        {
            var go = Spawned = Instantiate(template, transform.position, transform.rotation);
            go.SetActive(true);
            // The oncoming stream sits on a layer of its own so the two never catch on each other where a lane bends.
            if (Currentdirection == Direction.Reverse) SetLayer(go.transform, OncomingTrafficLayer);
            var vehicle = go.GetComponent<TraffivVehicle>();
            if (vehicle != null)
            {
                vehicle.Pathcontainer = Waypointcontainer;
                vehicle.Currentvehicledirection = Currentdirection == Direction.Reverse ? TraffivVehicle.VehicleDirection.Reversway : TraffivVehicle.VehicleDirection.Straightway;
                vehicle.Isnightmode = Checkisnightmode;
                vehicle.StartMe();
            }
        }
        Physics.IgnoreLayerCollision(TrafficLayer, OncomingTrafficLayer, true);
    }

    static void SetLayer(Transform t, int layer)
    {
        if (t.gameObject.layer == TrafficLayer) t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
