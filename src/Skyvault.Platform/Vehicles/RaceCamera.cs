using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Platform.Vehicles;

public enum ViewMode { ThirdPerson = 0, FirstPerson = 1, Wheel = 2, Fixed = 3, Cinematic = 4, TopDown = 5 }

/// <summary>
/// The camera behind the player's car. Idle until <see cref="introFinished"/> is set; then, after every
/// frame's updates, it follows <see cref="target"/> in its view mode: a smoothed chase that looks into the
/// turn and backs off with speed, the hood, a wheel, a trackside post, a slow orbit, or straight down.
/// After the finish (<see cref="raceCompleted"/>) it circles the car. Put it on the object with the engine
/// camera, or on a rig above it; the field of view eases towards <see cref="targetFOV"/>. Key C cycles the views.
/// </summary>
public sealed class RaceCamera : Behaviour
{
    static RaceCamera? _instance;
    public static RaceCamera? Instance => _instance ? _instance : null;

    /// <summary>The car followed; the main car when left empty.</summary>
    public CarController? target;
    public ViewMode mode = ViewMode.ThirdPerson;
    public Camera? cam;

    public float followDistance = 6.5f;
    public float followHeight = 2.3f;
    public float lookAtHeight = 1f;
    /// <summary>Extra chase distance per km/h.</summary>
    public float distancePerSpeed = 0.01f;
    /// <summary>Chase distance while boosting.</summary>
    public float boostDistance = 8.5f;
    public float rotationDamping = 4f, heightDamping = 4f;
    /// <summary>How far the chase view looks into a turn, degrees at most.</summary>
    public float lookAheadAngle = 12f;
    /// <summary>Field-of-view range of the view, degrees; writes outside 1..170 are clamped, non-numbers ignored.</summary>
    public float minFOV { get => _minFOV; set => _minFOV = ClampFov(value, _minFOV); }
    public float maxFOV { get => _maxFOV; set => _maxFOV = ClampFov(value, _maxFOV); }
    /// <summary>The field of view the camera eases towards (clamped like the range).</summary>
    public float targetFOV { get => _targetFOV; set => _targetFOV = ClampFov(value, _targetFOV); }
    float _minFOV = 58f, _maxFOV = 72f, _targetFOV = 60f;
    public const float LowestFOV = 1f, HighestFOV = 170f;
    public float fovDamping = 3f;
    /// <summary>Pitch offset of the view, degrees (positive looks down); the track's camera triggers tween it.</summary>
    public float pitchAngle;
    /// <summary>
    /// How far the chase view leans into a turn, −1..1: follows the steering, scaled by speed, and eases back
    /// to 0 in the other views. The race's camera effects roll the view by it.
    /// </summary>
    public float tiltAngle;
    /// <summary>Lean at full steering lock and speed.</summary>
    public float leanAmount = 0.35f;

    /// <summary>The camera does nothing until this is set (the intro hands over by setting it).</summary>
    public bool introFinished;
    /// <summary>Leaves the rotation alone (a scripted effect is steering the view); the position still follows.</summary>
    public bool holdRotation;
    /// <summary>After the finish: a slow orbit round the car.</summary>
    public bool raceCompleted;

    [NotCopied] float _yaw, _height, _orbit, _restDistance = -1f;
    [NotCopied] bool _placed;
    [NotCopied] int _boostFrame = -1;
    [NotCopied] Vector3 _post;

    public override void Awake()
    {
        _instance = this;
        cam ??= GetComponent<Camera>() ?? GetComponentInChildren<Camera>();
        _restDistance = followDistance;
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    /// <summary>Sets the view mode (0..5; other values are ignored).</summary>
    public void ChangeMode(int m)
    {
        if (m < 0 || m > 5) return;
        if ((ViewMode)m != mode) { mode = (ViewMode)m; _placed = false; }
    }

    /// <summary>Camera triggers on the track switch to a view.</summary>
    public void SwitchView(int view) => ChangeMode(view);

    /// <summary>Called every frame while a booster runs: backs the chase off and widens the view with speed.</summary>
    public void BoostView()
    {
        _boostFrame = Time.frameCount;
        followDistance = Mathx.Lerp(followDistance, boostDistance, 0.5f * Time.deltaTime);
        var car = target != null ? target : CarController.MainCar;
        float speed = car != null ? MathF.Abs(car.speed) : 0f;
        targetFOV = Mathx.Lerp(minFOV, 1.2f * maxFOV, speed / 250f);
    }

    public override void Update()
    {
        if (introFinished && !raceCompleted && Input.GetKeyDown(Key.C)) ChangeMode(((int)mode + 1) % 6);
    }

    public override void LateUpdate()
    {
        if (!introFinished) return;
        if (target == null) target = CarController.MainCar;
        if (target == null) return;
        float dt = Time.deltaTime;
        if (_restDistance < 0f) _restDistance = followDistance;
        float speed = MathF.Abs(target.speed);
        if (Time.frameCount - _boostFrame > 1) // a boost view asked for this frame (or between the last two) holds
        {
            targetFOV = Mathx.Lerp(minFOV, maxFOV, speed / 250f);
            followDistance = Mathx.Lerp(followDistance, _restDistance, 0.5f * dt);
        }
        if (cam != null)
        {
            float fov = _placed && float.IsFinite(cam.fieldOfView) ? Mathx.Lerp(cam.fieldOfView, targetFOV, fovDamping * dt) : targetFOV;
            cam.fieldOfView = Mathx.Clamp(fov, LowestFOV, HighestFOV);
        }

        var car = target.transform;
        float lean = mode == ViewMode.ThirdPerson && !raceCompleted
            ? Mathx.Clamp(target.steerInput, -1f, 1f) * Mathx.Clamp(speed / 120f, 0f, 1f) * leanAmount : 0f;
        tiltAngle = Mathx.Lerp(tiltAngle, lean, Mathx.Clamp(4f * dt, 0f, 1f));
        if (MathF.Abs(tiltAngle) < 1e-4f && lean == 0f) tiltAngle = 0f;
        if (raceCompleted) { Orbit(car, 8f, 9f, 3f, dt); return; }
        switch (mode)
        {
            case ViewMode.ThirdPerson: Chase(car, speed, dt); break;
            case ViewMode.FirstPerson: Mounted(car, "CameraMounts/Hood", new Vector3(0f, 1.3f, 0.2f), dt); break;
            case ViewMode.Wheel: Mounted(car, "CameraMounts/Wheel", new Vector3(1.15f, 0.5f, 1f), dt); break;
            case ViewMode.Fixed: Trackside(car); break;
            case ViewMode.Cinematic: Orbit(car, 14f, 7.5f, 2.2f, dt); break;
            case ViewMode.TopDown: TopDown(car, dt); break;
        }
        _placed = true;
    }

    static float ClampFov(float value, float keep) => float.IsFinite(value) ? Mathx.Clamp(value, LowestFOV, HighestFOV) : keep;

    static float YawOf(Vector3 f) => MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;

    void Chase(Transform car, float speed, float dt)
    {
        var rb = target!.rigid;
        float wantedYaw = YawOf(car.forward);
        float turn = rb != null ? Vector3.Dot(rb.angularVelocity, Vec.Up) : 0f;
        float lookInto = Mathx.Clamp(turn * 0.35f * Mathx.Rad2Deg, -lookAheadAngle, lookAheadAngle);
        float wantedHeight = car.position.Y + followHeight;
        if (!_placed) { _yaw = wantedYaw; _height = wantedHeight; }
        _yaw = Mathx.LerpAngle(_yaw, wantedYaw, rotationDamping * dt);
        _height = Mathx.Lerp(_height, wantedHeight, heightDamping * dt);
        float distance = followDistance + speed * distancePerSpeed;
        var back = Quat.Euler(0f, _yaw, 0f).Rotate(Vec.Forward);
        var pos = new Vector3(car.position.X, _height, car.position.Z) - back * distance;
        var look = car.position + Vec.Up * lookAtHeight + Quat.Euler(0f, _yaw + lookInto, 0f).Rotate(Vec.Forward) * 4f;

        // Keep out of the ground and walls between the car and the camera.
        var from = car.position + Vec.Up * lookAtHeight;
        var toCam = pos - from;
        float len = toCam.Length();
        if (len > 0.1f && Physics.Raycast(from, toCam / len, out var hit, len, 1 << Physics.GroundLayer, QueryTriggerInteraction.Ignore))
            pos = hit.point + hit.normal * 0.3f;

        transform.position = pos;
        if (!holdRotation) transform.rotation = Quat.LookRotation(look - pos) * Quat.Euler(pitchAngle, 0f, 0f);
    }

    void Mounted(Transform car, string mountPath, Vector3 fallback, float dt)
    {
        var mount = car.Find(mountPath);
        transform.position = mount != null ? mount.position : car.TransformPoint(fallback);
        if (holdRotation) return;
        var wanted = car.rotation * Quat.Euler(pitchAngle, 0f, 0f);
        transform.rotation = _placed ? Quat.Slerp(transform.rotation, wanted, 15f * dt) : wanted;
    }

    /// <summary>A post beside the road ahead of the car; a new one once the car has gone well past.</summary>
    void Trackside(Transform car)
    {
        var rb = target!.rigid;
        var vel = rb != null ? rb.velocity : Vector3.Zero;
        var heading = vel.LengthSquared() > 4f ? Vector3.Normalize(new Vector3(vel.X, 0f, vel.Z)) : car.forward;
        if (!_placed || Vector3.Distance(_post, car.position) > 70f)
            _post = car.position + heading * 45f + Vector3.Cross(Vec.Up, heading) * 9f + Vec.Up * 3f;
        transform.position = _post;
        if (!holdRotation) transform.LookAt(car.position + Vec.Up * 0.6f);
    }

    void Orbit(Transform car, float degreesPerSecond, float distance, float height, float dt)
    {
        if (!_placed) _orbit = YawOf(car.forward) + 150f;
        _orbit += degreesPerSecond * dt;
        var pos = car.position + Quat.Euler(0f, _orbit, 0f).Rotate(new Vector3(0f, height, -distance));
        transform.position = pos;
        if (!holdRotation) transform.LookAt(car.position + Vec.Up * 0.8f);
        _placed = true;
    }

    void TopDown(Transform car, float dt)
    {
        var wanted = car.position + Vec.Up * 35f;
        transform.position = _placed ? Vec.Lerp(transform.position, wanted, 8f * dt) : wanted;
        if (!holdRotation) transform.rotation = Quat.Euler(90f, YawOf(car.forward), 0f);
    }
}
