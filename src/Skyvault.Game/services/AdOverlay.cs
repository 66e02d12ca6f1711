using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Ads;

namespace Skyvault.Game;

/// <summary>
/// Draws the ad service's ads above everything: banners as labelled placeholder boxes in their places,
/// interstitials as a short card, rewarded videos as a countdown with a Skip button. Escape closes or skips.
/// It is plainly a stand-in: no ad content, only what an ad would occupy and for how long.
/// </summary>
public class AdOverlay : Behaviour, IAdPresenter
{
    public const int SortingOrder = 1000;
    /// <summary>Banner pixels to reference units: a phone banner spans about a quarter of the width.</summary>
    public const float BannerScale = 1.6f;

    /// <summary>The overlay's canvas (this object).</summary>
    public Canvas? canvas;

    readonly Dictionary<(AdSize, AdPosition), GameObject> _bannerBoxes = new();
    GameObject? _interstitialPanel, _rewardedPanel;
    Text? _interstitialCountdown, _rewardedCountdown;
    Image? _rewardedBar;
    AdPresentation? _current;
    int _shownSecond = -1;

    /// <summary>Builds the overlay canvas under <paramref name="parent"/>.</summary>
    public static AdOverlay Create(Transform? parent)
    {
        var c = UiKit.Canvas("AdOverlay", SortingOrder, parent);
        var o = c.gameObject.AddComponent<AdOverlay>();
        o.canvas = c;
        return o;
    }

    public AdPresentation? Current => _current is { IsOpen: true } ? _current : null;

    // ---- presenter ----

    public void BannerChanged(BannerView banner)
    {
        var key = (banner.Size, banner.Position);
        bool any = AdService.Banners.Any(b => b.Size == banner.Size && b.Position == banner.Position && b.IsShowing);
        if (!_bannerBoxes.TryGetValue(key, out var box))
        {
            if (!any) return;
            box = BuildBanner(banner.Size, banner.Position);
            _bannerBoxes[key] = box;
        }
        box.SetActive(any);
    }

    public void Opened(AdPresentation p)
    {
        _current = p;
        _shownSecond = -1;
        var panel = p.Kind == AdKind.Rewarded ? _rewardedPanel ??= BuildRewarded() : _interstitialPanel ??= BuildInterstitial();
        panel.SetActive(true);
        panel.transform.SetAsLastSibling();
        Refresh();
    }

    public void Closed(AdPresentation p)
    {
        if (!ReferenceEquals(_current, p)) return;
        _current = null;
        if (_interstitialPanel) _interstitialPanel!.SetActive(false);
        if (_rewardedPanel) _rewardedPanel!.SetActive(false);
    }

    // ---- every frame (real time: the game's clock may be stopped) ----

    public override void Update() { if (Current != null) Refresh(); }

    // Escape is read after every Update, so the screen beneath still sees the ad open this frame
    // and does not take the same key press as its own back key.
    public override void LateUpdate()
    {
        if (Current is { } p && Input.GetKeyDown(Key.Escape)) p.Close();
    }

    /// <summary>The close button and Escape of an interstitial.</summary>
    public void CloseAd() => Current?.Close();

    /// <summary>The Skip button and Escape of a rewarded video: it ends at once and pays nothing.</summary>
    public void SkipAd() => Current?.Close();

    void Refresh()
    {
        var p = _current!;
        int second = (int)MathF.Ceiling(p.Remaining);
        if (p.Kind == AdKind.Rewarded && _rewardedBar) _rewardedBar!.fillAmount = p.Seconds > 0f ? 1f - p.Remaining / p.Seconds : 1f;
        if (second == _shownSecond) return;
        _shownSecond = second;
        if (p.Kind == AdKind.Rewarded) { if (_rewardedCountdown) _rewardedCountdown!.text = $"Reward in {second} s"; }
        else if (_interstitialCountdown) _interstitialCountdown!.text = $"Closes in {second} s";
    }

    // ---- building ----

    GameObject BuildBanner(AdSize size, AdPosition position)
    {
        var s = new Vector2(size.Width, size.Height) * BannerScale;
        bool topLeft = position == AdPosition.TopLeft;
        var anchor = topLeft ? UiKit.TopLeft : UiKit.TopCentre;
        bool medium = size == AdSize.MediumRectangle;
        string name = medium ? "AdMediumBanner" : "AdBanner";

        // Banners take no clicks: a placeholder must not swallow the taps meant for the screen beneath.
        var frame = UiKit.Deco(name, transform, anchor, Vector2.Zero, s, new Color(1f, 1f, 1f, 0.22f), Sprite.RoundedRect(0.12f), anchor);
        var fill = UiKit.Deco("Fill", frame.transform, UiKit.Centre, Vector2.Zero, s - new Vector2(6f, 6f), new Color(0.05f, 0.06f, 0.11f, 0.93f), Sprite.RoundedRect(0.12f));
        var t = fill.transform;
        if (medium)
        {
            Chip(t, UiKit.TopLeft, new Vector2(18f, -18f), UiKit.TopLeft);
            UiKit.Deco("Icon", t, UiKit.Centre, new Vector2(0f, 40f), new Vector2(120f, 120f), UiKit.Muted, Sprite.Icon(SpriteIcon.Car));
            UiKit.Label("Caption", t, "Ad space", 40, UiKit.Centre, new Vector2(0f, -60f), new Vector2(s.X - 40f, 50f), UiKit.Paper, bold: true);
            UiKit.Label("Size", t, $"Test ad {size}", 28, UiKit.Centre, new Vector2(0f, -110f), new Vector2(s.X - 40f, 40f), UiKit.Muted);
        }
        else
        {
            Chip(t, UiKit.MiddleLeft, new Vector2(14f, 0f), UiKit.MiddleLeft);
            UiKit.Label("Caption", t, $"Ad space · test banner {size}", 28, UiKit.MiddleLeft, new Vector2(100f, 0f), new Vector2(s.X - 110f, 50f),
                UiKit.Muted, TextAnchor.MiddleLeft, pivot: UiKit.MiddleLeft);
        }
        frame.transform.SetAsFirstSibling(); // banners under any open ad card
        return frame.gameObject;
    }

    static void Chip(Transform parent, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        var chip = UiKit.Deco("AdChip", parent, anchor, position, new Vector2(72f, 44f), UiKit.Gold, Sprite.RoundedRect(0.3f), pivot);
        UiKit.Label("AdChipText", chip.transform, "AD", 28, UiKit.Centre, Vector2.Zero, new Vector2(72f, 44f), UiKit.Ink, bold: true);
    }

    GameObject BuildInterstitial()
    {
        var (panel, card) = UiKit.Modal("AdInterstitial", transform, new Vector2(1100f, 640f), new Color(0f, 0f, 0f, 0.8f), UiKit.Gold);
        Chip(card, UiKit.TopLeft, new Vector2(40f, -40f), UiKit.TopLeft);
        UiKit.Label("Title", card, "Advertisement", 64, UiKit.Centre, new Vector2(0f, 150f), new Vector2(900f, 90f), UiKit.Paper, bold: true);
        UiKit.Deco("Icon", card, UiKit.Centre, new Vector2(0f, 10f), new Vector2(150f, 150f), UiKit.Muted, Sprite.Icon(SpriteIcon.Star));
        UiKit.Label("Body", card, "A test ad would play here.", 36, UiKit.Centre, new Vector2(0f, -110f), new Vector2(900f, 60f), UiKit.Muted);
        _interstitialCountdown = UiKit.Label("Countdown", card, "", 32, UiKit.Centre, new Vector2(0f, -200f), new Vector2(600f, 50f), UiKit.Muted);
        UiKit.Button("Btn_AdClose", card, "", UiKit.TopRight, new Vector2(-40f, -40f), new Vector2(96f, 96f), CloseAd, UiKit.Danger,
            SpriteIcon.Cross, pivot: UiKit.TopRight);
        return panel;
    }

    GameObject BuildRewarded()
    {
        var (panel, card) = UiKit.Modal("AdRewarded", transform, new Vector2(1100f, 720f), new Color(0f, 0f, 0f, 0.85f), UiKit.Gold);
        Chip(card, UiKit.TopLeft, new Vector2(40f, -40f), UiKit.TopLeft);
        UiKit.Label("Title", card, "Rewarded video", 64, UiKit.Centre, new Vector2(0f, 210f), new Vector2(900f, 90f), UiKit.Paper, bold: true);
        UiKit.Deco("Icon", card, UiKit.Centre, new Vector2(0f, 80f), new Vector2(140f, 140f), UiKit.Gold, Sprite.Icon(SpriteIcon.Play));
        UiKit.Label("Body", card, "Watch to the end to earn your reward.", 36, UiKit.Centre, new Vector2(0f, -30f), new Vector2(900f, 60f), UiKit.Muted);
        _rewardedBar = UiKit.Bar("Progress", card, UiKit.Centre, new Vector2(0f, -95f), new Vector2(760f, 28f), UiKit.Accent, UiKit.Gold, 0f);
        _rewardedCountdown = UiKit.Label("Countdown", card, "", 40, UiKit.Centre, new Vector2(0f, -150f), new Vector2(600f, 60f), UiKit.Paper, bold: true);
        UiKit.Button("Btn_AdSkip", card, "Skip", UiKit.BottomCentre, new Vector2(0f, 40f), new Vector2(360f, 100f), SkipAd, UiKit.Deep,
            SpriteIcon.ArrowRight, pivot: UiKit.BottomCentre);
        UiKit.Label("SkipNote", card, "Skipping earns nothing", 26, UiKit.BottomRight, new Vector2(-50f, 70f), new Vector2(360f, 40f), UiKit.Muted,
            TextAnchor.MiddleRight, pivot: UiKit.BottomRight);
        return panel;
    }
}
