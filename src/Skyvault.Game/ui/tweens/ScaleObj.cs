using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A pulse: the object shrinks to (<see cref="_xx"/>, <see cref="_yy"/>) and back, on real time so it
/// keeps pulsing while the game clock is stopped.
/// </summary>
public class ScaleObj : Behaviour
{
    public float _xx = 0.9f, _yy = 0.9f;
    public float _time = 1f, _delay;
    public Ease _easetype = Ease.Linear;
    public LoopType _looptype = LoopType.pingPong;

    [NotCopied] TweenHandle? _pulse;
    [NotCopied] Vector3 _rest;
    [NotCopied] bool _hasRest;

    public override void Start() => Pulse();

    /// <summary>
    /// An object switched off drops its tweens; when it comes back the pulse starts again from its
    /// own size instead of standing still at wherever the pulse was.
    /// </summary>
    public override void OnEnable()
    {
        if (_hasRest && _pulse is { IsActive: false }) Pulse();
    }

    public override void OnDisable()
    {
        _pulse?.Cancel();
        if (_hasRest) transform.localScale = _rest;
    }

    void Pulse()
    {
        if (!_hasRest) { _rest = transform.localScale; _hasRest = true; }
        transform.localScale = _rest;
        _pulse = Tween.ScaleFrom(gameObject, new Vector3(_xx, _yy, _rest.Z), _time).SetAxes(Axes.XY)
            .SetDelay(_delay).SetEase(_easetype).SetLoop(_looptype).SetIgnoreTimeScale();
    }
}
