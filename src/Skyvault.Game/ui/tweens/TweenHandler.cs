using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// One animated element of a page: it hides itself every time it is enabled, comes in with its
/// effect on <see cref="Call_Anim"/> and goes out again on <see cref="Reverse_Anim"/>.
/// </summary>
public class TweenHandler : Behaviour
{
    public enum e_EffectType { Slide = 0, Scale = 1, AlphaFade = 2, ImageFill = 3, Scale_X = 4, Scale_Y = 5, Punch = 6 }
    public enum e_SlideFrom { None = 0, Left = 1, Right = 2, Up = 3, Down = 4 }

    /// <summary>How far off screen a sliding element waits.</summary>
    public const float OffScreen = 1500f;
    /// <summary>A scale-out is a quick snap, whatever the element's own time.</summary>
    public const float ScaleOutTime = 0.1f;

    public e_EffectType m_EffectType;
    public e_SlideFrom m_SlideFrom;
    public bool mb_WithAlphaFade;
    public bool mb_isBG;
    public Ease effectType = Ease.Linear;
    public LoopType loopType = LoopType.none;
    public float mf_AlphaVal = 1f;
    public float mf_Time = 0.5f, mf_Delay, mf_RevDelay;
    public float mf_FillVal = 1f;
    public bool mb_IsText;
    public Color mc_Originalcolor = Color.White;
    public RectTransform? m_rect;
    public Vector2 mv_PosVec;
    /// <summary>Set once the resting position has been taken; a later reset of a hidden element keeps it.</summary>
    public bool mb_PosRecorded;

    [NotCopied] readonly List<TweenHandle> _tweens = new();

    Image? Img => GetComponent<Image>();
    Text? Txt => GetComponent<Text>();

    public override void OnEnable()
    {
        m_rect = transform as RectTransform;
        Set_InitialPos();
    }

    /// <summary>Puts the element in its hidden state, ready to come in.</summary>
    public void Set_InitialPos()
    {
        StopOwnTweens();
        m_rect ??= transform as RectTransform;
        switch (m_EffectType)
        {
            case e_EffectType.Slide:
                if (m_rect == null) break;
                // Only the first reset takes the resting place: an element that was closed (slid off) and is
                // enabled again must come back to where it belongs, not to where it was hidden.
                if (!mb_PosRecorded) { mv_PosVec = m_rect.anchoredPosition; mb_PosRecorded = true; }
                m_rect.anchoredPosition = HiddenPos();
                break;
            case e_EffectType.Scale:
                transform.localScale = Vector3.Zero;
                break;
            case e_EffectType.AlphaFade:
                if (mb_IsText) { if (Txt is { } t) { mc_Originalcolor = t.color with { a = 0f }; t.color = mc_Originalcolor; } }
                else HideImageAlpha();
                break;
            case e_EffectType.ImageFill:
                if (Img is { } fill) fill.fillAmount = 0f;
                break;
            case e_EffectType.Scale_X:
                transform.localScale = new Vector3(0f, 1f, 1f);
                break;
            case e_EffectType.Scale_Y:
                transform.localScale = new Vector3(1f, 0f, 1f);
                break;
            case e_EffectType.Punch:
                transform.localScale = new Vector3(2f, 2f, 2f);
                transform.localPosition = transform.localPosition with { Z = 1000f };
                break;
        }
        if (mb_WithAlphaFade) HideImageAlpha();
        if (mb_isBG && Img is { } bg) bg.enabled = false;
    }

    /// <summary>Plays the element in.</summary>
    public void Call_Anim()
    {
        StopOwnTweens();
        m_rect ??= transform as RectTransform;
        var go = gameObject;
        switch (m_EffectType)
        {
            case e_EffectType.Slide:
                if (m_SlideFrom == e_SlideFrom.None || m_rect == null) break;
                Own(Tween.Value(go, m_rect.anchoredPosition, mv_PosVec, mf_Time, MoveToObj)
                    .SetLocal().SetLoop(loopType).SetEase(effectType).SetDelay(mf_Delay));
                break;
            case e_EffectType.Scale:
                Own(Tween.ScaleTo(go, Vector3.One, mf_Time).SetAxes(Axes.XY)
                    .SetDelay(mf_Delay).SetLoop(loopType).SetLocal().SetEase(effectType));
                break;
            case e_EffectType.AlphaFade:
                FadeIn(mb_IsText);
                break;
            case e_EffectType.ImageFill:
                Own(Tween.Value(go, 0f, mf_FillVal, mf_Time, ChangeVal).SetLoop(loopType).SetEase(effectType).SetDelay(mf_Delay));
                break;
            case e_EffectType.Scale_X:
            case e_EffectType.Scale_Y:
                Own(Tween.ScaleTo(go, Vector3.One, mf_Time).SetAxes(m_EffectType == e_EffectType.Scale_X ? Axes.X : Axes.Y)
                    .SetDelay(mf_Delay).SetLoop(loopType).SetLocal().SetEase(effectType));
                break;
            case e_EffectType.Punch:
                Own(Tween.ScaleTo(go, Vector3.One, mf_Time).SetDelay(mf_Delay).SetLoop(loopType).SetLocal().SetEase(effectType));
                Own(Tween.MoveZ(go, 0f, mf_Time).SetDelay(mf_Delay).SetLoop(loopType).SetLocal().SetEase(effectType));
                break;
        }
        if (mb_WithAlphaFade) FadeIn(false);
        if (mb_isBG && Img is { } bg) bg.enabled = true;
    }

    /// <summary>Plays the element out, back to its hidden state.</summary>
    public void Reverse_Anim()
    {
        StopOwnTweens();
        m_rect ??= transform as RectTransform;
        var go = gameObject;
        switch (m_EffectType)
        {
            case e_EffectType.Slide:
                if (m_SlideFrom == e_SlideFrom.None || m_rect == null) break;
                Own(Tween.Value(go, m_rect.anchoredPosition, HiddenPos(), mf_Time, MoveToObj)
                    .SetLocal().SetLoop(loopType).SetEase(effectType));
                break;
            case e_EffectType.Scale:
                Own(Tween.ScaleTo(go, Vector3.Zero, ScaleOutTime).SetAxes(Axes.XY).SetLoop(loopType).SetLocal().SetEase(Ease.Linear));
                break;
            case e_EffectType.AlphaFade:
                if (mb_IsText)
                    Own(Tween.Value(go, CurrentAlpha(true), 0f, mf_Time, TextFade).SetDelay(mf_RevDelay).SetEase(effectType)
                        .OnComplete(OnTextFadeReverseComplete));
                else
                    Own(Tween.Value(go, CurrentAlpha(false), mc_Originalcolor.a, mf_Time, SpriteFade).SetDelay(mf_RevDelay).SetEase(effectType)
                        .OnComplete(OnSpriteFadeReverseComplete));
                break;
            case e_EffectType.ImageFill:
                Own(Tween.Value(go, mf_FillVal, 0f, mf_Time, ChangeVal).SetLoop(loopType).SetEase(effectType));
                break;
            case e_EffectType.Scale_X:
            case e_EffectType.Scale_Y:
                Own(Tween.ScaleTo(go, Vector3.Zero, mf_Time).SetAxes(m_EffectType == e_EffectType.Scale_X ? Axes.X : Axes.Y)
                    .SetDelay(mf_Delay).SetLoop(loopType).SetLocal().SetEase(effectType));
                break;
            case e_EffectType.Punch:
                break;
        }
        if (mb_WithAlphaFade)
            Own(Tween.Value(go, CurrentAlpha(false), mc_Originalcolor.a, mf_Time, SpriteFade).SetEase(effectType)
                .OnComplete(OnSpriteFadeReverseComplete));
        if (mb_isBG && Img is { } bg) bg.enabled = false;
    }

    // ---------- tween callbacks ----------

    public void MoveToObj(Vector2 position) { if (m_rect ??= transform as RectTransform) m_rect!.anchoredPosition = position; }
    public void ChangeVal(float value) { if (Img is { } i) i.fillAmount = value; }
    public void SpriteFade(float alpha) { if (Img is { } i) i.color = i.color with { a = alpha }; }
    public void TextFade(float alpha) { if (Txt is { } t) t.color = t.color with { a = alpha }; }
    public void OnSpriteFadeComplete() => SpriteFade(mf_AlphaVal);
    public void OnTextFadeComplete() => TextFade(mf_AlphaVal);
    public void OnSpriteFadeReverseComplete() => SpriteFade(0f);
    public void OnTextFadeReverseComplete() => TextFade(0f);

    // ---------- helpers ----------

    /// <summary>Where a sliding element waits while hidden: off screen on its side, level with its resting place.</summary>
    public Vector2 HiddenPos() => m_SlideFrom switch
    {
        e_SlideFrom.Left => mv_PosVec with { X = -OffScreen },
        e_SlideFrom.Right => mv_PosVec with { X = OffScreen },
        e_SlideFrom.Up => mv_PosVec with { Y = OffScreen },
        e_SlideFrom.Down => mv_PosVec with { Y = -OffScreen },
        _ => mv_PosVec,
    };

    void HideImageAlpha()
    {
        if (Img is not { } img) return;
        // The colour is kept with no alpha: the fade out heads there, so it never brightens on the way out.
        mc_Originalcolor = img.color with { a = 0f };
        img.color = mc_Originalcolor;
    }

    void FadeIn(bool text)
    {
        var t = Tween.Value(gameObject, CurrentAlpha(text), mf_AlphaVal, mf_Time - 0.1f, text ? TextFade : SpriteFade)
            .SetDelay(mf_Delay).SetEase(effectType);
        Own(text ? t.OnComplete(OnTextFadeComplete) : t.OnComplete(OnSpriteFadeComplete));
    }

    float CurrentAlpha(bool text) => text ? (Txt is { } t ? t.color.a : 0f) : (Img is { } i ? i.color.a : 0f);

    void Own(TweenHandle t)
    {
        _tweens.RemoveAll(static x => !x.IsActive);
        _tweens.Add(t);
    }

    /// <summary>
    /// A new move of this element replaces the old one: otherwise a fade out still waiting on its delay
    /// would end after a fade in and leave the element invisible.
    /// </summary>
    void StopOwnTweens()
    {
        foreach (var t in _tweens) t.Cancel();
        _tweens.Clear();
    }

    public override void OnDisable() => StopOwnTweens();
}
