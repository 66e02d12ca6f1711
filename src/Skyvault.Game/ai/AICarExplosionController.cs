/*
 * Kicks the Rigidbody on its own object with one physics explosion for each applyForce call.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>Blows its car up on an animation event.</summary>
public class AICarExplosionController : Behaviour
{
    [NotCopied] CarController? _car;

    public override void Start() => _car = GetComponent<CarController>();

    public void applyForce()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        // Centred one unit lower along each world axis, so the push leans upward.
        rb.AddExplosionForce(1000000f, transform.position - Vector3.One, 100f, 10f);
    }
}
