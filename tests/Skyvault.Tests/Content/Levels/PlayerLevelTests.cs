/*
 * Checks how level files from a folder join the game's embedded ones. LevelsFolder writes the same
 * four files for each test that needs them: two good levels, one broken level and one text file. A
 * GameHost then starts on that folder, through the profile or through the levels option, and the
 * tests read the static LevelCatalog and the host's error list. The host is declared inside the
 * try block, so it is disposed before the finally block deletes the folders it was using.
 */
using Skyvault.Content.Levels;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Content.Levels;

/// <summary>The player's own level files: read at start-up, numbered after the game's, on the level page, raced like the others.</summary>
public class PlayerLevelTests
{
    /// <summary>
    /// The 777 bonus is a marker: finding it in the catalog's coin list proves that this file's
    /// data arrived there.
    /// </summary>
    const string Summit = """
        // A player's level: no number of its own, it takes the next free one.
        { "name": "Test Summit",
          "race": { "bonusCoins": 777 },
          "checkpoints": [ { "at": 300 }, { "at": 400, "type": "Speedtrap" } ],
          "road": { "points": [ { "x": 0, "z": 0 }, { "x": 0, "z": 300 }, { "x": 0, "z": 600 } ] } }
        """;
    const string Broken = """
        { "name": "Broken", "theme": "moon",
          "road": { "points": [ { "x": 0, "z": 0 }, { "x": 0, "z": 300 }, { "x": 0, "z": 600 } ] } }
        """;
    /// <summary>
    /// Asks for number 2, yet the test expects it after Summit, at the end of the list.
    /// </summary>
    const string Second = """
        { "name": "Second Summit", "number": 2,
          "checkpoints": [ { "at": 300 }, { "at": 400, "type": "Speedtrap" } ],
          "road": { "points": [ { "x": 0, "z": 0 }, { "x": 100, "z": 300 }, { "x": 0, "z": 600 } ] } }
        """;

    static string LevelsFolder(string root)
    {
        var dir = Path.Combine(root, "levels");
        Directory.CreateDirectory(dir);
        // The a, b and c prefixes put the files in the same name order as the numbers the tests
        // expect.
        File.WriteAllText(Path.Combine(dir, "a-summit.json"), Summit);
        File.WriteAllText(Path.Combine(dir, "b-broken.json"), Broken);
        File.WriteAllText(Path.Combine(dir, "c-second.json"), Second);
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a level");
        return dir;
    }

    [Theory]
    [InlineData(false)]   // the data folder's "levels"
    [InlineData(true)]    // --levels DIR
    public void Player_levels_come_after_the_games_own_and_a_bad_file_is_one_error_naming_file_and_field(bool fromOption)
    {
        var profile = TempDir.Make("profile");
        var other = TempDir.Make("levels");
        try
        {
            string dir = LevelsFolder(fromOption ? other : profile);
            // Counted at run time, so the expectations still hold when a level is added to the
            // game.
            int builtIn = LevelCatalog.EmbeddedFiles().Count();
            using var host = new GameHost(GameContentNames.Menu, profileDir: profile, levelsDir: fromOption ? dir : null,
                beforeSceneLoad: () => Prefs.SetInt(AdManager.AdsEnabledKey, 0));

            var levels = LevelCatalog.Levels;
            // Four files add two levels. Levels is read by level number, starting at 1, while
            // BonusCoins counts from 0: with 5 built-in levels, Test Summit is levels[6] and its
            // coins are at index 5.
            Assert.Equal(builtIn + 2, levels.Count);
            Assert.Equal("Test Summit", levels[builtIn + 1].name);
            Assert.Equal("Second Summit", levels[builtIn + 2].name);   // its own "number" gives way
            Assert.Equal(builtIn + 2, KitLevel.TotalLevels);
            Assert.Equal(777, LevelCatalog.BonusCoins()[builtIn]);

            // Single also proves that notes.txt was passed over without an error of its own.
            var error = Assert.Single(host.Errors);
            Assert.Contains(Path.Combine(dir, "b-broken.json"), error);
            Assert.Contains("theme", error);

            // On the level page, locked behind the game's levels like any other.
            host.Frames(2);
            host.Click("Btn_Play");
            host.Click("Btn_Zephyrun");
            // The button is found by its level number, used as the object's name.
            var button = host.FindOrFail((builtIn + 1).ToString());
            Assert.Contains(button.GetComponentsInChildren<Text>(), t => t.text == "Test Summit");
        }
        finally
        {
            TempDir.Delete(profile);
            TempDir.Delete(other);
        }
    }

    [Fact]
    public void A_player_level_races_like_the_others()
    {
        var profile = TempDir.Make("profile");
        try
        {
            LevelsFolder(profile);
            int number = LevelCatalog.EmbeddedFiles().Count() + 1;
            using var host = new GameHost(LevelCatalog.SceneName(number), profileDir: profile, autodrive: true);
            Assert.True(host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 40f), "the race starts");
            host.Seconds(3f);
            Assert.Equal("Test Summit", host.Get<LevelInfo>().data!.name);
            Assert.Single(host.Errors);   // the broken file's, at start-up
        }
        finally { TempDir.Delete(profile); }
    }

    [Fact]
    public void A_levels_folder_that_is_not_there_is_one_error_and_the_game_runs_on()
    {
        // The fresh Guid keeps the path from matching a folder that exists.
        using var host = new GameHost(GameContentNames.Menu, levelsDir: Path.Combine(Path.GetTempPath(), "skyvault-no-such-" + Guid.NewGuid().ToString("N")));
        Assert.Contains(host.Errors, e => e.Contains("--levels") && e.Contains("no such folder"));
        Assert.Equal(LevelCatalog.EmbeddedFiles().Count(), LevelCatalog.Levels.Count);
        host.Frames(10);
        Assert.Equal(GameContentNames.Menu, host.SceneName);
    }
}
