namespace Skyvault.Engine;

/// <summary>Buttons of the first gamepad, by position (South is A on most pads). The host maps its device's buttons onto these.</summary>
public enum PadButton
{
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Select,
}

/// <summary>Which kind of device the player used last (<see cref="Input.lastInputDevice"/>).</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }
