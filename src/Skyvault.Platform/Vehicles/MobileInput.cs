using Skyvault.Engine;

namespace Skyvault.Platform.Vehicles;

/// <summary>
/// The one input record the player's car reads every physics step. The devices are sampled into it by
/// <see cref="Sample"/>: keyboard (W/Up gas, S/Down brake and then reverse, A/D/Left/Right steer, Space
/// handbrake unless the UI took it, LeftShift/N nitro), the on-screen <see cref="ControlButton"/>s, tilt (mobile with
/// <see cref="tiltSteering"/>) and a gamepad stick (fed to the engine as tilt).
/// Gas and brake change only when a device changes, so a race-screen handler that writes
/// <see cref="gas"/> or <see cref="brake"/> on a button press keeps its value until the next change.
/// </summary>
public static class MobileInput
{
    public static float gas, brake, steer;
    public static bool nitroHeld, handbrake;

    /// <summary>On the mobile device kind, steer by tilting (instead of the left/right buttons only).</summary>
    public static bool tiltSteering;
    /// <summary>Tilt (Input.acceleration.x) to steering: 1.5 gives full lock at two thirds of the tilt range.</summary>
    public static float tiltSensitivity = 1.5f;
    /// <summary>Keyboard and button steering: how fast the wheel turns in and comes back (input units per second).</summary>
    public static float steerSpeed = 4f, steerReturnSpeed = 7f;

    static float _keySteer, _buttonSteer, _gasLevel, _brakeLevel;
    static float _lastSampled = -1f;
    static int _lastFrame;

    /// <summary>Reads the devices into the record; once per physics step however many cars ask.</summary>
    public static void Sample(float dt)
    {
        if (Time.frameCount < _lastFrame || Time.fixedTime < _lastSampled) Reset(); // the world was reset underneath us
        _lastFrame = Time.frameCount;
        if (Time.fixedTime == _lastSampled) return;
        _lastSampled = Time.fixedTime;

        int device = VehicleSettings.Shared.controllerType;
        if (device == VehicleSettings.Custom) return;

        bool keyGas = Input.GetKey(Key.W) || Input.GetKey(Key.UpArrow);
        bool keyBrake = Input.GetKey(Key.S) || Input.GetKey(Key.DownArrow);
        float keyTurn = (Input.GetKey(Key.D) || Input.GetKey(Key.RightArrow) ? 1f : 0f) - (Input.GetKey(Key.A) || Input.GetKey(Key.LeftArrow) ? 1f : 0f);
        float buttonTurn = (ControlButton.IsPressed(ControlButtonKind.Right) ? 1f : 0f) - (ControlButton.IsPressed(ControlButtonKind.Left) ? 1f : 0f);

        float gasLevel = keyGas || ControlButton.IsPressed(ControlButtonKind.Gas) ? 1f : 0f;
        float brakeLevel = keyBrake || ControlButton.IsPressed(ControlButtonKind.Brake) ? 1f : 0f;
        if (gasLevel != _gasLevel) { gas = gasLevel; _gasLevel = gasLevel; }
        if (brakeLevel != _brakeLevel) { brake = brakeLevel; _brakeLevel = brakeLevel; }

        _keySteer = EaseSteer(_keySteer, keyTurn, dt);
        _buttonSteer = EaseSteer(_buttonSteer, buttonTurn, dt);
        float s = _keySteer + _buttonSteer;
        if (device == VehicleSettings.Gamepad || (device == VehicleSettings.Mobile && tiltSteering))
        {
            // The engine's tilt already carries the keyboard's eased axis: take only the device's part.
            float tilt = Input.acceleration.X - Input.GetAxis("Horizontal");
            s += device == VehicleSettings.Gamepad ? tilt : tilt * tiltSensitivity;
        }
        steer = Mathx.Clamp(s, -1f, 1f);

        nitroHeld = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.N) || ControlButton.IsPressed(ControlButtonKind.Nitro);
        // Space on a panel confirms a button; it is no handbrake until it is let go.
        handbrake = Input.GetKey(Key.Space) && !UISystem.IsKeyConsumed(Key.Space);
    }

    static float EaseSteer(float value, float target, float dt)
    {
        if (target != 0f && value != 0f && MathF.Sign(target) != MathF.Sign(value)) value = 0f; // snap through centre
        return Mathx.MoveTowards(value, target, (target == 0f ? steerReturnSpeed : steerSpeed) * dt);
    }

    /// <summary>Back to rest: nothing held, settings at their defaults.</summary>
    public static void Reset()
    {
        gas = brake = steer = 0f;
        nitroHeld = handbrake = false;
        _keySteer = _buttonSteer = _gasLevel = _brakeLevel = 0f;
        _lastSampled = -1f;
        _lastFrame = 0;
        tiltSteering = false;
        tiltSensitivity = 1.5f;
    }
}
