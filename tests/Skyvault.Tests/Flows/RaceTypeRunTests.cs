/*
 * Starts the built game once per race type, as headless processes running side by side, and judges
 * the runs by exit code, JSON report and log. Runs pairs a type with its level and mode; the test
 * launches the games, then waits for them in turn and reads their reports.
 */
using System.Text.Json.Nodes;

namespace Skyvault.Tests.Flows;

/// <summary>Every race type runs to its result on the built game, unattended, several at once.</summary>
public class RaceTypeRunTests
{
    /// <summary>
    /// With a null mode no --mode argument is passed; the type itself comes from --race-type.
    /// </summary>
    static readonly (string type, int level, string? mode)[] Runs =
    {
        ("Circuit", 1, "Zephyrun"), ("Checkpoints", 3, "Checkpoint"), ("SpeedTrap", 5, "SpeedTrap"), ("TimeTrial", 1, null),
        ("Drift", 2, null), ("Elimination", 2, null), ("LapKnockout", 4, null),
    };

    [Fact]
    public void Every_race_type_ends_on_its_result_page_without_errors()
    {
        var dir = TempDir.Make("race-types");
        try
        {
            // ToList below forces the lazy Select, so the games are started before the first wait;
            // without it they would run one after another.
            var games = Runs.Select(r =>
            {
                // Profile and report are named after the type, so games running at the same time
                // do not share them.
                var args = new List<string> { "--headless", "--scene", "Quillon Levels New " + r.level, "--autodrive", "--seed", "3", "--seconds", "420",
                    "--race-type", r.type, "--profile", Path.Combine(dir, r.type), "--report", Path.Combine(dir, r.type + ".json") };
                if (r.mode is not null) { args.Add("--mode"); args.Add(r.mode); }
                return (r.type, game: new GameProcess(args));
            }).ToList();
            foreach (var (type, game) in games)
            {
                using (game)
                {
                    Assert.Equal(0, game.Wait(300));
                    var race = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, type + ".json")))!["race"]!;
                    Assert.Equal(type, (string?)race["raceType"]);
                    string state = (string)race["raceState"]!;
                    Assert.True(state is "Complete" or "fail" or "KnockedOut", $"{type} ended in {state}");
                    var racers = race["racers"]!.AsArray();
                    var you = racers.Single(r => (bool)r!["player"]!)!;
                    Assert.Equal((int)race["playerRank"]!, (int)you["rank"]!);
                    // The flag and the text must agree both ways: a finished racer has a time, an
                    // unfinished one reads Running... or Knocked Out.
                    Assert.All(racers, r => Assert.True((bool)r!["finishedRace"]! == ((string)r["resultTime"]! is not ("Running..." or "Knocked Out")),
                        $"{type}: {r}"));
                    var errors = game.StdErr.Split('\n').Where(l => l.StartsWith("[error]") || l.StartsWith("[warning]")).ToList();
                    Assert.True(errors.Count == 0, $"{type}:\n" + string.Join("\n", errors));
                }
            }
        }
        finally { TempDir.Delete(dir); }
    }
}
