/*
 * Drives the game headless with route recording on and checks that the file written can replace
 * level 1's own route. Run leaves the finished world standing so a test can inspect it, and
 * CleanUp must follow in a finally block because the world, the log and the preferences are
 * static. Level1WithRoute then splices the recording into the level's JSON, which goes through the
 * real loader. The last two tests only parse options and start no session.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Skyvault.Content.Hosting;
using Skyvault.Content.Levels;
using Skyvault.Engine;

namespace Skyvault.Tests.Content.Hosting;

/// <summary>--record-route: a lap driven headless on level 1 becomes a route section the level loader takes.</summary>
public class RouteRecordingTests
{
    const string Level1 = LevelCatalog.ScenePrefix + "1";

    /// <summary>Runs the game headless like the command line does and leaves the world up for a look.</summary>
    static (GameSession session, string profile) Run(string routeFile, float seconds, float? spacing = null)
    {
        // The log is static, so it is emptied first; the error counts and lines the tests read
        // then belong to this run.
        Log.Console = false;
        Log.Reset();
        var profile = TempDir.Make("profile");
        // Numbers are written in the invariant culture, since a comma-decimal machine would
        // otherwise pass 12,5 for 12.5. A null spacing leaves the option out, so the recorder's
        // default applies.
        var session = new GameSession(GameOptions.Parse(new[] { "--headless", "--scene", Level1, "--autodrive", "--seed", "1", "--profile", profile,
            "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--record-route", routeFile }
            .Concat(spacing is { } s ? new[] { "--record-spacing", s.ToString(System.Globalization.CultureInfo.InvariantCulture) } : Array.Empty<string>())
            .ToArray()));
        session.RunHeadless();
        return (session, profile);
    }

    static void CleanUp(string profile)
    {
        // The in-memory store is put in place before the profile folder is deleted, so later
        // preference writes do not depend on that folder.
        World.Reset();
        Prefs.Store = PreferenceStore.InMemory();
        TempDir.Delete(profile);
    }

    /// <summary>Level 1's file with its route section replaced by the recorded one, as a level maker would paste it.</summary>
    static string Level1WithRoute(string routeFile)
    {
        // The strict parser rejects comments and trailing commas, so both are allowed here for the
        // hand-edited style of level files.
        var level = JsonNode.Parse(LevelCatalog.EmbeddedFiles().Single(f => f.file == "Level1.json").json,
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var recorded = JsonNode.Parse(File.ReadAllText(routeFile))!.AsObject();
        Assert.Equal(new[] { "route" }, recorded.Select(p => p.Key));
        // A JsonNode can have only one parent, so assigning the recorded node without cloning it
        // would throw.
        level["route"] = recorded["route"]!.DeepClone();
        return level.ToJsonString();
    }

    /// <summary>
    /// Shortest 3D distance from a point to any segment of the line. The clamp keeps the nearest
    /// point on the segment: for a segment from (0,0,0) to (10,0,0) and p (12,0,3), t is 1.2,
    /// clamped to 1, giving about 3.6. The 1e-6 floor avoids dividing by zero on repeated points;
    /// with fewer than two points the result is float.MaxValue.
    /// </summary>
    static float DistanceToPolyline(Vector3 p, IReadOnlyList<Vector3> line)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i]; var ab = line[i + 1] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void A_lap_of_level_1_is_written_as_a_route_the_loader_builds_along_the_road()
    {
        var dir = TempDir.Make("route");
        var file = Path.Combine(dir, "level1-route.json");
        var (session, profile) = Run(file, 200f);
        List<Vector3> levelRoute;
        try
        {
            Assert.Equal(0, session.ExitCode);
            Assert.Equal(0, Log.Errors);
            Assert.Contains(Log.Lines, l => l.Text.StartsWith("Route recording: the race ended;", StringComparison.Ordinal)
                                            || l.Text.StartsWith("Route recording: the lap closed;", StringComparison.Ordinal));
            // Positions are copied into a list now, because CleanUp resets the world they come
            // from.
            levelRoute = GameObject.Find("Route")!.transform.Children.Select(c => c.position).ToList();
            // Without the closing leg, nodes between the last and first waypoints would measure as
            // off the road. It also adds one to the count the node range below is based on.
            levelRoute.Add(levelRoute[0]); // a circuit
        }
        finally { CleanUp(profile); }
        Assert.False(File.Exists(file + ".tmp"));

        var json = Level1WithRoute(file);
        var data = LevelLoader.Load(json, "Level1-recorded.json");
        var nodes = data.route.nodes!;
        // One lap at 20 m: about as many nodes as the level's own route, which is generated at the same spacing.
        Assert.InRange(nodes.Count, (int)(0.85f * levelRoute.Count), (int)(1.1f * levelRoute.Count));
        // Pairs each node with its successor, so n nodes give n - 1 legs; the closing leg back to
        // the first node is not measured.
        var legs = nodes.Zip(nodes.Skip(1), Vector3.Distance).ToList();
        Assert.All(legs, leg => Assert.InRange(leg, 19.9f, 60f)); // a longer leg only where a jump leaves no node
        // Legs of up to 60 m pass the check above, so this one keeps the long ones under a tenth
        // of the total.
        Assert.True(legs.Count(leg => leg < 24f) > 0.9 * legs.Count, "the nodes are not about 20 m apart");
        Assert.All(nodes, n => Assert.True(DistanceToPolyline(n, levelRoute) < 9f, $"node {n} is off the road"));

        // Built back into the level, the pasted route is the race's path, node for node.
        using var host = new GameHost("Recorded Route", beforeSceneLoad: () => SceneManager.Register("Recorded Route", -1, LevelCatalog.SceneFromJson(json, "Level1-recorded.json")));
        var route = host.FindOrFail("Route").transform;
        Assert.Equal(nodes.Count, route.childCount);
        Assert.Equal("Waypoint1", route.GetChild(0).gameObject.name);
        Assert.True(Vector3.Distance(nodes[^1], route.GetChild(route.childCount - 1).position) < 1e-3f);
        host.AssertNoErrors();
        TempDir.Delete(dir);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_run_end_writes_what_was_driven_and_an_unwritable_path_is_one_error_while_the_run_goes_on(bool unwritable)
    {
        var dir = TempDir.Make("route");
        // A path under a plain file cannot be made a folder, whoever runs the test.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        // The writable path lies in a folder "part" that does not exist yet, so the recorder has
        // to create it.
        var file = unwritable ? Path.Combine(blocker, "route.json") : Path.Combine(dir, "part", "route.json");
        var (session, profile) = Run(file, 30f, spacing: 10f);
        try
        {
            Assert.Equal(0, session.ExitCode);
            // A failed write must not end the run early; the 1e-3 leaves room for rounding in the
            // summed frame times.
            Assert.True(Time.unscaledTime >= 30f - 1e-3f, "the run stopped early");
            var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            if (unwritable)
            {
                var error = Assert.Single(errors);
                Assert.StartsWith($"Route recording: cannot write {file}: ", error);
                Assert.False(File.Exists(file));
                // The blocker file is the only entry left, so the failed write leaves no temporary
                // file or folder behind.
                Assert.Equal(new[] { blocker }, Directory.GetFileSystemEntries(dir));
            }
            else
            {
                Assert.Empty(errors);
                // At 30 s the run stops before a lap closes, so the partial route is written under
                // this reason instead of the two accepted for a full lap.
                Assert.Contains(Log.Lines, l => l.Text.StartsWith("Route recording: the run ended;", StringComparison.Ordinal));
                var data = LevelLoader.Load(Level1WithRoute(file), "Level1-partial.json");
                // About 20 s of racing after the opening: a few hundred metres at 10 m a node.
                Assert.InRange(data.route.nodes!.Count, 10, 80);
                var legs = data.route.nodes!.Zip(data.route.nodes!.Skip(1), Vector3.Distance);
                Assert.All(legs, leg => Assert.InRange(leg, 9.9f, 40f));
            }
        }
        finally { CleanUp(profile); TempDir.Delete(dir); }
    }

    /// <summary>
    /// Without --record-spacing the parsed value stays null rather than a default number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--record-route", "r.json" }, "r.json", null)]
    [InlineData(new[] { "--record-route", "r.json", "--record-spacing", "12.5" }, "r.json", 12.5f)]
    public void The_options_parse(string[] args, string file, float? spacing)
    {
        var o = GameOptions.Parse(args);
        Assert.Equal(file, o.RecordRouteFile);
        Assert.Equal(spacing, o.RecordRouteSpacing);
        Assert.Contains("--record-route FILE", GameOptions.Usage);
    }

    /// <summary>
    /// The values 2 and 150 fall on either side of the 4 to 100 range, and both are refused even
    /// though no --record-route is given.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--record-route" }, "--record-route needs a value")]
    [InlineData(new[] { "--record-spacing", "2" }, "at least 4")]
    [InlineData(new[] { "--record-spacing", "150" }, "4 to 100")]
    public void Bad_options_are_refused(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }
}
