using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The quick-race menu's manager, cut down to what the scene helpers read for now: which view the menu
/// shows (<see cref="menuState"/>, <see cref="CarView"/> while the car is on show) and whether the player
/// has turned the car by hand. The quick-race menu drives both; the helpers only read the state and raise
/// the flag.
/// </summary>
public class KitMenuManager : Behaviour
{
    /// <summary>The menu state in which the car stands on its turntable.</summary>
    public const int CarView = 1;

    static KitMenuManager? _instance;
    public static KitMenuManager? instance { get => _instance ? _instance : null; set => _instance = value; }

    public int menuState;
    /// <summary>Set once the player has dragged the car round (the menu then leaves its own turning alone).</summary>
    public bool carRotatedByDrag;

    public override void Awake() => instance = this;

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void ResetStatics() => _instance = null;
}
