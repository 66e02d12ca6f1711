using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A trigger at a tunnel mouth that switches a racer's head lights on as it drives in (<see cref="entrance"/>)
/// and, at the far mouth, back to what they were before: off by day, still on at night.
/// </summary>
public class TunnelLights : Behaviour
{
    /// <summary>The mouth the cars drive in at (lights on); the other restores them.</summary>
    public bool entrance = true;
    /// <summary>At the exit: the entrance, which remembers how each car came in.</summary>
    public TunnelLights? partner;

    [NotCopied] readonly Dictionary<LightsNew, bool> _cameIn = new();

    /// <summary>How many cars are inside now (between the mouths).</summary>
    public int CarsInside => (entrance ? this : partner ?? this)._cameIn.Count;

    public override void OnTriggerEnter(Collider other)
    {
        var body = other.attachedRigidbody;
        if (body == null) return;
        var root = body.gameObject;
        if (!root.CompareTag(SetPieceKit.PlayerTag) && !root.CompareTag(SetPieceKit.OpponentTag)) return;
        var lights = root.GetComponentInChildren<LightsNew>(includeInactive: true);
        if (lights == null) return;
        var book = entrance ? this : partner ?? this;
        if (entrance)
        {
            // A second collider or a second pass keeps the first record.
            book._cameIn.TryAdd(lights, lights.HeadLightsAreOn);
            lights.HeadLights_On();
        }
        else if (book._cameIn.Remove(lights, out bool wasOn) && !wasOn) lights.HeadLights_Off();
    }
}
