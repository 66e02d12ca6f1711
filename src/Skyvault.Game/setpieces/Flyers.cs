using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A helicopter or drone that flies ahead of the player along the level's path at the player's pace,
/// facing back at the car; it hovers where it is once the player drops too far behind.
/// </summary>
public class Helicopterscript : Behaviour
{
    static Helicopterscript? _instance;
    public static Helicopterscript? instance { get => _instance ? _instance : null; set => _instance = value; }

    public Transform? Waypointcontainer;
    public List<Transform> Allwaypoints = new();
    public Rigidbody? Playerobj;
    public float Followspeed = 1.15f;
    public int Animtype = 1;
    public Animator? Anim;
    public float Heightvalue = 40f;
    public float Checkdistancetoplayer = 150f;
    public bool IsDrone;
    public Transform? Cameraobj;
    public GameObject? FocusLight;
    public int Indexvalue;
    public float speed = 50f;

    /// <summary>Height above the first waypoint where it starts.</summary>
    public const float StartHeight = 40f;

    public override void Start()
    {
        instance = this;
        transform.SetParent(null);
        if (!Waypointcontainer) Waypointcontainer = Leveldata_Ingame.Instance?.PathContainerList;
        if (Waypointcontainer)
        {
            Allwaypoints.Clear();
            for (int i = 0; i < Waypointcontainer!.childCount; i++) Allwaypoints.Add(Waypointcontainer.GetChild(i));
        }
        if (Allwaypoints.Count == 0)
        {
            Log.Warning($"{name}: no waypoints to fly along");
            enabled = false;
            return;
        }
        transform.position = Allwaypoints[0].position + Vec.Up * StartHeight;
        if (Anim)
        {
            Anim!.SetTrigger("Type" + Animtype);
            Anim.GetComponent<AudioSource>()?.Play();
        }
    }

    public void CheckFocusLight(bool isActive) => SetPieceKit.Show(FocusLight, isActive);

    public override void LateUpdate()
    {
        if (!Playerobj) Playerobj = SetPieceKit.PlayerBody;
        if (!Playerobj || Allwaypoints.Count == 0) return;
        float dt = Time.deltaTime;
        var pos = transform.position;
        Indexvalue = Math.Clamp(Indexvalue, 0, Allwaypoints.Count - 1);
        if (Vector3.Distance(pos, Allwaypoints[Indexvalue].position) < Heightvalue + 5f && Indexvalue < Allwaypoints.Count - 2) Indexvalue++;
        var target = Allwaypoints[Indexvalue].position + Vec.Up * Heightvalue;
        float playerSpeed = Playerobj!.velocity.Length();
        speed = (playerSpeed < 5f ? 15f : playerSpeed) * Followspeed;
        if (Vector3.Distance(pos, Playerobj.position) > Checkdistancetoplayer) speed = 0f;
        var away = pos - target;
        if (away.LengthSquared() > 1e-6f)
            transform.rotation = Quat.Slerp(transform.rotation, Quat.LookRotation(away), IsDrone ? 0.1f * dt : dt);
        transform.position = Vec.MoveTowards(pos, target, speed * dt);
        if (IsDrone && Cameraobj)
        {
            var look = Playerobj.position - Cameraobj!.localPosition;
            if (look.LengthSquared() > 1e-6f) Cameraobj.localRotation = Quat.Slerp(Cameraobj.localRotation, Quat.LookRotation(look), 10f * dt);
        }
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void ResetStatics() => _instance = null;
}

/// <summary>An airliner beside the track: rolls forward once started, speeding up, and noses up once told to fly.</summary>
public class Airplanescript : Behaviour
{
    public bool Startnow, Flynow;
    /// <summary>Metres moved forward in each 60th of a second (a frame at 60 FPS), whatever the frame rate.</summary>
    public float Speed = 0.15f;
    public const float ClimbPitch = -30f;

    public override void LateUpdate()
    {
        if (!Startnow) return;
        float dt = Time.deltaTime;
        transform.position += transform.forward * (Speed * dt * SetPieceKit.FramesPerSecond);
        Speed += 0.01f * dt;
        if (Flynow)
        {
            var e = transform.eulerAngles;
            transform.rotation = Quat.Euler(Mathx.LerpAngle(e.X, ClimbPitch, 0.0025f * dt), e.Y, e.Z);
        }
    }
}

/// <summary>A trigger that starts the airliner's roll (<see cref="Planestatus.Start"/>) or its take-off (<see cref="Planestatus.Fly"/>).</summary>
public class Airplanetrigger : Behaviour
{
    public enum Planestatus { Start = 0, Fly = 1 }

    public Airplanescript? airplanescript;
    public Animator? Planeanimator;
    public Planestatus _currentplanestatus;
    /// <summary>Seconds after the take-off before the plane is hidden.</summary>
    public const float HideAfter = 120f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SetPieceKit.PlayerTag) || !airplanescript) return;
        if (_currentplanestatus == Planestatus.Start)
        {
            airplanescript!.Startnow = true;
            return;
        }
        // Once is enough: a car passing again (a second lap) finds the plane in the air or already gone.
        if (airplanescript!.Flynow || !airplanescript.gameObject.activeInHierarchy) return;
        airplanescript.Flynow = true;
        airplanescript.GetComponent<AudioSource>()?.Play();
        Planeanimator?.SetTrigger("Pullwheels");
        Invoke("Disableplane", HideAfter);
    }

    void Disableplane() { if (airplanescript) airplanescript!.gameObject.SetActive(false); }
}

/// <summary>
/// Flies an object along a list of points; the list may be a parabola between two anchors (a lob
/// from <see cref="one"/> to <see cref="two"/> over a midpoint raised by <see cref="Heightvalue"/>).
/// </summary>
public class Parabolamovement : Behaviour
{
    public List<Vector3> Path = new();
    /// <summary>The point being flown to; −1 while idle.</summary>
    public int pointcount = -1;
    public float speed = 150f;
    public float ANIMATION_DURATION = 2f;
    public int FRAMES_PER_SECOND = 30;
    public float Heightvalue = -500f;
    public Transform? one, two;
    /// <summary>Whether the space key starts a run. Off for a piece in a race, where space is the handbrake.</summary>
    public bool spaceKeyRuns = true;

    public override void Start()
    {
        if (one && two && Path.Count == 0) Path = MakeParabola(one!.position, two!.position, Heightvalue, Math.Max(1, (int)(ANIMATION_DURATION * FRAMES_PER_SECOND)));
    }

    /// <summary>
    /// <paramref name="samples"/> points of the parabola through start, end and the raised midpoint, fitted as
    /// height = A·z² + B·z + C; x and z step evenly, the first one step after the start, the last at the end.
    /// </summary>
    public static List<Vector3> MakeParabola(Vector3 start, Vector3 end, float raise, int samples)
    {
        var mid = (start + end) * 0.5f + Vec.Up * raise;
        // z measured from the start: the same parabola, without squaring world coordinates in the thousands.
        float z0 = 0f, z1 = mid.Z - start.Z, z2 = end.Z - start.Z;
        float den = (z0 - z1) * (z0 - z2) * (z1 - z2);
        float a = 0f, b = 0f, c = 0f;
        bool fitted = MathF.Abs(z2) > 1e-3f;
        if (fitted)
        {
            a = (z2 * (mid.Y - start.Y) + z1 * (start.Y - end.Y) + z0 * (end.Y - mid.Y)) / den;
            b = (z2 * z2 * (start.Y - mid.Y) + z1 * z1 * (end.Y - start.Y) + z0 * z0 * (mid.Y - end.Y)) / den;
            c = (z1 * z2 * (z1 - z2) * start.Y + z2 * z0 * (z2 - z0) * mid.Y + z0 * z1 * (z0 - z1) * end.Y) / den;
        }
        var list = new List<Vector3>(samples);
        for (int i = 1; i <= samples; i++)
        {
            float f = (float)i / samples;
            float x = start.X + (end.X - start.X) * f, z = z2 * f;
            // Start and end at the same z: no parabola over z, so the height arcs over the step instead.
            float y = fitted ? a * z * z + b * z + c : start.Y + (end.Y - start.Y) * f + raise * 4f * f * (1f - f);
            list.Add(new Vector3(x, y, start.Z + z));
        }
        return list;
    }

    public void CheckPathnow()
    {
        pointcount = -1;
        Invoke("CheckPath", 0.15f);
    }

    void CheckPath() => pointcount = 0;

    public override void Update()
    {
        if (spaceKeyRuns && Input.GetKeyDown(Key.Space)) CheckPathnow();
    }

    public override void LateUpdate()
    {
        if (pointcount < 0 || pointcount >= Path.Count) return;
        float dt = Time.deltaTime;
        var target = Path[pointcount];
        var pos = transform.position = Vec.MoveTowards(transform.position, target, speed * dt);
        var dir = target - pos;
        if (dir.LengthSquared() > 1e-6f)
            transform.rotation = Quat.RotateTowards(transform.rotation, Quat.LookRotation(dir), speed * dt * 180f / MathF.PI);
        if (Vector3.Distance(pos, target) < 0.5f && pointcount < Path.Count - 1) pointcount++;
    }
}
