namespace Skyvault.Engine;

/// <summary>Steps every enabled animator once per frame, after the tweens (so a clip's pose wins over a tween of the same property).</summary>
public sealed class AnimatorSystem : EngineSystem
{
    readonly List<Animator> _animators = new();
    readonly List<Animator> _pass = new();

    public override int Order => 110;

    public int Count => _animators.Count;

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);

    public override void PostUpdate()
    {
        if (_animators.Count == 0) return;
        _pass.Clear();
        _pass.AddRange(_animators);
        foreach (var a in _pass)
        {
            if (!a.isActiveAndEnabled) continue;
            float dt = a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            try { a.Step(dt); }
            catch (Exception e) { Log.Error($"Animator on \"{a.name}\" failed: {e}"); }
        }
        _pass.Clear();
    }

    public override void Reset()
    {
        _animators.Clear();
        Curve.ResetWarnings();
    }
}
