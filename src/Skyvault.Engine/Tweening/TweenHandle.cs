namespace Skyvault.Engine;

/// <summary>
/// One running tween. Made by the <see cref="Tween"/> factories and configured with the chained setters
/// right after (the setters return the same tween): delay, easing, loops, local space, time scale,
/// callbacks. A tween waits out its delay, takes its start value, plays, and ends by itself, or when
/// cancelled, or when its object is destroyed or deactivated (then it is dropped without completing).
/// </summary>
public abstract class TweenHandle
{
    static int _nextId;

    float _delayLeft;
    float _time;
    int _plays;
    bool _holding;
    Action? _onStart, _onUpdate, _onComplete;
    List<NamedCall>? _onStartNamed, _onUpdateNamed, _onCompleteNamed;

    private protected TweenHandle(GameObject owner, float duration)
    {
        Owner = owner;
        Id = ++_nextId;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
    }

    public GameObject Owner { get; }
    public int Id { get; }
    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public LoopType LoopType { get; private set; } = LoopType.none;
    /// <summary>Number of plays; -1 repeats until stopped.</summary>
    public int LoopCount { get; private set; } = 1;
    public bool IsLocal { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public Axes Axes { get; private set; } = Axes.All;

    /// <summary>Still waiting, playing or holding; false once completed, cancelled or dropped.</summary>
    public bool IsActive { get; private set; } = true;
    /// <summary>The delay is over and the tween has taken its start value.</summary>
    public bool IsStarted { get; private set; }
    /// <summary>Played to its end (false when cancelled or dropped).</summary>
    public bool IsCompleted { get; private set; }
    /// <summary>Plays finished so far (loops and ping-pong legs).</summary>
    public int PlaysDone => _plays;
    /// <summary>Linear progress 0..1 of the current play.</summary>
    public float Progress => !IsStarted ? 0f : Duration <= 0f || IsCompleted || _holding ? 1f : Mathx.Clamp01(_time / Duration);

    // ---------- options ----------

    public TweenHandle SetTime(float seconds) { Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f; return this; }

    public TweenHandle SetDelay(float seconds)
    {
        if (IsStarted) return this;
        Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        _delayLeft = Delay;
        return this;
    }

    public TweenHandle SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>By its scene-data name, e.g. "easeOutBack"; an unknown name is linear (one warning).</summary>
    public TweenHandle SetEase(string name) { Ease = Easing.Parse(name); return this; }

    /// <summary>Loop type and number of plays: loop and ping-pong repeat until stopped unless a count is
    /// given (a ping-pong leg is one play); none and clamp play once.</summary>
    public TweenHandle SetLoop(LoopType type, int count = -1)
    {
        LoopType = type;
        LoopCount = type is LoopType.loop or LoopType.pingPong ? (count > 0 ? count : -1) : 1;
        return this;
    }

    /// <summary>Positions and rotations in the parent's space instead of the world's (scale is always local).</summary>
    public TweenHandle SetLocal(bool local = true)
    {
        if (IsLocal == local) return this;
        if (IsStarted) { IsLocal = local; return this; }
        Unprepare();
        IsLocal = local;
        Prepare();
        return this;
    }

    /// <summary>Runs on unscaled time, so it keeps moving while the game clock is stopped.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true) { IgnoreTimeScale = ignore; return this; }

    /// <summary>Drive only these components (move, scale, rotate); the others stay free for other tweens.</summary>
    public TweenHandle SetAxes(Axes axes)
    {
        if (axes == 0) axes = Axes.All;
        if (Axes == axes) return this;
        if (IsStarted) { Axes = axes; return this; }
        Unprepare();
        Axes = axes;
        Prepare();
        return this;
    }

    // ---------- callbacks ----------

    public TweenHandle OnStart(Action callback) { _onStart += callback; return this; }
    public TweenHandle OnUpdate(Action callback) { _onUpdate += callback; return this; }
    public TweenHandle OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Calls a parameterless method of this name on the behaviours of <paramref name="target"/> (default: the tween's object) when the delay is over.</summary>
    public TweenHandle OnStart(string methodName, GameObject? target = null) => AddNamed(ref _onStartNamed, methodName, target, true);

    /// <summary>Calls a method of this name with the tween's current value (float, Vector2, Vector3, Color;
    /// position, scale or Euler angles for transform tweens), or with nothing, every frame the tween plays.</summary>
    public TweenHandle OnUpdate(string methodName, GameObject? target = null) => AddNamed(ref _onUpdateNamed, methodName, target, false);

    /// <summary>Calls a parameterless method of this name (or one taking the final value) once, at the end.</summary>
    public TweenHandle OnComplete(string methodName, GameObject? target = null) => AddNamed(ref _onCompleteNamed, methodName, target, true);

    TweenHandle AddNamed(ref List<NamedCall>? list, string methodName, GameObject? target, bool preferNoArgs)
    {
        if (string.IsNullOrEmpty(methodName)) return this;
        (list ??= new()).Add(new NamedCall(methodName, target, preferNoArgs));
        return this;
    }

    // ---------- control ----------

    /// <summary>Stops where it is, without completing.</summary>
    public void Cancel() => IsActive = false;

    // ---------- what each kind provides ----------

    /// <summary>From-tweens jump to their start value as soon as they are made.</summary>
    internal virtual void Prepare() { }
    /// <summary>Undoes <see cref="Prepare"/> (an option that changes what the from value means was set).</summary>
    internal virtual void Unprepare() { }
    /// <summary>Takes the start value when the delay is over; false cancels the tween.</summary>
    internal abstract bool Begin();
    /// <summary>Writes the value for an eased fraction (0 = start, 1 = end; may overshoot).</summary>
    internal abstract void Apply(float eased);
    internal virtual object? CurrentValue => null;
    internal virtual Type? ValueType => null;

    // ---------- stepping ----------

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        if (!IsStarted)
        {
            _delayLeft -= dt;
            if (_delayLeft > 1e-5f) return;
            dt = MathF.Max(0f, -_delayLeft);
            IsStarted = true;
            if (!Begin()) { IsActive = false; return; }
            Fire(_onStart, _onStartNamed);
            if (!IsActive) return;
        }
        if (_holding) { Apply(Easing.Evaluate(Ease, 1f)); return; }

        _time += dt;
        float d = Duration;
        float eps = 1e-5f * MathF.Max(1f, d);
        while (_time >= d - eps)
        {
            bool last = d <= eps || LoopCount > 0 && _plays + 1 >= LoopCount;
            if (last)
            {
                ApplyPlay(_plays, 1f);
                _plays++;
                Fire(_onUpdate, _onUpdateNamed);
                Finish();
                return;
            }
            _time = MathF.Max(0f, _time - d);
            _plays++;
        }
        ApplyPlay(_plays, _time / d);
        Fire(_onUpdate, _onUpdateNamed);
    }

    void ApplyPlay(int play, float linear)
    {
        bool back = LoopType == LoopType.pingPong && (play & 1) == 1;
        Apply(Easing.Evaluate(Ease, back ? 1f - linear : linear));
    }

    void Finish()
    {
        if (!IsActive) return;
        IsCompleted = true;
        if (LoopType == LoopType.clamp) _holding = true;
        else IsActive = false;
        Fire(_onComplete, _onCompleteNamed);
    }

    /// <summary>Dropped by the system (object gone or inactive, or a failing tween).</summary>
    internal void Drop() => IsActive = false;

    void Fire(Action? action, List<NamedCall>? named)
    {
        if (action is not null)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Tween callback on \"{Owner.name}\" failed: {e}"); }
        }
        if (named is null) return;
        object? value = CurrentValue;
        var type = ValueType;
        foreach (var n in named) n.Invoke(Owner, value, type);
    }
}
