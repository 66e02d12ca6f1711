/*
 * Checks how the stored graphics level becomes the engine's quality knobs: on the first start, on
 * a scene load, on a changed value and on an engine reset. GraphicsQuality.Install is passed to
 * GameHost to run before the scene loads, so any level a test stores must be written before that
 * call. The levels run from 0 for Low to 3 for Auto, and Knobs gathers the resulting settings for
 * comparison in one assertion.
 */
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Profile;

public class GraphicsQualityTests
{
    /// <summary>
    /// The order is render scale, draw distance, effects, shadows, automatic. The expected tuples
    /// must follow it, since the first three share a type and a swap would still compile.
    /// </summary>
    static (float, float, float, bool, bool) Knobs() =>
        (QualitySettings.renderScale, QualitySettings.drawDistance, QualitySettings.effects, QualitySettings.shadows, QualitySettings.automatic);

    [Fact]
    public void A_fresh_profile_gets_Auto_written_once_so_the_career_settings_page_shows_it()
    {
        using var g = new GameHost(beforeSceneLoad: GraphicsQuality.Install);
        // The default of -1 proves that Auto was really stored and not merely assumed for a
        // missing key.
        Assert.Equal(GraphicsQuality.Auto, Prefs.GetInt(GraphicsQuality.Key, -1));
        Assert.Equal(3, StaticVariables._iQualityState);
        // Auto starts from the same full values as High and differs only in the last flag,
        // automatic.
        Assert.Equal((1f, 1f, 1f, true, true), Knobs());
        Assert.Single(Log.Lines, l => l.Text == "Graphics quality: Auto (first start)");

        // A later start finds the player's own choice and leaves it.
        Prefs.SetInt(GraphicsQuality.Key, GraphicsQuality.Medium);
        // Calling Install again stands in for the later start. The log still holds a single
        // first-start line afterwards, so nothing was written over the player's choice.
        GraphicsQuality.Install();
        Assert.Equal(GraphicsQuality.Medium, Prefs.GetInt(GraphicsQuality.Key));
        Assert.Single(Log.Lines, l => l.Text == "Graphics quality: Auto (first start)");
        g.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, 0.7f, 0.6f, 0.4f, false)]
    [InlineData(1, 1f, 0.85f, 0.7f, true)]
    [InlineData(2, 1f, 1f, 1f, true)]
    public void Each_level_sets_its_knobs_on_scene_load_and_only_Low_lowers_the_resolution(int level, float scale, float distance, float effects, bool shadows)
    {
        // The level is stored ahead of Install, which would otherwise find an empty profile and
        // write Auto.
        using var g = new GameHost(beforeSceneLoad: () => { Prefs.SetInt(GraphicsQuality.Key, level); GraphicsQuality.Install(); });
        Assert.Equal((scale, distance, effects, shadows, false), Knobs());
        // Something else fiddling with the knobs is put right by the next scene.
        QualitySettings.Set(0.5f, 0.5f, 0.5f, false);
        g.Load("Gallery");
        g.Frames(1);
        Assert.Equal((scale, distance, effects, shadows, false), Knobs());
    }

    [Fact]
    public void A_changed_stored_value_applies_on_the_next_frame_and_a_bad_one_reads_as_Auto()
    {
        using var g = new GameHost(beforeSceneLoad: () => { Prefs.SetInt(GraphicsQuality.Key, GraphicsQuality.High); GraphicsQuality.Install(); });
        StaticVariables._iQualityState = GraphicsQuality.Low;   // as the career settings page stores it
        // Neither Install nor Set is called here; the running frame has to notice the stored value
        // by itself.
        g.Frames(1);
        Assert.Equal((0.7f, 0.6f, 0.4f, false, false), Knobs());

        Prefs.SetInt(GraphicsQuality.Key, 7);
        // Three frames with one matching log line show that a bad value is reported once and not
        // on every frame.
        g.Frames(3);
        Assert.Equal(GraphicsQuality.Auto, GraphicsQuality.Applied);
        Assert.Equal((1f, 1f, 1f, true, true), Knobs());
        Assert.Single(Log.Lines, l => l.Text.Contains("stored value 7 is not 0 to 3"));

        GraphicsQuality.Set(-1);
        // An out-of-range level passed to Set is ignored, so the earlier 7 remains stored.
        Assert.Equal(7, Prefs.GetInt(GraphicsQuality.Key));
        GraphicsQuality.Set(GraphicsQuality.Medium);
        // No frame runs after Set, so it must apply the knobs directly.
        Assert.Equal((1f, 0.85f, 0.7f, true, false), Knobs());
    }

    [Fact]
    public void Low_thins_the_steady_particle_streams_but_keeps_bursts_whole()
    {
        using var g = new GameHost(beforeSceneLoad: () => { Prefs.SetInt(GraphicsQuality.Key, GraphicsQuality.Low); GraphicsQuality.Install(); });
        // Returns how many particles one emitter has after a second. The ten second lifetime means
        // none have died by then, so the live count equals the number emitted.
        int Count(bool burst)
        {
            var go = new GameObject("Emitter");
            var ps = go.AddComponent<ParticleSystem>();
            ps.startLifetime = 10f;
            // A burst emitter gets no steady rate, so its count comes from the 50 particles at
            // time zero alone.
            ps.emission.rateOverTime = burst ? 0f : 100f;
            if (burst) ps.emission.bursts.Add(new ParticleBurst(0f, 50));
            ps.Play();
            g.Seconds(1f);
            int n = ps.particleCount;
            // The emitter is destroyed and a frame is run so that it is gone before the next
            // count.
            GameObject.Destroy(go);
            g.Frames(1);
            return n;
        }
        Assert.InRange(Count(burst: false), 36, 44);   // 40 % of 100 a second
        // The effects factor of 0.4 would leave only 20 of the 50 if bursts were thinned too.
        Assert.Equal(50, Count(burst: true));
        GraphicsQuality.Set(GraphicsQuality.High);
        Assert.InRange(Count(burst: false), 96, 104);
    }

    [Fact]
    public void The_knobs_go_back_to_the_full_look_when_the_engine_resets()
    {
        // The using statement disposes the host right after this one assertion, so the checks
        // below see the state after the reset.
        using (new GameHost(beforeSceneLoad: () => { Prefs.SetInt(GraphicsQuality.Key, GraphicsQuality.Low); GraphicsQuality.Install(); }))
            Assert.Equal(0.7f, QualitySettings.renderScale);
        Assert.Equal((1f, 1f, 1f, true, false), Knobs());
        // Here -1 means that no level is applied, which lets the next start apply even level 0 as
        // a change.
        Assert.Equal(-1, GraphicsQuality.Applied);
    }
}
