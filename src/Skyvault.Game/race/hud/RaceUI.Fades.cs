using System.Collections;
using Skyvault.Engine;

namespace Skyvault.Game;

// Full-screen fades on the race screen's own fade image. They run on real time: the nitro offer
// stops the clock right after the level starts, and a fade must not freeze half-way over it.
public partial class RaceUI
{
    Routine? _fade;

    /// <summary>From black to clear at <paramref name="speed"/> opacity per second; nothing while the image is already showing.</summary>
    public void ScreenFadeOut(float speed)
    {
        if (!screenFade || screenFade!.color.a > 0f) return;
        if (_fade != null) StopCoroutine(_fade);
        _fade = StartCoroutine(FadeRoutine(1f, 0f, speed, null));
    }

    /// <summary>From clear to black at <paramref name="speed"/> per second, then loads <paramref name="scene"/>.</summary>
    public void ScreenFadeIn(float speed, bool loadScene, string scene)
    {
        if (!screenFade) { if (!string.IsNullOrEmpty(scene)) SceneManager.LoadScene(scene); return; }
        if (_fade != null) StopCoroutine(_fade);
        _fade = StartCoroutine(FadeRoutine(0f, 1f, speed, scene));
    }

    IEnumerator FadeRoutine(float from, float to, float speed, string? scene)
    {
        var img = screenFade!;
        img.gameObject.SetActive(true);
        float a = from;
        float rate = MathF.Max(0.01f, MathF.Abs(speed));
        while (true)
        {
            img.color = img.color with { a = a };
            if (a == to) break;
            yield return null;
            a = to > from ? MathF.Min(to, a + rate * Time.unscaledDeltaTime) : MathF.Max(to, a - rate * Time.unscaledDeltaTime);
        }
        img.raycastTarget = to > 0f;
        _fade = null;
        if (!string.IsNullOrEmpty(scene)) SceneManager.LoadScene(scene);
    }
}
