using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Moves this object by <see cref="AmountPos"/> from where it starts, usually over and over.</summary>
public class moveTween : Behaviour
{
    public System.Numerics.Vector3 AmountPos;
    public float MTime = 0.5f, MDelay;
    public bool Islocal = true;
    public LoopType LoopTyppe = LoopType.loop;
    public Ease EaseTyppe = Ease.Linear;

    public override void Start()
    {
        // The offset is added in the space the move runs in, so a nested element moves by the amount
        // rather than jumping to its world position taken as a local one.
        var from = Islocal ? transform.localPosition : transform.position;
        Tween.MoveTo(gameObject, from + AmountPos, MTime).SetLocal(Islocal).SetDelay(MDelay).SetLoop(LoopTyppe).SetEase(EaseTyppe);
    }
}
