namespace Skyvault.Platform.Ads;

/// <summary>A full-screen ad shown at a break in play; one load gives one show.</summary>
public sealed class InterstitialAd : AdHandle
{
    public InterstitialAd(string unitId) : base(unitId) { }

    internal override AdKind Kind => AdKind.Interstitial;

    public event Action? OnAdClosed;

    /// <summary>Opens the ad and returns at once; false when nothing is loaded, another ad is open or ads are off.</summary>
    public bool Show() => AdService.Present(this, AdService.Settings.InterstitialSeconds, _ => AdService.Raise(OnAdClosed, "closed"));

    public void Destroy() => State = AdLoadState.Destroyed;
}
