/*
 * Runs the tools that record, rename and turn waypoints, plus the component that looks ahead along
 * a path, and checks what they leave in the scene. The race recorder test loads a whole level
 * through GameHost, because it needs a player car and a countdown. The other tests put a few
 * objects into a BareWorld and step it, counting 60 frames as one second. Names, order and
 * rotation of a container's children are the main evidence, read through the small helpers at the
 * top.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Paths;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Game.Ai;

/// <summary>The path tools: race and position recorders, renamer, direction fixer, and the waypoint looker on a spline mover.</summary>
public class WaypointToolTests
{
    /// <summary>
    /// Has no behaviour of its own: it tags the marker template, so that copies of it can be found
    /// and counted by type.
    /// </summary>
    sealed class TestMarker : Behaviour { }

    /// <summary>
    /// Sets position and rotation in world space after parenting. A null parent makes a root
    /// object, and leaving out the rotation means none.
    /// </summary>
    static GameObject Node(string name, Transform? parent, Vector3 at, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(at, rotation ?? Quaternion.Identity);
        return go;
    }

    /// <summary>
    /// Keeps child order, which the renamer and recorder tests compare along with the names.
    /// </summary>
    static string[] ChildNames(GameObject container) => container.transform.Children.Select(c => c.gameObject.name).ToArray();

    /// <summary>
    /// The angle still to turn until the transform looks straight at the target with its up side
    /// upwards; 0 means it has arrived.
    /// </summary>
    static float AngleTo(Transform t, Vector3 target) => Quat.Angle(t.rotation, Quat.LookRotation(target - t.position, Vec.Up));

    [Fact]
    public void The_race_recorder_starts_with_the_countdown_and_drops_a_marker_at_the_car_1_s_later_then_every_2_s()
    {
        // The level is selected in the callback, before the scene loads, so that loading already
        // finds the choice in place.
        using var host = new GameHost(RaceUI.LevelScenePrefix + 1, beforeSceneLoad: () => GameDataHandler.Selected_level = 1);
        var rm = RaceManager.instance!;
        Assert.True(host.RunUntil(() => rm.player != null, 3f), "no player car");
        var template = new GameObject("Marker");
        template.AddComponent<TestMarker>();
        template.SetActive(false);
        var recorder = new GameObject("Recorder").AddComponent<WayPointGenerator>();
        recorder.delayTime = 2f;
        recorder.WayPointObject = template;
        Assert.Same(recorder, WayPointGenerator.Instance);
        // Inactive objects are included because the template is switched off. It is therefore
        // counted too, and the 1 taken away is the template itself.
        int Markers() => GameObject.FindObjectsOfType<TestMarker>(true).Length - 1;

        host.Seconds(2f);
        Assert.Equal(0, Markers()); // nothing before the countdown completes

        float t0 = Time.time;
        rm.OnCompletCountDown();
        var drops = new List<float>();
        var car = RaceCamera.Instance!.target ?? CarController.MainCar!;
        // Bounded in frames too: a stopped clock must fail the test, not hang it.
        for (int f = 0; f < 60 * 12 && Time.time < t0 + 5.5f; f++)
        {
            // Comparing the count before and after a single frame pins each drop to the frame it
            // happened in, and the car has not moved on when the position is compared.
            int before = Markers();
            host.Frames(1);
            if (Markers() == before) continue;
            Assert.Equal(before + 1, Markers());
            drops.Add(Time.time - t0);
            var marker = GameObject.FindObjectsOfType<TestMarker>(true).Select(m => m.transform).Last(m => m.gameObject != template);
            Assert.True(Vector3.Distance(car.transform.position + new Vector3(0, 0.7f, 0), marker.position) < 1e-3f, "the marker is not 0.7 m over the car");
            Assert.True(Quat.Angle(Quaternion.Identity, marker.rotation) < 1e-3f, "the marker is turned");
        }
        // Drops are due at 1, 3 and 5 s. The window closes at 5.5 s, before the fourth at 7 s.
        Assert.Equal(3, drops.Count);
        // A drop is only noticed at the end of a frame, so times may be off by up to one and a
        // half frames.
        float frame = GameHost.Frame * 1.5f;
        Assert.InRange(drops[0], 1f - frame, 1f + frame);
        Assert.InRange(drops[1] - drops[0], 2f - frame, 2f + frame);
        Assert.InRange(drops[2] - drops[1], 2f - frame, 2f + frame);
        host.AssertNoErrors();
    }

    [Fact]
    public void The_position_recorder_waits_20_s_then_marks_its_spot_every_second_until_its_template_is_gone()
    {
        using var world = new BareWorld();
        var parent = new GameObject("Recorded");
        var cube = new GameObject("Cube");
        var rec = Node("Recorder", null, new Vector3(5, 1, 7), Quat.Euler(0, 90, 0)).AddComponent<GenerateWayPoints>();
        rec.parentObj = parent;
        rec.emptyCube = cube;

        // 19 seconds, safely short of the first marker.
        world.Frames(19 * 60);
        Assert.Equal(0, parent.transform.childCount);
        world.Frames(62); // 20 s in: the first marker
        // The first marker carries number 2, so after n markers the count stands at n + 1: four
        // markers below go with a count of 5.
        Assert.Equal(new[] { "waypoint2" }, ChildNames(parent));
        var first = parent.transform.GetChild(0);
        Assert.Equal(new Vector3(5, 1, 7), first.position);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), first.rotation) < 0.01f);

        // 190 frames are a little over three seconds, enough for three more markers but not for a
        // fourth.
        world.Frames(3 * 60 + 10); // both steps alternate, one marker a second
        Assert.Equal(new[] { "waypoint2", "waypoint3", "waypoint4", "waypoint5" }, ChildNames(parent));
        Assert.Equal(5, rec.count);

        // Taking the template away is how the recording ends: no marker may follow, and the
        // repeating call must be gone as well.
        rec.emptyCube = null;
        world.Frames(3 * 60);
        Assert.Equal(4, parent.transform.childCount);
        Assert.False(rec.IsInvoking());
        Assert.Equal(0, Log.Errors);
    }

    [Fact]
    public void Both_recorders_stop_at_their_bound_with_one_warning()
    {
        using var world = new BareWorld();
        int max = WayPointGenerator.MaxMarkers;
        // The race recorder drops its markers at the main car, so one has to exist; no race is
        // loaded here.
        CarController.MainCar = new GameObject("Car").AddComponent<CarController>();
        var race = new GameObject("Recorder").AddComponent<WayPointGenerator>();
        race.delayTime = 0.001f;   // one marker a frame
        // Starts recording directly in place of the countdown.
        race.StartGeneratePoints();
        // The 60 frames beyond the maximum allow for the wait before the first marker and would
        // expose any marker past the bound.
        world.Frames(max + 60);
        Assert.Equal(max, race.markers);
        Assert.Equal(max, GameObject.FindObjectsOfType<Transform>().Count(t => t.gameObject.name == "Waypoint"));
        Assert.False(race.IsInvoking());

        var parent = new GameObject("Recorded");
        var rec = new GameObject("Spot").AddComponent<GenerateWayPoints>();
        rec.parentObj = parent;
        rec.emptyCube = new GameObject("Cube");
        rec.count = max - 2;   // its first marker is number 2: max − 3 dropped, as if it had run for an hour
        // 25 seconds cover the 20 second wait and the three markers still allowed, with time left
        // over in which a fourth would show.
        world.Frames(25 * 60);
        Assert.Equal(3, parent.transform.childCount);
        Assert.False(rec.IsInvoking());
        // Both recorders write to the same log, so one warning from each makes two.
        Assert.Equal(2, Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("recording stops")));
    }

    /// <summary>
    /// The flag decides whether the points to be reversed are already children of the route, and so
    /// whether the numbering pass reaches them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_renamer_numbers_the_container_and_with_Isreverse_ends_it_with_the_points_in_reverse(bool pointsAlreadyInContainer)
    {
        using var world = new BareWorld();
        var route = new GameObject("Route");
        Node("old x", route.transform, Vector3.Zero);
        Node("old y", route.transform, Vector3.Zero);
        var elsewhere = new GameObject("Elsewhere");
        var points = new[] { "A", "B", "C" }.Select(n => Node(n, pointsAlreadyInContainer ? route.transform : elsewhere.transform, Vector3.Zero)).ToList();
        var renamer = new GameObject("Renamer").AddComponent<Generatewaypoints>();
        renamer.Waypointcontainer = route;
        renamer.Allpoints = points;
        renamer.Isreverse = true;
        renamer.Checknow = true;

        world.Frames(1);
        Assert.False(renamer.Checknow);
        // Numbering runs over the children as they were, then the points go to the end last-first.
        var expected = pointsAlreadyInContainer
            ? new[] { "Waypoint1", "Waypoint2", "Waypoint5", "Waypoint4", "Waypoint3" }
            : new[] { "Waypoint1", "Waypoint2", "C", "B", "A" };
        // With the points inside, A, B and C become Waypoint3 to Waypoint5 and then go to the end
        // as 5, 4, 3. With the points outside, only the two old children are numbered and C, B, A
        // arrive under their own names.
        Assert.Equal(expected, ChildNames(route));
        // Compares the objects themselves, since after renaming the names no longer tell which
        // point is which.
        Assert.Equal(new[] { points[2], points[1], points[0] }, route.transform.Children.Skip(2).Select(c => c.gameObject));
        Assert.Equal(0, elsewhere.transform.childCount);

        // One pass per request: the next frame leaves the order alone.
        world.Frames(2);
        // A second pass would show in the names: appending the points again gives the same order,
        // but the children would be numbered afresh from 1 to 5.
        Assert.Equal(expected, ChildNames(route));
    }

    [Fact]
    public void The_direction_fixer_turns_each_marker_to_the_next_and_leaves_the_last_and_a_lone_marker_alone()
    {
        using var world = new BareWorld();
        // An uneven rotation that matches none of the expected directions, so a marker left alone
        // can be told from one that was turned or reset.
        var kept = Quat.Euler(10, 200, 5);
        var route = new GameObject("Route");
        var a = Node("A", route.transform, new Vector3(0, 0, 0), kept);
        var b = Node("B", route.transform, new Vector3(10, 5, 0), kept);
        var c = Node("C", route.transform, new Vector3(10, 5, 10), kept);
        var lone = new GameObject("Lone");
        var only = Node("Only", lone.transform, new Vector3(3, 0, 3), kept);
        route.AddComponent<Adjustwaypointsdirection>();
        var fixer = lone.AddComponent<Adjustwaypointsdirection>();
        world.Frames(1);

        Assert.True(Vector3.Distance(a.transform.forward, Vector3.Normalize(new Vector3(10, 5, 0))) < 1e-4f, "A does not look at B");
        // From B to C is (0, 0, 10), which is plain forward.
        Assert.True(Vector3.Distance(b.transform.forward, Vec.Forward) < 1e-4f, "B does not look at C");
        Assert.True(Vector3.Dot(a.transform.up, Vec.Up) > 0.8f, "A is rolled");
        Assert.True(Quat.Angle(kept, c.transform.rotation) < 1e-3f, "the last marker was turned");
        Assert.True(Quat.Angle(kept, only.transform.rotation) < 1e-3f, "a lone marker was turned");
        // The lone marker is still collected; it is only the turning that needs a next one.
        Assert.Equal(new[] { only.transform }, fixer.Allwaypoints);
    }

    [Fact]
    public void The_looker_turns_slowly_towards_the_waypoint_after_the_movers_current_one_and_holds_at_the_path_end()
    {
        using var world = new BareWorld();
        var path = new GameObject("Path");
        var p0 = Node("P0", path.transform, new Vector3(0, 0, 0));
        var p1 = Node("P1", path.transform, new Vector3(0, 0, 100));
        var p2 = Node("P2", path.transform, new Vector3(100, 0, 100));
        var mover = new GameObject("Drone").AddComponent<SplineMove>();
        mover.pathContainer = path.transform;
        mover.speed = 20f;
        // The body starts facing away from P1, which leaves the largest angle to close and makes a
        // slow turn measurable.
        var body = Node("Body", mover.transform, Vector3.Zero, Quat.Euler(0, 180, 0));
        var looker = mover.gameObject.AddComponent<LookWaypoint>();
        looker.mSpline = mover;
        looker.LookObject = body;

        world.Frames(1);
        Assert.Same(p1, looker.LookingObbbj);
        float start = AngleTo(body.transform, p1.transform.position);
        // With the frame above this makes one second, or 20 m at speed 20, well short of P1 at 100
        // m.
        world.Frames(59);
        Assert.Equal(0, mover.currentPoint);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20), mover.transform.position) < 0.5f, $"the mover is at {mover.transform.position}");
        // A lerp of frame time × 0.1 a frame: about a tenth of the way round in one second.
        float after = AngleTo(body.transform, p1.transform.position);
        // Each frame closes 1/600 of the remaining angle, so after about 60 frames 0.9983 to the
        // power of 60, roughly 0.905, is left; the bounds sit either side of that.
        Assert.InRange(after / start, 0.86f, 0.94f);

        // 305 frames in all are 5.08 s, just after the mover reaches P1 at 100 / 20 = 5 s.
        world.Frames(4 * 60 + 5); // past P1: the next waypoint is P2
        Assert.Equal(1, mover.currentPoint);
        Assert.Same(p2, looker.LookingObbbj);

        // The path is 200 m long and takes 10 s; by now about 11 s have passed.
        world.Frames(6 * 60); // at the end there is none ahead: the body keeps its heading
        Assert.True(mover.finished);
        Assert.Equal(2, mover.currentPoint);
        Assert.Equal(p2.transform.position, mover.transform.position);
        var held = body.transform.rotation;
        world.Frames(30);
        // Compared exactly, without tolerance, because at the path's end the rotation must not be
        // touched at all.
        Assert.Equal(held, body.transform.rotation);
        Assert.Equal(0, Log.Errors);
    }
}
