using Skyvault.Content.Levels;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Ads;

namespace Skyvault.Tests.Flows;

/// <summary>The ramp game from the menu to a race and back, by clicking buttons as a player does.</summary>
public class RampGameLoopTests
{

    /// <summary>A win on the loaded level: the speed traps' target met, and the player over the line first.</summary>
    static void Win(GameHost host)
    {
        Assert.True(host.RunUntil(() => RaceManager.instance?.player != null, 5f), "no player car on the grid");
        host.Frames(2);
        if (RaceUI.instance!.NitroPopPanel!.activeSelf) host.Press(Key.Enter);   // past the nitro offer, as a keyboard player
        Assert.True(host.RunUntil(() => RaceManager.instance?.raceStarted == true, 20f), "the race never started");
        var player = RaceManager.instance!.player!.GetComponent<Statistics>()!;
        player.speedRecord = 250f;
        RaceOutcomeFlowTests.FinishIn(host, player, 1);
    }

    [Fact]
    public void A_fresh_profile_wins_speed_trap_level_1_buys_car_2_and_drives_it_on_level_2()
    {
        using var host = new GameHost(GameContentNames.Menu, beforeSceneLoad: () => Prefs.SetInt(AdManager.AdsEnabledKey, 0));
        host.Frames(2);
        host.Click("Btn_Play");
        host.Click("Btn_SpeedTrap");
        host.Click("1");
        Assert.True(host.FindOrFail("UpgradePage").activeInHierarchy);
        host.Click("PlayBtn");
        Assert.Equal("LoadingScene", host.SceneName);
        Assert.True(host.RunUntil(() => host.SceneName == "Quillon Levels New 1", 6f), $"in {host.SceneName}");
        Win(host);
        Assert.Equal(RaceManager.RaceType.SpeedTrap, RaceManager.instance!._raceType);
        Assert.Equal("PlayerCar1", RaceManager.instance.player!.name.Replace("(Clone)", "").Trim());
        Assert.True(host.RunUntil(() => RaceUI.instance!.LvlComplagePageRef!.activeInHierarchy, 20f), "no level-complete page");
        host.Frames(2);
        Assert.Equal(2, Prefs.GetInt("UnlockedLevelsSpeedTrap"));
        Assert.Equal(1, Prefs.GetInt("UnlockedLevelsRace"));
        Assert.Equal(1, Prefs.GetInt("UnlockedLevelsCheckpoint"));
        int coins = Prefs.GetInt("GameCoins");
        Assert.True(coins > 0);

        // Back through the loading scene onto the level page, level 2 now open in this mode only.
        host.Seconds(3f);
        host.Press(Key.Enter);
        Assert.True(host.RunUntil(() => host.SceneName == GameContentNames.Menu, 8f), $"in {host.SceneName}");
        host.Frames(2);
        var ls = host.Get<LevelSelection_Ramp>();
        Assert.True(ls.speedTrapPage!.activeInHierarchy);
        var two = ls.speedTrapPage.GetComponentsInChildren<LevelButton>().Single(b => b.LevelNumber == 2);
        Assert.False(two.LevelLock!.activeSelf);

        // Car 2 with exactly its price, then drive it.
        Prefs.SetInt("GameCoins", 1500);
        host.Click("2");
        host.Click("NextBtn");
        host.Click("BuyBtn");
        Assert.Equal(0, Prefs.GetInt("GameCoins"));
        Assert.Equal("110000000000000", Prefs.GetString("UnlockedCars"));
        host.Seconds(0.6f);
        host.Click("PlayBtn");
        Assert.True(host.RunUntil(() => host.SceneName == "Quillon Levels New 2", 6f), $"in {host.SceneName}");
        Assert.True(host.RunUntil(() => RaceManager.instance?.player != null, 5f));
        Assert.Equal("PlayerCar2", RaceManager.instance!.player!.name.Replace("(Clone)", "").Trim());
        Assert.Equal(2, Prefs.GetInt(GameDataHandler.SelectedCarKey));
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData("110000000000000", 2, 2)]   // owned: the garage and the races start with it
    [InlineData("100000000000000", 2, 1)]   // no longer owned: car 1
    [InlineData("110000000000000", 99, 1)]  // nonsense: car 1
    public void The_car_driven_last_is_the_selected_car_of_the_next_run(string owned, int stored, int expected)
    {
        using var host = new GameHost(GameContentNames.Menu, beforeSceneLoad: () =>
        {
            Prefs.SetInt(AdManager.AdsEnabledKey, 0);
            Prefs.SetInt("UnlockedLevels", 1);
            Prefs.SetString("UnlockedCars", owned);
            Prefs.SetInt(GameDataHandler.SelectedCarKey, stored);
        });
        host.Frames(2);
        Assert.Equal(expected, GameDataHandler.Selected_car);
        Assert.Equal(expected, upgrade_skyvault.SelectedCar);
    }
}
