using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Paths;

namespace Skyvault.Game;

// Small scene helpers that sit beside the set pieces.
#pragma warning disable CS8981

/// <summary>The booster's screen effects, shown and hidden together with the nitro.</summary>
public class ParticleEffectsHandler : Behaviour
{
    static ParticleEffectsHandler? _instance;
    public static ParticleEffectsHandler? instance { get => _instance ? _instance : null; set => _instance = value; }

    public GameObject? BoosterEffect, fastEffect;

    public override void Awake() => instance = this;

    public void EnableBoosterEffect() { SetPieceKit.Show(BoosterEffect); SetPieceKit.Show(fastEffect); }
    public void DisableBoosterEffect() { SetPieceKit.Show(BoosterEffect, false); SetPieceKit.Show(fastEffect, false); }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void ResetStatics() => _instance = null;
}

/// <summary>Switches its canvas, scaler and raycaster on and off with itself.</summary>
public class Canvashandler : Behaviour
{
    public override void OnEnable() => Set(true);
    public override void OnDisable() => Set(false);

    void Set(bool on)
    {
        if (GetComponent<Canvas>() is { } c) c.enabled = on;
        if (GetComponent<CanvasScaler>() is { } s) s.enabled = on;
        if (GetComponent<GraphicRaycaster>() is { } g) g.enabled = on;
    }
}

/// <summary>Paints a car body in one of the first four opponent colours, in a material of its own.</summary>
public class matcolorchange : Behaviour
{
    public Renderer? Mat_render;
    public Material? AiCar_mat;
    public Color[] AiColor = Array.Empty<Color>();

    public override void Start()
    {
        if (!Mat_render || AiCar_mat == null || AiColor.Length == 0) return;
        var m = new Material(AiCar_mat.shader) { name = AiCar_mat.name + " Paint" };
        m.color = AiColor[Rng.Range(0, Math.Min(4, AiColor.Length))];
        Mat_render!.material = m;
    }
}

/// <summary>A sound source that outlives its scene (it detaches and is kept across loads).</summary>
public class Playareasoundsource : Behaviour
{
    static Playareasoundsource? s_kept;
    /// <summary>The source kept alive across scene loads (null before the first one wakes).</summary>
    public static Playareasoundsource? Kept => s_kept ? s_kept : null;

    public override void Awake()
    {
        // Every level scene carries one: the first is kept, the copies of later loads go, or they would pile up.
        if (Kept is { } kept && kept != this)
        {
            Destroy(gameObject);
            return;
        }
        s_kept = this;
        transform.SetParent(null);
        DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy() { if (s_kept == this) s_kept = null; }

    public static void ResetStatics() => s_kept = null;
}

/// <summary>Reverses a path: child i takes the old place of child (count − 1 − i) and is renamed to the number i.</summary>
public class ReverseChidOrder : Behaviour
{
    public override void Start()
    {
        int n = transform.childCount;
        var kids = new Transform[n];
        var places = new (Vector3 p, Quaternion r)[n];
        for (int i = 0; i < n; i++) { kids[i] = transform.GetChild(i); places[i] = (kids[i].position, kids[i].rotation); }
        for (int i = 0; i < n; i++)
        {
            kids[i].SetPositionAndRotation(places[n - 1 - i].p, places[n - 1 - i].r);
            kids[i].name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>Fires its animation's "Fade" as it starts.</summary>
public class test : Behaviour
{
    public override void Start() => GetComponent<Animator>()?.SetTrigger("Fade");
}

/// <summary>Plays its particle effect on call.</summary>
public class particleTest : Behaviour
{
    public ParticleSystem? effect;

    public void PlayEffect() => (effect ?? GetComponent<ParticleSystem>())?.Play();
}

/// <summary>Marker on a trigger by the railway, read by the level's train.</summary>
public class Checktraintrigger : Behaviour { }

/// <summary>The level-complete camera: stands 5 m behind the car tagged "lccars" and plays its animation.</summary>
public class lccameraanim : Behaviour
{
    public Transform? target;

    public override void Start() => target = GameObject.FindWithTag("lccars")?.transform;

    public void CameraAnim()
    {
        if (!target || transform.parent is not { } p) return;
        p.position = target!.position + Vec.Back * 5f;
        if (GetComponent<Animator>() is { } a) a.enabled = true;
    }
}

/// <summary>The first launch plays the intro video before the menu; later launches go straight to the menu.</summary>
public class Scene_Intro : Behaviour
{
    public const string NewUserKey = "NewUser";
    public GameObject? IntroVideoPanel, MenuPanel;

    public override void Start()
    {
        if (!Prefs.HasKey(NewUserKey))
        {
            SetPieceKit.Show(MenuPanel, false);
            SetPieceKit.Show(IntroVideoPanel);
            Prefs.SetString(NewUserKey, "No");
            return;
        }
        ShowMenu();
    }

    /// <summary>The video's end (or its skip) brings up the menu.</summary>
    public void OnVideoFinished() => ShowMenu();

    void ShowMenu()
    {
        SetPieceKit.Show(IntroVideoPanel, false);
        SetPieceKit.Show(MenuPanel);
    }
}

/// <summary>The intro movie's scene: after 13 s the skip button goes and the main menu loads.</summary>
public class movieplay : Behaviour
{
    public const float Length = 13f;
    public const string NextScene = "MainMenu";
    public GameObject? SkipButton;

    public override void Start() => Invoke("Endmovie", Length);

    void Endmovie()
    {
        SetPieceKit.Show(SkipButton, false);
        SceneManager.LoadScene(NextScene);
    }
}

/// <summary>A stand-in level-complete button that goes to the mountain level.</summary>
public class dummylvlcompl : Behaviour
{
    public const string MountainScene = "HR_Mountain_Evening_Final";

    public void Gotomountain() => SceneManager.LoadScene(MountainScene);
}

/// <summary>
/// A throw preview: throws <see cref="ball"/> towards a screen point and lays a row of markers along the
/// arc it will fly (0.1 s apart), each turned along the arc.
/// </summary>
public class TargetMove : Behaviour
{
    public Rigidbody? ball;
    public float power = 1f;
    public int numOfTrajectoryPoints = 30;
    /// <summary>What each marker is a copy of; empty markers without it.</summary>
    public GameObject? markerTemplate;
    public List<GameObject> trajectoryPoints = new();
    public const float Step = 0.1f, Depth = 2f;

    public override void Start()
    {
        for (int i = 0; i < numOfTrajectoryPoints; i++)
        {
            var m = markerTemplate ? Instantiate(markerTemplate!, transform) : new GameObject("TrajectoryPoint", transform);
            m.name = "TrajectoryPoint" + i;
            m.SetActive(false);
            trajectoryPoints.Add(m);
        }
    }

    /// <summary>Throws at the screen point and shows where the ball will fly; without a camera or ball it does nothing.</summary>
    public void Throw(Vector2 screenTarget)
    {
        if (!ball || Camera.main is not { } cam) return;
        var ballOnScreen = cam.WorldToScreenPoint(ball!.position);
        var from = cam.ScreenToWorldPoint(new Vector3(ballOnScreen.X, ballOnScreen.Y, Depth));
        var to = cam.ScreenToWorldPoint(new Vector3(screenTarget.X, screenTarget.Y, Depth));
        var force = new Vector3(to.X - from.X, to.Y - from.Y, 0f) * power;
        ball.isKinematic = false;
        ball.AddForce(force, ForceMode.Impulse);
        var v0 = force / MathF.Max(1e-4f, ball.mass);
        var g = Physics.gravity;
        var p0 = ball.position;
        for (int i = 0; i < trajectoryPoints.Count; i++)
        {
            float t = (i + 1) * Step;
            var m = trajectoryPoints[i];
            var v = v0 + g * t;
            m.transform.position = p0 + v0 * t + 0.5f * g * t * t;
            if (v.LengthSquared() > 1e-6f) m.transform.rotation = Quat.LookRotation(v);
            m.SetActive(true);
        }
    }
}

/// <summary>
/// The quick-race menu's car turntable: while the menu shows the car (<see cref="KitMenuManager.CarView"/>),
/// a held drag turns the object about the world's up axis and tells the menu the player has turned it.
/// The drag is the pointer's "Mouse X" axis, the pixels moved since the last frame × 0.1, so at
/// <see cref="DegreesPerDrag"/> the car turns one degree per pixel the finger travels, at any frame rate.
/// A press that lands on a button belongs to the page, and the press frame itself carries no drag.
/// </summary>
public class ObjectRotate : Behaviour
{
    public const float DegreesPerDrag = 10f;
    bool _dragging;

    public override void Update()
    {
        var menu = KitMenuManager.instance;
        if (menu == null || menu.menuState != KitMenuManager.CarView || !Input.GetMouseButton(0)) { _dragging = false; return; }
        if (Input.GetMouseButtonDown(0)) { _dragging = !OverControl(Input.mousePosition); return; }
        float drag = Input.GetAxis("Mouse X");
        if (!_dragging || drag == 0f) return;
        transform.Rotate(Vec.Up, -drag * DegreesPerDrag, worldSpace: true);
        menu.carRotatedByDrag = true;
    }

    static bool OverControl(Vector2 p) => UIControl.HitTest(p)?.GetComponentInParent<Selectable>() is not null;
}

/// <summary>
/// A walking test object: carries the main camera 2 up and 8 back (it keeps the way it looks), gives its
/// navigation agent <see cref="speed"/> and sends it towards <see cref="destin"/> every frame, so a moving
/// goal is followed.
/// </summary>
public class CubeNavigationTest : Behaviour
{
    public static readonly Vector3 CameraOffset = new(0f, 2f, -8f);
    public Transform? destin;
    public float speed = 5f;
    NavMeshAgent? _agent;

    public override void Start()
    {
        if (Camera.main is { } cam)
        {
            cam.transform.SetParent(transform, worldPositionStays: true);
            cam.transform.localPosition = CameraOffset;
        }
        _agent = GetComponent<NavMeshAgent>();
        if (_agent) _agent!.speed = speed;
    }

    public override void Update()
    {
        if (_agent && destin) _agent!.SetDestination(destin!.position);
    }
}

/// <summary>
/// Puts a copy of <see cref="EffectObj"/> on <see cref="Model"/> (at its origin, unturned) and has the
/// copy's <see cref="MeshEffectUpdater"/> wrap the model in its glow.
/// </summary>
public class GenerateMesheffect : Behaviour
{
    public GameObject? EffectObj, Model;
    /// <summary>The copy made at start.</summary>
    public GameObject? effect;

    public override void Start()
    {
        if (!EffectObj || !Model) return;
        effect = Instantiate(EffectObj!, Model!.transform);
        effect.transform.localPosition = Vector3.Zero;
        // An all-zero quaternion: the transform reads it as no turn at all.
        effect.transform.localRotation = new Quaternion(0f, 0f, 0f, 0f);
        effect.GetComponentInChildren<MeshEffectUpdater>(true)?.UpdateMeshEffect(Model);
    }
}
