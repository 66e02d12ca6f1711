/*
 * Runs the game's scenes headless and checks what the ad manager, the banners and the modal ads do
 * as time passes. AdsHost wraps a GameHost and makes sure each loaded scene has ad objects. A
 * typical test sets a wish flag on the manager (IsAddcoins or IsNitro), calls ShowRewarded,
 * advances the host's time past the countdown, then compares coins, nitro and the AdService
 * counters. The flag has to be set before the call, because the payout depends on it. Those
 * counters, the prefs and the log are static, and the exact counts hold only if they start fresh
 * with each host.
 */
using Skyvault.Content.Hosting;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Ads;

namespace Skyvault.Tests.Game.Services;

/// <summary>Ads and rewards in the game's own scenes, with the stand-in ad service's real-time loads and countdowns.</summary>
public class AdsTests
{
    const string Level1 = "Quillon Levels New 1";
    const string Menu = "Menu_skyvault";

    /// <summary>
    /// A game host whose every loaded scene carries the ad objects, as the menu and level scenes do
    /// (added here when the scene itself has none).
    /// </summary>
    sealed class AdsHost : IDisposable
    {
        public readonly GameHost Host;

        /// <summary>
        /// The hook goes in before the first scene loads, so that scene gets its ad objects too.
        /// The caller's action runs last but still ahead of the load, so a setting such as
        /// LoadsFail or the ads-off pref is in place when the first ads are requested.
        /// </summary>
        public AdsHost(string scene, Action? before = null)
        {
            Host = new GameHost(scene, beforeSceneLoad: () =>
            {
                // Level1 has this prefix and needs a selected level before its scene loads; the
                // menu, start-up and gallery scenes do not match it.
                if (scene.StartsWith("Quillon", StringComparison.Ordinal)) GameDataHandler.Selected_level = 1;
                SceneManager.sceneLoaded += AddAds;
                before?.Invoke();
            });
        }

        /// <summary>
        /// Looks for a banner component, not a manager: the first manager outlives its scene, so a
        /// search for that would succeed in later scenes and leave them without banners. Inactive
        /// objects count as well, which prevents a second set.
        /// </summary>
        static void AddAds(Scene _)
        {
            if (GameObject.FindObjectOfType<bannerAd>(true) == null) AdsContent.AddTo(null);
        }

        /// <summary>
        /// Throws a test failure that names the missing object, where a null would surface later as
        /// a less telling error.
        /// </summary>
        public AdManager Ads => AdManager.Instance ?? throw new Xunit.Sdk.XunitException("no ad manager");
        public bannerAd Banners => bannerAd.instance ?? throw new Xunit.Sdk.XunitException("no banner component");

        /// <summary>Past the first loads (0.3 s of real time).</summary>
        public AdsHost Loaded()
        {
            // Half a second leaves 0.2 s to spare over the load time. The asserts stop a test here
            // if an ad is not ready, and returning the host lets the call be chained to the
            // constructor.
            Host.Seconds(0.5f);
            Assert.True(Ads._admobRewardedView!.IsLoaded());
            Assert.True(Ads._admobInterstitialView!.IsLoaded());
            return this;
        }

        /// <summary>
        /// Holds the key for one frame and leaves it up for another, so the game sees one full
        /// press and the next press starts from a released key.
        /// </summary>
        public void Press(Key key)
        {
            Input.Feed.SetKey(key, true);
            Host.Frames(1);
            Input.Feed.SetKey(key, false);
            Host.Frames(1);
        }

        public void Dispose()
        {
            // The event is static: a handler left on it would go on adding ad objects to the
            // scenes of later tests.
            SceneManager.sceneLoaded -= AddAds;
            Host.Dispose();
        }
    }

    /// <summary>
    /// Reads the stored balance, 0 when none is stored. Tests compare it with the balance they
    /// started from, so they do not depend on a particular sum.
    /// </summary>
    static int Coins => Prefs.GetInt("GameCoins", 0);

    [Fact]
    public void Later_scenes_with_their_own_ad_manager_keep_the_start_up_scenes_one()
    {
        using var a = new AdsHost("Startup");
        var first = a.Ads;
        Assert.True(a.Host.RunUntil(() => a.Host.SceneName == Menu, 2f));
        // Gives the menu's objects time to wake, and a surplus manager time to be removed, before
        // the instance is checked.
        a.Host.Frames(2);
        Assert.Same(first, AdManager.Instance);
        a.Host.Load(Level1);
        a.Host.Frames(2);
        var managers = GameObject.FindObjectsOfType<AdManager>(true);
        Assert.Single(managers);
        Assert.Same(first, managers[0]);
        Assert.Same(first, AdManager.Instance);
        Assert.Single(GameObject.FindObjectsOfType<AdOverlay>(true));
        // Living in the persistent scene is what carries the manager over a scene load.
        Assert.Same(first.gameObject.Scene, World.Persistent);
        // The later scene still has its own banners.
        Assert.Equal(Level1, a.Banners.gameObject.Scene!.name);
        a.Host.AssertNoErrors();
    }

    [Fact]
    public void A_completed_rewarded_video_pays_its_coins_once_after_the_countdown_even_with_the_clock_stopped()
    {
        using var a = new AdsHost(Menu).Loaded();
        int before = Coins;
        // With game time stopped, the countdown can only finish if it runs on real time.
        Time.timeScale = 0f;
        a.Ads.IsAddcoins = true;
        a.Ads.ShowRewarded();
        Assert.True(AdService.ModalOpen);
        Assert.NotNull(a.Host.Find("Btn_AdSkip"));
        // The countdown must still be running at 4.5 s and be over by 5.5 s, which brackets a
        // length of about five seconds; no coins may arrive before its end.
        a.Host.Seconds(4.5f);
        Assert.Equal(before, Coins);
        Assert.StartsWith("Reward in ", UIControl.Find<Text>("Countdown")!.text);
        Assert.True(a.Host.RunUntil(() => !AdService.ModalOpen, 1f));
        Assert.Equal(before + AdManager.CoinReward, Coins);
        // The payout uses up the flag, which is why the second video below adds no coins.
        Assert.False(a.Ads.IsAddcoins);

        // The next video (loaded meanwhile) asked for nothing: it pays nothing.
        a.Host.Seconds(0.5f);
        a.Ads.ShowRewarded();
        Assert.True(AdService.ModalOpen);
        a.Host.Seconds(5.5f);
        Assert.False(AdService.ModalOpen);
        Assert.Equal(before + AdManager.CoinReward, Coins);
        Assert.Equal(2, AdService.Stats.Shown(AdKind.Rewarded));
        // Both videos count as earned although coins were paid once: earning is counted per
        // completed video, while the payout depends on the flag.
        Assert.Equal(2, AdService.Stats.RewardsEarned);
        a.Host.AssertNoErrors();
    }

    /// <summary>
    /// Skips two seconds into the countdown, by button or by key. The wish flag must be cleared at
    /// the skip, or the next completed video would pay for this one.
    /// </summary>
    [Theory]
    [InlineData("Btn_AdSkip")]
    [InlineData("Escape")]
    public void A_skipped_rewarded_video_pays_nothing_now_or_later(string how)
    {
        using var a = new AdsHost(Level1).Loaded();
        int before = Coins;
        a.Ads.IsAddcoins = true;
        a.Ads.ShowRewarded();
        a.Host.Seconds(2f);
        if (how == "Escape") a.Press(Key.Escape);
        else Assert.True(UIControl.Click(how));
        Assert.False(AdService.ModalOpen);
        Assert.False(a.Ads.IsAddcoins);
        // The overlay object stays in the scene; only its rewarded card is switched off.
        Assert.False(a.Host.FindOrFail("AdOverlay").transform.Find("AdRewarded")!.gameObject.activeSelf);
        Assert.Equal(1, AdService.Stats.RewardedSkipped);

        // A later video watched to its end, asked for nothing, does not pay the skipped one's coins.
        a.Host.Seconds(0.5f);
        a.Ads.ShowRewarded();
        a.Host.Seconds(5.5f);
        Assert.Equal(1, AdService.Stats.RewardsEarned);
        Assert.Equal(before, Coins);
        a.Host.AssertNoErrors();
    }

    [Fact]
    public void A_nitro_watch_with_nothing_loaded_does_nothing_and_its_flag_does_not_ride_on_a_later_coin_video()
    {
        // Loads must fail from the very first request, so the switch is set before the scene
        // wakes.
        using var a = new AdsHost(Level1, () => AdService.Settings.LoadsFail = true);
        Assert.True(a.Host.RunUntil(() => PlayerBooster.MainNitro != null, 5f), "no player car");
        Assert.False(a.Ads._admobRewardedView!.IsLoaded());
        var nitro = PlayerBooster.MainNitro!;
        float reserve = nitro.nitroReserve;
        // Loads work again before ShowRewarded is called, because that call finds nothing ready
        // and asks for a new load, which has to succeed for the second half.
        AdService.Settings.LoadsFail = false;

        // The nitro offer's Watch button.
        a.Ads.IsNitro = true;
        a.Ads.ShowRewarded();
        Assert.False(AdService.ModalOpen);
        // The flag is dropped even though no video opened; kept, it would add nitro to the coin
        // video below.
        Assert.False(a.Ads.IsNitro);
        Assert.Equal(1, AdService.Stats.NotReady(AdKind.Rewarded));

        // The failed load was asked for again; a coin video pays coins only.
        Assert.True(a.Host.RunUntil(() => a.Ads._admobRewardedView!.IsLoaded(), 1f));
        int coins = Coins;
        a.Ads.IsAddcoins = true;
        a.Ads.ShowRewarded();
        Assert.True(AdService.ModalOpen);
        Assert.True(a.Host.RunUntil(() => !AdService.ModalOpen, 6f));
        Assert.Equal(coins + AdManager.CoinReward, Coins);
        Assert.Equal(reserve, nitro.nitroReserve);
        a.Host.AssertNoErrors();
    }

    [Fact]
    public void A_completed_nitro_video_fills_the_player_cars_nitro()
    {
        using var a = new AdsHost(Level1);
        Assert.True(a.Host.RunUntil(() => PlayerBooster.MainNitro != null && a.Ads._admobRewardedView!.IsLoaded(), 5f));
        var nitro = PlayerBooster.MainNitro!;
        float reserve = nitro.nitroReserve;
        int coins = Coins;
        a.Ads.IsNitro = true;
        a.Ads.ShowRewarded();
        Assert.True(a.Host.RunUntil(() => !AdService.ModalOpen, 6f));
        // The expected reserve is the old one plus the reward, held within 20 to 200: a sum of 230
        // would be expected as 200. The bar is checked separately and must read full.
        Assert.Equal(Math.Clamp(reserve + AdManager.NitroReward, 20f, 200f), nitro.nitroReserve, 0.01f);
        Assert.Equal(1f, nitro.BarFill, 0.001f);
        Assert.Equal(coins, Coins);
        a.Host.AssertNoErrors();
    }

    [Fact]
    public void With_ads_off_no_banner_or_interstitial_shows_but_a_rewarded_video_still_needs_its_countdown()
    {
        // The pref is written before the menu loads, since the menu asks for a banner as it starts
        // and that request must already be refused.
        using var a = new AdsHost(Menu, () => Prefs.SetInt(AdManager.AdsEnabledKey, 0)).Loaded();
        a.Banners.showMediumBanner();
        a.Banners.showBanner();
        // Longer than the 0.2 s that showBanner waits, so a missing banner means it was refused
        // and not merely late.
        a.Host.Seconds(0.5f);
        a.Ads.ShowInterstitial();
        Assert.False(a.Banners.adBanner!.IsShowing);
        Assert.False(a.Banners.MediumBannerShowing);
        Assert.False(AdService.ModalOpen);
        Assert.Null(a.Host.Find("AdBanner"));
        // Counts cannot be negative, so a sum of zero means that none of the three kinds was
        // shown.
        Assert.Equal(0, AdService.Stats.Shown(AdKind.Interstitial) + AdService.Stats.Shown(AdKind.Banner) + AdService.Stats.Shown(AdKind.MediumBanner));
        Assert.Equal(1, AdService.Stats.SkippedAdsOff(AdKind.Interstitial));
        Assert.Equal(2, AdService.Stats.SkippedAdsOff(AdKind.Banner));   // the menu's own at its start, and this one
        Assert.True(Log.Contains("Ad: interstitial skipped (ads off)"));

        int before = Coins;
        a.Ads.IsAddcoins = true;
        a.Ads.ShowRewarded();
        Assert.True(AdService.ModalOpen);
        a.Host.Seconds(4.5f);
        Assert.Equal(before, Coins);
        Assert.True(a.Host.RunUntil(() => !AdService.ModalOpen, 1f));
        Assert.Equal(before + AdManager.CoinReward, Coins);

        // The run report has to give the same figures as the counters: one interstitial refused,
        // one rewarded video shown and one reward earned.
        var report = RunReport.Build()["ads"]!;
        Assert.False((bool)report["adsEnabled"]!);
        Assert.Equal(1, (int)report["skippedAdsOff"]!["interstitial"]!);
        Assert.Equal(1, (int)report["shown"]!["rewarded"]!);
        Assert.Equal(1, (int)report["rewardsEarned"]!);
        a.Host.AssertNoErrors();
    }

    [Fact]
    public void In_test_mode_every_request_marks_the_simulator_and_the_test_device()
    {
        using var a = new AdsHost(Level1).Loaded();
        a.Ads.ShowInterstitial();
        // Closes the interstitial first, so the rewarded video is not requested while another
        // modal ad is open.
        a.Press(Key.Escape);
        a.Ads.ShowRewarded();
        Assert.True(AdRequest.IsDeviceId(AdsContent.TestDeviceId));
        // Rewarded and interstitial at the wake, both banners, and the next ad after each show.
        Assert.Equal(6, AdService.Requests.Count);
        Assert.All(AdService.Requests, r => Assert.Equal(new[] { AdRequest.Simulator, AdsContent.TestDeviceId }, r.TestDevices));

        // The mode is read as each request is built, so switching it on the live manager is enough
        // to empty the device list.
        a.Ads._testMode = false;
        Assert.Empty(a.Ads.CreateAdRequest().TestDevices);
        a.Host.AssertNoErrors();
    }

    [Fact]
    public void The_medium_rectangle_replaces_the_banner_and_the_banner_comes_back_0_2_s_after_showBanner()
    {
        using var a = new AdsHost("Gallery");   // a scene that asks for no banner itself (the menu and the race screen do)
        var b = a.Banners;
        // Asked for before its load is done: it appears once loaded.
        b.showMediumBanner();
        Assert.False(b.MediumBannerShowing);
        // Past the load time, so the request made earlier can now be honoured without a second
        // call.
        a.Host.Seconds(0.4f);
        Assert.True(b.MediumBannerShowing);
        Assert.True(b.isMediumBanner);
        Assert.NotNull(a.Host.Find("AdMediumBanner"));

        b.showBanner();
        Assert.False(b.isMediumBanner);
        Assert.False(b.MediumBannerShowing);
        Assert.Null(a.Host.Find("AdMediumBanner"));
        // Brackets the 0.2 s delay: the banner is still hidden 0.15 s after the call and visible
        // at 0.25 s.
        a.Host.Seconds(0.15f);
        Assert.False(b.adBanner!.IsShowing);
        a.Host.Seconds(0.1f);
        Assert.True(b.adBanner!.IsShowing);
        Assert.NotNull(a.Host.Find("AdBanner"));

        // The rectangle is already loaded this time, so it appears within the call, with no time
        // advanced. That makes two rectangle shows against one banner show.
        b.showMediumBanner();
        Assert.False(b.adBanner!.IsShowing);
        Assert.True(b.MediumBannerShowing);
        Assert.Equal(2, AdService.Stats.Shown(AdKind.MediumBanner));
        Assert.Equal(1, AdService.Stats.Shown(AdKind.Banner));

        // The scene's banners go with it.
        a.Host.Load(Menu);
        a.Host.Frames(1);
        Assert.Null(a.Host.Find("AdMediumBanner"));
        a.Host.AssertNoErrors();
    }

    [Theory]
    [InlineData(typeof(ShowInterstitialAdButton), AdKind.Interstitial)]
    [InlineData(typeof(ShowRewardedAdButton), AdKind.Rewarded)]
    public void An_ad_button_shows_its_kind_of_ad(Type component, AdKind kind)
    {
        using var a = new AdsHost(Menu).Loaded();
        var button = UiKit.Button("Btn_WatchAd", a.Host.FindOrFail("MenuCanvas").transform, "Watch", UiKit.Centre, System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(300f, 100f));
        button.gameObject.AddComponent(component);
        // Lets the added component start before the button is clicked.
        a.Host.Frames(1);
        Assert.True(UIControl.Click("Btn_WatchAd"));
        Assert.True(AdService.ModalOpen);
        Assert.Equal(kind, AdService.Current!.Kind);
        Assert.Equal(1, AdService.Stats.Shown(kind));
        a.Host.AssertNoErrors();
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Btn_AdClose")]
    [InlineData("wait")]
    public void An_interstitial_card_closes_with_Escape_its_button_or_by_itself(string how)
    {
        using var a = new AdsHost(Level1).Loaded();
        var shown = a.Ads._admobInterstitialView;
        a.Ads.ShowInterstitial();
        Assert.True(AdService.ModalOpen);
        Assert.NotNull(a.Host.Find("Btn_AdClose"));
        // The manager replaces its view at the moment of showing, not at closing, so the field no
        // longer refers to the ad on screen.
        Assert.NotSame(shown, a.Ads._admobInterstitialView);   // the next one is on its way

        a.Host.Seconds(0.5f);
        Assert.True(AdService.ModalOpen);
        if (how == "Escape") a.Press(Key.Escape);
        else if (how == "Btn_AdClose") Assert.True(UIControl.Click(how));
        else a.Host.Seconds(AdService.Settings.InterstitialSeconds - 0.4f);
        Assert.False(AdService.ModalOpen);
        Assert.Null(a.Host.Find("Btn_AdClose"));
        Assert.Equal(1, AdService.Stats.Shown(AdKind.Interstitial));
        Assert.True(Log.Contains("Ad: interstitial shown (1)"));
        // At least 0.5 s has gone by since the replacement was requested, enough for its load to
        // finish.
        Assert.True(a.Ads._admobInterstitialView!.IsLoaded());
        a.Host.AssertNoErrors();
    }
}
