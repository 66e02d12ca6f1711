namespace Skyvault.Game;

/// <summary>What the pages after a race share: the player's racer, the page's close and its video for coins.</summary>
public static class OutcomePage
{
    /// <summary>The player's statistics: the race screen's, or those of the race's own player car.</summary>
    public static Statistics? Player()
    {
        var ui = RaceUI.instance;
        if (ui != null && ui.player != null) return ui.player;
        var rm = RaceManager.instance;
        return rm != null && rm.player != null ? rm.player.GetComponent<Statistics>() : null;
    }

    /// <summary>A rewarded video that pays 1000 coins once watched to its end.</summary>
    public static void WatchForCoins()
    {
        var ads = AdManager.Instance;
        if (ads == null) return;
        ads.IsAddcoins = true;
        ads.ShowRewarded();
    }

    /// <summary>The page's close button.</summary>
    public static void Close(Skyvault.Engine.GameObject page)
    {
        RaceManager.instance?.SoundSFX("Button");
        page.SetActive(false);
    }
}
