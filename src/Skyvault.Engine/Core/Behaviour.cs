using System.Collections;
using System.Reflection;

namespace Skyvault.Engine;

/// <summary>
/// A component with an enabled flag and the engine's callbacks. Override what you need; the engine
/// calls only what a type overrides. Order: Awake and OnEnable when the object first becomes active
/// (for a scene load: every Awake in hierarchy order before any Start), Start before the component's
/// first Update or FixedUpdate, then FixedUpdate per physics step, Update, LateUpdate per frame;
/// OnDisable when disabled or deactivated; OnDestroy at the end of the frame of its destruction.
/// Collision and trigger callbacks arrive during the physics step, also on disabled behaviours.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _awoken, _started, _isRunning, _startQueued;
    internal List<Routine> _routines = new();
    internal CallbackSet Callbacks => _callbacks ??= CallbackSet.For(GetType());
    CallbackSet? _callbacks;

    /// <summary>Enabled behaviours on active objects receive updates.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && _awoken) World.RefreshRunning(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && _gameObject is not null && _gameObject.activeInHierarchy && !_destroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        _awoken = _started = _isRunning = _startQueued = false;
        _routines = new List<Routine>();
    }

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Invoker.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after a delay and then every <paramref name="repeatRate"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.Invoker.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke() => World.Invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Invoker.Cancel(this, methodName);
    public bool IsInvoking() => World.Invoker.IsPending(this, null);
    public bool IsInvoking(string methodName) => World.Invoker.IsPending(this, methodName);

    // ---- timed routines ----

    /// <summary>Runs an iterator as a routine. Yield null (next frame), <see cref="WaitForSeconds"/>,
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForFixedUpdate"/>, another routine or iterator (runs it to the end).
    /// Routines stop when the object is deactivated or destroyed, not when the behaviour is disabled.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (_gameObject is null || !_gameObject.activeInHierarchy || _destroyed)
        {
            Log.Warning($"Routine not started: {GetType().Name} on \"{name}\" is inactive");
            r.Finished = true;
            return r;
        }
        _routines.Add(r);
        World.Routines.Add(r);
        r.Step(); // runs up to its first yield at once, as callers expect
        return r;
    }

    /// <summary>Starts a routine from a parameterless method returning an iterator, by name.</summary>
    public Routine? StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"{GetType().Name} has no routine method \"{methodName}\"");
            return null;
        }
        var it = (IEnumerator)m.Invoke(this, null)!;
        var r = StartCoroutine(it);
        r.MethodName = methodName;
        return r;
    }

    public void StopCoroutine(Routine? routine) { if (routine is not null) routine.Stop(); }
    public void StopCoroutine(string methodName) { foreach (var r in _routines.ToArray()) if (r.MethodName == methodName) r.Stop(); }
    public void StopAllCoroutines() { foreach (var r in _routines.ToArray()) r.Stop(); }

    internal void StopRoutinesOnDeactivate() { if (_routines.Count > 0) StopAllCoroutines(); }
}

/// <summary>Which callbacks a behaviour type overrides, worked out once per type.</summary>
internal sealed class CallbackSet
{
    static readonly Dictionary<Type, CallbackSet> Cache = new();
    public bool Update, LateUpdate, FixedUpdate, Start;

    public static CallbackSet For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var s)) return s;
            s = new CallbackSet
            {
                Update = Overrides(t, nameof(Behaviour.Update)),
                LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
                FixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
                Start = Overrides(t, nameof(Behaviour.Start)),
            };
            Cache[t] = s;
            return s;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
