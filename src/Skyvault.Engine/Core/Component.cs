namespace Skyvault.Engine;

/// <summary>Anything attached to a game object.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    public Transform transform => gameObject.transform;

    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject is not null) _gameObject.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    /// <summary>Called by the engine when the owning object enters or leaves the active hierarchy (components without an enabled flag).</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }
    /// <summary>Called by the engine just before the component is gone for good.</summary>
    internal virtual void OnComponentDestroyed() { }
    /// <summary>Makes a field-by-field copy a fresh, unattached-to-the-original component.</summary>
    internal virtual void ResetForCopy(GameObject owner)
    {
        _gameObject = owner;
        _destroyed = false;
        InstanceId = NextId();
    }

    /// <summary>Called after a template copy, so the copy can fix up engine-owned state.</summary>
    internal virtual void OnCloned() { }
    /// <summary>Called when the owning object's layer changes (physics filters by layer).</summary>
    internal virtual void OnLayerChanged() { }
}
