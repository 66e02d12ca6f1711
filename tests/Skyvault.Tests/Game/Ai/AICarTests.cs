/*
 * Checks how AICar responds to what an opponent meets on a level: fall volumes, destination and
 * diversion markers, the finish line and the level's speed setting. Opponent spawns a car with its
 * driver and route in a DrivingWorld, and Marker places trigger volumes where the car stands or
 * will pass. Time moves only through Frames, Seconds and RunUntil, so a test can look at the state
 * between a trigger and its delayed effect. Where no driving is needed, OnMarker and InitAi are
 * called directly.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;
using Skyvault.Tests.Platform.Vehicles;

namespace Skyvault.Tests.Game.Ai;

public class AICarTests
{
    /// <summary>A trigger volume around a spot, named and tagged like a level marker.</summary>
    static GameObject Marker(string name, Vector3 at, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 4f, 4f);
        // Raised by half its height, so the box stands on the given spot instead of being half
        // sunk below it.
        box.center = new Vector3(0f, 2f, 0f);
        box.isTrigger = true;
        return go;
    }

    /// <summary>An opponent on a straight route along +Z, racing.</summary>
    static (CarController car, AIDriver ai, AICar aiCar) Opponent(DrivingWorld w, Vector3 at)
    {
        var route = new GameObject("Route").transform;
        // Ten nodes, 40 apart, lead from 40 to 400 ahead of the start. The route is left open, so
        // the last node does not lead back to the first.
        for (int i = 0; i < 10; i++) new GameObject("Node" + i, route).transform.position = at + new Vector3(0f, 0f, 40f * (i + 1));
        var car = w.Spawn("AIVehicles/AICar5", at, 0f, CarInputSource.AI);
        var ai = car.GetComponent<AIDriver>()!;
        ai.waypointContainer = route;
        ai.closedRoute = false;
        var aiCar = car.gameObject.AddComponent<AICar>();
        return (car, ai, aiCar);
    }

    [Fact]
    public void Falling_into_a_volume_puts_the_opponent_back_on_its_last_passed_node_with_everything_switched_on()
    {
        using var w = new DrivingWorld();
        var (car, ai, _) = Opponent(w, Vector3.Zero);
        var stats = car.gameObject.AddComponent<Statistics>();
        var regen = car.gameObject.AddComponent<PlayerCarRegenerator>();
        var node = new GameObject("PassedNode").transform;
        node.position = new Vector3(0f, 0f, -30f);
        // Lets the components start before the test puts its own values into them.
        w.Frames(1);
        stats.lastPassedNode = node;
        // Everything the fall has to repair is put wrong first: two components are off, and
        // waypoint 7 is far beyond the nearest node ahead.
        regen.enabled = false;
        car.enabled = false;
        ai.currentWaypoint = 7;

        var fall = Marker("FallZone", new Vector3(0f, 0f, 0f), "Falling");
        w.Frames(2);
        Assert.True(regen.enabled);
        Assert.True(car.enabled);
        Assert.True(ai.enabled);
        Assert.Equal(0, ai.currentWaypoint);          // navigation restarted from the nearest node ahead
        Assert.True(car.transform.position.Z > -20f);  // not yet: the respawn waits 0.1 s
        w.Seconds(0.15f);
        var p = car.transform.position;
        // The node lies at z = -30, so adding 30 gives the distance from it. The height check
        // expects the car to be set down above the node, not at its level.
        Assert.True(MathF.Abs(p.Z + 30f) < 0.5f && p.Y > 2f, $"respawned at {p}");
        EngineObject.Destroy(fall);
    }

    [Fact]
    public void Destination_and_diversion_markers_give_the_driver_a_chase_target_and_the_same_destination_counts_once()
    {
        using var w = new DrivingWorld(seed: 3);
        var (car, ai, aiCar) = Opponent(w, Vector3.Zero);
        var next = new GameObject("NextDestination").transform;
        var dest = Marker("PreDestination_1", Vector3.Zero);
        dest.AddComponent<DestinationTrigger>().nextDestination = next;
        // Paused on purpose: the first marker must resume navigation. The same pause before the
        // repeat below must survive, which shows that the second visit was ignored.
        ai.PauseNavigation();
        w.Frames(2);
        Assert.Same(next, ai.chaseTarget);
        Assert.False(ai.navigationPaused);

        // The same marker again is ignored; a diversion picks one of its points.
        var a = new GameObject("DivA").transform;
        var b = new GameObject("DivB").transform;
        var div = new GameObject("diversionTrigger_7");
        div.AddComponent<DiversionTrigger>().diversionPoints = new Transform?[] { a, b };
        var divCollider = div.AddComponent<BoxCollider>();
        divCollider.isTrigger = true;
        aiCar.OnMarker(divCollider);
        // Either point is right, as the choice between them is left to the code; it is remembered
        // so the later checks can show that it did not change.
        Assert.True(ai.chaseTarget == a || ai.chaseTarget == b);
        var chosen = ai.chaseTarget;
        ai.PauseNavigation();
        aiCar.OnMarker(dest.GetComponent<BoxCollider>()!);
        Assert.Same(chosen, ai.chaseTarget);
        Assert.True(ai.navigationPaused);

        // A diversion without points leaves the target alone.
        div.GetComponent<DiversionTrigger>()!.diversionPoints = Array.Empty<Transform?>();
        aiCar.OnMarker(divCollider);
        Assert.Same(chosen, ai.chaseTarget);
    }

    [Fact]
    public void The_finish_stops_an_opponent_and_a_late_flame_out_does_not_give_it_its_speed_back()
    {
        using var w = new DrivingWorld();
        var (car, ai, _) = Opponent(w, Vector3.Zero);
        var nitro = CarNitro.Of(car)!;
        w.Seconds(3f);
        Assert.True(car.speed > 20f);
        nitro.FlamesOn(null, true);
        // Placed relative to the car's own position and heading, because where three seconds of
        // driving end is not known beforehand.
        Marker("FinishLine", car.transform.position + car.transform.forward * 8f, "Finish");
        // Stopping has two stages: pullingOver soon after the line, then navigationStopped, by
        // which time the top speed is 0 and the drag 1.
        Assert.NotNull(w.RunUntil(() => ai.pullingOver, 3f));
        w.Frames(2);
        Assert.False(car.flamesOn);      // no boosting on past the line
        Assert.NotNull(w.RunUntil(() => ai.navigationStopped, 15f));
        Assert.Equal(0f, car.maxspeed);
        Assert.Equal(1f, car.rigid!.drag);
        nitro.FlamesOn(null, true);      // a pad under the stopped car: its flame-out comes late
        // Long enough for the flames to go out. Their end must leave the top speed at 0 and not
        // bring back an earlier one.
        w.Seconds(2.5f);
        Assert.False(car.flamesOn);
        Assert.Equal(0f, car.maxspeed);
        Assert.True(MathF.Abs(car.speed) < 3f);
    }

    /// <summary>
    /// Both ranges run from the level's AimaxSpeed plus 15 to plus 20. Together with the
    /// multiple-of-5 check, this leaves two possible top speeds: 165 or 170 for a level value of
    /// 150.
    /// </summary>
    [Theory]
    [InlineData(150, 165f, 170f, 165f, 170f)]
    [InlineData(100, 115f, 120f, 115f, 120f)]
    [InlineData(220, 235f, 240f, 235f, 240f)]
    public void The_opponent_speed_comes_from_the_level(int aiMax, float baseMin, float baseMax, float topMin, float topMax)
    {
        using var w = new DrivingWorld();
        var (car, _, aiCar) = Opponent(w, Vector3.Zero);
        var nitro = CarNitro.Of(car)!;
        var level = new GameObject("Level").AddComponent<Leveldata_Ingame>();
        level.AimaxSpeed = aiMax;
        // Repeated because the result may differ between calls, and one call could land in range
        // by luck.
        for (int i = 0; i < 10; i++)
        {
            aiCar.InitAi();
            Assert.InRange(nitro.baseTopSpeed, baseMin, baseMax);
            Assert.InRange(car.maxspeed, topMin, topMax);
            Assert.Equal(0f, car.maxspeed % 5f);
        }
        // Removed at once and not at the end of a frame, so the next InitAi finds no level and has
        // to use the car data, where 100 Mph gives 195.
        EngineObject.DestroyImmediate(level.gameObject);
        aiCar._carData = new AiCarData { Mph = 100 };
        aiCar.InitAi();
        Assert.Equal(195f, car.maxspeed, 3);
    }
}
