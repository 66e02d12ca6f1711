/*
 * Takes a snapshot of the race through the Build callback that Register hands to RunReport.
 * Outcome values held in statics are written even with no race controller, while the controller's
 * state and the racer list follow only when one exists. The player's rank and the racer list both
 * come from a single scan of Statistics components.
 */
using System.Text.Json.Nodes;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Hosting;

/// <summary>The run report's "race" section: the race controller's state and every racer's standing.</summary>
public static class RaceReport
{
    public static void Register() => RunReport.AddSection("race", Build);

    static JsonNode? Build()
    {
        var rm = RaceManager.instance;
        var o = new JsonObject
        {
            ["present"] = rm != null,
            // The outcome pages' rank (the L shortcut makes it 1 whatever the place was).
            ["outcomeRank"] = StaticVariables._iPlayerRank,
            ["levelComplete"] = StaticVariables._bLevelcomplete,
            ["levelFail"] = StaticVariables._bLevelfail,
            ["playerTime"] = StaticVariables._fplayertime,
            ["failTimes"] = RaceUI.failTimes,
        };
        // The true argument takes in inactive objects as well, so the filter on enabled is what
        // drops switched-off components.
        var all = GameObject.FindObjectsOfType<Statistics>(true).Where(s => s.enabled).ToList();
        // With no such racer, playerRank falls back to the static and equals outcomeRank.
        var you = all.FirstOrDefault(s => s.CompareTag("Player"));
        // The player's place, the same number the player's entry below carries.
        o["playerRank"] = you != null ? you.rank : StaticVariables._iPlayerRank;
        // Without a controller the keys from raceType to racers are absent, not null; readers
        // should test present first.
        if (rm == null) return o;
        o["raceType"] = rm._raceType.ToString();
        o["raceState"] = rm._raceState.ToString();
        o["raceStarted"] = rm.raceStarted;
        o["raceCompleted"] = rm.raceCompleted;
        o["failMsg"] = rm.FailMsg;
        o["totalLaps"] = rm.totalLaps;
        var racers = new JsonArray();
        // The sort is stable, so racers sharing a rank keep their scan order.
        foreach (var s in all.OrderBy(s => s.rank))
        {
            var r = new JsonObject
            {
                ["racerName"] = s.racerDetails.racerName,
                ["vehicleName"] = s.racerDetails.vehicleName,
                ["object"] = s.gameObject.name,
                ["player"] = s.CompareTag("Player"),
                ["rank"] = s.rank,
                ["lap"] = s.lap,
                ["finishedRace"] = s.finishedRace,
                ["knockedOut"] = s.knockedOut,
                ["totalTime"] = s.totalRaceTime,
                ["resultTime"] = RaceUI.ResultTime(s),
            };
            if (s.CompareTag("Player") && s.GetComponent<CarNitro>() is { } nitro) r["nitroReserve"] = Math.Round(nitro.nitroReserve, 2);
            racers.Add(r);
        }
        o["racers"] = racers;
        return o;
    }
}
