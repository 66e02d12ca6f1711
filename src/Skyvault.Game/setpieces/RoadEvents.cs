using Skyvault.Engine;

namespace Skyvault.Game;

// The set pieces keep the all-lower-case names the level scenes know them by.
#pragma warning disable CS8981

/// <summary>A police car with its siren going; a hit by the player shows the crash and silences it.</summary>
public class Policevehilcecrash : Behaviour
{
    public GameObject? Crashparticle;
    public AudioClip?[] Sirensounds = Array.Empty<AudioClip?>();
    public const int HitSound = 8, PlayerCrashSound = 9;

    public override void Start()
    {
        if (GetComponent<AudioSource>() is not { } siren) return;
        if (Sirensounds.Length > 0) siren.clip = Sirensounds[Rng.Range(0, Sirensounds.Length)];
        siren.spatialBlend = 1f;
        siren.minDistance = 5f;
        siren.maxDistance = 10f;
        siren.dopplerLevel = 0f;
        siren.loop = true;
        siren.Play();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (other.transform.root.gameObject.CompareTag(SetPieceKit.PlayerTag) || other.CompareTag(SetPieceKit.PlayerTag))
        {
            SetPieceKit.Show(Crashparticle);
            GetComponent<AudioSource>()?.Stop();
            SetPieceKit.PoolSound(transform.position, PlayerCrashSound, true, 5, 8);
            return;
        }
        SetPieceKit.PoolSound(transform.position, HitSound, true, 5, 6);
    }
}

/// <summary>Parked traffic that drives off (its animation's "Movenow") as the player arrives.</summary>
public class Movetraffictrigger : Behaviour
{
    public Animator? _Trafficanim;
    public List<Collider?> Playercollider = new(), Ignorecollider = new();

    public override void Start()
    {
        foreach (var a in Playercollider)
            foreach (var b in Ignorecollider)
                if (a && b) Physics.IgnoreCollision(a!, b!);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SetPieceKit.PlayerTag)) return;
        _Trafficanim?.SetTrigger("Movenow");
        (GetComponent<AudioSource>() ?? _Trafficanim?.GetComponent<AudioSource>())?.Play();
    }
}

/// <summary>A moving vehicle of the scenery: knocked loose by the player, it goes quiet and is gone 5 s later.</summary>
public class Movingvehicle : Behaviour
{
    public const float HideAfter = 5f;

    public override void Start() => GetComponent<AudioSource>()?.Play();

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (!other.CompareTag(SetPieceKit.PlayerTag) && !other.transform.root.gameObject.CompareTag(SetPieceKit.PlayerTag)) return;
        transform.SetParent(null);
        GetComponent<AudioSource>()?.Stop();
        Invoke("Hidevehicle", HideAfter);
    }

    void Hidevehicle() => gameObject.SetActive(false);
}

/// <summary>Spikes that pop up when the player enters, and stay up.</summary>
public class spikesactive : Behaviour
{
    public GameObject? spikes;

    public override void Start() => SetPieceKit.Show(spikes, false);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SetPieceKit.PlayerTag)) SetPieceKit.Show(spikes);
    }
}
