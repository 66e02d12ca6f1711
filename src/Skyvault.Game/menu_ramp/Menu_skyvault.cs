using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The main page of the ramp menu, and the menu scene's start: which page to open (the garage after the
/// level-complete upgrade button, the level page after a race panel's level button, else this page).
/// </summary>
public class Menu_skyvault : Behaviour
{
    static Menu_skyvault? _mee;
    public static Menu_skyvault? mee { get => _mee ? _mee : null; set => _mee = value; }

    /// <summary>The main buttons; entries 0, 1, 2, 3 and 5 come in (entry 4 stays put).</summary>
    public GameObject[] objectsType0 = Array.Empty<GameObject>();
    public GameObject[] objectsType1 = Array.Empty<GameObject>();
    public GameObject[] objectsType2 = Array.Empty<GameObject>();
    public GameObject[] objectsType3 = Array.Empty<GameObject>();
    /// <summary>How far <see cref="objectsType3"/> drops in from.</summary>
    public float moveValue = 1000f;
    /// <summary>Coin balance.</summary>
    public Text? CoinsTxt;
    /// <summary>The picture of the sound button <see cref="AudiBtn"/>.</summary>
    public Image? SoundBtnImage;

    [NotCopied] int _shownCoins = int.MinValue;

    public override void Start()
    {
        mee = this;
        BackFun.mee?.BackObj.Clear();
        // The loading scene hands over with the listener at 0; the menu must be heard again.
        RestoreListener();
        settingRamp.ApplyMusic();
        ShowSoundPicture();

        var gdh = GameDataHandler.mee;
        if (GameDataHandler.CarWatchRequested)
        {
            SetActive(gdh?.UpgradePage, true);
            SetActive(gdh?.MenuPage, false);
            upgrade_skyvault.SelectedCar = Math.Clamp(GameDataHandler.From_CarWatch + 2, 0, 14);
            upgrade_skyvault.mee?.Open();
        }
        else if (GameDataHandler.From_GamePlay)
        {
            SetActive(gdh?.LSPage, true);
            SetActive(gdh?.MenuPage, false);
            LevelSelection_Ramp.mee?.Open();
        }
        else Open();

        RaceManager.IsCompletedRace = false;
        RaceUI.IsRaceCompleted = false;
        GameDataHandler.ClearCarWatch();
        GameDataHandler.From_GamePlay = false;

        ShowCoins();
        bannerAd.instance?.showBanner();
    }

    // A rewarded video or a purchase elsewhere changes the balance: the label follows it.
    public override void Update() => ShowCoins();

    /// <summary>The main page entrance.</summary>
    public void Open()
    {
        for (int i = 0; i < objectsType0.Length; i++)
        {
            var (x, d) = i switch
            {
                0 => (-1000f, 1.1f),
                1 => (3000f, 1.4f),
                2 => (-1000f, 1.7f),
                3 => (3000f, 1.9f),
                5 => (3000f, 1.9f),
                _ => (float.NaN, 0f),
            };
            if (!float.IsNaN(x)) PageTweens.SlideFromX(objectsType0[i], x, 0.2f, d);
        }
        for (int i = 0; i < objectsType1.Length; i++) PageTweens.SlideFromX(objectsType1[i], 3000f, 0.3f, 2.5f + 0.2f * i);
        for (int i = 0; i < objectsType2.Length; i++) PageTweens.SlideFromX(objectsType2[i], -1000f, 0.3f, 2.1f + 0.2f * i);
        for (int i = 0; i < objectsType3.Length; i++) PageTweens.DropFromY(objectsType3[i], moveValue, 0.2f, 2.7f + 0.2f * i);
        MenuSounds.Play(1);
        ShowCoins();
    }

    /// <summary>"Play": on to the mode page.</summary>
    public void OpenNextPage()
    {
        var gdh = GameDataHandler.mee;
        SetActive(gdh?.ModePage, true);
        SetActive(gdh?.MenuPage, false);
    }

    public void achBtn() => MenuSounds.Play(0);

    public void LeaderBtn() => MenuSounds.Play(0);

    /// <summary>The publisher's other games.</summary>
    public void moreBtn()
    {
        MenuSounds.Play(0);
        Application.OpenURL(BuildSettings.OtherAppPageUrl);
    }

    /// <summary>The sound switch of the main page (kept for this run only).</summary>
    public void AudiBtn() => SetSound(SoundManager.IsMute);

    /// <summary>Switches the game's sound on or off for this run: the listener, the mute flag and the sound pictures.</summary>
    public static void SetSound(bool on)
    {
        SoundManager.IsMute = !on;
        AudioListener.volume = on ? StoredVolume : 0f;
        mee?.ShowSoundPicture();
        settingRamp.mee?.ShowState();
    }

    /// <summary>The player's master volume (the race screen's slider stores the same value).</summary>
    public static float StoredVolume => Mathx.Clamp01(Prefs.GetFloat("MasterVolume", 1f));

    /// <summary>The listener as the player's sound setting wants it: silent while muted, else at the master volume.</summary>
    public static void RestoreListener() => AudioListener.volume = SoundManager.IsMute ? 0f : StoredVolume;

    void ShowSoundPicture()
    {
        var pics = GameDataHandler.mee?._SoundSpr;
        if (!SoundBtnImage || pics is null || pics.Length < 2) return;
        SoundBtnImage!.sprite = SoundManager.IsMute ? pics[1] : pics[0];
    }

    void ShowCoins()
    {
        int coins = Prefs.GetInt("GameCoins", 0);
        if (coins == _shownCoins || !CoinsTxt) return;
        _shownCoins = coins;
        CoinsTxt!.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    static void SetActive(GameObject? go, bool on) { if (go) go!.SetActive(on); }

    public override void OnDestroy() { if (_mee == this) _mee = null; }

    public static void ResetStatics() { _mee = null; }
}

/// <summary>
/// Names the open page in the window title. The newest page shown wins; when it closes the title goes
/// back to the page under it.
/// </summary>
public class PageTitle : Behaviour
{
    public const string Game = "Skyvault Racing";

    /// <summary>The page's name in the title ("Levels", "Settings").</summary>
    public string title = "";

    static readonly List<PageTitle> Shown = new();

    public override void OnEnable() { Shown.Remove(this); Shown.Add(this); Apply(); }

    public override void OnDisable() { Shown.Remove(this); Apply(); }

    static void Apply()
    {
        Shown.RemoveAll(p => !p);
        var top = Shown.Count > 0 ? Shown[^1].title : "";
        Application.windowTitle = top.Length == 0 ? Game : Game + " — " + top;
    }

    public static void ResetStatics() { Shown.Clear(); }
}
