using System.Collections.Concurrent;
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
        var run = Runs.Get(theme, raceType);
        Assert.True(run.Exit == 0, $"exit {run.Exit}\n{run.Err}");
        var errors = run.Err.Split('\n').Where(l => l.StartsWith("[error]") || l.StartsWith("[warning]")).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        var report = JsonNode.Parse(run.Report)!;
        var race = report["race"]!;
        Assert.Equal(raceType, (string?)race["raceType"]);
        Assert.True((bool)race["raceCompleted"]!, $"the race did not complete: {race["raceState"]}");
        var racers = race["racers"]!.AsArray().Select(r => r!).ToList();
        Assert.Equal(Enumerable.Range(1, racers.Count), racers.Select(r => (int)r["rank"]!).Order());

        var you = racers.Single(r => (bool)r["player"]!);
        string yourTime = (string)you["resultTime"]!;
        Assert.True((bool)you["finishedRace"]! && yourTime is not ("Running..." or "Knocked Out"), $"the player ended with \"{yourTime}\"");
        Assert.Equal((int)race["playerRank"]!, (int)you["rank"]!);

        var stuck = racers.Where(r => (string)r["resultTime"]! == "Running...").Select(r => (string)r["object"]!).ToList();
        Assert.True(stuck.Count == 0, $"still on the road after {RaceSeconds} s: {string.Join(", ", stuck)}");
        var fallen = report["cars"]!.AsArray().Where(c => !(bool)c!["upright"]!).Select(c => (string)c!["name"]!).ToList();
        Assert.True(fallen.Count == 0, $"not upright at the end: {string.Join(", ", fallen)}");
    }

    sealed record Run(int Exit, string Err, string Report);

    /// <summary>All runs of the table, started together on first use and shared by the cases.</summary>
    static class Runs
    {
        static readonly ConcurrentDictionary<(int, string), Lazy<Task<Run>>> s_runs = new();
        static readonly SemaphoreSlim s_slots = new(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));
        static readonly string s_dir = TempDir.Make("theme-scenes");
        static int s_started;

        public static Run Get(int theme, string type)
        {
            if (Interlocked.Exchange(ref s_started, 1) == 0)
                foreach (var c in Cases()) Task((int)c[0], (string)c[1]);
            return Task(theme, type).GetAwaiter().GetResult();
        }

        static Task<Run> Task(int theme, string type) =>
            s_runs.GetOrAdd((theme, type), k => new Lazy<Task<Run>>(() => System.Threading.Tasks.Task.Run(() => Start(k.Item1, k.Item2)))).Value;

        static async Task<Run> Start(int theme, string type)
        {
            await s_slots.WaitAsync();
            try
            {
                string name = $"{theme}-{type}";
                string report = Path.Combine(s_dir, name + ".json");
                using var game = new GameProcess(new[]
                {
                    "--headless", "--scene", ThemeCatalog.SceneName(theme), "--race-type", type, "--autodrive",
                    "--seed", Seed.ToString(), "--seconds", RaceSeconds.ToString(),
                    "--profile", Path.Combine(s_dir, "p-" + name), "--report", report,
                });
                int exit = game.Wait(600);
                var run = new Run(exit, game.StdErr, File.Exists(report) ? File.ReadAllText(report) : "{}");
                File.Delete(report);
                TempDir.Delete(Path.Combine(s_dir, "p-" + name));
                return run;
            }
            finally { s_slots.Release(); }
        }
    }
}
