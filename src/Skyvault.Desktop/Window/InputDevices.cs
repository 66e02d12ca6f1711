using System.Numerics;
using Raylib_cs;
using Skyvault.Engine;

namespace Skyvault.Desktop.Window;

/// <summary>
/// Reads keyboard, mouse and gamepad once per frame and feeds the engine's input. Only changes are fed,
/// so a script that presses keys through the same feed is not overridden by idle devices.
/// A tap between two frames is not lost: keys come from the graphics library's queue of presses beside
/// their state (a key in the queue that is up again was pressed and let go), mouse buttons from an X
/// listener that hears every press and release (the library keeps only the state at its poll). Without
/// that listener (no X server) the buttons are read once a frame, as the library has them.
/// </summary>
internal sealed class InputDevices : IDisposable
{
    readonly bool[] _keys = new bool[KeyboardMap.Keys.Length];
    readonly bool[] _board = new bool[KeyboardMap.Keys.Length];
    readonly bool[] _buttons = new bool[3];
    readonly List<KeyboardKey> _pressedNow = new();
    readonly Dictionary<KeyboardKey, int> _index = new();
    X11ButtonListener? _listener;
    double _pollMark = double.NegativeInfinity;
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

    public InputDevices(bool listen = true)
    {
        for (int i = 0; i < KeyboardMap.Keys.Length; i++) _index[KeyboardMap.Keys[i].Raylib] = i;
        if (!listen) return;
        _listener = X11ButtonListener.TryStart(out string reason);
        if (_listener is null) Log.Info($"Mouse buttons are read once a frame ({reason})");
    }

    /// <summary>True when the key went down since the last frame, however briefly (read after <see cref="Poll"/>).</summary>
    public bool WasPressed(KeyboardKey key) => _pressedNow.Contains(key) || Raylib.IsKeyPressed(key);

    public void Dispose() { _listener?.Dispose(); _listener = null; }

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

        PollKeys();
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
            if (ch < 0x10000) Input.Feed.AddChar((char)ch);

        var p = Raylib.GetMousePosition();
        if (p != _pointer) { _pointer = p; Input.Feed.SetPointer(p); }
        PollButtons();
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

    // The keyboard's state and its queue of presses since the last poll, in order. A key in the queue
    // that is up now was tapped; one that was held before was let go first; one queued twice was tapped
    // twice. Each change is fed on its own, so the engine shows every press and release once.
    void PollKeys()
    {
        var map = KeyboardMap.Keys;
        // Alt+Enter is the window's full-screen switch: the game does not see that Enter.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        _pressedNow.Clear();
        int k;
        while ((k = Raylib.GetKeyPressed()) != 0) _pressedNow.Add((KeyboardKey)k);

        Span<int> left = stackalloc int[map.Length];   // queued presses of each key not yet fed
        foreach (var key in _pressedNow)
            if (_index.TryGetValue(key, out int i)) left[i]++;
        foreach (var key in _pressedNow)
        {
            if (!_index.TryGetValue(key, out int i)) continue;
            if (alt && map[i].Key is Key.Enter or Key.KeypadEnter) continue;
            left[i]--;
            if (_board[i]) SetBoard(i, false);
            SetBoard(i, true);
            if (left[i] > 0 || !Raylib.IsKeyDown(key)) SetBoard(i, false);
        }
        for (int i = 0; i < map.Length; i++)
        {
            bool down = Raylib.IsKeyDown(map[i].Raylib);
            if (alt && map[i].Key is Key.Enter or Key.KeypadEnter) down = false;
            if (down != _board[i]) SetBoard(i, down);
            if (!_board[i]) SetKey(i, PadHolds(map[i].Key), InputDevice.Gamepad);
        }
    }

    // The keyboard's change of a key the pad may be holding too: the engine sees the two as one key.
    void SetBoard(int i, bool down)
    {
        _board[i] = down;
        if (down) SetKey(i, true, InputDevice.Keyboard);
        else SetKey(i, PadHolds(KeyboardMap.Keys[i].Key), InputDevice.Gamepad);
    }

    bool PadHolds(Key key)
    {
        for (int j = 0; j < PadKeys.Length; j++)
            if (PadKeys[j].Key == key && _padKeyHeld[j] && !_padKeyWithheld[j]) return true;
        return false;
    }

    void SetKey(int i, bool down, InputDevice from)
    {
        if (down == _keys[i]) return;
        _keys[i] = down;
        Input.Feed.SetKey(KeyboardMap.Keys[i].Key, down, from);
    }

    /// <summary>
    /// Call just before the graphics library polls the window's events (at the end of the frame): the
    /// listener's events heard before this are the ones that poll takes in too.
    /// </summary>
    public void BeforeEventPoll() { if (_listener is { } l) _pollMark = l.Now; }

    // The listener's events are the buttons' changes, in order, but only those heard before the library's
    // last poll: the pointer's moves come through the library, so a press is taken once the pointer's
    // position at it is known. A press counts when the pointer is on the window (or the library saw that
    // press), a release whenever its press counted (a drag may end outside). A change the listener did not
    // hear (an X server without raw events) is taken from the library's state, read once a frame.
    void PollButtons()
    {
        Span<bool> heard = stackalloc bool[3];
        if (_listener is { } l)
        {
            bool onWindow = Raylib.IsCursorOnScreen();
            while (l.TryPeek(out var e) && e.At < _pollMark)
            {
                l.TryTake(out _);
                if (e.Down && !onWindow && !Raylib.IsMouseButtonPressed((MouseButton)e.Button)) continue;
                if (e.Down == _buttons[e.Button]) continue;
                // Only a change fed here stands in for the library's state this frame; an event passed
                // over leaves that state to speak for itself.
                heard[e.Button] = true;
                _buttons[e.Button] = e.Down;
                Input.Feed.SetButton(e.Button, e.Down);
            }
        }
        for (int b = 0; b < 3; b++)
        {
            if (heard[b]) continue;
            var mb = (MouseButton)b;
            if (!Raylib.IsMouseButtonPressed(mb) && !Raylib.IsMouseButtonReleased(mb)) continue;
            bool down = Raylib.IsMouseButtonDown(mb);
            if (down != _buttons[b]) { _buttons[b] = down; Input.Feed.SetButton(b, down); }
        }
    }
}
