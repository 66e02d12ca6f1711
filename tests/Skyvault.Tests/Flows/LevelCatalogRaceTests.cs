using System.Collections.Concurrent;
using System.Text.Json.Nodes;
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

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_autodriven_player_finishes_the_level_and_every_racer_is_ranked(int level, string mode)
    {
        var run = Runs.Get(level, mode);
        Assert.True(run.Exit == 0, $"exit {run.Exit}\n{run.Err}");
        var errors = run.Err.Split('\n').Where(l => l.StartsWith("[error]") || l.StartsWith("[warning]")).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        var report = JsonNode.Parse(run.Report)!;
        var race = report["race"]!;
        Assert.True((bool)race["raceCompleted"]!, $"the race did not complete: {race["raceState"]}");
        var racers = race["racers"]!.AsArray().Select(r => r!).ToList();
        Assert.Equal(Enumerable.Range(1, racers.Count), racers.Select(r => (int)r["rank"]!).Order());

        var you = racers.Single(r => (bool)r["player"]!);
        string yourTime = (string)you["resultTime"]!;
        Assert.True((bool)you["finishedRace"]! && yourTime is not ("Running..." or "Knocked Out"), $"the player ended with \"{yourTime}\"");
        Assert.Equal((int)race["playerRank"]!, (int)you["rank"]!);

        // A racer still "Running..." when the others are long home is stuck for good.
        var stuck = racers.Where(r => (string)r["resultTime"]! == "Running...").Select(r => (string)r["object"]!).ToList();
        Assert.True(stuck.Count == 0, $"still on the road after {RaceSeconds} s: {string.Join(", ", stuck)}");
        // A finished racer is never ranked behind one knocked out.
        int lastFinished = racers.Where(r => (string)r["resultTime"]! != "Knocked Out").Select(r => (int)r["rank"]!).DefaultIfEmpty(0).Max();
        int firstOut = racers.Where(r => (string)r["resultTime"]! == "Knocked Out").Select(r => (int)r["rank"]!).DefaultIfEmpty(int.MaxValue).Min();
        Assert.True(lastFinished < firstOut, $"a finisher ranked {lastFinished} behind a knocked-out racer ranked {firstOut}");

        var fallen = report["cars"]!.AsArray().Where(c => !(bool)c!["upright"]!).Select(c => (string)c!["name"]!).ToList();
        Assert.True(fallen.Count == 0, $"not upright at the end: {string.Join(", ", fallen)}");
    }

    sealed record Run(int Exit, string Err, string Report);

    /// <summary>All runs of the table, started together on first use and shared by the cases.</summary>
    static class Runs
    {
        static readonly ConcurrentDictionary<(int, string), Lazy<Task<Run>>> s_runs = new();
        static readonly SemaphoreSlim s_slots = new(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));
        static readonly string s_dir = TempDir.Make("level-catalog");
        static int s_started;

        public static Run Get(int level, string mode)
        {
            if (Interlocked.Exchange(ref s_started, 1) == 0)
                foreach (var c in Cases()) Task((int)c[0], (string)c[1]);
            return Task(level, mode).GetAwaiter().GetResult();
        }

        static Task<Run> Task(int level, string mode) =>
            s_runs.GetOrAdd((level, mode), k => new Lazy<Task<Run>>(() => System.Threading.Tasks.Task.Run(() => Start(k.Item1, k.Item2)))).Value;

        static async Task<Run> Start(int level, string mode)
        {
            await s_slots.WaitAsync();
            try
            {
                string name = $"{level}-{mode}";
                string report = Path.Combine(s_dir, name + ".json");
                using var game = new GameProcess(new[]
                {
                    "--headless", "--scene", LevelCatalog.SceneName(level), "--mode", mode, "--autodrive",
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
