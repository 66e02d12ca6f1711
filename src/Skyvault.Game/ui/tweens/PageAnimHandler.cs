using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Plays every <see cref="TweenHandler"/> of a page together, in and out.</summary>
public class PageAnimHandler : Behaviour
{
    /// <summary>The page's elements: the active handlers on and below this object when it woke.</summary>
    public TweenHandler?[] Tween_Objs = Array.Empty<TweenHandler?>();

    // While this object is being switched on its children are not yet marked active, so the search
    // takes every handler and keeps those switched on, all the way up to this object.
    public override void Awake() => Tween_Objs = GetComponentsInChildren<TweenHandler>(true).Where(IsSwitchedOn).ToArray();

    bool IsSwitchedOn(TweenHandler h)
    {
        if (!h.enabled) return false;
        for (var t = h.transform; t is not null; t = t.parent)
        {
            if (!t.gameObject.activeSelf) return false;
            if (ReferenceEquals(t, transform)) break;
        }
        return true;
    }

    public void Call_TweenIn()
    {
        foreach (var h in Tween_Objs) if (h) h!.Call_Anim();
    }

    public void Call_TweenOut()
    {
        foreach (var h in Tween_Objs) if (h) h!.Reverse_Anim();
    }
}
