/*
 * Exercises sliders, buttons, toggles and input fields in a UIWorld, both with simulated pointer
 * and keyboard input and through the by-name calls UIControl.Click and UIControl.Type. The Make
 * helpers assemble a control from its parts and wire up the references it needs. The tests then
 * act on it and compare its state with what its listeners recorded. Fed input takes effect when
 * frames run, so the order of feeding and ui.Frames matters.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.UI;

public class ControlTests
{
    /// <summary>
    /// Fill and handle each sit in an area as large as the slider, because the slider positions
    /// them by anchors, as fractions of that area. They have to be assigned to fillRect and
    /// handleRect before a drag can move them.
    /// </summary>
    static Slider MakeSlider(Canvas canvas, out RectTransform fill, out RectTransform handle)
    {
        var root = UIWorld.Centred("Volume", canvas, Vector2.Zero, new Vector2(400, 40), typeof(Slider));
        UIWorld.Stretch("Background", root, typeof(Image));
        var fillArea = UIWorld.Stretch("Fill Area", root);
        fill = UIWorld.Stretch("Fill", fillArea, typeof(Image));
        var handleArea = UIWorld.Stretch("Handle Slide Area", root);
        handle = UIWorld.Centred("Handle", handleArea, Vector2.Zero, new Vector2(40, 40), typeof(Image));
        var slider = root.GetComponent<Slider>()!;
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_lays_out_fill_and_handle()
    {
        using var ui = new UIWorld(1920, 1080);
        var slider = MakeSlider(ui.Canvas(), out var fill, out var handle);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        Assert.Equal(0f, slider.value);

        // The bar spans x 760..1160 on screen; drag from a tenth to three quarters.
        ui.Drag(new Vector2(800, 540), new Vector2(1060, 540));
        // The pointer ends 300 units into a bar 400 wide, which is 0.75. The press at 800 is 40
        // in, which gives the 0.1 below.
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.1f, seen[0], 3);                    // the press itself moves the value
        Assert.Equal(0.75f, seen[^1], 3);
        Assert.Equal(0.75f, fill.anchorMax.X, 3);
        Assert.Equal(0.75f, handle.anchorMin.X, 3);
        // The anchor fraction maps back to the pointer: 760 + 0.75 * 400 = 1060.
        Assert.Equal(1060f, UIWorld.CentreOf(handle).X, 1);

        slider.wholeNumbers = true;
        slider.maxValue = 10;
        ui.Drag(new Vector2(760, 540), new Vector2(1000, 540));
        Assert.Equal(6f, slider.value);                   // 0.6 of 0..10, whole
        ui.Drag(new Vector2(1000, 540), new Vector2(2000, 540));
        Assert.Equal(10f, slider.value);                  // past the end clamps
    }

    [Fact]
    public void A_vertical_slider_follows_the_pointer_upward()
    {
        using var ui = new UIWorld(1920, 1080);
        var slider = MakeSlider(ui.Canvas(), out _, out _);
        ((RectTransform)slider.transform).sizeDelta = new Vector2(40, 400);
        // Screen y grows downward and the bar spans 340 to 740, so the value counts up from 740:
        // releasing at 440 gives (740 - 440) / 400 = 0.75.
        slider.direction = SliderDirection.BottomToTop;
        ui.Drag(new Vector2(960, 700), new Vector2(960, 440));   // from below the bottom to a quarter from the top
        Assert.Equal(0.75f, slider.value, 3);
    }

    [Fact]
    public void Click_by_name_picks_the_first_active_interactable_one_and_reports_a_miss()
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var hidden = UIWorld.Stretch("HiddenPage", canvas);
        var clicked = new List<string>();
        // The buttons share one name and one place, so the tag is what tells which of them was
        // clicked.
        Button Make(string tag, Component parent)
        {
            var b = UIWorld.Button("Btn_Play", parent, Vector2.Zero, new Vector2(100, 100));
            b.onClick.AddListener(() => clicked.Add(tag));
            return b;
        }
        Make("in hidden page", hidden);
        // The unusable buttons are created before the live ones, so a search by name alone would
        // pick one of them first.
        hidden.gameObject.SetActive(false);
        Make("disabled", canvas).interactable = false;
        var groupPage = UIWorld.Stretch("GroupPage", canvas);
        // The button's own flag stays on; it is the group above it that makes it unusable.
        groupPage.gameObject.AddComponent<CanvasGroup>().interactable = false;
        Make("in non-interactable group", groupPage);
        Make("first live", canvas);
        Make("second live", canvas);

        Assert.True(UIControl.Click("Btn_Play"));
        Assert.Equal(new[] { "first live" }, clicked);
        Assert.Equal("Btn_Play", EventSystem.current.currentSelectedGameObject!.name);

        // Clears the lines logged so far, so that the message found below belongs to the missed
        // click.
        Log.Reset();
        Assert.False(UIControl.Click("Btn_Missing"));
        Assert.Contains((LogLevel.Info, "click: no active, interactable object named Btn_Missing"), Log.Lines);
    }

    [Fact]
    public void Clicking_toggles_by_pointer_or_name_flips_them_and_a_group_keeps_one_on()
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var group = UIWorld.Stretch("Group", canvas, typeof(ToggleGroup)).GetComponent<ToggleGroup>()!;
        Toggle Make(string name, float x)
        {
            var t = UIWorld.Centred(name, group, new Vector2(x, 0), new Vector2(80, 80), typeof(Image), typeof(Toggle)).GetComponent<Toggle>()!;
            t.graphic = UIWorld.Stretch("Check", t, typeof(Image)).GetComponent<Image>();
            return t;
        }
        var arrows = Make("Tgl_Arrows", -100);
        var tilt = Make("Tgl_Tilt", 100);
        arrows.group = group;
        tilt.group = group;
        // Set before the listeners are added, so this first change does not appear in the recorded
        // list.
        arrows.isOn = true;
        var changes = new List<string>();
        arrows.onValueChanged.AddListener(v => changes.Add("arrows " + v));
        tilt.onValueChanged.AddListener(v => changes.Add("tilt " + v));

        ui.Tap(UIWorld.CentreOf(tilt));
        Assert.Equal((false, true), (arrows.isOn, tilt.isOn));
        Assert.Equal(0f, arrows.graphic!.shownAlpha);
        // Click reports that it found and clicked a control, not that the state changed, so it
        // returns true here.
        Assert.True(UIControl.Click("Tgl_Tilt"));           // the on toggle of a group that needs one stays on
        Assert.True(tilt.isOn);
        Assert.True(UIControl.Click("Tgl_Arrows"));
        // The toggle that gives way reports first, then the one switched on. The refused click on
        // the lit toggle leaves no entry.
        Assert.Equal(new[] { "arrows False", "tilt True", "tilt False", "arrows True" }, changes);

        var solo = UIWorld.Centred("Tgl_Sound", canvas, new Vector2(0, 200), new Vector2(80, 80), typeof(Image), typeof(Toggle)).GetComponent<Toggle>()!;
        // Outside a group nothing requires a toggle to stay on, so a second click turns it off.
        UIControl.Click("Tgl_Sound");
        Assert.True(solo.isOn);
        UIControl.Click("Tgl_Sound");
        Assert.False(solo.isOn);
    }

    /// <summary>
    /// The field shows its text and its placeholder through two separate Text children, and both
    /// must be linked before typing is checked.
    /// </summary>
    static InputField MakeField(Canvas canvas, string name = "Input_Name")
    {
        var rt = UIWorld.Centred(name, canvas, Vector2.Zero, new Vector2(400, 60), typeof(Image), typeof(InputField));
        var field = rt.GetComponent<InputField>()!;
        field.textComponent = UIWorld.Stretch("Text", rt, typeof(Text)).GetComponent<Text>();
        field.placeholder = UIWorld.Stretch("Placeholder", rt, typeof(Text)).GetComponent<Text>();
        return field;
    }

    [Theory]
    [InlineData("Racer", 0, "Racer")]
    [InlineData("Ra\tc\u0007er\n", 0, "Racer")]          // control characters never enter
    [InlineData("Zoë 2 ☆", 0, "Zoë 2 ☆")]                // any printable character does
    [InlineData("Skyvault", 5, "Skyva")]                 // the limit holds
    [InlineData("\u200Bx\uE000y", 0, "xy")]               // nor do format or private-use codes
    public void Typing_by_name_keeps_printable_characters_within_the_limit(string typed, int limit, string expected)
    {
        using var ui = new UIWorld();
        var field = MakeField(ui.Canvas());
        // A limit of 0 means no limit, as the first rows show by keeping their whole text.
        field.characterLimit = limit;
        field.text = "Player";
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        Assert.True(UIControl.Type("Input_Name", typed));
        Assert.Equal(expected, field.text);                 // what was there is replaced, as a click selects it all
        Assert.Equal(expected, field.textComponent!.text);
        // The edit ends once for the whole string, not once per character, and the field gives up
        // focus afterwards.
        Assert.Equal(new[] { expected }, ended);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void A_field_focused_by_a_click_takes_fed_characters_backspace_and_enter()
    {
        using var ui = new UIWorld();
        var field = MakeField(ui.Canvas());
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        // The placeholder shows while the field is empty and must vanish once text has arrived.
        Assert.True(field.placeholder!.enabled);

        ui.Tap(UIWorld.CentreOf(field));
        Assert.True(field.isFocused);
        // The control character in the middle is dropped without cutting off what follows it.
        Input.Feed.AddText("Ace\u0001!");
        ui.Frames();
        Assert.Equal("Ace!", field.text);
        Assert.False(field.placeholder.enabled);
        Input.Feed.SetKey(Key.Backspace, true);
        ui.Frames();
        // Backspace is released before the next frame, so it deletes one character, and Enter is
        // seen in a frame of its own that ends the edit with "Ace".
        Input.Feed.SetKey(Key.Backspace, false);
        Input.Feed.SetKey(Key.Enter, true);
        ui.Frames();
        Input.Feed.SetKey(Key.Enter, false);
        ui.Frames();
        Assert.Equal("Ace", field.text);
        Assert.Equal(new[] { "Ace" }, ended);
        Assert.False(field.isFocused);

        Input.Feed.AddText("zzz");                          // not focused: typing goes nowhere
        ui.Frames();
        Assert.Equal("Ace", field.text);
        Assert.False(UIControl.Type("Input_Missing", "x"));
    }
}
