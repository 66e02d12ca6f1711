/*
 * Follows traffic from level JSON to moving vans. A small valid level is loaded and built to check
 * lane points and spawner positions against hand-worked coordinates, and the same level with its
 * traffic field swapped supplies the malformed cases. The last test runs a whole race scene, where
 * vans must stand still until the race starts and then move along their waypoints. Positions are
 * compared with tolerances because the road is sampled and the vans are simulated.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Skyvault.Content.Cars;
using Skyvault.Content.Levels;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Content.Levels;

/// <summary>Traffic lanes in a level file: read, refused with one clear error, built, and driving in Neon Harbour.</summary>
public class LevelTrafficTests
{
    /// <summary>A straight open road with a gap jump (216 to 228 m) and two lanes: a stretch of the road and given points.</summary>
    const string Good = """
        {
          "name": "Traffic Strip", "number": 9,
          "road": { "width": 14, "points": [ { "x": 0, "z": 0 }, { "x": 0, "z": 300 }, { "x": 0, "z": 600 }, { "x": 0, "z": 700 } ] },
          "grid": { "slots": 6, "startLine": 60 },
          "checkpoints": [ { "at": 300 }, { "at": 400, "type": "Speedtrap" } ],
          "ramps": [ { "at": 200, "length": 16, "height": 3, "gap": 12, "landing": { "length": 20 } } ],
          "traffic": [
            { "name": "Main Road", "from": 300, "to": 500, "spawners": [ { "at": 10, "night": true }, { "at": 190, "direction": "Reverse" } ] },
            { "points": [ { "position": [40, 0, 100] }, { "position": [40, 0, 160] }, { "position": [100, 0, 160] } ], "spawners": [ { "at": 80 } ] }
          ]
        }
        """;

    /// <summary>
    /// Replaces the whole traffic field and leaves the rest valid, so any load error comes from the
    /// traffic under test. The argument must itself be well-formed JSON, or parsing throws here
    /// before the loader is reached.
    /// </summary>
    static string WithTraffic(string traffic)
    {
        var root = JsonNode.Parse(Good)!;
        root["traffic"] = JsonNode.Parse(traffic);
        return root.ToJsonString();
    }

    [Fact]
    public void Lanes_and_spawners_are_read_and_built_with_the_spawners_on_their_own_side()
    {
        var d = LevelLoader.Load(Good, "Traffic.json");
        Assert.Equal(2, d.traffic.Count);
        var (road, given) = (d.traffic[0], d.traffic[1]);
        // The file gives no spacing, so 20 m is the default; the length is 500 − 300 = 200 m.
        Assert.Equal(("Main Road", 300f, 500f, 20f, 200f), (road.name, road.from, road.to, road.spacing, road.length));
        Assert.Null(road.points);
        // A spawner that names no direction is Straight, and one that says nothing about night is
        // not a night spawner.
        Assert.Equal(new[] { ("Straight", true), ("Reverse", false) }, road.spawners.Select(s => (s.direction, s.night)));
        Assert.Equal(3, given.points!.Count);
        // Two legs of 60 m each, from (40, 100) to (40, 160) and on to (100, 160), make 120 m.
        Assert.Equal(120f, given.length, 3);

        using var w = new BareWorld();
        CarCatalog.RegisterAll();
        var b = LevelLoader.Build(d);
        var lanes = b.traffic!.transform.Find("Lanes")!;
        // The controller refers to the container of all lanes, not to a single lane.
        Assert.Same(b.traffic.GetComponent<TrafficController>()!.Path, lanes.gameObject);
        var main = lanes.Find("Main Road")!;
        // 200 m at 20 m spacing is 10 intervals, which takes 11 points with both ends included.
        // Their names count from 1 while child indexes count from 0.
        Assert.Equal(11, main.childCount);
        Assert.Equal("Point1", main.GetChild(0).name);
        Assert.True(Vector3.Distance(main.GetChild(0).position, new Vector3(0f, 0.5f, 300f)) < 0.2f, $"first point at {main.GetChild(0).position}");
        // Child 10 is the last point. It has no next point to aim at, yet it must still face along
        // the lane.
        Assert.True(main.GetChild(10).forward.Z > 0.99f && main.GetChild(10).right.X > 0.99f, "the points face along the lane");
        // A lane without a name is called after its place in the list, counting from 1. Given
        // points are used as they are, so three in the file make three children.
        Assert.Equal(3, lanes.Find("Lane 2")!.childCount);

        // The indexes below rely on spawners being built in file order, lane by lane: two on the
        // main road, then one on the second lane.
        var spawners = b.traffic.transform.Find("Spawners")!.Children.Select(t => t.GetComponent<CreateTrafficVehicles>()!).ToList();
        Assert.Equal(3, spawners.Count);
        var (first, oncoming, corner) = (spawners[0], spawners[1], spawners[2]);
        Assert.Same(main, first.Waypointcontainer);
        Assert.True(first.Checkisnightmode);
        Assert.Equal(CreateTrafficVehicles.Direction.Reverse, oncoming.Currentdirection);
        // A spawner's distance is measured from the start of its lane: 300 + 10 = 310 for the
        // first and 300 + 190 = 490 for the oncoming one. Each stands 5 m to the right of its own
        // direction of travel, so the reversed one has x = −5 and faces back down the road.
        Assert.True(Vector3.Distance(first.transform.position, new Vector3(5f, 0.5f, 310f)) < 0.3f, $"{first.transform.position}");
        Assert.True(Vector3.Distance(oncoming.transform.position, new Vector3(-5f, 0.5f, 490f)) < 0.3f, $"{oncoming.transform.position}");
        Assert.True(oncoming.transform.forward.Z < -0.99f);
        // 80 m along the given points: 20 m into the second leg, which runs along +X (its right side is −Z).
        Assert.True(Vector3.Distance(corner.transform.position, new Vector3(60f, 0f, 155f)) < 0.3f, $"{corner.transform.position}");

        // Once started, each spawner has put a van on its spot.
        w.Frames(2);
        var vans = GameObject.FindObjectsOfType<TraffivVehicle>();
        Assert.Equal(3, vans.Length);
        // Matching by distance for each spawner, together with the count of three, shows that no
        // spot was left empty or used twice.
        Assert.All(spawners, s => Assert.Contains(vans, v => Vector3.Distance(v.transform.position, s.transform.position) < 0.5f));
        Assert.Single(vans, v => v.Isnightmode);
    }

    /// <summary>
    /// The limits follow from the test road. The ramp ends at 200 + 16 = 216 m and its gap at 228
    /// m, so a lane from 150 to 300 crosses it. The road is 700 m long, so 900 is out of range. A
    /// lane from 300 to 500 is 200 m, so a spawner at 250 lies beyond it. A 30 m lane at the
    /// default 20 m spacing is too short for 3 points, and given points 0.5 m apart count as the
    /// same place.
    /// </summary>
    [Theory]
    [InlineData("[ { \"from\": 300, \"to\": 500, \"spawners\": [ { \"at\": 10, \"direction\": \"Backwards\" } ] } ]", "traffic[0].spawners[0].direction", "not one of \"Straight\", \"Reverse\"")]
    [InlineData("[ { \"from\": 300, \"to\": 500, \"spawners\": [ { \"at\": 250 } ] } ]", "traffic[0].spawners[0].at", "out of range (0 to 200)")]
    [InlineData("[ { \"from\": 300, \"to\": 500, \"spawners\": [ { \"at\": 10, \"night\": \"yes\" } ] } ]", "traffic[0].spawners[0].night", "true or false")]
    [InlineData("[ { \"from\": 300, \"to\": 500, \"spawners\": [ { \"at\": 10, \"nigth\": true } ] } ]", "traffic[0].spawners[0].nigth", "unknown field")]
    [InlineData("[ { \"from\": 300, \"to\": 500 } ]", "traffic[0].spawners", "missing")]
    [InlineData("[ { \"from\": 300, \"to\": 500, \"spawners\": [] } ]", "traffic[0].spawners", "at least one spawner")]
    [InlineData("[ { \"spawners\": [ { \"at\": 10 } ] } ]", "traffic[0].from", "missing")]
    [InlineData("[ { \"from\": 500, \"to\": 300, \"spawners\": [ { \"at\": 10 } ] } ]", "traffic[0].to", "must be beyond from")]
    [InlineData("[ { \"from\": 300, \"to\": 330, \"spawners\": [ { \"at\": 10 } ] } ]", "traffic[0].to", "3 points")]
    [InlineData("[ { \"from\": 150, \"to\": 300, \"spawners\": [ { \"at\": 10 } ] } ]", "traffic[0].to", "crosses the road gap")]
    [InlineData("[ { \"from\": 300, \"to\": 900, \"spawners\": [ { \"at\": 10 } ] } ]", "traffic[0].to", "out of range")]
    [InlineData("[ { \"from\": 300, \"points\": [], \"spawners\": [ { \"at\": 10 } ] } ]", "traffic[0].points", "not both")]
    [InlineData("[ { \"points\": [ { \"position\": [0, 0, 0] }, { \"position\": [0, 0, 50] } ], \"spawners\": [ { \"at\": 10 } ] } ]", "traffic[0].points", "at least 3")]
    [InlineData("[ { \"points\": [ { \"position\": [0, 0, 0] }, { \"position\": [0, 0, 50] }, { \"position\": [0, 0, 50.5] } ], \"spawners\": [ { \"at\": 10 } ] } ]", "traffic[0].points[2]", "same place")]
    [InlineData("{ \"from\": 300 }", "traffic", "expected an array")]
    public void A_bad_traffic_field_is_named_in_the_one_error(string traffic, string field, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(WithTraffic(traffic), "Broken.json"));
        // The field is compared exactly, array indexes included, so that an author can find the
        // faulty entry in a long list.
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith("Level file \"Broken.json\": " + field + ": ", e.Message);
    }

    [Fact]
    public void Neon_Harbour_builds_its_night_traffic_which_waits_for_the_start_and_then_drives_its_lanes()
    {
        // The selected level is set before the scene loads, so the race setup that runs on load
        // already finds it.
        using var host = new GameHost("Quillon Levels New 4", beforeSceneLoad: () => GameDataHandler.Selected_level = 4);
        Assert.True(host.RunUntil(() => RaceManager.instance?.player != null, 5f), "no player car on the grid");
        var rm = RaceManager.instance!;
        var vans = GameObject.FindObjectsOfType<TraffivVehicle>();
        Assert.Equal(5, vans.Length);
        // Movenow is already true here, so the standing still checked below must depend on the
        // race start and not on that flag.
        Assert.All(vans, v => Assert.True(v.Isnightmode && v.Nightmodeobj!.activeSelf && v.Movenow));
        Assert.All(vans, v => Assert.Same(rm, v.raceManager));
        Assert.Equal(2, vans.Count(v => v.Currentvehicledirection == TraffivVehicle.VehicleDirection.Reversway));
        // Positions are keyed by van and not by list order, so each van is compared with its own
        // starting point.
        var start = vans.ToDictionary(v => v, v => v.transform.position);

        host.Seconds(1f);
        Assert.False(rm.raceStarted);
        Assert.All(vans, v => Assert.True(Vector3.Distance(v.transform.position, start[v]) < 0.5f, $"{v.name} moved before the start"));

        var ui = RaceUI.instance!;
        // The nitro panel is closed if it is showing, then the race gets 12 s to start by itself;
        // if it has not, the test starts it directly.
        if (ui.NitroPopPanel && ui.NitroPopPanel!.activeSelf) ui.CloseNitroPop();
        if (!host.RunUntil(() => rm.raceStarted, 12f)) rm.StartRace();
        // Measured afresh, because vans may have moved between the race start and this line.
        foreach (var v in vans) start[v] = v.transform.position;
        host.Seconds(3f);
        Assert.All(vans, v =>
        {
            var moved = v.transform.position - start[v];
            // More than 15 m in 3 s asks for an average above 5 m/s.
            Assert.True(moved.Length() > 15f, $"{v.name} only moved {moved}");
            // Along its lane, the right way, and still on the road.
            var lane = v.Allwaypoints[Math.Min(v.Indexnumber, v.Allwaypoints.Count - 1)].position - start[v];
            // Compares the direction moved with the direction to the van's current waypoint; above
            // 0.7 means within about 45 degrees. Height is zeroed so that slopes don't count. The
            // waypoint index is clamped because it can run past the last point.
            Assert.True(Vector3.Dot(Vector3.Normalize(moved with { Y = 0f }), Vector3.Normalize(lane with { Y = 0f })) > 0.7f, $"{v.name} went off its lane: {moved}");
        });
        var track = LevelInfo.Current!.track!;
        // Taking the absolute offset lets one range serve both directions of travel: each van must
        // be between 3 and 7 m from the centre line.
        Assert.All(vans, v => Assert.True(MathF.Abs(track.Project(v.transform.position).lateral) is > 3f and < 7f,
            $"{v.Currentvehicledirection} van off its side of the road: {track.Project(v.transform.position)}"));
        host.AssertNoErrors();
    }
}
