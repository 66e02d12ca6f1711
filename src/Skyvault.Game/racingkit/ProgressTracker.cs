using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// Follows its racer along the route with a moving target a little ahead of the car, facing along
/// the route. The racer's statistics test node passing and the wrong way against this target, and
/// the rank manager orders racers by <see cref="raceCompletion"/> (laps plus share of the loop).
/// </summary>
public class ProgressTracker : Behaviour
{
    /// <summary>How far ahead of the car (along the route) the target runs.</summary>
    public float lookAhead = 10f;
    /// <summary>The moving target.</summary>
    public Transform? target;
    /// <summary>The racer's statistics (same object).</summary>
    public Statistics? statistics;
    /// <summary>Whole loops done plus the share of the current loop: grows along the route over the whole race.</summary>
    public float raceCompletion;
    /// <summary>Distance along the loop of the point nearest the car.</summary>
    public float progressDistance;
    /// <summary>Loops done (−1 while still behind the start line of a grid placed before it).</summary>
    public int laps;

    [NotCopied] RouteCircuit? _route;
    [NotCopied] Transform? _routeContainer;
    [NotCopied] int _segment;
    [NotCopied] bool _placed;

    public override void Awake()
    {
        statistics = GetComponent<Statistics>();
        if (target == null || target.gameObject.IsTemplate)
        {
            var go = new GameObject(name + " ProgressTarget");
            go.transform.SetPositionAndRotation(transform.position, transform.rotation);
            target = go.transform;
        }
        if (statistics != null) statistics.target = target;
    }

    public override void Update() => Track();

    /// <summary>Moves the target for the car's current position (also called by tests after moving a car).</summary>
    public void Track()
    {
        if (target == null) return;
        var rm = RaceManager.instance;
        var container = rm != null ? rm.pathContainer : null;
        if (_route == null || _routeContainer != container)
        {
            _routeContainer = container;
            _route = container != null ? new RouteCircuit(RouteCircuit.NodesOf(container)) : null;
            _placed = false;
        }
        if (_route == null || _route.Count < 2 || _route.Length <= 0f)
        {
            target.SetPositionAndRotation(transform.position, transform.rotation);
            return;
        }
        float len = _route.Length;
        float along;
        if (!_placed)
        {
            along = _route.NearestDistance(transform.position, 0, 0, out _segment);
            // A grid placed behind the start line is still on the lap before the first.
            laps = along > len * 0.5f ? -1 : 0;
            _placed = true;
        }
        else
        {
            along = _route.NearestDistance(transform.position, _segment - 2, 6, out _segment);
            if (along < progressDistance - len * 0.5f) laps++;
            else if (along > progressDistance + len * 0.5f) laps--;
        }
        progressDistance = along;
        raceCompletion = laps + along / len;
        var (p, dir) = _route.At(along + lookAhead);
        target.SetPositionAndRotation(p, Quat.LookRotation(dir));
    }

    public override void OnDestroy()
    {
        if (target != null && !target.IsChildOf(transform)) Destroy(target.gameObject);
    }
}
