using Skyvault.Desktop.Window;
using Skyvault.Engine;

namespace Skyvault.Tests.Desktop;

public class AutoQualityTests
{
    /// <summary>
    /// Runs the controller against a made-up machine for <paramref name="seconds"/>: each frame costs
    /// <paramref name="fixedMs"/> plus <paramref name="pixelMs"/> times the rung's share of the pixels.
    /// With <paramref name="vsync"/> a frame lasts at least 1/60 s and the wait counts as work (as a
    /// blocking buffer swap hides it).
    /// </summary>
    static (AutoQuality Auto, List<(float At, int Step)> Steps) Drive(float fixedMs, float pixelMs, bool vsync, float seconds, AutoQuality? auto = null, float start = 0f)
    {
        auto ??= new AutoQuality();
        var steps = new List<(float, int)>();
        float now = start;
        var noise = new Random(7);
        while (now < start + seconds)
        {
            float s = auto.Current.RenderScale;
            float work = (fixedMs + pixelMs * s * s) / 1000f * (0.97f + 0.06f * (float)noise.NextDouble());
            float frame = vsync ? MathF.Max(work, 1f / 60f) : work;
            if (vsync) work = frame;
            now += frame;
            if (auto.Sample(frame, work, now)) steps.Add((now, auto.Step));
        }
        return (auto, steps);
    }

    static void AssertCalm(List<(float At, int Step)> steps)
    {
        for (int i = 1; i < steps.Count; i++)
        {
            Assert.True(steps[i].At - steps[i - 1].At >= AutoQuality.MinSecondsBetweenSteps - 1e-3f, $"two steps within {AutoQuality.MinSecondsBetweenSteps} s at {steps[i].At:0.00} s");
            Assert.Equal(1, Math.Abs(steps[i].Step - steps[i - 1].Step));
        }
    }

    [Theory]
    // fixed ms, pixel ms, vsync, the rung it should settle on
    [InlineData(3f, 9f, false, 0)]     // a fast machine keeps the full look
    [InlineData(6f, 17f, false, 2)]    // 23 ms at full size: 0.8 of the resolution is the first that holds 60
    [InlineData(6f, 26f, false, 4)]    // only the floor holds 60
    [InlineData(14f, 30f, false, 4)]   // even the floor cannot: it stays there, no further
    [InlineData(4f, 18f, true, 2)]     // the display's sync hides the room: it still finds the rung
    public void Auto_settles_on_the_best_rung_that_holds_sixty_one_step_each_half_second_at_most(float fixedMs, float pixelMs, bool vsync, int expected)
    {
        var (auto, steps) = Drive(fixedMs, pixelMs, vsync, seconds: 30f);
        Assert.Equal(expected, auto.Step);
        AssertCalm(steps);
        // Going down is direct: never further than the settled rung on the way.
        Assert.All(steps, s => Assert.True(s.Step <= Math.Max(expected, 1) + (vsync ? 1 : 0), $"stepped to {s.Step}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rung_just_out_of_reach_is_tried_seldom_and_ever_more_seldom(bool vsync)
    {
        // Rung 2 gives 55 FPS, rung 3 easily 60: a naive controller would seesaw between them.
        var (auto, steps) = Drive(fixedMs: 6.5f, pixelMs: 18f, vsync, seconds: 300f);
        AssertCalm(steps);
        Assert.Equal(3, auto.Step);
        var tries = steps.Where(s => s.Step == 2).Select(s => s.At).ToList();
        // Without the display's sync the idle time shows there is no room, so it never tries; with it, seldom.
        Assert.True(tries.Count <= (vsync ? 6 : 1), $"rung 2 tried {tries.Count} times in five minutes");
        for (int i = 2; i < tries.Count; i++)
            Assert.True(tries[i] - tries[i - 1] > tries[i - 1] - tries[i - 2], "the waits between tries grow");
    }

    [Fact]
    public void Room_found_later_brings_the_look_back_and_stalls_are_not_measured()
    {
        Log.Console = false;
        Log.Reset();
        var (auto, down) = Drive(6f, 26f, vsync: false, seconds: 10f);
        Assert.Equal(4, auto.Step);
        Assert.Equal(4, Log.Lines.Count(l => l.Text.StartsWith("Graphics quality Auto: down", StringComparison.Ordinal)));

        // Loading hitches are not a slow machine.
        float now = 10f;
        for (int i = 0; i < 20; i++) { now += 0.5f; Assert.False(auto.Sample(0.5f, 0.5f, now)); }

        var (_, up) = Drive(2f, 6f, vsync: false, seconds: 10f, auto, start: now);
        Assert.Equal(0, auto.Step);
        Assert.Equal(new[] { 3, 2, 1, 0 }, up.Select(s => s.Step));
        Assert.Equal(8, Log.Lines.Count(l => l.Text.StartsWith("Graphics quality Auto:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_scene_seen_before_starts_on_the_rung_it_settled_on()
    {
        var auto = new AutoQuality();
        auto.SceneChanged("Race", 0f);
        // The first moments of a scene (loading, first draws) are not judged.
        Drive(30f, 0f, vsync: false, seconds: AutoQuality.SettleSeconds - 0.1f, auto);
        Assert.Equal(0, auto.Step);
        Drive(6f, 26f, vsync: false, seconds: 10f, auto, start: 2f);
        Assert.Equal(4, auto.Step);
        auto.SceneChanged("Menu", 12f);
        Drive(1f, 3f, vsync: false, seconds: 10f, auto, start: 12f);
        Assert.Equal(0, auto.Step);
        auto.SceneChanged("Race", 22f);
        Assert.Equal(4, auto.Step);
        auto.Restart(23f);
        Assert.Equal(0, auto.Step);
    }
}
