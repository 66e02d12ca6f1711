/*
 * Checks calls scheduled by method name and coroutines on a Behaviour: when they run, in what
 * order, and what cancels them. Each test makes one Caller, schedules work on it, steps the world
 * by frames and compares the Caller's own Log list with the expected entries. Frames last 1/60 s
 * unless a length is passed, and frame counts are chosen to run a little past the wait being
 * tested.
 */
using System.Collections;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Core;

public class DelayedCallTests
{
    /// <summary>
    /// The private methods are reached by name through Invoke, so the strings in the tests must
    /// change along with them. The iterators are public because the tests start them directly.
    /// </summary>
    class Caller : Behaviour
    {
        public readonly List<string> Log = new();
        void First() => Log.Add("First@" + Mathx.RoundToInt(Time.time * 100) / 100f);
        void Second() => Log.Add("Second@" + Mathx.RoundToInt(Time.time * 100) / 100f);
        void Tick() => Log.Add("Tick");

        public IEnumerator Scaled() { yield return new WaitForSeconds(1f); Log.Add("scaled done"); }
        public IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); Log.Add("real done"); }
        /// <summary>
        /// Leaves a mark at each kind of resume: at once, on the next frame, and after the next
        /// physics step.
        /// </summary>
        public IEnumerator Steps() { Log.Add("s0"); yield return null; Log.Add("s1"); yield return new WaitForFixedUpdate(); Log.Add("s2"); }
        public IEnumerator Outer() { yield return Inner(); Log.Add("outer done"); }
        IEnumerator Inner() { yield return new WaitForSeconds(0.5f); Log.Add("inner done"); }
    }

    static Caller Make() => new GameObject("Caller").AddComponent<Caller>();

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_scheduling_order()
    {
        using var w = new BareWorld();
        var c = Make();
        c.Invoke("Second", 0.5f);
        c.Invoke("First", 0.2f);
        Assert.True(c.IsInvoking("First"));
        // Raised so that the 1 s frame below is not cut short, which could leave a call not yet
        // due.
        Time.maximumDeltaTime = 1f;
        w.Frames(1, 1f); // one long frame: both are due
        // Second was scheduled first and so runs first, although First was due earlier. Both read
        // 1 because the clock has already moved to the end of the long frame.
        Assert.Equal(new[] { "Second@1", "First@1" }, c.Log.Select(x => x));
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void Cancel_one_name_cancel_all_and_repeating()
    {
        using var w = new BareWorld();
        var c = Make();
        c.Invoke("First", 0.1f);
        c.Invoke("Second", 0.1f);
        c.CancelInvoke("First");
        Assert.False(c.IsInvoking("First"));
        Assert.True(c.IsInvoking("Second"));
        c.InvokeRepeating("Tick", 0f, 0.25f);
        w.Frames(60); // one second
        Assert.Equal(1, c.Log.Count(x => x.StartsWith("Second")));
        // Ticks fall due at 0, 0.25, 0.5 and 0.75 s; the one at 1 s may land on either side of the
        // last frame through rounding.
        Assert.InRange(c.Log.Count(x => x == "Tick"), 4, 5);
        c.CancelInvoke();
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void An_unknown_method_name_is_a_clear_error()
    {
        using var w = new BareWorld();
        Make().Invoke("NoSuchMethod", 0.1f);
        // No frame has run, so the error comes from the Invoke call itself and not from the moment
        // the call would be due.
        Assert.Equal(1, Skyvault.Engine.Log.Errors);
        Assert.Contains("NoSuchMethod", Skyvault.Engine.Log.Lines[^1].Text);
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_and_calls_stand_still_while_real_waits_go_on()
    {
        using var w = new BareWorld();
        var c = Make();
        c.StartCoroutine(c.Scaled());
        c.StartCoroutine(c.Real());
        c.Invoke("First", 0.5f);
        Time.timeScale = 0f;
        // 90 frames are 1.5 s of real time, enough for the 1 s real wait, while the scaled clock
        // has not moved.
        w.Frames(90);
        Assert.Equal(new[] { "real done" }, c.Log);
        Time.timeScale = 1f;
        w.Frames(70);
        Assert.Contains("scaled done", c.Log);
        Assert.Contains(c.Log, x => x.StartsWith("First"));
    }

    [Fact]
    public void Routines_step_by_frame_and_physics_step_nest_and_stop()
    {
        using var w = new BareWorld();
        var c = Make();
        c.StartCoroutine(c.Steps());
        Assert.Equal(new[] { "s0" }, c.Log); // runs to its first yield at once
        w.Frames(1, 0.01f); // no physics step in a 0.01 s frame
        Assert.Equal(new[] { "s0", "s1" }, c.Log);
        // The 0.01 s left over from the frame before adds to this one and completes a physics
        // step.
        w.Frames(1, 0.01f); // now one
        Assert.Equal(new[] { "s0", "s1", "s2" }, c.Log);

        c.Log.Clear();
        c.StartCoroutine(c.Outer());
        w.Frames(40);
        Assert.Equal(new[] { "inner done", "outer done" }, c.Log);

        c.Log.Clear();
        var r = c.StartCoroutine(c.Scaled());
        c.StopCoroutine(r);
        w.Frames(70);
        Assert.Empty(c.Log);
    }

    [Fact]
    public void Deactivating_stops_routines_but_not_delayed_calls_and_destroying_stops_both()
    {
        using var w = new BareWorld();
        var c = Make();
        c.StartCoroutine(c.Scaled());
        c.Invoke("First", 0.5f);
        c.gameObject.SetActive(false);
        // 70 frames are about 1.17 s, past the routine's 1 s wait, so its missing entry means it
        // was stopped and not merely still waiting.
        w.Frames(70);
        Assert.Equal(new[] { "First@0.5" }, c.Log);

        c.gameObject.SetActive(true);
        c.Log.Clear();
        c.StartCoroutine(c.Scaled());
        c.Invoke("Second", 0.5f);
        EngineObject.Destroy(c.gameObject);
        w.Frames(70);
        Assert.Empty(c.Log);
        // An empty log could also mean that the work was skipped; these counts show that nothing
        // is left queued for the destroyed object.
        Assert.Equal(0, World.PendingInvokes);
        Assert.Equal(0, World.RunningRoutines);
    }
}
