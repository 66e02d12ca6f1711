using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Race;

/// <summary>The ramp level-complete reward and the unlock of the next level.</summary>
public class RaceRewardTests
{
    /// <summary>A level scene's setup and screen, as the reward reads them.</summary>
    sealed class RewardWorld : IDisposable
    {
        public readonly BareWorld Bare = new();
        public readonly RaceUI Ui;

        public RewardWorld(int level, int bonus, int boosters)
        {
            GameStatics.ResetAll();
            var setup = new GameObject("LevelSetup").AddComponent<Leveldata_Ingame>();
            setup.LevelNumber = level;
            setup.BonusCoins = bonus;
            var handler = new GameObject("LevelHandler").AddComponent<LevelHandler>();
            handler.Level_bonusCoins = new[] { 100, 200, 300, 400, 500 };
            LevelHandler.CollectedBoosterCount = boosters;
            var go = new GameObject("RaceUI");
            go.SetActive(false);
            Ui = go.AddComponent<RaceUI>();
            Text T(string name) => new GameObject(name, go.transform).AddComponent<Text>();
            Ui.RewardTxt = T("RewardTxt"); Ui.TimerRewardTxt = T("TimerRewardTxt"); Ui.BoosterCountTxt = T("BoosterCountTxt");
            Ui.BoosterRewardTxt = T("BoosterRewardTxt"); Ui.lvltotalpoints = T("LvlTotal"); Ui.LCTotalCoinsTxt = T("Coins");
            go.SetActive(true);
        }

        public void Dispose() => Bare.Dispose();
    }

    // played level (its bonus from the list 100, 200, 300 ...), newest level won, boosters → coins paid
    [Theory]
    [InlineData(3, true, 2, 1000)]     // 300 + 2 × 100 + 500
    [InlineData(3, false, 2, 790)]     // a replay pays 30 % of the bonus: 90 + 200 + 500
    [InlineData(1, false, 0, 530)]     // 30 % of 100
    [InlineData(5, false, 0, 650)]     // 30 % of 500
    [InlineData(2, false, 0, 560)]     // 30 % of 200
    [InlineData(4, true, 0, 900)]
    public void The_level_complete_reward_pays_bonus_boosters_and_the_finish(int level, bool newest, int boosters, int paid)
    {
        using var w = new RewardWorld(level, bonus: 100 * level, boosters);
        Prefs.SetInt("GameCoins", 40);
        LvlCompletePageHandler.OpenedNextLevel = newest;
        w.Ui.UpdateTexts();
        Assert.Equal(paid, RaceUI.totalreward);
        Assert.Equal(40 + paid, Prefs.GetInt("GameCoins", 0));
        Assert.Equal(paid.ToString(), w.Ui.lvltotalpoints!.text);
        Assert.Equal("500", w.Ui.TimerRewardTxt!.text);
        Assert.Equal((boosters * 100).ToString(), w.Ui.BoosterRewardTxt!.text);
        Assert.Equal((40 + paid).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), w.Ui.LCTotalCoinsTxt!.text);
    }

    // mode, count before, selected level, total levels → count after, selected after, newest won
    [Theory]
    [InlineData("SpeedTrap", 4, 4, 10, 5, 5, true)]
    [InlineData("Zephyrun", 4, 2, 10, 4, 2, false)]       // an older level: nothing opens
    [InlineData("Checkpoint", 1, 1, 10, 2, 2, true)]
    [InlineData("Zephyrun", 5, 5, 5, 5, 5, true)]         // the last level: nothing after it to open, but it was the newest
    [InlineData("Drift", 3, 3, 10, 3, 3, false)]          // no such ramp mode: nothing opens
    public void Winning_the_newest_level_of_the_mode_opens_the_next(string mode, int count, int selected, int total, int countAfter, int selectedAfter, bool newest)
    {
        using var bare = new BareWorld();
        GameStatics.ResetAll();
        KitLevel.TotalLevels = total;
        Prefs.SetString("SelectedMode", mode);
        string key = LvlCompletePageHandler.UnlockKey(mode) ?? "UnlockedLevelsRace";
        Prefs.SetInt(key, count);
        GameDataHandler.Selected_level = selected;
        LvlCompletePageHandler.UnlockNextLevel();
        Assert.Equal(countAfter, Prefs.GetInt(key, 1));
        Assert.Equal(selectedAfter, GameDataHandler.Selected_level);
        Assert.Equal(newest, LvlCompletePageHandler.OpenedNextLevel);
    }
}
