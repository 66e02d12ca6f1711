using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The level page of the ramp menu: the levels of the chosen mode, each with its lock, on a strip that
/// scrolls to where the player's progress is. An open level leads on to the garage.
/// </summary>
public class LevelSelection_Ramp : Behaviour
{
    static LevelSelection_Ramp? _mee;
    public static LevelSelection_Ramp? mee { get => _mee ? _mee : null; set => _mee = value; }

    public GameObject[] scaleXX = Array.Empty<GameObject>();
    public GameObject[] Move_LX = Array.Empty<GameObject>();
    public GameObject[] Move_RX = Array.Empty<GameObject>();
    public GameObject[] Move_DY = Array.Empty<GameObject>();
    /// <summary>How far <see cref="Move_DY"/> drops in from.</summary>
    public float moveValue = 1000f;
    /// <summary>Coin balance.</summary>
    public Text? CoinsTxt;
    /// <summary>The level lists of the three modes.</summary>
    public GameObject? ZephyrunPage, speedTrapPage, checkPointPage;
    /// <summary>The scrolling strip of level buttons.</summary>
    public Transform? MovObj;
    /// <summary>Local horizontal positions of the strip, indexed 0 to 6.</summary>
    public int[] LvlPos = new int[7];
    /// <summary>The page's heading, naming the mode.</summary>
    public Text? ModeTxt;

    public override void Awake() => mee = this;

    /// <summary>The open-level count key of a ramp mode, or null for no mode.</summary>
    public static string? CountKey(string mode) => LvlCompletePageHandler.UnlockKey(mode);

    /// <summary>The open-level count of the current mode, or null with no mode chosen.</summary>
    public static int? CurrentCount()
    {
        var key = CountKey(Prefs.GetString("SelectedMode", ""));
        return key is null ? null : Prefs.GetInt(key, 1);
    }

    /// <summary>Which <see cref="LvlPos"/> entry the strip scrolls to for a ramp level count.</summary>
    public static int StripIndex(int unlocked) => unlocked switch
    {
        >= 20 => 5,
        >= 17 => 4,
        >= 14 => 3,
        >= 11 => 2,
        >= 8 => 1,
        >= 5 => 0,
        _ => 6,
    };

    public void Open()
    {
        MenuSounds.Play(1);
        if (CoinsTxt) CoinsTxt!.text = Prefs.GetInt("GameCoins", 0).ToString(CultureInfo.InvariantCulture);

        int index = StripIndex(Prefs.GetInt("UnlockedLevels", 1));
        if (MovObj && index < LvlPos.Length)
        {
            Tween.Stop(MovObj!.gameObject);
            Tween.MoveX(MovObj.gameObject, LvlPos[index], 0.5f).SetLocal().SetEase(Ease.Linear).SetIgnoreTimeScale();
        }

        for (int i = 0; i < scaleXX.Length; i++) PageTweens.Grow(scaleXX[i], 0.2f * i);
        for (int i = 0; i < Move_LX.Length; i++) PageTweens.SlideFromX(Move_LX[i], -1000f, 0.2f, 0.5f + 0.2f * i);
        for (int i = 0; i < Move_RX.Length; i++) PageTweens.SlideFromX(Move_RX[i], 1000f, 0.2f, 0.5f + 0.2f * i);
        for (int i = 0; i < Move_DY.Length; i++) PageTweens.DropFromY(Move_DY[i], moveValue, 0.2f, 1f + 0.2f * i);

        BackFun.Remove(gameObject);
        BackFun.Push(gameObject);

        string mode = Prefs.GetString("SelectedMode", "");
        if (CountKey(mode) is null) return;
        SetActive(ZephyrunPage, mode == "Zephyrun");
        SetActive(speedTrapPage, mode == "SpeedTrap");
        SetActive(checkPointPage, mode == "Checkpoint");
        if (ModeTxt) ModeTxt!.text = ModeName(mode);
        // The buttons of a list already shown keep the locks of the last visit: show today's.
        foreach (var b in GetComponentsInChildren<LevelButton>()) b.ShowLock();
    }

    /// <summary>The mode as the player reads it.</summary>
    public static string ModeName(string mode) => mode switch
    {
        "Zephyrun" => "Zephyrun Race",
        "SpeedTrap" => "Speed Trap",
        "Checkpoint" => "Checkpoint",
        _ => mode,
    };

    public void Back()
    {
        MenuSounds.Play(1);
        var gdh = GameDataHandler.mee;
        SetActive(gdh?.ModePage, true);
        SetActive(gdh?.LSPage, false);
        BackFun.Remove(gameObject);
    }

    public void closeArj() => Back();

    /// <summary>A level button: an open level of the current mode goes on to the garage.</summary>
    public void OpenLevel(int Numm)
    {
        MenuSounds.Play(1);
        if (CurrentCount() is not { } count) return;
        if (count < Numm) { Log.Info($"Level {Numm} is locked ({count} open)"); return; }
        GameDataHandler.Selected_level = Numm;
        var gdh = GameDataHandler.mee;
        SetActive(gdh?.UpgradePage, true);
        SetActive(gdh?.LSPage, false);
        BackFun.Remove(gameObject);
        upgrade_skyvault.mee?.Open();
    }

    static void SetActive(GameObject? go, bool on) { if (go) go!.SetActive(on); }

    public override void OnDestroy() { if (_mee == this) _mee = null; }

    public static void ResetStatics() { _mee = null; }
}
