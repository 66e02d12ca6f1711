using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The mode page of the ramp menu: race ("Zephyrun"), speed trap or checkpoint, stored as "SelectedMode".</summary>
public class modeSelection : Behaviour
{
    static modeSelection? _mee;
    public static modeSelection? mee { get => _mee ? _mee : null; set => _mee = value; }

    /// <summary>Covers the page while it comes up.</summary>
    public GameObject? Loadingpage;
    /// <summary>Coin balance.</summary>
    public Text? CoinsTxt;

    public override void Awake() => mee = this;

    public override void Start()
    {
        AdManager.Instance?.ShowInterstitial();
        Invoke(nameof(HideLoadingpage), 0.6f);
    }

    // The keyboard's back key takes this page back to the main page too.
    public override void OnEnable()
    {
        BackFun.Push(gameObject);
        if (CoinsTxt) CoinsTxt!.text = Prefs.GetInt("GameCoins", 0).ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDisable() => BackFun.Remove(gameObject);

    public void HideLoadingpage() { if (Loadingpage) Loadingpage!.SetActive(false); }

    /// <summary>A mode button: "Zephyrun", "SpeedTrap" or "Checkpoint".</summary>
    public void ModeSelection(string Mode)
    {
        Prefs.SetString("SelectedMode", Mode);
        var gdh = GameDataHandler.mee;
        if (gdh?.LSPage) gdh!.LSPage!.SetActive(true);
        if (gdh?.ModePage) gdh!.ModePage!.SetActive(false);
        LevelSelection_Ramp.mee?.Open();
        MenuSounds.Play(0);
    }

    public void Back()
    {
        MenuSounds.Play(1);
        var gdh = GameDataHandler.mee;
        if (gdh?.MenuPage) gdh!.MenuPage!.SetActive(true);
        if (gdh?.ModePage) gdh!.ModePage!.SetActive(false);
        Menu_skyvault.mee?.Open();
    }

    public void closeArj() => Back();

    public override void OnDestroy() { if (_mee == this) _mee = null; }

    public static void ResetStatics() { _mee = null; }
}
