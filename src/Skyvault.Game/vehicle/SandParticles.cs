using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// Sand kicked up behind the player's car: the first touch of ground tagged "DesertGround" shows and plays
/// every spray, and they keep playing from then on. The car rides on raycast wheels, so a wheel standing
/// on such ground counts as a touch as well as the body hitting it.
/// </summary>
public class SandParticles : Behaviour
{
    public const string DesertTag = "DesertGround";

    static SandParticles? _instance;
    public static SandParticles? instance { get => _instance ? _instance : null; set => _instance = value; }

    public List<ParticleSystem> sandParticles = new();

    [NotCopied] CarController? _car;
    [NotCopied] bool _started;

    public override void Awake()
    {
        instance = this;
        _car = GetComponent<CarController>();
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision != null && collision.gameObject.CompareTag(DesertTag)) Spray();
    }

    public override void FixedUpdate()
    {
        if (_started || _car == null) return;
        foreach (var w in _car.wheels)
            if (w.grounded && w.ground != null && w.ground.CompareTag(DesertTag)) { Spray(); return; }
    }

    void Spray()
    {
        _started = true;
        foreach (var ps in sandParticles)
        {
            if (ps == null) continue;
            ps.gameObject.SetActive(true);
            ps.Play();
        }
    }

    public static void ResetStatics() => _instance = null;
}
