using Skyvault.Engine;
using Skyvault.Platform.Ads;

namespace Skyvault.Game;

/// <summary>The scene's two banners: the standard banner at the top and the medium rectangle at the top left.</summary>
public class bannerAd : Behaviour
{
    public static bannerAd? instance;

    public static void ResetStatics() => instance = null;

    /// <summary>The ad unit of both banners.</summary>
    public string bannerId = "";
    public BannerView? adBanner;
    public BannerView? adMediumBanner;
    /// <summary>The medium rectangle is the banner shown last.</summary>
    public bool isMediumBanner;

    /// <summary>The medium rectangle is on screen now (the race stops its clock only then).</summary>
    public bool MediumBannerShowing => adMediumBanner is { IsShowing: true };

    // Registered and loading from the wake, so the race screen and the menu, which ask for a banner
    // when they wake or start, find it whatever the order of the scene's objects.
    public override void Awake()
    {
        instance = this;
        AdService.AdsEnabled = () => AdManager.AdsEnabled;
        var manager = AdManager.Instance;
        adMediumBanner = new BannerView(bannerId, AdSize.MediumRectangle, AdPosition.TopLeft);
        adBanner = new BannerView(bannerId, AdSize.Banner, AdPosition.Top);
        adMediumBanner.LoadAd(manager?.CreateAdRequest() ?? new AdRequest());
        adBanner.LoadAd(manager?.CreateAdRequest() ?? new AdRequest());
        adMediumBanner.Hide();
        adBanner.Hide();
    }

    // The banners belong to this scene: they go with it rather than stay on screen over the next one.
    public override void OnDestroy()
    {
        adBanner?.Destroy();
        adMediumBanner?.Destroy();
        if (instance == this) instance = null;
    }

    public void showBanner()
    {
        isMediumBanner = false;
        adMediumBanner?.Hide();
        Invoke(nameof(bannerdelay), 0.2f);
    }

    public void bannerdelay() => adBanner?.Show();

    public void showMediumBanner()
    {
        adBanner?.Hide();
        adMediumBanner?.Show();
        isMediumBanner = true;
    }

    public void HideBanner() => adBanner?.Hide();
    public void HideMediumBanner() => adMediumBanner?.Hide();
    public void DestroyBanner() => adBanner?.Destroy();
    public void DestroyMediumBanner() => adMediumBanner?.Destroy();
}
