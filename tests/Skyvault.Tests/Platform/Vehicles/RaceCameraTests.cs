/*
 * Puts a RaceCamera behind a catalogue car in a DrivingWorld and checks where it ends up, which
 * way it looks and how wide its view is after some seconds of driving. Scene builds the shared
 * setup, and each test disposes the world it returns. The car has no input source, so tests write
 * its throttle and brake directly. Tests that need the camera to move must set introFinished
 * first.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Platform.Vehicles;

public class RaceCameraTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The camera starts about 63 units
    /// from the car (20 up, 60 back), well outside the chase distance, so passing that range check
    /// means it really moved in.
    /// </summary>
    static (DrivingWorld w, CarController car, RaceCamera rc, Camera cam) Scene()
    {
        var w = new DrivingWorld();
        var car = w.Spawn("PlayerVehicles/PlayerCar2", Vector3.Zero);
        var go = new GameObject("RaceCamera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0, 20, -60);
        var cam = go.AddComponent<Camera>();
        var rc = go.AddComponent<RaceCamera>();
        rc.target = car;
        return (w, car, rc, cam);
    }

    /// <summary>
    /// Angle between the view direction and the line from the camera to the point; 0 means the
    /// point is dead centre.
    /// </summary>
    static float LookError(Transform cam, Vector3 point) => Vec.Angle(cam.forward, point - cam.position);

    [Fact]
    public void It_does_nothing_until_the_intro_has_finished_then_chases_the_car()
    {
        var (w, car, rc, cam) = Scene();
        using var _ = w;
        Assert.Same(rc, RaceCamera.Instance);
        car.throttleInput = 1f;
        var start = rc.transform.position;
        var rot = rc.transform.rotation;
        float fov = cam.fieldOfView;
        w.Seconds(2f);
        // Exact equality, while the car drives off at full throttle: before the intro ends not
        // even a small drift is allowed.
        Assert.Equal(start, rc.transform.position);
        Assert.Equal(rot, rc.transform.rotation);
        Assert.Equal(fov, cam.fieldOfView);

        rc.introFinished = true;
        w.Seconds(2f);
        var carPos = car.transform.position;
        var toCam = rc.transform.position - carPos;
        Assert.InRange(toCam.Length(), 5f, 12f);
        // The offset runs from car to camera, so a negative dot product with the car's forward
        // puts the camera behind it, here by more than 4 units.
        Assert.True(Vector3.Dot(toCam, car.transform.forward) < -4f, "behind the car");
        Assert.InRange(toCam.Y, 1f, 4f);
        Assert.InRange(LookError(rc.transform, carPos), 0f, 15f);
        Assert.InRange(cam.fieldOfView, rc.minFOV, rc.maxFOV);

        // Faster: farther back and wider.
        float slowDistance = toCam.Length();
        // The throttle is still at 1, so six more seconds give a higher speed to compare with the
        // first reading.
        w.Seconds(6f);
        Assert.True((rc.transform.position - car.transform.position).Length() > slowDistance);
        Assert.True(cam.fieldOfView > 60f);
    }

    [Theory]
    [InlineData(ViewMode.FirstPerson, 0f, 2.5f)]
    [InlineData(ViewMode.Wheel, 0.5f, 3f)]
    [InlineData(ViewMode.Fixed, 5f, 70f)]
    [InlineData(ViewMode.Cinematic, 6f, 9f)]
    [InlineData(ViewMode.TopDown, 30f, 40f)]
    public void Each_view_mode_keeps_the_car_in_sight(ViewMode mode, float near, float far)
    {
        var (w, car, rc, _) = Scene();
        using var __ = w;
        rc.introFinished = true;
        rc.ChangeMode((int)mode);
        car.throttleInput = 0.6f;
        w.Seconds(3f);
        var carPos = car.transform.position;
        Assert.InRange(Vector3.Distance(rc.transform.position, carPos), near, far);
        // These two views sit at or near the car, where the direction to its origin says little,
        // so they are checked against the car's heading instead of by LookError.
        if (mode is ViewMode.FirstPerson or ViewMode.Wheel)
            Assert.InRange(Vec.Angle(rc.transform.forward, car.transform.forward), 0f, 10f);
        else
            Assert.InRange(LookError(rc.transform, carPos), 0f, 25f);
        rc.ChangeMode(9);                       // not a view: ignored
        Assert.Equal(mode, rc.mode);
    }

    [Fact]
    public void Boost_view_backs_off_and_widens_hold_rotation_freezes_the_view_and_after_the_finish_it_circles()
    {
        var (w, car, rc, cam) = Scene();
        using var _ = w;
        rc.introFinished = true;
        car.throttleInput = 1f;
        w.Seconds(3f);
        float distance = rc.followDistance;
        // BoostView is called again before each of the 120 frames, so the boost is kept up for two
        // seconds.
        for (int i = 0; i < 120; i++) { rc.BoostView(); w.Frames(1); }
        Assert.True(rc.followDistance > distance + 0.5f);
        // The boosted target grows with speed towards 1.2 × maxFOV, reached at 250; at 125 it
        // would be halfway between minFOV and that ceiling.
        float wide = Mathx.Lerp(rc.minFOV, 1.2f * rc.maxFOV, MathF.Abs(car.speed) / 250f);
        Assert.InRange(rc.targetFOV, wide - 0.5f, wide + 0.5f);
        w.Seconds(1f);
        Assert.True(cam.fieldOfView < rc.maxFOV * 1.2f);

        rc.holdRotation = true;
        var held = rc.transform.rotation;
        var before = rc.transform.position;
        // The car is still moving, so a camera that follows must change position while its
        // rotation stays exactly as it was.
        w.Seconds(0.5f);
        Assert.Equal(held, rc.transform.rotation);
        Assert.NotEqual(before, rc.transform.position);   // it still follows
        rc.holdRotation = false;

        car.throttleInput = 0f;
        car.brakeInput = 1f;
        w.Seconds(3f);
        rc.raceCompleted = true;
        // One frame lets the finished state take hold before the first offset is read.
        w.Frames(1);
        var a = rc.transform.position - car.transform.position;
        w.Seconds(4f);
        var b = rc.transform.position - car.transform.position;
        // Height is dropped so only the bearing round the car counts: 4 s at 8°/s is about 32°,
        // inside the range. Both offsets are relative to the car, so its own travel does not add
        // to the angle directly.
        Assert.InRange(Vec.Angle(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z)), 20f, 60f);   // 8°/s round the car
    }
}
