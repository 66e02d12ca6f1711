namespace Skyvault.Platform.Ads;

/// <summary>
/// Puts ads on screen. The game supplies one (it owns the UI); without one the service still runs every
/// ad's timing, invisibly.
/// </summary>
public interface IAdPresenter
{
    /// <summary>A banner appeared, was hidden or was destroyed; read <see cref="BannerView.IsShowing"/>.</summary>
    void BannerChanged(BannerView banner);
    /// <summary>A full-screen ad opened: draw it until <see cref="Closed"/>.</summary>
    void Opened(AdPresentation presentation);
    /// <summary>The full-screen ad is over (watched, closed or skipped).</summary>
    void Closed(AdPresentation presentation);
}
