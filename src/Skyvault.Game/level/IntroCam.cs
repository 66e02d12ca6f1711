using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// The opening of a level: a fly-through along one of the level's theme paths with its name shown,
/// three shots round the player's car timed to a "3", "2", "1" countdown, then the cut to the race
/// camera, the start of the race and the release of the car. Every step calls the next ones by name
/// after a delay, so a skip cancels whatever is still to come at once.
/// </summary>
public partial class IntroCam : Behaviour
{
    public enum Introtype { Type1 = 0, Type2 = 1, Type3 = 2, Type4 = 3, Type5 = 4, Type6 = 5 }

    static IntroCam? _obj;
    public static IntroCam? Obj { get => _obj ? _obj : null; set => _obj = value; }

    public Introtype Currentintrotype;
    /// <summary>The moving rig that carries the intro cameras.</summary>
    public Transform? Cameraparent;
    /// <summary>The intro camera; the second intro camera (its animator zooms, trigger "Changetomax"); the race camera's own camera.</summary>
    public Camera? Camera1, Camera2, Camera3;
    /// <summary>The race camera's rig and component.</summary>
    public GameObject? RaceCameraRig;
    public RaceCamera? RaceCameraComponent;
    public List<Transform> Path = new();
    public List<Vector3> PathPositions = new();
    /// <summary>Parents of the three shot paths (their children are the nodes).</summary>
    public List<Transform> Pathsets = new();
    /// <summary>0 or more while a path runs; −1 otherwise.</summary>
    public int Pathcount = -1;
    public GameObject? Lookobj;
    public GameObject? Blackscreen, Skipbtn, Racepanelobj, Wreckedtextobj;
    public GameObject? Playerobj;
    public int Initialmask = Layers.Everything, Playermask = Layers.Everything;
    public float Movespeed = 1f;
    public GameObject? snow, rain;
    /// <summary>The race-camera effects may run (set when the player is released).</summary>
    public bool CheckCamera;
    /// <summary>Length of one shot, seconds.</summary>
    public float Animationtime = 1.5f;
    public float Initialcamerafieldofview = 60f;
    public Canvas? Introcanvas;
    public Image? Themenameimg;
    public GameObject? Num3, Num2, Num1;
    public List<GameObject> AllHelps = new();
    public Vector3 Initialangels, Initialpos;
    public float Themshowtimervalue = 5f;
    public float AnimtimeTut = 0.1f;
    public int HelpCount, Hlpnum;
    public GameObject? objj;
    public float Targetfieldofviewvalue = 60f;

    /// <summary>The highest field of view the race camera accepts; anything wider is an error in the scene.</summary>
    public const float MaxFieldOfView = 170f;

    public override void Awake()
    {
        Obj = this;
        CheckCamera = false;
        Pathcount = -1;
        if (RaceCameraRig)
        {
            var rig = RaceCameraRig!.transform;
            rig.position = Vector3.Zero;
            var e = rig.eulerAngles;
            rig.eulerAngles = new Vector3(0f, e.Y, e.Z);
        }
        if (Camera1 != null)
        {
            Camera1.cullingMask = Initialmask;
            Camera1.farClipPlane = 1500f;
        }
        if (Camera3 != null)
        {
            Initialangels = Camera3.transform.localEulerAngles;
            Initialpos = Camera3.transform.localPosition;
        }
        Hide(Racepanelobj); Hide(Num3); Hide(Num2); Hide(Num1);
        if (Themenameimg) Themenameimg!.gameObject.SetActive(false);
        var anim = Camera2 != null ? Camera2.GetComponent<Animator>() : null;
        if (anim != null) anim.speed = (Animationtime % 5f) * 0.1f + 1f;
        if (RaceCameraComponent == null && RaceCameraRig) RaceCameraComponent = RaceCameraRig!.GetComponent<RaceCamera>();
        if (RaceCameraComponent != null && RaceCameraComponent.introFinished) Invoke(nameof(Skipintro), 1f);
    }

    public override void Start()
    {
        World.GetSystem<IntroCamSteering>();
        // The music comes in at the intro's go signal rather than with the race.
        if (Audiomanager.Obj is { } pool) pool.startTrackWithRace = false;
        Showthemenow();
    }

    public override void OnDestroy() { if (_obj == this) _obj = null; }

    // ------------------------------------------------------------------ the fly-through

    public void Showthemenow()
    {
        if (Cameraparent == null) return;
        Tween.Stop(Cameraparent.gameObject);
        if (Camera3 != null)
        {
            Initialcamerafieldofview = Camera3.fieldOfView;
            SetFov(Camera3, 1000f);
        }
        Show(Camera1, true); Show(Camera2, false); Show(Camera3, false);
        // The level's own theme paths; one is flown, at its own duration.
        if (Themeintroset.Obj is { Themepaths.Count: > 0 } theme)
        {
            int pick = Rng.Range(0, theme.Themepaths.Count);
            if (pick < theme.Themeintrotimervalues.Count) Themshowtimervalue = theme.Themeintrotimervalues[pick];
            StartPath(theme.Themepaths[pick], Themshowtimervalue, Ease.Linear);
            var first = Path.Count > 0 ? Path[0].eulerAngles : Vector3.Zero;
            Cameraparent.rotation = Quat.Euler(first.X, first.Y, Cameraparent.eulerAngles.Z);
        }
        Invoke(nameof(ShowIntrotype), Themshowtimervalue);
        if (Themenameimg) Themenameimg!.gameObject.SetActive(true);
    }

    // ------------------------------------------------------------------ the shots and the countdown

    public void ShowIntrotype()
    {
        float t = Animationtime;
        if (Camera1 != null)
        {
            Camera1.farClipPlane = 500f;
            Camera1.cullingMask = Playermask;
        }
        if (Camera3 != null) SetFov(Camera3, Initialcamerafieldofview);
        if (Cameraparent != null) Cameraparent.rotation = Quaternion.Identity;
        var car = Player();
        if (RaceCameraRig && car)
        {
            var c = car!.transform;
            var rig = RaceCameraRig!.transform;
            rig.eulerAngles = new Vector3(0f, c.eulerAngles.Y, 0f);
            var flatForward = Vector3.Normalize(new Vector3(c.forward.X, 0f, c.forward.Z) + new Vector3(0f, 0f, 1e-6f));
            rig.position = c.position - flatForward * 5f + Vec.Up * 1.75f;
        }
        Hide(Blackscreen);
        Show(Camera2, true);
        Currentintrotype = Introtype.Type4;

        Invoke(nameof(ShowNumber3now), AnimtimeTut);
        Invoke(nameof(ShowNumber2now), t);
        Invoke(nameof(ShowNumber1now), 2f * t);
        Invoke(nameof(HideIntrocanvas), 3f * t);

        Intro4Camlook1();
        Invoke(nameof(Intro4Camlook2), t);
        Invoke(nameof(Intro4Camlook3), 2f * t);
        Invoke(nameof(ShowPlayercameranowwithoutblur), 3f * t);
        Invoke(nameof(StartRacenow), 3f * t);
        Invoke(nameof(MakePlayerFree), 3f * t);
        Freeze(car, true);
    }

    public void Intro4Camlook1() => Shot(0, pitchFromRoll: false);
    public void Intro4Camlook2() => Shot(1, pitchFromRoll: true);
    public void Intro4Camlook3() => Shot(2, pitchFromRoll: false);

    void Shot(int set, bool pitchFromRoll)
    {
        if (Cameraparent == null || set >= Pathsets.Count) return;
        StartPath(Pathsets[set], Animationtime, Ease.OutSine);
        var first = Path.Count > 0 ? Path[0].eulerAngles : Vector3.Zero;
        Cameraparent.rotation = Quat.Euler(pitchFromRoll ? first.Z : 0f, first.Y, Cameraparent.eulerAngles.Z);
        Targetfieldofviewvalue = 60f;
        SetFov(Camera1, 60f);
        SetFov(Camera2, 60f);
        // The intro cameras take the shot's roll; the race camera places itself once it shows.
        if (Camera1 != null)
        {
            var e = Camera1.transform.eulerAngles;
            var angles = new Vector3(e.X, e.Y, first.Z);
            Camera1.transform.eulerAngles = angles;
            if (Camera2 != null) Camera2.transform.eulerAngles = angles;
        }
        Camera1?.GetComponent<Animator>()?.SetTrigger("Changetomax");
        Camera2?.GetComponent<Animator>()?.SetTrigger("Changetomax");
    }

    public void ShowNumber3now()
    {
        Show(Skipbtn); Show(Num3); Hide(Num2); Hide(Num1);
        Beep(19);
    }

    public void ShowNumber2now()
    {
        Hide(Num3); Show(Num2); Hide(Num1);
        Beep(20);
    }

    public void ShowNumber1now()
    {
        Beep(21);
        Hide(Num3); Hide(Num2); Show(Num1);
    }

    public void HideIntrocanvas()
    {
        if (Introcanvas != null) Introcanvas.gameObject.SetActive(false);
        if (Themenameimg) Themenameimg!.gameObject.SetActive(false);
        RaceSoundManager.instance?.PlayStartRaceSound();
        RaceUI.PlayRaceSound(22);
        StartTrack();
    }

    /// <summary>The level's music and ambience loop: the intro starts it at its go signal.</summary>
    static void StartTrack()
    {
        var pool = Audiomanager.Obj;
        if (pool != null) pool.Playonetrackloop();
        else RaceSoundManager.instance?.StartMusic();
    }

    void Beep(int pooled)
    {
        RaceSoundManager.instance?.PlayCountdownSound();
        RaceUI.PlayRaceSound(pooled);
    }

    // ------------------------------------------------------------------ the hand-over

    public void ShowPlayercameranowwithoutblur()
    {
        Pathcount = -1;
        Show(Camera3, true);
        Show(Camera1, false);
        Show(Camera2, false);
        Show(Racepanelobj);
        Hide(Skipbtn);
        Hide(Blackscreen);
    }

    public void StartRacenow()
    {
        if (Cameraparent != null && Tween.IsTweening(Cameraparent.gameObject)) Tween.Stop(Cameraparent.gameObject);
        RaceManager.instance?.StartRace();
        if (RaceCameraComponent != null) RaceCameraComponent.introFinished = true;
    }

    public void MakePlayerFree()
    {
        Freeze(Player(), false);
        CheckCamera = true;
    }

    public void StrtRaceDelay() => StartRacenow();

    /// <summary>Straight to the race: the race camera at once, the race and the car 1 s later.</summary>
    public void Skipintro()
    {
        CancelInvoke();
        ShowPlayercameranowwithoutblur();
        Freeze(Player(), true);
        if (Introcanvas != null) Introcanvas.gameObject.SetActive(false);
        if (Themenameimg) Themenameimg!.gameObject.SetActive(false);
        // Skipped or not, the race starts with its start sound and music.
        RaceSoundManager.instance?.PlayStartRaceSound();
        StartTrack();
        Invoke(nameof(MakePlayerFree), 1f);
        Invoke(nameof(StrtRaceDelay), 1f);
    }

    public void Setcameraresetpos()
    {
        Skipintro();
        if (Cameraparent != null) Cameraparent.localPosition = Vector3.Zero;
    }

    /// <summary>The help trigger's hook; nothing to do.</summary>
    public void HelpFun() { }

    public void UpdateValXP(int val)
    {
        if (RaceCameraComponent != null) RaceCameraComponent.maxFOV = Math.Clamp(val, 1, (int)MaxFieldOfView);
    }

    public void tweenOnUpdateCallBack(int val)
    {
        SetFov(Camera1, val);
        SetFov(Camera2, val);
    }

    // ------------------------------------------------------------------ help pages

    public void SubHelp()
    {
        if (HelpCount < 0 || HelpCount >= AllHelps.Count || !AllHelps[HelpCount]) return;
        var page = AllHelps[HelpCount].transform;
        if (page.childCount == 0) return;
        var subs = page.GetChild(0);
        if (Hlpnum < subs.childCount)
        {
            objj = subs.GetChild(Hlpnum).gameObject;
            var p = objj.transform.localPosition;
            Tween.MoveTo(objj, p with { X = -1000f }, 0.3f).SetLocal().SetEase(Ease.Linear).SetIgnoreTimeScale();
        }
        Highlights(page, Hlpnum, false);
        Hlpnum++;
        if (Hlpnum >= 4)
        {
            Time.timeScale = 1f;
            if (RaceCameraComponent != null) RaceCameraComponent.maxFOV = 60f;
            return;
        }
        if (Hlpnum < subs.childCount)
        {
            var next = subs.GetChild(Hlpnum).gameObject;
            next.SetActive(true);
            var p = next.transform.localPosition;
            Tween.MoveFrom(next, p with { X = 2000f }, 0.3f).SetLocal().SetEase(Ease.OutBack).SetIgnoreTimeScale();
        }
        Highlights(page, Hlpnum, true);
        MenuSounds.Play(0);
    }

    static void Highlights(Transform page, int sub, bool on)
    {
        int[] children = sub switch { 1 => new[] { 1, 2 }, 2 => new[] { 3 }, 3 => new[] { 4 }, _ => Array.Empty<int>() };
        foreach (int c in children) if (c < page.childCount) page.GetChild(c).gameObject.SetActive(on);
    }

    // ------------------------------------------------------------------ every frame

    public override void LateUpdate()
    {
        if (!Playerobj && CarController.MainCar != null) Playerobj = CarController.MainCar.gameObject;
        if (Pathcount >= 0 && Camera3 != null && Camera1 != null) Camera3.fieldOfView = Camera1.fieldOfView;
        // The shots keep the car in the middle of the picture while the rig glides past it.
        if (Pathcount >= 0 && Currentintrotype == Introtype.Type4 && Cameraparent != null && (Lookobj ? Lookobj : Playerobj) is { } look && look)
        {
            var to = look.transform.position + Vec.Up * 0.8f - Cameraparent.position;
            if (to.LengthSquared() > 0.01f) Cameraparent.rotation = Quat.LookRotation(to);
        }
    }

    // ------------------------------------------------------------------ helpers

    void StartPath(Transform set, float time, Ease ease)
    {
        Tween.Stop(Cameraparent!.gameObject);
        Path.Clear();
        PathPositions.Clear();
        foreach (var node in set.Children) { Path.Add(node); PathPositions.Add(node.position); }
        Pathcount = 0;
        if (PathPositions.Count == 0) return;
        Cameraparent.position = PathPositions[0];
        if (PathPositions.Count > 1) Tween.MovePath(Cameraparent.gameObject, PathPositions, MathF.Max(0.01f, time)).SetEase(ease);
    }

    GameObject? Player()
    {
        if (Playerobj) return Playerobj;
        var rm = RaceManager.instance;
        if (rm != null && rm.player) return Playerobj = rm.player;
        return CarController.MainCar != null ? Playerobj = CarController.MainCar.gameObject : null;
    }

    static void Freeze(GameObject? car, bool frozen)
    {
        var rb = car ? car!.GetComponent<Rigidbody>() : null;
        if (rb != null) rb.isKinematic = frozen;
    }

    /// <summary>A field of view within what a camera can show (a scene's 1000 hides a camera it should not draw with).</summary>
    static void SetFov(Camera? cam, float fov)
    {
        if (cam == null) return;
        cam.fieldOfView = Math.Clamp(fov, 1f, MaxFieldOfView);
    }

    static void Show(Camera? cam, bool on) { if (cam != null) cam.enabled = on; }
    static void Show(GameObject? go) { if (go) go!.SetActive(true); }
    static void Hide(GameObject? go) { if (go) go!.SetActive(false); }

    public static void ResetStatics() => _obj = null;
}

/// <summary>A help panel that shows the description of the race type being raced.</summary>
public class HelpPageHandler : Behaviour
{
    public List<GameObject> Desc = new();

    public override void OnEnable()
    {
        foreach (var d in Desc) if (d) d.SetActive(false);
        int pick = RaceManager.instance?._raceType switch
        {
            RaceManager.RaceType.Circuit => 0,
            RaceManager.RaceType.LapKnockout => 1,
            RaceManager.RaceType.Checkpoints => 2,
            _ => -1,
        };
        if (pick >= 0 && pick < Desc.Count && Desc[pick]) Desc[pick].SetActive(true);
    }
}
