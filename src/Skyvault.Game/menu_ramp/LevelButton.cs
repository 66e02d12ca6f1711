using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// One level button of the level page. Its object name is its decimal level number; its third child is
/// the lock picture, shown while the current mode has fewer levels open than this number.
/// </summary>
public class LevelButton : Behaviour
{
    public int LevelNumber;
    public GameObject? LevelLock;

    /// <summary>The name parsed as a level number.</summary>
    [NotCopied] bool _valid;
    [NotCopied] bool _started;

    public override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.onClick.AddListener(Press);
    }

    public override void Start()
    {
        _started = true;
        _valid = int.TryParse(gameObject.name, NumberStyles.None, CultureInfo.InvariantCulture, out LevelNumber);
        if (!_valid) Log.Info($"Level button \"{gameObject.name}\" is not named by a level number; it is ignored");
        LevelLock = transform.childCount > 2 ? transform.GetChild(2).gameObject : null;
        if (!Prefs.HasKey("UnlockedLevelsRace"))
        {
            Prefs.SetInt("UnlockedLevelsRace", 1);
            Prefs.SetInt("UnlockedLevelsSpeedTrap", 1);
            Prefs.SetInt("UnlockedLevelsCheckpoint", 1);
        }
        ShowLock();
    }

    /// <summary>Shows the lock exactly when the current mode has not opened this level; with no mode it stays as it is.</summary>
    public void ShowLock()
    {
        if (!_started || !_valid || !LevelLock) return;
        if (LevelSelection_Ramp.CurrentCount() is { } count) LevelLock!.SetActive(count < LevelNumber);
    }

    public void Press()
    {
        if (!_valid)
        {
            Log.Info($"Level button \"{gameObject.name}\" pressed: no level number, nothing opens");
            return;
        }
        LevelSelection_Ramp.mee?.OpenLevel(LevelNumber);
    }
}
