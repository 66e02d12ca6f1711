using System.Numerics;

namespace Skyvault.Engine;

/// <summary>A value drawn uniformly between two bounds (a constant when both are equal).</summary>
public readonly record struct MinMax(float min, float max)
{
    public static implicit operator MinMax(float v) => new(v, v);
    public float Evaluate(System.Random r) => min == max ? min : min + (float)r.NextDouble() * (max - min);
    public float Average => (min + max) * 0.5f;
}

/// <summary>A colour drawn between two colours.</summary>
public readonly record struct MinMaxColor(Color a, Color b)
{
    public static implicit operator MinMaxColor(Color c) => new(c, c);
    public Color Evaluate(System.Random r) => a == b ? a : Color.Lerp(a, b, (float)r.NextDouble());
}

/// <summary>Colours over 0..1 (a particle's life), straight lines between keys.</summary>
public sealed class ColorGradient
{
    readonly (float t, Color c)[] _keys;

    public ColorGradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key");
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>Evenly spread colours: two (start, end) or three (start, middle, end) or more.</summary>
    public ColorGradient(Color first, Color second, params Color[] more) : this(Spread(first, second, more)) { }

    static (float, Color)[] Spread(Color a, Color b, Color[] more)
    {
        var all = new[] { a, b }.Concat(more).ToArray();
        return all.Select((c, i) => ((float)i / (all.Length - 1), c)).ToArray();
    }

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].t) return _keys[0].c;
        for (int i = 1; i < _keys.Length; i++)
            if (t <= _keys[i].t)
            {
                var (t0, c0) = _keys[i - 1]; var (t1, c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        return _keys[^1].c;
    }
}

/// <summary>A value over 0..1, straight lines between keys.</summary>
public sealed class FloatCurve
{
    readonly (float t, float v)[] _keys;

    public FloatCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key");
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>From <paramref name="start"/> to <paramref name="end"/> in a straight line.</summary>
    public static FloatCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        if (t <= _keys[0].t) return _keys[0].v;
        for (int i = 1; i < _keys.Length; i++)
            if (t <= _keys[i].t)
            {
                var (t0, v0) = _keys[i - 1]; var (t1, v1) = _keys[i];
                return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
            }
        return _keys[^1].v;
    }
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public float size;
    public Color startColor;
    public Color color;
    public float rotation;
    /// <summary>0 at birth .. 1 at death.</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

public enum ParticleShapeType { Point, Cone, Sphere, Box }
public enum ParticleSimulationSpace { Local, World }
public enum ParticleRenderMode { Billboard, Stretched }
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>A number of particles released at once, <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>How many particles are born. Bursts are listed in time order.</summary>
[Serializable]
public sealed class ParticleEmission
{
    public bool enabled = true;
    /// <summary>Particles per second.</summary>
    public float rateOverTime = 10f;
    /// <summary>Particles per metre the emitter moves (trails behind moving cars).</summary>
    public float rateOverDistance;
    public List<ParticleBurst> bursts = new();
}

/// <summary>Where particles are born and which way they leave, in the emitter's local space.</summary>
[Serializable]
public sealed class ParticleShape
{
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    /// <summary>The direction the cone opens towards / the box emits along (local space).</summary>
    public Vector3 axis = Vec.Forward;
    /// <summary>Cone half-angle in degrees.</summary>
    public float angle = 25f;
    public float radius = 0.5f;
    public Vector3 boxSize = Vector3.One;
    /// <summary>Box and sphere: a random spread of the direction, in degrees around the axis / outward.</summary>
    public float randomizeDirection;
    public Vector3 position;
}
