using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

// The set pieces keep the all-lower-case names the level scenes know them by.
#pragma warning disable CS8981

/// <summary>
/// Moves along world forward (or its own, with <see cref="alongOwnForward"/>) by <see cref="speed"/> each
/// 1/60 s, the speed building up to 1. The step is scaled by the frame time, so a slow or fast frame rate
/// covers the same ground in the same time.
/// </summary>
public class Runner : Behaviour
{
    /// <summary>The frame the speed is measured in: metres per 1/60 s.</summary>
    public const float ReferenceFrame = 1f / 60f;

    public float speed = 0.01f;
    public float acceleration = 1f;
    /// <summary>Runs along the object's own forward instead of the world's (a piece turned to face its way).</summary>
    public bool alongOwnForward;

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (speed < 1f) speed += acceleration * dt;
        var way = alongOwnForward ? transform.forward : Vec.Forward;
        transform.position += way * (speed * dt / ReferenceFrame);
    }
}

/// <summary>Swings between two offsets from where it starts, on a sine of time.</summary>
public class pingPongMove : Behaviour
{
    public float speed = 1.5f;
    public float factor = 1f;
    public Vector3 startPos, endPos;
    public bool isTriggerControled;
    [NotCopied] Vector3 _start;
    [NotCopied] bool _started;

    public override void Start() { _start = transform.position; _started = true; }

    public override void Update()
    {
        if (isTriggerControled || !_started) return;
        float f = (MathF.Sin(Time.time * speed) * factor + 1f) / 2f;
        transform.position = Vector3.Lerp(_start + startPos, _start + endPos, f);
    }
}

/// <summary>
/// Spins up towards a turn rate (Euler degrees per 1/60 s), after a delay and, in a race, after the intro.
/// The turn is scaled by the frame time, so the spin looks the same at any frame rate.
/// </summary>
public class RotateObject : Behaviour
{
    public Vector3 RotateOffset, RotateMulti;
    public float m_delay;
    [NotCopied] float _from = float.NaN;

    public override void Start() => _from = Time.time + MathF.Max(0f, m_delay);

    public override void Update()
    {
        if (float.IsNaN(_from) || Time.time < _from) return;
        if (RaceCamera.Instance is { } cam && !cam.introFinished) return;
        RotateMulti = Vector3.Lerp(RotateMulti, RotateOffset, Mathx.Clamp01(Time.deltaTime));
        transform.rotation = transform.rotation * Quat.Euler(RotateMulti * (Time.deltaTime / Runner.ReferenceFrame));
    }
}

/// <summary>Scrolls its material's texture (a moving belt, a flowing sign), and may start a blink animation.</summary>
public class Materialoffset : Behaviour
{
    public bool Moveoffsetnow, Blinknow, Udir, Vdir;
    public float Speedvalue = 5f;

    public override void Start()
    {
        if (Blinknow && GetComponent<Animator>() is { } anim) anim.enabled = true;
    }

    public override void Update()
    {
        if (!Moveoffsetnow || GetComponent<Renderer>() is not { } r) return;
        var m = r.material;
        var o = m.mainTextureOffset;
        float step = Speedvalue * Time.deltaTime;
        if (Udir) o.Y += step;
        if (Vdir) o.X += step;
        m.mainTextureOffset = o;
    }
}

/// <summary>Flickering fire: runs one material's texture down over time.</summary>
public class fireanimation : Behaviour
{
    public float AnimationSpeed = 1f;
    public int indexValue;

    public override void Update()
    {
        if (GetComponent<Renderer>() is not { } r) return;
        var mats = r.materials;
        if (indexValue < 0 || indexValue >= mats.Length) return;
        var m = mats[indexValue];
        m.mainTextureOffset = new Vector2(m.mainTextureOffset.X, -Time.time * AnimationSpeed);
    }
}
