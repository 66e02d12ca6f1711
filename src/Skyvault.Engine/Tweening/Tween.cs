using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// The value-tween library: move, scale, rotate, path and value tweens on game objects.
/// <code>
/// Tween.MoveTo(card, new Vector3(0, 0, 0), 0.3f).SetLocal().SetDelay(0.2f).SetEase(Ease.OutExpo);
/// Tween.ScaleFrom(popup, Vector3.Zero, 0.25f).SetEase("easeInOutQuart");
/// Tween.Value(racer, 2f, -21f, 5f).SetIgnoreTimeScale().OnUpdate("Updateval");
/// </code>
/// "To" and "by" tweens take their start value when their delay is over; "from" tweens jump to the
/// from value at once (so nothing shows at its rest pose during the delay) and play back to where
/// the object was. Positions are world positions unless <see cref="TweenHandle.SetLocal"/>; scale is
/// always the local scale. Defaults: linear easing, no delay, plays once, scaled time.
/// </summary>
public static class Tween
{
    static TweenSystem Sys => World.GetSystem<TweenSystem>();

    // ---------- move ----------

    public static TweenHandle MoveTo(GameObject go, Vector3 position, float time) => TransformTweenOf(go, TweenProperty.Position, TweenMode.To, position, time);
    public static TweenHandle MoveFrom(GameObject go, Vector3 position, float time) => TransformTweenOf(go, TweenProperty.Position, TweenMode.From, position, time);
    public static TweenHandle MoveBy(GameObject go, Vector3 offset, float time) => TransformTweenOf(go, TweenProperty.Position, TweenMode.By, offset, time);
    public static TweenHandle MoveX(GameObject go, float x, float time) => MoveTo(go, new Vector3(x, 0, 0), time).SetAxes(Axes.X);
    public static TweenHandle MoveY(GameObject go, float y, float time) => MoveTo(go, new Vector3(0, y, 0), time).SetAxes(Axes.Y);
    public static TweenHandle MoveZ(GameObject go, float z, float time) => MoveTo(go, new Vector3(0, 0, z), time).SetAxes(Axes.Z);

    // ---------- scale (local) ----------

    public static TweenHandle ScaleTo(GameObject go, Vector3 scale, float time) => TransformTweenOf(go, TweenProperty.Scale, TweenMode.To, scale, time);
    public static TweenHandle ScaleFrom(GameObject go, Vector3 scale, float time) => TransformTweenOf(go, TweenProperty.Scale, TweenMode.From, scale, time);
    public static TweenHandle ScaleBy(GameObject go, Vector3 amount, float time) => TransformTweenOf(go, TweenProperty.Scale, TweenMode.By, amount, time);
    public static TweenHandle ScaleX(GameObject go, float x, float time) => ScaleTo(go, new Vector3(x, 0, 0), time).SetAxes(Axes.X);
    public static TweenHandle ScaleY(GameObject go, float y, float time) => ScaleTo(go, new Vector3(0, y, 0), time).SetAxes(Axes.Y);
    public static TweenHandle ScaleZ(GameObject go, float z, float time) => ScaleTo(go, new Vector3(0, 0, z), time).SetAxes(Axes.Z);

    // ---------- rotate (Euler degrees) ----------

    /// <summary>Turns the shortest way to the rotation of these Euler angles.</summary>
    public static TweenHandle RotateTo(GameObject go, Vector3 euler, float time) => TransformTweenOf(go, TweenProperty.Rotation, TweenMode.To, euler, time);
    public static TweenHandle RotateFrom(GameObject go, Vector3 euler, float time) => TransformTweenOf(go, TweenProperty.Rotation, TweenMode.From, euler, time);
    /// <summary>Adds these angles to the Euler angles over the time; (0, 360, 0) is one full turn.</summary>
    public static TweenHandle RotateBy(GameObject go, Vector3 euler, float time) => TransformTweenOf(go, TweenProperty.Rotation, TweenMode.By, euler, time);

    // ---------- path ----------

    /// <summary>Moves through the points along a smooth curve at an even speed, starting at the first point
    /// (or, with <paramref name="fromCurrent"/>, where the object is); with <paramref name="orientToPath"/>
    /// the object's forward turns along the path.</summary>
    public static TweenHandle MovePath(GameObject go, IReadOnlyList<Vector3> points, float time, bool orientToPath = false, bool fromCurrent = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0 && !fromCurrent)
        {
            Log.Error($"Path tween on \"{go?.name}\" has no points");
            return Dead(go, time);
        }
        return Register(new PathTween(Checked(go), points.ToArray(), time, orientToPath, fromCurrent));
    }

    // ---------- values ----------

    public static TweenHandle Value(GameObject owner, float from, float to, float time, Action<float>? onUpdate = null)
        => Register(new ValueTween<float>(Checked(owner), from, to, time, static (a, b, t) => a + (b - a) * t, onUpdate));

    public static TweenHandle Value(GameObject owner, Vector2 from, Vector2 to, float time, Action<Vector2>? onUpdate = null)
        => Register(new ValueTween<Vector2>(Checked(owner), from, to, time, static (a, b, t) => a + (b - a) * t, onUpdate));

    public static TweenHandle Value(GameObject owner, Vector3 from, Vector3 to, float time, Action<Vector3>? onUpdate = null)
        => Register(new ValueTween<Vector3>(Checked(owner), from, to, time, static (a, b, t) => a + (b - a) * t, onUpdate));

    public static TweenHandle Value(GameObject owner, Color from, Color to, float time, Action<Color>? onUpdate = null)
        => Register(new ValueTween<Color>(Checked(owner), from, to, time, LerpColor, onUpdate));

    /// <summary>Fades the object's colour component (a UI image or text: see <see cref="ColorAccess"/>)
    /// from its alpha at the start to <paramref name="alpha"/>.</summary>
    public static TweenHandle AlphaTo(GameObject go, float alpha, float time)
    {
        var owner = Checked(go);
        return Register(new ValueTween<float>(owner, 0f, alpha, time, static (a, b, t) => a + (b - a) * t,
            a => ColorAccess.TrySetAlpha(owner, a),
            fromAtStart: () => ColorAccess.TryGetColor(owner, out var c) ? c.a : 1f,
            canStart: () => HasColor(owner)));
    }

    /// <summary>Tints the object's colour component from its colour at the start to <paramref name="color"/>.</summary>
    public static TweenHandle ColorTo(GameObject go, Color color, float time)
    {
        var owner = Checked(go);
        return Register(new ValueTween<Color>(owner, Color.White, color, time, LerpColor,
            c => ColorAccess.TrySetColor(owner, c),
            fromAtStart: () => ColorAccess.TryGetColor(owner, out var c) ? c : Color.White,
            canStart: () => HasColor(owner)));
    }

    static bool HasColor(GameObject go)
    {
        if (ColorAccess.HasColor(go)) return true;
        Log.Error($"Colour tween on \"{go.name}\": it has no component with a colour");
        return false;
    }

    static Color LerpColor(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    // ---------- control ----------

    /// <summary>Stops every tween of the object (and of its children when asked), without completing them; returns how many.</summary>
    public static int Stop(GameObject go, bool includeChildren = false)
    {
        if (go is null) return 0;
        return World.FindSystem<TweenSystem>()?.Stop(go, includeChildren) ?? 0;
    }

    /// <summary>Same as <see cref="Stop"/>: every tween on the object.</summary>
    public static int StopAll(GameObject go, bool includeChildren = false) => Stop(go, includeChildren);

    /// <summary>Stops every tween of every object.</summary>
    public static int StopAll() => World.FindSystem<TweenSystem>()?.StopAll() ?? 0;

    /// <summary>Tweens of this object still waiting or playing.</summary>
    public static int Count(GameObject go) => go is null ? 0 : World.FindSystem<TweenSystem>()?.ActiveOf(go, false).Count() ?? 0;

    /// <summary>Tweens of every object still waiting or playing.</summary>
    public static int Count() => World.FindSystem<TweenSystem>()?.ActiveCount ?? 0;

    public static bool IsTweening(GameObject go) => Count(go) > 0;

    // ---------- plumbing ----------

    static TweenHandle TransformTweenOf(GameObject go, TweenProperty property, TweenMode mode, Vector3 value, float time)
    {
        var t = new TransformTween(Checked(go), property, mode, value, time);
        if (!Register(t).IsActive) return t;
        t.Prepare();
        return t;
    }

    static GameObject Checked(GameObject? go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go;
    }

    static TweenHandle Register(TweenHandle t)
    {
        if (t.Owner.IsDestroyed || t.Owner.IsTemplate)
        {
            Log.Warning($"Tween not started: \"{t.Owner.name}\" is {(t.Owner.IsDestroyed ? "destroyed" : "a template")}");
            t.Drop();
            return t;
        }
        Sys.Add(t);
        return t;
    }

    /// <summary>A tween that never runs, for calls that cannot make one.</summary>
    static TweenHandle Dead(GameObject? go, float time)
    {
        var t = new ValueTween<float>(Checked(go), 0f, 0f, time, static (a, _, _) => a, null);
        t.Drop();
        return t;
    }
}
