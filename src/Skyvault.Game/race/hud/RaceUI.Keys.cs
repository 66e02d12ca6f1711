using Skyvault.Engine;

namespace Skyvault.Game;

// Desktop keys of the race screen: Escape or P pauses and resumes, R restarts from the pause page,
// and any confirm key or click skips the finish sequence to the level-complete page.
public partial class RaceUI
{
    /// <summary>A full-screen ad card above the race holds the keys.</summary>
    static bool ModalCardOpen() => Skyvault.Platform.Ads.AdService.ModalOpen;

    void DesktopKeys()
    {
        var rm = RaceManager.instance;
        if (rm == null || ModalCardOpen()) return;
        bool pauseKey = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P);
        switch (rm._raceState)
        {
            case RaceManager.RaceState.Racing:
                if (pauseKey && CanPauseNow(rm)) PauseResume();
                break;
            case RaceManager.RaceState.Paused:
                if (pauseKey) PauseResume();
                else if (Input.GetKeyDown(Key.R)) Restart();
                break;
            case RaceManager.RaceState.Settings:
                if (pauseKey) SettingsClose();
                else if (masterVolume && (Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.RightArrow)))
                {
                    masterVolume!.value = Mathx.Clamp01(masterVolume.value + (Input.GetKeyDown(Key.RightArrow) ? 0.1f : -0.1f));
                    SetMasterVolFromSlider();
                }
                break;
        }
    }

    /// <summary>Pausing is for the race itself: not over an offer or a result page, which hold the clock their own way.</summary>
    bool CanPauseNow(RaceManager rm)
    {
        if (!rm.raceStarted || rm.raceCompleted || IsRaceCompleted || IsFailWatchOpen) return false;
        return !(NitroPopPanel && NitroPopPanel!.activeInHierarchy);
    }

    void ShowBannerAd() => bannerAd.instance?.showBanner();
}
