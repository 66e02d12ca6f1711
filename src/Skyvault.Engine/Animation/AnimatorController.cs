namespace Skyvault.Engine;

/// <summary>A named state of a controller: the clip it plays (none = a still pose) and where it goes when a non-looping clip ends.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, Clip? clip, string? next, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.next = next;
        this.speed = speed;
    }

    public string name { get; }
    public Clip? clip { get; }
    /// <summary>The state entered when this state's non-looping clip has played to its end; null stays on the last frame.</summary>
    public string? next { get; }
    public float speed { get; }
}

/// <summary>A change of state when its trigger is set and/or its condition holds; from one state, or from any state when <see cref="from"/> is null.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, string? trigger, Func<Animator, bool>? condition, bool canTransitionToSelf)
    {
        this.from = from;
        this.to = to;
        this.trigger = trigger;
        this.condition = condition;
        this.canTransitionToSelf = canTransitionToSelf;
    }

    public string? from { get; }
    public string to { get; }
    public string? trigger { get; }
    public Func<Animator, bool>? condition { get; }
    /// <summary>For any-state transitions: may restart the target state while it is already playing.</summary>
    public bool canTransitionToSelf { get; }
}

/// <summary>
/// The states and transitions an <see cref="Animator"/> runs. Shared: many animators (and every copy
/// of a template) may use one controller; each animator keeps its own state, time and parameters.
/// <code>
/// var c = new AnimatorController("Countdown")
///     .AddState("Idle")
///     .AddState("Fade", Clips.FadeAndScale(), next: "Idle")
///     .AddTransition(null, "Fade", trigger: "Fade");
/// </code>
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string name = "Controller") { this.name = name ?? ""; }

    public string name { get; }
    /// <summary>The state entered when an animator starts or is enabled again; the first state added unless set.</summary>
    public string? defaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>Checked in the order they were added; the first that applies is taken, one per frame.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorController AddState(string name, Clip? clip = null, string? next = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null) throw new ArgumentException($"Controller \"{this.name}\" already has a state \"{name}\"", nameof(name));
        _states.Add(new AnimatorState(name, clip, next, float.IsFinite(speed) ? MathF.Max(0f, speed) : 1f));
        defaultState ??= name;
        return this;
    }

    /// <summary>Adds a transition from <paramref name="from"/> (null = any state) to <paramref name="to"/>,
    /// taken when the trigger is set (it is used up) and the condition holds; at least one of the two is needed.</summary>
    public AnimatorController AddTransition(string? from, string to, string? trigger = null, Func<Animator, bool>? condition = null, bool canTransitionToSelf = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        if (string.IsNullOrEmpty(trigger) && condition is null)
            throw new ArgumentException("A transition needs a trigger or a condition; use a state's next for an on-exit transition");
        _transitions.Add(new AnimatorTransition(from, to, string.IsNullOrEmpty(trigger) ? null : trigger, condition, canTransitionToSelf));
        return this;
    }

    public AnimatorState? FindState(string? name)
    {
        if (name is null) return null;
        foreach (var s in _states) if (s.name == name) return s;
        return null;
    }

    internal bool UsesTrigger(string trigger)
    {
        foreach (var t in _transitions) if (t.trigger == trigger) return true;
        return false;
    }
}
