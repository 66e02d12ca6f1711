using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A touch camera for showrooms and maps: one finger inside <see cref="TouchLimit"/> drags the view
/// round (pitch within <see cref="yMinLimit"/>..<see cref="yMaxLimit"/>), a pinch zooms the main camera's
/// field of view within <see cref="zoomMinimum"/>..<see cref="zoomMaximum"/>. Both glide on briefly after the
/// fingers lift. On the desktop the mouse wheel is the pinch (a notch away spreads the fingers, zooming in).
/// Works only while <see cref="CameraMode"/> is 0.
/// </summary>
public class CameraMovementHandler : Behaviour
{
    /// <summary>Change of finger distance, in pixels, one wheel notch stands for.</summary>
    public const float PinchPixelsPerNotch = 20f;
    /// <summary>Share of the last zoom step kept each frame after the pinch ends.</summary>
    public const float ZoomDecay = 0.9f;
    public const float DragDecayX = 0.95f, DragDecayY = 0.5f;

    static CameraMovementHandler? _instance;
    /// <summary>The scene's handler, looked up on first use.</summary>
    public static CameraMovementHandler? instance
    {
        get
        {
            if (!_instance) _instance = GameObject.FindObjectOfType<CameraMovementHandler>();
            return _instance ? _instance : null;
        }
        set => _instance = value;
    }

    public static void ResetStatics() => _instance = null;

    public float response = 0.1f;
    public float yMinLimit = 10f, yMaxLimit = 80f;
    public float zoomMinimum = 25f, zoomMaximum = 75f;
    public float zoomResponse = 0.1f;
    public float f_PosLerpSpeed = 2f;
    /// <summary>0: touch control on; anything else leaves the camera alone.</summary>
    public int CameraMode;
    /// <summary>Screen area (pixels, origin top-left) where touches count.</summary>
    public Rect TouchLimit;
    public float fieldOfView = 60f;
    /// <summary>Where <see cref="CheckForLerpingPosition"/> takes the camera (local position).</summary>
    public Vector3 targetPos;

    [NotCopied] bool _dragging;
    [NotCopied] Vector2 _lastPointer, _offset;
    [NotCopied] float _zoomStep, _pitch, _yaw;

    /// <summary>The field-of-view change of the last frame (it shrinks by <see cref="ZoomDecay"/> after the pinch).</summary>
    public float zoomStep => _zoomStep;
    public bool isDragging => _dragging;

    public override void Start()
    {
        var main = Camera.main;
        if (main != null) fieldOfView = main.fieldOfView;
        float h = Screen.height / 1.5f;
        TouchLimit = new Rect(0f, (Screen.height - h) * 0.5f, Screen.width, h);
        var e = transform.eulerAngles;
        _pitch = e.X; _yaw = e.Y;
    }

    public override void Update()
    {
        if (CameraMode != 0) return;
        var pointer = Input.mousePosition;
        bool inside = TouchLimit.Contains(pointer);

        // One finger drags.
        if (Input.touchCount == 1)
        {
            var t = Input.GetTouch(0);
            if (t.phase == TouchPhase.Began && inside) { _lastPointer = t.position; _dragging = true; }
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled || !inside) _dragging = false;
        }
        else _dragging = false;

        // The wheel stands for two fingers pinching inside the limits.
        float pinch = Input.pinchDelta;
        if (pinch != 0f && inside)
        {
            float before = 100f, now = before + pinch * PinchPixelsPerNotch;
            _zoomStep = (before - now) * zoomResponse;
        }
        else _zoomStep *= ZoomDecay;
        fieldOfView = Mathx.Clamp(fieldOfView + _zoomStep, zoomMinimum, zoomMaximum);
        var main = Camera.main;
        if (main != null) main.fieldOfView = fieldOfView;

        if (_dragging)
        {
            // Screen y grows down; dragging up tilts the view up.
            var move = (pointer - _lastPointer) * response;
            _lastPointer = pointer;
            if (MathF.Abs(move.X) > 0.01f) _offset.X = move.X;
            if (MathF.Abs(move.Y) > 0.01f) _offset.Y = -move.Y;
        }
        else
        {
            _offset.X *= DragDecayX;
            _offset.Y *= DragDecayY;
        }
        _pitch = Mathx.Clamp(_pitch - _offset.Y, yMinLimit, yMaxLimit);
        _yaw += _offset.X;
        transform.rotation = Quat.Euler(_pitch, _yaw, 0f);
    }

    /// <summary>Eases the local position towards <see cref="targetPos"/>; call it each frame while moving there.</summary>
    public void CheckForLerpingPosition()
    {
        transform.localPosition = Vec.Lerp(transform.localPosition, targetPos, f_PosLerpSpeed * Time.deltaTime);
    }
}
