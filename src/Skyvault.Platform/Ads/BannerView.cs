namespace Skyvault.Platform.Ads;

/// <summary>
/// A banner of a fixed size and screen position. A show asked for before the load is done takes effect
/// once it is loaded; <see cref="IsShowing"/> is true only while the banner is on screen.
/// </summary>
public sealed class BannerView : AdHandle
{
    bool _wanted;

    public BannerView(string unitId, AdSize size, AdPosition position) : base(unitId)
    {
        Size = size;
        Position = position;
        AdService.Track(this);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsShowing { get; private set; }
    public bool IsDestroyed => State == AdLoadState.Destroyed;
    internal override AdKind Kind => Size == AdSize.MediumRectangle ? AdKind.MediumBanner : AdKind.Banner;

    public void Show()
    {
        if (IsDestroyed || IsShowing) return;
        if (!AdService.AdsEnabled()) { AdService.NoteSkipped(Kind); return; }
        _wanted = true;
        if (IsLoaded()) Appear();
    }

    public void Hide()
    {
        _wanted = false;
        if (!IsShowing) return;
        IsShowing = false;
        AdService.NotifyBanner(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        bool was = IsShowing;
        _wanted = false;
        IsShowing = false;
        State = AdLoadState.Destroyed;
        AdService.Untrack(this);
        if (was) AdService.NotifyBanner(this);
    }

    protected override void Loaded() { if (_wanted) Appear(); }

    void Appear()
    {
        IsShowing = true;
        AdService.NoteShown(Kind);
        AdService.NotifyBanner(this);
    }
}
