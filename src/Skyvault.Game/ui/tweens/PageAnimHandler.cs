using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Plays every <see cref="TweenHandler"/> of a page together, in and out.</summary>
public class PageAnimHandler : Behaviour
{
    /// <summary>The page's elements: the active handlers on and below this object when it woke.</summary>
    public TweenHandler?[] Tween_Objs = Array.Empty<TweenHandler?>();

    public override void Awake() => Tween_Objs = GetComponentsInChildren<TweenHandler>(false);

    public void Call_TweenIn()
    {
        foreach (var h in Tween_Objs) if (h) h!.Call_Anim();
    }

    public void Call_TweenOut()
    {
        foreach (var h in Tween_Objs) if (h) h!.Reverse_Anim();
    }
}
