using System.Numerics;
using System.Text;

namespace Skyvault.Engine;

/// <summary>
/// What the player does this frame: keys, the pointer (the mouse standing for a finger), the wheel
/// (standing for a pinch), a tilt value and the typed characters. The host writes raw device state
/// through <see cref="Feed"/> at any time; once per frame, before anything of the frame reads it,
/// the engine latches that into this frame's view with its edges (went down / went up).
/// Reads between two frames see the last frame's view.
/// Screen positions are pixels with the origin at the TOP-left corner and y growing DOWN.
/// </summary>
public static class Input
{
    const int ButtonCount = 3;
    /// <summary>A stick (fed as tilt) below this is at rest: it neither steers nor counts as gamepad use.</summary>
    public const float PadDeadZone = 0.15f;
    static readonly int PadCount = Enum.GetValues<PadButton>().Max(b => (int)b) + 1;
    const float AxisSensitivity = 3f, AxisGravity = 3f;   // units per second toward the target / back to rest
    static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    struct Edges { public bool Held, Down, Up; }

    /// <summary>
    /// Presses and releases of one key or button waiting to be shown, at most this many: a longer
    /// burst (a stalled frame under a mashed key) drops its oldest press and release, so the view never lags far behind.
    /// </summary>
    public const int MaxPendingEdges = 8;

    // What the host fed: the device's state now, and how many of its changes the view has still to show.
    // Changes of one key alternate (press, release, press …), so a count is the whole queue: the next
    // one shown is always the opposite of the view's held state.
    static readonly bool[] _keyFed = new bool[KeyCount], _btnFed = new bool[ButtonCount];
    static readonly int[] _keyPending = new int[KeyCount], _btnPending = new int[ButtonCount];
    static Vector2 _pointerFed;
    static float _scrollFed;
    static readonly StringBuilder _charsFed = new();
    static float _tiltFed;
    static readonly bool[] _padFed = new bool[PadCount];
    static readonly int[] _padPending = new int[PadCount];
    static InputDevice _deviceFed = InputDevice.Pointer;

    // This frame's view.
    static readonly Edges[] _keys = new Edges[KeyCount];
    static readonly Edges[] _buttons = new Edges[ButtonCount];
    static Vector2 _pointer, _pointerDelta;
    static bool _pointerSeen;
    static float _scroll;
    static string _chars = "";
    static float _horizontal, _vertical;
    static readonly Edges[] _pads = new Edges[PadCount];
    static InputDevice _device = InputDevice.Pointer;
    static int _frame;

    // ---------- keys ----------

    /// <summary>True while the key is held (a tap shorter than a frame counts as held for the frame of its Down).</summary>
    public static bool GetKey(Key key) { Latch(); return Of(key).Held; }
    /// <summary>True during the one frame in which the key went down.</summary>
    public static bool GetKeyDown(Key key) { Latch(); return Of(key).Down; }
    /// <summary>True during the one frame in which the key went up.</summary>
    public static bool GetKeyUp(Key key) { Latch(); return Of(key).Up; }

    static Edges Of(Key key) => key > Key.None && (int)key < KeyCount ? _keys[(int)key] : default;

    /// <summary>Any key or mouse button held.</summary>
    public static bool anyKey { get { Latch(); return _keys.Any(k => k.Held) || _buttons.Any(b => b.Held); } }
    /// <summary>Any key or mouse button went down this frame.</summary>
    public static bool anyKeyDown { get { Latch(); return _keys.Any(k => k.Down) || _buttons.Any(b => b.Down); } }

    /// <summary>The device back key (Escape on the desktop) went down this frame.</summary>
    public static bool backKeyDown => GetKeyDown(Key.Escape);

    /// <summary>Printable characters typed since the last frame, in order (control keys are not in it: read Backspace/Enter as keys).</summary>
    public static string inputString { get { Latch(); return _chars; } }

    // ---------- gamepad ----------

    /// <summary>True while the first gamepad's button is held.</summary>
    public static bool GetPadButton(PadButton button) { Latch(); return Pad(button).Held; }
    /// <summary>True during the one frame in which the pad button went down.</summary>
    public static bool GetPadButtonDown(PadButton button) { Latch(); return Pad(button).Down; }
    public static bool GetPadButtonUp(PadButton button) { Latch(); return Pad(button).Up; }

    static Edges Pad(PadButton b) => (int)b >= 0 && (int)b < PadCount ? _pads[(int)b] : default;

    // ---------- device in use ----------

    /// <summary>
    /// The device that last produced input: a pointer press or move (the finger), a key press, or a pad
    /// button or a stick beyond the dead zone. Pointer until anything else is used. Keys the host presses
    /// on behalf of the pad count as the pad.
    /// </summary>
    public static InputDevice lastInputDevice { get { Latch(); return _device; } }

    /// <summary>A click made by code (scripts, tests) is pointer use, seen at once.</summary>
    internal static void NotePointerUse() { _deviceFed = InputDevice.Pointer; _device = InputDevice.Pointer; }

    // ---------- pointer ----------

    /// <summary>Pointer position in screen pixels: origin TOP-left, y DOWN.</summary>
    public static Vector2 mousePosition { get { Latch(); return _pointer; } }
    /// <summary>Pointer movement since the last frame in pixels (y down).</summary>
    public static Vector2 mouseDelta { get { Latch(); return _pointerDelta; } }
    public static bool mousePresent => true;

    /// <summary>Button 0 left (the finger), 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) { Latch(); return Button(button).Held; }
    public static bool GetMouseButtonDown(int button) { Latch(); return Button(button).Down; }
    public static bool GetMouseButtonUp(int button) { Latch(); return Button(button).Up; }

    static Edges Button(int b)
    {
        if (b is < 0 or >= ButtonCount) throw new ArgumentOutOfRangeException(nameof(b), $"mouse button {b} does not exist (0 left, 1 right, 2 middle)");
        return _buttons[b];
    }

    /// <summary>Wheel notches since the last frame in y (positive away from the player).</summary>
    public static Vector2 mouseScrollDelta { get { Latch(); return new Vector2(0f, _scroll); } }
    /// <summary>The wheel stands for a two-finger pinch: positive spreads the fingers. Same value as <see cref="mouseScrollDelta"/>.y.</summary>
    public static float pinchDelta { get { Latch(); return _scroll; } }

    // ---------- touch (the left button is finger 0) ----------

    public static bool touchSupported => true;
    /// <summary>Kept for code that asks for several fingers; the mouse only ever gives one.</summary>
    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>1 while the left button is held and in the frame it is released (phase Ended), else 0.</summary>
    public static int touchCount { get { Latch(); var b = _buttons[0]; return b.Held || b.Up ? 1 : 0; } }

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} does not exist; touchCount is {touchCount}");
        var b = _buttons[0];
        TouchPhase phase;
        if (b.Down && b.Held) phase = TouchPhase.Began;
        else if (b.Up && !b.Held) phase = TouchPhase.Ended;
        else phase = _pointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        var delta = phase == TouchPhase.Began ? Vector2.Zero : _pointerDelta;
        return new Touch(0, _pointer, delta, phase, Time.unscaledDeltaTime, 1);
    }

    public static Touch[] touches
    {
        get
        {
            var n = touchCount;
            var a = new Touch[n];
            for (int i = 0; i < n; i++) a[i] = GetTouch(i);
            return a;
        }
    }

    // ---------- tilt and axes ----------

    /// <summary>
    /// The device's tilt as a phone lying flat would report it: x in -1..1 is the sideways tilt
    /// (from the fed tilt value — a gamepad stick — plus the smoothed A/D or Left/Right keys), z = -sqrt(1 - x²), y = 0.
    /// </summary>
    public static Vector3 acceleration
    {
        get
        {
            Latch();
            float x = Mathx.Clamp(_tiltFed + _horizontal, -1f, 1f);
            return new Vector3(x, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - x * x)));
        }
    }

    /// <summary>
    /// "Horizontal" (A/D, Left/Right), "Vertical" (W/S, Up/Down): eased toward the keys' target at 3 units/s,
    /// back to rest at 3 units/s, snapping through zero when reversed. "Mouse X"/"Mouse Y": pointer movement × 0.1
    /// (Mouse Y positive upward, as axes are). "Mouse ScrollWheel": wheel × 0.1.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        Latch();
        return axisName switch
        {
            "Horizontal" => _horizontal,
            "Vertical" => _vertical,
            _ => PointerAxis(axisName),
        };
    }

    /// <summary>The same axes without easing: -1, 0 or 1 for the key axes.</summary>
    public static float GetAxisRaw(string axisName)
    {
        Latch();
        return axisName switch
        {
            "Horizontal" => RawHorizontal(),
            "Vertical" => RawVertical(),
            _ => PointerAxis(axisName),
        };
    }

    static float PointerAxis(string axisName) => axisName switch
    {
        "Mouse X" => _pointerDelta.X * 0.1f,
        "Mouse Y" => -_pointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => _scroll * 0.1f,
        _ => throw new ArgumentException($"Input axis \"{axisName}\" does not exist (Horizontal, Vertical, Mouse X, Mouse Y, Mouse ScrollWheel)", nameof(axisName)),
    };

    static float RawHorizontal() => (Held(Key.D) || Held(Key.RightArrow) ? 1f : 0f) - (Held(Key.A) || Held(Key.LeftArrow) ? 1f : 0f);
    static float RawVertical() => (Held(Key.W) || Held(Key.UpArrow) ? 1f : 0f) - (Held(Key.S) || Held(Key.DownArrow) ? 1f : 0f);
    static bool Held(Key k) => _keys[(int)k].Held;

    static float Ease(float value, float target, float dt)
    {
        if (target == 0f) return Mathx.MoveTowards(value, 0f, AxisGravity * dt);
        if (value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
        return Mathx.MoveTowards(value, target, AxisSensitivity * dt);
    }

    // ---------- key names ----------

    /// <summary>A key by its name ("Escape", "UpArrow"), case-insensitive, also "Up", "Return", "Esc", "Ctrl", "Shift", "Alt", "5", "a".</summary>
    public static bool TryParseKey(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var s = name.Trim();
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) { key = Key.Alpha0 + (s[0] - '0'); return true; }
        if (s.Length == 1 && char.IsAsciiLetter(s[0])) { key = Key.A + (char.ToUpperInvariant(s[0]) - 'A'); return true; }
        switch (s.ToLowerInvariant())
        {
            case "up": key = Key.UpArrow; return true;
            case "down": key = Key.DownArrow; return true;
            case "left": key = Key.LeftArrow; return true;
            case "right": key = Key.RightArrow; return true;
            case "return": key = Key.Enter; return true;
            case "esc": case "back": key = Key.Escape; return true;
            case "ctrl": case "control": key = Key.LeftControl; return true;
            case "shift": key = Key.LeftShift; return true;
            case "alt": key = Key.LeftAlt; return true;
            case "none": return false;
        }
        return Enum.TryParse(s, true, out key) && Enum.IsDefined(key) && key != Key.None && !int.TryParse(s, out _);
    }

    // ---------- latching ----------

    /// <summary>
    /// Turns what was fed since the last frame into this frame's view. Runs once per frame, at the
    /// first read inside the frame or at the latest in the input system's PreUpdate (so fixed steps see it too).
    /// </summary>
    internal static void Latch()
    {
        if (!World.InFrame || _frame == Time.frameCount) return;
        if (Time.frameCount < _frame) ClearView();   // the world was reset underneath us
        _frame = Time.frameCount;

        for (int i = 1; i < KeyCount; i++) LatchEdges(ref _keys[i], ref _keyPending[i]);
        for (int i = 0; i < ButtonCount; i++) LatchEdges(ref _buttons[i], ref _btnPending[i]);
        for (int i = 0; i < PadCount; i++) LatchEdges(ref _pads[i], ref _padPending[i]);
        _device = _deviceFed;

        _pointerDelta = _pointerSeen ? _pointerFed - _pointer : Vector2.Zero;
        _pointer = _pointerFed;
        _pointerSeen = true;
        _scroll = _scrollFed; _scrollFed = 0f;
        _chars = _charsFed.ToString(); _charsFed.Clear();

        float dt = Time.unscaledDeltaTime;
        _horizontal = Ease(_horizontal, RawHorizontal(), dt);
        _vertical = Ease(_vertical, RawVertical(), dt);
    }

    // One change per frame, in the order fed: a press and release between two frames is Down (and held,
    // so code polling the held state notices the tap) in the first frame and Up in the next; a second tap
    // fed in the same gap follows in the two frames after. A key held through frames shows no edge.
    static void LatchEdges(ref Edges e, ref int pending)
    {
        e.Down = false;
        e.Up = false;
        if (pending == 0) return;
        pending--;
        e.Held = !e.Held;
        if (e.Held) e.Down = true; else e.Up = true;
    }

    // A fed change waits its turn; a burst past the limit loses its oldest press and release (a pair, so
    // the alternation stays true).
    static void Queue(ref int pending)
    {
        pending++;
        if (pending > MaxPendingEdges) pending -= 2;
    }

    static void ClearView()
    {
        Array.Clear(_keys); Array.Clear(_buttons); Array.Clear(_pads);
        // The view starts released: what is held now is shown as pressed anew, nothing older.
        for (int i = 0; i < KeyCount; i++) _keyPending[i] = _keyFed[i] ? 1 : 0;
        for (int i = 0; i < ButtonCount; i++) _btnPending[i] = _btnFed[i] ? 1 : 0;
        for (int i = 0; i < PadCount; i++) _padPending[i] = _padFed[i] ? 1 : 0;
        _device = InputDevice.Pointer;
        _pointerDelta = Vector2.Zero; _pointerSeen = false;
        _scroll = 0f; _chars = ""; _horizontal = 0f; _vertical = 0f;
        _frame = 0;
    }

    /// <summary>Forgets everything fed and latched (World.Reset, tests).</summary>
    public static void Reset()
    {
        ClearView();
        Array.Clear(_keyFed); Array.Clear(_keyPending);
        Array.Clear(_btnFed); Array.Clear(_btnPending);
        Array.Clear(_padFed); Array.Clear(_padPending);
        _deviceFed = InputDevice.Pointer;
        _pointerFed = Vector2.Zero; _pointer = Vector2.Zero;
        _scrollFed = 0f; _charsFed.Clear(); _tiltFed = 0f;
        multiTouchEnabled = true;
    }

    /// <summary>
    /// How the host (window, script runner, tests) writes device state. Calls take effect at the next
    /// frame's latch; every press and release fed counts once, in order, one per frame for each key or
    /// button: a press and release between two frames gives Down in the next frame and Up in the one after.
    /// </summary>
    public static class Feed
    {
        /// <summary>A key; <paramref name="from"/> is the device that pressed it (the host maps pad buttons onto driving keys).</summary>
        public static void SetKey(Key key, bool down, InputDevice from = InputDevice.Keyboard)
        {
            if (key <= Key.None || (int)key >= KeyCount) return;
            EngineSystems.Ensure<InputSystem>();
            int i = (int)key;
            if (_keyFed[i] == down) return;
            _keyFed[i] = down;
            Queue(ref _keyPending[i]);
            if (down) _deviceFed = from;
        }

        /// <summary>A button of the first gamepad.</summary>
        public static void SetPadButton(PadButton button, bool down)
        {
            if ((int)button < 0 || (int)button >= PadCount) return;
            EngineSystems.Ensure<InputSystem>();
            int i = (int)button;
            if (_padFed[i] == down) return;
            _padFed[i] = down;
            Queue(ref _padPending[i]);
            if (down) _deviceFed = InputDevice.Gamepad;
        }

        /// <summary>Pointer position in screen pixels, origin top-left, y down; a move counts as pointer use.</summary>
        public static void SetPointer(Vector2 position)
        {
            EngineSystems.Ensure<InputSystem>();
            if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || position == _pointerFed) return;
            _pointerFed = position;
            _deviceFed = InputDevice.Pointer;
        }

        public static void SetButton(int button, bool down)
        {
            if (button is < 0 or >= ButtonCount) throw new ArgumentOutOfRangeException(nameof(button), $"mouse button {button} does not exist (0 left, 1 right, 2 middle)");
            EngineSystems.Ensure<InputSystem>();
            if (_btnFed[button] == down) return;
            _btnFed[button] = down;
            Queue(ref _btnPending[button]);
            if (down) _deviceFed = InputDevice.Pointer;
        }

        /// <summary>Wheel notches (positive away from the player); they add up until the next frame.</summary>
        public static void AddScroll(float notches)
        {
            EngineSystems.Ensure<InputSystem>();
            if (float.IsFinite(notches)) _scrollFed += notches;
        }

        /// <summary>A typed character; control characters are dropped (feed Backspace and Enter as keys).</summary>
        public static void AddChar(char c)
        {
            EngineSystems.Ensure<InputSystem>();
            if (TextFilter.IsPrintable(c)) _charsFed.Append(c);
        }

        public static void AddText(string text) { foreach (var c in text) AddChar(c); }

        /// <summary>Sideways tilt, -1 (left) .. 1 (right), from the gamepad stick; stays until changed. Beyond the dead zone it counts as pad use.</summary>
        public static void SetTilt(float x)
        {
            EngineSystems.Ensure<InputSystem>();
            float tilt = float.IsFinite(x) ? Mathx.Clamp(x, -1f, 1f) : 0f;
            if (tilt != _tiltFed && MathF.Abs(tilt) >= PadDeadZone) _deviceFed = InputDevice.Gamepad;
            _tiltFed = tilt;
        }

        /// <summary>Lets go of every key and button (the window lost focus).</summary>
        public static void ReleaseAll()
        {
            for (int i = 1; i < KeyCount; i++) SetKey((Key)i, false);
            for (int b = 0; b < ButtonCount; b++) SetButton(b, false);
            for (int p = 0; p < PadCount; p++) SetPadButton((PadButton)p, false);
        }
    }
}
