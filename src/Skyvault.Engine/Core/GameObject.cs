/*
 * A game object keeps its own name, tag, layer, active flag and component list, and answers
 * component searches by walking that list and the transform links. Creation, added components and
 * changes of layer, activity or parent are stored here first and then reported to World, which
 * also serves the static find methods. Normal constructors register the object with World, while
 * the cloner's constructor leaves that to Cloner.Instantiate. Searches skip components flagged as
 * destroyed, since these can still be in the list.
 */
using System.Numerics;

namespace Skyvault.Engine;

/// <summary>A named node of a scene: tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    string _name;
    internal readonly List<Component> _components = new();
    /// <summary>
    /// The object's own switch. It can be true while _activeInHierarchy is false, for example under
    /// an inactive parent.
    /// </summary>
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;   // true only while live in a scene (templates are never active)
    internal Scene? _scene;
    internal bool _isTemplate;

    public GameObject(string name = "GameObject", params Type[] components) : this(name, null, components) { }

    public GameObject(string name, Transform? parent, params Type[] components)
    {
        // Order matters: the transform exists and is listed first, then World registers the
        // object, and only then are the other components added, so each joins an object that
        // already has a transform and is known to World.
        _name = name;
        var t = CreateTransform(components);
        t._gameObject = this;
        transform = t;
        _components.Add(t);
        World.OnCreated(this, parent);
        foreach (var c in components)
            if (!typeof(Transform).IsAssignableFrom(c)) AddComponent(c);
    }

    /// <summary>Constructor for the cloner: no registration, no components.</summary>
    internal GameObject(string name, Transform transform, bool _)
    {
        // The unnamed bool only selects this overload. The caller must fill in the remaining state
        // and announce the finished tree to World itself.
        _name = name;
        transform._gameObject = this;
        this.transform = transform;
        _components.Add(transform);
    }

    /// <summary>
    /// The first type in the list that is a Transform or derives from it becomes the transform;
    /// without one a plain Transform is made. The constructor skips such types later, because
    /// AddComponent would throw on them.
    /// </summary>
    static Transform CreateTransform(Type[] components)
    {
        foreach (var c in components)
            if (typeof(Transform).IsAssignableFrom(c)) return (Transform)Activator.CreateInstance(c)!;
        return new Transform();
    }

    public override string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    int _layer;
    /// <summary>
    /// Layers run from 0 to 31, so 32 or -1 throws before anything changes. The field is set before
    /// World is notified, so handlers already read the new layer.
    /// </summary>
    public int layer { get => _layer; set { if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer)); _layer = value; World.OnLayerChanged(this); } }
    /// <summary>
    /// Lets the cloner set the layer of a half-built copy without notifying World.
    /// </summary>
    internal void SetLayerSilently(int l) => _layer = l;
    public Transform transform { get; internal set; }
    public GameObject gameObject => this;
    public Scene? Scene => _scene;
    public bool IsTemplate => _isTemplate;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Activates or deactivates; activation wakes and enables the components of the newly active subtree at once.</summary>
    public void SetActive(bool value)
    {
        // Setting the same value again does nothing, so World refreshes the subtree only on a real
        // change of this object's own flag.
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActive(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        // Both checks come before the instance is created, so a rejected type leaves the object
        // untouched.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        if (typeof(Transform).IsAssignableFrom(type))
            throw new InvalidOperationException($"{name} already has a transform");
        var c = (Component)Activator.CreateInstance(type)!;
        // Owner and list entry must be in place before World hears of the component: its
        // gameObject property throws while the owner is null, and code run from there may search
        // for it.
        c._gameObject = this;
        _components.Add(c);
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Returns the first match in list order. T may also be an interface or a base class, as the
    /// test is a type pattern.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        // With a generic T this is a plain reference test that does not use EngineObject's
        // overloaded equality; destroyed components were already filtered out.
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since nothing below it can be
        // active either.
        if (!includeInactive && !IsActiveForSearch()) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform._children)
        {
            // Each branch is finished before the next sibling: with children B and C, a match on
            // B's child is returned before one on C itself.
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// One list is passed down the recursion, so results come out parent first, in the same order
    /// GetComponentInChildren visits.
    /// </summary>
    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsActiveForSearch()) return;
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        foreach (var child in transform._children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over an ancestor's. Activity is not
        // checked on the way up.
        for (var t = transform; t is not null; t = t._parent)
        {
            var r = t.gameObject.GetComponent<T>();
            if (r is not null) return r;
        }
        return null;
    }

    // Templates are never "active in hierarchy", but searching inside one must still work.
    bool IsActiveForSearch() => _isTemplate ? ActiveSelfChain() : _activeInHierarchy;
    /// <summary>
    /// Works out activity from the own flags up to the root: one ancestor with _activeSelf false
    /// makes the result false, even if this object's flag is true.
    /// </summary>
    bool ActiveSelfChain() { for (var t = transform; t is not null; t = t._parent) if (!t.gameObject._activeSelf) return false; return true; }

    internal void OnParentChanged(Transform? oldParent) => World.OnReparented(this, oldParent);

    // ---- finding ----

    /// <summary>The first active object with this exact name, in hierarchy order; a path "a/b" walks children.</summary>
    public static GameObject? Find(string name) => World.FindByName(name);
    public static GameObject? FindWithTag(string tag) => World.FindByTag(tag);
    /// <summary>
    /// Same lookup as FindWithTag under a second name.
    /// </summary>
    public static GameObject? FindGameObjectWithTag(string tag) => World.FindByTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindAllByTag(tag);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindObjectsOfType<T>(includeInactive);

    /// <summary>Sends a parameterless message by name to every behaviour of this object that has such a method.</summary>
    public void SendMessage(string methodName, bool requireReceiver = false)
    {
        bool any = false;
        // The loop runs over a snapshot because a called method may add or remove components. The
        // destroyed flag is read just before each call, so a behaviour destroyed by an earlier
        // receiver is skipped.
        foreach (var c in _components.ToArray())
            if (c is Behaviour b && !b._destroyed && MethodCache.TryCall(b, methodName)) any = true;
        if (!any && requireReceiver) Log.Error($"SendMessage \"{methodName}\" on \"{name}\" had no receiver");
    }
}
