namespace Skyvault.Engine;

/// <summary>Sends UI events to the components of an object, or of the first object up its parent chain that handles them.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every active, enabled handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(target) || !target!.activeInHierarchy) return false;
        bool any = false;
        foreach (var c in target._components.ToArray())
        {
            if (c is not T handler || !IsLive(c)) continue;
            any = true;
            try { call(handler); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.{typeof(T).Name} on \"{target.name}\" failed: {e}"); }
        }
        return any;
    }

    /// <summary>Sends the event to the first object, from <paramref name="root"/> up, that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, call);
        return target;
    }

    /// <summary>The first object, from <paramref name="root"/> up its parents, with an active, enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(root)) return null;
        for (var t = root!.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (!go.activeInHierarchy) continue;
            foreach (var c in go._components)
                if (c is T && IsLive(c)) return go;
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(go) || !go!.activeInHierarchy) return false;
        foreach (var c in go._components) if (c is T && IsLive(c)) return true;
        return false;
    }

    static bool IsLive(Component c) => !c._destroyed && (c is not Behaviour b || b.enabled);
}
