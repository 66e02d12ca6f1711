using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The track's main containers in one place, for scene wiring; it does nothing by itself.</summary>
public class TrackManager : Behaviour
{
    public GameObject? SpeedTrapObj;
    public GameObject? CheckPointObj;
    public GameObject? PathContainer;
    public GameObject? SpawnPointObj;
    public GameObject? PlayAreaUIObj;
}
