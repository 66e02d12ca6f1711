namespace Skyvault.Engine;

/// <summary>
/// Steps every tween once per frame, after Update, delayed calls and routines. Tweens run in the
/// order they were made, so of two tweens driving the same value the newer one writes last and wins
/// while it runs. A tween whose object is destroyed or no longer active in the hierarchy is dropped
/// (no completion callback); a page that comes back starts its own tweens again.
/// Tweens made while the system is stepping (in a callback) start stepping on the next frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<TweenHandle> _tweens = new();
    bool _stepping;

    public override int Order => 100;

    /// <summary>Tweens still waiting, playing or holding.</summary>
    public int ActiveCount { get { int n = 0; foreach (var t in _tweens) if (t.IsActive) n++; return n; } }

    internal void Add(TweenHandle t) => _tweens.Add(t);

    internal IEnumerable<TweenHandle> ActiveOf(GameObject go, bool includeChildren)
    {
        foreach (var t in _tweens)
        {
            if (!t.IsActive) continue;
            if (ReferenceEquals(t.Owner, go) || includeChildren && !t.Owner.IsDestroyed && t.Owner.transform.IsChildOf(go.transform))
                yield return t;
        }
    }

    internal int Stop(GameObject go, bool includeChildren)
    {
        int n = 0;
        foreach (var t in ActiveOf(go, includeChildren).ToArray()) { t.Cancel(); n++; }
        Compact();
        return n;
    }

    internal int StopAll()
    {
        int n = ActiveCount;
        foreach (var t in _tweens) t.Cancel();
        Compact();
        return n;
    }

    public override void PostUpdate()
    {
        if (_tweens.Count == 0) return;
        _stepping = true;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive) continue;
                var owner = t.Owner;
                if (owner.IsDestroyed || !owner.activeInHierarchy) { t.Drop(); continue; }
                try { t.Advance(t.IgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime); }
                catch (Exception e)
                {
                    Log.Error($"Tween on \"{owner.name}\" failed and was stopped: {e}");
                    t.Drop();
                }
            }
        }
        finally { _stepping = false; }
        Compact();
    }

    void Compact()
    {
        if (!_stepping) _tweens.RemoveAll(static t => !t.IsActive);
    }

    public override void SceneUnloaded()
    {
        foreach (var t in _tweens) if (t.Owner.IsDestroyed) t.Drop();
        Compact();
    }

    public override void Reset()
    {
        foreach (var t in _tweens) t.Drop();
        _tweens.Clear();
        Easing.ResetWarnings();
    }
}
