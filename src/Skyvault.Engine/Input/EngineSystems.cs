namespace Skyvault.Engine;

/// <summary>
/// Registers an engine system on demand. Inside a frame the world may be walking its system list,
/// so there the registration waits for the end of the frame instead of changing the list under it.
/// </summary>
internal static class EngineSystems
{
    public static void Ensure<T>() where T : EngineSystem, new()
    {
        if (World.FindSystem<T>() is not null) return;
        if (!World.InFrame) { World.GetSystem<T>(); return; }
        // The same delegate each time, so a pending registration is never subscribed twice.
        World.FrameEnded -= Deferred<T>.Register;
        World.FrameEnded += Deferred<T>.Register;
    }

    static class Deferred<T> where T : EngineSystem, new()
    {
        public static readonly Action Register = () =>
        {
            World.FrameEnded -= Register;
            World.GetSystem<T>();
        };
    }
}
