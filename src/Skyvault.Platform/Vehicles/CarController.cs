using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Platform.Vehicles;

/// <summary>Who writes a car's inputs each physics step.</summary>
public enum CarInputSource { None, Player, AI }

/// <summary>One raycast wheel: where its suspension hangs, whether it steers or drives, the model it moves, and what it touched last step.</summary>
[Serializable]
public sealed class CarWheel
{
    public string name = "";
    /// <summary>Top of the suspension travel in the car's local space; the wheel's ray goes down from here.</summary>
    public Vector3 mount;
    public bool steers, driven;
    /// <summary>The visual wheel the controller spins, steers and moves with the suspension.</summary>
    public Transform? model;

    // What the last physics step found.
    public bool grounded;
    /// <summary>Metres of suspension compression (0 = hanging free).</summary>
    public float compression;
    /// <summary>Newtons pressing the tyre on the ground.</summary>
    public float load;
    public Vector3 contactPoint, contactNormal;
    public Collider? ground;
    /// <summary>Sideways sliding speed at the tyre, m/s (skid marks and smoke read it).</summary>
    public float sideSlip;
    /// <summary>Rolling angle of the model, degrees.</summary>
    public float spin;
    internal float spinRate;
}

/// <summary>The layer every car is on.</summary>
public static class VehicleLayers
{
    static int _vehicle = -1;

    public static int Vehicle
    {
        get
        {
            if (_vehicle >= 0) return _vehicle;
            try { _vehicle = Layers.Define("Vehicle", 10); }
            catch (InvalidOperationException) { _vehicle = Math.Max(0, Layers.NameToLayer("Vehicle")); }
            return _vehicle;
        }
    }
}

/// <summary>
/// An arcade car on one rigid body with four raycast wheels. Every physics step it reads its inputs,
/// casts each wheel's ray down, pushes the body up with a spring and damper, drives and brakes along
/// each tyre, kills sideways slip with a tyre-like grip curve, presses the car down with speed, and, in
/// the air, turns it back upright so a jump lands on its wheels. Speeds are km/h unless named otherwise.
/// </summary>
public sealed class CarController : Behaviour
{
    const float TorqueToForce = 2f;    // N of drive at the wheels per unit of engine torque, first gear
    const float BrakeToForce = 4f;      // N of brake per unit of brake torque
    const float LongGrip = 1.4f;        // tyres hold more along than across: brakes and launches bite
    const float PeakSlip = 0.14f;       // slip angle (rad) of a tyre's best grip
    const float Gravity = 9.81f;

    static CarController? _mainCar;
    static readonly List<CarController> Live = new();

    /// <summary>Every enabled car in the world.</summary>
    public static IReadOnlyList<CarController> All => Live;

    /// <summary>The player's car; whoever spawns it sets it.</summary>
    public static CarController? MainCar
    {
        get => _mainCar ? _mainCar : null;
        set
        {
            if (_mainCar) _mainCar!.isMainCar = false;
            _mainCar = value;
            if (value) value!.isMainCar = true;
        }
    }

    public bool isMainCar;

    // ---- settings ----
    /// <summary>Top speed, km/h.</summary>
    public float maxspeed = 200f;
    /// <summary>Steer angle at a standstill, degrees.</summary>
    public float steerAngle = 38f;
    /// <summary>Steer angle from <see cref="highspeedsteerAngleAtspeed"/> up, degrees.</summary>
    public float highspeedsteerAngle = 15f;
    public float highspeedsteerAngleAtspeed = 120f;
    public float engineTorque = 7000f;
    public float brakeTorque = 7000f;
    /// <summary>Down force at top speed, in percent of the car's weight (grows with speed squared).</summary>
    public float downForce = 40f;
    /// <summary>Tyre friction coefficient across the tyre.</summary>
    public float grip = 1.2f;
    public float wheelRadius = 0.36f;
    /// <summary>Suspension travel, metres.</summary>
    public float suspensionDistance = 0.45f;
    /// <summary>Bounce frequency of the sprung body, Hz, and its damping ratio.</summary>
    public float suspensionFrequency = 1.6f, suspensionDamping = 0.45f;
    /// <summary>Newtons per metre of left/right compression difference.</summary>
    public float antiRoll = 12000f;
    /// <summary>Tyre forces act this far up from the road towards the centre of mass (1 = at it): less body roll.</summary>
    public float forceLift = 0.6f;
    public int gears = 5;
    public float reverseSpeed = 40f;
    /// <summary>Air drag, N per (m/s)².</summary>
    public float airDrag = 0.4f;
    /// <summary>In-air levelling strength (0 = none): rad/s² per radian of tilt.</summary>
    public float airControl = 16f;
    /// <summary>Caps the yaw rate at what the tyres can hold (0 = off, 1 = full).</summary>
    public float stabilityAssist = 1f;
    /// <summary>Extra push while boosting, m/s² per unit of boost input.</summary>
    public float boostAcceleration = 4f;
    /// <summary>The player's nitro key or button boosts by itself (the nitro game layer turns this off and drives <see cref="boostInput"/>).</summary>
    public bool nitroButtonBoosts = true;
    /// <summary>What the wheels stand on; the car's own body is always skipped.</summary>
    public int wheelLayerMask = Physics.DefaultRaycastLayers & ~(1 << Physics.IgnoreCollisionLayer);

    // ---- inputs ----
    public float throttleInput, brakeInput, steerInput, boostInput, handbrakeInput;
    public CarInputSource inputSource = CarInputSource.Player;
    /// <summary>When false the inputs are ignored and the brakes held.</summary>
    public bool canControl = true;

    public CarWheel[] wheels = Array.Empty<CarWheel>();
    public List<Exhaust> exhausts = new();

    /// <summary>Raised for every trigger volume one of the car's colliders enters.</summary>
    public event Action<Collider>? TriggerEntered;
    /// <summary>Raised every physics step after the inputs are read and before the forces act (the nitro step hooks in here).</summary>
    public event Action<CarController>? PhysicsStep;

    // ---- read-outs ----
    /// <summary>Signed speed along the car's forward, km/h.</summary>
    public float speed { get; private set; }
    /// <summary>What the dashboard shows: |speed| in km/h, or mph when the shared settings say so.</summary>
    public float dashboardSpeed => MathF.Abs(speed) * (VehicleSettings.Shared.useMph ? 0.621371f : 1f);
    public int wheelsGrounded { get; private set; }
    public bool isGrounded => wheelsGrounded > 0;
    /// <summary>Seconds since the last wheel touched the ground (0 while grounded).</summary>
    public float airborneTime { get; private set; }
    public int currentGear { get; private set; }
    /// <summary>Engine speed within the current gear, 0..1 (engine sound).</summary>
    public float engineRPM { get; private set; }
    public bool reversing { get; private set; }
    /// <summary>Top speed with the boost applied, km/h.</summary>
    public float effectiveTopSpeed => maxspeed * (1f + BoostGain(boostInput));
    public bool upright => Vector3.Dot(transform.up, Vec.Up) > 0.5f;
    public bool flamesOn { get { foreach (var e in exhausts) if (e != null && e.flameActive) return true; return false; } }

    // Run totals for the report.
    public float odometer { get; private set; }
    public float totalAirborneTime { get; private set; }
    public float topSpeedReached { get; private set; }

    [NotCopied] Rigidbody? _rb;
    [NotCopied] AIDriver? _ai;
    [NotCopied] float _steerAngleNow;
    [NotCopied] bool _buttonFlames;

    public Rigidbody? rigid => _rb ? _rb : _rb = GetComponent<Rigidbody>();

    public override void Awake()
    {
        if (exhausts.Count == 0) exhausts.AddRange(GetComponentsInChildren<Exhaust>(true));
        _ai = GetComponent<AIDriver>();
    }

    public override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    public override void OnDisable() => Live.Remove(this);
    public override void OnDestroy() => Live.Remove(this);

    public override void OnTriggerEnter(Collider other) => TriggerEntered?.Invoke(other);

    /// <summary>Stops the car where it is: no velocity, no inputs.</summary>
    public void StopMovement()
    {
        throttleInput = brakeInput = steerInput = boostInput = handbrakeInput = 0f;
        var rb = rigid;
        if (rb != null && !rb.isKinematic) { rb.velocity = Vector3.Zero; rb.angularVelocity = Vector3.Zero; }
        speed = 0f;
    }

    public override void FixedUpdate()
    {
        var rb = rigid;
        if (rb == null || rb.isKinematic) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;

        ReadInputs(dt);
        PhysicsStep?.Invoke(this);

        var t = transform;
        var up = t.up;
        var fwd = t.forward;
        var v = rb.velocity;
        float fwdSpeed = Vector3.Dot(v, fwd);
        speed = fwdSpeed * 3.6f;
        float absSpeed = MathF.Abs(fwdSpeed);

        // Pedals: brake at a standstill turns into reverse; a held-still car brakes and does nothing else.
        float throttle = canControl ? Mathx.Clamp01(throttleInput) : 0f;
        float brake = canControl ? Mathx.Clamp01(brakeInput) : 1f;
        float handbrake = canControl ? Mathx.Clamp01(handbrakeInput) : 0f;
        float boost = canControl ? MathF.Max(0f, boostInput) : 0f;
        if (!canControl) reversing = false;
        else if (!reversing && brake > 0.1f && throttle < 0.1f && fwdSpeed < 0.6f) reversing = true;
        else if (reversing && (throttle > 0.1f || brake < 0.1f) && fwdSpeed > -0.6f) reversing = false;
        float drivePedal = reversing ? brake : throttle;
        float brakePedal = reversing ? throttle : brake;

        // Engine through simple gears, fading out at the top speed.
        float top = MathF.Max(0f, maxspeed * (1f + BoostGain(boost))) / 3.6f;
        float driveForce;
        if (reversing)
        {
            float fade = Mathx.Clamp01((reverseSpeed / 3.6f + fwdSpeed) / 1.5f);
            driveForce = -drivePedal * engineTorque * TorqueToForce * 0.6f * fade;
            currentGear = -1;
            engineRPM = Mathx.Clamp01(-fwdSpeed / MathF.Max(1f, reverseSpeed / 3.6f));
        }
        else
        {
            float limiter = top <= 0f ? 0f : Mathx.Clamp01((top - fwdSpeed) / (0.05f * top + 0.5f));
            driveForce = drivePedal * engineTorque * TorqueToForce * Gear(MathF.Max(0f, fwdSpeed), top) * limiter;
        }
        float brakeForce = brakePedal * brakeTorque * BrakeToForce;
        float handbrakeForce = handbrake * brakeTorque * BrakeToForce * 0.6f;
        float coastForce = drivePedal < 0.05f && brakePedal < 0.05f ? rb.mass * 0.5f : 0f; // engine braking

        _steerAngleNow = (canControl ? Mathx.Clamp(steerInput, -1f, 1f) : 0f) * SteerLimitAt(speed);

        Suspension(rb, up, dt);

        int driven = 0;
        foreach (var w in wheels) if (w.driven) driven++;
        float massShare = rb.mass / MathF.Max(1, wheels.Length);
        float speedRatio = Mathx.Clamp01(absSpeed / MathF.Max(10f, maxspeed / 3.6f));
        var com = rb.worldCenterOfMass;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w.grounded) { w.sideSlip = 0f; continue; }
            var n = w.contactNormal;
            var heading = w.steers ? Quat.AngleAxis(_steerAngleNow, up).Rotate(fwd) : fwd;
            var wf = Vec.ProjectOnPlane(heading, n).Normalized();
            var wr = Vector3.Cross(n, wf);
            var pv = rb.GetPointVelocity(w.contactPoint);
            if (w.ground?.attachedRigidbody is { } other) pv -= other.GetPointVelocity(w.contactPoint);
            float vLong = Vector3.Dot(pv, wf), vLat = Vector3.Dot(pv, wr);
            bool rear = !w.steers;

            // Along the tyre: drive, then brakes, rolling resistance and engine braking, which never push backwards.
            float resist = brakeForce / wheels.Length + (rear ? handbrakeForce / 2f : 0f) + 0.015f * w.load
                           + (w.driven && driven > 0 ? coastForce / driven : 0f);
            float maxLong = w.load * grip * LongGrip;
            // Traction control: the engine never asks more than three quarters of what the tyre holds.
            float drive = w.driven && driven > 0 ? Mathx.Clamp(driveForce / driven, -0.75f * maxLong, 0.75f * maxLong) : 0f;
            float fLong = drive - MathF.Sign(vLong) * MathF.Min(resist, MathF.Abs(vLong) * massShare / dt);
            fLong = Mathx.Clamp(fLong, -maxLong, maxLong);

            // Across the tyre: grip grows with the slip angle up to its peak, then fades a little.
            float slipAngle = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), 1.5f));
            float latGrip = grip * (rear ? Mathx.Lerp(1f, 0.4f, handbrake) : 1f);
            float used = maxLong > 0f ? fLong / maxLong : 0f;
            float maxLat = w.load * latGrip * TyreCurve(slipAngle) * (1f - 0.3f * used * used);
            float response = Mathx.Lerp(1f, 0.7f, speedRatio); // at speed the slip is let go a little slower: a touch of drift
            float fLat = -MathF.Sign(vLat) * MathF.Min(MathF.Abs(vLat) * massShare / dt * response, maxLat);
            w.sideSlip = MathF.Abs(vLat);

            var at = w.contactPoint + up * (Vector3.Dot(com - w.contactPoint, up) * forceLift);
            rb.AddForceAtPosition(wf * fLong + wr * fLat, at);
        }

        var flatFwd = wheelsGrounded > 0 ? Vec.ProjectOnPlane(fwd, AverageNormal()).Normalized() : fwd;
        if (wheelsGrounded > 0)
        {
            float ratio = absSpeed / MathF.Max(50f, maxspeed) * 3.6f;
            rb.AddForce(-up * (downForce / 100f * rb.mass * Gravity * MathF.Min(ratio * ratio, 2f)));
            if (boost > 0.01f && top > 0f && fwdSpeed < top)
                rb.AddForce(flatFwd * (boostAcceleration * MathF.Min(boost, 2.5f) * Mathx.Clamp01((top - fwdSpeed) / (0.05f * top + 0.5f))), ForceMode.Acceleration);
            if (fwdSpeed > top * 1.02f + 0.5f)
                rb.AddForce(-flatFwd * MathF.Min(4f, (fwdSpeed - top) * 0.3f), ForceMode.Acceleration); // back under the top speed after a boost
        }
        if (v.LengthSquared() > 0.01f) rb.AddForce(-v * (v.Length() * airDrag));

        if (wheelsGrounded == 0) AirControl(rb);
        else Stabilise(rb, up, absSpeed, handbrake);

        airborneTime = wheelsGrounded == 0 ? airborneTime + dt : 0f;
        if (wheelsGrounded == 0) totalAirborneTime += dt;
        odometer += v.Length() * dt;
        topSpeedReached = MathF.Max(topSpeedReached, MathF.Abs(speed));
        UpdateWheelModels(dt, drivePedal, handbrake);
    }

    void ReadInputs(float dt)
    {
        switch (inputSource)
        {
            case CarInputSource.Player:
                MobileInput.Sample(dt);
                throttleInput = MobileInput.gas;
                brakeInput = MobileInput.brake;
                steerInput = MobileInput.steer;
                handbrakeInput = MobileInput.handbrake ? 1f : 0f;
                if (!flamesOn || _buttonFlames)
                {
                    // Without the nitro game layer the key boosts by itself, with the exhaust flames lit.
                    bool held = nitroButtonBoosts && MobileInput.nitroHeld;
                    boostInput = held ? 1f : 0f;
                    if (held != _buttonFlames)
                    {
                        foreach (var e in exhausts) if (e != null) { if (held) e.FlamesOn(); else e.FlamesOff(); }
                        _buttonFlames = held;
                    }
                }
                break;
            case CarInputSource.AI:
                if (_ai == null) _ai = GetComponent<AIDriver>();
                if (_ai != null && _ai.isActiveAndEnabled) _ai.Drive(this, dt);
                else throttleInput = brakeInput = steerInput = 0f;   // nobody at the wheel: coast
                if (!flamesOn) boostInput = 0f;
                break;
        }
    }

    void Suspension(Rigidbody rb, Vector3 up, float dt)
    {
        var t = transform;
        float rayLength = suspensionDistance + wheelRadius;
        float perWheel = rb.mass / MathF.Max(1, wheels.Length);
        float omega = MathF.Tau * suspensionFrequency;
        float k = perWheel * omega * omega;
        float c = 2f * suspensionDamping * MathF.Sqrt(k * perWheel);
        wheelsGrounded = 0;
        foreach (var w in wheels)
        {
            var origin = t.TransformPoint(w.mount);
            w.grounded = Physics.Raycast(origin, -up, out var hit, rayLength, wheelLayerMask, rb, QueryTriggerInteraction.Ignore);
            if (!w.grounded) { w.compression = 0f; w.load = 0f; w.ground = null; continue; }
            wheelsGrounded++;
            float squeeze = rayLength - hit.distance;
            w.compression = MathF.Min(squeeze, suspensionDistance);
            w.contactPoint = hit.point;
            w.contactNormal = hit.normal;
            w.ground = hit.collider;
            var pv = rb.GetPointVelocity(origin);
            if (hit.collider.attachedRigidbody is { } other) pv -= other.GetPointVelocity(hit.point);
            float closing = -Vector3.Dot(pv, up);
            float force = k * w.compression + c * closing;
            if (squeeze > suspensionDistance) force += 6f * k * (squeeze - suspensionDistance); // bump stop
            force = Mathx.Clamp(force, 0f, perWheel * Gravity * 6f);
            w.load = force;
            rb.AddForceAtPosition(up * force, origin);
        }

        // Anti-roll bars: wheels 0/1 are the front axle, 2/3 the rear.
        for (int a = 0; a + 1 < wheels.Length; a += 2)
        {
            var l = wheels[a];
            var r = wheels[a + 1];
            if (!l.grounded || !r.grounded) continue;
            float f = (l.compression - r.compression) * antiRoll;
            rb.AddForceAtPosition(up * f, t.TransformPoint(l.mount));
            rb.AddForceAtPosition(-up * f, t.TransformPoint(r.mount));
        }
    }

    /// <summary>In the air: turn back towards world up and damp the tumbling; the heading is kept.</summary>
    void AirControl(Rigidbody rb)
    {
        if (airControl <= 0f) return;
        var up = transform.up;
        var axis = Vector3.Cross(up, Vec.Up);
        float angle = MathF.Atan2(axis.Length(), Vector3.Dot(up, Vec.Up));
        if (axis.LengthSquared() < 1e-8f) axis = angle > 1f ? transform.forward : Vector3.Zero; // upside down: roll over
        var w = rb.angularVelocity;
        var yaw = Vec.Up * Vector3.Dot(w, Vec.Up);
        float damping = 2f * 0.7f * MathF.Sqrt(airControl);
        var accel = axis.Normalized() * (angle * airControl) - (w - yaw) * damping - yaw * 0.5f;
        rb.AddTorque(accel, ForceMode.Acceleration);
    }

    /// <summary>On the ground: keep the yaw rate to what the tyres can hold, so a hard turn does not become a spin.</summary>
    void Stabilise(Rigidbody rb, Vector3 up, float absSpeed, float handbrake)
    {
        if (stabilityAssist <= 0f || absSpeed < 4f) return;
        var w = rb.angularVelocity;
        float yawRate = Vector3.Dot(w, up);
        float maxYaw = grip * Gravity * 1.3f / absSpeed + 0.2f + handbrake * 0.8f;
        float excess = MathF.Abs(yawRate) - maxYaw;
        if (excess > 0f) rb.AddTorque(up * (-MathF.Sign(yawRate) * excess * 12f * stabilityAssist), ForceMode.Acceleration);

        // Past 35° of roll on two wheels, lean it back.
        float roll = Vector3.Dot(transform.right, Vec.Up);
        if (MathF.Abs(roll) > 0.57f && wheelsGrounded < 4)
            rb.AddTorque(transform.forward * (roll * 6f) - transform.forward * (Vector3.Dot(w, transform.forward) * 2f), ForceMode.Acceleration);
    }

    Vector3 AverageNormal()
    {
        var n = Vector3.Zero;
        foreach (var w in wheels) if (w.grounded) n += w.contactNormal;
        return n == Vector3.Zero ? transform.up : n.Normalized();
    }

    /// <summary>Full-lock steer angle at a speed (km/h): narrows from <see cref="steerAngle"/> to <see cref="highspeedsteerAngle"/>.</summary>
    public float SteerLimitAt(float speedKmh)
        => Mathx.Lerp(steerAngle, highspeedsteerAngle, MathF.Abs(speedKmh) / MathF.Max(1f, highspeedsteerAngleAtspeed));

    /// <summary>Gear factor for a forward speed (m/s) under a top speed; sets the gear and engine read-outs.</summary>
    float Gear(float fwdSpeed, float top)
    {
        int n = Math.Max(1, gears);
        if (top <= 0f) { currentGear = 0; engineRPM = 0f; return 1f; }
        float firstTop = MathF.Pow(1f / n, 0.8f);
        int g = 0;
        float gearTop = firstTop * top;
        while (g < n - 1 && fwdSpeed > gearTop * 0.98f)
        {
            g++;
            gearTop = MathF.Pow((g + 1f) / n, 0.8f) * top;
        }
        float gearBottom = g == 0 ? 0f : MathF.Pow((float)g / n, 0.8f) * top;
        currentGear = g;
        engineRPM = Mathx.Clamp01(0.25f + 0.75f * (fwdSpeed - gearBottom) / MathF.Max(0.1f, gearTop - gearBottom));
        return MathF.Pow(firstTop * top / gearTop, 0.85f);
    }

    static float TyreCurve(float slipAngle)
        => slipAngle < PeakSlip ? slipAngle / PeakSlip : MathF.Max(0.75f, 1f - 0.25f * (slipAngle - PeakSlip) / 0.6f);

    /// <summary>Share of extra top speed a boost input gives: +30 % at 1, +45 % at 2.5.</summary>
    static float BoostGain(float boost)
        => boost <= 0f ? 0f : 0.3f * MathF.Min(boost, 1f) + 0.1f * Mathx.Clamp(boost - 1f, 0f, 1.5f);

    void UpdateWheelModels(float dt, float drivePedal, float handbrake)
    {
        var fwd = transform.forward;
        foreach (var w in wheels)
        {
            if (w.grounded)
            {
                float roll = Vector3.Dot(rigid!.GetPointVelocity(w.contactPoint), fwd);
                w.spinRate = roll / MathF.Max(0.05f, wheelRadius) * Mathx.Rad2Deg;
                if (!w.steers && handbrake > 0.5f) w.spinRate = 0f;
            }
            else w.spinRate = w.driven && drivePedal > 0.1f ? Mathx.MoveTowards(w.spinRate, reversing ? -2000f : 2000f, 3000f * dt) : w.spinRate * (1f - 0.5f * dt);
            w.spin = Mathx.Repeat(w.spin + w.spinRate * dt, 360f);
            if (w.model == null) continue;
            w.model.localPosition = w.mount - Vec.Up * (suspensionDistance - w.compression);
            w.model.localRotation = Quat.Euler(0f, w.steers ? _steerAngleNow : 0f, 0f) * Quat.Euler(w.spin, 0f, 0f);
        }
    }
}
