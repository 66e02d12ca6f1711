namespace Skyvault.Game;

/// <summary>The menu's interface sounds by index (0 button, 1 page); routed to the sound manager once one is in the scene.</summary>
public static class MenuSounds
{
    /// <summary>Plays interface sound <paramref name="index"/>; set by the scene's sound manager.</summary>
    public static Action<int>? Player;
    public static void Play(int index) => Player?.Invoke(index);

    public static void ResetStatics() { Player = null; }
}
