namespace Skyvault.Engine;

/// <summary>Ready-made clips and controllers.</summary>
public static class Clips
{
    /// <summary>The trigger that plays <see cref="FadeAndScale"/> on a <see cref="FadeController"/>.</summary>
    public const string FadeTrigger = "Fade";

    /// <summary>
    /// A pop-in for short texts (the race countdown): the scale shrinks from <paramref name="fromScale"/>
    /// to <paramref name="toScale"/> over the first half while the alpha rises 0 → 1 over the first third,
    /// holds, and falls back to 0 over the last third, so the text is gone when the clip ends.
    /// Alpha goes to the object's colour component, or through <paramref name="setAlpha"/> when given.
    /// </summary>
    public static Clip FadeAndScale(float duration = 0.6f, float fromScale = 1.6f, float toScale = 1f, Action<GameObject, float>? setAlpha = null)
    {
        float d = MathF.Max(0.01f, duration);
        (float, float)[] alphaKeys = [(0f, 0f), (d / 3f, 1f), (2f * d / 3f, 1f), (d, 0f)];
        var alpha = setAlpha is null ? Curve.Alpha(alphaKeys) : Curve.Custom("alpha", setAlpha, alphaKeys);
        return new Clip("FadeAndScale", d)
            .Add(Curve.LocalScale((0f, fromScale), (d / 2f, toScale), (d, toScale)).Smooth())
            .Add(alpha);
    }

    /// <summary>
    /// Two states: "Idle" (the default, a still pose) and "Fade", which plays <paramref name="clip"/>
    /// (<see cref="FadeAndScale"/> by default) and goes back to "Idle" at its end. The trigger "Fade"
    /// starts it from any state, also over a fade still playing.
    /// </summary>
    public static AnimatorController FadeController(Clip? clip = null)
        => new AnimatorController("Fade")
            .AddState("Idle")
            .AddState("Fade", clip ?? FadeAndScale(), next: "Idle")
            .AddTransition(null, "Fade", trigger: FadeTrigger);

    /// <summary>Adds an animator running <see cref="FadeController"/> to the object (real time when <paramref name="unscaled"/>).</summary>
    public static Animator AddFadeAnimator(GameObject go, bool unscaled = false, Clip? clip = null)
    {
        ArgumentNullException.ThrowIfNull(go);
        var a = go.AddComponent<Animator>();
        a.controller = FadeController(clip);
        a.updateMode = unscaled ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
        return a;
    }
}
