using Skyvault.Engine;

namespace Skyvault.Platform.Ads;

/// <summary>
/// One full-screen ad on screen: an interstitial card or a rewarded video. It runs for a fixed span of
/// real time (the game's clock may be stopped meanwhile) and ends by itself, or earlier by <see cref="Close"/>.
/// </summary>
public sealed class AdPresentation
{
    readonly Action<AdPresentation> _finished;

    internal AdPresentation(AdKind kind, string unitId, float seconds, Action<AdPresentation> finished)
    {
        Kind = kind;
        UnitId = unitId;
        Seconds = MathF.Max(0f, seconds);
        OpenedAt = Time.unscaledTime;
        _finished = finished;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    /// <summary>How long it runs when left alone, in real seconds.</summary>
    public float Seconds { get; }
    public float OpenedAt { get; }
    public float Remaining => IsOpen ? MathF.Max(0f, OpenedAt + Seconds - Time.unscaledTime) : 0f;
    public bool IsOpen { get; private set; } = true;
    /// <summary>It ran to its end (for a rewarded video: the reward was earned).</summary>
    public bool Completed { get; private set; }

    /// <summary>The player closes (or skips) it now; a rewarded video closed early earns nothing.</summary>
    public void Close() => End(false);

    internal void Tick() { if (IsOpen && Time.unscaledTime >= OpenedAt + Seconds - 1e-4f) End(true); }

    internal void End(bool completed)
    {
        if (!IsOpen) return;
        IsOpen = false;
        Completed = completed;
        AdService.PresentationEnded(this);
        _finished(this);
    }
}
