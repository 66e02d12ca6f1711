/*
 * Steps iterator-based routines and decides when each may resume. RoutineRunner.Run is called for
 * three phases (main, physics step, end of frame) and asks each Routine whether it is Due before
 * calling Step. Step advances the iterator until it yields something to wait for and records that
 * in _wait and its companion fields, which Due reads on later passes. A routine that ends, fails
 * or is stopped is marked Finished, and the runner removes it at the end of a pass.
 */
using System.Collections;

namespace Skyvault.Engine;

/// <summary>Wait this many scaled seconds (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Wait this many unscaled seconds (keeps running while the clock is stopped).</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Resume right after the next physics step.</summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }
/// <summary>Resume at the end of the current frame, after every LateUpdate.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }
/// <summary>Resume once the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }
/// <summary>Resume once the condition stops holding.</summary>
public sealed class WaitWhile(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }

/// <summary>A running timed routine (an iterator stepped by the engine).</summary>
public sealed class Routine
{
    enum Wait { Frame, Scaled, Real, Fixed, EndOfFrame, Condition, Other }

    /// <summary>
    /// Nested iterators: the top one is running, and those below resume when it ends.
    /// </summary>
    readonly Stack<IEnumerator> _stack = new();
    Wait _wait;
    float _until;
    Func<bool>? _condition;
    Routine? _inner;
    /// <summary>
    /// Frame of the last step. A routine that yields null in a physics step of frame 10 is not
    /// stepped again in the main pass of frame 10, but in frame 11.
    /// </summary>
    int _steppedFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; _stack.Push(body); }

    public Behaviour Owner { get; }
    public bool Finished { get; internal set; }
    public string? MethodName { get; internal set; }

    public void Stop()
    {
        // Finished is set before the owner's list is touched, and the runner's own list is left
        // alone here, since Stop may be called while a pass is walking the routines.
        if (Finished) return;
        Finished = true;
        Owner._routines.Remove(this);
    }

    internal bool Due(bool fixedPhase, bool endOfFrame)
    {
        if (Finished) return false;
        switch (_wait)
        {
            case Wait.Fixed: return fixedPhase;
            case Wait.EndOfFrame: return endOfFrame;
            default:
                // Waits other than Fixed and EndOfFrame resume in the main pass, so a timer that
                // has run out is not noticed during a physics step.
                if (fixedPhase || endOfFrame) return false;
                return _wait switch
                {
                    Wait.Frame => _steppedFrame != Time.frameCount,
                    Wait.Scaled => Time.time >= _until,
                    Wait.Real => Time.unscaledTime >= _until,
                    Wait.Condition => _condition!(),
                    Wait.Other => _inner is null || _inner.Finished,
                    _ => true,
                };
        }
    }

    internal void Step()
    {
        _steppedFrame = Time.frameCount;
        try
        {
            // Finished is tested again on each turn because the iterator body may stop its own
            // routine.
            while (!Finished)
            {
                if (_stack.Count == 0) { Stop(); return; }
                var top = _stack.Peek();
                // An exhausted iterator is popped and its caller continues within this same step,
                // so returning from a nested iterator costs no frame. When the outermost one is
                // popped, the next turn finds the stack empty and stops the routine.
                if (!top.MoveNext()) { _stack.Pop(); continue; }
                var y = top.Current;
                switch (y)
                {
                    case null: _wait = Wait.Frame; return;
                    case WaitForSeconds s: _wait = Wait.Scaled; _until = Time.time + s.Seconds; return;
                    case WaitForSecondsRealtime r: _wait = Wait.Real; _until = Time.unscaledTime + r.Seconds; return;
                    case WaitForFixedUpdate: _wait = Wait.Fixed; return;
                    case WaitForEndOfFrame: _wait = Wait.EndOfFrame; return;
                    // The condition is tried at once, and if it already holds the routine goes on
                    // without waiting a frame. WaitWhile, a finished Routine and a finished
                    // AsyncLoad follow the same pattern.
                    case WaitUntil u: if (u.Condition()) continue; _wait = Wait.Condition; _condition = u.Condition; return;
                    case WaitWhile w: if (!w.Condition()) continue; _wait = Wait.Condition; _condition = () => !w.Condition(); return;
                    case Routine other: if (other.Finished) continue; _wait = Wait.Other; _inner = other; return;
                    case IEnumerator nested: _stack.Push(nested); continue;
                    case AsyncLoad load: if (load.isDone) continue; _wait = Wait.Condition; _condition = () => load.isDone; return;
                    // A yielded value of another type, such as a number, waits one frame just like
                    // null.
                    default: _wait = Wait.Frame; return;
                }
            }
        }
        catch (Exception e)
        {
            // An exception from the iterator ends this routine alone; the rest of the pass carries
            // on.
            Log.Error($"Routine of {Owner.GetType().Name} on \"{Owner.name}\" failed: {e}");
            Stop();
        }
    }
}

/// <summary>The engine's list of live routines, stepped once per frame (and per physics step for those waiting on it).</summary>
internal sealed class RoutineRunner
{
    readonly List<Routine> _all = new();
    readonly List<Routine> _snapshot = new();

    public int Count => _all.Count;
    public void Add(Routine r) => _all.Add(r);
    public void Clear() => _all.Clear();

    public void Run(bool fixedPhase, bool endOfFrame)
    {
        if (_all.Count == 0) return;
        _snapshot.Clear();
        // Stepping may start new routines, which would break a walk over _all. They join _all now
        // and are first considered in the next pass.
        _snapshot.AddRange(_all);
        foreach (var r in _snapshot)
            if (r.Due(fixedPhase, endOfFrame)) r.Step();
        _all.RemoveAll(r => r.Finished);
    }
}
