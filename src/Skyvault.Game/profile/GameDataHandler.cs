using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// Game data of the ramp menu: the shell's state that survives the trip to a level and back
/// (statics), the first-start profile, coins, and the menu's general buttons.
/// </summary>
public class GameDataHandler : Behaviour
{
    // ---------- statics (per process) ----------
    static GameDataHandler? _mee;
    /// <summary>The menu's live instance (null once its scene is gone).</summary>
    public static GameDataHandler? mee { get => _mee ? _mee : null; set => _mee = value; }
    public static string MenuScene = "Menu_skyvault";
    /// <summary>The scene the loading scene loads next, whichever shell names it (the career shell's name for it forwards here).</summary>
    public static string _sSceneToLoad = "Menu_skyvault";
    public static bool From_GamePlay = false;

    static int _fromCarWatch = -1;
    static bool _carWatchRequested;
    /// <summary>
    /// The race car's number − 2 when the menu should reopen on the garage; −1 when not set. Car 1 also
    /// gives −1, so any write counts as a request (<see cref="CarWatchRequested"/>) until the menu clears it.
    /// </summary>
    public static int From_CarWatch
    {
        get => _fromCarWatch;
        set { _fromCarWatch = value; _carWatchRequested = true; }
    }
    /// <summary>Something asked the menu to reopen on the garage.</summary>
    public static bool CarWatchRequested => _carWatchRequested;
    /// <summary>Back to "not set" once the menu has chosen its page.</summary>
    public static void ClearCarWatch() { _fromCarWatch = -1; _carWatchRequested = false; }
    public static int Selected_level = 1;
    public static int Selected_car = 1;
    public static int Current_level = 1;

    /// <summary>The ramp car last driven, kept so the next run's garage and races start with it.</summary>
    public const string SelectedCarKey = "RampSelectedCar";
    static bool _carRestored;

    /// <summary>Takes the car driven last time (if still owned) as the selected car, once per run.</summary>
    public static void RestoreSelectedCar()
    {
        if (_carRestored) return;
        _carRestored = true;
        int car = Prefs.GetInt(SelectedCarKey, 1);
        if (car < 1 || car > 15 || StatusString.Get(Prefs.GetString("UnlockedCars", "100000000000000"), car - 1) != '1') return;
        Selected_car = car;
        upgrade_skyvault.SelectedCar = car;
    }

    // ---------- scene references ----------
    public GameObject? MyCanvas;
    public int RndrMode;
    public GameObject? MenuPage, LSPage, ModePage, SettingPage, UpgradePage, StorePage;
    public GameObject[] AllLevels = Array.Empty<GameObject>();
    public Text? VersionTxt;
    public Image? _SoundBtn;
    public Sprite?[] _SoundSpr = new Sprite?[2];
    public GameObject? Exitpage;

    /// <summary>Puts the statics back to their start values, as a fresh process has them.</summary>
    public static void ResetStatics()
    {
        mee = null; MenuScene = "Menu_skyvault"; _sSceneToLoad = "Menu_skyvault"; From_GamePlay = false; ClearCarWatch();
        Selected_level = 1; Selected_car = 1; Current_level = 1; _carRestored = false;
    }

    public override void Awake()
    {
        mee = this;
        if (!Prefs.HasKey("UnlockedLevels"))
        {
            // The very first start of the ramp menu writes the first ramp profile.
            Prefs.SetInt("UnlockedLevels", 1);
            // A race played before the menu ever opened (a level started straight away) may have paid coins
            // or bought a car already: the first-start profile fills in only what is not there yet.
            if (!Prefs.HasKey("UnlockedCars")) Prefs.SetString("UnlockedCars", "100000000000000");
            if (!Prefs.HasKey("GameCoins")) Prefs.SetInt("GameCoins", 0);
            if (!Prefs.HasKey("NeedTutorial")) Prefs.SetString("NeedTutorial", "Yes");
            Log.Info("First start: ramp profile written");
        }
        RestoreSelectedCar();
    }

    /// <summary>Adds (or with a negative amount, takes) ramp coins.</summary>
    public static void Addcoins(int coins)
    {
        long sum = (long)Prefs.GetInt("GameCoins", 0) + coins;
        // A balance that would wrap round is held at the limit rather than turning negative.
        Prefs.SetInt("GameCoins", (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }

    public void ShowExit(bool Show) { if (Exitpage) Exitpage!.SetActive(Show); }

    public void Quit() => Application.Quit();

    public void RateUs() => Application.OpenURL(BuildSettings.StorePageUrl);

    public void Sett_btn()
    {
        MenuSounds.Play(0);
        if (SettingPage) SettingPage!.SetActive(true);
        if (VersionTxt) VersionTxt!.text = "v" + Application.version;
        RampSettingsOpened?.Invoke();
        onSoundButtonCheck();
    }

    /// <summary>Raised when the settings page opens (the menu's settings page hooks in here).</summary>
    public static event Action? RampSettingsOpened;
    /// <summary>Raised when the store page opens.</summary>
    public static event Action? RampStoreOpened;

    public void onSoundButtonCheck()
    {
        if (!_SoundBtn) return;
        _SoundBtn!.sprite = Prefs.GetInt("soundpref", 0) == 1 ? _SoundSpr[1] : _SoundSpr[0];
    }

    /// <summary>Replaces the page holding the pressed button by <paramref name="Pg"/>.</summary>
    public void OpenPage(GameObject Pg)
    {
        var selected = EventSystem.current?.currentSelectedGameObject;
        var page = selected ? selected!.transform.parent : null;
        if (page) page!.gameObject.SetActive(false);
        if (Pg) Pg.SetActive(true);
        MenuSounds.Play(0);
    }

    public void OpenSett(GameObject Pg) { if (Pg) Pg.SetActive(true); MenuSounds.Play(0); }

    public void ClosePage(GameObject CloseName) { if (CloseName) CloseName.SetActive(false); MenuSounds.Play(0); }

    public void OpenStore()
    {
        MenuSounds.Play(0);
        if (StorePage) StorePage!.SetActive(true);
        RampStoreOpened?.Invoke();
    }

    /// <summary>Bound to the privacy button: opens the privacy-policy page.</summary>
    public void Termsbuttonclicked() => Application.OpenURL(BuildSettings.PrivacyPolicyUrl);

    /// <summary>Bound to the terms button: opens the terms-of-use page.</summary>
    public void Privacypolicyclicked() => Application.OpenURL(BuildSettings.TermsOfUseUrl);
}
