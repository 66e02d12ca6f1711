using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The entrance moves the menu and result pages share: slide in from a side, drop in from above, grow.
/// They run on real time, so a page opened while the race clock is stopped still comes in.
/// </summary>
public static class PageTweens
{
    /// <summary>Moves the object from horizontal position <paramref name="x"/> (relative to its parent) to where it stands.</summary>
    public static TweenHandle? SlideFromX(GameObject? go, float x, float time, float delay, Ease ease = Ease.OutExpo)
        => MoveIn(go, p => p with { X = x }, time, delay, ease);

    /// <summary>Moves the object from <paramref name="moveValue"/> below where it stands up into place.</summary>
    public static TweenHandle? DropFromY(GameObject? go, float moveValue, float time, float delay, Ease ease = Ease.OutExpo)
        => MoveIn(go, p => p with { Y = p.Y - moveValue }, time, delay, ease);

    /// <summary>Moves the object from vertical position <paramref name="y"/> (relative to its parent) to where it stands.</summary>
    public static TweenHandle? MoveFromY(GameObject? go, float y, float time, float delay, Ease ease = Ease.OutExpo)
        => MoveIn(go, p => p with { Y = y }, time, delay, ease);

    static TweenHandle? MoveIn(GameObject? go, Func<Vector3, Vector3> startOf, float time, float delay, Ease ease)
    {
        if (!go) return null;
        Tween.Stop(go!);
        var start = startOf(go!.transform.localPosition);
        return Tween.MoveFrom(go, start, time).SetLocal().SetDelay(delay).SetEase(ease).SetIgnoreTimeScale();
    }

    /// <summary>Scales the object up from a tenth of its size, with a little elastic overshoot.</summary>
    public static TweenHandle? Grow(GameObject? go, float delay)
    {
        if (!go) return null;
        Tween.Stop(go!);
        var s = go!.transform.localScale;
        return Tween.ScaleFrom(go, s * 0.1f, 0.5f).SetLocal().SetDelay(delay).SetEase(Ease.OutElastic).SetIgnoreTimeScale();
    }

    /// <summary>Scales the object up from nothing to its size.</summary>
    public static TweenHandle? PopIn(GameObject? go, float time, float delay, Ease ease)
    {
        if (!go) return null;
        Tween.Stop(go!);
        var s = go!.transform.localScale;
        return Tween.ScaleFrom(go, new Vector3(0f, 0f, s.Z), time).SetLocal().SetDelay(delay).SetEase(ease).SetIgnoreTimeScale();
    }

    /// <summary>The page entrance: groups that grow, slide in from the left and right, and drop in.</summary>
    public static void Entrance(GameObject[] scaleXX, GameObject[] moveLX, GameObject[] moveRX, GameObject[] moveDY, float leftX, float rightX, float moveValue)
    {
        for (int i = 0; i < scaleXX.Length; i++) Grow(scaleXX[i], 0.2f * i);
        for (int i = 0; i < moveLX.Length; i++) SlideFromX(moveLX[i], leftX, 0.2f, 0.5f + 0.2f * i);
        for (int i = 0; i < moveRX.Length; i++) SlideFromX(moveRX[i], rightX, 0.2f, 0.5f + 0.2f * i);
        for (int i = 0; i < moveDY.Length; i++) DropFromY(moveDY[i], moveValue, 0.2f, 1f + 0.2f * i);
    }
}
