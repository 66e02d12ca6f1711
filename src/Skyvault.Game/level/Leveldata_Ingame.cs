using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The level's own record: what kind of race it is, where its track data lies and how fast the
/// opponents go. This first version carries what the race code reads; the environment half
/// (sky, light, fog, weather) is added with the level setup work.
/// </summary>
public class Leveldata_Ingame : Behaviour
{
    public enum M_RaceType { circuit = 0, timechallenege = 1, speedtrap = 2, checkpoint = 3, collectobj = 4 }

    static Leveldata_Ingame? _instance;
    /// <summary>The level setup of the current level scene.</summary>
    public static Leveldata_Ingame? Instance { get => _instance ? _instance : null; set => _instance = value; }

    /// <summary>Parent of the track path nodes.</summary>
    public Transform? PathContainerList;
    /// <summary>Parent of the grid spawn points.</summary>
    public Transform? spanpointhandler;
    /// <summary>Parent of the checkpoints.</summary>
    public Transform? checkpointhandler;
    /// <summary>Finish celebration effect.</summary>
    public GameObject? finishPartical;

    public M_RaceType Race_Type = M_RaceType.circuit;
    /// <summary>Opponents' top speed.</summary>
    public int AimaxSpeed = 0;
    /// <summary>Speed to reach in a speed-trap race.</summary>
    public int SpeedTarget = 0;
    /// <summary>1-based level index into the speed tables.</summary>
    public int LevelNumber = 1;
    /// <summary>Time limit in seconds for timed races.</summary>
    public float targettime = 60f;
    /// <summary>Divisor of the race progress bar's fill.</summary>
    public float LevelLength_div = 50f;
    /// <summary>A level made for one race type names it (an elimination, a lap knock-out ...); null lets the mode choose.</summary>
    public RaceManager.RaceType? NamedRaceType;
    /// <summary>Coins this level adds to the level-complete reward.</summary>
    public int BonusCoins;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        // The race controller takes the level's track containers.
        var rm = RaceManager.instance;
        if (rm == null) return;
        if (PathContainerList) rm.pathContainer = PathContainerList;
        if (spanpointhandler) rm.spawnpointContainer = spanpointhandler;
        if (checkpointhandler) rm.checkpointContainer = checkpointhandler;
    }

    /// <summary>Shows the finish celebration when the level has one.</summary>
    public void ShowFinishEffect()
    {
        if (finishPartical) finishPartical!.SetActive(true);
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void ResetStatics() { _instance = null; }
}
