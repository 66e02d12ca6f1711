/*
 * Checks how FrameTimer divides a frame's time among phases and how FrameTimeLog summarizes the
 * frames it collected. The tests skip the warm-up, spend known amounts of time with Busy inside
 * chosen phases, then compare the summary in milliseconds. Timer and log are shared static state,
 * so the world is reset before and after each test.
 */
using System.Diagnostics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Timing;

/// <summary>How the phase timer splits a frame between the host and the engine.</summary>
public class FrameTimerTests : IDisposable
{
    public FrameTimerTests() => World.Reset();
    public void Dispose() => World.Reset();

    /// <summary>
    /// Spins until the time has really passed, so a phase gets at least this many milliseconds. The
    /// upper bounds in the tests leave room for a slow machine.
    /// </summary>
    static void Busy(int ms) { var sw = Stopwatch.StartNew(); while (sw.ElapsedMilliseconds < ms) Thread.SpinWait(50); }

    /// <summary>Past the warm-up, so frames are counted.</summary>
    static void SkipWarmup() { World.Step(FrameTimeLog.WarmupSeconds + 0.5f); FrameTimeLog.Clear(); }

    [Fact]
    public void Nested_phases_count_once_to_the_innermost_and_a_step_inside_a_host_frame_is_not_a_frame_of_its_own()
    {
        SkipWarmup();
        FrameTimer.BeginFrame();
        World.Step(1f / 60f);
        using (FrameTimer.Enter(FramePhase.Render))
        {
            Busy(5);
            // These 20 ms belong to UI alone. Were they charged to Render as well, its mean would
            // be about 25 and miss the 5 to 15 range.
            using (FrameTimer.Enter(FramePhase.UI)) Busy(20);
            // Mark switches the phase without opening a scope, so the next 10 ms go to Present.
            // Leaving the outer scope still returns to Other.
            FrameTimer.Mark(FramePhase.Present);
            Busy(10);
        }
        Busy(5);
        FrameTimer.EndFrame();

        var s = FrameTimeLog.Summarize();
        Assert.Equal(1, s.Count);
        Assert.InRange(s[FramePhase.UI].Mean, 20, 35);
        Assert.InRange(s[FramePhase.Render].Mean, 5, 15);
        Assert.InRange(s[FramePhase.Present].Mean, 10, 20);
        Assert.True(s[FramePhase.Other].Mean >= 5);
        Assert.True(s.Has(FramePhase.Update));
        Assert.False(s.Has(FramePhase.Gpu));
        // The phases must add up to the whole frame, here about 5 + 20 + 10 + 5 = 40 ms, with no
        // time lost or counted twice.
        double sum = s.Phases.Sum(p => p.Mean);
        Assert.InRange(sum, s.Frame.Mean - 0.01, s.Frame.Mean + 0.01);
        Assert.Equal(FramePhase.Other, FrameTimer.Current);
    }

    [Fact]
    public void Bare_steps_frame_themselves_and_percentiles_pick_the_slow_frames()
    {
        SkipWarmup();
        var slow = new GameObject("Slow").AddComponent<SlowEveryTenth>();
        for (int i = 0; i < 100; i++) World.Step(1f / 60f);
        var s = FrameTimeLog.Summarize();
        Assert.Equal(100, s.Count);
        Assert.True(s.Frame.P50 < 3, $"p50 {s.Frame.P50}");
        Assert.True(s.Frame.P95 >= 8, $"p95 {s.Frame.P95}");   // 10 of 100 frames are slow
        Assert.True(s[FramePhase.Update].P99 >= 8);
        Assert.False(FrameTimer.InFrame);
    }

    [Fact]
    public void Phases_outside_a_frame_and_a_reset_inside_one_leave_nothing_behind()
    {
        SkipWarmup();
        using (FrameTimer.Enter(FramePhase.Render)) Busy(1);
        FrameTimer.Mark(FramePhase.Gpu);
        Assert.Equal(0, FrameTimeLog.Count);
        FrameTimer.BeginFrame();
        // The reset abandons the open frame, so the EndFrame that follows has nothing to close and
        // logs nothing.
        World.Reset();
        Assert.False(FrameTimer.InFrame);
        FrameTimer.EndFrame();
        Assert.Equal(0, FrameTimeLog.Count);
    }

    sealed class SlowEveryTenth : Behaviour
    {
        int _n;
        public override void Update() { if (++_n % 10 == 0) Busy(10); }
    }
}
