using Skyvault.Engine;

namespace Skyvault.Game;

// Indexed race sounds (respawn, checkpoint, finish ...). The level's sound manager hooks in here;
// without one the race runs silent.
public partial class RaceUI
{
    /// <summary>Plays an indexed race sound; set by the level's sound manager.</summary>
    public static Action<int>? RaceSoundPlayer;

    public static void PlayRaceSound(int index) => RaceSoundPlayer?.Invoke(index);
}
