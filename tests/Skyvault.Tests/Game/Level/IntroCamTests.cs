/*
 * Follows a level's opening from the fly-through to the race, then the camera effects that run
 * once the race is on. IntroCam owns the cameras, digits and effects, RaceManager owns the start,
 * and Time.timeScale is the state they leave behind, so the effect tests check that it returns to
 * 1. Tests of effects begin with Racing, which skips the intro and waits for CheckCamera. Times
 * are counted in host frames, which are real time and do not stretch when the clock slows.
 */
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Level;

/// <summary>The opening of a level scene: fly-through, shots with "3" "2" "1", the hand-over, and the skip.</summary>
public class IntroCamTests
{
    static GameHost Level1() => new(RaceUI.LevelScenePrefix + 1, beforeSceneLoad: () => GameDataHandler.Selected_level = 1);

    [Fact]
    public void Level_1_flies_through_then_counts_down_over_three_shots_and_starts_the_race_at_the_hand_over()
    {
        using var host = Level1();
        var intro = IntroCam.Obj ?? throw new Xunit.Sdk.XunitException("no intro on level 1");
        host.Frames(2);
        var rm = RaceManager.instance!;
        // The fly-through: the intro camera draws, the race camera does not.
        Assert.True(intro.Camera1!.enabled);
        Assert.False(intro.Camera3!.enabled);
        Assert.True(intro.Themenameimg!.gameObject.activeSelf);
        Assert.True(intro.Pathcount >= 0);

        // Two frames have already run, so the clock starts there and not at zero.
        float t = 2 * GameHost.Frame;
        // Null means not seen yet; each variable keeps the time of the first frame on which its
        // event was noticed.
        float? three = null, two = null, one = null, started = null;
        // The 12 s limit lets a race that does not start fail the assertion below, where an open
        // loop would hang.
        while (t < 12f && started == null)
        {
            host.Frames(1);
            t += GameHost.Frame;
            if (three == null && intro.Num3!.activeSelf) three = t;
            if (two == null && intro.Num2!.activeSelf) two = t;
            if (one == null && intro.Num1!.activeSelf) one = t;
            if (rm.raceStarted) started = t;
            // From the first digit until the start the car must stay kinematic, which keeps
            // physics from moving it.
            if (three != null && !rm.raceStarted) Assert.True(rm.player!.GetComponent<Rigidbody>()!.isKinematic, "the car moved before the start");
        }
        Assert.NotNull(started);
        // 5 s of fly-through, then the digits 0.1, 1.5 and 3 s in, and the race 4.5 s in.
        Assert.InRange(three!.Value, 5.0f, 5.3f);
        // Digits at 5.1, 6.5 and 8.0 s give gaps of 1.4 and 1.5 s; the ranges allow 0.1 s each way
        // for frame rounding.
        Assert.InRange(two!.Value - three.Value, 1.3f, 1.5f);
        Assert.InRange(one!.Value - two.Value, 1.4f, 1.6f);
        // 5 s of fly-through plus 4.5 s puts the start at 9.5 s.
        Assert.InRange(started!.Value, 9.4f, 9.7f);
        host.Frames(2);
        Assert.True(intro.Camera3.enabled);
        Assert.False(intro.Camera1.enabled);
        Assert.False(rm.player!.GetComponent<Rigidbody>()!.isKinematic);
        // CheckCamera marks the end of the hand-over; Racing waits for this same flag.
        Assert.True(intro.CheckCamera);
        Assert.True(Skyvault.Platform.Vehicles.RaceCamera.Instance!.introFinished);
        Assert.True(RaceUI.instance!.racePanel!.activeSelf);
        host.AssertNoErrors();
    }

    [Fact]
    public void Skip_during_the_countdown_cuts_to_the_race_camera_and_starts_the_race_a_second_later()
    {
        using var host = Level1();
        var intro = IntroCam.Obj!;
        var rm = RaceManager.instance!;
        Assert.True(host.RunUntil(() => intro.Skipbtn!.activeSelf, 7f), "no skip button");
        // Clicking by name goes through the button and its wiring, where Racing calls Skipintro
        // directly.
        Assert.True(UIControl.Click("Btn_SkipIntro"));
        host.Frames(1);
        Assert.True(intro.Camera3!.enabled);
        Assert.False(intro.Camera1!.enabled);
        Assert.False(intro.Introcanvas!.gameObject.activeSelf);
        // Skipping switches the cameras within a frame but only schedules the start. The checks at
        // about 0.9 s and 1.1 s bracket the one-second delay.
        Assert.False(rm.raceStarted);
        host.Seconds(0.9f);
        Assert.False(rm.raceStarted);
        host.Seconds(0.2f);
        Assert.True(rm.raceStarted);
        Assert.False(rm.player!.GetComponent<Rigidbody>()!.isKinematic);
        // The digits still to come never show.
        host.Seconds(3f);
        // The 2 and the 1 follow the 3 by 1.4 and 2.9 s, and about 4 s have passed since the skip,
        // so a countdown still running would have shown them.
        Assert.False(intro.Num2!.activeSelf || intro.Num1!.activeSelf);
        host.AssertNoErrors();
    }

    [Fact]
    public void The_race_starts_once_however_many_callers_reach_it()
    {
        using var host = Level1();
        var rm = RaceManager.instance!;
        int begins = 0;
        RaceManager.raceBegin count = () => begins++;
        // The event is static and outlives this host, so the handler is removed in the finally
        // block; left attached, it would go on counting the races of later tests.
        RaceManager.raceBeginEvent += count;
        try
        {
            Assert.True(host.RunUntil(() => rm.player != null, 5f));
            // Two direct calls and one through the intro; the 10 s wait then covers the intro's
            // own start at about 9.5 s. All of them together may raise the event once.
            rm.StartRace();
            rm.StartRace();
            IntroCam.Obj!.StartRacenow();
            host.Seconds(10f);
            Assert.Equal(1, begins);
        }
        finally { RaceManager.raceBeginEvent -= count; }
    }

    /// <summary>Level 1 past its intro: the race running, the camera effects live.</summary>
    static (GameHost host, IntroCam intro) Racing()
    {
        // The host is returned undisposed and belongs to the caller, hence the "using var _ =
        // host" after each call.
        var host = Level1();
        Assert.True(host.RunUntil(() => IntroCam.Obj!.Skipbtn!.activeSelf, 7f));
        IntroCam.Obj!.Skipintro();
        // The skip takes about a second to start the race, so 2 s is enough for the hand-over to
        // finish.
        Assert.True(host.RunUntil(() => IntroCam.Obj!.CheckCamera, 2f));
        return (host, IntroCam.Obj!);
    }

    /// <summary>The time scale of every frame for <paramref name="seconds"/> of real time.</summary>
    static List<float> Trace(GameHost host, float seconds)
    {
        var trace = new List<float>();
        // One sample is taken after each frame, so the number of samples at a given scale times
        // GameHost.Frame is the real time spent at that scale.
        for (int i = 0; i < (int)(seconds / GameHost.Frame); i++) { host.Frames(1); trace.Add(Time.timeScale); }
        return trace;
    }

    [Fact]
    public void A_slow_motion_trigger_slows_the_race_for_two_and_a_half_seconds_once()
    {
        var (host, intro) = Racing();
        using var _ = host;
        var player = RaceManager.instance!.player!;
        var trigger = new GameObject("SlowMo");
        // The box is placed over the car, so the player is inside it at once and no driving is
        // needed.
        trigger.transform.position = player.transform.position;
        var box = trigger.AddComponent<BoxCollider>();
        box.size = new System.Numerics.Vector3(20f, 10f, 20f);
        box.isTrigger = true;
        var slow = trigger.AddComponent<Checkslowmotiontrigger>();
        slow.Camerviewnumber = 2;
        var trace = Trace(host, 3.5f);
        // The trigger switches its own object off when it fires, which is what keeps it to one
        // use.
        Assert.False(trigger.activeSelf);
        // The tolerance counts only frames at a quarter speed, leaving out any other scale.
        int slowed = trace.Count(t => Math.Abs(t - 0.25f) < 1e-4f);
        // 1.5 s and 1 s of real time at a quarter speed, then the clock back at 1.
        Assert.InRange(slowed * GameHost.Frame, 2.3f, 2.7f);
        Assert.Equal(1f, trace[^1]);
        // The trigger's Camerviewnumber of 2 has been handed on as the viewpoint index.
        Assert.Equal(2, intro.Cameraviewpintindex);
        Assert.False(Skyvault.Platform.Vehicles.RaceCamera.Instance!.holdRotation);
    }

    [Fact]
    public void The_crash_effect_runs_once_shows_its_caption_and_ends_with_the_clock_at_1_and_the_car_respawning()
    {
        var (host, intro) = Racing();
        using var _ = host;
        intro.Showcrasheffectnow();
        host.Frames(2);
        intro.Showcrasheffectnow();          // a second start while it runs changes nothing
        intro.Showslowmotionnow(true, 0, 0.25f);   // nor does slow motion
        // Slow motion asked for during a crash is refused outright and not queued, so its flag
        // stays false.
        Assert.False(intro.CheckSlowmotion);
        bool caption = false;
        var trace = new List<float>();
        // The caption is up for only part of the effect, so its state is gathered over the frames;
        // a single check at the end would miss it.
        for (int i = 0; i < 200; i++) { host.Frames(1); trace.Add(Time.timeScale); caption |= intro.Wreckedtextobj!.activeSelf; }
        Assert.True(caption);
        // The crash passes through both a quarter and a half speed. Contains compares exactly, so
        // the scale has to be set to these values and not merely pass near them.
        Assert.Contains(0.25f, trace);
        Assert.Contains(0.5f, trace);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(intro.CheckCrashpoint);
        Assert.False(intro.Wreckedtextobj!.activeSelf);
    }

    [Fact]
    public void An_opponent_gone_in_the_middle_of_its_shot_leaves_the_clock_at_1()
    {
        var (host, intro) = Racing();
        using var _ = host;
        var opponent = GameObject.FindGameObjectsWithTag("Opponent").First();
        intro.ShowOpponentHit(opponent.transform);
        host.Frames(10);
        // Proves that the shot is running and the clock slowed before the opponent is removed.
        Assert.Equal(0.25f, Time.timeScale);
        GameObject.Destroy(opponent);
        // The effect has lost the transform it was following and must still run to its end, since
        // nothing else in this test puts the clock back.
        host.Seconds(4f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(intro.CheckCollidedtoopponent);
        host.AssertNoErrors();
    }

    [Fact]
    public void After_an_effect_the_view_eases_back_onto_the_race_camera_and_leans_while_steering_without_braking()
    {
        var (host, intro) = Racing();
        using var _ = host;
        var cam = intro.Camera3!.transform;
        var rc = Skyvault.Platform.Vehicles.RaceCamera.Instance!;
        // The second argument picks the viewpoint, here Camerviewpoints[1], and the third is the
        // time scale.
        intro.Showslowmotionnow(true, 1, 0.25f);
        host.Frames(30);
        // Swung out to the viewpoint ahead of the car, well away from the chase position.
        Assert.True(System.Numerics.Vector3.Distance(cam.position, intro.Camerviewpoints[1].position) < 6f);
        // Slow motion lasts 2.5 s, so this leaves time for the view to ease back as well.
        host.Seconds(4f);
        Assert.False(intro.CheckSlowmotion);

        // Back at rest: full throttle and left lock, no brake — the chase view leans against its tilt.
        Input.Feed.SetKey(Key.W, true);
        Input.Feed.SetKey(Key.A, true);
        host.Seconds(2f);
        // The tilt is negative while the roll is positive: the two have opposite signs in the same
        // left turn.
        Assert.True(rc.tiltAngle < -0.05f, $"tilt {rc.tiltAngle}");
        Assert.True(intro.RestRoll > 1f, $"roll {intro.RestRoll}");
        // Measured from the camera's transform, this shows that RestRoll really reaches the view
        // and is not just a stored number.
        float roll = RollOf(cam);
        Assert.True(MathF.Abs(roll) > 1f, $"the view does not lean: roll {roll}");
        // Braking straightens the view again.
        Input.Feed.SetKey(Key.W, false);
        Input.Feed.SetKey(Key.S, true);
        host.Seconds(0.5f);
        // Steering is still held here, so it is the brake that brings the roll to exactly zero.
        Assert.Equal(0f, intro.RestRoll);
        Input.Feed.SetKey(Key.A, false);
        Input.Feed.SetKey(Key.S, false);
        host.Seconds(2f);
        // RestRoll is the target and the view eases towards it, so the camera gets 2 s and may
        // still be off by under half a degree.
        Assert.True(MathF.Abs(RollOf(cam)) < 0.5f, $"roll {RollOf(cam)}");
        host.AssertNoErrors();
    }

    /// <summary>Degrees the view is rolled about its forward axis (positive: its up leans to the right).</summary>
    static float RollOf(Transform t)
    {
        // The level right-hand direction comes from world up and the view's forward, so pitch and
        // heading do not count as roll. The dot product of the view's up with it is the sine of
        // the roll: 0.5 gives 30 degrees. A view straight up or down has no such direction and
        // yields NaN.
        var f = t.forward;
        var right = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(Skyvault.Engine.Vec.Up, f));
        // Rounding can push the dot product just past 1, where Asin returns NaN, hence the clamp.
        return MathF.Asin(Math.Clamp(System.Numerics.Vector3.Dot(t.up, right), -1f, 1f)) * 180f / MathF.PI;
    }

    [Fact]
    public void A_level_files_slow_motion_volume_fires_once_as_the_player_leaves_the_big_ramp()
    {
        // Autodrive takes the car along the track, so the volume is entered by driving and not by
        // placing it on the car.
        using var host = new GameHost(RaceUI.LevelScenePrefix + 1, autodrive: true, beforeSceneLoad: () => GameDataHandler.Selected_level = 1);
        var trigger = host.FindOrFail("SlowMotion 1");
        Assert.Equal(0, trigger.GetComponent<Checkslowmotiontrigger>()!.Camerviewnumber);
        Assert.True(host.RunUntil(() => !trigger.activeSelf, 120f), "the player never crossed the slow-motion volume");
        // The volume is already off when the wait ends; one more frame lets the effect show in the
        // flags and the clock.
        host.Frames(1);
        Assert.True(IntroCam.Obj!.CheckSlowmotion);
        Assert.Equal(0.25f, Time.timeScale);
        Assert.Equal(0, IntroCam.Obj.Cameraviewpintindex);
        host.Seconds(3f);
        Assert.Equal(1f, Time.timeScale);
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, "ThemePathRight", "ThemePathLeft")]   // made from the route
    [InlineData(5, "ThemePath1", "ThemePath2")]           // the file's own
    public void The_fly_through_is_one_of_the_levels_theme_paths(int level, string first, string second)
    {
        using var host = new GameHost(RaceUI.LevelScenePrefix + level, beforeSceneLoad: () => GameDataHandler.Selected_level = level);
        var set = Themeintroset.Obj ?? throw new Xunit.Sdk.XunitException("no theme paths");
        Assert.Equal(new[] { first, second }, set.Themepaths.Select(p => p.name));
        // Both paths last 5 s, the fly-through time on which the countdown test's figures rest.
        Assert.Equal(new[] { 5f, 5f }, set.Themeintrotimervalues);
        host.Frames(2);
        var intro = IntroCam.Obj!;
        // Either path may be chosen, so the test accepts both. The intro holds a list of points
        // and not the path object, so the match is made on the number of points and the first of
        // them.
        Assert.Contains(set.Themepaths, p => p.childCount == intro.Path.Count && p.GetChild(0) == intro.Path[0]);
    }
}
