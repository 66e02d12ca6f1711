using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// What the two garage turntables share: a finger inside a screen band swings the object, which keeps
/// turning a little after the finger lets go (the swing dies away, sideways slower than up and down).
/// Screen y grows downwards here, so the vertical difference is taken upward-positive.
/// </summary>
public abstract class TouchTurntable : Behaviour
{
    public float response = 0.1f;
    public float yMinLimit = 10f, yMaxLimit = 80f;
    public float f_PosLerpSpeed = 2f;
    /// <summary>Screen band, pixels from the left edge, that takes touches; the right limit defaults to the screen width.</summary>
    public float touchLeftLimit = 0f, touchRightLimit = -1f;

    public Vector2 initialPos;
    public float xDiff, yDiff, xOffset, yOffset;
    public Vector3 eulerAngle;
    public bool isSingleTouchEnabled, isMultiTouchEnabled;

    protected float RightLimit => touchRightLimit < 0f ? Screen.width : touchRightLimit;
    protected bool InBand(Vector2 p) => p.X >= touchLeftLimit && p.X <= RightLimit;

    /// <summary>Step 1: which touch mode the fingers on screen make.</summary>
    protected void ReadTouches()
    {
        int n = Input.touchCount;
        if (n == 1)
        {
            var t = Input.GetTouch(0);
            if (!InBand(t.position)) { isSingleTouchEnabled = false; return; }
            if (t.phase == TouchPhase.Began) { initialPos = t.position; isSingleTouchEnabled = true; }
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) isSingleTouchEnabled = false;
        }
        else if (n == 2)
        {
            isSingleTouchEnabled = false;
            isMultiTouchEnabled = InBand(Input.GetTouch(0).position) && InBand(Input.GetTouch(1).position);
        }
        else { isSingleTouchEnabled = false; isMultiTouchEnabled = false; }
    }

    /// <summary>Steps 2 to 4: swing from the pointer's travel, let the swing die away, turn the object.</summary>
    protected void Turn(float yawSign)
    {
        if (isSingleTouchEnabled)
        {
            var p = Input.mousePosition;
            xDiff = p.X - initialPos.X;
            yDiff = initialPos.Y - p.Y;
            initialPos = p;
            if (MathF.Abs(xDiff) > 0.01f) xOffset = xDiff * response;
            if (MathF.Abs(yDiff) > 0.01f) yOffset = yDiff * response;
        }
        xOffset *= 0.95f;
        yOffset *= 0.9f;
        var e = transform.eulerAngles;
        float pitch = e.X > 180f ? e.X - 360f : e.X;
        eulerAngle = new Vector3(Math.Clamp(pitch - yOffset, yMinLimit, yMaxLimit), e.Y + yawSign * xOffset, 0f);
        transform.rotation = Quat.Euler(eulerAngle);
    }
}

/// <summary>The career garage's turntable: turns only while <see cref="canRotate"/> is set.</summary>
public class ManualObjectRotation : TouchTurntable
{
    static ManualObjectRotation? _instance;
    public static ManualObjectRotation? Instance { get => _instance ? _instance : null; set => _instance = value; }

    public float zoomMinimum = 25f, zoomMaximum = 75f, zoomResponse = 0.1f;
    public bool canRotate;

    public override void Awake() => Instance = this;

    public override void Update()
    {
        if (!canRotate) return;
        ReadTouches();
        Turn(-1f);
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }
    public static void ResetStatics() { _instance = null; }
}

/// <summary>
/// A turntable that also takes the mouse, and that ignores a press on a button: a drag that starts on the
/// page's controls does not turn the car. Turns its object the other way round from
/// <see cref="ManualObjectRotation"/> (the object is a camera rig, not the car).
/// </summary>
public class CameraRotationHandler : TouchTurntable
{
    static CameraRotationHandler? _instance;
    public static CameraRotationHandler? Instance { get => _instance ? _instance : null; set => _instance = value; }

    public float Ignorevalue = -1f;
    public Transform? _cameraObj;

    public override void Awake()
    {
        Instance = this;
        if (transform.childCount > 0) _cameraObj = transform.GetChild(0);
    }

    public override void Update()
    {
        var p = Input.mousePosition;
        if (Input.GetMouseButtonDown(0) && InBand(p) && !OverControl(p)) { isSingleTouchEnabled = true; initialPos = p; }
        else if (Input.GetMouseButtonUp(0)) isSingleTouchEnabled = false;
        else if (Input.touchCount != 1) ReadTouches();
        // One finger that moves keeps the drag going from where it is (the press already set the start).
        Turn(1f);
    }

    /// <summary>A press on a button or another control belongs to the page, not the view.</summary>
    static bool OverControl(Vector2 p)
    {
        var hit = UIControl.HitTest(p);
        return hit is not null && hit.GetComponentInParent<Selectable>() is not null;
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }
    public static void ResetStatics() { _instance = null; }
}

/// <summary>
/// Turns its first child about the vertical axis as the finger or the held mouse slides sideways, easing
/// towards the wanted angle. The first one enabled in a scene is the one others reach.
/// </summary>
public class RotateObjectByUser : Behaviour
{
    static RotateObjectByUser? s_instance;
    public static RotateObjectByUser? _instance { get => s_instance ? s_instance : null; set => s_instance = value; }

    /// <summary>Read the touches (a phone) rather than the held mouse button (the desktop).</summary>
    public bool forMobile;
    public float _fSensitivity = 5f;
    public Transform? _parentToRotateByUser;
    public Transform? _temp;
    public Quaternion startRot = Quaternion.Identity;
    public bool canPress = true, canRotate = true;

    public override void OnEnable()
    {
        if (_instance is null) _instance = this;
    }

    public override void OnDisable() => _instance = null;

    public override void Start()
    {
        if (!_parentToRotateByUser && transform.childCount > 0) _parentToRotateByUser = transform.GetChild(0);
        if (!_temp)
        {
            var go = new GameObject(name + " Wanted Rotation", transform);
            _temp = go.transform;
        }
        if (_parentToRotateByUser) startRot = _temp!.rotation = _parentToRotateByUser!.rotation;
    }

    public override void Update()
    {
        if (!_temp) return;
        if (canPress)
        {
            if (forMobile)
            {
                for (int i = 0; i < Input.touchCount; i++)
                {
                    var t = Input.GetTouch(i);
                    if (t.phase is TouchPhase.Began or TouchPhase.Moved) _temp!.Rotate(Vec.Down, t.deltaPosition.X * _fSensitivity * 0.1f);
                }
            }
            else if (Input.GetMouseButton(0)) _temp!.Rotate(Vec.Down, Input.GetAxis("Mouse X") * _fSensitivity);
        }
        if (canRotate && _parentToRotateByUser)
            _parentToRotateByUser!.rotation = Quat.Slerp(_parentToRotateByUser.rotation, _temp!.rotation, Time.deltaTime * _fSensitivity);
    }

    public static void ResetStatics() { s_instance = null; }
}
