/*
 * Exercises small UI motion components one at a time in a UIWorld, each on objects built by its
 * test. The tests set component fields, step frames at sixty a second and compare a transform or a
 * material property with a value worked out from the frames gone by. Several close and reopen the
 * object, because a component that recorded its resting state at the wrong moment would come back
 * squashed, shrunk or displaced. Time.timeScale and StaticVariables._ipageid are static, so the
 * tests that change them set them to 1 again at the end.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Tests.Engine.UI;

namespace Skyvault.Tests.Game.Ui.Tweens;

/// <summary>The button squash and click effect, row entrances, the pulse, the looping move, the flash and the arrow panels.</summary>
public class UiTweenComponentTests
{
    [Fact]
    public void A_pressed_button_squashes_and_bounces_back_to_its_resting_scale_also_when_closed_mid_press()
    {
        using var w = new UIWorld();
        var canvas = w.Canvas();
        var b = UIWorld.Button("Btn", canvas, Vector2.Zero, new Vector2(300f, 100f));
        // Set before the component is added, because the component records the resting scale as it
        // is added. A rest other than 1 shows that the bounce returns to the recorded scale and
        // not to plain full size.
        b.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
        var anim = b.gameObject.AddComponent<UIButtonClickAnimation>();
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), anim.scalevalues);
        var at = UIWorld.CentreOf(b);

        w.Down(at);
        // The limit is 1.02, so the press must take off more than 15 percent of the resting 1.2.
        Assert.True(b.transform.localScale.X < 1.2f * 0.85f, $"not squashed: {b.transform.localScale}");
        w.Up(at);
        w.Frames(18);
        Assert.Equal(anim.scalevalues, b.transform.localScale);

        w.Down(at);
        // No release follows this press: closing alone has to restore the scale, at once and
        // without a frame, and reopening must not resume the old squash.
        b.gameObject.SetActive(false);
        Assert.Equal(anim.scalevalues, b.transform.localScale);
        b.gameObject.SetActive(true);
        w.Frames(20);
        Assert.Equal(anim.scalevalues, b.transform.localScale);
    }

    [Fact]
    public void Kit_buttons_squash_and_a_row_that_pops_in_keeps_their_full_size_as_the_rest()
    {
        using var w = new UIWorld();
        var canvas = w.Canvas();
        var row = UIWorld.Stretch("Row", canvas);
        // Kept off until ScaleMe has been given its buttons, since it works on them when enabled.
        row.gameObject.SetActive(false);
        var buttons = new[]
        {
            UiKit.Button("One", row, "One", UiKit.Centre, new Vector2(-300f, 0f), new Vector2(260f, 90f)),
            UiKit.Button("Two", row, "Two", UiKit.Centre, new Vector2(0f, 0f), new Vector2(260f, 90f)),
            UiKit.Button("Three", row, "Three", UiKit.Centre, new Vector2(300f, 0f), new Vector2(260f, 90f)),
        };
        var pop = row.gameObject.AddComponent<ScaleMe>();
        pop.buttons = buttons.Select(x => x.gameObject).ToArray();
        // A button that took its resting scale at this moment would record 0, and a later press
        // would bounce back to nothing. The press further down guards against that.
        row.gameObject.SetActive(true);                  // the row shrinks its buttons before they are enabled

        // A function and not an array, since each check needs the scales of the current frame.
        float[] X() => buttons.Select(x => x.transform.localScale.X).ToArray();
        // The checks bracket starts 0.2 s apart: 11 frames are 0.183 s and 13 are 0.217 s, either
        // side of the first start, then 25 and 37 frames fall just after the second and third.
        w.Frames(11);                                    // 0.18 s: none yet
        Assert.Equal(new[] { 0f, 0f, 0f }, X());
        w.Frames(2);                                     // 0.22 s: the first
        Assert.True(X()[0] > 0f && X()[1] == 0f);
        w.Frames(12);                                    // 0.42 s: the second
        Assert.True(X()[1] > 0f && X()[2] == 0f);
        w.Frames(12);                                    // 0.62 s: the third
        Assert.True(X()[2] > 0f);
        w.Frames(60);
        Assert.Equal(new[] { 1f, 1f, 1f }, X());

        var anim = buttons[1].GetComponent<UIButtonClickAnimation>();
        Assert.NotNull(anim);
        var at = UIWorld.CentreOf(buttons[1]);
        w.Down(at);
        w.Frames(1);                                     // the press also selects it, and its focus look writes once
        Assert.True(buttons[1].transform.localScale.X < 0.85f, $"not squashed: {buttons[1].transform.localScale}");
        w.Up(at);
        w.Frames(18);
        Assert.Equal(Vector3.One, buttons[1].transform.localScale);

        w.Frames(1);
        // Closing with the buttons at rest must leave full size behind, not the zero scale from
        // which the pop-in starts.
        row.gameObject.SetActive(false);
        Assert.Equal(new[] { 1f, 1f, 1f }, X());
    }

    [Fact]
    public void The_click_effect_squashes_the_parent_and_plays_the_button_sound_when_the_music_player_is_there()
    {
        using var w = new UIWorld();
        var parent = new GameObject("Card");
        var effect = new GameObject("Hit", parent.transform).AddComponent<ButtonClickEffect>();
        // _obj is read only after a frame, which gives the component time to start.
        w.Frames(1);
        Assert.Same(parent, effect._obj);

        effect.OnPointerDown(new PointerEventData());   // no music player: only the squash
        // Six frames are 0.1 s, when the squash stands at exactly 0.9. No release is sent, so the
        // way back to 1 has to run by itself.
        w.Frames(6);
        Assert.Equal(new Vector3(0.9f), parent.transform.localScale);
        w.Frames(20);
        Assert.Equal(Vector3.One, parent.transform.localScale);

        // Created after the effect has started and been used once, so the effect must find the
        // player at the time of the press.
        var music = new GameObject("Music").AddComponent<AudioController>();
        effect.OnPointerDown(new PointerEventData());
        Assert.True(music.m_BtnSound!.isPlaying);
        Assert.Equal(0, Log.Errors);
    }

    [Fact]
    public void A_pulse_keeps_going_with_the_clock_stopped_and_starts_again_when_its_page_comes_back()
    {
        using var w = new UIWorld();
        var go = new GameObject("Badge");
        var pulse = go.AddComponent<ScaleObj>();
        // Scaled time stands still at 0, so movement here means that the pulse runs on unscaled
        // time.
        Time.timeScale = 0f;
        var xs = new List<float>();
        // Each scale is stored after its frame, so xs[59] is the state after 60 frames and xs[119]
        // after 120.
        for (int i = 0; i < 150; i++) { w.Frames(1); xs.Add(go.transform.localScale.X); }
        Assert.True(xs.Min() < 0.92f && xs.Max() > 0.98f, $"no pulse: {xs.Min()}..{xs.Max()}");
        Assert.True(xs[59] > 0.98f && xs[119] < 0.92f, "the second leg did not run");   // 1 s: back to full size; 2 s: small again

        go.SetActive(false);
        // Closing puts full size back at once, whatever point the pulse had reached.
        Assert.Equal(Vector3.One, go.transform.localScale);
        go.SetActive(true);
        xs.Clear();
        for (int i = 0; i < 90; i++) { w.Frames(1); xs.Add(go.transform.localScale.X); }
        Assert.True(xs.Min() < 0.92f, "the pulse stopped after the page came back");
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_looping_move_goes_by_its_amount_from_where_a_nested_object_stands()
    {
        using var w = new UIWorld();
        var parent = new GameObject("Panel");
        // The parent's offset tells local from world space: a move that took the arrow's world
        // position as its start would put local x at 510 instead of 10.
        parent.transform.position = new Vector3(500f, 0f, 0f);
        var arrow = new GameObject("Arrow", parent.transform);
        arrow.transform.localPosition = new Vector3(10f, 0f, 0f);
        var m = arrow.AddComponent<moveTween>();
        m.AmountPos = new Vector3(0f, 20f, 0f);
        // A loop lasts 30 frames, and 8/30 of 20 is about 5.3. The range from 4 to 6 matches 6 to
        // 9 frames of progress.
        w.Frames(8);                                        // a quarter of the way, give or take a frame
        Assert.Equal(10f, arrow.transform.localPosition.X, 3);
        Assert.InRange(arrow.transform.localPosition.Y, 4f, 6f);
        // 38 frames are one loop and 8 frames, so y is in the same range again. A move that went
        // back and forth would be near 15 here.
        w.Frames(30);                                       // looped: back near the start
        Assert.InRange(arrow.transform.localPosition.Y, 4f, 6f);
        Assert.True(Tween.IsTweening(arrow));
    }

    [Fact]
    public void A_row_slid_in_comes_back_to_its_own_places_after_closing_half_way()
    {
        using var w = new UIWorld();
        var row = new GameObject("Row");
        // The children get their places while the row is off, because MoveMe sends them to x =
        // -800 as soon as it is enabled.
        row.SetActive(false);
        var a = new GameObject("A", row.transform); a.transform.localPosition = new Vector3(100f, 10f, 0f);
        var b = new GameObject("B", row.transform); b.transform.localPosition = new Vector3(200f, 20f, 0f);
        var move = row.AddComponent<MoveMe>();
        move.tweenTypee = MoveMe.TweenType.movable;
        move.axis = MoveMe.MoveAxis.X;
        move.x = -800;
        move.button = new[] { a, b };
        row.SetActive(true);
        Assert.Equal(-800f, a.transform.localPosition.X);
        Assert.Equal(-800f, b.transform.localPosition.X);
        w.Frames(20);                                      // a is moving, b still waits
        Assert.True(a.transform.localPosition.X > -800f);
        Assert.Equal(-800f, b.transform.localPosition.X);

        // At this moment a is part way and b is at -800. The resting places must be those from
        // before the first opening, or the two would settle where they were interrupted.
        row.SetActive(false);
        row.SetActive(true);
        // 80 frames cover b's wait as well as its move.
        w.Frames(80);
        Assert.Equal(new Vector3(100f, 10f, 0f), a.transform.localPosition);
        Assert.Equal(new Vector3(200f, 20f, 0f), b.transform.localPosition);
    }

    [Fact]
    public void The_flash_sits_on_one_image_fades_over_four_hundred_frames_and_pauses_on_the_mode_page()
    {
        using var w = new UIWorld();
        // A known page to start from: the component moves the id to 3 when it starts and logs it,
        // as checked below.
        StaticVariables._ipageid = 1;
        var canvas = w.Canvas();
        // Four images to a group, so the index in randomnum runs from 0 to 3.
        Image[] Group(string n) => Enumerable.Range(0, 4).Select(i => UIWorld.Centred(n + i, canvas, Vector2.Zero, new Vector2(50f), typeof(Image)).GetComponent<Image>()!).ToArray();
        var fx = new GameObject("Flash").AddComponent<UiImageEffect>();
        fx.storeglitheffect = Group("G");
        fx.storegloweffect = Group("W");
        fx.modeglowglitheffect = Group("M");
        w.Frames(1);                                        // start, then the first step
        Assert.Equal(3, StaticVariables._ipageid);
        Assert.Equal(4, fx._glow.Length);
        Assert.Contains(Log.Lines, l => l.Text == "i3");
        int r = fx.randomnum;
        Assert.InRange(r, 0, 3);
        // One step takes 0.01 off both values, which start at 2 and 4. The glitch value sets the
        // length of a flash: 4 / 0.01 is 400 steps.
        Assert.Equal(1.99f, fx._glow[r]!.GetFloat(UiImageEffect.GlowProperty), 4);
        Assert.Equal(3.99f, fx._glithglow[r]!.GetFloat(UiImageEffect.GlitchProperty), 4);

        w.Frames(398);                                      // 399 steps: one left
        // 4 - 3.99 leaves 0.01, checked as a range because repeated float subtraction drifts a
        // little.
        Assert.True(fx.glithnum < 0.02f && fx.glithnum > 0f);
        w.Frames(1);
        Assert.Equal(0f, fx.glithnum, 3);
        // Starting over takes a frame of its own without a step in it, hence exactly 2 and 4 and
        // not 1.99 and 3.99.
        w.Frames(1);                                        // spent: a new flash at full strength
        Assert.Equal(2f, fx.GlowIntensity);
        Assert.Equal(4f, fx.glithnum);

        StaticVariables._ipageid = 6;
        // 500 frames are more than a whole flash, so the pause is reached wherever in the flash
        // the page changed.
        Assert.True(w.RunUntilFrames(() => !fx.animactive, 500));
        float glow = fx.GlowIntensity;
        w.Frames(30);
        Assert.Equal(glow, fx.GlowIntensity);              // paused
        w.Frames(40);
        Assert.True(fx.animactive);
        // At 0.01 a step, the lower bound allows about 30 steps since the restart.
        Assert.InRange(fx.GlowIntensity, 1.7f, 2f);         // restarted, a few steps ago
        StaticVariables._ipageid = 1;
    }

    /// <summary>
    /// front picks the vertical axis. backward then gives the sign there, while toLeft gives it on
    /// the horizontal axis.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1f, false)]   // sideways, to the right
    [InlineData(false, false, true, -1f, false)]   // sideways, to the left
    [InlineData(true, false, true, 1f, true)]      // up and down, forwards (the side flag does not count)
    [InlineData(true, true, false, -1f, true)]     // up and down, backwards
    public void Arrow_panels_scroll_their_texture_on_one_axis(bool front, bool backward, bool toLeft, float sign, bool vertical)
    {
        using var w = new UIWorld();
        var go = new GameObject("Arrows");
        var r = go.AddComponent<MeshRenderer>();
        var first = new Material(ShaderKind.Unlit) { mainTextureOffset = new Vector2(0.3f, 0.6f) };
        // The second material is given no offset, yet 0.3 or 0.6 is expected on its still axis:
        // the component takes that from the first material.
        r.sharedMaterials = new[] { first, new Material(ShaderKind.Unlit) };
        var arrows = go.AddComponent<ArrowPanelAnimation>();
        arrows.MRender = r;
        arrows.indexValue = 1;
        arrows.front = front; arrows.backward = backward; arrows.ToLeft = toLeft;
        arrows.AnimationSpeed = 2f;
        w.Frames(30);
        var offset = r.sharedMaterials[1].mainTextureOffset;
        // The offset follows total time and not the time since the component was added: at
        // Time.time 0.5 and speed 2 it is 1 or -1.
        float moved = sign * 2f * Time.time;
        Assert.NotEqual(0f, moved);
        Assert.Equal(vertical ? new Vector2(0.3f, moved) : new Vector2(moved, 0.6f), offset);
        Assert.Equal(new Vector2(0.3f, 0.6f), first.mainTextureOffset);   // the shared material is left alone

        var dir = new GameObject("Direction");
        var dr = dir.AddComponent<MeshRenderer>();
        dr.sharedMaterial = new Material(ShaderKind.Unlit) { mainTextureOffset = new Vector2(0f, 0.25f) };
        var d = dir.AddComponent<DirectionArrowPanelAnimation>();
        d.ToLeft = toLeft;
        w.Frames(10);
        Assert.Equal(new Vector2(0f, 0.25f), dr.material.mainTextureOffset);   // waits to be started
        d.StartAnimation = true;
        w.Frames(10);
        // Here toLeft alone settles the sign. In the third row this offset is negative while the
        // panel above scrolls at +1.
        Assert.True(d.offset != 0f && (d.offset < 0f) == toLeft);
        Assert.Equal(new Vector2(d.offset, 0.25f), dr.material.mainTextureOffset);
    }
}

static class UIWorldExtensions
{
    /// <summary>
    /// Checks before each frame, so a condition that already holds costs none, and once more after
    /// the last, so one met on the final frame still counts. Returns false when the frames run out.
    /// </summary>
    public static bool RunUntilFrames(this UIWorld w, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++) { if (condition()) return true; w.Frames(1); }
        return condition();
    }
}
