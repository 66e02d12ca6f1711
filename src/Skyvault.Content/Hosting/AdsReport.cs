/*
 * Turns the ad service's running counters into one JSON section of the run report. Register hands
 * over Build as a delegate, so the figures are those at the moment the report calls it, not at
 * registration.
 */
using System.Text.Json.Nodes;
using Skyvault.Game;
using Skyvault.Platform.Ads;

namespace Skyvault.Content.Hosting;

/// <summary>The run report's "ads" section: what the ad service showed, skipped and paid this run.</summary>
public static class AdsReport
{
    public static void Register() => RunReport.AddSection("ads", Build);

    static JsonNode? Build()
    {
        var s = AdService.Stats;
        var shown = new JsonObject();
        var skipped = new JsonObject();
        var notReady = new JsonObject();
        foreach (var kind in Enum.GetValues<AdKind>())
        {
            // Lowers only the first letter, so a kind named "AbcDef" is keyed "abcDef". Renaming
            // an enum member therefore renames its key in all three objects. The invariant form
            // keeps keys the same under any system language.
            string key = char.ToLowerInvariant(kind.ToString()[0]) + kind.ToString()[1..];
            shown[key] = s.Shown(kind);
            skipped[key] = s.SkippedAdsOff(kind);
            notReady[key] = s.NotReady(kind);
        }
        return new JsonObject
        {
            ["adsEnabled"] = AdManager.AdsEnabled,
            ["manager"] = AdManager._instance != null,
            ["shown"] = shown,
            ["skippedAdsOff"] = skipped,
            ["notReady"] = notReady,
            ["rewardsEarned"] = s.RewardsEarned,
            ["rewardedSkipped"] = s.RewardedSkipped,
            ["requests"] = s.Requests,
            ["loadFailures"] = s.LoadFailures,
            ["modalOpen"] = AdService.ModalOpen,
        };
    }
}
