/*
 * Call_Fade starts a coroutine that waits, then chains two alpha tweens on FadeImage, both writing
 * through SetAlpha.
 */
using System.Collections;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>A full-screen image that flashes in and out: the cover for the garage's switch to and from the full view.</summary>
public class FadeInOut : Behaviour
{
    static FadeInOut? _instance;
    public static FadeInOut? instance { get => _instance ? _instance : null; set => _instance = value; }

    public Image? FadeImage;

    public override void Awake() => instance = this;
    public override void OnDestroy() { if (_instance == this) _instance = null; }
    public static void ResetStatics() => _instance = null;

    public void Call_Fade(float delay) => StartCoroutine(Fade(delay));

    IEnumerator Fade(float delay)
    {
        yield return new WaitForSeconds(delay);
        // Checked after the wait, since the image may have gone meanwhile.
        if (!FadeImage) yield break;
        var img = FadeImage!;
        // With a delay of 1, the image is opaque at 1.3 s, holds until 1.45 s and is clear at 1.65
        // s.
        Tween.Value(gameObject, img.color.a, 1f, 0.3f, SetAlpha).SetEase(Ease.Linear)
            .OnComplete(() => Tween.Value(gameObject, img.color.a, 0f, 0.2f, SetAlpha).SetDelay(0.15f).SetEase(Ease.Linear));
    }

    /// <summary>
    /// Changes alpha only, keeping the image's tint.
    /// </summary>
    void SetAlpha(float a) { if (FadeImage) FadeImage!.color = FadeImage.color with { a = a }; }
}
