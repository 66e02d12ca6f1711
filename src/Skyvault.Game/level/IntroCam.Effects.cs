using System.Collections;
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

// The race's camera effects: slow motion at a trigger, the crash effect that ends with the respawn, and
// the shot of an opponent the player wrecked. Each slows the clock for a moment and swings the race
// camera to a viewpoint round the player's car; every one ends with the clock at 1.
public partial class IntroCam
{
    /// <summary>Viewpoints of slow motion and of the opponent-hit shot, in the player car's frame (children of <see cref="ViewpointRig"/>).</summary>
    public List<Transform> Camerviewpoints = new();
    /// <summary>Viewpoints of the crash effect.</summary>
    public List<Transform> Crashpoints = new();
    public int Cameraviewpintindex;
    /// <summary>Carries the viewpoints along with the player's car.</summary>
    public Transform? ViewpointRig;
    public Transform? Opponentcarlookobj;
    public Vector3 Dir;
    public float Camerarotationspeed;
    public bool CheckSlowmotion, CheckCrashpoint, CheckCollidedtoopponent;

    /// <summary>Slow motion unless a crash or an opponent-hit shot runs.</summary>
    public void Showslowmotionnow(bool checkstatic, int Checkindex, float Timescalevalue)
    {
        if (CheckCrashpoint || CheckCollidedtoopponent) return;
        StartCoroutine(CheckSlowmotionfunc(checkstatic, Checkindex, Timescalevalue, 0.25f, 40f));
    }

    public IEnumerator CheckSlowmotionfunc(bool Staticnumber, int Cameraviewpointnumber, float Timescalevaueis, float TimeValduration, float fov)
    {
        CheckSlowmotion = true;
        Cameraviewpintindex = Staticnumber ? Math.Clamp(Cameraviewpointnumber, 0, Math.Max(0, Camerviewpoints.Count - 1)) : Rng.Range(0, Math.Max(1, Camerviewpoints.Count));
        HoldRaceCamera(true);
        SetFov(Camera3, fov);
        Time.timeScale = Timescalevaueis;
        yield return new WaitForSeconds(1.5f * Timescalevaueis);
        Time.timeScale = Timescalevaueis;
        yield return new WaitForSeconds(TimeValduration);
        Time.timeScale = 1f;
        HoldRaceCamera(false);
        Camerarotationspeed = 0f;
        CheckSlowmotion = false;
    }

    /// <summary>The crash effect (bound in a scene).</summary>
    public void Showcrasheffectnow() => StartCoroutine(CheckCrashpointfunc());

    public IEnumerator CheckCrashpointfunc()
    {
        if (CheckCrashpoint) yield break;
        CheckCrashpoint = true;
        Cameraviewpintindex = Rng.Range(0, Math.Max(1, Crashpoints.Count));
        HoldRaceCamera(true);
        SetFov(Camera3, 40f);
        yield return new WaitForSeconds(0.25f);
        Time.timeScale = 0.25f;
        yield return new WaitForSeconds(0.25f);
        Time.timeScale = 0.5f;
        Show(Wreckedtextobj);
        yield return new WaitForSeconds(0.25f);
        CheckCrashpoint = false;
        Time.timeScale = 1f;
        HoldRaceCamera(false);
        Camerarotationspeed = 0f;
        var car = Player();
        if (car)
        {
            var regen = car!.GetComponent<PlayerCarRegenerator>();
            if (regen != null && !regen.IsReseting)
            {
                regen.IsReseting = true;
                regen.StartCoroutine(regen.ResetToPreviousPassedNode(0.1f));
            }
            if (car.GetComponent<Playercareffects>()?.Glasseffect is { } glass && glass) glass.SetActive(false);
        }
        Show(Racepanelobj);
        Hide(Wreckedtextobj);
    }

    /// <summary>
    /// The shot of an opponent the player wrecked. It runs here rather than on the opponent, so an opponent
    /// that is gone mid-shot cannot leave the clock slowed.
    /// </summary>
    public void ShowOpponentHit(Transform opponent)
    {
        if (CheckCrashpoint || !opponent) return;
        Opponentcarlookobj = opponent;
        StartCoroutine(CheckOpponentCrashpointfunc());
    }

    public IEnumerator CheckOpponentCrashpointfunc()
    {
        if (CheckCrashpoint) yield break;
        Dir = Vector3.Zero;
        CheckCollidedtoopponent = true;
        Cameraviewpintindex = Rng.Range(0, Math.Max(1, Camerviewpoints.Count));
        Time.timeScale = 0.25f;
        HoldRaceCamera(true);
        SetFov(Camera3, 40f);
        yield return new WaitForSeconds(0.15f);
        Time.timeScale = 1f;
        yield return new WaitForSeconds(0.15f);
        Time.timeScale = 0.25f;
        yield return new WaitForSeconds(0.4f);
        CheckCollidedtoopponent = false;
        Time.timeScale = 1f;
        HoldRaceCamera(false);
        Opponentcarlookobj = null;
        Camerarotationspeed = 0f;
    }

    public override void Update()
    {
        // A developer's key: Space is the handbrake, and a paused race must stay paused.
        if (DeveloperKeys.Enabled && Input.GetKeyDown(Key.K) && CheckCamera && Time.timeScale > 0f)
            StartCoroutine(CheckSlowmotionfunc(false, 0, 0.25f, 0.25f, 40f));
    }

    void HoldRaceCamera(bool hold)
    {
        if (RaceCameraComponent != null) RaceCameraComponent.holdRotation = hold;
    }

    // The race camera places itself every frame; an effect's swing and the lean are kept here as an offset
    // and a turn on top of that placement, so they ease in and out instead of snapping.
    [NotCopied] Vector3 _offset;
    [NotCopied] Quaternion _local = Quaternion.Identity, _world = Quaternion.Identity;
    [NotCopied] bool _steering, _inEffect;

    /// <summary>The roll of the view at rest, degrees: it leans against the race camera's tilt while the player steers without braking.</summary>
    public float RestRoll
    {
        get
        {
            float tilt = RaceCameraComponent != null ? RaceCameraComponent.tiltAngle : 0f;
            var car = Player();
            float brake = car ? car!.GetComponent<CarController>()?.brakeInput ?? 0f : 0f;
            return tilt == 0f || brake >= 0.2f ? 0f : tilt * -21f;
        }
    }

    /// <summary>
    /// Swings the race camera during an effect and eases it back to rest afterwards; run after the race
    /// camera has placed itself for the frame.
    /// </summary>
    public void SteerCamera(float dt)
    {
        if (!CheckCamera || Pathcount >= 0 || Camera3 == null) { _steering = false; return; }
        var cam = Camera3.transform;
        if (!_steering)
        {
            _steering = true; _inEffect = false;
            _offset = Vector3.Zero; _local = Quaternion.Identity; _world = cam.rotation;
        }
        var car = Player();
        if (ViewpointRig != null && car)
        {
            var c = car!.transform;
            ViewpointRig.SetPositionAndRotation(c.position, Quat.Euler(0f, c.eulerAngles.Y, 0f));
        }
        var placed = cam.position;
        Transform? point = null;
        Vector3? target = null;
        float rate, move = 0f;
        if (CheckSlowmotion) { point = At(Camerviewpoints); target = Look(); rate = 20f; move = Movespeed * 15f * dt; }
        else if (CheckCollidedtoopponent) { target = Opponentcarlookobj ? Opponentcarlookobj!.position : Look(); rate = 20f; }
        else if (CheckCrashpoint) { point = At(Crashpoints); target = Look(); rate = 10f; move = Movespeed * 5f * dt; }
        else
        {
            // Rest: the swing eases out and the view leans with the steering. While an effect held it, the
            // race camera's rotation was left alone; what it shows now is its own placement.
            if (_inEffect) { _inEffect = false; _local = Quaternion.Normalize(Quaternion.Inverse(cam.rotation) * _world); }
            Camerarotationspeed = Mathx.Lerp(Camerarotationspeed, 20f, 2f * dt);
            float k = Math.Clamp(Camerarotationspeed * dt, 0f, 1f);
            _offset = Vec.Lerp(_offset, Vector3.Zero, k);
            _local = Quat.Slerp(_local, Quat.Euler(0f, 0f, RestRoll), k);
            cam.position = placed + _offset;
            cam.rotation = _world = cam.rotation * _local;
            return;
        }
        _inEffect = true;
        Camerarotationspeed = Mathx.Lerp(Camerarotationspeed, rate, 2f * dt);
        if (point != null) _offset = Vec.Lerp(_offset, point.position - placed, Math.Clamp(move, 0f, 1f));
        cam.position = placed + _offset;
        if (target is not { } look) return;
        var to = look - cam.position;
        if (to.LengthSquared() < 1e-4f) return;
        Dir = Vector3.Normalize(to);
        cam.rotation = _world = Quat.Slerp(_world, Quat.LookRotation(Dir), Math.Clamp(Camerarotationspeed * dt, 0f, 1f));
    }

    Transform? At(List<Transform> list) => Cameraviewpintindex >= 0 && Cameraviewpintindex < list.Count ? list[Cameraviewpintindex] : null;

    Vector3? Look()
    {
        var look = Lookobj ? Lookobj : Player();
        return look ? look!.transform.position + Vec.Up * 0.8f : null;
    }
}

/// <summary>Runs the race camera's effect steering after every component has placed its camera for the frame.</summary>
public sealed class IntroCamSteering : EngineSystem
{
    public override void PostLateUpdate() => IntroCam.Obj?.SteerCamera(Time.deltaTime);
}

/// <summary>A trigger volume that slows the race for a moment, once per race.</summary>
public class Checkslowmotiontrigger : Behaviour
{
#pragma warning disable CS8981 // the trigger kinds keep the names the level data uses
    public enum trigertype { all = 0, player = 1 }
#pragma warning restore CS8981

    public trigertype currenttrigger = trigertype.player;
    /// <summary>The viewpoint to use; −1 for a random one.</summary>
    public int Camerviewnumber = -1;
    /// <summary>The time scale to use; 0 or less means 0.25.</summary>
    public float Tiemrvalue;

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var go = other.attachedRigidbody != null ? other.attachedRigidbody.gameObject : other.gameObject;
        if (go.CompareTag("Player"))
        {
            var intro = IntroCam.Obj;
            if (intro != null)
            {
                if (Camerviewnumber < 0) intro.Showslowmotionnow(false, 0, 0.25f);
                else intro.Showslowmotionnow(true, Camerviewnumber, Tiemrvalue > 0f ? Tiemrvalue : 0.25f);
            }
            gameObject.SetActive(false);
        }
        else if (go.CompareTag("Opponent") && currenttrigger == trigertype.all) gameObject.SetActive(false);
    }
}
