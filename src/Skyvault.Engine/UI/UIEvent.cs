using System.Reflection;

namespace Skyvault.Engine;

/// <summary>
/// A listener bound by target and method name, as scene data binds buttons to handlers. Copies of an
/// object tree point the target (and an object argument) at the copies.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string methodName = "";
    public object? argument;
    public bool hasArgument;
}

/// <summary>Shared part of UI events: the persistent (by-name) listeners.</summary>
[Serializable]
public abstract class UIEventBase
{
    static readonly Dictionary<(Type, string, Type?, bool), MethodInfo?> Methods = new();

    List<PersistentCall> _persistent = new();

    /// <summary>The type of the value the event passes to a one-parameter method, or null.</summary>
    protected abstract Type? ValueType { get; }

    public int GetPersistentEventCount() => _persistent.Count;
    public PersistentCall GetPersistentCall(int index) => _persistent[index];

    /// <summary>
    /// Binds <paramref name="methodName"/> of <paramref name="target"/> (a game object or component). With an
    /// argument the method takes that value; without one it takes the event's value when it has a matching
    /// parameter, else nothing. A method that cannot be found is an error here, not at click time.
    /// </summary>
    public void AddPersistentListener(EngineObject target, string methodName, object? argument = null, bool hasArgument = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        hasArgument |= argument is not null;
        var call = new PersistentCall { target = target, methodName = methodName, argument = argument, hasArgument = hasArgument };
        if (Resolve(call) is null)
            throw new ArgumentException($"{target.GetType().Name} on \"{target.name}\" has no method {methodName}({(hasArgument ? argument?.GetType().Name ?? "object" : ValueType?.Name ?? "")}) to bind");
        _persistent.Add(call);
    }

    /// <summary>Removes the listeners bound by name (<c>RemoveAllListeners</c> keeps them, as scene bindings are kept).</summary>
    public void RemovePersistentListeners() => _persistent.Clear();

    MethodInfo? Resolve(PersistentCall call)
    {
        var type = call.target!.GetType();
        var argType = call.hasArgument ? call.argument?.GetType() ?? typeof(object) : null;
        var key = (type, call.methodName, argType, call.hasArgument);
        lock (Methods)
        {
            if (Methods.TryGetValue(key, out var cached)) return cached;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var named = type.GetMethods(flags).Where(m => m.Name == call.methodName && !m.IsGenericMethodDefinition).ToArray();
            MethodInfo? found;
            if (call.hasArgument)
                found = named.FirstOrDefault(m => m.GetParameters() is [var p] && (call.argument is null ? !p.ParameterType.IsValueType : p.ParameterType.IsAssignableFrom(argType)));
            else
                found = (ValueType is { } vt ? named.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(vt)) : null)
                    ?? named.FirstOrDefault(m => m.GetParameters().Length == 0);
            Methods[key] = found;
            return found;
        }
    }

    protected void InvokePersistent(object? value)
    {
        foreach (var call in _persistent.ToArray())
        {
            if (!EngineObject.IsAlive(call.target))
            {
                Log.Warning($"UI event: the target of {call.methodName} is gone");
                continue;
            }
            var m = Resolve(call);
            if (m is null) continue;
            object?[] args = m.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { call.hasArgument ? call.argument : value };
            try { m.Invoke(call.target, args); }
            catch (TargetInvocationException e) { Log.Error($"{m.DeclaringType?.Name}.{m.Name} on \"{call.target!.name}\" failed: {e.InnerException}"); }
        }
    }

    protected static void Guarded(Action a, object listener)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"UI listener {Describe(listener)} failed: {e}"); }
    }

    static string Describe(object listener) => listener is Delegate d ? $"{d.Method.DeclaringType?.Name}.{d.Method.Name}" : listener.ToString() ?? "?";
}

/// <summary>A UI event without a value (a button's click). Listeners run in the order added; a failing one is logged and the rest still run.</summary>
[Serializable]
public sealed class UIEvent : UIEventBase
{
    List<Action> _listeners = new();

    protected override Type? ValueType => null;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action call) => _listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public void RemoveListener(Action call) => _listeners.RemoveAll(l => l == call);
    /// <summary>Removes the listeners added in code; those bound by name stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        InvokePersistent(null);
        foreach (var l in _listeners.ToArray()) Guarded(l, l);
    }
}

/// <summary>A UI event with a value (a toggle's state, a slider's value, a field's text).</summary>
[Serializable]
public sealed class UIEvent<T> : UIEventBase
{
    List<Action<T>> _listeners = new();

    protected override Type? ValueType => typeof(T);

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> call) => _listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public void RemoveListener(Action<T> call) => _listeners.RemoveAll(l => l == call);
    /// <summary>Removes the listeners added in code; those bound by name stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        InvokePersistent(value);
        foreach (var l in _listeners.ToArray()) Guarded(() => l(value), l);
    }
}
