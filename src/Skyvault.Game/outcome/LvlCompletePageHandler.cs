using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The page of a won ramp race: it comes in, takes the player's car off the track, opens the next
/// level of the mode when the newest level was won, and has the race screen pay the coin reward.
/// </summary>
public class LvlCompletePageHandler : Behaviour
{
    static LvlCompletePageHandler? _instance;
    public static LvlCompletePageHandler? Instance { get => _instance ? _instance : null; set => _instance = value; }

    /// <summary>This win was on the newest open level of the mode (the reward pays the full level bonus).</summary>
    public static bool OpenedNextLevel;

    public GameObject[] scaleXX = Array.Empty<GameObject>(), Move_LX = Array.Empty<GameObject>(), Move_RX = Array.Empty<GameObject>(), Move_DY = Array.Empty<GameObject>();
    public float moveValue = 1000f;
    public GameObject? RankDetails, Title, PopUp;
    public int OffsetX = 640, OffsetY = 360;
    public GameObject? RestartBtn, NextBtn, WatchVideoBtn;
    public GameObject? lvlrewardpopup, lvltotalpopup;

    [NotCopied] bool _started;

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    /// <summary>The page's blocks come in.</summary>
    public void Open()
    {
        foreach (var block in new[] { lvlrewardpopup, lvltotalpopup })
        {
            if (!block) continue;
            var p = block!.transform.localPosition;
            Tween.Stop(block);
            Tween.MoveFrom(block, p with { X = 0f }, 0.6f).SetLocal().SetDelay(0.7f).SetEase(Ease.OutBounce).SetIgnoreTimeScale();
        }
        if (RankDetails)
        {
            RankDetails!.transform.localScale = System.Numerics.Vector3.One;
            PageTweens.PopIn(RankDetails, 0.4f, 0.5f, Ease.Spring);
        }
        float delay = 0.6f;
        foreach (var b in new[] { RestartBtn, NextBtn, WatchVideoBtn })
        {
            PageTweens.PopIn(b, 0.4f, delay, Ease.Spring);
            delay += 0.1f;
        }
    }

    public override void Start()
    {
        if (_started) return;
        _started = true;
        PageTweens.Entrance(scaleXX, Move_LX, Move_RX, Move_DY, -1000f, 3000f, moveValue);
        Invoke(nameof(RemovePlayerCar), 1f);
        UnlockNextLevel();
        RaceUI.instance?.UpdateTexts();
        bannerAd.instance?.showMediumBanner();
        AdManager.Instance?.ShowInterstitial();
    }

    /// <summary>
    /// Takes the player's car off the track behind the page. It is switched off rather than destroyed, so the
    /// results and the run report keep the player's row.
    /// </summary>
    public void RemovePlayerCar()
    {
        var rm = RaceManager.instance;
        if (rm != null && rm.player) rm.player!.SetActive(false);
    }

    /// <summary>The open-level count of each ramp mode.</summary>
    public static string? UnlockKey(string mode) => mode switch
    {
        "Zephyrun" => "UnlockedLevelsRace",
        "SpeedTrap" => "UnlockedLevelsSpeedTrap",
        "Checkpoint" => "UnlockedLevelsCheckpoint",
        _ => null,
    };

    /// <summary>
    /// Winning the newest open level of the mode opens the next one and moves the selection on to it.
    /// After the last level there is nothing more to open: the win still counts as the newest one.
    /// </summary>
    public static void UnlockNextLevel()
    {
        OpenedNextLevel = false;
        var key = UnlockKey(Prefs.GetString("SelectedMode", ""));
        if (key == null) return;
        int count = Prefs.GetInt(key, 1);
        if (GameDataHandler.Selected_level < count) return;
        OpenedNextLevel = true;
        if (GameDataHandler.Selected_level >= KitLevel.TotalLevels) return;
        GameDataHandler.Selected_level++;
        Prefs.SetInt(key, GameDataHandler.Selected_level);
    }

    public void Close() => OutcomePage.Close(gameObject);

    /// <summary>A video for 1000 coins.</summary>
    public void watchVideoBtnClick() => OutcomePage.WatchForCoins();

    /// <summary>The store page of the publisher's other game.</summary>
    public void OpenUrl() => Application.OpenURL(BuildSettings.OtherAppPageUrl);

    public static void ResetStatics() { _instance = null; OpenedNextLevel = false; }
}
