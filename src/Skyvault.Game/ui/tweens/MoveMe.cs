using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// Brings a row of buttons in one after another (slid in on one axis, or grown), or moves this
/// object itself to a set place, every time it is enabled.
/// </summary>
public class MoveMe : Behaviour
{
    public enum TweenType { scalable = 0, movable = 1 }
    public enum MoveAxis { X = 0, Y = 1, Z = 2 }

    /// <summary>Gap between one button and the next.</summary>
    public const float QueueDelay = 0.2f;

    public TweenType tweenTypee;
    public MoveAxis axis;
    public int x, y;
    public float time = 0.5f, _delay;
    public GameObject?[] button = Array.Empty<GameObject?>();
    public Ease easetype = Ease.Linear;
    public LoopType Loptype = LoopType.none;
    public bool Self;
    public Transform? PosObj;

    [NotCopied] readonly List<TweenHandle> _tweens = new();
    [NotCopied] readonly Dictionary<GameObject, (Vector3 Position, Vector3 Scale)> _rest = new();

    public override void OnEnable() => TweenIn();

    public void TweenIn()
    {
        Stop();
        if (Self)
        {
            if (PosObj)
                Own(Tween.MoveTo(gameObject, PosObj!.position, time).SetLocal().SetDelay(_delay).SetEase(easetype).SetLoop(Loptype));
            else if (tweenTypee == TweenType.movable && axis == MoveAxis.X)
                Own(Tween.MoveTo(gameObject, new Vector3(x, y, 0f), time).SetAxes(Axes.XY).SetLocal().SetDelay(_delay).SetEase(easetype).SetLoop(Loptype));
            else if (tweenTypee == TweenType.movable && axis == MoveAxis.Z)
                Own(Tween.MoveZ(gameObject, y, time).SetLocal().SetDelay(_delay).SetEase(easetype).SetLoop(Loptype));
            return;
        }
        for (int i = 0; i < button.Length; i++)
        {
            var b = button[i];
            if (!b) continue;
            RestoreRest(b!);
            float delay = (i + 1) * QueueDelay;
            TweenHandle? t = tweenTypee switch
            {
                TweenType.movable when axis == MoveAxis.X => Tween.MoveFrom(b!, new Vector3(x, 0f, 0f), time).SetLocal().SetAxes(Axes.X),
                TweenType.movable when axis == MoveAxis.Y => Tween.MoveFrom(b!, new Vector3(0f, y, 0f), time).SetLocal().SetAxes(Axes.Y),
                TweenType.scalable => Tween.ScaleFrom(b!, Vector3.Zero, time).SetAxes(Axes.XY),
                _ => null,
            };
            if (t is not null) Own(t.SetDelay(delay).SetEase(easetype).SetLoop(Loptype));
        }
    }

    /// <summary>
    /// Each button comes in to the place it had the first time: a page closed half-way through the
    /// entrance would otherwise make the half-way place the new resting place.
    /// </summary>
    void RestoreRest(GameObject b)
    {
        var t = b.transform;
        if (_rest.TryGetValue(b, out var r)) { t.localPosition = r.Position; t.localScale = r.Scale; }
        else _rest[b] = (t.localPosition, t.localScale);
    }

    void Own(TweenHandle t) => _tweens.Add(t);

    void Stop()
    {
        foreach (var t in _tweens) t.Cancel();
        _tweens.Clear();
    }

    public override void OnDisable()
    {
        Stop();
        foreach (var (b, r) in _rest)
            if (b) { b.transform.localPosition = r.Position; b.transform.localScale = r.Scale; }
    }
}
