/*
 * Drives TweenHandler elements through whole play-in and play-out cycles in a UIWorld, stepping
 * frames by hand and reading positions, scales, alphas and fills back from the scene. Element
 * builds a configured element, a test calls Call_Anim or Reverse_Anim, w.Frames lets the tween
 * run, and IsHidden or IsAtRest judges the end state by effect. Frame counts assume sixty frames a
 * second: with the default settings a play-in needs 0.2 + 0.5 s, or 42 frames, so 60 leave room.
 * The last test plays its elements through PageAnimHandler instead of calling them directly.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Tests.Engine.UI;
using Effect = Skyvault.Game.TweenHandler.e_EffectType;
using Side = Skyvault.Game.TweenHandler.e_SlideFrom;

namespace Skyvault.Tests.Game.Ui.Tweens;

/// <summary>Page elements that hide on enable, come in and go out, and the page animator that plays them together.</summary>
public class TweenHandlerTests
{
    /// <summary>
    /// Off centre on both axes, so a slide that lost its y or came back to the origin would fail.
    /// </summary>
    static readonly Vector2 Rest = new(100f, 50f);
    /// <summary>
    /// Both differ from the 1 that Element gives the image, so a rest at 0.8 or 0.7 shows that the
    /// handler plays to its configured values and not back to what the image had.
    /// </summary>
    const float AlphaVal = 0.8f, FillVal = 0.7f;

    /// <summary>An element with an image under a canvas, configured while inactive, then switched on.</summary>
    static TweenHandler Element(Component parent, Effect effect, Side side = Side.Left, string name = "Element", bool activate = true,
        float time = 0.5f, float delay = 0.2f, float revDelay = 0.3f, Ease ease = Ease.OutBack)
    {
        var rt = UIWorld.Centred(name, parent, Rest, new Vector2(200f, 80f), typeof(Image));
        // The object must be off before the handler is added: the handler hides itself on enable,
        // and that has to happen after the fields below are set.
        rt.gameObject.SetActive(false);
        var img = rt.GetComponent<Image>()!;
        img.color = new Color(0.2f, 0.6f, 1f, 1f);
        img.type = ImageType.Filled;
        img.fillAmount = 1f;
        var h = rt.gameObject.AddComponent<TweenHandler>();
        h.m_EffectType = effect;
        h.m_SlideFrom = side;
        h.mf_Time = time;
        h.mf_Delay = delay;
        h.mf_RevDelay = revDelay;
        h.mf_AlphaVal = AlphaVal;
        h.mf_FillVal = FillVal;
        h.effectType = ease;
        // Under an inactive parent this sets only the element's own flag; the element is enabled
        // when the parent is.
        if (activate) rt.gameObject.SetActive(true);
        return h;
    }

    static RectTransform R(TweenHandler h) => (RectTransform)h.transform;
    static Image Img(TweenHandler h) => h.GetComponent<Image>()!;

    /// <summary>
    /// Knows the hidden pose of a slide only for the left side, x = -1500 with y kept. Scale is
    /// judged on x and y alone, while a one-axis scale must leave the other axes at 1. A punch
    /// starts at double size and z = 1000 instead of at nothing.
    /// </summary>
    static bool IsHidden(TweenHandler h) => h.m_EffectType switch
    {
        Effect.Slide => R(h).anchoredPosition == new Vector2(-1500f, Rest.Y),
        Effect.Scale => h.transform.localScale.X == 0f && h.transform.localScale.Y == 0f,
        Effect.AlphaFade => Img(h).color.a == 0f,
        Effect.ImageFill => Img(h).fillAmount == 0f,
        Effect.Scale_X => h.transform.localScale == new Vector3(0f, 1f, 1f),
        Effect.Scale_Y => h.transform.localScale == new Vector3(1f, 0f, 1f),
        Effect.Punch => h.transform.localScale == new Vector3(2f) && h.transform.localPosition.Z == 1000f,
        _ => false,
    };

    /// <summary>
    /// Red is checked along with alpha, so a fade that overwrote the tint would fail. An effect
    /// without a case counts as neither hidden nor at rest, so a new one needs a line in both
    /// switches.
    /// </summary>
    static bool IsAtRest(TweenHandler h) => h.m_EffectType switch
    {
        Effect.Slide => R(h).anchoredPosition == Rest,
        Effect.Scale => h.transform.localScale.X == 1f && h.transform.localScale.Y == 1f,
        Effect.AlphaFade => Img(h).color.a == AlphaVal && Img(h).color.r == 0.2f,
        Effect.ImageFill => Img(h).fillAmount == FillVal,
        Effect.Scale_X or Effect.Scale_Y => h.transform.localScale == Vector3.One,
        Effect.Punch => h.transform.localScale == Vector3.One && h.transform.localPosition.Z == 0f,
        _ => false,
    };

    [Theory]
    [InlineData(Effect.Slide)]
    [InlineData(Effect.Scale)]
    [InlineData(Effect.AlphaFade)]
    [InlineData(Effect.ImageFill)]
    [InlineData(Effect.Scale_X)]
    [InlineData(Effect.Scale_Y)]
    [InlineData(Effect.Punch)]
    public void Each_effect_hides_on_enable_comes_to_rest_goes_out_and_comes_back(Effect effect)
    {
        using var w = new UIWorld();
        var h = Element(w.Canvas(), effect);
        Assert.True(IsHidden(h), $"{effect} not hidden when enabled");

        h.Call_Anim();
        w.Frames(6);                                    // still waiting out the delay
        Assert.True(IsHidden(h), $"{effect} moved during its delay");
        w.Frames(60);
        Assert.True(IsAtRest(h), $"{effect} not at rest after playing in");

        h.Reverse_Anim();
        // Waiting 0.3 s and playing 0.5 s takes 48 frames at most.
        w.Frames(60);
        // A punch has no way out: it stays where it landed.
        Assert.True(effect == Effect.Punch ? IsAtRest(h) : IsHidden(h), $"{effect} not hidden after playing out");

        h.Call_Anim();
        w.Frames(60);
        Assert.True(IsAtRest(h), $"{effect} not back at rest");
        Assert.Equal(0, Log.Errors);
    }

    [Fact]
    public void A_slide_from_the_left_goes_out_without_delay_and_a_page_reopened_while_hidden_still_comes_back()
    {
        using var w = new UIWorld();
        var h = Element(w.Canvas(), Effect.Slide, Side.Left, delay: 0.4f);
        Assert.Equal(new Vector2(-1500f, 50f), R(h).anchoredPosition);
        h.Call_Anim();
        w.Frames(60);
        Assert.Equal(Rest, R(h).anchoredPosition);

        h.Reverse_Anim();
        w.Frames(1);
        // The 0.3 s of mf_RevDelay would take 18 frames, so movement after a single one shows that
        // the slide out ignores it.
        Assert.True(R(h).anchoredPosition.X < Rest.X, "the slide out waited");
        w.Frames(40);
        Assert.Equal(new Vector2(-1500f, 50f), R(h).anchoredPosition);

        h.gameObject.SetActive(false);                  // closed while off screen, opened again
        // The element is enabled at x = -1500 here; if it took its rest from wherever it stood on
        // enable, the next play-in would end off screen.
        h.gameObject.SetActive(true);
        Assert.Equal(new Vector2(-1500f, 50f), R(h).anchoredPosition);
        h.Call_Anim();
        w.Frames(60);
        Assert.Equal(Rest, R(h).anchoredPosition);
    }

    [Theory]
    [InlineData(Effect.Scale, 2f, true)]      // the scale-out snaps in 0.1 s whatever its time
    [InlineData(Effect.Scale_X, 1f, false)]   // a one-axis scale-out takes its own time
    public void Scale_outs_take_a_tenth_of_a_second_or_their_own_time(Effect effect, float time, bool doneInATenth)
    {
        using var w = new UIWorld();
        var h = Element(w.Canvas(), effect, time: time, delay: 0f, ease: Ease.Linear);
        h.Call_Anim();
        w.Frames((int)(time * 60) + 2);
        Assert.True(IsAtRest(h));
        h.Reverse_Anim();
        // Seven frames are 0.117 s, just over the tenth. mf_RevDelay is still 0.3 s, so a Scale
        // that waited for it would fail here, and a Scale_X would fail below, where 67 frames have
        // passed and 78 would be needed.
        w.Frames(7);
        Assert.Equal(doneInATenth, IsHidden(h));
        w.Frames((int)(time * 60));
        Assert.True(IsHidden(h));
    }

    [Fact]
    public void An_image_fade_reaches_exactly_its_alpha_fades_out_to_nothing_and_a_fade_in_cancels_a_waiting_fade_out()
    {
        using var w = new UIWorld();
        var h = Element(w.Canvas(), Effect.AlphaFade, ease: Ease.InOutQuart);
        // The stored colour already has its alpha cleared, though the image was set up with alpha
        // 1.
        Assert.Equal(0f, h.mc_Originalcolor.a);
        h.Call_Anim();
        w.Frames(60);
        Assert.Equal(AlphaVal, Img(h).color.a);

        var alphas = new List<float>();
        h.Reverse_Anim();
        // Sampled on each frame, since a fade that first jumped to full alpha and then fell would
        // still end at 0.
        for (int i = 0; i < 60; i++) { w.Frames(1); alphas.Add(Img(h).color.a); }
        Assert.All(alphas, a => Assert.True(a <= AlphaVal + 1e-5f, $"the fade out brightened to {a}"));
        Assert.Equal(0f, Img(h).color.a);

        h.Call_Anim();
        w.Frames(60);
        h.Reverse_Anim();                               // waits 0.3 s before it starts
        w.Frames(6);
        h.Call_Anim();                                  // opened again before the fade out began
        // The waiting fade out would have ended 48 frames after Reverse_Anim; 96 go by, so it
        // would show if it still ran.
        w.Frames(90);
        Assert.Equal(AlphaVal, Img(h).color.a);
    }

    [Fact]
    public void A_text_fade_and_a_background_with_an_image_fade()
    {
        using var w = new UIWorld();
        var canvas = w.Canvas();
        var label = UIWorld.Centred("Label", canvas, Vector2.Zero, new Vector2(300f, 60f), typeof(Text));
        label.gameObject.SetActive(false);
        label.GetComponent<Text>()!.color = new Color(1f, 0.9f, 0.1f, 1f);
        var text = label.gameObject.AddComponent<TweenHandler>();
        text.m_EffectType = Effect.AlphaFade;
        text.mb_IsText = true;
        text.mf_AlphaVal = 1f;
        label.gameObject.SetActive(true);

        var bg = Element(canvas, Effect.Scale, name: "Back", activate: false);
        bg.mb_isBG = true;
        bg.mb_WithAlphaFade = true;
        bg.gameObject.SetActive(true);
        Assert.Equal(0f, label.GetComponent<Text>()!.color.a);
        // A background's image is switched off while hidden, as well as made transparent.
        Assert.False(Img(bg).enabled);
        Assert.Equal(0f, Img(bg).color.a);

        text.Call_Anim(); bg.Call_Anim();
        // Call_Anim switches the image on at once, before any frame. Reverse_Anim below switches
        // it off just as promptly, so the fade out of a background runs unseen.
        Assert.True(Img(bg).enabled);
        w.Frames(60);
        Assert.Equal(new Color(1f, 0.9f, 0.1f, 1f), label.GetComponent<Text>()!.color);
        Assert.Equal(AlphaVal, Img(bg).color.a);

        text.Reverse_Anim(); bg.Reverse_Anim();
        Assert.False(Img(bg).enabled);
        w.Frames(60);
        Assert.Equal(0f, label.GetComponent<Text>()!.color.a);
        Assert.Equal(0f, Img(bg).color.a);
    }

    [Fact]
    public void A_page_plays_its_active_nested_elements_and_starts_hidden_each_time_it_opens()
    {
        using var w = new UIWorld();
        var page = UIWorld.Stretch("Page", w.Canvas());
        page.gameObject.SetActive(false);
        var group = UIWorld.Stretch("Group", page);
        var a = Element(group, Effect.Slide, Side.Left, "A");
        var b = Element(group, Effect.Scale, name: "B", activate: false);   // switched off when the page wakes
        var c = Element(page, Effect.ImageFill, name: "C");
        var anim = page.gameObject.AddComponent<PageAnimHandler>();
        page.gameObject.SetActive(true);
        // The list is taken when the page wakes and reaches into Group. B's own flag is off at
        // that moment, so B is left out and stays out after it is switched on.
        Assert.Equal(new[] { a, c }, anim.Tween_Objs);

        b.gameObject.SetActive(true);
        anim.Call_TweenIn();
        w.Frames(60);
        Assert.True(IsAtRest(a) && IsAtRest(c));
        Assert.True(IsHidden(b), "an element inactive at wake was played");

        anim.Call_TweenOut();
        w.Frames(60);
        Assert.True(IsHidden(a) && IsHidden(c));

        anim.Call_TweenIn();
        w.Frames(60);
        // Closed while at rest, so the hidden state checked next has to come from the enable and
        // not from a play-out.
        page.gameObject.SetActive(false);
        page.gameObject.SetActive(true);
        Assert.True(IsHidden(a) && IsHidden(c), "a reopened page did not start hidden");
        EngineObject.Destroy(c.gameObject);
        w.Frames(1);
        // Playing with C destroyed must still bring A in and log no error.
        anim.Call_TweenIn();
        w.Frames(60);
        Assert.True(IsAtRest(a));
        Assert.Equal(0, Log.Errors);
    }
}
