using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// Renamer: on request (<see cref="Checknow"/>) numbers the container's direct children "Waypoint1",
/// "Waypoint2", ... in child order, and with <see cref="Isreverse"/> re-parents <see cref="Allpoints"/>
/// from the last to the first, so the container ends up holding them in reverse list order.
/// </summary>
public class Generatewaypoints : Behaviour
{
    public GameObject? Waypointcontainer;
    public List<GameObject> Allpoints = new();
    public bool Isreverse;
    /// <summary>Set to ask for one pass; cleared when it is done.</summary>
    public bool Checknow;
    public GameObject? Cameraobj;
    public GameObject? Waypoint;

    public override void Update()
    {
        if (!Checknow) return;
        if (Waypointcontainer != null)
        {
            var container = Waypointcontainer!.transform;
            int n = 1;
            foreach (var child in container.Children.ToArray())
                child.gameObject.name = "Waypoint" + (n++).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Isreverse)
            {
                for (int i = Allpoints.Count - 1; i >= 0; i--)
                {
                    var point = Allpoints[i];
                    if (point == null) continue;
                    point.transform.SetParent(container, true);
                    // Already a child keeps its place on re-parenting; the reversal needs it at the end.
                    point.transform.SetAsLastSibling();
                }
            }
        }
        Checknow = false;
    }
}
