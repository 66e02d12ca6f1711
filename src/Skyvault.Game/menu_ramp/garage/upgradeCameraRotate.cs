/*
 * Turns a target angle pair and a target distance into the camera's pose in LateUpdate, easing
 * towards both so that input never makes the view jump. Init sets these values from the current
 * transform and has to run before the first LateUpdate; Start and OnEnable both call it. Two timed
 * methods call each other in turn to switch the idle turn rate, which LateUpdate reads only while
 * no button steers the view.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The garage camera: orbits its target while the pointer drags, zooms with middle button + Alt + Ctrl,
/// and when left alone turns slowly round the car, with a short fast burst about every 3.1 s. Steps use a
/// fixed 0.02 s in place of the frame time, so the feel does not change with the frame rate of the menu.
/// </summary>
public class upgradeCameraRotate : Behaviour
{
    static upgradeCameraRotate? _camera;
    /// <summary>
    /// A reference that no longer tests true is handed out as a plain null, so callers can use ?.
    /// on it.
    /// </summary>
    public static upgradeCameraRotate? camera { get => _camera ? _camera : null; set => _camera = value; }

    public const float Step = 0.02f, SlowTurn = 0.0008f, BurstTurn = 0.07f;

    public Transform? targetObject;
    public Vector3 targetOffset;
    public float averageDistance = 5f, maxDistance = 20f, minDistance = 0.6f;
    public float xSpeed = 200f, ySpeed = 200f;
    public int yMinLimit = -80, yMaxLimit = 80;
    public int zoomSpeed = 40;
    public float zoomDampening = 5f;
    /// <summary>Idle seconds before the camera turns by itself; 0 or less: never.</summary>
    public float rotateOnOff = 1f;
    public float sudnspeed = SlowTurn;

    public float xDeg, yDeg, currentDistance, desiredDistance;
    public Quaternion currentRotation, desiredRotation, rotation;
    public Vector3 position;
    public float idleTimer, idleSmooth;

    public override void Start()
    {
        camera = this;
        Init();
        Invoke(nameof(increaserotation), 3f);
    }

    public override void OnEnable() => Init();

    /// <summary>
    /// Enabling the camera again drops the player's zoom, because both distances go back to
    /// averageDistance. The target is made only when none is set, so later calls reuse it.
    /// </summary>
    void Init()
    {
        if (!targetObject)
        {
            var go = new GameObject("Cam Target");
            go.transform.position = transform.position + transform.forward * averageDistance;
            targetObject = go.transform;
        }
        rotation = currentRotation = desiredRotation = transform.rotation;
        xDeg = Vec.Angle(Vec.Right, transform.right);
        yDeg = Vec.Angle(Vec.Up, transform.up);
        currentDistance = desiredDistance = averageDistance;
    }

    public void increaserotation()
    {
        sudnspeed = BurstTurn;
        Invoke(nameof(decreaserotation), 0.1f);
        CancelInvoke(nameof(increaserotation));
    }

    public void decreaserotation()
    {
        sudnspeed = SlowTurn;
        Invoke(nameof(increaserotation), 3f);
        CancelInvoke(nameof(decreaserotation));
    }

    public override void LateUpdate()
    {
        if (!targetObject) return;
        float dx = Input.GetAxis("Mouse X"), dy = Input.GetAxis("Mouse Y");
        if (Input.GetMouseButton(2) && Input.GetKey(Key.LeftAlt) && Input.GetKey(Key.LeftControl))
        {
            // The change is proportional to the distance: at 5 with dy = 1 the factor is -0.1,
            // giving 4.5. Idle time neither grows nor resets here.
            desiredDistance += MathF.Abs(desiredDistance) * (dy * -Step * zoomSpeed * 0.125f);
        }
        else if (Input.GetMouseButton(0))
        {
            xDeg += dx * xSpeed * Step;
            yDeg -= dy * ySpeed * Step;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = Quat.Euler(yDeg, xDeg, 0f);
            currentRotation = transform.rotation;
            rotation = Quaternion.Lerp(currentRotation, desiredRotation, Mathx.Clamp01(zoomDampening * Step));
            transform.rotation = rotation;
            idleTimer = 0f;
            idleSmooth = 0f;
        }
        else
        {
            // Idle time counts frames, 0.02 each, so a rotateOnOff of 1 takes about 50 frames.
            idleTimer += Step;
            if (idleTimer > rotateOnOff && rotateOnOff > 0f)
            {
                // Eases the turn in: 0.005, then 0.010025, reaching 1 after about 139 frames. At
                // full strength xDeg grows 0.16 degrees a frame, or 14 during a burst.
                idleSmooth = Mathx.Clamp01(idleSmooth + (idleSmooth + 1f) * 0.005f);
                xDeg += idleSmooth * xSpeed * sudnspeed;
            }
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = Quat.Euler(yDeg, xDeg, 0f);
            currentRotation = transform.rotation;
            rotation = Quaternion.Lerp(currentRotation, desiredRotation, Mathx.Clamp01(zoomDampening * Step * 2f));
            transform.rotation = rotation;
        }

        // Math.Clamp throws if minDistance exceeds maxDistance. The current distance then closes a
        // tenth of the gap per frame.
        desiredDistance = Math.Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance = Mathx.Lerp(currentDistance, desiredDistance, zoomDampening * Step);
        // Uses the eased rotation, not the desired one, so the target stays in line with the view
        // while turning. targetOffset is subtracted, so a positive Y lowers the camera.
        position = targetObject!.position - (rotation.Rotate(Vec.Forward) * currentDistance + targetOffset);
        transform.position = position;
    }

    /// <summary>Wraps once into −360..360 and clamps to the limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // 370 becomes 10, while 450 becomes 90 and is then cut to a limit of 80.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    public override void OnDestroy() { if (_camera == this) _camera = null; }

    public static void ResetStatics() { _camera = null; }
}
