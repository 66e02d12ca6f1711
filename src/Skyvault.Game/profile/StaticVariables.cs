using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The career profile as static accessors over the preference store (every read goes to the store,
/// nothing is cached), plus the run-time state shared by all scenes and never persisted.
/// </summary>
public class StaticVariables : Behaviour
{
    // ---------- profile properties ----------

    /// <summary>number of cars shown as available in the career garage</summary>
    public static int _iTotalUnlockedCars { get => Prefs.GetInt("TotalUnlockedCars", 1); set => Prefs.SetInt("TotalUnlockedCars", value); }

    /// <summary>career game mode: 1 career, 2 quick race, 3 challenges, 4 tournament</summary>
    public static int _iSelectedMode { get => Prefs.GetInt("SelectedMode", 1); set => Prefs.SetInt("SelectedMode", value); }

    /// <summary>index of the chosen challenge</summary>
    public static int _iSelectedChallenege { get => Prefs.GetInt("SelectedChallenege", 0); set => Prefs.SetInt("SelectedChallenege", value); }

    /// <summary>index of the chosen tournament</summary>
    public static int _iSelectedTournament { get => Prefs.GetInt("SelectedTournament", 0); set => Prefs.SetInt("SelectedTournament", value); }

    /// <summary>experience points collected</summary>
    public static int _iTotalXPVal { get => Prefs.GetInt("TotalXP", 0); set => Prefs.SetInt("TotalXP", value); }

    /// <summary>player level reached by experience</summary>
    public static int _iUserLevel { get => Prefs.GetInt("UserLevel", 1); set => Prefs.SetInt("UserLevel", value); }

    /// <summary>player name shown in the career shell and given to the player's racer</summary>
    public static string _sUserName { get => Prefs.GetString("UserName", "VARNO09"); set => Prefs.SetString("UserName", value); }

    /// <summary>flag: the player has entered a name</summary>
    public static int _iUserDetailsDone { get => Prefs.GetInt("UserDetailsDone", 0); set => Prefs.SetInt("UserDetailsDone", value); }

    /// <summary>career coin balance</summary>
    public static int _iTotalCoins { get => Prefs.GetInt("TotalCoins", 10000000); set => Prefs.SetInt("TotalCoins", value); }

    /// <summary>career level number, 1 to 100</summary>
    public static int _iSelectedLevel { get => Prefs.GetInt("SelectedLevel", 1); set => Prefs.SetInt("SelectedLevel", value); }

    /// <summary>career car index (0-based)</summary>
    public static int _iSelectedCar { get => Prefs.GetInt("SelectedCar", 0); set => Prefs.SetInt("SelectedCar", value); }

    /// <summary>wheel set chosen for the race car</summary>
    public static int _iSelectedWheel { get => Prefs.GetInt("SelectedWheel", 0); set => Prefs.SetInt("SelectedWheel", value); }

    /// <summary>nitro flame effect chosen for the race car</summary>
    public static int _iSelectedNitroEffect { get => Prefs.GetInt("SelectedNitroEffect", 0); set => Prefs.SetInt("SelectedNitroEffect", value); }

    /// <summary>status string of owned career cars: '1' owned, '0' not owned; the ramp shell uses the same key with 15 characters</summary>
    public static string _sUnlockedCars { get => Prefs.GetString("UnlockedCars", "100000000000000000000"); set => Prefs.SetString("UnlockedCars", value); }

    /// <summary>control scheme chosen on the career settings page</summary>
    public static int _iControlsType { get => Prefs.GetInt("ControlsType", 0); set => Prefs.SetInt("ControlsType", value); }

    /// <summary>graphics quality chosen on the career settings page</summary>
    public static int _iQualityState { get => Prefs.GetInt("QualityState", 0); set => Prefs.SetInt("QualityState", value); }

    /// <summary>notification switch of the career settings page</summary>
    public static int _iPushNotifications { get => Prefs.GetInt("PushNotifications", 0); set => Prefs.SetInt("PushNotifications", value); }

    /// <summary>status string: engine upgrade level of each car, '0' to '5'</summary>
    public static string _sEngineUpgradeStatus { get => Prefs.GetString("EngineUpgradeStatus", "000000000000000000000"); set => Prefs.SetString("EngineUpgradeStatus", value); }

    /// <summary>nitrous upgrade level per car, '0' to '5'</summary>
    public static string _sNitrousUpgradeStatus { get => Prefs.GetString("NitrousUpgradeStatus", "000000000000000000000"); set => Prefs.SetString("NitrousUpgradeStatus", value); }

    /// <summary>gearbox upgrade level per car, '0' to '5'</summary>
    public static string _sGearBoxUpgradeStatus { get => Prefs.GetString("GearBoxUpgradeStatus", "000000000000000000000"); set => Prefs.SetString("GearBoxUpgradeStatus", value); }

    /// <summary>handling upgrade level per car, '0' to '5'</summary>
    public static string _sHandlingUpgradeStatus { get => Prefs.GetString("HandlingUpgradeStatus", "000000000000000000000"); set => Prefs.SetString("HandlingUpgradeStatus", value); }

    /// <summary>in-race control scheme chosen on the pause page</summary>
    public static int _sControlsType { get => Prefs.GetInt("ControlType", 1); set => Prefs.SetInt("ControlType", value); }

    /// <summary>flag: the entry fee of this challenge is paid (challenge open)</summary>
    public static int _iClassicChallengeStatus { get => Prefs.GetInt("ClassicChallengeStatus", 0); set => Prefs.SetInt("ClassicChallengeStatus", value); }

    /// <summary>flag: the entry fee of this challenge is paid (challenge open)</summary>
    public static int _iMasterChallengeStatus { get => Prefs.GetInt("MasterChallengeStatus", 0); set => Prefs.SetInt("MasterChallengeStatus", value); }

    /// <summary>flag: the entry fee of this challenge is paid (challenge open)</summary>
    public static int _iProChallengeStatus { get => Prefs.GetInt("ProChallengeStatus", 0); set => Prefs.SetInt("ProChallengeStatus", value); }

    /// <summary>flag: the entry fee of this challenge is paid (challenge open)</summary>
    public static int _iMarathonChallengeStatus { get => Prefs.GetInt("MarathonChallengeStatus", 0); set => Prefs.SetInt("MarathonChallengeStatus", value); }

    /// <summary>flag: the entry fee of this challenge is paid (challenge open)</summary>
    public static int _iGrandChallengeStatus { get => Prefs.GetInt("GrandChallengeStatus", 0); set => Prefs.SetInt("GrandChallengeStatus", value); }

    /// <summary>status string, one character per race of the challenge: '1' won, '0' lost, any other digit not yet raced</summary>
    public static string _sClassicChallengeWinStatus { get => Prefs.GetString("ClassicChallengeWinStatus", "22222222"); set => Prefs.SetString("ClassicChallengeWinStatus", value); }

    /// <summary>status string, one character per race of this challenge: '1' won, '0' lost, any other digit not yet raced</summary>
    public static string _sMasterChallengeWinStatus { get => Prefs.GetString("MasterChallengeWinStatus", "22222222"); set => Prefs.SetString("MasterChallengeWinStatus", value); }

    /// <summary>status string, one character per race of this challenge: '1' won, '0' lost, any other digit not yet raced</summary>
    public static string _sProChallengeWinStatus { get => Prefs.GetString("ProChallengeWinStatus", "22222222"); set => Prefs.SetString("ProChallengeWinStatus", value); }

    /// <summary>status string, one character per race of this challenge: '1' won, '0' lost, any other digit not yet raced</summary>
    public static string _sMarathonChallengeWinStatus { get => Prefs.GetString("MarathonChallengeWinStatus", "22222222"); set => Prefs.SetString("MarathonChallengeWinStatus", value); }

    /// <summary>status string, one character per race of this challenge: '1' won, '0' lost, any other digit not yet raced</summary>
    public static string _sGrandChallengeWinStatus { get => Prefs.GetString("GrandChallengeWinStatus", "22222222"); set => Prefs.SetString("GrandChallengeWinStatus", value); }

    /// <summary>races won in this challenge</summary>
    public static int _iClassicChallengeWinCount { get => Prefs.GetInt("ClassicChallengeWinCount", 0); set => Prefs.SetInt("ClassicChallengeWinCount", value); }

    /// <summary>races won in this challenge</summary>
    public static int _iMasterChallengeWinCount { get => Prefs.GetInt("MasterChallengeWinCount", 0); set => Prefs.SetInt("MasterChallengeWinCount", value); }

    /// <summary>races won in this challenge</summary>
    public static int _iProChallengeWinCount { get => Prefs.GetInt("ProChallengeWinCount", 0); set => Prefs.SetInt("ProChallengeWinCount", value); }

    /// <summary>races won in this challenge</summary>
    public static int _iMarathonChallengeWinCount { get => Prefs.GetInt("MarathonChallengeWinCount", 0); set => Prefs.SetInt("MarathonChallengeWinCount", value); }

    /// <summary>races lost in this challenge; above 2 the challenge status is reset to 0</summary>
    public static int _iClassicChallengeLostCount { get => Prefs.GetInt("ClassicChallengeLostCount", 0); set => Prefs.SetInt("ClassicChallengeLostCount", value); }

    /// <summary>races lost in this challenge; above 2 the challenge status is reset to 0</summary>
    public static int _iMasterChallengeLostCount { get => Prefs.GetInt("MasterChallengeLostCount", 0); set => Prefs.SetInt("MasterChallengeLostCount", value); }

    /// <summary>races lost in this challenge; above 2 the challenge status is reset to 0</summary>
    public static int _iProChallengeLostCount { get => Prefs.GetInt("ProChallengeLostCount", 0); set => Prefs.SetInt("ProChallengeLostCount", value); }

    /// <summary>races lost in this challenge; above 2 the challenge status is reset to 0</summary>
    public static int _iMarathonChallengeLostCount { get => Prefs.GetInt("MarathonChallengeLostCount", 0); set => Prefs.SetInt("MarathonChallengeLostCount", value); }

    /// <summary>races lost in this challenge; above 2 the challenge status is reset to 0</summary>
    public static int _iGrandChallengeLostCount { get => Prefs.GetInt("GrandChallengeLostCount", 0); set => Prefs.SetInt("GrandChallengeLostCount", value); }

    /// <summary>tournament progress (levels open in this tournament)</summary>
    public static int _iUnlockedGPLevels { get => Prefs.GetInt("UnlockedGPLevels", 1); set => Prefs.SetInt("UnlockedGPLevels", value); }

    /// <summary>tournament progress (levels open in this tournament)</summary>
    public static int _iUnlockedSRELevels { get => Prefs.GetInt("UnlockedSRELevels", 1); set => Prefs.SetInt("UnlockedSRELevels", value); }

    /// <summary>tournament progress (levels open in this tournament)</summary>
    public static int _iUnlockedInterNationalLevels { get => Prefs.GetInt("UnlockedInterNationalLevels", 1); set => Prefs.SetInt("UnlockedInterNationalLevels", value); }

    /// <summary>tournament progress (levels open in this tournament)</summary>
    public static int _iUnlockedGrandPrixLevels { get => Prefs.GetInt("UnlockedGrandPrixLevels", 1); set => Prefs.SetInt("UnlockedGrandPrixLevels", value); }

    /// <summary>tournament progress (levels open in this tournament)</summary>
    public static int _iUnlockedWorldChampionshipLevels { get => Prefs.GetInt("UnlockedWorldChampionshipLevels", 1); set => Prefs.SetInt("UnlockedWorldChampionshipLevels", value); }

    // ---------- run-time state (per process, never stored) ----------

    /// <summary>Page the career main menu shows when it starts and after the name entry.</summary>
    public static int _iEnablePageID = 0;
    /// <summary>Current career menu page, for the animated background.</summary>
    public static int _ipageid = 1;
    /// <summary>
    /// Scene the career shell intends to load next ("Theme_" + t, or "HR_Menu"). It is the loading scene's
    /// one value (<see cref="GameDataHandler._sSceneToLoad"/>), so the loading scene loads what the career names.
    /// </summary>
    public static string _sSceneToLoad { get => GameDataHandler._sSceneToLoad; set => GameDataHandler._sSceneToLoad = value; }
    /// <summary>Experience needed for each player level.</summary>
    [StaticCache] public static int[] _iTargetXPValues = { 200, 500, 1000, 2000, 4000, 10000, 20000, 50000, 100000, 300000, 500000, 987700 };
    /// <summary>Career levels of each theme: row t lists the levels of theme t + 1; together they hold 1..100 once each.</summary>
    [StaticCache] public static int[][] Themelevels =
    {
        new[] { 1, 21, 41, 55 },
        new[] { 5, 27, 36, 69, 97 },
        new[] { 8, 64, 73, 83 },
        new[] { 13, 17, 31, 45, 51, 60, 79, 87, 92 },
        new[] { 3, 23, 47, 65, 93 },
        new[] { 12, 37, 59, 75 },
        new[] { 10, 26, 30, 72, 77, 82 },
        new[] { 4, 16, 58, 63, 68, 86, 91, 100 },
        new[] { 20, 35, 40, 44, 49, 54, 96 },
        new[] { 9, 15, 48, 57, 67, 85, 90, 95 },
        new[] { 19, 34, 39, 43, 53, 76 },
        new[] { 25, 29, 62, 71, 81, 99 },
        new[] { 28, 32, 52, 70, 98 },
        new[] { 2, 24, 38, 80, 94 },
        new[] { 18, 46, 66, 84, 88 },
        new[] { 7, 14, 42, 56, 74 },
        new[] { 11, 33, 61, 89 },
        new[] { 6, 22, 50, 78 },
    };
    /// <summary>The last race was won.</summary>
    public static bool _bLevelcomplete = false;
    /// <summary>The last race was lost.</summary>
    public static bool _bLevelfail = false;
    /// <summary>The player's finishing position in the last race.</summary>
    public static int _iPlayerRank = 1;
    /// <summary>Speed figure of the car taken into the race.</summary>
    public static int _iCurrentPlayerSpeed = 0;
    /// <summary>Base speed figure of each career car, by car index.</summary>
    [StaticCache] public static int[] _iCarMinSpeed = { 120, 125, 115, 130, 135, 140, 145, 160, 150, 155, 165, 180, 176, 196, 210, 200, 220, 230, 250, 290, 300 };
    /// <summary>Racer count for the results table: the level's first opponent count plus 1.</summary>
    public static int _iTotalRacers = 0;
    /// <summary>The player's race time as time text.</summary>
    public static string _fplayertime = "00:25:00";
    /// <summary>Name of the car taken into the race.</summary>
    public static string _sPlayerCarName = "BMW";
    /// <summary>Level mode of the chosen career level (mapped to a race type by the race controller).</summary>
    public static int _iLevelMode = 0;
    /// <summary>Opponent positions for the results table.</summary>
    public static List<int> _iOpponentRanks = new();
    /// <summary>Racer names of the current race.</summary>
    public static List<string> _sRacerNames = new();
    /// <summary>Opponent car names of the current race.</summary>
    public static List<string> _sAiCarNames = new();
    public static int _iDriftCount = 1;
    public static int _iBraveryCount = 1;
    public static int _iSpeedCount = 1;

    /// <summary>Puts the run-time state back to its start values, as a fresh process has it (host restarts, tests).</summary>
    public static void ResetRuntimeState()
    {
        _iEnablePageID = 0; _ipageid = 1;   // the scene to load is the game data's, reset with it
        _bLevelcomplete = false; _bLevelfail = false; _iPlayerRank = 1; _iCurrentPlayerSpeed = 0;
        _iTotalRacers = 0; _fplayertime = "00:25:00"; _sPlayerCarName = "BMW"; _iLevelMode = 0;
        _iOpponentRanks = new(); _sRacerNames = new(); _sAiCarNames = new();
        _iDriftCount = 1; _iBraveryCount = 1; _iSpeedCount = 1;
    }

    // ---------- themes ----------

    /// <summary>Theme number (1..18) of a career level, or 0 when the level has none (outside 1..100).</summary>
    public static int ThemeOfLevel(int level)
    {
        for (int t = 0; t < Themelevels.Length; t++)
            foreach (var l in Themelevels[t])
                if (l == level) return t + 1;
        return 0;
    }

    /// <summary>The scene of a career level's theme ("Theme_" + number), or null for a level without a theme.</summary>
    public static string? ThemeSceneOfLevel(int level)
    {
        int t = ThemeOfLevel(level);
        return t == 0 ? null : "Theme_" + t;
    }

    // ---------- best-time keys ----------

    public static string BestTimeKey(string raceType, int level) => "BestTime" + raceType + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string BestTimeFloatKey(string raceType, int level) => "BestTimeFloat" + raceType + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void ResetStatics() { ResetRuntimeState(); }
}
