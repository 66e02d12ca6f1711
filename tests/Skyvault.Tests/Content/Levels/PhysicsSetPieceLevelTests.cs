/*
 * Tests the set pieces that move as bodies, at two levels. PhysicsSetPieceLevelTests puts one
 * piece on a plain straight road in a BareWorld, then either calls the piece's OnTriggerEnter by
 * hand or drives a moving body into it, and steps frames to watch the result.
 * PhysicsSetPieceRaceTests loads real levels in a GameHost and drops race cars onto the pieces.
 * The usual order matters: let time pass first to show that the piece waits, then set it off, then
 * let time pass again and measure. Frames count as sixtieths of a second throughout.
 */
using System.Numerics;
using Skyvault.Content.Levels;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Content.Levels;

/// <summary>The set pieces that are bodies, from a level file: a lobbed van, falling loads, debris, crates and traffic.</summary>
public class PhysicsSetPieceLevelTests
{
    // A straight road up +Z, 12 m wide: along the road is +Z, across it +X.
    const string Strip = """
        {
          "name": "Physics Strip", "number": 9, "theme": "canyon",
          "terrain": { "size": 600, "cell": 20 },
          "road": { "width": 12, "points": [ { "x": 0, "z": 0 }, { "x": 0, "z": 300 }, { "x": 0, "z": 600 } ] },
          "grid": { "slots": 6, "startLine": 60 },
          "checkpoints": [ { "at": 300 }, { "at": 500, "type": "Speedtrap" } ],
          "setPieces": PIECES
        }
        """;

    /// <summary>
    /// The pieces text replaces the bare word PIECES, so it must be a complete JSON array, brackets
    /// included.
    /// </summary>
    static string With(string pieces) => Strip.Replace("PIECES", pieces);

    /// <summary>
    /// Callers open a BareWorld first, because building puts game objects into the live scene. The
    /// loaded data comes back too, so that a test can check the defaults of fields its JSON leaves
    /// out.
    /// </summary>
    static LevelBuild Build(string pieces, out Skyvault.Content.Levels.LevelData data)
    {
        data = LevelLoader.Load(With(pieces), "Pieces.json");
        return LevelLoader.Build(data);
    }

    static Collider Car(string tag)
    {
        var go = new GameObject(tag + " Car") { tag = tag };
        // Parked 50 m below the road, out of reach of the pieces: this collider is only an
        // argument for OnTriggerEnter, where its tag tells player from opponent.
        go.transform.position = new Vector3(0, -50, 0);
        return go.AddComponent<BoxCollider>();
    }

    static bool RunUntil(BareWorld w, Func<bool> done, float seconds)
    {
        // The condition is tested before each frame and once more after the last, so 2 seconds
        // means up to 120 frames and 121 tests. A timeout returns false instead of throwing, which
        // lets the caller give its own message.
        for (int i = 0; i < seconds * 60f; i++) { if (done()) return true; w.Frames(1); }
        return done();
    }

    /// <summary>
    /// The last two rows have no distance along z, and the final one no distance at all, so a
    /// formula that divides by either would give points that are not finite.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 100f)]    // level ends
    [InlineData(0f, 5f, 0f, 0f, -3f, 80f)]     // the end lower, straight up the road
    [InlineData(-20f, 2f, 200f, 20f, 2f, 200f)] // straight across: start and end at the same z
    [InlineData(0f, 0f, 1000f, 0f, 0f, 1000f)] // a hop on the spot
    public void A_parabola_climbs_to_its_raised_midpoint_and_ends_on_the_end_point(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var start = new Vector3(x0, y0, z0);
        var end = new Vector3(x1, y1, z1);
        var path = Parabolamovement.MakeParabola(start, end, 20f, 60);
        Assert.Equal(60, path.Count);
        // One sum covers all three coordinates, since a NaN or an infinity in any of them keeps
        // the sum from being finite.
        Assert.All(path, q => Assert.True(float.IsFinite(q.X + q.Y + q.Z), $"{q} is not a point"));
        Assert.Equal(end.X, path[^1].X, 3);
        Assert.Equal(end.Y, path[^1].Y, 2);
        Assert.Equal(end.Z, path[^1].Z, 3);
        // Point i lies (i + 1)/60 of the way along, so index 29 is the exact middle and index 0 is
        // already one step past the start. For the row with heights 5 and -3 the middle must be at
        // 1 + 20 = 21 m.
        Assert.Equal((start.Y + end.Y) / 2f + 20f, path[29].Y, 1);
        Assert.Equal(start.X + (end.X - start.X) / 60f, path[0].X, 3);
        Assert.True(path.Max(q => q.Y) < MathF.Max(start.Y, end.Y) + 25f, "the arc overshoots its height");
    }

    [Fact]
    public void A_stunt_van_waits_for_the_player_then_lobs_over_its_arc_and_stays_where_it_lands()
    {
        using var w = new BareWorld();
        var b = Build("""[ { "kind": "parabola", "trigger": { "at": 150 }, "place": { "at": 220, "offset": -25 }, "target": { "at": 260, "offset": 25 }, "height": 18, "speed": 40 } ]""", out var d);
        var data = d.setPieces[0];
        // The name, the 2 s duration and the 30 fps are defaults, as the JSON gives none of them.
        // Together the last two make the 60 path points checked below.
        Assert.Equal(("Stunt Van", 18f, 40f, 2f, 30), (data.name, data.height, data.speed, data.duration, data.fps));
        var group = b.setPieces.transform;
        var van = group.Find("Stunt Van")!.GetComponent<Parabolamovement>()!;
        var trigger = group.Find("Stunt Van Trigger")!.GetComponent<CheckPathTrigger>()!;
        Assert.True(trigger.GetComponent<BoxCollider>()!.isTrigger);
        Assert.NotNull(van.GetComponent<BoxCollider>());
        var start = van.transform.position;
        var end = van.two!.position;
        w.Frames(30);
        Assert.Equal(60, van.Path.Count);
        trigger.OnTriggerEnter(Car("AI"));
        // Space is the handbrake in a race; it does not launch the van.
        Input.Feed.SetKey(Key.Space, true);
        w.Frames(1);
        Input.Feed.SetKey(Key.Space, false);
        w.Frames(30);
        // A point count of -1 means the van has not set off; neither the opponent's collider nor
        // the key may change that.
        Assert.Equal((-1, start), (van.pointcount, van.transform.position));

        trigger.OnTriggerEnter(Car("Player"));
        float top = start.Y;
        // The condition also records the highest point reached, which works because RunUntil calls
        // it before every frame. Landing means being within 1 cm of the end marker.
        Assert.True(RunUntil(w, () => { top = MathF.Max(top, van.transform.position.Y); return Vector3.Distance(van.transform.position, end) < 0.01f; }, 10f), "the van never landed");
        // The arc should rise 18 m above the mean of the two end heights; a metre either way
        // allows for sampling it once per frame.
        Assert.InRange(top, (start.Y + end.Y) / 2f + 17f, (start.Y + end.Y) / 2f + 19f);
        // A second lap does not throw it back.
        trigger.OnTriggerEnter(Car("Player"));
        w.Frames(90);
        Assert.Equal(end, van.transform.position);
        // The count rests on 59, the last index of the 60 points, so the second trigger did not
        // start the path again.
        Assert.Equal(59, van.pointcount);
    }

    [Theory]
    [InlineData("crate", 6, 2)]
    [InlineData("barrel", 3, 1)]
    [InlineData("log", 3, 3)]
    public void Falling_objects_hang_from_their_gantry_until_the_player_comes_then_fall(string item, int count, int layers)
    {
        using var w = new BareWorld();
        var b = Build($$"""[ { "kind": "fallingObjects", "trigger": { "at": 200 }, "place": { "at": 230, "up": 5 }, "item": "{{item}}", "count": {{count}} } ]""", out _);
        var piece = b.setPieces.transform.Find("Falling Objects")!.GetComponent<checkfallingobj>()!;
        Assert.Equal(count, piece.Allrigidbodies.Count);
        // Heights are rounded to 10 cm before counting, so objects in one layer count once: six
        // crates must give two heights, three logs three.
        Assert.Equal(layers, piece.Allrigidbodies.Select(rb => MathF.Round(rb!.position.Y, 1)).Distinct().Count());
        // The array takes a snapshot. Without ToArray the query would read the positions afresh on
        // each use and the later comparisons would set them against themselves.
        var heights = piece.Allrigidbodies.Select(rb => rb!.position.Y).ToArray();
        Assert.All(heights, y => Assert.True(y >= 4.9f, $"an object hangs only {y} m up"));
        w.Frames(60);
        trigger(Car("AI"));
        w.Frames(60);
        Assert.Equal(heights, piece.Allrigidbodies.Select(rb => rb!.position.Y));

        trigger(Car("Player"));
        Assert.All(piece.Allrigidbodies, rb => Assert.False(rb!.isKinematic));
        w.Frames(60);
        // A second of free fall at earth gravity is about 4.9 m, so 2 m leaves room for objects
        // that land early.
        Assert.All(piece.Allrigidbodies.Zip(heights), q => Assert.True(q.First!.position.Y < q.Second - 2f, $"an object fell only {q.Second - q.First!.position.Y} m"));

        void trigger(Collider c) => piece.OnTriggerEnter(c);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("AI")] // the opponents' colliders
    public void A_racer_ploughing_into_debris_shoves_the_boxes_along_and_the_heap_is_gone_a_second_later(string tag)
    {
        using var w = new BareWorld();
        var b = Build("""[ { "kind": "debris", "place": { "at": 200 }, "count": 9 } ]""", out var d);
        // The mass of 8 is the default, as the JSON gives only the count.
        Assert.Equal((9, 8f), (d.setPieces[0].count, d.setPieces[0].mass));
        var heap = b.setPieces.transform.Find("Debris")!;
        var piece = heap.GetComponent<Checkrigidbodies>()!;
        Assert.True(heap.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Equal(9, piece.Allrigidbodies.Count);
        Assert.All(piece.Allrigidbodies, rb => Assert.Same(heap, rb!.transform.parent));
        w.Frames(30);
        Assert.All(piece.Allrigidbodies, rb => Assert.True(rb!.isKinematic));

        // A car body doing 20 m/s up the road with its collider on a child, as the cars are built.
        var root = new GameObject("Car") { tag = tag == "AI" ? "Opponent" : "Player" };
        // The car flies 30 m up without gravity, so its collider cannot touch the boxes. Whatever
        // push they get must come from the OnTriggerEnter call below and the speed of the body
        // above the collider.
        root.transform.position = new Vector3(0, 30, 190);
        var carBody = root.AddComponent<Rigidbody>();
        carBody.useGravity = false;
        carBody.velocity = new Vector3(0, 0, 20);
        var col = new GameObject("BodyCollider", root.transform) { tag = tag };
        var box = col.AddComponent<BoxCollider>();
        w.Frames(1);
        // Taken after the body has had a frame to start moving and before the trigger, so the
        // average below measures only what the hit does.
        var before = piece.Allrigidbodies.Select(rb => rb!.position).ToArray();
        piece.OnTriggerEnter(box);
        Assert.All(piece.Allrigidbodies, rb => Assert.False(rb!.isKinematic));
        w.Frames(30);
        Assert.True(heap.gameObject.activeSelf);
        float pushed = piece.Allrigidbodies.Zip(before).Average(q => q.First!.position.Z - q.Second.Z);
        Assert.True(pushed > 0.3f, $"the boxes moved only {pushed} m up the road");
        // This makes 60 frames since the hit, with the heap still there; the next 12 take it to
        // 1.2 s, by when it must be gone. The two checks bracket the one-second delay.
        w.Frames(30);
        Assert.True(heap.gameObject.activeSelf);
        w.Frames(12);
        Assert.False(heap.gameObject.activeSelf);
    }

    [Fact]
    public void A_car_hitting_the_row_of_crates_throws_the_crate_it_meets_clear_of_its_way()
    {
        using var w = new BareWorld();
        var b = Build("""[ { "kind": "crates", "place": { "at": 200 }, "count": 4 } ]""", out var d);
        Assert.Equal((4, 12f), (d.setPieces[0].count, d.setPieces[0].mass));
        var row = b.setPieces.transform.Find("Crates")!;
        var crates = row.GetComponentsInChildren<boxExplosion>().Select(c => c.GetComponent<Rigidbody>()!).ToArray();
        Assert.Equal(4, crates.Length);
        // More than 8 m of the 12 m road must lie between the outermost crates, so that a car
        // cannot easily pass beside them.
        Assert.True(crates.Max(c => c.position.X) - crates.Min(c => c.position.X) > 8f, "the crates do not span the road");
        w.Frames(60);
        var rest = crates.Select(c => c.position).ToArray();
        Assert.All(crates.Zip(rest), q => Assert.Equal(q.Second.Y, q.First.position.Y, 1));

        var hit = crates[1];
        var root = new GameObject("Player Car") { tag = "Player" };
        // Lined up with the second crate and 8 m short of the row. The box is 4 m long, so its
        // nose starts at 194, and at 25 m/s the 40 frames would carry it about 16.7 m if nothing
        // slowed it.
        root.transform.position = new Vector3(hit.position.X, hit.position.Y + 0.6f, 192f);
        var carBody = root.AddComponent<Rigidbody>();
        carBody.mass = 1200f;
        carBody.useGravity = false;
        root.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4f);
        carBody.velocity = new Vector3(0, 0, 25);
        w.Frames(40);
        // Thrown ahead and aside, not carried along on the bumper (the car's nose is 2 m ahead of its middle).
        Assert.True(hit.position.Z > root.transform.position.Z + 4f, $"the crate is {hit.position.Z - root.transform.position.Z - 2f} m ahead of the car's nose");
        Assert.True(MathF.Abs(hit.position.X - rest[1].X) > 1.5f, $"the crate went only {hit.position.X - rest[1].X} m aside");
        // Exact equality: the crate at the far end of the row must not have been disturbed at all.
        Assert.Equal(rest[3], crates[3].position);
    }

    [Fact]
    public void The_truck_drives_off_on_Movenow_only_when_the_player_enters_with_its_engine_running()
    {
        using var w = new BareWorld();
        var b = Build("""[ { "kind": "movingTraffic", "trigger": { "at": 150 }, "place": { "at": 200, "offset": 4 }, "distance": 50, "seconds": 4 } ]""", out var d);
        Assert.Equal(("Moving Truck", 50f, 4f), (d.setPieces[0].name, d.setPieces[0].distance, d.setPieces[0].seconds));
        var group = b.setPieces.transform;
        var piece = group.Find("Moving Truck")!.GetComponent<Movetraffictrigger>()!;
        var truck = group.Find("Truck")!;
        // The trigger and the truck are separate objects: "Moving Truck" carries the script, while
        // "Truck" carries the animator and the engine sound.
        Assert.Same(truck.GetComponent<Animator>(), piece._Trafficanim);
        Assert.Equal(("Cab", "Trailer"), (piece.Playercollider.Single()!.name, piece.Ignorecollider.Single()!.name));
        var engine = truck.GetComponent<AudioSource>()!;
        var start = truck.position;
        w.Frames(60);
        piece.OnTriggerEnter(Car("AI"));
        w.Frames(60);
        Assert.Equal(start, truck.position);
        Assert.False(engine.isPlaying);
        Assert.Equal("Parked", piece._Trafficanim!.CurrentStateName);

        piece.OnTriggerEnter(Car("Player"));
        w.Frames(2);
        Assert.Equal("Drive", piece._Trafficanim.CurrentStateName);
        Assert.True(engine.isPlaying);
        w.Frames(120);
        float half = truck.position.Z - start.Z;
        // About 2 s of the 4 s drive have passed, so the truck should be near 25 of its 50 m. The
        // wide range allows for a drive that speeds up and slows down.
        Assert.InRange(half, 15f, 35f);
        w.Frames(150);
        // By now 272 frames, or 4.5 s, have passed and the drive is over. A precision of 0
        // compares to the whole metre.
        Assert.Equal(start.Z + 50f, truck.position.Z, 0);
        Assert.Equal(start.X, truck.position.X, 1);
        w.Frames(60);
        // Another second later the truck must still be there, so the drive neither runs on nor
        // starts over.
        Assert.Equal(start.Z + 50f, truck.position.Z, 0);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("AI", false)]
    public void The_idling_vehicle_goes_quiet_and_vanishes_5_s_after_a_player_hit_but_not_an_opponents(string tag, bool vanishes)
    {
        using var w = new BareWorld();
        var b = Build("""[ { "kind": "movingVehicle", "place": { "at": 200, "offset": 9, "yaw": 90 } } ]""", out var d);
        // The JSON gives no mass, so 900 is the default.
        Assert.Equal(900f, d.setPieces[0].mass);
        var van = b.setPieces.transform.Find("Idling Vehicle")!;
        var engine = van.GetComponent<AudioSource>()!;
        w.Frames(30);
        Assert.True(engine.isPlaying);
        Assert.NotNull(van.GetComponent<MuteFollower>());

        // Driven into from across the road, as a car leaving the line would.
        var root = new GameObject("Car") { tag = tag == "AI" ? "Opponent" : "Player" };
        // Starts 6 m to the side and heads for the vehicle at 15 m/s. Here the physics makes the
        // contact; the test calls no handler itself.
        root.transform.position = van.position + new Vector3(-6f, 0.8f, 0f);
        var carBody = root.AddComponent<Rigidbody>();
        carBody.mass = 1200f;
        carBody.useGravity = false;
        var col = new GameObject("BodyCollider", root.transform) { tag = tag };
        col.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4f);
        carBody.velocity = new Vector3(15, 0, 0);
        // The vehicle stands 9 m right of the centre, so passing 9.5 proves it was shoved. This
        // holds for the opponent's car as well, so that case fails to vanish despite a real hit.
        Assert.True(RunUntil(w, () => van.position.X > 9.5f, 2f), "the car never reached the vehicle");
        Assert.Equal(!vanishes, engine.isPlaying);
        // After a player's hit the vehicle has no parent, meaning it has left the set piece group;
        // after an opponent's it stays in it.
        Assert.Equal(vanishes, van.parent == null);
        w.Frames(60 * 4);
        // Still present about 4 s after the hit and, for a player, gone after 6, which brackets
        // the 5 s delay.
        Assert.True(van.gameObject.activeSelf);
        w.Frames(60 * 2);
        Assert.Equal(!vanishes, van.gameObject.activeSelf);
    }

    /// <summary>
    /// Each row holds one piece, the exact field the error must name and a fragment of the problem.
    /// In the fps row 30 s at 120 fps asks for 3600 points, above the 3000 that the message
    /// mentions.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "parabola", "place": { "at": 200 }, "target": { "at": 240 } }""", "setPieces[0].trigger", "missing")]
    [InlineData("""{ "kind": "parabola", "trigger": { "at": 150 }, "place": { "at": 200 } }""", "setPieces[0].target", "missing")]
    [InlineData("""{ "kind": "parabola", "trigger": { "at": 150 }, "place": { "at": 200 }, "target": { "at": 200.5 } }""", "setPieces[0].target", "somewhere to go")]
    [InlineData("""{ "kind": "parabola", "trigger": { "at": 150 }, "place": { "at": 200 }, "target": { "at": 240 }, "speed": 0 }""", "setPieces[0].speed", "")]
    [InlineData("""{ "kind": "parabola", "trigger": { "at": 150 }, "place": { "at": 200 }, "target": { "at": 240 }, "duration": 30, "fps": 120 }""", "setPieces[0].fps", "3000")]
    [InlineData("""{ "kind": "fallingObjects", "trigger": { "at": 150 }, "place": { "at": 200 }, "item": "piano" }""", "setPieces[0].item", "not one of")]
    [InlineData("""{ "kind": "fallingObjects", "trigger": { "at": 150 }, "place": { "at": 200 }, "count": 0 }""", "setPieces[0].count", "")]
    [InlineData("""{ "kind": "debris", "trigger": { "at": 150 }, "place": { "at": 200 } }""", "setPieces[0].trigger", "takes no trigger")]
    [InlineData("""{ "kind": "debris", "place": { "at": 200 }, "mass": 0.1 }""", "setPieces[0].mass", "")]
    [InlineData("""{ "kind": "crates", "place": { "at": 200 }, "count": 50 }""", "setPieces[0].count", "")]
    [InlineData("""{ "kind": "crates" }""", "setPieces[0].place", "missing")]
    [InlineData("""{ "kind": "movingTraffic", "place": { "at": 200 } }""", "setPieces[0].trigger", "missing")]
    [InlineData("""{ "kind": "movingTraffic", "trigger": { "at": 150 }, "place": { "at": 200 }, "seconds": 0 }""", "setPieces[0].seconds", "")]
    [InlineData("""{ "kind": "movingVehicle", "place": { "at": 200 }, "distance": 40 }""", "setPieces[0].distance", "unknown field")]
    [InlineData("""{ "kind": "movingVehicle", "place": { "at": 9000 } }""", "setPieces[0].place.at", "out of range")]
    public void A_bad_physics_piece_field_is_named_in_the_one_error(string piece, string field, string problem)
    {
        // The single piece is wrapped in an array here, which is why the expected fields start
        // with setPieces[0].
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(With("[ " + piece + " ]"), "Broken.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        Assert.Contains("Broken.json", e.Message);
    }
}

/// <summary>The physics pieces the hills and the canyon place, in a real race with real cars.</summary>
public class PhysicsSetPieceRaceTests
{
    static void Drop(Rigidbody car, Vector3 at)
    {
        // The body is kinematic while it is moved, so the simulation does not drive it meanwhile;
        // afterwards it is released 1 m above the spot and falls into the trigger there.
        car.isKinematic = true;
        car.position = at + Vec.Up * 1f;
        car.isKinematic = false;
    }

    [Fact]
    public void In_the_hills_the_lorry_pulls_off_and_the_van_is_lobbed_only_once_the_player_is_there()
    {
        // The level number is set before the scene loads, so that it is in place when the race is
        // built.
        using var host = new GameHost("Quillon Levels New 1", beforeSceneLoad: () => GameDataHandler.Selected_level = 1);
        Assert.True(host.RunUntil(() => SetPieceKit.PlayerCar != null, 10f), "no player car");
        var group = GameObject.FindObjectOfType<LevelInfo>()!.build!.setPieces.transform;
        var lorry = group.Find("Moving Truck")!.GetComponent<Movetraffictrigger>()!;
        var truck = lorry._Trafficanim!.transform;
        var van = group.Find("Stunt Van")!.GetComponent<Parabolamovement>()!;
        var parked = truck.position;
        var waiting = van.transform.position;
        // Three seconds of race with the player still away from both triggers: neither vehicle may
        // move.
        host.Seconds(3f);
        Assert.Equal(parked, truck.position);
        Assert.Equal(waiting, van.transform.position);

        var car = SetPieceKit.PlayerBody!;
        // "Moving Truck" is the trigger's position, not the lorry's, so the car lands in the
        // trigger and not on the vehicle.
        Drop(car, group.Find("Moving Truck")!.position);
        Assert.True(host.RunUntil(() => lorry._Trafficanim.IsInState("Drive"), 2f), "the lorry never got its Movenow");
        Assert.True(truck.GetComponent<AudioSource>()!.isPlaying);
        host.Seconds(8.5f);
        // This level's lorry travels 80 m, compared to the whole metre, and 8.5 s must be enough
        // for it.
        Assert.Equal(80f, Vector3.Distance(parked, truck.position), 0);

        Drop(car, group.Find("Stunt Van Trigger")!.position);
        Assert.True(host.RunUntil(() => Vector3.Distance(van.transform.position, van.two!.position) < 0.01f, 8f), "the van never landed");
        host.AssertNoErrors();
    }

    [Fact]
    public void In_the_canyon_an_opponent_clears_the_debris_and_the_barrels_fall_for_the_player()
    {
        using var host = new GameHost("Quillon Levels New 2", beforeSceneLoad: () => GameDataHandler.Selected_level = 2);
        Assert.True(host.RunUntil(() => SetPieceKit.PlayerCar != null && GameObject.FindWithTag(SetPieceKit.OpponentTag) != null, 10f), "no cars");
        var group = GameObject.FindObjectOfType<LevelInfo>()!.build!.setPieces.transform;
        var heap = group.Find("Debris")!.GetComponent<Checkrigidbodies>()!;
        var load = group.Find("Falling Objects")!.GetComponent<checkfallingobj>()!;
        host.Seconds(2f);
        // Both pieces must still be held after 2 s, otherwise the checks below could not tell who
        // set them off.
        Assert.All(heap.Allrigidbodies.Concat(load.Allrigidbodies), rb => Assert.True(rb!.isKinematic));

        // An opponent as the grid builds it: its root is tagged "Opponent", its colliders "AI".
        var opponent = GameObject.FindWithTag(SetPieceKit.OpponentTag)!;
        // Placed 3 m short of the heap's centre, measured against the heap's own forward
        // direction.
        Drop(opponent.GetComponent<Rigidbody>()!, heap.transform.position - heap.transform.forward * 3f);
        Assert.True(host.RunUntil(() => !heap.Allrigidbodies[0]!.isKinematic, 2f), "the opponent did not set the debris off");
        Assert.True(host.RunUntil(() => !heap.gameObject.activeSelf, 2f), "the debris was not cleared");
        // The opponent's run through the debris must leave the barrels hanging, as they wait for
        // the player.
        Assert.All(load.Allrigidbodies, rb => Assert.True(rb!.isKinematic));

        float top = load.Allrigidbodies.Min(rb => rb!.position.Y);
        Drop(SetPieceKit.PlayerBody!, load.transform.position);
        Assert.True(host.RunUntil(() => load.Allrigidbodies.All(rb => !rb!.isKinematic), 2f), "the barrels were not let go");
        host.Seconds(1.5f);
        // The highest barrel now is compared with the lowest one before, so passing means that
        // each barrel fell more than 3 m.
        Assert.True(load.Allrigidbodies.Max(rb => rb!.position.Y) < top - 3f, "the barrels did not fall");
        host.AssertNoErrors();
    }
}
