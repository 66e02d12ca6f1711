using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A road vehicle that is no racer: it pushes its own rigid body towards the next point of its lane and
/// turns towards it while the race runs, honks at random, and is knocked away by the first racer that
/// hits it. Its spawner fills the lane, direction and night flag and calls <see cref="StartMe"/>.
/// </summary>
public class TraffivVehicle : Behaviour
{
    public enum VehicleDirection { Straightway = 0, Reversway = 1 }

    /// <summary>Points closer than this are reached.</summary>
    public const float ReachDistance = 20f;
    /// <summary>The first lane point closer than this is the one to start towards.</summary>
    public const float StartSearchDistance = 150f;
    /// <summary>Below this speed the vehicle pushes; at or above it the drag climbs.</summary>
    public const float CruiseSpeed = 15f;
    /// <summary>Pool sound of a knocked vehicle (<see cref="Audiomanager.Getsoundsourcefrompool"/>).</summary>
    public const int KnockSound = 2;

    public Rigidbody? Vehiclerigidbody;
    public Transform? Pathcontainer;
    /// <summary>The lane points in travel order.</summary>
    public List<Transform> Allwaypoints = new();
    public bool Isnightmode;
    public GameObject? Nightmodeobj;
    /// <summary>Body paints to choose from, one at random per vehicle.</summary>
    public Material[] Allcoloredmaterials = Array.Empty<Material>();
    /// <summary>The body renderer; its first material slot gets the paint.</summary>
    public MeshRenderer? Vehiclebodymat;
    public VehicleDirection Currentvehicledirection;
    public bool Movenow;
    /// <summary>Side of the lane line: 1 right of the lane's own direction, −1 left (oncoming).</summary>
    public int Sidevalue = 1;
    public int Offsetvalue = 5;
    /// <summary>Push factor: the force is mass × this along the vehicle's nose.</summary>
    public float speed = 15f;
    public int Indexnumber;
    public float Dist;
    public Vector3 Desiredpos, Dir;
    public RaceManager? raceManager;
    public AudioSource? Enginesound, Hornsound;
    /// <summary>Times a racer has knocked it (for the run report and tests).</summary>
    [NotCopied] public int Knocks;
    /// <summary>The van's own draws (paint, horn gaps), forked from the game's, so its horn leaves the race's random sequence alone.</summary>
    [NotCopied] Random? _rng;

    int Draw(int minInclusive, int maxExclusive) => (_rng ??= Rng.Fork()).Next(minInclusive, maxExclusive);

    /// <summary>Prepares the vehicle (paint, lights, lane, sounds) and lets it drive once the race starts.</summary>
    public void StartMe()
    {
        Offsetvalue = 5;
        if (Nightmodeobj != null) Nightmodeobj.SetActive(false);
        if (Vehiclebodymat != null && Allcoloredmaterials.Length > 0)
        {
            var slots = Vehiclebodymat.sharedMaterials;
            if (slots.Length > 0)
            {
                slots = (Material[])slots.Clone();
                slots[0] = Allcoloredmaterials[Draw(0, Allcoloredmaterials.Length)];
                Vehiclebodymat.sharedMaterials = slots;
            }
        }
        if (Isnightmode && Nightmodeobj != null) Nightmodeobj.SetActive(true);

        Movenow = true;
        Sidevalue = 1;
        if (GetComponent<Rigidbody>() is { } rb) Vehiclerigidbody = rb;

        if (Pathcontainer != null)
            for (int i = 0; i < Pathcontainer.childCount; i++) Allwaypoints.Add(Pathcontainer.GetChild(i));
        if (Currentvehicledirection == VehicleDirection.Reversway)
        {
            Allwaypoints.Reverse();
            Sidevalue = -1;
            // The lane's last point is where the oncoming vehicles would start from: it is not driven to.
            if (Allwaypoints.Count > 0) Allwaypoints.RemoveAt(0);
        }

        Indexnumber = 0;
        var here = transform.position;
        for (int i = 0; i < Allwaypoints.Count; i++)
            if (Allwaypoints[i] != null && Vector3.Distance(here, Allwaypoints[i].position) < StartSearchDistance) { Indexnumber = i; break; }

        raceManager = RaceManager.instance ?? GameObject.FindObjectOfType<RaceManager>();
        if (Enginesound != null)
        {
            Enginesound.loop = true;
            Enginesound.Play();
        }
        Invoke(nameof(Blowhornnow), Draw(1, 5));
    }

    /// <summary>Honks once and again after another one to four seconds, for the vehicle's whole life.</summary>
    public void Blowhornnow()
    {
        if (Hornsound != null)
        {
            Hornsound.loop = false;
            Hornsound.Play();
            AudioStats.Clip(Hornsound.clip?.name);
        }
        Invoke(nameof(Blowhornnow), Draw(1, 5));
    }

    /// <summary>Whether the driving step runs this frame: driving, and the race on.</summary>
    public bool Driving => Movenow && raceManager != null && raceManager.raceStarted && !raceManager.raceCompleted;

    public override void LateUpdate()
    {
        if (!Driving) return;
        var body = Vehiclerigidbody;
        if (body == null || Allwaypoints.Count == 0) return;
        Indexnumber = Math.Clamp(Indexnumber, 0, Allwaypoints.Count - 1);
        var point = Allwaypoints[Indexnumber];
        if (point == null) return;

        var pos = transform.position;
        Dist = Vector3.Distance(pos, point.position);
        if (Dist < ReachDistance)
        {
            int count = Allwaypoints.Count;
            if (Indexnumber < count - 2) Indexnumber++;
            // The last two points are never driven to. A vehicle that started at or past that mark stops at
            // the first point it reaches rather than circling it for the rest of the race.
            if (Indexnumber >= count - 2)
            {
                Movenow = false;
                return;
            }
            point = Allwaypoints[Indexnumber];
            if (point == null) return;
        }

        Desiredpos = point.position + point.right * (Offsetvalue * Sidevalue);
        Desiredpos = Desiredpos with { Y = pos.Y };

        if (body.velocity.Length() < CruiseSpeed)
        {
            body.AddForce(transform.forward * (body.mass * speed), ForceMode.Force);
            body.drag = 0f;
        }
        // One unit of drag per 60th of a second at cruising speed, at any frame rate.
        else body.drag += SetPieceKit.FramesPerSecond * Time.deltaTime;

        var away = pos - Desiredpos;
        Dir = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero;
        if (Dir != Vector3.Zero)
            transform.rotation = Quat.Slerp(transform.rotation, Quat.LookRotation(-Dir, Vec.Up), 5f * Time.deltaTime);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision == null) return;
        var other = collision.gameObject;
        if (!other.CompareTag("Player") && !other.CompareTag("AI")) return;
        Knocks++;
        var body = Vehiclerigidbody;
        if (body != null)
        {
            body.drag = 0f;
            body.velocity = Vector3.Zero;
        }
        if (Nightmodeobj != null) Nightmodeobj.SetActive(false);
        if (body != null)
        {
            var at = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
            body.AddForceAtPosition(collision.transform.forward * (body.mass * 50f) + Vec.Up * (body.mass * 50f), at);
            body.AddTorque(Vec.Up * 1.5f, ForceMode.Impulse);
        }
        if (!Movenow) return;
        Movenow = false;
        Audiomanager.Obj?.Getsoundsourcefrompool(transform.position, KnockSound, true, 3, 5);
    }
}
