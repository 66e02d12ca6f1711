using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Skyvault.Tests;

/// <summary>What a headless race of the built game left: exit code, standard error and its run report.</summary>
public sealed record RaceRun(int Exit, string Err, string Report)
{
    /// <summary>
    /// The checks every unattended race must pass: exit 0, no error or warning lines, the race completed with
    /// racers ranked 1..N, the autodriven player home with a time and ranked as reported, nobody still
    /// "Running...", every car upright. Returns the report's "race" section for checks of the caller's own.
    /// </summary>
    public JsonNode AssertFinishedCleanly(int raceSeconds)
    {
        Assert.True(Exit == 0, $"exit {Exit}\n{Err}");
        var errors = Err.Split('\n').Where(l => l.StartsWith("[error]") || l.StartsWith("[warning]")).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        var report = JsonNode.Parse(Report)!;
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
        Assert.True(stuck.Count == 0, $"still on the road after {raceSeconds} s: {string.Join(", ", stuck)}");
        var fallen = report["cars"]!.AsArray().Where(c => !(bool)c!["upright"]!).Select(c => (string)c!["name"]!).ToList();
        Assert.True(fallen.Count == 0, $"not upright at the end: {string.Join(", ", fallen)}");
        return race;
    }
}

/// <summary>
/// A table of headless races of the built game, started together on the first request and run several at
/// a time, so a theory over many cases costs the wall time of a few; each case then reads its own run.
/// </summary>
public sealed class RaceRunPool
{
    readonly ConcurrentDictionary<string, Lazy<Task<RaceRun>>> _runs = new();
    readonly SemaphoreSlim _slots = new(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));
    readonly Func<IEnumerable<(string key, string[] args)>> _table;
    readonly Dictionary<string, string[]> _args = new();
    readonly string _dir;
    int _started;

    /// <param name="what">Name of the temporary folder for profiles and reports.</param>
    /// <param name="table">Every run: a key and its game arguments (profile and report are added).</param>
    public RaceRunPool(string what, Func<IEnumerable<(string key, string[] args)>> table)
    {
        _dir = TempDir.Make(what);
        _table = table;
    }

    public RaceRun Get(string key)
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            lock (_args) foreach (var (k, a) in _table()) _args[k] = a;
            foreach (var k in _args.Keys) Run(k);
        }
        return Run(key).GetAwaiter().GetResult();
    }

    Task<RaceRun> Run(string key) =>
        _runs.GetOrAdd(key, k => new Lazy<Task<RaceRun>>(() => Task.Run(() => Start(k)))).Value;

    async Task<RaceRun> Start(string key)
    {
        await _slots.WaitAsync();
        try
        {
            string report = Path.Combine(_dir, key + ".json"), profile = Path.Combine(_dir, "p-" + key);
            using var game = new GameProcess(_args[key].Concat(new[] { "--profile", profile, "--report", report }));
            int exit = game.Wait(600);
            var run = new RaceRun(exit, game.StdErr, File.Exists(report) ? File.ReadAllText(report) : "{}");
            File.Delete(report);
            TempDir.Delete(profile);
            return run;
        }
        finally { _slots.Release(); }
    }
}
