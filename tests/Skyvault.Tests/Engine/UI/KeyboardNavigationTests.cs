/*
 * Checks how keys and the gamepad move the selection between buttons, confirm it, and keep the
 * keys they used from the game. Panel builds buttons that count their clicks, Press feeds a key
 * down and up over two frames, and Selected and DrawnColour read back the focus as state and as
 * drawn. The tests cover the choice of a default, focus lost when a button goes away, and which of
 * several overlapping panels owns the keys. The last test steps the world directly to compare key
 * use with the car's handbrake on physics steps.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Engine.UI;

public class KeyboardNavigationTests
{
    /// <summary>
    /// Differs from the white of an unselected button, so the drawn colour alone tells which one
    /// has the focus.
    /// </summary>
    static readonly Color Focus = new(0.5f, 1f, 0.5f);

    /// <summary>Two buttons side by side on top, one below in the middle; every button counts its clicks.</summary>
    sealed class Panel
    {
        public readonly Dictionary<string, int> Clicks = new();
        public readonly Dictionary<string, Button> Buttons = new();
        public Button this[string name] => Buttons[name];

        /// <summary>
        /// The counter is set to zero before the listener is added, because the listener reads the
        /// entry when it increments it. Names act as keys in both dictionaries, so they must be
        /// unique within a panel.
        /// </summary>
        public Button Add(string name, Component parent, Vector2 position)
        {
            var b = UIWorld.Button(name, parent, position, new Vector2(300, 120));
            var cb = ColorBlock.defaultColorBlock;
            cb.selectedColor = Focus;
            b.colors = cb;
            Clicks[name] = 0;
            b.onClick.AddListener(() => Clicks[name]++);
            Buttons[name] = b;
            return b;
        }

        /// <summary>
        /// y points up in these positions, so A and B form the top row and C lies below, between
        /// them. That gives the reading order A, B, C on which the expected values rest.
        /// </summary>
        public static Panel Three(Component parent)
        {
            var p = new Panel();
            p.Add("A", parent, new Vector2(-300, 150));
            p.Add("B", parent, new Vector2(300, 150));
            p.Add("C", parent, new Vector2(0, -150));
            return p;
        }
    }

    /// <summary>
    /// A frame runs with the key down and another after its release, so a second Press of the same
    /// key counts as new. Shift goes down before the key and is held through its frame, so the key
    /// is seen with shift already on.
    /// </summary>
    static void Press(UIWorld ui, Key key, bool shift = false)
    {
        if (shift) Input.Feed.SetKey(Key.LeftShift, true);
        Input.Feed.SetKey(key, true);
        ui.Frames();
        Input.Feed.SetKey(key, false);
        if (shift) Input.Feed.SetKey(Key.LeftShift, false);
        ui.Frames();
    }

    static string? Selected() => EventSystem.current.currentSelectedGameObject?.name;

    /// <summary>
    /// Reads the colour from the collected draw list and not from the button's settings, so it
    /// proves that the focus would be visible.
    /// </summary>
    static Color DrawnColour(Button b)
    {
        var items = new List<UIDrawItem>();
        UIDrawList.Collect(items);
        return items.First(i => ReferenceEquals(i.graphic, b.targetGraphic)).color;
    }

    /// <summary>
    /// With no marked default the first button in reading order is clicked, and a marked one wins
    /// over that order. "PadA" is no Key name, so the test handles it apart from the rest, which
    /// are parsed as keys.
    /// </summary>
    [Theory]
    [InlineData("Enter", null, "A")]
    [InlineData("Space", "C", "C")]
    [InlineData("KeypadEnter", "B", "B")]
    [InlineData("PadA", null, "A")]
    public void The_first_confirm_clicks_the_panels_default(string how, string? markedDefault, string expected)
    {
        using var ui = new UIWorld();
        var panel = Panel.Three(ui.Canvas());
        if (markedDefault is not null) panel[markedDefault].keyboardDefault = true;
        ui.Frames();

        if (how == "PadA") Input.Feed.SetPadButton(PadButton.South, true);
        else Input.Feed.SetKey(Enum.Parse<Key>(how), true);
        ui.Frames();
        Assert.True(UISystem.KeyboardConsumedThisFrame);

        Assert.Equal(1, panel.Clicks[expected]);
        // The sum over all buttons shows that the expected one was clicked and no other.
        Assert.Equal(1, panel.Clicks.Values.Sum());
        Assert.Equal(expected, Selected());
        ui.Frames();
        // The flag covers a single frame. It falls back to false here although the key or pad
        // button is still down.
        Assert.False(UISystem.KeyboardConsumedThisFrame);
        Assert.Equal(1, panel.Clicks.Values.Sum());   // held, not pressed again
    }

    [Fact]
    public void Arrows_and_tab_move_to_the_nearest_button_and_show_the_focus()
    {
        using var ui = new UIWorld();
        var panel = Panel.Three(ui.Canvas());
        ui.Frames();

        Press(ui, Key.RightArrow);                 // nothing selected: the first move only picks the default
        Assert.Equal("A", Selected());
        Assert.Equal(Focus, DrawnColour(panel["A"]));
        Assert.Equal(Color.White, DrawnColour(panel["B"]));

        Press(ui, Key.RightArrow);
        Assert.Equal("B", Selected());
        Assert.Equal(Focus, DrawnColour(panel["B"]));
        Assert.Equal(Color.White, DrawnColour(panel["A"]));
        Press(ui, Key.RightArrow);                 // nothing further right: it stays
        Assert.Equal("B", Selected());
        // C lies below B but also to its left, so down does not need a button straight underneath.
        Press(ui, Key.DownArrow);
        Assert.Equal("C", Selected());
        Input.Feed.SetPadButton(PadButton.DpadLeft, true);   // the d-pad moves the same way
        ui.Frames();
        Input.Feed.SetPadButton(PadButton.DpadLeft, false);
        ui.Frames();
        Assert.Equal("A", Selected());             // up and to the left still counts as left
        Press(ui, Key.Tab);                        // reading order: A, B, C, and round again
        Assert.Equal("B", Selected());
        Press(ui, Key.Tab);
        Press(ui, Key.Tab);
        Assert.Equal("A", Selected());
        // Shift reverses the order, and going back from the first button wraps round to the last,
        // C.
        Press(ui, Key.Tab, shift: true);
        Assert.Equal("C", Selected());

        Press(ui, Key.Enter);
        Assert.Equal(1, panel.Clicks["C"]);
        Assert.Equal(1, panel.Clicks.Values.Sum());   // moving never clicks
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("disabled")]
    [InlineData("group")]
    public void A_focused_button_that_goes_away_hands_the_focus_to_the_default(string how)
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var panel = new Panel();
        panel.Add("A", canvas, new Vector2(-300, 150));
        // B gets a holder of its own so that the group can disable it without touching A or C.
        var holder = UIWorld.Stretch("Holder", canvas);
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        panel.Add("B", holder, new Vector2(300, 150));
        panel.Add("C", canvas, new Vector2(0, -150)).keyboardDefault = true;
        ui.Frames();
        Press(ui, Key.Tab);
        Press(ui, Key.Tab);
        Press(ui, Key.Tab);
        Assert.Equal("B", Selected());            // C (default), then A, then B

        switch (how)
        {
            case "hidden": panel["B"].gameObject.SetActive(false); break;
            case "disabled": panel["B"].interactable = false; break;
            case "group": group.interactable = false; break;
        }
        // One frame without any key is enough: the focus moves because the button became unusable,
        // not because someone navigated.
        ui.Frames();
        Assert.Equal("C", Selected());
        // Only A and C remain, so four Tabs go round twice, C to A to C to A to C, and would land
        // on B if it were still in the order.
        for (int i = 0; i < 4; i++)
        {
            Press(ui, Key.Tab);
            Assert.NotEqual("B", Selected());      // it never takes the selection again while gone
        }
        Press(ui, Key.Space);
        Assert.Equal(0, panel.Clicks["B"]);
    }

    [Fact]
    public void Buttons_kept_off_the_keys_are_never_selected_and_leave_space_to_the_game()
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var panel = new Panel();
        // The pause button stands highest, so it would come first in reading order and be the
        // target of the up arrow if it took part in navigation. That makes it the strictest case
        // for leaving it out.
        panel.Add("Btn_Pause", canvas, new Vector2(0, 400)).keyboardNavigable = false;
        var a = panel.Add("A", canvas, new Vector2(0, 0));
        ui.Frames();

        // A is the only candidate: the first Tab selects it and the later ones wrap round to it
        // again.
        for (int i = 0; i < 3; i++) { Press(ui, Key.Tab); Assert.Equal("A", Selected()); }
        Press(ui, Key.UpArrow);
        Assert.Equal("A", Selected());

        a.gameObject.SetActive(false);            // the race screen: only the pause button is left
        ui.Frames();
        Assert.Null(Selected());                  // the key focus goes with the last button
        Assert.False(UISystem.NavigationActive);
        // With no button left for the keys, Space must neither click the pause button nor be
        // marked as used, so that the game can read it.
        Input.Feed.SetKey(Key.Space, true);
        ui.Frames();
        Assert.False(UISystem.KeyboardConsumedThisFrame);
        Assert.False(UISystem.IsKeyConsumed(Key.Space));
        Assert.Equal(0, panel.Clicks["Btn_Pause"]);
        Assert.Null(Selected());
    }

    [Fact]
    public void The_top_most_panel_owns_the_keys()
    {
        using var ui = new UIWorld();
        var back = Panel.Three(ui.Canvas("Menu", sortingOrder: 0));
        var popup = new Panel();
        var front = ui.Canvas("Popup", sortingOrder: 5);
        // Both popup buttons lie lower than all three menu buttons. If canvases were mixed in one
        // reading order, the menu's A would be the default.
        popup.Add("Yes", front, new Vector2(-500, -400));
        popup.Add("No", front, new Vector2(500, -400));
        ui.Frames();

        Press(ui, Key.Enter);                      // the popup's reading order starts with Yes, though A is higher up
        Assert.Equal(1, popup.Clicks["Yes"]);
        // The menu's buttons are all up there, yet the focus must stay on Yes. Two Tabs then go to
        // No and back, which shows that the order wraps inside the popup.
        Press(ui, Key.UpArrow);
        Press(ui, Key.Tab);
        Press(ui, Key.Tab);
        Assert.Equal("Yes", Selected());
        Assert.Equal(0, back.Clicks.Values.Sum());

        front.gameObject.SetActive(false);         // the popup closes: the focus moves to the menu's default
        ui.Frames();
        Assert.Equal("A", Selected());
        // The menu is navigable again once the popup is gone: down from A reaches C, and Enter
        // clicks it.
        Press(ui, Key.DownArrow);
        Press(ui, Key.Enter);
        Assert.Equal(1, back.Clicks["C"]);
    }

    [Fact]
    public void A_modal_panel_in_the_same_canvas_covers_the_buttons_under_it()
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var hud = Panel.Three(canvas);
        // Dim comes after the menu's buttons in the same canvas and fills it, so it is drawn over
        // them and catches the pointer. Its own buttons are its children and are drawn above it,
        // which leaves them reachable.
        var dim = UIWorld.Stretch("Dim", canvas, typeof(Image));
        var offer = new Panel();
        offer.Add("Btn_Continue", dim, new Vector2(-250, 0));
        offer.Add("Btn_Restart", dim, new Vector2(250, 0));
        ui.Frames();

        // Nothing is selected yet, so this press only picks the default. The second press is the
        // one that really tries to move up.
        Press(ui, Key.UpArrow);
        Assert.Equal("Btn_Continue", Selected());
        Press(ui, Key.UpArrow);                    // A and B lie up there, under the dim
        Assert.Equal("Btn_Continue", Selected());
        Press(ui, Key.RightArrow);
        Press(ui, Key.Space);
        Assert.Equal(1, offer.Clicks["Btn_Restart"]);
        Assert.Equal(0, hud.Clicks.Values.Sum());
    }

    [Fact]
    public void An_input_field_being_typed_in_keeps_its_keys()
    {
        using var ui = new UIWorld();
        var canvas = ui.Canvas();
        var panel = Panel.Three(canvas);
        var field = UIWorld.Centred("Name", canvas, new Vector2(0, -400), new Vector2(500, 100), typeof(Image), typeof(InputField)).GetComponent<InputField>()!;
        ui.Frames();
        ui.Tap(UIWorld.CentreOf(field));
        Assert.True(field.isFocused);

        // While the field has the focus, Space must not confirm a button and Tab must not move on,
        // so the selection still names the field afterwards.
        Press(ui, Key.Space);
        Press(ui, Key.Tab);
        Assert.Equal(0, panel.Clicks.Values.Sum());
        Assert.Equal("Name", Selected());
    }

    /// <summary>Samples the car's input record every physics step, as the player's car does.</summary>
    sealed class HandbrakeProbe : Behaviour
    {
        public readonly List<bool> Steps = new();
        /// <summary>
        /// Sampling comes first, so each entry holds the handbrake value worked out for that same
        /// step.
        /// </summary>
        public override void FixedUpdate() { MobileInput.Sample(Time.fixedDeltaTime); Steps.Add(MobileInput.handbrake); }
    }

    [Fact]
    public void Space_that_confirms_a_panel_is_no_handbrake_until_it_is_let_go()
    {
        using var ui = new UIWorld();
        // MobileInput and VehicleSettings.Shared are static, so both are put into a known state
        // before the car's input is sampled.
        MobileInput.Reset();
        VehicleSettings.Shared = new VehicleSettings();
        var canvas = ui.Canvas();
        var panel = new Panel();
        var resume = panel.Add("Btn_Resume", canvas, Vector2.Zero);
        // The click hides the only button, so from then on no panel is open while Space is still
        // held. This is the moment when the key could slip through to the car.
        resume.onClick.AddListener(() => resume.gameObject.SetActive(false));
        var probe = new GameObject("Car").AddComponent<HandbrakeProbe>();
        // World.Step is called directly so that a frame and a physics step go together, and every
        // frame adds its sample to the probe.
        void Step() => World.Step(0.02f);   // one physics step a frame
        Step();

        Input.Feed.SetKey(Key.Space, true);
        Step();
        Assert.Equal(1, panel.Clicks["Btn_Resume"]);
        for (int i = 0; i < 5; i++) Step();      // still held after the panel closed
        Assert.True(UISystem.IsKeyConsumed(Key.Space));
        Input.Feed.SetKey(Key.Space, false);
        Step();
        // Covers all steps so far, including the confirming press, the held steps after the panel
        // closed and the release.
        Assert.DoesNotContain(true, probe.Steps);

        Input.Feed.SetKey(Key.Space, true);       // a fresh press on the bare race screen brakes
        Step();
        Step();
        Assert.True(MobileInput.handbrake);
        Assert.False(UISystem.IsKeyConsumed(Key.Space));
        Input.Feed.SetKey(Key.Space, false);
        // Clears the shared input record again, so the handbrake pulled here does not carry over
        // into another test.
        MobileInput.Reset();
    }
}
