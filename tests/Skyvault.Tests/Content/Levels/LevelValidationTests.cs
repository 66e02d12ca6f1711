/*
 * Checks that LevelLoader.Load accepts a small good level and refuses broken ones with a
 * LevelFormatException carrying the field and the problem. The broken-field cases start from the
 * Good text: Mutate parses it, follows a path with Step, changes one value and hands back JSON
 * text to load. Good must itself stay valid, because those cases rely on the changed value being
 * the thing at fault.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Skyvault.Content.Levels;

namespace Skyvault.Tests.Content.Levels;

/// <summary>A broken level file is refused with one message naming the file, the field and the fault.</summary>
public class LevelValidationTests
{
    /// <summary>A small good level: a straight open road with one gap jump.</summary>
    internal const string Good = """
        {
          "name": "Test Strip", "number": 9, "theme": "hills",
          "terrain": { "size": 600, "cell": 20 },
          "road": { "width": 12, "points": [ { "x": 0, "z": 0 }, { "x": 0, "z": 300 }, { "x": 0, "y": 2, "z": 600 }, { "x": 0, "y": 2, "z": 700 } ] },
          "grid": { "slots": 6, "startLine": 60 },
          "ramps": [ { "at": 200, "length": 16, "height": 3, "gap": 12, "landing": { "length": 20 } } ],
          "checkpoints": [ { "at": 350 }, { "at": 450, "type": "Speedtrap" } ],
          "triggers": [ { "name": "ReSpawnPlayer", "at": 150, "tag": "Untagged" } ],
          "props": [ { "kind": "tree", "count": 5 } ]
        }
        """;

    [Fact]
    public void The_good_file_loads()
    {
        var d = LevelLoader.Load(Good, "Test.json");
        Assert.Equal(9, d.number);
        // The points run from z = 0 to z = 700 with a 2 m climb, so the straight pieces add up to
        // about 700.01 m.
        Assert.InRange(d.roadLength, 690f, 710f);
        Assert.Equal(6, d.grid.slots);
        Assert.Single(d.ramps);
    }

    /// <summary>
    /// Each row gives the path to change, its new JSON text (null removes it), the exact field the
    /// error must name and a fragment of the problem. The numbers lean on Good: its ramp runs from
    /// 200 to 216 and its gap to 228, so a checkpoint at 222 lies over the gap. The named field can
    /// differ from the changed one: z = 0.5 puts point 1 half a metre from point 0, and the error
    /// names the whole point.
    /// </summary>
    [Theory]
    // missing, wrong type, out of range
    [InlineData("name", null, "name", "missing")]
    [InlineData("road.points[3].width", "2", "road.points[3].width", "out of range")]
    [InlineData("road.points[1].x", "\"ten\"", "road.points[1].x", "expected a number")]
    [InlineData("road.points[2].banking", "60", "road.points[2].banking", "out of range")]
    [InlineData("number", "1.5", "number", "whole number")]
    [InlineData("road.closed", "\"yes\"", "road.closed", "true or false")]
    [InlineData("road.points", "[ { \"x\": 0, \"z\": 0 }, { \"x\": 0, \"z\": 500 } ]", "road.points", "at least 3")]
    [InlineData("road.points[1].z", "0.5", "road.points[1]", "same place")]
    [InlineData("road", null, "road", "missing")]
    // the grid and the race objects
    [InlineData("grid.slots", "4", "grid.slots", "at least 6")]
    [InlineData("grid.startLine", "20", "grid.startLine", "no room")]
    [InlineData("ramps[0].at", "5000", "ramps[0].at", "out of range")]
    [InlineData("ramps[0].at", "650", "ramps[0].at", "too close to the end")]
    [InlineData("ramps[0].gap", "-1", "ramps[0].gap", "out of range")]
    [InlineData("ramps[0].width", "30", "ramps[0].width", "wider than the road")]
    [InlineData("checkpoints[0].at", "222", "checkpoints[0].at", "gap")]
    [InlineData("checkpoints[0].type", "\"Lap\"", "checkpoints[0].type", "not one of")]
    [InlineData("finish", "{ \"at\": 40 }", "finish.at", "starting grid")]
    [InlineData("triggers[0].tag", "\"Finsh\"", "triggers[0].tag", "not one of")]
    [InlineData("triggers[0].name", null, "triggers[0].name", "missing")]
    [InlineData("triggers[0].at", null, "triggers[0].at", "missing")]
    [InlineData("triggers[0].position", "[1, 2]", "triggers[0].position", "give either")]
    // looks
    [InlineData("theme", "\"moon\"", "theme", "not one of")]
    [InlineData("environment", "{ \"sky\": { \"top\": \"#GG0000\" } }", "environment.sky.top", "not a colour")]
    [InlineData("environment", "{ \"fog\": { \"start\": 500, \"end\": 100 } }", "environment.fog.end", "beyond start")]
    [InlineData("props[0].kind", "\"castle\"", "props[0].kind", "not one of")]
    [InlineData("props[0].distance", "[50, 10]", "props[0].distance", "first number")]
    // a misspelt field is not silently ignored
    [InlineData("road.widht", "14", "road.widht", "unknown field")]
    [InlineData("intro", "{ \"paths\": [ { \"points\": [ { \"at\": 100, \"up\": 20 } ] } ] }", "intro.paths[0].points", "at least 2")]
    [InlineData("intro", "{ \"paths\": [ { \"seconds\": 0, \"points\": [ { \"at\": 100 }, { \"at\": 90 } ] } ] }", "intro.paths[0].seconds", "out of range")]
    [InlineData("slowMotion", "[ { \"at\": 200, \"who\": \"everyone\" } ]", "slowMotion[0].who", "not one of")]
    [InlineData("slowMotion", "[ { \"at\": 200, \"timeScale\": 2 } ]", "slowMotion[0].timeScale", "out of range")]
    [InlineData("ramps[0].landing.hieght", "2", "ramps[0].landing.hieght", "unknown field")]
    public void A_broken_field_is_named_in_the_one_error(string path, string? value, string field, string problem)
    {
        var json = Mutate(Good, path, value);
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(json, "Broken.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith("Level file \"Broken.json\": " + field + ": ", e.Message);
    }

    [Fact]
    public void A_ramp_on_a_bend_is_refused()
    {
        // A right-angle corner at 300 m: a jump there would land the car off the road.
        var json = Mutate(Good, "road.points", "[ { \"x\": 0, \"z\": 0 }, { \"x\": 0, \"z\": 300 }, { \"x\": 300, \"z\": 300 }, { \"x\": 600, \"z\": 300 } ]");
        // From 250 m, the 16 m ramp, 12 m gap and 20 m landing reach 298 m, right up to the
        // corner. The new points span about 900 m, so Good's checkpoints and trigger still lie on
        // the road.
        json = Mutate(json, "ramps[0].at", "250");
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(json, "Bend.json"));
        Assert.Equal("ramps[0].at", e.Field);
        Assert.Contains("a jump needs a straight", e.Problem);
    }

    [Theory]
    [InlineData("{ \"name\": \"x\", ", "not valid JSON")]
    [InlineData("[1, 2, 3]", "expected an object")]
    [InlineData("", "not valid JSON")]
    public void A_file_that_is_not_a_level_object_is_refused(string text, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(text, "Junk.json"));
        Assert.Contains(problem, e.Message);
        Assert.Contains("Junk.json", e.Message);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_in_hand_written_files()
    {
        // Both search texts must match Good letter for letter, because Replace returns the text
        // unchanged when it finds nothing.
        var json = Good.Replace("\"theme\": \"hills\",", "\"theme\": \"hills\", // sunny\n").Replace("\"count\": 5 }", "\"count\": 5, }");
        Assert.Equal("Test Strip", LevelLoader.Load(json, "Commented.json").name);
    }

    /// <summary>The good file with one field set to a JSON value, or removed when the value is null.</summary>
    internal static string Mutate(string json, string path, string? value)
    {
        var root = JsonNode.Parse(json, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // Names and indexes become separate parts, with the brackets kept: ramps[0].landing.hieght
        // gives ramps, [0], landing and hieght.
        var parts = Regex.Matches(path, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value).ToList();
        JsonNode node = root;
        // Stops at the parent of the last part, so that part may be absent: this is how new blocks
        // such as finish are added. A missing parent throws, which exposes a mistyped path in a
        // test row.
        for (int i = 0; i < parts.Count - 1; i++) node = Step(node, parts[i]) ?? throw new InvalidOperationException($"no {parts[i]} in {path}");
        var last = parts[^1];
        // The value is JSON text, so a string carries its own quotes. The text null also parses to
        // a null node and so removes the field.
        var newValue = value is null ? null : JsonNode.Parse(value);
        if (last.StartsWith('['))
        {
            int i = int.Parse(last.Trim('[', ']'));
            // Removing an element moves the later ones down by one; setting one needs an index
            // that already exists.
            if (newValue is null) node.AsArray().RemoveAt(i); else node.AsArray()[i] = newValue;
        }
        else if (newValue is null) node.AsObject().Remove(last);
        else node.AsObject()[last] = newValue;
        return root.ToJsonString();
    }

    /// <summary>
    /// A property that does not exist gives null, which Mutate turns into its own error; an index
    /// past the end throws here.
    /// </summary>
    static JsonNode? Step(JsonNode node, string part) => part.StartsWith('[') ? node.AsArray()[int.Parse(part.Trim('[', ']'))] : node.AsObject()[part];
}
