/*
 * Holds the addresses that menu and win-page buttons pass to Application.OpenURL, read at each
 * press, so a changed value applies from the next one.
 */
namespace Skyvault.Game;

/// <summary>The few settings of a build: where the outside pages are.</summary>
public static class BuildSettings
{
    [StaticCache] public static string StorePageUrl { get; set; } = "https://play.google.com/store/apps/details?id=com.skyvault.racing";
    [StaticCache] public static string OtherAppPageUrl { get; set; } = "https://play.google.com/store/apps/developer?id=Skyvault+Games";
    /// <summary>
    /// Opened by GameDataHandler.Termsbuttonclicked, while Privacypolicyclicked opens
    /// TermsOfUseUrl; go by the calls, not the handler names.
    /// </summary>
    [StaticCache] public static string PrivacyPolicyUrl { get; set; } = "https://skyvault-games.github.io/privacy-policy.html";
    [StaticCache] public static string TermsOfUseUrl { get; set; } = "https://skyvault-games.github.io/terms-of-use.html";
}
