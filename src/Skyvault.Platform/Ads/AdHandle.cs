using Skyvault.Engine;

namespace Skyvault.Platform.Ads;

/// <summary>What banners, interstitials and rewarded videos share: a unit id and a load that takes real time.</summary>
public abstract class AdHandle
{
    protected AdHandle(string unitId) { UnitId = unitId ?? ""; }

    public string UnitId { get; }
    public AdLoadState State { get; internal set; } = AdLoadState.NotLoaded;
    /// <summary>The request of the last load.</summary>
    public AdRequest? Request { get; private set; }
    internal abstract AdKind Kind { get; }

    public event Action? OnAdLoaded;
    public event Action? OnAdFailedToLoad;

    /// <summary>Starts a load; it succeeds (or fails, when the service is set to fail) after the load delay in real time.</summary>
    public void LoadAd(AdRequest request)
    {
        if (State == AdLoadState.Destroyed) { Log.Warning($"Ad: load on a destroyed {AdNames.Of(Kind)} ignored"); return; }
        Request = request ?? new AdRequest();
        State = AdLoadState.Loading;
        AdService.StartLoad(this);
    }

    public bool IsLoaded() => State == AdLoadState.Loaded;

    internal void FinishLoad(bool ok)
    {
        if (State != AdLoadState.Loading) return;
        State = ok ? AdLoadState.Loaded : AdLoadState.Failed;
        AdService.Raise(ok ? OnAdLoaded : OnAdFailedToLoad, ok ? "loaded" : "failed to load");
        if (ok) Loaded();
    }

    protected virtual void Loaded() { }
}
