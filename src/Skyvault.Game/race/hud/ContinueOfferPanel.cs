using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A continue offer after a crash or a time-out: the race pauses half a second after the offer
/// opens; "Btn_Continue" races on (the car back on the track after a crash, 40 s more after a
/// time-out), "Btn_Restart" loads the level again.
/// </summary>
public class ContinueOfferPanel : Behaviour, IFailWatchPage
{
    /// <summary>The offer has been taken; a late pause must not stop the resumed race.</summary>
    [NotCopied] bool _answered;

    public void Open()
    {
        _answered = false;
        CancelInvoke(nameof(PauseRace));
        Invoke(nameof(PauseRace), 0.5f);
    }

    public void PauseRace()
    {
        if (!_answered && gameObject.activeInHierarchy) Time.timeScale = 0f;
    }

    /// <summary>Races on.</summary>
    public void OnSuccess()
    {
        _answered = true;
        CancelInvoke();
        Time.timeScale = 1f;
        gameObject.SetActive(false);
        if (RaceManager.IsCrashed)
        {
            var regen = PlayerCarRegenerator.instance;
            if (regen != null) regen.MakeForceReset();
        }
        else
        {
            var ui = RaceUI.instance;
            var stats = ui != null && ui.player != null ? ui.player : PlayerStatistics();
            if (stats != null) stats.Onwatch();
        }
    }

    /// <summary>Loads the level again.</summary>
    public void OnRestart()
    {
        _answered = true;
        CancelInvoke();
        var ui = RaceUI.instance;
        if (ui != null) ui.Restart();
        else RaceUI.LoadThroughLoading(RaceUI.LevelScenePrefix + GameDataHandler.Selected_level);
    }

    static Statistics? PlayerStatistics()
    {
        var rm = RaceManager.instance;
        return rm != null && rm.player != null ? rm.player.GetComponent<Statistics>() : null;
    }
}
