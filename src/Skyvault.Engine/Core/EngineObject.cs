namespace Skyvault.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null and converts
/// to false, so a reference kept in a static across a scene load reads as gone.
/// </summary>
public abstract class EngineObject
{
    static int _nextId;
    internal bool _destroyed;

    protected EngineObject() { InstanceId = NextId(); }

    internal static int NextId() => Interlocked.Increment(ref _nextId);

    public int InstanceId { get; internal set; }
    public virtual string name { get; set; } = "";

    /// <summary>True once the object has been destroyed (end of the frame it was destroyed in).</summary>
    public bool IsDestroyed => _destroyed;

    public static bool IsAlive(EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = a is null || a._destroyed, bDead = b is null || b._destroyed;
        if (aDead && bDead) return true;
        if (aDead || bDead) return false;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => IsAlive(o);
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => InstanceId;
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f) => World.Destroy(o, delay);

    /// <summary>Destroys at once; for editor-like tooling and tests, not for use inside callbacks of the same object.</summary>
    public static void DestroyImmediate(EngineObject? o) => World.DestroyNow(o);

    /// <summary>Keeps a root game object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? o) => World.KeepAcrossLoads(o);

    public static GameObject Instantiate(GameObject template) => Cloner.Instantiate(template, null, null, null, false);
    public static GameObject Instantiate(GameObject template, Transform? parent) => Cloner.Instantiate(template, parent, null, null, false);
    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Cloner.Instantiate(template, parent, position, rotation, false);
    public static T Instantiate<T>(T component) where T : Component
    {
        var go = Cloner.Instantiate(component.gameObject, null, null, null, false);
        return (T)go._components[component.gameObject._components.IndexOf(component)];
    }
}
