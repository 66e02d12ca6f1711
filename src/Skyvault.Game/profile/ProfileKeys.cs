using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The kind every profile key is stored with, so a profile seeded from outside (--load-prefs) can be
/// checked before it is written: a key read with the getter of another kind silently reads its default.
/// "SelectedMode" and "BodyEffect" are written with two kinds and are not listed; unknown keys have no kind.
/// </summary>
public static class ProfileKeys
{
    const PrefKind I = PrefKind.Int, F = PrefKind.Float, S = PrefKind.String;

    static readonly Dictionary<string, PrefKind> Named = new(StringComparer.Ordinal)
    {
        // career properties of StaticVariables
        ["TotalUnlockedCars"] = I, ["SelectedChallenege"] = I, ["SelectedTournament"] = I, ["TotalXP"] = I,
        ["UserLevel"] = I, ["UserName"] = S, ["UserDetailsDone"] = I, ["TotalCoins"] = I, ["SelectedLevel"] = I,
        ["SelectedCar"] = I, ["SelectedWheel"] = I, ["SelectedNitroEffect"] = I, ["UnlockedCars"] = S,
        ["ControlsType"] = I, ["QualityState"] = I, ["PushNotifications"] = I, ["EngineUpgradeStatus"] = S,
        ["NitrousUpgradeStatus"] = S, ["GearBoxUpgradeStatus"] = S, ["HandlingUpgradeStatus"] = S, ["ControlType"] = I,
        ["ClassicChallengeStatus"] = I, ["MasterChallengeStatus"] = I, ["ProChallengeStatus"] = I,
        ["MarathonChallengeStatus"] = I, ["GrandChallengeStatus"] = I,
        ["ClassicChallengeWinStatus"] = S, ["MasterChallengeWinStatus"] = S, ["ProChallengeWinStatus"] = S,
        ["MarathonChallengeWinStatus"] = S, ["GrandChallengeWinStatus"] = S,
        ["ClassicChallengeWinCount"] = I, ["MasterChallengeWinCount"] = I, ["ProChallengeWinCount"] = I,
        ["MarathonChallengeWinCount"] = I,
        ["ClassicChallengeLostCount"] = I, ["MasterChallengeLostCount"] = I, ["ProChallengeLostCount"] = I,
        ["MarathonChallengeLostCount"] = I, ["GrandChallengeLostCount"] = I,
        ["UnlockedGPLevels"] = I, ["UnlockedSRELevels"] = I, ["UnlockedInterNationalLevels"] = I,
        ["UnlockedGrandPrixLevels"] = I, ["UnlockedWorldChampionshipLevels"] = I,
        // the paint component's own keys
        ["speccolor"] = S, ["maincolr"] = S, ["stickercolor"] = S, ["SecletedSticker"] = I, ["UnlockedStickers"] = S,
        // the ramp shell
        ["GameCoins"] = I, ["UnlockedLevels"] = I, ["UnlockedLevelsRace"] = I, ["UnlockedLevelsSpeedTrap"] = I,
        ["UnlockedLevelsCheckpoint"] = I, ["NeedTutorial"] = S, ["soundpref"] = I,
        // other career keys
        ["LevelsUnlcoked_Circuit"] = I, ["LevelsUnlcoked_LapKnockOut"] = I, ["LevelsUnlcoked_CheckPoints"] = I,
        ["TimeTrialUnlocked"] = I, ["ElimiationUnlocked"] = I, ["ChallengeModeLevelNumber"] = I,
        ["STORECOINS"] = I, ["LBScore"] = I,
        // race preferences
        ["PlayerVehicle"] = S, ["RaceType"] = S, ["AiDifficulty"] = S, ["Opponents"] = I, ["Laps"] = I, ["PlayerName"] = S,
        // settings and first start
        ["MasterVolume"] = F, ["NewUser"] = S,
        // racing-kit components
        ["Currency"] = I, ["SelectedVehicle"] = I, ["GraphicLevel"] = I, ["AutoAcceleration"] = S, ["MobileControlType"] = S,
    };

    /// <summary>Keys built from a name and a decimal number (a car index, a finishing position).</summary>
    static readonly (string Prefix, PrefKind Kind)[] Numbered =
    {
        ("MainColor", S), ("StickerColor", S), ("Sticker", I), ("Wheel", I), ("PaintEffect", I),
        ("UnlockedStickers", I), ("UnlockedWheels", I), ("UnlockedNitroEffects", I), ("CurrentBHP", I), ("CurrentMPH", I),
        ("CarsUnlcoked_", I), ("results_AiRank", S), ("results_AiName", S),
    };

    /// <summary>The kind the game stores <paramref name="key"/> with, or null when the key has no one kind.</summary>
    public static PrefKind? KindOf(string key)
    {
        if (Named.TryGetValue(key, out var k)) return k;
        foreach (var (prefix, kind) in Numbered)
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal) && key.AsSpan(prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0)
                return kind;
        // Best times: "BestTimeFloat" + race type + level is the seconds, "BestTime" + ... the time text.
        if (key.StartsWith("BestTimeFloat", StringComparison.Ordinal)) return key.Length > "BestTimeFloat".Length ? F : null;
        if (key.StartsWith("BestTime", StringComparison.Ordinal) && key.Length > "BestTime".Length) return S;
        return null;
    }

    public static string Describe(PrefKind kind) => kind switch
    {
        PrefKind.Int => "a whole number",
        PrefKind.Float => "a number with a decimal point",
        _ => "a string",
    };
}
