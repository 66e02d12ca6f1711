namespace Skyvault.Game;

/// <summary>
/// The opponents' developer keys (S re-dresses them, Y changes their speeds, U logs) share keys with
/// driving on a desktop keyboard — S is the brake — so they are off unless SKYVAULT_DEV_KEYS=1.
/// </summary>
public static class DeveloperKeys
{
    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable("SKYVAULT_DEV_KEYS") == "1";

    public static void ResetStatics() { Enabled = Environment.GetEnvironmentVariable("SKYVAULT_DEV_KEYS") == "1"; }
}
