namespace Skyvault.Platform.Ads;

/// <summary>What the service did this run, by kind: the run report and the tests read it.</summary>
public sealed class AdStats
{
    readonly int[] _shown = new int[4], _skipped = new int[4], _notReady = new int[4];

    public int Shown(AdKind kind) => _shown[(int)kind];
    /// <summary>Shows refused because advertising is off in the profile.</summary>
    public int SkippedAdsOff(AdKind kind) => _skipped[(int)kind];
    /// <summary>Shows asked for while nothing was loaded (or another ad was open).</summary>
    public int NotReady(AdKind kind) => _notReady[(int)kind];
    public int Requests { get; internal set; }
    public int LoadFailures { get; internal set; }
    public int RewardsEarned { get; internal set; }
    /// <summary>Rewarded videos closed before their end: no reward.</summary>
    public int RewardedSkipped { get; internal set; }

    internal int CountShown(AdKind kind) => ++_shown[(int)kind];
    internal int CountSkipped(AdKind kind) => ++_skipped[(int)kind];
    internal int CountNotReady(AdKind kind) => ++_notReady[(int)kind];
}
