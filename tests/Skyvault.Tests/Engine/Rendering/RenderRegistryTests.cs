/*
 * Checks the state that drawing reads: the lists of live renderers and particle systems, the fog
 * settings and the screen fade. The lists follow enabling, activation, instantiation and
 * destruction of objects, and the tests change those and read the lists back. These are static
 * members, so each test works inside a BareWorld, and steps it with Frames where a change takes
 * effect over time.
 */
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_are_listed_while_enabled_on_active_objects()
    {
        using var w = new BareWorld();
        var go = new GameObject("Prop");
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(1, 1, 1);
        var r = go.AddComponent<MeshRenderer>();
        var child = new GameObject("Child", go.transform).AddComponent<SpriteRenderer>();
        Assert.Equal(2, RenderRegistry.Renderers.Count);
        r.enabled = false;
        // Disabling a component removes that one alone; the child's renderer stays listed.
        Assert.Equal(new Renderer[] { child }, RenderRegistry.Renderers);
        go.SetActive(false);
        // Deactivating the parent takes the child out as well, since an object is active only
        // while its parents are.
        Assert.Empty(RenderRegistry.Renderers);
        go.SetActive(true);
        r.enabled = true;
        Assert.Equal(2, RenderRegistry.Renderers.Count);
        EngineObject.Destroy(go);
        // Destroy takes effect as the frame runs, so the list is read after a step.
        w.Frames(1);
        Assert.Empty(RenderRegistry.Renderers);
    }

    [Fact]
    public void Copies_of_a_template_draw_and_emit_on_their_own()
    {
        using var w = new BareWorld();
        var template = World.BuildTemplate(() =>
        {
            var car = new GameObject("Car");
            car.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(2, 1, 4);
            car.AddComponent<MeshRenderer>().sharedMaterial = new Material("Paint", Color.Red);
            ParticlePresets.Flame(new GameObject("Exhaust", car.transform));
            return car;
        });
        // Objects built inside BuildTemplate stay out of both lists, so a template is neither
        // drawn nor simulated until it is instantiated.
        Assert.Empty(RenderRegistry.Renderers);
        Assert.Empty(RenderRegistry.ParticleSystems);

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        w.Frames(10);
        Assert.Equal(2, RenderRegistry.Renderers.Count);
        Assert.Equal(2, RenderRegistry.ParticleSystems.Count);
        Assert.All(RenderRegistry.ParticleSystems, ps => Assert.True(ps.particleCount > 0));
        // Reading material gives b its own copy, so the blue does not reach the paint that a uses.
        b.GetComponent<MeshRenderer>()!.material.color = Color.Blue;
        Assert.Equal(Color.Red, a.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        EngineObject.Destroy(a);
        w.Frames(1);
        Assert.Single(RenderRegistry.Renderers);
        Assert.Same(b.GetComponent<MeshRenderer>(), RenderRegistry.Renderers[0]);
    }

    [Fact]
    public void Render_settings_go_back_to_the_defaults_when_a_scene_unloads()
    {
        using var w = new BareWorld();
        SceneManager.Register("FoggyTest", -1, _ => { new GameObject("Cam").AddComponent<Camera>(); RenderSettings.fog = true; RenderSettings.fogDensity = 0.2f; });
        SceneManager.Register("PlainTest", -1, _ => new GameObject("Cam").AddComponent<Camera>());
        SceneManager.LoadScene("FoggyTest");
        Assert.True(RenderSettings.fog);
        // Fog at distance 0 is 0, so adding 0.2 must give exactly 0.2 even with the density set.
        Assert.Equal(0.2f, RenderSettings.FogAmount(0f) + 0.2f);
        SceneManager.LoadScene("PlainTest");
        // PlainTest does not touch the fog, so it can only be off because the scene change reset
        // it.
        Assert.False(RenderSettings.fog);
        Assert.Equal(0f, RenderSettings.FogAmount(500f));
    }

    [Theory]
    [InlineData(FogMode.Linear, 0f, 100f, 50f, 0.5f)]
    [InlineData(FogMode.Linear, 0f, 100f, 150f, 1f)]
    [InlineData(FogMode.Exponential, 0.01f, 0f, 100f, 0.632f)]
    [InlineData(FogMode.ExponentialSquared, 0.01f, 0f, 100f, 0.632f)]
    [InlineData(FogMode.ExponentialSquared, 0.01f, 0f, 50f, 0.221f)]
    public void Fog_amount_follows_the_mode(FogMode mode, float density, float end, float distance, float expected)
    {
        using var w = new BareWorld();
        RenderSettings.fog = true;
        RenderSettings.fogMode = mode;
        RenderSettings.fogDensity = density;
        RenderSettings.fogStartDistance = 0f;
        RenderSettings.fogEndDistance = end;
        // Linear divides by the end distance and stops at 1: 50 / 100 = 0.5, and 150 gives 1. The
        // exponential modes use density x distance: 1 - e^-1 = 0.632 at 100, and squared at 50 it
        // is 1 - e^-0.25 = 0.221.
        Assert.Equal(expected, RenderSettings.FogAmount(distance), 2);
        RenderSettings.Reset();
    }

    [Fact]
    public void Screen_fade_runs_on_real_time_while_the_game_is_paused()
    {
        using var w = new BareWorld();
        bool done = false;
        Time.timeScale = 0f;
        ScreenFade.FadeTo(1f, 0.5f, ignoreTimeScale: true, () => done = true);
        // 15 frames is 0.25 s, half of the fade, although the time scale is 0.
        w.Frames(15);
        Assert.InRange(ScreenFade.alpha, 0.45f, 0.55f);
        w.Frames(20);
        Assert.Equal(1f, ScreenFade.alpha);
        Assert.True(done);

        ScreenFade.FadeTo(0f, 0.5f, ignoreTimeScale: false);
        w.Frames(30);
        Assert.Equal(1f, ScreenFade.alpha);   // scaled time stands still
        Time.timeScale = 1f;
        // The fade needs 30 frames of running time; one more leaves room for rounding, and alpha
        // stops at exactly 0.
        w.Frames(31);
        Assert.Equal(0f, ScreenFade.alpha);
    }
}
