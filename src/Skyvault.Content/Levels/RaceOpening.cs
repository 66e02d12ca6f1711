using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Content.Levels;

/// <summary>
/// Opens a ramp race until the intro cinematic takes this over: once the grid is built the race camera
/// follows the player's car and the countdown starts (it runs on scaled time, so it waits while the
/// nitro offer holds the clock). With <see cref="Autodrive"/> the offer is closed for the player and
/// the player's car is handed to the AI driver when the race begins.
/// </summary>
public sealed class RaceOpening : Behaviour
{
    /// <summary>Set from the command line (--autodrive): an AI driver drives the player's car.</summary>
    public static bool Autodrive;

    public RaceCamera? Camera;
    bool _countdownAsked, _handedOver, _respawnersAdded, _bannersShown;
    float _offerOpenFor;

    public override void Update()
    {
        var rm = RaceManager.instance;
        if (rm == null || !rm.player) return;
        if (!_respawnersAdded)
        {
            // Every racer can be put back on the road: the player when stuck, fallen or wrong-way, opponents through their AI.
            _respawnersAdded = true;
            foreach (var stats in GameObject.FindObjectsOfType<Statistics>())
                if (stats.GetComponent<PlayerCarRegenerator>() == null) stats.gameObject.AddComponent<PlayerCarRegenerator>();
        }
        bool intro = IntroCam.Obj != null;
        if (Camera && Camera!.target == null)
        {
            Camera.target = rm.player!.GetComponent<CarController>();
            // With an intro the race camera waits for its hand-over.
            if (!intro) Camera.introFinished = true;
        }
        bool offerOpen = RaceUI.instance is { } ui && ui.NitroPopPanel && ui.NitroPopPanel!.activeInHierarchy;
        if (offerOpen)
        {
            // The countdown waits for the player's answer; an unattended run answers like a player who just wants to race.
            _offerOpenFor += Time.unscaledDeltaTime;
            if (Autodrive && _offerOpenFor > 1f) RaceUI.instance!.CloseNitroPop();
            return;
        }
        if (!_countdownAsked)
        {
            _countdownAsked = true;
            // The intro's own "3", "2", "1" lead into the race; without one the race controller counts down.
            if (intro) { }
            else if (RaceUI.instance is { } hud) hud.StartCountDown(0f);
            else rm.StartRace();
        }
        if (!_bannersShown && rm.raceStarted && RaceUI.instance is { } screen)
        {
            // The race type's banner, then the goal, as the race gets going.
            _bannersShown = true;
            screen.ShowRaceTypeBanner();
        }
        if (Autodrive && !_handedOver && rm.raceStarted)
        {
            _handedOver = true;
            rm.player!.GetComponent<Statistics>()?.AIMode();
            // The player's car rolls on over the line like a player's would; the race's own end slows it.
            if (rm.player.GetComponent<AIDriver>() is { } driver) driver.stopAtFinish = false;
        }
    }
}
