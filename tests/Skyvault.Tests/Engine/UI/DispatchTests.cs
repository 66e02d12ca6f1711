/*
 * Drives the UI event system with fed pointer input and checks which objects get enter, down, up,
 * click and drag events, and what that does to buttons and the selection. A test builds a UIWorld,
 * puts probes or buttons on a canvas, moves or presses the pointer through the world's helpers or
 * straight through Input.Feed, then reads the results. EventProbe.Events and EventProbe.Last are
 * static and shared by the probes, so the list is cleared after the scene is built and before the
 * input that matters. Fed input is acted on only when frames run.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.UI;

public class DispatchTests
{
    /// <summary>
    /// Places two 150-unit squares 400 units apart, so they never overlap and a point on one cannot
    /// hit the other. The Image gives the pointer something to hit and the EventProbe records what
    /// arrives. The shared event list is cleared last, so entries left from earlier tests or from
    /// building the scene do not reach the caller's exact comparisons.
    /// </summary>
    static (UIWorld ui, EventProbe a, EventProbe b) TwoProbes()
    {
        var ui = new UIWorld();
        var canvas = ui.Canvas();
        var a = UIWorld.Centred("A", canvas, new Vector2(-200, 0), new Vector2(150, 150), typeof(Image), typeof(EventProbe)).GetComponent<EventProbe>()!;
        var b = UIWorld.Centred("B", canvas, new Vector2(200, 0), new Vector2(150, 150), typeof(Image), typeof(EventProbe)).GetComponent<EventProbe>()!;
        EventProbe.Events.Clear();
        return (ui, a, b);
    }

    [Fact]
    public void Down_and_up_on_the_same_object_is_one_click()
    {
        var (ui, a, _) = TwoProbes();
        // A deconstructed variable cannot itself be declared with using, so this second name
        // exists only to dispose the world when the test ends.
        using var _ui = ui;
        var p = UIWorld.CentreOf(a);
        ui.MoveTo(p);
        ui.Down(p);
        ui.Up(p);
        // The whole ordered list is compared, so an extra event, a second click or a click before
        // the up would fail here.
        Assert.Equal(new[] { "A.Enter", "A.Down", "A.Up", "A.Click" }, EventProbe.Events);
        Assert.Equal(p, EventProbe.Last!.pressPosition);
        Assert.Equal(1, EventProbe.Last.clickCount);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_clicks_once()
    {
        using var ui = new UIWorld();
        var button = UIWorld.Button("Btn", ui.Canvas(), Vector2.Zero, new Vector2(200, 80));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The feed is used directly because no frame may run between the two button changes. Code
        // that only compared the button's state from one frame to the next would see "up" both
        // times and lose the click.
        Input.Feed.SetPointer(UIWorld.CentreOf(button));
        Input.Feed.SetButton(0, true);
        Input.Feed.SetButton(0, false);
        ui.Frames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Two_clicks_between_two_frames_click_twice_and_a_hold_clicks_on_release()
    {
        using var ui = new UIWorld();
        var button = UIWorld.Button("Btn", ui.Canvas(), Vector2.Zero, new Vector2(200, 80));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Input.Feed.SetPointer(UIWorld.CentreOf(button));
        // Four button changes are queued before any frame runs. They must come out as two separate
        // presses, not merge into one.
        for (int i = 0; i < 2; i++) { Input.Feed.SetButton(0, true); Input.Feed.SetButton(0, false); }
        ui.Frames(6);
        Assert.Equal(2, clicks);

        Input.Feed.SetButton(0, true);
        // Twelve frames with the button down show that neither the press nor time spent holding it
        // counts as a click.
        ui.Frames(12);
        Assert.Equal(2, clicks);   // held: nothing yet
        Input.Feed.SetButton(0, false);
        ui.Frames(3);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Down_on_one_object_and_up_on_another_clicks_neither()
    {
        var (ui, a, b) = TwoProbes();
        using var _ui = ui;
        ui.Down(UIWorld.CentreOf(a));
        ui.MoveTo(UIWorld.CentreOf(b));
        ui.Up(UIWorld.CentreOf(b));
        Assert.DoesNotContain(EventProbe.Events, e => e.EndsWith(".Click"));
        Assert.Contains("A.Up", EventProbe.Events);        // the up goes to what was pressed
        Assert.DoesNotContain("B.Down", EventProbe.Events);
        // Pressing on A first moves the pointer there, which records A.Enter; Skip(1) drops that
        // entry. What remains must be exactly the crossing, with A left before B is entered.
        Assert.Equal(new[] { "A.Exit", "B.Enter" }, EventProbe.Events.Where(e => e.EndsWith("Enter") || e.EndsWith("Exit")).Skip(1));
    }

    [Fact]
    public void A_disabled_button_does_not_click_and_is_not_selected()
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var button = UIWorld.Button("Btn", canvas, Vector2.Zero, new Vector2(200, 80));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.interactable = false;
        ui.Tap(UIWorld.CentreOf(button));
        Assert.Equal(0, clicks);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        // The disabled tint shows on the target graphic as well as the click being refused, so the
        // flag reaches both look and behaviour.
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.tintColor);

        // The same button at the same point now clicks, so the zero above came from the
        // interactable flag and not from a missed tap. The count is cumulative: 0 + 1 = 1.
        button.interactable = true;
        ui.Tap(UIWorld.CentreOf(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_handler_sees_the_pressed_button_as_selected_and_its_page_as_parent()
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var page = UIWorld.Stretch("MenuPage", canvas);
        var play = UIWorld.Button("Btn_Play", page, Vector2.Zero, new Vector2(200, 80));
        var next = UIWorld.Stretch("LSPage", canvas);
        next.gameObject.SetActive(false);
        // The handler finds the page only through the current selection, so the press must select
        // the button before onClick runs. With nothing selected, the dereference would throw and
        // neither page would change.
        play.onClick.AddListener(() =>
        {
            // What the ramp menu's page switch does: hide the selected element's parent, show the next page.
            EventSystem.current.currentSelectedGameObject!.transform.parent!.gameObject.SetActive(false);
            next.gameObject.SetActive(true);
        });

        ui.Tap(UIWorld.CentreOf(play));
        Assert.False(page.gameObject.activeSelf);
        Assert.True(next.gameObject.activeSelf);
        // Hiding the page does not drop a selection made by the pointer: it still names the play
        // button, although that button is now inside an inactive parent.
        Assert.Equal(play.gameObject, EventSystem.current.currentSelectedGameObject);

        ui.Tap(new Vector2(5, 5));   // empty space clears the selection
        Assert.Null(EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void Pressed_and_hovered_looks_follow_the_pointer()
    {
        using var ui = new UIWorld();
        var button = UIWorld.Button("Btn", ui.Canvas(), Vector2.Zero, new Vector2(200, 80));
        var label = UIWorld.Stretch("Label", button, typeof(Text));   // the pointer over the label is over the button
        var g = button.targetGraphic!;
        ui.MoveTo(UIWorld.CentreOf(label));
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        Assert.Equal(button.colors.highlightedColor, g.tintColor);
        // Only the button state is fed, so the pointer stays over the label while a frame applies
        // the press.
        Input.Feed.SetButton(0, true);
        ui.Frames();
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(button.colors.pressedColor, g.tintColor);
        ui.Up(UIWorld.CentreOf(label));
        // Moving off after the click gives Selected and not the normal look, because the click
        // left the button as the current selection.
        ui.MoveTo(new Vector2(2, 2));
        Assert.Equal(SelectionState.Selected, button.currentSelectionState);
    }

    [Fact]
    public void A_drag_starts_past_the_threshold_and_a_drag_taken_by_a_panel_cancels_the_buttons_click()
    {
        using var ui = new UIWorld(1920, 1080);
        var canvas = ui.Canvas();
        var panel = UIWorld.Stretch("Panel", canvas, typeof(Image), typeof(EventProbe));
        var button = UIWorld.Button("Btn", panel, Vector2.Zero, new Vector2(300, 300));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The button sits inside the panel and takes the press itself, which is why the expected
        // list below has no Panel.Down or Panel.Up. Panel.Enter does appear, since a pointer over
        // a child is also over its parent.
        EventProbe.Events.Clear();
        var start = new Vector2(960, 540);

        ui.Down(start);
        ui.MoveTo(start + new Vector2(0, 6));    // under the 10-pixel threshold
        Assert.DoesNotContain("Panel.BeginDrag", EventProbe.Events);
        // This move passes the threshold and the next goes further, which accounts for one
        // BeginDrag and two Drag entries in the list below.
        ui.MoveTo(start + new Vector2(0, 40));
        ui.MoveTo(start + new Vector2(0, 90));
        ui.Up(start + new Vector2(0, 90));

        Assert.Equal(new[] { "Panel.Enter", "Panel.BeginDrag", "Panel.Drag", "Panel.Drag", "Panel.EndDrag" }, EventProbe.Events);
        Assert.Equal(new Vector2(0, 90), EventProbe.Last!.position - EventProbe.Last.pressPosition);   // y down: a downward swipe is +y
        // The release point is 90 pixels from the centre of a button that reaches 150 pixels each
        // way, so the up still lands on the button. Only the drag can have cancelled the click.
        Assert.Equal(0, clicks);
        Assert.False(button.isPointerDown);
    }

    /// <summary>
    /// Builds its canvas and button from inside Update, so they come into being while a frame is
    /// already running. The null check makes it build once, however many frames follow.
    /// </summary>
    sealed class MenuMaker : Behaviour
    {
        public Button? Made;
        public override void Update()
        {
            if (Made is not null) return;
            var canvas = new GameObject("LateCanvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
            Made = UIWorld.Button("Btn_Late", canvas, Vector2.Zero, new Vector2(200, 80));
        }
    }

    [Fact]
    public void A_first_canvas_made_during_a_frame_takes_the_pointer_from_the_next_frame()
    {
        using var ui = new UIWorld();
        var maker = new GameObject("Maker").AddComponent<MenuMaker>();
        // One frame is enough for Update to run, and Made is null until it has.
        ui.Frames();
        int clicks = 0;
        maker.Made!.onClick.AddListener(() => clicks++);
        ui.Tap(UIWorld.CentreOf(maker.Made));
        Assert.Equal(1, clicks);
        Assert.Equal(0, Log.Errors);
    }
}
