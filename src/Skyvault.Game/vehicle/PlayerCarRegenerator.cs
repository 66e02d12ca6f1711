using System.Collections;
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// Puts a car back on the track when it drives the wrong way, gets stuck against something, crashes
/// or is continued after a fail: lifted 5 units above the last node it passed, turned to the node's
/// heading, held upright for half a second and pushed forward for two, up to a gentle roll (or to a
/// jump's speed when a gap lies just ahead). Opponents carry it too and
/// use only the wrong-way check and the respawn itself.
/// </summary>
public class PlayerCarRegenerator : Behaviour
{
    /// <summary>Height above the node the car is dropped from.</summary>
    public const float DropHeight = 5f;
    /// <summary>Speed (km/h) above which the stuck check does not run.</summary>
    const float StuckCheckSpeed = 30f;
    /// <summary>Speed (km/h) at or below which a car facing an obstacle counts as stuck.</summary>
    const float StuckSpeed = 2f;
    /// <summary>Forward speed (km/h) the push after a respawn brings the car up to, and never beyond.</summary>
    public const float PushTopSpeed = 30f;
    /// <summary>
    /// The push's speed (km/h) when a gap jump lies just ahead of the respawn point. The levels keep their
    /// respawn points a few tens of metres before their gaps, too short a run-up to clear one from a gentle
    /// roll, so there the car gets the speed of a clean jump (and no more).
    /// </summary>
    public const float GapPushTopSpeed = 90f;
    /// <summary>Metres of route ahead of a respawn point looked at for a gap.</summary>
    public const float GapProbeReach = 80f;

    static PlayerCarRegenerator? _instance;

    /// <summary>
    /// The player car's respawn component. Opponents and the ghost car carry the component too and
    /// may wake after the player's, so the race's own player car is asked first.
    /// </summary>
    public static PlayerCarRegenerator? instance
    {
        get
        {
            var rm = RaceManager.instance;
            if (rm != null && rm.player != null)
            {
                var own = rm.player.GetComponent<PlayerCarRegenerator>();
                if (own != null) return own;
            }
            return _instance ? _instance : null;
        }
        set => _instance = value;
    }

    /// <summary>One-shot crash gate shared with the race events: a crash is taken only while it is set.</summary>
    public static bool BROnce = true;

    public CarController? carController;
    public Statistics? statistics;
    public Rigidbody? M_rigid;
    /// <summary>Seconds of being stuck before a respawn.</summary>
    public float resetTime = 0.2f;
    /// <summary>Countdown of the stuck time; refilled only by a respawn, so short stops add up.</summary>
    public float currentResetTime;
    /// <summary>Push strength after a respawn.</summary>
    public int forceval = 40000;
    public bool canAddForce;
    /// <summary>The speed (km/h) the running push stops at.</summary>
    public float pushTopSpeed = PushTopSpeed;
    public float sphereRadius = 1f;
    public float maxRayDistance = 5f;
    /// <summary>The car is an opponent.</summary>
    public bool isAIPlayer = true;
    /// <summary>A respawn is under way.</summary>
    public bool IsReseting;
    /// <summary>The checks are armed (10 s after start).</summary>
    public bool isStartRaycast;

    public override void Awake()
    {
        isAIPlayer = CompareTag("Opponent") || GetComponent<OpponentControl>() != null && !CompareTag("Player");
        instance = this;
    }

    public override void Start()
    {
        if (carController == null) carController = GetComponent<CarController>();
        if (statistics == null) statistics = GetComponent<Statistics>();
        if (M_rigid == null) M_rigid = GetComponent<Rigidbody>();
        currentResetTime = resetTime;
        Invoke(nameof(StartRayCast), 10f);
        BROnce = true;
    }

    public override void LateUpdate()
    {
        var rm = RaceManager.instance;
        if (IsReseting || !isStartRaycast || rm == null || !rm.CheckPlayerCarRegeneratornow || statistics == null) return;

        if (statistics.goingWrongway && !statistics.finishLineTriggered)
        {
            IsReseting = true;
            StartCoroutine(ResetToPreviousPassedNode(0.5f));
            return;
        }

        float speed = carController != null ? MathF.Abs(carController.speed) : 0f;
        if (speed > StuckCheckSpeed || isAIPlayer) return;

        var rigid = M_rigid;
        if (!Physics.SphereCast(transform.position, sphereRadius, transform.forward, out _, maxRayDistance,
                Physics.DefaultRaycastLayers, rigid, QueryTriggerInteraction.Ignore)) return;
        if (speed > StuckSpeed || !rm.raceStarted || rm.raceCompleted || statistics.finishLineTriggered) return;
        // A player who just waits is not stuck: only a car trying to go is put back.
        if (!TryingToDrive()) return;

        currentResetTime -= Time.deltaTime;
        if (currentResetTime <= 0f)
        {
            IsReseting = true;
            StartCoroutine(ResetToPreviousPassedNode(0.1f));
        }
    }

    /// <summary>Seconds a car may spend in a "Falling" volume (under a missed jump) before it is put back.</summary>
    public const float FallenTime = 1.5f;
    float _fallenFor = -1f;

    // A car that missed a jump lands in the trench below it; opponents are recovered by their AI, the
    // player's car (and an autodriven one) is put back on the road here.
    public override void OnTriggerEnter(Collider other) { if (other.CompareTag("Falling") && !isAIPlayer) _fallenFor = 0f; }
    public override void OnTriggerExit(Collider other) { if (other.CompareTag("Falling")) _fallenFor = -1f; }

    /// <summary>Metres below the last passed node that count as off the course.</summary>
    public const float FallenDepth = 8f;
    /// <summary>Seconds without moving 3 m (wedged, rocking on an obstacle) before the car is put back.</summary>
    public const float NoProgressTime = 8f;
    Vector3 _progressMark;
    float _noProgressFor;

    public override void Update()
    {
        var rm = RaceManager.instance;
        if (IsReseting || isAIPlayer || statistics == null || statistics.finishLineTriggered || rm == null || !rm.raceStarted || rm.raceCompleted)
        {
            _noProgressFor = 0f;
            _progressMark = transform.position;
            return;
        }
        var node = statistics.lastPassedNode;
        bool below = node != null && transform.position.Y < node.position.Y - FallenDepth;
        if (below && _fallenFor < 0f) _fallenFor = 0f;
        if (_fallenFor >= 0f) _fallenFor += Time.deltaTime;

        if (Vector3.DistanceSquared(transform.position, _progressMark) > 9f) { _progressMark = transform.position; _noProgressFor = 0f; }
        // Only a car that is trying to go counts as stuck: a player who simply waits is left where they are.
        else if (!RaceManager.IsCrashed && TryingToDrive()) _noProgressFor += Time.deltaTime;

        if (_fallenFor >= FallenTime || _noProgressFor >= NoProgressTime)
        {
            _fallenFor = -1f;
            _noProgressFor = 0f;
            IsReseting = true;
            StartCoroutine(ResetToPreviousPassedNode(0.1f));
        }
    }

    bool TryingToDrive()
    {
        var car = carController;
        if (car == null) return true;
        return car.inputSource == CarInputSource.AI || car.throttleInput > 0.1f || car.brakeInput > 0.1f;
    }

    public override void FixedUpdate()
    {
        if (!canAddForce) return;
        var rb = carController != null ? carController.rigid : M_rigid;
        if (rb == null || rb.isKinematic) return;
        float dt = Time.fixedDeltaTime;
        if (dt <= 0f) return;
        // The push only gets the car rolling again: it stops adding at pushTopSpeed, so a respawn is
        // never quicker than driving, and the throttle takes it on from there.
        var fwd = transform.forward;
        float room = pushTopSpeed / 3.6f - Vector3.Dot(rb.velocity, fwd);
        if (room <= 0f) return;
        float force = MathF.Min(forceval * 50f * dt, room * rb.mass / dt);
        rb.AddForce(fwd * force, ForceMode.Force);
    }

    /// <summary>The respawn: waits <paramref name="_delay"/> s, then lifts the car above the last passed node and pushes it.</summary>
    public IEnumerator ResetToPreviousPassedNode(float _delay)
    {
        RaceUI.PlayRaceSound(10);
        yield return new WaitForSeconds(_delay);

        var node = statistics != null ? statistics.lastPassedNode : null;
        if (node == null)
        {
            // Nothing to go back to: give the checks and the crash gate back rather than stay stuck.
            Log.Warning($"{name}: no passed node to respawn at");
            IsReseting = false;
            BROnce = true;
            yield break;
        }

        var rb = M_rigid;
        var fwd = transform.forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        if (flat.LengthSquared() > 1e-6f) transform.rotation = Quat.LookRotation(Vector3.Normalize(flat));
        if (rb != null)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
        }
        var rot = Quat.Euler(0f, node.eulerAngles.Y, 0f);
        var pos = node.position + Vec.Up * DropHeight;
        if (rb != null) { rb.rotation = rot; rb.position = pos; }
        else transform.SetPositionAndRotation(pos, rot);

        pushTopSpeed = GapAhead(node.position) ? GapPushTopSpeed : PushTopSpeed;
        canAddForce = true;
        currentResetTime = resetTime;
        CancelInvoke(nameof(RemoveForce));
        Invoke(nameof(RemoveForce), 2f);
        yield return new WaitForSeconds(0.5f);

        if (rb != null) rb.constraints = RigidbodyConstraints.None;
        gameObject.SendMessage("ChangetoNormalglassnow");
    }

    /// <summary>Whether the race route, within <see cref="GapProbeReach"/> m on from a point, crosses a gap (no ground under it, or far below).</summary>
    public bool GapAhead(Vector3 from)
    {
        var rm = RaceManager.instance;
        var nodes = rm != null && rm.pathContainer != null ? rm.pathContainer.Children : null;
        if (nodes is null || nodes.Count < 2) return false;
        int count = nodes.Count;
        int near = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var d = nodes[i].position - from;
            float dd = d.X * d.X + d.Z * d.Z;
            if (dd < bestD) { bestD = dd; near = i; }
        }
        // Walk the route from the point: towards the nearest node when it lies ahead, else past it.
        var heading = count > near + 1 ? nodes[near + 1].position - nodes[near].position : nodes[near].position - nodes[near - 1].position;
        int next = Vector3.Dot(nodes[near].position - from, heading) > 0f ? near : near + 1;
        var at = from;
        float walked = 0f;
        int mask = Physics.DefaultRaycastLayers & ~(1 << Physics.IgnoreCollisionLayer);
        var rb = M_rigid;
        for (int guard = 0; guard < count && walked < GapProbeReach; guard++)
        {
            if (next >= count) next = 0;
            var to = nodes[next].position;
            float len = Vector3.Distance(at, to);
            for (float s = 2f; s <= len && walked + s <= GapProbeReach; s += 2f)
            {
                var p = Vector3.Lerp(at, to, s / len);
                if (!Physics.Raycast(p + Vec.Up * 8f, -Vec.Up, out var hit, 14f, mask, rb, QueryTriggerInteraction.Ignore) || hit.point.Y < p.Y - 3f)
                    return true;
            }
            walked += len;
            at = to;
            next++;
        }
        return false;
    }

    /// <summary>Respawn requested by the continue flow and the crash reaction.</summary>
    public void MakeForceReset()
    {
        var rb = M_rigid ? M_rigid : GetComponent<Rigidbody>();
        if (RaceUI.IsRaceCompleted)
        {
            if (rb != null) rb.isKinematic = true;
            return;
        }
        if (rb != null)
        {
            rb.velocity = Vector3.Zero;
            rb.isKinematic = false;
        }
        IsReseting = true;
        RaceUI.IsRaceCompleted = false;
        RaceManager.IsCrashed = false;
        StartCoroutine(ResetToPreviousPassedNode(0.1f));
    }

    /// <summary>Arms the wrong-way and stuck checks (called 10 s after start).</summary>
    public void StartRayCast() => isStartRaycast = true;

    /// <summary>Ends the push; the checks and the crash gate are live again.</summary>
    public void RemoveForce()
    {
        canAddForce = false;
        IsReseting = false;
        BROnce = true;
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void ResetStatics() { _instance = null; BROnce = true; }
}

/// <summary>Debug panel: a toggle that switches the player car's respawn component on and off.</summary>
public class STesting : Behaviour
{
    public GameObject? player;
    public Toggle? m_Toggle;
    public Text? m_Text;

    public override void Start()
    {
        var rm = RaceManager.instance;
        if (rm != null) player = rm.player;
        if (m_Toggle == null) return;
        m_Toggle.onValueChanged.AddListener(ToggleValueChanged);
        if (m_Text) m_Text!.text = "First value ::" + m_Toggle.isOn;
    }

    void ToggleValueChanged(bool on)
    {
        if (m_Text) m_Text!.text = (on ? "New value ::" : "New value 111 ::") + on;
        var regen = player != null ? player.GetComponent<PlayerCarRegenerator>() : null;
        if (regen != null) regen.enabled = on;
    }
}
