using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A chase camera for an opponent: with no target it takes the first car tagged "Opponent" and keeps it.
/// <see cref="CameraMode.Chase"/> trails it with damped yaw and height (the look switches turn the view to
/// the side or back); <see cref="CameraMode.Fixed"/> sits on a mount; <see cref="CameraMode.FirstPerson"/>
/// sits on a mount and can be orbited, snapping back after a second without orbit input.
/// The mounts need <see cref="index"/> set; with the start value −1 only the chase works.
/// </summary>
public class PlayerCameraNew : Behaviour
{
    public enum CameraMode { Chase = 0, Fixed = 1, FirstPerson = 2 }

    public CameraMode cameraMode = CameraMode.Chase;
    public Transform? target;
    public Rigidbody? rigid;

    public float distance = 5f;
    public float height = 1.5f;
    public float lookAtHeight = 0.5f;
    public float heightDamping = 5f;
    public float rotationDamping = 2.5f;
    public float distanceZoomSpeed = 5f;
    /// <summary>Extra chase distance per m/s of the target's speed.</summary>
    public float distanceMultiplier = 0.05f;
    public bool distanceBasedOnVelocity = true;
    /// <summary>The chase view's current yaw, degrees.</summary>
    public float currentRotationAngle = 45f;

    public bool lookLeft, lookRight, lookBack, IsReversFrontView;

    public float xSpeed = 100f, ySpeed = 100f;
    public float xMinLimit = -60f, xMaxLimit = 60f;
    public float yMinLimit = -20f, yMaxLimit = 30f;
    public bool allowOrbit = true, autoSnapRotation = true;
    /// <summary>Orbit input of this frame (set by the scene's touch or stick code).</summary>
    public float orbitX, orbitY;

    /// <summary>Camera mounts for the fixed and first-person views.</summary>
    public List<Transform> fixedCamPosition = new();
    /// <summary>Mount in use; −1 for none.</summary>
    public int index = -1;

    [NotCopied] float _currentHeight, _currentDistance, _x, _y, _idleOrbit;
    [NotCopied] bool _placed;

    public override void Start()
    {
        index = -1;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.depth = -1f;
    }

    public override void Update()
    {
        if (target != null) return;
        var opponent = GameObject.FindWithTag("Opponent");
        if (opponent == null) return;
        target = opponent.transform;
        rigid = opponent.GetComponent<Rigidbody>();
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        switch (cameraMode)
        {
            case CameraMode.Chase: Chase(Time.deltaTime); break;
            case CameraMode.Fixed: FixedMount(); break;
            case CameraMode.FirstPerson: FirstPerson(Time.deltaTime); break;
        }
    }

    /// <summary>The yaw the chase turns towards: the target's, or to the side or back while a look switch is on (right wins over left, back over both).</summary>
    public float WantedYaw()
    {
        float yaw = target != null ? target.eulerAngles.Y : currentRotationAngle;
        if (lookLeft) yaw = target!.eulerAngles.Y - 90f;
        if (lookRight) yaw = target!.eulerAngles.Y + 90f;
        if (lookBack || IsReversFrontView) yaw = target!.eulerAngles.Y + 180f;
        return yaw;
    }

    void Chase(float dt)
    {
        var t = target!;
        if (!_placed) { _currentHeight = transform.position.Y; _currentDistance = distance; _placed = true; }
        float wantedHeight = t.position.Y + height;
        currentRotationAngle = Mathx.LerpAngle(currentRotationAngle, WantedYaw(), rotationDamping * dt);
        _currentHeight = Mathx.Lerp(_currentHeight, wantedHeight, heightDamping * dt);
        float speed = rigid != null ? rigid.velocity.Length() : 0f;
        float wantedDistance = distance + (distanceBasedOnVelocity ? speed * distanceMultiplier : 0f);
        _currentDistance = Mathx.Lerp(_currentDistance, wantedDistance, distanceZoomSpeed * dt);
        var back = Quat.Euler(0f, currentRotationAngle, 0f).Rotate(Vec.Forward) * _currentDistance;
        transform.position = new Vector3(t.position.X, _currentHeight, t.position.Z) - back;
        transform.LookAt(t.position + Vec.Up * lookAtHeight);
    }

    Transform? Mount => index >= 0 && index < fixedCamPosition.Count ? fixedCamPosition[index] : null;

    void FixedMount()
    {
        var m = Mount;
        if (m == null) return;
        transform.position = m.position;
        transform.rotation = m.rotation;
    }

    void FirstPerson(float dt)
    {
        var m = Mount;
        if (m == null) return;
        if (allowOrbit)
        {
            _x += orbitX * xSpeed * dt;
            _y -= orbitY * ySpeed * dt;
        }
        _idleOrbit = orbitX != 0f || orbitY != 0f ? 0f : _idleOrbit + dt;
        if (_idleOrbit >= 1f && autoSnapRotation)
        {
            _x = Mathx.Lerp(_x, 0f, 2.5f * dt);
            _y = Mathx.Lerp(_y, 0f, 2.5f * dt);
        }
        _y = ClampAngle(_y, yMinLimit, yMaxLimit);
        _x = ClampAngle(_x, xMinLimit, xMaxLimit);
        transform.position = m.position;
        transform.rotation = m.rotation * Quat.Euler(_y, _x, 0f);
    }

    static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathx.Clamp(angle, min, max);
    }
}
