/*
 * Checks what is seen on the cars: brake, reverse and head lights, the windscreen, sand spray and
 * the fitted wheels. Racing loads a real level, gets the race under way and hands back a host the
 * test must dispose of, while RaceEventsWorld is used for staged crashes and BareWorld for parts
 * that need no level. Tests feed keys or write controller inputs, run frames, then compare
 * colours, materials and visibility. Lights react to the controller's state, so a frame is allowed
 * to pass before they are read.
 */
using System.Numerics;
using Skyvault.Content.Cars;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;
using Skyvault.Tests.Game.Race;

namespace Skyvault.Tests.Game.Vehicle;

/// <summary>Car lights, the broken windscreen, sand spray and the wheel hand-over, on real level scenes where it matters.</summary>
public class VehicleEffectsTests
{
    /// <summary>Level <paramref name="level"/> with the race started and the player's car on the grid.</summary>
    static (GameHost host, GameObject car) Racing(int level, Action? beforeLoad = null)
    {
        // The level is chosen before the scene loads, and beforeLoad runs after that choice, so a
        // test can add its car and wheel selection in time.
        var host = new GameHost(RaceUI.LevelScenePrefix + level, beforeSceneLoad: () => { GameDataHandler.Selected_level = level; beforeLoad?.Invoke(); });
        Assert.True(host.RunUntil(() => RaceManager.instance?.player != null, 5f), "no player car on the grid");
        var rm = RaceManager.instance!;
        var ui = RaceUI.instance!;
        if (ui.NitroPopPanel && ui.NitroPopPanel!.activeSelf) ui.CloseNitroPop();
        if (!host.RunUntil(() => rm.raceStarted, 12f)) rm.StartRace();
        host.Seconds(0.5f);
        return (host, rm.player!);
    }

    static LightsNew Lights(GameObject car) => car.GetComponentInChildren<LightsNew>()!;
    /// <summary>
    /// Reads material, the renderer's own instance, because the tint must not spread to cars that
    /// share the same source material.
    /// </summary>
    static Color TailTint(LightsNew l) => l.lightRenderer!.material.color;
    /// <summary>
    /// A glow counts as shown only if its object is active as well, since an enabled sprite under
    /// an inactive parent is not drawn. Hidden looks at the renderers alone.
    /// </summary>
    static bool Shown(IEnumerable<SpriteRenderer> sprites) => sprites.All(s => s.enabled && s.gameObject.activeInHierarchy);
    static bool Hidden(IEnumerable<SpriteRenderer> sprites) => sprites.All(s => !s.enabled);

    [Fact]
    public void Brake_lights_tint_and_glow_while_braking_and_go_back_after()
    {
        var (host, car) = Racing(1);
        using var _ = host;
        var lights = Lights(car);
        var controller = car.GetComponent<CarController>()!;
        // The glows are the car's own: the copy's lists point into the copy, not into the template.
        Assert.All(lights.brakeImgs.Concat(lights.reverseImgs), s => Assert.True(s.transform.IsChildOf(car.transform)));
        Assert.Equal(lights.BrakeNormalColor, TailTint(lights));
        Assert.True(Hidden(lights.brakeImgs));

        // The car needs forward speed first: at a standstill the S key backs it up instead of only
        // braking.
        Input.Feed.SetKey(Key.W, true);
        host.Seconds(2f);
        Input.Feed.SetKey(Key.W, false);
        Input.Feed.SetKey(Key.S, true);
        Assert.True(host.RunUntil(() => controller.brakeInput >= 0.1f, 1f));
        // One more frame after the input crosses 0.1, so that the lights have seen it.
        host.Frames(1);
        Assert.Equal(Color.White, TailTint(lights));
        Assert.True(Shown(lights.brakeImgs));
        Assert.Equal(1, lights.KVal);

        Input.Feed.SetKey(Key.S, false);
        Assert.True(host.RunUntil(() => controller.brakeInput < 0.1f, 1f));
        host.Frames(1);
        Assert.Equal(lights.BrakeNormalColor, TailTint(lights));
        Assert.True(Hidden(lights.brakeImgs));
        // KVal and NVal change places: 1 and 0 while the brake lights are on, 0 and 1 once they
        // have gone out again.
        Assert.Equal((0, 1), (lights.KVal, lights.NVal));
        // The tint is the car's alone: the template and the other cars keep theirs.
        Assert.NotSame(lights.lightRenderer!.material, Resources.LoadTemplate(CarCatalog.PlayerCarPath(1))!.GetComponentInChildren<LightsNew>()!.lightRenderer!.sharedMaterial);
        host.AssertNoErrors();
    }

    [Fact]
    public void Reverse_glow_shows_while_the_car_backs_up_and_hides_when_it_stops()
    {
        var (host, car) = Racing(1);
        using var _ = host;
        var lights = Lights(car);
        var controller = car.GetComponent<CarController>()!;
        Assert.Equal(2, lights.reverseImgs.Count);
        Assert.True(Hidden(lights.reverseImgs));

        Input.Feed.SetKey(Key.S, true);   // at a standstill the brake backs the car up
        // Speed is negative when the car moves backwards.
        Assert.True(host.RunUntil(() => controller.speed < -3f, 4f), $"not reversing: {controller.speed:0.0} km/h");
        Assert.True(controller.reversing);
        Assert.True(Shown(lights.reverseImgs));
        // S is still held while the car backs up, so the tail lights stay lit alongside the
        // reverse glow.
        Assert.Equal(Color.White, TailTint(lights));

        Input.Feed.SetKey(Key.S, false);
        Assert.True(host.RunUntil(() => !controller.reversing, 2f));
        host.Frames(1);
        Assert.True(Hidden(lights.reverseImgs));
        Assert.Equal(lights.BrakeNormalColor, TailTint(lights));
    }

    /// <summary>The switches themselves on a car outside any race: the 0.1 threshold, the latches, a car with less to tint.</summary>
    [Theory]
    [InlineData(0.1f, true, true)]
    [InlineData(0.09f, false, true)]
    [InlineData(1f, true, false)]       // a template without a second tail-light renderer or material still switches its glows
    [InlineData(0f, false, false)]
    public void Brake_lights_switch_at_a_brake_input_of_one_tenth(float brake, bool on, bool secondRenderer)
    {
        using var world = new BareWorld();
        // The templates are registered before one is loaded, as the loaded result is used without
        // a null check.
        CarCatalog.RegisterAll();
        var car = EngineObject.Instantiate(Resources.LoadTemplate(CarCatalog.OpponentPath(1))!);
        var controller = car.GetComponent<CarController>()!;
        // With no input source nothing else drives the pedals, so the brake input written below
        // stays as it is.
        controller.inputSource = CarInputSource.None;
        var lights = Lights(car);
        MeshRenderer? extra = null;
        if (secondRenderer)
        {
            var go = new GameObject("Lights2", lights.transform);
            go.AddComponent<MeshFilter>().sharedMesh = lights.GetComponent<MeshFilter>()!.sharedMesh;
            extra = go.AddComponent<MeshRenderer>();
            // Gray is not the lit colour, so a white result must come from the switch. Having its
            // own material also shows that this renderer is tinted separately.
            extra.sharedMaterial = new Material("Second Tail", Color.Gray);
            lights.light3Renderer = extra;
        }
        world.Frames(2);
        // The extra renderer goes into light3Renderer, so this list holds one entry in every case.
        Assert.Single(lights.light2Renderer);

        controller.brakeInput = brake;
        world.Frames(2);
        var expected = on ? Color.White : lights.BrakeNormalColor;
        Assert.Equal(expected, TailTint(lights));
        if (extra != null) Assert.Equal(expected, extra.material.color);
        Assert.Equal(on, Shown(lights.brakeImgs));
        Assert.Equal(on ? (1, 0) : (0, 1), (lights.KVal, lights.NVal));

        // A switch acts once per change: a tint set behind its back stays until the input crosses back.
        lights.lightRenderer!.material.color = Color.Yellow;
        // The brake input has not changed, so three more frames must leave the yellow alone.
        world.Frames(3);
        Assert.Equal(Color.Yellow, TailTint(lights));
        // Crosses the threshold the other way, to 0 or to 0.5, and the opposite tint must now
        // replace the yellow.
        controller.brakeInput = on ? 0f : 0.5f;
        world.Frames(1);
        Assert.Equal(on ? lights.BrakeNormalColor : Color.White, TailTint(lights));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]    // the city at night
    public void Head_lights_are_on_at_night_and_off_by_day(int level, bool night)
    {
        var (host, car) = Racing(level);
        using var _ = host;
        Assert.Equal(night, LevelHandler.Instance!.OnCarLights);
        foreach (var c in CarController.All)
        {
            var lamps = Lights(c.gameObject).HeadLights_obj;
            // Names are compared in order, so the flares must come before the beam in the list.
            Assert.Equal(new[] { "HeadLightFlares", "HeadLightBeam" }, lamps.Select(o => o.name));
            Assert.All(lamps, o => Assert.Equal(night, o.activeInHierarchy));
        }
        // The loop would also pass with the player's car alone, so this makes sure that opponents
        // were checked too.
        Assert.True(CarController.All.Count > 1, "opponents light up too");
        host.AssertNoErrors();
    }

    [Fact]
    public void A_crash_breaks_the_windscreen_and_the_respawn_mends_it()
    {
        using var w = new RaceEventsWorld(level: 3);
        w.Start();
        w.Seconds(1f);
        var fx = w.Player.GetComponent<Playercareffects>()!;
        var screen = fx.Glassrenderer!;
        // Intact and broken glass are two whole materials that are swapped, so the checks compare
        // references on sharedMaterial instead of colours.
        Assert.Same(fx.Glassmat, screen.sharedMaterial);
        Assert.NotNull(fx.Glassbreakmat!.mainTexture);

        // Crash 1 on level 3 respawns for free: broken at once, whole again when the car is back.
        var at = new Vector3(60f, 0.3f, 200f);
        var rock = RaceEventsWorld.Trigger("Rock", at + new Vector3(0, 1, 0), new Vector3(6, 3, 6), "Obstacle");
        // Placed 12 m before the rock's centre at 15 m/s. The near face is 3 m closer, so the car
        // needs at most about 0.6 s to reach it, well within the 3 s allowed.
        RaceEventsWorld.Put(w.Player, at + new Vector3(0f, 0.3f, -12f), new Vector3(0f, 0f, 15f));
        Assert.True(w.RunUntil(() => RaceUI.failTimes == 1, 3f), "no crash");
        Assert.Same(fx.Glassbreakmat, screen.sharedMaterial);
        Assert.True(w.RunUntil(() => ReferenceEquals(screen.sharedMaterial, fx.Glassmat), 2f), "the glass stayed broken after the respawn");
        // Waits for BROnce before staging the second crash, so that it starts only once the first
        // respawn is over.
        Assert.True(w.RunUntil(() => PlayerCarRegenerator.BROnce, 3f));

        // Crash 2 opens the continue offer: the glass stays broken while the race waits.
        RaceEventsWorld.Put(w.Player, at + new Vector3(0f, 0.3f, -12f), new Vector3(0f, 0f, 15f));
        Assert.True(w.RunUntil(() => RaceUI.failTimes == 2, 3f), "no second crash");
        w.Seconds(1f);
        Assert.True(w.Hud.FailWatch[RaceUI.CrashOfferIndex]!.activeSelf);
        // After the first crash the glass was whole again within 2 s without any input; here it
        // has to wait for the button.
        Assert.Same(fx.Glassbreakmat, screen.sharedMaterial);
        // The rock goes before the race continues, so the returning car cannot run into it again.
        EngineObject.Destroy(rock);
        RaceEventsTests.PressButton(w.Hud.FailWatch[RaceUI.CrashOfferIndex]!, "Btn_Continue");
        Assert.True(w.RunUntil(() => ReferenceEquals(screen.sharedMaterial, fx.Glassmat), 2f));
    }

    [Fact]
    public void Without_a_windscreen_renderer_the_glass_swaps_do_nothing()
    {
        using var _ = new BareWorld();
        var fx = new GameObject("Buggy").AddComponent<Playercareffects>();
        fx.Glassmat = new Material("Glass", Color.Blue);
        fx.Glassbreakmat = new Material("Broken", Color.White);
        // Both swaps run with no renderer set and must simply return; an exception from either
        // would fail the test.
        fx.Changetoglassbreak();
        fx.ChangetoNormalglassnow();
        Assert.Null(fx.Glassrenderer);
    }

    /// <summary>A point on the level's terrain well off the road, and the terrain collider's tag there.</summary>
    static (Vector3 point, string tag) OffRoad()
    {
        var route = RaceManager.instance!.pathContainer!;
        var a = route.GetChild(3).position;
        var b = route.GetChild(4).position;
        // A level direction at right angles to the road between two neighbouring route nodes, with
        // length 1, so the distances below are in metres.
        var side = Vector3.Normalize(Vector3.Cross(Vec.Up, b - a));
        // Tries 30 to 90 m in steps of 10, on both sides at each distance, which makes up to 14
        // probes. The nearest terrain wins.
        for (float d = 30f; d <= 90f; d += 10f)
            foreach (var s in new[] { 1f, -1f })
            {
                // The ray starts 200 m above the node and is 400 m long, so it finds ground up to
                // 200 m higher or lower than the road.
                var probe = a + side * (d * s) + Vec.Up * 200f;
                // Triggers are ignored and only the ground layer is hit. The name check then
                // rejects other ground objects, such as a surface lying over the terrain.
                if (Physics.Raycast(probe, Vec.Down, out var hit, 400f, 1 << Physics.GroundLayer, null, QueryTriggerInteraction.Ignore)
                    && hit.collider.gameObject.name.StartsWith("Terrain", StringComparison.Ordinal))
                    return (hit.point, hit.collider.gameObject.tag);
            }
        // Failing here names the missing terrain as the cause, instead of letting the spray check
        // fail later for no visible reason.
        throw new Xunit.Sdk.XunitException("no terrain beside the road");
    }

    [Theory]
    [InlineData(2, true, true)]    // the canyon's sand
    [InlineData(2, false, false)]  // its road is asphalt
    [InlineData(1, true, false)]   // grass throws no sand
    public void Sand_spray_starts_on_desert_ground_and_not_on_asphalt(int level, bool offRoad, bool sprays)
    {
        var (host, car) = Racing(level);
        using var _ = host;
        var sand = car.GetComponent<SandParticles>()!;
        Assert.Same(sand, SandParticles.instance);
        var spray = Assert.Single(sand.sandParticles);
        // The spray starts inactive, so finding it active later means that driving switched it on.
        Assert.False(spray.gameObject.activeInHierarchy);

        var controller = car.GetComponent<CarController>()!;
        if (offRoad)
        {
            var (point, tag) = OffRoad();
            // Confirms the setting first: the chosen point must carry the desert tag where spray
            // is expected and the plain ground tag where it is not.
            Assert.Equal(sprays ? SandParticles.DesertTag : "Ground", tag);
            // Set down slightly above the ground and already moving at 12 m/s the way it faces, so
            // it does not have to pull away from rest off the road.
            RaceEventsWorld.Put(car, point + Vec.Up * 0.6f, car.transform.forward * 12f);
        }
        Input.Feed.SetKey(Key.W, true);
        host.Seconds(2f);
        Input.Feed.SetKey(Key.W, false);
        // A car that stood still would pass the cases without spray for the wrong reason.
        Assert.True(controller.odometer > 10f, "the car did not move");
        Assert.Equal(sprays, spray.gameObject.activeInHierarchy && spray.isPlaying);
        // An active, playing system could still emit nothing, so live particles are required as
        // well.
        Assert.Equal(sprays, spray.particleCount > 0);
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 3)]
    [InlineData(2, 8)]     // beyond the sets on offer: goes round to set 2
    public void The_chosen_wheel_set_is_handed_to_the_players_car(int carNumber, int wheel)
    {
        // Both choices have to be in place before the scene loads, because the player's car is put
        // together during loading.
        var (host, car) = Racing(1, () => { GameDataHandler.Selected_car = carNumber; StaticVariables._iSelectedWheel = wheel; });
        using var _ = host;
        var controller = car.GetComponent<CarController>()!;
        Assert.Same(controller, CarController.MainCar);
        var set = WheelAllignment.mee!.AllWheels[0];
        Assert.Equal("WheelSet" + wheel, set.name);
        Assert.True(set.activeInHierarchy);
        Assert.Same(car.transform, set.transform.parent);

        // The children of a wheel set run left side first: FL, RL, FR, RR. Each number is the
        // child that must end up on the wheel of that name.
        var expected = new[] { ("FL", 0), ("FR", 2), ("RL", 1), ("RR", 3) };
        foreach (var (name, child) in expected)
        {
            var w = controller.wheels.Single(x => x.name == name);
            Assert.Same(set.transform.GetChild(child), w.model);
            Assert.Equal(name, w.model!.name);
        }
        // The set keeps the chosen number in its name, but the mesh wraps round the styles
        // available: choice 8 gives "WheelSet8" with the mesh of style 2.
        Assert.Equal("Wheel Style " + wheel % CarMeshes.WheelStyles, set.transform.GetChild(0).GetComponent<MeshFilter>()!.sharedMesh!.name);
        // The template's own wheels are out of sight; the fitted ones ride and spin with the car.
        Assert.All(car.transform.Find("Wheels")!.Cast<Transform>(), t => Assert.False(t.gameObject.activeSelf));
        Input.Feed.SetKey(Key.W, true);
        host.Seconds(2f);
        Input.Feed.SetKey(Key.W, false);
        var fl = controller.wheels.Single(x => x.name == "FL");
        // The mount is given in the car's own space and is turned into a world position first. The
        // margin of 1 m allows for suspension travel, while a wheel left behind on the grid would
        // be far outside it.
        Assert.True(Vector3.Distance(fl.model!.position, car.transform.TransformPoint(fl.mount)) < 1f);
        Assert.NotEqual(0f, fl.spin);
        host.AssertNoErrors();
    }
}
