/*
 * Animates a game object's position, scale or rotation, its travel along a curve, or a plain value
 * passed to a callback. Each tween class works in two steps: Begin reads the live state and fixes
 * the end points, then Apply turns a progress number into a value, stores it for CurrentValue and
 * writes it out. Apply relies on what Begin stored, so Begin has to run first. A From tween adds
 * an earlier step, Prepare, which moves the object to its starting pose ahead of time, and
 * Unprepare takes that back.
 */
using System.Numerics;

namespace Skyvault.Engine;

internal enum TweenProperty { Position, Scale, Rotation }
internal enum TweenMode { To, From, By }

/// <summary>Move, scale or rotate a transform to, from or by a value.</summary>
internal sealed class TransformTween : TweenHandle
{
    readonly TweenProperty _property;
    readonly TweenMode _mode;
    readonly Vector3 _given;
    Vector3 _start, _end, _last;                 // positions, scales, or Euler angles for rotate-by
    Quaternion _qStart, _qEnd;                   // rotate to / from
    /// <summary>
    /// Pose found by Prepare: it is both the end of a From tween and what Unprepare restores.
    /// _prepared tells whether it holds a captured pose.
    /// </summary>
    Vector3 _restVector; Quaternion _restRotation; bool _prepared;

    public TransformTween(GameObject owner, TweenProperty property, TweenMode mode, Vector3 given, float duration) : base(owner, duration)
    {
        _property = property;
        _mode = mode;
        _given = given;
    }

    Transform T => Owner.transform;

    internal override object? CurrentValue => _last;
    internal override Type? ValueType => typeof(Vector3);

    /// <summary>
    /// Scale has only a local form here, so IsLocal matters for position alone.
    /// </summary>
    Vector3 ReadVector() => _property == TweenProperty.Scale ? T.localScale : IsLocal ? T.localPosition : T.position;

    void WriteVector(Vector3 v)
    {
        // Unselected axes are read again on each write, so other code can keep moving them. With
        // only X chosen, v (5, 9, 9) over a current (1, 2, 3) writes (5, 2, 3).
        if (Axes != Axes.All) v = Mask(ReadVector(), v, Axes);
        _last = v;
        if (_property == TweenProperty.Scale) T.localScale = v;
        else if (IsLocal) T.localPosition = v;
        else T.position = v;
    }

    Quaternion ReadRotation() => IsLocal ? T.localRotation : T.rotation;

    void WriteRotation(Quaternion q)
    {
        if (IsLocal) T.localRotation = q; else T.rotation = q;
        // Angles are derived back from the quaternion, which holds no whole turns, so CurrentValue
        // does not count full spins.
        _last = Quat.ToEuler(q);
    }

    /// <summary>Components of <paramref name="over"/> on the chosen axes, the rest from <paramref name="baseValue"/>.</summary>
    internal static Vector3 Mask(Vector3 baseValue, Vector3 over, Axes axes) => new(
        (axes & Axes.X) != 0 ? over.X : baseValue.X,
        (axes & Axes.Y) != 0 ? over.Y : baseValue.Y,
        (axes & Axes.Z) != 0 ? over.Z : baseValue.Z);

    internal override void Prepare()
    {
        // To and By tweens have no early pose, and a dead owner leaves _prepared false.
        if (_mode != TweenMode.From || !EngineObject.IsAlive(Owner)) return;
        if (_property == TweenProperty.Rotation)
        {
            _restRotation = ReadRotation();
            _qStart = Quat.Euler(Mask(Quat.ToEuler(_restRotation), _given, Axes));
            _qEnd = _restRotation;
            WriteRotation(_qStart);
        }
        else
        {
            _restVector = ReadVector();
            _start = Mask(_restVector, _given, Axes);
            _end = _restVector;
            WriteVector(_start);
        }
        _prepared = true;
    }

    internal override void Unprepare()
    {
        if (!_prepared || !EngineObject.IsAlive(Owner)) return;
        // The captured pose goes back whole, without the axis mask that WriteVector applies.
        if (_property == TweenProperty.Rotation) WriteRotation(_restRotation);
        else if (_property == TweenProperty.Scale) T.localScale = _restVector;
        else if (IsLocal) T.localPosition = _restVector;
        else T.position = _restVector;
        _prepared = false;
    }

    internal override bool Begin()
    {
        if (_mode == TweenMode.From)
        {
            // Preparing twice would read the starting pose as the resting one, and the tween would
            // then end where it began.
            if (!_prepared) Prepare();
            return true;
        }
        if (_property == TweenProperty.Rotation)
        {
            var current = ReadRotation();
            if (_mode == TweenMode.To)
            {
                _qStart = current;
                _qEnd = Quat.Euler(Mask(Quat.ToEuler(current), _given, Axes));
            }
            else
            {
                // By keeps Euler angles instead of quaternions, because a full turn has the same
                // start and end orientation and a slerp between them would not move.
                _start = Quat.ToEuler(current);
                _end = _start + Mask(Vector3.Zero, _given, Axes);
            }
            return true;
        }
        _start = ReadVector();
        // Masking against zero makes unselected axes add nothing: By (5, 3, 0) on X alone adds (5,
        // 0, 0).
        _end = _mode == TweenMode.To ? Mask(_start, _given, Axes) : _start + Mask(Vector3.Zero, _given, Axes);
        return true;
    }

    internal override void Apply(float e)
    {
        if (_property == TweenProperty.Rotation)
        {
            if (_mode == TweenMode.By)
                WriteRotation(e == 1f ? Quat.Euler(_end) : Quat.Euler(_start + (_end - _start) * e));
            else
                WriteRotation(e == 1f ? _qEnd : e == 0f ? _qStart : Quaternion.Slerp(_qStart, _qEnd, e));
            return;
        }
        // Exact ends avoid rounding drift, while progress beyond 1 overshoots: from 2 to 10, 0.5
        // gives 6 and 1.1 gives 10.8.
        WriteVector(e == 1f ? _end : e == 0f ? _start : _start + (_end - _start) * e);
    }
}

/// <summary>Move along a smooth path through points, optionally turning to face along it.</summary>
internal sealed class PathTween : TweenHandle
{
    readonly Vector3[] _points;
    readonly bool _orient, _fromCurrent;
    TweenPath? _path;
    Vector3 _last;

    public PathTween(GameObject owner, Vector3[] points, float duration, bool orientToPath, bool fromCurrent) : base(owner, duration)
    {
        _points = points;
        _orient = orientToPath;
        _fromCurrent = fromCurrent;
    }

    public TweenPath? Path => _path;
    internal override object? CurrentValue => _last;
    internal override Type? ValueType => typeof(Vector3);

    internal override bool Begin()
    {
        var t = Owner.transform;
        var pts = new List<Vector3>(_points.Length + 1);
        // The current position is read at start, not at construction, and in the same space that
        // Apply writes to.
        if (_fromCurrent) pts.Add(IsLocal ? t.localPosition : t.position);
        pts.AddRange(_points);
        // TweenPath throws on an empty list, so without the current position at least one point
        // must be given.
        _path = new TweenPath(pts);
        return true;
    }

    internal override void Apply(float e)
    {
        var t = Owner.transform;
        var path = _path!;
        // Unlike TransformTween, overshoot is held at the last point, since the curve does not
        // extend past it.
        _last = e >= 1f ? path.Points[^1] : path.PointAt(e);
        if (IsLocal) t.localPosition = _last; else t.position = _last;
        if (!_orient) return;
        var dir = path.DirectionAt(Mathx.Clamp01(e));
        // A path with a single distinct point has no direction, so the rotation is left alone.
        if (dir == Vector3.Zero) return;
        var q = Quat.LookRotation(dir);
        if (IsLocal) t.localRotation = q; else t.rotation = q;
    }
}

/// <summary>A value from one end to the other, handed to a setter every frame.</summary>
internal sealed class ValueTween<T> : TweenHandle where T : struct
{
    readonly Func<T, T, float, T> _lerp;
    readonly Action<T>? _setter;
    readonly Func<T>? _fromAtStart;
    readonly Func<bool>? _canStart;
    T _from, _to, _value;

    public ValueTween(GameObject owner, T from, T to, float duration, Func<T, T, float, T> lerp, Action<T>? setter,
        Func<T>? fromAtStart = null, Func<bool>? canStart = null) : base(owner, duration)
    {
        _from = from;
        _to = to;
        _value = from;
        _lerp = lerp;
        _setter = setter;
        _fromAtStart = fromAtStart;
        _canStart = canStart;
    }

    internal override object? CurrentValue => _value;
    internal override Type? ValueType => typeof(T);

    internal override bool Begin()
    {
        // A refusal comes before _fromAtStart is called, so the getter is not run for a tween that
        // cannot start.
        if (_canStart is not null && !_canStart()) return false;
        if (_fromAtStart is not null) _from = _fromAtStart();
        return true;
    }

    internal override void Apply(float e)
    {
        // _lerp is skipped at both ends, so the setter receives exactly _from or _to there.
        _value = e == 1f ? _to : e == 0f ? _from : _lerp(_from, _to, e);
        if (_setter is null) return;
        // Catching here keeps a failing setter from reaching the stepping loop, and cancelling
        // stops it from failing again every frame.
        try { _setter(_value); }
        catch (Exception ex) { Log.Error($"Value tween on \"{Owner.name}\" failed in its update: {ex}"); Cancel(); }
    }
}
