namespace Skyvault.Game;

/// <summary>
/// The developer keys (S re-dresses the opponents, Y changes their speeds, U logs, L on the career result
/// screen pays the result again) share keys with driving on a desktop keyboard — S is the brake — or pay
/// coins, so they are off unless SKYVAULT_DEV_KEYS=1.
/// </summary>
public static class DeveloperKeys
{
    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable("SKYVAULT_DEV_KEYS") == "1";

    public static void ResetStatics() { Enabled = Environment.GetEnvironmentVariable("SKYVAULT_DEV_KEYS") == "1"; }
}
