using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The career menu "HR_Menu": its list of full-screen pages (by page id), the coin labels, the first-start
/// name entry, the profile card, the settings page and the not-enough-coins popup. The garage, mode,
/// challenge, tournament and level pages live in the same list and call back in here.
/// </summary>
public class HR_MenuHandler : Behaviour
{
    public const string SceneName = "HR_Menu";
    /// <summary>Fewest characters a player name may have, and the most the entry field keeps.</summary>
    public const int NameMin = 4, NameLimit = 16;

    static HR_MenuHandler? _instance;
    /// <summary>The scene's handler; the first to wake keeps it until its scene goes.</summary>
    public static HR_MenuHandler? instance { get => _instance ? _instance : null; set => _instance = value; }

    /// <summary>The pages by id; a slot another screen has not filled yet holds an empty stand-in.</summary>
    public List<PageAnimHandler?> mlist_UIObjs = new();
    public List<Text?> Text_TotalCoins = new();
    public GameObject? _gNoCoinsPopup, _gMenuEnvi, _gUpgradeEnvi, _gUserNameObj;
    public InputField? _inputfield;
    public Text? Text_UserName, Text_UserStatus, Text_UserTitle;
    public List<GameObject?> mlist_QualityBtns = new();
    public GameObject? _gQualityTick;
    public List<GameObject?> mlist_AudioBtns = new();
    public GameObject? _gAudioTick, _gNoAudio;
    public GameObject? _gBtnTilt, _gBtnArrows;
    public GameObject? _gNotifiOn, _gNotifiOff;
    public int _iPackID;
    public bool _isAtRemoveAudio;

    /// <summary>The page shown last (−1 before the first).</summary>
    public int CurrentPage = -1;

    public override void Awake()
    {
        if (instance is null) instance = this;
        AudioController.IsMusicRemoved = () => instance is { _isAtRemoveAudio: true };
        if (_inputfield) _inputfield!.characterLimit = NameLimit;
    }

    public override void Start()
    {
        Invoke(nameof(PlayMenuBG), 1.2f);
        UpdateCoins();
        if (StaticVariables._iUserDetailsDone != 1)
        {
            if (_gUserNameObj) _gUserNameObj!.SetActive(true);
            _inputfield?.ActivateInputField();
            return;
        }
        if (_gUserNameObj) _gUserNameObj!.SetActive(false);
        ShowUIPage(StaticVariables._iEnablePageID);
    }

    /// <summary>
    /// The back key: the popup closes first; the packs page returns to its page; any other page goes to the
    /// main page, and the main page back to the ramp menu. While the name is asked for it does nothing.
    /// </summary>
    public override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (_gNoCoinsPopup && _gNoCoinsPopup!.activeSelf) { Call_NoCoins(false); return; }
        if (_gUserNameObj && _gUserNameObj!.activeSelf) return;
        switch (CurrentPage)
        {
            case 3: OnBtnClick("Btn_PacksClose"); break;
            case 0: BackToRampMenu(); break;
            case > 0: OnBtnClick("Btn_Menu"); break;
        }
    }

    public void PlayMenuBG() => AudioController._instance?.Play_Audio(0);

    public void PlayTrasitionSound()
    {
        var s = AudioController._instance?.m_TransitionSound;
        if (s != null) { s.mute = SoundManager.IsMute; s.Play(); }
    }

    public void ShowUIPage(int id)
    {
        if (id < 0 || id >= mlist_UIObjs.Count) { Log.Warning($"Career page {id} does not exist"); return; }
        Invoke(nameof(PlayTrasitionSound), 0.25f);
        foreach (var p in mlist_UIObjs) if (p) p!.gameObject.SetActive(false);
        var page = mlist_UIObjs[id];
        if (page) { page!.gameObject.SetActive(true); page.Call_TweenIn(); }
        CurrentPage = id;

        if (id == 1)
        {
            SetActive(_gMenuEnvi, false);
            SetActive(_gUpgradeEnvi, true);
            if (ManualObjectRotation.Instance is { } turntable) turntable.canRotate = true;
        }
        else if (id != 2)
        {
            SetActive(_gMenuEnvi, id == 0);
            SetActive(_gUpgradeEnvi, false);
            if (id == 0) FillProfileCard();
        }
        if (id == 2) RefreshSettings();
        UpdateCoins();
    }

    public void OnBtnClick(string name)
    {
        switch (name)
        {
            case "Btn_Menu": _iPackID = 0; ShowUIPage(0); break;
            case "Btn_Cars":
            case "Btn_Start": _iPackID = 1; ShowUIPage(1); break;
            case "Btn_Settings": _iPackID = 2; ShowUIPage(2); break;
            case "Btn_Packs": ShowUIPage(3); StaticVariables._ipageid = 3; break;
            case "Btn_PacksClose": ShowUIPage(_iPackID); break;
            case "Btn_Profile": ShowUIPage(4); break;
            case "Btn_ModeSel": _iPackID = 6; ShowUIPage(6); StaticVariables._ipageid = 6; break;
            case "Btn_Career": StaticVariables._iSelectedMode = 1; _iPackID = 7; ShowUIPage(7); break;
            case "Btn_Quickrace": StaticVariables._iSelectedMode = 2; break;
            case "Btn_Challenges":
                _iPackID = 8; StaticVariables._iSelectedMode = 3; ShowUIPage(8);
                ChallengesOpened?.Invoke();
                break;
            case "Btn_Tournament": _iPackID = 9; StaticVariables._iSelectedMode = 4; ShowUIPage(9); break;
            case "Btn_Enter": EnterName(); break;
        }
    }

    /// <summary>Called after the challenge list opens, so it can unlock its buttons (set by the challenge page).</summary>
    [NotCopied] public Action? ChallengesOpened;

    void EnterName()
    {
        var typed = _inputfield ? _inputfield!.text : "";
        if (typed.Length < NameMin) { Log.Info("---- Please Enter Min 4 Characters"); return; }
        // The field keeps printable text within the limit already; a name set another way is held to the same.
        var name = new string(typed.Where(c => !char.IsControl(c)).Take(NameLimit).ToArray());
        StaticVariables._sUserName = name;
        SetActive(_gUserNameObj, false);
        StaticVariables._iUserDetailsDone = 1;
        ShowUIPage(StaticVariables._iEnablePageID);
    }

    void FillProfileCard()
    {
        if (Text_UserName) Text_UserName!.text = " " + StaticVariables._sUserName;
        if (Text_UserStatus) Text_UserStatus!.text = " " + StaticVariables._iUserLevel.ToString(CultureInfo.InvariantCulture);
        if (Text_UserTitle) Text_UserTitle!.text = "Begginer";
    }

    public void UpdateCoins()
    {
        var coins = StaticVariables._iTotalCoins.ToString(CultureInfo.InvariantCulture);
        foreach (var t in Text_TotalCoins) if (t) t!.text = coins;
    }

    public void Call_NoCoins(bool show)
    {
        if (!_gNoCoinsPopup) return;
        _gNoCoinsPopup!.SetActive(show);
        if (!show) return;
        Tween.Stop(_gNoCoinsPopup);
        Tween.ScaleFrom(_gNoCoinsPopup, System.Numerics.Vector3.Zero, 0.25f).SetLocal().SetEase(Ease.InOutQuart).SetIgnoreTimeScale();
    }

    // ---------- settings ----------

    void RefreshSettings()
    {
        switch (StaticVariables._iControlsType)
        {
            case 0: SetTick(_gBtnArrows, true); SetTick(_gBtnTilt, false); break;
            case 1: SetTick(_gBtnArrows, false); SetTick(_gBtnTilt, true); break;
        }
        // The graphics setting keeps an out-of-range stored value readable (as automatic).
        MoveTick(_gQualityTick, At(mlist_QualityBtns, GraphicsQuality.Stored), true);
        ShowNotifications(StaticVariables._iPushNotifications);
    }

    /// <summary>true: arrow buttons (stored 0); false: tilt (stored 1).</summary>
    public void SetControlls(bool arrows)
    {
        SetTick(_gBtnArrows, arrows);
        SetTick(_gBtnTilt, !arrows);
        StaticVariables._iControlsType = arrows ? 0 : 1;
    }

    /// <summary>Moves the tick and stores the level through the game's graphics setting, which applies it.</summary>
    public void SetQuality(int level)
    {
        if (level is < GraphicsQuality.Low or > GraphicsQuality.Auto) { Log.Info($"Quality {level} is not 0 to 3"); return; }
        MoveTick(_gQualityTick, At(mlist_QualityBtns, level), true);
        GraphicsQuality.Set(level);
    }

    public void SetPushNotifications()
    {
        int v = StaticVariables._iPushNotifications == 0 ? 1 : 0;
        StaticVariables._iPushNotifications = v;
        ShowNotifications(v);
    }

    void ShowNotifications(int v)
    {
        if (v == 0) { SetActive(_gNotifiOff, true); SetActive(_gNotifiOn, false); }
        else if (v == 1) { SetActive(_gNotifiOff, false); SetActive(_gNotifiOn, true); }
    }

    public void SetAudio(int track)
    {
        _isAtRemoveAudio = false;
        MoveTick(_gAudioTick, At(mlist_AudioBtns, track), false);
        if (AudioController._instance is not { } music) return;
        music.SetAudio(track);
        if (music.m_AudioSource is { } src && src.clip != null && !src.isPlaying) src.Play();
    }

    public void RemoveAudio()
    {
        _isAtRemoveAudio = true;
        MoveTick(_gAudioTick, _gNoAudio, false);
        if (AudioController._instance?.m_AudioSource is { } src) { src.Stop(); src.clip = null; }
    }

    // ---------- helpers ----------

    static GameObject? At(List<GameObject?> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    /// <summary>Puts a tick under a button at its local origin (and scale 1 when asked).</summary>
    internal static void MoveTick(GameObject? tick, GameObject? button, bool unitScale)
    {
        if (!tick || !button) return;
        tick!.transform.SetParent(button!.transform, false);
        tick.transform.localPosition = System.Numerics.Vector3.Zero;
        if (unitScale) tick.transform.localScale = System.Numerics.Vector3.One;
    }

    /// <summary>The first child of a control-scheme button is its tick.</summary>
    static void SetTick(GameObject? button, bool on)
    {
        if (!button || button!.transform.childCount == 0) return;
        button.transform.GetChild(0).gameObject.SetActive(on);
    }

    static void SetActive(GameObject? go, bool on) { if (go) go!.SetActive(on); }

    public override void OnDestroy()
    {
        if (_instance == this) { _instance = null; AudioController.IsMusicRemoved = null; }
    }

    public static void ResetStatics() { _instance = null; }

    /// <summary>From the ramp menu into the career, through the loading scene.</summary>
    public static void EnterCareer() => LoadThroughLoading(SceneName);

    /// <summary>From the career back to the ramp menu, through the loading scene.</summary>
    public static void BackToRampMenu() => LoadThroughLoading(GameDataHandler.MenuScene);

    static void LoadThroughLoading(string scene)
    {
        StaticVariables._sSceneToLoad = scene;
        SceneManager.LoadScene("LoadingScene");
    }
}

/// <summary>Fills the name and status of the career profile page.</summary>
public class AchievementHandler : Behaviour
{
    static AchievementHandler? _instance;
    public static AchievementHandler? instance { get => _instance ? _instance : null; set => _instance = value; }

    public Text? Text_UserName, Text_UserStatus;

    public override void Awake() { if (instance is null) instance = this; }

    public override void OnEnable()
    {
        if (Text_UserName) Text_UserName!.text = StaticVariables._sUserName ?? "";
        if (Text_UserStatus) Text_UserStatus!.text = "Exper Driver";
    }

    /// <summary>Bound to the achievements button; there is nothing to check yet.</summary>
    public void Check_Ach() { }

    public override void OnDestroy() { if (_instance == this) _instance = null; }
    public static void ResetStatics() { _instance = null; }
}

/// <summary>A music chooser: a tick on the chosen track's button, and that track on the menu music player.</summary>
public class AudioSelManager : Behaviour
{
    public List<GameObject?> mlist_AudioBtns = new();
    public GameObject? _gTickMark;

    public void SetAudio(int track)
    {
        var button = track >= 0 && track < mlist_AudioBtns.Count ? mlist_AudioBtns[track] : null;
        HR_MenuHandler.MoveTick(_gTickMark, button, false);
        AudioController._instance?.SetAudio(track);
    }
}

/// <summary>Only registers itself as the scene's leaderboard.</summary>
public class LeaderBoardHandler : Behaviour
{
    static LeaderBoardHandler? _instance;
    public static LeaderBoardHandler? instance { get => _instance ? _instance : null; set => _instance = value; }

    public override void Awake() { if (instance is null) instance = this; }
    public override void OnDestroy() { if (_instance == this) _instance = null; }
    public static void ResetStatics() { _instance = null; }
}
