using System.Numerics;

namespace Skyvault.Engine;

/// <summary>The one random source of the game. <see cref="Seed"/> makes every run with the same seed identical.</summary>
public static class Rng
{
    static System.Random _r = new(Environment.TickCount);
    public static int CurrentSeed { get; private set; }

    public static void Seed(int seed) { CurrentSeed = seed; _r = new System.Random(seed); }

    /// <summary>A child generator for a subsystem that wants its own stream; drawn from the main one so the seed still decides it.</summary>
    public static System.Random Fork() => new(_r.Next());

    /// <summary>Integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _r.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);

    public static float Value => (float)_r.NextDouble();

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
