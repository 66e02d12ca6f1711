namespace Skyvault.Engine;

/// <summary>
/// Latches the fed input once per frame before anything of the frame's Update runs, and forgets it
/// when the world is reset. Registered by the first feed call (or by the UI system).
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>First of all systems: everything else reads input.</summary>
    public override int Order => -1000;
    public override void PreUpdate() => Input.Latch();
    public override void Reset() => Input.Reset();
}
