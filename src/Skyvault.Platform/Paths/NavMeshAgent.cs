using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Platform.Paths;

/// <summary>
/// A walker of our own for small scenes: it heads in a straight line for its destination across the
/// horizontal plane at <see cref="speed"/> on scaled time, turns to face its way at
/// <see cref="angularSpeed"/>, and stops <see cref="stoppingDistance"/> short of the goal. There is no
/// navigation mesh behind it: no path finding and no obstacle avoidance, so whatever stands in between is
/// driven through (the object is moved by its transform). It keeps its own height unless
/// <see cref="groundMask"/> names the ground, onto which it then settles after each step.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Metres per second.</summary>
    public float speed = 3.5f;
    /// <summary>Degrees per second of turning towards the way it goes.</summary>
    public float angularSpeed = 360f;
    /// <summary>How far short of the destination it stops (horizontal metres).</summary>
    public float stoppingDistance;
    public bool updateRotation = true;
    /// <summary>Holds the agent where it is without forgetting its destination.</summary>
    public bool isStopped;
    /// <summary>Layers it stands on; 0 keeps its own height.</summary>
    public int groundMask;
    /// <summary>Height of the object's origin above the ground it stands on.</summary>
    public float baseOffset;

    /// <summary>How far above the agent the ground probe starts (it may step up this much).</summary>
    const float ProbeHeight = 2f, ProbeLength = 50f;

    public Vector3 destination { get; private set; }
    public bool hasPath { get; private set; }
    /// <summary>Metres per second of this frame's step.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Horizontal metres left to the destination; 0 without one.</summary>
    public float remainingDistance => hasPath ? Flat(destination - transform.position).Length() : 0f;

    /// <summary>Within the stopping distance of a destination it was given.</summary>
    public bool arrived => hasPath && remainingDistance <= stoppingDistance + 1e-3f;

    /// <summary>Sets the goal; a point that is not finite is refused.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        destination = target;
        hasPath = true;
        return true;
    }

    /// <summary>Forgets the destination; the agent stands.</summary>
    public void ResetPath() { hasPath = false; velocity = Vector3.Zero; }

    /// <summary>Puts the agent at a point at once (the destination is kept).</summary>
    public void Warp(Vector3 position) { transform.position = position; velocity = Vector3.Zero; }

    public override void Update()
    {
        velocity = Vector3.Zero;
        float dt = Time.deltaTime;
        if (!hasPath || isStopped || dt <= 0f) return;
        var to = Flat(destination - transform.position);
        float left = to.Length() - stoppingDistance;
        if (left <= 1e-4f) return;
        var dir = to / to.Length();
        float step = MathF.Min(MathF.Max(0f, speed) * dt, left);
        var from = transform.position;
        var next = from + dir * step;
        if (groundMask != 0
            && Physics.Raycast(next + Vec.Up * ProbeHeight, Vec.Down, out var hit, ProbeHeight + ProbeLength, groundMask, QueryTriggerInteraction.Ignore))
            next.Y = hit.point.Y + baseOffset;
        transform.position = next;
        velocity = (next - from) / dt;
        if (updateRotation)
            transform.rotation = Quat.RotateTowards(transform.rotation, Quat.LookRotation(dir), MathF.Max(0f, angularSpeed) * dt);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
