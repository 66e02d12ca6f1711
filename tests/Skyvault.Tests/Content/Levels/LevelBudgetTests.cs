using Skyvault.Content.Levels;
using static Skyvault.Tests.Content.Levels.LevelValidationTests;

namespace Skyvault.Tests.Content.Levels;

/// <summary>
/// A level as a whole has a budget of objects and triangles, and a race type that counts checkpoints or speed
/// traps needs some: such files are refused with the one error naming the file and the field.
/// </summary>
public class LevelBudgetTests
{
    static string Many(int n, Func<int, string> entry) => "[" + string.Join(",", Enumerable.Range(0, n).Select(entry)) + "]";

    /// <summary>The test file with one field replaced; the cases that need big lists make them here.</summary>
    static string Case(string name) => name switch
    {
        // Every entry within its own limits, together far too many.
        "400 scatters of 5,000 trees" => Mutate(Good, "props", Many(400, i => $$"""{ "kind": "tree", "count": 5000, "seed": {{i}} }""")),
        "300,000 single rocks" => Mutate(Good, "props", Many(300_000, i => $$"""{ "kind": "rock", "at": {{100 + i % 500}}, "offset": 30 }""")),
        "4,000 clouds" => Mutate(Good, "props", """[ { "kind": "cloud", "count": 4000 } ]"""),
        "a 38 km road, finely sampled, railed and walled" => Mutate(Good, "road",
            """{ "width": 12, "sampleSpacing": 0.5, "rails": "both", "walls": "both", "points": [ { "x": 0, "z": -18000 }, { "x": 0, "z": 0 }, { "x": 0, "z": 19990 } ] }"""),
        "300 helicopters" => Mutate(Good, "setPieces", Many(300, _ => """{ "kind": "helicopter" }""")),
        "700 vans on one lane" => Mutate(Good, "traffic", "[ { \"from\": 300, \"to\": 500, \"spawners\": " + Many(700, i => $$"""{ "at": {{i % 200}} }""") + " } ]"),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("400 scatters of 5,000 trees", "props", "400 entries make about 2,000,000 objects", "at most 8,000 objects")]
    [InlineData("300,000 single rocks", "props", "300,000 entries", "at most 8,000 objects")]
    [InlineData("4,000 clouds", "props", "1 entry makes about 2,520,000 triangles", "at most 1,000,000 triangles")]
    [InlineData("a 38 km road, finely sampled, railed and walled", "road", "triangles of the level's", "at most 1,000,000 triangles")]
    [InlineData("300 helicopters", "setPieces", "300 entries make about", "at most 8,000 objects")]
    [InlineData("700 vans on one lane", "traffic", "1 entry makes about", "at most 8,000 objects")]
    public void A_level_over_its_budget_is_refused_naming_the_field_that_costs_most(string file, string field, string count, string limit)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(Case(file), "Huge.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains(count, e.Problem);
        Assert.Contains(limit, e.Problem);
        Assert.StartsWith("Level file \"Huge.json\": " + field + ": ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    // Without a race type of its own a level is raced in every ramp mode: it needs both kinds.
    [InlineData(null, "[]", "no time checkpoint (type \"TimeCheckpoint\") nor speed trap (type \"Speedtrap\")", "ramp modes \"Checkpoint\" and \"SpeedTrap\"")]
    [InlineData(null, "[ { \"at\": 350 } ]", "no speed trap (type \"Speedtrap\")", "ramp mode \"SpeedTrap\"")]
    [InlineData(null, "[ { \"at\": 350, \"type\": \"Speedtrap\" } ]", "no time checkpoint", "ramp mode \"Checkpoint\"")]
    // A level made for one race type needs only what that type counts.
    [InlineData("Checkpoints", "[ { \"at\": 350, \"type\": \"Speedtrap\" } ]", "no time checkpoint", "race type Checkpoints (race.raceType)")]
    [InlineData("SpeedTrap", "[ { \"at\": 350 } ]", "no speed trap", "race type SpeedTrap (race.raceType)")]
    [InlineData("SpeedTrap", "[ { \"at\": 350, \"type\": \"Speedtrap\" } ]", null, null)]
    [InlineData("Checkpoints", "[ { \"at\": 350 } ]", null, null)]
    [InlineData("Elimination", "[]", null, null)]
    [InlineData("TimeTrial", null, null, null)]
    public void A_race_that_counts_gates_the_level_lacks_is_refused(string? raceType, string? checkpoints, string? problem, string? why)
    {
        var json = Mutate(Good, "checkpoints", checkpoints);
        if (raceType is not null) json = Mutate(json, "race", $$"""{ "raceType": "{{raceType}}" }""");
        if (problem is null)
        {
            Assert.Equal("Test Strip", LevelLoader.Load(json, "Gates.json").name);
            return;
        }
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(json, "Gates.json"));
        Assert.Equal("checkpoints", e.Field);
        Assert.Contains(problem, e.Problem);
        Assert.Contains(why!, e.Problem);
    }

    [Fact]
    public void Every_shipped_level_fits_the_budget_several_times_over()
    {
        foreach (var (file, json) in LevelFiles.Embedded)
        {
            var cost = LevelLoader.CostOf(LevelLoader.Load(json, file));
            Assert.True(cost.Objects * 4 <= LevelLoader.MaxObjects, $"{file}: {cost.Objects} objects, a quarter of the budget is {LevelLoader.MaxObjects / 4}");
            Assert.True(cost.Triangles * 4 <= LevelLoader.MaxTriangles, $"{file}: {cost.Triangles} triangles, a quarter of the budget is {LevelLoader.MaxTriangles / 4}");
        }
    }

    [Theory]
    [InlineData(1)]  // hills: terrain, rails, many trees
    [InlineData(10)] // sky: clouds, walls, no terrain
    [InlineData(13)] // city: traffic, buildings, lamps
    public void The_count_made_before_building_follows_what_the_build_makes(int level)
    {
        using var world = new LevelWorld(level);
        var cost = LevelLoader.CostOf(world.Data);
        int objects = world.Build.root.GetComponentsInChildren<Skyvault.Engine.Transform>(includeInactive: true).Length;
        Assert.InRange(cost.Objects, objects * 0.6, objects * 1.5);
        Assert.InRange(cost.Triangles, world.Build.triangles * 0.8, world.Build.triangles * 1.5);
    }
}
