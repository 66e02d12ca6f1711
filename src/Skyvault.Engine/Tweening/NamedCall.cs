/*
 * Calls methods by name, through reflection, on the behaviours of a game object. A tween handle
 * creates one instance per named callback and passes its owner, current value and value type to
 * Invoke. The first Invoke with a live target binds the matching methods through Bind, Find and
 * Search, and later calls reuse that list. Search results are also cached across instances, so
 * many tweens naming the same method share one reflection search.
 */
using System.Numerics;
using System.Reflection;

namespace Skyvault.Engine;

/// <summary>
/// A callback given as a method name: every behaviour of the target object that has a method of that
/// name taking the value (or a close kind of it: float to int or double, Vector2 and Vector3) or
/// nothing is called. Bound on the first call; a name nobody has is one error, then it is dropped.
/// </summary>
internal sealed class NamedCall
{
    readonly string _name;
    readonly GameObject? _target;
    readonly bool _preferNoArgs;
    readonly string _kind;
    /// <summary>
    /// Null until the first call with a live target. It is not rebuilt afterwards, so behaviours
    /// added later are not called, and a later call with another owner or value type still uses the
    /// first binding.
    /// </summary>
    List<(Behaviour Receiver, MethodInfo Method, Func<object?, object?>? Convert)>? _bound;
    bool _failed;

    public NamedCall(string name, GameObject? target, bool preferNoArgs, string kind = "Tween")
    {
        _name = name;
        _kind = kind;
        _target = target;
        _preferNoArgs = preferNoArgs;
    }

    public string Name => _name;

    public void Invoke(GameObject owner, object? value, Type? valueType)
    {
        if (_failed) return;
        var target = _target ?? owner;
        // Returns before binding, so a dead target neither logs an error nor sets _failed.
        if (!EngineObject.IsAlive(target)) return;
        _bound ??= Bind(target, valueType);
        if (_bound.Count == 0)
        {
            _failed = true;
            string kind = valueType is null ? "no parameters" : $"a {valueType.Name} or no parameters";
            Log.Error($"{_kind} on \"{owner.name}\": no method \"{_name}\" taking {kind} on any behaviour of \"{target.name}\"");
            return;
        }
        foreach (var (receiver, method, convert) in _bound)
        {
            // A receiver can be destroyed between binding and this call, even by a callback
            // earlier in this loop.
            if (receiver.IsDestroyed) continue;
            var args = method.GetParameters().Length == 0 ? null : new[] { convert is null ? value : convert(value) };
            // Reflection wraps an exception thrown by the callback, so the inner one is logged,
            // and the remaining receivers are still called.
            try { method.Invoke(receiver, args); }
            catch (TargetInvocationException e) { Log.Error($"{receiver.GetType().Name}.{_name} ({_kind.ToLowerInvariant()} callback) failed: {e.InnerException}"); }
        }
    }

    List<(Behaviour, MethodInfo, Func<object?, object?>?)> Bind(GameObject target, Type? valueType)
    {
        var list = new List<(Behaviour, MethodInfo, Func<object?, object?>?)>();
        foreach (var c in target.Components)
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            var m = Find(b.GetType(), _name, valueType, _preferNoArgs, out var convert);
            if (m is not null) list.Add((b, m, convert));
        }
        return list;
    }

    /// <summary>
    /// Misses are stored too, as a pair of nulls, so a behaviour type without the method is
    /// searched only once per key.
    /// </summary>
    static readonly Dictionary<(Type, string, Type?, bool), (MethodInfo?, Func<object?, object?>?)> Cache = new();

    static MethodInfo? Find(Type type, string name, Type? valueType, bool preferNoArgs, out Func<object?, object?>? convert)
    {
        var key = (type, name, valueType, preferNoArgs);
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var hit))
            {
                hit = Search(type, name, valueType, preferNoArgs);
                Cache[key] = hit;
            }
            convert = hit.Item2;
            return hit.Item1;
        }
    }

    /// <summary>
    /// Walks from the most derived type up to, but not including, Behaviour. Reading each level
    /// with DeclaredOnly also finds private methods of base classes, which a lookup on the derived
    /// type would not return. The ??= assignments keep the most derived match of each kind.
    /// </summary>
    static (MethodInfo?, Func<object?, object?>?) Search(Type type, string name, Type? valueType, bool preferNoArgs)
    {
        MethodInfo? exact = null, converted = null, noArgs = null;
        Func<object?, object?>? conversion = null;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // An open generic method cannot be invoked without type arguments, so it is passed
                // over.
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) { noArgs ??= m; continue; }
                if (ps.Length != 1 || valueType is null) continue;
                var pt = ps[0].ParameterType;
                if (pt.IsAssignableFrom(valueType)) { exact ??= m; continue; }
                if (converted is null && ConversionFor(valueType, pt) is { } conv) { converted = m; conversion = conv; }
            }
        }
        // For a float value with both Foo(int) and Foo() present, preferNoArgs picks Foo();
        // otherwise Foo(int) wins and Foo() is the last resort. An exact match beats a converted
        // one even when it sits on a base class.
        if (preferNoArgs && noArgs is not null) return (noArgs, null);
        if (exact is not null) return (exact, null);
        if (converted is not null) return (converted, conversion);
        return (noArgs, null);
    }

    /// <summary>
    /// The converters unbox, so the value must be a boxed instance of exactly the from type. They
    /// capture nothing, which lets the cache share them between instances.
    /// </summary>
    static Func<object?, object?>? ConversionFor(Type from, Type to)
    {
        if (from == typeof(float))
        {
            // Rounds instead of truncating, with ties going to the even number: 2.6 becomes 3 and
            // 2.5 becomes 2.
            if (to == typeof(int)) return v => (int)MathF.Round((float)v!);
            if (to == typeof(double)) return v => (double)(float)v!;
        }
        if (from == typeof(Vector3) && to == typeof(Vector2)) return v => { var x = (Vector3)v!; return new Vector2(x.X, x.Y); };
        if (from == typeof(Vector2) && to == typeof(Vector3)) return v => { var x = (Vector2)v!; return new Vector3(x.X, x.Y, 0f); };
        return null;
    }
}
