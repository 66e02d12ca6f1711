namespace Skyvault.Engine;

/// <summary>A value at a time of a clip, in seconds.</summary>
public readonly record struct Keyframe(float time, float value);

public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>A smooth curve through the keys (flat at the first and last key).</summary>
    Smooth,
}

/// <summary>
/// One animated property: keyframes of a float, written to the object through a setter.
/// The factories cover the properties the game animates; <see cref="Custom"/> takes any setter.
/// </summary>
public sealed class Curve
{
    readonly Keyframe[] _keys;
    readonly Action<GameObject, float> _setter;

    public Curve(string property, Action<GameObject, float> setter, CurveInterpolation interpolation, IEnumerable<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(setter);
        Property = property ?? "";
        _setter = setter;
        Interpolation = interpolation;
        _keys = keys.OrderBy(k => k.time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("A curve needs at least one key", nameof(keys));
    }

    public string Property { get; }
    public CurveInterpolation Interpolation { get; private set; }
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Switches to smooth interpolation (for chaining after a factory).</summary>
    public Curve Smooth() { Interpolation = CurveInterpolation.Smooth; return this; }

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 1 || time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int i = 0;
        while (i < k.Length - 2 && time >= k[i + 1].time) i++;
        var a = k[i]; var b = k[i + 1];
        float span = b.time - a.time;
        if (span <= 1e-9f) return b.value;
        float u = (time - a.time) / span;
        if (Interpolation == CurveInterpolation.Linear) return a.value + (b.value - a.value) * u;
        // Cubic Hermite; slopes that never overshoot a key (flat at the ends, at peaks and next to plateaus).
        float ma = Slope(i) * span, mb = Slope(i + 1) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * a.value + (u3 - 2f * u2 + u) * ma + (-2f * u3 + 3f * u2) * b.value + (u3 - u2) * mb;
    }

    float Slope(int i)
    {
        var k = _keys;
        if (i <= 0 || i >= k.Length - 1) return 0f;
        float d0 = (k[i].value - k[i - 1].value) / MathF.Max(k[i].time - k[i - 1].time, 1e-9f);
        float d1 = (k[i + 1].value - k[i].value) / MathF.Max(k[i + 1].time - k[i].time, 1e-9f);
        if (d0 * d1 <= 0f) return 0f;
        return 2f / (1f / d0 + 1f / d1);
    }

    public void Apply(GameObject go, float time) => _setter(go, Evaluate(time));

    // ---------- the properties ----------

    public static Curve LocalPositionX(params (float time, float value)[] keys) => Make("localPosition.x", static (go, v) => { var t = go.transform; var p = t.localPosition; p.X = v; t.localPosition = p; }, keys);
    public static Curve LocalPositionY(params (float time, float value)[] keys) => Make("localPosition.y", static (go, v) => { var t = go.transform; var p = t.localPosition; p.Y = v; t.localPosition = p; }, keys);
    public static Curve LocalPositionZ(params (float time, float value)[] keys) => Make("localPosition.z", static (go, v) => { var t = go.transform; var p = t.localPosition; p.Z = v; t.localPosition = p; }, keys);
    public static Curve LocalScaleX(params (float time, float value)[] keys) => Make("localScale.x", static (go, v) => { var t = go.transform; var s = t.localScale; s.X = v; t.localScale = s; }, keys);
    public static Curve LocalScaleY(params (float time, float value)[] keys) => Make("localScale.y", static (go, v) => { var t = go.transform; var s = t.localScale; s.Y = v; t.localScale = s; }, keys);
    public static Curve LocalScaleZ(params (float time, float value)[] keys) => Make("localScale.z", static (go, v) => { var t = go.transform; var s = t.localScale; s.Z = v; t.localScale = s; }, keys);
    /// <summary>The same value on all three axes of the local scale.</summary>
    public static Curve LocalScale(params (float time, float value)[] keys) => Make("localScale", static (go, v) => go.transform.localScale = new System.Numerics.Vector3(v, v, v), keys);
    /// <summary>The roll angle (degrees) of the local rotation, keeping pitch and yaw.</summary>
    public static Curve LocalEulerZ(params (float time, float value)[] keys) => Make("localEulerAngles.z", static (go, v) => { var t = go.transform; var e = t.localEulerAngles; e.Z = v; t.localEulerAngles = e; }, keys);

    /// <summary>The alpha of the object's colour component (a UI image or text, see <see cref="ColorAccess"/>).
    /// An object without one gets one warning and is left alone.</summary>
    public static Curve Alpha(params (float time, float value)[] keys) => Make("color.a", SetAlpha, keys);

    /// <summary>Any property, through a setter (a material's float, a graphic of another kind, ...).</summary>
    public static Curve Custom(string property, Action<GameObject, float> setter, params (float time, float value)[] keys) => Make(property, setter, keys);

    static Curve Make(string property, Action<GameObject, float> setter, (float time, float value)[] keys)
        => new(property, setter, CurveInterpolation.Linear, keys.Select(k => new Keyframe(k.time, k.value)));

    static readonly HashSet<int> WarnedNoColor = new();

    static void SetAlpha(GameObject go, float alpha)
    {
        if (ColorAccess.TrySetAlpha(go, alpha)) return;
        bool first;
        lock (WarnedNoColor) first = WarnedNoColor.Add(go.InstanceId);
        if (first) Log.Warning($"Alpha curve on \"{go.name}\": it has no component with a colour");
    }

    internal static void ResetWarnings() { lock (WarnedNoColor) WarnedNoColor.Clear(); }
}

/// <summary>A method called by name on the animated object's behaviours when a clip passes its time.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string methodName, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        this.time = time;
        this.methodName = methodName;
        this.argument = argument;
    }

    public float time { get; }
    public string methodName { get; }
    /// <summary>Passed to a method taking one parameter of its type; null calls a parameterless method.</summary>
    public object? argument { get; }
}

/// <summary>A short animation: a duration, whether it loops, property curves and events. Clips are shared by every animator using them.</summary>
public sealed class Clip
{
    readonly List<Curve> _curves = new();
    readonly List<AnimationEvent> _events = new();

    public Clip(string name, float duration, bool loop = false)
    {
        this.name = name ?? "";
        this.duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        this.loop = loop;
    }

    public string name { get; }
    public float duration { get; }
    public bool loop { get; }
    public IReadOnlyList<Curve> Curves => _curves;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public Clip Add(Curve curve) { ArgumentNullException.ThrowIfNull(curve); _curves.Add(curve); return this; }

    public Clip AddEvent(float time, string methodName, object? argument = null)
    {
        _events.Add(new AnimationEvent(time, methodName, argument));
        _events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>Writes every curve's value at this time.</summary>
    public void Sample(GameObject go, float time)
    {
        foreach (var c in _curves) c.Apply(go, time);
    }

    public override string ToString() => $"{name} ({duration:0.###} s{(loop ? ", loop" : "")})";
}
