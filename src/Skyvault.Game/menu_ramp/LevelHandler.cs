using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The ramp levels' shared numbers: the boosters the player collected in this run (counted by the nitro
/// pickups, read by the level-complete reward) and the level bonus coins, which come from the level files.
/// </summary>
public class LevelHandler : Behaviour
{
    static LevelHandler? _instance;
    public static LevelHandler? Instance { get => _instance ? _instance : null; set => _instance = value; }

    /// <summary>Boosters collected in this race.</summary>
    public static int CollectedBoosterCount;

    /// <summary>Coin reward per level (entry k for level k + 1), from the level catalogue.</summary>
    public int[] Level_bonusCoins = Array.Empty<int>();

    /// <summary>The cars drive with their head lights on (night levels).</summary>
    public bool OnCarLights;

    public override void Awake()
    {
        CollectedBoosterCount = 0;
        Instance = this;
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void ResetStatics() { _instance = null; CollectedBoosterCount = 0; }
}
