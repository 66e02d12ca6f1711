/*
 * Runs parameterless methods of behaviours after a delay, finding them by name through reflection.
 * Schedule resolves the method through MethodCache and appends an Entry to _pending; RunDue copies
 * the entries that are due into _due, calls them, then drops the finished ones. A cancelled entry
 * is flagged as well as removed, because _due may still hold the same object while a called method
 * cancels it.
 */
using System.Reflection;

namespace Skyvault.Engine;

/// <summary>Delayed calls of parameterless methods by name, on scaled time.</summary>
internal sealed class Invoker
{
    sealed class Entry
    {
        public required Behaviour Target;
        public required string Name;
        public required MethodInfo Method;
        public float Due;
        public float Repeat;
        public long Seq;
        public bool Cancelled;
    }

    readonly List<Entry> _pending = new();
    readonly List<Entry> _due = new();
    long _seq;

    public int Count => _pending.Count;

    public void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        var m = MethodCache.Find(target.GetType(), name);
        if (m is null)
        {
            Log.Error($"Invoke: {target.GetType().Name} has no parameterless method \"{name}\"");
            return;
        }
        if (target._destroyed) return;
        // A negative delay counts as 0, so the call is due at the next RunDue. Seq grows by one
        // per scheduled call and a repeating entry keeps its first number.
        _pending.Add(new Entry { Target = target, Name = name, Method = m, Due = Time.time + MathF.Max(0f, delay), Repeat = repeat, Seq = _seq++ });
    }

    public void Cancel(Behaviour target, string? name)
    {
        foreach (var e in _pending)
            if (ReferenceEquals(e.Target, target) && (name is null || e.Name == name)) e.Cancelled = true;
        _pending.RemoveAll(e => e.Cancelled);
    }

    public bool IsPending(Behaviour target, string? name)
    {
        foreach (var e in _pending)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (name is null || e.Name == name)) return true;
        return false;
    }

    public void Clear() => _pending.Clear();

    /// <summary>Runs every call due by now, in the order the calls were scheduled.</summary>
    public void RunDue()
    {
        if (_pending.Count == 0) return;
        _due.Clear();
        float now = Time.time;
        // Calls scheduled by the methods run below land in _pending only, so they wait for a later
        // RunDue even with a delay of 0.
        foreach (var e in _pending) if (!e.Cancelled && e.Due <= now + 1e-6f) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort((a, b) => a.Seq.CompareTo(b.Seq));
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Target._destroyed) { e.Cancelled = true; continue; }
            // The next due time is set before the call, so the method can cancel its own repeat.
            // With Due 1.0 and Repeat 0.5, a pass at 1.2 moves Due to 1.5; a pass at 3.0 moves it
            // to 3.5, so missed repeats are dropped, not caught up.
            if (e.Repeat > 0f) { e.Due += e.Repeat; if (e.Due <= now) e.Due = now + e.Repeat; }
            else e.Cancelled = true;
            try { e.Method.Invoke(e.Target, null); }
            catch (TargetInvocationException ex) { Log.Error($"{e.Target.GetType().Name}.{e.Name} failed: {ex.InnerException}"); }
        }
        _pending.RemoveAll(e => e.Cancelled);
    }

    public void DropDestroyed() => _pending.RemoveAll(e => e.Target._destroyed);
}

/// <summary>Parameterless methods looked up by name once per type.</summary>
internal static class MethodCache
{
    static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var m)) return m;
            // DeclaredOnly with a walk up BaseType also finds private methods of base classes,
            // which a single lookup on the derived type would not return. The most derived match
            // wins.
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // A failed lookup is stored as null too, so a missing name is searched for once per
            // type.
            Cache[(type, name)] = m;
            return m;
        }
    }

    /// <summary>
    /// Returns whether the method exists, not whether it succeeded: a method that throws is logged
    /// and still gives true.
    /// </summary>
    public static bool TryCall(object target, string name)
    {
        var m = Find(target.GetType(), name);
        if (m is null) return false;
        try { m.Invoke(target, null); }
        catch (TargetInvocationException ex) { Log.Error($"{target.GetType().Name}.{name} failed: {ex.InnerException}"); }
        return true;
    }
}
