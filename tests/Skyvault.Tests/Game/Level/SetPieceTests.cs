using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Level;

/// <summary>The set pieces on their own: what sets each off, what it does, and the defaults it starts with.</summary>
public class SetPieceTests
{
    /// <summary>
    /// Scripts tell cars apart by tag, so the tag is the part that matters. With `body` false the
    /// collider has no rigidbody, which suits a car that is only handed to a trigger method; pass
    /// true when the test needs `attachedRigidbody`.
    /// </summary>
    static Collider Car(string tag, Vector3 at, bool body = true)
    {
        var go = new GameObject(tag + " Car") { tag = tag };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        if (body) go.AddComponent<Rigidbody>().isKinematic = true;
        return box;
    }

    /// <summary>
    /// Waypoints lie along +Z starting at the origin, so `Path(4, 10f)` puts them at Z = 0, 10, 20
    /// and 30, in child order.
    /// </summary>
    static Transform Path(int points, float every)
    {
        var root = new GameObject("Path").transform;
        for (int i = 0; i < points; i++) new GameObject($"Waypoint{i + 1}", root).transform.position = new Vector3(0, 0, i * every);
        return root;
    }

    /// <summary>
    /// Leaves `isKinematic` alone: the bridge test freezes its bodies itself, whereas the
    /// falling-object test expects the piece to do that.
    /// </summary>
    static Rigidbody HeldBody(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// No frame is stepped, because running components change these fields; the helicopter's
    /// `speed` of 50, for example, is replaced as soon as it flies. Comparing tuples checks several
    /// fields in one go.
    /// </summary>
    [Fact]
    public void Defaults_hold()
    {
        using var w = new BareWorld();
        var go = new GameObject("Pieces");
        var heli = go.AddComponent<Helicopterscript>();
        Assert.Equal((1.15f, 1, 40f, 150f, false, 50f), (heli.Followspeed, heli.Animtype, heli.Heightvalue, heli.Checkdistancetoplayer, heli.IsDrone, heli.speed));
        Assert.Equal(0.15f, go.AddComponent<Airplanescript>().Speed);
        var path = go.AddComponent<Parabolamovement>();
        Assert.Equal((-1, 150f, 2f, 30, -500f), (path.pointcount, path.speed, path.ANIMATION_DURATION, path.FRAMES_PER_SECOND, path.Heightvalue));
        Assert.True(go.AddComponent<fallingandblast>().active);
        Assert.Equal(10f, go.AddComponent<fallcotainer>().Force);
        Assert.Equal((0.01f, 1f), (go.AddComponent<Runner>().speed, go.AddComponent<Runner>().acceleration));
        var ping = go.AddComponent<pingPongMove>();
        Assert.Equal((1.5f, 1f, false), (ping.speed, ping.factor, ping.isTriggerControled));
        Assert.Equal(5f, go.AddComponent<Materialoffset>().Speedvalue);
        Assert.Equal(1f, go.AddComponent<fireanimation>().AnimationSpeed);
        var later = go.AddComponent<EnableWithDelay>();
        Assert.Equal((2.5f, 0.6f), (later.delay, later.Nextdelay));
        Assert.Equal(3f, go.AddComponent<Disableit>().Timervalue);
        Assert.Equal(0.15f, go.AddComponent<Disableobject>().Timervalue);
    }

    /// <summary>
    /// The player stands at the origin and the path leads away along +Z for 1140 m, so the
    /// helicopter runs into its distance limit long before it runs out of waypoints.
    /// </summary>
    [Fact]
    public void The_helicopter_keeps_ahead_of_a_standing_player_at_the_slow_pace_then_hovers_once_150_behind()
    {
        using var w = new BareWorld();
        var player = Car("Player", Vector3.Zero).attachedRigidbody!;
        // Starts under a parent so that the check below can show the script detaching it.
        var go = new GameObject("Helicopter", new GameObject("Group").transform);
        var anim = go.AddComponent<Animator>();
        var rotor = go.AddComponent<AudioSource>();
        rotor.clip = ClipSynth.Get("EngineLoop");
        // With this off, a playing rotor can only have been started by the script.
        rotor.playOnAwake = false;
        var heli = go.AddComponent<Helicopterscript>();
        heli.Waypointcontainer = Path(20, 60f);
        heli.Playerobj = player;
        heli.Anim = anim;
        w.Frames(1);

        Assert.Same(heli, Helicopterscript.instance);
        Assert.Null(go.transform.parent);
        Assert.Equal(20, heli.Allwaypoints.Count);
        Assert.True(anim.IsTriggerSet("Type1"));
        Assert.True(rotor.isPlaying);
        var before = go.transform.position;
        w.Frames(60);
        Assert.Equal(15f * 1.15f, heli.speed, 3);
        // One second at 15 × 1.15 = 17.25 m/s. The band of about 15.5 to 18.1 m allows for cutting
        // between waypoints and for a frame more or less.
        Assert.InRange(Vector3.Distance(before, go.transform.position), 15f * 1.15f * 0.9f, 15f * 1.15f * 1.05f);
        // It faces back along the way it came: towards the player.
        Assert.True(go.transform.forward.Z < 0f, $"facing {go.transform.forward}");
        Assert.True(heli.Indexvalue > 0);

        // Covering 150 m at 17.25 m/s takes about 9 s, so 20 s is a generous limit.
        Assert.True(RunUntil(w, () => heli.speed == 0f, 20f), "it never stopped for the player");
        var hover = go.transform.position;
        // A frame moves it about 0.29 m, so it must stop less than a metre past the 150 m mark.
        Assert.InRange(Vector3.Distance(hover, player.position), 150f, 151f);
        w.Frames(120);
        // Compared exactly: hovering means no drift at all over two seconds.
        Assert.Equal(hover, go.transform.position);

        heli.FocusLight = new GameObject("FocusLight");
        heli.CheckFocusLight(false);
        Assert.False(heli.FocusLight.activeSelf);
    }

    /// <summary>
    /// A container without children gives the script nothing to follow, so it must disable itself
    /// and log a warning instead of indexing an empty list.
    /// </summary>
    [Fact]
    public void A_helicopter_without_waypoints_warns_and_stays_put()
    {
        using var w = new BareWorld();
        var heli = new GameObject("Helicopter").AddComponent<Helicopterscript>();
        heli.Waypointcontainer = new GameObject("Empty").transform;
        w.Frames(2);
        Assert.False(heli.enabled);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no waypoints"));
    }

    /// <summary>
    /// Two triggers act on one plane: the Start trigger sets it rolling, the Fly trigger lifts it
    /// off and schedules its hiding. They are called in that order, as a plane on a runway would
    /// meet them.
    /// </summary>
    [Fact]
    public void The_airliner_rolls_on_its_start_trigger_and_takes_off_then_hides_on_its_fly_trigger()
    {
        using var w = new BareWorld();
        var plane = new GameObject("Airliner");
        var script = plane.AddComponent<Airplanescript>();
        var jet = plane.AddComponent<AudioSource>();
        jet.clip = ClipSynth.Get("EngineLoop");
        jet.playOnAwake = false;
        var anim = plane.AddComponent<Animator>();
        // Both triggers share the same script and animator and differ only in status, which
        // decides what they do on entry.
        Airplanetrigger Trigger(Airplanetrigger.Planestatus s)
        {
            var t = new GameObject("PlaneTrigger " + s).AddComponent<Airplanetrigger>();
            t.airplanescript = script; t.Planeanimator = anim; t._currentplanestatus = s;
            return t;
        }
        var roll = Trigger(Airplanetrigger.Planestatus.Start);
        var fly = Trigger(Airplanetrigger.Planestatus.Fly);
        var player = Car("Player", Vector3.Zero, body: false);
        w.Frames(10);
        // Ten frames without a trigger show that the plane does not roll by itself.
        Assert.Equal(Vector3.Zero, plane.transform.position);

        roll.OnTriggerEnter(Car("Opponent", Vector3.Zero, body: false));
        w.Frames(2);
        Assert.False(script.Startnow);
        roll.OnTriggerEnter(player);
        w.Frames(60);
        // The step grows from 0.15 m to about 0.16 m a frame within this second, so 60 frames
        // cover roughly 9.3 m. The bounds allow one frame either way.
        Assert.InRange(plane.transform.position.Z, 0.15f * 59f, 0.16f * 61f);
        Assert.True(script.Speed > 0.15f);
        Assert.False(script.Flynow);
        Assert.Equal(0f, plane.transform.eulerAngles.X, 3);

        fly.OnTriggerEnter(player);
        // Checked without a frame in between: sound and animation must start within the trigger
        // call itself.
        Assert.True(jet.isPlaying);
        Assert.True(anim.IsTriggerSet("Pullwheels"));
        w.Frames(600);
        // Nose up: the pitch moves towards −30° (read back as 330..360).
        Assert.InRange(plane.transform.eulerAngles.X, 300f, 359.9f);
        Assert.True(plane.transform.position.Y > 0f);
        // The hiding must still be pending after ten seconds of flight, as an invoke on one of the
        // triggers.
        Assert.True(roll.IsInvoking() || fly.IsInvoking("Disableplane"));
        // Two more minutes, long enough for the pending invoke to have run.
        w.Frames((int)(120f * 60f));
        Assert.False(plane.activeSelf);
    }

    /// <summary>
    /// The whole path is computed in the first frame, but the object waits at its place until
    /// `CheckPathnow` is called. It then steps through the points and holds the last one.
    /// </summary>
    [Fact]
    public void The_path_follower_flies_a_parabola_from_anchor_to_anchor_and_stays_at_the_end()
    {
        using var w = new BareWorld();
        var one = new GameObject("one").transform;
        var two = new GameObject("two").transform;
        two.position = new Vector3(10f, 0f, 100f);
        var go = new GameObject("Lob");
        var p = go.AddComponent<Parabolamovement>();
        // These replace the defaults, including a height of −500, and must be set before the first
        // frame because the path is built from them there.
        p.one = one; p.two = two; p.Heightvalue = 30f; p.speed = 60f;
        w.Frames(1);

        // 30 points a second for 2 s makes 60. Point i lies at (i + 1)/60 of the way, so the first
        // is already at Z = 100/60 ≈ 1.67, index 29 is the halfway peak and index 59 is the end
        // anchor.
        Assert.Equal(60, p.Path.Count);
        Assert.Equal(two.position, p.Path[^1]);
        Assert.Equal(100f / 60f, p.Path[0].Z, 3);
        Assert.Equal(30f, p.Path[29].Y, 1);
        // Pairs each of the points 0 to 28 with its successor, so every step up to the peak must
        // rise.
        Assert.True(p.Path.Take(29).Zip(p.Path.Skip(1)).All(q => q.Second.Y > q.First.Y), "the first half does not climb");
        w.Frames(30);
        Assert.Equal(Vector3.Zero, go.transform.position);

        p.CheckPathnow();
        w.Frames(5);
        // The start is delayed: the index is still −1 after 5 frames and must have moved on after
        // 15.
        Assert.Equal(-1, p.pointcount);
        w.Frames(10);
        Assert.True(p.pointcount >= 0);
        Assert.True(RunUntil(w, () => Vector3.Distance(go.transform.position, two.position) < 0.01f, 10f), "it never reached the end");
        w.Frames(30);
        // 59 is the last valid index, so half a second later it has neither run past the list nor
        // started over.
        Assert.Equal(59, p.pointcount);
        Assert.Equal(two.position, go.transform.position);
    }

    /// <summary>
    /// Start and target share the height of 20 m, about 39 m apart, so the line between them is
    /// level and the launch angle can be read directly against it.
    /// </summary>
    [Fact]
    public void The_hurled_rock_flies_once_and_comes_down_near_its_target()
    {
        using var w = new BareWorld();
        var start = new GameObject("RockStart").transform;
        start.position = new Vector3(0, 20f, 0);
        var target = new GameObject("RockTarget").transform;
        target.position = new Vector3(30f, 20f, 25f);
        var template = new GameObject("RockTemplate");
        template.AddComponent<SphereCollider>();
        template.AddComponent<Rigidbody>().mass = 500f;
        // The template is kept inactive so that it neither falls nor counts as a rock; the thrown
        // copy has to be activated by the script.
        template.SetActive(false);
        var piece = new GameObject("Hurl").AddComponent<fallingandblast>();
        piece.Rockposs = start; piece.Targetobj = target; piece.rockprefab = template;
        w.Frames(1);

        piece.OnTriggerEnter(Car("Opponent", Vector3.Zero, body: false));
        Assert.Null(piece.thrown);
        var player = Car("Player", Vector3.Zero, body: false);
        piece.OnTriggerEnter(player);
        var rock = piece.thrown!;
        // `active` is the one-shot latch: once it is false, a second entry must not throw again.
        Assert.False(piece.active);
        Assert.True(rock.activeSelf);
        // Aimed at the target, lifted 35° above the line to it.
        Assert.Equal(35f, Vec.Angle(rock.transform.forward, Vector3.Normalize(target.position - start.position)), 1);
        piece.OnTriggerEnter(player);
        // Looks only at active bodies called "Rock", so neither the template nor the cars are
        // counted.
        Assert.Single(GameObject.FindObjectsOfType<Rigidbody>(), r => r.gameObject.activeInHierarchy && r.name == "Rock");

        bool up = false;
        // `up |=` remembers that the rock has once passed 21 m. Without that memory the condition
        // would hold at once, since the rock starts at exactly 20 m.
        Assert.True(RunUntil(w, () => (up |= rock.transform.position.Y > 21f) && rock.transform.position.Y <= 20f, 8f), "the rock never came back down");
        // Measured on the ground plane only; the height was already settled by the wait above.
        // Missing by up to 4 m over a 39 m throw is accepted.
        float d = Vector2.Distance(new Vector2(rock.transform.position.X, rock.transform.position.Z), new Vector2(30f, 25f));
        Assert.True(d < 4f, $"came down {d} m from the target");
    }

    /// <summary>
    /// Falling depends on who enters, the bang on whether a fire object is assigned. The player
    /// without a fire drops the bridge in silence, while an opponent with a fire sets off the bang
    /// but leaves the deck hanging.
    /// </summary>
    [Theory]
    [InlineData("Player", true, true, true)]
    [InlineData("Player", false, true, false)]
    [InlineData("Opponent", true, false, true)]
    public void The_bridge_falls_for_the_player_and_any_car_sets_off_the_bang(string who, bool withFire, bool falls, bool bang)
    {
        using var w = new BareWorld();
        // The counters are static and would otherwise carry over from another case or test.
        AudioStats.ResetStatics();
        new GameObject("Sound").AddComponent<Audiomanager>();
        var bodies = new List<Rigidbody?> { HeldBody("Span1", new Vector3(0, 5, 0)), HeldBody("Span2", new Vector3(4, 5, 0)) };
        // Frozen here so that the deck can only come down if the trigger releases it.
        foreach (var b in bodies) b!.isKinematic = true;
        var bridge = new GameObject("Bridge").AddComponent<bridgeblast>();
        bridge.Allrigidbodies = bodies;
        bridge.Effect = new GameObject("Effect");
        bridge.Effect.SetActive(false);
        if (withFire) bridge.Fireeffect = new GameObject("Fire");
        w.Frames(1);

        bridge.OnTriggerEnter(Car(who, new Vector3(0, 5, 0), body: false));
        w.Frames(30);
        Assert.Equal(falls, bodies.All(b => !b!.isKinematic));
        Assert.Equal(falls, bridge.Effect.activeSelf);
        // The fire is checked only where the player enters and a fire exists; the opponent's case
        // makes no claim about it.
        if (falls && withFire) Assert.False(bridge.Fireeffect!.activeSelf);
        if (falls) Assert.True(bodies[0]!.position.Y < 5f);
        Assert.Equal(bang ? 1 : 0, AudioStats.ByRequest.GetValueOrDefault("pool 16"));
        if (bang) Assert.Equal(1, AudioStats.Played("Explosion"));

        // Its own deck pieces falling through the trigger set nothing off again.
        foreach (var b in bodies) bridge.OnTriggerEnter(b!.GetComponent<Collider>()!);
        w.Frames(5);
        Assert.Equal(bang ? 1 : 0, AudioStats.ByRequest.GetValueOrDefault("pool 16"));
    }

    /// <summary>
    /// Both cases simulate two seconds, as 120 steps of 1/60 s or 50 steps of 1/25 s. A fixed 0.15
    /// m for each frame would carry the plane only about 8 m at 25 frames a second.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(25)]
    public void The_airliner_rolls_the_same_distance_at_any_frame_rate(int fps)
    {
        using var w = new BareWorld();
        var plane = new GameObject("Airliner");
        var script = plane.AddComponent<Airplanescript>();
        // Set directly, so the roll begins without a trigger object.
        script.Startnow = true;
        w.Frames(fps * 2, 1f / fps);
        // 0.15 m per 60th of a second, speeding up by 0.01 a second: 60 × (0.3 + 0.02) = 19.2 m in 2 s.
        Assert.InRange(plane.transform.position.Z, 19.0f, 19.4f);
    }

    /// <summary>
    /// An untagged explosion answers the player, opponents and AI colliders; one tagged
    /// "Blasteffect" answers the player alone. An untagged visitor sets off nothing.
    /// </summary>
    [Theory]
    [InlineData("Untagged", "Opponent", true)]
    [InlineData("Untagged", "AI", true)]            // an opponent car's colliders carry "AI"
    [InlineData("Untagged", "Player", true)]
    [InlineData("Blasteffect", "Opponent", false)]
    [InlineData("Blasteffect", "AI", false)]
    [InlineData("Blasteffect", "Player", true)]
    [InlineData("Untagged", "Untagged", false)]
    public void An_explosion_goes_off_for_the_cars_its_tag_allows(string ownTag, string who, bool goes)
    {
        using var w = new BareWorld();
        var blast = new GameObject("Blast") { tag = ownTag }.AddComponent<explosioncontrol>();
        blast.Effect = new GameObject("Effect");
        blast.Effect.SetActive(false);
        blast.Fireeffect = new GameObject("Fire");
        blast.OnTriggerEnter(Car(who, Vector3.Zero, body: false));
        Assert.Equal(goes, blast.Effect.activeSelf);
        // Effect and fire swap places: one comes on as the other goes off, and both stay as they
        // were when the car does not count. No frame is stepped, so the swap must happen inside
        // the call.
        Assert.Equal(!goes, blast.Fireeffect.activeSelf);
    }

    /// <summary>
    /// Two pieces with the same idea but different visitors: the beam drops for the player only,
    /// the plank is released and pushed by an AI car.
    /// </summary>
    [Fact]
    public void Falling_objects_and_debris_hang_until_the_car_comes_then_drop_and_clear()
    {
        using var w = new BareWorld();
        var loose = new GameObject("Loose").AddComponent<checkfallingobj>();
        loose.Allrigidbodies.Add(HeldBody("Beam", new Vector3(0, 10, 0)));
        var debris = new GameObject("Debris").AddComponent<Checkrigidbodies>();
        debris.Allrigidbodies.Add(HeldBody("Plank", new Vector3(0, 1, 30)));
        w.Frames(30);
        Assert.True(loose.Allrigidbodies[0]!.isKinematic);
        // Half a second of free fall would lower the beam by more than a metre, so an exact 10
        // shows it is held.
        Assert.Equal(10f, loose.Allrigidbodies[0]!.position.Y);

        loose.OnTriggerEnter(Car("Opponent", Vector3.Zero, body: false));
        w.Frames(10);
        Assert.True(loose.Allrigidbodies[0]!.isKinematic);
        loose.OnTriggerEnter(Car("Player", Vector3.Zero, body: false));
        w.Frames(30);
        // Thirty frames of gravity give a drop of about 1.2 m, well past the half metre asked for.
        Assert.True(loose.Allrigidbodies[0]!.position.Y < 9.5f);
        // Only the pending clean-up is checked here; the test does not wait for it to happen.
        Assert.True(loose.IsInvoking("Distroy"));

        // An AI car doing 20 m/s along +Z shoves the plank half that.
        var ai = Car("AI", new Vector3(0, 50, 30));
        ai.attachedRigidbody!.isKinematic = false;
        ai.attachedRigidbody.useGravity = false;
        ai.attachedRigidbody.velocity = new Vector3(0, 0, 20f);
        debris.OnTriggerEnter(ai);
        w.Frames(9);
        // Release and push are checked apart: the plank is free after 9 frames, and its speed is
        // read two frames later, when the push must have arrived.
        Assert.False(debris.Allrigidbodies[0]!.isKinematic);
        w.Frames(2);
        Assert.InRange(debris.Allrigidbodies[0]!.velocity.Z, 9f, 11f);
        Assert.True(debris.gameObject.activeSelf);
        w.Frames(60);
        // Gone 71 frames after the trigger, though still there at frame 11.
        Assert.False(debris.gameObject.activeSelf);
    }

    /// <summary>
    /// The siren's clip comes from `Sirensounds`, since the source itself is given none. Hitting an
    /// opponent makes a crash sound but leaves the siren on; hitting the player makes a different
    /// one, stops the siren and shows the particles.
    /// </summary>
    [Fact]
    public void The_police_car_wails_and_a_player_crash_silences_it()
    {
        using var w = new BareWorld();
        AudioStats.ResetStatics();
        new GameObject("Sound").AddComponent<Audiomanager>();
        var car = new GameObject("Police Car");
        car.AddComponent<BoxCollider>();
        var siren = car.AddComponent<AudioSource>();
        // Keeps the source quiet by itself, so playing after one frame is the script's doing.
        siren.playOnAwake = false;
        var police = car.AddComponent<Policevehilcecrash>();
        police.Sirensounds = new[] { ClipSynth.Get("CarHorn") };
        police.Crashparticle = new GameObject("Crash");
        police.Crashparticle.SetActive(false);
        w.Frames(1);
        Assert.True(siren.isPlaying);
        Assert.True(siren.loop);
        // Fully positional sound that fades between 5 and 10 m and has no pitch shift from
        // movement.
        Assert.Equal((1f, 5f, 10f, 0f), (siren.spatialBlend, siren.minDistance, siren.maxDistance, siren.dopplerLevel));

        police.OnCollisionEnter(new Collision { collider = Car("Opponent", Vector3.Zero, body: false) });
        Assert.Equal(1, AudioStats.ByRequest.GetValueOrDefault("pool 8"));
        Assert.True(siren.isPlaying);
        police.OnCollisionEnter(new Collision { collider = Car("Player", Vector3.Zero, body: false) });
        Assert.Equal(1, AudioStats.ByRequest.GetValueOrDefault("pool 9"));
        Assert.False(siren.isPlaying);
        Assert.True(police.Crashparticle.activeSelf);
    }

    /// <summary>
    /// The three pieces share one pattern: hide or wait at the start, ignore the opponent, act on
    /// the player. The hidden objects are created active, so the first frame must switch them off.
    /// </summary>
    [Fact]
    public void Spikes_traffic_and_hidden_objects_answer_only_the_player()
    {
        using var w = new BareWorld();
        var spikes = new GameObject("Trap").AddComponent<spikesactive>();
        spikes.spikes = new GameObject("Spikes");
        var show = new GameObject("Reveal").AddComponent<Enableobjectsnow>();
        show.Allobjects.Add(new GameObject("Sign"));
        var traffic = new GameObject("Traffic").AddComponent<Movetraffictrigger>();
        traffic._Trafficanim = new GameObject("Truck").AddComponent<Animator>();
        var carCol = Car("Player", new Vector3(0, 0, 50), body: false);
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        traffic.Playercollider.Add(carCol);
        traffic.Ignorecollider.Add(wall);
        w.Frames(1);
        Assert.False(spikes.spikes.activeSelf);
        Assert.False(show.Allobjects[0]!.activeSelf);
        // The collider pairs from the two lists are excluded from collision during the first
        // frame, before any trigger is entered.
        Assert.True(Physics.GetIgnoreCollision(carCol, wall));

        var opponent = Car("Opponent", Vector3.Zero, body: false);
        // Calling through the base type lets one loop send the same visitor to all three scripts.
        foreach (var b in new Behaviour[] { spikes, show, traffic }) b.OnTriggerEnter(opponent);
        Assert.False(spikes.spikes.activeSelf);
        Assert.False(traffic._Trafficanim.IsTriggerSet("Movenow"));
        foreach (var b in new Behaviour[] { spikes, show, traffic }) b.OnTriggerEnter(carCol);
        Assert.True(spikes.spikes.activeSelf);
        Assert.True(show.Allobjects[0]!.activeSelf);
        Assert.True(traffic._Trafficanim.IsTriggerSet("Movenow"));
        // The spikes latch: leaving and coming back changes nothing.
        spikes.OnTriggerExit(carCol);
        Assert.True(spikes.spikes.activeSelf);
    }

    /// <summary>
    /// Uses the default times: 0.15 s for the blinking object, then 2.5 s for the first item and
    /// 0.6 s more for each one after it.
    /// </summary>
    [Fact]
    public void Delayed_shows_and_hides_keep_their_times_and_a_second_enabling_restarts_the_countdown()
    {
        using var w = new BareWorld();
        var later = new GameObject("Later").AddComponent<EnableWithDelay>();
        var items = Enumerable.Range(0, 3).Select(i => { var g = new GameObject("Item" + i); g.SetActive(false); return (GameObject?)g; }).ToList();
        later.Allobjects = items;
        var blink = new GameObject("Blink");
        var hide = blink.AddComponent<Disableobject>();
        var life = new GameObject("Spark").AddComponent<autodistoyobject>();
        life.LifeTime = 1f;
        w.Frames(60 + 30); // 1.5 s
        Assert.False(blink.activeSelf);
        Assert.False(items[0]!.activeSelf);
        // The variable still refers to the component, so this passes only through the engine's own
        // `==`, which treats a destroyed object as null.
        Assert.True(life == null);

        blink.SetActive(true);
        w.Frames(6);
        blink.SetActive(false);
        blink.SetActive(true);
        // Twelve frames have passed since the first enabling, 0.2 s and so beyond 0.15, but only
        // 0.1 s since the second. The object stays visible only if disabling it cancelled the
        // first countdown.
        w.Frames(6);
        Assert.True(blink.activeSelf, "hidden by the first enabling's countdown");
        // Ten frames after the second enabling make 0.167 s, just past its 0.15.
        w.Frames(4);
        Assert.False(blink.activeSelf);

        // Brings the total to 166 frames, about 2.77 s, which lies between the first item at 2.5 s
        // and the second at 3.1 s.
        w.Frames(60); // 2.6 s
        Assert.True(items[0]!.activeSelf);
        Assert.False(items[1]!.activeSelf);
        // At 238 frames, nearly 4 s, the third item, due at 3.7 s, is out as well.
        w.Frames(36 + 36);
        Assert.True(items.All(i => i!.activeSelf));
    }

    /// <summary>
    /// Mostly loose bounds, since the point is that each mover runs by itself once its fields are
    /// set.
    /// </summary>
    [Fact]
    public void Movers_run_swing_and_spin()
    {
        using var w = new BareWorld();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var swing = new GameObject("Swing").AddComponent<pingPongMove>();
        swing.endPos = new Vector3(0, 0, 10f);
        var spin = new GameObject("Spin").AddComponent<RotateObject>();
        spin.RotateOffset = new Vector3(0, 6f, 0);
        spin.m_delay = 1f;
        w.Frames(120);
        Assert.Equal(1f, runner.speed, 1);
        // More than 60 m in 120 frames needs an average of over half a metre a frame, so a `speed`
        // near 1 acts as a step per frame at this rate, not as metres per second.
        Assert.True(runner.transform.position.Z > 60f);
        Assert.InRange(swing.transform.position.Z, 0f, 10f);
        Assert.NotEqual(0f, swing.transform.position.Z);
        // Strictly between zero and the offset: after two seconds the spin is still building up
        // towards 6 rather than starting at full rate.
        Assert.True(spin.RotateMulti.Y is > 0f and < 6f);
        Assert.NotEqual(0f, spin.transform.eulerAngles.Y);
    }

    /// <summary>
    /// Each material moves for one second at its default speed: 5 for the belt, 1 for the fire.
    /// </summary>
    [Fact]
    public void Scrolling_and_fire_materials_move_their_texture_offsets()
    {
        using var w = new BareWorld();
        var belt = new GameObject("Belt");
        belt.AddComponent<MeshRenderer>().sharedMaterials = new[] { new Material("Belt", Color.White) };
        var scroll = belt.AddComponent<Materialoffset>();
        // With `Udir` set the offset grows along Y and X stays at 0, as the checks below require.
        scroll.Moveoffsetnow = true; scroll.Udir = true;
        var fire = new GameObject("Fire");
        fire.AddComponent<MeshRenderer>().sharedMaterials = new[] { new Material("Base", Color.White), new Material("Flames", Color.White) };
        // Index 1 selects the second material, so the first one must keep a zero offset. The
        // flames scroll towards negative Y.
        fire.AddComponent<fireanimation>().indexValue = 1;
        w.Frames(60);
        var o = belt.GetComponent<MeshRenderer>()!.material.mainTextureOffset;
        Assert.Equal(0f, o.X);
        Assert.InRange(o.Y, 4.5f, 5.5f);
        var mats = fire.GetComponent<MeshRenderer>()!.materials;
        Assert.Equal(Vector2.Zero, mats[0].mainTextureOffset);
        Assert.InRange(mats[1].mainTextureOffset.Y, -1.05f, -0.95f);
    }

    /// <summary>
    /// Three small helpers share one world because they do not touch each other: path reversal, the
    /// canvas switch and the car paint.
    /// </summary>
    [Fact]
    public void Scene_utilities_reverse_a_path_switch_a_canvas_and_paint_a_car()
    {
        using var w = new BareWorld();
        var path = Path(4, 10f);
        path.gameObject.AddComponent<ReverseChidOrder>();
        var ui = new GameObject("Canvas");
        var canvas = ui.AddComponent<Canvas>();
        ui.AddComponent<CanvasScaler>();
        ui.AddComponent<GraphicRaycaster>();
        var handler = ui.AddComponent<Canvashandler>();
        var body = new GameObject("Body").AddComponent<MeshRenderer>();
        var paint = body.gameObject.AddComponent<matcolorchange>();
        paint.Mat_render = body;
        paint.AiCar_mat = new Material("AiCar", Color.White);
        paint.AiColor = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.Black, Color.Black };
        w.Frames(1);

        // The reversed children are also renamed by their new position, so "0" is the former last
        // waypoint at Z = 30.
        Assert.Equal(new[] { "0", "1", "2", "3" }, path.Children.Select(c => c.name));
        Assert.Equal(new[] { 30f, 20f, 10f, 0f }, path.Children.Select(c => c.position.Z));
        handler.enabled = false;
        // Disabling the handler must take all three UI components with it at once, without a
        // frame; the `||` fails the check if any one is still on.
        Assert.False(canvas.enabled || ui.GetComponent<CanvasScaler>()!.enabled || ui.GetComponent<GraphicRaycaster>()!.enabled);
        handler.enabled = true;
        Assert.True(canvas.enabled);
        // The renderer must get a material of its own, or painting one car would recolour each car
        // that shares the asset.
        Assert.NotSame(paint.AiCar_mat, body.sharedMaterial);
        // Only the first four colours may be picked. The last two entries are black so that a
        // choice from that end would fail here.
        Assert.Contains(body.sharedMaterial!.color, paint.AiColor.Take(4));
    }

    /// <summary>
    /// Each load builds another sound source, so three loads offer three candidates and exactly one
    /// may remain. It must be a root object and the one that `Kept` points to.
    /// </summary>
    [Fact]
    public void The_play_area_sound_source_survives_level_loads_and_is_not_doubled_by_them()
    {
        using var w = new BareWorld();
        SceneManager.Register("Sound Source Level", -1, _ => new GameObject("PlayAreaSound").AddComponent<Playareasoundsource>());
        for (int load = 0; load < 3; load++)
        {
            SceneManager.LoadScene("Sound Source Level");
            w.Frames(2);
        }
        var kept = GameObject.FindObjectsOfType<Playareasoundsource>();
        Assert.Single(kept);
        Assert.Same(Playareasoundsource.Kept, kept[0]);
        Assert.Null(kept[0].transform.parent);
    }

    /// <summary>
    /// The stored preference links the two launches: the first intro finds no entry, shows the
    /// video and writes "No", which the second one reads to go straight to the menu.
    /// </summary>
    [Fact]
    public void The_intro_video_shows_on_the_first_launch_only()
    {
        using var w = new BareWorld();
        // The panels are assigned after the component is added but before a frame runs, which is
        // when the intro chooses between them.
        Scene_Intro Intro()
        {
            var i = new GameObject("Intro").AddComponent<Scene_Intro>();
            i.IntroVideoPanel = new GameObject("Video");
            i.MenuPanel = new GameObject("Menu");
            return i;
        }
        var first = Intro();
        w.Frames(1);
        Assert.True(first.IntroVideoPanel!.activeSelf);
        Assert.False(first.MenuPanel!.activeSelf);
        // Written as soon as the video is shown, not when it ends, so a launch broken off midway
        // still counts as the first.
        Assert.Equal("No", Prefs.GetString(Scene_Intro.NewUserKey));
        first.OnVideoFinished();
        Assert.True(first.MenuPanel.activeSelf);
        Assert.False(first.IntroVideoPanel.activeSelf);

        var again = Intro();
        w.Frames(1);
        Assert.False(again.IntroVideoPanel!.activeSelf);
        Assert.True(again.MenuPanel!.activeSelf);
    }

    [Fact]
    public void A_crate_bursts_from_a_car_and_a_knocked_vehicle_goes_quiet_and_vanishes()
    {
        using var w = new BareWorld();
        var crate = new GameObject("Crate");
        crate.AddComponent<BoxCollider>();
        var crateBody = crate.AddComponent<Rigidbody>();
        // Without gravity the crate's velocity stays exactly zero until something pushes it.
        crateBody.useGravity = false;
        var burst = crate.AddComponent<boxExplosion>();
        var parked = new GameObject("Lot").transform;
        var van = new GameObject("Van", parked);
        van.transform.position = new Vector3(20f, 0, 0);
        van.AddComponent<BoxCollider>();
        var engine = van.AddComponent<AudioSource>();
        engine.clip = ClipSynth.Get("EngineLoop");
        engine.loop = true;
        engine.playOnAwake = false;
        var moving = van.AddComponent<Movingvehicle>();
        w.Frames(2);
        Assert.True(engine.isPlaying);

        // The tag sits on the root while the collider belongs to an untagged child, so the scripts
        // must look up the hierarchy to recognise the player.
        var playerRoot = new GameObject("PlayerCar") { tag = "Player" };
        playerRoot.transform.position = new Vector3(0, 0, -20f);
        var body = new GameObject("Body", playerRoot.transform).AddComponent<BoxCollider>();
        burst.OnCollisionEnter(new Collision { collider = Car("Untagged", new Vector3(-20f, 0, 0), body: false), relativeVelocity = new Vector3(0, 0, 30) });
        w.Frames(2);
        // An untagged hit at 30 m/s leaves the crate at rest, so speed alone is not enough to
        // burst it.
        Assert.Equal(Vector3.Zero, crateBody.velocity);
        crate.transform.position = new Vector3(0, 0, 1f);
        burst.OnCollisionEnter(new Collision { collider = body, relativeVelocity = new Vector3(0, 0, 30) });
        w.Frames(2);
        Assert.True(crateBody.velocity.Length() > 0f);

        moving.OnCollisionEnter(new Collision { collider = Car("Opponent", new Vector3(-40f, 0, 0), body: false) });
        Assert.Same(parked, van.transform.parent);
        moving.OnCollisionEnter(new Collision { collider = body });
        // Detaching and silencing happen within the collision call; only the vanishing is delayed.
        Assert.Null(van.transform.parent);
        Assert.False(engine.isPlaying);
        // 290 frames, or 4.83 s, are still too early, and 20 more make 5.17 s: the van must vanish
        // in between, at about 5 s.
        w.Frames(60 * 5 - 10);
        Assert.True(van.activeSelf);
        w.Frames(20);
        Assert.False(van.activeSelf);
    }

    /// <summary>
    /// Objects are built inactive where a component acts on being woken or enabled, so its fields
    /// can be filled in before `SetActive(true)` sets it off.
    /// </summary>
    [Fact]
    public void Show_and_hide_helpers_act_when_they_wake_start_or_are_enabled()
    {
        using var w = new BareWorld();
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var waker = new GameObject("Waker");
        waker.SetActive(false);
        waker.AddComponent<Enablethisgameobject>().Allobjects.Add(hidden);
        waker.SetActive(true);
        // No frame has run, so the waker acts during activation itself.
        Assert.True(hidden.activeSelf);

        var flash = new GameObject("Flash");
        flash.SetActive(false);
        var glow = new GameObject("Glow", flash.transform).AddComponent<MeshRenderer>();
        flash.AddComponent<Disableit>().Timervalue = 1f;
        flash.SetActive(true);
        var boost = new GameObject("Effects").AddComponent<ParticleEffectsHandler>();
        boost.BoosterEffect = new GameObject("Booster");
        boost.fastEffect = new GameObject("Fast");
        w.Frames(2);
        // The child's renderer goes dark almost at once, while the flash object stays active until
        // its one second is over.
        Assert.False(glow.enabled);
        Assert.True(flash.activeSelf);
        w.Frames(60);
        Assert.False(flash.activeSelf);

        Assert.Same(boost, ParticleEffectsHandler.instance);
        ParticleEffectsHandler.instance!.DisableBoosterEffect();
        Assert.False(boost.BoosterEffect.activeSelf || boost.fastEffect.activeSelf);
        ParticleEffectsHandler.instance.EnableBoosterEffect();
        Assert.True(boost.BoosterEffect.activeSelf && boost.fastEffect.activeSelf);
    }

    /// <summary>
    /// The markers are a forecast of the flight, so the test compares one of them with where the
    /// physics really takes the ball.
    /// </summary>
    [Fact]
    public void The_throw_preview_lays_its_markers_on_the_arc_the_ball_then_flies()
    {
        using var w = new BareWorld();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1f, -10f);
        var ballGo = new GameObject("Ball");
        ballGo.transform.position = new Vector3(0, 1f, 0);
        ballGo.AddComponent<SphereCollider>().radius = 0.1f;
        var ball = ballGo.AddComponent<Rigidbody>();
        // Holds the ball in place until the throw, which has to release it for the flight at the
        // end to work.
        ball.isKinematic = true;
        var preview = new GameObject("Thrower").AddComponent<TargetMove>();
        preview.ball = ball;
        preview.power = 3f;
        w.Frames(1);
        // The markers are made once, in the first frame, and stay hidden until there is a throw to
        // show.
        Assert.Equal(30, preview.trajectoryPoints.Count);
        Assert.All(preview.trajectoryPoints, m => Assert.False(m.activeSelf));

        var ballOnScreen = cam.WorldToScreenPoint(ball.position);
        // The throw is aimed by a screen point relative to the ball: 200 px right and 200 px up,
        // since a smaller screen Y is higher.
        preview.Throw(new Vector2(ballOnScreen.X + 200f, ballOnScreen.Y - 200f));
        Assert.All(preview.trajectoryPoints, m => Assert.True(m.activeSelf));
        // Up and to the right first (screen y runs down), then falling.
        var first = preview.trajectoryPoints[0].transform;
        Assert.True(first.position.X > 0f && first.position.Y > 1f, $"first marker at {first.position}");
        Assert.True(preview.trajectoryPoints[^1].transform.position.Y < first.position.Y);
        // Markers are turned along the path, so the first one points upwards while the arc still
        // climbs.
        Assert.True(first.forward.Y > 0f);
        // Index 9 stands for one second of flight, which means markers are a tenth of a second
        // apart. It is read before the frames run, and the ball is compared with it 60 frames
        // later.
        var tenth = preview.trajectoryPoints[9].transform.position;
        w.Frames(60);
        Assert.True(Vector3.Distance(ball.position, tenth) < 0.6f, $"the ball at {ball.position}, the 1 s marker at {tenth}");
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so success on the final
    /// frame still counts. The limit assumes 60 frames a second, so 20 s is at most 1200 frames. It
    /// returns false on a timeout instead of failing, so callers must assert the result, and a
    /// condition with side effects is evaluated on each pass.
    /// </summary>
    static bool RunUntil(BareWorld w, Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (condition()) return true;
            w.Frames(1);
        }
        return condition();
    }
}
