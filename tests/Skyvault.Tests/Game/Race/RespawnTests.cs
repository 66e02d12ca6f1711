/*
 * Checks when a car is put back over its last passed node, and what happens to it on the way. The
 * automatic checks, for being stuck or driving the wrong way, arm about ten seconds into a race,
 * so ArmedRace runs past that point first; other tests start the reset themselves. Cars are placed
 * with RaceEventsWorld.Put, often anew each frame, so that physics can't carry them off the tested
 * spot. IsReseting tells that a respawn has begun, and NearDropPoint that the car has arrived.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Game.Race;

public class RespawnTests
{
    /// <summary>Starts the race and runs past the first 10 s, when the checks arm.</summary>
    static RaceEventsWorld ArmedRace(int opponents = 0)
    {
        var w = new RaceEventsWorld(opponents: opponents);
        w.Start();
        w.Seconds(10.2f);
        Assert.True(w.Regen.isStartRaycast);
        Assert.True(w.Rm.CheckPlayerCarRegeneratornow);
        return w;
    }

    /// <summary>
    /// The car starts to fall once it is dropped, so being within 1.5 units of the drop point
    /// counts as arrived.
    /// </summary>
    static bool NearDropPoint(GameObject car, Transform node) =>
        Vector3.Distance(car.transform.position, node.position + Vec.Up * PlayerCarRegenerator.DropHeight) < 1.5f;

    static GameObject Wall(Vector3 at) 
    {
        var wall = new GameObject("Wall");
        wall.transform.position = at;
        wall.AddComponent<BoxCollider>().size = new Vector3(12f, 4f, 1f);
        return wall;
    }

    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(0f, false, false)]   // a player who just waits there is not stuck
    [InlineData(2.1f, true, false)]
    [InlineData(40f, true, false)]
    public void A_car_held_against_an_obstacle_at_low_speed_is_respawned(float kmh, bool gas, bool respawned)
    {
        using var w = ArmedRace();
        Input.Feed.SetKey(Key.W, gas);
        var at = new Vector3(60f, 0.3f, 300f);
        // The wall is 1 unit thick and centred 4.5 ahead, so its near face is 4 units from the
        // car's origin. Raising it by 2, half its height, puts its lower edge level with that
        // origin.
        Wall(at + new Vector3(0f, 2f, 4.5f));
        var node = w.Stats.lastPassedNode!;
        bool moved = false;
        for (int i = 0; i < 40 && !moved; i++) // 0.66 s of holding the car in place at that speed
        {
            if (w.Regen.IsReseting) { moved = true; break; }
            // Put back each frame, or the held throttle would drive the car off and change its
            // speed. Dividing by 3.6 turns km/h into units a second: 2.1 becomes about 0.58.
            RaceEventsWorld.Put(w.Player, at, new Vector3(0f, 0f, kmh / 3.6f));
            w.Frames(1);
        }
        // The reset may begin in the very last frame, after the loop's own check has run.
        moved = moved || w.Regen.IsReseting;
        Input.Feed.SetKey(Key.W, false);
        Assert.Equal(respawned, moved);
        if (respawned)
        {
            // Read again, because the node noted before the hold may no longer be the last one
            // passed when the reset begins.
            node = w.Stats.lastPassedNode!;
            Assert.True(w.RunUntil(() => NearDropPoint(w.Player, node), 0.5f));
        }
    }

    [Fact]
    public void Short_stops_against_an_obstacle_add_up()
    {
        using var w = ArmedRace();
        Input.Feed.SetKey(Key.W, true);   // the player keeps trying to drive on
        var at = new Vector3(60f, 0.3f, 300f);
        Wall(at + new Vector3(0f, 2f, 4.5f));
        // Three stops of 5 frames make 15 frames, or 0.25 s in all, while one alone must not
        // trigger anything. Between them the car spends 10 frames 30 units back at 20 units a
        // second, so the stuck time has to survive a short spell of free driving.
        for (int stop = 0; stop < 3 && !w.Regen.IsReseting; stop++)
        {
            for (int i = 0; i < 5; i++) { RaceEventsWorld.Put(w.Player, at); w.Frames(1); }   // 0.083 s stopped
            for (int i = 0; i < 10; i++) { RaceEventsWorld.Put(w.Player, at + new Vector3(0, 0, -30), new Vector3(0, 0, 20f)); w.Frames(1); }
            if (stop == 0) Assert.False(w.Regen.IsReseting);
        }
        Input.Feed.SetKey(Key.W, false);
        Assert.True(w.Regen.IsReseting);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Driving_the_wrong_way_respawns_the_car_half_a_second_after_it_is_seen(bool opponent)
    {
        using var w = ArmedRace(opponents: 1);
        var car = opponent ? w.Opponents.Single().gameObject : w.Player;
        var stats = car.GetComponent<Statistics>()!;
        var regen = car.GetComponent<PlayerCarRegenerator>() ?? car.AddComponent<PlayerCarRegenerator>();
        // Armed by hand, since a component added to the opponent just now has not been through the
        // opening ten seconds.
        regen.isStartRaycast = true;
        // The car's own driving is switched off so that it can't steer or accelerate against the
        // motion set below.
        car.GetComponent<CarController>()!.canControl = false;
        var start = new Vector3(opponent ? -10f : 10f, 0.3f, 500f);
        car.GetComponent<Rigidbody>()!.rotation = Quat.Euler(0f, 180f, 0f);
        RaceEventsWorld.Put(car, start);
        w.Frames(10);
        // Drive it backwards down the route by hand until the wrong way is seen.
        int frames = 0;
        // The cap of 120 frames, or 2 s, makes the test fail at the assertion below instead of
        // looping forever when the wrong way is not noticed.
        while (!stats.goingWrongway && frames++ < 120)
        {
            RaceEventsWorld.Put(car, car.transform.position with { Y = 0.3f }, new Vector3(0f, 0f, -8f));
            w.Frames(1);
        }
        Assert.True(stats.goingWrongway);
        Assert.True(regen.IsReseting);
        var node = stats.lastPassedNode!;
        w.Seconds(0.4f);
        // Still elsewhere after 0.4 s and there by 0.7 s at the latest, which brackets the
        // half-second delay.
        Assert.False(NearDropPoint(car, node));
        Assert.True(w.RunUntil(() => NearDropPoint(car, node), 0.3f));
        // Turned to the node's heading, level.
        Assert.InRange(Vector3.Dot(car.transform.forward, node.forward), 0.99f, 1.01f);
        Assert.True(car.transform.up.Y > 0.99f);
    }

    [Fact]
    public void No_automatic_respawn_in_the_first_ten_seconds_nor_after_the_finish()
    {
        using var w = new RaceEventsWorld();
        w.Start();
        var at = new Vector3(60f, 0.3f, 300f);
        Wall(at + new Vector3(0f, 2f, 4.5f));
        for (int i = 0; i < 240; i++) { RaceEventsWorld.Put(w.Player, at); w.Frames(1); } // 4 s parked
        Assert.False(w.Regen.IsReseting);
        // Set while the checks are still unarmed. The 7 s that follow bring the total to 11 s, so
        // they arm with the finish already crossed.
        w.Stats.finishLineTriggered = true;
        w.Seconds(7f);                                   // armed now, still parked against the wall
        Assert.True(w.Regen.isStartRaycast);
        Assert.False(w.Regen.IsReseting);
        // The flag is raised directly, so the second cause of a respawn is tried as well as the
        // wall.
        w.Stats.goingWrongway = true;
        w.Frames(1);
        Assert.False(w.Regen.IsReseting);
    }

    [Fact]
    public void A_respawn_over_a_node_on_a_slope_leaves_the_car_level_facing_the_node_and_pushes_it_for_two_seconds()
    {
        using var w = new RaceEventsWorld();
        w.Start();
        var node = new GameObject("SlopeNode");
        node.transform.position = new Vector3(200f, 3f, 200f);
        // Pitch 20, yaw 90 and roll 10: the car may take only the yaw, or it would land tilted.
        node.transform.rotation = Quat.Euler(20f, 90f, 10f);
        w.Stats.lastPassedNode = node.transform;
        w.Regen.StartCoroutine(w.Regen.ResetToPreviousPassedNode(0.1f));
        // 8 frames are about 0.13 s, just past the 0.1 s delay, so the car has been moved but has
        // hardly fallen from Y = 3 + 5 = 8.
        w.Frames(8);
        Assert.True(w.Regen.canAddForce);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, w.Body.constraints);
        var e = w.Player.transform.eulerAngles;
        Assert.InRange(e.Y, 89.5f, 90.5f);
        Assert.True(w.Player.transform.up.Y > 0.999f);
        Assert.True(Vector3.Distance(new Vector3(200f, 8f, 200f), w.Player.transform.position) < 0.5f);
        w.Seconds(0.6f);
        Assert.Equal(RigidbodyConstraints.None, w.Body.constraints);
        // A yaw of 90 degrees faces +X, so the push shows up in that component of the velocity.
        Assert.True(w.Body.velocity.X > 5f, $"pushed along the heading: {w.Body.velocity}");
        // Together with the 8 frames and the 0.6 s this makes about 2.2 s, or 2.1 s since the
        // move, just past the two seconds of pushing.
        w.Seconds(1.5f);
        Assert.False(w.Regen.canAddForce);
        Assert.False(w.Regen.IsReseting);
        Assert.True(PlayerCarRegenerator.BROnce);
    }

    [Fact]
    public void A_forced_reset_after_the_race_is_over_only_freezes_the_car()
    {
        using var w = new RaceEventsWorld();
        w.Start();
        RaceUI.IsRaceCompleted = true;
        w.Regen.MakeForceReset();
        w.Seconds(0.5f);
        Assert.True(w.Body.isKinematic);
        Assert.False(w.Regen.IsReseting);
        Assert.False(w.Regen.canAddForce);

        // The same call with the race still on: it unfreezes the body and clears the crash flag at
        // once, before any frame runs, and the push follows within half a second.
        RaceUI.IsRaceCompleted = false;
        RaceManager.IsCrashed = true;
        w.Regen.MakeForceReset();
        Assert.False(w.Body.isKinematic);
        Assert.False(RaceManager.IsCrashed);
        Assert.True(w.RunUntil(() => w.Regen.canAddForce, 0.5f));
    }

    [Fact]
    public void The_respawn_component_called_on_is_the_race_players_even_when_others_woke_later()
    {
        using var w = new RaceEventsWorld(opponents: 1);
        var op = w.Opponents.Single();
        // This one wakes last, so an instance simply overwritten on waking would now point at the
        // opponent.
        var late = op.gameObject.AddComponent<PlayerCarRegenerator>();
        Assert.True(late.isAIPlayer);
        Assert.False(w.Regen.isAIPlayer);
        Assert.Same(w.Regen, PlayerCarRegenerator.instance);
    }

    [Fact]
    public void The_debug_toggle_switches_the_player_cars_respawn_component()
    {
        using var w = new RaceEventsWorld();
        var panel = new GameObject("STesting", typeof(RectTransform));
        var toggle = panel.AddComponent<Toggle>();
        toggle.isOn = true;
        var label = new GameObject("Label", panel.transform, typeof(RectTransform)).AddComponent<Text>();
        var st = panel.AddComponent<STesting>();
        st.m_Toggle = toggle;
        st.m_Text = label;
        w.Frames(1);
        Assert.Equal("First value ::True", label.text);
        // Setting isOn calls the listener straight away, so the text and the component are checked
        // without running a frame.
        toggle.isOn = false;
        Assert.Equal("New value 111 ::False", label.text);
        Assert.False(w.Regen.enabled);
        toggle.isOn = true;
        Assert.Equal("New value ::True", label.text);
        Assert.True(w.Regen.enabled);
    }
}
