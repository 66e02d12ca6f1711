/*
 * Steps Animator components frame by frame in a BareWorld and checks their states, triggers,
 * events and the poses their clips write. Several tests share the fade animator from Clips, whose
 * 0.6 s clip shrinks the scale from about 1.6 to 1 while alpha goes from 0 to 1 and back to 0;
 * others build their own controllers. Frame counts assume 60 frames a second, so 18 frames are 0.3
 * s. A trigger set between frames is acted on in the next one. The last two tests evaluate curves
 * alone, without a world.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Animation;

public class AnimatorTests
{
    /// <summary>Stands in for a UI text: anything with a <c>color</c> is faded by alpha curves.</summary>
    class Label : Behaviour
    {
        public Color color { get; set; } = Color.White;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Both methods are private and reached only through clip events that give their names as
        /// text, so renaming one breaks the event test without a compile error.
        /// </summary>
        void Beep() => Calls.Add("Beep");
        void Say(string word) => Calls.Add(word);
    }

    static (GameObject go, Animator anim, Label label) CountdownText(bool unscaled = false)
    {
        var go = new GameObject("CountDownTxt");
        var label = go.AddComponent<Label>();
        var anim = Clips.AddFadeAnimator(go, unscaled);
        return (go, anim, label);
    }

    [Fact]
    public void The_fade_trigger_plays_its_clip_and_returns_to_idle()
    {
        using var w = new BareWorld();
        var (go, anim, label) = CountdownText();
        w.Frames(1);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(Vector3.One, go.transform.localScale);   // idle leaves the pose alone

        anim.SetTrigger("Fade");
        w.Frames(1);
        Assert.Equal("Fade", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Fade"));               // used up
        // At most 1/60 s has played. A straight line from 1.6 to 1 over 0.3 s would then stand at
        // about 1.567.
        Assert.InRange(go.transform.localScale.X, 1.55f, 1.6f);
        Assert.InRange(label.color.a, 0f, 0.15f);
        w.Frames(17);                                          // 0.3 s: small and fully visible
        Assert.InRange(go.transform.localScale.X, 1f, 1.1f);
        Assert.Equal(1f, label.color.a);
        w.Frames(18);                                          // 0.6 s: the clip is over
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(new Vector3(1, 1, 1), go.transform.localScale);
        // Idle writes no values, so the clip's last pose stays: alpha is 0, not the opaque white
        // the label began with.
        Assert.Equal(0f, label.color.a);
        // Another half second without a trigger shows that the used one does not start the clip
        // again.
        w.Frames(30);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(0, Log.Warnings + Log.Errors);
    }

    [Fact]
    public void A_trigger_restarts_a_fade_still_playing()
    {
        using var w = new BareWorld();
        var (go, anim, _) = CountdownText();
        anim.SetTrigger("Fade");
        w.Frames(20);
        // 20 frames are about 0.33 s, past the middle of the clip but short of its end.
        Assert.True(anim.StateTime > 0.3f);
        anim.SetTrigger("Fade");
        w.Frames(1);
        Assert.Equal("Fade", anim.CurrentStateName);
        // A restart sets the state time back, leaving at most 1/60, about 0.017 s. Had the trigger
        // been ignored, it would be 21 / 60 = 0.35 s.
        Assert.True(anim.StateTime < 0.02f);
        Assert.InRange(go.transform.localScale.X, 1.55f, 1.6f);
    }

    [Fact]
    public void At_time_scale_0_only_an_unscaled_animator_plays()
    {
        using var w = new BareWorld();
        var (_, scaled, scaledLabel) = CountdownText();
        var (_, unscaled, unscaledLabel) = CountdownText(unscaled: true);
        Time.timeScale = 0f;
        scaled.SetTrigger("Fade");
        unscaled.SetTrigger("Fade");
        w.Frames(18);
        // The scaled animator still takes its trigger and enters the state, but its time stands at
        // 0, so it holds the clip's first pose with alpha 0.
        Assert.Equal("Fade", scaled.CurrentStateName);
        Assert.Equal(0f, scaled.StateTime);
        Assert.Equal(0f, scaledLabel.color.a);
        Assert.Equal(1f, unscaledLabel.color.a);
        // 18 + 20 = 38 frames are about 0.63 s, just past the clip's 0.6 s.
        w.Frames(20);
        Assert.Equal("Idle", unscaled.CurrentStateName);
        Assert.Equal("Fade", scaled.CurrentStateName);
        Assert.Equal(0f, unscaledLabel.color.a);
    }

    [Fact]
    public void Transitions_from_a_state_with_conditions_and_play_by_name()
    {
        using var w = new BareWorld();
        var open = new Clip("Open", 0.5f).Add(Curve.LocalPositionY((0f, 0f), (0.5f, 10f)));
        var spin = new Clip("Spin", 1f, loop: true).Add(Curve.LocalEulerZ((0f, 0f), (1f, 360f)));
        // Opening moves on to Spinning when its clip ends, with no condition. The added
        // transitions need all their parts at once: the trigger and Unlocked for the first, both
        // numbers for the second.
        var controller = new AnimatorController("Door")
            .AddState("Closed")
            .AddState("Opening", open, next: "Spinning")
            .AddState("Spinning", spin)
            .AddTransition("Closed", "Opening", trigger: "Open", condition: a => a.GetBool("Unlocked"))
            .AddTransition("Spinning", "Closed", condition: a => a.GetInteger("Stops") > 0 && a.GetFloat("Power") < 0.5f);
        var go = new GameObject("Door");
        var anim = go.AddComponent<Animator>();
        anim.controller = controller;

        anim.SetTrigger("Open");
        w.Frames(5);
        Assert.Equal("Closed", anim.CurrentStateName);       // locked: the trigger waits
        Assert.True(anim.IsTriggerSet("Open"));
        anim.SetBool("Unlocked", true);
        // Opening lasts 0.5 s, or 30 frames, and one more leaves room for the change of state. Y
        // then stays at 10 because the spin clip writes only the rotation.
        w.Frames(31);
        Assert.Equal("Spinning", anim.CurrentStateName);
        Assert.Equal(10f, go.transform.localPosition.Y);
        w.Frames(120);
        Assert.Equal("Spinning", anim.CurrentStateName);     // a loop never ends by itself
        anim.SetInteger("Stops", 1);
        anim.SetFloat("Power", 0.2f);
        w.Frames(1);
        Assert.Equal("Closed", anim.CurrentStateName);

        // The 0.5 is a share of the clip, not seconds: it starts 0.25 s in, where Y is 5, and one
        // frame later Y is about 5.33. The state changes at once, before any frame runs.
        anim.Play("Opening", 0.5f);
        Assert.Equal("Opening", anim.CurrentStateName);
        w.Frames(1);
        Assert.InRange(go.transform.localPosition.Y, 5f, 5.5f);
        // An unknown state name logs one error and leaves the current state playing.
        anim.Play("Ajar");
        Assert.Equal("Opening", anim.CurrentStateName);
        Assert.Equal(1, Log.Errors);
        Assert.True(Log.Contains("\"Ajar\""));
    }

    [Fact]
    public void Events_call_methods_by_name_once_per_pass_and_an_unknown_one_is_one_error()
    {
        using var w = new BareWorld();
        var clip = new Clip("Blink", 0.5f, loop: true)
            .AddEvent(0f, "Beep")
            .AddEvent(0.25f, "Say", "half")
            .AddEvent(0.3f, "NoSuchMethod");
        var go = new GameObject("Light");
        var label = go.AddComponent<Label>();
        var anim = go.AddComponent<Animator>();
        anim.controller = new AnimatorController().AddState("Blink", clip);
        w.Frames(60);                                         // two passes of the loop
        Assert.Equal(new[] { "Beep", "half", "Beep", "half" }, label.Calls.Take(4));
        // 60 frames end right on the loop's boundary, so rounding decides whether the third pass
        // has already fired its event at 0. Four or five calls are both correct.
        Assert.InRange(label.Calls.Count, 4, 5);               // the third pass begins at 1 s
        // The unknown method is reached in both passes but reported once.
        Assert.Equal(1, Log.Errors);
        Assert.True(Log.Contains("\"NoSuchMethod\""));
    }

    [Fact]
    public void Copies_of_a_template_share_the_controller_but_play_on_their_own()
    {
        using var w = new BareWorld();
        var template = World.BuildTemplate(() =>
        {
            var t = new GameObject("Digit");
            t.AddComponent<Label>();
            Clips.AddFadeAnimator(t);
            return t;
        });
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;
        Assert.Same(animA.controller, animB.controller);
        animA.SetTrigger("Fade");
        w.Frames(10);
        Assert.Equal("Fade", animA.CurrentStateName);
        Assert.Equal("Idle", animB.CurrentStateName);
        // Triggers and state belong to each animator. If they were kept on the shared controller,
        // the fade of one copy would show up in the other.
        Assert.False(animB.IsTriggerSet("Fade"));
        Assert.Equal(Vector3.One, b.transform.localScale);
    }

    [Fact]
    public void A_trigger_no_transition_uses_warns_once_and_disabling_stops_playback()
    {
        using var w = new BareWorld();
        var (go, anim, _) = CountdownText();
        // The name matches no transition on purpose, and setting it twice shows that the warning
        // is not repeated.
        anim.SetTrigger("Fdae");
        anim.SetTrigger("Fdae");
        Assert.Equal(1, Log.Warnings);
        anim.ResetTrigger("Fdae");
        Assert.False(anim.IsTriggerSet("Fdae"));

        anim.SetTrigger("Fade");
        w.Frames(5);
        // Taken about 0.08 s in, while the scale is still shrinking, so any further playback would
        // change it.
        var scale = go.transform.localScale;
        anim.enabled = false;
        w.Frames(10);
        Assert.Equal(scale, go.transform.localScale);
        anim.enabled = true;                                  // enabling again starts the default state
        w.Frames(1);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 7.5f)]
    [InlineData(CurveInterpolation.Linear, 9f, 5f)]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 1.5625f)]   // ease in and out between two keys
    [InlineData(CurveInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Smooth, 1f, 10f)]
    public void Curves_interpolate_between_keys_and_hold_outside_them(CurveInterpolation interpolation, float time, float expected)
    {
        var keys = interpolation == CurveInterpolation.Linear
            ? new[] { new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 5f) }
            : new[] { new Keyframe(0f, 0f), new Keyframe(1f, 10f) };
        // The setter does nothing because only the evaluated value matters here.
        var c = new Curve("test", static (_, _) => { }, interpolation, keys);
        // Linear at 1.5 is half-way from 10 to 5, so 7.5. Smooth at 0.25 is 10 * (3 * 0.25² - 2 *
        // 0.25³) = 1.5625.
        Assert.Equal(expected, c.Evaluate(time), 3);
    }

    [Fact]
    public void A_smooth_curve_never_overshoots_a_peak_or_a_plateau()
    {
        // The keys hold a plateau at 1 from 0.3 to 0.6 and a peak of 2 at 0.9. A plain spline
        // through them could swing past either, which on a scale would show as a wobble.
        var scale = Curve.LocalScale((0f, 1.6f), (0.3f, 1f), (0.6f, 1f), (0.9f, 2f), (1.2f, 0f)).Smooth();
        for (float t = 0f; t <= 1.2f; t += 0.01f)
        {
            float v = scale.Evaluate(t);
            Assert.InRange(v, -1e-5f, 2f + 1e-5f);
            if (t is > 0.3f and < 0.6f) Assert.Equal(1f, v, 5);
        }
        Assert.Equal(2f, scale.Evaluate(0.9f));
    }
}
