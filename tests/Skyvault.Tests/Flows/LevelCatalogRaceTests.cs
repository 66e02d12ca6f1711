using System.Text.RegularExpressions;
using Skyvault.Content.Levels;

namespace Skyvault.Tests.Flows;

/// <summary>
/// Every level the game ships, in every ramp mode, raced to the end by the built game with an autodriven player.
/// The runs go several at once in the background as soon as the first case asks, so the whole table costs a
/// few minutes; each case then reads its own run. Adding a level file adds its cases.
/// </summary>
public class LevelCatalogRaceTests
{
    public static readonly string[] Modes = { "Zephyrun", "SpeedTrap", "Checkpoint" };
    const int Seed = 3;
    const int RaceSeconds = 420;

    public static IEnumerable<object[]> Cases() =>
        from n in ShippedLevels() from mode in Modes select new object[] { n, mode };

    static IEnumerable<int> ShippedLevels() =>
        LevelCatalog.EmbeddedFiles()
            .Select(f => Regex.Match(f.file, @"Level(\d+)\.json$"))
            .Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value))
            .Order();

    static readonly RaceRunPool Runs = new("level-catalog", () =>
        from c in Cases()
        let level = (int)c[0]
        let mode = (string)c[1]
        select ($"{level}-{mode}", new[]
        {
            "--headless", "--scene", LevelCatalog.SceneName(level), "--mode", mode, "--autodrive",
            "--seed", Seed.ToString(), "--seconds", RaceSeconds.ToString(),
        }));

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_autodriven_player_finishes_the_level_and_every_racer_is_ranked(int level, string mode)
    {
        var race = Runs.Get($"{level}-{mode}").AssertFinishedCleanly(RaceSeconds);
        var racers = race["racers"]!.AsArray().Select(r => r!).ToList();
        // A finished racer is never ranked behind one knocked out.
        int lastFinished = racers.Where(r => (string)r["resultTime"]! != "Knocked Out").Select(r => (int)r["rank"]!).DefaultIfEmpty(0).Max();
        int firstOut = racers.Where(r => (string)r["resultTime"]! == "Knocked Out").Select(r => (int)r["rank"]!).DefaultIfEmpty(int.MaxValue).Min();
        Assert.True(lastFinished < firstOut, $"a finisher ranked {lastFinished} behind a knocked-out racer ranked {firstOut}");
    }
}
