using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The map view's camera: a second after it wakes it picks up the race controller's player and then
/// hangs straight above it, heading up, at its own height, until the race is completed.
/// </summary>
public class FollowPlayerCam : Behaviour
{
    static FollowPlayerCam? _instance;
    public static FollowPlayerCam? instance { get => _instance ? _instance : null; set => _instance = value; }

    public bool followPlayer;
    public Transform? player;

    public static void ResetStatics() => _instance = null;

    public override void Awake()
    {
        instance = this;
        Invoke(nameof(SetPlayer), 1f);
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    /// <summary>Takes the race controller's player; without one it keeps the player it was given in the scene.</summary>
    public void SetPlayer()
    {
        var p = RaceManager.instance?.player;
        if (p != null) player = p.transform;
        followPlayer = true;
    }

    public override void LateUpdate()
    {
        if (!followPlayer || player == null) return;
        var rm = RaceManager.instance;
        if (rm != null && rm.raceCompleted) return;
        var p = player.position;
        transform.position = new Vector3(p.X, transform.position.Y, p.Z);
        transform.rotation = Quat.Euler(90f, player.eulerAngles.Y, 0f);
    }
}
