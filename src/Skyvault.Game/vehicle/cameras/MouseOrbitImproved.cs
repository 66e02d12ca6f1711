using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// An orbit-follow camera: it stays <see cref="distance"/> behind and <see cref="height"/> above its target
/// at the orbit angles, which a finger dragging on the screen turns (not the joystick finger).
/// <see cref="Dontlookandfollow"/> freezes it. Does nothing without a target.
/// </summary>
public class MouseOrbitImproved : Behaviour
{
    static MouseOrbitImproved? _instance;
    public static MouseOrbitImproved? instance { get => _instance ? _instance : null; set => _instance = value; }
    /// <summary>Freezes every orbit camera (a scripted shot has the view).</summary>
    public static bool Dontlookandfollow;
    /// <summary>The finger on the screen is on the driving joystick.</summary>
    public static bool IsTouchOnJoystick;
    /// <summary>A finger is turning the orbit.</summary>
    public static bool isRotatenow;

    public static void ResetStatics()
    {
        _instance = null;
        Dontlookandfollow = false;
        IsTouchOnJoystick = false;
        isRotatenow = false;
    }

    public Transform? target;
    public float distance = 10f;
    public float height = 10f;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    public float Speedofcam = 1.5f;
    public float Desiredcamspeed = 8f;

    /// <summary>Orbit yaw and pitch, degrees.</summary>
    public float x, y;

    public override void Awake() => instance = this;
    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public override void Start()
    {
        var e = transform.eulerAngles;
        x = e.Y; y = e.X;
        Speedofcam = 0f;
        Input.multiTouchEnabled = true;
        if (target == null) return;
        var (pos, rot) = Wanted();
        transform.rotation = rot;
        transform.position = pos;
    }

    public override void LateUpdate()
    {
        if (Dontlookandfollow || target == null) return;
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Began) isRotatenow = true;
            if (isRotatenow && !(n == 1 && IsTouchOnJoystick))
            {
                // Screen y grows down: dragging up lowers the orbit pitch.
                x += distance * (t.deltaPosition.X * 10f) * 0.0015f;
                y += distance * (t.deltaPosition.Y * 10f) * 0.0015f;
                y = Mathx.Clamp(y, yMinLimit, yMaxLimit);
            }
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) isRotatenow = false;
        }
    }

    public override void FixedUpdate()
    {
        if (Dontlookandfollow || target == null) return;
        float dt = Time.deltaTime;
        Speedofcam = Mathx.Lerp(Speedofcam, 6f, dt);
        var (pos, rot) = Wanted();
        transform.rotation = Quat.Slerp(transform.rotation, rot, 20f * dt);
        transform.position = Vec.Lerp(transform.position, pos, 20f * dt);
    }

    (Vector3 pos, Quaternion rot) Wanted()
    {
        var rot = Quat.Euler(y, x, 0f);
        return (rot.Rotate(new Vector3(0f, height, -distance)) + target!.position, rot);
    }
}
