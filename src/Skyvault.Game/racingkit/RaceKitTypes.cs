using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>How strong the opponents drive.</summary>
public enum AIDifficulty { Custom = 0, Easy = 1, Medium = 2, Hard = 3 }

/// <summary>What one finishing position pays (set on the level's race controller).</summary>
[Serializable]
public class RaceRewards
{
    public int currency;
    /// <summary>Preference key written as 1 when the position is reached.</summary>
    public string vehicleUnlock = "";
    public string trackUnlock = "";
}

/// <summary>The kit's own coin balance ("Currency"), which race rewards are paid into.</summary>
public static class KitWallet
{
    public const string Key = "Currency";
    public const int StartBalance = 100000;

    public static int Currency => Prefs.GetInt(Key, StartBalance);

    /// <summary>Adds (or with a negative amount, takes) coins; the balance is held inside the int range.</summary>
    public static void AddCurrency(int amount)
    {
        long sum = (long)Currency + amount;
        Prefs.SetInt(Key, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }
}

/// <summary>The level number the kit's best-time keys use: the level the player chose in the menu.</summary>
public static class KitLevel
{
    /// <summary>The level being raced: the level scene's own number, else the level the player chose.</summary>
    public static int CurrentLevel => Leveldata_Ingame.Instance is { } level ? level.LevelNumber : GameDataHandler.Selected_level;
    /// <summary>Levels in the game (the level catalogue sets it when it registers the level scenes).</summary>
    public static int TotalLevels = 1;
    /// <summary>The prize of the current level: its bonus coins.</summary>
    public static int LevelReward => Leveldata_Ingame.Instance is { } d ? d.BonusCoins : 0;

    public static void ResetStatics() { TotalLevels = 1; }
}
