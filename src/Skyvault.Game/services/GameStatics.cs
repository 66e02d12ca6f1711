namespace Skyvault.Game;

/// <summary>
/// Puts every per-process static of the game back to its start value. A real start of the game has
/// them fresh already; a host that runs several sessions in one process (the tests) calls this first.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        StaticVariables.ResetRuntimeState();
        GameDataHandler.ResetStatics();
        RaceManager.ResetStatics();
        AICarsHandler.ResetStatics();
        PlayerBooster.ResetStatics();
        RaceUI.failTimes = 0;
        RaceUI.IsRaceCompleted = false;
        RaceUI.totalreward = 0;
        SlideControls.SideContrls = false;
        Platform.Vehicles.AIDriver.RaceStarted = false;
        AdManager.ResetStatics();
        bannerAd.instance = null;
        Platform.Ads.AdService.Reset();
    }
}
