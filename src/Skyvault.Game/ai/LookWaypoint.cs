using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Paths;

namespace Skyvault.Game;

/// <summary>
/// Turns <see cref="LookObject"/> slowly towards the waypoint after the spline mover's current one
/// (a lerp of frame time × 0.1 per frame), so a body carried along a path swings round into its bends.
/// </summary>
public class LookWaypoint : Behaviour
{
    public SplineMove? mSpline;
    public GameObject? LookObject;
    /// <summary>The waypoint looked at this frame.</summary>
    public GameObject? LookingObbbj;

    public override void Update()
    {
        if (mSpline == null || LookObject == null) return;
        int next = mSpline.currentPoint + 1;
        // At the path's last waypoint there is nothing ahead to look at: hold the heading.
        if (next < 0 || next >= mSpline.waypoints.Count || mSpline.waypoints[next] == null) return;
        LookingObbbj = mSpline.waypoints[next].gameObject;
        var look = LookObject!.transform;
        var wanted = Quat.LookRotation(LookingObbbj.transform.position - look.position, Vec.Up);
        look.rotation = Quaternion.Lerp(look.rotation, wanted, Mathx.Clamp01(Time.deltaTime * 0.1f));
    }
}
