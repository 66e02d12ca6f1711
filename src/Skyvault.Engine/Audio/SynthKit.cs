namespace Skyvault.Engine;

/// <summary>Small deterministic building blocks for the synthesised clips: noise, filters, envelopes.</summary>
internal static class SynthKit
{
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>Seeded white noise in −1..1 (xorshift), the same on every run.</summary>
    public struct Noise
    {
        uint _s;
        public Noise(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
        public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
    }

    /// <summary>State-variable filter (trapezoidal form), stable while its cutoff moves.</summary>
    public struct Svf
    {
        float _ic1, _ic2, _a1, _a2, _a3, _k;
        public float Low, Band, High;

        /// <summary>Sets the cutoff (Hz) and resonance for the following <see cref="Tick"/> calls.</summary>
        public void Set(float cutoff, float q, int rate)
        {
            cutoff = Math.Clamp(cutoff, 10f, rate * 0.45f);
            float g = MathF.Tan(MathF.PI * cutoff / rate);
            _k = 1f / MathF.Max(q, 0.05f);
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public void Tick(float x)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            Low = v2; Band = v1; High = x - _k * v1 - v2;
        }

        public void Process(float x, float cutoff, float q, int rate) { Set(cutoff, q, rate); Tick(x); }
    }

    /// <summary>A partial of a note: frequency multiple, amplitude, starting phase (radians).</summary>
    public readonly record struct Partial(float Multiple, float Amplitude, float Phase = 0f);

    /// <summary>
    /// Adds a note made of sine partials with attack, exponential decay (0 = none) and a release that
    /// ends at <paramref name="length"/>; whatever runs past the buffer's end wraps to its start, so
    /// loops stay seamless. Oscillators run by rotation, far cheaper than a sine per sample.
    /// </summary>
    public static void AddNote(float[] b, int rate, int start, int length, float gain, float freq, ReadOnlySpan<Partial> partials,
        float attack, float decay, float release)
    {
        int np = partials.Length;
        Span<double> c = stackalloc double[np], s = stackalloc double[np], cw = stackalloc double[np], sw = stackalloc double[np];
        for (int p = 0; p < np; p++)
        {
            double w = 2 * Math.PI * freq * partials[p].Multiple / rate;
            cw[p] = Math.Cos(w); sw[p] = Math.Sin(w);
            c[p] = Math.Cos(partials[p].Phase); s[p] = Math.Sin(partials[p].Phase);
        }
        double dec = decay > 0f ? Math.Exp(-1.0 / (decay * rate)) : 1.0, env = 1.0;
        int atk = Math.Max(1, (int)(attack * rate)), rel = Math.Max(1, (int)(release * rate));
        int n = b.Length;
        for (int i = 0; i < length; i++)
        {
            double sum = 0;
            for (int p = 0; p < np; p++)
            {
                sum += partials[p].Amplitude * s[p];
                double nc = c[p] * cw[p] - s[p] * sw[p];
                s[p] = s[p] * cw[p] + c[p] * sw[p];
                c[p] = nc;
            }
            double e = env * (i < atk ? (double)i / atk : 1.0) * (length - i < rel ? (double)(length - i) / rel : 1.0);
            b[(start + i) % n] += (float)(gain * sum * e);
            env *= dec;
        }
    }

    /// <summary>One-pole low-pass.</summary>
    public struct OnePole
    {
        float _y;
        public float Process(float x, float cutoff, int rate)
        {
            float a = 1f - MathF.Exp(-TwoPi * cutoff / rate);
            _y += a * (x - _y);
            return _y;
        }
    }

    /// <summary>Linear attack, then hold, then a release that ends exactly at <paramref name="length"/>.</summary>
    public static float AttackRelease(float t, float attack, float release, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float r = release > 0f ? MathF.Min(1f, (length - t) / release) : 1f;
        return a * r;
    }

    /// <summary>A smooth saturating square-ish wave from a sine phase.</summary>
    public static float SoftSquare(float phase, float drive) => MathF.Tanh(drive * MathF.Sin(phase)) / MathF.Tanh(drive);

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Short fades at both ends of a one-shot so it starts and stops without a click.</summary>
    public static void FadeEnds(float[] buf, int rate, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fi = Math.Min(buf.Length, (int)(inSeconds * rate));
        for (int i = 0; i < fi; i++) buf[i] *= (float)i / fi;
        int fo = Math.Min(buf.Length, (int)(outSeconds * rate));
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= (float)i / fo;
    }

    /// <summary>Frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
