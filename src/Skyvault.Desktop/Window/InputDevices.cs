using System.Numerics;
using Raylib_cs;
using Skyvault.Engine;

namespace Skyvault.Desktop.Window;

/// <summary>
/// Reads keyboard, mouse and gamepad from Raylib once per frame and feeds the engine's input. Only
/// changes are fed, so a script that presses keys through the same feed is not overridden by idle devices.
/// </summary>
internal sealed class InputDevices
{
    const float StickDeadZone = 0.15f;
    readonly bool[] _keys = new bool[KeyboardMap.Keys.Length];
    readonly bool[] _buttons = new bool[3];
    Vector2 _pointer = new(float.NaN);
    float _tilt;

    // The pad's buttons stand for the keys a driver uses: triggers for the pedals, the bottom face
    // button for nitro, the top one for the camera view, start for pause.
    static readonly (Key Key, Func<bool> Pressed)[] PadKeys =
    {
        (Key.W, () => Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.2f),
        (Key.S, () => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.2f),
        (Key.LeftShift, () => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)),
        (Key.Space, () => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft)),
        (Key.C, () => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp)),
        (Key.P, () => Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight)),
    };

    public void Poll()
    {
        var map = KeyboardMap.Keys;
        bool pad = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < map.Length; i++)
        {
            bool down = Raylib.IsKeyDown(map[i].Raylib);
            if (pad && !down)
                foreach (var (key, pressed) in PadKeys)
                    if (key == map[i].Key && pressed()) { down = true; break; }
            if (down != _keys[i]) { _keys[i] = down; Input.Feed.SetKey(map[i].Key, down); }
        }
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
            if (ch < 0x10000) Input.Feed.AddChar((char)ch);

        var p = Raylib.GetMousePosition();
        if (p != _pointer) { _pointer = p; Input.Feed.SetPointer(p); }
        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            if (down != _buttons[b]) { _buttons[b] = down; Input.Feed.SetButton(b, down); }
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) Input.Feed.AddScroll(wheel);

        float tilt = 0f;
        if (Raylib.IsGamepadAvailable(0))
        {
            tilt = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(tilt) < StickDeadZone) tilt = 0f;
        }
        if (tilt != _tilt) { _tilt = tilt; Input.Feed.SetTilt(tilt); }
    }
}
