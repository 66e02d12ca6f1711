using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A free-look camera: any finger but the one on the joystick turns the view (faster with a wider field
/// of view and with more fingers), which eases after it with a slight sway. Idle while the game clock
/// is stopped or <see cref="Ignorenow"/> is set.
/// </summary>
public class CameraControllesAssaults : Behaviour
{
    public const float StartFieldOfView = 60f, StartSpeed = 20f;

    public static CameraControllesAssaults? myScript;
    public static float _targetFieldOfView = StartFieldOfView;
    public static float speed = StartSpeed;

    public static void ResetStatics()
    {
        myScript = null;
        _targetFieldOfView = StartFieldOfView;
        speed = StartSpeed;
    }

    public float _minYAngle = -40f, _maxYAngle = 40f;
    public float rotationX, rotationY;
    /// <summary>Finger id of the touch on the joystick; −1 for none.</summary>
    public int Ignorevalue = -1;
    public bool Ignorenow;
    public float[] Sensitivityvalues = { 200f, 300f, 500f, 600f, 700f, 800f, 850f, 900f, 950f, 1000f, 1050f };

    [NotCopied] float _appliedX, _appliedY;

    public override void Awake() => myScript = this;
    public override void OnDestroy() { if (myScript == this) myScript = null; }

    public override void Start()
    {
        _targetFieldOfView = StartFieldOfView;
        speed = StartSpeed;
    }

    public override void Update()
    {
        if (Time.timeScale == 0f || Ignorenow) return;
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            bool active = t.phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            if (active && Ignorevalue != t.fingerId && IsOverJoystick(t.position)) Ignorevalue = t.fingerId;
            if (t.fingerId == Ignorevalue)
            {
                if (!active) Ignorevalue = -1;
                continue;
            }
            var delta = t.deltaPosition / MathF.Max(Screen.width, Screen.height);
            float gain = (_targetFieldOfView / 40f) * (n * 0.5f) * 800f;
            rotationX += delta.X * gain;
            rotationY -= delta.Y * gain;   // screen y grows down; up looks up
            rotationY = Mathx.Clamp(rotationY, _minYAngle + _targetFieldOfView / 40f, _maxYAngle + _targetFieldOfView / 20f);
        }
    }

    static bool IsOverJoystick(Vector2 position)
    {
        var hits = new List<RaycastResult>();
        UIDrawList.Raycast(position, hits);
        foreach (var h in hits)
            if (h.gameObject != null && h.gameObject.name.Contains("Joystick", StringComparison.Ordinal)) return true;
        return false;
    }

    public override void FixedUpdate()
    {
        if (Time.timeScale == 0f || Ignorenow) return;
        float dt = Time.deltaTime;
        _appliedX = Mathx.Lerp(_appliedX, rotationX, 4f * dt);
        _appliedY = Mathx.Lerp(_appliedY, rotationY, 4f * dt);
        float swayX = MathF.Sin(Time.time) / 100f, swayY = MathF.Cos(Time.time) / 100f;
        transform.localEulerAngles = new Vector3(swayX - _appliedY, _appliedX + swayY, 0f);
    }
}
