namespace Skyvault.Engine;

/// <summary>Base of every collider. (Filled in by the physics layer.)</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}
