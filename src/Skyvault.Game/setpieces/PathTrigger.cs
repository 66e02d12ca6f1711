using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Starts a path follower's run (<see cref="Parabolamovement.CheckPathnow"/>) the first time the player enters.</summary>
public class CheckPathTrigger : Behaviour
{
    public Parabolamovement? path;
    /// <summary>Set once the run was started: a second lap finds the object where it landed.</summary>
    public bool started;

    public override void OnTriggerEnter(Collider other)
    {
        if (started || !path || !other.CompareTag(SetPieceKit.PlayerTag)) return;
        started = true;
        path!.CheckPathnow();
    }
}
