/*
 * Builds tuned particle effects by attaching a particle system to a caller's object and filling in
 * its settings. Each public effect method hands a lambda of settings to Make, which adds the
 * component, runs the lambda at once, settles whether the system plays, and returns it for further
 * tuning. The effects draw with three materials created on first use and then held in static
 * fields, so systems of different effects share them. Make never looks for an existing system, so
 * every call goes through AddComponent again.
 */
using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// Ready-made effects. Each adds a configured <see cref="ParticleSystem"/> to an object (already playing
/// unless told otherwise); tweak the returned system for the place it is used.
/// </summary>
public static class ParticlePresets
{
    /// <summary>
    /// Shared by all effects that use them: Flame and Sparks take the glow, Dust, Snow and Smoke
    /// the soft one, Rain the streak. Changing one through a returned system's material alters the
    /// others too; assign a different material to vary a single effect.
    /// </summary>
    static Material? _glow, _soft, _streak;

    /// <summary>Additive soft dots (flames, sparks).</summary>
    public static Material GlowMaterial => _glow ??= new Material("Particles Glow", Color.White, ShaderKind.Additive, Texture2D.SoftCircle(64, 0.15f));
    /// <summary>Alpha-blended soft puffs (smoke, dust, snow).</summary>
    public static Material SoftMaterial => _soft ??= new Material("Particles Soft", Color.White, ShaderKind.Transparent, Texture2D.SoftCircle(64, 0.0f)) { unlit = true };
    /// <summary>Alpha-blended streaks for stretched particles (rain).</summary>
    public static Material StreakMaterial => _streak ??= new Material("Particles Streak", Color.White, ShaderKind.Transparent, Streak()) { unlit = true };

    /// <summary>
    /// Computes the streak in code: white throughout, with only alpha shaping it, so the tint comes
    /// from the particle's colour.
    /// </summary>
    static Texture2D Streak()
    {
        var t = new Texture2D(16, 64).Fill((u, v) =>
        {
            // 1 on the centre line (u = 0.5), falling linearly to 0 at both sides; u = 0.25 gives
            // 0.5.
            float across = 1f - MathF.Abs(u - 0.5f) * 2f;
            // Half a sine wave: 0 at both ends and 1 at v = 0.5, so the streak has no hard tips.
            float along = MathF.Sin(MathF.PI * v);
            // Squaring narrows the bright core: at u = 0.25, v = 0.5 alpha is 0.5 × 0.5 × 1 =
            // 0.25. The clamp also catches the tiny negative that a float sine gives at π.
            return new Color(1, 1, 1, Mathx.Clamp01(across * across * along));
        });
        // Stops filtering at one edge from blending in texels of the opposite edge.
        t.wrapMode = TextureWrapMode.Clamp;
        t.name = "Streak";
        return t;
    }

    static ParticleSystem Make(GameObject go, bool play, Action<ParticleSystem> setup)
    {
        var ps = go.AddComponent<ParticleSystem>();
        // Configure before the first step; AddComponent on an active object already ran OnEnable.
        setup(ps);
        // The component may have started while being added, so clearing playOnAwake alone is not
        // enough; Stop with clear also drops whatever was already emitted.
        if (!play) { ps.playOnAwake = false; ps.Stop(clear: true); }
        else if (!ps.isPlaying) ps.Play();
        return ps;
    }

    /// <summary>A nitro or exhaust jet along the object's −Z (the back of a car), hot white to orange to smoke-red.</summary>
    public static ParticleSystem Flame(GameObject go, bool play = true) => Make(go, play, ps =>
    {
        ps.material = GlowMaterial;
        // Particles move with the object, so the jet stays attached to a fast car.
        ps.simulationSpace = ParticleSimulationSpace.Local;
        ps.startLifetime = new MinMax(0.12f, 0.25f);
        ps.startSpeed = new MinMax(6f, 9f);
        ps.startSize = new MinMax(0.28f, 0.4f);
        ps.startColor = new MinMaxColor(new Color(1f, 0.95f, 0.8f), new Color(0.8f, 0.9f, 1f));
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.axis = Vec.Back;
        ps.shape.angle = 7f;
        ps.shape.radius = 0.06f;
        // With lives up to 0.25 s, about 140 × 0.25 = 35 particles are alive at most, well under
        // the cap of 120.
        ps.emission.rateOverTime = 140f;
        ps.maxParticles = 120;
        ps.colorOverLifetime = new ColorGradient(new Color(1f, 1f, 0.9f, 1f), new Color(1f, 0.55f, 0.1f, 0.9f), new Color(0.6f, 0.08f, 0.02f, 0f));
        ps.sizeOverLifetime = FloatCurve.Linear(1f, 0.35f);
    });

    /// <summary>Sparks flying off a scrape or a crash: fast, falling, stretched along their flight.</summary>
    public static ParticleSystem Sparks(GameObject go, bool play = true) => Make(go, play, ps =>
    {
        ps.material = GlowMaterial;
        // Sparks already emitted stay on their own paths when the object moves on.
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.renderMode = ParticleRenderMode.Stretched;
        ps.lengthScale = 1f;
        ps.velocityScale = 0.04f;
        ps.startLifetime = new MinMax(0.35f, 0.7f);
        ps.startSpeed = new MinMax(4f, 10f);
        ps.startSize = new MinMax(0.05f, 0.09f);
        ps.startColor = new MinMaxColor(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.75f, 0.3f));
        ps.gravityModifier = 1f;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.axis = Vec.Up;
        ps.shape.angle = 55f;
        ps.shape.radius = 0.1f;
        ps.emission.rateOverTime = 45f;
        // Adds 25 sparks at time 0 on top of the steady rate, so an impact shows at once.
        ps.emission.bursts.Add(new ParticleBurst(0f, 25));
        ps.duration = 1f;
        ps.maxParticles = 200;
        ps.colorOverLifetime = new ColorGradient(Color.White, new Color(1f, 0.5f, 0.1f, 0.8f), new Color(0.8f, 0.2f, 0f, 0f));
    });

    /// <summary>Dust kicked up behind wheels: brown puffs that grow and fade.</summary>
    public static ParticleSystem Dust(GameObject go, bool play = true) => Make(go, play, ps =>
    {
        ps.material = SoftMaterial;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.startLifetime = new MinMax(1f, 1.8f);
        ps.startSpeed = new MinMax(0.5f, 1.5f);
        ps.startSize = new MinMax(0.6f, 1f);
        ps.startColor = new MinMaxColor(new Color(0.62f, 0.52f, 0.38f, 0.55f), new Color(0.5f, 0.42f, 0.32f, 0.45f));
        // Negative, so the puffs drift upward at 3% of gravity while drag slows them.
        ps.gravityModifier = -0.03f;
        ps.drag = 0.8f;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.axis = Vec.Up;
        ps.shape.angle = 40f;
        ps.shape.radius = 0.4f;
        ps.emission.rateOverTime = 25f;
        ps.maxParticles = 150;
        // Starts and ends at zero alpha so puffs do not pop in or out; a puff living 1 s peaks at
        // 0.15 s.
        ps.colorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0f)), (0.15f, Color.White), (1f, new Color(1, 1, 1, 0f)));
        ps.sizeOverLifetime = FloatCurve.Linear(0.6f, 2.8f);
    });

    /// <summary>Rain over an area of <paramref name="area"/> metres square, falling from <paramref name="height"/> above the object.</summary>
    public static ParticleSystem Rain(GameObject go, float area = 40f, float height = 15f, bool play = true) => Make(go, play, ps =>
    {
        ps.material = StreakMaterial;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.renderMode = ParticleRenderMode.Stretched;
        ps.lengthScale = 2f;
        ps.velocityScale = 0.035f;
        // Life and speed together set the fall: 17 × 0.8 = 13.6 m to 21 × 1 = 21 m from start
        // speed alone, around the default height of 15. A greater height needs longer lives.
        ps.startLifetime = new MinMax(0.8f, 1f);
        ps.startSpeed = new MinMax(17f, 21f);
        ps.startSize = new MinMax(0.035f, 0.05f);
        ps.startColor = new Color(0.75f, 0.82f, 0.95f, 0.55f);
        ps.shape.shapeType = ParticleShapeType.Box;
        ps.shape.axis = Vec.Down;
        ps.shape.boxSize = new Vector3(area, area, 0.5f);
        ps.shape.position = new Vector3(0, height, 0);
        // The rate does not scale with area: 40 × 40 m gets about 0.56 drops per square metre each
        // second, and doubling the side leaves a quarter of that.
        ps.emission.rateOverTime = 900f;
        ps.maxParticles = 1200;
    });

    /// <summary>Snow drifting down over an area.</summary>
    public static ParticleSystem Snow(GameObject go, float area = 40f, float height = 12f, bool play = true) => Make(go, play, ps =>
    {
        ps.material = SoftMaterial;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.startLifetime = new MinMax(5f, 7f);
        ps.startSpeed = new MinMax(1.2f, 2.2f);
        ps.startSize = new MinMax(0.08f, 0.16f);
        ps.startColor = new Color(1f, 1f, 1f, 0.9f);
        ps.shape.shapeType = ParticleShapeType.Box;
        ps.shape.axis = Vec.Down;
        ps.shape.boxSize = new Vector3(area, area, 0.5f);
        ps.shape.position = new Vector3(0, height, 0);
        ps.shape.randomizeDirection = 20f;
        ps.emission.rateOverTime = 250f;
        // Close to the need: 250 per second × 7 s is up to 1750 flakes, so raising rate or
        // lifetime means raising this too.
        ps.maxParticles = 1800;
    });

    /// <summary>Grey smoke rising and spreading (burnouts, wrecks).</summary>
    public static ParticleSystem Smoke(GameObject go, bool play = true) => Make(go, play, ps =>
    {
        ps.material = SoftMaterial;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.startLifetime = new MinMax(2f, 3f);
        ps.startSpeed = new MinMax(0.8f, 1.6f);
        ps.startSize = new MinMax(0.6f, 0.9f);
        ps.startColor = new MinMaxColor(new Color(0.45f, 0.45f, 0.47f, 0.6f), new Color(0.3f, 0.3f, 0.32f, 0.5f));
        ps.gravityModifier = -0.05f;
        ps.drag = 0.3f;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.axis = Vec.Up;
        ps.shape.angle = 15f;
        ps.shape.radius = 0.3f;
        ps.emission.rateOverTime = 18f;
        ps.maxParticles = 120;
        // White keys vary only alpha, leaving the grey to startColor; full strength comes at a
        // tenth of the life, 0.2 to 0.3 s.
        ps.colorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0f)), (0.1f, Color.White), (1f, new Color(1, 1, 1, 0f)));
        ps.sizeOverLifetime = FloatCurve.Linear(0.5f, 3.5f);
    });
}
