using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Marks the player car's front trigger so other components can find it by name.</summary>
public class Checkplayercollision : Behaviour
{
    public const string FrontColliderName = "Playerfrontsidecollider";

    public override void Start() => gameObject.name = FrontColliderName;

    public override void OnTriggerEnter(Collider other) { }
}
