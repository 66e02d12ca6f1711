/*
 * Turns a linear tween fraction into an eased one, and translates between curves and their text
 * names. Evaluate settles both ends first, so its formulas only see fractions strictly between 0
 * and 1. The name table is built once from the enum and then only read, while the set of already
 * reported names changes and is guarded by a lock. A new enum member becomes parseable by itself,
 * but Evaluate treats it as linear until it has a case.
 */
namespace Skyvault.Engine;

/// <summary>Easing curves. Every curve maps 0 to 0 and 1 to 1, except <see cref="Punch"/>, which returns to 0.</summary>
public enum Ease
{
    /// <summary>
    /// Must stay the zero value: a failed lookup in TryParse writes default(Ease), and that has to
    /// mean linear.
    /// </summary>
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Overshoots by about 12 % and settles, ending exactly at 1.</summary>
    Spring,
    /// <summary>Kicks out towards the target, wobbles and comes back to the start.</summary>
    Punch,
}

/// <summary>The easing formulas, and their names as scene data writes them ("easeOutBack", "linear", ...).</summary>
public static class Easing
{
    /// <summary>
    /// With this value OutBack peaks at 1.1 near t = 0.58, a 10 % overshoot; a larger one
    /// overshoots further.
    /// </summary>
    const float BackC1 = 1.70158f;
    const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so InBack's two terms differ by exactly 1 at t = 1 and the curve lands
    /// on its target.
    /// </summary>
    const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// A sine period of 3 in units of 10t, so one wobble lasts 0.3 of the play. At t = 0 the sine
    /// in OutElastic is -1, which cancels its + 1.
    /// </summary>
    const float ElasticC4 = 2f * MathF.PI / 3f;
    const float ElasticC5 = 2f * MathF.PI / 4.5f;

    static readonly Dictionary<string, Ease> Names = BuildNames();
    static readonly HashSet<string> Warned = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// OutBack is stored as "OutBack" and "easeOutBack". Because the comparer ignores case, what
    /// NameOf returns for a defined curve parses back to the same curve.
    /// </summary>
    static Dictionary<string, Ease> BuildNames()
    {
        var d = new Dictionary<string, Ease>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in Enum.GetValues<Ease>())
        {
            var n = e.ToString();
            d[n] = e;
            d["ease" + n] = e;
        }
        return d;
    }

    /// <summary>Eased value of <paramref name="t"/> (0..1; values outside are clamped).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;                       // also NaN
        // Punch ends at rest, hence its 0. The exact ends also absorb what the expo formulas leave
        // over: InExpo's would give 2^-10, about 0.001, at t = 0.
        if (t >= 1f) return ease == Ease.Punch ? 0f : 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOutPow(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPow(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPow(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPow(t, 5);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f;
            // Dips to about -0.1 near t = 0.42, so callers must accept results outside 0..1; the
            // elastic, spring and punch curves leave that range too.
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + BackC3 * u * u * u + BackC1 * u * u;
            }
            case Ease.InOutBack:
            {
                // The halves meet at 0.5: a = 1 gives (BackC2 + 1 - BackC2) / 2, and b = -1 gives
                // (-1 + 2) / 2.
                if (t < 0.5f) { float a = 2f * t; return a * a * ((BackC2 + 1f) * a - BackC2) / 2f; }
                float b = 2f * t - 2f;
                return (b * b * ((BackC2 + 1f) * b + BackC2) + 2f) / 2f;
            }
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // At t = 0.4 the cosine is -1, giving 1 + 0.6 * e^-1.6, about 1.12. The factor (1 - t)
            // is what brings the error to zero at the end.
            case Ease.Spring:
                // A damped cosine that is exactly 1 at the end: overshoots near t = 0.4, then settles.
                return 1f - (1f - t) * MathF.Exp(-4f * t) * MathF.Cos(2.5f * MathF.PI * t);
            case Ease.Punch:
                // Two full swings under a shrinking envelope: 0.875 at t = 0.125, then -0.625 at t
                // = 0.375.
                return MathF.Sin(4f * MathF.PI * t) * (1f - t);
            default: return t;
        }
    }

    /// <summary>
    /// Needs n of at least 1, since the result starts at x; n = 0 would also return x.
    /// </summary>
    static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// The factor 2^(n-1) makes the first half reach 0.5 at t = 0.5, where the mirrored second half
    /// takes over. For n = 3, t = 0.25 gives 4 * 0.015625 = 0.0625 and t = 0.75 gives 0.9375.
    /// </summary>
    static float InOutPow(float t, int n)
        => t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(2f - 2f * t, n) / 2f;

    /// <summary>
    /// Four parabolas that meet at height 1. Each later branch shifts t to the middle of its arc,
    /// where the value is lowest: the second bottoms out at 0.75 and, 0.5 / 2.75 to either side, is
    /// back at 0.75 + 0.25 = 1.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>Reads a designer's easing name: "easeOutBack", "OutBack", "linear", "spring" (any case).</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        if (string.IsNullOrWhiteSpace(name)) return false;
        return Names.TryGetValue(name.Trim(), out ease);
    }

    /// <summary>Like <see cref="TryParse"/>, but an unknown name falls back to linear with one warning per name.</summary>
    public static Ease Parse(string? name)
    {
        if (TryParse(name, out var e)) return e;
        // The key is not trimmed, so " foo" and "foo" warn separately, while null and "" share one
        // entry.
        var key = name ?? "";
        bool first;
        lock (Warned) first = Warned.Add(key);
        if (first) Log.Warning($"Unknown easing \"{key}\"; using linear");
        return Ease.Linear;
    }

    /// <summary>The scene-data name of an easing: "easeOutBack", "linear", "spring", "punch".</summary>
    public static string NameOf(Ease ease) => ease switch
    {
        Ease.Linear => "linear",
        Ease.Spring => "spring",
        Ease.Punch => "punch",
        _ => "ease" + ease,
    };

    internal static void ResetWarnings() { lock (Warned) Warned.Clear(); }
}
