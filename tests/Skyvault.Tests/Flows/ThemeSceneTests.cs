using System.Text.Json.Nodes;
using Skyvault.Content.Levels;
using Skyvault.Content.Themes;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Flows;

/// <summary>
/// The eighteen theme scenes of the career: registered beside the ramp levels but not among them, each a circuit
/// of its own look, and each raced to the end by the built game, autodriven, in every race type its career
/// levels ask for. The runs go several at once in the background as soon as the first case asks.
/// </summary>
public class ThemeSceneTests
{
    const int Seed = 3;
    const int RaceSeconds = 420;

    /// <summary>Career levels by level mode (mode m is row m); the race controller turns a mode into its race type.</summary>
    static readonly int[][] LevelModes =
    {
        new[] { 1, 5, 14, 18, 21, 24, 29, 31, 39, 42, 46, 50, 54, 58, 61, 69, 72, 75, 79, 81, 84, 88, 91, 95, 99 },
        new[] { 2, 8, 11, 19, 27, 36, 40, 44, 51, 67, 76, 82, 87, 97 },
        new[] { 7, 15, 25, 35, 45, 55, 65, 80, 90, 100 },
        new[] { 13, 34, 53, 74, 83 },
        new[] { 10, 17, 30, 37, 47, 57, 64, 77, 94 },
        new[] { 12, 22, 28, 52, 62, 68, 92 },
        new[] { 9, 20, 23, 33, 49, 63, 70, 85, 93, 98 },
        new[] { 4, 41, 59, 73, 86 },
        new[] { 3, 6, 16, 26, 32, 38, 43, 48, 56, 60, 66, 71, 78, 89, 96 },
    };

    /// <summary>Each theme with each race type one of its career levels is raced in.</summary>
    public static IEnumerable<object[]> Cases() =>
        from t in Enumerable.Range(1, ThemeCatalog.ThemeCount)
        from type in StaticVariables.Themelevels[t - 1]
            .Select(level => Array.FindIndex(LevelModes, row => row.Contains(level)))
            .Distinct().Order()
            .Select(mode => RaceManager.RaceTypeOfLevelMode(mode)!.Value.ToString())
        select new object[] { t, type };

    [Fact]
    public void Every_career_level_has_its_theme_scene_and_the_ramp_level_list_does_not_grow()
    {
        using var host = new GameHost(GameContentNames.Menu);
        host.Frames(2);
        Assert.Equal(Enumerable.Range(1, ThemeCatalog.ThemeCount), ThemeCatalog.Themes.Keys);
        for (int level = 1; level <= 100; level++)
            Assert.True(SceneManager.Exists(StaticVariables.ThemeSceneOfLevel(level)!), $"level {level}: no {StaticVariables.ThemeSceneOfLevel(level)}");
        Assert.False(SceneManager.Exists("Theme_0"));
        Assert.False(SceneManager.Exists("Theme_19"));

        // The ramp's numbering still ends at its last level file.
        int rampFiles = LevelCatalog.EmbeddedFiles().Count();
        Assert.Equal(rampFiles, LevelCatalog.Levels.Count);
        Assert.Equal(LevelCatalog.Levels.Keys.Max(), KitLevel.TotalLevels);
        Assert.Equal(rampFiles, LevelCatalog.BonusCoins().Length);
        host.AssertNoErrors();
    }

    [Fact]
    public void Every_theme_is_a_circuit_with_a_look_of_its_own()
    {
        using var host = new GameHost(GameContentNames.Menu);
        var themes = ThemeCatalog.Themes.Values.ToList();
        Assert.All(themes, d =>
        {
            Assert.True(d.road.closed, $"{d.source}: the road is not a circuit");
            Assert.True(d.race.laps >= 2, $"{d.source}: {d.race.laps} lap(s)");
            Assert.True(d.race.opponents >= 1, $"{d.source}: no opponents");
        });
        var looks = themes.Select(d => (d.environment.skyTop, d.environment.skyHorizon, d.environment.sunColor, d.environment.fogColor)).ToHashSet();
        Assert.Equal(themes.Count, looks.Count);
        Assert.Equal(themes.Count, themes.Select(d => d.name).Distinct().Count());
        // Day and night both come up.
        Assert.Contains(themes, d => d.environment.sunIntensity < 0.5f);
        Assert.Contains(themes, d => d.environment.sunIntensity >= 1f);
    }

    [Fact]
    public void A_career_level_opens_its_theme_scene_with_the_race_and_the_level_setup_in_place()
    {
        using var host = new GameHost(GameContentNames.Menu);
        host.Frames(2);
        host.Load(StaticVariables.ThemeSceneOfLevel(55)!);
        host.Seconds(1);
        Assert.Equal("Theme_1", host.SceneName);
        Assert.NotNull(host.Get<RaceManager>());
        Assert.Equal(ThemeCatalog.Themes[1].environment.fogEnd, Leveldata_Ingame.Instance!.fogEndDistance);
        host.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_autodriven_player_finishes_the_theme_race_and_every_racer_is_ranked(int theme, string raceType)
    {
        var race = Runs.Get($"{theme}-{raceType}").AssertFinishedCleanly(RaceSeconds);
        Assert.Equal(raceType, (string?)race["raceType"]);
    }

    static readonly RaceRunPool Runs = new("theme-scenes", () =>
        from c in Cases()
        let theme = (int)c[0]
        let type = (string)c[1]
        select ($"{theme}-{type}", new[]
        {
            "--headless", "--scene", ThemeCatalog.SceneName(theme), "--race-type", type, "--autodrive",
            "--seed", Seed.ToString(), "--seconds", RaceSeconds.ToString(),
        }));
}
