using Skyvault.Engine;

namespace Skyvault.Platform.Ads;

/// <summary>Tunables of the stand-in service.</summary>
public sealed class AdSettings
{
    /// <summary>Real seconds from a load to its result.</summary>
    public float LoadDelay = 0.3f;
    /// <summary>Every load fails (no fill), as on a device without a connection.</summary>
    public bool LoadsFail;
    /// <summary>How long an interstitial card stays up when not closed.</summary>
    public float InterstitialSeconds = 2.5f;
    /// <summary>How long a rewarded video runs before it pays.</summary>
    public float RewardedSeconds = 5f;
}

/// <summary>
/// Our stand-in for a mobile advertising service: ads load after a short real-time delay, shows never block
/// the caller, and a presenter supplied by the game puts them on screen. Every show is counted by kind and
/// logged in one line. All timing is real (unscaled) time, since the game stops its clock under some ads.
/// </summary>
public static class AdService
{
    static readonly List<(AdHandle Handle, float Due)> PendingLoads = new();
    static readonly List<(Action<AdInitStatus> Callback, float Due)> PendingInits = new();
    static readonly List<BannerView> LiveBanners = new();
    static readonly List<AdRequest> RecentRequests = new();
    const int KeptRequests = 64;

    public static AdSettings Settings { get; private set; } = new();
    public static AdStats Stats { get; private set; } = new();
    public static IAdPresenter? Presenter { get; set; }

    /// <summary>Whether banners and interstitials may show (the game's profile setting). Rewarded videos ignore it.</summary>
    public static Func<bool> AdsEnabled { get; set; } = () => true;

    public static bool Initialized { get; private set; }
    /// <summary>The full-screen ad on screen, if any.</summary>
    public static AdPresentation? Current { get; private set; }
    /// <summary>A modal ad is open: game input meant for the screen beneath (pause, back) should wait.</summary>
    public static bool ModalOpen => Current is { IsOpen: true };

    public static IReadOnlyList<BannerView> Banners => LiveBanners;
    /// <summary>The requests of the latest loads, oldest first (a few dozen are kept).</summary>
    public static IReadOnlyList<AdRequest> Requests => RecentRequests;

    /// <summary>Starts the service; the callback runs on the next frame. Later calls only get their callback.</summary>
    public static void Initialize(Action<AdInitStatus>? onComplete)
    {
        if (!Initialized && PendingInits.Count == 0) Log.Info("Ad: service starting (stand-in)");
        PendingInits.Add((onComplete ?? (_ => { }), Time.unscaledTime));
        EnsureTicking();
    }

    /// <summary>Back to a fresh process: no ads, no counts, default settings, no presenter.</summary>
    public static void Reset()
    {
        PendingLoads.Clear();
        PendingInits.Clear();
        LiveBanners.Clear();
        RecentRequests.Clear();
        Settings = new AdSettings();
        Stats = new AdStats();
        Presenter = null;
        AdsEnabled = () => true;
        Initialized = false;
        Current = null;
    }

    /// <summary>Asked-for show that found nothing ready: counted and logged.</summary>
    public static void ReportNotReady(AdKind kind, string why = "nothing loaded")
    {
        int n = Stats.CountNotReady(kind);
        Log.Info($"Ad: {AdNames.Of(kind)} not shown ({why}) ({n})");
    }

    // ---- the handles' side ----

    internal static void StartLoad(AdHandle h)
    {
        Stats.Requests++;
        RecentRequests.Add(h.Request!);
        if (RecentRequests.Count > KeptRequests) RecentRequests.RemoveAt(0);
        PendingLoads.RemoveAll(p => ReferenceEquals(p.Handle, h));
        PendingLoads.Add((h, Time.unscaledTime + MathF.Max(0f, Settings.LoadDelay)));
        EnsureTicking();
    }

    internal static void Track(BannerView b) => LiveBanners.Add(b);
    internal static void Untrack(BannerView b)
    {
        LiveBanners.Remove(b);
        PendingLoads.RemoveAll(p => ReferenceEquals(p.Handle, b));
    }

    internal static void NotifyBanner(BannerView b) => Guard(() => Presenter?.BannerChanged(b), "presenter");

    internal static void NoteShown(AdKind kind)
    {
        int n = Stats.CountShown(kind);
        Log.Info($"Ad: {AdNames.Of(kind)} shown ({n})");
    }

    internal static void NoteSkipped(AdKind kind)
    {
        int n = Stats.CountSkipped(kind);
        Log.Info($"Ad: {AdNames.Of(kind)} skipped (ads off) ({n})");
    }

    /// <summary>Opens a full-screen ad for a loaded handle; the handle is used up.</summary>
    internal static bool Present(AdHandle h, float seconds, Action<AdPresentation> finished)
    {
        if (!h.IsLoaded()) { ReportNotReady(h.Kind); return false; }
        if (ModalOpen) { ReportNotReady(h.Kind, "another ad is open"); return false; }
        if (h.Kind != AdKind.Rewarded && !AdsEnabled()) { NoteSkipped(h.Kind); return false; }
        h.State = AdLoadState.Shown;
        var p = new AdPresentation(h.Kind, h.UnitId, seconds, finished);
        Current = p;
        NoteShown(h.Kind);
        EnsureTicking();
        Guard(() => Presenter?.Opened(p), "presenter");
        return true;
    }

    internal static void PresentationEnded(AdPresentation p)
    {
        if (ReferenceEquals(Current, p)) Current = null;
        Guard(() => Presenter?.Closed(p), "presenter");
    }

    internal static void Raise(Action? e, string what) => Guard(() => e?.Invoke(), what);

    internal static void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"Ad: {what} handler failed: {e}"); }
    }

    // ---- the clock ----

    static void EnsureTicking() => World.GetSystem<AdSystem>();

    internal static void Tick()
    {
        float now = Time.unscaledTime;
        if (PendingInits.Count > 0)
        {
            var due = PendingInits.Where(p => p.Due <= now).ToArray();
            PendingInits.RemoveAll(p => p.Due <= now);
            if (due.Length > 0 && !Initialized) { Initialized = true; Log.Info("Ad: service ready"); }
            foreach (var (cb, _) in due) Guard(() => cb(new AdInitStatus()), "initialization");
        }
        if (PendingLoads.Count > 0)
        {
            var due = PendingLoads.Where(p => p.Due <= now + 1e-4f).ToArray();
            PendingLoads.RemoveAll(p => p.Due <= now + 1e-4f);
            foreach (var (h, _) in due)
            {
                bool ok = !Settings.LoadsFail;
                if (!ok)
                {
                    Stats.LoadFailures++;
                    Log.Info($"Ad: {AdNames.Of(h.Kind)} failed to load (no fill)");
                }
                h.FinishLoad(ok);
            }
        }
        Current?.Tick();
    }
}

/// <summary>Drives the service's loads and open ads once per frame, on the main thread.</summary>
internal sealed class AdSystem : EngineSystem
{
    public override void PreUpdate() => AdService.Tick();
    public override void Reset() => AdService.Reset();
}
