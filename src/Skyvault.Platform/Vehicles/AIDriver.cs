using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Platform.Vehicles;

/// <summary>
/// Drives a car along a route: the direct children of <see cref="waypointContainer"/>, in order. Steering
/// is pure pursuit of a point a speed-dependent distance down the route; the speed comes from the corners
/// ahead (how sharply the route bends at each node), <see cref="maximumSpeed"/> and the brake zones the car
/// is inside. A car that wants to move but stands still for 2 s backs off and tries again. It drives only
/// while its car is controllable and <see cref="RaceStarted"/> is set; otherwise it holds the car.
/// A car whose race is over <see cref="PullOver"/>s: it leaves the racing line for the side of the road
/// and slows to a stop there, queueing behind any finished car already standing there.
/// The car's <see cref="CarController"/> calls <see cref="Drive"/> every physics step when its input source is AI.
/// </summary>
public sealed class AIDriver : Behaviour
{
    /// <summary>The race flag: opponents wait until it is set (drive-only scenes set it at once).</summary>
    public static bool RaceStarted;

    public Transform? waypointContainer;
    /// <summary>The route is a loop (laps are counted when the first node comes round again); otherwise the driver stops at the last node.</summary>
    public bool closedRoute = true;
    /// <summary>Pursuit distance at a standstill, metres, plus this many metres per m/s of speed.</summary>
    public float lookAhead = 7f, lookAheadPerSpeed = 0.45f;
    /// <summary>Speed cap, km/h.</summary>
    public float maximumSpeed = 260f;
    /// <summary>Skill: corner speed as a share of what the tyres hold (1 = on the limit).</summary>
    public float corneringSpeedFactor = 0.9f;
    /// <summary>Skill: metres to the right of the route line this driver keeps to.</summary>
    public float lineOffset;
    /// <summary>The deceleration it plans its braking with, m/s².</summary>
    public float brakingDeceleration = 9f;
    /// <summary>A node counts as reached within this many metres (or once the car is past it).</summary>
    public float reachRadius = 6f;
    /// <summary>A trigger tagged "Finish" ends the car's race: it pulls over and stops.</summary>
    public bool stopAtFinish = true;
    /// <summary>Metres off the route line a finished car pulls over to, on the side it is already on.</summary>
    public float pullOverOffset = 5f;
    /// <summary>How gently a finished car slows down, m/s².</summary>
    public float pullOverDeceleration = 5f;
    /// <summary>When set, the driver heads for this instead of following the route.</summary>
    public Transform? chaseTarget;

    // ---- state ----
    public int currentWaypoint = -1;
    public int lapsCompleted;
    public bool finishedRoute;
    /// <summary>Backing out after getting stuck.</summary>
    public bool stuck;
    public bool navigationPaused, navigationStopped;
    /// <summary>The race is over for this car: it is on its way to the side of the road.</summary>
    public bool pullingOver;
    /// <summary>It has reached the side and stopped there (and is held as <see cref="StopAtFinish"/> holds a car).</summary>
    public bool pulledOver;
    /// <summary>The speed it is aiming for this step, km/h (for debugging and tests).</summary>
    public float targetSpeed { get; private set; }

    /// <summary>Raised once for every trigger volume the car enters (the race code reacts to level markers through it).</summary>
    public event Action<Collider>? MarkerEntered;
    /// <summary>Raised by <see cref="ResumeNavigation"/>.</summary>
    public event Action? NavigationResumed;
    /// <summary>
    /// Raised when backing off has not freed the car: <see cref="BackOffsBeforeGivingUp"/> tries in a row without
    /// reaching a route node. Whoever owns the car puts it back on the track.
    /// </summary>
    public event Action? GaveUp;
    public const int BackOffsBeforeGivingUp = 3;

    List<BrakeZone> _zones = new();
    Dictionary<Collider, int> _inside = new();
    [NotCopied] float _stuckTime, _backOffTime, _steer, _avoid;
    [NotCopied] int _nodesPassed, _backOffsInARow;
    [NotCopied] float _pullSide, _pullLateral, _pullSpeed;

    /// <summary>Crawl speed (m/s) of a finished car still on its way to the side.</summary>
    const float PullOverCrawl = 3f;

    public void PauseNavigation() => navigationPaused = true;

    public void ResumeNavigation()
    {
        navigationPaused = false;
        NavigationResumed?.Invoke();
    }

    /// <summary>Clears the steering and restarts the route from the node nearest ahead of the car.</summary>
    public void ResetNavigation()
    {
        _steer = 0f; _avoid = 0f;
        _stuckTime = _backOffTime = 0f;
        _backOffsInARow = 0;
        stuck = false;
        navigationPaused = false;
        var car = GetComponent<CarController>();
        if (car != null) car.steerInput = 0f;
        currentWaypoint = NearestAhead();
    }

    /// <summary>The finish: no more speed, navigation stopped, the body dragged to a halt.</summary>
    public void StopAtFinish()
    {
        navigationStopped = true;
        var car = GetComponent<CarController>();
        if (car != null) car.maxspeed = 0f;
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.drag = 1f;
    }

    /// <summary>
    /// The race is over for this car: instead of stopping dead on the racing line, where the cars still
    /// racing would run into it, it moves over to the side it is on and slows to a stop there.
    /// </summary>
    public void PullOver()
    {
        if (pullingOver) return;
        pullingOver = true;
        pulledOver = false;
        chaseTarget = null;
        navigationPaused = false;
        var car = GetComponent<CarController>();
        _pullSpeed = car != null ? MathF.Max(0f, car.speed / 3.6f) : 0f;
        var nodes = waypointContainer != null ? waypointContainer.Children : null;
        if (nodes is not null && nodes.Count > 1)
        {
            if (currentWaypoint < 0 || currentWaypoint >= nodes.Count) currentWaypoint = NearestAhead();
            _pullLateral = currentWaypoint >= 0 ? Lateral(nodes, transform.position) : 0f;
        }
        else _pullLateral = 0f;
        _pullSide = _pullLateral < 0f ? -1f : 1f;
    }

    public override void OnTriggerEnter(Collider other)
    {
        // A car of several colliders enters a volume once per collider: tell it once.
        _inside.TryGetValue(other, out int n);
        _inside[other] = n + 1;
        if (n > 0) return;
        if (other.GetComponent<BrakeZone>() is { } zone && !_zones.Contains(zone)) _zones.Add(zone);
        var go = other.gameObject;
        if (stopAtFinish && go.CompareTag("Finish")) PullOver();
        else if (go.name.Contains("NavPauseTrigger")) PauseNavigation();
        else if (go.name.Contains("NavResumeTrigger")) ResumeNavigation();
        MarkerEntered?.Invoke(other);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!_inside.TryGetValue(other, out int n)) return;
        if (n > 1) { _inside[other] = n - 1; return; }
        _inside.Remove(other);
        if (other.GetComponent<BrakeZone>() is { } zone) _zones.Remove(zone);
    }

    /// <summary>Writes the car's inputs for this physics step.</summary>
    public void Drive(CarController car, float dt)
    {
        car.handbrakeInput = 0f;
        if (!RaceStarted || !car.canControl || navigationStopped || pulledOver || (finishedRoute && chaseTarget == null))
        {
            // A finished car that ran out of route stops where the route ends.
            if (pullingOver && !pulledOver && finishedRoute && MathF.Abs(car.speed) < 3.6f) StopPulledOver();
            Hold(car);
            return;
        }
        var nodes = waypointContainer != null ? waypointContainer.Children : null;
        if (chaseTarget == null && (nodes is null || nodes.Count == 0)) { Hold(car); return; }

        var t = car.transform;
        var pos = t.position;
        float v = car.speed / 3.6f;
        float absV = MathF.Abs(v);
        float maxV = MathF.Min(maximumSpeed, car.maxspeed) / 3.6f;
        foreach (var z in _zones) if (z != null) maxV = MathF.Min(maxV, z.targetSpeed / 3.6f);

        Vector3 aim;
        float wanted;
        if (chaseTarget != null)
        {
            aim = chaseTarget.position;
            float gap = Flat(aim - pos).Length();
            var chased = chaseTarget.GetComponentInParent<Rigidbody>();
            float theirs = chased != null ? chased.velocity.Length() : 0f;
            wanted = MathF.Min(maxV, MathF.Sqrt(2f * brakingDeceleration * MathF.Max(0f, gap - 4f)) + theirs);
        }
        else
        {
            if (currentWaypoint < 0 || currentWaypoint >= nodes!.Count) currentWaypoint = NearestAhead();
            Advance(nodes!, pos);
            if (finishedRoute) { Hold(car); return; }
            float ld = lookAhead + lookAheadPerSpeed * absV;
            wanted = MathF.Min(maxV, CornerSpeed(nodes!, pos, absV, car.grip));
            float offset = lineOffset + _avoid;
            if (pullingOver)
            {
                offset = PullOverStep(car, nodes!, pos, absV, dt, ref wanted);
                if (wanted < 0.3f && absV < 1f)
                {
                    // Stopped: at the side for good, or for now behind a finished car that is still pulling over.
                    if (_pullSpeed <= 0f && MathF.Abs(Lateral(nodes!, pos) - _pullSide * pullOverOffset) < 1.2f) StopPulledOver();
                    Hold(car);
                    return;
                }
            }
            aim = PointAhead(nodes!, pos, ld, offset);
        }
        // Pure pursuit: the arc through the aim point, as a steer angle, over the car's steer range.
        var local = t.InverseTransformPoint(aim);
        float l2 = MathF.Max(1f, local.X * local.X + local.Z * local.Z);
        float wheelbase = Wheelbase(car);
        float steerDeg = MathF.Atan(2f * wheelbase * local.X / l2) * Mathx.Rad2Deg;
        if (local.Z < 0f) steerDeg = MathF.Sign(local.X == 0f ? 1f : local.X) * 90f; // aim behind: full lock round
        float limit = MathF.Max(1f, car.SteerLimitAt(car.speed));
        float steer = navigationPaused ? 0f : Mathx.Clamp(steerDeg / limit, -1f, 1f);
        if (!navigationPaused)
        {
            // The arc it is steering on has its own speed limit: a car pointing the wrong way slows to turn.
            float curvature = local.Z < 0f ? 0.2f : 2f * MathF.Abs(local.X) / l2;
            if (curvature > 1e-4f) wanted = MathF.Min(wanted, MathF.Max(4f, MathF.Sqrt(car.grip * 9.81f / curvature) * corneringSpeedFactor));
        }
        targetSpeed = wanted * 3.6f;

        Avoid(car, dt);
        float throttle, brake;
        if (absV > wanted + 0.5f && v > 0f) { throttle = 0f; brake = Mathx.Clamp01((absV - wanted) / 4f); }
        else if (v < wanted - 0.5f) { throttle = 1f; brake = 0f; }
        else { throttle = 0.3f; brake = 0f; }

        // Stuck against something: back off with the wheel the other way, then try again.
        if (_backOffTime > 0f)
        {
            _backOffTime -= dt;
            stuck = _backOffTime > 0f;
            throttle = 0f; brake = 1f; steer = -steer;
        }
        else if (throttle > 0.5f && wanted > 2f && absV < 3f / 3.6f)
        {
            _stuckTime += dt;
            if (_stuckTime > 2f)
            {
                _backOffTime = 1.5f; _stuckTime = 0f; stuck = true;
                // Wedged against a wall or a post, it can back off and drive into the same place for ever.
                if (++_backOffsInARow >= BackOffsBeforeGivingUp) { _backOffsInARow = 0; GaveUp?.Invoke(); }
            }
        }
        else _stuckTime = 0f;

        _steer = Mathx.MoveTowards(_steer, steer, 5f * dt);
        car.steerInput = _steer;
        car.throttleInput = throttle;
        car.brakeInput = brake;
    }

    void Hold(CarController car)
    {
        car.throttleInput = 0f;
        car.brakeInput = 0f;       // a held brake at a standstill would reverse: the handbrake holds it instead
        car.handbrakeInput = 1f;
        car.steerInput = 0f;
        targetSpeed = 0f;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>At the side for good: held there like a car stopped at the finish.</summary>
    void StopPulledOver()
    {
        pulledOver = true;
        StopAtFinish();
    }

    /// <summary>One step of pulling over: the line offset to aim at, and the speed lowered to the gentle stop.</summary>
    float PullOverStep(CarController car, IReadOnlyList<Transform> nodes, Vector3 pos, float absV, float dt, ref float wanted)
    {
        float side = _pullSide * pullOverOffset;
        // A lane change whose length grows with the speed; the car's own line follows the aim point.
        _pullLateral = Mathx.MoveTowards(_pullLateral, side, Mathx.Clamp(0.1f * absV, 0.8f, 2.5f) * dt);
        _pullSpeed = MathF.Max(0f, _pullSpeed - pullOverDeceleration * dt);
        bool aside = MathF.Abs(Lateral(nodes, pos) - side) < 1.2f;
        float w = aside ? _pullSpeed : MathF.Max(_pullSpeed, PullOverCrawl);
        wanted = MathF.Min(wanted, MathF.Min(w, QueueSpeed(car)));
        return _pullLateral;
    }

    /// <summary>The speed (m/s) from which it can still stop short of the nearest car ahead in its lane.</summary>
    float QueueSpeed(CarController car)
    {
        var t = car.transform;
        float best = float.MaxValue;
        foreach (var other in CarController.All)
        {
            if (other == car || other == null) continue;
            var local = t.InverseTransformPoint(other.transform.position);
            if (local.Z <= 0f || local.Z > 60f || MathF.Abs(local.X) > 2.4f) continue;
            best = MathF.Min(best, MathF.Sqrt(2f * brakingDeceleration * MathF.Max(0f, local.Z - 7f)));
        }
        return best;
    }

    /// <summary>Signed metres of the car to the right of the route line, on the segment it is driving.</summary>
    float Lateral(IReadOnlyList<Transform> nodes, Vector3 pos)
    {
        int i = Math.Clamp(currentWaypoint, 0, nodes.Count - 1);
        int prev = Prev(i, nodes.Count);
        if (prev < 0) { prev = i; i = Next(i, nodes.Count); if (i < 0) return 0f; }
        var a = nodes[prev].position;
        var seg = Flat(nodes[i].position - a);
        if (seg.LengthSquared() < 1e-4f) return 0f;
        var right = Vector3.Cross(Vec.Up, seg).Normalized();
        return Vector3.Dot(Flat(pos - a), right);
    }

    float Wheelbase(CarController car)
    {
        if (car.wheels.Length < 4) return 2.6f;
        return MathF.Max(1f, MathF.Abs(car.wheels[0].mount.Z - car.wheels[2].mount.Z));
    }

    int Next(int i, int count) => i + 1 < count ? i + 1 : closedRoute ? 0 : -1;
    int Prev(int i, int count) => i > 0 ? i - 1 : closedRoute ? count - 1 : -1;

    /// <summary>Moves on to the next node once this one is reached or passed; counts laps and the route's end.</summary>
    void Advance(IReadOnlyList<Transform> nodes, Vector3 pos)
    {
        for (int guard = 0; guard < nodes.Count; guard++)
        {
            int count = nodes.Count;
            var target = nodes[currentWaypoint].position;
            int prev = Prev(currentWaypoint, count);
            bool reached = Flat(target - pos).Length() < reachRadius;
            if (!reached && prev >= 0)
            {
                var a = nodes[prev].position;
                var seg = Flat(target - a);
                reached = seg.LengthSquared() > 1e-4f && Vector3.Dot(Flat(pos - a), seg) / seg.LengthSquared() > 1f;
            }
            if (!reached) return;
            _nodesPassed++;
            _backOffsInARow = 0;
            if (currentWaypoint == 0 && closedRoute && _nodesPassed > count / 2) { lapsCompleted++; _nodesPassed = 0; }
            int next = Next(currentWaypoint, count);
            if (next < 0) { finishedRoute = true; return; }
            currentWaypoint = next;
        }
    }

    /// <summary>The point <paramref name="distance"/> metres down the route from the car, moved sideways by <paramref name="offset"/>.</summary>
    Vector3 PointAhead(IReadOnlyList<Transform> nodes, Vector3 pos, float distance, float offset)
    {
        int count = nodes.Count;
        int i = currentWaypoint;
        int prev = Prev(i, count);
        // Start from the car's foot on the current segment.
        Vector3 from = pos;
        if (prev >= 0)
        {
            var a = nodes[prev].position;
            var b = nodes[i].position;
            var seg = b - a;
            float s = seg.LengthSquared() > 1e-4f ? Mathx.Clamp01(Vector3.Dot(pos - a, seg) / seg.LengthSquared()) : 1f;
            from = a + seg * s;
        }
        float left = distance;
        var dir = Vec.Forward;
        for (int guard = 0; guard <= count; guard++)
        {
            var to = nodes[i].position;
            var step = to - from;
            float len = step.Length();
            if (len > 1e-3f) dir = step / len;
            if (len >= left) { from += dir * left; left = 0f; break; }
            left -= len;
            from = to;
            int next = Next(i, count);
            if (next < 0) break;
            i = next;
        }
        var right = Vector3.Cross(Vec.Up, Flat(dir)).Normalized();
        return from + right * offset;
    }

    /// <summary>The fastest speed (m/s) from which every corner within braking reach can still be taken.</summary>
    float CornerSpeed(IReadOnlyList<Transform> nodes, Vector3 pos, float speed, float grip)
    {
        int count = nodes.Count;
        float horizon = speed * speed / (2f * brakingDeceleration) + 40f;
        float best = float.MaxValue;
        int i = currentWaypoint;
        float along = Flat(nodes[i].position - pos).Length();
        for (int k = 0; k < count && along < horizon; k++)
        {
            int prev = Prev(i, count), next = Next(i, count);
            if (next < 0)
            {
                if (!closedRoute) best = MathF.Min(best, MathF.Sqrt(2f * brakingDeceleration * MathF.Max(0f, along - reachRadius)));
                break;
            }
            if (prev >= 0)
            {
                var inSeg = Flat(nodes[i].position - nodes[prev].position);
                var outSeg = Flat(nodes[next].position - nodes[i].position);
                float turn = Vec.Angle(inSeg, outSeg) * Mathx.Deg2Rad;
                if (turn > 0.02f)
                {
                    float radius = MathF.Min(inSeg.Length(), outSeg.Length()) * 0.5f / MathF.Tan(turn * 0.5f);
                    float corner = MathF.Sqrt(grip * 9.81f * MathF.Max(2f, radius)) * corneringSpeedFactor;
                    best = MathF.Min(best, MathF.Sqrt(corner * corner + 2f * brakingDeceleration * along));
                }
            }
            along += Flat(nodes[next].position - nodes[i].position).Length();
            i = next;
        }
        return best;
    }

    /// <summary>A car close ahead pushes the line sideways for a moment.</summary>
    void Avoid(CarController car, float dt)
    {
        var t = car.transform;
        float reach = 6f + MathF.Abs(car.speed) / 3.6f * 0.5f;
        float side = 0f;
        foreach (var other in CarController.All)
        {
            if (other == car || other == null) continue;
            var local = t.InverseTransformPoint(other.transform.position);
            if (local.Z > 0f && local.Z < reach && MathF.Abs(local.X) < 2.6f && other.speed < car.speed + 5f)
                side = local.X == 0f ? 1f : local.X;
        }
        _avoid = side != 0f ? Mathx.MoveTowards(_avoid, side > 0f ? -3f : 3f, 6f * dt) : Mathx.MoveTowards(_avoid, 0f, 1.5f * dt);
    }

    int NearestAhead()
    {
        var nodes = waypointContainer != null ? waypointContainer.Children : null;
        if (nodes is null || nodes.Count == 0) return -1;
        var pos = transform.position;
        var fwd = transform.forward;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < nodes.Count; i++)
        {
            float d = Flat(nodes[i].position - pos).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        // The nearest node behind the car is already done: head for the one after it.
        if (Vector3.Dot(nodes[best].position - pos, fwd) < 0f)
        {
            int next = Next(best, nodes.Count);
            if (next >= 0) best = next;
        }
        return best;
    }
}
