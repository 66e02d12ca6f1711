using Skyvault.Engine;
using Skyvault.Platform.Ads;

namespace Skyvault.Game;

/// <summary>
/// Owns the interstitial and the rewarded video for the whole run and pays the rewards. One instance,
/// kept across scene loads; a copy in a later scene removes itself.
/// </summary>
public class AdManager : Behaviour
{
    /// <summary>Profile switch for banners and interstitials (1 on, 0 off). Rewarded videos still run when off.</summary>
    public const string AdsEnabledKey = "AdsEnabled";
    public const int CoinReward = 1000;
    public const int NitroReward = 70;

    public static AdManager? _instance;

    /// <summary>The registered instance; before one has woken, the first one in the loaded scenes.</summary>
    public static AdManager? Instance
    {
        get
        {
            if (_instance == null) _instance = GameObject.FindObjectOfType<AdManager>();
            return _instance;
        }
    }

    /// <summary>Ask the service for test ads.</summary>
    public bool _testMode = true;
    /// <summary>The physical test device (32 upper-case hexadecimal characters) marked in test mode.</summary>
    public string _testDeviceId = "";
    /// <summary>The app's store identifier, for the rating link.</summary>
    public string PackageName = "";
    /// <summary>The store page address that the package name is appended to.</summary>
    public string StorePageUrl = "";
    public string _admobInterststial = "";
    public string _admobRewarded = "";
    public InterstitialAd? _admobInterstitialView;
    public RewardedAd? _admobRewardedView;
    /// <summary>The next earned reward pays coins.</summary>
    public bool IsAddcoins;
    /// <summary>The next earned reward gives nitro.</summary>
    public bool IsNitro;

    /// <summary>The overlay that draws the ads (a child of this object, kept with it).</summary>
    public AdOverlay? _overlay;

    bool _duplicate;
    // What the open video pays: taken when it is shown, so a flag set later cannot ride along.
    RewardedAd? _shownRewarded;
    bool _askCoins, _askNitro;

    public static bool AdsEnabled => Prefs.GetInt(AdsEnabledKey, 1) != 0;

    public static void ResetStatics() => _instance = null;

    public override void Awake()
    {
        if (_instance != null && _instance != this)
        {
            _duplicate = true;
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);

        AdService.AdsEnabled = () => AdsEnabled;
        if (_overlay) AdService.Presenter = _overlay;
        if (_testMode && !AdRequest.IsDeviceId(_testDeviceId))
            Log.Warning($"Ad: test device id \"{_testDeviceId}\" is not 32 upper-case hexadecimal characters; only the simulator is marked");
        AdService.Initialize(_ => { });
        RequestRewarded();
        RequestInterstitial();
    }

    public override void OnDestroy()
    {
        if (_duplicate || _instance != this) return;
        if (ReferenceEquals(AdService.Presenter, _overlay)) AdService.Presenter = null;
    }

    /// <summary>A fresh request; in test mode it marks the simulator and the test device.</summary>
    public AdRequest CreateAdRequest()
    {
        var r = new AdRequest();
        if (_testMode)
        {
            r.AddTestDevice(AdRequest.Simulator);
            if (AdRequest.IsDeviceId(_testDeviceId)) r.AddTestDevice(_testDeviceId);
        }
        return r;
    }

    public void RequestRewarded()
    {
        var ad = new RewardedAd(_admobRewarded);
        ad.OnUserEarnedReward += OnRewardedEarned;
        ad.OnAdClosed += RewardedClosed;
        _admobRewardedView = ad;
        ad.LoadAd(CreateAdRequest());
    }

    public void RequestInterstitial()
    {
        var ad = new InterstitialAd(_admobInterststial);
        _admobInterstitialView = ad;
        ad.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitial()
    {
        var ad = _admobInterstitialView;
        if (ad != null && ad.IsLoaded())
        {
            // Refused (ads off, another ad open): the loaded ad stays for the next moment.
            if (ad.Show())
            {
                ad.Destroy();
                RequestInterstitial();
            }
            return;
        }
        AdService.ReportNotReady(AdKind.Interstitial);
        // A load that failed is asked for again now, so one bad moment does not end the run's ads.
        if (ad == null || ad.State == AdLoadState.Failed) RequestInterstitial();
    }

    public void ShowRewarded()
    {
        var ad = _admobRewardedView;
        if (ad != null && ad.IsLoaded())
        {
            bool coins = IsAddcoins, nitro = IsNitro;
            if (ad.Show())
            {
                _shownRewarded = ad;
                _askCoins = coins;
                _askNitro = nitro;
                RequestRewarded();
            }
            else ClearRewardFlags();
            return;
        }
        AdService.ReportNotReady(AdKind.Rewarded);
        // Nothing to watch: the asked reward is dropped, never paid by some later video.
        ClearRewardFlags();
        if (ad == null || ad.State == AdLoadState.Failed) RequestRewarded();
    }

    /// <summary>A video ran to its end: pays what was asked for that show, once.</summary>
    public void OnRewardedEarned(RewardedAd ad, AdReward reward)
    {
        if (!ReferenceEquals(ad, _shownRewarded)) return;
        bool coins = _askCoins, nitro = _askNitro;
        _shownRewarded = null;
        _askCoins = _askNitro = false;
        ClearRewardFlags();
        if (coins)
        {
            GameDataHandler.Addcoins(CoinReward);
            Log.Info($"Ad: reward paid, {CoinReward} coins");
        }
        if (nitro)
        {
            var n = PlayerBooster.MainNitro;
            if (n != null)
            {
                n.AddNitro(NitroReward, 1f);
                Log.Info($"Ad: reward paid, {NitroReward} nitro");
            }
            else Log.Info("Ad: nitro reward without a player car; nothing paid");
        }
    }

    void RewardedClosed(RewardedAd ad, bool earned)
    {
        if (earned || !ReferenceEquals(ad, _shownRewarded)) return;
        // Skipped: nothing is paid, now or later.
        _shownRewarded = null;
        _askCoins = _askNitro = false;
        ClearRewardFlags();
    }

    void ClearRewardFlags() { IsAddcoins = false; IsNitro = false; }

    /// <summary>Opens the app's page in the store.</summary>
    public void RateUS() => Application.OpenURL(StorePageUrl + PackageName);
}
