/*
 * Plays through the career garage by clicking its buttons in a GameHost and checking coins, labels
 * and stored values. State is kept in three places that the tests compare: the StaticVariables
 * fields, the Prefs keys and the UpgradeManager on screen. Ownership and upgrade levels are
 * strings with one digit per car, 21 in all, where the position is the car's index. Starting
 * values that the scene must read are written in the callback given to Host, which runs before the
 * scene loads. One test leaves the buttons and instantiates race cars to see the upgrades take
 * effect.
 */
using Skyvault.Content.Cars;
using Skyvault.Content.Scenes;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Flows;

/// <summary>The career garage's rules, clicked through its test scene: buying, upgrades, items, play, and the car that races.</summary>
public class CareerGarageFlowTests
{
    /// <summary>
    /// The callback sets up Prefs before the scene reads them, and the two frames let the garage
    /// start up before a test looks at it.
    /// </summary>
    static GameHost Host(Action? before = null)
    {
        var host = new GameHost(CareerGarageTestSceneBuilder.SceneName, beforeSceneLoad: before);
        host.Frames(2);
        return host;
    }

    static UpgradeManager Garage(GameHost host) => host.Get<UpgradeManager>();
    /// <summary>
    /// False for a missing object as well as a hidden one, and a hidden parent also counts as
    /// hidden.
    /// </summary>
    static bool Shown(GameHost host, string name) => host.Find(name) is { activeInHierarchy: true };

    [Fact]
    public void Buying_a_car_needs_its_price_and_an_exact_balance_leaves_nothing()
    {
        using var host = Host();
        var g = Garage(host);
        // Car 0 is owned from the start, so the garage offers Play for it and no Buy.
        Assert.True(Shown(host, "Btn_PlayCar"));
        Assert.False(Shown(host, "Btn_BuyCar"));

        host.Click("Btn_Car_2");
        int price = CareerCarRoster.Cars[2].Price;
        // Guards the test itself: with a free car, price - 1 would be negative and the refusal
        // below would mean nothing.
        Assert.True(price > 0);
        Assert.Equal(price.ToString(), g.Text_CarCost!.text);
        Assert.Equal(CareerCarRoster.Cars[2].DisplayName, g.Text_CarName!.text);
        Assert.True(Shown(host, "Btn_BuyCar"));
        Assert.False(Shown(host, "Btn_PlayCar"));

        // One coin short: the balance, the ownership digit, the count of cars and the popup must
        // all stay as they were.
        StaticVariables._iTotalCoins = price - 1;
        host.Click("Btn_BuyCar");
        Assert.Equal(price - 1, StaticVariables._iTotalCoins);
        Assert.Equal('0', StaticVariables._sUnlockedCars[2]);
        Assert.Equal(1, StaticVariables._iTotalUnlockedCars);
        Assert.False(g._gCarUnlockPopup!.activeSelf);

        StaticVariables._iTotalCoins = price;
        host.Click("Btn_BuyCar");
        Assert.Equal(0, StaticVariables._iTotalCoins);
        // Digits 0 and 2 are set: the car owned from the start and the one just bought.
        Assert.Equal("101000000000000000000", StaticVariables._sUnlockedCars);
        Assert.Equal(2, StaticVariables._iTotalUnlockedCars);
        Assert.True(g._gCarUnlockPopup!.activeSelf);
        Assert.Equal(CareerCarRoster.Cars[2].DisplayName, g.Text_UnlockCarName!.text);
        Assert.True(Shown(host, "Btn_PlayCar"));
        Assert.False(Shown(host, "Btn_BuyCar"));
        host.Click("Btn_CloseUnlockPopup");
        host.Seconds(0.3f);
        // The closed popup is judged by its scale, which must have shrunk to 0 within the 0.3
        // seconds.
        Assert.Equal(0f, g._gCarUnlockPopup.transform.localScale.X, 3);
        host.AssertNoErrors();
    }

    [Fact]
    public void Engine_upgraded_six_times_stops_at_level_5_and_the_sixth_press_changes_nothing()
    {
        using var host = Host();
        var g = Garage(host);
        var car = g.scr_Car!;
        // Exactly the cost of five levels, plus 123 coins. If the sixth press charged anything,
        // the 123 would not be left over at the end.
        int total = car._iEngineCost.Take(5).Sum();
        StaticVariables._iTotalCoins = total + 123;
        for (int press = 1; press <= 6; press++)
        {
            host.Click("Btn_EngUpgrade");
            // Press 5 and press 6 both expect level 5.
            int level = Math.Min(press, 5);
            Assert.Equal("E : " + level, g.Text_EngineUpgrade!.text);
            Assert.Equal(level, StatusString.GetValue(StaticVariables._sEngineUpgradeStatus, 0));
        }
        Assert.Equal(123, StaticVariables._iTotalCoins);
        Assert.Equal("FULL", g.Text_EngineUpgradeCost!.text);
        Assert.All(g.im_EngineStaus, bar => Assert.Equal(g.FillTint, bar!.color));
        Assert.Equal(car._iBHP + 100, Prefs.GetInt("CurrentBHP0"));
        // Five levels add 50 in all, which is 10 per level; the Play test relies on the same step
        // when it expects 30 for three levels.
        Assert.Equal(car._iMPH + 50, Prefs.GetInt("CurrentMPH0"));
        Assert.Equal(g.slider_BHP!.maxValue, g.slider_BHP.value);
        Assert.Equal(g.slider_MPH!.maxValue, g.slider_MPH.value);
        Assert.Equal(21, StaticVariables._sEngineUpgradeStatus.Length);
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData("Btn_NitrousUpgrade", "NitrousUpgradeStatus")]
    [InlineData("Btn_GearBoxUpgrade", "GearBoxUpgradeStatus")]
    [InlineData("Btn_HandlingUpgrade", "HandlingUpgradeStatus")]
    public void Other_upgrades_price_their_next_level_refuse_without_coins_and_stop_at_level_5(string button, string key)
    {
        // Digit 0 is 2, so car 0 starts at level 2 and the label must show prices[2], the cost of
        // reaching level 3.
        using var host = Host(() => Prefs.SetString(key, "200000000000000000000"));
        var g = Garage(host);
        int[] prices = key switch
        {
            "NitrousUpgradeStatus" => g.scr_Car!._iNitrousCost,
            "GearBoxUpgradeStatus" => g.scr_Car!._iGearBoxCost,
            _ => g.scr_Car!._iHandlingCost,
        };
        Assert.Equal(5, prices.Length);
        Text cost = key switch { "NitrousUpgradeStatus" => g.Text_NitrousUpgradeCost!, "GearBoxUpgradeStatus" => g.Text_GBUpgradeCost!, _ => g.Text_HandlingUpgradeCost! };
        Assert.Equal(prices[2].ToString(), cost.text);

        // One coin less than the next level costs, so the click must leave the stored string
        // alone.
        StaticVariables._iTotalCoins = prices[2] - 1;
        host.Click(button);
        Assert.Equal("200000000000000000000", Prefs.GetString(key));

        // The last level: no price is read past the five-entry table.
        Prefs.SetString(key, "550000000000000000000");
        StaticVariables._iTotalCoins = 1_000_000;
        // Choosing the car again makes the garage take in the string that was just written to
        // Prefs; until then the label still shows the old price.
        host.Click("Btn_Car_0");
        Assert.Equal("FULL", cost.text);
        host.Click(button);
        Assert.Equal("550000000000000000000", Prefs.GetString(key));
        Assert.Equal(1_000_000, StaticVariables._iTotalCoins);
        // The engine digit must still be 0, which shows that these buttons write to their own
        // string.
        Assert.Equal(0, StatusString.GetValue(StaticVariables._sEngineUpgradeStatus, 0));
        host.AssertNoErrors();
    }

    [Fact]
    public void An_upgraded_car_races_faster_grips_more_and_carries_more_nitro()
    {
        using var host = Host();
        // Race paths count cars from 1 and the roster from 0, so RacePath(6) belongs to Cars[5]
        // and to digit 5 of the status strings.
        var template = Resources.LoadTemplate(CareerCarRoster.RacePath(6))!;
        var stock = GameObject.Instantiate(template);
        host.Frames(1);
        var stockCar = stock.GetComponent<CarController>()!;
        // The stock figures are read while all the upgrade digits are still unset, to serve as the
        // baseline for the tuned car.
        float stockTop = stockCar.maxspeed, stockTorque = stockCar.engineTorque, stockGrip = stockCar.grip, stockSteer = stockCar.highspeedsteerAngle;
        float stockReserve = stock.GetComponent<CarNitro>()!.nitroReserve;
        Assert.Equal(CareerCarRoster.Cars[5].Race.TopSpeed, stockTop);

        // Digit 5 is set in each string, giving engine 5, gearbox 3, handling 4 and nitrous 2.
        // This has to come before the second Instantiate, as the new car picks up its levels while
        // starting.
        StaticVariables._sEngineUpgradeStatus = "000005000000000000000";
        StaticVariables._sGearBoxUpgradeStatus = "000003000000000000000";
        StaticVariables._sHandlingUpgradeStatus = "000004000000000000000";
        StaticVariables._sNitrousUpgradeStatus = "000002000000000000000";
        var tuned = GameObject.Instantiate(template);
        host.Frames(1);
        var car = tuned.GetComponent<CarController>()!;
        Assert.Equal(stockTop + 5 * CareerCarTuning.TopSpeedPerEngineLevel, car.maxspeed, 3);
        // Engine and gearbox bonuses are added together and then applied once to the stock torque;
        // they are not multiplied with each other.
        Assert.Equal(stockTorque * (1f + 5 * CareerCarTuning.TorquePerEngineLevel + 3 * CareerCarTuning.TorquePerGearLevel), car.engineTorque, 1);
        Assert.True(car.grip > stockGrip && car.highspeedsteerAngle > stockSteer);
        var nitro = tuned.GetComponent<CarNitro>()!;
        Assert.Equal(stockReserve + 2 * CareerCarTuning.ReservePerNitrousLevel, nitro.nitroReserve, 3);
        // The nitro's base speed has to match the raised top speed, not the stock one.
        Assert.Equal(car.maxspeed, nitro.baseTopSpeed, 3);

        // Another car's digits leave this one stock.
        var other = GameObject.Instantiate(Resources.LoadTemplate(CareerCarRoster.RacePath(1))!);
        host.Frames(1);
        Assert.Equal(CareerCarRoster.Cars[0].Race.TopSpeed, other.GetComponent<CarController>()!.maxspeed);
        host.AssertNoErrors();
    }

    [Fact]
    public void Play_records_the_car_its_race_template_and_its_speed_figure()
    {
        using var host = Host(() =>
        {
            // Cars 0 and 5 are owned, and car 5 has engine level 3, which accounts for the 30
            // added to its speed below.
            Prefs.SetString("UnlockedCars", "100001000000000000000");
            Prefs.SetString("EngineUpgradeStatus", "000003000000000000000");
        });
        host.Click("Btn_Car_5");
        host.Click("Btn_PlayCar");
        Assert.Equal(5, StaticVariables._iSelectedCar);
        Assert.Equal(StaticVariables._iCarMinSpeed[5] + 30, StaticVariables._iCurrentPlayerSpeed);
        Assert.Equal(StaticVariables._iCarMinSpeed[5] + 30, Garage(host)._iSpeed);
        Assert.Equal(CareerCarRoster.Cars[5].DisplayName, StaticVariables._sPlayerCarName);
        // The saved name counts from 1, so car index 5 is stored as "CareerCar6". The next check
        // makes sure that this name leads to an existing template.
        Assert.Equal("CareerCar6", Prefs.GetString("PlayerVehicle"));
        Assert.True(Resources.HasTemplate(RacePreferenceLoader.PlayerVehicleFolder + Prefs.GetString("PlayerVehicle")));
    }

    [Fact]
    public void Wheels_stickers_and_nitro_effects_open_as_their_counters_allow()
    {
        using var host = Host();
        var g = Garage(host);
        var car = g.scr_Car!;
        host.Click("Btn_Tab_2");
        Assert.True(g._isCamMove);
        host.Click("Btn_Wheel_1");
        Assert.Equal(1, Prefs.GetInt("Wheel0"));
        // Only one wheel set is unlocked, so choosing the second must change neither the stored
        // wheel nor the one on the car.
        host.Click("Btn_Wheel_2");
        Assert.Equal(1, Prefs.GetInt("Wheel0"));
        Assert.Equal(1, car.AppliedWheel);

        // The price index is the number of sets already owned: with one unlocked, the next set
        // costs _iWheelCost[1].
        StaticVariables._iTotalCoins = car._iWheelCost[1] - 1;
        host.Click("Btn_BuyWheels");
        Assert.Equal(1, car._iUnlockedWheels);
        StaticVariables._iTotalCoins = car._iWheelCost[1];
        host.Click("Btn_BuyWheels");
        Assert.Equal(2, Prefs.GetInt("UnlockedWheels0"));
        Assert.Equal(0, StaticVariables._iTotalCoins);
        host.Click("Btn_Wheel_2");
        Assert.Equal(2, Prefs.GetInt("Wheel0"));
        Assert.Equal(2, StaticVariables._iSelectedWheel);

        // Every sticker is owned from the start; a sixteenth set cannot be bought.
        host.Click("Btn_Tab_3");
        Assert.Equal(UpgradeManager.e_CustomizationState.StickerColor, g.m_CustomizationState);
        host.Click("Btn_Sticker_15");
        Assert.Equal(15, Prefs.GetInt("Sticker0"));
        StaticVariables._iTotalCoins = 1_000_000;
        host.Click("Btn_BuyStickers");
        Assert.Equal(15, car._iUnlockedStickers);
        Assert.Equal(1_000_000, StaticVariables._iTotalCoins);

        // Nitro effects: bought up to ten, no more; choosing one writes the same key.
        host.Click("Btn_Tab_4");
        // Starting from 9 lets a single purchase reach the limit of 10. That purchase is priced at
        // index 9, and the one after it must cost nothing.
        Prefs.SetInt("UnlockedNitroEffects0", 9);
        host.Click("Btn_BuyNitros");
        Assert.Equal(10, Prefs.GetInt("UnlockedNitroEffects0"));
        int left = StaticVariables._iTotalCoins;
        Assert.Equal(1_000_000 - car._iNitroEffectCost[9], left);
        host.Click("Btn_BuyNitros");
        Assert.Equal(10, Prefs.GetInt("UnlockedNitroEffects0"));
        Assert.Equal(left, StaticVariables._iTotalCoins);
        host.Click("Btn_NitroFX_3");
        Assert.Equal(3, Prefs.GetInt("UnlockedNitroEffects0"));
        Assert.Equal(3, StaticVariables._iSelectedNitroEffect);

        // The keys belong to the car on show.
        host.Click("Btn_Tab_1");
        host.Click("Btn_Car_4");
        // The car is read from the garage again, because the local variable still holds car 0. The
        // key ends in the index of the car on show, and car 4 still has its single wheel set.
        Assert.Equal("UnlockedWheels4", g.scr_Car!.UnlockedWheelsKey);
        Assert.Equal(1, g.scr_Car._iUnlockedWheels);
        host.AssertNoErrors();
    }

    [Fact]
    public void A_ramp_ownership_string_grows_to_every_career_car_and_a_car_past_the_stage_is_clamped()
    {
        using var host = Host(() =>
        {
            // Fifteen digits must be filled up with zeros to 21 while the first two keep their
            // values. The selected car 40 lies beyond the last index, 20.
            Prefs.SetString("UnlockedCars", "110000000000000");
            Prefs.SetInt("SelectedCar", 40);
        });
        var g = Garage(host);
        Assert.Equal("110000000000000000000", StaticVariables._sUnlockedCars);
        // The garage reopens on the car shown last (car 0 in a new scene), whatever the stored choice.
        Assert.Equal(0, g._iCurrentCarID);
        Assert.True(Shown(host, "Btn_PlayCar"));
        host.Click("Btn_Car_20");
        Assert.Equal(CareerCarRoster.Cars[20].DisplayName, g.Text_CarName!.text);

        StaticVariables._iTotalCoins = CareerCarRoster.Cars[20].Price;
        host.Click("Btn_BuyCar");
        Assert.Equal("110000000000000000001", StaticVariables._sUnlockedCars);
        // Calls the handler directly with an index beyond the last car; it has to settle on 20.
        g.OnBtnClick("Btn_Car_99");
        Assert.Equal(20, g._iShowCar);
        // Puts a bad index straight into the field, so the clamp must also work when a tab is
        // opened and not just when a car is picked.
        g._iShowCar = 57;
        g.OnBtnClick("Btn_Tab_1");
        Assert.Equal(20, g._iCurrentCarID);
        host.AssertNoErrors();
    }

    [Fact]
    public void A_second_quick_tap_on_the_stage_toggles_the_full_view_and_a_late_one_does_not()
    {
        using var host = Host();
        var g = Garage(host);
        var cam = g._gCamera!.GetComponent<Camera>()!;
        // A press and a release in separate frames, at a point on the stage given as a share of
        // the window so that it holds at any size.
        void Tap()
        {
            Input.Feed.SetPointer(new System.Numerics.Vector2(Screen.width * 0.35f, Screen.height * 0.5f));
            Input.Feed.SetButton(0, true);
            host.Frames(1);
            Input.Feed.SetButton(0, false);
            host.Frames(1);
        }
        Tap();
        host.Seconds(0.6f);
        // This tap comes too late to pair with the first, and it does not open a new pair either:
        // the view is still off after the third tap, and the fourth switches it on.
        Tap();
        Tap();
        Assert.False(g._status);
        Tap();
        Assert.True(g._status);
        host.Seconds(0.5f);
        // The full view narrows the camera to 40 degrees, from the 45 checked again at the end,
        // and hides the upgrade objects and the Play button.
        Assert.Equal(40f, cam.fieldOfView, 2);
        Assert.False(g.mlist_UpgradeObjs[1].activeSelf);
        Assert.False(Shown(host, "Btn_PlayCar"));
        Assert.True(g._fadeObj!.FadeImage!.color.a > 0f);

        // Lets the time for a quick tap run out, so that the next two taps form a pair of their
        // own.
        host.Seconds(0.6f);
        Tap();
        Tap();
        Assert.False(g._status);
        host.Seconds(1f);
        Assert.Equal(45f, cam.fieldOfView, 2);
        Assert.True(g.mlist_UpgradeObjs[1].activeSelf);
        Assert.True(Shown(host, "Btn_PlayCar"));
        Assert.Equal(0f, g._fadeObj.FadeImage.color.a, 2);

        host.AssertNoErrors();
    }
}
