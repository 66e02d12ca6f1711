using System.Diagnostics;

namespace Skyvault.Engine;

/// <summary>
/// The measured frames of this run, each as its whole wall-clock time and the time of every
/// <see cref="FramePhase"/>, in one preallocated ring. Frames that end in the first
/// <see cref="WarmupSeconds"/> of unscaled time (loading, shader and font uploads) are left out.
/// Means cover every counted frame; percentiles the last <see cref="Capacity"/> of them.
/// </summary>
public static class FrameTimeLog
{
    public const float WarmupSeconds = 2f;
    /// <summary>About nine minutes at 60 frames per second.</summary>
    public const int Capacity = 1 << 15;
    const int Stride = FrameTimer.PhaseCount + 1;   // the whole frame, then each phase

    static float[]? _ring;
    static int _next, _kept;
    static long _count;
    static readonly double[] Sums = new double[Stride];
    static readonly double TicksToMs = 1000.0 / Stopwatch.Frequency;

    /// <summary>Frames counted after the warm-up.</summary>
    public static long Count => _count;

    internal static void Add(long frameTicks, long[] phaseTicks, float unscaledTime)
    {
        if (unscaledTime <= WarmupSeconds + 1e-4f) return;
        _ring ??= new float[Capacity * Stride];
        int at = _next * Stride;
        float ms = (float)(frameTicks * TicksToMs);
        _ring[at] = ms;
        Sums[0] += ms;
        for (int p = 0; p < FrameTimer.PhaseCount; p++)
        {
            float v = (float)(phaseTicks[p] * TicksToMs);
            _ring[at + 1 + p] = v;
            Sums[1 + p] += v;
        }
        _next = (_next + 1) % Capacity;
        if (_kept < Capacity) _kept++;
        _count++;
    }

    public static void Clear()
    {
        _next = 0; _kept = 0; _count = 0;
        Array.Clear(Sums);
    }

    /// <summary>The figures of the counted frames (allocates; for reports, not for every frame).</summary>
    public static FrameTimeSummary Summarize()
    {
        var total = Figures(0);
        var phases = new FrameTimeFigures[FrameTimer.PhaseCount];
        var had = new bool[FrameTimer.PhaseCount];
        for (int p = 0; p < FrameTimer.PhaseCount; p++)
        {
            phases[p] = Figures(1 + p);
            had[p] = Sums[1 + p] > 0;
        }
        return new FrameTimeSummary(_count, total, phases, had);
    }

    static FrameTimeFigures Figures(int column)
    {
        if (_kept == 0 || _ring is null) return default;
        var v = new float[_kept];
        for (int i = 0; i < _kept; i++) v[i] = _ring[i * Stride + column];
        Array.Sort(v);
        return new FrameTimeFigures(Rank(v, 0.50), Rank(v, 0.95), Rank(v, 0.99), Sums[column] / _count, v[^1]);
    }

    /// <summary>Nearest rank: the smallest value with at least <paramref name="p"/> of the frames at or below it.</summary>
    static double Rank(float[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}

/// <summary>Milliseconds: median, 95th and 99th percentile, mean and the longest.</summary>
public readonly record struct FrameTimeFigures(double P50, double P95, double P99, double Mean, double Max);

public sealed record FrameTimeSummary(long Count, FrameTimeFigures Frame, FrameTimeFigures[] Phases, bool[] PhaseSeen)
{
    public FrameTimeFigures this[FramePhase p] => Phases[(int)p];
    public bool Has(FramePhase p) => PhaseSeen[(int)p];

    /// <summary>The phases' names as they appear in the report and the log.</summary>
    public static string NameOf(FramePhase p) => p switch
    {
        FramePhase.Update => "update",
        FramePhase.Physics => "physics",
        FramePhase.UI => "ui",
        FramePhase.Render => "render",
        FramePhase.Gpu => "gpuWait",
        FramePhase.Present => "present",
        FramePhase.Devices => "devices",
        _ => "other",
    };

    /// <summary>One line: the frame's percentiles and each seen phase's mean and p95.</summary>
    public string Describe()
    {
        if (Count == 0) return "no frames after the warm-up";
        var sb = new System.Text.StringBuilder();
        sb.Append(System.FormattableString.Invariant($"{Count} frames after {FrameTimeLog.WarmupSeconds:0} s warm-up: p50 {Frame.P50:0.0} ms, p95 {Frame.P95:0.0}, p99 {Frame.P99:0.0}, max {Frame.Max:0.0}; mean/p95 by phase:"));
        for (int p = 0; p < Phases.Length; p++)
        {
            if (!PhaseSeen[p]) continue;
            sb.Append(System.FormattableString.Invariant($" {NameOf((FramePhase)p)} {Phases[p].Mean:0.00}/{Phases[p].P95:0.00}"));
        }
        return sb.ToString();
    }
}
