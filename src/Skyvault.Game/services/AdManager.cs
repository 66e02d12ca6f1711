using Skyvault.Engine;

namespace Skyvault.Game;

public class AdManager : Behaviour
{
    static AdManager? _instance = null;
    public static AdManager? Instance => _instance ? _instance : null;
    public bool IsAddcoins, IsNitro;
    public void ShowInterstitial() { }
    public void ShowRewarded() { }
}

public class bannerAd : Behaviour
{
    public static bannerAd? instance;
    public bool isMediumBanner;
    public void showBanner() { }
    public void showMediumBanner() { }
}
