/*
 * Steps traffic vans through a small physics world and checks how they start, cruise, honk, stop
 * and get knocked aside. The van tests build a TrafficWorld, lay out points with Lane, and let
 * Spawn run a spawner for one frame to obtain the van. They then advance frames or seconds and
 * read the van's public state, its rigidbody and the sound counters. Vans wait until StartRace
 * sets the shared race controller's flag, so anything asserted before that call describes a
 * waiting van. The last test needs no van and checks the traffic controller in a bare world.
 */
using System.Numerics;
using Skyvault.Content.Cars;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;
using Skyvault.Tests.Platform.Vehicles;

namespace Skyvault.Tests.Game.Ai;

/// <summary>Traffic vans on flat ground: a lane of points, a spawner, a race controller whose start lets them go.</summary>
public class TrafficTests
{
    /// <summary>
    /// Owns the driving world for one test and keeps the race controller at hand, so that a test
    /// can start, finish or even destroy the race. Dispose it, normally through a using
    /// declaration, because it passes disposal on to the driving world.
    /// </summary>
    sealed class TrafficWorld : IDisposable
    {
        public readonly DrivingWorld W;
        public readonly RaceManager Rm;

        public TrafficWorld(int seed = 1)
        {
            // The world comes first because the objects below are created in it. The sound
            // counters are static, so they are reset here; otherwise requests from an earlier test
            // would spoil the exact counts checked after a crash.
            W = new DrivingWorld(seed);
            AudioStats.ResetStatics();
            Rm = new GameObject("RaceManager").AddComponent<RaceManager>();
            new GameObject("Audio").AddComponent<Audiomanager>().attachCarSounds = false;
        }

        /// <summary>A lane container along whatever the points say; every point faces +Z, so its right is +X.</summary>
        public Transform Lane(params (string name, float z)[] points)
        {
            // Child order follows argument order, and the tests rely on it because vans pick their
            // first point by lane order. The points lie on x = 0, so a van at x = 5 is beside the
            // lane line, not on it. No arguments give an empty container, which the parked-van
            // test uses.
            var lane = new GameObject("Lane").transform;
            foreach (var (name, z) in points) new GameObject(name, lane).transform.position = new Vector3(0f, 0.5f, z);
            return lane;
        }

        /// <summary>
        /// Returns the van the spawner made, not the spawner. The lane, direction and night flag
        /// are set before the single frame runs, since the spawner reads them when it creates the
        /// van.
        /// </summary>
        public TraffivVehicle Spawn(Transform lane, Vector3 at, CreateTrafficVehicles.Direction direction = CreateTrafficVehicles.Direction.Straight, bool night = false, float yaw = 0f)
        {
            var go = new GameObject("TrafficSpawner");
            go.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
            go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(1f, 1f, 1f);
            go.AddComponent<MeshRenderer>();
            var s = go.AddComponent<CreateTrafficVehicles>();
            s.Waypointcontainer = lane;
            s.Currentdirection = direction;
            s.Checkisnightmode = night;
            // Spawned is read straight after this frame; without the step the spawner would have
            // had no chance to fill it.
            W.Frames(1);
            return s.Spawned!.GetComponent<TraffivVehicle>()!;
        }

        /// <summary>
        /// Sets the flag directly, so no countdown is needed and vans react from the next step on.
        /// </summary>
        public void StartRace() { Rm.raceStarted = true; }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Reads the van's own list rather than the lane container, because the two differ in Reverse,
    /// where the order is turned round and a point can be missing.
    /// </summary>
    static string Names(TraffivVehicle v) => string.Join(",", v.Allwaypoints.Select(t => t.name));

    [Fact]
    public void A_spawner_hides_its_marker_and_starts_a_painted_van_on_its_spot_that_waits_for_the_race()
    {
        using var t = new TrafficWorld();
        var lane = t.Lane(("A", 0f), ("B", 100f), ("C", 200f));
        var v = t.Spawn(lane, new Vector3(5f, 0f, -30f), night: true);
        var spawner = GameObject.Find("TrafficSpawner")!;

        Assert.False(spawner.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal("Vehicle1(Clone)", v.name);
        Assert.True(v.gameObject.activeInHierarchy);
        // The half metre of tolerance allows for the physics step that has already run inside
        // Spawn.
        Assert.InRange(Vector3.Distance(v.transform.position, new Vector3(5f, 0f, -30f)), 0f, 0.5f);
        Assert.Same(lane, v.Pathcontainer);
        Assert.Equal("A,B,C", Names(v));
        Assert.Equal(TraffivVehicle.VehicleDirection.Straightway, v.Currentvehicledirection);
        // Side times offset is the distance from the lane line: 1 × 5 puts the van at x = 5, where
        // it was spawned. The reverse case below has side -1 and x = -5.
        Assert.Equal((1, 5), (v.Sidevalue, v.Offsetvalue));
        Assert.True(v.Movenow);
        Assert.Same(v.GetComponent<Rigidbody>(), v.Vehiclerigidbody);
        Assert.Same(t.Rm, v.raceManager);
        // Only membership in the set of paints is checked, because which one a van gets varies.
        Assert.Contains(v.Vehiclebodymat!.sharedMaterials[0], TrafficVehicleFactory.Paints);
        Assert.True(v.Nightmodeobj!.activeSelf);
        Assert.True(v.Enginesound!.isPlaying && v.Enginesound.loop);
        Assert.True(Physics.GetIgnoreLayerCollision(19, 20));

        // Until the race starts it neither pushes nor turns.
        t.W.Seconds(1.5f);
        // A small speed is tolerated, so that settling on the ground does not count as driving.
        Assert.True(v.Vehiclerigidbody!.velocity.Length() < 0.5f, $"moving at {v.Vehiclerigidbody.velocity}");
        t.StartRace();
        t.W.Seconds(2f);
        Assert.True(v.Vehiclerigidbody.velocity.Z > 4f, $"not driving: {v.Vehiclerigidbody.velocity}");
        Assert.True(v.Vehiclerigidbody.velocity.Length() < 16.5f, "it keeps near its cruising speed");
    }

    [Fact]
    public void Vans_get_different_paints_and_no_night_lights_by_day_and_they_honk_every_one_to_four_seconds_for_good()
    {
        using var t = new TrafficWorld(seed: 5);
        var lane = t.Lane(("A", 0f), ("B", 100f), ("C", 200f));
        // Eight vans stand side by side, 4 m apart from x = 5 to x = 33, so they do not start
        // inside one another. With this many, the fixed seed has to yield at least two different
        // paints.
        var vans = Enumerable.Range(0, 8).Select(i => t.Spawn(lane, new Vector3(5f + 4f * i, 0f, -30f))).ToList();
        Assert.True(vans.Select(v => v.Vehiclebodymat!.sharedMaterials[0]).Distinct().Count() > 1, "every van has the same paint");
        Assert.All(vans, v => Assert.False(v.Nightmodeobj!.activeSelf));
        // The template keeps its own paint: only the copies are repainted.
        Assert.Same(TrafficVehicleFactory.Paints[0], Resources.LoadTemplate(TrafficVehicleFactory.Path)!.GetComponent<TraffivVehicle>()!.Vehiclebodymat!.sharedMaterials[0]);

        // One van on its own: its horn starts every 1..4 whole seconds, also after the race is over.
        foreach (var other in vans.Skip(1)) EngineObject.Destroy(other.gameObject);
        var horn = vans[0].Hornsound!;
        var starts = new List<float>();
        bool was = false;
        t.StartRace();
        // Marking the race as completed from the outset shows that the horn does not depend on a
        // race in progress.
        t.Rm.raceCompleted = true;
        // 60 × 30 frames are 30 seconds at 60 frames a second, which is why f / 60 below gives the
        // time in seconds.
        for (int f = 0; f < 60 * 30; f++)
        {
            t.W.Frames(1);
            // Counts only the change from silent to playing, so a honk lasting several frames is
            // recorded once, at its first frame.
            if (horn.isPlaying && !was) starts.Add(f / 60f);
            was = horn.isPlaying;
        }
        // The lower bound is an integer division, 30 / 4 = 7, for gaps of four seconds throughout;
        // gaps of one second give at most 30.
        Assert.InRange(starts.Count, 30 / 4, 30);
        Assert.False(horn.loop);
        var gaps = starts.Zip(starts.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 0.95f, 4.05f));
        // Gaps must lie within 0.05 s, three frames, of a whole second: 2.03 passes and 2.5 fails.
        Assert.All(gaps, g => Assert.InRange(MathF.Abs(g - MathF.Round(g)), 0f, 0.05f));
        Assert.True(gaps.Distinct().Count() > 1, "the horn keeps one rhythm");
    }

    /// <summary>
    /// Each row gives the lane, the van's place and the expected index. In the second row the van
    /// at 0 is 400 and 200 away from the first two points, so the search passes them and takes the
    /// point at 100, index 2. In the third row the point at 140 also qualifies but comes later in
    /// the lane.
    /// </summary>
    [Theory]
    // lane points (z), where the van stands (z), the index it starts towards
    [InlineData(new[] { 0f, 60f, 120f, 180f }, -40f, 0)]
    [InlineData(new[] { -400f, -200f, 100f, 300f }, 0f, 2)]      // the first in lane order within 150, not the nearest
    [InlineData(new[] { -100f, 100f, 140f }, 0f, 0)]              // both within 150: the first wins
    [InlineData(new[] { 300f, 400f, 500f }, 0f, 0)]               // none within 150: the first point
    [InlineData(new[] { -600f, -400f, 400f, 600f }, 0f, 0)]
    public void The_van_starts_towards_the_first_lane_point_within_150(float[] lane, float at, int index)
    {
        using var t = new TrafficWorld();
        var v = t.Spawn(t.Lane(lane.Select((z, i) => ("P" + i, z)).ToArray()), new Vector3(5f, 0f, at));
        Assert.Equal(index, v.Indexnumber);
    }

    /// <summary>
    /// The first two rows start the race, so only the short lane can keep the van still; the third
    /// has enough points but no controller.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void A_lane_of_one_point_or_none_or_a_level_without_race_controller_leaves_the_van_parked_quietly(int points, bool withRace)
    {
        using var t = new TrafficWorld();
        // Destroyed at once and before spawning, so that the van never gets to see a controller.
        if (!withRace) GameObject.DestroyImmediate(t.Rm.gameObject);
        var v = t.Spawn(t.Lane(Enumerable.Range(0, points).Select(i => ("P" + i, i * 100f)).ToArray()), new Vector3(5f, 0f, -10f));
        if (withRace) t.StartRace();
        t.W.Seconds(3f);
        Assert.True(v.Vehiclerigidbody!.velocity.Length() < 0.5f, $"moving at {v.Vehiclerigidbody.velocity}");
        // (The fixture's bare race controller has no grid to fill and says so once; that is not the van's.)
        var faults = Log.Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Warning && !l.Text.StartsWith("Please add a player vehicle"))
            .Select(l => l.Text).ToList();
        // Joining the collected texts makes a failure show what was logged, not just how many
        // lines.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(24)]
    public void At_cruising_speed_the_drag_builds_up_by_the_second_not_by_the_frame(int fps)
    {
        using var t = new TrafficWorld();
        var v = t.Spawn(t.Lane(("A", 0f), ("B", 400f), ("C", 800f), ("D", 1200f)), new Vector3(5f, 0f, -10f));
        t.StartRace();
        var body = v.Vehiclerigidbody!;
        // World.Step is called directly because the length of the frame is what this test varies.
        World.Step(1f / fps);
        body.velocity = new Vector3(0f, 0f, 20f);   // above cruising speed for one frame
        // Speed and drag are both set by hand just before the measured step, so the drag read
        // afterwards comes from that one frame alone.
        body.drag = 0f;
        World.Step(1f / fps);
        // At 60 frames a second the step adds 60 / 60 = 1, at 24 it adds 60 / 24 = 2.5, so both
        // rates build up the same drag per second.
        Assert.Equal(60f / fps, body.drag, 3);   // one unit per 60th of a second of the frame
    }

    [Fact]
    public void A_van_near_point_0_of_a_three_point_lane_drives_to_it_and_stops_driving_within_20_of_it()
    {
        using var t = new TrafficWorld();
        var v = t.Spawn(t.Lane(("A", 0f), ("B", 100f), ("C", 200f)), new Vector3(5f, 0f, -60f));
        Assert.Equal(0, v.Indexnumber);
        t.StartRace();
        var body = v.Vehiclerigidbody!;
        // RunUntil gives null when the time runs out, so this also fails if the van never arrives
        // within ten seconds.
        Assert.NotNull(t.W.RunUntil(() => !v.Movenow, 10f));
        // Reaching point 0 moves the index on to 1 in the same stretch that clears Movenow, so the
        // index alone does not tell that the van is still driving.
        Assert.Equal(1, v.Indexnumber);
        Assert.InRange(v.Dist, 0f, 20f);
        Assert.InRange(v.transform.position.Z, -25f, 5f);
        // It coasts and is never pushed again: the last two points are not driven to.
        float speed = body.velocity.Length();
        t.W.Seconds(2f);
        Assert.False(v.Movenow);
        // Losing more than 1 m/s in two seconds tells coasting from being driven at a steady
        // speed.
        Assert.True(body.velocity.Length() < speed - 1f, $"still pushed: {body.velocity} after {speed}");
    }

    /// <summary>
    /// In the reverse row the van starts at 420, which is 160 from C at 260 and so outside the 150
    /// search; index 0 then comes from the fallback to the first point. In the straight row A is in
    /// range at once.
    /// </summary>
    [Theory]
    [InlineData(CreateTrafficVehicles.Direction.Straight, -20f, 0f, "A,B,C,D", 1, 5f)]
    [InlineData(CreateTrafficVehicles.Direction.Reverse, 420f, 180f, "C,B,A", -1, -5f)]
    public void Reverse_travels_C_B_A_without_D_and_keeps_to_the_other_side_of_the_lane_line(CreateTrafficVehicles.Direction direction, float at, float yaw, string order, int side, float x)
    {
        using var t = new TrafficWorld();
        var lane = t.Lane(("A", 0f), ("B", 130f), ("C", 260f), ("D", 390f));
        var v = t.Spawn(lane, new Vector3(x, 0f, at), direction, yaw: yaw);
        Assert.Equal(order, Names(v));
        Assert.Equal(side, v.Sidevalue);
        Assert.Equal(0, v.Indexnumber);
        t.StartRace();
        t.W.Seconds(7f);
        Assert.True(v.Movenow);
        var p = v.transform.position;
        Assert.True(MathF.Abs(p.X - x) < 0.5f, $"at {p}, expected x near {x}");
        // Heading for its first point, facing its way.
        float sign = direction == CreateTrafficVehicles.Direction.Straight ? 1f : -1f;
        Assert.True(v.transform.forward.Z * sign > 0.95f, $"facing {v.transform.forward}");
        // Multiplying by the sign makes progress positive both ways: going from 420 to 370 gives
        // -50 × -1 = 50.
        Assert.True((p.Z - at) * sign > 40f, $"only got to {p}");
    }

    [Theory]
    [InlineData("PlayerVehicles/PlayerCar1")]
    [InlineData("AIVehicles/AICar1")]
    public void A_racer_tagged_Player_or_AI_knocks_the_van_away_with_one_crash_sound(string racer)
    {
        using var t = new TrafficWorld();
        var v = t.Spawn(t.Lane(("A", 0f), ("B", 100f), ("C", 200f), ("D", 300f), ("E", 400f)), new Vector3(5f, 0f, -10f), night: true);
        t.StartRace();
        t.W.Seconds(0.5f);
        var body = v.Vehiclerigidbody!;
        // From the side, aimed where the van will be a quarter of a second on.
        var car = t.W.Spawn(racer, new Vector3(body.position.X - 6.5f, 0.3f, body.position.Z + body.velocity.Z * 0.25f), 90f);
        // From 6.5 m to the side at 20 m/s the centres would meet after about 0.33 s. The bodies
        // touch sooner, which is why the racer is aimed a quarter of a second ahead of the van.
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(20f, 0f, 0f);
        // Movenow turning false is the sign that the knock has registered; the checks below depend
        // on waiting for it.
        Assert.NotNull(t.W.RunUntil(() => !v.Movenow, 3f));
        Assert.False(v.Nightmodeobj!.activeSelf);
        Assert.Equal(1, AudioStats.ByRequest.GetValueOrDefault("pool 2"));
        t.W.Seconds(0.3f);
        Assert.True(body.velocity.X > 1f, $"not knocked along the racer's nose: {body.velocity}");

        // Hit again while stopped: knocked once more, silently.
        var before = body.position;
        // Puts the racer back 8 m to the van's side through its rigidbody, so the second hit comes
        // from the same direction as the first.
        car.GetComponent<Rigidbody>()!.position = body.position + new Vector3(-8f, 0.6f, 0f);
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(20f, 0f, 0f);
        t.W.Seconds(1f);
        Assert.True(body.position.X - before.X > 1f, "the second hit did not move it");
        // The counter runs from the start of the test, so still reading 1 means the second hit
        // asked for no further sound.
        Assert.Equal(1, AudioStats.ByRequest.GetValueOrDefault("pool 2"));
        // Two hits need at least two knocks; the upper bound leaves room for a hit that registers
        // more than once.
        Assert.InRange(v.Knocks, 2, 4);
    }

    [Fact]
    public void Something_that_is_no_racer_does_not_knock_the_van()
    {
        using var t = new TrafficWorld();
        var v = t.Spawn(t.Lane(("A", 0f), ("B", 100f), ("C", 200f), ("D", 300f), ("E", 400f)), new Vector3(5f, 0f, -10f));
        t.StartRace();
        var crate = new GameObject("Crate") { tag = "Obstacle" };
        // The crate is 1.5 m high, so a centre 0.75 m up rests its base level with the van's
        // origin.
        crate.transform.position = v.transform.position + new Vector3(0f, 0.75f, 15f);
        crate.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 2f);
        crate.AddComponent<Rigidbody>().mass = 50f;
        t.W.Seconds(2f);
        Assert.True(v.Movenow);
        // A sound that was never requested has no entry, and the default of 0 covers that case.
        Assert.Equal(0, AudioStats.ByRequest.GetValueOrDefault("pool 2"));
    }

    [Fact]
    public void The_traffic_controller_switches_its_three_groups_on()
    {
        using var w = new BareWorld();
        var groups = new[] { "Players", "Controller", "Path" }.Select(n => { var g = new GameObject(n); g.SetActive(false); return g; }).ToArray();
        var tc = new GameObject("Traffic").AddComponent<TrafficController>();
        // Instance has to be set as soon as the component is added, as no frame is run here.
        Assert.Same(tc, TrafficController.Instance);
        tc.AIPlayers = groups[0]; tc.AIController = groups[1]; tc.Path = groups[2];
        tc.ActivateTraffic();
        Assert.All(groups, g => Assert.True(g.activeSelf));
        // Missing groups are skipped.
        tc.AIController = null;
        // There is no assertion after this call: the test passes if the null group does not make
        // it throw.
        tc.ActivateTraffic();
    }
}
