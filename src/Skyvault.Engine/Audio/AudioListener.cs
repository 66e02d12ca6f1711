namespace Skyvault.Engine;

/// <summary>
/// The ears of the scene, usually on the camera: 3D sounds fade with their distance to it and pan
/// by its right-hand side. Keep one active; with several, the last enabled one hears. Without any,
/// the ears sit at the world origin facing +Z.
/// </summary>
public sealed class AudioListener : Behaviour
{
    internal static float _volume = 1f;
    internal static bool _pause;

    /// <summary>Global volume over every sound, 0..1 (the game's master volume). Kept across scene loads.</summary>
    public static float volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            _volume = value < 0f ? 0f : value > 1f ? 1f : value;
            World.GetSystem<AudioSystem>(); // so an engine reset puts it back
        }
    }

    /// <summary>Holds every sound where it is, except sources with <see cref="AudioSource.ignoreListenerPause"/>.</summary>
    public static bool pause
    {
        get => _pause;
        set { _pause = value; World.GetSystem<AudioSystem>(); }
    }

    public override void OnEnable() => World.GetSystem<AudioSystem>().AddListener(this);
    public override void OnDisable() => World.FindSystem<AudioSystem>()?.RemoveListener(this);
}
