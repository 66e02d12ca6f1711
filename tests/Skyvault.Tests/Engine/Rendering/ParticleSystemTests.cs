/*
 * Checks the particle simulation by stepping a BareWorld a fixed number of frames and looking at
 * the live particles. A frame is 1/60 s, so the frame counts translate directly into ages, burst
 * times and lifetimes. Tests that need a known particle set the emission rate to zero and call
 * Emit or add bursts, which keeps other particles out of the count.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The world is built from the seed and disposed on return, so runs share no state. The
    /// positions are copied into an array first, because they are compared after the world has
    /// gone.
    /// </summary>
    static Vector3[] RunFlame(int seed, int frames)
    {
        using var w = new BareWorld(seed);
        var go = new GameObject("Exhaust");
        var ps = ParticlePresets.Flame(go);
        ps.simulationSpace = ParticleSimulationSpace.World;
        w.Frames(frames);
        return ps.Particles.ToArray().Select(p => p.position).ToArray();
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        var a = RunFlame(7, 30);
        var b = RunFlame(7, 30);
        var c = RunFlame(8, 30);
        Assert.NotEmpty(a);
        // Compares position by position in order, with no tolerance, so a change in the order of
        // random draws between equal runs would show.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Emission_rate_lifetime_and_the_particle_cap_hold()
    {
        using var w = new BareWorld();
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.startLifetime = 0.5f;
        ps.emission.rateOverTime = 100f;
        ps.maxParticles = 1000;
        w.Frames(120);   // 2 s: steady state is rate × lifetime
        // 100 per second x 0.5 s gives 50 alive at once, with 5 either way for frame timing.
        Assert.InRange(ps.particleCount, 45, 55);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.age < 0.5f));

        ps.maxParticles = 20;
        // Empties the system, so the next count is built up under the new cap. In 30 frames the
        // rate asks for 50 particles, and 20 is where it must stop.
        ps.Clear();
        w.Frames(30);
        Assert.Equal(20, ps.particleCount);

        ps.Stop();
        // Stop ends emission at once but leaves live particles to finish; 40 frames is about 0.67
        // s, longer than their 0.5 s.
        Assert.False(ps.isEmitting);
        w.Frames(40);    // every particle outlives its lifetime
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Bursts_one_shot_systems_and_stop_actions()
    {
        using var w = new BareWorld();
        var go = new GameObject("Boom");
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.5f;
        ps.startLifetime = 0.2f;
        // Without the steady rate, the two bursts are the sole source of particles and can be
        // counted exactly.
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts.Add(new ParticleBurst(0f, 12));
        ps.emission.bursts.Add(new ParticleBurst(0.25f, 5));
        ps.stopAction = ParticleStopAction.Destroy;
        w.Frames(1);
        Assert.Equal(12, ps.particleCount);
        // Now at frame 17, about 0.28 s: the 12 lived until 0.2 s, and the 5 from 0.25 s last
        // until 0.45 s.
        w.Frames(16);
        Assert.Equal(5, ps.particleCount);   // the first burst died, the second is alive
        w.Frames(60);
        // The stop action has fired by now: both the 0.5 s duration and the last particle are
        // over, and it destroys the whole game object.
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Local_particles_follow_their_object_and_world_particles_stay_behind()
    {
        using var w = new BareWorld();
        var local = new GameObject("Local").AddComponent<ParticleSystem>();
        var world = new GameObject("World").AddComponent<ParticleSystem>();
        foreach (var ps in new[] { local, world })
        {
            // No speed and a point shape leave the particle exactly where it was emitted, so any
            // shift comes from the object.
            ps.startSpeed = 0f; ps.startLifetime = 10f; ps.emission.rateOverTime = 0f;
            ps.shape.shapeType = ParticleShapeType.Point;
            ps.Emit(1);
        }
        world.simulationSpace = ParticleSimulationSpace.World;
        // The particle from the loop was emitted before the space changed, so it is dropped and a
        // new one is emitted in world space while the object is still at the origin.
        world.Clear(); world.Emit(1);
        local.transform.position = new Vector3(5, 0, 0);
        world.transform.position = new Vector3(5, 0, 0);
        w.Frames(1);
        Assert.Equal(new Vector3(5, 0, 0), local.WorldPosition(local.Particles[0]));
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
    }

    [Fact]
    public void Colour_and_size_change_over_life_and_gravity_pulls_down()
    {
        using var w = new BareWorld();
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.emission.rateOverTime = 0f;
        ps.startSpeed = 0f; ps.startLifetime = 1f; ps.startSize = 2f; ps.gravityModifier = 1f;
        ps.shape.shapeType = ParticleShapeType.Point;
        ps.colorOverLifetime = new ColorGradient(Color.White, new Color(1, 1, 1, 0));
        ps.sizeOverLifetime = FloatCurve.Linear(1f, 0.5f);
        ps.Emit(1);
        // 30 frames is half the 1 s lifetime, so the curves are read at their middle: alpha falls
        // from 1 to 0.5, and size is 2 x 0.75 = 1.5.
        w.Frames(30);
        var p = ps.Particles[0];
        Assert.InRange(p.color.a, 0.45f, 0.55f);
        Assert.InRange(p.size, 1.45f, 1.55f);
        Assert.InRange(p.velocity.Y, -5.2f, -4.6f);   // g × 0.5 s
        // Falling from rest gives half of g x 0.5 squared, about 1.23; the range leaves room for
        // the error of stepping frame by frame.
        Assert.InRange(p.position.Y, -1.4f, -1.1f);
    }

    [Fact]
    public void Every_preset_builds_and_emits()
    {
        using var w = new BareWorld();
        var go = new GameObject("Fx");
        var all = new[] { ParticlePresets.Flame(go), ParticlePresets.Sparks(go), ParticlePresets.Dust(go), ParticlePresets.Rain(go), ParticlePresets.Snow(go), ParticlePresets.Smoke(go) };
        w.Frames(20);
        Assert.All(all, ps => { Assert.True(ps.isPlaying); Assert.True(ps.particleCount > 0); Assert.NotNull(ps.material); });
        // With play off the preset is set up but does not start, so stepping the world emits
        // nothing.
        var quiet = ParticlePresets.Sparks(new GameObject("Quiet"), play: false);
        w.Frames(5);
        Assert.Equal(0, quiet.particleCount);
    }
}
