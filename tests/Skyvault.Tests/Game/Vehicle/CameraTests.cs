/*
 * Checks camera components by putting each on a camera, running frames and comparing position,
 * direction or field of view with values worked out by hand. The worlds differ by need: BareWorld
 * for a camera alone or with a plain car, RaceKitScene for one that depends on the race,
 * DrivingWorld for one that needs a car at speed, and GameHost for the whole CameraLab scene.
 * CameraAt sets the position before the component under test is added, so that component starts
 * from a known place.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;
using Skyvault.Tests.Game.Race;
using Skyvault.Tests.Platform.Vehicles;

namespace Skyvault.Tests.Game.Vehicle;

public class CameraTests
{
    static GameObject CameraAt(string name, Vector3 position)
    {
        var go = new GameObject(name) { tag = Camera.MainCameraTag };
        go.transform.position = position;
        go.AddComponent<Camera>();
        return go;
    }

    [Theory]
    [InlineData(typeof(PlayerCameraNew))]
    [InlineData(typeof(MouseOrbitImproved))]
    public void Without_anything_to_follow_a_follow_camera_stays_where_it_is(Type component)
    {
        using var world = new BareWorld();
        Input.Reset();
        var go = CameraAt("Cam", new Vector3(3f, 7f, -9f));
        go.transform.rotation = Quat.Euler(10f, 30f, 0f);
        go.AddComponent(component);
        // Read back after the component is added, so the comparison covers only what the frames
        // do.
        var rot = go.transform.rotation;
        world.Frames(120);
        // Exact equality after 120 frames, so even a slow drift fails.
        Assert.Equal(new Vector3(3f, 7f, -9f), go.transform.position);
        Assert.Equal(rot, go.transform.rotation);
        if (go.GetComponent<PlayerCameraNew>() is { } chase) Assert.Null(chase.target);
    }

    /// <summary>
    /// The car stands at the origin, so x and z are the camera's offset from it. Looking left puts
    /// the camera on the car's right, at +5, and the right switch wins when both are on.
    /// </summary>
    [Theory]
    // look switches → where the camera ends up from an opponent heading +Z (5 m chase distance)
    [InlineData(false, false, false, 0f, -5f)]
    [InlineData(true, false, false, 5f, 0f)]
    [InlineData(false, true, false, -5f, 0f)]
    [InlineData(true, true, false, -5f, 0f)]
    [InlineData(false, false, true, 0f, 5f)]
    public void The_chase_camera_takes_the_first_opponent_and_the_look_switches_turn_it(bool left, bool right, bool back, float x, float z)
    {
        using var world = new BareWorld();
        var opponent = RaceKitScene.PlainCar("Opponent1", "Opponent");
        var car = EngineObject.Instantiate(opponent, Vector3.Zero, Quaternion.Identity);
        var go = CameraAt("ChaseCam", new Vector3(0f, 1.5f, -5f));
        var pc = go.AddComponent<PlayerCameraNew>();
        pc.currentRotationAngle = 0f;
        pc.lookLeft = left; pc.lookRight = right; pc.IsReversFrontView = back;
        // A long run, so that the swing round the car has settled to within 0.1 m.
        world.Frames(600);
        Assert.Same(car.transform, pc.target);
        Assert.Equal(-1f, go.GetComponent<Camera>()!.depth);
        var p = go.transform.position;
        Assert.Equal(x, p.X, 0.1f);
        Assert.Equal(z, p.Z, 0.1f);
        Assert.Equal(1.5f, p.Y, 0.05f);
        // The aim is half a metre above the car's origin. A dot product of 0.999 allows about 2.6
        // degrees.
        var look = Vector3.Normalize(new Vector3(0f, 0.5f, 0f) - p);
        Assert.True(Vector3.Dot(go.transform.forward, look) > 0.999f, "looks at the opponent");
    }

    [Fact]
    public void The_map_camera_follows_the_player_from_above_until_the_race_is_completed()
    {
        using var scene = new RaceKitScene();
        var go = CameraAt("MapCam", new Vector3(0f, 60f, 0f));
        var follow = go.AddComponent<FollowPlayerCam>();
        Assert.Same(follow, FollowPlayerCam.instance);
        scene.BuildGrid();
        // Building the grid does not start the following; the camera picks the player up within
        // the next second.
        Assert.False(follow.followPlayer);
        scene.Seconds(1f);
        Assert.True(follow.followPlayer);
        var player = scene.Rm.player!.transform;
        Assert.Same(player, follow.player);

        player.position = new Vector3(12f, 0f, 34f);
        // A yaw of 90 degrees turns the heading to +X, which must then be the top of the map. Only
        // x and z come from the player; the height of 60 is the camera's own.
        player.rotation = Quat.Euler(0f, 90f, 0f);
        scene.Frames(2);
        Assert.Equal(new Vector3(12f, 60f, 34f), go.transform.position);
        Assert.True(Vector3.Dot(go.transform.forward, Vec.Down) > 0.999f, "straight down");
        Assert.True(Vector3.Dot(go.transform.up, Vec.Right) > 0.999f, "the player's heading is up");

        scene.Rm.raceCompleted = true;
        // A camera that still followed would move to (80, 60, 80).
        player.position = new Vector3(80f, 0f, 80f);
        scene.Frames(5);
        Assert.Equal(new Vector3(12f, 60f, 34f), go.transform.position);
    }

    [Fact]
    public void A_pinch_zooms_and_keeps_going_briefly_with_each_step_a_tenth_smaller()
    {
        using var world = new BareWorld();
        Input.Reset();
        var go = CameraAt("TouchCam", new Vector3(0f, 5f, -10f));
        var zoom = go.AddComponent<CameraMovementHandler>();
        var cam = go.GetComponent<Camera>()!;
        // The centre lies inside the touch area; the last part of the test moves the pointer out
        // of it.
        Input.Feed.SetPointer(new Vector2(Screen.width / 2f, Screen.height / 2f));
        world.Frames(2);
        Assert.Same(zoom, CameraMovementHandler.instance);
        Assert.Equal(60f, zoom.fieldOfView);

        Input.Feed.AddScroll(1f);   // fingers spread: the view narrows
        world.Frames(1);
        var fovs = new List<float> { cam.fieldOfView };
        for (int i = 0; i < 6; i++) { world.Frames(1); fovs.Add(cam.fieldOfView); }
        float first = 60f - fovs[0];
        Assert.True(first > 0.5f, "the pinch zoomed in");
        for (int i = 1; i < fovs.Count; i++)
        {
            // If the first frame narrows the view by 1 degree, the next two narrow it by 0.9 and
            // 0.81.
            float step = fovs[i - 1] - fovs[i];
            Assert.Equal(first * MathF.Pow(0.9f, i), step, 0.001f);
        }

        // However hard the pinch, the view stays within its limits.
        Input.Feed.AddScroll(-500f);
        // The limit is reached within one frame, and the opposite scroll below must reach the
        // other limit just as fast, whatever movement is left from this one.
        world.Frames(1);
        Assert.Equal(zoom.zoomMaximum, cam.fieldOfView);
        Input.Feed.AddScroll(500f);
        world.Frames(1);
        Assert.Equal(zoom.zoomMinimum, cam.fieldOfView);

        // Outside the touch area the wheel does nothing.
        world.Frames(200);
        // Taken after 200 frames because the glide has to die out first, or what is left of it
        // would look like a reaction to the scroll.
        float rest = cam.fieldOfView;
        Input.Feed.SetPointer(new Vector2(Screen.width / 2f, 5f));
        Input.Feed.AddScroll(-3f);
        world.Frames(2);
        Assert.Equal(rest, cam.fieldOfView, 0.01f);
    }

    [Fact]
    public void The_race_cameras_boost_view_eases_back_and_widens_and_impossible_fields_of_view_are_clamped()
    {
        using var w = new DrivingWorld();
        var car = w.Spawn("PlayerVehicles/PlayerCar2", Vector3.Zero);
        var go = CameraAt("RaceCamera", new Vector3(0f, 3f, -8f));
        var rc = go.AddComponent<RaceCamera>();
        var cam = go.GetComponent<Camera>()!;
        rc.target = car;
        rc.introFinished = true;
        // Full throttle for three seconds, since the widening depends on speed.
        car.throttleInput = 1f;
        w.Seconds(3f);

        float d0 = rc.followDistance;
        rc.BoostView();
        // One call closes the gap to boostDistance at half its size per second: with a gap of 2
        // and a frame of 1/60 s the distance grows by about 0.017.
        Assert.Equal(d0 + (rc.boostDistance - d0) * 0.5f * Time.deltaTime, rc.followDistance, 1e-4f);
        float speed = MathF.Abs(car.speed);
        Assert.True(speed > 20f);
        // The blend runs from minFOV to 1.2 times maxFOV and is complete at a speed of 250, so at
        // 50 it is a fifth of the way.
        Assert.Equal(Mathx.Lerp(rc.minFOV, 1.2f * rc.maxFOV, speed / 250f), rc.targetFOV, 1e-3f);

        // No frame passes between setting and reading, so the clamping belongs to the properties
        // themselves. NaN needs its own handling, because ordering comparisons with it are false.
        rc.maxFOV = 1000f;
        Assert.Equal(RaceCamera.HighestFOV, rc.maxFOV);
        rc.minFOV = -20f;
        Assert.Equal(RaceCamera.LowestFOV, rc.minFOV);
        rc.maxFOV = float.NaN;
        Assert.Equal(RaceCamera.HighestFOV, rc.maxFOV);
        rc.targetFOV = float.PositiveInfinity;
        Assert.True(float.IsFinite(rc.targetFOV));
        // Arithmetic with NaN gives NaN, so easing from this value would never recover. The view
        // has to be back in range after one frame.
        cam.fieldOfView = float.NaN;
        for (int i = 0; i < 120; i++)
        {
            // With maxFOV at the highest limit, the far end of the boost blend is 1.2 times that,
            // so the target must be clamped as well as the view.
            rc.BoostView();
            w.Frames(1);
            Assert.InRange(cam.fieldOfView, RaceCamera.LowestFOV, RaceCamera.HighestFOV);
        }
        Assert.InRange(rc.targetFOV, RaceCamera.LowestFOV, RaceCamera.HighestFOV);
    }

    [Fact]
    public void The_camera_lab_has_every_camera_component_working_on_its_own_camera()
    {
        using var host = new GameHost("CameraLab");
        // Time for the chase and map cameras to find what they follow and for the intro to finish.
        host.Seconds(3f);
        host.AssertNoErrors();
        var chase = host.Get<PlayerCameraNew>();
        Assert.NotNull(chase.target);
        Assert.Equal("Opponent", chase.target!.gameObject.tag);
        Assert.True(host.Get<FollowPlayerCam>().followPlayer);
        Assert.True(host.Get<RaceCamera>().introFinished);
        foreach (var c in new Behaviour[] { chase, host.Get<FollowPlayerCam>(), host.Get<MycamShake>(), host.Get<CameraMovementHandler>(), host.Get<MouseOrbitImproved>(), host.Get<CameraControllesAssaults>(), host.Get<RaceCamera>() })
            Assert.NotNull(c.GetComponent<Camera>());
        var orbit = host.Get<MouseOrbitImproved>();
        // A range and not a fixed pose: the check is only that the camera keeps its distance from
        // the target.
        Assert.InRange(Vector3.Distance(orbit.transform.position, orbit.target!.position), 5f, 12f);
    }
}
