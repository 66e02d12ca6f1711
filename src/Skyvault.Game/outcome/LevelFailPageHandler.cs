using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The page of a lost race: where the player finished, the time, why the race was lost and the
/// standings, with restart, menu and a video for coins.
/// </summary>
public class LevelFailPageHandler : Behaviour
{
    static LevelFailPageHandler? _instance;
    public static LevelFailPageHandler? Instance { get => _instance ? _instance : null; set => _instance = value; }

    public GameObject[] scaleXX = Array.Empty<GameObject>(), Move_LX = Array.Empty<GameObject>(), Move_RX = Array.Empty<GameObject>(), Move_DY = Array.Empty<GameObject>();
    public float moveValue = 1000f;
    public Text? RankTxt, RankExtTxt, Mssg;
    public GameObject? Title, PopUp;
    public int OffsetX = 640, OffsetY = 360;
    public GameObject? RestartBtn, HomeBtn, WatchVideoBtn;
    /// <summary>The player's race time on the page.</summary>
    public Text? TimeTxt;
    /// <summary>The standings of the lost race.</summary>
    public List<RaceUI.RacerInfoUI> results = new();

    public override void Start()
    {
        RaceUI.IsRaceCompleted = true;
        bannerAd.instance?.showMediumBanner();
        AdManager.Instance?.ShowInterstitial();
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public void Open()
    {
        gameObject.SetActive(true);
        Fill();
        RaceManager.instance?.SoundSFX("FailPage");
        RaceUI.IsRaceCompleted = true;
    }

    void Fill()
    {
        var player = OutcomePage.Player();
        if (player != null)
        {
            int r = player.Rank;
            if (RankTxt) RankTxt!.text = r.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (RankExtTxt && r is >= 2 and <= 6) RankExtTxt!.text = RaceUI.PositionSuffix(r);
            if (TimeTxt) TimeTxt!.text = player.knockedOut ? "Knocked Out" : player.totalRaceTime;
        }
        PageTweens.Entrance(scaleXX, Move_LX, Move_RX, Move_DY, -1000f, 1000f, moveValue);
        var rm = RaceManager.instance;
        if (rm != null && rm.FailMsg != "null" && Mssg) Mssg!.text = rm.FailMsg;
        if (results.Count > 0) RaceUI.FillResultsTable(results);
    }

    public void Close() => OutcomePage.Close(gameObject);

    /// <summary>A video for 1000 coins.</summary>
    public void watchVideoBtnClick() => OutcomePage.WatchForCoins();


    public static void ResetStatics() => _instance = null;
}
