using System.Collections;
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

// The set pieces keep the all-lower-case names the level scenes know them by.
#pragma warning disable CS8981

/// <summary>A rock hurled onto the road the first time the player enters the trigger, aimed to land on <see cref="Targetobj"/>.</summary>
public class fallingandblast : Behaviour
{
    public Transform? Rockposs, Targetobj;
    public GameObject? rockprefab;
    public bool active = true;
    /// <summary>The rock thrown (null until then).</summary>
    [NotCopied] public GameObject? thrown;

    public const float LiftDegrees = 35f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!active || !other.CompareTag(SetPieceKit.PlayerTag) || !rockprefab || !Rockposs || !Targetobj) return;
        active = false;
        var rock = thrown = Instantiate(rockprefab!, Rockposs!.position, Rockposs.rotation);
        rock.name = "Rock";
        rock.SetActive(true);
        var rb = rock.GetComponent<Rigidbody>();
        var from = rock.transform.position;
        var to = Targetobj!.position;
        float d = new Vector2(to.X - from.X, to.Z - from.Z).Length();
        float t = MathF.Sqrt(MathF.Abs((to.Y - from.Y - d) / (Physics.gravity.Y * -0.5f)));
        float force = t > 1e-4f ? d / t * 1.414f * (rb?.mass ?? 1f) : 0f;
        rock.transform.LookAt(to);
        rock.transform.Rotate(new Vector3(-LiftDegrees, 0f, 0f));
        if (rb)
        {
            rb!.rotation = rock.transform.rotation;
            rb.isKinematic = false;
            rb.AddForce(rock.transform.forward * force, ForceMode.Impulse);
        }
    }
}

/// <summary>A container held up until the player passes under it, then dropped with a shove of the car's speed.</summary>
public class fallcotainer : Behaviour
{
    public Rigidbody? conrigidbodies;
    public GameObject? dusts, blast;
    public float Force = 10f;

    public override void Start() { if (conrigidbodies) conrigidbodies!.isKinematic = true; }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SetPieceKit.PlayerTag) || SetPieceKit.PlayerCar == null || !conrigidbodies) return;
        conrigidbodies!.isKinematic = false;
        conrigidbodies.WakeUp();
        conrigidbodies.AddForce(Vec.Down * SetPieceKit.PlayerSpeed, ForceMode.Impulse);
        SetPieceKit.Show(blast);
        Invoke("smoke", 1f);
    }

    void smoke() => SetPieceKit.Show(dusts);
}

/// <summary>Loose objects that hang in place until the player enters, then fall.</summary>
public class checkfallingobj : Behaviour
{
    public List<Rigidbody?> Allrigidbodies = new();

    public override void Start() => SetPieceKit.Hold(Allrigidbodies);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SetPieceKit.PlayerTag)) return;
        SetPieceKit.Release(Allrigidbodies);
        Invoke("Distroy", 5f);
    }

    void Distroy() { }
}

/// <summary>Debris a car ploughs through: released when a racer enters, pushed along its path, then cleared away.</summary>
public class Checkrigidbodies : Behaviour
{
    public List<Rigidbody?> Allrigidbodies = new();

    public override void Start() => SetPieceKit.Hold(Allrigidbodies);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SetPieceKit.PlayerTag) && !other.CompareTag(SetPieceKit.OpponentColliderTag)) return;
        SetPieceKit.Release(Allrigidbodies);
        StartCoroutine(Push(other));
    }

    IEnumerator Push(Collider other)
    {
        yield return new WaitForSeconds(0.1f);
        if (other)
        {
            float carSpeed = other.transform.root.GetComponent<Rigidbody>() is { } rb ? rb.velocity.Length() : 0f;
            var impulse = other.transform.forward * carSpeed / 2f;
            foreach (var body in Allrigidbodies) if (body) body!.AddForce(impulse, ForceMode.Impulse);
        }
        yield return new WaitForSeconds(1f);
        gameObject.SetActive(false);
    }
}

/// <summary>A bridge that blows apart under the player; any other car crossing only sets off the bang.</summary>
public class bridgeblast : Behaviour
{
    public List<Rigidbody?> Allrigidbodies = new();
    public GameObject? Effect, Fireeffect;
    public const int Sound = 16;

    public override void OnTriggerEnter(Collider other)
    {
        // Its own deck pieces tumbling through the trigger are no car: no bang for each of them.
        if (other.attachedRigidbody is { } own && Allrigidbodies.Contains(own)) return;
        if (other.CompareTag(SetPieceKit.PlayerTag))
        {
            SetPieceKit.Release(Allrigidbodies);
            SetPieceKit.Show(Effect);
            if (!Fireeffect) return;
            Fireeffect!.SetActive(false);
        }
        SetPieceKit.PoolSound(other.transform.position, Sound, true, 3, 10);
    }
}

/// <summary>An explosion set off by a car entering: by the player only when tagged "Blasteffect", else by any racer.</summary>
public class explosioncontrol : Behaviour
{
    /// <summary>The trigger's tag that keeps the blast for the player's car.</summary>
    public const string PlayerOnlyTag = "Blasteffect";

    public List<Rigidbody?> Allrigidbodies = new();
    public GameObject? Effect, Fireeffect;

    public override void OnTriggerEnter(Collider other)
    {
        bool player = other.CompareTag(SetPieceKit.PlayerTag);
        bool ok = CompareTag(PlayerOnlyTag) ? player : player || SetPieceKit.IsOpponent(other);
        if (!ok) return;
        SetPieceKit.Show(Effect);
        SetPieceKit.Show(Fireeffect, false);
    }
}

/// <summary>A crate that bursts away from a car hitting it.</summary>
public class boxExplosion : Behaviour
{
    public const float Radius = 5f, Upward = 3f;

    public override void OnCollisionEnter(Collision collision)
    {
        var rootTag = collision.collider.transform.root.gameObject.tag;
        if (rootTag != SetPieceKit.PlayerTag && rootTag != SetPieceKit.OpponentTag) return;
        if (GetComponent<Rigidbody>() is { } rb)
            rb.AddExplosionForce(collision.relativeVelocity.Length(), transform.position, Radius, Upward);
    }
}
