namespace Skyvault.Engine;

/// <summary>
/// A subsystem driven by the engine loop (physics, tweens, animators, UI, audio model).
/// Systems run in ascending <see cref="Order"/> at each hook.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;
    /// <summary>After every FixedUpdate of a physics step.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After the physics steps of a frame, before Update (input edges, pointer events).</summary>
    public virtual void PreUpdate() { }
    /// <summary>After Update, delayed calls and routines, before LateUpdate (tweens, animators).</summary>
    public virtual void PostUpdate() { }
    /// <summary>After LateUpdate (layout, audio listener, camera-relative work).</summary>
    public virtual void PostLateUpdate() { }
    /// <summary>The old scene's objects are gone; the new scene is not built yet.</summary>
    public virtual void SceneUnloaded() { }
    /// <summary>The whole engine is being reset (tests, host start).</summary>
    public virtual void Reset() { }
}
