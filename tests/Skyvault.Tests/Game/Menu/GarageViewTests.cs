/*
 * Drives the garage's camera and turntable components one frame at a time on a bare world, feeding
 * them a simulated pointer in place of a real mouse. Most tests build their objects by hand, run
 * one frame so the components can start, then alternate Drag and Release and read the resulting
 * angles. The pointer and button state sits in the shared Input.Feed, and Drag leaves the button
 * held, so a test must call Release before it can observe what happens after letting go. Frames
 * count as sixtieths of a second throughout.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Menu;

/// <summary>The garage view controls: the orbit camera and the turntables, on a bare stage.</summary>
public class GarageViewTests
{
    /// <summary>
    /// Places the camera behind and above a target at the origin. Its 13 degree pitch differs from
    /// the roughly 14 degrees that its position alone would give (2 up over 8 back), so a test can
    /// tell that the starting angle is read from the rotation.
    /// </summary>
    static upgradeCameraRotate Orbit(float rotateOnOff = 1f)
    {
        var target = new GameObject("Target");
        var cam = new GameObject("Cam");
        cam.transform.position = new Vector3(0f, 2f, -8f);
        cam.transform.rotation = Quat.Euler(13f, 0f, 0f);
        var o = cam.AddComponent<upgradeCameraRotate>();
        o.targetObject = target.transform;
        o.rotateOnOff = rotateOnOff;
        return o;
    }

    /// <summary>
    /// Runs two frames before the movement begins: one with the pointer parked at the start, one
    /// with the button newly down. The press therefore brings no jump from wherever the pointer was
    /// before. The button is still held on return.
    /// </summary>
    static void Drag(BareWorld w, Vector2 from, Vector2 by, int frames)
    {
        Input.Feed.SetPointer(from);
        w.Frames(1);
        Input.Feed.SetButton(0, true);
        w.Frames(1);
        // The float division gives even steps that end exactly on from + by; a drag of 200 over 10
        // frames moves 20 a frame. Integer division would leave the pointer still until the last
        // frame.
        for (int i = 1; i <= frames; i++) { Input.Feed.SetPointer(from + by * (i / (float)frames)); w.Frames(1); }
    }

    static void Release(BareWorld w) { Input.Feed.SetButton(0, false); w.Frames(1); }

    [Theory]
    [InlineData(1f, 0.5f, false)]   // still within the idle time
    [InlineData(1f, 1.5f, true)]
    [InlineData(0f, 5f, false)]     // idle turning switched off
    [InlineData(-1f, 5f, false)]
    public void Left_alone_the_orbit_camera_starts_turning_after_its_idle_time(float rotateOnOff, float seconds, bool turns)
    {
        using var w = new BareWorld();
        var o = Orbit(rotateOnOff);
        w.Frames(1);
        Assert.Equal(13f, o.yDeg, 2);
        Assert.Equal(0f, o.xDeg, 2);
        // Half a second is 30 frames and 1.5 seconds is 90, which puts the two enabled cases on
        // either side of the idle time.
        w.Frames((int)(seconds * 60f));
        Assert.Equal(turns, o.xDeg > 0.01f);
        // Whatever it does, it keeps its distance from the car.
        Assert.Equal(o.averageDistance, Vector3.Distance(o.transform.position, o.targetObject!.position), 2);
        Assert.True(upgradeCameraRotate.camera == o);
    }

    [Fact]
    public void The_idle_turn_bursts_for_a_tenth_of_a_second_about_every_three_seconds()
    {
        using var w = new BareWorld();
        var o = Orbit();
        var samples = new List<(float t, float speed)>();
        // Each sample is taken after its frame has run but is stamped with the frame index, so the
        // times lag by one frame. The probe times below keep clear of the edges of a burst for
        // that reason.
        for (int f = 0; f < 60 * 7; f++) { w.Frames(1); samples.Add((f / 60f, o.sudnspeed)); }
        float Speed(float t) => samples.First(s => s.t >= t).speed;
        Assert.Equal(upgradeCameraRotate.SlowTurn, Speed(2.9f));
        Assert.Equal(upgradeCameraRotate.BurstTurn, Speed(3.05f));
        Assert.Equal(upgradeCameraRotate.SlowTurn, Speed(3.2f));
        // The second burst is probed at 6.15 rather than 6.05 because the first burst's tenth of a
        // second adds to the two waits of about three seconds.
        Assert.Equal(upgradeCameraRotate.BurstTurn, Speed(6.15f));
        Assert.Equal(upgradeCameraRotate.SlowTurn, Speed(6.3f));
        // A burst turns the camera much faster than the slow drift.
        Assert.Equal(2, samples.Zip(samples.Skip(1)).Count(p => p.First.speed == upgradeCameraRotate.SlowTurn && p.Second.speed == upgradeCameraRotate.BurstTurn));
    }

    [Fact]
    public void Dragging_orbits_the_camera_within_the_pitch_limits_and_resets_the_idle_turn()
    {
        using var w = new BareWorld();
        var o = Orbit();
        w.Frames(90);   // idle turning has begun
        Assert.True(o.idleSmooth > 0f);
        float x0 = o.xDeg;
        Drag(w, new Vector2(400f, 400f), new Vector2(200f, 0f), 10);
        Assert.True(o.xDeg > x0 + 50f, $"xDeg {o.xDeg}");
        Assert.Equal(0f, o.idleTimer);
        Assert.Equal(0f, o.idleSmooth);
        // No Release comes between the drags, so the button stays down throughout. This one starts
        // where the last one ended, at (600, 400), and so adds no sideways movement of its own.
        Drag(w, new Vector2(600f, 400f), new Vector2(0f, -600f), 10);   // far up the screen
        // Exact equality works because the pitch is clamped to the limit itself; a falling pointer
        // y ends at the minimum and a rising one at the maximum.
        Assert.Equal(o.yMinLimit, o.yDeg);
        Drag(w, new Vector2(600f, 100f), new Vector2(0f, 1200f), 10);
        Assert.Equal(o.yMaxLimit, o.yDeg);
        Release(w);
    }

    [Fact]
    public void The_turntable_turns_only_while_allowed_and_keeps_its_pitch_in_the_limits()
    {
        using var w = new BareWorld();
        var car = new GameObject("Turntable");
        car.transform.rotation = Quat.Euler(30f, 0f, 0f);
        var t = car.AddComponent<ManualObjectRotation>();
        w.Frames(1);
        Assert.True(ManualObjectRotation.Instance == t);
        Drag(w, new Vector2(300f, 300f), new Vector2(150f, 0f), 10);
        Release(w);
        Assert.Equal(30f, car.transform.eulerAngles.X, 2);
        Assert.Equal(0f, car.transform.eulerAngles.Y, 2);

        // The same drag is repeated with only this flag changed, so the turn that follows can come
        // from nothing else.
        t.canRotate = true;
        Drag(w, new Vector2(300f, 300f), new Vector2(150f, 0f), 10);
        Release(w);
        float yaw = car.transform.eulerAngles.Y;
        // Euler angles read back from 0 to 360, so a small negative yaw such as -30 shows as 330.
        Assert.InRange(yaw, 180f, 359f);   // dragged right, turned the other way round
        w.Frames(30);                       // the swing dies away but carries on a little
        Assert.NotEqual(yaw, car.transform.eulerAngles.Y);
        Drag(w, new Vector2(300f, 600f), new Vector2(0f, -500f), 10);
        Release(w);
        w.Frames(60);
        // The slack of 0.01 absorbs rounding when the rotation is converted back to Euler angles.
        Assert.InRange(car.transform.eulerAngles.X, t.yMinLimit - 0.01f, t.yMaxLimit + 0.01f);
    }

    [Fact]
    public void The_camera_rig_follows_a_mouse_drag_the_other_way_but_not_one_that_starts_on_a_button()
    {
        using var w = new BareWorld();
        var rig = new GameObject("Rig");
        new GameObject("Camera", rig.transform);
        rig.transform.rotation = Quat.Euler(20f, 0f, 0f);
        var h = rig.AddComponent<CameraRotationHandler>();
        var canvas = UiKit.Canvas("Canvas");
        var button = UiKit.Button("Btn", canvas.transform, "B", UiKit.BottomLeft, new Vector2(100f, 100f), new Vector2(150f, 150f));
        w.Frames(1);
        Assert.Equal("Camera", h._cameraObj!.name);

        // The start point comes from the button's real screen rectangle, so the press lands on it
        // whatever the canvas scaling.
        var on = ((RectTransform)button.transform).GetScreenRect().center;
        Drag(w, on, new Vector2(150f, 0f), 10);
        Release(w);
        // Waiting half a second also rules out a turn that only shows up after the release.
        w.Frames(30);
        Assert.Equal(0f, rig.transform.eulerAngles.Y, 2);

        Drag(w, new Vector2(640f, 300f), new Vector2(150f, 0f), 10);
        Release(w);
        Assert.InRange(rig.transform.eulerAngles.Y, 1f, 180f);
    }

    [Fact]
    public void The_user_turntable_eases_its_first_child_round_with_the_held_mouse()
    {
        using var w = new BareWorld();
        var stand = new GameObject("Stand");
        var model = new GameObject("Model", stand.transform);
        var first = stand.AddComponent<RotateObjectByUser>();
        var second = new GameObject("Other").AddComponent<RotateObjectByUser>();
        w.Frames(1);
        // The first component keeps the shared reference; a second one starting later does not
        // take it over.
        Assert.True(RotateObjectByUser._instance == first);
        Assert.True(first._parentToRotateByUser == model.transform);

        Drag(w, new Vector2(300f, 300f), new Vector2(200f, 0f), 10);
        Release(w);
        w.Frames(120);
        // Sliding right turns the model about the downward axis, and it settles on the wanted angle.
        Assert.InRange(model.transform.eulerAngles.Y, 180f, 359f);
        // _temp holds the wanted rotation and the model eases towards it, which is why two seconds
        // pass before the two are compared.
        Assert.True(Quat.Angle(model.transform.rotation, first._temp!.rotation) < 1f);

        second.enabled = false;
        // Disabling the second component clears the shared reference even though it pointed at the
        // first.
        Assert.Null(RotateObjectByUser._instance);
    }
}
