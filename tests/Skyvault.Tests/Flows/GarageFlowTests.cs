/*
 * Plays the garage and store inside the test process, on a GameHost that loads the real menu scene
 * and advances it by frames or seconds. Garage() seeds the preferences before the scene loads,
 * opens the page and waits out its entrance; a test then acts by button name, by key or pointer,
 * or by calling the page directly, and reads back Prefs and the page's own fields. Preferences,
 * the selected car and level, and the store's clock are reached through static members, so each
 * test disposes its host, and a replaced clock must be reset.
 */
using System.Numerics;
using Skyvault.Content.Scenes;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Ads;

namespace Skyvault.Tests.Flows;

/// <summary>The ramp menu's garage and store played headless on the real menu scene.</summary>
public class GarageFlowTests
{
    /// <summary>
    /// Read from the preferences and not from the label on the page, so the stored balance and the
    /// displayed one are checked separately.
    /// </summary>
    static int Coins => Prefs.GetInt("GameCoins", 0);
    static string Owned => Prefs.GetString("UnlockedCars", "");
    /// <summary>
    /// Car one is never sold, so prices start at car two: index 0 is car two, index 1 is car three,
    /// and 15 cars have 14 prices.
    /// </summary>
    static int Car2Price => RampGarageBuilder.Prices[0];

    /// <summary>The menu with the garage open; <paramref name="before"/> seeds the profile.</summary>
    static (GameHost host, upgrade_skyvault g) Garage(Action? before = null)
    {
        // The seed has to be stored before the scene loads, so that the menu starts up with it.
        // The back stack is hooked to the same load.
        var host = new GameHost(GameContentNames.Menu, beforeSceneLoad: () => { SceneManager.sceneLoaded += WithBackStack; before?.Invoke(); });
        host.Frames(2);
        // Throwing here gives a readable failure instead of a null reference in whichever test
        // called.
        var g = upgrade_skyvault.mee ?? throw new Xunit.Sdk.XunitException("no garage page in the menu");
        g.Open();
        host.Seconds(2f);   // past the entrance
        // The host is still running; the caller owns it and must dispose it.
        return (host, g);
    }

    /// <summary>The back stack, where the menu scene has none of its own yet.</summary>
    static void WithBackStack(Scene _)
    {
        // The handler removes itself first because the event is static: otherwise it would also
        // run for later loads, such as the loading scene, and in other tests.
        SceneManager.sceneLoaded -= WithBackStack;
        if (GameObject.FindObjectOfType<BackFun>(true) == null) new GameObject("BackFun").AddComponent<BackFun>();
    }


    [Fact]
    public void A_fresh_profile_shows_car_one_owned_with_its_figures_and_nothing_to_go_back_to()
    {
        var (host, g) = Garage();
        using var _ = host;
        Assert.True(g.PlayBtn!.activeSelf);
        Assert.False(g.BuyBtn!.activeSelf);
        Assert.False(g.LockImage!.activeSelf);
        Assert.False(g.PrevBtn!.interactable);
        Assert.True(g.NextBtn!.interactable);
        Assert.Equal("Lime Hopper", g.CarNameTxt!.text);
        // The pattern checks only the wording and would accept 999; the range of 1 to 100 is
        // checked on the figures themselves in another test.
        Assert.Matches(@"^Speed \d{1,3}%$", g.CarSpeedTxt!.text);
        Assert.Matches(@"^Handling \d{1,3}%$", g.CarHandlingxt!.text);
        Assert.Equal("0", g.CoinsTxt!.text);
        // Only the car on show is drawn, standing in the middle of the stage.
        var holder = g.CarsHolder!.transform;
        Assert.True(g.CarsHolder.activeSelf && g.CarsEnvi!.activeSelf);
        // The expected list is one true followed by fourteen false, so this checks both that car
        // one is drawn and that no other is.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, 14)), Enumerable.Range(0, 15).Select(i => holder.GetChild(i).gameObject.activeSelf));
        // An open page is on the back stack, which is how the back action finds it.
        Assert.Contains(g.gameObject, BackFun.mee!.BackObj);
        host.AssertNoErrors();
    }

    [Fact]
    public void The_figures_follow_the_cars_real_top_speed_and_grip()
    {
        var (host, g) = Garage();
        using var _ = host;
        // The fastest garage cars sit at the top of the speed scale, the starter car well below.
        Assert.Equal(100, g.Car_Speed.Max());
        // The arrays count from 0, so index 0 is car one and index 14 is car fifteen.
        Assert.True(g.Car_Speed[0] < g.Car_Speed[14]);
        Assert.True(g.Car_Handling[0] < g.Car_Handling[13]);
        Assert.All(g.Car_Speed.Concat(g.Car_Handling), p => Assert.InRange(p, 1, 100));
        Assert.Equal(15, g.Car_Names.Distinct().Count());
        Assert.Equal(14, g.Car_price.Length);
        // Each price is paired with the next one, 13 pairs from 14 prices, and equal neighbours
        // fail too.
        Assert.True(g.Car_price.Zip(g.Car_price.Skip(1)).All(p => p.First < p.Second), "prices rise with the car number");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_car_two_takes_exactly_its_price_or_changes_nothing_when_one_coin_short(int extra, bool bought)
    {
        // With 0 extra the balance is exactly the price and ends at 0; with -1 it is one coin
        // short and must stay as it was.
        int balance = Car2Price + extra;
        var (host, g) = Garage(() => Prefs.SetInt("GameCoins", balance));
        using var _ = host;
        Assert.True(UIControl.Click("NextBtn"));
        Assert.Equal(2, upgrade_skyvault.SelectedCar);
        Assert.True(g.BuyBtn!.activeSelf);
        // N0 with the invariant culture groups thousands with commas, as in 1,500, whatever the
        // machine's language.
        Assert.Equal(Car2Price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), g.PriceTxt!.text);
        Assert.True(UIControl.Click("BuyBtn"));

        Assert.Equal(bought ? 0 : balance, Coins);
        Assert.Equal(bought ? "110000000000000" : "100000000000000", Owned);
        Assert.Equal(bought, g.PlayBtn!.activeSelf);
        Assert.Equal(!bought, g.BuyBtn.activeSelf);
        Assert.Equal(Coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), g.CoinsTxt!.text);
        // A second press on a car already owned never charges again.
        g.BuyCar();
        Assert.Equal(bought ? 0 : balance, Coins);
        host.AssertNoErrors();
    }

    [Fact]
    public void A_short_ownership_string_reads_missing_cars_as_locked_and_is_padded_on_purchase()
    {
        var (host, g) = Garage(() => { Prefs.SetString("UnlockedCars", "11"); Prefs.SetInt("GameCoins", 50_000); });
        using var _ = host;
        g.NextClick();
        Assert.True(g.PlayBtn!.activeSelf);   // car 2 is in the string
        g.NextClick();
        // Car three would be the third character of a string of two, and that has to read as
        // locked rather than throw.
        Assert.False(g.CheckLocks());         // car 3 is past its end
        g.BuyCar();
        // The purchase writes all 15 digits: the two already owned, the new one, and zeros for the
        // rest.
        Assert.Equal("111000000000000", Owned);
        Assert.Equal(50_000 - RampGarageBuilder.Prices[1], Coins);
    }

    [Fact]
    public void Browsing_stops_at_both_ends_by_button_key_or_repeated_calls()
    {
        var (host, g) = Garage();
        using var _ = host;
        host.Press(Key.LeftArrow);
        g.PrevClick();
        Assert.False(UIControl.Click("PrevBtn"));   // not interactable
        Assert.Equal(1, upgrade_skyvault.SelectedCar);

        // Fourteen clicks reach car fifteen; the other six find the button disabled, so their
        // results are not checked.
        for (int i = 0; i < 20; i++) UIControl.Click("NextBtn");
        Assert.Equal(15, upgrade_skyvault.SelectedCar);
        Assert.False(g.NextBtn!.interactable);
        // The direct call and the key do not go through the disabled button, so the page itself
        // has to hold the limit.
        g.NextClick();
        host.Press(Key.RightArrow);
        Assert.Equal(15, upgrade_skyvault.SelectedCar);
        Assert.Equal("Night Vault", g.CarNameTxt!.text);

        host.Press(Key.LeftArrow);
        Assert.Equal(14, upgrade_skyvault.SelectedCar);
        Assert.True(g.NextBtn.interactable);
        Assert.True(g.PrevBtn!.interactable);
        host.AssertNoErrors();
    }

    [Fact]
    public void The_car_left_is_hidden_half_a_second_later_unless_the_player_came_back_to_it()
    {
        var (host, g) = Garage();
        using var _ = host;
        var car1 = g.CarsHolder!.transform.GetChild(0).gameObject;
        var car2 = g.CarsHolder.transform.GetChild(1).gameObject;
        g.NextClick();
        // Both cars stay drawn while the stage slides from one to the other.
        Assert.True(car1.activeSelf && car2.activeSelf);
        host.Seconds(0.6f);
        Assert.False(car1.activeSelf);
        // The holder moves, not the cars: showing car two shifts it one spacing to the left.
        Assert.Equal(-upgrade_skyvault.CarSpacing, g.CarsHolder.transform.position.X, 3);

        // Over and back within the half second: the car on show stays drawn.
        g.PrevClick();
        // Car two is left at 0 s, car one at 0.2 s and car two again at 0.3 s. Hiding falls due at
        // 0.5, 0.7 and 0.8 s, all before the last wait ends at 1.3 s, so a hide that ignored the
        // return would switch car one off at 0.7 s.
        host.Seconds(0.2f);
        g.NextClick();
        host.Seconds(0.1f);
        g.PrevClick();
        host.Seconds(1f);
        Assert.True(car1.activeSelf);
        Assert.False(car2.activeSelf);
    }

    [Fact]
    public void The_drive_button_on_a_locked_car_buys_it_and_stays_in_the_menu()
    {
        var (host, g) = Garage(() => Prefs.SetInt("GameCoins", Car2Price + 10));
        using var _ = host;
        g.NextClick();
        g.StartGame();
        // A scene change would show within these frames, so the scene check below means something.
        host.Frames(2);
        Assert.Equal("110000000000000", Owned);
        Assert.Equal(10, Coins);
        Assert.Equal(GameContentNames.Menu, host.SceneName);
        // Browsing to car two and buying it does not choose it for driving; the car handed to the
        // race is still car one.
        Assert.Equal(1, GameDataHandler.Selected_car);
    }

    [Fact]
    public void Level_seven_with_car_three_loads_its_scene_through_the_loading_scene()
    {
        // Car two is locked and car three owned, so the test also has to browse past a locked car.
        var (host, g) = Garage(() => { Prefs.SetString("UnlockedCars", "101000000000000"); GameDataHandler.Selected_level = 7; });
        using var _ = host;
        g.NextClick();
        g.NextClick();
        Assert.True(UIControl.Click("PlayBtn"));
        host.Frames(2);
        // The level's scene is only noted as the target at this point; the scene actually running
        // is the loading scene.
        Assert.Equal("Quillon Levels New 7", GameDataHandler._sSceneToLoad);
        Assert.Equal(3, GameDataHandler.Selected_car);
        Assert.Equal("LoadingScene", host.SceneName);
    }

    [Fact]
    public void Enter_presses_the_shown_default_button_after_the_arrows_browse()
    {
        var (host, g) = Garage(() => Prefs.SetInt("GameCoins", Car2Price));
        using var _ = host;
        host.Press(Key.RightArrow);
        Assert.Equal(2, upgrade_skyvault.SelectedCar);
        // Car two is still locked, so the default button on show is the buy button and Enter buys
        // instead of driving.
        host.Press(Key.Enter);
        Assert.Equal("110000000000000", Owned);
        Assert.Equal(0, Coins);
        Assert.Equal(GameContentNames.Menu, host.SceneName);
    }

    [Fact]
    public void Releasing_the_drive_button_at_the_end_of_a_drag_does_nothing_but_a_tap_drives()
    {
        var (host, g) = Garage();
        using var _ = host;
        var centre = ((RectTransform)g.PlayBtn!.transform).GetScreenRect().center;
        // The pointer is placed one frame before the press, so the press already finds it over the
        // button.
        Input.Feed.SetPointer(centre);
        host.Frames(1);
        Input.Feed.SetButton(0, true);
        host.Frames(1);
        // Six steps of 8 carry the pointer 48 to the right, one step per frame so that each is
        // seen as movement.
        for (int i = 1; i <= 6; i++) { Input.Feed.SetPointer(centre + new Vector2(i * 8f, 0f)); host.Frames(1); }
        Assert.True(g.Isdraging);
        // The pointer returns to the exact point of the press, so the release is over the button
        // and only the drag can keep it from counting as a click.
        for (int i = 5; i >= 0; i--) { Input.Feed.SetPointer(centre + new Vector2(i * 8f, 0f)); host.Frames(1); }
        Input.Feed.SetButton(0, false);
        host.Frames(2);
        Assert.False(g.Isdraging);
        Assert.Equal(GameContentNames.Menu, host.SceneName);

        // A plain tap on the same button drives.
        Input.Feed.SetButton(0, true);
        host.Frames(1);
        Input.Feed.SetButton(0, false);
        host.Frames(2);
        Assert.Equal("LoadingScene", host.SceneName);
    }

    [Fact]
    public void Back_closes_the_garage_and_its_stage_and_returns_to_the_level_page()
    {
        var (host, g) = Garage();
        using var _ = host;
        var handler = GameDataHandler.mee!;
        Assert.True(UIControl.Click("Btn_Back"));
        Assert.False(handler.UpgradePage!.activeSelf);
        Assert.False(g.CarsHolder!.activeSelf);
        Assert.False(g.CarsEnvi!.activeSelf);
        Assert.True(handler.LSPage!.activeSelf);
        // A closed page must leave the stack, or the next back action would be spent on it.
        Assert.DoesNotContain(g.gameObject, BackFun.mee!.BackObj);
        host.AssertNoErrors();
    }

    [Fact]
    public void The_daily_gift_pays_once_per_day_and_again_the_next_day()
    {
        // Ten minutes before midnight: adding 20 minutes gives 00:10 the next day, so the gift
        // must follow the calendar day and not a wait of 24 hours.
        var day = new DateTime(2026, 3, 14, 23, 50, 0);
        var (host, g) = Garage(() => Prefs.SetInt("GameCoins", 100));
        using var _ = host;
        // The lambda reads the variable and not a copy, so assigning day later moves the store's
        // clock. The clock is static, hence the reset in the finally block.
        store_ramp.Clock = () => day;
        try
        {
            Assert.True(UIControl.Click("Btn_Store"));
            var store = store_ramp.mee!;
            Assert.True(store.gameObject.activeSelf);
            Assert.Equal("100", store.CoinsTxt!.text);
            Assert.Contains(store.gameObject, BackFun.mee!.BackObj);

            Assert.True(UIControl.Click("Btn_DailyCoins"));
            Assert.Equal(100 + store_ramp.DailyGiftCoins, Coins);
            Assert.False(UIControl.Click("Btn_DailyCoins"));   // taken: not interactable
            // The direct call goes round the disabled button, so the claim itself has to refuse a
            // second payment.
            store.ClaimDaily();
            Assert.Equal(100 + store_ramp.DailyGiftCoins, Coins);

            day = day.AddMinutes(20);   // past midnight
            // The store needs a frame to notice the new day and enable the button again.
            host.Frames(1);
            Assert.True(UIControl.Click("Btn_DailyCoins"));
            Assert.Equal(100 + 2 * store_ramp.DailyGiftCoins, Coins);

            // Closing the store brings the garage's balance up to date.
            Assert.True(UIControl.Click("Btn_Close"));
            Assert.False(store.gameObject.activeSelf);
            Assert.Equal((100 + 2 * store_ramp.DailyGiftCoins).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), g.CoinsTxt!.text);
            host.AssertNoErrors();
        }
        finally { store_ramp.ResetStatics(); }
    }

    [Fact]
    public void A_watched_video_in_the_store_pays_its_coins_once_and_the_balance_follows()
    {
        // The store is opened straight from the menu here, without the garage, so it has to keep
        // its own balance label up to date.
        using var host = new GameHost(GameContentNames.Menu);
        host.Seconds(0.5f);   // the first ad loads
        GameDataHandler.mee!.OpenStore();
        var store = store_ramp.mee!;
        Assert.True(UIControl.Click("Btn_WatchAdCoins"));
        Assert.True(AdService.ModalOpen);
        // RunUntil returns false if the video is still open after 8 seconds, which fails the test
        // instead of hanging it.
        Assert.True(host.RunUntil(() => !AdService.ModalOpen, 8f));
        host.Frames(1);
        Assert.Equal(AdManager.CoinReward, Coins);
        Assert.Equal(AdManager.CoinReward.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), store.CoinsTxt!.text);
        // A further second gives a late or repeated payment time to show up.
        host.Seconds(1f);
        Assert.Equal(AdManager.CoinReward, Coins);
    }
}
