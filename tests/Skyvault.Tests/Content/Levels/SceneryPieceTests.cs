/*
 * Covers the scenery kinds of a level file at three depths. Most tests put a JSON list into one
 * straight test road, build it in a BareWorld, and step frames by hand while calling
 * OnTriggerEnter directly, so timing and motion can be checked against plain numbers. One theory
 * stops at loading and checks which field an error names. The harbour tests use the real level:
 * first two driven cars in a LevelWorld, then a whole race in a GameHost with the player's car
 * dropped on each trigger. Where no length is given, a frame of the test worlds is 1/60 s.
 */
using System.Numerics;
using Skyvault.Content.Cars;
using Skyvault.Content.Levels;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;
using LevelData = Skyvault.Content.Levels.LevelData;

namespace Skyvault.Tests.Content.Levels;

/// <summary>The scenery set pieces from a level file: read with clear errors, built, and doing their thing in time.</summary>
public class SceneryPieceTests
{
    // A straight road along +Z, so a piece's frame is the world's (x right, z forward).
    const string Strip = """
        {
          "name": "Scenery Strip", "number": 9, "theme": "city",
          "terrain": { "size": 600, "cell": 20 },
          "road": { "width": 12, "points": [ { "x": 0, "z": 0 }, { "x": 0, "z": 300 }, { "x": 0, "z": 600 } ] },
          "grid": { "slots": 6, "startLine": 60 },
          "checkpoints": [ { "at": 300 }, { "at": 500, "type": "Speedtrap" } ],
          "ramps": [ { "name": "Kicker", "at": 400, "length": 16, "height": 2, "width": 9 } ],
          "setPieces": PIECES
        }
        """;

    /// <summary>
    /// PIECES in the template is not valid JSON, so it has to be replaced before loading. The file
    /// name is passed along only to appear in error messages.
    /// </summary>
    static LevelData Load(string pieces) => LevelLoader.Load(Strip.Replace("PIECES", pieces), "Scenery.json");

    /// <summary>
    /// Loads and then builds, returning the parent transform under which each piece is found by
    /// name. Callers create their BareWorld first, because building makes scene objects.
    /// </summary>
    static Transform Built(string pieces, out LevelData data)
    {
        data = Load(pieces);
        return LevelLoader.Build(data).setPieces.transform;
    }

    /// <summary>
    /// Makes a bare collider with a tag, to be handed straight to OnTriggerEnter. No physics step
    /// is involved, so the tag alone decides how the piece reacts.
    /// </summary>
    static Collider Car(string tag)
    {
        var go = new GameObject(tag + " Car") { tag = tag };
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Every_scenery_kind_reads_its_defaults_and_builds_its_piece()
    {
        // Gives little beyond what each kind needs, so the values asserted below are the loader's
        // defaults.
        const string all = """
            [
              { "kind": "runner", "trigger": { "at": 100 }, "place": { "at": 150, "offset": 20 } },
              { "kind": "pingPong", "place": { "at": 120, "offset": 12 } },
              { "kind": "windmill", "place": { "at": 140, "offset": -30 } },
              { "kind": "sign", "place": { "at": 160, "offset": 12 } },
              { "kind": "fire", "place": { "at": 170, "offset": -12 } },
              { "kind": "lights", "place": { "at": 180, "offset": -8 } },
              { "kind": "appear", "trigger": { "at": 190 }, "place": { "at": 210, "offset": 4 } },
              { "kind": "tunnel", "from": 250, "to": 330 }
            ]
            """;
        using var w = new BareWorld();
        var group = Built(all, out var d);
        var p = d.setPieces;
        // The pieces keep the order of the file, which is what lets the checks below use p[0] to
        // p[7]. Unnamed pieces take a name from their kind, and the Find calls further down rely
        // on those names.
        Assert.Equal(new[] { "Runner", "Swinging Barrier", "Windmill", "Moving Sign", "Fire Barrel", "Lamp Row", "Roadblock", "Tunnel" }, p.Select(x => x.name));
        Assert.Equal(("boulder", 8f, 1f), (p[0].model, p[0].lifeTime, p[0].acceleration));
        Assert.Equal((new Vector3(-4, 0, 0), new Vector3(4, 0, 0), 1.5f, 1f), (p[1].from, p[1].to, p[1].speed, p[1].factor));
        Assert.Equal((new Vector3(0, 0, 3), 0f), (p[2].turn, p[2].delay));
        Assert.Equal(("chevrons", true, false, 0.5f, false), (p[3].texture, p[3].scrollU, p[3].scrollV, p[3].speed, p[3].blink));
        Assert.Equal(1f, p[4].speed);
        Assert.Equal((6, 12f, 2.5f, 0.6f), (p[5].count, p[5].spacing, p[5].delay, p[5].nextDelay));
        Assert.Equal(("barriers", 3, 3f, 0f), (p[6].model, p[6].count, p[6].spacing, p[6].hideAfter));
        Assert.Equal((250f, 330f, 7.5f), (p[7].fromAt, p[7].toAt, p[7].height));

        // Shows where each behaviour sits: on the piece itself for triggers and the barrier, on a
        // named child for the parts that turn, scroll or burn. Renaming a child breaks these
        // lookups.
        Assert.NotNull(group.Find("Runner")!.GetComponent<Enableobjectsnow>());
        Assert.NotNull(group.Find("Swinging Barrier")!.GetComponent<pingPongMove>());
        Assert.NotNull(group.Find("Windmill")!.Find("Rotor")!.GetComponent<RotateObject>());
        Assert.NotNull(group.Find("Moving Sign")!.Find("Panel")!.GetComponent<Materialoffset>());
        Assert.NotNull(group.Find("Fire Barrel")!.Find("Flames")!.GetComponent<fireanimation>());
        Assert.Equal(6, group.Find("Lamp Row")!.GetComponent<EnableWithDelay>()!.Allobjects.Count);
        // With hideAfter at its default of 0 the roadblock gets no Disableobject, so nothing takes
        // it away again.
        Assert.Null(group.Find("Roadblock")!.GetComponent<Enableobjectsnow>()!.Allobjects.Single()!.GetComponent<Disableobject>());
        var mouths = group.Find("Tunnel")!.GetComponentsInChildren<StopRainAtTunnel>();
        Assert.Equal(2, mouths.Length);
        Assert.All(mouths, m => Assert.Equal("StopRainAtTunnel", m.name));
    }

    /// <summary>
    /// The same distances and times must come out at each rate, which fails if movement is counted
    /// per frame instead of by elapsed time.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_runner_waits_hidden_for_the_player_then_runs_its_forward_alike_at_any_frame_rate_and_is_gone_after_its_life(int fps)
    {
        using var w = new BareWorld();
        var group = Built("""[ { "kind": "runner", "trigger": { "at": 100 }, "place": { "at": 150, "offset": 20, "yaw": 90 }, "lifeTime": 3 } ]""", out _);
        var show = group.Find("Runner")!.GetComponent<Enableobjectsnow>()!;
        var boulder = show.Allobjects.Single()!;
        var start = boulder.transform.position;
        float dt = 1f / fps;
        // Two stretches of one second each, before and after an opponent enters, must leave the
        // boulder hidden and exactly at its start. Any motion while hidden would spoil the
        // distance measured later.
        w.Frames(fps, dt);
        show.OnTriggerEnter(Car("Opponent"));
        w.Frames(fps, dt);
        Assert.False(boulder.activeSelf);
        Assert.Equal(start, boulder.transform.position);

        show.OnTriggerEnter(Car("Player"));
        w.Frames(fps, dt);
        Assert.True(boulder.activeSelf);
        var moved = boulder.transform.position - start;
        // Turned 90° off a road along +Z, it runs along +X; its speed builds from 0.01 to 1 m per 1/60 s in that second.
        Assert.InRange(moved.X, 29f, 32.5f);
        Assert.InRange(MathF.Abs(moved.Z) + MathF.Abs(moved.Y), 0f, 0.01f);
        // One second of the 3 s life has passed, so this stops three frames short of the end and
        // the next six frames cross it. At 30 fps that means checks at frames 87 and 93 around
        // frame 90.
        w.Frames(fps * 2 - 3, dt);
        Assert.True(boulder != null, "gone before its life was over");
        w.Frames(6, dt);
        // The variable still holds a reference, so the test relies on the engine's own comparison,
        // in which a destroyed object equals null.
        Assert.True(boulder == null, "still there after its life");
    }

    [Fact]
    public void A_swinging_block_stays_between_its_ends_and_reaches_both()
    {
        using var w = new BareWorld();
        var group = Built("""[ { "kind": "pingPong", "place": { "at": 200, "offset": 15 }, "from": [0, 0, -3], "to": [0, 4, 3], "speed": 2 } ]""", out _);
        var block = group.Find("Swinging Barrier")!;
        var home = block.position;
        // The ends are offsets from where the block was placed, not world positions.
        Vector3 a = home + new Vector3(0, 0, -3), b = home + new Vector3(0, 4, 3);
        float lo = 1f, hi = 0f;
        // 240 frames are 4 s, enough at this speed to visit both ends.
        for (int i = 0; i < 240; i++)
        {
            w.Frames(1);
            var p = block.position;
            // Projects the position onto the line between the ends: 0 is a, 1 is b. Here b - a is
            // (0, 4, 6), with a squared length of 52. The home position lies (0, 0, 3) from a,
            // which gives 18 / 52, or about 0.35.
            float t = Vector3.Dot(p - a, b - a) / (b - a).LengthSquared();
            Assert.InRange(t, -1e-4f, 1f + 1e-4f);
            // Catches a block that strays sideways from the line. Home itself is about 1.7 m off
            // it, so a block that merely stayed where it was placed would fail here.
            Assert.InRange(Vector3.Distance(p, Vector3.Lerp(a, b, t)), 0f, 1e-3f);
            lo = MathF.Min(lo, t); hi = MathF.Max(hi, t);
        }
        // Staying between the ends would also be true of a block that hardly moves, so the
        // extremes it reached are checked as well.
        Assert.True(lo < 0.02f && hi > 0.98f, $"swung only between {lo:0.00} and {hi:0.00}");
    }

    [Fact]
    public void A_windmill_waits_for_its_delay_and_the_end_of_the_intro_then_spins_up()
    {
        using var w = new BareWorld();
        // The camera has to exist for this test: its unfinished intro is what holds the rotors
        // back. In the frame rate test below there is no camera, and the rotor turns from the
        // start.
        var cam = new GameObject("RaceCamera").AddComponent<RaceCamera>();
        var group = Built("""
            [ { "kind": "windmill", "name": "Early", "place": { "at": 140, "offset": -30 }, "turn": [0, 0, 6] },
              { "kind": "windmill", "name": "Late", "place": { "at": 180, "offset": -30 }, "turn": [0, 0, 6], "delay": 3 } ]
            """, out _);
        var early = group.Find("Early")!.Find("Rotor")!;
        var late = group.Find("Late")!.Find("Rotor")!;
        var rest = early.localRotation;
        // 1.5 s pass without a turn although Early has no delay, so the intro alone is holding it.
        w.Frames(90);
        Assert.Equal(rest, early.localRotation);

        cam.introFinished = true;
        w.Frames(30);   // 2 s in
        Assert.NotEqual(rest, early.localRotation);
        // Late is still waiting at 2 s because its delay is 3 s.
        Assert.Equal(rest, late.localRotation);
        var spin = early.GetComponent<RotateObject>()!.RotateMulti;
        // Between 0 and the full 6 means the turn is still easing up and has not jumped to its
        // final rate.
        Assert.True(spin.Z is > 0f and < 6f, $"turn {spin}");
        Assert.Equal(0f, spin.X);
        // It spins about its own forward: the hub stays where it is and its axis keeps pointing the same way.
        Assert.True(Vector3.Dot(early.forward, rest.Rotate(Vec.Forward)) > 0.999f);
        // This is only 2 s after the intro ended but 3.5 s after the start. Late turning now shows
        // that its 3 s delay runs from the start, with the intro included.
        w.Frames(90);   // 3.5 s in
        Assert.NotEqual(rest, late.localRotation);
    }

    [Fact]
    public void A_windmill_turns_as_far_in_a_second_at_30_as_at_120_frames_a_second()
    {
        // Each call makes and disposes its own world, so the two rates cannot affect each other.
        // Both run for exactly one second: 30 frames of 1/30 s or 120 of 1/120 s.
        float Turned(int fps)
        {
            using var w = new BareWorld();
            var rotor = Built("""[ { "kind": "windmill", "place": { "at": 140, "offset": -30 }, "turn": [0, 0, 6] } ]""", out _).Find("Windmill")!.Find("Rotor")!;
            w.Frames(fps, 1f / fps);
            // An Euler angle wraps at 360°. The expected 130° or so stays well below that, so the
            // reading can be taken as the total turn.
            return rotor.localEulerAngles.Z;
        }
        float slow = Turned(30), fast = Turned(120);
        // Easing up to 6° per 1/60 s, it has turned about 360 × (1 − (1 − e⁻¹)) ≈ 130° in the first second.
        Assert.InRange(slow, 100f, 160f);
        // The easing is worked out in steps, so the two rates may differ slightly. Eight degrees
        // is the allowed gap.
        Assert.InRange(MathF.Abs(slow - fast), 0f, 8f);
    }

    [Fact]
    public void A_sign_scrolls_its_picture_and_blinks_and_a_fire_runs_its_flames()
    {
        using var w = new BareWorld();
        var group = Built("""
            [ { "kind": "sign", "name": "Across", "place": { "at": 160, "offset": 12 }, "speed": 0.5, "blink": true },
              { "kind": "sign", "name": "Up", "place": { "at": 170, "offset": 12 }, "texture": "arrows", "scrollU": false, "scrollV": true, "speed": 1 },
              { "kind": "fire", "place": { "at": 180, "offset": -12 }, "speed": 2 } ]
            """, out _);
        var across = group.Find("Across")!.Find("Panel")!.GetComponent<MeshRenderer>()!;
        var up = group.Find("Up")!.Find("Panel")!.GetComponent<MeshRenderer>()!;
        Assert.NotNull(across.sharedMaterial!.mainTexture);
        // A blinking sign is off in some frames and on in others, so both states are collected
        // over the whole second instead of testing one chosen frame.
        bool seenOff = false, seenOn = false;
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            if (across.enabled) seenOn = true; else seenOff = true;
            // Up did not ask for blinking, so its panel has to stay visible in each frame.
            Assert.True(up.enabled);
        }
        Assert.True(seenOn && seenOff, "the blinking sign did not blink");
        Assert.False(up.GetComponent<Animator>()!.enabled);
        // After 60 frames, or 1 s, the offset equals the speed: 0.5 across for the first sign and
        // 1 upwards for the second. The other axis has to stay exactly 0, as its scroll switch is
        // off.
        var o = across.material.mainTextureOffset;
        Assert.InRange(o.X, 0.45f, 0.55f);
        Assert.Equal(0f, o.Y);
        var u = up.material.mainTextureOffset;
        Assert.Equal(0f, u.X);
        Assert.InRange(u.Y, 0.95f, 1.05f);
        var flames = group.Find("Fire Barrel")!.Find("Flames")!.GetComponent<MeshRenderer>()!;
        // The flames scroll the negative way: a speed of 2 for 1 s gives -2. The offset is not
        // wrapped back into 0 to 1.
        Assert.InRange(flames.material.mainTextureOffset.Y, -2.1f, -1.9f);
    }

    [Fact]
    public void Lamps_light_one_after_another_at_delay_plus_i_times_next_delay()
    {
        using var w = new BareWorld();
        var group = Built("""[ { "kind": "lights", "place": { "at": 100, "offset": -8 }, "count": 4, "spacing": 10, "delay": 1, "nextDelay": 0.5 } ]""", out _);
        var lights = group.Find("Lamp Row")!.GetComponent<EnableWithDelay>()!.Allobjects.Select(l => l!).ToList();
        // The listed object is the light, and its parent carries the place on the road. Four lamps
        // 10 m apart from 100 stand at 100, 110, 120 and 130.
        for (int i = 0; i < 4; i++) Assert.Equal(100f + 10f * i, lights[i].transform.parent!.position.Z, 1);
        // Zero means not lit yet. Frames are counted from 1, so a recorded time can't be mistaken
        // for it, and only the first lighting is kept.
        var lit = new float[4];
        for (int f = 1; f <= 3 * 60; f++)
        {
            w.Frames(1);
            for (int i = 0; i < 4; i++)
                if (lit[i] == 0f && lights[i].activeSelf) lit[i] = f / 60f;
        }
        // The lamps are due at 1, 1.5, 2 and 2.5 s. None may be early, and each may be up to two
        // and a half frames late. The 3 s loop leaves time for the last one.
        for (int i = 0; i < 4; i++) Assert.InRange(lit[i], 1f + 0.5f * i, 1f + 0.5f * i + 2.5f / 60f);
    }

    [Fact]
    public void A_roadblock_shows_on_the_players_entry_hides_after_its_time_and_a_second_enabling_restarts_it()
    {
        using var w = new BareWorld();
        var group = Built("""[ { "kind": "appear", "model": "cones", "trigger": { "at": 100 }, "place": { "at": 120, "offset": 5 }, "count": 4, "spacing": 2, "hideAfter": 2 } ]""", out _);
        var show = group.Find("Roadblock")!.GetComponent<Enableobjectsnow>()!;
        // The four cones hang under one object, so a single SetActive shows or hides the whole
        // roadblock.
        var items = show.Allobjects.Single()!;
        // Inactive objects must be included, as the cones are still hidden at this point.
        Assert.Equal(4, items.GetComponentsInChildren<Rigidbody>(includeInactive: true).Length);
        w.Frames(30);
        show.OnTriggerEnter(Car("Opponent"));
        w.Frames(2);
        Assert.False(items.activeSelf);

        show.OnTriggerEnter(Car("Player"));
        w.Frames(60);   // 1 s shown
        Assert.True(items.activeSelf);
        // Switching off and on stands in for a second showing halfway through the 2 s. The timer
        // must start again: a timer left over from the first showing would hide the cones during
        // the next 90 frames.
        items.SetActive(false);
        items.SetActive(true);
        w.Frames(90);   // 2.5 s after the first showing, 1.5 s after the second
        Assert.True(items.activeSelf);
        // Brings the time since the second showing to 123 frames, or 2.05 s, just past hideAfter.
        w.Frames(33);
        Assert.False(items.activeSelf);

        // Each entry shows them again.
        show.OnTriggerEnter(Car("Player"));
        w.Frames(1);
        Assert.True(items.activeSelf);
    }

    /// <summary>
    /// Some cases turn on the test road's own numbers. Ten lamps 12 m apart from 550 would end at
    /// 550 + 9 × 12 = 658, beyond the 600 m road. A tunnel from 200 to 210 is only 10 m long. One
    /// from 380 to 450 would cover the ramp at 400, and the error blames its from field.
    /// </summary>
    [Theory]
    [InlineData("""[ { "kind": "runner", "place": { "at": 150 } } ]""", "setPieces[0].trigger", "missing")]
    [InlineData("""[ { "kind": "runner", "trigger": { "at": 100 }, "place": { "at": 150 }, "model": "tank" } ]""", "setPieces[0].model", "not one of")]
    [InlineData("""[ { "kind": "runner", "trigger": { "at": 100 }, "place": { "at": 150 }, "lifeTime": 0 } ]""", "setPieces[0].lifeTime", "")]
    [InlineData("""[ { "kind": "pingPong", "place": { "at": 150 }, "from": [1, 2, 3], "to": [1, 2, 3] } ]""", "setPieces[0].to", "two ends")]
    [InlineData("""[ { "kind": "windmill", "place": { "at": 150 }, "turn": [0, 3] } ]""", "setPieces[0].turn", "")]
    [InlineData("""[ { "kind": "windmill", "trigger": { "at": 100 }, "place": { "at": 150 } } ]""", "setPieces[0].trigger", "takes no trigger")]
    [InlineData("""[ { "kind": "sign", "place": { "at": 150 }, "texture": "zebra" } ]""", "setPieces[0].texture", "not one of")]
    [InlineData("""[ { "kind": "fire", "place": { "at": 150 }, "speed": 0 } ]""", "setPieces[0].speed", "")]
    [InlineData("""[ { "kind": "lights", "place": { "position": [10, 0, 10] } } ]""", "setPieces[0].place", "along the road")]
    [InlineData("""[ { "kind": "lights", "place": { "at": 550 }, "count": 10, "spacing": 12 } ]""", "setPieces[0].count", "past the road's end")]
    [InlineData("""[ { "kind": "appear", "trigger": { "at": 100 }, "place": { "at": 150 }, "hideAfter": -1 } ]""", "setPieces[0].hideAfter", "")]
    [InlineData("""[ { "kind": "tunnel", "from": 200, "to": 210 } ]""", "setPieces[0].to", "at least 20 m")]
    [InlineData("""[ { "kind": "tunnel", "from": 200 } ]""", "setPieces[0].to", "missing")]
    [InlineData("""[ { "kind": "tunnel", "from": 200, "to": 300, "place": { "at": 250 } } ]""", "setPieces[0].place", "takes no place")]
    [InlineData("""[ { "kind": "tunnel", "from": 380, "to": 450 } ]""", "setPieces[0].from", "ramp \"Kicker\"")]
    [InlineData("""[ { "kind": "tunnel", "from": 100, "to": 9000 } ]""", "setPieces[0].to", "out of range")]
    public void A_bad_scenery_field_is_named_in_the_one_error(string pieces, string field, string problem)
    {
        // The error comes from loading alone, so no world is needed. Field holds the exact path,
        // with the index of the piece in the list.
        var e = Assert.Throws<LevelFormatException>(() => Load(pieces));
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        Assert.Contains("Scenery.json", e.Message);
    }

    [Fact]
    public void Through_the_harbour_underpass_the_rain_stops_and_the_head_lights_come_on_and_an_opponent_changes_neither()
    {
        using var w = new LevelWorld(4);
        var pieces = w.Data.setPieces;
        // Single stops the test at once if the harbour no longer has exactly one tunnel. The
        // checks after it do the same for the rain and the other scenery the level is meant to
        // have.
        var tunnel = pieces.Single(p => p.kind == "tunnel");
        Assert.Equal("rain", w.Data.environment.weather);
        Assert.Contains(pieces, p => p.kind is "runner");
        Assert.Contains(pieces, p => p.kind is "windmill");
        Assert.Contains(pieces, p => p.kind is "appear");
        Assert.Contains(pieces, p => p.kind is "fire");
        w.Frames(2);
        var rain = w.Build.setup.Raineffect!;
        Assert.True(rain.activeSelf);
        Assert.True(StopRainAtTunnel.isActive);
        // The harbour's drone carries a spotlight that goes out in the tunnel with the rain (one switch for both).
        var spot = Helicopterscript.instance!.FocusLight = new GameObject("FocusLight");

        // The rival starts 45 m ahead of the player and in the other lane. That leaves a stretch
        // in which only the rival is inside, the one moment when an opponent's effect can be seen
        // alone.
        var player = w.Car(CarCatalog.PlayerCarPath(1), tunnel.fromAt - 70f, -2.5f);
        var rival = w.Car(CarCatalog.OpponentPath(1), tunnel.fromAt - 25f, 2.5f);
        w.Frames(1);
        // The two cars start with opposite lights on purpose. The player's must come on and go off
        // again, while the rival's must stay on all the way, so a switch applied to the wrong car
        // shows up.
        var playerLights = player.GetComponentInChildren<LightsNew>()!;
        var rivalLights = rival.GetComponentInChildren<LightsNew>()!;
        // The rival drives by night, lights on; the player by day, lights off.
        rivalLights.HeadLights_On();
        Assert.False(playerLights.HeadLightsAreOn);
        foreach (var (car, lane) in new[] { (player, -2.5f), (rival, 2.5f) })
        {
            w.Drive(car, 80f, lane);
            var at = w.Track.Project(car.transform.position).distance;
            // A rolling start along the road's heading: 70 km/h divided by 3.6 is about 19.4 m/s.
            // It saves the time needed to speed up from standing.
            car.rigid!.velocity = w.Track.Heading(at).Rotate(Vec.Forward) * (70f / 3.6f);
        }

        float Along(CarController c) => w.Track.Project(c.transform.position).distance;
        bool checkedRivalAlone = false, checkedPlayerInside = false;
        float worstHeight = 0f;
        // The limit of 30 s ends the loop when a car gets stuck. The checks after the loop then
        // report how far both cars came.
        for (int i = 0; i < 30 * 60 && Along(player) < tunnel.toAt + 20f; i++)
        {
            w.Frames(1);
            var pp = w.Track.Project(player.transform.position);
            // Height is measured only between the two mouths, since the question is whether the
            // tunnel disturbs the road surface.
            if (pp.distance > tunnel.fromAt && pp.distance < tunnel.toAt) worstHeight = MathF.Max(worstHeight, MathF.Abs(pp.height));
            float r = Along(rival), p = Along(player);
            // The margins keep the check away from the switching moment: the rival is 10 m past
            // the mouth and the player still 5 m before it. The flag makes it run once.
            if (!checkedRivalAlone && r > tunnel.fromAt + 10f && p < tunnel.fromAt - 5f)
            {
                Assert.True(rain.activeSelf, "an opponent entering stopped the rain");
                Assert.True(rivalLights.HeadLightsAreOn);
                Assert.False(playerLights.HeadLightsAreOn);
                checkedRivalAlone = true;
            }
            // Ten metres from either end, the player has cleared the first mouth and not yet
            // reached the second.
            if (!checkedPlayerInside && p > tunnel.fromAt + 10f && p < tunnel.toAt - 10f)
            {
                Assert.False(rain.activeSelf, "the rain still falls inside the tunnel");
                Assert.False(spot.activeSelf);
                Assert.True(playerLights.HeadLightsAreOn, "the player's head lights are off inside the tunnel");
                checkedPlayerInside = true;
            }
        }
        // Without this the test could pass with none of the checks inside the loop having run.
        Assert.True(checkedRivalAlone && checkedPlayerInside, $"the cars never got there: player at {Along(player):0}, rival at {Along(rival):0}");
        Assert.True(Along(player) > tunnel.toAt + 5f, $"the player stopped at {Along(player):0}");
        Assert.True(Along(rival) > tunnel.toAt + 5f, $"the rival stopped at {Along(rival):0}");
        // Out again: rain, the player's lights off as they were, the rival's still on.
        Assert.True(rain.activeSelf);
        Assert.True(spot.activeSelf);
        Assert.True(StopRainAtTunnel.isActive);
        Assert.False(playerLights.HeadLightsAreOn);
        Assert.True(rivalLights.HeadLightsAreOn);
        // The road through it is the road: the car kept to its surface, upright.
        Assert.InRange(worstHeight, 0f, 1.2f);
        Assert.True(player.upright && rival.upright);
    }
}

/// <summary>The harbour's scenery in a real race, the player's car set down at each trigger.</summary>
public class HarbourSceneryRaceTests
{
    [Fact]
    public void In_a_harbour_race_the_cart_runs_the_turbine_turns_the_cones_come_out_and_the_underpass_keeps_the_night_lights_on()
    {
        // The level number is set before the scene loads so that the scene starts with the harbour
        // selected.
        using var host = new GameHost("Quillon Levels New 4", autodrive: true, beforeSceneLoad: () => GameDataHandler.Selected_level = 4);
        Assert.True(host.RunUntil(() => SetPieceKit.PlayerCar != null, 10f), "no player car");
        var group = GameObject.FindObjectOfType<LevelInfo>()!.build!.setPieces.transform;
        var rotor = group.Find("Wind Turbine")!.Find("Rotor")!;
        var rest = rotor.localRotation;
        // The pattern is also false while no camera exists, so this waits for both the camera and
        // the end of its intro. The turbine stands still until then, which is why its rest
        // rotation is taken earlier.
        Assert.True(host.RunUntil(() => RaceCamera.Instance is { introFinished: true }, 30f), "the intro never ended");
        host.Seconds(2f);
        Assert.NotEqual(rest, rotor.localRotation);

        var car = SetPieceKit.PlayerBody!;
        // Moves the car to a point 1 m above a trigger. It is kinematic while its position is set,
        // so physics doesn't act on it during the move, and is then released to fall into the
        // trigger.
        void Drop(Transform at)
        {
            car.isKinematic = true;
            car.position = at.position + Vec.Up * 1f;
            car.isKinematic = false;
        }

        // The reference is taken before the trigger fires, because the cart is later destroyed and
        // could not be found by then.
        var cart = group.Find("Runaway Cart")!.GetComponent<Enableobjectsnow>()!.Allobjects.Single()!;
        var cartHome = cart.transform.position;
        Drop(group.Find("Runaway Cart")!);
        Assert.True(host.RunUntil(() => cart.activeSelf, 2f), "the cart never set off");
        host.Seconds(2f);
        Assert.True(Vector3.Distance(cartHome, cart.transform.position) > 10f, "the cart did not run");
        // At least 6 s have now passed since the cart appeared, which must be longer than its
        // life.
        host.Seconds(4f);
        Assert.True(cart == null, "the cart outlived its life");

        var roadworks = group.Find("Roadworks")!;
        var cones = roadworks.GetComponent<Enableobjectsnow>()!.Allobjects.Single()!;
        Assert.False(cones.activeSelf);
        Drop(roadworks);
        Assert.True(host.RunUntil(() => cones.activeSelf, 2f), "the cones never came out");

        var lights = car.GetComponentInChildren<LightsNew>()!;
        // In this race the lights are on before the underpass, unlike the player's in the driven
        // test. Leaving the tunnel must therefore restore the earlier state and not simply switch
        // the lights off.
        Assert.True(lights.HeadLightsAreOn, "a night race starts with the head lights on");
        var rain = Leveldata_Ingame.Instance!.Raineffect!;
        Assert.True(rain.activeSelf);
        var mouths = group.Find("Underpass")!.GetComponentsInChildren<StopRainAtTunnel>();
        // The car is dropped on the first mouth and later on the second instead of being driven
        // through. The order matters: the first stops the rain and the second brings it back.
        Drop(mouths[0].transform);
        Assert.True(host.RunUntil(() => !rain.activeSelf, 2f), "the rain falls on inside the underpass");
        Assert.True(lights.HeadLightsAreOn);
        Drop(mouths[1].transform);
        Assert.True(host.RunUntil(() => rain.activeSelf, 2f), "the rain did not come back after the underpass");
        // A few more frames give a late switch-off of the lights time to show.
        host.Frames(5);
        Assert.True(lights.HeadLightsAreOn, "the night's head lights went out after the underpass");
        host.AssertNoErrors();
    }
}
