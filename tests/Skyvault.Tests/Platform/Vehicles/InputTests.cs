/*
 * Feeds raw device state (keys, pointer, tilt) into Input.Feed, steps the world, then checks the
 * shared MobileInput record and, in the driving tests, the player car that follows it. Fed state
 * shows up only after frames have run, so each change is followed by a short wait before its
 * assert. Input, MobileInput and VehicleSettings.Shared are static, so each test builds its own
 * DrivingWorld first, which resets them before anything is fed.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Platform.Vehicles;

public class InputTests
{
    /// <summary>
    /// Heading in degrees from the forward vector on the ground plane: 0 along +Z, 90 along +X. It
    /// jumps at ±180, so compare two headings with Mathx.DeltaAngle rather than by subtraction.
    /// </summary>
    static float Yaw(CarController car) => MathF.Atan2(car.transform.forward.X, car.transform.forward.Z) * Mathx.Rad2Deg;

    /// <summary>
    /// Both key sets must give the same results, so a binding dropped from either one fails its own
    /// row.
    /// </summary>
    [Theory]
    [InlineData(Key.W, Key.S, Key.D, Key.LeftShift)]
    [InlineData(Key.UpArrow, Key.DownArrow, Key.RightArrow, Key.N)]
    public void The_keyboard_drives_the_player_car_through_the_mobile_input_record(Key gas, Key brake, Key right, Key nitro)
    {
        using var w = new DrivingWorld();
        var car = w.Spawn("PlayerVehicles/PlayerCar3", Vector3.Zero, input: CarInputSource.Player);
        w.Seconds(0.5f);

        Input.Feed.SetKey(gas, true);
        w.Seconds(2f);
        Assert.Equal(1f, MobileInput.gas);
        Assert.Equal(1f, car.throttleInput);
        Assert.True(car.speed > 30f, $"{car.speed:0} km/h after 2 s of gas");

        // The gas key stays down from here until the brake step, so nitro and steering are tested
        // on a moving car.
        Input.Feed.SetKey(nitro, true);
        w.Seconds(0.1f);
        Assert.True(MobileInput.nitroHeld);
        Assert.Equal(1f, car.boostInput);
        Assert.True(car.flamesOn && car.exhausts[0].flame!.isPlaying);   // on its own the nitro key lights the exhausts
        Input.Feed.SetKey(nitro, false);
        w.Seconds(0.1f);
        Assert.Equal(0f, car.boostInput);
        Assert.False(car.flamesOn);

        // Read just before the key goes down, so only the turn made while steering counts.
        float yaw0 = Yaw(car);
        Input.Feed.SetKey(right, true);
        w.Seconds(0.3f);
        Assert.Equal(1f, MobileInput.steer);       // eased to full lock in a quarter of a second
        w.Seconds(0.7f);
        Assert.True(Mathx.DeltaAngle(yaw0, Yaw(car)) > 10f, "turned right");
        Input.Feed.SetKey(right, false);
        // The release must ease all the way back within the same 0.3 s, since the check is for
        // exactly zero.
        w.Seconds(0.3f);
        Assert.Equal(0f, MobileInput.steer);

        // Brake, and once stopped the same pedal backs the car up.
        Input.Feed.SetKey(gas, false);
        Input.Feed.SetKey(brake, true);
        // RunUntil gives null on a time-out, so NotNull means the speed was reached within 4 s.
        // Speed is signed: it falls through zero and goes negative in reverse, all with the one
        // key held.
        Assert.NotNull(w.RunUntil(() => car.speed < 0.5f, 4f));
        Assert.NotNull(w.RunUntil(() => car.speed < -8f, 4f));
        Assert.True(car.reversing);
        Input.Feed.SetKey(brake, false);
    }

    [Fact]
    public void A_race_screen_handler_writing_the_gas_keeps_it_until_a_device_changes()
    {
        using var w = new DrivingWorld();
        var car = w.Spawn("PlayerVehicles/PlayerCar1", Vector3.Zero, input: CarInputSource.Player);
        w.Seconds(0.2f);
        MobileInput.gas = 1f;            // the gas button's press handler
        w.Seconds(1.5f);
        Assert.True(car.speed > 20f);
        Input.Feed.SetKey(Key.W, true);  // a device changes: the record follows the devices again
        w.Seconds(0.1f);
        // Letting the key go must bring the gas to 0; the 1 written by hand earlier must not come
        // back.
        Input.Feed.SetKey(Key.W, false);
        w.Seconds(0.1f);
        Assert.Equal(0f, MobileInput.gas);
    }

    [Fact]
    public void A_control_button_pressed_through_the_UI_holds_its_kind_until_the_finger_lifts()
    {
        using var w = new DrivingWorld();
        var car = w.Spawn("PlayerVehicles/PlayerCar1", Vector3.Zero, input: CarInputSource.Player);
        var canvas = new GameObject("Controls", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var go = new GameObject("Btn_Gas", canvas.transform, typeof(RectTransform), typeof(Image), typeof(ControlButton));
        var rt = (RectTransform)go.transform;
        // With both anchors on one point, sizeDelta is the button's full size rather than an
        // addition to a stretched parent.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(200, 200);
        var button = go.GetComponent<ControlButton>()!;
        button.kind = ControlButtonKind.Gas;
        int presses = 0, releases = 0;
        button.onPress.AddListener(() => presses++);
        button.onRelease.AddListener(() => releases++);
        w.Frames(2);

        var centre = rt.GetScreenRect().center;
        // The pointer is placed before the button goes down, so the press lands on the control.
        Input.Feed.SetPointer(centre);
        Input.Feed.SetButton(0, true);
        w.Seconds(1f);
        Assert.True(button.pressed);
        Assert.Equal(1f, button.value);
        Assert.True(ControlButton.IsPressed(ControlButtonKind.Gas));
        Assert.Equal(1f, MobileInput.gas);
        Assert.True(car.speed > 10f);

        Input.Feed.SetPointer(centre + new Vector2(400, 0));   // slides off, still held
        w.Frames(2);
        Assert.True(button.pressed);
        // The finger lifts outside the button, and the release must still reach it and clear the
        // gas.
        Input.Feed.SetButton(0, false);
        w.Frames(3);
        Assert.False(button.pressed);
        Assert.Equal(0f, MobileInput.gas);
        // One press and one release in all: a second of holding must not repeat the press, and
        // sliding off must not count as a release.
        Assert.Equal((1, 1), (presses, releases));
    }

    [Theory]
    [InlineData(VehicleSettings.Keyboard, true, 0f)]      // the keyboard kind ignores tilt
    [InlineData(VehicleSettings.Mobile, false, 0f)]       // mobile without tilt steering: buttons only
    [InlineData(VehicleSettings.Mobile, true, 0.6f)]      // tilt × sensitivity 1.5
    [InlineData(VehicleSettings.Gamepad, false, 0.4f)]    // the stick, as fed
    public void Tilt_and_the_gamepad_stick_steer_by_device_kind(int device, bool tilt, float expected)
    {
        // Each row feeds the same 0.4, so only the device kind and the tilt switch decide the
        // result: ignored gives 0, mobile tilt gives 0.4 × 1.5 = 0.6, and the gamepad passes 0.4
        // through unscaled.
        using var w = new DrivingWorld();
        w.Spawn("PlayerVehicles/PlayerCar1", Vector3.Zero, input: CarInputSource.Player);
        VehicleSettings.Shared.controllerType = device;
        MobileInput.tiltSteering = tilt;
        Input.Feed.SetTilt(0.4f);
        w.Seconds(0.2f);
        // Compared to three decimals, as the scaled float product need not be exactly 0.6.
        Assert.Equal(expected, MobileInput.steer, 3);
    }
}
