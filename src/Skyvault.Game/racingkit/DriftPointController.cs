using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// Drift points: while the car slides sideways on the ground above a minimum speed, points grow
/// with the slide and a multiplier that rises every few seconds of unbroken drifting. A drift ends
/// when the slide stops for a moment (points banked) or the car hits something or leaves the ground
/// for long (points lost).
/// </summary>
public class DriftPointController : Behaviour
{
    public float totalDriftPoints;
    public float currentDriftPoints;
    public int driftMultiplier = 1;
    public float bestDriftPoints;
    /// <summary>Seconds of the longest drift.</summary>
    public float longestDrift;
    public float currentDriftTime;
    public bool isDrifting;
    /// <summary>Drifts ended so far, and how the last one ended (the race screen shows it).</summary>
    public int driftsEnded;
    public bool lastDriftBanked;
    public float lastDriftPoints;

    /// <summary>Slide angle (degrees between heading and travel) where a drift begins.</summary>
    public float minDriftAngle = 12f;
    /// <summary>Speed in km/h below which nothing counts.</summary>
    public float minSpeed = 25f;
    /// <summary>Points per second at a 45° slide and 100 km/h.</summary>
    public float pointsPerSecond = 300f;
    /// <summary>Seconds of drifting per multiplier step.</summary>
    public float multiplierStep = 2f;
    public int maxMultiplier = 5;
    /// <summary>Seconds without sliding that end (bank) a drift.</summary>
    public float endDelay = 0.6f;

    [NotCopied] float _calm;
    [NotCopied] CarController? _car;

    public override void Awake() => _car = GetComponent<CarController>();

    public override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb == null || _car == null) return;
        var v = rb.velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        float kmh = flat.Length() * 3.6f;
        float angle = 0f;
        if (kmh > 1f)
        {
            var fwd = transform.forward; fwd.Y = 0f;
            if (fwd.LengthSquared() > 1e-6f)
                angle = MathF.Acos(Mathx.Clamp(Vector3.Dot(Vector3.Normalize(fwd), Vector3.Normalize(flat)), -1f, 1f)) * Mathx.Rad2Deg;
        }
        Step(_car.isGrounded, kmh, angle, Time.deltaTime);
    }

    /// <summary>One step of the counter: ground contact, speed (km/h), slide angle (degrees), step time.</summary>
    public void Step(bool grounded, float speedKmh, float slideAngle, float dt)
    {
        bool sliding = grounded && speedKmh >= minSpeed && slideAngle >= minDriftAngle && slideAngle <= 120f;
        if (sliding)
        {
            isDrifting = true;
            _calm = 0f;
            currentDriftTime += dt;
            driftMultiplier = Math.Min(maxMultiplier, 1 + (int)(currentDriftTime / multiplierStep));
            currentDriftPoints += pointsPerSecond * (MathF.Min(slideAngle, 90f) / 45f) * (speedKmh / 100f) * dt;
            return;
        }
        if (!isDrifting) return;
        _calm += dt;
        if (_calm >= endDelay) EndDrift(true);
    }

    /// <summary>Ends the drift: banked points count (times the multiplier), lost ones do not.</summary>
    public void EndDrift(bool bank)
    {
        driftsEnded++;
        lastDriftBanked = bank;
        lastDriftPoints = bank ? MathF.Round(currentDriftPoints * driftMultiplier) : 0f;
        if (bank)
        {
            float pts = MathF.Round(currentDriftPoints * driftMultiplier);
            totalDriftPoints += pts;
            bestDriftPoints = MathF.Max(bestDriftPoints, pts);
            longestDrift = MathF.Max(longestDrift, currentDriftTime);
        }
        currentDriftPoints = 0f;
        currentDriftTime = 0f;
        driftMultiplier = 1;
        isDrifting = false;
        _calm = 0f;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (isDrifting) EndDrift(false);
    }
}
