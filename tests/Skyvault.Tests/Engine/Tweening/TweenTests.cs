/*
 * Drives tweens frame by frame in a BareWorld and checks the values they write, when they start
 * and end, and which callbacks run. A test creates objects with Make, starts tweens through the
 * static Tween methods, adjusts them with chained setters, then advances time with w.Frames. Since
 * time moves in fixed frames, durations translate into exact frame counts: 0.5 s is 30 frames.
 * Element supplies the colour and the named methods that some tweens look up on their object. The
 * running tweens and the log counters are static, and each test opens its own world before
 * touching them.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Tweening;

public class TweenTests
{
    /// <summary>
    /// One step of the game clock, a sixtieth of a second by the counts used below: 30 frames make
    /// 0.5 s.
    /// </summary>
    const float Frame = GameHost.Frame;

    /// <summary>A UI-like element: a colour, and the callbacks the game's tweens name.</summary>
    class Element : Behaviour
    {
        /// <summary>
        /// The alpha tween test fades an object through this property; an object without such a
        /// component is refused.
        /// </summary>
        public Color color { get; set; } = Color.White;
        public readonly List<float> Values = new();
        public readonly List<int> Counts = new();
        public readonly List<Vector2> Anchors = new();
        public int Completed, Started;
        public void Updateval(float v) => Values.Add(v);
        public void UpdateWinXP(int v) => Counts.Add(v);
        public void MoveToObj(Vector2 v) => Anchors.Add(v);
        public void Call_CurrentTab() => Completed++;
        /// <summary>
        /// Private, unlike the other callbacks, so a lookup by name that saw just public methods
        /// would not find it.
        /// </summary>
        void OnBegin() => Started++;
    }

    static GameObject Make(string name = "Box", Vector3 position = default)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go;
    }

    /// <summary>
    /// For values in the middle of a tween, where float rounding is expected. End values are
    /// compared with Assert.Equal instead, because a tween must land on its target exactly.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_reaches_its_target_exactly_at_the_end_and_completes_once()
    {
        using var w = new BareWorld();
        var go = Make(position: new Vector3(0.1f, 2f, -3f));
        // Most of these numbers have no exact float form, so computing start + (target - start) *
        // 1 could miss the target by a rounding error. The end must therefore be the target
        // itself.
        var target = new Vector3(0.3f, -7.7f, 11.1f);
        int completed = 0;
        var t = Tween.MoveTo(go, target, 0.5f).SetEase(Ease.OutBack).OnComplete(() => completed++);
        Assert.True(Tween.IsTweening(go));

        // Frame 29 is one short of the end, and OutBack is still above the target there, so the
        // object must not be on it yet.
        w.Frames(29);
        Assert.NotEqual(target, go.transform.position);
        Assert.True(t.IsActive);
        w.Frames(1);                                  // 30 frames = 0.5 s
        Assert.Equal(target, go.transform.position);  // exact, not nearly
        Assert.True(t.IsCompleted);
        Assert.False(t.IsActive);
        // The extra frames would expose a tween that completes again or stays listed after its
        // end.
        w.Frames(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tween.Count(go));
    }

    [Fact]
    public void A_delayed_to_tween_takes_its_start_value_when_the_delay_is_over()
    {
        using var w = new BareWorld();
        var go = Make();
        // The delay takes 12 frames and the move 30. If the start were read at creation, the
        // object would set off from 0 rather than from where it stands at frame 12.
        var t = Tween.MoveTo(go, new Vector3(10, 0, 0), 0.5f).SetDelay(0.2f);
        w.Frames(6);
        Assert.False(t.IsStarted);
        go.transform.position = new Vector3(4, 0, 0);  // moved during the delay: the tween starts from here
        w.Frames(6);                                  // 0.2 s
        Assert.True(t.IsStarted);
        // The delay has just run out, so the tween has started but has no playing time yet and the
        // object has not moved.
        Assert.Equal(new Vector3(4, 0, 0), go.transform.position);
        w.Frames(15);                                 // half-way, linear
        // Half of the way from 4 to 10 is 7; a start value read too early would give 5.
        AssertNear(new Vector3(7, 0, 0), go.transform.position);
        w.Frames(15);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.position);
        Assert.True(t.IsCompleted);
    }

    [Theory]
    [InlineData(LoopType.pingPong, 2, 0f)]     // there and back
    [InlineData(LoopType.pingPong, 3, 1f)]     // there, back, there
    [InlineData(LoopType.loop, 3, 1f)]
    [InlineData(LoopType.none, 5, 1f)]         // a count means nothing without a loop
    public void Counted_loops_end_after_their_plays(LoopType type, int plays, float endValue)
    {
        using var w = new BareWorld();
        var go = Make();
        var values = new List<float>();
        int completed = 0;
        var t = Tween.Value(go, 0f, 1f, 0.25f, values.Add).SetLoop(type, plays).OnComplete(() => completed++);
        // Without a loop type the count of 5 is ignored and one play is expected.
        int expectedPlays = type == LoopType.none ? 1 : plays;
        // A play of 0.25 s is 15 frames. Three plays last 45, so the tween is still active after
        // 44 and done one frame later.
        w.Frames(15 * expectedPlays - 1);
        Assert.True(t.IsActive);
        w.Frames(1);
        Assert.False(t.IsActive);
        Assert.Equal(endValue, values[^1]);
        Assert.Equal(expectedPlays, t.PlaysDone);
        w.Frames(30);
        Assert.Equal(1, completed);
        // One value arrives per frame, so index 15 is the first frame of the second play: 14/15,
        // about 0.93, on the way back.
        if (type == LoopType.pingPong) Assert.InRange(values[15], 0.9f, 1f); // turned round at the far end
        // A restart gives 1/15, about 0.07, at the same index.
        if (type == LoopType.loop) Assert.InRange(values[15], 0f, 0.1f);     // restarted from the start
    }

    [Fact]
    public void Endless_loops_run_until_stopped_and_clamp_holds_its_end()
    {
        using var w = new BareWorld();
        var pulse = Make("Pulse");
        var held = Make("Held");
        bool pulseCompleted = false;
        // With no count the loop has no last play, so the completion callback must not run, not
        // even on Cancel.
        var p = Tween.ScaleFrom(pulse, new Vector3(0.9f, 0.9f, 1f), 1f).SetLoop(LoopType.pingPong).OnComplete(() => pulseCompleted = true);
        var h = Tween.MoveTo(held, new Vector3(0, 5, 0), 0.1f).SetLoop(LoopType.clamp);
        w.Frames(600);
        Assert.True(p.IsActive);
        // The range allows for rounding: ten legs of 60 frames fill the 600 frames exactly, and a
        // tiny error in the summed time can leave the tenth leg unfinished.
        Assert.InRange(p.PlaysDone, 9, 10);            // ten seconds of one-second legs
        held.transform.position = Vector3.Zero;       // something else moves it: clamp puts it back
        w.Frames(1);
        Assert.Equal(new Vector3(0, 5, 0), held.transform.position);
        // A clamped tween is completed and active at once: it has reached its end but goes on
        // writing the end value until it is cancelled.
        Assert.True(h.IsActive && h.IsCompleted);
        p.Cancel();
        h.Cancel();
        w.Frames(1);
        Assert.False(pulseCompleted);
        Assert.Equal(0, Tween.Count());
    }

    [Fact]
    public void With_the_clock_stopped_only_tweens_that_ignore_the_time_scale_move()
    {
        using var w = new BareWorld();
        var panel = Make("Panel");
        var world = Make("World");
        var bar = Make("Bar");
        var fill = new List<float>();
        // The delay must ignore the time scale too, or the panel would never start. Delay and move
        // take 0.25 + 0.5 = 0.75 s, just the 45 frames run below.
        Tween.MoveTo(panel, new Vector3(0, 100, 0), 0.5f).SetIgnoreTimeScale().SetDelay(0.25f);
        Tween.MoveTo(world, new Vector3(0, 100, 0), 0.5f);
        Tween.Value(bar, 0.1f, 1f, 1f, fill.Add).SetEase("easeOutExpo").SetIgnoreTimeScale();
        Time.timeScale = 0f;
        w.Frames(45);                                  // 0.75 s of real time
        Assert.Equal(new Vector3(0, 100, 0), panel.transform.position);
        Assert.Equal(Vector3.Zero, world.transform.position);
        Assert.True(Tween.IsTweening(world));
        // At 0.75 s the curve stands at 1 - 2^-7.5, about 0.994, so the fill is 0.1 + 0.9 * 0.994,
        // roughly 0.995.
        Assert.InRange(fill[^1], 0.9f, 1f);
        // The world's tween was held, not dropped, and needs its full 30 frames from here.
        Time.timeScale = 1f;
        w.Frames(30);
        Assert.Equal(new Vector3(0, 100, 0), world.transform.position);
    }

    [Fact]
    public void Stopping_an_object_stops_its_tweens_and_optionally_its_childrens_only()
    {
        using var w = new BareWorld();
        var page = Make("Page");
        var child = new GameObject("Button", page.transform);
        var other = Make("Other");
        int completions = 0;
        Tween.MoveTo(page, Vec.Up, 1f).OnComplete(() => completions++);
        Tween.ScaleTo(page, Vector3.One * 2, 1f).OnComplete(() => completions++);
        // Still waiting out its delay when the page is stopped, yet it counts as one of the three.
        Tween.Value(page, 0f, 1f, 1f).SetDelay(0.5f).OnComplete(() => completions++);
        Tween.ScaleTo(child, Vector3.Zero, 1f).OnComplete(() => completions++);
        var others = Tween.MoveTo(other, Vec.Up, 0.5f).OnComplete(() => completions++);
        w.Frames(3);
        var pageAt = page.transform.position;

        Assert.Equal(3, Tween.Count(page));
        // StopAll returns how many tweens it stopped. It leaves the child's tween running, which
        // the next checks rely on.
        Assert.Equal(3, Tween.StopAll(page));
        Assert.Equal(0, Tween.Count(page));
        Assert.True(Tween.IsTweening(child));
        // The page's own tweens are gone by now, so the 1 is the child's.
        Assert.Equal(1, Tween.Stop(page, includeChildren: true));
        Assert.False(Tween.IsTweening(child));
        // Runs past the one-second length of the stopped tweens, so a survivor would move the page
        // or raise the completion count.
        w.Frames(60);
        Assert.Equal(pageAt, page.transform.position);  // left where it was
        Assert.Equal(1, completions);                   // only the other object's tween completed
        Assert.True(others.IsCompleted);
    }

    [Fact]
    public void Tweens_of_destroyed_or_deactivated_objects_are_dropped()
    {
        using var w = new BareWorld();
        var gone = Make("Gone");
        var hidden = Make("Hidden");
        var parent = Make("Parent");
        var nested = new GameObject("Nested", parent.transform);
        int completions = 0;
        Tween.MoveTo(gone, Vec.Up, 0.5f).OnComplete(() => completions++);
        Tween.MoveTo(hidden, Vec.Up, 0.5f).OnComplete(() => completions++);
        Tween.MoveTo(nested, Vec.Up, 0.5f).OnComplete(() => completions++);
        w.Frames(2);
        EngineObject.Destroy(gone);
        hidden.SetActive(false);
        // The nested object is not switched off itself; it is inactive through its parent, and
        // that must drop its tween as well.
        parent.SetActive(false);
        w.Frames(2);
        Assert.Equal(0, Tween.Count());
        // Both objects become active again before the long run, so a tween that had merely been
        // paused would carry on and be noticed.
        hidden.SetActive(true);
        parent.SetActive(true);
        var at = hidden.transform.position;
        w.Frames(60);
        Assert.Equal(at, hidden.transform.position);     // not resumed
        Assert.Equal(0, completions);
        Assert.Equal(0, Log.Errors);
    }

    [Fact]
    public void Callbacks_by_method_name_get_the_values_and_complete_once()
    {
        using var w = new BareWorld();
        var racer = Make("Racer");
        var e = racer.AddComponent<Element>();
        // OnBegin must run once and Updateval once per frame, giving 30 values over 0.5 s.
        Tween.Value(racer, 2f, -21f, 0.5f).SetIgnoreTimeScale().OnStart("OnBegin").OnUpdate("Updateval").OnComplete("Call_CurrentTab");
        Tween.Value(racer, 0f, 250f, 0.5f).SetEase(Ease.OutExpo).OnUpdate("UpdateWinXP");       // an int method counts up
        Tween.Value(racer, new Vector2(-1500, 50), new Vector2(100, 50), 0.5f).OnUpdate("MoveToObj");
        // Fifteen frames more than the tweens need, so callbacks that went on after the end would
        // spoil the counts.
        w.Frames(45);

        Assert.Equal(1, e.Started);
        Assert.Equal(30, e.Values.Count);
        // Each float value must be below the one before it. The int counts further down may
        // repeat, since OutExpo flattens near its end and neighbouring values become the same
        // whole number.
        Assert.True(e.Values.Zip(e.Values.Skip(1)).All(p => p.Second < p.First));
        Assert.Equal(-21f, e.Values[^1]);
        Assert.Equal(1, e.Completed);
        Assert.Equal(250, e.Counts[^1]);
        Assert.True(e.Counts.Zip(e.Counts.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(new Vector2(100, 50), e.Anchors[^1]);
        Assert.Equal(0, Log.Errors);
    }

    [Fact]
    public void A_method_name_nobody_has_is_one_error_naming_it()
    {
        using var w = new BareWorld();
        var racer = Make("Racer");
        racer.AddComponent<Element>();
        var t = Tween.Value(racer, 0f, 1f, 0.5f).OnUpdate("Updatevall").OnComplete("Call_CurrentTab");
        // The update callback is due on 30 frames, but the missing name may be reported just once.
        w.Frames(40);
        Assert.Equal(1, Log.Errors);
        Assert.True(Log.Contains("\"Updatevall\""));
        Assert.Equal(1, racer.GetComponent<Element>()!.Completed); // the tween itself ran on
        Assert.True(t.IsCompleted);
    }

    [Fact]
    public void From_tweens_jump_at_once_and_play_back_to_where_the_object_was()
    {
        using var w = new BareWorld();
        var popup = Make("Popup");
        popup.transform.localScale = new Vector3(2, 2, 2);
        var canvas = Make("Canvas", new Vector3(100, 0, 0));
        var card = new GameObject("Card", canvas.transform);
        card.transform.localPosition = new Vector3(5, 6, 7);
        var wheel = Make("Wheel");

        // The delay takes 60 frames and the play 15, so the popup is still at zero after frame 59
        // and back at full size after 59 + 16 = 75.
        Tween.ScaleFrom(popup, Vector3.Zero, 0.25f).SetDelay(1f).SetEase("easeInOutQuart");
        // SetLocal and SetAxes are chained after the call that starts the tween, yet the immediate
        // jump has to respect them: y and z keep 6 and 7 instead of taking the zeros of the given
        // vector.
        Tween.MoveFrom(card, new Vector3(10000, 0, 0), 0.5f).SetLocal().SetAxes(Axes.X).SetEase(Ease.OutBack);
        Tween.RotateFrom(wheel, new Vector3(-90, 0, 0), 0.5f);

        Assert.Equal(Vector3.Zero, popup.transform.localScale);             // before any frame, before the delay
        Assert.Equal(new Vector3(10000, 6, 7), card.transform.localPosition); // only x, and in local space
        // Rotations are compared by angle because a quaternion and its negative stand for the same
        // rotation.
        Assert.True(Quat.Angle(Quat.Euler(-90, 0, 0), wheel.transform.rotation) < 0.1f);
        w.Frames(59);
        Assert.Equal(Vector3.Zero, popup.transform.localScale);             // still waiting
        w.Frames(16);
        Assert.Equal(new Vector3(2, 2, 2), popup.transform.localScale);
        Assert.Equal(new Vector3(5, 6, 7), card.transform.localPosition);
        Assert.True(Quat.Angle(Quaternion.Identity, wheel.transform.rotation) < 0.1f);
    }

    [Fact]
    public void Rotate_by_turns_through_the_angle_and_axis_tweens_leave_other_axes_free()
    {
        using var w = new BareWorld();
        var spinner = Make("Spinner");
        // A full turn starts and ends at the same orientation, so blending between the two end
        // rotations would not move at all. The half-way check of 180 degrees proves that the angle
        // itself is animated.
        Tween.RotateBy(spinner, new Vector3(0, 360, 0), 1f);
        w.Frames(30);
        Assert.Equal(180f, Quat.ToEuler(spinner.transform.rotation).Y, 2);
        w.Frames(30);
        Assert.True(Quat.Angle(Quaternion.Identity, spinner.transform.rotation) < 0.1f);

        var panel = Make("Panel");
        // The two scale tweens overlap on one vector. If each wrote all three components, the x
        // tween would undo the y tween or the reverse. Here x goes to 0, y to 3, and z stays 1.
        Tween.ScaleX(panel, 0f, 0.5f);
        Tween.ScaleY(panel, 3f, 0.25f).SetDelay(0.25f);
        Tween.MoveZ(panel, 1000f, 0.5f).SetLocal();
        w.Frames(30);
        Assert.Equal(new Vector3(0, 3, 1), panel.transform.localScale);
        Assert.Equal(new Vector3(0, 0, 1000), panel.transform.localPosition);
    }

    [Fact]
    public void A_path_move_passes_through_its_points_at_an_even_speed_and_can_face_along_it()
    {
        using var w = new BareWorld();
        var cam = Make("Cameraparent");
        var points = new[] { new Vector3(0, 5, 0), new Vector3(10, 5, 10), new Vector3(30, 8, 12), new Vector3(32, 8, 40), new Vector3(0, 2, 50) };
        Tween.MovePath(cam, points, 2f, orientToPath: true);
        // Steps ten times finer than a normal frame, 1200 of them for the 2 s move, keep the gaps
        // between samples small beside the path.
        const float dt = 1f / 600f;
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        var steps = new List<float>();
        var last = cam.transform.position;
        for (int i = 0; i < 1200; i++)
        {
            w.Frames(1, dt);
            var p = cam.transform.position;
            for (int k = 0; k < points.Length; k++) closest[k] = MathF.Min(closest[k], Vector3.Distance(p, points[k]));
            // The first step is left out because it includes the jump from the object's old place
            // at the origin to the path's start at y 5.
            if (i > 0) steps.Add(Vector3.Distance(last, p));
            var travel = p - last;
            // Very short moves are skipped, as their direction is mostly rounding noise.
            if (i > 0 && travel.Length() > 1e-4f) Assert.True(Vec.Angle(cam.transform.forward, travel) < 5f, $"facing {cam.transform.forward}, moving {travel}");
            last = p;
        }
        float step = steps.Max();
        // The path is at its first point at time 0, before the first sample, so the nearest sample
        // is a whole step away.
        Assert.True(closest[0] <= step * 1.01f, $"started {closest[0]} from the first point");   // one frame in
        // Later points fall between two samples and are at most about half a step from the nearer
        // one; 0.6 leaves a little slack.
        Assert.All(closest.Skip(1), d => Assert.True(d < step * 0.6f, $"missed a point by {d}"));
        Assert.Equal(points[^1], cam.transform.position);
        Assert.False(Tween.IsTweening(cam));
        float mean = steps.Average();
        // Points are unevenly spaced, so giving each section the same time would make the speed
        // vary far beyond these ten percent.
        Assert.All(steps, s => Assert.InRange(s, mean * 0.9f, mean * 1.1f));
    }

    [Fact]
    public void A_local_path_from_the_current_position_and_a_path_without_points()
    {
        using var w = new BareWorld();
        var rig = Make("Rig", new Vector3(100, 0, 0));
        var cam = new GameObject("Cam", rig.transform);
        cam.transform.localPosition = new Vector3(1, 1, 1);
        // The rig stands at x 100, so points taken as world positions would end at local x -100.
        // SetLocal after creation must still apply to the whole path.
        var t = Tween.MovePath(cam, new[] { new Vector3(0, 0, 10), new Vector3(0, 0, 20) }, 0.5f, fromCurrent: true).SetLocal().SetEase(Ease.OutSine);
        w.Frames(1);
        // One frame of OutSine covers about 5 % of a path some 20 units long, roughly one unit.
        // Starting at the first given point instead would be about 9 units away.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), cam.transform.localPosition) < 2f);     // starts where it was
        w.Frames(30);
        Assert.Equal(new Vector3(0, 0, 20), cam.transform.localPosition);
        Assert.True(t.IsCompleted);

        // An empty path gives back an inactive tween and logs an error instead of throwing, so the
        // caller can still chain on the result.
        var none = Tween.MovePath(cam, Array.Empty<Vector3>(), 1f);
        Assert.False(none.IsActive);
        Assert.Equal(1, Log.Errors);
    }

    [Fact]
    public void Alpha_tweens_fade_a_colour_component_and_refuse_objects_without_one()
    {
        using var w = new BareWorld();
        var image = Make("Fade");
        var e = image.AddComponent<Element>();
        e.color = new Color(0.2f, 0.4f, 0.6f, 0f);
        // The fade-out is created inside the completion callback, so starting a tween while others
        // are being updated has to work. The fade in takes 18 frames, the delay 9 and the fade out
        // 12, matching the three waits below.
        Tween.AlphaTo(image, 1f, 0.3f).OnComplete(() => Tween.AlphaTo(image, 0f, 0.2f).SetDelay(0.15f));
        w.Frames(18);
        // Red, green and blue must come through untouched, since the tween writes alpha alone.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), e.color);
        w.Frames(9);
        Assert.Equal(1f, e.color.a);                   // waiting out the delay
        w.Frames(12);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), e.color);

        var plain = Make("Plain");
        var t = Tween.AlphaTo(plain, 0f, 0.2f);
        w.Frames(2);
        // With no colour to fade the tween ends itself and logs one error; the second frame must
        // not log it again.
        Assert.False(t.IsActive);
        Assert.Equal(1, Log.Errors);
    }

    [Fact]
    public void Bad_calls_are_refused_without_breaking_the_frame()
    {
        using var w = new BareWorld();
        // A null object throws at the call; the other bad calls in this test are reported through
        // the log.
        Assert.Throws<ArgumentNullException>(() => Tween.MoveTo(null!, Vector3.One, 1f));
        var template = World.BuildTemplate(() => new GameObject("Template"));
        var t = Tween.ScaleFrom(template, Vector3.Zero, 1f);
        Assert.False(t.IsActive);
        Assert.Equal(Vector3.One, template.transform.localScale);  // a template is never touched
        var go = Make();
        // A duration of zero must not divide by zero; the tween completes in the first frame.
        var instant = Tween.MoveTo(go, Vec.Up, 0f);
        // The exception ends this tween alone. The move started after it on the same object must
        // still run to its end.
        var throwing = Tween.Value(go, 0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        var fine = Tween.MoveTo(go, Vec.Right, 0.1f);
        w.Frames(1);
        Assert.True(instant.IsCompleted);
        Assert.False(throwing.IsActive);
        w.Frames(6);
        Assert.True(fine.IsCompleted);
        Assert.Equal(1, Log.Errors);
        Assert.Equal(1, Log.Warnings);
    }
}
