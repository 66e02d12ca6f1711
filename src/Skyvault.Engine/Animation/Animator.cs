namespace Skyvault.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stands still while the game clock is stopped.</summary>
    Normal,
    /// <summary>Real time: keeps playing at time scale 0.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the states of a <see cref="AnimatorController"/> on its object. Triggers stay set until a
/// transition uses them (or <see cref="ResetTrigger"/>); bools, floats and integers are read by
/// transition conditions. Stepped once per frame after Update (and after tweens), so a trigger set
/// in Update takes effect in the same frame. Enabling the animator again restarts its default state.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? controller;
    /// <summary>Playback speed of every state (0 pauses).</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    [NotCopied] Dictionary<string, bool>? _triggers;
    [NotCopied] Dictionary<string, float>? _floats;
    [NotCopied] Dictionary<string, int>? _ints;
    [NotCopied] Dictionary<string, bool>? _bools;
    [NotCopied] HashSet<string>? _warnedTriggers;
    [NotCopied] Dictionary<AnimationEvent, NamedCall>? _eventCalls;
    [NotCopied] AnimatorState? _state;
    [NotCopied] AnimatorController? _stateOf;
    [NotCopied] float _time;
    [NotCopied] bool _justEntered;

    /// <summary>Name of the state playing now; null before the first frame or without a controller.</summary>
    public string? CurrentStateName => _state?.name;
    public AnimatorState? CurrentState => _state;
    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _time;
    /// <summary>Fraction of the current state's clip played (above 1 is never reported; 1 once a still clip ended).</summary>
    public float NormalizedTime
    {
        get
        {
            float d = _state?.clip?.duration ?? 0f;
            if (d <= 0f) return _state is null ? 0f : 1f;
            return _state!.clip!.loop ? Mathx.Repeat(_time, d) / d : Mathx.Clamp01(_time / d);
        }
    }

    public bool IsInState(string stateName) => _state is not null && _state.name == stateName;

    // ---------- parameters ----------

    public void SetTrigger(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (controller is not null && !controller.UsesTrigger(name) && (_warnedTriggers ??= new()).Add(name))
            Log.Warning($"Animator on \"{this.name}\": no transition of \"{controller.name}\" uses the trigger \"{name}\"");
        (_triggers ??= new())[name] = true;
    }

    public void ResetTrigger(string name) => _triggers?.Remove(name);
    public bool IsTriggerSet(string name) => _triggers is not null && _triggers.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value) => (_bools ??= new())[name] = value;
    public bool GetBool(string name) => _bools is not null && _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => (_floats ??= new())[name] = value;
    public float GetFloat(string name) => _floats is not null && _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => (_ints ??= new())[name] = value;
    public int GetInteger(string name) => _ints is not null && _ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Jumps to a state at once (at this fraction of its clip); an unknown state is an error and changes nothing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = controller?.FindState(stateName);
        if (s is null)
        {
            Log.Error($"Animator on \"{name}\": no state \"{stateName}\" in {(controller is null ? "(no controller)" : "\"" + controller.name + "\"")}");
            return;
        }
        Enter(s);
        _time = Mathx.Clamp01(normalizedTime) * (s.clip?.duration ?? 0f);
        _justEntered = _time <= 0f;
    }

    // ---------- life ----------

    public override void OnEnable()
    {
        _state = null; // the default state starts again on the next step
        World.GetSystem<AnimatorSystem>().Add(this);
    }

    public override void OnDisable() => World.FindSystem<AnimatorSystem>()?.Remove(this);

    void Enter(AnimatorState s)
    {
        _state = s;
        _stateOf = controller;
        _time = 0f;
        _justEntered = true;
    }

    /// <summary>One frame: take a transition if one applies, advance the state's clip, write its curves, fire its events.</summary>
    internal void Step(float dt)
    {
        var c = controller;
        if (c is null) return;
        if (_state is null || !ReferenceEquals(_stateOf, c))
        {
            var first = c.FindState(c.defaultState);
            if (first is null) return;
            Enter(first);
        }
        TakeTransition(c);
        Advance(MathF.Max(0f, dt * speed * _state!.speed));
    }

    void TakeTransition(AnimatorController c)
    {
        foreach (var t in c.Transitions)
        {
            if (t.from is not null && t.from != _state!.name) continue;
            if (t.from is null && !t.canTransitionToSelf && t.to == _state!.name) continue;
            if (t.trigger is not null && !IsTriggerSet(t.trigger)) continue;
            if (t.condition is not null && !t.condition(this)) continue;
            var target = c.FindState(t.to);
            if (target is null)
            {
                Log.Error($"Animator on \"{name}\": transition to unknown state \"{t.to}\" in \"{c.name}\"");
                continue;
            }
            if (t.trigger is not null) _triggers!.Remove(t.trigger);
            Enter(target);
            return;
        }
    }

    void Advance(float dt)
    {
        var s = _state!;
        var clip = s.clip;
        float d = clip?.duration ?? 0f;
        float from = _time;
        bool inclusive = _justEntered;
        _justEntered = false;
        _time += dt;

        if (clip is null || d <= 0f)
        {
            if (clip is not null) { FireEvents(clip, 0f, 0f, inclusive); clip.Sample(gameObject, 0f); }
            if (s.next is not null) EnterNext(s);
            return;
        }
        const float eps = 1e-5f;
        if (clip.loop)
        {
            while (_time >= d - eps)
            {
                FireEvents(clip, from, d, inclusive);
                _time = MathF.Max(0f, _time - d);
                from = 0f;
                inclusive = true;
                if (_state != s) return; // an event changed state
            }
            FireEvents(clip, from, _time, inclusive);
            if (_state == s) clip.Sample(gameObject, _time);
            return;
        }
        if (_time >= d - eps)
        {
            _time = d;
            clip.Sample(gameObject, d);
            FireEvents(clip, from, d, inclusive);
            if (_state == s && s.next is not null) EnterNext(s);
            return;
        }
        clip.Sample(gameObject, _time);
        FireEvents(clip, from, _time, inclusive);
    }

    void EnterNext(AnimatorState s)
    {
        var next = controller!.FindState(s.next);
        if (next is null)
        {
            Log.Error($"Animator on \"{name}\": state \"{s.name}\" goes on to unknown state \"{s.next}\"");
            return;
        }
        Enter(next);
        if (next.clip is not null) next.clip.Sample(gameObject, 0f);
    }

    void FireEvents(Clip clip, float from, float to, bool inclusiveFrom)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        var state = _state;
        foreach (var e in events)
        {
            bool inside = (inclusiveFrom ? e.time >= from : e.time > from) && e.time <= to;
            if (!inside) continue;
            _eventCalls ??= new();
            if (!_eventCalls.TryGetValue(e, out var call))
                _eventCalls[e] = call = new NamedCall(e.methodName, null, e.argument is null, "Animation event");
            call.Invoke(gameObject, e.argument, e.argument?.GetType());
            if (_state != state || !isActiveAndEnabled) return;
        }
    }
}
