using System.Diagnostics;

namespace Skyvault.Engine;

/// <summary>Where a frame's wall-clock time goes. <see cref="Other"/> is whatever no phase claims (host work, input, audio).</summary>
public enum FramePhase
{
    Other,
    /// <summary>Behaviours, routines and the engine systems that are not physics or UI.</summary>
    Update,
    /// <summary>The fixed steps: FixedUpdate and the physics world.</summary>
    Physics,
    /// <summary>The UI's pointer and key handling, and drawing the canvases.</summary>
    UI,
    /// <summary>Building and submitting the 3D draw calls (CPU side).</summary>
    Render,
    /// <summary>Waiting for the rasteriser to finish the submitted frame (window only).</summary>
    Gpu,
    /// <summary>The buffer swap, the window's event poll and any frame-cap wait (window only).</summary>
    Present,
    /// <summary>The host's devices beside the game, such as the sound mixer (window only).</summary>
    Devices,
}

/// <summary>
/// Splits each frame's wall-clock time into <see cref="FramePhase"/>s and records it in <see cref="FrameTimeLog"/>.
/// Time always goes to the innermost phase entered, so nested phases never count twice. A host that owns the
/// loop wraps its frame in <see cref="BeginFrame"/>/<see cref="EndFrame"/>; a bare <see cref="World.Step"/>
/// (headless) frames itself. Nothing here allocates per frame.
/// </summary>
public static class FrameTimer
{
    public const int PhaseCount = (int)FramePhase.Devices + 1;

    static readonly long[] Ticks = new long[PhaseCount];
    static FramePhase _current;
    static long _mark, _frameStart;
    static bool _open;

    /// <summary>A frame is being measured.</summary>
    public static bool InFrame => _open;
    public static FramePhase Current => _current;

    /// <summary>Opens a host frame; the engine's steps inside it add to it instead of framing themselves.</summary>
    public static void BeginFrame() => Open();

    /// <summary>Closes the host frame and records it.</summary>
    public static void EndFrame()
    {
        if (!_open) return;
        Close();
    }

    /// <summary>Switches the clock to <paramref name="phase"/> until the returned scope is disposed.</summary>
    public static PhaseScope Enter(FramePhase phase)
    {
        if (!_open) return default;
        var previous = _current;
        Switch(phase);
        return new PhaseScope(previous, true);
    }

    /// <summary>Moves the clock to <paramref name="phase"/> with no scope (a phase that ends where the next begins, inside a callback).</summary>
    public static void Mark(FramePhase phase)
    {
        if (_open) Switch(phase);
    }

    /// <summary>The engine's frame: opens one when no host frame is open, and is in <see cref="FramePhase.Update"/>.</summary>
    internal static StepScope BeginStep()
    {
        bool own = !_open;
        if (own) Open();
        var previous = _current;
        Switch(FramePhase.Update);
        return new StepScope(previous, own);
    }

    internal static void EndStep(StepScope s)
    {
        if (!_open) return;
        if (s.Owns) Close();
        else Switch(s.Previous);
    }

    static void Open()
    {
        if (_open) Close();
        Array.Clear(Ticks);
        _frameStart = _mark = Stopwatch.GetTimestamp();
        _current = FramePhase.Other;
        _open = true;
    }

    static void Close()
    {
        long now = Stopwatch.GetTimestamp();
        Ticks[(int)_current] += now - _mark;
        _open = false;
        _current = FramePhase.Other;
        FrameTimeLog.Add(now - _frameStart, Ticks, Time.unscaledTime);
    }

    static void Switch(FramePhase to)
    {
        long now = Stopwatch.GetTimestamp();
        Ticks[(int)_current] += now - _mark;
        _mark = now;
        _current = to;
    }

    /// <summary>Drops an open frame (engine reset); recorded frames are cleared by <see cref="FrameTimeLog.Clear"/>.</summary>
    internal static void Reset()
    {
        _open = false;
        _current = FramePhase.Other;
    }

    public readonly struct PhaseScope : IDisposable
    {
        readonly FramePhase _previous;
        readonly bool _active;
        internal PhaseScope(FramePhase previous, bool active) { _previous = previous; _active = active; }
        public void Dispose() { if (_active && _open) Switch(_previous); }
    }

    internal readonly record struct StepScope(FramePhase Previous, bool Owns);
}
