using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// Switches on a group of prepared traffic objects at once (<see cref="ActivateTraffic"/>), for a scene
/// event or a button. A level's "Traffic" object carries one: its spawners and its lanes.
/// </summary>
public class TrafficController : Behaviour
{
    static TrafficController? _instance;
    public static TrafficController? Instance { get => _instance ? _instance : null; set => _instance = value; }

    /// <summary>The spawners (or vehicles) to switch on.</summary>
    public GameObject? AIPlayers;
    /// <summary>Whatever drives them, when it is an object of its own.</summary>
    public GameObject? AIController;
    /// <summary>The lanes.</summary>
    public GameObject? Path;

    public override void Awake() => Instance = this;

    public void ActivateTraffic()
    {
        if (AIPlayers != null) AIPlayers.SetActive(true);
        if (AIController != null) AIController.SetActive(true);
        if (Path != null) Path.SetActive(true);
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void ResetStatics() => _instance = null;
}
