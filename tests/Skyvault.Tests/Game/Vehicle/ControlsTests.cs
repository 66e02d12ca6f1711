/*
 * Follows the player's input from the on-screen controls to the car: pedal and nitro buttons,
 * automatic gas, the choice of control scheme and the swipe panel. Tests that need a driving car
 * start from PlayerWorld, and the others use a BareWorld with just the component under test. Much
 * of the input travels through static state such as MobileInput and SlideControls.SideContrls. A
 * press writes that state at once, but the car takes it up only as the world runs, so frames are
 * stepped before its pedals are read.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;
using Skyvault.Tests.Platform.Vehicles;

namespace Skyvault.Tests.Game.Vehicle;

public class ControlsTests
{
    static ControlButton Button(ControlButtonKind kind)
    {
        var b = new GameObject("Btn_" + kind).AddComponent<ControlButton>();
        b.kind = kind;
        return b;
    }

    static (DrivingWorld w, CarController car, PlayCarHandler handler) PlayerWorld()
    {
        // Static booster state outlives a single test, so it is cleared before the new handler and
        // car exist.
        PlayerBooster.ResetStatics();
        var w = new DrivingWorld();
        var handler = new GameObject("PlayCarHandler").AddComponent<PlayCarHandler>();
        var car = w.Spawn("PlayerVehicles/PlayerCar5", Vector3.Zero, 0f, CarInputSource.Player);
        // The button handlers are given no car, so this one is registered as the main car before
        // any button is pressed.
        CarController.MainCar = car;
        CarNitro.Of(car);
        w.Seconds(0.3f);
        return (w, car, handler);
    }

    [Fact]
    public void The_pedal_buttons_write_the_mobile_input_and_the_brake_drops_the_boost_request()
    {
        var (w, car, _) = PlayerWorld();
        using var _w = w;
        var gas = Button(ControlButtonKind.Gas);
        var brake = Button(ControlButtonKind.Brake);
        var nitro = Button(ControlButtonKind.Nitro);
        RaceButtonHandlers.Bind(gas, brake, nitro);
        RaceButtonHandlers.Bind(gas, brake, nitro);   // bound twice: still one call per press
        var data = new PointerEventData();

        gas.OnPointerDown(data);
        Assert.Equal(1f, MobileInput.gas);
        // The press has only written MobileInput so far; the half second lets the controller pick
        // it up and the car pull away.
        w.Seconds(0.5f);
        Assert.Equal(1f, car.throttleInput);
        Assert.True(car.speed > 3f);
        gas.OnPointerUp(data);
        Assert.Equal(0f, MobileInput.gas);

        var n = car.GetComponent<CarNitro>()!;
        // Set by hand so that there is a request to drop. It is checked before any frame runs, so
        // the brake press itself must clear it.
        n.boostRequest = 1f;
        brake.OnPointerDown(data);
        Assert.Equal(1f, MobileInput.brake);
        Assert.Equal(0f, n.boostRequest);
        w.Frames(3);
        Assert.Equal(1f, car.brakeInput);
        brake.OnPointerUp(data);
        Assert.Equal(0f, MobileInput.brake);
        w.Frames(3);
        Assert.Equal(0f, car.brakeInput);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    [InlineData(100f, true)]
    public void The_nitro_button_starts_the_booster_only_with_nitro_left_and_its_release_stops_it(float reserve, bool starts)
    {
        var (w, car, handler) = PlayerWorld();
        using var _w = w;
        var nitroButton = Button(ControlButtonKind.Nitro);
        // Bind has to accept null for the gas and brake buttons and still wire the nitro button.
        RaceButtonHandlers.Bind(null, null, nitroButton);
        // Replaces the starting reserve. The 0.5 case shows that a remainder of half a unit is
        // still enough to start the booster.
        car.GetComponent<CarNitro>()!.nitroReserve = reserve;
        var data = new PointerEventData();

        nitroButton.OnPointerDown(data);
        // No frame runs between press, release and the checks, so both take effect immediately.
        // With an empty reserve the release follows a press that started nothing and must leave
        // everything off.
        Assert.Equal(starts, handler.ManualBooster);
        Assert.Equal(starts, car.flamesOn);
        nitroButton.OnPointerUp(data);
        Assert.False(handler.ManualBooster);
        Assert.False(car.flamesOn);
    }

    [Fact]
    public void Automatic_gas_keeps_the_gas_button_held_even_after_it_is_disabled()
    {
        var (w, car, _) = PlayerWorld();
        using var _w = w;
        var gas = Button(ControlButtonKind.Gas);
        var auto = gas.gameObject.AddComponent<AutoControl>();
        // Switched off while ControlBtn is assigned, so that the enabling step two lines on runs
        // with the button already known. That step alone must press the button, since no frame
        // runs before the check.
        auto.enabled = false;
        auto.ControlBtn = gas;
        auto.enabled = true;
        Assert.True(gas.pressed);
        w.Seconds(0.5f);
        Assert.Equal(1f, car.throttleInput);
        auto.enabled = false;
        w.Seconds(0.2f);
        // Disabling the component does not release the button, so the car stays at full throttle.
        Assert.True(gas.pressed);
        Assert.Equal(1f, car.throttleInput);
    }

    [Fact]
    public void A_race_scene_runs_on_the_mobile_input_whatever_the_settings_held()
    {
        using var world = new BareWorld();
        // Starts from a gamepad and page 3, so both values have to change for the test to pass.
        // They change as soon as the component is added, without a frame.
        VehicleSettings.Shared = new VehicleSettings { controllerType = VehicleSettings.Gamepad, settingsPageIndex = 3 };
        var go = new GameObject("Controls");
        var sw = go.AddComponent<AutoSwitchControls>();
        Assert.Same(sw, AutoSwitchControls.mee);
        Assert.Equal(VehicleSettings.Mobile, VehicleSettings.Shared.controllerType);
        Assert.Equal(1, VehicleSettings.Shared.settingsPageIndex);
        // The settings are static, so a fresh object is put back to keep this test's values out of
        // later ones.
        VehicleSettings.Shared = new VehicleSettings();
    }

    [Theory]
    [InlineData(0, ControlsManager.ControlType.ArrowControls)]
    [InlineData(1, ControlsManager.ControlType.InvisbleControls)]
    [InlineData(2, ControlsManager.ControlType.TiltControls)]
    [InlineData(3, ControlsManager.ControlType.InvisbleControls)]    // ignored: keeps the previous choice
    [InlineData(-1, ControlsManager.ControlType.InvisbleControls)]
    public void Change_Controls_takes_0_to_2_and_ignores_anything_else(int val, ControlsManager.ControlType expected)
    {
        using var world = new BareWorld();
        var cm = new GameObject("ControlsManager").AddComponent<ControlsManager>();
        world.Frames(1);
        Assert.Same(cm, ControlsManager.mee);
        Assert.Equal(ControlsManager.ControlType.ArrowControls, cm.M_controlsType);
        // Moving to 1 first makes an ignored value visible: after 3 or -1 the type must still be
        // InvisbleControls, while 0 must really switch back to ArrowControls.
        cm.Change_Controls(1);
        cm.Change_Controls(val);
        Assert.Equal(expected, cm.M_controlsType);
    }

    // ------------------------------------------------------------------ swipes

    static PointerEventData Drag(float dx, float dy) => new()
    {
        pressPosition = new Vector2(640f, 360f),
        position = new Vector2(640f + dx, 360f + dy),   // screen y grows downwards
    };

    /// <summary>
    /// Both limits are strict: 30 and 70 px stay on the lower side, 31 and 71 px pass. The distance
    /// is not taken per axis, since (60, 60) is about 85 px long and acts although neither part
    /// exceeds 70.
    /// </summary>
    [Theory]
    // drag (screen px, y down), SideContrls after, IsInDrag, direction (−1: none yet)
    [InlineData(0f, 30f, true, false, -1)]                          // exactly 30 px: nothing
    [InlineData(0f, 31f, false, false, (int)SlideControls.DraggedDirection.Down)]
    [InlineData(0f, 70f, false, false, (int)SlideControls.DraggedDirection.Down)]
    [InlineData(0f, 71f, false, true, (int)SlideControls.DraggedDirection.Down)]
    [InlineData(0f, -71f, false, true, (int)SlideControls.DraggedDirection.Up)]
    [InlineData(80f, 10f, false, true, (int)SlideControls.DraggedDirection.Right)]
    [InlineData(-80f, -10f, false, true, (int)SlideControls.DraggedDirection.Left)]
    [InlineData(60f, 60f, false, true, (int)SlideControls.DraggedDirection.Down)]   // a perfect diagonal counts as vertical
    [InlineData(-60f, -60f, false, true, (int)SlideControls.DraggedDirection.Up)]
    public void A_drag_counts_past_30_px_and_acts_past_70_px(float dx, float dy, bool sideAfter, bool inDrag, int direction)
    {
        using var world = new BareWorld();
        var slide = new GameObject("SlidePanel").AddComponent<SlideControls>();
        world.Frames(1);
        Assert.Same(slide, SlideControls.mee);
        slide.OnPointerDown(Drag(0f, 0f));
        // Set after the press, so that a false value afterwards can only come from OnDrag.
        SlideControls.SideContrls = true;
        slide.OnDrag(Drag(dx, dy));
        Assert.Equal(sideAfter, SlideControls.SideContrls);
        Assert.Equal(inDrag, slide.IsInDrag);
        Assert.Equal(direction, slide.Previous_Direction);
        // Below the first limit no direction has been chosen, so Current_Direction is compared
        // only when one is expected.
        if (direction >= 0) Assert.Equal(direction, slide.Current_Direction);
        // With no movement neither axis is longer, and the result falls to the vertical side and
        // downwards.
        Assert.Equal(SlideControls.DraggedDirection.Down, SlideControls.DirectionOf(Vector2.Zero));
    }

    [Fact]
    public void A_long_downward_swipe_holds_the_brake_until_the_finger_lifts_and_an_upward_one_asks_for_boost()
    {
        var (w, car, _) = PlayerWorld();
        using var _w = w;
        var slide = new GameObject("SlidePanel").AddComponent<SlideControls>();
        RaceButtonHandlers.GasPressed();
        w.Seconds(3f);
        float fast = car.speed;
        Assert.True(fast > 40f);

        // The gas is let go before the swipe, so the later loss of speed is not measured against a
        // held throttle.
        RaceButtonHandlers.GasReleased();
        slide.OnPointerDown(Drag(0f, 0f));
        slide.OnDrag(Drag(0f, 50f));
        w.Frames(3);
        Assert.Equal(0f, car.brakeInput);              // 50 px: not yet
        slide.OnDrag(Drag(0f, 120f));
        w.Seconds(1f);
        Assert.Equal(1f, car.brakeInput);
        // A loss of 25 km/h in one second is about 7 m/s².
        Assert.True(car.speed < fast - 25f);           // it really brakes, not only on paper
        Assert.False(slide.IsBoosting);

        slide.OnEndDrag(Drag(0f, 120f));
        w.Frames(3);
        Assert.Equal(0f, car.brakeInput);              // back to the car's own pedals

        slide.OnPointerDown(Drag(0f, 0f));
        // Mostly vertical and 90 px upwards, so it passes the 70 px limit and asks for boost.
        slide.OnDrag(Drag(5f, -90f));
        w.Frames(2);
        Assert.True(slide.IsBoosting);
        // Still the same press: the direction can change during a drag without lifting the finger.
        slide.OnDrag(Drag(90f, -5f));                  // turning sideways drops it
        Assert.False(slide.IsBoosting);
    }

    [Fact]
    public void On_the_arrow_panel_a_press_sets_SideContrls_a_moment_later()
    {
        using var world = new BareWorld();
        var slide = new GameObject("ArrowPanel").AddComponent<SlideControls>();
        slide.ArrowControl = true;
        world.Frames(1);
        SlideControls.SideContrls = true;
        slide.OnPointerDown(Drag(0f, 0f));
        // The press clears the flag at once, and only the delayed step sets it. At 60 frames a
        // second, two frames are about 0.033 s and five about 0.083 s, one on each side of the
        // 0.05 s delay.
        Assert.False(SlideControls.SideContrls);
        world.Frames(2);
        Assert.False(SlideControls.SideContrls);
        world.Frames(3);                                // past 0.05 s
        Assert.True(SlideControls.SideContrls);
        // The flag is static, so it is cleared for whatever test runs next.
        SlideControls.SideContrls = false;
    }
}
