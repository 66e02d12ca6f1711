using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A racer's marker on the race progress bar. The marker rides at the fill edge; the fill itself
/// is drawn for the player's marker only, so opponents' markers show where they are against it.
/// </summary>
public class FollowFillAmount : Behaviour
{
    /// <summary>How far the owner has come, in units of the level's <c>LevelLength_div</c> (full bar = LevelLength_div).</summary>
    public float EdgeMargin = 80f;
    public Image? _bar;
    /// <summary>The marker.</summary>
    public RectTransform? _ChildRect;
    /// <summary>The bar's rectangle.</summary>
    public RectTransform? parentreCt;
    /// <summary>The racer this marker belongs to (the racer whose statistics took it); found when unset.</summary>
    [NotCopied] public Statistics? owner;

    /// <summary>The bar fraction shown, 0..1.</summary>
    public float Shown { get; private set; }

    public override void LateUpdate()
    {
        float div = Leveldata_Ingame.Instance is { } level && level.LevelLength_div > 0f ? level.LevelLength_div : 50f;
        if (owner == null) owner = FindOwner();
        if (owner != null) EdgeMargin = ProgressOf(owner) * div;
        float v = Math.Clamp(EdgeMargin / div, 0f, 1f);
        Shown = v;
        bool drawsFill = owner == null || owner.CompareTag("Player");
        if (_bar && drawsFill) _bar!.fillAmount = v;
        if (_ChildRect && parentreCt)
        {
            float w = parentreCt!.rect.width;
            var p = _ChildRect!.localPosition;
            _ChildRect.localPosition = p with { X = v * w - w / 2f };
        }
    }

    Statistics? FindOwner()
    {
        foreach (var s in GameObject.FindObjectsOfType<Statistics>())
            if (s.myViewer == this) return s;
        return null;
    }

    /// <summary>The racer's share of the whole race, 0..1: its completion over the race's laps, full once it has finished.</summary>
    public static float ProgressOf(Statistics racer)
    {
        if (racer.finishLineTriggered) return 1f;
        var tracker = racer.GetComponent<ProgressTracker>();
        if (tracker == null) return 0f;
        var rm = RaceManager.instance;
        int laps = rm != null ? Math.Max(1, rm.totalLaps) : 1;
        return Math.Clamp(tracker.raceCompletion / laps, 0f, 1f);
    }
}
