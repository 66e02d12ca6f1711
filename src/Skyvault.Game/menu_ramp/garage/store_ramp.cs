using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The store page of the ramp menu: the coin balance and two coin offers, a rewarded video through the
/// ad service and a free gift once per calendar day. Nothing here costs real money.
/// </summary>
public class store_ramp : Behaviour
{
    static store_ramp? _mee;
    /// <summary>The page of the menu scene; found even while the page has never been shown (it wakes when first shown).</summary>
    public static store_ramp? mee { get => _mee ? _mee : (_mee = GameObject.FindObjectOfType<store_ramp>(true)); set => _mee = value; }

    /// <summary>The profile key holding the day ("yyyyMMdd") the daily gift was last taken.</summary>
    public const string DailyGiftKey = "StoreDailyGiftDay";
    public const int DailyGiftCoins = 500;

    /// <summary>Today's date on the device; tests set another clock.</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;

    public Text? CoinsTxt;
    /// <summary>The daily gift's button and its caption ("Come back tomorrow" once taken).</summary>
    public Button? DailyBtn;
    public Text? DailyTxt;
    public Text? AdTxt;

    [NotCopied] int _shown = int.MinValue;

    public override void Awake() => mee = this;

    // The game data opens the page and then announces it; the page answers while it is up.
    public override void OnEnable() => GameDataHandler.RampStoreOpened += Open;
    public override void OnDisable() => GameDataHandler.RampStoreOpened -= Open;

    public void Open()
    {
        UpdateCoins();
        RefreshDaily();
        MenuSounds.Play(1);
        BackFun.Push(gameObject);
    }

    public void UpdateCoins()
    {
        _shown = Prefs.GetInt("GameCoins", 0);
        if (CoinsTxt) CoinsTxt!.text = _shown.ToString("N0", CultureInfo.InvariantCulture);
    }

    public void closeArj()
    {
        BackFun.Remove(gameObject);
        gameObject.SetActive(false);
        MenuSounds.Play(0);
        string coins = Prefs.GetInt("GameCoins", 0).ToString("N0", CultureInfo.InvariantCulture);
        if (LevelSelection_Ramp.mee?.CoinsTxt is { } l) l.text = coins;
        if (upgrade_skyvault.mee is { } g) g.UpdateCoins();
        if (Menu_skyvault.mee?.CoinsTxt is { } m) m.text = coins;
    }

    static string Today => Clock().ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>Whether today's gift is still there to take.</summary>
    public static bool DailyGiftReady => Prefs.GetString(DailyGiftKey, "") != Today;

    /// <summary>Pays the daily gift once per calendar day; a second press that day changes nothing.</summary>
    public void ClaimDaily()
    {
        MenuSounds.Play(0);
        if (!DailyGiftReady) { Log.Info("Store: today's gift was taken already"); RefreshDaily(); return; }
        Prefs.SetString(DailyGiftKey, Today);
        GameDataHandler.Addcoins(DailyGiftCoins);
        Log.Info($"Store: daily gift paid, {DailyGiftCoins} coins");
        UpdateCoins();
        RefreshDaily();
    }

    /// <summary>Asks the ad service for a rewarded video that pays coins when watched to the end.</summary>
    public void WatchAdForCoins()
    {
        MenuSounds.Play(0);
        if (AdManager.Instance is not { } ads) { Log.Info("Store: no ad service in this scene"); return; }
        ads.IsAddcoins = true;
        ads.ShowRewarded();
    }

    void RefreshDaily()
    {
        bool ready = DailyGiftReady;
        if (DailyBtn) DailyBtn!.interactable = ready;
        if (DailyTxt) DailyTxt!.text = ready ? "Free " + DailyGiftCoins.ToString(CultureInfo.InvariantCulture) + " coins today" : "Come back tomorrow";
    }

    public override void Update()
    {
        // A watched video pays while the page is up: the balance follows.
        if (Prefs.GetInt("GameCoins", 0) != _shown) UpdateCoins();
        if (DailyBtn && DailyBtn!.interactable != DailyGiftReady) RefreshDaily();
    }

    public override void OnDestroy() { if (_mee == this) _mee = null; }

    public static void ResetStatics() { _mee = null; Clock = () => DateTime.Now; }
}
