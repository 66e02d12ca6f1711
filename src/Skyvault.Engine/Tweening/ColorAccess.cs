using System.Reflection;

namespace Skyvault.Engine;

/// <summary>
/// Reads and writes "the colour" of an object: the first component with a read/write <see cref="Color"/>
/// member named <c>color</c> (UI images and texts, sprite renderers). Lets alpha tweens and fade clips
/// work on any such component without knowing its type.
/// </summary>
public static class ColorAccess
{
    sealed class Accessor(Func<object, Color> get, Action<object, Color> set)
    {
        public readonly Func<object, Color> Get = get;
        public readonly Action<object, Color> Set = set;
    }

    static readonly Dictionary<Type, Accessor?> Cache = new();

    public static bool HasColor(GameObject? go) => Find(go, out _, out _);

    public static bool TryGetColor(GameObject? go, out Color color)
    {
        color = Color.White;
        if (!Find(go, out var c, out var a)) return false;
        color = a!.Get(c!);
        return true;
    }

    public static bool TrySetColor(GameObject? go, Color color)
    {
        if (!Find(go, out var c, out var a)) return false;
        a!.Set(c!, color);
        return true;
    }

    /// <summary>Sets the alpha, keeping the colour.</summary>
    public static bool TrySetAlpha(GameObject? go, float alpha)
    {
        if (!Find(go, out var c, out var a)) return false;
        a!.Set(c!, a.Get(c!) with { a = alpha });
        return true;
    }

    static bool Find(GameObject? go, out Component? component, out Accessor? accessor)
    {
        component = null; accessor = null;
        if (!EngineObject.IsAlive(go)) return false;
        foreach (var c in go!.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var a = For(c.GetType());
            if (a is null) continue;
            component = c; accessor = a;
            return true;
        }
        return false;
    }

    static Accessor? For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var a)) return a;
            // Walk down from the most derived type, so a member hiding a base one wins without ambiguity.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && a is null && t != typeof(Component); t = t.BaseType)
            {
                var p = t.GetProperty("color", flags);
                if (p is not null && p.PropertyType == typeof(Color) && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0)
                    a = new Accessor(o => (Color)p.GetValue(o)!, (o, v) => p.SetValue(o, v));
                else if (t.GetField("color", flags) is { } f && f.FieldType == typeof(Color) && !f.IsInitOnly)
                    a = new Accessor(o => (Color)f.GetValue(o)!, (o, v) => f.SetValue(o, v));
            }
            Cache[type] = a;
            return a;
        }
    }
}
