/*
 * Drives computer-controlled cars through a simulated world and checks where they go. Stadium or a
 * list of points gives the nodes, Route turns them into child objects, and Racer spawns a car and
 * hands it that route. The tests then step time with Seconds or RunUntil, whose condition is often
 * also used to sample the car on the way. AIDriver.RaceStarted is static and so shared by all
 * drivers, which is why the start test sets it back to true.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Platform.Vehicles;

public class AIDriverTests
{
    /// <summary>A stadium loop: two 120 m straights joined by half circles of 30 m, a node every 8 m, clockwise from above.</summary>
    static List<Vector3> Stadium()
    {
        // Each of the four loops leaves out its end point, because the next one begins there;
        // otherwise two nodes would coincide. The straights give 120 / 8 = 15 nodes each and the
        // arcs 12 each, 54 in all. Arc nodes lie about 30π / 12 = 7.9 m apart, close to the
        // spacing on the straights.
        var pts = new List<Vector3>();
        const float half = 60f, r = 30f;
        for (float z = -half; z < half; z += 8f) pts.Add(new Vector3(-r, 0, z));
        for (int i = 0; i < 12; i++) { float a = MathF.PI * i / 12f; pts.Add(new Vector3(-r * MathF.Cos(a), 0, half + r * MathF.Sin(a))); }
        for (float z = half; z > -half; z -= 8f) pts.Add(new Vector3(r, 0, z));
        for (int i = 0; i < 12; i++) { float a = MathF.PI * i / 12f; pts.Add(new Vector3(r * MathF.Cos(a), 0, -half - r * MathF.Sin(a))); }
        return pts;
    }

    static Transform Route(IEnumerable<Vector3> points)
    {
        // Nodes become children in the order of the points, and that order is the direction of
        // travel the tests expect.
        var route = new GameObject("Route");
        int i = 0;
        foreach (var p in points) new GameObject("Node" + i++, route.transform).transform.position = p;
        return route.transform;
    }

    static float DistanceToLoop(IReadOnlyList<Vector3> pts, Vector3 p, bool closed = true)
    {
        // Projects the point on each segment, clamps to its ends and keeps the shortest distance,
        // ignoring height. For a = (-30, -60), b = (-30, -52) and p = (-27, -58) in X and Z, t =
        // 16 / 64 = 0.25, q = (-30, -58) and the distance is 3. Neighbouring points must differ,
        // since the squared segment length is the divisor. A closed loop also counts the segment
        // from the last point to the first.
        float best = float.MaxValue;
        int n = closed ? pts.Count : pts.Count - 1;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Count];
            var ab = b - a;
            float t = Mathx.Clamp01(Vector3.Dot(p - a, ab) / ab.LengthSquared());
            var q = a + ab * t;
            best = MathF.Min(best, new Vector2(p.X - q.X, p.Z - q.Z).Length());
        }
        return best;
    }

    static CarController Racer(DrivingWorld w, string path, Vector3 at, float yaw, Transform route)
    {
        // The route is assigned after the spawn but before the caller lets any time pass. The
        // template must carry an AIDriver.
        var car = w.Spawn(path, at, yaw, CarInputSource.AI);
        car.GetComponent<AIDriver>()!.waypointContainer = route;
        return car;
    }

    [Theory]
    [InlineData("AIVehicles/AICar1")]
    [InlineData("AIVehicles/AICar5")]   // the open-wheeler, quickest in a straight line
    [InlineData("AIVehicles/AICar7")]   // the van, the least grip
    public void It_drives_a_closed_loop_for_a_lap_and_stays_on_the_road(string path)
    {
        using var w = new DrivingWorld();
        var pts = Stadium();
        // Starts 4 m before the first node at yaw 0, which faces +Z, so the car is already lined
        // up with the first straight.
        var car = Racer(w, path, pts[0] + new Vector3(0, 0, -4f), 0f, Route(pts));
        var ai = car.GetComponent<AIDriver>()!;
        float worst = 0f;
        var took = w.RunUntil(() =>
        {
            // The condition also records the largest distance from the loop, so a brief excursion
            // counts even if the car returns to the line.
            worst = MathF.Max(worst, DistanceToLoop(pts, car.transform.position));
            return ai.lapsCompleted >= 1;
        }, 45f);
        Assert.NotNull(took);
        // The lower bound catches a lap counted too early. The loop is about 240 + 188 = 428 m
        // long, so 12 s would need an average near 128 km/h.
        Assert.InRange(took!.Value, 12f, 45f);
        Assert.InRange(worst, 0f, 6f);                  // a 12 m road would hold it
        Assert.True(car.topSpeedReached > 80f, $"top {car.topSpeedReached:0} km/h");
        Assert.True(car.upright);
    }

    [Fact]
    public void Two_drivers_of_different_skill_do_not_drive_in_line()
    {
        using var w = new DrivingWorld();
        var pts = Stadium();
        var route = Route(pts);
        // Both cars start level, 3 m either side of the nodes, on the same route. Only what
        // differs between the drivers and cars can keep them from converging on one line.
        var a = Racer(w, "AIVehicles/AICar2", pts[0] + new Vector3(-3f, 0, -4f), 0f, route);
        var b = Racer(w, "AIVehicles/AICar3", pts[0] + new Vector3(3f, 0, -4f), 0f, route);
        w.Seconds(20f);
        Assert.NotEqual(a.GetComponent<AIDriver>()!.lineOffset, b.GetComponent<AIDriver>()!.lineOffset);
        Assert.True(Vector3.Distance(a.transform.position, b.transform.position) > 2.5f);
        Assert.True(a.upright && b.upright);
        Assert.True(a.odometer > 250f && b.odometer > 250f);
    }

    [Fact]
    public void Stuck_against_a_wall_it_backs_off_and_tries_again_and_gives_up_after_three_tries()
    {
        using var w = new DrivingWorld();
        var wall = new GameObject("Wall");
        // The wall's near face is at z = 11.5 and the first node at z = 30, so the route leads
        // straight through it and the car can't reach a node.
        wall.transform.position = new Vector3(0, 1.5f, 12f);
        wall.AddComponent<BoxCollider>().size = new Vector3(8f, 3f, 1f);
        var car = Racer(w, "AIVehicles/AICar9", Vector3.Zero, 0f, Route(new[] { new Vector3(0, 0, 30), new Vector3(0, 0, 60), new Vector3(0, 0, 90) }));
        car.GetComponent<AIDriver>()!.closedRoute = false;
        var ai = car.GetComponent<AIDriver>()!;
        int gaveUp = 0;
        ai.GaveUp += () => gaveUp++;
        Assert.NotNull(w.RunUntil(() => ai.stuck, 8f));
        float atWall = car.transform.position.Z;
        // Measured from where the car got stuck, so it must really move back 1.5 m, not merely
        // select reverse.
        Assert.NotNull(w.RunUntil(() => car.transform.position.Z < atWall - 1.5f, 3f));   // reversed away
        Assert.NotNull(w.RunUntil(() => !ai.stuck && car.throttleInput > 0.5f, 4f));    // and drives again
        Assert.Equal(0, gaveUp);
        // Into the same wall again and again: after the third back-off its owner is told, once.
        Assert.NotNull(w.RunUntil(() => gaveUp > 0, 20f));
        // One more second shows that the event isn't raised again once the driver has given up.
        w.Seconds(1f);
        Assert.Equal(1, gaveUp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_waits_for_the_start_keeps_to_brake_zones_follows_the_nav_markers_and_stops_at_the_finish(bool stopAtFinish)
    {
        using var w = new DrivingWorld();
        static BoxCollider Trigger(string name, float z, float length, string tag = "Untagged")
        {
            var go = new GameObject(name) { tag = tag };
            // The z argument is the near edge, while a box is placed by its centre, hence the half
            // length. The brake zone given as 150 and 80 covers z = 150 to 230.
            go.transform.position = new Vector3(0, 1f, z + length / 2f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(20f, 4f, length);
            box.isTrigger = true;
            return box;
        }
        Trigger("BrakeZone", 150f, 80f).gameObject.AddComponent<BrakeZone>().targetSpeed = 50f;
        Trigger("NavPauseTrigger (1)", 300f, 2f);
        Trigger("NavResumeTrigger (1)", 340f, 2f);
        Trigger("FinishLine", 420f, 2f, "Finish");
        var nodes = Enumerable.Range(1, 25).Select(i => new Vector3(0, 0, i * 20f)).ToList();
        var car = Racer(w, "AIVehicles/AICar2", Vector3.Zero, 0f, Route(nodes));
        var ai = car.GetComponent<AIDriver>()!;
        ai.closedRoute = false;
        ai.stopAtFinish = stopAtFinish;
        var markers = new List<string>();
        ai.MarkerEntered += c => markers.Add(c.name);

        // Must be false before time runs, or the car would leave at once. Two seconds of holding
        // within 0.3 m prove that it waits.
        AIDriver.RaceStarted = false;
        w.Seconds(2f);
        Assert.InRange(car.transform.position.Z, -0.3f, 0.3f);
        AIDriver.RaceStarted = true;

        float worstInZone = 0f;
        bool sawPause = false, resumed = false;
        w.RunUntil(() =>
        {
            float z = car.transform.position.Z;
            // Sampling begins 40 m into the zone to leave room for braking, and ends just before
            // its far edge. The lower limit of 20 in the check below also fails if no sample was
            // taken, since the value would still be 0.
            if (z > 190f && z < 228f) worstInZone = MathF.Max(worstInZone, car.speed);
            // Looks only between the pause marker at 300 and the resume marker at 340. The flags
            // are or-ed, so one sighting is enough.
            if (z > 310f && z < 338f) sawPause |= ai.navigationPaused;
            if (z > 350f) resumed |= !ai.navigationPaused;
            return z > 380f;
        }, 40f);
        Assert.InRange(worstInZone, 20f, 56f);
        Assert.True(sawPause && resumed);

        w.Seconds(12f);
        Assert.InRange(car.speed, -3f, 3f);
        float stoppedAt = car.transform.position.Z;
        if (stopAtFinish)
        {
            // Past the line it pulls over to the side it was on and is held there.
            Assert.True(ai.pulledOver && ai.navigationStopped);
            Assert.InRange(stoppedAt, 420f, 500f);
            Assert.InRange(car.transform.position.X, 4f, 6.5f);
            Assert.Equal(0f, car.maxspeed);
        }
        else
        {
            Assert.True(ai.finishedRoute);
            // Without the stop the car passes the finish at 420 and runs on to the last node, at
            // 25 * 20 = 500.
            Assert.InRange(stoppedAt, 470f, 520f);
        }
        // The order matters, and each marker may be reported only once. The finish line is
        // reported in both cases, whether or not the car stops for it.
        Assert.Equal(new[] { "BrakeZone", "NavPauseTrigger (1)", "NavResumeTrigger (1)", "FinishLine" }, markers);
    }

    [Fact]
    public void With_a_chase_target_it_drives_to_it_and_ResetNavigation_returns_to_the_route()
    {
        using var w = new DrivingWorld();
        var target = new GameObject("playerChasePoint2").transform;
        // The target is 100 m away, ahead and to the right, while the route runs the opposite way
        // along -Z. Reaching it proves that the chase overrides the route.
        target.position = new Vector3(60f, 0, 80f);
        var nodes = Enumerable.Range(1, 20).Select(i => new Vector3(0, 0, -i * 20f)).ToList();
        var car = Racer(w, "PoliceVehicles/PoliceCar1", Vector3.Zero, 0f, Route(nodes));
        var ai = car.GetComponent<AIDriver>()!;
        ai.closedRoute = false;
        ai.chaseTarget = target;
        Assert.NotNull(w.RunUntil(() => Vector3.Distance(car.transform.position, target.position) < 10f, 20f));

        ai.chaseTarget = null;
        // The target is cleared first, so that the reset leaves only the route to follow. The
        // steering must be zero at once, before another frame runs.
        ai.ResetNavigation();
        Assert.Equal(0f, car.steerInput);
        w.Seconds(15f);
        // The car was within 10 m of z = 80, so passing z = -40 takes more than 110 m of driving
        // back along the route.
        Assert.True(car.transform.position.Z < -40f, $"back on the route heading south, at {car.transform.position}");
    }
}
