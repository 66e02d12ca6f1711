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
    readonly bool[] _keys = new bool[KeyboardMap.Keys.Length];
    readonly bool[] _buttons = new bool[3];
    readonly bool[] _pad = new bool[PadButtons.Length];
    readonly bool[] _padKeyHeld = new bool[PadKeys.Length], _padKeyWithheld = new bool[PadKeys.Length];
    Vector2 _pointer = new(float.NaN);
    float _tilt;

    // The pad's buttons stand for the keys a driver uses: triggers for the pedals, the bottom face
    // button for nitro, the left one for the handbrake, the top one for the camera view, start for
    // pause, the right one for back. ForUi marks the ones that confirm a button on a panel instead:
    // pressed while a panel waits, they press no key until let go.
    static readonly (Key Key, bool ForUi, Func<bool> Pressed)[] PadKeys =
    {
        (Key.W, false, () => Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.2f),
        (Key.S, false, () => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.2f),
        (Key.LeftShift, true, () => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)),
        (Key.Space, true, () => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft)),
        (Key.C, false, () => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp)),
        (Key.P, false, () => Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight)),
        (Key.Escape, false, () => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight)),
    };

    // The buttons themselves, for the menus (d-pad moves, A confirms).
    static readonly (PadButton Engine, GamepadButton Raylib)[] PadButtons =
    {
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
    };

    public void Poll()
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < PadButtons.Length; i++)
        {
            bool down = pad && Raylib.IsGamepadButtonDown(0, PadButtons[i].Raylib);
            if (down != _pad[i]) { _pad[i] = down; Input.Feed.SetPadButton(PadButtons[i].Engine, down); }
        }
        for (int j = 0; j < PadKeys.Length; j++)
        {
            bool held = pad && PadKeys[j].Pressed();
            if (held && !_padKeyHeld[j]) _padKeyWithheld[j] = PadKeys[j].ForUi && UISystem.NavigationActive;
            if (!held) _padKeyWithheld[j] = false;
            _padKeyHeld[j] = held;
        }

        var map = KeyboardMap.Keys;
        // Alt+Enter is the window's full-screen switch: the game does not see that Enter.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int i = 0; i < map.Length; i++)
        {
            bool board = Raylib.IsKeyDown(map[i].Raylib), fromPad = false;
            if (alt && map[i].Key is Key.Enter or Key.KeypadEnter) board = false;
            if (!board)
                for (int j = 0; j < PadKeys.Length; j++)
                    if (PadKeys[j].Key == map[i].Key && _padKeyHeld[j] && !_padKeyWithheld[j]) { fromPad = true; break; }
            bool down = board || fromPad;
            if (down != _keys[i])
            {
                _keys[i] = down;
                Input.Feed.SetKey(map[i].Key, down, board ? InputDevice.Keyboard : InputDevice.Gamepad);
            }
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
        if (pad)
        {
            tilt = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(tilt) < Input.PadDeadZone) tilt = 0f;
        }
        if (tilt != _tilt) { _tilt = tilt; Input.Feed.SetTilt(tilt); }
    }
}
