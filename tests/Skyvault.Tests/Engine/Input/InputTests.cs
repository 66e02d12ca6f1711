using System.Numerics;
using Skyvault.Engine;

// Not "...Engine.Input": a namespace of that name would hide the engine's Input class from the sibling test namespaces.
namespace Skyvault.Tests.Engine.Inputs;

public class InputTests : IDisposable
{
    const float Frame = 1f / 60f;

    public InputTests()
    {
        Log.Console = false;
        Log.Reset();
        World.Reset();
        Input.Reset();
    }

    public void Dispose() { World.Reset(); Input.Reset(); }

    static (bool held, bool down, bool up) Edges(Key k) => (Input.GetKey(k), Input.GetKeyDown(k), Input.GetKeyUp(k));

    [Fact]
    public void A_held_key_goes_down_for_exactly_one_frame_and_up_once()
    {
        Input.Feed.SetKey(Key.L, true);
        Assert.False(Input.GetKeyDown(Key.L));   // nothing is seen before the frame
        World.Step(Frame);
        Assert.Equal((true, true, false), Edges(Key.L));
        Assert.True(Input.anyKeyDown);
        World.Step(Frame);
        Assert.Equal((true, false, false), Edges(Key.L));
        Input.Feed.SetKey(Key.L, false);
        World.Step(Frame);
        Assert.Equal((false, false, true), Edges(Key.L));
        World.Step(Frame);
        Assert.Equal((false, false, false), Edges(Key.L));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_gives_one_down_and_one_up()
    {
        var seen = new List<string>();
        var go = new GameObject("Reader");
        go.AddComponent<KeyReader>().Seen = seen;
        Input.Feed.SetKey(Key.Escape, true);
        Input.Feed.SetKey(Key.Escape, false);
        for (int i = 0; i < 3; i++) World.Step(0.02f);   // one physics step per frame
        // Down (and held, so polling code notices the tap) in the first frame, up in the next, then nothing.
        Assert.Equal(new[] { "fixed down", "update down held back", "update up" }, seen);
    }

    // Each row: what the device did before each frame ("v" press, "^" release, "." nothing), then what
    // the frames show for the key and for the left mouse button alike (D down, H held, U up, - nothing).
    [Theory]
    [InlineData("v^ . .", "DH U -")]                    // a tap between two frames: Down (held) once, Up in the next
    [InlineData("v^v^ . . . .", "DH U DH U -")]         // two taps in one gap: both count, in order
    [InlineData("v . ^v . .", "DH H U DH H")]           // let go and pressed again in one gap: Up, then Down anew
    [InlineData("v . . ^ .", "DH H H U -")]             // a plain hold repeats nothing
    [InlineData("v^ v^ .", "DH U DH U -")]              // taps a frame apart stay in step
    public void Every_press_and_release_counts_once_in_order(string fed, string shown)
    {
        var gaps = fed.Split(' ');
        var expected = shown.Split(' ');
        var keys = new List<string>();
        var buttons = new List<string>();
        // The queue may run past the fed gaps: keep stepping until the expected frames are seen.
        for (int f = 0; f < expected.Length; f++)
        {
            if (f < gaps.Length)
                foreach (var c in gaps[f])
                {
                    if (c == '.') continue;
                    Input.Feed.SetKey(Key.LeftShift, c == 'v');
                    Input.Feed.SetButton(0, c == 'v');
                }
            World.Step(Frame);
            keys.Add(Shown(Input.GetKeyDown(Key.LeftShift), Input.GetKey(Key.LeftShift), Input.GetKeyUp(Key.LeftShift)));
            buttons.Add(Shown(Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));
        }
        Assert.Equal(expected, keys);
        Assert.Equal(expected, buttons);
    }

    static string Shown(bool down, bool held, bool up)
    {
        var s = (down ? "D" : "") + (held ? "H" : "") + (up ? "U" : "");
        return s.Length == 0 ? "-" : s;
    }

    [Fact]
    public void A_burst_past_the_queue_keeps_its_newest_taps_and_the_final_state()
    {
        for (int i = 0; i < 20; i++) { Input.Feed.SetKey(Key.N, true); Input.Feed.SetKey(Key.N, false); }
        Input.Feed.SetKey(Key.N, true);   // still held at the end of the burst
        int downs = 0, ups = 0, frames = 0;
        while (frames < 30)
        {
            World.Step(Frame);
            frames++;
            if (Input.GetKeyDown(Key.N)) downs++;
            if (Input.GetKeyUp(Key.N)) ups++;
        }
        // At most eight changes wait their turn (the oldest pairs went), so the view is never far behind:
        // the last seven changes are four presses and three releases, and the key ends held as it is.
        Assert.Equal((4, 3), (downs, ups));
        Assert.True(Input.GetKey(Key.N), "the key still held is shown held");
    }

    sealed class KeyReader : Behaviour
    {
        public List<string> Seen = new();
        public override void FixedUpdate() { if (Input.GetKeyDown(Key.Escape)) Seen.Add("fixed down"); }
        public override void Update()
        {
            var parts = new List<string>();
            if (Input.GetKeyDown(Key.Escape)) parts.Add("down");
            if (Input.GetKey(Key.Escape)) parts.Add("held");
            if (Input.backKeyDown) parts.Add("back");
            if (Input.GetKeyUp(Key.Escape)) parts.Add("up");
            if (parts.Count > 0) Seen.Add("update " + string.Join(' ', parts));
        }
    }

    [Fact]
    public void The_pointer_is_a_finger_with_phases()
    {
        var phases = new List<string>();
        void Frame(Action feed)
        {
            feed();
            World.Step(InputTests.Frame);
            phases.Add(Input.touchCount == 0 ? "none" : $"{Input.GetTouch(0).phase} {Input.GetTouch(0).deltaPosition.X}");
        }
        Frame(() => Input.Feed.SetPointer(new Vector2(100, 200)));
        Frame(() => Input.Feed.SetButton(0, true));
        Frame(() => Input.Feed.SetPointer(new Vector2(130, 200)));
        Frame(() => { });
        Frame(() => Input.Feed.SetButton(0, false));
        Frame(() => { });
        Assert.Equal(new[] { "none", "Began 0", "Moved 30", "Stationary 0", "Ended 0", "none" }, phases);
        Assert.Equal(new Vector2(130, 200), Input.mousePosition);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void The_wheel_stands_for_a_pinch_for_one_frame()
    {
        Input.Feed.AddScroll(1f);
        Input.Feed.AddScroll(0.5f);
        World.Step(Frame);
        Assert.Equal(1.5f, Input.pinchDelta);
        Assert.Equal(new Vector2(0, 1.5f), Input.mouseScrollDelta);
        World.Step(Frame);
        Assert.Equal(0f, Input.pinchDelta);
    }

    [Fact]
    public void Axes_ease_toward_the_keys_and_tilt_follows_keys_or_the_fed_stick()
    {
        Input.Feed.SetKey(Key.D, true);
        World.Step(0.1f);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3);   // 3 units a second
        Assert.Equal(0.3f, Input.acceleration.X, 3);
        for (int i = 0; i < 5; i++) World.Step(0.1f);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Input.Feed.SetKey(Key.D, false);
        Input.Feed.SetKey(Key.LeftArrow, true);
        World.Step(0.1f);
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 3);  // reversing snaps through zero
        Input.Feed.SetKey(Key.LeftArrow, false);
        for (int i = 0; i < 5; i++) World.Step(0.1f);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));

        Input.Feed.SetTilt(-0.6f);
        World.Step(Frame);
        Assert.Equal(-0.6f, Input.acceleration.X, 4);
        Assert.Equal(-0.8f, Input.acceleration.Z, 4);        // a phone lying flat, turned sideways
        Input.Feed.SetTilt(5f);
        World.Step(Frame);
        Assert.Equal(1f, Input.acceleration.X);
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
    }

    [Fact]
    public void Typed_characters_last_one_frame_and_control_characters_are_dropped()
    {
        Input.Feed.AddText("a\bb\u001b\nc");
        World.Step(Frame);
        Assert.Equal("abc", Input.inputString);
        World.Step(Frame);
        Assert.Equal("", Input.inputString);
    }

    [Fact]
    public void Reset_forgets_held_keys()
    {
        Input.Feed.SetKey(Key.W, true);
        World.Step(Frame);
        World.Reset();   // the input system's reset hook
        World.Step(Frame);
        Assert.False(Input.GetKey(Key.W));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }

    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("uparrow", Key.UpArrow)]
    [InlineData("Up", Key.UpArrow)]
    [InlineData("return", Key.Enter)]
    [InlineData("7", Key.Alpha7)]
    [InlineData("q", Key.Q)]
    [InlineData("F12", Key.F12)]
    public void Key_names_parse(string name, Key expected)
    {
        Assert.True(Input.TryParseKey(name, out var k));
        Assert.Equal(expected, k);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Hyper")]
    [InlineData("42")]
    [InlineData("None")]
    public void Unknown_key_names_do_not_parse(string name) => Assert.False(Input.TryParseKey(name, out _));
    [Fact]
    public void The_device_in_use_follows_the_last_press_or_move_of_each_kind()
    {
        World.Step(Frame);
        Assert.Equal(InputDevice.Pointer, Input.lastInputDevice);   // until anything else is used

        var steps = new (Action feed, InputDevice expected)[]
        {
            (() => Input.Feed.SetKey(Key.W, true), InputDevice.Keyboard),
            (() => Input.Feed.SetPointer(new Vector2(40, 60)), InputDevice.Pointer),
            (() => Input.Feed.SetKey(Key.W, false), InputDevice.Pointer),          // letting go is no new use
            (() => Input.Feed.SetPadButton(PadButton.DpadDown, true), InputDevice.Gamepad),
            (() => Input.Feed.SetPointer(new Vector2(40, 60)), InputDevice.Gamepad),   // no move
            (() => Input.Feed.SetButton(0, true), InputDevice.Pointer),
            (() => Input.Feed.SetTilt(0.1f), InputDevice.Pointer),                // inside the dead zone
            (() => Input.Feed.SetTilt(-0.6f), InputDevice.Gamepad),
            (() => Input.Feed.SetKey(Key.Enter, true), InputDevice.Keyboard),
            (() => Input.Feed.SetKey(Key.LeftShift, true, InputDevice.Gamepad), InputDevice.Gamepad),   // a pad button the host maps to a key
        };
        foreach (var (feed, expected) in steps)
        {
            feed();
            World.Step(Frame);
            Assert.Equal(expected, Input.lastInputDevice);
        }
        Assert.True(Input.GetPadButton(PadButton.DpadDown));

        Input.Reset();
        World.Step(Frame);
        Assert.Equal(InputDevice.Pointer, Input.lastInputDevice);
    }

    [Fact]
    public void A_click_by_name_counts_as_pointer_use_at_once()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var go = new GameObject("Btn_Play", canvas.transform, typeof(RectTransform), typeof(Image), typeof(Button));
        int clicks = 0;
        go.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        Input.Feed.SetKey(Key.Tab, true);
        World.Step(Frame);
        Assert.Equal(InputDevice.Keyboard, Input.lastInputDevice);
        Assert.True(UIControl.Click("Btn_Play"));
        Assert.Equal(1, clicks);
        Assert.Equal(InputDevice.Pointer, Input.lastInputDevice);
        World.Step(Frame);
        Assert.Equal(InputDevice.Pointer, Input.lastInputDevice);
    }
}
