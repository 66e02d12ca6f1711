namespace Skyvault.Platform.Ads;

/// <summary>
/// A video the player asks for. <see cref="OnUserEarnedReward"/> arrives only when it ran to its end;
/// closing it early earns nothing. Advertising being off does not make it free: the video still runs.
/// </summary>
public sealed class RewardedAd : AdHandle
{
    public RewardedAd(string unitId) : base(unitId) { }

    internal override AdKind Kind => AdKind.Rewarded;

    public event Action<RewardedAd, AdReward>? OnUserEarnedReward;
    /// <summary>The video is gone; the flag says whether the reward was earned.</summary>
    public event Action<RewardedAd, bool>? OnAdClosed;

    /// <summary>Opens the video and returns at once; false when nothing is loaded or another ad is open.</summary>
    public bool Show() => AdService.Present(this, AdService.Settings.RewardedSeconds, Finished);

    void Finished(AdPresentation p)
    {
        if (p.Completed)
        {
            AdService.Stats.RewardsEarned++;
            var reward = new AdReward("Reward", 1);
            AdService.Guard(() => OnUserEarnedReward?.Invoke(this, reward), "reward");
        }
        else AdService.Stats.RewardedSkipped++;
        AdService.Guard(() => OnAdClosed?.Invoke(this, p.Completed), "closed");
    }
}
