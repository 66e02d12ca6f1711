using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The career result screen: how the coin reward is made up, the race result, the experience of the race
/// in four categories (win, drift, bravery, speed) counting up, the experience bar, the level-up, and the
/// way back to the career menu through the loading scene. Each page comes in and goes out with its animator.
/// </summary>
public class LC_Handler : Behaviour
{
    public const string CareerMenuScene = "HR_Menu";
    public const string LoadingSceneName = "LoadingScene";
    public const int PoliceChaseMode = 4, TargetChaseMode = 5;

    // Experience per player level (entry L − 1 for level L). One more level than there are targets: the last is the top level.
    [StaticCache] public static int[] _iWinXPValues = { 150, 200, 500, 1000, 1500, 2000, 2700, 3500, 4500, 5400, 6000, 7000, 7000 };
    [StaticCache] public static int[] _iBraveryXPValues = { 15, 20, 35, 55, 70, 90, 105, 123, 140, 145, 150, 150, 150 };
    [StaticCache] public static int[] _iDriftXPValues = { 25, 30, 50, 75, 100, 125, 150, 175, 200, 200, 200, 200, 200 };
    [StaticCache] public static int[] _iSpeedXPValues = { 30, 35, 60, 90, 120, 145, 180, 200, 230, 230, 230, 230, 230 };

    /// <summary>The first one that woke or was enabled; cleared when it goes, so the next visit registers again.</summary>
    public static LC_Handler? _instance;

    public PageAnimHandler? _gPerformanceResults, _gRaceResults, _gXPDetails, _gLevelUpObj, _gLevelUnlockedObj;
    public PageAnimHandler? _gPoliceChaseLF, _gLFObj;
    public GameObject? _gStarObj, _gEscapedObj;
    public Text?[] Text_WinXP = Array.Empty<Text?>(), Text_BraveryXP = Array.Empty<Text?>(), Text_DriftXP = Array.Empty<Text?>(), Text_SpeedXP = Array.Empty<Text?>();
    public Text? Text_DriftCP, Text_BraveryCP, Text_SpeedCP, Text_LevelWinCP, Text_TotalCP;
    public Text? Text_PlayerRank;
    public Text?[] Text_UserLvl = Array.Empty<Text?>(), Text_TotalCoins = Array.Empty<Text?>();
    public Image? im_XPFillBar;

    public int _driftCP, _braveryCP, _speedCP, _levelWinCP;
    public int _iLevelWinReward;
    public int _iWinXP = 300, _iDriftVal, _iBraveryVal, _iSpeedVal;
    public int _iPerformanceXP;
    public int _iUserLevel;
    public int PlayerPos = 1;
    public int _iExtraXP;
    public float _fFillVal;
    public bool canShowLevelUp;
    public bool mb_ShowRaceDetails;

    /// <summary>The highest player level: one past the last target, where the experience tables end.</summary>
    public static int TopLevel => Math.Min(StaticVariables._iTargetXPValues.Length + 1, _iWinXPValues.Length);

    public override void Awake() { if (_instance == null) _instance = this; }

    public override void OnEnable()
    {
        if (_instance == null) _instance = this;
        mb_ShowRaceDetails = StaticVariables._iLevelMode is not (PoliceChaseMode or TargetChaseMode);
        if (StaticVariables._bLevelcomplete) WinSequence();
        else if (StaticVariables._iLevelMode == PoliceChaseMode) Show(_gPoliceChaseLF);
        else Show(_gLFObj);
        if (Text_PlayerRank) Text_PlayerRank!.text = StaticVariables._iPlayerRank.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDestroy() { if (ReferenceEquals(_instance, this)) _instance = null; }

    public override void Update()
    {
        // Paying a result again is for trying the screen out, never for a player's keyboard.
        if (DeveloperKeys.Enabled && Input.GetKeyDown(Key.L)) WinSequence();
    }

    /// <summary>Pays the race and works out its experience, then opens the performance page.</summary>
    public void WinSequence()
    {
        bool chase = StaticVariables._iLevelMode == PoliceChaseMode;
        if (Text_BraveryCP && Text_BraveryCP!.transform.parent is { } row) row.gameObject.SetActive(!chase);
        if (_gStarObj) _gStarObj!.SetActive(!chase);
        if (_gEscapedObj) _gEscapedObj!.SetActive(chase);

        _iUserLevel = StaticVariables._iUserLevel;
        Show(_gPerformanceResults);

        if (PlayerPos == 1) _iLevelWinReward = FirstPlaceReward(GameDataHandler.Selected_level);
        StaticVariables._iTotalCoins = SaturatedAdd(StaticVariables._iTotalCoins, _iLevelWinReward);

        _driftCP = StaticVariables._iDriftCount * 100;
        _braveryCP = StaticVariables._iBraveryCount * 50;
        _speedCP = StaticVariables._iSpeedCount * 50;
        _levelWinCP = _iLevelWinReward - _driftCP - _braveryCP - _speedCP;
        SetText(Text_DriftCP, _driftCP);
        SetText(Text_BraveryCP, _braveryCP);
        SetText(Text_SpeedCP, _speedCP);
        SetText(Text_LevelWinCP, _levelWinCP);
        SetText(Text_TotalCP, _iLevelWinReward);

        int i = TableIndex(_iUserLevel);
        _iWinXP = _iWinXPValues[i];
        _iDriftVal = _iDriftXPValues[i] * StaticVariables._iDriftCount;
        _iBraveryVal = _iBraveryXPValues[i] * StaticVariables._iBraveryCount;
        _iSpeedVal = _iSpeedXPValues[i] * StaticVariables._iSpeedCount;
    }

    /// <summary>The first-place coins of a career level, or 0 (logged) when the table has no entry for it.</summary>
    public static int FirstPlaceReward(int level)
    {
        var table = Rewards._instance;
        if (table == null) { Log.Warning("Levelcomplete: no reward table in the scene; the race pays nothing"); return 0; }
        var list = table.mlist_FirstPosCP;
        if (level < 1 || level > list.Count) { Log.Warning($"Levelcomplete: no first-place reward for level {level}; the race pays nothing"); return 0; }
        return list[level - 1];
    }

    public void OnBtnClick(string _str)
    {
        switch (_str)
        {
            case "Btn_CallRaseDetails":
                Hide(_gPerformanceResults);
                if (mb_ShowRaceDetails) Show(_gRaceResults);
                else OnBtnClick("Btn_CallXPDetails");
                break;
            case "Btn_CallXPDetails":
                if (StaticVariables._bLevelcomplete)
                {
                    Hide(_gRaceResults);
                    Show(_gXPDetails);
                    Check_XP();
                }
                else OnBtnClick("Btn_LevelUnlock");
                break;
            case "Btn_CheckAfterXP":
                if (canShowLevelUp) { Hide(_gXPDetails); Show(_gLevelUpObj); }
                else OnBtnClick("Btn_LevelUnlock");
                break;
            case "Btn_ShowLevelNum":
                Hide(_gLevelUpObj);
                Show(_gLevelUnlockedObj);
                break;
            case "Btn_LevelUnlock":
                StaticVariables._sSceneToLoad = CareerMenuScene;
                SceneManager.LoadScene(LoadingSceneName);
                StaticVariables._iDriftCount = 0;
                StaticVariables._iSpeedCount = 0;
                StaticVariables._iBraveryCount = 0;
                break;
        }
    }

    /// <summary>Adds the race's experience, raises the level when its target is reached and fills the bar.</summary>
    public void Check_XP()
    {
        Invoke(nameof(UpdateValues), 0.5f);
        _iPerformanceXP = _iWinXP + _iBraveryVal + _iDriftVal + _iSpeedVal;
        int total = SaturatedAdd(StaticVariables._iTotalXPVal, _iPerformanceXP);
        StaticVariables._iTotalXPVal = total;

        int level = Math.Max(1, _iUserLevel);
        int shown;
        if (level >= TopLevel)
        {
            // The top level has no target to reach: its experience is kept, and the bar stays full.
            canShowLevelUp = false;
            shown = total;
        }
        else
        {
            int target = StaticVariables._iTargetXPValues[level - 1];
            if (total < target) { canShowLevelUp = false; shown = total; }
            else
            {
                _iExtraXP = total - target;
                StaticVariables._iUserLevel = level + 1;
                canShowLevelUp = true;
                StaticVariables._iTotalXPVal = 0;
                shown = _iExtraXP;
            }
        }

        int now = StaticVariables._iUserLevel;
        _fFillVal = now >= TopLevel ? 1f : (float)shown / StaticVariables._iTargetXPValues[Math.Max(1, now) - 1];
        foreach (var t in Text_UserLvl) if (t) t!.text = now.ToString(CultureInfo.InvariantCulture);
        if (im_XPFillBar)
            Tween.Value(im_XPFillBar!.gameObject, 0f, _fFillVal, 0.5f, FillImage).SetDelay(0.75f).SetEase(Ease.OutExpo);
        foreach (var t in Text_TotalCoins) if (t) t!.text = StaticVariables._iTotalCoins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Counts the four figures up from 0.</summary>
    public void UpdateValues()
    {
        CountUp(Text_WinXP, _iWinXP, UpdateWinXP);
        CountUp(Text_DriftXP, _iDriftVal, UpdateDriftXP);
        CountUp(Text_BraveryXP, _iBraveryVal, UpdateBraveryXP);
        CountUp(Text_SpeedXP, _iSpeedVal, UpdateSpeedXP);
    }

    static void CountUp(Text?[] texts, int value, Action<int> update)
    {
        foreach (var t in texts)
            if (t) Tween.Value(t!.gameObject, 0f, value, 0.5f, v => update((int)MathF.Round(v))).SetEase(Ease.OutExpo);
    }

    public void UpdateWinXP(int v) => SetAll(Text_WinXP, v);
    public void UpdateDriftXP(int v) => SetAll(Text_DriftXP, v);
    public void UpdateBraveryXP(int v) => SetAll(Text_BraveryXP, v);
    public void UpdateSpeedXP(int v) => SetAll(Text_SpeedXP, v);

    public void FillImage(float v) { if (im_XPFillBar) im_XPFillBar!.fillAmount = v; }

    // ---------- helpers ----------

    /// <summary>The table entry of a player level, held inside the tables whatever the profile says.</summary>
    static int TableIndex(int level) => Math.Clamp(level, 1, _iWinXPValues.Length) - 1;

    static int SaturatedAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    static void SetAll(Text?[] texts, int v)
    {
        var s = v.ToString(CultureInfo.InvariantCulture);
        foreach (var t in texts) if (t) t!.text = s;
    }

    static void SetText(Text? t, int v) { if (t) t!.text = v.ToString(CultureInfo.InvariantCulture); }

    static void Show(PageAnimHandler? page)
    {
        if (!page) return;
        page!.gameObject.SetActive(true);
        page.Call_TweenIn();
    }

    static void Hide(PageAnimHandler? page)
    {
        if (!page) return;
        page!.Call_TweenOut();
        page.gameObject.SetActive(false);
    }

    public static void ResetStatics() { _instance = null; }
}
