using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Squashes a button while it is pressed and bounces it back to its size when released.</summary>
public class UIButtonClickAnimation : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.75f, SquashTime = 0.1f, ReleaseDelay = 0.1f;

    /// <summary>The button's resting scale.</summary>
    public Vector3 scalevalues = Vector3.One;

    [NotCopied] readonly List<TweenHandle> _tweens = new();

    public override void OnEnable() => RecordRest();

    public override void OnDisable()
    {
        if (Tween.Count() > 0) Tween.Stop(gameObject);
        _tweens.Clear();
        transform.localScale = scalevalues;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        RecordRest();
        Stop();
        transform.localScale = scalevalues;
        _tweens.Add(Tween.ScaleFrom(gameObject, scalevalues * PressedScale, SquashTime).SetEase(Ease.Linear));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _tweens.Add(Tween.ScaleTo(gameObject, scalevalues, SquashTime).SetDelay(ReleaseDelay).SetEase(Ease.OutBounce));
    }

    /// <summary>
    /// The scale is the resting one only while nothing is moving it and the button can be seen: a page
    /// that grows its buttons in as it opens must not leave a half-grown or hidden size as the size a
    /// press returns to.
    /// </summary>
    void RecordRest()
    {
        var s = transform.localScale;
        if (!Tween.IsTweening(gameObject) && s.X != 0f && s.Y != 0f) scalevalues = s;
    }

    void Stop()
    {
        foreach (var t in _tweens) t.Cancel();
        _tweens.Clear();
    }
}
