/*
 * Drives the game frame by frame and owns the lists of what is alive, waiting to start or waiting
 * to be destroyed. Step advances the clocks, runs physics steps, updates, delayed calls, routines
 * and late updates, then destroys what was queued and lets a queued scene load run. Activation
 * flows through RefreshActive, which compares an object's state with ShouldBeActive and fires
 * Awake, OnEnable and OnDisable on the difference; RefreshRunning then adds or removes a behaviour
 * in the update lists. Those lists are BehaviourLists, which stay valid when callbacks change them
 * mid-pass. Code run by the loop is called through wrappers that log exceptions.
 */
namespace Skyvault.Engine;

/// <summary>
/// The engine loop and the registry of live objects. Everything runs on one thread; the game is
/// one world per process (the game keeps its own state in statics, so a second world would share it).
/// </summary>
public static class World
{
    internal static readonly Invoker Invoker = new();
    internal static readonly RoutineRunner Routines = new();
    /// <summary>
    /// A behaviour is in one of these only while its _isRunning is true and its Callbacks report
    /// the matching method. RefreshRunning does the adding and removing.
    /// </summary>
    static readonly BehaviourList Updaters = new(), LateUpdaters = new(), FixedUpdaters = new();
    /// <summary>
    /// Behaviours that have been enabled but have not had Start yet; _startQueued on each one
    /// prevents double entries.
    /// </summary>
    static readonly List<Behaviour> StartQueue = new();
    static readonly List<EngineObject> DestroyQueue = new();
    static readonly List<(EngineObject Target, float Due)> DelayedDestroys = new();
    static readonly List<EngineSystem> Systems = new();
    // What the loop walks: replaced (never changed in place) when a system is added, so a system
    // created inside another system's hook does not disturb the walk in progress.
    static EngineSystem[] _systemOrder = Array.Empty<EngineSystem>();
    /// <summary>
    /// Counters and not flags, so that nested builds leave the outer one still in effect when they
    /// end.
    /// </summary>
    static int _templateDepth;
    static int _buildDepth;
    /// <summary>
    /// Scaled time not yet used up by physics steps; the remainder carries over to the next frame.
    /// </summary>
    static float _fixedAccumulator;

    /// <summary>The scene that new objects go into.</summary>
    public static Scene ActiveScene { get; internal set; } = new("Untitled", -1) { IsLive = true };
    /// <summary>Objects kept alive across scene loads.</summary>
    public static Scene Persistent { get; } = new("DontDestroyOnLoad", -1) { IsLive = true };
    public static bool InFrame { get; private set; }
    public static bool IsBuildingTemplate => _templateDepth > 0;
    internal static bool IsBuildingScene => _buildDepth > 0;

    /// <summary>Raised at the end of every frame, after destruction and scene loads (the host's screenshot and script hooks).</summary>
    public static event Action? FrameEnded;

    // ---------- the loop ----------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public static void Step(float unscaledDelta)
    {
        if (InFrame) throw new InvalidOperationException("World.Step called from inside a frame");
        var timing = FrameTimer.BeginStep();
        InFrame = true;
        try
        {
            Time.frameCount++;
            Time.unscaledDeltaTime = unscaledDelta;
            Time.unscaledTime += unscaledDelta;
            // The clamp affects scaled time only. With maximumDeltaTime 0.1 and timeScale 1, a
            // hitch of 0.5 s moves Time.time by 0.1 but Time.unscaledTime by 0.5.
            float scaled = MathF.Min(unscaledDelta, Time.maximumDeltaTime) * Time.timeScale;
            Time.deltaTime = scaled;
            Time.time += scaled;

            ProcessStarts();
            _fixedAccumulator += scaled;
            float fixedDt = Time.fixedDeltaTime;
            using (FrameTimer.Enter(FramePhase.Physics))
            {
                // With fixedDt 0.02, a frame of 0.05 runs two steps and leaves 0.01. The small
                // tolerance stops float rounding from pushing a step that is due into the next
                // frame.
                while (_fixedAccumulator >= fixedDt - 1e-6f)
                {
                    _fixedAccumulator -= fixedDt;
                    FixedStepOnce(fixedDt);
                }
            }
            // That tolerance can take the accumulator slightly below zero; clamping keeps the
            // error from building up.
            if (_fixedAccumulator < 0f) _fixedAccumulator = 0f;

            foreach (var s in _systemOrder) Guard(s.PreUpdate, s);
            // A second pass, because physics steps and PreUpdate hooks may have enabled more
            // behaviours, and these need Start before their first Update.
            ProcessStarts();
            Updaters.Run(static b => b.Update());
            Invoker.RunDue();
            Routines.Run(false, false);
            foreach (var s in _systemOrder) Guard(s.PostUpdate, s);
            LateUpdaters.Run(static b => b.LateUpdate());
            foreach (var s in _systemOrder) Guard(s.PostLateUpdate, s);
            // Only routines waiting for the end of the frame resume here, while objects destroyed
            // during this frame still exist.
            Routines.Run(false, true);
            EndOfFrame();
        }
        finally { InFrame = false; }
        try
        {
            // InFrame is already false here, so a FrameEnded handler may call Reset, which throws
            // inside a frame.
            SceneManager.RunQueuedLoad();
            FrameEnded?.Invoke();
        }
        finally { FrameTimer.EndStep(timing); }
    }

    static void FixedStepOnce(float dt)
    {
        float frameDelta = Time.deltaTime;
        Time.inFixedTimeStep = true;
        // During a physics step Time.deltaTime holds the fixed step, so shared code can read it in
        // either kind of update. The frame's value is put back in the finally block even if
        // something throws.
        Time.deltaTime = dt;
        Time.fixedTime += dt;
        try
        {
            // Run before each step, so a behaviour enabled in one physics step has had Start
            // before the next step's FixedUpdate.
            ProcessStarts();
            FixedUpdaters.Run(static b => b.FixedUpdate());
            foreach (var s in _systemOrder)
            {
                try { s.FixedStep(dt); }
                catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
            }
            Routines.Run(true, false);
        }
        finally
        {
            Time.inFixedTimeStep = false;
            Time.deltaTime = frameDelta;
        }
    }

    /// <summary>
    /// Keeps one failing system hook from cutting off the remaining systems and the rest of the
    /// frame.
    /// </summary>
    static void Guard(Action a, EngineSystem s)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
    }

    internal static void Call(Behaviour b, Action<Behaviour> callback, string what)
    {
        try { callback(b); }
        catch (Exception e) { Log.Error($"{b.GetType().Name}.{what} on \"{b.name}\" failed: {e}"); }
    }

    static void ProcessStarts()
    {
        // The count is read on each turn, so a behaviour enabled inside another's Start is
        // appended and started in this same pass.
        for (int i = 0; i < StartQueue.Count; i++)
        {
            var b = StartQueue[i];
            // Cleared before the checks: a behaviour that was disabled while queued is dropped
            // here, and RefreshRunning can queue it again when it is next enabled.
            b._startQueued = false;
            if (!b._isRunning || b._started || b._destroyed) continue;
            // Set before the call, so a Start that disables and re-enables its own behaviour does
            // not queue a second Start.
            b._started = true;
            Call(b, static x => x.Start(), "Start");
        }
        StartQueue.Clear();
    }

    static void EndOfFrame()
    {
        if (DelayedDestroys.Count > 0)
        {
            // Walked backwards so that RemoveAt does not shift entries still to be visited. Delays
            // that run out in the same frame are therefore queued newest first.
            for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
                if (DelayedDestroys[i].Due <= Time.time) { DestroyQueue.Add(DelayedDestroys[i].Target); DelayedDestroys.RemoveAt(i); }
        }
        // Destroying may queue more destruction (OnDestroy destroying others): drain until empty.
        while (DestroyQueue.Count > 0)
        {
            // Works on a copy because callbacks may add to the queue; those additions form the
            // next batch of this same frame.
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    // ---------- systems ----------

    public static T GetSystem<T>() where T : EngineSystem, new()
    {
        // Matches subclasses of T too. The first match in Order is returned, and a system is
        // created only when there is none.
        foreach (var s in Systems) if (s is T t) return t;
        var sys = new T();
        Systems.Add(sys);
        Systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        // A walk already in progress keeps the old array, so the new system gets its first hook in
        // the next walk.
        _systemOrder = Systems.ToArray();
        return sys;
    }

    public static T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in Systems) if (s is T t) return t;
        return null;
    }

    public static IReadOnlyList<EngineSystem> AllSystems => Systems;

    // ---------- creation and activation ----------

    internal static void OnCreated(GameObject go, Transform? parent)
    {
        // A child takes template status from its parent; a root becomes a template only while
        // BuildTemplate is running. An object created under a live parent during a template build
        // therefore stays live.
        if (parent is not null && parent.gameObject._isTemplate) go._isTemplate = true;
        else if (_templateDepth > 0 && parent is null) go._isTemplate = true;

        if (parent is not null)
        {
            go.transform._parent = parent;
            parent._children.Add(go.transform);
            go._scene = parent.gameObject._scene;
        }
        else if (!go._isTemplate)
        {
            // Template roots never get here, so they have no scene and are not found by the
            // searches.
            go._scene = ActiveScene;
            ActiveScene.AddRoot(go);
        }
        RefreshActive(go);
    }

    /// <summary>Registers a copied tree (from the cloner) and wakes it.</summary>
    internal static void OnTreeCreated(GameObject root, Transform? parent)
    {
        if (parent is not null)
        {
            root.transform._parent = parent;
            parent._children.Add(root.transform);
        }
        // A parent decides both template status and scene. Without one, a copy made during a
        // template build has no scene, and any other copy goes to the active scene.
        bool template = parent is not null ? parent.gameObject._isTemplate : _templateDepth > 0;
        var scene = parent is not null ? parent.gameObject._scene : template ? null : ActiveScene;
        // The whole tree must carry its scene and flags before RefreshActive, which reads them and
        // may fire Awake.
        SetTreeScene(root, scene, template);
        if (parent is null && scene is not null) scene.AddRoot(root);
        root.transform.MarkDirty();
        RefreshActive(root);
    }

    static void SetTreeScene(GameObject go, Scene? scene, bool template)
    {
        go._scene = scene;
        go._isTemplate = template;
        foreach (var c in go.transform._children) SetTreeScene(c.gameObject, scene, template);
    }

    internal static void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        // On an inactive object nothing happens yet; Awake waits until RefreshActive turns the
        // object on.
        if (!go._activeInHierarchy) return;
        ActivateComponent(c);
    }

    internal static void OnReparented(GameObject go, Transform? oldParent)
    {
        // A null old parent means the object was a root, so it has to leave the scene's root list
        // before it is listed under a parent or added again as a root.
        if (oldParent is null && go._scene is not null) go._scene.RemoveRoot(go);
        var newParent = go.transform._parent;
        if (newParent is null)
        {
            // A detached template stays a template outside any scene.
            if (go._isTemplate) return;
            var scene = go._scene ?? ActiveScene;
            SetTreeScene(go, scene, false);
            scene.AddRoot(go);
        }
        else if (!ReferenceEquals(newParent.gameObject._scene, go._scene))
            SetTreeScene(go, newParent.gameObject._scene, newParent.gameObject._isTemplate);
        RefreshActive(go);
    }

    internal static void OnLayerChanged(GameObject go)
    {
        foreach (var c in go._components) c.OnLayerChanged();
    }

    static bool ShouldBeActive(GameObject go)
    {
        // The && terms bind tighter than ||, so the last test reads as one: an object in a scene
        // still being built stays inactive until BuildScene wakes it.
        if (!go._activeSelf || go._isTemplate || go._destroyed || _buildDepth > 0 && go._scene is not null && go._scene.Building) return false;
        var p = go.transform._parent;
        // Trusts the parent's stored flag, so parents must be refreshed before their children, as
        // RefreshActive does.
        if (p is not null) return p.gameObject._activeInHierarchy;
        return go._scene is not null && go._scene.IsLive;
    }

    /// <summary>Brings an object's subtree in line with its active flags, firing the callbacks of what changed.</summary>
    internal static void RefreshActive(GameObject go)
    {
        bool should = ShouldBeActive(go);
        if (should == go._activeInHierarchy)
        {
            // Unchanged here, but children may differ (e.g. after a reparent).
            if (should) foreach (var c in go.transform._children.ToArray()) RefreshActive(c.gameObject);
            return;
        }
        // Stored before the callbacks run, so code they trigger already sees the new state and a
        // nested refresh does not repeat the change.
        go._activeInHierarchy = should;
        if (should)
        {
            // A copy, since Awake may add components. Those are activated by OnComponentAdded, as
            // the flag above is already true, and are not visited again here.
            foreach (var c in go._components.ToArray())
            {
                if (!go._activeInHierarchy) return; // a callback deactivated it again
                ActivateComponent(c);
            }
        }
        else
        {
            foreach (var c in go._components.ToArray()) DeactivateComponent(c);
        }
        foreach (var child in go.transform._children.ToArray())
        {
            // Skips a child already in the right state, for instance one whose own flag is off or
            // one that a callback has refreshed.
            if (child.gameObject._activeInHierarchy == (should && child.gameObject._activeSelf)) continue;
            RefreshActive(child.gameObject);
        }
    }

    static void ActivateComponent(Component c)
    {
        if (c._destroyed) return;
        if (c is Behaviour b)
        {
            if (!b._awoken)
            {
                // Set first, so Awake runs once per behaviour even if it toggles its own object.
                b._awoken = true;
                Call(b, static x => x.Awake(), "Awake");
                // Awake may have deactivated the object or destroyed the behaviour; OnEnable must
                // not follow in that case.
                if (!b.gameObject._activeInHierarchy || b._destroyed) return;
            }
            RefreshRunning(b);
        }
        else c.OnHierarchyActiveChanged(true);
    }

    static void DeactivateComponent(Component c)
    {
        if (c is Behaviour b)
        {
            // Routines are dealt with before RefreshRunning, so by the time OnDisable runs this
            // step is done.
            b.StopRoutinesOnDeactivate();
            RefreshRunning(b);
        }
        else c.OnHierarchyActiveChanged(false);
    }

    /// <summary>Starts or stops a behaviour's updates after its enabled flag or its object's activity changed.</summary>
    internal static void RefreshRunning(Behaviour b)
    {
        // The complete condition for receiving updates. Callers change one of its inputs and then
        // call this method, which acts only on a real change.
        bool should = b.enabled && b._awoken && !b._destroyed && b._gameObject is not null && b._gameObject._activeInHierarchy;
        if (should == b._isRunning) return;
        // Updated before the callback, so an OnEnable that disables its own behaviour triggers a
        // proper OnDisable instead of being ignored.
        b._isRunning = should;
        var cb = b.Callbacks;
        if (should)
        {
            if (cb.Update) Updaters.Add(b);
            if (cb.LateUpdate) LateUpdaters.Add(b);
            if (cb.FixedUpdate) FixedUpdaters.Add(b);
            // Start is queued once in a behaviour's life; later enables find _started set and only
            // fire OnEnable.
            if (!b._started && !b._startQueued) { b._startQueued = true; StartQueue.Add(b); }
            Call(b, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            // Removal comes before OnDisable and may happen while the list is running;
            // BehaviourList then leaves a hole that the pass skips.
            if (cb.Update) Updaters.Remove(b);
            if (cb.LateUpdate) LateUpdaters.Remove(b);
            if (cb.FixedUpdate) FixedUpdaters.Remove(b);
            Call(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    // ---------- destruction ----------

    internal static void Destroy(EngineObject? o, float delay)
    {
        if (o is null || o._destroyed) return;
        if (o is Transform) { Log.Error("A transform cannot be destroyed on its own; destroy its game object"); return; }
        // The delay counts in scaled time, so it does not advance while the time scale is 0.
        // Without a delay the object lives on until the end of the frame, and queueing it twice
        // has no further effect.
        if (delay > 0f) DelayedDestroys.Add((o, Time.time + delay));
        else if (!DestroyQueue.Contains(o)) DestroyQueue.Add(o);
    }

    internal static void DestroyNow(EngineObject? o)
    {
        // An object may sit in both queues or be destroyed along with its parent, so a second call
        // has to do nothing.
        if (o is null || o._destroyed) return;
        switch (o)
        {
            case GameObject go:
                var parent = go.transform._parent;
                // Disable the whole subtree first, then tear it down children first.
                go._activeSelf = false;
                RefreshActive(go);
                TearDown(go);
                // TearDown leaves the links inside the subtree in place; only the top object is
                // detached, from its parent or from the scene's roots.
                if (parent is not null) parent._children.Remove(go.transform);
                else go._scene?.RemoveRoot(go);
                Persistent.RemoveRoot(go);
                break;
            case Transform:
                Log.Error("A transform cannot be destroyed on its own; destroy its game object");
                break;
            case Component c:
                var owner = c._gameObject;
                if (c is Behaviour b)
                {
                    // The flag is raised briefly so that RefreshRunning sees a behaviour that must
                    // stop and fires OnDisable, then lowered so that OnDestroy runs before the
                    // behaviour counts as destroyed. It is set for good further down.
                    b._destroyed = true;
                    RefreshRunning(b);
                    b._destroyed = false;
                    // A behaviour that never had Awake, such as one on an object that was never
                    // active, gets no OnDestroy either.
                    if (b._awoken) Call(b, static x => x.OnDestroy(), "OnDestroy");
                    b.StopAllCoroutines();
                    // Cancelled after OnDestroy, so calls scheduled from inside that callback are
                    // dropped as well.
                    Invoker.Cancel(b, null);
                }
                c.OnComponentDestroyed();
                c._destroyed = true;
                owner?._components.Remove(c);
                break;
        }
    }

    static void TearDown(GameObject go)
    {
        // Children go first, so a parent's OnDestroy runs when its descendants are already marked
        // destroyed. Copies are used because callbacks may edit these lists.
        foreach (var child in go.transform._children.ToArray()) TearDown(child.gameObject);
        foreach (var c in go._components.ToArray())
        {
            if (c is Behaviour b)
            {
                if (b._awoken) Call(b, static x => x.OnDestroy(), "OnDestroy");
                b.StopAllCoroutines();
                Invoker.Cancel(b, null);
            }
            c.OnComponentDestroyed();
            c._destroyed = true;
        }
        go._destroyed = true;
    }

    internal static void KeepAcrossLoads(EngineObject? o)
    {
        // A component stands for the game object that carries it; other kinds of object, and null,
        // are ignored.
        var go = o switch { GameObject g => g, Component c => c._gameObject, _ => null };
        if (go is null || go._destroyed) return;
        if (go.transform._parent is not null) { Log.Warning($"Only root objects are kept across scene loads; \"{go.name}\" has a parent"); return; }
        // The object leaves its old scene's roots first, so that DestroyScene on that scene does
        // not reach it.
        go._scene?.RemoveRoot(go);
        SetTreeScene(go, Persistent, false);
        Persistent.AddRoot(go);
        // During a scene build the wake pass covers kept objects too, in order.
        if (!IsBuildingScene) RefreshActive(go);
    }

    /// <summary>Destroys every object of a scene at once (scene unload).</summary>
    internal static void DestroyScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        scene.ClearRoots();
        // Purges entries that went down with the scene. Queued destructions of objects that are
        // still alive, such as kept ones, remain.
        DestroyQueue.RemoveAll(o => o._destroyed);
        DelayedDestroys.RemoveAll(d => d.Target._destroyed);
        Invoker.DropDestroyed();
        foreach (var s in _systemOrder) Guard(s.SceneUnloaded, s);
    }

    // ---------- templates and scene building ----------

    /// <summary>Runs a builder whose new root objects become templates: not in any scene, never woken.</summary>
    public static GameObject BuildTemplate(Func<GameObject> builder)
    {
        _templateDepth++;
        // The finally block restores the depth if the builder throws; otherwise later root objects
        // would silently become templates.
        try { return builder(); }
        finally { _templateDepth--; }
    }

    internal static void BuildScene(Scene scene, Action<Scene> builder)
    {
        // Set before the builder runs, because OnCreated places new root objects in ActiveScene.
        ActiveScene = scene;
        scene.Building = true;
        _buildDepth++;
        try { builder(scene); }
        catch (Exception e)
        {
            // A failed builder does not abandon the scene: whatever it created up to then is still
            // made live and woken below.
            Log.Error($"Building scene \"{scene.name}\" failed: {e}");
        }
        finally { _buildDepth--; scene.Building = false; }
        // Must come after Building is cleared and before the wake pass, since ShouldBeActive needs
        // a live scene that is no longer being built.
        scene.IsLive = true;
        // Every Awake (and OnEnable) in hierarchy order, before any Start runs.
        foreach (var root in scene.Roots.ToArray()) RefreshActive(root);
        // Covers objects moved to Persistent during the build, whose refresh was skipped then.
        // Those already active see no change themselves.
        foreach (var root in Persistent.Roots.ToArray()) RefreshActive(root);
    }

    // ---------- finding ----------

    static IEnumerable<GameObject> LiveRoots()
    {
        foreach (var r in ActiveScene.Roots) yield return r;
        foreach (var r in Persistent.Roots) yield return r;
    }

    static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        // An inactive object hides its whole subtree, as nothing below it can be active.
        if (!includeInactive && !go._activeInHierarchy) yield break;
        yield return go;
        // Indexing with a fresh count lets the caller add or remove children between yields
        // without an enumerator exception.
        for (int i = 0; i < go.transform._children.Count; i++)
            foreach (var d in Walk(go.transform._children[i].gameObject, includeInactive)) yield return d;
    }

    /// <summary>Every object of the active scene and of the kept objects, depth-first in hierarchy order.</summary>
    public static IEnumerable<GameObject> AllObjects(bool includeInactive = false)
    {
        foreach (var r in LiveRoots().ToArray())
            foreach (var go in Walk(r, includeInactive)) yield return go;
    }

    internal static GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // "/a/b/c" splits into "a" and "b/c": the first part may match an active object at any
            // depth, and the rest is followed through its children. If the path fails below one
            // match, the search goes on to the next object of that name.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in AllObjects())
                if (go.name == parts[0] && go.transform.Find(parts[1]) is { } t && t.gameObject.activeInHierarchy) return t.gameObject;
            return null;
        }
        foreach (var go in AllObjects()) if (go.name == name) return go;
        return null;
    }

    internal static GameObject? FindByTag(string tag)
    {
        foreach (var go in AllObjects()) if (go.tag == tag) return go;
        return null;
    }

    internal static GameObject[] FindAllByTag(string tag) => AllObjects().Where(g => g.tag == tag).ToArray();

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>(1);
        // A limit of 1 ends the walk at the first match, so a hit early in the hierarchy is cheap.
        CollectLive(list, includeInactive, 1);
        return list.Count > 0 ? list[0] : null;
    }

    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        CollectLive(list, includeInactive, int.MaxValue);
        return list.ToArray();
    }

    // The same depth-first hierarchy order as AllObjects, walked without an iterator per object
    // (games look things up every frame). Nothing runs game code here, so the lists hold still.
    static void CollectLive<T>(List<T> into, bool includeInactive, int max) where T : class
    {
        var scenes = (ActiveScene.Roots, Persistent.Roots);
        // The count check in the loop stops the walk over roots once the limit is reached; Collect
        // repeats it at each level.
        for (int i = 0; i < scenes.Item1.Count && into.Count < max; i++) Collect(scenes.Item1[i], into, includeInactive, max);
        for (int i = 0; i < scenes.Item2.Count && into.Count < max; i++) Collect(scenes.Item2[i], into, includeInactive, max);
    }

    static void Collect<T>(GameObject go, List<T> into, bool includeInactive, int max) where T : class
    {
        if (!includeInactive && !go._activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // T may be an interface, hence the pattern test on a Component. A disabled behaviour
            // is skipped unless inactive objects are wanted; components that are not behaviours
            // have no such flag to test.
            if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour b || b.enabled))
            {
                into.Add(t);
                if (into.Count >= max) return;
            }
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count && into.Count < max; i++) Collect(children[i].gameObject, into, includeInactive, max);
    }

    // ---------- reset ----------

    /// <summary>Destroys everything and puts time, delayed calls, routines and systems back to their start state.</summary>
    public static void Reset()
    {
        if (InFrame) throw new InvalidOperationException("World.Reset called from inside a frame");
        // Objects are destroyed before the lists are cleared, because OnDisable and OnDestroy can
        // still queue starts, calls or destructions, and the clearing below removes those too.
        foreach (var r in ActiveScene.Roots.ToArray()) DestroyNow(r);
        foreach (var r in Persistent.Roots.ToArray()) DestroyNow(r);
        ActiveScene.ClearRoots();
        Persistent.ClearRoots();
        Updaters.Clear(); LateUpdaters.Clear(); FixedUpdaters.Clear();
        StartQueue.Clear(); DestroyQueue.Clear(); DelayedDestroys.Clear();
        Invoker.Clear(); Routines.Clear();
        // Systems get their Reset hook while still registered. After that they are forgotten, and
        // the next GetSystem creates a new instance.
        foreach (var s in _systemOrder) Guard(s.Reset, s);
        Systems.Clear();
        _systemOrder = Array.Empty<EngineSystem>();
        _fixedAccumulator = 0f;
        _templateDepth = 0; _buildDepth = 0;
        // Drops the subscribers, so a host that wants frame events after a reset has to subscribe
        // again.
        FrameEnded = null;
        Time.Reset();
        Screen.Reset();
        SceneManager.ResetState();
        ActiveScene = new Scene("Untitled", -1) { IsLive = true };
    }

    // Diagnostics for the report and benchmarks.
    public static int PendingInvokes => Invoker.Count;
    public static int RunningRoutines => Routines.Count;
    public static int UpdateCount => Updaters.Count;
}

/// <summary>A list of behaviours that tolerates additions and removals while it is being run.</summary>
internal sealed class BehaviourList
{
    /// <summary>
    /// Null entries are holes left by removals during a pass; _holes counts them so that Count
    /// stays right.
    /// </summary>
    readonly List<Behaviour?> _items = new();
    int _holes;
    /// <summary>
    /// Nesting depth of Run. While it is above zero the positions in _items must not shift.
    /// </summary>
    int _running;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour b) => _items.Add(b);

    public void Remove(Behaviour b)
    {
        int i = _items.IndexOf(b);
        if (i < 0) return;
        // Removing the slot mid-pass would shift later behaviours down by one and make the loop
        // skip the next one. Outside a pass the slot can go at once.
        if (_running > 0) { _items[i] = null; _holes++; }
        else _items.RemoveAt(i);
    }

    public void Clear() { _items.Clear(); _holes = 0; }

    public void Run(Action<Behaviour> call)
    {
        _running++;
        try
        {
            int n = _items.Count; // added during this pass start next pass
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                // Being listed is not enough: a behaviour enabled since the last ProcessStarts has
                // not had Start yet, so it is passed over until it has.
                if (b is null || !b._started || !b._isRunning) continue;
                try { call(b); }
                catch (Exception e) { Log.Error($"{b.GetType().Name} on \"{b.name}\" failed: {e}"); }
            }
        }
        finally { _running--; }
        // Only the outermost pass compacts, since an inner one would move items under the outer
        // loop's index.
        if (_running == 0 && _holes > 0) { _items.RemoveAll(x => x is null); _holes = 0; }
    }
}
