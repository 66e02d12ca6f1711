using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The ad objects a scene carries, with their configuration: the ad units, the test device, the store page.
/// The first scene's <see cref="AdManager"/> lives for the whole run; a later scene's copy removes itself.
/// </summary>
public static class AdsContent
{
    public const string InterstitialUnit = "skyvault-test/interstitial";
    public const string RewardedUnit = "skyvault-test/rewarded";
    public const string BannerUnit = "skyvault-test/banner";
    /// <summary>The development phone marked for test ads.</summary>
    public const string TestDeviceId = "7C3E9A41B2D05F68E1A4C9B37D20E856";
    public const string PackageName = "com.skyvault.racing";
    public const string StorePageUrl = "https://play.google.com/store/apps/details?id=";

    /// <summary>Adds the run's ad manager and its overlay (a root object, kept across loads).</summary>
    public static AdManager AddManager()
    {
        // Configured while inactive: added at run time, it would wake before its fields are set.
        var go = new GameObject("AdManager");
        go.SetActive(false);
        var m = go.AddComponent<AdManager>();
        m._testMode = true;
        m._testDeviceId = TestDeviceId;
        m.PackageName = PackageName;
        m.StorePageUrl = StorePageUrl;
        m._admobInterststial = InterstitialUnit;
        m._admobRewarded = RewardedUnit;
        m._overlay = AdOverlay.Create(go.transform);
        go.SetActive(true);
        return m;
    }

    /// <summary>Adds the scene's banners under <paramref name="parent"/> (the scene root when null).</summary>
    public static bannerAd AddBanner(Transform? parent = null)
    {
        var go = new GameObject("BannerAd", parent);
        go.SetActive(false);
        var b = go.AddComponent<bannerAd>();
        b.bannerId = BannerUnit;
        go.SetActive(true);
        return b;
    }

    /// <summary>What a menu or level scene carries: the ad manager (kept only if it is the run's first) and the banners.</summary>
    public static (AdManager manager, bannerAd banner) AddTo(Transform? parent = null) => (AddManager(), AddBanner(parent));
}
