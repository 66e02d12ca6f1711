using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Platform.Paths;

/// <summary>
/// Moves its object along a path of waypoints at an even speed: straight legs from one waypoint to the
/// next, on scaled time. <see cref="currentPoint"/> is the waypoint the object last passed, so the one it
/// is heading for is <c>currentPoint + 1</c>. The path is the waypoint list, or the direct children of
/// <see cref="pathContainer"/> in child order when the list is left empty.
/// </summary>
public sealed class SplineMove : Behaviour
{
    public enum LoopType { None, Loop, PingPong }

    /// <summary>Parent of the path's waypoints (read when the move starts and the list is empty).</summary>
    public Transform? pathContainer;
    public List<Transform> waypoints = new();
    /// <summary>Index of the waypoint last passed.</summary>
    public int currentPoint;
    /// <summary>Metres per second.</summary>
    public float speed = 10f;
    public LoopType loopType = LoopType.None;
    /// <summary>Turn the object along the leg it is on.</summary>
    public bool orientToPath = true;
    public bool onStart = true;

    /// <summary>True while the object travels.</summary>
    public bool moving { get; private set; }
    /// <summary>Set when a path without a loop has been run to its end.</summary>
    public bool finished { get; private set; }

    float _along;  // metres into the current leg
    int _step = 1; // +1 forwards, −1 on the way back of a ping-pong

    public override void Start() { if (onStart) StartMove(); }

    /// <summary>Puts the object on the first waypoint and sets it moving.</summary>
    public void StartMove()
    {
        if (waypoints.Count == 0 && pathContainer != null) waypoints.AddRange(pathContainer!.Children);
        waypoints.RemoveAll(w => w == null);
        finished = false;
        currentPoint = 0;
        _along = 0f;
        _step = 1;
        if (waypoints.Count == 0) { moving = false; return; }
        transform.position = waypoints[0].position;
        moving = waypoints.Count > 1;
        if (moving && orientToPath) Face(waypoints[1].position - waypoints[0].position);
    }

    public void Stop() => moving = false;
    public void Resume() { if (!finished && waypoints.Count > 1) moving = true; }

    public override void Update()
    {
        if (!moving) return;
        float travel = MathF.Max(0f, speed) * Time.deltaTime;
        // A fast mover may pass several short legs in one frame.
        for (int guard = 0; guard < 64 && moving; guard++)
        {
            int next = currentPoint + _step;
            if (waypoints[currentPoint] == null || waypoints[next] == null) { moving = false; return; }
            var from = waypoints[currentPoint].position;
            var to = waypoints[next].position;
            float leg = Vector3.Distance(from, to);
            if (_along + travel < leg)
            {
                _along += travel;
                transform.position = from + (to - from) * (_along / leg);
                if (orientToPath) Face(to - from);
                return;
            }
            travel -= leg - _along;
            _along = 0f;
            currentPoint = next;
            transform.position = to;
            if (!NextLeg()) { moving = false; finished = true; return; }
        }
    }

    // After reaching a waypoint: false when the path ends there.
    bool NextLeg()
    {
        int next = currentPoint + _step;
        if (next >= 0 && next < waypoints.Count) return true;
        switch (loopType)
        {
            case LoopType.Loop:
                // Jump back to the start and run the path again.
                currentPoint = 0;
                transform.position = waypoints[0].position;
                return true;
            case LoopType.PingPong:
                _step = -_step;
                return true;
            default:
                return false;
        }
    }

    void Face(Vector3 dir) { if (dir.LengthSquared() > 1e-8f) transform.rotation = Quat.LookRotation(dir, Vec.Up); }
}
